using System.Numerics;
using Tovarin.Game.Content.Painting;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Content.Pictures;

/// <summary>Markers drawn over the board and the seats: highlight, capture, turn, timer, blocker.</summary>
internal static class MarkerPainter
{
    /// <summary>Part of the cache key of what this makes: bump when a change here changes a single sample or pixel it makes.</summary>
    internal const int Version = 1;

    /// <summary>A bright ring with a warm glow and an open centre; code pulses it.</summary>
    public static Canvas Highlight(int size = 128)
    {
        var c = new Canvas(size, size);
        float k = size / 128f;
        var mid = c.Centre;
        var ring = new Circle(mid, 46 * k).Edge(9 * k);
        c.Shadow(ring, Vector2.Zero, 12 * k, Rgba.Hex(0xFFD23F).WithAlpha(0.9f));
        c.Fill(ring.Grow(1.5f * k), Rgba.Hex(0xF29D00));
        c.Fill(ring, Paint.Vertical(ring.Bounds, Rgba.Hex(0xFFFFFF), Rgba.Hex(0xFFE58A)));
        c.Fill(new Arc(mid, 48 * k, 2.5f * k, MathF.PI * 1.05f, MathF.PI * 0.55f), Rgba.White, 0.9f);
        return c;
    }

    /// <summary>A red burst with a white cross: a pawn is taken here.</summary>
    public static Canvas Capture(int size = 128)
    {
        var c = new Canvas(size, size);
        float k = size / 128f;
        var mid = c.Centre;
        var burst = Symbols.Star(mid, 12, 56 * k, 43 * k).Grow(2 * k);
        c.Shadow(burst, new Vector2(2 * k, 4 * k), 8 * k, Rgba.Black.WithAlpha(0.4f));
        c.Fill(burst.Grow(2.5f * k), Rgba.Hex(0x8E1020));
        c.Fill(burst, Paint.Radial(mid - new Vector2(14 * k), 70 * k, new Ramp((0, Rgba.Hex(0xFF7A6B)), (0.5f, Rgba.Hex(0xF0352E)), (1, Rgba.Hex(0xB7141F)))));
        c.Stroke(burst.Grow(-5 * k), 2 * k, Rgba.Hex(0xFFB4A8), 0.6f);
        float arm = 22 * k;
        var cross = new Capsule(mid - new Vector2(arm), mid + new Vector2(arm), 8 * k)
            .Or(new Capsule(mid + new Vector2(-arm, arm), mid + new Vector2(arm, -arm), 8 * k));
        c.Shadow(cross, new Vector2(1.5f * k, 3 * k), 4 * k, Rgba.Hex(0x5A0010).WithAlpha(0.7f));
        c.Fill(cross, Paint.Vertical(cross.Bounds, Rgba.White, Rgba.Hex(0xFFE9E6)));
        c.Gloss(burst, 0.35f, 6 * k);
        return c;
    }

    /// <summary>A glowing arrow pointing down at the current seat's dice.</summary>
    public static Canvas TurnIndicator(int size = 128)
    {
        var c = new Canvas(size, size);
        float k = size / 128f;
        var arrow = Symbols.Arrow(new Vector2(64 * k, 18 * k), new Vector2(64 * k, 104 * k), 30 * k, 78 * k, 44 * k).Grow(6 * k);
        c.Shadow(arrow, Vector2.Zero, 14 * k, Rgba.Hex(0xFFE066).WithAlpha(0.95f));
        c.Fill(arrow.Grow(3 * k), Rgba.Hex(0xE08A00));
        c.Fill(arrow, Paint.Vertical(arrow.Bounds, Rgba.Hex(0xFFF6C8), Rgba.Hex(0xFFC21F)));
        c.Gloss(arrow, 0.6f, 4 * k);
        return c;
    }

    /// <summary>A plain white ring with soft shading, for a radial fill tinted by code.</summary>
    public static Canvas TimerRing(int size = 256)
    {
        var c = new Canvas(size, size);
        float k = size / 256f;
        var mid = c.Centre;
        var ring = new Circle(mid, 112 * k).Edge(20 * k);
        c.Fill(ring, Paint.Vertical(ring.Bounds, Rgba.White, Rgba.Hex(0xE9E9F0)));
        c.Fill(new Circle(mid, 112 * k).Edge(6 * k).Move(new Vector2(0, -4 * k)).And(ring), Rgba.White.WithAlpha(0.8f));
        return c;
    }

    /// <summary>A soft dark translucent rounded cover laid over a seat that cannot play.</summary>
    public static Canvas SeatBlocker(int size = 96)
    {
        var c = new Canvas(size, size);
        float k = size / 96f;
        var box = new RoundedRect(c.Area.Inflate(-3 * k), 22 * k);
        c.Fill(box, Paint.Vertical(box.Bounds, Rgba.Hex(0x1E1A3A, 0.62f), Rgba.Hex(0x0E0C20, 0.72f)));
        c.Stroke(box.Grow(-1.5f * k), 2 * k, Rgba.White, 0.12f);
        return c;
    }
}
