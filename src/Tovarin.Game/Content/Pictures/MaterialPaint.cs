/*
 * Colours a surface pixel by pixel, mixing a base paint with an accent by the strength of a
 * material's pattern. MaterialPaint.At asks the base for its colour and PatternMap.At for the
 * strength. The map's constructor fills a coarse grid from Smooth, and At afterwards only reads
 * that grid, blends four neighbours and adds Sharp for the exact pixel. Paper uses both parts;
 * each other material has a pattern in just one of them.
 */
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
    /// <summary>
    /// Premultiplied once here, so that At can scale it by the base's alpha and mix without further
    /// conversion.
    /// </summary>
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
        // Scaling the accent by the base's alpha keeps the pattern inside the base's coverage:
        // where the base is fully transparent, the accent adds nothing. A pattern of 0.6 at
        // strength 0.5 moves the colour 30% of the way.
        return Vector4.Lerp(b, _accent * b.W, _pattern.At(p) * _strength);
    }
}

/// <summary>
/// A material's pattern over a whole picture. Its smooth, costly part (noise) is worked out once on a
/// coarse grid and read back bilinearly; its sharp, cheap part (lines, dots, grain) per pixel. The frame
/// and the four yards share one map.
/// </summary>
internal sealed class PatternMap
{
    private readonly Material _kind;
    private readonly float _size;
    /// <summary>
    /// Row by row: the sample of column i and row j is at j * _w + i.
    /// </summary>
    private readonly float[] _v;
    private readonly int _step, _w, _h;

    /// <summary>
    /// Materials with a case in Smooth must also be listed in the smooth test, or their noise is
    /// never computed. The two extra columns and rows give the last pixels a right and lower
    /// neighbour: 1024 pixels at step 4 make 258 samples. Other kinds get a single zero cell, and a
    /// width of 1 tells At to skip the grid.
    /// </summary>
    public PatternMap(Material kind, int width, int height)
    {
        _kind = kind;
        _size = Math.Max(width, height);
        _step = kind == Material.Marble ? 2 : 4;
        bool smooth = kind is Material.Wood or Material.Marble or Material.Ocean or Material.Forest or Material.Paper;
        _w = smooth ? width / _step + 2 : 1;
        _h = smooth ? height / _step + 2 : 1;
        _v = new float[_w * _h];
        if (smooth)
            Parallel.For(0, _h, Row);
    }

    /// <summary>
    /// Writes only row j's slice of the grid, so the parallel rows do not overlap. Dividing both
    /// axes by the longer side keeps the pattern unstretched on an oblong picture.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Row(int j)
    {
        for (int i = 0; i < _w; i++)
            _v[j * _w + i] = Smooth(_kind, new Vector2((i + 0.5f) * _step, (j + 0.5f) * _step) / _size);
    }

    /// <summary>0..1 strength of the pattern at a pixel.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float At(Vector2 p)
    {
        float smooth = 0;
        if (_w > 1)
        {
            // Undoes Row's placing of samples at cell centres: with step 4, x = 10 gives u = 2,
            // exactly sample 2, and x = 11 lies a quarter of the way to sample 3.
            float u = p.X / _step - 0.5f, t = p.Y / _step - 0.5f;
            int i = Math.Clamp((int)MathF.Floor(u), 0, _w - 2), j = Math.Clamp((int)MathF.Floor(t), 0, _h - 2);
            float fu = Math.Clamp(u - i, 0, 1), ft = Math.Clamp(t - j, 0, 1);
            int o = j * _w + i;
            float a = _v[o], b = _v[o + 1], c = _v[o + _w], d = _v[o + _w + 1];
            smooth = (a + (b - a) * fu) * (1 - ft) + (c + (d - c) * fu) * ft;
        }
        // Smooth may be negative, as in marble and paper, and the sum may pass 1, so the clamp
        // comes after the addition.
        return Math.Clamp(smooth + Sharp(_kind, p, _size), 0, 1);
    }

    /// <summary>The noise part, at a point given as a fraction of the picture's side.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Smooth(Material kind, Vector2 u)
    {
        switch (kind)
        {
            case Material.Wood:
            {
                float warp = Noise.Fbm(u.X * 3, u.Y * 3, 3, 7);
                // The noise shifts the phase of the sine and so bends the bands; squaring below
                // narrows their bright part.
                float rings = 0.5f + 0.5f * MathF.Sin(u.Y * 70 + warp * 14);
                float fibre = Noise.Value(u.X * 10, u.Y * 90, 3);
                return rings * rings * 0.75f + fibre * 0.35f - 0.1f;
            }
            case Material.Marble:
            {
                float t = Noise.Fbm(u.X * 4, u.Y * 4, 4, 11);
                float v = MathF.Abs(MathF.Sin((u.X * 3 + u.Y * 2.2f + t * 5) * MathF.PI));
                // The high power leaves thin veins where the sine crosses zero: v = 0 gives 1, v =
                // 0.2 only about 0.11.
                float vein = MathF.Pow(1 - v, 10);
                float cloud = Noise.Fbm(u.X * 2, u.Y * 2, 2, 5);
                return vein * 0.9f + (cloud - 0.45f) * 0.35f;
            }
            case Material.Ocean:
            {
                float y = u.Y * 30 + MathF.Sin(u.X * 22) * 0.9f + MathF.Sin(u.X * 7 + 1.3f) * 0.6f;
                float f = y - MathF.Floor(y);
                // A narrow peak at f = 0.2 that reaches zero at f = 0 and 0.4.
                float crest = MathF.Pow(MathF.Max(0, 1 - MathF.Abs(f - 0.2f) * 5), 2);
                return crest * 0.9f + f * 0.3f;
            }
            case Material.Forest:
            {
                float f = Noise.Fbm(u.X * 10, u.Y * 10, 4, 23);
                float g = Noise.Value(u.X * 30 + 3, u.Y * 30, 29);
                return Math.Clamp((f - 0.42f) * 4, 0, 1) * 0.8f + g * 0.2f;
            }
            case Material.Paper:
                return (Noise.Fbm(u.X * 5, u.Y * 5, 3, 71) - 0.5f) * 0.6f;
            default:
                return 0;
        }
    }

    /// <summary>The crisp part at a pixel of a picture of the given side: grids, dots, stripes, stars, grain.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Sharp(Material kind, Vector2 p, float size)
    {
        switch (kind)
        {
            case Material.Neon:
            {
                float cell = size / 22f;
                float dx = MathF.Abs(p.X / cell - MathF.Round(p.X / cell)) * cell;
                float dy = MathF.Abs(p.Y / cell - MathF.Round(p.Y / cell)) * cell;
                // Fades with the distance in pixels to the nearest grid line; the glow's width
                // follows the picture's size.
                return MathF.Exp(-MathF.Min(dx, dy) / (size * 0.0035f)) * 0.8f;
            }
            case Material.Pastel:
            {
                // Dots on a staggered grid.
                float step = size / 26f;
                var q = p / step;
                float row = MathF.Floor(q.Y);
                // Odd rows move half a cell. The shift is added before the floor and taken off
                // after it, so each pixel finds its nearest dot in that row.
                float shift = (row % 2) * 0.5f;
                var c = new Vector2(MathF.Floor(q.X + shift) + 0.5f - shift, row + 0.5f);
                return Math.Clamp(0.5f - ((q - c).Length() * step - step * 0.16f), 0, 1);
            }
            case Material.Candy:
            {
                float w = size / 20f;
                float t = (p.X + p.Y) / (2 * w);
                float f = t - MathF.Floor(t);
                // The factor 2 * w turns the fraction back into pixels, so the stripe's edge
                // blends over about a pixel and not over the whole stripe.
                return Math.Clamp(0.5f + (MathF.Abs(f - 0.5f) - 0.25f) * 2 * w, 0, 1);
            }
            case Material.Night:
            {
                float step = size / 30f;
                int cx = (int)MathF.Floor(p.X / step), cy = (int)MathF.Floor(p.Y / step);
                // Cells above the threshold hold no star. The differing last arguments give each
                // cell separate values for presence, position and radius.
                if (Noise.Hash(cx, cy, 41) > 0.45f)
                    return 0;
                var c = new Vector2((cx + 0.2f + 0.6f * Noise.Hash(cx, cy, 43)) * step, (cy + 0.2f + 0.6f * Noise.Hash(cx, cy, 47)) * step);
                float r = size * (0.0012f + 0.0022f * Noise.Hash(cx, cy, 53));
                float d2 = Vector2.DistanceSquared(p, c);
                return d2 > 9 * r * r ? 0 : MathF.Exp(-d2 / (r * r));
            }
            case Material.Royal:
            {
                float step = size / 18f;
                // Sum and difference of the coordinates turn the grid by 45 degrees into diamonds;
                // the dot sits at a diamond's middle, where dx and dy are both 0.5.
                var q = new Vector2(p.X + p.Y, p.X - p.Y) / (step * 1.4142f);
                float dx = MathF.Abs(q.X - MathF.Round(q.X)), dy = MathF.Abs(q.Y - MathF.Round(q.Y));
                float line = Math.Clamp(1.2f - MathF.Min(dx, dy) * step * 1.4142f, 0, 1);
                float dot = Math.Clamp(0.5f - (new Vector2(dx - 0.5f, dy - 0.5f).Length() * step - size * 0.004f), 0, 1);
                return MathF.Max(line * 0.8f, dot);
            }
            case Material.Paper:
            {
                // Grain changes with each whole pixel and does not scale with the picture, unlike
                // the fibre, which is stretched along x.
                float grain = Noise.Hash((int)p.X, (int)p.Y, 61);
                float fibre = Noise.Value(p.X / size * 40, p.Y / size * 300, 67);
                return grain * 0.3f + fibre * 0.25f;
            }
            default:
                return 0;
        }
    }
}
