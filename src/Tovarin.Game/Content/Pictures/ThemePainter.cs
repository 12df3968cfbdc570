/*
 * Paints the full-screen background of a theme, tall or 16:9, from a pattern, three gradient
 * colours and a strength. A render sets a per-thread width flag, then lays three layers in a fixed
 * order: the gradient with any pattern computed point by point, then the shapes drawn one by one,
 * then light and shade over both. The size properties read that flag, so they give the right width
 * only during a render and on its own thread. The two paints copy what they need into fields when
 * built and don't read the flag afterwards.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Tovarin.Game.Content.Painting;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Content.Pictures;

/// <summary>
/// A pattern takes effect as a case in Pattern, worked out per point, or as a case in PaintTheme,
/// drawn as shapes. A new value with neither gets just the gradient and the lighting.
/// </summary>
internal enum ThemePattern
{
    Stripes,
    Dots,
    Waves,
    Stars,
    Bokeh,
    Confetti,
    Hexagons,
    Checks,
    Rays,
    Clouds,
    Plain,
}

/// <summary>
/// Strength is the weight of the ink where the pattern value is 1: Stripes at 0.1 move a stripe a
/// tenth of the way from the gradient to white.
/// </summary>
internal sealed record ThemeLook(string Name, ThemePattern Pattern, Rgba Top, Rgba Middle, Rgba Bottom, float Strength)
{
    public static readonly ThemeLook[] All =
    {
        new("Stripes", ThemePattern.Stripes, Rgba.Hex(0x7B3FE4), Rgba.Hex(0xC03FD8), Rgba.Hex(0xFF5FA2), 0.1f),
        new("Dots", ThemePattern.Dots, Rgba.Hex(0x12A8B8), Rgba.Hex(0x22C58E), Rgba.Hex(0x8EDB5A), 0.18f),
        new("Waves", ThemePattern.Waves, Rgba.Hex(0x2E6CF0), Rgba.Hex(0x1C9EE6), Rgba.Hex(0x19CFCF), 0.08f),
        new("Stars", ThemePattern.Stars, Rgba.Hex(0x10163F), Rgba.Hex(0x2A2175), Rgba.Hex(0x5C2C90), 0.05f),
        new("Bokeh", ThemePattern.Bokeh, Rgba.Hex(0xFF8A5C), Rgba.Hex(0xF2546E), Rgba.Hex(0x9E2F7E), 0.05f),
        new("Confetti", ThemePattern.Confetti, Rgba.Hex(0xFFF3D4), Rgba.Hex(0xFFE1EA), Rgba.Hex(0xFFCFBF), 0.05f),
        new("Honeycomb", ThemePattern.Hexagons, Rgba.Hex(0x00B2D6), Rgba.Hex(0x0085B5), Rgba.Hex(0x0B4F84), 0.14f),
        new("Checks", ThemePattern.Checks, Rgba.Hex(0xFFA23C), Rgba.Hex(0xFF6E3D), Rgba.Hex(0xE33F54), 0.09f),
        new("Sunburst", ThemePattern.Rays, Rgba.Hex(0xFFD84E), Rgba.Hex(0xFFB13A), Rgba.Hex(0xFF7F3A), 0.16f),
        new("Clouds", ThemePattern.Clouds, Rgba.Hex(0x4FB3F6), Rgba.Hex(0x86D0FF), Rgba.Hex(0xCDEEFF), 0f),
        new("Plain", ThemePattern.Plain, Rgba.Hex(0x5B3FD9), Rgba.Hex(0x4B5FE6), Rgba.Hex(0x2AB7E8), 0f),
    };
}

/// <summary>Full-screen backgrounds: a bright gradient, a soft pattern, gentle light from the top and a vignette.</summary>
internal static class ThemePainter
{
    /// <summary>Part of the cache key of what this makes: bump when a change here changes a single sample or pixel it makes.</summary>
    internal const int Version = 1;

    public const int TallWidth = 540, TallHeight = 960;

    // The picture being painted: tall, or wide for a wide window (the same pattern at the same scale).
    [ThreadStatic]
    private static bool t_wide;

    /// <summary>
    /// Integer arithmetic: 960 * 16 / 9 gives 1706 with the fraction dropped. The order matters, as
    /// 16 / 9 on its own would be 1.
    /// </summary>
    private static int Width => t_wide ? TallHeight * 16 / 9 : TallWidth;

    private static int Height => TallHeight;

    public static Canvas Render(ThemeLook look) => Render(look, wide: false);

    /// <summary>The theme at 16:9, as tall as the tall one, for a wide window.</summary>
    public static Canvas RenderWide(ThemeLook look) => Render(look, wide: true);

    /// <summary>
    /// The earlier flag comes back even when painting throws, so the size properties on this thread
    /// read as they did before the call.
    /// </summary>
    private static Canvas Render(ThemeLook look, bool wide)
    {
        bool was = t_wide;
        t_wide = wide;
        try
        {
            return PaintTheme(look);
        }
        finally
        {
            t_wide = was;
        }
    }

    private static Canvas PaintTheme(ThemeLook look)
    {
        var c = new Canvas(Width, Height);
        c.FillAll(Paint.Custom(new Backdrop(look)));
        // Shapes of the pattern go under the light and the vignette, which are painted last.
        switch (look.Pattern)
        {
            case ThemePattern.Stars:
                Stars(c);
                break;
            case ThemePattern.Bokeh:
                Bokeh(c);
                break;
            case ThemePattern.Confetti:
                Confetti(c);
                break;
            case ThemePattern.Clouds:
                Clouds(c);
                break;
            case ThemePattern.Plain:
            {
                // The two glows keep to the corners whatever the picture's width.
                var a = new Vector2(90f / TallWidth * Width, 140);
                var b = new Vector2(500f / TallWidth * Width, 760);
                // Both glows run out to their own colour at zero alpha exactly at the circle's
                // radius, so no rim shows.
                c.Fill(new Circle(a, 420), Paint.Radial(a, 420, Rgba.Hex(0xB36BFF, 0.45f), Rgba.Hex(0xB36BFF, 0)));
                c.Fill(new Circle(b, 460), Paint.Radial(b, 460, Rgba.Hex(0x3FF2E0, 0.35f), Rgba.Hex(0x3FF2E0, 0)));
            }
            break;
        }
        c.FillAll(Paint.Custom(new Lighting()));
        return c;
    }

    /// <summary>Light from above and the corners eased down so cards stand out, in one pass.</summary>
    private sealed class Lighting : IPaint
    {
        /// <summary>
        /// Lies above the top edge, so the peak of 0.22 falls outside the picture. Straight below
        /// it at y = 0 the light is 0.22 * (1 - 60 / 420), about 0.19, and at y = 360 it is gone.
        /// </summary>
        private readonly Vector2 Sun = new(Width * 0.35f, -60);
        private static readonly Vector2 SunReach = new(1 / 520f, 1 / 420f);
        private readonly Vector2 Middle = new(Width / 2f, Height * 0.45f);
        /// <summary>
        /// Scaling with the width keeps the vignette alike in both shapes: a side edge is at 0.5 /
        /// 0.95 = 0.53 in either.
        /// </summary>
        private readonly Vector2 Reach = new(1 / (Width * 0.95f), 1 / (Height * 0.8f));

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public Vector4 At(Vector2 p)
        {
            float light = 0.22f * MathF.Max(0, 1 - ((p - Sun) * SunReach).Length());
            float edge = ((p - Middle) * Reach).Length();
            // Shade starts at 0.6 and would be full at 1. The bottom corners reach about 0.87,
            // giving 0.15, and the top ones 0.77, giving 0.09, because the middle sits above half
            // height.
            float shade = 0.22f * Math.Clamp((edge - 0.6f) / 0.4f, 0, 1);
            // White light over the shade: premultiplied white at light, black at shade, combined as one layer.
            float a = light + shade * (1 - light);
            return new Vector4(light, light, light, a);
        }
    }

    /// <summary>Gradient and repeating pattern in one pass over the picture.</summary>
    private sealed class Backdrop(ThemeLook look) : IPaint
    {
        private readonly Ramp _ramp = new((0, look.Top), (0.5f, look.Middle), (1, look.Bottom));
        private readonly Vector4 _ink = Colour.Premultiply(look.Pattern == ThemePattern.Confetti ? Rgba.Hex(0xFF9FB0) : Rgba.White);
        private readonly Vector2 _size = new(Width, Height);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public Vector4 At(Vector2 p)
        {
            // The second term tilts the gradient by 0.06 either way, so positions run from -0.06
            // at the top left to 1.06 at the bottom right and the ramp has to accept both.
            var b = _ramp.At(p.Y / _size.Y + (p.X / _size.X - 0.5f) * 0.12f);
            float pat = look.Strength > 0 ? Pattern(look.Pattern, p, _size) * look.Strength : 0;
            return Vector4.Lerp(b, _ink, pat);
        }
    }

    /// <summary>
    /// Gives the amount of ink at a point, 0 to 1 except for Waves, which reach 5. Distances are
    /// turned into pixels before clamping, so edges soften over about one pixel at any period.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Pattern(ThemePattern kind, Vector2 p, Vector2 size)
    {
        switch (kind)
        {
            case ThemePattern.Stripes:
            {
                const float Period = 96;
                float t = (p.X + p.Y * 0.58f) / Period;
                float f = t - MathF.Floor(t);
                // Ink covers the half of each period where f is below 0.25 or above 0.75, which is
                // 48 pixels along x.
                return Math.Clamp(0.5f + (MathF.Abs(f - 0.5f) - 0.25f) * Period, 0, 1);
            }
            case ThemePattern.Dots:
            {
                // A halftone: dots grow down the screen.
                const float Step = 54;
                float row = MathF.Floor(p.Y / Step);
                float shift = (row % 2) * Step / 2;
                // Odd rows move half a step sideways. The point (30, 60) is in row 1 with shift
                // 27, so its dot is centred at (54, 81).
                var c = new Vector2(MathF.Floor((p.X + shift) / Step) * Step + Step / 2 - shift, row * Step + Step / 2);
                // The radius stays below 17, under half the step of 27, so dots can't touch and
                // testing the point's own cell is enough.
                float r = 4 + 13 * (c.Y / size.Y);
                return Math.Clamp(0.5f - (Vector2.Distance(p, c) - r), 0, 1);
            }
            case ThemePattern.Waves:
            {
                float sum = 0;
                for (int k = 0; k < 5; k++)
                {
                    float y = size.Y * (0.38f + 0.13f * k) + 22 * MathF.Sin(p.X / 74 + k * 1.7f) + 10 * MathF.Sin(p.X / 33 + k * 2.9f);
                    // Counts the wave lines above the point, so each band down the screen is one
                    // step stronger: with strength 0.08 the lowest gets 5 * 0.08 = 0.4.
                    sum += Math.Clamp(p.Y - y + 0.5f, 0, 1);
                }
                return sum;
            }
            case ThemePattern.Hexagons:
            {
                const float R = 46;
                // Draws the outlines: full ink within 1.2 pixels of an edge, none from 2.2 pixels
                // on.
                return Math.Clamp(2.2f - HexEdgeDistance(p, R), 0, 1);
            }
            case ThemePattern.Checks:
            {
                const float Side = 72;
                var q = new Vector2(p.X + p.Y, p.Y - p.X) * (0.70710678f / Side);
                // q.X + q.Y can be negative, and & 1 still gives 0 or 1 there, where % 2 could
                // give -1. Floors of -1 and 0 give parity 1.
                int parity = ((int)MathF.Floor(q.X) + (int)MathF.Floor(q.Y)) & 1;
                float edge = MathF.Min(MathF.Abs(q.X - MathF.Round(q.X)), MathF.Abs(q.Y - MathF.Round(q.Y))) * Side;
                float a = Math.Clamp(edge + 0.5f, 0, 1);
                return parity == 0 ? a : 0;
            }
            case ThemePattern.Rays:
            {
                var v = p - new Vector2(size.X / 2f, size.Y * 0.3f);
                const int Count = 18;
                // Atan2 over Tau is -0.5 to 0.5, and adding 1 keeps it positive. Count must be
                // whole for the rays to meet on the left, where the two ends give 9 and 27, both
                // with fraction 0.
                float f = (MathF.Atan2(v.Y, v.X) / MathF.Tau + 1) * Count;
                f -= MathF.Floor(f);
                // Turns the fraction of a ray into arc length in pixels at this distance, so the
                // edges stay equally sharp from the centre outwards.
                float across = (MathF.Abs(f - 0.5f) - 0.25f) * v.Length() * MathF.Tau / Count;
                return Math.Clamp(0.5f + across, 0, 1);
            }
            default:
                return 0;
        }
    }

    /// <summary>Distance in pixels to the nearest edge of a honeycomb of hexagons with circumradius <paramref name="r"/>.</summary>
    private static float HexEdgeDistance(Vector2 p, float r)
    {
        // Two offset rectangular lattices of centres; the nearest centre decides the cell.
        var s = new Vector2(MathF.Sqrt(3) * r, 3 * r);
        var a = Mod(p, s) - s / 2;
        var b = Mod(p - s / 2, s) - s / 2;
        var q = a.LengthSquared() < b.LengthSquared() ? a : b;
        // The hexagon is symmetric about both axes, so one quadrant stands for all four.
        q = Vector2.Abs(q);
        // Pointy-top hexagon: upright sides and four slanted ones.
        float d = MathF.Max(q.X, q.X * 0.5f + q.Y * 0.8660254f);
        return MathF.Abs(r * 0.8660254f - d);
    }

    /// <summary>
    /// Floor keeps the result from 0 up to m for negative input too, which p - s / 2 gives near the
    /// top left; % would keep the minus sign.
    /// </summary>
    private static Vector2 Mod(Vector2 p, Vector2 m) => p - m * new Vector2(MathF.Floor(p.X / m.X), MathF.Floor(p.Y / m.Y));

    private static void Stars(Canvas c)
    {
        var rnd = new Scatter(7);
        for (int i = 0; i < 160; i++)
        {
            var at = new Vector2(rnd.Range(0, Width), rnd.Range(0, Height));
            c.Fill(new Circle(at, rnd.Range(0.8f, 2f)), Rgba.White, rnd.Range(0.35f, 0.9f));
        }
        // The halo is a shadow without offset and goes down before its star, which would otherwise
        // be veiled by it.
        for (int i = 0; i < 26; i++)
        {
            var at = new Vector2(rnd.Range(10, Width - 10), rnd.Range(10, Height - 10));
            float r = rnd.Range(5, 15);
            var star = Symbols.Star(at, 4, r, r * 0.28f, rnd.Range(-0.2f, 0.2f));
            c.Shadow(star, Vector2.Zero, r * 0.9f, Rgba.Hex(0xB9C4FF).WithAlpha(0.6f));
            c.Fill(star, Rgba.White, rnd.Range(0.7f, 1f));
        }
        for (int i = 0; i < 10; i++)
        {
            var at = new Vector2(rnd.Range(20, Width - 20), rnd.Range(20, Height - 20));
            float r = rnd.Range(7, 12);
            c.Fill(Symbols.Star(at, 5, r, r * 0.45f).Grow(1), Rgba.Hex(0xFFE38A), 0.85f);
        }
    }

    private static void Bokeh(Canvas c)
    {
        var rnd = new Scatter(11);
        Rgba[] tints = { Rgba.White, Rgba.Hex(0xFFE3A3), Rgba.Hex(0xFFC2D9), Rgba.Hex(0xFFD0B0) };
        for (int i = 0; i < 30; i++)
        {
            var at = new Vector2(rnd.Range(-40, Width + 40), rnd.Range(-40, Height + 40));
            float r = rnd.Range(22, 110);
            var tint = tints[rnd.Below(tints.Length)];
            float a = rnd.Range(0.08f, 0.22f);
            var disc = new Circle(at, r);
            // Discs are faintest in the middle and brightest at the rim, at most 0.22 * 1.4 = 0.31
            // alpha.
            c.Fill(disc, Paint.Radial(at, r, new Ramp((0, tint.WithAlpha(a * 0.7f)), (0.85f, tint.WithAlpha(a)), (1, tint.WithAlpha(a * 1.4f)))));
        }
    }

    private static void Confetti(Canvas c)
    {
        var rnd = new Scatter(5);
        Rgba[] colours =
        {
            Rgba.Hex(0xFF5C7A), Rgba.Hex(0xFFB020), Rgba.Hex(0x2EBD6B), Rgba.Hex(0x3D8BFF), Rgba.Hex(0x9B5CFF), Rgba.Hex(0x19C8C8),
        };
        for (int i = 0; i < 120; i++)
        {
            var at = new Vector2(rnd.Range(-10, Width + 10), rnd.Range(-10, Height + 10));
            var colour = colours[rnd.Below(colours.Length)];
            float turn = rnd.Range(0, MathF.PI);
            float s = rnd.Range(9, 19);
            // The turn is drawn for circles as well, so each piece takes the same number of draws
            // whatever its shape.
            IShape piece = rnd.Below(3) switch
            {
                0 => new RoundedRect(Box.Around(at, s * 0.5f, s * 1.3f), s * 0.2f).Turn(turn, at),
                1 => new Circle(at, s * 0.6f),
                _ => Symbols.Triangle(at + new Vector2(0, -s), at + new Vector2(s, s * 0.8f), at + new Vector2(-s, s * 0.8f)).Grow(1).Turn(turn, at),
            };
            c.Fill(piece, colour, rnd.Range(0.55f, 0.9f));
        }
    }

    private static void Clouds(Canvas c)
    {
        var rnd = new Scatter(3);
        for (int i = 0; i < 8; i++)
        {
            float w = rnd.Range(140, 260);
            var at = new Vector2(rnd.Range(-40, Width + 40), 60 + i * 118 + rnd.Range(-20, 20));
            var parts = new List<IShape> { new RoundedRect(Box.Of(at.X - w / 2, at.Y - w * 0.12f, w, w * 0.24f), w * 0.12f) };
            // Three or four puffs, so the division by puffs - 1 below can't be by zero.
            int puffs = 3 + rnd.Below(2);
            for (int k = 0; k < puffs; k++)
            {
                float x = at.X - w * 0.32f + w * 0.64f * k / (puffs - 1);
                // Enlarges the inner puffs: the middle one of three, or the two middle ones of
                // four.
                float r = w * rnd.Range(0.14f, 0.22f) * (k == 1 || k == puffs - 2 ? 1.25f : 1);
                parts.Add(new Circle(new Vector2(x, at.Y - r * 0.35f), r));
            }
            // One group gets one fill and one shadow; translucent parts filled separately would
            // show where they overlap.
            var cloud = new Group(parts.ToArray());
            // Clouds fade down the screen, from 0.95 for the first to 0.6 for the eighth.
            float alpha = 0.55f + 0.4f * (1 - i / 8f);
            c.Shadow(cloud, new Vector2(0, 8), 16, Rgba.Hex(0x2A6FB0).WithAlpha(0.18f * alpha));
            c.Fill(cloud, Paint.Vertical(cloud.Bounds, Rgba.White, Rgba.Hex(0xDDEFFF)), alpha);
        }
    }
}
