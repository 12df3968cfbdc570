/*
 * Paints the robot portraits for the computer opponents, layer by layer from back to front. Render
 * creates a canvas of the avatars' size, lets one of three head painters draw on it and returns
 * what AvatarPainter.Framed makes of the result. Each head painter lays the backdrop, then the
 * shoulders, then the head and its face, and later layers hide the joins of earlier ones, so the
 * order of calls matters. Part, Metal and GlowEye give the robots a common look. Positions are
 * literal pixels arranged around x = 96 and do not follow AvatarPainter.Size.
 */
using System.Numerics;
using Tovarin.Game.Content.Painting;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Content.Pictures;

/// <summary>The computer opponents: three friendly robots on discs, like the players' avatars.</summary>
internal static class RobotPainter
{
    /// <summary>Part of the cache key of what this makes: bump when a change here changes a single sample or pixel it makes.</summary>
    internal const int Version = 1;

    /// <summary>
    /// Kind 0 is the square head and 1 the round one; any other number, negative ones included,
    /// gets the television head instead of failing.
    /// </summary>
    public static Canvas Render(int kind)
    {
        var c = new Canvas(AvatarPainter.Size, AvatarPainter.Size);
        switch (kind)
        {
            case 0:
                Boxy(c);
                break;
            case 1:
                Dome(c);
                break;
            default:
                Screen(c);
                break;
        }
        return AvatarPainter.Framed(c);
    }

    /// <summary>
    /// The ramp is stretched over the box given, so pass the bounds of the shape being filled: the
    /// light tone then falls at one corner and the dark one at the opposite corner.
    /// </summary>
    private static Paint Metal(Box b, Rgba colour) => Paint.Diagonal(b, new Ramp((0, Colour.Lighter(colour, 0.45f)), (0.45f, colour), (1, Colour.Darker(colour, 0.35f))));

    private static void Part(Canvas c, IShape shape, Rgba colour)
    {
        // The dark copy, 1.5 px larger, must come first: the metal fill then covers all of it but
        // a thin outline.
        c.Fill(shape.Grow(1.5f), Colour.Darker(colour, 0.5f));
        c.Fill(shape, Metal(shape.Bounds, colour));
        // An inner shadow in white works as a highlight along the edge, not as shade.
        c.InnerShadow(shape, new Vector2(2, 3), 4, Rgba.White.WithAlpha(0.45f));
    }

    private static void GlowEye(Canvas c, IShape eye, Rgba colour)
    {
        c.Fill(eye.Grow(3), Rgba.Hex(0x1B1D2E));
        // The glow is added to what lies beneath, so it has to follow the dark socket and precede
        // the eye itself, which would otherwise be tinted by it.
        c.Shadow(eye, Vector2.Zero, 8, colour.WithAlpha(0.9f), Blend.Add);
        c.Fill(eye, Paint.Radial(eye.Bounds.Centre, MathF.Max(eye.Bounds.Width, eye.Bounds.Height) * 0.6f, Colour.Lighter(colour, 0.6f), colour));
        // The glint is placed in proportion to the eye's bounds and sized by the shorter side, so
        // it stays round on a wide eye. For the square head's eyes, 22 px across, it sits about 4
        // px up and left with a radius of 3.5.
        c.Fill(new Circle(eye.Bounds.Centre + new Vector2(-eye.Bounds.Width * 0.18f, -eye.Bounds.Height * 0.2f), MathF.Min(eye.Bounds.Width, eye.Bounds.Height) * 0.16f), Rgba.White, 0.9f);
    }

    /// <summary>
    /// Call this before drawing the head: the neck starts at y = 132, and the heads reach down to
    /// between 138 and 144, covering its top.
    /// </summary>
    private static void Shoulders(Canvas c, Rgba colour)
    {
        var body = new RoundedRect(new Box(44, 150, 148, 230), 26);
        Part(c, body, colour);
        c.Fill(new Circle(new Vector2(96, 172), 8), Paint.Radial(new Vector2(94, 170), 9, Rgba.Hex(0xFFF3A0), Rgba.Hex(0xFFB020)));
        c.Fill(new RoundedRect(new Box(84, 132, 108, 156), 5), Metal(new Box(84, 132, 108, 156), Rgba.Hex(0x8F98AD)));
    }

    /// <summary>A square steel head with round eyes, a grille and an antenna.</summary>
    private static void Boxy(Canvas c)
    {
        AvatarPainter.Backdrop(c, Rgba.Hex(0xFF9F43));
        Shoulders(c, Rgba.Hex(0x4F7CC4));
        c.Fill(new Capsule(new Vector2(96, 40), new Vector2(96, 22), 2.5f), Rgba.Hex(0x5A6275));
        var ball = new Circle(new Vector2(96, 20), 7);
        c.Shadow(ball, Vector2.Zero, 8, Rgba.Hex(0xFF4D4D).WithAlpha(0.9f), Blend.Add);
        c.Fill(ball, Paint.Radial(new Vector2(94, 18), 8, Rgba.Hex(0xFFB3B3), Rgba.Hex(0xE8283B)));
        // The side pieces stand 54 px either side of the centre line and go in before the head, so
        // the head lies on top where they meet.
        foreach (float x in new[] { 42f, 150f })
            Part(c, new RoundedRect(Box.Around(new Vector2(x, 94), 9, 16), 5), Rgba.Hex(0x8F98AD));
        var head = new RoundedRect(new Box(50, 40, 142, 140), 24);
        c.Shadow(head, new Vector2(0, 4), 6, Rgba.Black.WithAlpha(0.3f));
        Part(c, head, Rgba.Hex(0x9FB4D6));
        var plate = new RoundedRect(new Box(60, 62, 132, 104), 16);
        c.Fill(plate, Rgba.Hex(0x262A3F));
        GlowEye(c, new Circle(new Vector2(80, 83), 11), Rgba.Hex(0x3FE6FF));
        GlowEye(c, new Circle(new Vector2(112, 83), 11), Rgba.Hex(0x3FE6FF));
        // Four grille slots, 7 px wide and 13 apart, start at x = 73, 86, 99 and 112. The row ends
        // at 119 and is therefore centred on 96.
        for (int i = 0; i < 4; i++)
            c.Fill(new RoundedRect(Box.Of(73 + i * 13, 114, 7, 14), 3), Rgba.Hex(0x3A4058));
        c.Gloss(head, 0.35f, 4);
    }

    /// <summary>A round orange head with one wide eye in a visor.</summary>
    private static void Dome(Canvas c)
    {
        AvatarPainter.Backdrop(c, Rgba.Hex(0x1FB9A5));
        Shoulders(c, Rgba.Hex(0xF0803C));
        foreach (float x in new[] { 70f, 122f })
        {
            // The test against 96 makes both antennae lean 8 px outwards, with tips at x = 62 and
            // 130. Their feet at y = 52 meet the top of the head, which is painted over them.
            c.Fill(new Capsule(new Vector2(x, 52), new Vector2(x + (x < 96 ? -8 : 8), 26), 2.5f), Rgba.Hex(0x5A6275));
            // The light's centre is 1 px left of the tip on both sides (61 and 129): the antennae
            // are mirrored, but the lighting is not.
            c.Fill(new Circle(new Vector2(x + (x < 96 ? -8 : 8), 24), 5.5f), Paint.Radial(new Vector2(x + (x < 96 ? -9 : 7), 22), 6, Rgba.Hex(0xFFF6B0), Rgba.Hex(0xFFC21F)));
        }
        var head = new Circle(new Vector2(96, 94), 50);
        c.Shadow(head, new Vector2(0, 4), 6, Rgba.Black.WithAlpha(0.3f));
        Part(c, head, Rgba.Hex(0xFF9A4D));
        var visor = new RoundedRect(new Box(56, 72, 136, 106), 17);
        // Repeats the darkened head colour that Part uses for outlines, so the visor seems set
        // into the same metal.
        c.Fill(visor.Grow(2), Colour.Darker(Rgba.Hex(0xFF9A4D), 0.5f));
        c.Fill(visor, Paint.Vertical(visor.Bounds, Rgba.Hex(0x30355A), Rgba.Hex(0x151729)));
        GlowEye(c, new Ellipse(new Vector2(96, 89), new Vector2(20, 11)), Rgba.Hex(0x7CFF6B));
        // With y downwards, 36 to 144 degrees is the lower part of the circle, hence a smile.
        c.Fill(new Arc(new Vector2(96, 112), 14, 4, MathF.PI * 0.2f, MathF.PI * 0.6f), Rgba.Hex(0x7A3A12));
        c.Gloss(head, 0.4f, 4);
    }

    /// <summary>A green television head whose screen shows a smiling face.</summary>
    private static void Screen(Canvas c)
    {
        AvatarPainter.Backdrop(c, Rgba.Hex(0x8E5CF7));
        Shoulders(c, Rgba.Hex(0x35B36B));
        var head = new RoundedRect(new Box(40, 48, 152, 138), 22);
        c.Shadow(head, new Vector2(0, 4), 6, Rgba.Black.WithAlpha(0.3f));
        Part(c, head, Rgba.Hex(0x4CD383));
        c.Fill(new Capsule(new Vector2(80, 48), new Vector2(68, 28), 2.5f), Rgba.Hex(0x5A6275));
        c.Fill(new Capsule(new Vector2(112, 48), new Vector2(124, 28), 2.5f), Rgba.Hex(0x5A6275));
        // The screen is centred on x = 90 instead of 96, leaving a strip on the right for the
        // knobs and slots at x = 140. What is drawn on the screen is centred on 90 too.
        var screen = new RoundedRect(new Box(52, 60, 128, 126), 14);
        c.Fill(screen, Paint.Radial(new Vector2(90, 93), 50, Rgba.Hex(0x1E3A32), Rgba.Hex(0x0C1A16)));
        var glow = Rgba.Hex(0x6BFFB0);
        // The eyes are upper arcs (189 to 351 degrees) 14 px either side of x = 90, and the mouth
        // is a lower arc. Joining them into one shape lets a single pass lay the glow for the
        // whole face.
        var face = new Arc(new Vector2(76, 88), 6.5f, 4, MathF.PI * 1.05f, MathF.PI * 0.9f)
            .Or(new Arc(new Vector2(104, 88), 6.5f, 4, MathF.PI * 1.05f, MathF.PI * 0.9f), new Arc(new Vector2(90, 96), 14, 4, MathF.PI * 0.2f, MathF.PI * 0.6f));
        c.Shadow(face, Vector2.Zero, 6, glow.WithAlpha(0.8f), Blend.Add);
        c.Fill(face, glow);
        c.Fill(new Circle(new Vector2(140, 76), 6), Metal(Box.Around(new Vector2(140, 76), 6), Rgba.Hex(0xE8ECF5)));
        c.Fill(new Circle(new Vector2(140, 98), 6), Metal(Box.Around(new Vector2(140, 98), 6), Rgba.Hex(0xFF6B6B)));
        c.Fill(new Capsule(new Vector2(136, 116), new Vector2(144, 116), 2), Rgba.Hex(0x1E6B43));
        c.Fill(new Capsule(new Vector2(136, 122), new Vector2(144, 122), 2), Rgba.Hex(0x1E6B43));
        // The gloss goes on the screen here, not on the head as with the other two, so that it
        // reads as glass; it comes last to lie over the face.
        c.Gloss(screen, 0.18f, 3);
    }
}
