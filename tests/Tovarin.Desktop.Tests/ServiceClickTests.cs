/*
 * Signs in through the social dialog in the real program and checks the name, log line and profile
 * picture it leaves in a new data folder. Spots opens the same dialog in a headless host to find
 * the two buttons to press. The game then runs on a background task while this thread clicks and
 * types by the wall clock, and its files are read after it has exited.
 */
using System.Numerics;
using System.Text.Json;
using Tovarin.Desktop.Rendering;
using Tovarin.Game;
using Tovarin.Game.Scenes;
using Tovarin.Game.Services;
using Tovarin.Platform.Hosting;
using Tovarin.Platform.Media;
using Xunit.Abstractions;

namespace Tovarin.Desktop.Tests;

/// <summary>The social sign-in in a real window, from a fresh data folder, by mouse presses and typed keys.</summary>
[Collection(WindowCollection.Name)]
public sealed class ServiceClickTests : IDisposable
{
    private readonly XDisplay _x;
    private readonly ITestOutputHelper _out;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tovarin-services-" + Guid.NewGuid().ToString("N"));

    public ServiceClickTests(XDisplay x, ITestOutputHelper output)
    {
        _x = x;
        _out = output;
        Directory.CreateDirectory(_dir);
    }

    [SkippableFact]
    public void Signing_in_through_the_social_network_names_the_player_and_saves_the_picture()
    {
        Skip.If(_x.Display == null, _x.Problem);
        var xdo = Xdo.Find(_x.Display!);
        Skip.If(xdo == null, "xdotool is not installed (apt-get install xdotool)");
        var (button, proceed) = Spots();

        string data = Path.Combine(_dir, "data");
        // Started on a task because the call returns only when the game is over. The screenshot at
        // 16 ends it, so a longer wait below needs a later screenshot as well.
        var playing = Task.Run(() => GameProcess.Run(new[]
        {
            "--data-dir", data, "--window", "540x960", "--screenshot", Path.Combine(_dir, "menu.png"), "--at", "16",
        }, env =>
        {
            env["DISPLAY"] = _x.Display;
            env.Remove("WAYLAND_DISPLAY");
        }, TimeSpan.FromSeconds(90)));
        var window = xdo!.WaitForWindow("^Tovarin$", TimeSpan.FromSeconds(60));
        if (window == null)
            Assert.Fail($"no Tovarin window appeared; stderr:\n{playing.Result.Stderr}");
        xdo.Focus(window!);
        var (width, height) = xdo.ClientSize(window!);
        var box = Letterbox.Fit(new Vector2(1080, 1920), width, height);

        // Wall-clock waits with room to spare: the splash lasts 6 s of game time.
        Thread.Sleep(TimeSpan.FromSeconds(9));
        Press(xdo, window!, box, button);
        Thread.Sleep(TimeSpan.FromSeconds(1.5));
        // Nothing is pressed between opening the dialog and typing, so the dialog has to take the
        // keyboard by itself.
        xdo.Type(window!, "Ada");
        Press(xdo, window!, box, proceed);
        // Blocks until the game has ended; the log, preferences and picture are read only then.
        var run = playing.Result;
        Assert.False(run.TimedOut, "the game did not end after its screenshot");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Stderr}");

        string log = File.ReadAllText(Path.Combine(data, "tovarin.log"));
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        // The log goes into the message because a lost press and a failed sign-in would both show
        // up here as a missing name.
        Assert.True(prefs.RootElement.TryGetProperty("PlayerName", out var name), "no name was stored; log:\n" + log);
        Assert.Equal("Ada", name.GetString());
        Assert.Contains(FacebookScript.LoggedIn, log);
        var picture = PictureCodec.LoadFile(Path.Combine(data, ProfilePicture.FileName));
        Assert.Equal((128, 128), (picture.Width, picture.Height));
        _out.WriteLine("signed in; the picture is saved as " + ProfilePicture.FileName);
    }

    // Where the social sign-in button and the dialog's Continue sit, from the same lobby built without a window.
    private static (Vector2 Button, Vector2 Continue) Spots()
    {
        using var host = new HeadlessHost();
        TovarinGame.Register(host.Engine);
        host.Load(SceneNames.Launcher);
        // Seven seconds take the lobby past its 6 s splash; the button is looked up only after
        // that.
        host.Advance(7);
        var button = host.FindByName("SocialSignInButton");
        host.Tap(button);
        host.Step(2);
        // The dialog is looked for under the overlay's root, not in the scene, and only after the
        // tap and two steps have let it open.
        var proceed = FindShown(host.Engine.Overlay.Root, "Continue") ?? throw new InvalidOperationException("no sign-in dialog opened");
        return (button.CanvasCenter, proceed.CanvasCenter);
    }

    /// <summary>
    /// Depth-first search that skips an inactive element together with everything below it, so a
    /// match inside a hidden panel is never returned. The first match in child order wins, and null
    /// means none is shown.
    /// </summary>
    private static Tovarin.Platform.Scenes.Element? FindShown(Tovarin.Platform.Scenes.Element e, string name)
    {
        if (!e.ActiveSelf)
            return null;
        if (e.Name == name)
            return e;
        foreach (var child in e.Children)
        {
            if (FindShown(child, name) is { } found)
                return found;
        }
        return null;
    }

    private static void Press(Xdo xdo, string window, Letterbox box, Vector2 canvasPoint)
    {
        // Canvas units become window pixels, rounded to the nearest whole one: in a 540 x 960
        // window, canvas point (301, 900) maps to (150.5, 450) and is pressed at (150, 450), since
        // MathF.Round takes halves to the even number.
        var pixel = Vector2.Transform(canvasPoint, box.CanvasToPixels);
        xdo.Press(window, (int)MathF.Round(pixel.X), (int)MathF.Round(pixel.Y));
    }

    public void Dispose()
    {
        // A folder that cannot be deleted because a file is still in use is left behind, so
        // cleaning up does not turn a passed test into a failed one.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
