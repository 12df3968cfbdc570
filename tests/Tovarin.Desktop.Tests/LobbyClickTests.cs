/*
 * Plays the way from first launch to a local match and back in the real program, with xdotool
 * sending the input. Spots.Walk first takes the same path in a headless host to learn where each
 * button lies in canvas units. The game then runs on a background task while the test thread
 * presses those points, converted to window pixels by the letterbox. Progress is read from the
 * game's log file, and the saved preferences and screenshot are checked only after the process has
 * ended.
 */
using System.Diagnostics;
using System.Numerics;
using Tovarin.Desktop.Rendering;
using Tovarin.Game;
using Tovarin.Game.Lobby;
using Tovarin.Platform.Hosting;
using Xunit.Abstractions;

namespace Tovarin.Desktop.Tests;

/// <summary>From the splash of a fresh install to a local match and back to the lobby, by mouse and keyboard alone.</summary>
[Collection(WindowCollection.Name)]
public sealed class LobbyClickTests : IDisposable
{
    private const string Name = "Kasia";

    private readonly XDisplay _x;
    private readonly ITestOutputHelper _out;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tovarin-lobby-clicks-" + Guid.NewGuid().ToString("N"));

    public LobbyClickTests(XDisplay x, ITestOutputHelper output)
    {
        _x = x;
        _out = output;
        Directory.CreateDirectory(_dir);
    }

    [SkippableFact]
    public void Guest_sign_in_a_typed_name_and_a_local_match_by_clicks_return_to_the_lobby()
    {
        Skip.If(_x.Display == null, _x.Problem);
        var xdo = Xdo.Find(_x.Display!);
        Skip.If(xdo == null, "xdotool is not installed (apt-get install xdotool)");
        // Walked before the game starts, so that it uses up none of the time before the screenshot
        // ends the run.
        var spots = Spots.Walk();

        var data = Path.Combine(_dir, "data");
        var log = Path.Combine(data, "tovarin.log");
        var shot = Path.Combine(_dir, "lobby.png");
        // GameProcess.Run gives its result only when the game ends, so it needs its own task while
        // this thread clicks. The screenshot at 45 also ends the game, so every press below has to
        // fit in before it. Removing WAYLAND_DISPLAY keeps the window on the X display that
        // xdotool talks to.
        var playing = Task.Run(() => GameProcess.Run(
            new[] { "--data-dir", data, "--window", "540x960", "--screenshot", shot, "--at", "45" },
            env =>
            {
                env["DISPLAY"] = _x.Display;
                env.Remove("WAYLAND_DISPLAY");
            }, TimeSpan.FromSeconds(120)));
        var window = xdo!.WaitForWindow("^Tovarin$", TimeSpan.FromSeconds(60));
        if (window == null)
            Assert.Fail($"no Tovarin window appeared; stderr:\n{playing.Result.Stderr}");
        xdo.Focus(window!);
        var (width, height) = xdo.ClientSize(window!);
        // Fitted to the size the window really got, which may differ from the one asked for. At
        // 540 x 960 a canvas of 1080 x 1920 is halved, so canvas point (540, 960) is pressed at
        // pixel (270, 480).
        var box = Letterbox.Fit(spots.CanvasSize, width, height);
        void Press(Vector2 canvas)
        {
            var p = Vector2.Transform(canvas, box.CanvasToPixels);
            xdo.Press(window!, (int)MathF.Round(p.X), (int)MathF.Round(p.Y));
        }

        // Real time in a real window: the lobby's waits are game seconds, so each step waits on what the log says.
        Assert.True(WaitForLog(log, "scene 'Launcher' loaded", 1, TimeSpan.FromSeconds(30)), "the lobby never loaded");
        // The scene's log line comes before the splash has run, so the splash is waited out with
        // 1.5 s to spare before the guest button is pressed.
        Thread.Sleep(TimeSpan.FromSeconds(Launcher.SplashSeconds + 1.5));
        Press(spots.Guest);
        Thread.Sleep(600);
        Press(spots.NameField);
        Thread.Sleep(300);
        TypeText(Name);
        Thread.Sleep(300);
        Press(spots.Confirm);
        Thread.Sleep(900);
        // The welcome brings the splash interstitial: a player closes it (its close unlocks after 1.5 s).
        if (WaitForLog(log, "HandleInterstitialOpened", 1, TimeSpan.FromSeconds(3)))
        {
            Thread.Sleep(1800);
            // The close works out at x = 540 + 460 - 70 = 930 and y = 960 - 710 + 62 = 312 in
            // canvas units. It is a computed point because the headless walk records no spot for
            // it.
            Press(InterstitialClose);
            Assert.True(WaitForLog(log, "HandleInterstitialClosed", 1, TimeSpan.FromSeconds(5)), $"the interstitial did not close; log:\n{Read(log)}");
            Thread.Sleep(500);
        }
        Press(spots.PassAndPlay);
        Thread.Sleep(700);
        Press(spots.TwoPlayers);
        Assert.True(WaitForLog(log, "scene 'GameOffline' loaded", 1, TimeSpan.FromSeconds(30)), $"no match started; log:\n{Read(log)}");
        Thread.Sleep(2000);
        Press(spots.Pause);
        Thread.Sleep(700);
        Press(spots.MainMenu);
        // The log is counted from its beginning, so the first launcher load is still in it and the
        // return shows as the second.
        Assert.True(WaitForLog(log, "scene 'Launcher' loaded", 2, TimeSpan.FromSeconds(30)), $"the match did not return to the lobby; log:\n{Read(log)}");

        // Waits for the process to end; the preferences and the screenshot are read only after
        // that.
        var run = playing.Result;
        Assert.False(run.TimedOut, "the game did not end after its screenshot");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Stderr}");
        var prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));
        _out.WriteLine(prefs);
        Assert.Contains($"\"PlayerName\": \"{Name}\"", prefs);
        Assert.Contains("\"WelcomeScreenShowed\": 1", prefs);
        Assert.True(File.Exists(shot), "no screenshot of the lobby it came back to");
    }

    /// <summary>
    /// No window is named, so the keys go to whichever one has the keyboard focus. That is why the
    /// name field is pressed first. The delay between keys is 120 ms.
    /// </summary>
    private void TypeText(string text)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false };
        foreach (var a in new[] { "type", "--delay", "120", text })
            info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = _x.Display;
        using var p = Process.Start(info)!;
        p.WaitForExit(10_000);
    }

    private static string Read(string path)
    {
        try
        {
            // The game may still have the log open for writing, so the sharing flags must allow
            // that. A log or folder that does not exist yet raises an IOException too and reads as
            // empty text, which lets the polling go on.
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(s).ReadToEnd();
        }
        catch (IOException)
        {
            return "";
        }
    }

    /// <summary>
    /// Rereads the whole file about every 100 ms until the text has occurred the given number of
    /// times in total, or returns false once the limit has passed.
    /// </summary>
    private static bool WaitForLog(string path, string line, int times, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < until)
        {
            var text = Read(path);
            int count = 0;
            for (int i = text.IndexOf(line, StringComparison.Ordinal); i >= 0; i = text.IndexOf(line, i + 1, StringComparison.Ordinal))
                count++;
            if (count >= times)
                return true;
            Thread.Sleep(100);
        }
        return false;
    }

    // The interstitial's card (920 x 1420) sits in the middle of the canvas, its close 70 units in from the right, 62 down.
    private static readonly Vector2 InterstitialClose = new(540 + 920 / 2f - 70, 960 - 1420 / 2f + 62);

    /// <summary>Where the buttons are on the same path walked without a window, in canvas units.</summary>
    private sealed record Spots(Vector2 CanvasSize, Vector2 Guest, Vector2 NameField, Vector2 Confirm, Vector2 PassAndPlay,
        Vector2 TwoPlayers, Vector2 Pause, Vector2 MainMenu)
    {
        /// <summary>
        /// Each position is read only after the tap before it and some game time have brought its
        /// panel up. A change in the order of the lobby's screens must be made here and in the
        /// clicking test alike.
        /// </summary>
        public static Spots Walk()
        {
            using var host = new HeadlessHost();
            TovarinGame.Register(host.Engine);
            host.Load(TovarinGame.FirstScene);
            var launcher = host.Get<Launcher>();
            Assert.True(host.StepUntil(() => launcher.LoginPanel!.ActiveSelf, 8));
            host.Advance(0.5);
            Vector2 At(string name) => host.FindByName(name).CanvasCenter;
            var guest = At("GuestButton");
            host.TapAt(guest);
            host.Advance(0.5);
            var field = At("_inputField");
            var confirm = At("ConfirmName");
            host.TapAt(field);
            host.Type(Name);
            host.TapAt(confirm);
            host.Advance(0.5);
            var pass = At("PassAndPlayButton");
            host.TapAt(pass);
            host.Advance(0.5);
            var two = At("Play2");
            host.TapAt(two);
            Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveSceneName == "GameOffline", 10));
            host.Step(2);
            var pause = At("Pause");
            host.TapAt(pause);
            host.Advance(0.5);
            // Reached through the pause panel and its card, so that an element named MainMenu
            // elsewhere in the scene cannot be picked instead.
            var main = host.FindByName("PausePanel").FindChild("Card")!.FindChild("MainMenu")!.CanvasCenter;
            return new Spots(host.Engine.CanvasSize, guest, field, confirm, pass, two, pause, main);
        }
    }

    public void Dispose()
    {
        // A file still held open would make the delete throw; leaving the folder behind is
        // preferred to failing the test over it.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
