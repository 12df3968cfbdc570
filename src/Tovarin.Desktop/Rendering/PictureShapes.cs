using System.Runtime.CompilerServices;
using Tovarin.Platform.Media;

namespace Tovarin.Desktop.Rendering;

/// <summary>
/// What the renderer learns once per bitmap version from its pixels: whether every pixel is opaque (what
/// lies under it need not be drawn where it covers), and how far from the middle of a picture anything
/// shows (a turning disc touches only its circle, not the corners its turned square sweeps).
/// </summary>
internal sealed class PictureShapes
{
    private sealed class Entry
    {
        public int Version = -1;
        public bool Opaque;
        public int ReachVersion = -1;
        public int ReachX = -1, ReachY, ReachWidth, ReachHeight;
        public float Reach;
    }

    private readonly ConditionalWeakTable<Bitmap, Entry> _entries = new();

    public bool IsOpaque(Picture picture)
    {
        var bitmap = picture.Bitmap;
        var entry = _entries.GetOrCreateValue(bitmap);
        if (entry.Version != bitmap.Version)
        {
            entry.Version = bitmap.Version;
            entry.Opaque = HasPixels(bitmap) && AllOpaque(bitmap.Rgba);
        }
        return entry.Opaque;
    }

    /// <summary>
    /// The distance from the picture's middle to its farthest pixel that is not clear, in its own pixels
    /// (one more for filtering); infinity when its pixels are not known.
    /// </summary>
    public float Reach(Picture picture)
    {
        var bitmap = picture.Bitmap;
        var entry = _entries.GetOrCreateValue(bitmap);
        if (entry.ReachVersion != bitmap.Version || entry.ReachX != picture.X || entry.ReachY != picture.Y ||
            entry.ReachWidth != picture.Width || entry.ReachHeight != picture.Height)
        {
            entry.ReachVersion = bitmap.Version;
            (entry.ReachX, entry.ReachY, entry.ReachWidth, entry.ReachHeight) = (picture.X, picture.Y, picture.Width, picture.Height);
            entry.Reach = HasPixels(bitmap) ? Farthest(bitmap, picture) : float.PositiveInfinity;
        }
        return entry.Reach;
    }

    /// <summary>Learns what a whole bitmap shows while its pixels are still there (they may be dropped after upload).</summary>
    public void Learn(Bitmap bitmap)
    {
        if (!HasPixels(bitmap))
            return;
        var whole = Picture.Whole(bitmap);
        IsOpaque(whole);
        Reach(whole);
    }

    // Pixels dropped after upload are not known.
    private static bool HasPixels(Bitmap bitmap) =>
        bitmap.HoldsPixels && bitmap.Width > 0 && bitmap.Height > 0 && bitmap.Rgba.Length >= (long)bitmap.Width * bitmap.Height * 4;

    private static bool AllOpaque(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] != 255)
                return false;
        }
        return true;
    }

    private static float Farthest(Bitmap bitmap, Picture picture)
    {
        int x0 = Math.Max(0, picture.X), y0 = Math.Max(0, picture.Y);
        int x1 = Math.Min(bitmap.Width, picture.X + picture.Width), y1 = Math.Min(bitmap.Height, picture.Y + picture.Height);
        if (x1 <= x0 || y1 <= y0)
            return float.PositiveInfinity;
        float cx = picture.X + picture.Width * 0.5f, cy = picture.Y + picture.Height * 0.5f;
        var rgba = bitmap.Rgba;
        float best = 0;
        for (int y = y0; y < y1; y++)
        {
            float dy = Math.Max(Math.Abs(y - cy), Math.Abs(y + 1 - cy));
            int row = y * bitmap.Width * 4;
            for (int x = x0; x < x1; x++)
            {
                if (rgba[row + x * 4 + 3] == 0)
                    continue;
                float dx = Math.Max(Math.Abs(x - cx), Math.Abs(x + 1 - cx));
                float d = dx * dx + dy * dy;
                if (d > best)
                    best = d;
            }
        }
        return MathF.Sqrt(best) + 1f;
    }
}
