/*
 * Plays batches of whole table matches and prints one line of figures per table size. Run reads
 * the options and spreads the matches over threads; each Play call builds one Machine per seat,
 * the first hosting, and drives them all from its own thread. Until does the stepping and calls
 * back after each round, which is where Play presses and times. Every machine writes its own
 * record to memory, and the records are compared as text once all the machines report the match
 * over. The exit code is 0 only when all matches agreed and were accepted.
 */
using System.Diagnostics;
using System.Globalization;
using Tovarin.Game;
using Tovarin.Game.Friends;
using Tovarin.Game.Match;
using Tovarin.Game.Scenes;
using Tovarin.Game.Services;
using Tovarin.Game.Simulation;
using Tovarin.Platform.Hosting;

namespace Tovarin.Benchmarks;

/// <summary>
/// <c>tables</c>: whole matches at tables of friends over loopback, every machine its own engine in this
/// process, each player pressing what its turn waits for. Reports whether every machine's record is the
/// same and accepted by check-log, the bytes the host sends per turn, and how long a press takes to be
/// played on every machine, with and without loss and latency (a loopback relay of our own); --real-time
/// steps every machine at 60 frames a second of the wall clock, as windows would, instead of as fast as it can.
/// </summary>
internal static class TableRun
{
    /// <summary>
    /// Frames the host may run ahead of the slowest joined machine when not in real time: with that
    /// machine at frame 100, the host still steps at 111 and waits at 112.
    /// </summary>
    private const int MaxLead = 12;

    // Minutes a match may take before the run gives up on it (--limit).
    private static int _limitMinutes = 20;

    /// <summary>
    /// Returns the process exit code. The time limit is a static field, so it is set here before
    /// any match thread starts to read it.
    /// </summary>
    public static int Run(string[] args)
    {
        int matches = Arg(args, "--matches", 100);
        int threads = Arg(args, "--threads", 4);
        int loss = Arg(args, "--loss", 0);
        int latency = Arg(args, "--latency", 0);
        bool realTime = Array.IndexOf(args, "--real-time") >= 0;
        _limitMinutes = Arg(args, "--limit", 20);
        int only = Arg(args, "--players", 0);
        // A --players value outside 2 to 4, the default 0 included, runs all three sizes.
        var sizes = only is >= 2 and <= 4 ? new[] { only } : new[] { 2, 3, 4 };
        bool allGood = true;
        Console.WriteLine($"tables: {matches} matches of each size, loss {loss} %, latency {latency} to {latency * 3} ms, {threads} side by side{(realTime ? ", every machine at 60 frames a second of the wall clock" : "")}");
        foreach (int players in sizes)
        {
            var results = new Result[matches];
            var wall = Stopwatch.StartNew();
            if (realTime)
            {
                // Tables at the real speed mostly sleep: a thread each, more of them than cores.
                int next = -1;
                // The shared counter starts at -1, so the first increment yields match 0 and no
                // index is handed out twice. Each thread writes only the slots it drew, and the
                // joins below come before the results are read, so the array needs no lock.
                var workers = Enumerable.Range(0, Math.Min(threads, matches)).Select(_ => new Thread(() =>
                {
                    for (int i; (i = Interlocked.Increment(ref next)) < matches;)
                        results[i] = Play(players, 1000 * players + i, loss, latency, true);
                })).ToList();
                workers.ForEach(w => w.Start());
                workers.ForEach(w => w.Join());
            }
            else
            {
                Parallel.For(0, matches, new ParallelOptions { MaxDegreeOfParallelism = threads }, i => results[i] = Play(players, 1000 * players + i, loss, latency, false));
            }
            int same = results.Count(r => r.Same), accepted = results.Count(r => r.Accepted);
            double turns = results.Sum(r => r.Turns);
            double hostBytes = results.Sum(r => r.HostBytes), playerBytes = results.Sum(r => r.PlayerBytes);
            var presses = results.SelectMany(r => r.PressMs).OrderBy(x => x).ToArray();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {players} players: {same}/{matches} records the same on every machine, {accepted}/{matches} accepted by check-log; " +
                $"{turns / matches:0} turns a match; host sends {hostBytes / turns:0} bytes a turn (to all), each player {playerBytes / turns / (players - 1):0}; " +
                $"press played on every machine: median {Pct(presses, 0.5):0.0} ms, 95th {Pct(presses, 0.95):0.0} ms; {wall.Elapsed.TotalSeconds:0} s"));
            allGood &= same == matches && accepted == matches;
        }
        return allGood ? 0 : 1;
    }

    /// <summary>
    /// Expects ascending values. For 200 presses the 95th percentile is index 190; the Min keeps p
    /// = 1 inside the array, and an empty array gives NaN.
    /// </summary>
    private static double Pct(double[] sorted, double p) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];

    /// <summary>
    /// Reads the integer that follows the name; a missing name, a name in last place or text that
    /// is not an integer gives the fallback.
    /// </summary>
    private static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }

    /// <summary>
    /// Turns are counted in the host's record, and PlayerBytes is the sum over the joined machines,
    /// so the report divides it by players - 1.
    /// </summary>
    private sealed record Result(bool Same, bool Accepted, int Turns, long HostBytes, long PlayerBytes, List<double> PressMs);

    private sealed class Machine : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly MemoryStream Record = new();

        public Machine(int seed)
        {
            Host = new HeadlessHost(seed: seed, memoryRecord: true);
            Host.Engine.Audio.RecordHistory = false;
            TovarinGame.Register(Host.Engine);
            AdsManager.Ensure(Host.Engine);
            Host.Engine.SetSingleton<IMatchObserver>(new MatchLogWriter(Record, 1));
            Host.Load(SceneNames.Launcher);
        }

        public TableSession? Session => TableSession.Of(Host.Engine);
        /// <summary>
        /// Searched anew on each read and null until the engine has a TablePlay; the code that uses
        /// Play! relies on the wait after StartMatch.
        /// </summary>
        public TablePlay? Play => Host.Engine.FindObjectOfType<TablePlay>();

        public void Dispose()
        {
            // The session runs on this engine, so it ends before the host is disposed.
            Session?.End();
            Host.Dispose();
        }
    }

    private static Result Play(int players, int seed, int loss, int latency, bool realTime)
    {
        // Machine seeds derive from the match seed: match 5 of three players has seed 3005, and
        // its machines 30050, 30051 and 30052.
        var machines = Enumerable.Range(0, players).Select(i => new Machine(seed * 10 + i)).ToList();
        // One generator serves all the seats, which works because every press of this match is
        // made on one thread.
        var choices = new Random(seed);
        Tovarin.Tests.Friends.LossyRelay? relay = null;
        var pressMs = new List<double>();
        try
        {
            var table = TableSession.HostTable(machines[0].Host.Engine, players, 0, "Host", 0)!;
            int port = table.Host!.Port;
            // The library's own loss and latency simulation is compiled into its debug builds only: a relay of our own.
            relay = loss > 0 || latency > 0 ? new Tovarin.Tests.Friends.LossyRelay(port, loss / 100.0, latency, latency * 3, seed) : null;
            // Joined machines connect to the relay's port when there is one, so their traffic
            // passes through it. A --loss of 5 became 0.05 above, and a --latency of 20 a range of
            // 20 to 60 ms.
            for (int i = 1; i < players; i++)
                TableSession.Join(machines[i].Host.Engine, "127.0.0.1", relay?.Port ?? port, $"P{i}", 0);
            // Both sides must agree before the start: the host counts all its players, and each
            // client sees itself seated.
            Until(machines, () => table.Host.Players == players && machines.Skip(1).All(m => m.Session?.Client?.State == TableClientState.Seated), realTime: realTime);
            table.StartMatch();
            Until(machines, () => machines.All(m => m.Play != null), realTime: realTime);
            // A press waits to be played everywhere: the input count it was made at, and since when.
            (uint Seen, Stopwatch Clock)? waiting = null;
            Until(machines, () => machines.All(m => m.Play!.Match.IsOver), relay: relay != null, realTime: realTime, each: () =>
            {
                // A press made at input count 41 counts as played once every machine reports at
                // least 42, so the slowest machine sets the time.
                if (waiting is { } w && machines.All(m => m.Play!.Inputs > w.Seen))
                {
                    pressMs.Add(w.Clock.Elapsed.TotalMilliseconds);
                    waiting = null;
                }
                foreach (var m in machines)
                {
                    var play = m.Play!;
                    var view = play.View();
                    // Each machine presses only for its own seat and judges by its own view, which
                    // can lag behind the others.
                    if (view.Over || view.TurnSeat != m.Session!.LocalSeat)
                        continue;
                    // Read before the press, so that an input counted during the press itself is
                    // not missed.
                    uint before = play.Inputs;
                    if (view.DiceAwaited)
                        play.Match.Dice[view.TurnSeat - 1].Button!.Press();
                    else if (view.OfferedPawns != 0)
                    {
                        // OfferedPawns is a bit mask with one bit per pawn: 5 (binary 0101) offers
                        // pawns 0 and 2.
                        var offered = Enumerable.Range(0, 4).Where(i => (view.OfferedPawns & (1 << i)) != 0).ToArray();
                        play.Match.PawnAt(view.TurnSeat, offered[choices.Next(offered.Length)]).Pressed();
                    }
                    else
                        continue;
                    // Only one press is timed at a time; one made while another is still waiting
                    // is played but not measured.
                    waiting ??= (before, Stopwatch.StartNew());
                }
            });
            var records = machines.Select(m => System.Text.Encoding.UTF8.GetString(m.Record.ToArray())).ToArray();
            bool same = records.All(r => r == records[0]);
            // The checker reads a file, and the GUID keeps matches running side by side from
            // sharing one. Checking the host's record is enough for the total, since a differing
            // record already fails the run through Same.
            string path = Path.Combine(Path.GetTempPath(), $"tovarin-tables-{Guid.NewGuid():N}.jsonl");
            File.WriteAllText(path, records[0]);
            bool accepted = MatchLogChecker.CheckFile(path, out _) == null;
            File.Delete(path);
            int turns = records[0].Split('\n').Count(l => l.Contains("\"ev\":\"turn\"", StringComparison.Ordinal));
            long hostBytes = table.Host.BytesSent;
            long playerBytes = machines.Skip(1).Sum(m => m.Session!.Client!.Net.Statistics.BytesSent);
            return new Result(same, accepted, turns, hostBytes, playerBytes, pressMs);
        }
        finally
        {
            // Runs after a timeout as well; the machines end their sessions while the relay is
            // still up.
            foreach (var m in machines)
                m.Dispose();
            relay?.Dispose();
        }
    }

    // Where a machine stands, for a match that never ends.
    private static string Where(Machine m)
    {
        if (m.Play is not { } play)
            return "no match";
        var v = play.View();
        // -2 and, below, -1 stand for a machine whose session has no client.
        long confirmed = m.Session?.Client?.Confirmed ?? -2;
        int queued = m.Session?.Client?.Inputs.Count ?? -1;
        var next = queued > 0 ? m.Session!.Client!.Inputs.Peek().Frame : 0;
        return $"frame {play.Frame}, confirmed {confirmed}, queued {queued} (next at {next}), inputs {play.Inputs}, turn {v.TurnSeat}, dice {v.DiceAwaited}, pawns {v.OfferedPawns}, over {v.Over}, scale {m.Host.Engine.Clock.TimeScale}";
    }

    private static void Until(List<Machine> machines, Func<bool> done, Action? each = null, bool relay = false, bool realTime = false)
    {
        // The limit covers one call, so each wait within a match gets the full time. The condition
        // is tested first: if it already holds, nothing is stepped.
        var limit = Stopwatch.StartNew();
        long frames = 0;
        while (!done())
        {
            if (limit.Elapsed.TotalMinutes > _limitMinutes)
                throw new TimeoutException($"a table match did not end within {_limitMinutes} minutes: " + string.Join("; ", machines.Select(Where)));
            if (realTime)
            {
                // Every machine a frame each 1/60 s, as the windows would: the host is held by nothing.
                double ahead = ++frames / 60.0 - limit.Elapsed.TotalSeconds;
                // Frame 120 is due at 2.0 s, so at 1.99 s the thread sleeps 10 ms. When late it
                // does not sleep, and the rounds run back to back until they catch up.
                if (ahead > 0)
                    Thread.Sleep(TimeSpan.FromSeconds(ahead));
                foreach (var m in machines)
                    m.Host.Step();
                each?.Invoke();
                continue;
            }
            // A machine without a match counts as MaxValue and holds nobody back, so the host
            // keeps stepping while the table fills and the match loads.
            long slowest = long.MaxValue;
            foreach (var m in machines.Skip(1))
                slowest = Math.Min(slowest, m.Play?.Frame ?? long.MaxValue);
            var hostPlay = machines[0].Play;
            if (hostPlay == null || slowest == long.MaxValue || hostPlay.Frame - slowest < MaxLead)
                machines[0].Host.Step();
            else
                Thread.Sleep(relay ? 1 : 0);
            // Joined machines step even in rounds where the host waits; that is how the gap
            // closes.
            foreach (var m in machines.Skip(1))
                m.Host.Step();
            each?.Invoke();
        }
    }
}
