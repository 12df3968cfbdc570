/*
 * Holds the canvas to figures worked out without it: coverage from a shape's distance function,
 * the area of a disc, the blend of two translucent layers, and sample points around shadows. Each
 * test paints on canvases of its own and reads alpha through the indexer, or final bytes through
 * ToBitmap. The shapes of the coverage test sit in one table, and the theory passes their names.
 */
using System.Numerics;
using Tovarin.Game.Content.Painting;
using Tovarin.Platform.UI;

namespace Tovarin.Tests.Content;

public class CanvasTests
{
    public static TheoryData<string> ShapeNames() => new(Shapes.Keys);

    // Shapes with long straight runs, thin parts, holes, unions and estimated distances: the cases where
    // skipping along a row by distance could skip too far.
    private static readonly Dictionary<string, IShape> Shapes = new()
    {
        ["circle"] = new Circle(new Vector2(40.3f, 37.7f), 29.2f),
        ["thin ellipse"] = new Ellipse(new Vector2(40, 40), new Vector2(36, 5)).Turn(0.4f, new Vector2(40, 40)),
        ["rounded rect with a hole"] = new RoundedRect(new Box(6, 8, 74, 70), 12).Minus(new Circle(new Vector2(40, 40), 14)),
        ["star"] = Symbols.Star(new Vector2(40, 42), 5, 34, 14).Grow(2),
        ["group of strokes"] = new Group(new Capsule(new Vector2(8, 70), new Vector2(70, 10), 3), new Capsule(new Vector2(10, 10), new Vector2(72, 72), 1.2f),
            new Arc(new Vector2(40, 40), 30, 4, 0.3f, 4.5f)),
        ["ring"] = new Circle(new Vector2(40, 40), 30).Edge(2.5f),
        ["heart"] = new Heart(new Vector2(40, 42), 60),
    };

    [Theory]
    [MemberData(nameof(ShapeNames))]
    public void A_fill_covers_each_pixel_by_its_distance_at_the_pixel_centre(string name)
    {
        var shape = Shapes[name];
        var c = new Canvas(80, 80);
        c.Fill(shape, Rgba.White);
        for (int y = 0; y < 80; y++)
        {
            for (int x = 0; x < 80; x++)
            {
                // Coverage falls linearly across one pixel at the edge: distance 0 gives 0.5, half
                // a pixel inside gives 1, half a pixel outside gives 0.
                float expected = Math.Clamp(0.5f - shape.Distance(new Vector2(x + 0.5f, y + 0.5f)), 0, 1);
                Assert.True(MathF.Abs(c[x, y].W - expected) <= 1.5f / 255, $"{name}: pixel ({x}, {y}) has {c[x, y].W:F3}, expected {expected:F3}");
            }
        }
    }

    [Fact]
    public void A_filled_disc_has_the_area_of_its_circle()
    {
        var c = new Canvas(64, 64);
        c.Fill(new Circle(new Vector2(31.7f, 32.2f), 20), Rgba.White);
        float area = 0;
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
                area += c[x, y].W;
        }
        // Radius 20 gives about 1256.6 pixels, so the summed alpha may be off by about 6.3 either
        // way.
        Assert.InRange(area, MathF.PI * 400 * 0.995f, MathF.PI * 400 * 1.005f);
    }

    [Fact]
    public void Translucent_paint_composites_over_what_is_there_and_comes_out_straight()
    {
        var c = new Canvas(2, 1);
        c.Fill(new Everywhere(c.Area), Rgba.Hex(0x0000FF, 0.5f));
        c.Fill(new Everywhere(c.Area), Rgba.Hex(0xFF0000, 0.5f));
        // Red at half over blue at half: alpha 0.75, colour two parts red to one part blue.
        var px = c.ToBitmap().GetPixel(0, 0);
        // Alpha is 0.5 + 0.5 * 0.5 = 0.75, about 191 of 255. Divided by that alpha, red is 0.5 /
        // 0.75 (170) and blue 0.25 / 0.75 (85).
        Assert.InRange(px.A, 190, 192);
        Assert.InRange(px.R, 168, 172);
        Assert.Equal(0, px.G);
        Assert.InRange(px.B, 83, 87);
    }

    [Fact]
    public void A_shadow_stays_outside_the_shape_when_asked_and_an_inner_shadow_inside()
    {
        var shape = new RoundedRect(new Box(20, 20, 60, 60), 6);
        var outside = new Canvas(80, 80);
        outside.Shadow(shape, new Vector2(3, 5), 8, Rgba.Black, outsideOnly: true);
        var inside = new Canvas(80, 80);
        inside.InnerShadow(shape, new Vector2(3, 5), 8, Rgba.Black);
        Assert.Equal(0, outside[40, 40].W);
        // The offset moves the bottom edge from 60 to 65, so row 63 is outside the shape yet under
        // its shadow.
        Assert.True(outside[45, 63].W > 0.5f, "no shadow below the shape");
        Assert.Equal(0, inside[40, 70].W);
        // Moved down by 5, the shape starts at row 25 and leaves row 22 uncovered, which is where
        // the inner shade belongs.
        Assert.True(inside[40, 22].W > 0.5f, "no shade under the top edge inside");
        Assert.True(inside[40, 56].W < 0.05f, "shade where the light falls");

        // The blurred kind agrees on where the shadow falls.
        var blurred = new Canvas(80, 80);
        blurred.BlurredShadow(shape, new Vector2(3, 5), 8, Rgba.Black, outsideOnly: true);
        Assert.Equal(0, blurred[40, 40].W);
        Assert.True(blurred[45, 63].W > 0.3f, "no blurred shadow below the shape");
        // Row 76 is 11 pixels past the moved edge at 65, beyond the reach a blur of 8 may have.
        Assert.True(blurred[45, 76].W < 0.05f, "the blur spreads too far");
    }
}
