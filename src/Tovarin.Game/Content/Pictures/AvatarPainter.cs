/*
 * Draws a round avatar of 192 by 192 pixels from an AvatarLook, and a plain grey figure for a
 * player with no picture. Both start a layer with Backdrop, paint the figure over it from back to
 * front, and hand the layer to Framed, which clips it and adds the rim. The part painters return
 * nothing and share only the canvas they are given, so the order in which Render calls them
 * decides what covers what. Their positions are fixed pixel coordinates that must agree between
 * methods: the eyes in Face, for instance, sit at the lens centres in Glasses.
 */
using System.Numerics;
using Tovarin.Game.Content.Painting;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Content.Pictures;

/// <summary>Friendly characters on coloured discs with a white rim, light from the top left.</summary>
internal static class AvatarPainter
{
    /// <summary>Part of the cache key of what this makes: bump when a change here changes a single sample or pixel it makes.</summary>
    internal const int Version = 1;

    /// <summary>
    /// Side of the square canvas in pixels. The shapes below use absolute coordinates laid out for
    /// 192, so changing this alone would not scale the drawing.
    /// </summary>
    public const int Size = 192;
    private static readonly Vector2 Mid = new(96, 96);
    /// <summary>
    /// Colour of the eyes; Glasses repeats the same value for its frames.
    /// </summary>
    private static readonly Rgba Ink = Rgba.Hex(0x2B2233);

    /// <summary>
    /// Hair is painted in two halves so that the head can sit between them: HairBack before Body
    /// and Head, HairFront after Face. The hat then covers the hair, and the glasses come last so
    /// that neither hair nor brim hides them.
    /// </summary>
    public static Canvas Render(AvatarLook look)
    {
        var layer = new Canvas(Size, Size);
        Backdrop(layer, look.Disc);
        HairBack(layer, look);
        Body(layer, look);
        Head(layer, look);
        Face(layer, look);
        HairFront(layer, look);
        Hat(layer, look);
        Glasses(layer, look.Glasses);
        return Framed(layer);
    }

    /// <summary>A grey figure for a player without a picture.</summary>
    public static Canvas Silhouette()
    {
        var layer = new Canvas(Size, Size);
        Backdrop(layer, Rgba.Hex(0xAEB8CF));
        var figure = Rgba.Hex(0xF2F4FA);
        // The shoulders begin at y = 134 and the head ends at y = 116, so the backdrop shows
        // between them and no neck is needed.
        var shoulders = new Ellipse(new Vector2(96, 186), new Vector2(62, 52));
        var head = new Circle(new Vector2(96, 82), 34);
        // One shadow for the union of both shapes, laid down before either is filled, so the head
        // casts none on the shoulders.
        layer.Shadow(head.Or(shoulders), new Vector2(0, 3), 8, Rgba.Hex(0x3A4660).WithAlpha(0.25f));
        layer.Fill(shoulders, Paint.Vertical(shoulders.Bounds, figure, Rgba.Hex(0xD9DEEA)));
        layer.Fill(head, Paint.Vertical(head.Bounds, figure, Rgba.Hex(0xDCE1EC)));
        return Framed(layer);
    }

    /// <summary>Clips a painted layer to the disc and sets it in a white rim with a soft shadow.</summary>
    public static Canvas Framed(Canvas layer)
    {
        var disc = new Circle(Mid, 84);
        // This changes the caller's layer. It must happen before the layer is drawn below, or its
        // square corners would cover the rim.
        layer.Mask(disc);
        var c = new Canvas(Size, Size);
        // The rim's centre is one pixel above the disc's, so the white band is 7 pixels wide at
        // the top (y 5 to 12) and 5 at the bottom (y 180 to 185).
        var rim = new Circle(Mid + new Vector2(0, -1), 90);
        c.Shadow(rim, new Vector2(1, 3), 6, Rgba.Black.WithAlpha(0.3f), outsideOnly: true);
        c.Fill(rim, Paint.Vertical(rim.Bounds, Rgba.White, Rgba.Hex(0xE3E6EF)));
        c.Draw(layer, Matrix3x2.Identity);
        // Goes on after the picture, so the rim appears to stand above it and shade its upper left
        // edge.
        c.InnerShadow(disc, new Vector2(1, 2.5f), 5, Rgba.Black.WithAlpha(0.25f));
        return c;
    }

    /// <summary>
    /// Fills the whole canvas, so it has to run before the other painters. The light sits at (60,
    /// 50); with a radius of 190 the darkest colour is reached only near the bottom right corner,
    /// about 194 pixels away.
    /// </summary>
    public static void Backdrop(Canvas c, Rgba colour)
    {
        c.FillAll(Paint.Radial(new Vector2(60, 50), 190, new Ramp((0, Colour.Lighter(colour, 0.3f)), (0.6f, colour), (1, Colour.Darker(colour, 0.2f)))));
        c.Fill(new Circle(new Vector2(150, 40), 46), Rgba.White, 0.08f);
        c.Fill(new Circle(new Vector2(30, 150), 30), Rgba.White, 0.06f);
    }

    /// <summary>
    /// The common shadow tone: Lit ends its ramp on it, and the neck and collar are filled with it
    /// flat.
    /// </summary>
    private static Rgba Shade(Rgba c) => Colour.Darker(c, 0.18f);

    /// <summary>
    /// Places the highlight 30% across and 25% down the box, and lets the ramp run as far as the
    /// longer side. An ear of radius 11 at (50, 100) is lit from (45.6, 94.5) over 22 pixels.
    /// </summary>
    private static Paint Lit(Box b, Rgba c) => Paint.Radial(new Vector2(b.X0 + b.Width * 0.3f, b.Y0 + b.Height * 0.25f), MathF.Max(b.Width, b.Height),
        new Ramp((0, Colour.Lighter(c, 0.18f)), (0.55f, c), (1, Shade(c))));

    /// <summary>
    /// Styles that end up as null have nothing behind the head. The hat is not consulted, so long
    /// hair or a bun is painted even under a cap.
    /// </summary>
    private static void HairBack(Canvas c, AvatarLook look)
    {
        var h = look.HairColour;
        IShape? back = look.Hair switch
        {
            HairStyle.Long => new RoundedRect(new Box(44, 56, 148, 178), 42),
            HairStyle.Bob => new RoundedRect(new Box(42, 50, 150, 136), 40),
            HairStyle.Afro => new Circle(new Vector2(96, 78), 70),
            HairStyle.Curly => Curls(new Vector2(96, 84), 54, 12, 16),
            HairStyle.Ponytail => new Ellipse(new Vector2(152, 116), new Vector2(18, 34)).Turn(-0.4f, new Vector2(152, 116)),
            HairStyle.Bun => new Circle(new Vector2(96, 32), 20),
            _ => null,
        };
        // The base colour is already shaded, which makes this mass look farther away than the
        // front hair, where the plain colour is used.
        if (back != null)
            c.Fill(back, Lit(back.Bounds, Shade(h)));
    }

    /// <summary>
    /// Joins one large circle with a row of small ones over its upper edge. The count must be at
    /// least 2, because the spacing divides by count - 1.
    /// </summary>
    private static Group Curls(Vector2 at, float r, int count, float puff)
    {
        var parts = new IShape[count + 1];
        parts[0] = new Circle(at, r);
        for (int i = 0; i < count; i++)
        {
            // With y growing downwards, angles from pi to 2 pi are the upper half. The puffs run
            // from 1.05 pi to 1.95 pi; with nine of them the middle one, i = 4, lands on 1.5 pi,
            // straight up.
            float a = MathF.PI * (1.05f + 0.9f * i / (count - 1));
            parts[i + 1] = new Circle(at + Symbols.Dir(a) * r, puff);
        }
        return new Group(parts);
    }

    /// <summary>
    /// The neck goes first so that the shirt, whose top is at y = 146, covers its lower end at y =
    /// 156.
    /// </summary>
    private static void Body(Canvas c, AvatarLook look)
    {
        var shoulders = new Ellipse(new Vector2(96, 196), new Vector2(66, 50));
        var neck = new RoundedRect(new Box(80, 118, 112, 156), 12);
        c.Fill(neck, Shade(look.Skin));
        c.Fill(shoulders, Lit(shoulders.Bounds, look.Shirt));
        // The neckline is an ellipse of skin cut to the shoulders' outline, so it cannot spill
        // onto the backdrop beside the neck.
        var collar = new Ellipse(new Vector2(96, 150), new Vector2(22, 11)).And(new Ellipse(new Vector2(96, 196), new Vector2(66, 50)));
        c.Fill(collar, Shade(look.Skin));
        c.Stroke(new Ellipse(new Vector2(96, 150), new Vector2(23, 12)).And(shoulders), 4, Colour.Lighter(look.Shirt, 0.35f));
    }

    private static void Head(Canvas c, AvatarLook look)
    {
        var skin = look.Skin;
        // The ear centres lie on the left and right ends of the head ellipse, 50 and 142, so the
        // head painted afterwards hides their inner halves.
        foreach (float x in new[] { 50f, 142f })
        {
            var ear = new Circle(new Vector2(x, 100), 11);
            c.Fill(ear, Lit(ear.Bounds, Shade(skin)));
            c.Fill(new Circle(new Vector2(x + (x < 96 ? 2 : -2), 101), 5), Colour.Darker(skin, 0.28f), 0.5f);
        }
        var head = new Ellipse(new Vector2(96, 92), new Vector2(46, 49));
        // The shadow is a dark skin tone and falls on the neck, which is why Body must already be
        // painted.
        c.Shadow(head, new Vector2(0, 4), 6, Colour.Darker(skin, 0.5f).WithAlpha(0.35f));
        c.Fill(head, Paint.Radial(new Vector2(80, 72), 70, new Ramp((0, Colour.Lighter(skin, 0.15f)), (0.6f, skin), (1, Shade(skin)))));
    }

    private static void Face(Canvas c, AvatarLook look)
    {
        var skin = look.Skin;
        // Brows take the hair colour, so HairColour matters even for a bald look.
        var brow = Colour.Darker(look.HairColour, 0.15f);
        // The shine on the scalp appears only when neither hair nor a hat would cover it.
        if (look.Hair == HairStyle.Bald && look.Hat == Headwear.None)
            c.Fill(new Ellipse(new Vector2(78, 62), new Vector2(14, 8)).Turn(-0.5f, new Vector2(78, 62)), Rgba.White, 0.3f);
        // Cheeks and nose.
        c.Fill(new Circle(new Vector2(68, 114), 9), Paint.Radial(new Vector2(68, 114), 9, Rgba.Hex(0xFF6F7F, 0.4f), Rgba.Hex(0xFF6F7F, 0)));
        c.Fill(new Circle(new Vector2(124, 114), 9), Paint.Radial(new Vector2(124, 114), 9, Rgba.Hex(0xFF6F7F, 0.4f), Rgba.Hex(0xFF6F7F, 0)));
        c.Fill(new Ellipse(new Vector2(96, 108), new Vector2(5, 3.6f)), Colour.Darker(skin, 0.25f), 0.6f);
        if (look.Freckles)
        {
            foreach (var p in new[] { new Vector2(66, 106), new Vector2(72, 110), new Vector2(64, 112), new Vector2(120, 106), new Vector2(126, 110), new Vector2(128, 104) })
                c.Fill(new Circle(p, 1.4f), Colour.Darker(skin, 0.35f), 0.7f);
        }
        // Eyes and brows.
        for (int side = -1; side <= 1; side += 2)
        {
            // Eye centres come out at x = 78 and x = 114; the lens centres in Glasses must move
            // with them.
            var eye = new Vector2(96 + side * 18, 96);
            // Happy closes both eyes, while a wink closes just the one on the viewer's right.
            bool closed = look.Eyes == EyeShape.Happy || (look.Eyes == EyeShape.Wink && side == 1);
            if (closed)
                c.Fill(new Arc(eye + new Vector2(0, 3), 6.5f, 3.6f, MathF.PI * 1.05f, MathF.PI * 0.9f), Ink);
            else
            {
                c.Fill(new Ellipse(eye, new Vector2(5.6f, 7)), Ink);
                c.Fill(new Circle(eye + new Vector2(-1.8f, -2.6f), 2.1f), Rgba.White);
            }
            // A smirk raises the right brow by 3 pixels; negative y is up.
            float lift = look.Mouth == MouthShape.Smirk && side == 1 ? -3 : 0;
            c.Fill(new Capsule(eye + new Vector2(-7, -14 + lift - side * 1f), eye + new Vector2(7, -15 + lift + side * 1f), 2.4f), brow);
        }
        if (look.Beard)
        {
            // The ellipse is cut off above y = 106 and has a hole around the lips. The beard must
            // precede the mouth, since a grin reaches y = 131, past the hole's lower edge at 129.
            var beard = new Ellipse(new Vector2(96, 112), new Vector2(47, 40)).And(new RoundedRect(new Box(40, 106, 152, 160), 0))
                .Minus(new Ellipse(new Vector2(96, 121), new Vector2(15, 8)));
            c.Fill(beard, Lit(beard.Bounds, look.HairColour));
        }
        Mouth(c, look.Mouth);
    }

    private static void Mouth(Canvas c, MouthShape shape)
    {
        var at = new Vector2(96, 120);
        var lip = Rgba.Hex(0x8A3346);
        switch (shape)
        {
            case MouthShape.Grin:
            case MouthShape.Tongue:
            {
                // Keeps the lower half of a circle centred at y = 116, giving a flat upper lip.
                // Teeth and tongue are intersected with this same shape so that they stay inside
                // it.
                var mouth = new Circle(at + new Vector2(0, -4), 15).And(new RoundedRect(new Box(70, at.Y - 4, 122, at.Y + 16), 0));
                c.Fill(mouth.Grow(0.5f), Rgba.Hex(0x6E2232));
                c.Fill(new RoundedRect(new Box(80, at.Y - 4, 112, at.Y + 1.5f), 2).And(mouth), Rgba.White);
                if (shape == MouthShape.Tongue)
                    c.Fill(new Ellipse(at + new Vector2(0, 8), new Vector2(8, 6)).And(mouth), Rgba.Hex(0xF26D85));
                break;
            }
            case MouthShape.Open:
                c.Fill(new Ellipse(at + new Vector2(0, 1), new Vector2(7, 8.5f)), Rgba.Hex(0x6E2232));
                c.Fill(new Ellipse(at + new Vector2(0, 5.5f), new Vector2(4.5f, 3)), Rgba.Hex(0xF26D85));
                break;
            case MouthShape.Smirk:
                // Taking the last two arguments as start and sweep, the arc runs from 0.15 pi to
                // 0.65 pi, which is off centre to the right; the default smile, 0.2 pi to 0.8 pi,
                // is symmetrical.
                c.Fill(new Arc(at + new Vector2(4, -10), 13, 4, MathF.PI * 0.15f, MathF.PI * 0.5f), lip);
                break;
            default:
                c.Fill(new Arc(at + new Vector2(0, -10), 14, 4.2f, MathF.PI * 0.2f, MathF.PI * 0.6f), lip);
                break;
        }
    }

    private static void HairFront(Canvas c, AvatarLook look)
    {
        // && binds tighter than ||, so bald always leaves here, while a cap or beanie suppresses
        // only the short, spiky and mohawk styles. Longer styles go on, and Hat paints over their
        // crown while the side locks stay visible.
        if (look.Hair == HairStyle.Bald || look.Hat is Headwear.Cap or Headwear.Beanie && look.Hair is HairStyle.Short or HairStyle.Spiky or HairStyle.Mohawk)
            return;
        var h = look.HairColour;
        // The basic head of hair, cut straight at y = 76 to form the hairline above the brows.
        // Most styles add a shape to it.
        var cap = new Ellipse(new Vector2(96, 82), new Vector2(50, 48)).And(new RoundedRect(new Box(30, 20, 162, 76), 0));
        // Long and bob differ here only in how far the side locks reach, y = 150 or 118. Styles
        // without an entry, ponytail and bun among them, share the swept fringe of the default.
        IShape front = look.Hair switch
        {
            HairStyle.Spiky => cap.Or(Spikes()),
            HairStyle.Mohawk => new RoundedRect(new Box(83, 18, 109, 80), 13).And(new Ellipse(new Vector2(96, 84), new Vector2(60, 66))),
            HairStyle.Long or HairStyle.Bob => cap.Or(new Capsule(new Vector2(52, 70), new Vector2(50, look.Hair == HairStyle.Long ? 150 : 118), 9),
                new Capsule(new Vector2(140, 70), new Vector2(142, look.Hair == HairStyle.Long ? 150 : 118), 9)),
            HairStyle.Curly => Curls(new Vector2(96, 80), 44, 9, 14).And(new RoundedRect(new Box(30, 10, 162, 80), 0)),
            HairStyle.Afro => Curls(new Vector2(96, 74), 46, 9, 16).And(new RoundedRect(new Box(20, 0, 172, 76), 0)),
            HairStyle.Wavy => cap.Or(new Ellipse(new Vector2(76, 66), new Vector2(34, 16)).Turn(0.35f, new Vector2(76, 66))),
            _ => cap.Or(new Ellipse(new Vector2(110, 62), new Vector2(32, 14)).Turn(-0.3f, new Vector2(110, 62))),
        };
        c.Shadow(front, new Vector2(0, 3), 4, Colour.Darker(look.Skin, 0.5f).WithAlpha(0.3f));
        c.Fill(front, Lit(front.Bounds, h));
        // The shine is intersected with the hair, so it breaks off wherever the style leaves a
        // gap.
        c.Fill(new Arc(new Vector2(86, 78), 34, 4, MathF.PI * 1.15f, MathF.PI * 0.35f).And(front), Colour.Lighter(h, 0.35f), 0.6f);
    }

    private static Group Spikes()
    {
        var parts = new IShape[5];
        for (int i = 0; i < 5; i++)
        {
            // Spikes stand 19 pixels apart but are 30 wide at the base, so neighbours overlap and
            // leave no gaps. Their tips alternate between y = 24 and y = 32.
            float x = 58 + i * 19;
            parts[i] = Symbols.Triangle(new Vector2(x - 14, 60), new Vector2(x + 4, 24 + (i % 2) * 8), new Vector2(x + 16, 58)).Grow(1.5f);
        }
        return new Group(parts);
    }

    /// <summary>
    /// Headwear without a case, such as None, draws nothing.
    /// </summary>
    private static void Hat(Canvas c, AvatarLook look)
    {
        var colour = look.HatColour;
        switch (look.Hat)
        {
            case Headwear.Cap:
            {
                var dome = new Ellipse(new Vector2(96, 74), new Vector2(52, 44)).And(new RoundedRect(new Box(30, 10, 162, 72), 0));
                // The brim is centred 10 pixels right of the dome, so the cap seems turned to that
                // side. It is painted after the dome to hide its flat lower edge.
                var brim = new Ellipse(new Vector2(106, 72), new Vector2(56, 11));
                c.Fill(dome, Lit(dome.Bounds, colour));
                c.Shadow(brim, new Vector2(0, 4), 6, Rgba.Black.WithAlpha(0.25f));
                c.Fill(brim, Paint.Vertical(brim.Bounds, Colour.Darker(colour, 0.05f), Colour.Darker(colour, 0.3f)));
                c.Fill(new Circle(new Vector2(96, 31), 5), Colour.Darker(colour, 0.2f));
                c.Fill(new Circle(new Vector2(96, 52), 11), Rgba.White, 0.9f);
                break;
            }
            case Headwear.Beanie:
            {
                var dome = new Ellipse(new Vector2(96, 74), new Vector2(52, 48)).And(new RoundedRect(new Box(30, 10, 162, 76), 0));
                c.Fill(dome, Lit(dome.Bounds, colour));
                // Ribs are 16 pixels apart at the top and 18 at the bottom, and the outer ones
                // start lower, following the dome. The band painted next covers their lower ends.
                for (int i = -2; i <= 2; i++)
                    c.Fill(new Capsule(new Vector2(96 + i * 16, 34 + MathF.Abs(i) * 4), new Vector2(96 + i * 18, 66), 1.6f).And(dome), Colour.Lighter(colour, 0.25f), 0.7f);
                var band = new RoundedRect(new Box(42, 60, 150, 82), 10);
                c.Fill(band, Paint.Vertical(band.Bounds, Colour.Lighter(colour, 0.15f), Colour.Darker(colour, 0.15f)));
                c.Fill(new Circle(new Vector2(96, 24), 13), Lit(Box.Around(new Vector2(96, 24), 13), Rgba.White));
                break;
            }
            case Headwear.Headband:
                // The ellipse is slightly wider than the head, so the band ends just outside it,
                // as if wrapped round the hair.
                c.Fill(new Capsule(new Vector2(50, 66), new Vector2(142, 66), 6.5f).And(new Ellipse(new Vector2(96, 92), new Vector2(50, 60))), colour);
                c.Fill(new Capsule(new Vector2(50, 64), new Vector2(142, 64), 1.8f).And(new Ellipse(new Vector2(96, 92), new Vector2(50, 60))), Colour.Lighter(colour, 0.4f));
                break;
            case Headwear.Bow:
            {
                var at = new Vector2(134, 48);
                var bow = Symbols.Triangle(at, at + new Vector2(-20, -14), at + new Vector2(-20, 14)).Grow(3)
                    .Or(Symbols.Triangle(at, at + new Vector2(20, -14), at + new Vector2(20, 14)).Grow(3));
                // Turning about the point where the two loops meet keeps that point in place, so
                // the knot drawn there still fits.
                var rotated = bow.Turn(-0.35f, at);
                c.Shadow(rotated, new Vector2(0, 2), 3, Rgba.Black.WithAlpha(0.25f));
                c.Fill(rotated, Lit(rotated.Bounds, colour));
                c.Fill(new Circle(at, 6), Colour.Darker(colour, 0.15f));
                break;
            }
            case Headwear.Flower:
            {
                var at = new Vector2(136, 54);
                for (int i = 0; i < 5; i++)
                {
                    // Petals are 72 degrees apart, the first pointing up. At distance 9 with
                    // radius 7.5 they leave a small gap in the middle, which the yellow centre
                    // covers.
                    var petal = new Circle(at + Symbols.Dir(i * MathF.Tau / 5 - MathF.PI / 2) * 9, 7.5f);
                    c.Fill(petal, Lit(petal.Bounds, colour));
                }
                c.Fill(new Circle(at, 5.5f), Rgba.Hex(0xFFD23F));
                break;
            }
        }
    }

    private static void Glasses(Canvas c, Eyewear kind)
    {
        // Leaves before the bridge and side arms, which are shared by the other kinds.
        if (kind == Eyewear.None)
            return;
        var frame = Rgba.Hex(0x2B2233);
        var left = new Vector2(78, 96);
        var right = new Vector2(114, 96);
        if (kind == Eyewear.Round)
        {
            c.Fill(new Circle(left, 13), Rgba.White, 0.18f);
            c.Fill(new Circle(right, 13), Rgba.White, 0.18f);
            c.Stroke(new Circle(left, 13), 3.4f, frame);
            c.Stroke(new Circle(right, 13), 3.4f, frame);
        }
        else
        {
            var l = new RoundedRect(Box.Around(left, 14, 10.5f), 5);
            var r = new RoundedRect(Box.Around(right, 14, 10.5f), 5);
            // Shades get dark lenses that hide the eyes; any remaining kind gets the same rounded
            // rectangles with a faint white tint.
            if (kind == Eyewear.Shades)
            {
                var lens = Paint.Vertical(l.Bounds, Rgba.Hex(0x3B3F5C), Rgba.Hex(0x121322));
                c.Fill(l, lens);
                c.Fill(r, Paint.Vertical(r.Bounds, Rgba.Hex(0x3B3F5C), Rgba.Hex(0x121322)));
                c.Fill(new Capsule(left + new Vector2(-8, -3), left + new Vector2(-2, -7), 1.6f), Rgba.White, 0.6f);
                c.Fill(new Capsule(right + new Vector2(-8, -3), right + new Vector2(-2, -7), 1.6f), Rgba.White, 0.6f);
            }
            else
            {
                c.Fill(l, Rgba.White, 0.18f);
                c.Fill(r, Rgba.White, 0.18f);
            }
            c.Stroke(l, 3.2f, frame);
            c.Stroke(r, 3.2f, frame);
        }
        // The bridge spans x = 91 to 101, exactly the gap between the round lenses (78 + 13 and
        // 114 - 13); the rectangular ones overlap it by a pixel at each end.
        c.Fill(new Capsule(new Vector2(91, 94), new Vector2(101, 94), 1.8f), frame);
        c.Fill(new Capsule(new Vector2(50, 92), new Vector2(64, 94), 1.8f), frame);
        c.Fill(new Capsule(new Vector2(128, 94), new Vector2(142, 92), 1.8f), frame);
    }
}
