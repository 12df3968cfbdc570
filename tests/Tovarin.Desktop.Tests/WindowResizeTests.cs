/*
 * Resizes the game's window from outside while a match runs, and compares three element dumps:
 * tall, wide and tall again. The game runs in a background task with a script that only writes the
 * dumps, while the test uses xdotool to change the window. Each resize waits for the dump before
 * it, so the files tell how far the match has come. Read turns a dump into rectangles by path, in
 * canvas units.
 */
using System.Text.Json;

namespace Tovarin.Desktop.Tests;

/// <summary>A window resized while a match runs: it changes to the wide layout and back, live, with the same names.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowResizeTests : IDisposable
{
    private readonly XDisplay _x;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tovarin-resize-" + Guid.NewGuid().ToString("N"));

    public WindowResizeTests(XDisplay x)
    {
        _x = x;
        Directory.CreateDirectory(_dir);
    }

    [SkippableFact]
    public void A_match_changes_to_the_wide_layout_and_back_as_the_window_is_resized()
    {
        Skip.If(_x.Display == null, _x.Problem);
        var xdo = Xdo.Find(_x.Display!);
        Skip.If(xdo == null, "xdotool is not installed (apt-get install xdotool)");
        string Dump(string name) => Path.Combine(_dir, name + ".json");
        var script = Path.Combine(_dir, "watch.txt");
        // The script only watches; the resizes come from outside, between the dumps.
        File.WriteAllText(script, $"""
            at 2 dump {Dump("tall")}
            at +3 dump {Dump("wide")}
            at +3 dump {Dump("back")}
            """);
        // Run blocks until the game ends, so it goes to a task and leaves this thread free to
        // resize the window.
        var playing = Task.Run(() => GameProcess.Run(
            ["--data-dir", Path.Combine(_dir, "data"), "--match", "local:4", "--seed", "2", "--window", "540x960", "--script", script, "--until", "9"],
            _x.Into, TimeSpan.FromSeconds(120)));
        var window = xdo!.WaitForWindow("^Tovarin$", TimeSpan.FromSeconds(60));
        // Reading Result waits for the game to end, so the message holds all of its stderr.
        if (window == null)
            Assert.Fail($"no Tovarin window appeared; stderr:\n{playing.Result.Stderr}");
        // The first resize must not come before the tall dump is written. The next dump follows
        // three seconds later, which is the time the layout has to change.
        Wait(Dump("tall"));
        xdo.Resize(window!, 1280, 720);
        Wait(Dump("wide"));
        xdo.Resize(window!, 540, 960);
        var run = playing.Result;
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Stderr}");

        var (tall, tallCanvas) = Read(Dump("tall"));
        var (wide, wideCanvas) = Read(Dump("wide"));
        var (back, backCanvas) = Read(Dump("back"));
        // The canvas has its own units: a 540 x 960 window shows 1080 x 1920 of them, two for each
        // pixel.
        Assert.Equal((1080.0, 1920.0), tallCanvas);
        // Compared to two decimals, so about 1.78.
        Assert.Equal(1280.0 / 720, wideCanvas.W / wideCanvas.H, 2);
        Assert.Equal(tallCanvas, backCanvas);
        // Sorted first, because a dictionary's own order of keys is not something to rely on.
        Assert.Equal(tall.Keys.Order(), wide.Keys.Order());
        // The board grows with the wide window's height and the seats' panels move beside it.
        Assert.True(wide["GameOffline/Canvas/Board"].H > tall["GameOffline/Canvas/Board"].H * 1.4);
        // The right edge of the first seat's panel must not pass the board's left edge.
        Assert.True(wide["GameOffline/Canvas/Player1"].X + wide["GameOffline/Canvas/Player1"].W <= wide["GameOffline/Canvas/Board"].X);
        foreach (var (path, rect) in tall)
        {
            if (path.Contains("/Pawns/", StringComparison.Ordinal) || path.EndsWith("/Turn", StringComparison.Ordinal))
                continue; // pawns and the turn marker move by themselves
            // Only the position is compared, with less than one unit of difference allowed; a path
            // missing from the last dump fails as well.
            Assert.True(back.TryGetValue(path, out var again) && Math.Abs(again.X - rect.X) < 1 && Math.Abs(again.Y - rect.Y) < 1,
                $"{path} did not come back to {rect}");
        }
    }

    private static void Wait(string file)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (!File.Exists(file) && DateTime.UtcNow < until)
            Thread.Sleep(50);
        Assert.True(File.Exists(file), $"{Path.GetFileName(file)} was never written");
        // A file exists from the moment it is created, which can be before its text is complete,
        // so the reader gets a short pause.
        Thread.Sleep(100);
    }

    private static (Dictionary<string, (double X, double Y, double W, double H)>, (double W, double H)) Read(string dump)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var canvas = doc.RootElement.GetProperty("canvas");
        var rects = new Dictionary<string, (double, double, double, double)>();
        foreach (var e in doc.RootElement.GetProperty("elements").EnumerateArray())
        {
            var path = e.GetProperty("path").GetString()!;
            // Only the match's own elements are kept, so whatever else is on the screen cannot
            // upset the comparison.
            if (!path.StartsWith("GameOffline/", StringComparison.Ordinal))
                continue;
            var r = e.GetProperty("rect");
            // When a path occurs twice the first rectangle stays, where Add would throw.
            rects.TryAdd(path, (r.GetProperty("x").GetDouble(), r.GetProperty("y").GetDouble(), r.GetProperty("w").GetDouble(), r.GetProperty("h").GetDouble()));
        }
        return (rects, (canvas.GetProperty("w").GetDouble(), canvas.GetProperty("h").GetDouble()));
    }

    public void Dispose() => Directory.Delete(_dir, true);
}
