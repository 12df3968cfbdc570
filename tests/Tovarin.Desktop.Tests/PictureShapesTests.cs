/*
 * Paints small bitmaps in code and checks what PictureShapes reads from them: whether all pixels
 * are opaque, and how far from the middle the visible ones reach. One test passes Reach to a
 * FrameSignature and turns a disc, to see that the damage follows the circle. Others check when
 * pixels are read: again after a repaint is marked, and not again once Learn has run before the
 * pixels are released.
 */
using System.Numerics;
using Tovarin.Desktop.Rendering;
using Tovarin.Platform.Hosting;
using Tovarin.Platform.Media;
using Tovarin.Platform.UI;
using Image = Tovarin.Platform.UI.Image;

namespace Tovarin.Desktop.Tests;

/// <summary>
/// What the renderer reads from a picture's pixels decides what it may leave undrawn: a wrong "opaque"
/// leaves stale pixels under a see-through picture, a short reach leaves a turned disc's edge behind.
/// </summary>
public sealed class PictureShapesTests
{
    /// <summary>
    /// New for each test, as xUnit builds the class anew, so no answer remembered for one test's
    /// bitmap reaches another.
    /// </summary>
    private readonly PictureShapes _shapes = new();

    private static Bitmap Filled(int size, Func<int, int, byte> alpha)
    {
        var bitmap = new Bitmap(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
                bitmap.SetPixel(x, y, new Color32(200, 100, 50, alpha(x, y)));
        }
        return bitmap;
    }

    [Theory]
    [InlineData("all opaque", true)]
    [InlineData("one pixel see-through", false)]
    [InlineData("one pixel clear", false)]
    public void Only_a_picture_opaque_in_every_pixel_hides_what_lies_under_it(string kind, bool opaque)
    {
        // An alpha of 254 is one step below opaque, and it sits in the very last pixel of the 16
        // by 16 picture, so a scan that samples or stops early would miss it.
        var bitmap = Filled(16, (x, y) => (x, y, kind) switch
        {
            (15, 15, "one pixel see-through") => 254,
            (0, 7, "one pixel clear") => 0,
            _ => 255,
        });
        Assert.Equal(opaque, _shapes.IsOpaque(Picture.Whole(bitmap)));
    }

    [Fact]
    public void A_repainted_picture_is_read_again()
    {
        var bitmap = Filled(8, (_, _) => 255);
        var picture = Picture.Whole(bitmap);
        Assert.True(_shapes.IsOpaque(picture));
        bitmap.SetPixel(3, 3, new Color32(0, 0, 0, 10));
        // The same bitmap object has already been read, so the change has to be announced before
        // the next question is asked.
        bitmap.MarkChanged();
        Assert.False(_shapes.IsOpaque(picture), "the opacity of the painting before was kept");
        // Three pixels kept in from the edge are faint, yet the rest still shows: the corners lie
        // 4 × √2 ≈ 5.66 from the middle, hence more than 5.
        float before = _shapes.Reach(picture);
        Assert.True(before > 5f);
    }

    /// <summary>
    /// A radius of 100 covers the whole 64-pixel square, so the reach is half its diagonal, 32 × √2
    /// ≈ 45.3. The answer may be up to 2.5 too long but not shorter.
    /// </summary>
    [Theory]
    [InlineData(64, 32f, 32f)]
    [InlineData(64, 20f, 20f)]
    [InlineData(64, 100f, 45.3f)]
    public void A_picture_reaches_as_far_from_its_middle_as_its_farthest_pixel_that_shows(int size, float radius, float reach)
    {
        // A disc of the radius (clear outside), or with a radius past the corners the whole square.
        var bitmap = Filled(size, (x, y) =>
        {
            // Distances are taken from pixel centres: in a 64-pixel picture, column 0 lies at
            // -31.5 and column 63 at 31.5.
            float dx = x + 0.5f - size / 2f, dy = y + 0.5f - size / 2f;
            return dx * dx + dy * dy <= radius * radius ? (byte)255 : (byte)0;
        });
        float found = _shapes.Reach(Picture.Whole(bitmap));
        Assert.InRange(found, reach, reach + 2.5f);
    }

    [Fact]
    public void A_turning_disc_damages_the_circle_it_shows_not_the_corners_of_its_turned_square()
    {
        using var host = new HeadlessHost();
        var bitmap = Filled(64, (x, y) =>
        {
            float dx = x + 0.5f - 32, dy = y + 0.5f - 32;
            return dx * dx + dy * dy <= 32 * 32 ? (byte)255 : (byte)0;
        });
        // Filled in by the scene's callback, so it may be used only after the scene has been
        // loaded.
        Tovarin.Platform.Scenes.Element disc = null!;
        host.Engine.Scenes.Register("Wheel", scene =>
        {
            // 800 units about 540, 960: at half scale a 400-pixel disc about 270, 480.
            disc = scene.CreateElement("Disc").Place(540, 960, 800, 800);
            disc.AddComponent<Image>().Picture = Picture.Whole(bitmap);
        });
        host.Load("Wheel");
        var signature = new FrameSignature();
        signature.SetPictureReach(_shapes.Reach);
        // Several still frames go first, so that the turn is the only change left for the damage
        // to describe.
        for (int i = 0; i < 3; i++)
        {
            host.Step();
            signature.Update(host.Engine, 540, 960, Vector2.Zero, SceneRenderer.NoCameraBackground);
        }
        disc.Rotation = 45;
        host.Step();
        Assert.True(signature.Update(host.Engine, 540, 960, Vector2.Zero, SceneRenderer.NoCameraBackground));
        Assert.True(signature.TryGetDamage(out var rects));
        var all = rects[0];
        foreach (var r in rects)
            all = all.Union(r);
        // The disc's 200-pixel radius, with its filtering; the turned square would reach 283 pixels out.
        Assert.True(all.X0 <= 70 && all.X1 >= 470 && all.Y0 <= 280 && all.Y1 >= 680, $"damage {all} cuts into the disc");
        // The disc spans 400 pixels, so 430 leaves 30 for the filtered edge; the turned square
        // would span 400 × √2 ≈ 566.
        Assert.True(all.X1 - all.X0 < 430 && all.Y1 - all.Y0 < 430, $"damage {all} reaches the corners of the turned square");
    }

    [Fact]
    public void What_a_picture_shows_is_learnt_before_its_pixels_are_dropped_and_reading_it_later_loads_nothing()
    {
        var painted = Filled(16, (_, _) => 255);
        int loads = 0;
        // The pixels come from a loader that counts its calls and hands out a fresh copy, so a
        // second read of released pixels would show up in the count.
        var bitmap = new Bitmap(16, 16, () =>
        {
            loads++;
            return (byte[])painted.Rgba.Clone();
        });
        var picture = Picture.Whole(bitmap);
        // This read forces the one expected load. Learn must then come before ReleasePixels, while
        // the pixels are still held.
        _ = bitmap.Rgba;
        _shapes.Learn(bitmap);
        bitmap.ReleasePixels();
        Assert.True(_shapes.IsOpaque(picture));
        Assert.True(float.IsFinite(_shapes.Reach(picture)));
        Assert.False(bitmap.HoldsPixels, "asking what the picture shows read its pixels back");
        Assert.Equal(1, loads);
    }
}
