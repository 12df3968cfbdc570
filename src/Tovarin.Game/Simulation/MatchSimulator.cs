using System.Diagnostics;
using System.Globalization;
using Tovarin.Game.Match;
using Tovarin.Platform.Hosting;
using Tovarin.Platform.Scenes;

namespace Tovarin.Game.Simulation;

public sealed record SimulationOptions(MatchChoice Choice, int Matches, int Seed, string? MatchLog = null, string? DataDir = null, bool Idle = false)
{
    /// <summary>Seconds of game time between chat sends scripted into seat 1; 0 sends none.</summary>
    public double ChatEvery { get; init; }
}

public sealed record SimulationResult(int ExitCode, int Matches, int[] WinsPerSeat, long Rolls, double Seconds, string? Violation)
{
    public ChatTally Chat { get; init; } = new();

    public long CoinsPaid { get; init; }
    public long CoinsWon { get; init; }
}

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
        var stats = new Tally();
        using var log = o.MatchLog != null ? new MatchLogWriter(o.MatchLog) : null;
        var observer = new CompositeMatchObserver(stats, log);

        // With --data-dir every match shares that record; otherwise each gets a fresh one.
        HeadlessHost? shared = o.DataDir != null ? NewHost(o.DataDir, o.Seed, observer) : null;
        string? violation = null;
        string? refusal = null;
        int played = 0;
        try
        {
            for (int m = 1; m <= o.Matches && violation == null && refusal == null; m++)
            {
                var host = shared ?? NewHost(null, unchecked(o.Seed + (m - 1) * 7919), observer);
                try
                {
                    int coinsBefore = host.Prefs.GetInt(Economy.PlayerRecord.Coins.Key, 0);
                    refusal = MatchStarter.Start(host.Engine, o.Choice);
                    if (refusal != null)
                        break;
                    int coinsAfterFee = host.Prefs.GetInt(Economy.PlayerRecord.Coins.Key, 0);
                    violation = PlayOne(host, o, stats, m);
                    stats.Paid += coinsBefore - coinsAfterFee;
                    stats.Earned += host.Prefs.GetInt(Economy.PlayerRecord.Coins.Key, 0) - coinsAfterFee;
                    if (violation == null)
                        played++;
                }
                finally
                {
                    if (shared == null)
                        host.Dispose();
                }
            }
        }
        finally
        {
            shared?.Dispose();
        }

        double seconds = clock.Elapsed.TotalSeconds;
        if (refusal != null)
            output.WriteLine($"tovarin: match {played + 1} cannot start: {refusal} (the record has too few coins)");
        var result = new SimulationResult(violation == null && refusal == null ? 0 : 1, played, stats.Wins, stats.Rolls, seconds, violation ?? refusal)
        {
            CoinsPaid = stats.Paid,
            CoinsWon = stats.Earned,
            Chat = stats.Chat,
        };
        Report(result, o, output);
        return result;
    }

    private static HeadlessHost NewHost(string? dataDir, int seed, IMatchObserver observer)
    {
        var host = new HeadlessHost(dataDir, seed);
        host.Engine.Audio.RecordHistory = false;
        if (dataDir == null)
            host.Prefs.Durable = false;
        TovarinGame.Register(host.Engine);
        host.Engine.SetSingleton(observer);
        // The lobby would have run the new player's grant before any match.
        Economy.FirstStartGrant.Run(host.Prefs);
        return host;
    }

    private static string? PlayOne(HeadlessHost host, SimulationOptions o, Tally stats, int m)
    {
        host.Engine.Step();
        var match = host.Engine.FindObjectOfType<OfflineGameController>();
        if (match == null)
            return "the match scene has no match controller";
        var person = new SimulatedPerson(host.Engine, o.Idle);
        var chatter = o.ChatEvery > 0 ? new ScriptedChat(host.Engine, o.ChatEvery) : null;
        stats.BeginMatch();
        double limit = host.Engine.Clock.Time + MatchTimeLimit;
        while (!stats.MatchWon)
        {
            person.Act(match);
            chatter?.Act();
            host.Engine.Step();
            if (stats.TakeMoved() && BoardInvariants.Check(match) is { } broken)
                return $"match {m}: {broken}";
            if (host.Engine.Errors.Count > 0)
                return $"match {m}: {host.Engine.Errors[0].Error.Message}";
            if (host.Engine.Clock.Time > limit)
                return $"match {m} did not finish in {MatchTimeLimit / 3600} hours of game time";
        }
        return null;
    }

    private static void Report(SimulationResult r, SimulationOptions o, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        if (r.Violation != null && r.ExitCode != 0 && !r.Violation.StartsWith(MatchStarter.NotEnoughCoins, StringComparison.Ordinal))
            output.WriteLine($"tovarin: board rule broken with --seed {o.Seed}: {r.Violation}");
        output.WriteLine(string.Create(inv, $"matches: {r.Matches} of {o.Choice}"));
        var wins = string.Join(", ", MatchLogWriter.SeatsInPlay(o.Choice.Players).Select(s => string.Create(inv, $"seat {s}: {r.WinsPerSeat[s]}")));
        output.WriteLine($"wins: {wins}");
        output.WriteLine(string.Create(inv, $"average rolls per match: {(r.Matches == 0 ? 0 : (double)r.Rolls / Math.Max(1, r.Matches)):F1}"));
        if (o.Choice.Kind != MatchKind.Local)
        {
            output.WriteLine(string.Create(inv, $"coins paid: {r.CoinsPaid}, coins won: {r.CoinsWon}, net: {r.CoinsWon - r.CoinsPaid}"));
            int decided = r.WinsPerSeat[1] + r.WinsPerSeat[3];
            string who = o.Choice.Kind == MatchKind.Computer ? "computer" : "online opponent";
            output.WriteLine(string.Create(inv, $"{who} win rate against {(o.Idle ? "auto-play" : "the simulated person")}: {(decided == 0 ? 0 : 100.0 * r.WinsPerSeat[3] / decided):F1}%"));
        }
        if (o.ChatEvery > 0)
        {
            var c = r.Chat;
            output.WriteLine(string.Create(inv, $"chat: {c.Sends} sends, {c.IdleDraws} idle draws; replies planned for {c.Planned} of {c.Sends + c.IdleDraws} ({(c.Sends + c.IdleDraws == 0 ? 0 : 100.0 * c.Planned / (c.Sends + c.IdleDraws)):F1}%), waits {(c.Planned == 0 ? "-" : $"{c.MinWait} to {c.MaxWait} s, mean {c.WaitSum / (double)c.Planned:F2} s")}; {c.Arrived} arrived"));
        }
        output.WriteLine(string.Create(inv, $"matches per second: {(r.Seconds <= 0 ? 0 : r.Matches / r.Seconds):F2} ({r.Seconds:F1} s)"));
    }

    /// <summary>Counts what the summary reports, and notes moves for the board checks.</summary>
    private sealed class Tally : IMatchObserver
    {
        private bool _moved;
        public readonly int[] Wins = new int[5];
        public long Rolls;
        public bool MatchWon;
        public long Paid;
        public long Earned;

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

        public readonly ChatTally Chat = new();

        public void Chatted(OfflineGameController match, ChatKind kind, int detail, int? replyWait) => Chat.Count(kind, replyWait);
    }
}

/// <summary>What the chat did over a simulation: sends, the reply draws and their waits.</summary>
public sealed class ChatTally
{
    public long Sends;
    public long IdleDraws;
    public long Planned;
    public long Arrived;
    public long WaitSum;
    public int MinWait = int.MaxValue;
    public int MaxWait = int.MinValue;

    public void Count(ChatKind kind, int? wait)
    {
        switch (kind)
        {
            case ChatKind.ReplyPhrase or ChatKind.ReplyEmoji:
                Arrived++;
                return;
            case ChatKind.Idle:
                IdleDraws++;
                break;
            default:
                Sends++;
                break;
        }
        if (wait is { } w)
        {
            Planned++;
            WaitSum += w;
            MinWait = Math.Min(MinWait, w);
            MaxWait = Math.Max(MaxWait, w);
        }
    }
}

/// <summary>Seat 1's chat in a simulation: a phrase, an emoji and a typed message in turn, through their buttons.</summary>
internal sealed class ScriptedChat
{
    private readonly Engine _engine;
    private readonly double _every;
    private double _next;
    private int _sent;

    public ScriptedChat(Engine engine, double every)
    {
        _engine = engine;
        _every = every;
        _next = engine.Clock.Time + every;
    }

    public void Act()
    {
        if (_engine.Clock.Time < _next)
            return;
        _next = _engine.Clock.Time + _every;
        var chat = _engine.FindObjectOfType<MatchScreen.ChatController>();
        if (chat == null)
            return;
        switch (_sent++ % 3)
        {
            case 0 when chat.parentofText is { ChildCount: > 0 } phrases:
                phrases.GetChild(_engine.Random.Range(0, phrases.ChildCount)).Button?.Press();
                break;
            case 1 when chat.ParentofEmogi is { ChildCount: > 0 } emoji:
                emoji.GetChild(_engine.Random.Range(0, emoji.ChildCount)).Button?.Press();
                break;
            case 2 when chat.inputText != null:
                chat.inputText.Text = "gg " + _sent.ToString(CultureInfo.InvariantCulture);
                chat.chatkeyboardbtnsendclicked();
                break;
        }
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
