namespace Tovarin.Platform.Media;

/// <summary>
/// A picture in memory: rows top first, 4 bytes per pixel (R, G, B, A), straight alpha.
/// Code that paints into <see cref="Rgba"/> or calls <see cref="SetPixel"/> calls <see cref="MarkChanged"/>
/// afterwards so a renderer knows to upload the texture again.
/// </summary>
public sealed class Bitmap
{
    /// <summary>Transparent black.</summary>
    public Bitmap(int width, int height)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        _rgba = new byte[width * height * 4];
    }

    /// <summary>Wraps <paramref name="rgba"/> without copying.</summary>
    public Bitmap(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        CheckSize(width, height);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException(
                $"a {width} x {height} bitmap needs {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        }

        Width = width;
        Height = height;
        _rgba = rgba;
    }

    /// <summary>
    /// A picture whose pixels <paramref name="source"/> gives on first use, and again after
    /// <see cref="ReleasePixels"/>: for pictures nobody paints into, whose pixels a renderer needs only
    /// until it has uploaded them. <paramref name="rgba"/> is the pixels already at hand, if any.
    /// </summary>
    public Bitmap(int width, int height, Func<byte[]> source, byte[]? rgba = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        CheckSize(width, height);
        if (rgba != null && rgba.Length != width * height * 4)
            throw new ArgumentException($"a {width} x {height} bitmap needs {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        Width = width;
        Height = height;
        _source = source;
        _rgba = rgba;
        _gate = new object();
    }

    private readonly Func<byte[]>? _source;
    private readonly object? _gate;
    private byte[]? _rgba;

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba => _rgba ?? Load();

    /// <summary>Its pixels can be let go and read again from its source.</summary>
    public bool Reloadable => _source != null;

    /// <summary>False while the pixels of a bitmap with a source are not in memory.</summary>
    public bool HoldsPixels => _rgba != null;

    /// <summary>
    /// Lets go of the pixels of a bitmap that has a source (they come back from it when next read); a
    /// bitmap without one keeps them. Returns the bytes let go.
    /// </summary>
    public int ReleasePixels()
    {
        if (_source == null || _rgba == null)
            return 0;
        int bytes = _rgba.Length;
        _rgba = null;
        return bytes;
    }

    private byte[] Load()
    {
        lock (_gate!)
        {
            if (_rgba != null)
                return _rgba;
            var rgba = _source!();
            if (rgba.Length != Width * Height * 4)
                throw new InvalidOperationException($"the source of a {Width} x {Height} bitmap gave {rgba.Length} bytes");
            _rgba = rgba;
            return rgba;
        }
    }

    /// <summary>Bumped by <see cref="MarkChanged"/>; a renderer compares it with the version it uploaded.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public Color32 GetPixel(int x, int y)
    {
        int i = IndexOf(x, y);
        return new Color32(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 color)
    {
        int i = IndexOf(x, y);
        Rgba[i] = color.R;
        Rgba[i + 1] = color.G;
        Rgba[i + 2] = color.B;
        Rgba[i + 3] = color.A;
    }

    private int IndexOf(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(
                nameof(x), $"pixel ({x}, {y}) is outside the {Width} x {Height} bitmap");
        }

        return (y * Width + x) * 4;
    }

    private static void CheckSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if ((long)width * height * 4 > Array.MaxLength)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a {width} x {height} bitmap does not fit in memory");
        }
    }
}
