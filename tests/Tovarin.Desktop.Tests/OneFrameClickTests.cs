/*
 * Runs the real game in an X window and sends it a click or a key tap through xdotool, to check
 * that input pressed and released within a frame still takes effect. The game runs on a background
 * task with a script that writes one state dump before the input and one after it. Start returns
 * once the first dump exists; the test then sends its input, waits for the process to end and
 * compares the dumps. Without a display or xdotool the tests are skipped.
 */
using System.Numerics;
using System.Text.Json;
using Tovarin.Desktop.Rendering;
using Tovarin.Game;
using Tovarin.Game.Lobby;
using Tovarin.Platform.Hosting;

namespace Tovarin.Desktop.Tests;

/// <summary>A press and release that arrive inside one frame (remote desktops, touchpads, xdotool's plain click or key) count.</summary>
[Collection(WindowCollection.Name)]
public sealed class OneFrameClickTests : IDisposable
{
    /// <summary>
    /// Handed in as the collection's fixture and shared with its other tests, so this class does
    /// not dispose it.
    /// </summary>
    private readonly XDisplay _x;
    /// <summary>
    /// xUnit makes a new instance for each test, so the two tests get separate folders although
    /// both use the same file names inside.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tovarin-one-frame-click-" + Guid.NewGuid().ToString("N"));

    public OneFrameClickTests(XDisplay x)
    {
        _x = x;
        Directory.CreateDirectory(_dir);
    }

    [SkippableFact]
    public void A_plain_click_on_the_guest_button_opens_the_name_entry()
    {
        Skip.If(_x.Display == null, _x.Problem);
        var xdo = Xdo.Find(_x.Display!);
        Skip.If(xdo == null, "xdotool is not installed (apt-get install xdotool)");
        Vector2 canvasSize, guest;
        // A headless run of the same first scene tells where the button sits, in canvas units, so
        // no pixel position is written into the test.
        using (var host = new HeadlessHost())
        {
            TovarinGame.Register(host.Engine);
            host.Load(TovarinGame.FirstScene);
            Assert.True(host.StepUntil(() => host.Get<Launcher>().LoginPanel!.ActiveSelf, 8));
            host.Advance(0.5);
            canvasSize = host.Engine.CanvasSize;
            guest = host.FindByName("GuestButton").CanvasCenter;
        }

        var data = Path.Combine(_dir, "data");
        var ready = Path.Combine(_dir, "ready.json");
        var after = Path.Combine(_dir, "after.json");
        var script = Path.Combine(_dir, "wait.txt");
        // The script only watches: the click comes from outside, between the two dumps.
        File.WriteAllText(script, $"""
            at {Launcher.SplashSeconds + 1.5} dump {ready}
            at +3 dump {after}
            """);
        // The second dump falls at 1.5 + 3 = 4.5 seconds after the splash, so ending at 5 leaves
        // half a second for it to be taken.
        var (playing, window) = Start(xdo!, data, script, Launcher.SplashSeconds + 5, ready, "the sign-in choices never showed");
        // The click is mapped with the size the window really has, which a window manager may have
        // made different from the one asked for.
        var (width, height) = xdo.ClientSize(window);
        var p = Vector2.Transform(guest, Letterbox.Fit(canvasSize, width, height).CanvasToPixels);
        xdo.Click(window, (int)MathF.Round(p.X), (int)MathF.Round(p.Y));

        // Result blocks until the game has exited, so the second dump is not read while the game
        // is still running.
        var run = playing.Result;
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Stderr}");
        // Without this check, a panel that was open all along would pass as the effect of the
        // click.
        Assert.False(Shown(ready, "namePanel"), "the name entry showed before the click");
        Assert.True(Shown(after, "namePanel"), "a press and release inside one frame was lost");
    }

    [SkippableFact]
    public void A_number_key_tapped_inside_one_frame_starts_the_local_match()
    {
        Skip.If(_x.Display == null, _x.Problem);
        var xdo = Xdo.Find(_x.Display!);
        Skip.If(xdo == null, "xdotool is not installed (apt-get install xdotool)");
        var data = Path.Combine(_dir, "data");
        // The game has not run yet, so the data folder must be made here before a record can be
        // put in it. A record with a player name leads to the main menu rather than the sign-in
        // choices.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            """{"PlayerName": "Sam", "FirstTime": 1, "WelcomeScreenShowed": 1, "Reviewdone": 1, "Coins": 5000}""");
        var ready = Path.Combine(_dir, "ready.json");
        var after = Path.Combine(_dir, "after.json");
        var script = Path.Combine(_dir, "wait.txt");
        File.WriteAllText(script, $"""
            at {Launcher.SplashSeconds + 1.5} dump {ready}
            at +12 dump {after}
            """);
        // The second dump comes at 1.5 + 12 = 13.5 seconds after the splash, just before the end
        // at 14.
        var (playing, window) = Start(xdo!, data, script, Launcher.SplashSeconds + 14, ready, "the main menu never showed");
        xdo.Key(window, "2");

        var run = playing.Result;
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Stderr}");
        Assert.Equal(Tovarin.Game.Scenes.SceneNames.Launcher, SceneOf(ready));
        Assert.True(SceneOf(after) == Tovarin.Game.Scenes.SceneNames.GameOffline, "a key pressed and released inside one frame was lost");
    }

    // The game in the window, its script only watching; returns once the script's first dump is written.
    private (Task<GameProcess.Result> Playing, string Window) Start(Xdo xdo, string data, string script, double until, string ready, string never)
    {
        // GameProcess.Run returns only when the game ends, so it runs on another thread while this
        // one looks for the window. The end time is written in the invariant culture, because a
        // decimal comma would change the argument.
        var playing = Task.Run(() => GameProcess.Run(
            ["--data-dir", data, "--window", "540x960", "--script", script, "--until", until.ToString(System.Globalization.CultureInfo.InvariantCulture)],
            env =>
            {
                // The game must open on the display xdotool talks to; with the Wayland variable
                // left in place it could choose another session.
                env["DISPLAY"] = _x.Display;
                env.Remove("WAYLAND_DISPLAY");
            }, TimeSpan.FromSeconds(120)));
        var window = xdo.WaitForWindow("^Tovarin$", TimeSpan.FromSeconds(60));
        // Reading Result here waits for the process to finish or time out, which is what makes its
        // error output available for the message.
        if (window == null)
            Assert.Fail($"no Tovarin window appeared; stderr:\n{playing.Result.Stderr}");
        // Looks every 50 ms for up to 60 seconds. The loop also ends when time runs out, so the
        // assertion after it decides which of the two happened.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (!File.Exists(ready) && DateTime.UtcNow < deadline)
            Thread.Sleep(50);
        Assert.True(File.Exists(ready), never);
        return (playing, window!);
    }

    private static string? SceneOf(string dump)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        return doc.RootElement.GetProperty("scene").GetString();
    }

    /// <summary>
    /// Compares only the last part of each element's path, so a panel is found wherever it hangs: a
    /// path ending in /namePanel matches namePanel. An element counts as shown when the dump lists
    /// it.
    /// </summary>
    private static bool Shown(string dump, string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        return doc.RootElement.GetProperty("elements").EnumerateArray()
            .Any(e => e.GetProperty("path").GetString()!.Split('/')[^1] == name);
    }

    public void Dispose() => Directory.Delete(_dir, true);
}
