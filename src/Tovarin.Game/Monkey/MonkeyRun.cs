using System.Diagnostics;
using System.Globalization;
using Tovarin.Game.Economy;
using Tovarin.Game.Match;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Hosting;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Storage;

namespace Tovarin.Game.Monkey;

/// <summary>
/// The monkey: seeded random input to the real scenes through the real hit test (taps on what is shown
/// and anywhere on the canvas, drags, wheel turns, dropped files, keys, odd typed text, waits of game
/// time, and from time to time a
/// restart on the same record, as a clean close or as a kill that drops what was not yet durable).
/// After every event it checks: no component error, no work left running for destroyed elements, the
/// frame loop advancing, no hang (<see cref="HangWatch"/>), a consistent board in a match, and money
/// moved only by the game's actions (<see cref="MoneyAudit"/>); after a restart, the record on disk is
/// the last durable state. One seed replays the same run exactly: every draw of the monkey comes from
/// one <see cref="Random"/> of that seed, and each game instance's own random source is seeded from it.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "A run closes its instances itself; after a failure the last one is left as it stood, like a killed game.")]
public sealed class MonkeyRun
{
    private readonly MonkeyOptions _o;
    private readonly TextWriter _errors;
    private readonly Random _rng;
    private readonly string _dir;
    private readonly MatchWatch _matches = new();
    private readonly HangWatch _hang;
    private readonly Dictionary<string, int> _loads = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _money = new(StringComparer.Ordinal);
    private HeadlessHost _host = null!;
    private MoneyAudit _audit = null!;
    private int _clean;
    private int _kills;
    private long _frames;
    private string? _restartFailure;

    // The record as a new instance read it from disk, before its first scene changed anything.
    private Dictionary<string, string>? _firstRead;

    private MonkeyRun(MonkeyOptions o, TextWriter errors, string dir)
    {
        _o = o;
        _errors = errors;
        _dir = dir;
        _rng = new Random(o.Seed);
        _hang = new HangWatch(o.HangSeconds);
    }

    /// <summary>Runs the events; prints the summary (or the failure) on <paramref name="output"/>.</summary>
    public static MonkeyResult Run(MonkeyOptions o, TextWriter output, TextWriter errors)
    {
        bool ownDir = o.DataDir == null;
        string dir = o.DataDir ?? Path.Combine(Path.GetTempPath(), "tovarin-monkey-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var lck = DataFolderLock.TryAcquire(dir, out var lockProblem)
            ?? throw new IOException(lockProblem ?? $"cannot use the data folder {dir}");
        try
        {
            var result = new MonkeyRun(o, errors, dir).Play(output);
            return result;
        }
        finally
        {
            if (ownDir)
            {
                try
                {
                    Directory.Delete(dir, recursive: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    errors.WriteLine($"monkey: could not remove {dir}: {e.Message}");
                }
            }
        }
    }

    private MonkeyResult Play(TextWriter output)
    {
        var wall = Stopwatch.StartNew();
        using var log = _o.LogFile != null ? new StreamWriter(_o.LogFile, append: true) : null;
        StartInstance();
        string? failure = _restartFailure;
        int failedAt = -1;
        string? failedEvent = null;
        for (int e = 1; e <= _o.Events && failure == null; e++)
        {
            var before = Before.Of(_host.Engine);
            string what;
            try
            {
                what = Act();
                failure = _restartFailure ?? Check(before);
            }
            catch (Exception ex)
            {
                // Game code throws only into the engine's capture; anything here escaped it.
                what = "(the event did not finish)";
                failure = $"an exception escaped the frame loop: {ex.GetType().Name}: {ex.Message}";
            }
            log?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{e}\t{_host.Engine.Scenes.ActiveSceneName}\t{_host.Engine.Clock.FrameCount}\t{what}"));
            if (failure != null)
            {
                failedAt = e;
                failedEvent = what;
            }
        }
        _frames += _host.Engine.Clock.FrameCount;
        int coins = _host.Prefs.GetInt(PlayerRecord.Coins.Key, 0);
        var result = new MonkeyResult
        {
            Events = failedAt > 0 ? failedAt : _o.Events,
            CleanCloses = _clean,
            Kills = _kills,
            SceneLoads = new Dictionary<string, int>(_loads),
            MoneyActions = new Dictionary<string, int>(_money),
            MatchesStarted = _matches.Started,
            MatchesFinished = _matches.Finished,
            CoinsAtEnd = coins,
            Frames = _frames,
            WallSeconds = wall.Elapsed.TotalSeconds,
            Failure = failure,
            FailedEvent = failedAt,
            FailedEventText = failedEvent,
        };
        if (failure == null)
        {
            // A clean close at the end, as the window would.
            _host.Dispose();
            _audit.Dispose();
        }
        Report(result, output);
        return result;
    }

    private void Report(MonkeyResult r, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        if (r.Failure != null)
        {
            output.WriteLine(string.Create(inv, $"monkey: seed {_o.Seed}, event {r.FailedEvent} ({r.FailedEventText}) in {_host.Engine.Scenes.ActiveSceneName ?? "no scene"}, frame {_host.Engine.Clock.FrameCount}"));
            output.WriteLine($"monkey: failed: {r.Failure}");
            output.WriteLine(string.Create(inv, $"monkey: replay with: tovarin monkey --seed {_o.Seed} --events {r.FailedEvent} --verbose"));
            return;
        }
        string money = string.Join(", ", r.MoneyActions.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => string.Create(inv, $"{p.Key} {p.Value}")));
        string scenes = string.Join(", ", r.SceneLoads.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => string.Create(inv, $"{p.Key} {p.Value}")));
        output.WriteLine(string.Create(inv,
            $"monkey: seed {_o.Seed}: {r.Events} events, {r.Restarts} restarts ({r.CleanCloses} clean closes, {r.Kills} kills), scene loads: {scenes}, matches started {r.MatchesStarted}, finished {r.MatchesFinished}, coins at end {r.CoinsAtEnd} (money moves: {money}), {r.Frames} frames, wall time {r.WallSeconds:0.0} s"));
    }

    // ---- game instances ----

    private void StartInstance()
    {
        ILog? echo = _o.Verbose ? new WriterLog(_errors) : null;
        _host = new HeadlessHost(_dir, _rng.Next(), echo: echo) { ExpectErrors = true };
        _firstRead = _host.Prefs.Snapshot();
        _host.Engine.Audio.RecordHistory = false;
        if (_o.Window is var (width, height))
            _host.Engine.FitCanvasTo(width, height);
        _o.Register(_host.Engine);
        _audit = new MoneyAudit(_host.Engine, _money);
        _host.Engine.SetSingleton<IMatchObserver>(_matches);
        _host.Engine.Scenes.SceneLoaded += s => _loads[s.Name] = _loads.GetValueOrDefault(s.Name) + 1;
        _matches.Reset();
        _hang.Reset();
        _host.Load(_o.FirstScene);
    }

    private string Restart(bool clean, string why)
    {
        var old = _host;
        // What the old instance did in this event (before it asked to quit) is checked before it goes.
        _restartFailure ??= CheckInstance();
        _audit.Dispose();
        _frames += old.Engine.Clock.FrameCount;
        Dictionary<string, string> expected;
        bool deferredMayBeLost;
        if (clean)
        {
            old.Dispose();
            _clean++;
            expected = old.Prefs.Snapshot();
            deferredMayBeLost = false;
        }
        else
        {
            // A kill: the old instance is dropped as it stands, its deferred values never written.
            _kills++;
            expected = old.Prefs.Snapshot();
            deferredMayBeLost = old.Prefs.HasDeferredChanges;
        }
        if (old.Prefs.InChange)
            _restartFailure = "a change of the record was still open between frames";
        StartInstance();
        _restartFailure ??= CompareRecord(expected, _firstRead!, deferredMayBeLost, clean);
        return (clean ? "clean close and restart" : "kill and restart") + why;
    }

    // What a new instance read from disk must equal what the old one had made durable.
    private static string? CompareRecord(Dictionary<string, string> expected, Dictionary<string, string> disk, bool deferredMayBeLost, bool clean)
    {
        foreach (var (key, value) in expected)
        {
            if (deferredMayBeLost && key == PlayerRecord.Playerdicenum.Key)
                continue;
            if (!disk.TryGetValue(key, out var got) || got != value)
                return $"after a {(clean ? "clean close" : "kill")} the record on disk holds {key} = {got ?? "(none)"}, but the last durable state had {value}";
        }
        foreach (var key in disk.Keys)
        {
            if (!expected.ContainsKey(key) && !(deferredMayBeLost && key == PlayerRecord.Playerdicenum.Key))
                return $"after a {(clean ? "clean close" : "kill")} the record on disk holds {key} = {disk[key]}, which the last durable state did not have";
        }
        return null;
    }

    // ---- events ----

    private string Act()
    {
        var input = new MonkeyInput(_host, _rng);
        string what;
        if (_rng.Next(400) == 0)
            what = Restart(clean: _rng.Next(2) == 0, "");
        else
            what = input.Next();
        if (_host.Engine.QuitRequested)
            what += "; " + Restart(clean: true, " (the game asked to quit)");
        return what;
    }

    private readonly record struct Before(long Frame, double Unscaled, double Time, float Scale, Engine Engine)
    {
        public static Before Of(Engine e) => new(e.Clock.FrameCount, e.Clock.UnscaledTime, e.Clock.Time, e.Clock.TimeScale, e);
    }

    private string? Check(Before before)
    {
        var engine = _host.Engine;
        if (ReferenceEquals(before.Engine, engine))
        {
            if (engine.Clock.FrameCount <= before.Frame || engine.Clock.UnscaledTime <= before.Unscaled)
                return "the frame loop did not advance";
            if (before.Scale > 0 && engine.Clock.TimeScale > 0 && engine.Clock.Time <= before.Time)
                return "game time did not advance with a time scale above 0";
        }
        return CheckInstance() ?? _hang.Check(engine, () => MonkeyInput.AnythingTappable(_host));
    }

    // The checks of the game instance as it stands between frames.
    private string? CheckInstance()
    {
        var engine = _host.Engine;
        if (_audit.Failure is { } money)
            return money;
        if (engine.Errors.Count > 0)
        {
            var (c, where, error) = engine.Errors[0];
            string who = c == null ? "the engine" : $"{c.GetType().Name} on '{c.Element}'";
            string at = error.StackTrace?.Split('\n').FirstOrDefault()?.Trim() ?? "";
            return $"component error: {who} failed in {where}: {error.GetType().Name}: {error.Message} {at}";
        }
        if (engine.FindWorkOnDestroyed() is { } leftover)
            return leftover;
        if (engine.Prefs.InChange)
            return "a change of the record was still open between frames";
        if (engine.Prefs.HasUnsavedChanges)
            return "the record could not be saved";
        if (engine.Prefs.GetInt(PlayerRecord.Coins.Key, 0) < 0)
            return $"the balance is negative: {engine.Prefs.GetInt(PlayerRecord.Coins.Key, 0)}";
        return _matches.Check();
    }

    private sealed class WriterLog(TextWriter writer) : ILog
    {
        public void Info(string line) => writer.WriteLine(line);
        public void Warn(string line) => writer.WriteLine("warning: " + line);
    }
}
