/*
 * Tests how FrameSignature tells whether a frame differs from the one before and which rectangles
 * of the window must be drawn again. The constructor builds a small still scene in a headless host
 * and steps it until it rests. Tests then change something, call Frame to step and compare, and
 * read the rectangles with TryGetDamage. Each comparison replaces the one before, so damage must
 * be read before the next Frame or Settle. Damage is checked from two sides: AssertCovered finds
 * pixels that were left out, and Area finds rectangles that are too big.
 */
using System.Numerics;
using Tovarin.Desktop.Rendering;
using Tovarin.Platform.Hosting;
using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;
using Image = Tovarin.Platform.UI.Image;

namespace Tovarin.Desktop.Tests;

/// <summary>The window draws a frame again only when the signature says something drawn changed.</summary>
public sealed class FrameSignatureTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly FrameSignature _signature = new();
    private readonly Bitmap _bitmap = new(4, 4);
    /// <summary>
    /// The scene's builder fills in this and the next three fields when Load runs it, so they are
    /// null until then.
    /// </summary>
    private Element _card = null!;
    private Image _cardImage = null!;
    private Text _label = null!;
    private Button _button = null!;

    public FrameSignatureTests()
    {
        _host.Engine.Scenes.Register("Still", scene =>
        {
            _card = scene.CreateElement("Card").Place(100, 100, 300, 200);
            _cardImage = _card.AddComponent<Image>();
            _cardImage.CornerRadius = 20;
            _cardImage.Shadow = true;
            var picture = _card.CreateChild("Picture").Place(10, 10, 50, 50);
            picture.AddComponent<Image>().Picture = Picture.Whole(_bitmap);
            _label = _card.CreateChild("Label").Stretch().AddComponent<Text>();
            _label.Value = "Hello";
            var button = scene.CreateElement("Button").Place(100, 400, 200, 100);
            button.AddComponent<Image>();
            _button = button.AddComponent<Button>();
        });
        _host.Load("Still");
        // Uses up the frames that differ because the scene is new, so the first change a test sees
        // is its own.
        Settle();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Steps the engine first and compares after, so a change made by a test is drawn into the
    /// frame being compared. The default 540 x 960 is half the canvas on each axis, which gives the
    /// pixel numbers in the tests: unit 200 is pixel 100.
    /// </summary>
    private bool Frame(int width = 540, int height = 960)
    {
        _host.Step();
        return _signature.Update(_host.Engine, width, height, Vector2.Zero, SceneRenderer.NoCameraBackground);
    }

    /// <summary>Steps until two frames in a row equal the one before; fails if the screen never comes to rest.</summary>
    private void Settle()
    {
        // A changed frame sets the count back to zero: still, changed, still, still ends at the
        // fourth frame, not the third.
        int still = 0;
        for (int i = 0; i < 600; i++)
        {
            still = Frame() ? 0 : still + 1;
            if (still == 2)
                return;
        }
        Assert.Fail("the screen never stopped changing");
    }

    [Fact]
    public void A_still_screen_reports_no_change_frame_after_frame()
    {
        for (int i = 0; i < 120; i++)
            Assert.False(Frame(), $"frame {i} of a still screen was reported changed");
        Assert.True(_signature.Unchanged >= 120);
    }

    /// <summary>
    /// Each name needs a case in the switch below; a name without one changes nothing, and the test
    /// then fails as not seen.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "text", "tween", "toast", "picture painted", "colour", "hidden", "sort order", "button press", "corner radius", "fill",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_kind_of_visible_change_is_seen_and_the_screen_rests_again_after(string change)
    {
        var scene = _host.Scene;
        switch (change)
        {
            case "text": _label.Value = "Hello!"; break;
            case "tween": scene.Tweens.MoveAnchored(_card, _card.AnchoredPosition + new Vector2(40, 0), 0.3f); break;
            case "toast": _host.Engine.Device.ShowToast("Saved"); break;
            // Paints nothing: the mark alone has to count as a change, since the picture is still
            // the same Bitmap with the same pixels.
            case "picture painted": _bitmap.MarkChanged(); break;
            case "colour": _cardImage.Color = Rgba.Hex(0x336699); break;
            case "hidden": _label.Element.SetActive(false); break;
            case "sort order": _card.SortOrder = 5; break;
            case "button press": _button.Press(); break;
            case "corner radius": _cardImage.CornerRadius = 21; break;
            case "fill": _cardImage.FillMethod = FillMethod.Horizontal; _cardImage.FillAmount = 0.5f; break;
        }
        // A toast fades in from nothing: its first frame looks like the one before.
        Assert.True(Frame() || Frame(), $"a {change} was not seen");
        Settle();
        Assert.False(Frame());
    }

    [Fact]
    public void A_small_change_in_place_damages_its_old_and_new_rectangles_only_and_a_new_element_only_its_own()
    {
        // The canvas (1080 x 1920) fills a 540 x 960 window at half scale: the button (200 x 100 units about
        // its centre at 100, 400) covers pixels 0..100 x 175..225, and 20..120 once moved.
        _button.Element.AnchoredPosition += new Vector2(40, 0);
        Assert.True(Frame());
        // False would mean that the whole frame has to be drawn. True gives rectangles in window
        // pixels, and a short move must give a single one that holds both places.
        Assert.True(_signature.TryGetDamage(out var rects));
        var r = Assert.Single(rects.ToArray());
        Assert.True(r.X0 <= 0 && r.X1 >= 120 && r.Y0 <= 175 && r.Y1 >= 225, $"damage {r} misses the button");
        // An eighth of the window is 64,800 pixels. The rectangle needed here is 120 x 50 = 6,000,
        // so some padding passes but a redraw of a large part does not.
        Assert.True(r.Area < 540 * 960 / 8f, $"damage {r} is far bigger than the button");

        Settle();
        // 100 x 100 units about 800, 1500: pixels 375..425 x 725..775.
        _host.Scene.CreateElement("New").Place(800, 1500, 100, 100).AddComponent<Image>();
        Assert.True(Frame());
        Assert.True(_signature.TryGetDamage(out rects));
        AssertCovered(rects, new FrameSignature.Bounds(375, 725, 425, 775), "the new element");
        Assert.True(Area(rects) < 540 * 960 / 20f, "a new element damaged far more than itself");
    }

    public static TheoryData<string> Arrivals => new() { "shown", "hidden", "created", "destroyed", "raised" };

    /// <summary>
    /// An element that comes, goes or changes places in the drawing order damages its rectangles, and
    /// where two overlap and swap, the pixels they share; nothing else is drawn again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Arrivals))]
    public void Elements_that_come_go_or_change_order_damage_where_they_are_and_were(string change)
    {
        var scene = _host.Scene;
        // Two overlapping squares, 200 units each, about 500, 1000 and 600, 1100: pixels 200..300 x 450..550
        // and 250..350 x 500..600; they share 250..300 x 500..550.
        var under = scene.CreateElement("Under").Place(500, 1000, 200, 200);
        under.AddComponent<Image>().Color = Rgba.Hex(0x3366CC);
        var over = scene.CreateElement("Over").Place(600, 1100, 200, 200);
        over.AddComponent<Image>().Color = Rgba.Hex(0xCC6633);
        // Hidden before the screen settles, so that showing it is the only change measured.
        if (change == "shown")
            over.SetActive(false);
        Settle();
        // The upper square's pixels: its centre 600, 1100 is pixel 300, 550 at half scale, and its
        // 100 pixels reach 50 to either side. Four of the five cases change this place alone; the
        // third square is created exactly there.
        var expected = new FrameSignature.Bounds(250, 500, 350, 600);
        switch (change)
        {
            case "shown": over.SetActive(true); break;
            case "hidden": over.SetActive(false); break;
            case "created":
                scene.CreateElement("Third").Place(600, 1100, 200, 200).AddComponent<Image>();
                break;
            case "destroyed": _host.Engine.Destroy(over); break;
            case "raised":
                // Puts the lower square on top. Outside the overlap each pixel keeps its colour,
                // so only the shared 50 x 50 pixels need drawing.
                under.SetAsLastSibling();
                expected = new FrameSignature.Bounds(250, 500, 300, 550);
                break;
        }
        Assert.True(Frame(), $"{change}: not seen");
        Assert.True(_signature.TryGetDamage(out var rects), $"{change}: the whole frame was drawn again");
        AssertCovered(rects, expected, change);
        Assert.True(Area(rects) < 540 * 960 / 10f, $"{change}: damage of {Area(rects)} pixels is far more than the squares");
        Settle();
    }

    [Fact]
    public void Many_small_changes_far_apart_stay_small_rectangles_that_cover_every_one()
    {
        // Forty coins on a grid of 8 x 5, 60 units each, every one moved 20 units down.
        var coins = new List<Element>();
        // In pixels the coins stand 60 apart across and 110 down. Each is 30 wide and, with its
        // move, 40 tall, so gaps of 30 and 70 pixels separate them.
        for (int i = 0; i < 40; i++)
        {
            var coin = _host.Scene.CreateElement("Coin" + i).Place(100 + (i % 8) * 120, 700 + (i / 8) * 220, 60, 60);
            coin.AddComponent<Image>().Picture = Picture.Whole(_bitmap);
            coins.Add(coin);
        }
        Settle();
        foreach (var coin in coins)
            coin.AnchoredPosition += new Vector2(0, 20);
        Assert.True(Frame());
        Assert.True(_signature.TryGetDamage(out var rects), "forty small moves redrew the whole frame");
        Assert.True(rects.Length > 1, "forty coins far apart were merged into one rectangle");
        for (int i = 0; i < 40; i++)
        {
            // Half scale: the coin's pixels before and after the move.
            float cx = (100 + (i % 8) * 120) * 0.5f, cy = (700 + (i / 8) * 220) * 0.5f;
            // The lower edge is cy + 25: 15 for half the coin and 10 for the move of 20 units.
            AssertCovered(rects, new FrameSignature.Bounds(cx - 15, cy - 15, cx + 15, cy + 25), "coin " + i);
        }
        // Forty rectangles of 30 x 40 make 48,000 pixels. The limit is 129,600, which allows some
        // padding and merging, but not one box around the grid, which would take 450 x 480 =
        // 216,000.
        Assert.True(Area(rects) < 540 * 960 / 4f, $"damage of {Area(rects)} pixels for forty 30-pixel coins");
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.9f, true)]
    public void A_change_under_an_unchanged_opaque_card_is_no_damage_and_under_a_see_through_one_it_is(float cardOpacity, bool damaged)
    {
        _signature.SetOpaque(_ => false);
        // A coin of 40 units about 120, 100, drawn under the card (300 x 200 about 100, 100; its round
        // corners are 20): pixels 50..70 x 40..60, well inside the card's opaque part.
        var coin = _host.Scene.CreateElement("Coin").Place(120, 100, 40, 40);
        coin.AddComponent<Image>().Color = Rgba.Hex(0xFFCC00);
        // The coin was created after the card and would be drawn over it; this puts the card on
        // top.
        _card.SetAsLastSibling();
        _cardImage.Color = Rgba.White.WithAlpha(cardOpacity);
        Settle();
        coin.AnchoredPosition += new Vector2(10, 0);
        Assert.True(Frame(), "the coin's move was not seen at all");
        // True with no rectangles is not the same as false: the first says that nothing visible
        // needs drawing, the second asks for the whole frame.
        Assert.True(_signature.TryGetDamage(out var rects), "a small move redrew the whole frame");
        if (damaged)
            AssertCovered(rects, new FrameSignature.Bounds(50, 40, 75, 60), "the coin under a see-through card");
        else
            Assert.True(rects.IsEmpty, $"a coin hidden under an opaque card damaged {rects.Length} rectangles");
    }

    [Fact]
    public void A_subtree_recorded_on_its_own_ignores_its_root_moving_and_sees_any_change_inside()
    {
        var subtree = new FrameSignature();
        // The first call has nothing recorded to compare with, so it reports a change; the second
        // sees the same content.
        Assert.True(subtree.UpdateSubtree(_card, 0, null));
        Assert.False(subtree.UpdateSubtree(_card, 0, null));
        Assert.False(subtree.Extent.IsEmpty);

        // Only the root's own placement changes here; what it holds stays the same relative to it.
        _card.Rotation = 30;
        _card.AnchoredPosition += new Vector2(50, 0);
        Assert.False(subtree.UpdateSubtree(_card, 0, null), "turning or moving the root changed what it holds");

        _label.Value = "Changed";
        Assert.True(subtree.UpdateSubtree(_card, 0, null), "a text changed inside was missed");
        Assert.False(subtree.UpdateSubtree(_card, 0, null));
        _label.Element.SetActive(false);
        Assert.True(subtree.UpdateSubtree(_card, 0, null), "a child hidden inside was missed");
    }

    /// <summary>
    /// Adds up the rectangles without allowing for overlap, so the sum is never less than the
    /// pixels they cover, and an upper limit on it holds for those pixels too.
    /// </summary>
    private static float Area(ReadOnlySpan<FrameSignature.Bounds> rects)
    {
        float area = 0;
        foreach (var r in rects)
            area += r.Area;
        return area;
    }

    /// <summary>Every pixel of the expected rectangle lies in one of the damaged rectangles.</summary>
    private static void AssertCovered(ReadOnlySpan<FrameSignature.Bounds> rects, FrameSignature.Bounds expected, string what)
    {
        // Tests pixel centres: a side from 375 to 425 is checked at 375.5 up to 424.5, 50 points
        // in all. Damage larger than expected passes here.
        for (float y = expected.Y0 + 0.5f; y < expected.Y1; y += 1f)
        {
            for (float x = expected.X0 + 0.5f; x < expected.X1; x += 1f)
            {
                bool inside = false;
                foreach (var r in rects)
                    inside |= x >= r.X0 && x <= r.X1 && y >= r.Y0 && y <= r.Y1;
                Assert.True(inside, $"{what}: pixel {x}, {y} lies outside every damaged rectangle");
            }
        }
    }

    [Fact]
    public void A_resized_window_and_a_forgotten_frame_are_drawn_again()
    {
        Assert.True(Frame(600, 960));
        Assert.False(_signature.TryGetDamage(out _), "a resized window was drawn in part");
        Assert.False(Frame(600, 960));
        // Nothing on the screen differs after this; the next comparison must report a change only
        // because the record was given up.
        _signature.Invalidate();
        Assert.True(Frame(600, 960));
        Assert.False(_signature.TryGetDamage(out _), "a forgotten frame was drawn in part");
        Assert.False(Frame(600, 960));
    }
}
