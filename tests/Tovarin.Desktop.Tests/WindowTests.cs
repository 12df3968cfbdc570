/*
 * Starts the game executable with different options and environments and checks how it ends: the
 * exit code, the lines on stderr, the saved picture or the log. The tests that need a window take
 * their display from the shared XDisplay fixture and skip when it has none, while the test for a
 * missing display runs regardless. Each test works in its own temporary folder, made in the
 * constructor and deleted in Dispose, with the game's data kept in a subfolder.
 */
using Tovarin.Platform.Media;

namespace Tovarin.Desktop.Tests;

/// <summary>The real game executable in a real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private readonly XDisplay _x;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tovarin-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests(XDisplay x)
    {
        _x = x;
        Directory.CreateDirectory(_dir);
    }

    [SkippableFact]
    public void Screenshot_after_two_seconds_shows_the_whole_portrait_canvas()
    {
        Skip.If(_x.Display == null, _x.Problem);
        var shot = Path.Combine(_dir, "shots", "s.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);

        var run = GameProcess.Run(
            new[] { "--data-dir", Path.Combine(_dir, "data"), "--screenshot", shot, "--at", "2" },
            env =>
            {
                env["DISPLAY"] = _x.Display;
                env.Remove("WAYLAND_DISPLAY");
            },
            TimeSpan.FromSeconds(90));

        Assert.False(run.TimedOut, "the game did not end after its screenshot");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Stderr}");
        var picture = PictureCodec.Decode(File.ReadAllBytes(shot));
        // 9:16 within a pixel of rounding.
        Assert.InRange(picture.Width * 16 - picture.Height * 9, -16, 16);
        // Guards against a window of the right shape with nothing drawn in it: a blank frame has
        // one colour, far below 64.
        Assert.InRange(DistinctColours(picture), 64, int.MaxValue);
    }

    [SkippableFact]
    public void A_screenshot_into_a_missing_folder_fails_with_the_reason_and_makes_no_folder()
    {
        Skip.If(_x.Display == null, _x.Problem);
        var shot = Path.Combine(_dir, "missing", "deeper", "s.png");

        var run = GameProcess.Run(
            new[] { "--data-dir", Path.Combine(_dir, "data"), "--screenshot", shot, "--at", "0.5" },
            env =>
            {
                env["DISPLAY"] = _x.Display;
                env.Remove("WAYLAND_DISPLAY");
            },
            TimeSpan.FromSeconds(90));

        Assert.False(run.TimedOut, "the game did not end after its screenshot");
        Assert.Equal(1, run.ExitCode);
        // Assert.Single both demands exactly one non-empty stderr line and returns it, so extra
        // output such as a stack trace fails here.
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"tovarin: could not save the screenshot to {shot}: the folder {Path.GetDirectoryName(shot)} does not exist", line);
        // Looks at the upper of the two missing levels, since creating "deeper" would have had to
        // create "missing" as well.
        Assert.False(Directory.Exists(Path.Combine(_dir, "missing")));
    }

    /// <summary>
    /// A plain Fact, because it removes both display variables itself and so gives the same result
    /// with or without a display on the machine.
    /// </summary>
    [Fact]
    public void Without_a_display_it_says_so_in_one_line_and_exits_2()
    {
        var run = GameProcess.Run(
            new[] { "--data-dir", Path.Combine(_dir, "data") },
            env =>
            {
                env.Remove("DISPLAY");
                env.Remove("WAYLAND_DISPLAY");
            },
            TimeSpan.FromSeconds(60));

        Assert.Equal(2, run.ExitCode);
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("DISPLAY", lines[0]);
    }

    /// <summary>
    /// Opening a named pipe for reading normally blocks until a writer opens it, and no writer ever
    /// comes here. A game that simply opened these two files would stall, so the test asks for a
    /// drawn frame, a note in the log and an orderly end on SIGTERM.
    /// </summary>
    [SkippableFact]
    public void Named_pipes_as_the_record_and_the_picture_neither_hang_the_game_nor_stop_its_signals()
    {
        Skip.If(_x.Display == null, _x.Problem);
        string data = Path.Combine(_dir, "data");
        // mkfifo does not create parent folders, and the pipes must be in place before the game
        // first looks for its files.
        Directory.CreateDirectory(data);
        foreach (string name in new[] { "prefs.json", "Profilepic.jpg" })
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(data, name))!;
            mkfifo.WaitForExit();
        }
        string log = Path.Combine(data, "tovarin.log");

        var run = GameProcess.Run(
            new[] { "--data-dir", data, "--match", "local:2" },
            env =>
            {
                env["DISPLAY"] = _x.Display;
                env.Remove("WAYLAND_DISPLAY");
            },
            TimeSpan.FromSeconds(90),
            pid =>
            {
                var waited = System.Diagnostics.Stopwatch.StartNew();
                // The log may not exist yet, hence the File.Exists test first. The wait gives up
                // after 60 seconds, inside the 90 allowed for the run, and the signal is then sent
                // anyway so that the assertions below report the outcome.
                while (waited.Elapsed < TimeSpan.FromSeconds(60) && !(File.Exists(log) && File.ReadAllText(log).Contains("first frame drawn")))
                    Thread.Sleep(100);
                // Process.Kill would send SIGKILL on Linux, which a program cannot handle; the
                // kill command delivers the SIGTERM this test is about.
                using var term = System.Diagnostics.Process.Start("kill", ["-TERM", pid.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
                term.WaitForExit();
            });

        Assert.False(run.TimedOut, "the game hung");
        // Code 0 means the game handled the signal and closed by itself; dying from an unhandled
        // SIGTERM would show as 128 + 15 = 143.
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Stderr}");
        string text = File.ReadAllText(log);
        Assert.Contains("named pipe", text);
        Assert.Contains("window closing: signal", text);
    }

    private static int DistinctColours(Bitmap b)
    {
        var seen = new HashSet<int>();
        var px = b.Rgba;
        // Steps over four bytes a pixel and packs the first three into one int, leaving alpha out:
        // (1, 2, 3) becomes 65536 + 512 + 3 = 66051. Pixels that differ only in alpha therefore
        // count as one colour.
        for (int i = 0; i < px.Length; i += 4)
            seen.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
        return seen.Count;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
