/*
 * Simulates whole matches, writes their event records to temporary files and tests MatchLogChecker
 * against them. Untouched records must pass; the same records with one event altered, removed or
 * moved in time must be refused. Records are also compared with each other, to show that a seed
 * fixes the outcome whatever the number of threads. Simulate and ShiftTime serve several of the
 * tests, and each test deletes the files it made.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Tovarin.Game.Simulation;

namespace Tovarin.Tests.Match;

public class MatchRecordTests
{
    /// <summary>
    /// The file name holds a new GUID, so tests running at the same time do not write to one file.
    /// The caller owns the returned path and must delete it. An unknown kind throws with the
    /// parser's own message.
    /// </summary>
    private static string Simulate(string kind, int matches, int seed, out SimulationResult result)
    {
        var log = Path.Combine(Path.GetTempPath(), $"tovarin-log-{Guid.NewGuid():N}.jsonl");
        var choice = MatchChoice.Parse(kind, out var error) ?? throw new InvalidOperationException(error);
        result = MatchSimulator.Run(new SimulationOptions(choice, matches, seed, log), TextWriter.Null);
        return log;
    }

    [Theory]
    [InlineData("local:2", 2)]
    [InlineData("local:3", 3)]
    [InlineData("local:4", 4)]
    public void Simulated_matches_play_to_a_winner_and_every_recorded_line_follows_the_rules(string kind, int seed)
    {
        var log = Simulate(kind, 3, seed, out var result);
        try
        {
            Assert.Equal(0, result.ExitCode);
            Assert.Null(result.Violation);
            Assert.Equal(3, result.Matches);
            // One win per match: the wins of all seats together must equal the 3 matches played.
            Assert.Equal(3, result.WinsPerSeat.Sum());
            Assert.Null(MatchLogChecker.CheckFile(log, out var checker));
            Assert.Equal(3, checker.Matches);
        }
        finally
        {
            File.Delete(log);
        }
    }

    [Theory]
    [InlineData("local:4")]
    [InlineData("online:500")]
    public void Matches_side_by_side_give_the_same_results_and_the_same_record_as_one_after_another(string kind)
    {
        var choice = MatchChoice.Parse(kind, out _)!;
        string one = Path.Combine(Path.GetTempPath(), $"tovarin-log-{Guid.NewGuid():N}.jsonl");
        string many = Path.Combine(Path.GetTempPath(), $"tovarin-log-{Guid.NewGuid():N}.jsonl");
        try
        {
            var a = MatchSimulator.Run(new SimulationOptions(choice, 6, 9, one) { Threads = 1 }, TextWriter.Null);
            var b = MatchSimulator.Run(new SimulationOptions(choice, 6, 9, many) { Threads = 4 }, TextWriter.Null);
            // Checks that the single-threaded run finished all 6 matches; two runs that both
            // stopped early could otherwise agree with each other.
            Assert.Equal((0, 6), (a.ExitCode, a.Matches));
            Assert.Equal(a.WinsPerSeat, b.WinsPerSeat);
            Assert.Equal((a.Rolls, a.CoinsPaid, a.CoinsWon), (b.Rolls, b.CoinsPaid, b.CoinsWon));
            // Compares raw bytes, so the matches must also be written in the same order, even when
            // four threads finish them in another.
            Assert.Equal(File.ReadAllBytes(one), File.ReadAllBytes(many));
            Assert.Null(MatchLogChecker.CheckFile(many, out var checker));
            Assert.Equal(6, checker.Matches);
        }
        finally
        {
            File.Delete(one);
            File.Delete(many);
        }
    }

    [Theory]
    [InlineData("computer:2", "late-press")]
    [InlineData("computer:2", "other-pawn")]
    [InlineData("online:500", "slow-result")]
    public void The_checker_holds_the_device_played_seats_to_their_pace_and_their_choice(string kind, string fault)
    {
        var log = Simulate(kind, 1, 21, out var result);
        try
        {
            Assert.Equal(0, result.ExitCode);
            // The record has to pass before it is damaged, or the refusal at the end would prove
            // nothing about the fault.
            Assert.Null(MatchLogChecker.CheckFile(log, out _));
            var lines = File.ReadAllLines(log).ToList();
            switch (fault)
            {
                case "late-press":
                    // The computer presses 0.4 to 1.5 s after its turn starts: make one press 3 s late.
                    int r = lines.FindIndex(l => l.Contains("\"ev\":\"roll\",\"seat\":3"));
                    // Even the earliest press, at 0.4 s, becomes 3.4 s, well beyond the 1.5 s
                    // limit.
                    lines[r] = ShiftTime(lines[r], 3);
                    break;
                case "other-pawn":
                    // A choice among several offered pawns, turned to another offered pawn.
                    int o = lines.FindIndex(l => l.Contains("\"ev\":\"offer\",\"seat\":3") && Regex.IsMatch(l, "\\[\\d+,\\d+"));
                    var offered = Regex.Matches(lines[o], "\\d+(?=[,\\]])").Select(x => x.Value).ToList();
                    int mv = lines.FindIndex(o, l => l.Contains("\"ev\":\"move\""));
                    var moved = Regex.Match(lines[mv], "\"pawn\":(\\d+)").Groups[1].Value;
                    lines[mv] = lines[mv].Replace($"\"pawn\":{moved}", $"\"pawn\":{offered.First(p => p != moved)}");
                    break;
                case "slow-result":
                    int f = lines.FindIndex(l => l.Contains("\"ev\":\"offer\""));
                    lines[f] = ShiftTime(lines[f], 0.2);
                    break;
            }
            File.WriteAllLines(log, lines);
            // Any complaint will do here; the test does not pin which rule caught the fault.
            Assert.True(MatchLogChecker.CheckFile(log, out _) != null, "the checker missed: " + fault);
        }
        finally
        {
            File.Delete(log);
        }
    }

    // With auto-play on, seat 1's roll comes 0.25 s after its turn starts and its move 0.25 s after the
    // result, or sooner when the player presses first; never later. The rest of the match moves with
    // the shifted line, so only that one wait changes.
    [Theory]
    [InlineData("roll", -0.1, true)]
    [InlineData("roll", 0.2, false)]
    [InlineData("move", -0.1, true)]
    [InlineData("move", 0.2, false)]
    public void The_checker_takes_a_players_press_under_auto_play_but_not_a_late_automatic_one(string ev, double shift, bool accepted)
    {
        var choice = MatchChoice.Parse("online:500", out var error) ?? throw new InvalidOperationException(error);
        var log = Path.Combine(Path.GetTempPath(), $"tovarin-log-{Guid.NewGuid():N}.jsonl");
        // Idle leaves seat 1 without a player's presses, and auto-play comes on during the run,
        // which the check on the record below confirms.
        var result = MatchSimulator.Run(new SimulationOptions(choice, 1, 21, log, Idle: true), TextWriter.Null);
        try
        {
            Assert.Equal(0, result.ExitCode);
            Assert.Null(MatchLogChecker.CheckFile(log, out _));
            var lines = File.ReadAllLines(log).ToList();
            int on = lines.FindIndex(l => l.Contains("\"ev\":\"autoplay\"") && l.Contains("true"));
            Assert.True(on >= 0, "auto-play never came on");
            // The event wanted is the line right after the turn or offer. Offers with no pawns are
            // skipped, since no move follows them. A failed search gives -1 + 1 = 0, which the
            // check that at is greater than on then rejects.
            int at = ev == "roll"
                ? lines.FindIndex(on, l => l.Contains("\"ev\":\"turn\",\"seat\":1")) + 1
                : lines.FindIndex(on, l => l.Contains("\"ev\":\"offer\",\"seat\":1,\"pawns\":[") && !l.Contains("[]")) + 1;
            Assert.True(at > on, "the record has no auto-played " + ev);
            Assert.Contains($"\"ev\":\"{ev}\",\"seat\":1", lines[at]);
            // Shifts this line and all later ones together, so later gaps stay as they were. The
            // tested wait goes from 0.25 s to 0.15 s, which is accepted, or to 0.45 s, which is
            // refused.
            for (int i = at; i < lines.Count; i++)
                lines[i] = ShiftTime(lines[i], shift);
            File.WriteAllLines(log, lines);
            var problem = MatchLogChecker.CheckFile(log, out _);
            if (accepted)
                Assert.Null(problem);
            else
                Assert.Contains($"line {at + 1}: auto-play {(ev == "roll" ? "rolled" : "moved")}", problem);
        }
        finally
        {
            File.Delete(log);
        }
    }

    /// <summary>
    /// Adds seconds to the time field and leaves the rest of the line alone: "t":1.5 shifted by
    /// 0.25 becomes "t":1.75. Both parsing and writing use the invariant culture, so a machine that
    /// uses decimal commas still produces valid JSON.
    /// </summary>
    private static string ShiftTime(string line, double by) =>
        Regex.Replace(line, "\"t\":([0-9.]+)", x => "\"t\":" + (double.Parse(x.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) + by).ToString(System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void The_same_seed_replays_the_same_matches()
    {
        // Two separate runs with equal arguments must write the same text, so the record can hold
        // nothing that differs between runs, such as the wall-clock time.
        var a = Simulate("local:2", 2, 11, out _);
        var b = Simulate("local:2", 2, 11, out _);
        try
        {
            Assert.Equal(File.ReadAllText(a), File.ReadAllText(b));
        }
        finally
        {
            File.Delete(a);
            File.Delete(b);
        }
    }

    // Each fault turns one good line of a real record into a broken one.
    public static TheoryData<string, string> Faults => new()
    {
        { "roll", "\"value\":7" },
        { "move-wrong-square", "to+1" },
        { "offer-missing-pawn", "offer-drop" },
        { "capture-dropped", "drop-capture" },
        { "turn-skipped", "turn+1" },
    };

    /// <summary>
    /// The second value selects the damage, and the first just names it in the failure message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void The_checker_finds_a_broken_line(string fault, string how)
    {
        var log = Simulate("local:4", 1, 5, out _);
        try
        {
            var lines = File.ReadAllLines(log).ToList();
            // Gives -1 when nothing matches. Using that as an index throws, so a record without
            // the wanted event fails the test and does not pass unnoticed.
            int Find(Func<string, bool> match) => lines.FindIndex(l => match(l));
            switch (how)
            {
                case "\"value\":7":
                    int r = Find(l => l.Contains("\"ev\":\"roll\""));
                    // A die has no 7, so the line is wrong whatever the state of the match.
                    lines[r] = Regex.Replace(lines[r], "\"value\":\\d", "\"value\":7");
                    break;
                case "to+1":
                    int m = Find(l => l.Contains("\"ev\":\"move\"") && !l.Contains("\"from\":-1"));
                    // Moves the landing square one further, for example from 12 to 13, so that it
                    // no longer agrees with the roll.
                    lines[m] = Regex.Replace(lines[m], "\"to\":(\\d+)", x => $"\"to\":{int.Parse(x.Groups[1].Value, CultureInfo.InvariantCulture) + 1}");
                    break;
                case "offer-drop":
                    int o = Find(l => l.Contains("\"ev\":\"offer\"") && Regex.IsMatch(l, "\"pawns\":\\[\\d+,"));
                    // Drops the first of several offered pawns: [0,2] becomes [2]. The comma in
                    // the pattern ensures that at least one pawn stays.
                    lines[o] = Regex.Replace(lines[o], "\"pawns\":\\[\\d+,", "\"pawns\":[");
                    break;
                case "drop-capture":
                    int c = Find(l => l.Contains("\"ev\":\"capture\""));
                    Assert.True(c >= 0, "the record has no capture to drop");
                    lines.RemoveAt(c);
                    break;
                case "turn+1":
                    // The search starts at index 5, and the index it returns still counts from the
                    // start of the list. Seat 3 exists in a four-player match, so what is wrong is
                    // the order of turns and not the seat number.
                    int t = lines.FindIndex(5, l => l.Contains("\"ev\":\"turn\",\"seat\":2"));
                    lines[t] = lines[t].Replace("\"seat\":2", "\"seat\":3");
                    break;
            }
            File.WriteAllLines(log, lines);
            Assert.True(MatchLogChecker.CheckFile(log, out _) != null, "the checker missed: " + fault);
        }
        finally
        {
            File.Delete(log);
        }
    }
}
