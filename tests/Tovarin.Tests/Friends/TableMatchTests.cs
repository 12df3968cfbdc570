using Tovarin.Game.Economy;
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
        var before = table.Machines.Select(Wealth).ToArray();
        table.Start();
        table.PlayToTheEnd();
        AssertSameAcceptedRecords(table);
        // A match with friends touches no coins: no fee, no stake, no reward, and no count of the coin matches.
        Assert.Equal(before, table.Machines.Select(Wealth).ToArray());
        // It counts in keys of its own: played on every machine, won on the winner's alone.
        Assert.All(table.Machines, m => Assert.Equal(1, m.Host.Prefs.GetInt(PlayerRecord.FriendsPlayed.Key, 0)));
        int winner = table.HostMachine.Match!.PlayerTurnNum;
        Assert.Equal(table.Machines.Select(m => m.Session!.LocalSeat == winner ? 1 : 0), table.Machines.Select(m => m.Host.Prefs.GetInt(PlayerRecord.FriendsWon.Key, 0)));
        // Names reach every machine's seats; the finish panel offers no play-again of a table's match.
        foreach (var m in table.Machines)
        {
            Assert.Equal("Hosting Hana", m.Play!.SeatNames[0].Value);
            Assert.False(m.Host.FindByName("Restart").ActiveSelf);
            // The finish names the winner as the table knows them, not by this machine's own player.
            var details = m.Host.Engine.FindObjectOfType<Tovarin.Game.MatchScreen.GameGuiControllerOffline>()!.WinorloseDetails!.Value;
            Assert.Equal(m.Session!.LocalSeat == winner ? "You Win" : m.Play!.SeatNames[winner - 1].Value + " Wins", details);
        }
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
    public void Through_a_relay_that_loses_and_delays_datagrams_every_machine_plays_the_same_inputs_at_the_same_frames()
    {
        // A tenth of the datagrams lost each way, the rest 20 to 60 ms late.
        using var table = new TableFixture(3, 21, relay: port => new LossyRelay(port, 0.10, 20, 60, 21));
        table.Start();
        table.Until(() => table.HostMachine.Play!.Inputs >= 30, "thirty inputs", eachRound: () => table.PressWhatIsAwaited());

        // The host stops; the players catch up to the last frame it confirmed.
        var players = table.Players.ToList();
        uint inputs = table.HostMachine.Play!.Inputs;
        for (int i = 0; i < 20_000 && !players.All(m => m.Play!.Inputs == inputs && m.Play.Frame >= m.Session!.Client!.Confirmed); i++)
        {
            foreach (var m in players)
                m.Host.Step();
            Thread.Sleep(1);
        }
        string host = table.HostMachine.RecordText;
        foreach (var m in players)
        {
            string mine = m.RecordText;
            Assert.True(host.StartsWith(mine, StringComparison.Ordinal), "a player's record is not the host's up to where it got");
            Assert.True(mine.Split('\n').Count(l => l.Contains("\"ev\":\"roll\"", StringComparison.Ordinal)) >= 10, "a player is far behind");
            Assert.Equal(table.HostMachine.Play!.Inputs, m.Play!.Inputs);
        }
        Assert.True(table.Relay!.Dropped > 0, "the relay lost nothing");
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

    [Fact]
    public void The_friends_counts_stay_at_their_top_instead_of_wrapping()
    {
        using var table = new TableFixture(2, 14, prepare: (m, _) =>
        {
            m.Host.Prefs.Set(PlayerRecord.FriendsPlayed, int.MaxValue);
            m.Host.Prefs.Set(PlayerRecord.FriendsWon, int.MaxValue);
        });
        table.Start();
        table.PlayToTheEnd();
        Assert.All(table.Machines, m => Assert.Equal((int.MaxValue, int.MaxValue),
            (m.Host.Prefs.Get(PlayerRecord.FriendsPlayed), m.Host.Prefs.Get(PlayerRecord.FriendsWon))));
    }

    private static (int, int, int, int) Wealth(TableMachine m) => (
        m.Host.Prefs.GetInt(PlayerRecord.Coins.Key, 0), m.Host.Prefs.GetInt(PlayerRecord.TotalCoins.Key, 0),
        m.Host.Prefs.GetInt(PlayerRecord.GamesPlayed.Key, 0), m.Host.Prefs.GetInt(PlayerRecord.GamesWon.Key, 0));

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
