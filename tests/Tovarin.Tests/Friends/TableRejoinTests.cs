using Tovarin.Game.Friends;

namespace Tovarin.Tests.Friends;

/// <summary>A player who drops is played by auto-play, and takes the same seat back within a minute.</summary>
public sealed class TableRejoinTests
{
    [Fact]
    public void A_player_killed_mid_match_is_auto_played_then_rejoins_its_seat_and_ends_with_the_same_record()
    {
        using var table = new TableFixture(3, 81);
        table.HostMachine.Session!.Host!.DropAfterMs = 1000;
        table.Start();
        table.Until(() => table.HostMachine.Play!.Inputs >= 12, "a dozen inputs", eachRound: () => table.PressWhatIsAwaited());

        // Seat 2's game is killed: no goodbye, its socket just stops.
        var killed = table.Machines[1];
        ulong key = killed.Session!.Client!.Key;
        Assert.NotEqual(0UL, key);
        killed.Session.Client.Net.Stop(false);
        table.Machines.RemoveAt(1);
        var host = table.HostMachine.Session!.Host!;
        table.Until(() => host.Absent.Contains(2), "the host to see seat 2 gone", eachRound: () => { table.PressWhatIsAwaited(); Thread.Sleep(1); });
        uint atDrop = table.HostMachine.Play!.Inputs;
        table.Until(() => table.HostMachine.Play!.Inputs >= atDrop + 8, "auto-play to play on", eachRound: () => table.PressWhatIsAwaited());

        // The player starts the game again and takes the seat back with its key.
        var back = new TableMachine(99);
        table.Machines.Insert(1, back);
        TableSession.Join(back.Host.Engine, "127.0.0.1", table.Port, "Friend 1", 1, rejoin: key);
        long mostInOneStep = 0, frames = back.Host.Engine.Clock.FrameCount;
        bool covered = false;
        table.Until(() => back.Play is { } p && p.Inputs >= table.HostMachine.Play!.Inputs - 1 && !host.Absent.Contains(2), "the seat back, caught up",
            eachRound: () =>
            {
                long now = back.Host.Engine.Clock.FrameCount;
                mostInOneStep = Math.Max(mostInOneStep, now - frames);
                frames = now;
                covered |= back.Play is { CatchingUp: true } && back.Host.FindByName("CatchingUp").ActiveInHierarchy;
                table.PressWhatIsAwaited(m => m != back);
            });
        Assert.Equal(2, back.Session!.LocalSeat);
        Assert.Contains(table.HostMachine.Host.Log.Lines, l => l.Contains("takes seat 2 back", StringComparison.Ordinal));
        // The match so far ran many frames to a shown one, under a cover, with its sounds held back; then the board shows.
        Assert.True(mostInOneStep > TablePlay.CatchUpFrom, $"at most {mostInOneStep} frames in one shown frame");
        Assert.True(covered);
        Assert.Contains(back.Host.Sounds, s => s.Kind == "oneshot" && !s.Audible);
        table.Until(() => !back.Play!.CatchingUp, "the catch-up to end");
        Assert.False(back.Host.FindByName("CatchingUp").ActiveInHierarchy);

        table.PlayToTheEnd();
        killed.Dispose();
        // The one who came back replayed the match from its start: its record is the same as everyone's.
        TableMatchTests.AssertSameAcceptedRecords(table);
    }

    [Fact]
    public void A_key_the_table_never_gave_takes_no_seat()
    {
        using var table = new TableFixture(2, 82);
        table.Start();
        var stranger = new TableMachine(98);
        table.Machines.Add(stranger);
        TableSession.Join(stranger.Host.Engine, "127.0.0.1", table.Port, "Stranger", 0, rejoin: 12345);
        table.Until(() => stranger.Session == null, "the stranger refused");
        Assert.Contains("auto-play", stranger.Host.Toasts[^1], StringComparison.Ordinal);
    }
}
