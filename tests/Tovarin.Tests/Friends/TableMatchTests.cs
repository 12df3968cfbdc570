using Tovarin.Game.Friends;
using Tovarin.Game.Simulation;

namespace Tovarin.Tests.Friends;

/// <summary>Whole matches at tables of friends over loopback: every machine plays the same match and writes the same record.</summary>
public sealed class TableMatchTests
{
    [Theory]
    [InlineData(2, 11)]
    [InlineData(3, 12)]
    [InlineData(4, 13)]
    public void A_match_played_to_the_end_leaves_the_same_accepted_record_on_every_machine(int players, int seed)
    {
        using var table = new TableFixture(players, seed);
        table.Start();
        table.PlayToTheEnd();
        AssertSameAcceptedRecords(table);
        // Names reach every machine's seats.
        foreach (var m in table.Machines)
            Assert.Equal("Hosting Hana", m.Play!.SeatNames[0].Value);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void A_standalone_host_starts_when_every_seat_is_taken_and_every_machine_writes_its_record(int players)
    {
        using var table = new TableFixture(players, 60 + players, standalone: true);
        table.Start();
        Assert.Equal(0, table.HostMachine.Session!.LocalSeat);
        Assert.Equal(Enumerable.Range(1, players).Select(i => $"Friend {i}"), table.HostMachine.Session.Host!.Roster().Select(r => r.Name));
        table.PlayToTheEnd();
        AssertSameAcceptedRecords(table);
    }

    [Fact]
    public void A_match_with_packets_lost_and_late_still_ends_the_same_everywhere()
    {
        using var table = new TableFixture(3, 21);
        foreach (var m in table.Machines)
        {
            var net = (m.Session?.Host?.Net ?? m.Session?.Client?.Net)!;
            net.SimulatePacketLoss = true;
            net.SimulationPacketLossChance = 10;
            net.SimulateLatency = true;
            net.SimulationMinLatency = 20;
            net.SimulationMaxLatency = 60;
        }
        table.Start();
        table.PlayToTheEnd();
        AssertSameAcceptedRecords(table);
    }

    [Fact]
    public void A_player_who_never_presses_is_played_by_auto_play_and_the_match_still_ends()
    {
        using var table = new TableFixture(2, 31);
        table.Start();
        // Only the host's player presses; seat 3's player sits idle.
        table.PlayToTheEnd(m => m == table.HostMachine);
        AssertSameAcceptedRecords(table);
        Assert.Contains(table.HostMachine.Host.Log.Lines, l => l.Contains("seat 3 ran out of time", StringComparison.Ordinal));
    }

    internal static void AssertSameAcceptedRecords(TableFixture table)
    {
        string first = table.HostMachine.RecordText;
        Assert.Contains("\"ev\":\"win\"", first, StringComparison.Ordinal);
        foreach (var m in table.Players)
            Assert.True(first == m.RecordText, "the records differ; the host's log:\n" + string.Join("\n", table.HostMachine.Host.Log.Lines.Where(l => l.StartsWith("table", StringComparison.Ordinal)).TakeLast(8))
                + "\nthe player's log:\n" + string.Join("\n", m.Host.Log.Lines.Where(l => l.StartsWith("table", StringComparison.Ordinal)).TakeLast(8)));
        string path = Path.Combine(Path.GetTempPath(), $"tovarin-table-{Guid.NewGuid():N}.jsonl");
        try
        {
            File.WriteAllText(path, first);
            Assert.Null(MatchLogChecker.CheckFile(path, out var checker));
            Assert.Equal(1, checker.Matches);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
