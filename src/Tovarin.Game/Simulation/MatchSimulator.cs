using System.Diagnostics;
using System.Globalization;
using Tovarin.Game.Match;
using Tovarin.Platform.Hosting;
using Tovarin.Platform.Scenes;

namespace Tovarin.Game.Simulation;

public sealed record SimulationOptions(MatchSpec Spec, int Matches, int Seed, string? MatchLog = null, string? DataDir = null, bool Idle = false);

public sealed record SimulationResult(int ExitCode, int Matches, int[] WinsPerSeat, long Rolls, double Seconds, string? Violation);

/// <summary>
/// Plays matches with no window through the real scenes and controllers. Every seat a person holds is
/// a simulated person who presses only what a person could: the current seat's dice while it is
/// interactable, then one of the marked pawns, at random, after a short pause.
/// </summary>
public static class MatchSimulator
{
    /// <summary>A match that has not ended after this much game time has a fault.</summary>
    private const double MatchTimeLimit = 6 * 3600;

    public static SimulationResult Run(SimulationOptions o, TextWriter output)
    {
        var clock = Stopwatch.StartNew();
        using var host = new HeadlessHost(o.DataDir, o.Seed);
        host.Engine.Audio.RecordHistory = false;
        if (o.DataDir == null)
            host.Prefs.Durable = false;
        TovarinGame.Register(host.Engine);

        var stats = new Tally();
        using var log = o.MatchLog != null ? new MatchLogWriter(o.MatchLog) : null;
        host.Engine.SetSingleton<IMatchObserver>(new CompositeMatchObserver(stats, log));
        var person = new SimulatedPerson(host.Engine, o.Idle);

        string? violation = null;
        int played = 0;
        for (int m = 1; m <= o.Matches && violation == null; m++)
        {
            var refusal = MatchStarter.Start(host.Engine, o.Spec);
            if (refusal != null)
            {
                output.WriteLine($"tovarin: {refusal}");
                return new SimulationResult(1, played, stats.Wins, stats.Rolls, clock.Elapsed.TotalSeconds, refusal);
            }
            host.Engine.Step();
            var match = host.Engine.FindObjectOfType<OfflineGameController>();
            if (match == null)
            {
                violation = "the match scene has no match controller";
                break;
            }
            stats.BeginMatch();
            double limit = host.Engine.Clock.Time + MatchTimeLimit;
            while (!stats.MatchWon)
            {
                person.Act(match);
                host.Engine.Step();
                if (stats.TakeMoved() && BoardInvariants.Check(match) is { } broken)
                {
                    violation = $"match {m}: {broken}";
                    break;
                }
                if (host.Engine.Errors.Count > 0)
                {
                    violation = $"match {m}: {host.Engine.Errors[0].Error.Message}";
                    break;
                }
                if (host.Engine.Clock.Time > limit)
                {
                    violation = $"match {m} did not finish in {MatchTimeLimit / 3600} hours of game time";
                    break;
                }
            }
            if (violation == null)
                played++;
        }

        double seconds = clock.Elapsed.TotalSeconds;
        var result = new SimulationResult(violation == null ? 0 : 1, played, stats.Wins, stats.Rolls, seconds, violation);
        Report(result, o, output);
        return result;
    }

    private static void Report(SimulationResult r, SimulationOptions o, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        if (r.Violation != null)
            output.WriteLine($"tovarin: board rule broken with --seed {o.Seed}: {r.Violation}");
        output.WriteLine(string.Create(inv, $"matches: {r.Matches} of {o.Spec}"));
        var wins = string.Join(", ", MatchLogWriter.SeatsInPlay(o.Spec.Players).Select(s => string.Create(inv, $"seat {s}: {r.WinsPerSeat[s]}")));
        output.WriteLine($"wins: {wins}");
        output.WriteLine(string.Create(inv, $"average rolls per match: {(r.Matches == 0 ? 0 : (double)r.Rolls / Math.Max(1, r.Matches)):F1}"));
        output.WriteLine(string.Create(inv, $"matches per second: {(r.Seconds <= 0 ? 0 : r.Matches / r.Seconds):F2} ({r.Seconds:F1} s)"));
    }

    /// <summary>Counts what the summary reports, and notes moves for the board checks.</summary>
    private sealed class Tally : IMatchObserver
    {
        private bool _moved;
        public readonly int[] Wins = new int[5];
        public long Rolls;
        public bool MatchWon;

        public void BeginMatch() => MatchWon = false;

        public bool TakeMoved()
        {
            bool m = _moved;
            _moved = false;
            return m;
        }

        public void MatchStarted(OfflineGameController match) { }
        public void TurnStarted(OfflineGameController match, int seat) { }
        public void Rolled(OfflineGameController match, int seat, int value) => Rolls++;
        public void Offered(OfflineGameController match, int seat, IReadOnlyList<int> pawns) { }
        public void Moved(OfflineGameController match, int seat, PawnController pawn, int from, int to) => _moved = true;
        public void Captured(OfflineGameController match, int seat, PawnController mover, PawnController captured, PathObject square) { }

        public void Won(OfflineGameController match, int seat)
        {
            Wins[seat]++;
            MatchWon = true;
        }

        public void TimedOut(OfflineGameController match, int seat) { }
        public void AutoPlaySwitched(OfflineGameController match, bool on) { }
    }
}

/// <summary>A person at the device: presses the dice or a marked pawn of the seat whose turn it is, after a pause.</summary>
internal sealed class SimulatedPerson
{
    private readonly Engine _engine;
    private readonly bool _idle;
    private Platform.UI.Button? _pending;
    private double _due;

    public SimulatedPerson(Engine engine, bool idle)
    {
        _engine = engine;
        _idle = idle;
    }

    public void Act(OfflineGameController match)
    {
        int seat = match.PlayerTurnNum;
        if (_pending != null)
        {
            if (_engine.Clock.Time < _due)
                return;
            var press = _pending;
            _pending = null;
            if (press.Interactable && press.IsActiveAndEnabled && (press.Element.GetComponent<PawnController>() is not { } pawn || press.Element.GetChild(1).ActiveSelf))
                press.Press();
            return;
        }

        bool deviceSeat = match.isbot && seat == 3;
        if (deviceSeat || (_idle && seat == 1) || seat is < 1 or > 4)
            return;
        var dice = match.Dice[seat - 1];
        if (dice.ActiveInHierarchy && dice.Button is { Interactable: true } d)
        {
            Schedule(d);
            return;
        }
        Span<int> marked = stackalloc int[4];
        int n = 0;
        var pawns = match.PawnsOf(seat);
        for (int i = 0; i < 4; i++)
        {
            if (pawns[i].GetChild(1).ActiveSelf && pawns[i].Button is { Interactable: true })
                marked[n++] = i;
        }
        if (n > 0)
            Schedule(pawns[marked[_engine.Random.Range(0, n)]].Button!);
    }

    private void Schedule(Platform.UI.Button button)
    {
        _pending = button;
        _due = _engine.Clock.Time + _engine.Random.Range(0.15f, 0.6f);
    }
}
