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
        Assert.InRange(DistinctColours(picture), 64, int.MaxValue);
    }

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

    private static int DistinctColours(Bitmap b)
    {
        var seen = new HashSet<int>();
        var px = b.Rgba;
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
