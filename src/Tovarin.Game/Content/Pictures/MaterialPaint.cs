using System.Numerics;
using System.Runtime.CompilerServices;
using Tovarin.Game.Content.Painting;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Content.Pictures;

/// <summary>A board material: a base gradient mixed towards an accent colour by the material's pattern.</summary>
internal sealed class MaterialPaint : IPaint
{
    private readonly PatternMap _pattern;
    private readonly Paint _base;
    private readonly Vector4 _accent;
    private readonly float _strength;

    public MaterialPaint(PatternMap pattern, Paint basePaint, Rgba accent, float strength)
    {
        _pattern = pattern;
        _base = basePaint;
        _accent = Colour.Premultiply(accent);
        _strength = strength;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector4 At(Vector2 p)
    {
        var b = _base.At(p);
        if (_strength <= 0)
            return b;
        return Vector4.Lerp(b, _accent * b.W, _pattern.At(p) * _strength);
    }
}

/// <summary>
/// A material's pattern over a whole picture, worked out once at half resolution and read back
/// bilinearly: the frame and the four yards share it, and noise is the costly part of a board.
/// </summary>
internal sealed class PatternMap
{
    private const int Step = 2;
    private readonly float[] _v;
    private readonly int _w, _h;

    public PatternMap(Material kind, int width, int height)
    {
        _w = width / Step + 2;
        _h = height / Step + 2;
        _v = new float[_w * _h];
        float size = Math.Max(width, height);
        int w = _w;
        var v = _v;
        if (kind == Material.Classic)
            return;
        Parallel.For(0, _h, j => Row(kind, size, v, w, j));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Row(Material kind, float size, float[] v, int w, int j)
    {
        for (int i = 0; i < w; i++)
            v[j * w + i] = Pattern(kind, new Vector2((i + 0.5f) * Step, (j + 0.5f) * Step), size);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float At(Vector2 p)
    {
        float u = p.X / Step - 0.5f, t = p.Y / Step - 0.5f;
        int i = Math.Clamp((int)MathF.Floor(u), 0, _w - 2), j = Math.Clamp((int)MathF.Floor(t), 0, _h - 2);
        float fu = Math.Clamp(u - i, 0, 1), ft = Math.Clamp(t - j, 0, 1);
        int o = j * _w + i;
        float a = _v[o], b = _v[o + 1], c = _v[o + _w], d = _v[o + _w + 1];
        return (a + (b - a) * fu) * (1 - ft) + (c + (d - c) * fu) * ft;
    }

    /// <summary>0..1 strength of the material's pattern at a pixel of a picture of the given side.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Pattern(Material kind, Vector2 p, float size)
    {
        var u = p / size;
        switch (kind)
        {
            case Material.Wood:
            {
                float warp = Noise.Fbm(u.X * 3, u.Y * 3, 3, 7);
                float rings = 0.5f + 0.5f * MathF.Sin(u.Y * 70 + warp * 14);
                float fibre = Noise.Value(u.X * 12, u.Y * 260, 3);
                return Math.Clamp(rings * rings * 0.75f + fibre * 0.35f - 0.1f, 0, 1);
            }
            case Material.Marble:
            {
                float t = Noise.Fbm(u.X * 4, u.Y * 4, 5, 11);
                float v = MathF.Abs(MathF.Sin((u.X * 3 + u.Y * 2.2f + t * 5) * MathF.PI));
                float vein = MathF.Pow(1 - v, 14);
                float cloud = Noise.Fbm(u.X * 2, u.Y * 2, 3, 5);
                return Math.Clamp(vein * 0.9f + (cloud - 0.45f) * 0.35f, 0, 1);
            }
            case Material.Neon:
            {
                float cell = size / 22f;
                float dx = MathF.Abs(p.X / cell - MathF.Round(p.X / cell)) * cell;
                float dy = MathF.Abs(p.Y / cell - MathF.Round(p.Y / cell)) * cell;
                float d = MathF.Min(dx, dy);
                return MathF.Exp(-d / (size * 0.0035f)) * 0.8f;
            }
            case Material.Pastel:
            {
                float step = size / 26f;
                var q = new Vector2(p.X / step, p.Y / step);
                // Dots on a staggered grid.
                float row = MathF.Floor(q.Y);
                var c = new Vector2(MathF.Floor(q.X + (row % 2) * 0.5f) + 0.5f - (row % 2) * 0.5f, row + 0.5f);
                float d = (q - c).Length() * step - step * 0.16f;
                return Math.Clamp(0.5f - d, 0, 1);
            }
            case Material.Candy:
            {
                float w = size / 20f;
                float t = (p.X + p.Y) / (2 * w);
                float f = t - MathF.Floor(t);
                float d = (MathF.Abs(f - 0.5f) - 0.25f) * 2 * w;
                return Math.Clamp(0.5f + d, 0, 1);
            }
            case Material.Ocean:
            {
                float y = u.Y * 30 + MathF.Sin(u.X * 22) * 0.9f + MathF.Sin(u.X * 7 + 1.3f) * 0.6f;
                float f = y - MathF.Floor(y);
                float crest = MathF.Pow(MathF.Max(0, 1 - MathF.Abs(f - 0.2f) * 5), 2);
                return Math.Clamp(crest * 0.9f + (f * 0.3f), 0, 1);
            }
            case Material.Forest:
            {
                float f = Noise.Fbm(u.X * 10, u.Y * 10, 4, 23);
                float g = Noise.Fbm(u.X * 30 + 3, u.Y * 30, 2, 29);
                return Math.Clamp((f - 0.42f) * 4, 0, 1) * 0.8f + g * 0.2f;
            }
            case Material.Night:
            {
                float step = size / 30f;
                int cx = (int)MathF.Floor(p.X / step), cy = (int)MathF.Floor(p.Y / step);
                if (Noise.Hash(cx, cy, 41) > 0.45f)
                    return 0;
                var c = new Vector2((cx + 0.2f + 0.6f * Noise.Hash(cx, cy, 43)) * step, (cy + 0.2f + 0.6f * Noise.Hash(cx, cy, 47)) * step);
                float r = size * (0.0012f + 0.0022f * Noise.Hash(cx, cy, 53));
                float d = Vector2.Distance(p, c);
                return MathF.Exp(-(d * d) / (r * r));
            }
            case Material.Royal:
            {
                float step = size / 18f;
                var q = new Vector2(p.X + p.Y, p.X - p.Y) / (step * 1.4142f);
                float dx = MathF.Abs(q.X - MathF.Round(q.X)), dy = MathF.Abs(q.Y - MathF.Round(q.Y));
                float d = MathF.Min(dx, dy) * step * 1.4142f;
                float line = Math.Clamp(1.2f - d, 0, 1);
                float dotD = new Vector2(dx - 0.5f, dy - 0.5f).Length() * step - size * 0.004f;
                return MathF.Max(line * 0.8f, Math.Clamp(0.5f - dotD, 0, 1));
            }
            case Material.Paper:
            {
                float grain = Noise.Value(u.X * 500, u.Y * 500, 61);
                float fibre = Noise.Value(u.X * 40, u.Y * 300, 67);
                float blot = Noise.Fbm(u.X * 5, u.Y * 5, 3, 71);
                return Math.Clamp(grain * 0.35f + fibre * 0.25f + (blot - 0.5f) * 0.6f, 0, 1);
            }
            default:
                return 0;
        }
    }
}
