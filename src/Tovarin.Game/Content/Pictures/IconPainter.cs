/*
 * Draws the game's button icons by building a single shape from circles, capsules, boxes and
 * polygons and painting it twice, first as a soft shadow and then in solid white. Render is the
 * way in: it asks Shape for the outline of a glyph, and Shape builds it in place or hands over to
 * a helper. Coordinates are pixels on a 128 x 128 grid with y growing downwards, so angles grow
 * clockwise on screen. Details such as eyes, doors and dots are cut out as holes, which lets the
 * button show through. No state is kept between calls.
 */
using System.Numerics;
using Tovarin.Game.Content.Painting;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Content.Pictures;

/// <summary>
/// GameArt sizes its icon list by the number of names here and casts each index back to a Glyph, so
/// the values must run from 0 without gaps.
/// </summary>
internal enum Glyph
{
    Music,
    Sound,
    Vibration,
    Notification,
    Settings,
    Pause,
    Back,
    Chat,
    Emoji,
    Trophy,
    Play,
    Home,
    Restart,
}

/// <summary>White glyphs on transparent, 128 px, with a faint shadow so they read on light buttons too.</summary>
internal static class IconPainter
{
    /// <summary>Part of the cache key of what this makes: bump when a change here changes a single sample or pixel it makes.</summary>
    internal const int Version = 1;

    /// <summary>
    /// The shapes below use literal coordinates for 128 px and mirror with 128 - x, so changing
    /// this alone resizes the canvas but not the drawings.
    /// </summary>
    public const int Size = 128;

    public static Canvas Render(Glyph glyph)
    {
        var c = new Canvas(Size, Size);
        var shape = Shape(glyph);
        // The shadow goes down first, 3 px lower than the glyph, so that the white fill covers all
        // but its soft edge.
        c.Shadow(shape, new Vector2(0, 3), 5, Rgba.Hex(0x1B1640).WithAlpha(0.3f));
        c.Fill(shape, Rgba.White);
        return c;
    }

    private static Vector2 P(float x, float y) => new(x, y);

    /// <summary>
    /// The last arm takes Restart and any value without an arm of its own, so a new glyph shows the
    /// restart arrow until it is given one. The gear's hole is cut after Grow, which keeps its
    /// radius at 16.
    /// </summary>
    private static IShape Shape(Glyph glyph) => glyph switch
    {
        Glyph.Music => Music(),
        Glyph.Sound => Sound(),
        Glyph.Vibration => Vibration(),
        Glyph.Notification => Bell(),
        Glyph.Settings => Symbols.Gear(P(64, 64), 8, 50, 38).Grow(2).Minus(new Circle(P(64, 64), 16)),
        Glyph.Pause => new RoundedRect(new Box(34, 26, 56, 102), 8).Or(new RoundedRect(new Box(72, 26, 94, 102), 8)),
        Glyph.Back => new Capsule(P(34, 64), P(98, 64), 8).Or(new Capsule(P(32, 64), P(62, 34), 8), new Capsule(P(32, 64), P(62, 94), 8)),
        Glyph.Chat => Chat(),
        Glyph.Emoji => Emoji(),
        Glyph.Trophy => Trophy(),
        Glyph.Play => Symbols.Triangle(P(44, 30), P(98, 64), P(44, 98)).Grow(6),
        Glyph.Home => Home(),
        _ => Restart(),
    };

    private static IShape Music()
    {
        var headA = new Ellipse(P(42, 94), P(16, 12)).Turn(-0.35f, P(42, 94));
        var headB = new Ellipse(P(90, 84), P(16, 12)).Turn(-0.35f, P(90, 84));
        var stemA = new Capsule(P(55, 90), P(55, 34), 4.5f);
        var stemB = new Capsule(P(103, 80), P(103, 24), 4.5f);
        var beam = new Polygon(new[] { P(51, 30), P(107, 18), P(107, 36), P(51, 48) });
        return headA.Or(headB, stemA, stemB, beam);
    }

    private static IShape Sound()
    {
        var speaker = new Polygon(new[] { P(20, 50), P(40, 50), P(66, 26), P(66, 102), P(40, 78), P(20, 78) }).Grow(3);
        // Each arc's sweep is minus twice its start, which centres the waves on the horizontal:
        // this one runs from -45 to 45 degrees, the large one from -56.25 to 56.25.
        var small = new Arc(P(66, 64), 20, 9, -MathF.PI / 4, MathF.PI / 2);
        var large = new Arc(P(66, 64), 38, 9, -MathF.PI / 3.2f, MathF.PI / 1.6f);
        return speaker.Or(small, large);
    }

    private static Group Vibration()
    {
        var phone = new RoundedRect(new Box(44, 20, 84, 108), 10).Minus(new RoundedRect(new Box(51, 30, 77, 90), 4));
        var button = new Circle(P(64, 99), 4);
        var parts = new List<IShape> { phone, button };
        foreach (float side in new[] { -1f, 1f })
        {
            // Multiplying by side mirrors the zigzag about x = 64: the left one swings between 32
            // and 25, the right one between 96 and 103, both bulging outwards.
            float x = 64 + side * 32;
            parts.Add(new Capsule(P(x, 44), P(x + side * 7, 54), 3.5f));
            parts.Add(new Capsule(P(x + side * 7, 54), P(x, 64), 3.5f));
            parts.Add(new Capsule(P(x, 64), P(x + side * 7, 74), 3.5f));
            parts.Add(new Capsule(P(x + side * 7, 74), P(x, 84), 3.5f));
        }
        return new Group(parts.ToArray());
    }

    private static IShape Bell()
    {
        var body = new Polygon(BellOutline()).Grow(1);
        // The box removes the clapper above y = 96, leaving a gap below the rim, which ends near y
        // = 91.
        var clapper = new Circle(P(64, 100), 10).Minus(new RoundedRect(new Box(40, 80, 88, 96), 0));
        var knob = new Circle(P(64, 22), 7);
        return body.Or(clapper, knob);
    }

    private static Vector2[] BellOutline()
    {
        var v = new List<Vector2>();
        // Right half from the top down, then mirrored: a dome that flares into a rim.
        const int Steps = 14;
        for (int i = 0; i <= Steps; i++)
        {
            float t = i / (float)Steps;
            float y = 28 + t * 56;
            // Half the top is 8 px wide; the sine widens it by 26 until t = 0.625, and past t =
            // 0.75 the rim flares by up to 10. So t = 0 gives x = 72, t = 0.5 about 96.7 and t = 1
            // gives 108.
            float x = 64 + 8 + 26 * MathF.Sin(MathF.Min(1, t * 1.6f) * MathF.PI / 2) + (t > 0.75f ? (t - 0.75f) * 40 : 0);
            v.Add(P(x, y));
        }
        v.Add(P(104, 90));
        v.Add(P(24, 90));
        // Walks the right half backwards so the outline stays one unbroken loop. The indices stop
        // at Steps, so the two rim points just added, already a mirrored pair, are not repeated.
        for (int i = Steps; i >= 0; i--)
            v.Add(P(128 - v[i].X, v[i].Y));
        return v.ToArray();
    }

    private static IShape Chat()
    {
        var bubble = new RoundedRect(new Box(16, 22, 112, 90), 24)
            .Or(Symbols.Triangle(P(34, 80), P(60, 86), P(26, 110)).Grow(2));
        return bubble.Minus(new Group(new Circle(P(42, 56), 7.5f), new Circle(P(64, 56), 7.5f), new Circle(P(86, 56), 7.5f)));
    }

    private static IShape Emoji()
    {
        var face = new Circle(P(64, 64), 50);
        var eyes = new Group(new Ellipse(P(46, 50), P(6.5f, 9)), new Ellipse(P(82, 50), P(6.5f, 9)));
        // The box keeps the circle below y = 72, giving an open smile with a flat top.
        var mouth = new Circle(P(64, 70), 27).And(new RoundedRect(new Box(30, 72, 98, 100), 0));
        return face.Minus(eyes).Minus(mouth);
    }

    private static IShape Trophy()
    {
        var cup = new Polygon(CupOutline());
        // Angles start at the right, so the left handle sweeps its left half (90 to 270 degrees)
        // and the right one its right half (-90 to 90). Both ends of each tuck into the cup.
        var handles = new Arc(P(34, 44), 15, 8, MathF.PI * 0.5f, MathF.PI).Or(new Arc(P(94, 44), 15, 8, -MathF.PI * 0.5f, MathF.PI));
        var stem = new RoundedRect(new Box(56, 74, 72, 96), 3);
        var foot = new RoundedRect(new Box(36, 94, 92, 110), 6);
        var star = Symbols.Star(P(64, 46), 5, 14, 6);
        return cup.Or(handles, stem, foot).Minus(star);
    }

    private static Vector2[] CupOutline()
    {
        var v = new List<Vector2> { P(30, 20), P(98, 20) };
        const int Steps = 16;
        for (int i = 1; i <= Steps; i++)
        {
            float a = i / (float)Steps * MathF.PI;
            // Halving the angle gives a quarter ellipse from the rim down to the bottom point (64,
            // 76); step 8 lands near (88, 59.6).
            v.Add(P(64 + 34 * MathF.Cos(a * 0.5f), 20 + 56 * MathF.Sin(a * 0.5f)));
        }
        // Step i sits at v[i + 1] because the two rim corners come first. Starting at Steps - 1
        // leaves out the bottom point, which lies on the axis and would be doubled.
        for (int i = Steps - 1; i >= 1; i--)
            v.Add(P(128 - v[i + 1].X, v[i + 1].Y));
        return v.ToArray();
    }

    private static IShape Home()
    {
        var roof = Symbols.Triangle(P(64, 16), P(116, 62), P(12, 62)).Grow(3);
        var house = new RoundedRect(new Box(28, 54, 100, 110), 6);
        // The door runs 2 px past the house's bottom edge, so no sliver of wall is left under it.
        var door = new RoundedRect(new Box(54, 78, 74, 112), 4);
        return roof.Or(house).Minus(door);
    }

    private static IShape Restart()
    {
        // A circle nearly closed, its head at the upper right pointing on round anticlockwise into the gap.
        float start = -MathF.PI * 0.3f;
        var centre = P(64, 66);
        var arc = new Arc(centre, 38, 13, start, MathF.PI * 1.55f);
        var radial = Symbols.Dir(start);
        // The radial direction turned a quarter turn, against the arc's sweep: the head has to
        // point into the 81-degree gap that the 279-degree arc leaves.
        var back = new Vector2(radial.Y, -radial.X);
        var end = centre + radial * 38;
        var head = Symbols.Triangle(end + radial * 19, end - radial * 19, end + back * 22).Grow(2);
        return arc.Or(head);
    }
}
