/*
 * Runs whole matches without a window and sums up wins, rolls, coins and chat. `Run` picks one of
 * two paths: a data folder means one host and one record for match after match, otherwise worker
 * threads each play numbered matches on hosts of their own while the calling thread collects
 * outcomes in match order. Both paths go through `PlayCounted` to `PlayOne`, which alternates
 * simulated presses with engine steps until the observing `Tally` notes a win or a fault turns up.
 * The first violation ends the run and becomes its exit code.
 */
using System.Diagnostics;
using System.Globalization;
using Tovarin.Game.Match;
using Tovarin.Platform.Hosting;
using Tovarin.Platform.Scenes;

namespace Tovarin.Game.Simulation;

/// <summary>
/// A null `MatchLog` writes no record, and a null `DataDir` gives each match a fresh record in
/// memory. `Idle` keeps the simulated person from pressing for seat 1.
/// </summary>
public sealed record SimulationOptions(MatchChoice Choice, int Matches, int Seed, string? MatchLog = null, string? DataDir = null, bool Idle = false)
{
    /// <summary>Matches played side by side on fresh records; a shared record (DataDir) plays one at a time.</summary>
    public int Threads { get; init; } = 1;
    /// <summary>Seconds of game time between chat sends scripted into seat 1; 0 sends none.</summary>
    public double ChatEvery { get; init; }
}

/// <summary>
/// `Matches` counts only those that ended without a violation, while wins, rolls and coins also
/// include what the failing match had gathered. `WinsPerSeat` is indexed by seat number, so entry 0
/// stays zero.
/// </summary>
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

    /// <summary>A run longer than this prints a progress line now and then.</summary>
    private const double ProgressEverySeconds = 2;

    /// <summary>
    /// The clock starts before any host is built, so matches per second includes set-up. A
    /// violation is reported and returned in the result, not thrown.
    /// </summary>
    public static SimulationResult Run(SimulationOptions o, TextWriter output, TextWriter? progress = null)
    {
        var clock = Stopwatch.StartNew();
        var result = o.DataDir != null ? RunShared(o, output, clock) : RunFresh(o, output, progress, clock);
        Report(result, o, output);
        return result;
    }

    // Every match shares the record of --data-dir, under the same lock as the game: one after another.
    private static SimulationResult RunShared(SimulationOptions o, TextWriter output, Stopwatch clock)
    {
        var stats = new Tally();
        using var log = o.MatchLog != null ? new MatchLogWriter(o.MatchLog) : null;
        var observer = new CompositeMatchObserver(stats, log);
        // The lock is taken before the host opens the record, and as `using` disposes in reverse
        // order, the host is closed before the lock is let go.
        using var folderLock = Platform.Storage.DataFolderLock.TryAcquire(o.DataDir!, out string? lockProblem)
            ?? throw new IOException(lockProblem);
        // One host serves all the matches, so coins and the random sequence carry on from one to
        // the next.
        using var host = NewHost(o.DataDir, o.Seed, observer);
        string? violation = null;
        string? refusal = null;
        int played = 0;
        for (int m = 1; m <= o.Matches && violation == null && refusal == null; m++)
        {
            (violation, refusal) = PlayCounted(host, o, stats, m);
            if (violation == null && refusal == null && host.Prefs.HasUnsavedChanges)
                violation = $"match {m}: the player record in {o.DataDir} cannot be saved (see the log); its coins are not kept";
            if (violation == null && refusal == null)
                played++;
        }
        if (refusal != null)
            output.WriteLine($"tovarin: match {played + 1} cannot start: {refusal} (the record has too few coins)");
        // A refusal counts as a violation here, so too few coins also gives exit code 1.
        return Result(stats, played, violation ?? refusal, clock);
    }

    // Each match gets a fresh record in memory and an engine of its own, so matches run side by side on
    // every core; results, the summary and the match record come out in match order, as one thread would give them.
    private static SimulationResult RunFresh(SimulationOptions o, TextWriter output, TextWriter? progress, Stopwatch clock)
    {
        // Never more threads than matches: 8 threads for 3 matches become 3. `o.Matches` must be
        // at least 1, because `Math.Clamp` throws when its upper bound is below its lower.
        int threads = Math.Clamp(o.Threads, 1, o.Matches);
        // Indexed by match number from 1, so slot 0 is unused. Null means not finished yet or
        // already collected.
        var outcomes = new Outcome?[o.Matches + 1];
        // The highest match number handed out. Workers and collector share this, `stopAt`,
        // `written` and `outcomes`, and touch them only under `gate` once the threads run.
        int next = 0;
        int stopAt = int.MaxValue; // the first match with a violation: later ones are not needed
        int written = 0;
        var gate = new object();
        bool keepLog = o.MatchLog != null;

        void Work()
        {
            while (true)
            {
                int m;
                // With 4 threads and nothing collected, match 16 may start but 17 waits until
                // match 1 is collected. `Monitor.Wait` gives up the lock meanwhile, and the stop
                // conditions are part of the loop so that a waiting worker can wake up and leave.
                lock (gate)
                {
                    // Bounded look-ahead, so the records of finished matches wait in memory only briefly.
                    while (next + 1 < stopAt && next + 1 <= o.Matches && next + 1 > written + 4 * threads)
                        Monitor.Wait(gate);
                    if (next + 1 > o.Matches || next + 1 >= stopAt)
                        return;
                    m = ++next;
                }
                // Played outside the lock; inside it, the matches would run one at a time.
                var outcome = PlayFresh(o, m, keepLog);
                lock (gate)
                {
                    outcomes[m] = outcome;
                    // Failures may arrive out of order: if match 9 fails and then match 4,
                    // `stopAt` drops from 9 to 4. Numbers are handed out in order, so the matches
                    // below a failing one are already under way and the collector still meets the
                    // earliest failure first.
                    if (outcome.Violation != null)
                        stopAt = Math.Min(stopAt, m);
                    // Both the collector and workers held back by the look-ahead wait on this one
                    // gate, so all are woken to test their own condition.
                    Monitor.PulseAll(gate);
                }
            }
        }

        var workers = new Thread[threads];
        for (int i = 0; i < threads; i++)
        {
            // Background threads do not keep the process alive if the collector leaves by an
            // exception.
            workers[i] = new Thread(Work) { IsBackground = true, Name = $"simulate {i + 1}" };
            workers[i].Start();
        }

        var stats = new Tally();
        // Opened for appending, so an existing record file is kept and extended.
        using var log = o.MatchLog != null ? new FileStream(o.MatchLog, FileMode.Append, FileAccess.Write, FileShare.Read, 1 << 16) : null;
        string? violation = null;
        int played = 0;
        double lastProgress = 0;
        for (int m = 1; m <= o.Matches && violation == null; m++)
        {
            Outcome outcome;
            lock (gate)
            {
                while (outcomes[m] == null)
                    Monitor.Wait(gate);
                outcome = outcomes[m]!;
                // Clearing the slot frees the match's log bytes, and raising `written` moves the
                // look-ahead window on by one.
                outcomes[m] = null;
                written = m;
                Monitor.PulseAll(gate);
            }
            // Log and counts are taken before the violation is looked at, so the record also holds
            // the match that failed.
            log?.Write(outcome.Log);
            stats.Add(outcome.Stats);
            violation = outcome.Violation;
            if (violation == null)
                played++;
            double now = clock.Elapsed.TotalSeconds;
            if (progress != null && now - lastProgress >= ProgressEverySeconds)
            {
                lastProgress = now;
                progress.WriteLine(string.Create(CultureInfo.InvariantCulture, $"simulate: {m} of {o.Matches} matches, {m / now:F1} per second on {threads} threads"));
            }
        }
        lock (gate)
        {
            // Zero makes `next + 1 >= stopAt` true for any worker, so those waiting return. A
            // match already being played runs to its end, and its outcome is ignored.
            stopAt = 0;
            Monitor.PulseAll(gate);
        }
        foreach (var worker in workers)
            worker.Join();
        // `PlayFresh` folds a refusal into the violation, so here it is told apart by the text it
        // starts with.
        if (violation != null && violation.StartsWith(MatchStarter.NotEnoughCoins, StringComparison.Ordinal))
            output.WriteLine($"tovarin: match {played + 1} cannot start: {violation} (the record has too few coins)");
        return Result(stats, played, violation, clock);
    }

    /// <summary>
    /// What a worker hands over for one match; `Log` is empty when no record is kept.
    /// </summary>
    private sealed record Outcome(Tally Stats, string? Violation, byte[] Log);

    private static Outcome PlayFresh(SimulationOptions o, int m, bool keepLog)
    {
        var stats = new Tally();
        using var buffer = keepLog ? new MemoryStream() : null;
        using var log = buffer != null ? new MatchLogWriter(buffer, m) : null;
        // The seed depends only on the run's seed and the match number, not on the thread: with
        // seed 1, matches 1, 2 and 3 get 1, 7920 and 15839. `unchecked` lets large values wrap
        // instead of throwing.
        using var host = NewHost(null, unchecked(o.Seed + (m - 1) * 7919), new CompositeMatchObserver(stats, log));
        string? violation;
        try
        {
            (violation, string? refusal) = PlayCounted(host, o, stats, m);
            violation ??= refusal;
        }
        catch (Exception e)
        {
            // An exception left uncaught on a worker thread would end the process, so it becomes
            // this match's violation.
            violation = $"match {m}: {e.Message}";
        }
        // Closing the writer first lets anything it still holds reach the buffer;
        // `MemoryStream.ToArray` works on a closed stream too. The `using` closes the writer a
        // second time later.
        log?.Dispose();
        return new Outcome(stats, violation, buffer?.ToArray() ?? []);
    }

    // Starts one match as the lobby would, plays it, and counts its coins.
    private static (string? Violation, string? Refusal) PlayCounted(HeadlessHost host, SimulationOptions o, Tally stats, int m)
    {
        // Three readings separate fee from winnings: 1000 before, 900 after the start and 1100 at
        // the end count as 100 paid and 200 earned. A refused start returns before anything is
        // added.
        int coinsBefore = host.Prefs.GetInt(Economy.PlayerRecord.Coins.Key, 0);
        string? refusal = MatchStarter.Start(host.Engine, o.Choice);
        if (refusal != null)
            return (null, refusal);
        int coinsAfterFee = host.Prefs.GetInt(Economy.PlayerRecord.Coins.Key, 0);
        string? violation = PlayOne(host, o, stats, m);
        stats.Paid += coinsBefore - coinsAfterFee;
        stats.Earned += host.Prefs.GetInt(Economy.PlayerRecord.Coins.Key, 0) - coinsAfterFee;
        return (violation, null);
    }

    private static SimulationResult Result(Tally stats, int played, string? violation, Stopwatch clock) =>
        new(violation == null ? 0 : 1, played, stats.Wins, stats.Rolls, clock.Elapsed.TotalSeconds, violation)
        {
            CoinsPaid = stats.Paid,
            CoinsWon = stats.Earned,
            Chat = stats.Chat,
        };

    /// <summary>
    /// The caller owns the host and must dispose it. The observer is set here, before the caller
    /// can start a match, so the tally is in place from the first event.
    /// </summary>
    private static HeadlessHost NewHost(string? dataDir, int seed, IMatchObserver observer)
    {
        // Errors are reported as the match's violation, not thrown at the end.
        var host = new HeadlessHost(dataDir, seed, memoryRecord: dataDir == null) { ExpectErrors = true };
        host.Engine.Audio.RecordHistory = false;
        TovarinGame.Register(host.Engine);
        host.Engine.SetSingleton(observer);
        // The lobby would have run the new player's grant before any match.
        Economy.FirstStartGrant.Run(host.Prefs);
        return host;
    }

    /// <summary>
    /// Plays the match already started on this host; null once a seat has won, else the first fault
    /// found.
    /// </summary>
    private static string? PlayOne(HeadlessHost host, SimulationOptions o, Tally stats, int m)
    {
        // The engine gets one step before the controller is looked up, so the scene that was just
        // started can come up.
        host.Engine.Step();
        var match = host.Engine.FindObjectOfType<OfflineGameController>();
        if (match == null)
            return "the match scene has no match controller";
        var person = new SimulatedPerson(host.Engine, o.Idle);
        var chatter = o.ChatEvery > 0 ? new ScriptedChat(host.Engine, o.ChatEvery) : null;
        // On a shared record the tally still says the previous match was won; without this reset
        // the loop below would not run at all.
        stats.BeginMatch();
        // Measured from the current game time, since a shared host's clock already holds the
        // earlier matches.
        double limit = host.Engine.Clock.Time + MatchTimeLimit;
        while (!stats.MatchWon)
        {
            person.Act(match);
            chatter?.Act();
            host.Engine.Step();
            // `TakeMoved` clears its flag as it is read, so the board is checked only after a step
            // in which a pawn moved.
            if (stats.TakeMoved() && BoardInvariants.Check(match) is { } broken)
                return $"match {m}: {broken}";
            // The host collects errors instead of throwing them, so they are looked for after each
            // step; the first one names the violation.
            if (host.Engine.Errors.Count > 0)
                return $"match {m}: {host.Engine.Errors[0].Error.Message}";
            if (host.Engine.Clock.Time > limit)
                return $"match {m} did not finish in {MatchTimeLimit / 3600} hours of game time";
        }
        return null;
    }

    /// <summary>
    /// A refusal for lack of coins was printed by the run itself and is left out here. Other
    /// violations are printed with the seed, so that the run can be repeated.
    /// </summary>
    private static void Report(SimulationResult r, SimulationOptions o, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        if (r.Violation != null && r.ExitCode != 0 && !r.Violation.StartsWith(MatchStarter.NotEnoughCoins, StringComparison.Ordinal))
            output.WriteLine($"tovarin: stopped with --seed {o.Seed}: {r.Violation}");
        output.WriteLine(string.Create(inv, $"matches: {r.Matches} of {o.Choice}"));
        var wins = string.Join(", ", MatchLogWriter.SeatsInPlay(o.Choice.Players).Select(s => string.Create(inv, $"seat {s}: {r.WinsPerSeat[s]}")));
        output.WriteLine($"wins: {wins}");
        output.WriteLine(string.Create(inv, $"average rolls per match: {(r.Matches == 0 ? 0 : (double)r.Rolls / Math.Max(1, r.Matches)):F1}"));
        if (o.Choice.Kind != MatchKind.Local)
        {
            output.WriteLine(string.Create(inv, $"coins paid: {r.CoinsPaid}, coins won: {r.CoinsWon}, net: {r.CoinsWon - r.CoinsPaid}"));
            // The rate is seat 3's share of the wins of seats 1 and 3: 6 wins against 4 gives
            // 40.0%. With no decided match it is 0, not a division by zero.
            int decided = r.WinsPerSeat[1] + r.WinsPerSeat[3];
            string who = o.Choice.Kind == MatchKind.Computer ? "computer" : "online opponent";
            output.WriteLine(string.Create(inv, $"{who} win rate against {(o.Idle ? "auto-play" : "the simulated person")}: {(decided == 0 ? 0 : 100.0 * r.WinsPerSeat[3] / decided):F1}%"));
        }
        if (o.ChatEvery > 0)
        {
            var c = r.Chat;
            // Sends and idle draws together are the base of the percentage. With no reply planned,
            // the waits print as "-", because the minimum and maximum still hold their starting
            // values.
            output.WriteLine(string.Create(inv, $"chat: {c.Sends} sends, {c.IdleDraws} idle draws; replies planned for {c.Planned} of {c.Sends + c.IdleDraws} ({(c.Sends + c.IdleDraws == 0 ? 0 : 100.0 * c.Planned / (c.Sends + c.IdleDraws)):F1}%), waits {(c.Planned == 0 ? "-" : $"{c.MinWait} to {c.MaxWait} s, mean {c.WaitSum / (double)c.Planned:F2} s")}; {c.Arrived} arrived"));
        }
        output.WriteLine(string.Create(inv, $"matches per second: {(r.Seconds <= 0 ? 0 : r.Matches / r.Seconds):F2} ({r.Seconds:F1} s)"));
    }

    /// <summary>Counts what the summary reports, and notes moves for the board checks.</summary>
    private sealed class Tally : IMatchObserver
    {
        /// <summary>
        /// Set by `Moved` and cleared by `TakeMoved`; several moves in one step lead to one board
        /// check.
        /// </summary>
        private bool _moved;
        public readonly int[] Wins = new int[5];
        public long Rolls;
        public bool MatchWon;
        public long Paid;
        public long Earned;

        public void BeginMatch() => MatchWon = false;

        /// <summary>
        /// Adds totals only; `_moved` and `MatchWon` belong to the match in play and are left
        /// alone.
        /// </summary>
        public void Add(Tally other)
        {
            for (int i = 0; i < Wins.Length; i++)
                Wins[i] += other.Wins[i];
            Rolls += other.Rolls;
            Paid += other.Paid;
            Earned += other.Earned;
            Chat.Add(other.Chat);
        }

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

        /// <summary>
        /// Setting `MatchWon` is what ends the loop in `PlayOne`.
        /// </summary>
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
    /// <summary>
    /// The extremes start reversed so that the first wait replaces both, and so that adding a tally
    /// without waits changes neither.
    /// </summary>
    public int MinWait = int.MaxValue;
    public int MaxWait = int.MinValue;

    public void Add(ChatTally other)
    {
        Sends += other.Sends;
        IdleDraws += other.IdleDraws;
        Planned += other.Planned;
        Arrived += other.Arrived;
        WaitSum += other.WaitSum;
        MinWait = Math.Min(MinWait, other.MinWait);
        MaxWait = Math.Max(MaxWait, other.MaxWait);
    }

    /// <summary>
    /// `wait` is the delay of a planned reply, null when none is planned. An idle draw with a wait
    /// of 4 raises `IdleDraws` and `Planned` by 1 and `WaitSum` by 4.
    /// </summary>
    public void Count(ChatKind kind, int? wait)
    {
        switch (kind)
        {
            case ChatKind.ReplyPhrase or ChatKind.ReplyEmoji:
                Arrived++;
                // An arriving reply leaves before the wait is counted, so it does not add to the
                // planned ones.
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
        // The first send comes one full interval after the start of the match, not at once.
        _next = engine.Clock.Time + every;
    }

    public void Act()
    {
        if (_engine.Clock.Time < _next)
            return;
        // Set before the chat is looked up: if there is none, the script tries again an interval
        // later, not on the next frame.
        _next = _engine.Clock.Time + _every;
        var chat = _engine.FindObjectOfType<MatchScreen.ChatController>();
        if (chat == null)
            return;
        // The counter rises even when a guard below fails, so a missing panel costs one turn and
        // the rotation goes on.
        switch (_sent++ % 3)
        {
            case 0 when chat.parentofText is { ChildCount: > 0 } phrases:
                phrases.GetChild(_engine.Random.Range(0, phrases.ChildCount)).Button?.Press();
                break;
            case 1 when chat.ParentofEmogi is { ChildCount: > 0 } emoji:
                emoji.GetChild(_engine.Random.Range(0, emoji.ChildCount)).Button?.Press();
                break;
            case 2 when chat.inputText != null:
                // `_sent` has already been raised, so the typed messages read "gg 3", "gg 6" and
                // so on.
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
    /// <summary>
    /// The one press being waited for, due at game time `_due`; null when the person is free to
    /// choose.
    /// </summary>
    private Platform.UI.Button? _pending;
    private double _due;

    public SimulatedPerson(Engine engine, bool idle)
    {
        _engine = engine;
        _idle = idle;
    }

    /// <summary>
    /// Called once before each engine step. A call either waits, carries out the pending press or
    /// picks a new one, so two presses are at least a pause apart.
    /// </summary>
    public void Act(OfflineGameController match)
    {
        int seat = match.PlayerTurnNum;
        if (_pending != null)
        {
            if (_engine.Clock.Time < _due)
                return;
            var press = _pending;
            // Cleared whether or not the press goes through, so a button that went stale does not
            // block the next choice.
            _pending = null;
            // The button may have changed during the pause, for instance when the turn has passed,
            // so it is tested again. A pawn must also still be offered; dice have no
            // `PawnController` and skip that test.
            if (press.Interactable && press.IsActiveAndEnabled && (press.Element.GetComponent<PawnController>() is not { } pawn || pawn.Offered))
                press.Press();
            return;
        }

        bool deviceSeat = match.isbot && seat == 3;
        // Seats the device plays are left to it, and a seat outside 1 to 4 is turned away before
        // it is used as an index below.
        if (deviceSeat || (_idle && seat == 1) || seat is < 1 or > 4)
            return;
        var dice = match.Dice[seat - 1];
        if (dice.ActiveInHierarchy && dice.Button is { Interactable: true } d)
        {
            Schedule(d);
            return;
        }
        // Holds the positions of the pawns that can be pressed: if pawns 0 and 2 are marked, it
        // starts with 0, 2 and `n` is 2, so the draw is between those two.
        Span<int> marked = stackalloc int[4];
        int n = 0;
        var pawns = match.PawnsOf(seat);
        for (int i = 0; i < 4; i++)
        {
            if (pawns[i].GetComponent<PawnController>() is { Offered: true } && pawns[i].Button is { Interactable: true })
                marked[n++] = i;
        }
        // With nothing marked no press is planned, and the next call looks again.
        if (n > 0)
            Schedule(pawns[marked[_engine.Random.Range(0, n)]].Button!);
    }

    private void Schedule(Platform.UI.Button button)
    {
        _pending = button;
        // The pause is game time, drawn from the engine's own random source between 0.15 and 0.6
        // seconds, so it slows no real clock.
        _due = _engine.Clock.Time + _engine.Random.Range(0.15f, 0.6f);
    }
}
