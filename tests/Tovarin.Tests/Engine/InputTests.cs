/*
 * Drives taps, typing and key presses through a headless host and checks which element receives
 * them. Screen builds the shared scene: a button that counts its presses, a hidden panel over it,
 * and a text field limited to five characters. A test makes its own Screen, acts through Host,
 * then reads the count, the field or the watcher's notes. Typing needs a tap on the field first,
 * because focus decides where text goes.
 */
using Tovarin.Platform.Hosting;
using Tovarin.Platform.Input;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Tests.Engine;

public class InputTests
{
    private sealed class Screen : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public Button Under = null!;
        public Element Cover = null!;
        public InputField Field = null!;
        public int Presses;

        public Screen()
        {
            // The builder runs during Host.Load below, so the fields declared with null! are set
            // before the constructor returns.
            Host.Engine.Scenes.Register("S", s =>
            {
                var b = s.CreateElement("Under").Place(540, 500, 400, 200);
                b.AddComponent<Image>();
                Under = b.AddComponent<Button>();
                Under.AddHandler(() => Presses++);
                // Shares the button's centre and is larger on both sides, so once shown it covers
                // the whole button. It starts hidden so that the first tap can get through.
                Cover = s.CreateElement("Cover").Place(540, 500, 800, 800);
                Cover.AddComponent<Image>();
                Cover.SetActive(false);

                var f = s.CreateElement("Field").Place(540, 1200, 600, 120);
                f.AddComponent<Image>();
                Field = f.AddComponent<InputField>();
                Field.TextComponent = f.CreateChild("Text").Stretch().AddComponent<Text>();
                Field.CharacterLimit = 5;
            });
            Host.Load("S");
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_tap_reaches_only_the_topmost_shown_interactable_button()
    {
        using var s = new Screen();
        s.Host.Tap(s.Under.Element);
        Assert.Equal(1, s.Presses);

        s.Cover.SetActive(true); // a panel over it swallows the tap
        s.Host.Tap(s.Under.Element);
        Assert.Equal(1, s.Presses);
        Assert.False(s.Host.IsTappable(s.Under.Element));

        s.Cover.SetActive(false);
        s.Under.Interactable = false;
        s.Host.Tap(s.Under.Element);
        Assert.Equal(1, s.Presses);

        // A press from code runs whatever the interactable state.
        s.Under.Press();
        Assert.Equal(2, s.Presses);
    }

    [Fact]
    public void A_rotated_element_is_hit_inside_its_turned_rectangle()
    {
        using var s = new Screen();
        var e = s.Under.Element;
        e.Rotation = 90; // 400 x 200 turned upright: 200 wide, 400 tall around (540, 500)
        // 180 from the centre along y: beyond the unturned half height of 100, but within the
        // turned one of 200.
        s.Host.TapAt(new System.Numerics.Vector2(540, 680));
        Assert.Equal(1, s.Presses);
        // 180 from the centre along x: within the unturned half width of 200, but beyond the
        // turned one of 100, so the count stays at 1.
        s.Host.TapAt(new System.Numerics.Vector2(720, 500));
        Assert.Equal(1, s.Presses);
    }

    [Theory]
    [InlineData("abc", "abc")]
    [InlineData("abcdefgh", "abcde")]
    [InlineData("a\u0007b\nc", "abc")] // control characters are dropped
    [InlineData("héllo wörld", "héllo")]
    [InlineData("👍🏽ab", "👍🏽ab")] // one character as the reader sees it, however many code units
    [InlineData("a{D800}b{DC00}c{D83D}", "abc")] // surrogates without their partner are dropped
    public void Typed_text_reaches_the_focused_field_within_its_limit(string typed, string expected)
    {
        // {D800} is one UTF-16 unit: test data cannot carry a lone surrogate as it stands.
        typed = System.Text.RegularExpressions.Regex.Replace(typed, "{([0-9A-F]{4})}", m => ((char)Convert.ToInt32(m.Groups[1].Value, 16)).ToString());
        using var s = new Screen();
        s.Host.Type(typed); // not focused yet: ignored
        Assert.Equal("", s.Field.Text);
        s.Host.Tap(s.Field.Element);
        Assert.True(s.Field.IsFocused);
        // The limit counts visible characters, not UTF-16 units: the thumb with its skin tone
        // takes four units, so with "ab" the text is six units long, yet only three characters,
        // and fits the limit of five.
        s.Host.Type(typed);
        Assert.Equal(expected, s.Field.Text);
        Assert.Equal(expected, s.Field.TextComponent!.Value);
    }

    [Fact]
    public void Backspace_removes_one_character_and_a_tap_elsewhere_ends_the_edit()
    {
        using var s = new Screen();
        string? ended = null;
        s.Field.EndEdit += t => ended = t;
        s.Host.Tap(s.Field.Element);
        s.Host.Type("ab👍🏽");
        // One key press has to take all four UTF-16 units of the emoji; removing a single unit
        // would leave a broken surrogate pair behind.
        s.Host.PressKey(Key.Backspace);
        Assert.Equal("ab", s.Field.Text);
        s.Host.Tap(s.Under.Element);
        Assert.False(s.Field.IsFocused);
        Assert.Equal("ab", ended);
    }

    [Fact]
    public void A_key_is_down_for_exactly_the_frame_it_arrives_in()
    {
        using var s = new Screen();
        var seen = new List<long>();
        var watcher = s.Host.Scene.CreateElement("Watcher").AddComponent<KeyWatcher>();
        watcher.OnBack = () => seen.Add(s.Host.Engine.Clock.FrameCount);
        s.Host.Step();
        s.Host.PressBack();
        long frame = s.Host.Engine.Clock.FrameCount;
        // If the key stayed down, these frames would add further entries to the list, and the
        // comparison with a single frame number would fail.
        s.Host.Step(3);
        Assert.Equal(new[] { frame }, seen);
    }

    /// <summary>
    /// Polls the key in Update, so the callback runs once for each updated frame in which the key
    /// counts as down.
    /// </summary>
    private sealed class KeyWatcher : Component
    {
        public Action? OnBack;

        protected override void Update()
        {
            if (Input.GetKeyDown(Key.Back))
                OnBack?.Invoke();
        }
    }
}
