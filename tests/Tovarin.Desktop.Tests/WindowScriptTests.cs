/*
 * Runs the game as a child process with a script file, then judges it by what it leaves behind:
 * exit code, output, screenshots and a JSON dump. xUnit builds a new instance for each test, so
 * each has its own temporary folder, which Dispose deletes afterwards. Both tests take the same
 * path: skip without a display, write the script, run until --until ends the game, then assert.
 */
using System.Text.Json;
using Tovarin.Platform.Media;

namespace Tovarin.Desktop.Tests;

/// <summary>A script played in the real window: taps, a screenshot from the script, --until.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowScriptTests : IDisposable
{
    private readonly XDisplay _x;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tovarin-window-script-" + Guid.NewGuid().ToString("N"));

    public WindowScriptTests(XDisplay x)
    {
        _x = x;
        Directory.CreateDirectory(_dir);
    }

    [SkippableFact]
    public void A_script_in_the_window_taps_takes_its_screenshot_and_ends_at_until()
    {
        Skip.If(_x.Display == null, _x.Problem);
        var script = Path.Combine(_dir, "play.txt");
        var shot = Path.Combine(_dir, "shots", "match.png");
        // Made before the run because the game reports a missing folder instead of creating it, as
        // the next test shows.
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        var dump = Path.Combine(_dir, "match.json");
        File.WriteAllText(script, $"""
            at 1 tap Dice 0
            at +0.5 screenshot {shot}
            at +0 dump {dump}
            """);

        var run = GameProcess.Run(
            new[] { "--data-dir", Path.Combine(_dir, "data"), "--match", "local:2", "--seed", "3", "--script", script, "--until", "2.5" },
            env =>
            {
                env["DISPLAY"] = _x.Display;
                // DISPLAY alone should decide where the window opens; an inherited Wayland session
                // could draw it elsewhere.
                env.Remove("WAYLAND_DISPLAY");
            },
            TimeSpan.FromSeconds(90));

        Assert.False(run.TimedOut, "the game did not end at --until");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Stderr}");
        var picture = PictureCodec.Decode(File.ReadAllBytes(shot));
        // Zero for an exact 9:16 picture: 540 x 960 gives 8640 - 8640. One extra column adds 16,
        // so the range allows one column either way.
        Assert.InRange(picture.Width * 16 - picture.Height * 9, -16, 16);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("GameOffline", doc.RootElement.GetProperty("scene").GetString());
        // The tap is the script's only input, so the dice clip in the dump is the evidence that it
        // landed.
        Assert.Contains(doc.RootElement.GetProperty("sounds").EnumerateArray(), s => s.GetProperty("clip").GetString() == "DiceRollAud");
    }

    [SkippableFact]
    public void A_script_screenshot_into_a_missing_folder_is_noted_and_the_run_goes_on()
    {
        Skip.If(_x.Display == null, _x.Problem);
        var script = Path.Combine(_dir, "play.txt");
        var lost = Path.Combine(_dir, "missing", "lost.png");
        var kept = Path.Combine(_dir, "kept.png");
        File.WriteAllText(script, $"""
            at 0.5 screenshot {lost}
            at +0.5 screenshot {kept}
            """);

        var run = GameProcess.Run(
            new[] { "--data-dir", Path.Combine(_dir, "data"), "--script", script, "--until", "1.5" },
            env =>
            {
                env["DISPLAY"] = _x.Display;
                env.Remove("WAYLAND_DISPLAY");
            },
            TimeSpan.FromSeconds(90));

        Assert.False(run.TimedOut, "the game did not end at --until");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Stderr}");
        // A failed script step is noted on stdout and the exit code stays 0, whereas a failed
        // --screenshot writes to stderr and exits with 1.
        Assert.Contains($"tovarin: could not save the script's screenshot to {lost}: the folder {Path.GetDirectoryName(lost)} does not exist", run.Stdout);
        Assert.False(Directory.Exists(Path.GetDirectoryName(lost)));
        Assert.True(File.Exists(kept), "the run did not go on to its next screenshot");
    }

    public void Dispose()
    {
        try
        {
            // A folder that cannot be removed because of an IOException must not fail a test that
            // has already passed.
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
