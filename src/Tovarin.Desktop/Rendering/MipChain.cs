namespace Tovarin.Desktop.Rendering;

/// <summary>
/// Mipmap levels made on the CPU, laid one after another as rlgl's texture upload reads them. The driver's
/// own mipmap generation compiles a shader on first use (about 0.1 s on a software renderer) and must run
/// on the GL thread; this runs anywhere.
/// </summary>
internal static class MipChain
{
    /// <summary>Levels down to 1 x 1, each halving (rounding down) as rlgl does.</summary>
    public static int LevelCount(int width, int height)
    {
        int n = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            n++;
        }
        return n;
    }

    /// <summary>Bytes of all levels of an image of a size.</summary>
    public static int TotalBytes(int width, int height, int bytesPerPixel)
    {
        long total = 0;
        for (int i = LevelCount(width, height); i > 0; i--)
        {
            total += (long)width * height * bytesPerPixel;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return checked((int)total);
    }

    /// <summary>
    /// Fills the levels after the first, which the buffer already holds at its start. Each texel of a level
    /// is the mean of the 2 x 2 texels above it (edge texels repeat on odd sizes). Premultiplied data keeps
    /// edges clean through this averaging.
    /// </summary>
    public static int Build(Span<byte> buffer, int width, int height, int bytesPerPixel)
    {
        int levels = LevelCount(width, height);
        int src = 0;
        int w = width, h = height;
        for (int level = 1; level < levels; level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            int dst = src + w * h * bytesPerPixel;
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    int a = src + (y0 * w + x0) * bytesPerPixel;
                    int b = src + (y0 * w + x1) * bytesPerPixel;
                    int c = src + (y1 * w + x0) * bytesPerPixel;
                    int d = src + (y1 * w + x1) * bytesPerPixel;
                    int o = dst + (y * nw + x) * bytesPerPixel;
                    for (int k = 0; k < bytesPerPixel; k++)
                        buffer[o + k] = (byte)((buffer[a + k] + buffer[b + k] + buffer[c + k] + buffer[d + k] + 2) >> 2);
                }
            }
            src = dst;
            w = nw;
            h = nh;
        }
        return levels;
    }
}
