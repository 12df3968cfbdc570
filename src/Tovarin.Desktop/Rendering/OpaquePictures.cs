using System.Runtime.CompilerServices;
using Tovarin.Platform.Media;

namespace Tovarin.Desktop.Rendering;

/// <summary>
/// Whether every pixel of a picture is opaque, found once per bitmap version: what lies under such a
/// picture need not be drawn where it covers.
/// </summary>
internal sealed class OpaquePictures
{
    private sealed class Entry
    {
        public int Version = -1;
        public bool Opaque;
    }

    private readonly ConditionalWeakTable<Bitmap, Entry> _entries = new();

    public bool IsOpaque(Picture picture)
    {
        var bitmap = picture.Bitmap;
        var entry = _entries.GetOrCreateValue(bitmap);
        if (entry.Version != bitmap.Version)
        {
            entry.Version = bitmap.Version;
            entry.Opaque = Scan(bitmap, picture);
        }
        return entry.Opaque;
    }

    // The whole bitmap is scanned, so the answer holds for every region of it. Pixels no longer held
    // (dropped after upload) count as not known to be opaque.
    private static bool Scan(Bitmap bitmap, Picture picture)
    {
        var rgba = bitmap.Rgba;
        if (rgba.Length < (long)bitmap.Width * bitmap.Height * 4 || rgba.Length == 0)
            return false;
        for (int i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] != 255)
                return false;
        }
        return picture.Width > 0 && picture.Height > 0;
    }
}
