/*
 * Plays a two-seat friends match between two real game processes on an X display, with xdotool
 * doing the clicking. Spots.Walk first finds the buttons in headless runs of the same screens, and
 * Press turns those canvas points into window pixels. Each process runs in a task of its own
 * through RunGame and writes a match log. When both have ended, the test checks that the friend's
 * log is the beginning of the host's and that both seats rolled soon enough for it to have been a
 * click.
 */
using System.Numerics;
using Tovarin.Desktop.Rendering;
using Tovarin.Game;
using Tovarin.Game.Friends;
using Tovarin.Game.Match;
using Tovarin.Game.Scenes;
using Tovarin.Game.Simulation;
using Tovarin.Platform.Hosting;
using Xunit.Abstractions;

namespace Tovarin.Desktop.Tests;

/// <summary>Two real windows at one table of friends: the host starts by a click, and each plays its dice by clicks.</summary>
[Collection(WindowCollection.Name)]
public sealed class FriendsWindowTests : IDisposable
{
    private const string Record = """{"FirstTime":1,"Coins":20000,"TotalCoins":20000,"SpinnerTurns":1,"PlayerName":"NAME","WelcomeScreenShowed":1,"Reviewdone":1,"Rank":1}""";

    private readonly XDisplay _x;
    private readonly ITestOutputHelper _out;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tovarin-friends-" + Guid.NewGuid().ToString("N"));

    public FriendsWindowTests(XDisplay x, ITestOutputHelper output)
    {
        _x = x;
        _out = output;
        Directory.CreateDirectory(_dir);
    }

    [SkippableFact]
    public void Two_windows_at_one_table_start_by_a_click_and_play_their_dice_by_clicks_to_the_same_record()
    {
        Skip.If(_x.Display == null, _x.Problem);
        var xdo = Xdo.Find(_x.Display!);
        Skip.If(xdo == null, "xdotool is not installed (apt-get install xdotool)");
        var spots = Spots.Walk();
        // Apart from the lobby's range, which other runs on this machine may be hosting in.
        int port = 48000 + Environment.ProcessId % 1000;

        var hostLog = Path.Combine(_dir, "host.jsonl");
        var friendLog = Path.Combine(_dir, "friend.jsonl");
        // The task blocks in GameProcess.Run for as long as the game runs, so host.Result gives
        // its output only once the process has ended or run out of time.
        var host = Task.Run(() => RunGame("host", "Hana", hostLog, 45, "--host", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "3"));
        var hostWindow = xdo!.WaitForWindow("^Tovarin$", TimeSpan.FromSeconds(60));
        if (hostWindow == null)
            Assert.Fail($"no host window appeared; stderr:\n{host.Result.Stderr}");
        // The windows are asked to be 540 wide, so left edges at 0 and 1000 keep them apart and a
        // click meant for one does not land on the other.
        xdo.Move(hostWindow!, 0, 0);
        var friend = Task.Run(() => RunGame("friend", "Lee", friendLog, 45, "--join", $"127.0.0.1:{port}"));
        string? friendWindow = null;
        for (int i = 0; i < 600 && friendWindow == null; i++)
        {
            // Both windows carry the same title, so the friend's is the one whose id is not the
            // host's. The 600 tries at 100 ms give it at least 60 s to appear.
            friendWindow = xdo.Windows("^Tovarin$").FirstOrDefault(w => w != hostWindow);
            Thread.Sleep(100);
        }
        if (friendWindow == null)
            Assert.Fail($"no friend window appeared; stderr:\n{friend.Result.Stderr}");
        xdo.Move(friendWindow!, 1000, 0);

        // Asks for the window's size on each press, so the point is right even if the window did
        // not get the size requested. With a 1080 x 1920 canvas in a 540 x 960 window, canvas
        // point 200, 400 is pixel 100, 200.
        void Press(string window, Vector2 canvas)
        {
            xdo.Focus(window);
            var (w, h) = xdo.ClientSize(window);
            var p = Vector2.Transform(canvas, Letterbox.Fit(spots.CanvasSize, w, h).CanvasToPixels);
            xdo.Press(window, (int)MathF.Round(p.X), (int)MathF.Round(p.Y));
        }

        // The splash, then the table panel with both seats; the host starts.
        Thread.Sleep(TimeSpan.FromSeconds(6));
        Press(hostWindow!, spots.Start);
        Thread.Sleep(TimeSpan.FromSeconds(3));
        // Each window presses its own dice a few times; a press out of its turn changes nothing anywhere.
        for (int round = 0; round < 6; round++)
        {
            Press(hostWindow!, spots.Dice1);
            Thread.Sleep(1200);
            Press(friendWindow!, spots.Dice3);
            Thread.Sleep(1200);
        }

        var hostRun = host.Result;
        var friendRun = friend.Result;
        Assert.False(hostRun.TimedOut || friendRun.TimedOut, "a game did not end at --until");
        // A missing log becomes empty text, so the failure comes from the checks below, with both
        // records shown. They take the friend's text only up to its last newline, which drops a
        // line the game had not finished.
        string a = File.Exists(hostLog) ? File.ReadAllText(hostLog) : "", b = File.Exists(friendLog) ? File.ReadAllText(friendLog) : "";
        _out.WriteLine(a);
        // The friend's screen runs a little behind and stops when the host's window closes: its record is where the host's began.
        Assert.True(b.Length > 0 && a.StartsWith(b[..b.LastIndexOf('\n')], StringComparison.Ordinal), $"the records differ:\nhost\n{a}\nfriend\n{b}");
        Assert.True(PressedInTime(a, 1), $"seat 1 never rolled by a click before auto-play would have:\n{a}");
        Assert.True(PressedInTime(a, 3), $"seat 3 never rolled by a click before auto-play would have:\n{a}");
    }

    // A roll of the seat within its turn's first 4 s: a click, not auto-play (which waits 4.8 s).
    private static bool PressedInTime(string record, int seat)
    {
        // NaN means that the latest turn is not this seat's: a difference with NaN is never below
        // 4.0, so the roll is passed over. With a turn at 10.0, a roll at 12.5 counts and one at
        // 14.8 does not.
        double turnAt = double.NaN;
        foreach (var line in record.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            var e = doc.RootElement;
            string ev = e.GetProperty("ev").GetString()!;
            if (ev == "turn")
                turnAt = e.GetProperty("seat").GetInt32() == seat ? e.GetProperty("t").GetDouble() : double.NaN;
            else if (ev == "roll" && e.GetProperty("seat").GetInt32() == seat && e.GetProperty("t").GetDouble() - turnAt < 4.0)
                return true;
        }
        return false;
    }

    private GameProcess.Result RunGame(string name, string player, string matchLog, int until, params string[] more)
    {
        var data = Path.Combine(_dir, name);
        Directory.CreateDirectory(data);
        // Must be in place before the game starts. The ordinal replacement is case-sensitive, so
        // it fills in NAME and leaves the key PlayerName alone.
        File.WriteAllText(Path.Combine(data, "prefs.json"), Record.Replace("NAME", player, StringComparison.Ordinal));
        var args = new List<string>
        {
            "--data-dir", data, "--offline", "--window", "540x960", "--match-log", matchLog,
            "--until", until.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        args.AddRange(more);
        return GameProcess.Run(args, env =>
        {
            // Points the game at the test's X display and hides any Wayland session, since xdotool
            // finds windows through X.
            env["DISPLAY"] = _x.Display;
            env.Remove("WAYLAND_DISPLAY");
        }, TimeSpan.FromSeconds(120));
    }

    /// <summary>Where the start button and the two dice are, found without a window, in canvas units.</summary>
    private sealed record Spots(Vector2 CanvasSize, Vector2 Start, Vector2 Dice1, Vector2 Dice3)
    {
        public static Spots Walk()
        {
            using var lobby = new HeadlessHost(seed: 1);
            TovarinGame.Register(lobby.Engine);
            lobby.Load(SceneNames.Launcher);
            // The start button is looked up on the panel of an open table, so one is hosted first
            // and ended as soon as the position is read.
            var table = TableSession.HostTable(lobby.Engine, 2, 0, "Hana", 0)!;
            lobby.Advance(Game.Lobby.Launcher.SplashSeconds + 1.5);
            var start = lobby.FindByName("StartMatch").CanvasCenter;
            table.End();

            using var match = new HeadlessHost(seed: 1);
            TovarinGame.Register(match.Engine);
            Assert.Null(MatchStarter.Start(match.Engine, MatchChoice.Parse("local:2", out _)!));
            match.Step();
            var m = match.Get<OfflineGameController>();
            // Seats count from 1 and Dice from 0: the host's seat 1 is Dice[0] and the friend's
            // seat 3 is Dice[2].
            return new Spots(match.Engine.CanvasSize, start, m.Dice[0].CanvasCenter, m.Dice[2].CanvasCenter);
        }
    }

    public void Dispose()
    {
        // A folder that cannot be deleted, for instance because a file in it is still in use, does
        // not fail the test; exceptions other than IOException still do.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
