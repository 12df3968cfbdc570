/*
 * Turns painted pictures into values that tests can compare: a pixel at a fraction of the size,
 * the seat colour it reads as, block averages and their difference, a mask of white, and a count
 * of dark blobs. The methods keep no state and add the picture's offset within its bitmap to each
 * pixel they read. Thumbnail and MeanDifference work as a pair: thumbnails must be made with the
 * same size before they are compared.
 */
using Tovarin.Game.Content.Painting;
using Tovarin.Platform.Media;
using Tovarin.Platform.UI;

namespace Tovarin.Tests.Content;

/// <summary>Reads painted pictures back: pixels, colour families, coarse thumbnails, masks.</summary>
internal static class PictureProbe
{
    public static Rgba At(Picture p, float fx, float fy)
    {
        // The clamp keeps a fraction of 1 inside the picture: at width 96 it would give column 96,
        // and becomes 95.
        int x = Math.Clamp((int)(fx * p.Width), 0, p.Width - 1), y = Math.Clamp((int)(fy * p.Height), 0, p.Height - 1);
        var c = p.Bitmap.GetPixel(p.X + x, p.Y + y);
        return new Rgba(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
    }

    /// <summary>Which seat colour a pixel reads as: 1 yellow, 2 green, 3 red, 4 blue, 0 none (grey, dark, pale).</summary>
    public static int SeatFamily(Rgba c)
    {
        var (hue, sat, value) = Colour.ToHsv(c);
        if (c.A < 0.9f || sat < 0.25f || value < 0.3f)
            return 0;
        // Red wraps round 0, hence the "or". The gaps, such as 20 to 35 between red and yellow,
        // belong to no seat, so a doubtful hue reads as 0 and not as its neighbour.
        return hue switch
        {
            >= 35 and < 70 => 1,
            >= 85 and < 170 => 2,
            >= 330 or < 20 => 3,
            >= 185 and < 260 => 4,
            _ => 0,
        };
    }

    /// <summary>Mean colour of size x size blocks, premultiplied by alpha, as one flat array of 0..1 values.</summary>
    public static float[] Thumbnail(Picture p, int size = 24)
    {
        var t = new float[size * size * 4];
        var counts = new int[size * size];
        for (int y = 0; y < p.Height; y++)
        {
            for (int x = 0; x < p.Width; x++)
            {
                var c = p.Bitmap.GetPixel(p.X + x, p.Y + y);
                // Multiplies before dividing, so integer division picks the block: at width 540
                // and size 24, column 22 falls in block 0, column 23 in block 1 and column 539 in
                // block 23.
                int cell = y * size / p.Height * size + x * size / p.Width;
                float a = c.A / 255f;
                // Weighting by alpha keeps the hidden colour of clear pixels out of the mean.
                t[cell * 4] += c.R / 255f * a;
                t[cell * 4 + 1] += c.G / 255f * a;
                t[cell * 4 + 2] += c.B / 255f * a;
                t[cell * 4 + 3] += a;
                counts[cell]++;
            }
        }
        // Four values share one pixel count, hence i / 4. A picture smaller than the grid leaves
        // some blocks empty, and Max keeps those from dividing by zero.
        for (int i = 0; i < t.Length; i++)
            t[i] /= Math.Max(1, counts[i / 4]);
        return t;
    }

    public static float MeanDifference(float[] a, float[] b)
    {
        float sum = 0;
        for (int i = 0; i < a.Length; i++)
            sum += MathF.Abs(a[i] - b[i]);
        return sum / a.Length;
    }

    /// <summary>Pixels that are opaque and nearly white: a pawn's sign, a die's face.</summary>
    public static bool[] WhiteMask(Picture p)
    {
        var mask = new bool[p.Width * p.Height];
        for (int y = 0; y < p.Height; y++)
        {
            for (int x = 0; x < p.Width; x++)
            {
                var c = p.Bitmap.GetPixel(p.X + x, p.Y + y);
                mask[y * p.Width + x] = c.A > 240 && Math.Min(c.R, Math.Min(c.G, c.B)) > 225;
            }
        }
        return mask;
    }

    /// <summary>Separate blobs of dark opaque pixels (four-connected): the pips on a die.</summary>
    public static int DarkBlobs(Picture p)
    {
        int w = p.Width, h = p.Height;
        var dark = new bool[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var c = p.Bitmap.GetPixel(p.X + x, p.Y + y);
                // Integer mean of the channels: a sum of 329 gives 109 and is dark, 330 gives 110
                // and is not.
                dark[y * w + x] = c.A > 200 && (c.R + c.G + c.B) / 3 < 110;
            }
        }
        int blobs = 0;
        var stack = new Stack<int>();
        for (int i = 0; i < dark.Length; i++)
        {
            if (!dark[i])
                continue;
            blobs++;
            // Cleared when pushed, not when popped, so a pixel reached from two sides is stacked
            // once and its blob is counted once.
            dark[i] = false;
            stack.Push(i);
            while (stack.Count > 0)
            {
                int j = stack.Pop();
                int x = j % w, y = j / w;
                // Neighbours off the picture become -1 and are skipped. Without the column checks,
                // j - 1 at the left edge would be the last pixel of the row above and could join
                // two blobs.
                foreach (int k in new[] { x > 0 ? j - 1 : -1, x < w - 1 ? j + 1 : -1, y > 0 ? j - w : -1, y < h - 1 ? j + w : -1 })
                {
                    if (k >= 0 && dark[k])
                    {
                        dark[k] = false;
                        stack.Push(k);
                    }
                }
            }
        }
        return blobs;
    }
}
