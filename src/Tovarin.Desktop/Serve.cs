using System.Diagnostics;
using Tovarin.Desktop.Host;
using Tovarin.Game;
using Tovarin.Game.Friends;
using Tovarin.Game.Match;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Randomness;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Storage;
using Tovarin.Platform.Timing;

namespace Tovarin.Desktop;

/// <summary>
/// <c>tovarin serve</c>: the game's own table host with no window and no player, stepped at the game's real
/// speed. One table at a time; after its match (or once everyone has gone) a new one opens on the same port.
/// </summary>
internal static class Serve
{
    /// <summary>Seconds a finished match stays up, so the players see the result, before the next table opens.</summary>
    private const double AfterMatchSeconds = 10;

    public static int Run(Options options)
    {
        DataFolder folder;
        try
        {
            string dir = options.DataDir ?? Path.Combine(new DataFolder(null).Path, "serve");
            Directory.CreateDirectory(dir);
            folder = new DataFolder(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"tovarin: cannot use the data folder: {e.Message}");
            return 1;
        }
        using var instanceLock = DataFolderLock.TryAcquire(folder.Path, out var lockProblem);
        if (instanceLock == null)
        {
            Console.Error.WriteLine($"tovarin: {lockProblem ?? "cannot use the data folder " + folder.Path}");
            return 1;
        }
        using var log = new FileLog(folder.Path, options.Verbose);
        int seed = options.Seed ?? Environment.TickCount;
        var engine = new Engine(new EngineServices
        {
            // Nothing of a player's record belongs to a standalone host.
            Prefs = PreferenceStore.InMemory(log),
            DataFolder = folder,
            Log = log,
            Random = new GameRandom(seed),
            Offline = true,
        });
        TovarinGame.Register(engine);
        using var matchLog = options.MatchLog != null ? new MatchLogWriter(options.MatchLog) : null;
        if (matchLog != null)
            engine.SetSingleton<IMatchObserver>(matchLog);
        engine.Scenes.LoadScene(TovarinGame.FirstScene);
        log.Info($"serve: seed {seed}; log {log.Path}");
        Console.WriteLine($"tovarin serve: a table of {options.Seats} seats on UDP port {options.Port}; log in {log.Path}");

        using var signals = new ShutdownSignals();
        var wall = Stopwatch.StartNew();
        long frames = 0;
        double overSince = -1;
        TableSession? table = null;
        while (!signals.StopRequested)
        {
            if (table == null || TableSession.Of(engine) != table)
            {
                table = TableSession.HostTable(engine, options.Seats, options.Port, "Tovarin table", 0, standalone: true);
                if (table == null)
                {
                    Console.Error.WriteLine($"tovarin: cannot listen on UDP port {options.Port} (is it taken?)");
                    return 1;
                }
                overSince = -1;
            }
            engine.Step();
            frames++;
            var match = table.Playing ? engine.FindObjectOfType<OfflineGameController>() : null;
            bool everyoneGone = table.Host is { Started: true } h && h.Absent.Count >= h.Players;
            if ((match is { IsOver: true } || everyoneGone) && overSince < 0)
                overSince = engine.Clock.UnscaledTime;
            if (overSince >= 0 && engine.Clock.UnscaledTime - overSince >= AfterMatchSeconds)
            {
                log.Info("serve: the match is over; a new table opens");
                table.End();
                table = null;
                engine.Scenes.LoadScene(TovarinGame.FirstScene);
            }
            // Real time: one logic frame per 1/60 s of the wall clock.
            double ahead = frames * GameClock.FrameSeconds - wall.Elapsed.TotalSeconds;
            if (ahead > 0)
                Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        table?.End();
        log.Info("serve: stopped");
        return 0;
    }
}
