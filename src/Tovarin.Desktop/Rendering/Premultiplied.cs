using Raylib_cs;
using Tovarin.Platform.UI;

namespace Tovarin.Desktop.Rendering;

/// <summary>
/// Everything is drawn with premultiplied blending (textures are premultiplied on upload), so that
/// filtered edges of translucent pictures and glyphs carry no dark fringes.
/// </summary>
internal static class Premultiplied
{
    /// <summary>The colour times an opacity and a shade (1 = as is, below 1 darker), premultiplied.</summary>
    public static Color From(Rgba c, float alpha, float shade = 1f)
    {
        float a = Clamp01(c.A * alpha);
        return new Color(
            ToByte(Clamp01(c.R * shade) * a),
            ToByte(Clamp01(c.G * shade) * a),
            ToByte(Clamp01(c.B * shade) * a),
            ToByte(a));
    }

    /// <summary>Black at an opacity (shadows).</summary>
    public static Color Black(float alpha) => new((byte)0, (byte)0, (byte)0, ToByte(Clamp01(alpha)));

    private static float Clamp01(float v) => v <= 0f ? 0f : v >= 1f ? 1f : float.IsNaN(v) ? 0f : v;

    private static byte ToByte(float v) => (byte)(v * 255f + 0.5f);
}
