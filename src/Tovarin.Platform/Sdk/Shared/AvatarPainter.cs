/*
 * Derives a hue and three face choices from one hash of the seed, then paints the face pixel by
 * pixel. Paint maps sample points into a face space where the disc has radius 1, asks Shade for
 * the colour at each and averages them into a pixel. Shade returns at the first eye or mouth shape
 * that covers the point, so the order of its tests decides what lies on top. No state is kept
 * between calls.
 */
using System.Numerics;
using Tovarin.Platform.Media;
using Tovarin.Platform.UI;

namespace Tovarin.Platform.Sdk;

/// <summary>
/// Paints a friendly generated avatar: a coloured disc on a pale ground with a simple smiling face.
/// The seed (a user id) picks the colour and the face, so one account always gets the same picture.
/// </summary>
internal static class AvatarPainter
{
    public const int MaxSide = 1024;

    // 2 x 2 samples a pixel smooth the edges.
    private static readonly Vector2[] Samples =
    {
        new(0.25f, 0.25f), new(0.75f, 0.25f), new(0.25f, 0.75f), new(0.75f, 0.75f),
    };

    /// <summary>
    /// Same hue and saturation as the painted disc, with a lightness between the 0.66 and 0.52 of
    /// its gradient, so a flat fill goes with the picture.
    /// </summary>
    public static Rgba DiscColour(string seed) => FromHsl(Hue(StableId.Hash(seed)), 0.62f, 0.58f);

    public static Bitmap Paint(int width, int height, string seed)
    {
        // Zero or negative sides become 1, which also keeps the scale below from dividing by zero;
        // the bitmap can therefore differ in size from what was asked.
        width = Math.Clamp(width, 1, MaxSide);
        height = Math.Clamp(height, 1, MaxSide);
        // Separate bits pick each feature, so using other bits changes existing faces. A hash of
        // 0x50078 gives hue 200/360, happy eyes, a closed mouth and cheeks; cheeks are missing
        // only when both their bits are 0.
        ulong h = StableId.Hash(seed);
        var style = new Style(
            Hue(h),
            HappyEyes: ((h >> 16) & 1) == 1,
            OpenMouth: ((h >> 17) & 1) == 1,
            Cheeks: ((h >> 18) & 3) != 0);

        var bitmap = new Bitmap(width, height);
        // Face space: disc of radius 1 at the centre, y down.
        float scale = 2f / (Math.Min(width, height) * 0.9f);
        var centre = new Vector2(width / 2f, height / 2f);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                Vector3 sum = Vector3.Zero;
                foreach (var s in Samples)
                {
                    // At 100 x 100 the scale is 2/90, so the disc's edge lies 45 pixels from the
                    // centre and 5 from the border.
                    var p = (new Vector2(x, y) + s - centre) * scale;
                    sum += Shade(p, style);
                }
                sum /= Samples.Length;
                bitmap.SetPixel(x, y, Color32.Opaque(ToByte(sum.X), ToByte(sum.Y), ToByte(sum.Z)));
            }
        }
        bitmap.MarkChanged();
        return bitmap;
    }

    private static Vector3 Shade(Vector2 p, Style s)
    {
        var ground = ToVector(FromHsl(s.Hue, 0.55f, 0.93f));
        float r = p.Length();
        if (r > 1f)
            return ground;

        // The disc, lighter towards the top like a soft light from above.
        var colour = Vector3.Lerp(ToVector(FromHsl(s.Hue, 0.62f, 0.66f)), ToVector(FromHsl(s.Hue, 0.62f, 0.52f)), (p.Y + 1f) / 2f);
        var ink = ToVector(FromHsl(s.Hue, 0.45f, 0.18f));

        // Blended into the colour instead of returned, so that eyes and mouth can still be drawn
        // over the cheeks.
        if (s.Cheeks && (Vector2.Distance(p, new Vector2(-0.55f, 0.2f)) < 0.13f || Vector2.Distance(p, new Vector2(0.55f, 0.2f)) < 0.13f))
            colour = Vector3.Lerp(colour, new Vector3(1f, 0.55f, 0.6f), 0.45f);

        for (int side = -1; side <= 1; side += 2)
        {
            var eye = new Vector2(0.34f * side, -0.18f);
            if (s.HappyEyes)
            {
                // An upturned arc: the top half of a thin ring.
                float d = Vector2.Distance(p, eye + new Vector2(0, 0.06f));
                if (p.Y < eye.Y + 0.06f && d > 0.09f && d < 0.15f)
                    return ink;
            }
            else
            {
                // The glint's offset is not mirrored by side, so both eyes catch the light at
                // their upper right.
                if (Vector2.Distance(p, eye) < 0.12f)
                    return Vector2.Distance(p, eye + new Vector2(0.04f, -0.045f)) < 0.04f ? Vector3.One : ink;
            }
        }

        var mouth = new Vector2(0f, 0.08f);
        float m = Vector2.Distance(p, mouth);
        if (s.OpenMouth)
        {
            // The open mouth is the part of a circle below y = 0.20, reaching down to 0.54; the
            // tongue starts at 0.44.
            if (p.Y > mouth.Y + 0.12f && m < 0.46f)
                return p.Y > mouth.Y + 0.36f && MathF.Abs(p.X) < 0.2f ? new Vector3(0.95f, 0.45f, 0.5f) : ink;
        }
        else if (p.Y > mouth.Y + 0.2f && m > 0.38f && m < 0.47f)
        {
            return ink;
        }
        return colour;
    }

    /// <summary>
    /// Stays below 1, so the sector in FromHsl is 0 to 5.
    /// </summary>
    private static float Hue(ulong h) => (h % 360) / 360f;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static Vector3 ToVector(Rgba c) => new(c.R, c.G, c.B);

    private static Rgba FromHsl(float h, float s, float l)
    {
        // For hue 120/360, saturation 0.62 and lightness 0.58, c is 0.52, x is 0 and m is 0.32,
        // which gives about (0.32, 0.84, 0.32).
        float c = (1f - MathF.Abs(2f * l - 1f)) * s;
        float hp = h * 6f;
        float x = c * (1f - MathF.Abs(hp % 2f - 1f));
        var (r, g, b) = (int)hp switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        float m = l - c / 2f;
        return new Rgba(r + m, g + m, b + m);
    }

    private readonly record struct Style(float Hue, bool HappyEyes, bool OpenMouth, bool Cheeks);
}
