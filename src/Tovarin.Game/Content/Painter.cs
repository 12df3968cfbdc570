using Tovarin.Platform.Media;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Content;

/// <summary>Paints simple pictures in code: gradients and anti-aliased discs, at start-up or first use.</summary>
public static class Painter
{
    /// <summary>A top-to-bottom gradient; small is enough, the renderer's filtering smooths it when stretched.</summary>
    public static Bitmap VerticalGradient(int width, int height, Rgba top, Rgba bottom)
    {
        var bmp = new Bitmap(width, height);
        var px = bmp.Rgba;
        for (int y = 0; y < height; y++)
        {
            var c = Rgba.Lerp(top, bottom, height == 1 ? 0 : y / (float)(height - 1));
            byte r = ToByte(c.R), g = ToByte(c.G), b = ToByte(c.B), a = ToByte(c.A);
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                px[i] = r;
                px[i + 1] = g;
                px[i + 2] = b;
                px[i + 3] = a;
            }
        }
        return bmp;
    }

    /// <summary>A coin: a gold disc with a darker rim and a soft highlight, anti-aliased edges.</summary>
    public static Bitmap Coin(int size)
    {
        var bmp = new Bitmap(size, size);
        float r = size / 2f - 1;
        float cx = size / 2f, cy = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float cover = Math.Clamp(r - d + 0.5f, 0f, 1f);
                if (cover <= 0)
                    continue;
                var c = d > r * 0.78f ? Palette.GoldDark : Palette.Gold;
                // Light from the top left.
                float shine = Math.Clamp(1f - MathF.Sqrt((dx + r * 0.35f) * (dx + r * 0.35f) + (dy + r * 0.35f) * (dy + r * 0.35f)) / (r * 0.7f), 0f, 1f);
                c = Rgba.Lerp(c, Rgba.White, shine * 0.45f);
                Put(bmp, x, y, c, cover);
            }
        }
        return bmp;
    }

    private static void Put(Bitmap bmp, int x, int y, Rgba c, float alpha)
    {
        int i = (y * bmp.Width + x) * 4;
        bmp.Rgba[i] = ToByte(c.R);
        bmp.Rgba[i + 1] = ToByte(c.G);
        bmp.Rgba[i + 2] = ToByte(c.B);
        bmp.Rgba[i + 3] = ToByte(c.A * alpha);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
