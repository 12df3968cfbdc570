using System.Numerics;
using Tovarin.Game.Content.Painting;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Content.Pictures;

/// <summary>A glossy token seen from a little above: a thick disc in the seat's colour with its sign.</summary>
internal static class PawnPainter
{
    /// <summary>Part of the cache key of what this makes: bump when a change here changes a single sample or pixel it makes.</summary>
    internal const int Version = 1;

    public static Canvas Render(int seat, Rgba colour, int size = 96)
    {
        var c = new Canvas(size, size);
        float k = size / 96f;
        float r = 36 * k;
        var top = new Vector2(48 * k, 42 * k);
        var side = top + new Vector2(0, 7 * k);

        c.Shadow(new Circle(side + new Vector2(3 * k, 3 * k), r), Vector2.Zero, 9 * k, Rgba.Black.WithAlpha(0.45f));
        // The edge of the disc: darker, and lighter where it turns towards the light.
        var edge = new Circle(side, r);
        c.Fill(edge, Paint.Linear(side - new Vector2(r, 0), side + new Vector2(r, 0),
            new Ramp((0, Colour.Darker(colour, 0.2f)), (0.35f, Colour.Darker(colour, 0.32f)), (1, Colour.Darker(colour, 0.55f)))));

        var face = new Circle(top, r);
        c.Fill(face, Paint.Radial(top - new Vector2(r * 0.4f, r * 0.45f), r * 1.7f,
            new Ramp((0, Colour.Lighter(colour, 0.35f)), (0.45f, colour), (1, Colour.Darker(colour, 0.25f)))));
        // Bevelled rim: light on the top-left, shade on the bottom-right, around a slightly sunken centre.
        c.Fill(face.Edge(3.2f * k).Grow(-0.2f * k).Move(new Vector2(0, 0)), Paint.Diagonal(face.Bounds, Colour.Lighter(colour, 0.6f), Colour.Darker(colour, 0.35f)), 0.9f);
        var well = new Circle(top, r * 0.76f);
        c.Fill(well, Paint.Diagonal(well.Bounds, Colour.Darker(colour, 0.12f), Colour.Lighter(colour, 0.08f)));
        c.InnerShadow(well, new Vector2(1.5f * k, 2.5f * k), 4 * k, Colour.Darker(colour, 0.6f).WithAlpha(0.55f));

        var sign = SeatSymbols.For(seat, top, r * 0.95f);
        c.Shadow(sign, new Vector2(0.8f * k, 1.8f * k), 2.5f * k, Colour.Darker(colour, 0.7f).WithAlpha(0.6f));
        c.Fill(sign, Paint.Vertical(sign.Bounds, Rgba.White, Rgba.Hex(0xF1F1F6)));

        c.Gloss(face, 0.5f, 3 * k);
        // A sharp glint on the top-left of the rim.
        c.Fill(new Arc(top, r - 1.8f * k, 2.2f * k, MathF.PI * 1.08f, MathF.PI * 0.32f), Rgba.White, 0.8f);
        return c;
    }
}
