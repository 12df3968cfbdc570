/*
 * Stateless colour helpers: Premultiply turns a straight colour into the premultiplied form that
 * ramps, solid paints and shadows use, while the rest work on straight colours.
 */
using System.Numerics;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Content.Painting;

/// <summary>Colour arithmetic for painting; <see cref="Vector4"/> values are premultiplied (R, G, B, A).</summary>
public static class Colour
{
    public static Vector4 Premultiply(Rgba c)
    {
        // Only alpha is clamped; R, G and B above 1 stay above their alpha.
        float a = Math.Clamp(c.A, 0, 1);
        return new Vector4(c.R * a, c.G * a, c.B * a, a);
    }

    /// <summary>
    /// White takes the alpha of c, so both ends of the blend are equally opaque.
    /// </summary>
    public static Rgba Lighter(Rgba c, float t) => Rgba.Lerp(c, Rgba.White.WithAlpha(c.A), t);

    public static Rgba Darker(Rgba c, float t) => Rgba.Lerp(c, Rgba.Black.WithAlpha(c.A), t);

    public static Rgba Mix(Rgba a, Rgba b, float t) => Rgba.Lerp(a, b, t);

    /// <summary>Hue in degrees 0..360, saturation and value 0..1.</summary>
    public static (float Hue, float Saturation, float Value) ToHsv(Rgba c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float delta = max - min;
        float hue = 0;
        if (delta > 1e-6f)
        {
            // This sector can go negative: (1, 0, 0.5) gives -30, which the wrap below turns into
            // 330.
            if (max == c.R)
                hue = 60 * (((c.G - c.B) / delta) % 6);
            else if (max == c.G)
                hue = 60 * ((c.B - c.R) / delta + 2);
            else
                hue = 60 * ((c.R - c.G) / delta + 4);
        }
        if (hue < 0)
            hue += 360;
        return (hue, max <= 0 ? 0 : delta / max, max);
    }
}
