/*
 * Builds a small scene in a headless host and passes each stepped frame to one FrameSignature,
 * whose Update tells whether the frame differs from the one before. The constructor loads the
 * scene and Settle steps it to rest, so a change reported afterwards comes from what the test
 * itself did. Frame does the stepping and the update together, which keeps host and signature in
 * pace. The tests alter the elements that the scene callback stored in the fields.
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
    /// These four are filled by the scene callback rather than by the constructor's own code, so
    /// they may only be used once the scene has been loaded.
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
        Settle();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Steps once, then compares. The size is part of the comparison, so calls that pass different
    /// sizes in turn report a change even on a still screen.
    /// </summary>
    private bool Frame(int width = 540, int height = 960)
    {
        _host.Step();
        return _signature.Update(_host.Engine, width, height, Vector2.Zero, SceneRenderer.NoCameraBackground);
    }

    /// <summary>Steps until two frames in a row equal the one before; fails if the screen never comes to rest.</summary>
    private void Settle()
    {
        // Counts unchanged frames in a row, and a changed one sets it back to zero: the answers
        // true, false, true, false, false give 0, 1, 0, 1, 2 and end the wait at the fifth. The
        // limit of 600 makes an endless animation fail instead of hanging the test.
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
        // At least, not exactly, 120: the quiet frames at the end of Settle may be in the count
        // too.
        Assert.True(_signature.Unchanged >= 120);
    }

    /// <summary>
    /// Each name must have its case in the switch below. A name without one would change nothing,
    /// and the test would fail with "was not seen".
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
            // No pixel is altered here, so the mark alone has to count as a visible change.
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
        // Waits out the changes that run over several frames, such as the 0.3 second tween and the
        // toast, before asking for one more quiet frame.
        Settle();
        Assert.False(Frame());
    }

    [Fact]
    public void A_small_change_in_place_damages_its_old_and_new_rectangles_only_and_a_new_element_the_whole_frame()
    {
        // The canvas (1080 x 1920) fills a 540 x 960 window at half scale: the button (200 x 100 units about
        // its centre at 100, 400) covers pixels 0..100 x 175..225, and 20..120 once moved.
        _button.Element.AnchoredPosition += new Vector2(40, 0);
        Assert.True(Frame());
        // The damage belongs to the latest Update, so it is asked for right after the frame that
        // saw the move.
        Assert.True(_signature.TryGetDamage(out var rects));
        var r = Assert.Single(rects.ToArray());
        Assert.True(r.X0 <= 0 && r.X1 >= 120 && r.Y0 <= 175 && r.Y1 >= 225, $"damage {r} misses the button");
        // Old and new places together span 120 x 50 = 6000 pixels. The limit is 540 * 960 / 8 =
        // 64800, which leaves room for a margin around the button but rules out redrawing the
        // whole frame of 518400.
        Assert.True(r.Area < 540 * 960 / 8f, $"damage {r} is far bigger than the button");

        _host.Scene.CreateElement("New").Place(0, 0, 10, 10).AddComponent<Image>();
        Assert.True(Frame());
        // False means that no list of rectangles describes the change, and the whole frame has to
        // be drawn.
        Assert.False(_signature.TryGetDamage(out _));
    }

    [Fact]
    public void A_resized_window_and_a_forgotten_frame_are_drawn_again()
    {
        // The scene is at rest at 540 x 960, so the new width is the only reason for this change;
        // the second frame at 600 is quiet again.
        Assert.True(Frame(600, 960));
        Assert.False(Frame(600, 960));
        // Nothing on the screen changes here. Dropping the remembered frame makes the next one
        // count as changed, once.
        _signature.Invalidate();
        Assert.True(Frame(600, 960));
        Assert.False(Frame(600, 960));
    }
}
