using System.Numerics;
using Tovarin.Desktop.Rendering;
using Tovarin.Game;
using Tovarin.Game.Match;
using Tovarin.Game.Simulation;
using Tovarin.Platform.Hosting;
using Tovarin.Platform.Media;
using Tovarin.Platform.Randomness;
using Xunit.Abstractions;

namespace Tovarin.Desktop.Tests;

/// <summary>A real match in a real window, played by mouse presses sent through the X server.</summary>
[Collection(WindowCollection.Name)]
public sealed class MatchClickTests : IDisposable
{
    // Screenshot pixels; a pawn is about 40 pixels across in a 540 x 960 picture.
    private const int PatchRadius = 20;
    // Mean absolute difference per colour channel, 0 to 255. A pawn coming or going measures 11 to 15 here
    // (a yellow pawn over a yellow yard spot); an unchanged patch of the same frame measures 0.
    private const double ClearlyDifferent = 5;
    private const double NearlyEqual = 1;

    private readonly XDisplay _x;
    private readonly ITestOutputHelper _out;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tovarin-clicks-" + Guid.NewGuid().ToString("N"));

    public MatchClickTests(XDisplay x, ITestOutputHelper output)
    {
        _x = x;
        _out = output;
        Directory.CreateDirectory(_dir);
    }

    [SkippableFact]
    public void A_six_then_a_click_on_a_yard_pawn_puts_it_on_its_start_square()
    {
        Skip.If(_x.Display == null, _x.Problem);
        var xdo = Xdo.Find(_x.Display!);
        Skip.If(xdo == null, "xdotool is not installed (apt-get install xdotool)");

        int seed = FirstSeedRollingSix();
        var spots = Spots.Of(seed);
        _out.WriteLine($"seed {seed}; dice {spots.Dice}, yard {spots.Yard}, start {spots.Start} (canvas units)");

        var after = Path.Combine(_dir, "after.png");
        var matchLog = Path.Combine(_dir, "match.jsonl");
        var playing = Task.Run(() => RunGame("played", seed, after, "--match-log", matchLog));
        var window = xdo!.WaitForWindow("^Tovarin$", TimeSpan.FromSeconds(60));
        if (window == null)
            Assert.Fail($"no Tovarin window appeared; stderr:\n{playing.Result.Stderr}");
        xdo.Focus(window!);
        var (width, height) = xdo.ClientSize(window!);
        var box = Letterbox.Fit(spots.CanvasSize, width, height);
        _out.WriteLine($"window {width} x {height}");

        // A real window and a real X server: the waits are on the wall clock, with room to spare. The match
        // scene is up well within two seconds of the window; the result shows 0.45 s after the press.
        Thread.Sleep(TimeSpan.FromSeconds(2));
        Press(xdo, window!, box, spots.Dice);
        Thread.Sleep(TimeSpan.FromSeconds(1.5));
        Press(xdo, window!, box, spots.Yard);
        var played = playing.Result;
        AssertExitedCleanly(played);

        var events = File.Exists(matchLog) ? File.ReadAllText(matchLog) : "";
        Assert.True(events.Contains("\"ev\":\"roll\",\"seat\":1,\"value\":6", StringComparison.Ordinal),
            $"seat 1 did not roll the six of seed {seed} (the dice press was lost?); match record:\n{events}");
        Assert.True(events.Contains("\"ev\":\"move\",\"seat\":1,", StringComparison.Ordinal),
            $"seat 1 moved nothing (the pawn press was lost?); match record:\n{events}");

        var reference = Path.Combine(_dir, "reference.png");
        AssertExitedCleanly(RunGame("untouched", seed, reference));

        var before = PictureCodec.Decode(File.ReadAllBytes(reference));
        var now = PictureCodec.Decode(File.ReadAllBytes(after));
        Assert.Equal((before.Width, before.Height), (now.Width, now.Height));
        float toPicture = before.Width / spots.CanvasSize.X;
        double yard = PatchDifference(before, now, spots.Yard * toPicture);
        double start = PatchDifference(before, now, spots.Start * toPicture);
        // A corner of the background, far from the board, the dice and the player panels.
        double corner = PatchDifference(before, now, (spots.CanvasSize - new Vector2(60)) * toPicture);
        _out.WriteLine($"mean differences: yard {yard:0.0}, start square {start:0.0}, corner {corner:0.0}");
        Assert.True(yard > ClearlyDifferent, $"the yard spot looks the same as without clicks ({yard:0.0}): the pawn did not leave it");
        Assert.True(start > ClearlyDifferent, $"the start square looks the same as without clicks ({start:0.0}): no pawn arrived");
        Assert.True(corner < NearlyEqual, $"the background corner changed ({corner:0.0}): the two pictures are not comparable");
    }

    private static int FirstSeedRollingSix()
    {
        for (int seed = 1; seed <= 1000; seed++)
        {
            // The first dice roll is the first draw of the game's source.
            if (new GameRandom(seed).Range(1, 7) == 6)
                return seed;
        }
        throw new InvalidOperationException("no seed from 1 to 1000 rolls a six first");
    }

    private GameProcess.Result RunGame(string name, int seed, string screenshot, params string[] more)
    {
        var args = new List<string>
        {
            "--data-dir", Path.Combine(_dir, name),
            "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--match", "local:2",
            "--window", "540x960",
            "--screenshot", screenshot,
            "--at", "9",
        };
        args.AddRange(more);
        return GameProcess.Run(args, env =>
        {
            env["DISPLAY"] = _x.Display;
            env.Remove("WAYLAND_DISPLAY");
        }, TimeSpan.FromSeconds(90));
    }

    private static void AssertExitedCleanly(GameProcess.Result run)
    {
        Assert.False(run.TimedOut, "the game did not end after its screenshot");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Stderr}");
    }

    private static void Press(Xdo xdo, string window, Letterbox box, Vector2 canvasPoint)
    {
        var pixel = Vector2.Transform(canvasPoint, box.CanvasToPixels);
        xdo.Press(window, (int)MathF.Round(pixel.X), (int)MathF.Round(pixel.Y));
    }

    /// <summary>Mean absolute difference per colour channel over a square patch around a picture point.</summary>
    private static double PatchDifference(Bitmap a, Bitmap b, Vector2 centre)
    {
        int cx = (int)MathF.Round(centre.X), cy = (int)MathF.Round(centre.Y);
        long sum = 0, count = 0;
        for (int y = Math.Max(0, cy - PatchRadius); y <= Math.Min(a.Height - 1, cy + PatchRadius); y++)
        {
            for (int x = Math.Max(0, cx - PatchRadius); x <= Math.Min(a.Width - 1, cx + PatchRadius); x++)
            {
                int i = (y * a.Width + x) * 4;
                for (int c = 0; c < 3; c++)
                    sum += Math.Abs(a.Rgba[i + c] - b.Rgba[i + c]);
                count += 3;
            }
        }
        return count == 0 ? 0 : (double)sum / count;
    }

    /// <summary>Where things are in the same match built without a window, in canvas units.</summary>
    private sealed record Spots(Vector2 CanvasSize, Vector2 Dice, Vector2 Yard, Vector2 Start)
    {
        public static Spots Of(int seed)
        {
            using var host = new HeadlessHost(seed: seed);
            TovarinGame.Register(host.Engine);
            Assert.Null(MatchStarter.Start(host.Engine, MatchChoice.Parse("local:2", out _)!));
            host.Step();
            var match = host.Get<OfflineGameController>();
            var start = match.PawnAt(1, 0).Path[0].Position;
            return new Spots(host.Engine.CanvasSize, match.Dice[0].CanvasCenter, match.PawnsOf(1)[0].CanvasCenter, new Vector2(start.X, start.Y));
        }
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
