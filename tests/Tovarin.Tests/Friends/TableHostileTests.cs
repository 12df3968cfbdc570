/*
 * Sets misbehaving, outdated and vanished peers against tables run in one process. The attack test
 * has a seated player's client send crafted bytes, steps the fixture until that player's session
 * is gone, then lets the remaining two finish the match. The version test writes its own hello, so
 * it does without the fixture and must step the host and poll its bare client by hand. The last
 * test ends the host's session in mid-match.
 */
using Tovarin.Game.Friends;

namespace Tovarin.Tests.Friends;

/// <summary>Peers that do what no honest player does are thrown out, and the table plays on for the others.</summary>
public sealed class TableHostileTests
{
    /// <summary>
    /// Each row pairs the messages with a piece of the host's log line that must give the reason. A
    /// function builds them because the press out of turn needs the running match: it carries the
    /// attacker's own seat and current input count, leaving the turn as what is wrong.
    /// </summary>
    public static TheoryData<string, Func<TableMachine, byte[][]>, string> Attacks => new()
    {
        { "garbage", _ => new[] { new byte[] { 77, 1, 2, 3 } }, "unknown kind" },
        { "a press for another seat", _ => new[] { TableProtocol.Encode(new PressMessage(TableAction.Dice, 1, 0, 0)) }, "a press for seat 1" },
        { "a press out of turn", m => new[] { TableProtocol.Encode(new PressMessage(TableAction.Dice, m.Session!.LocalSeat, 0, m.Play!.Inputs)) }, "turn" },
        { "an oversized message", _ => new[] { new byte[TableProtocol.MaxPeerMessage + 40] }, "bytes" },
        { "a flood", _ => Enumerable.Repeat(new byte[] { 2, 1, 0 }, FloodGate.Burst + 5).ToArray(), "messages a second" },
    };

    [Theory]
    [MemberData(nameof(Attacks))]
    public void A_hostile_peer_is_disconnected_with_a_log_line_and_the_others_play_to_the_end(string what, Func<TableMachine, byte[][]> attack, string logged)
    {
        using var table = new TableFixture(3, 41);
        table.Start();
        // Seat 2's machine attacks while it is seat 1's turn.
        var attacker = table.Machines[1];
        Assert.Equal(2, attacker.Session!.LocalSeat);
        foreach (var message in attack(attacker))
            attacker.Session.Client!.SendRaw(message);
        // Has the network library send what is queued now instead of at its next timed update.
        attacker.Session.Client!.Net.TriggerUpdate();
        table.Until(() => attacker.Session == null, $"the attacker ({what}) to be thrown out");
        Assert.Contains(table.HostMachine.Host.Log.Lines, l => l.Contains("table: disconnected Friend 1", StringComparison.Ordinal) && l.Contains(logged, StringComparison.Ordinal));
        Assert.True(attacker.InLobby || attacker.Host.Engine.Scenes.IsLoadPending);

        // The host and seat 3 play on; auto-play takes seat 2.
        table.Machines.RemoveAt(1);
        // Off the list, the attacker is neither stepped nor held to the host's full record, but
        // the fixture no longer disposes of it either.
        attacker.Dispose();
        table.PlayToTheEnd();
        TableMatchTests.AssertSameAcceptedRecords(table);
    }

    [Fact]
    public void A_player_of_another_version_is_refused_with_a_message_naming_both()
    {
        using var host = new TableMachine(1);
        using var other = new TableMachine(2);
        var table = TableSession.HostTable(host.Host.Engine, 2, 0, "Host", 0)!;
        var client = new TableClient(other.Host.Log);
        var net = client.Net;
        net.Start();
        var hello = new LiteNetLib.Utils.NetDataWriter();
        hello.Put(TableProtocol.EncodeHello(new HelloMessage(TableProtocol.Version + 1, "Newer", 0)));
        net.Connect("127.0.0.1", table.Host!.Port, hello);
        // Bounded at 2000 rounds of at least 1 ms, so a refusal that never comes fails the
        // assertion below instead of hanging.
        for (int i = 0; i < 2000 && client.State != TableClientState.Closed; i++)
        {
            host.Host.Step();
            client.Poll();
            Thread.Sleep(1);
        }
        Assert.Equal(TableProtocol.VersionMismatch(TableProtocol.Version + 1), client.ClosedBecause);
        // The one player counted is the host's own: the refused peer took no seat.
        Assert.Equal(1, table.Host.Players);
        client.Dispose();
    }

    [Fact]
    public void When_the_host_is_lost_every_player_is_back_in_the_lobby_and_told_so()
    {
        using var table = new TableFixture(3, 51);
        table.Start();
        table.Until(() => table.HostMachine.Play!.Inputs >= 6, "a few inputs", eachRound: () => table.PressWhatIsAwaited());
        table.HostMachine.Session!.End();
        table.Until(() => table.Players.All(m => m.Session == null && m.InLobby), "every player back in the lobby");
        foreach (var m in table.Players)
            Assert.Contains(TableClient.HostLeft, m.Host.Toasts);
    }
}
