/*
 * Plays one scripted tour of the game in three window sizes and checks the pictures and element
 * dumps it leaves behind. Tour writes the script, runs the game on the shared X display and leaves
 * a .png and a .json for each screen in a folder per size. The test then checks each picture's
 * size, passes each dump to CheckPlaces, and compares the element paths it returns between sizes.
 * Dumps are measured in canvas units, not in window pixels.
 */
using System.Text.Json;
using Tovarin.Platform.Media;

namespace Tovarin.Desktop.Tests;

/// <summary>
/// The lobby, the shop, the wheel and a match in a tall, a 1280 x 720 and a 1920 x 1080 window: each screenshot
/// fills the window, every control a player can tap is inside it and off every banner, and each screen
/// shows the same elements by the same names in every window.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowLayoutTests : IDisposable
{
    /// <summary>
    /// These are also the file names the tour writes, so each one needs a matching Shot call in
    /// Tour.
    /// </summary>
    private static readonly string[] Screens = { "lobby", "shop", "wheel", "match" };

    private readonly XDisplay _x;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tovarin-window-layout-" + Guid.NewGuid().ToString("N"));

    public WindowLayoutTests(XDisplay x)
    {
        _x = x;
        Directory.CreateDirectory(_dir);
    }

    [SkippableFact]
    public void Every_screen_fills_the_window_keeps_its_controls_off_the_banners_and_its_names_in_every_shape()
    {
        Skip.If(_x.Display == null, _x.Problem);
        var sizes = new[] { (540, 960), (1280, 720), (1920, 1080) };
        // The sizes can run side by side because each has its own folder and data directory.
        // ToArray waits for every run before the first check.
        var runs = sizes.AsParallel().Select(s => (Size: s, Run: Tour(s.Item1, s.Item2))).ToArray();
        // For each screen, the element paths found in each window size, gathered first so that
        // sizes can be compared afterwards.
        var names = new Dictionary<string, List<(string Size, HashSet<string> Paths)>>();
        foreach (var (size, run) in runs)
        {
            var (w, h) = size;
            string folder = Folder(w, h);
            Assert.False(run.TimedOut, $"{w} x {h}: the tour did not end");
            Assert.True(run.ExitCode == 0, $"{w} x {h}: exit code {run.ExitCode}; stderr:\n{run.Stderr}\n{run.Stdout}");
            foreach (var screen in Screens)
            {
                var picture = PictureCodec.Decode(File.ReadAllBytes(Path.Combine(folder, screen + ".png")));
                Assert.Equal((w, h), (picture.Width, picture.Height));
                using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, screen + ".json")));
                var paths = CheckPlaces(doc.RootElement, $"{screen} at {w} x {h}", (float)w / h);
                if (!names.TryGetValue(screen, out var list))
                    names[screen] = list = new();
                list.Add(($"{w} x {h}", paths));
            }
        }
        foreach (var (screen, list) in names)
        {
            var first = list[0];
            foreach (var other in list.Skip(1))
            {
                // Paths found in only one of the two sets, whichever it is. Comparing each size
                // with the first is enough, since sets equal to the first are equal to one
                // another.
                var missing = first.Paths.Except(other.Paths).Concat(other.Paths.Except(first.Paths)).ToList();
                Assert.True(missing.Count == 0, $"{screen}: {first.Size} and {other.Size} differ in {string.Join(", ", missing.Take(8))}");
            }
        }
    }

    private GameProcess.Result Tour(int w, int h)
    {
        string folder = Folder(w, h);
        Directory.CreateDirectory(folder);
        var script = Path.Combine(folder, "tour.txt");
        // The picture comes 1.5 seconds after the previous step, so that the screen can settle,
        // and the dump 0.2 seconds later shows nearly the same moment.
        string Shot(string screen) => $"at +1.5 screenshot {folder}/{screen}.png\nat +0.2 dump {folder}/{screen}.json";
        File.WriteAllText(script, string.Join('\n',
            "at 6.5 tap GuestLoginButtonclicked",
            "at +1 tap _inputField",
            "at +0 type Ana",
            "at +0 tap setname",
            // The menu's banner loads a moment after the menu opens.
            "at +2 dump " + folder + "/menu.json",
            Shot("lobby"),
            "at +0.5 tap ShopButton",
            Shot("shop"),
            "at +0.2 tap ShopPanel/Header/Close",
            "at +1 tap WheelButton",
            Shot("wheel"),
            "at +0.2 tap FortuneWheelPanel/Close",
            "at +1 tap PassAndPlayButton",
            "at +1 tap PlayerSelectorOffline 4",
            // The splash covers the match's first eight seconds.
            "at +8 dump " + folder + "/before-match.json",
            Shot("match")) + "\n");
        // The steps add up to about 28 seconds, so `--until 40` leaves room for the last dump.
        // Steps added to the script must still end before that.
        return GameProcess.Run(
            new[] { "--data-dir", Path.Combine(folder, "data"), "--seed", "1", "--window", $"{w}x{h}", "--script", script, "--until", "40" },
            _x.Into,
            TimeSpan.FromSeconds(150));
    }

    private string Folder(int w, int h) => Path.Combine(_dir, $"{w}x{h}");

    private readonly record struct Box(double X, double Y, double W, double H)
    {
        /// <summary>
        /// The comparisons are strict, so boxes that only share an edge do not overlap: one from 0
        /// to 10 and one from 10 to 20 are apart.
        /// </summary>
        public bool Overlaps(Box o) => X < o.X + o.W && o.X < X + W && Y < o.Y + o.H && o.Y < Y + H;
    }

    private static Box RectOf(JsonElement e)
    {
        var r = e.GetProperty("rect");
        return new Box(r.GetProperty("x").GetDouble(), r.GetProperty("y").GetDouble(), r.GetProperty("w").GetDouble(), r.GetProperty("h").GetDouble());
    }

    /// <summary>Checks the dump's controls against its canvas and banners; returns the scene's element paths.</summary>
    private static HashSet<string> CheckPlaces(JsonElement dump, string what, float aspect)
    {
        var canvas = dump.GetProperty("canvas");
        double cw = canvas.GetProperty("w").GetDouble(), ch = canvas.GetProperty("h").GetDouble();
        // Only the proportions can be compared with the window, within one percent: for 1280 x 720
        // the ratio must lie between about 1.76 and 1.80.
        Assert.InRange(cw / ch, aspect * 0.99, aspect * 1.01);
        var elements = dump.GetProperty("elements").EnumerateArray().ToList();
        // A banner is an element directly under Overlay whose name starts with "Banner "; elements
        // with a null name are passed over.
        var banners = elements.Where(e => e.GetProperty("name").GetString() is { } n && n.StartsWith("Banner ", StringComparison.Ordinal) &&
                e.GetProperty("path").GetString() == "Overlay/" + n)
            .Select(RectOf).ToList();
        // With no banner the overlap check below would pass without testing anything.
        Assert.True(banners.Count > 0, $"{what}: no banner was shown");
        int controls = 0;
        foreach (var e in elements)
        {
            string path = e.GetProperty("path").GetString()!;
            // An element that does not state `tappable` is not a control.
            if (path.StartsWith("Overlay/", StringComparison.Ordinal) || !e.TryGetProperty("tappable", out var tappable) || !tappable.GetBoolean())
                continue;
            // Here a missing property means the opposite: only an explicit false takes the element
            // out.
            if (e.TryGetProperty("interactable", out var on) && !on.GetBoolean())
                continue;
            var r = RectOf(e);
            // Backdrops that take taps everywhere are not controls.
            if (r.W >= 1000 && r.H >= 1700)
                continue;
            controls++;
            // Half a unit of slack on each side absorbs rounding.
            Assert.True(r.X >= -0.5 && r.Y >= -0.5 && r.X + r.W <= cw + 0.5 && r.Y + r.H <= ch + 0.5, $"{what}: {path} {r} is outside the window");
            foreach (var b in banners)
                Assert.False(r.Overlaps(b), $"{what}: {path} {r} lies under a banner {b}");
        }
        // A screen whose controls were all filtered out would otherwise pass unchecked.
        Assert.True(controls >= 2, $"{what}: only {controls} controls were tappable");
        // Overlay elements are left out of the comparison, and repeated paths count once.
        return elements.Select(e => e.GetProperty("path").GetString()!).Where(p => !p.StartsWith("Overlay/", StringComparison.Ordinal)).ToHashSet();
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }
}
