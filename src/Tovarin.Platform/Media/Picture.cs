using System.Numerics;

namespace Tovarin.Platform.Media;

/// <summary>
/// What an image element shows: a region of a bitmap with a pivot (fractions of the region, 0.5, 0.5
/// is the centre). Pictures are shared; painting code may change the bitmap and mark it changed.
/// </summary>
public sealed class Picture
{
    public Picture(Bitmap bitmap, int x, int y, int width, int height, Vector2 pivot, string name = "")
    {
        if (width <= 0 || height <= 0 || x < 0 || y < 0 || x + width > bitmap.Width || y + height > bitmap.Height)
            throw new ArgumentOutOfRangeException(nameof(width), $"region {x},{y} {width}x{height} is outside a {bitmap.Width}x{bitmap.Height} bitmap");
        Bitmap = bitmap;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Pivot = pivot;
        Name = name;
    }

    public Bitmap Bitmap { get; }
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
    public Vector2 Pivot { get; }
    public string Name { get; }

    /// <summary>The whole bitmap, pivot at the centre.</summary>
    public static Picture Whole(Bitmap bitmap, string name = "") =>
        new(bitmap, 0, 0, bitmap.Width, bitmap.Height, new Vector2(0.5f, 0.5f), name);

    private Lazy<Picture>? _wide;

    /// <summary>
    /// The same picture composed for a canvas wider than tall (a background painted at 16:9), if it has one;
    /// made on first use. A background that fills a wide window is drawn from it rather than cut and
    /// enlarged from the tall one.
    /// </summary>
    public Picture? Wide => _wide?.Value;

    /// <summary>Gives the picture its wide version, made by <paramref name="paint"/> the first time a wide canvas shows it.</summary>
    public Picture WithWide(Func<Picture> paint)
    {
        _wide = new Lazy<Picture>(paint);
        return this;
    }

    public override string ToString() => string.IsNullOrEmpty(Name) ? $"picture {Width}x{Height}" : Name;
}
