using System.Numerics;
using Tovarin.Game.Content.Painting;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Content.Pictures;

/// <summary>Coins, toggles and the star of the menus.</summary>
internal static class UiPainter
{
    /// <summary>Part of the cache key of what this makes: bump when a change here changes a single sample or pixel it makes.</summary>
    internal const int Version = 1;

    private static readonly Rgba GoldLight = Rgba.Hex(0xFFF0A0);
    private static readonly Rgba Gold = Rgba.Hex(0xFFC83D);
    private static readonly Rgba GoldDark = Rgba.Hex(0xC98512);
    private static readonly Rgba GoldEdge = Rgba.Hex(0x8F5A06);

    /// <summary>A gold coin face with a rim and a raised star.</summary>
    public static Canvas Coin(int size = 128)
    {
        var c = new Canvas(size, size);
        float k = size / 128f;
        // The centre is 2 px up and left of the middle, leaving more room for the shadow that
        // falls to the lower right.
        var mid = new Vector2(62 * k, 62 * k);
        var coin = new Circle(mid, 56 * k);
        c.Shadow(coin, new Vector2(2 * k, 4 * k), 6 * k, Rgba.Black.WithAlpha(0.3f), outsideOnly: true);
        CoinFace(c, mid, 56 * k, k);
        return c;
    }

    /// <summary>
    /// r sizes the coin, while k scales outlines, shadow offsets and gloss. Callers keep k = r / 56
    /// so that a smaller coin has the same proportions.
    /// </summary>
    private static void CoinFace(Canvas c, Vector2 mid, float r, float k)
    {
        var coin = new Circle(mid, r);
        c.Fill(coin.Grow(1.5f * k), GoldEdge);
        c.Fill(coin, Paint.Diagonal(coin.Bounds, new Ramp((0, GoldLight), (0.45f, Gold), (1, GoldDark))));
        var face = new Circle(mid, r * 0.78f);
        // The ramp runs opposite to the rim's, dark to light, which together with the inner shadow
        // makes the face look sunk below the rim.
        c.Fill(face, Paint.Diagonal(face.Bounds, new Ramp((0, GoldDark), (0.5f, Gold), (1, GoldLight))));
        c.InnerShadow(face, new Vector2(1.5f * k, 2.5f * k), 4 * k, GoldEdge.WithAlpha(0.7f));
        var star = Symbols.Star(mid, 5, r * 0.5f, r * 0.22f).Grow(r * 0.04f);
        c.Shadow(star, new Vector2(1 * k, 2 * k), 3 * k, GoldEdge.WithAlpha(0.6f), outsideOnly: true);
        c.Fill(star, Paint.Diagonal(star.Bounds, GoldLight, Gold));
        c.Gloss(coin, 0.4f, 3 * k);
    }

    /// <summary>A short stack of coins with one leaning in front: rewards and the shop.</summary>
    public static Canvas CoinStack()
    {
        var c = new Canvas(200, 180);
        float rx = 58, ry = 20, thick = 13;
        var rnd = new Scatter(9);
        c.Fill(new Ellipse(new Vector2(92, 158), new Vector2(76, 14)), Paint.Radial(new Vector2(92, 158), new Vector2(80, 16), Ramp.Of(Rgba.Black.WithAlpha(0.3f), Rgba.Black.WithAlpha(0))));
        // Goes from the lowest coin up, top.Y from 140 to 75, so each coin covers part of the one
        // beneath. The random x shift keeps the pile uneven.
        for (int i = 0; i < 6; i++)
        {
            var top = new Vector2(84 + rnd.Range(-5, 5), 140 - i * thick);
            // The coin's side is the ellipse moved down 7.8 px plus a box filling the gap up to
            // the face.
            var edge = new Ellipse(top + new Vector2(0, thick * 0.6f), new Vector2(rx, ry)).Or(new RoundedRect(new Box(top.X - rx, top.Y, top.X + rx, top.Y + thick * 0.6f), 0));
            c.Fill(edge.Grow(1.2f), GoldEdge);
            c.Fill(edge, Paint.Linear(new Vector2(top.X - rx, 0), new Vector2(top.X + rx, 0), new Ramp((0, GoldDark), (0.3f, GoldLight), (0.6f, Gold), (1, GoldDark))));
            // Grooves follow the front curve of the side: g = 0 starts 20 px below the centre, g =
            // 5 about 12. Dividing by 36 keeps the root real only while g stays within 6.
            for (int g = -5; g <= 5; g++)
                c.Fill(new Capsule(top + new Vector2(g * 10, ry * 0.9f * MathF.Sqrt(1 - g * g / 36f) + 2), top + new Vector2(g * 10, ry * 0.9f * MathF.Sqrt(1 - g * g / 36f) + thick * 0.5f), 0.9f), GoldEdge, 0.35f);
            var face = new Ellipse(top, new Vector2(rx, ry));
            c.Fill(face, Paint.Diagonal(face.Bounds, new Ramp((0, GoldLight), (0.5f, Gold), (1, GoldDark))));
            c.Stroke(new Ellipse(top, new Vector2(rx * 0.78f, ry * 0.74f)), 2, GoldDark, 0.8f);
        }
        // Painted last so it stands in front of the stack.
        CoinFace(c, new Vector2(150, 122), 40, 40 / 56f);
        return c;
    }

    /// <summary>A settings switch, 200 x 100: green with the knob right when on, grey with it left when off.</summary>
    public static Canvas Toggle(bool on)
    {
        var c = new Canvas(200, 100);
        // The radius 38 is half the track's height of 76, giving semicircular ends.
        var track = new RoundedRect(new Box(10, 12, 190, 88), 38);
        c.Shadow(track, new Vector2(0, 3), 6, Rgba.Black.WithAlpha(0.25f), outsideOnly: true);
        var top = on ? Rgba.Hex(0x4CE08A) : Rgba.Hex(0xCDD1DC);
        var bottom = on ? Rgba.Hex(0x1FA85A) : Rgba.Hex(0xA9AEBD);
        // The darker bottom colour is passed first and so lands at the top, making the track look
        // hollow.
        c.Fill(track, Paint.Vertical(track.Bounds, bottom, top));
        c.InnerShadow(track, new Vector2(0, 4), 8, Rgba.Black.WithAlpha(0.3f));
        // A tick or a bar on the uncovered side says which state it is without colour.
        if (on)
            c.Fill(new Capsule(new Vector2(48, 51), new Vector2(58, 61), 5).Or(new Capsule(new Vector2(58, 61), new Vector2(76, 40), 5)), Rgba.White, 0.95f);
        else
            c.Fill(new Circle(new Vector2(146, 50), 13).Edge(6), Rgba.Hex(0x7D8294), 0.9f);
        // On, the knob covers x 116 to 184 and leaves the tick at 48 to 76 clear; off, it covers
        // 16 to 84, clear of the ring around 146. Moving the knob means moving these marks as
        // well.
        var knob = new Circle(new Vector2(on ? 150 : 50, 48), 34);
        c.Shadow(knob, new Vector2(1, 4), 6, Rgba.Black.WithAlpha(0.35f), outsideOnly: true);
        c.Fill(knob, Paint.Vertical(knob.Bounds, Rgba.White, Rgba.Hex(0xE4E7EF)));
        c.InnerShadow(knob, new Vector2(-2, -3), 5, Rgba.Hex(0x8A90A3).WithAlpha(0.3f));
        c.Gloss(knob, 0.6f, 3);
        return c;
    }

    /// <summary>A plump gold star with a bevel: ratings, rewards.</summary>
    public static Canvas Star(int size = 128)
    {
        var c = new Canvas(size, size);
        float k = size / 128f;
        var mid = new Vector2(64 * k, 66 * k);
        var star = Symbols.Star(mid, 5, 54 * k, 24 * k).Grow(6 * k);
        c.Shadow(star, new Vector2(2 * k, 4 * k), 6 * k, Rgba.Black.WithAlpha(0.3f), outsideOnly: true);
        c.Fill(star.Grow(2 * k), GoldEdge);
        // The gradient's centre lies up and left of the star's, agreeing with a shadow that falls
        // down and right.
        c.Fill(star, Paint.Radial(mid - new Vector2(14 * k, 18 * k), 80 * k, new Ramp((0, GoldLight), (0.5f, Gold), (1, GoldDark))));
        // The offset is the reverse of the coin face's, so the dark gathers at the lower right and
        // the star looks raised.
        c.InnerShadow(star, new Vector2(-2 * k, -3 * k), 5 * k, GoldEdge.WithAlpha(0.5f));
        c.Gloss(star, 0.45f, 5 * k);
        return c;
    }

    /// <summary>The lobby sky: a small gradient, the renderer's filtering smooths it when stretched.</summary>
    public static Canvas Sky(Rgba top, Rgba bottom)
    {
        var c = new Canvas(54, 96);
        c.FillAll(Paint.Vertical(c.Area, top, bottom));
        return c;
    }
}
