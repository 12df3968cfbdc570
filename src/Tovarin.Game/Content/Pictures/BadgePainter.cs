/*
 * Paints a 160 by 160 badge for an index from 0 to 27 and builds the matching list of names.
 * Render splits the index into a tier, which picks the colours, and a kind, which picks an
 * arrangement of larger pieces such as Medal, Shield and Laurel. Those pieces share helpers:
 * MetalPiece, MetalPaint and Enamel for surfaces, Gem or SmallStar for emblems. Colours travel as
 * a Metal, so the gem tier runs through the same drawing code with a Metal derived from its stone.
 * The tables and the switch in Render are tied together by position alone.
 */
using System.Numerics;
using Tovarin.Game.Content.Painting;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Content.Pictures;

/// <summary>
/// Twenty-eight badges: bronze, silver, gold and gem tiers of seven, each tier going medal, ribbon,
/// shield, crest, star, sunburst, crown, with more ornament at every step.
/// </summary>
internal static class BadgePainter
{
    /// <summary>Part of the cache key of what this makes: bump when a change here changes a single sample or pixel it makes.</summary>
    internal const int Version = 1;

    /// <summary>
    /// Side of the canvas in pixels. Render's centre of (80, 80) and the radii below assume 160 and
    /// are not derived from it.
    /// </summary>
    public const int Size = 160;

    /// <summary>
    /// Light, Mid and Dark feed the metallic ramp and the edges; Enamel colours the inlay and also
    /// the ribbon's cloth.
    /// </summary>
    private sealed record Metal(string Name, Rgba Light, Rgba Mid, Rgba Dark, Rgba Enamel);

    private static readonly Metal[] Tiers =
    {
        new("Bronze", Rgba.Hex(0xF6C99A), Rgba.Hex(0xC8803F), Rgba.Hex(0x7A451C), Rgba.Hex(0x2E8C78)),
        new("Silver", Rgba.Hex(0xFFFFFF), Rgba.Hex(0xC4CDD9), Rgba.Hex(0x758196), Rgba.Hex(0x3366D6)),
        new("Gold", Rgba.Hex(0xFFF4A8), Rgba.Hex(0xF5BC2C), Rgba.Hex(0xA8720A), Rgba.Hex(0xD7263D)),
    };

    /// <summary>
    /// Indexed by kind, so each stone belongs to one design: Ruby is always the medal and Diamond
    /// the crown. There must be as many entries as in Kinds.
    /// </summary>
    private static readonly (string Name, Rgba Colour)[] Gems =
    {
        ("Ruby", Rgba.Hex(0xE0115F)), ("Emerald", Rgba.Hex(0x12B36F)), ("Sapphire", Rgba.Hex(0x1F5FD6)),
        ("Amethyst", Rgba.Hex(0x9B4DE0)), ("Topaz", Rgba.Hex(0xFF9A1A)), ("Aquamarine", Rgba.Hex(0x22C7D8)),
        ("Diamond", Rgba.Hex(0xBFEFFF)),
    };

    /// <summary>
    /// The order must match the cases in Render, or names and pictures would no longer agree.
    /// </summary>
    private static readonly string[] Kinds = { "Medal", "Ribbon", "Shield", "Crest", "Star", "Sunburst", "Crown" };

    /// <summary>Gem badges are cut from the gem itself: its colour becomes the metal, a deeper shade the enamel.</summary>
    private static Metal GemMetal(Rgba gem) =>
        new("Gem", Colour.Lighter(gem, 0.7f), Colour.Lighter(gem, 0.15f), Colour.Darker(gem, 0.45f), Colour.Darker(gem, 0.2f));

    /// <summary>
    /// Must stay below Tiers, Gems and Kinds: static initialisers run in the order they are
    /// written, and BuildNames would otherwise read null tables.
    /// </summary>
    public static readonly string[] Names = BuildNames();

    /// <summary>
    /// Uses the same division by 7 as Render. Index 9 is tier 1, kind 2, "Silver Shield"; index 23
    /// is past the 21 metal badges and becomes "Sapphire Shield".
    /// </summary>
    private static string[] BuildNames()
    {
        var names = new string[28];
        for (int i = 0; i < 28; i++)
            names[i] = i < 21 ? $"{Tiers[i / 7].Name} {Kinds[i % 7]}" : $"{Gems[i % 7].Name} {Kinds[i % 7]}";
        return names;
    }

    public static Canvas Render(int index)
    {
        // For index 23 this gives tier 3 and kind 2, so the metal is made from Gems[2] and the
        // shield is drawn.
        int tier = index / 7, kind = index % 7;
        bool gem = tier >= 3;
        var metal = gem ? GemMetal(Gems[kind].Colour) : Tiers[tier];
        var c = new Canvas(Size, Size);
        var mid = new Vector2(80, 80);
        // Within each case the calls run from back to front: the medal hides the upper ends of the
        // ribbon, and laurels lie behind whatever they surround.
        switch (kind)
        {
            case 0:
                Medal(c, mid, 52, metal, gem);
                break;
            case 1:
                Ribbon(c, mid, metal);
                Medal(c, mid + new Vector2(0, -12), 46, metal, gem);
                break;
            case 2:
                Shield(c, mid, 108, 124, metal, gem, chevron: true);
                break;
            case 3:
                Laurel(c, mid + new Vector2(0, 6), 62, metal);
                Shield(c, mid + new Vector2(0, 4), 86, 100, metal, gem, chevron: false);
                SmallStar(c, mid + new Vector2(0, -60), 13, metal);
                break;
            case 4:
                BigStar(c, mid + new Vector2(0, 4), metal, gem);
                break;
            case 5:
                Burst(c, mid, metal);
                Medal(c, mid, 46, metal, gem);
                break;
            default:
                Laurel(c, mid + new Vector2(0, 12), 60, metal);
                Medal(c, mid + new Vector2(0, 16), 40, metal, gem);
                Crown(c, mid + new Vector2(0, -36), metal, gem);
                break;
        }
        if (gem)
            Sparkles(c, kind);
        return c;
    }

    /// <summary>
    /// The ramp returns from dark to mid at the far end, which suggests reflected light. The box
    /// sets where the ramp falls and may be larger than the shape being filled.
    /// </summary>
    private static Paint MetalPaint(Box b, Metal m) =>
        Paint.Diagonal(b, new Ramp((0, m.Light), (0.42f, m.Mid), (0.72f, m.Dark), (1, m.Mid)));

    /// <summary>A raised metal piece: dark edge, metallic ramp, light on its top-left rim, shade bottom-right.</summary>
    private static void MetalPiece(Canvas c, IShape shape, Metal m, float shadow = 0)
    {
        // Shift and softness both follow from the one number: 4 gives an offset of (2, 4) and a
        // softness of 8.
        if (shadow > 0)
            c.Shadow(shape, new Vector2(shadow * 0.5f, shadow), shadow * 2, Rgba.Black.WithAlpha(0.35f), outsideOnly: true);
        // The enlarged dark copy goes underneath, so that only a 1.6 pixel edge of it remains once
        // the metal is filled in.
        c.Fill(shape.Grow(1.6f), Colour.Darker(m.Dark, 0.25f));
        c.Fill(shape, MetalPaint(shape.Bounds, m));
        c.InnerShadow(shape, new Vector2(2, 2.5f), 3, Rgba.White.WithAlpha(0.7f));
        c.InnerShadow(shape, new Vector2(-2, -2.5f), 4, Colour.Darker(m.Dark, 0.3f).WithAlpha(0.45f));
    }

    private static void Enamel(Canvas c, IShape shape, Rgba colour)
    {
        c.Fill(shape, Paint.Diagonal(shape.Bounds, Colour.Lighter(colour, 0.25f), Colour.Darker(colour, 0.3f)));
        // The dark inner shadow along the top left makes the inlay look sunk, the opposite of the
        // light rim on MetalPiece.
        c.InnerShadow(shape, new Vector2(1.5f, 2.5f), 5, Rgba.Black.WithAlpha(0.4f));
    }

    /// <summary>
    /// Everything scales with r. At 52 the enamel face has radius 39.5, the thin ring 34.3 and the
    /// emblem 26, leaving a metal border of about 12.5.
    /// </summary>
    private static void Medal(Canvas c, Vector2 at, float r, Metal m, bool gem)
    {
        var disc = new Circle(at, r);
        MetalPiece(c, disc, m, shadow: 4);
        var face = new Circle(at, r * 0.76f);
        Enamel(c, face, m.Enamel);
        c.Stroke(new Circle(at, r * 0.66f), 1.5f, Colour.Lighter(m.Enamel, 0.5f), 0.5f);
        if (gem)
            Gem(c, at, r * 0.5f, Colour.Lighter(m.Mid, 0.1f));
        else
            SmallStar(c, at, r * 0.5f, m);
        c.Gloss(disc, 0.35f, 3);
    }

    private static void Ribbon(Canvas c, Vector2 at, Metal m)
    {
        var colour = m.Enamel;
        // The fourth point, 12 pixels above the third, cuts the notch in the tail's end. The right
        // tail has the same points with x negated, and the two overlap slightly in the middle,
        // under the medal.
        var left = new Polygon(new[] { at + new Vector2(-30, -10), at + new Vector2(2, -6), at + new Vector2(-14, 70), at + new Vector2(-26, 58), at + new Vector2(-40, 66) });
        var right = new Polygon(new[] { at + new Vector2(30, -10), at + new Vector2(-2, -6), at + new Vector2(14, 70), at + new Vector2(26, 58), at + new Vector2(40, 66) });
        foreach (var tail in new IShape[] { left, right })
        {
            c.Shadow(tail, new Vector2(2, 3), 5, Rgba.Black.WithAlpha(0.3f), outsideOnly: true);
            c.Fill(tail.Grow(1.5f), Colour.Darker(colour, 0.45f));
            c.Fill(tail, Paint.Vertical(tail.Bounds, Colour.Lighter(colour, 0.1f), Colour.Darker(colour, 0.2f)));
            // Insetting the outline by 4 gives a light line that runs parallel to the edge, like a
            // woven border.
            c.Stroke(tail.Grow(-4), 2, Colour.Lighter(colour, 0.55f), 0.7f);
        }
    }

    private static void Shield(Canvas c, Vector2 at, float w, float h, Metal m, bool gem, bool chevron)
    {
        var shield = Symbols.Shield(at, w, h);
        MetalPiece(c, shield, m, shadow: 4);
        // Being 20 narrower, 22 shorter and one pixel lower, the inlay leaves a metal border of 10
        // at the sides, 12 at the top and 10 at the tip.
        var inner = Symbols.Shield(at + new Vector2(0, 1), w - 20, h - 22);
        Enamel(c, inner, m.Enamel);
        if (chevron)
        {
            // An upward chevron 0.15 h thick, about 19 pixels on the large shield. Its ends lie
            // where the shield already narrows, so it is intersected with the inlay.
            var band = new Polygon(new[]
            {
                at + new Vector2(-w * 0.4f, h * 0.05f), at + new Vector2(0, -h * 0.16f), at + new Vector2(w * 0.4f, h * 0.05f),
                at + new Vector2(w * 0.4f, h * 0.2f), at + new Vector2(0, -h * 0.01f), at + new Vector2(-w * 0.4f, h * 0.2f),
            }).And(inner);
            // Uses the inlay's bounds, so the ramp runs across the whole shield and the band shows
            // its part of it.
            c.Fill(band, MetalPaint(inner.Bounds, m));
        }
        // With a chevron the emblem moves down to the space below it; otherwise it sits just above
        // the centre.
        if (gem)
            Gem(c, at + new Vector2(0, chevron ? h * 0.2f : -h * 0.02f), w * 0.2f, Colour.Lighter(m.Mid, 0.1f));
        else
            SmallStar(c, at + new Vector2(0, chevron ? h * 0.2f : -h * 0.02f), w * 0.16f, m);
        c.Gloss(shield, 0.3f, 4);
    }

    private static void BigStar(Canvas c, Vector2 at, Metal m, bool gem)
    {
        var star = Symbols.Star(at, 5, 66, 30).Grow(6);
        MetalPiece(c, star, m, shadow: 4);
        var inner = Symbols.Star(at, 5, 44, 20).Grow(3);
        Enamel(c, inner, m.Enamel);
        // Only the gem tier has an emblem here; the metal tiers leave the enamel star plain.
        if (gem)
            Gem(c, at + new Vector2(0, 3), 17, Colour.Lighter(m.Mid, 0.1f));
        c.Gloss(star, 0.3f, 6);
    }

    private static void Burst(Canvas c, Vector2 at, Metal m)
    {
        // The tips reach about 76 pixels from the centre after growing, close to the canvas edge
        // at 80.
        var burst = Symbols.Star(at, 16, 74, 58).Grow(2);
        c.Shadow(burst, new Vector2(2, 4), 8, Rgba.Black.WithAlpha(0.3f), outsideOnly: true);
        c.Fill(burst.Grow(1.5f), Colour.Darker(m.Dark, 0.25f));
        c.Fill(burst, Paint.Radial(at, 74, new Ramp((0, m.Light), (0.7f, m.Mid), (1, m.Dark))));
        // Rays: alternate wedges lighter, like engraved lines.
        for (int i = 0; i < 16; i++)
        {
            // Gives the directions of the burst's own tips, so each line points into one. Lines
            // start at radius 50, just clear of the medal of radius 46 painted on top.
            float a = -MathF.PI / 2 + i * MathF.Tau / 16;
            c.Fill(new Capsule(at + Symbols.Dir(a) * 50, at + Symbols.Dir(a) * 66, 1.4f), m.Light, 0.7f);
        }
    }

    private static void Laurel(Canvas c, Vector2 at, float r, Metal m)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            // The angle from the bottom goes from 0.45 to 2.43 radians, which leaves the wreath
            // open below and, more widely, above.
            for (int i = 0; i < 7; i++)
            {
                // From the bottom up each side, leaves lying along the circle and tilted outwards.
                float a = MathF.PI / 2 + side * (0.45f + i * 0.33f);
                var p = at + Symbols.Dir(a) * r;
                // Direction of travel up this side. Turning it back by 0.45 towards the radius
                // tilts the leaf outwards on both sides, as the sign of side flips with it.
                float tangent = a + side * MathF.PI / 2;
                // Leaves shorten from 24 to 18 pixels on the way up.
                var leaf = Symbols.Leaf(p, 24 - i, 10, tangent - side * 0.45f);
                c.Fill(leaf.Grow(1.2f), Colour.Darker(m.Dark, 0.3f));
                c.Fill(leaf, MetalPaint(leaf.Bounds, m));
            }
        }
    }

    private static void Crown(Canvas c, Vector2 at, Metal m, bool gem)
    {
        var crown = Symbols.Crown(at, 92, 58, 4).Grow(2);
        MetalPiece(c, crown, m, shadow: 3);
        // Cutting the band to the crown shrunk by 2 keeps the metal edge visible at its ends.
        var band = new RoundedRect(Box.Of(at.X - 46, at.Y + 14, 92, 14), 5).And(crown.Grow(-2));
        c.Fill(band, Colour.Darker(m.Mid, 0.15f), 0.6f);
        for (int i = -1; i <= 1; i++)
        {
            // y + 21 is the middle of the band, which starts at y + 14 and is 14 high.
            var jewel = new Vector2(at.X + i * 28, at.Y + 21);
            if (gem)
                Gem(c, jewel, i == 0 ? 9 : 6.5f, Colour.Lighter(m.Mid, 0.1f));
            else
            {
                c.Fill(new Circle(jewel, 5.5f), Paint.Radial(jewel - new Vector2(2), 7, Colour.Lighter(m.Enamel, 0.4f), m.Enamel));
                c.Stroke(new Circle(jewel, 5.5f), 1.2f, Colour.Darker(m.Dark, 0.3f));
            }
        }
        // Balls on the points.
        foreach (float x in new[] { -46f, -23f, 0f, 23f, 46f })
        {
            // Heights follow Symbols.Crown for a height of 58: the outer corners lie at -29 +
            // 6.96, about -22, and the inner tips at -29, or -31 with the growth of 2. The five x
            // values hold only for four spikes.
            float y = x is -46 or 46 ? at.Y - 22 : (x == 0 ? at.Y - 31 : at.Y - 31);
            var ball = new Circle(new Vector2(at.X + x * 0.98f, y), 5);
            c.Fill(ball.Grow(1.2f), Colour.Darker(m.Dark, 0.25f));
            c.Fill(ball, Paint.Radial(ball.Centre - new Vector2(1.5f), 6, m.Light, m.Mid));
        }
        c.Gloss(crown, 0.3f, 3);
    }

    private static void SmallStar(Canvas c, Vector2 at, float r, Metal m)
    {
        // Growing by 6% of the radius softens the points in proportion to the star's size.
        var star = Symbols.Star(at, 5, r, r * 0.45f).Grow(r * 0.06f);
        c.Shadow(star, new Vector2(1, 2), 3, Rgba.Black.WithAlpha(0.35f), outsideOnly: true);
        c.Fill(star.Grow(1.2f), Colour.Darker(m.Dark, 0.25f));
        c.Fill(star, MetalPaint(star.Bounds, m));
    }

    /// <summary>Glints round a gem badge, placed differently for each.</summary>
    private static void Sparkles(Canvas c, int seed)
    {
        var rnd = new Scatter(seed + 100);
        for (int i = 0; i < 3; i++)
        {
            // Before the random shift of up to 0.3 radians, the glints lie at about -135, -26 and
            // 83 degrees, so they stay spread round the badge.
            float a = -MathF.PI * 0.75f + i * 1.9f + rnd.Range(-0.3f, 0.3f);
            // Even the farthest and largest glint, 70 + 10 pixels from the centre, just reaches
            // the canvas edge.
            var at = new Vector2(80, 80) + Symbols.Dir(a) * rnd.Range(58, 70);
            float r = rnd.Range(6, 10);
            var glint = Symbols.Star(at, 4, r, r * 0.22f);
            c.Shadow(glint, Vector2.Zero, r, Rgba.White.WithAlpha(0.7f));
            c.Fill(glint, Rgba.White);
        }
    }

    /// <summary>A cut gem seen from above: an octagon of facets, each lit by its angle to the light.</summary>
    private static void Gem(Canvas c, Vector2 at, float r, Rgba colour)
    {
        // Turning by half a step puts flat sides, not corners, at the top, bottom, left and right.
        var outline = Symbols.Regular(at, 8, r, MathF.PI / 8);
        c.Shadow(outline, new Vector2(1, 2.5f), 4, Rgba.Black.WithAlpha(0.4f), outsideOnly: true);
        c.Fill(outline.Grow(1.2f), Colour.Darker(colour, 0.55f));
        // Needs the same corner count and turn as the outline, since facets join corners by index.
        var table = Symbols.Regular(at, 8, r * 0.55f, MathF.PI / 8);
        var light = Vector2.Normalize(new Vector2(-1, -1.3f));
        var o = outline.Points;
        var t = table.Points;
        for (int i = 0; i < 8; i++)
        {
            // Wraps from the last corner to the first, so the eighth facet closes the ring.
            int j = (i + 1) % 8;
            var facet = new Polygon(new[] { o[i], o[j], t[j], t[i] });
            var normal = Vector2.Normalize((o[i] + o[j]) / 2 - at);
            // The cosine of the angle between facet and light, from -1 to 1. The top facet gives
            // about 0.79 and is lightened by 0.36; the bottom one gives -0.79 and is darkened by
            // 0.32.
            float lit = Vector2.Dot(normal, light);
            var shade = lit > 0 ? Colour.Lighter(colour, 0.45f * lit) : Colour.Darker(colour, -0.4f * lit);
            // The slight growth makes neighbours overlap, so no seam shows between facets.
            c.Fill(facet.Grow(0.4f), shade);
        }
        // Painted after the facets to cover their inner edges.
        c.Fill(table, Paint.Diagonal(table.Bounds, Colour.Lighter(colour, 0.35f), colour));
        c.Stroke(table, 0.8f, Colour.Lighter(colour, 0.7f), 0.6f);
        c.Fill(Symbols.Star(at + new Vector2(-r * 0.3f, -r * 0.3f), 4, r * 0.42f, r * 0.08f), Rgba.White, 0.9f);
    }
}
