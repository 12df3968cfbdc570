/*
 * Plays small text scripts against a hand-built scene and checks what reaches its controller and
 * what the runner reports. Fixture registers and loads the scene, Run hands the text to the host,
 * and handlers and key polling then write to Panel.Pressed and Panel.Keys. Outcomes come back
 * along two routes: the result carries the exit code, failure and count of lines not run, while
 * NoteLines holds remarks that do not stop the script. Refused taps and failed dumps are notes; a
 * name the scene lacks ends the run. Frame numbers in the assertions rest on 60 frames a second.
 */
using System.Text.Json;
using Tovarin.Platform.Audio;
using Tovarin.Platform.Hosting;
using Tovarin.Platform.Input;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Scripting;
using Tovarin.Platform.UI;

namespace Tovarin.Tests.Scripting;

public class ScriptRunnerTests
{
    /// <summary>A controller whose fields name its elements, as the game's controllers do.</summary>
    private sealed class Panel : Component
    {
        /// <summary>
        /// The scripts and dumps refer to these fields by name, as in "tap NameField" or
        /// "Panel.Seats[1]", so renaming one changes what the tests find.
        /// </summary>
        public Element? Menu;
        public Button? Play;
        public Text? Coins;
        public Button[] Seats = new Button[3];
        /// <summary>
        /// Unlike the seats this is a list, so "tap Extra 0" covers indexing into a second kind of
        /// collection.
        /// </summary>
        public List<Button> Extra = new();
        public InputField? NameField;
        /// <summary>
        /// Handlers append here in the order they run, which lets a test check sequence as well as
        /// presence.
        /// </summary>
        public readonly List<string> Pressed = new();
        public readonly List<Key> Keys = new();

        public void PlayerSelectorOffline(int n) => Pressed.Add("seat" + n);

        /// <summary>
        /// Polls in the fixed order Back, Return, D2, so keys that go down in the same frame are
        /// recorded in that order, whatever order the script gave.
        /// </summary>
        protected override void Update()
        {
            foreach (var k in new[] { Key.Back, Key.Return, Key.D2 })
            {
                if (Input.GetKeyDown(k))
                    Keys.Add(k);
            }
        }
    }

    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        /// <summary>
        /// This field and the two after it are filled by the scene builder when Host.Load runs in
        /// the constructor, so they are usable as soon as the fixture exists.
        /// </summary>
        public Panel Panel = null!;
        public Element Dialog = null!;
        public AudioSource Sound = null!;

        public Fixture()
        {
            Host.Engine.Scenes.Register("Fixture", s =>
            {
                Panel = s.CreateElement("Controller").AddComponent<Panel>();
                Sound = Panel.Element.AddComponent<AudioSource>();
                var menu = s.CreateElement("Menu").Stretch();
                menu.AddComponent<Image>();
                Panel.Menu = menu;

                Panel.Play = Button(menu, "Play", 540, 400);
                Panel.Play.Element.CreateChild("Label").Stretch().AddComponent<Text>().Value = "Play";
                // One press leaves a toast, a vibration, an opened address and a sound, giving the
                // dump test something of each kind to find. The bound name makes the button
                // reachable as "PlayNow".
                Panel.Play.Bind("PlayNow", () =>
                {
                    Panel.Pressed.Add("play");
                    Panel.Engine.Device.ShowToast("Coming soon");
                    Panel.Engine.Device.VibrateShort();
                    Panel.Engine.Device.OpenUrl("https://example.org/privacy");
                    Sound.PlayOneShot(new AudioClip("Click", new float[8], 8000));
                });
                // Arguments run from 1 and array slots from 0, so "tap Seats 0" records seat1. The
                // centres at x = 370, 540 and 710 keep the 150-wide buttons apart.
                for (int n = 1; n <= 3; n++)
                {
                    var seat = Button(menu, $"Seat{n}", 200 + n * 170, 800);
                    seat.Bind(nameof(Panel.PlayerSelectorOffline), n, Panel.PlayerSelectorOffline);
                    Panel.Seats[n - 1] = seat;
                }
                // Hiding the drawer hides its button without touching the button's own state, so a
                // refusal has to name the ancestor that is not shown.
                var drawer = menu.CreateChild("Drawer").Stretch();
                Button(drawer, "Hidden", 540, 1000).Bind("OpenShop", () => Panel.Pressed.Add("shop"));
                drawer.SetActive(false);
                var locked = Button(menu, "Locked", 540, 1600);
                locked.Interactable = false;
                // The handler is attached although the button is locked, so a press that slipped
                // through would be recorded.
                locked.AddHandler(() => Panel.Pressed.Add("locked"));
                Panel.Extra.Add(locked);

                Panel.Coins = menu.CreateChild("Coins").Place(540, 150, 400, 100).AddComponent<Text>();
                Panel.Coins.Value = "5,000";

                var field = menu.CreateChild("Name").Place(540, 1300, 600, 120);
                field.AddComponent<Image>();
                Panel.NameField = field.AddComponent<InputField>();
                Panel.NameField.TextComponent = field.CreateChild("Text").Stretch().AddComponent<Text>();

                // A dialog over the play button, shown by the tests that need it.
                Dialog = s.CreateElement("Dialog").Stretch();
                // The card spans x 90 to 990 and y 150 to 650. That covers the play button around
                // (540, 400) but leaves the seats at y = 800 open to taps while the dialog is
                // shown.
                Dialog.CreateChild("Card").Place(540, 400, 900, 500).AddComponent<Image>();
                Dialog.SetActive(false);
            });
            Host.Load("Fixture");
        }

        /// <summary>
        /// Place takes the centre, so a button put at (540, 400) has its top left corner at (465,
        /// 325).
        /// </summary>
        private static Button Button(Element parent, string name, float x, float y)
        {
            var e = parent.CreateChild(name).Place(x, y, 150, 150);
            e.AddComponent<Image>();
            return e.AddComponent<Button>();
        }

        /// <summary>
        /// Holds the notes of the latest Run only; a second run replaces them.
        /// </summary>
        public string[] NoteLines = Array.Empty<string>();

        /// <summary>Plays a script to its end (or <paramref name="until"/>) from the frame the fixture is on.</summary>
        public HeadlessRun.Result Run(string text, double? until = null)
        {
            var (result, notes) = Host.PlayScript(text, until, "fixture");
            NoteLines = notes;
            return result;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Taps_find_elements_by_field_by_element_name_and_by_operation()
    {
        using var f = new Fixture();
        var result = f.Run("""
            at 0.1 tap Play
            at +0.1 tap Seat2
            at +0.1 tap PlayerSelectorOffline 3
            at +0.1 tap Seats 0
            at +0.1 tap Menu/Seat2
            at +0.1 tap PlayNow
            """);
        Assert.Equal(0, result.ExitCode);
        // In order: a field or element name, an element name, an operation with its argument, an
        // indexed field, a path, and a bare operation name that a single button has.
        Assert.Equal(new[] { "play", "seat2", "seat3", "seat1", "seat2", "play" }, f.Panel.Pressed);
        Assert.Empty(f.NoteLines);
    }

    [Fact]
    public void Covered_hidden_and_locked_buttons_are_not_pressed_and_each_refusal_is_one_line()
    {
        using var f = new Fixture();
        // The dialog is opened before the script starts, so its very first tap already meets the
        // cover.
        f.Dialog.SetActive(true);
        var result = f.Run("""
            at 0.1 tap Play
            at +0.1 tap Hidden
            at +0.1 tap OpenShop
            at +0.1 tap Extra 0
            at +0.1 tap Seat1
            """);
        Assert.Equal(0, result.ExitCode);
        // The script went on after every refusal.
        Assert.Equal(new[] { "seat1" }, f.Panel.Pressed);
        var notes = f.NoteLines;
        Assert.Equal(4, notes.Length);
        // When a button is covered, the note names both the covering top-level element and the
        // exact element the tap would land on.
        Assert.StartsWith("fixture line 1: tap Play refused: 'Play' is covered by 'Dialog' (the tap lands on Fixture/Dialog/Card)", notes[0]);
        Assert.Equal("fixture line 2: tap Hidden refused: 'Hidden' is hidden: 'Drawer' (Fixture/Menu/Drawer) is not shown", notes[1]);
        Assert.StartsWith("fixture line 3: tap OpenShop refused: 'Hidden' is hidden", notes[2]);
        Assert.Equal("fixture line 4: tap Extra 0 refused: 'Locked' is not interactable", notes[3]);
    }

    [Fact]
    public void A_shown_element_is_preferred_to_a_hidden_one_of_the_same_name()
    {
        using var f = new Fixture();
        var hidden = f.Host.Find("Menu/Drawer");
        // The twin has the same name and a working handler, and differs only in sitting under the
        // hidden drawer. Choosing it would leave seat1 out of the record.
        var twin = hidden.CreateChild("Seat1").Place(540, 1000, 150, 150);
        twin.AddComponent<Image>();
        twin.AddComponent<Button>().AddHandler(() => f.Panel.Pressed.Add("twin"));
        f.Run("at 0.1 tap Seat1");
        Assert.Equal(new[] { "seat1" }, f.Panel.Pressed);
    }

    [Theory]
    [InlineData("tap Nope", "scene 'Fixture' has no element named 'Nope'")]
    [InlineData("tap play", "did you mean 'Play'?")]
    [InlineData("tap PlayerSelectorOffline", "3 buttons are bound to PlayerSelectorOffline, with the arguments 1, 2, 3")]
    [InlineData("tap PlayerSelectorOffline 9", "no element named 'PlayerSelectorOffline 9'")]
    [InlineData("tap Seats", "Panel.Seats holds 3 entries: give the index")]
    [InlineData("tap Seats 3", "3 is out of range")]
    public void A_name_the_scene_lacks_ends_the_run_with_exit_1_and_the_line_number(string action, string message)
    {
        using var f = new Fixture();
        var result = f.Run($"""
            # first a good tap
            at 0.1 tap Seat1
            at +0.5 {action}
            at +0.5 tap Seat2
            """);
        Assert.Equal(1, result.ExitCode);
        Assert.StartsWith("fixture line 3: ", result.Failure);
        Assert.Contains(message, result.Failure);
        // The failure has to stay on a single line even when it carries a suggestion or lists
        // arguments.
        Assert.DoesNotContain('\n', result.Failure!);
        Assert.Equal(new[] { "seat1" }, f.Panel.Pressed);
        Assert.Equal(1, result.LinesNotRun);
    }

    [Fact]
    public void Keys_and_typed_text_reach_the_game_as_a_players_would()
    {
        using var f = new Fixture();
        var result = f.Run("""
            at 0.1 type lost
            at +0.1 tap NameField
            at +0 type Ana  Maria
            at +0 key backspace
            at +0 type " x "
            at +0 key return
            at +0 key back
            at +0 key 2
            """);
        Assert.Equal(0, result.ExitCode);
        // Typing keeps the inner double space, backspace drops the last "a", and the quotes keep
        // the outer spaces: "Ana  Maria" becomes "Ana  Mari", then "Ana  Mari x ".
        Assert.Equal("Ana  Mari x ", f.Panel.NameField!.Text);
        // Return comes before Back although Update polls Back first, so the two arrived in
        // separate frames: inputs at +0 are not merged into one.
        Assert.Equal(new[] { Key.Return, Key.Back, Key.D2 }, f.Panel.Keys);
        Assert.Equal("fixture line 1: no input field has the focus (tap one first), so the text goes nowhere", Assert.Single(f.NoteLines));
    }

    [Theory]
    [InlineData("missing/deeper/d.json", "the folder {d}/missing/deeper does not exist")]
    [InlineData("plain/d.json", "{d}/plain is a file, not a folder")]
    public void A_dump_into_a_folder_that_is_not_there_is_noted_and_makes_no_folder(string name, string why)
    {
        using var f = new Fixture();
        string dir = f.Host.DataPath;
        // An ordinary file named "plain" stands where the second case needs a folder.
        File.WriteAllText(Path.Combine(dir, "plain"), "");
        var file = Path.Combine(dir, name);
        var result = f.Run($"at 0.1 dump {file}\nat +0.1 tap Play");

        Assert.Equal(0, result.ExitCode);
        // The data folder is known only at run time, so the expected text carries {d} and is
        // completed here.
        Assert.Equal($"fixture line 1: cannot write the dump to {file}: {why.Replace("{d}", dir)}", Assert.Single(f.NoteLines));
        Assert.False(Directory.Exists(Path.Combine(dir, "missing")));
        Assert.Equal(new[] { "play" }, f.Panel.Pressed);
    }

    [Fact]
    public void A_dump_lists_the_shown_elements_and_what_the_player_saw_heard_and_felt()
    {
        using var f = new Fixture();
        var file = Path.Combine(f.Host.DataPath, "out", "d.json");
        // The folder is made up front because a dump does not create one.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var result = f.Run($"""
            at 0.5 tap Play
            at +0 dump {file}
            """);
        Assert.Equal(0, result.ExitCode);
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var root = doc.RootElement;
        // The time 0.5 s is frame 30; the tap queued there is applied in frame 31, and the dump
        // waits for it despite its +0.
        Assert.Equal("Fixture", root.GetProperty("scene").GetString());
        // The tap's frame ran before the dump.
        Assert.Equal(31, root.GetProperty("frame").GetInt64());
        // Building the dictionary also requires paths to be unique, since a repeated key throws.
        var elements = root.GetProperty("elements").EnumerateArray().ToDictionary(e => e.GetProperty("path").GetString()!);

        var play = elements["Fixture/Menu/Play"];
        // Single also asserts that no other field is listed for this button.
        Assert.Equal("Panel.Play", Assert.Single(play.GetProperty("fields").EnumerateArray()).GetString());
        var rect = play.GetProperty("rect");
        // The centre (540, 400) less half of 150 on each axis gives (465, 325).
        Assert.Equal((465.0, 325.0, 150.0, 150.0), (rect.GetProperty("x").GetDouble(), rect.GetProperty("y").GetDouble(), rect.GetProperty("w").GetDouble(), rect.GetProperty("h").GetDouble()));
        Assert.True(play.GetProperty("interactable").GetBoolean());
        Assert.True(play.GetProperty("tappable").GetBoolean());
        Assert.Equal("PlayNow", play.GetProperty("operation").GetString());
        Assert.Equal("Play", elements["Fixture/Menu/Play/Label"].GetProperty("text").GetString());
        Assert.Equal("5,000", elements["Fixture/Menu/Coins"].GetProperty("text").GetString());

        var seat = elements["Fixture/Menu/Seat2"];
        // The field index counts from 0 and the bound argument from 1, so seat 2 appears as
        // Seats[1] with argument 2.
        Assert.Equal("Panel.Seats[1]", seat.GetProperty("fields")[0].GetString());
        Assert.Equal(2, seat.GetProperty("argument").GetInt32());
        var locked = elements["Fixture/Menu/Locked"];
        Assert.False(locked.GetProperty("interactable").GetBoolean());
        Assert.False(locked.GetProperty("tappable").GetBoolean());
        // Hidden ones are left out.
        Assert.DoesNotContain("Fixture/Menu/Drawer/Hidden", elements.Keys);
        Assert.DoesNotContain("Fixture/Dialog", elements.Keys);

        Assert.Equal(new[] { "Coming soon" }, root.GetProperty("toasts").EnumerateArray().Select(t => t.GetString()));
        Assert.Equal(50, root.GetProperty("vibrations")[0][0].GetInt64());
        Assert.Equal("https://example.org/privacy", root.GetProperty("openedUrls")[0].GetString());
        var sound = Assert.Single(root.GetProperty("sounds").EnumerateArray());
        Assert.Equal("Click", sound.GetProperty("clip").GetString());
        // The sound carries the frame it was played in, the same frame 31 in which the tap was
        // applied.
        Assert.Equal(31, sound.GetProperty("frame").GetInt64());
    }

    [Fact]
    public void Until_ends_the_run_at_its_time_and_a_script_alone_ends_after_its_last_input()
    {
        using (var f = new Fixture())
        {
            long start = f.Host.Engine.Clock.FrameCount;
            var result = f.Run("at 1 tap Seat1\nat 5 tap Seat2", until: 2);
            Assert.Equal(0, result.ExitCode);
            // Two seconds are 120 frames counted from the clock's start, not from the call:
            // loading had already used frame 1, and the total is still 120. The tap at 5 s
            // therefore stays unrun.
            Assert.Equal(120, f.Host.Engine.Clock.FrameCount);
            Assert.Equal(1, start);
            Assert.Equal(new[] { "seat1" }, f.Panel.Pressed);
            Assert.Equal(1, result.LinesNotRun);
        }
        using (var f = new Fixture())
        {
            f.Run("at 1 tap Seat1");
            // The frame at 1 s queues the tap, the next one applies it, and the run ends there.
            Assert.Equal(61, f.Host.Engine.Clock.FrameCount);
            Assert.Equal(new[] { "seat1" }, f.Panel.Pressed);
        }
    }

    [Fact]
    public void Time_runs_on_while_the_game_is_paused()
    {
        using var f = new Fixture();
        // Script times must follow unscaled time; with a scale of 0, game time would never reach
        // the 1 s mark.
        f.Host.Engine.Clock.TimeScale = 0f;
        f.Run("at 1 tap Seat3");
        Assert.Equal(new[] { "seat3" }, f.Panel.Pressed);
    }

    [Fact]
    public void Without_a_window_screenshots_and_full_screen_are_a_note_each()
    {
        using var f = new Fixture();
        var result = f.Run("at 0.1 screenshot s.png\nat +0.1 key f11\nat +0.1 tap Seat1");
        Assert.Equal(0, result.ExitCode);
        var notes = f.NoteLines;
        Assert.Equal(2, notes.Length);
        // Both actions need a window, so each leaves a note and the later tap still runs.
        Assert.All(notes, n => Assert.Contains("headless", n));
        Assert.Equal(new[] { "seat1" }, f.Panel.Pressed);
        // The relative name would have been resolved against the working directory, so that is
        // where the absence is checked.
        Assert.False(File.Exists("s.png"));
    }
}
