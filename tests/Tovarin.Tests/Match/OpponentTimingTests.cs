/*
 * Checks, frame by frame, when seat 3 rolls and moves on its own, first as the computer and then
 * as the online opponent. The random waits are queued beforehand, seat 1 passes its turn, and the
 * tests then step to the frame before each expected event and one frame further. The computer
 * moves in the frame its result appears, while the online opponent takes a second drawn wait
 * before it moves.
 */
using Tovarin.Game.Match;

namespace Tovarin.Tests.Match;

public class OpponentTimingTests
{
    /// <summary>
    /// Converts seconds to frames at 60 a second, so 0.75 s is 45. Rounding matters because a float
    /// such as 0.4 has no exact value and a plain cast could lose a frame.
    /// </summary>
    private static int Frames(float seconds) => (int)Math.Round(seconds * 60);

    private static bool Rolling(MatchFixture f, int seat) => f.Dice(seat).GetChild(1).ActiveSelf;

    private static bool FaceShown(MatchFixture f, int seat) => f.Dice(seat).GetChild(2).ActiveSelf;

    /// <summary>Seat 3 with two pawns on the route, so that only the automatic choice can move one; seat 1 passes.</summary>
    private static void PassToSeatThree(MatchFixture f, params float[] waits)
    {
        // The waits must be queued before the roll that passes the turn, because seat 3 draws from
        // them once its turn has come. The 2 is queued after that roll, so it is left for seat 3's
        // own dice.
        f.Place(3, 0, 10);
        f.Place(3, 1, 20);
        f.Host.Random.QueueFloats(waits);
        f.Roll(4); // all of seat 1 in the yard: the turn passes
        f.Host.Random.QueueInts(2);
        Assert.True(f.Host.StepUntil(() => f.Match.PlayerTurnNum == 3, 1));
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(0.75f)]
    [InlineData(1.5f)]
    public void The_computer_presses_its_dice_after_the_drawn_wait_and_moves_with_its_result(float wait)
    {
        using var f = new MatchFixture(2, bot: true);
        PassToSeatThree(f, wait);

        // The person taps both dice while the computer waits: neither rolls.
        f.Host.Tap(f.Dice(3));
        f.Host.Tap(f.Dice(1));
        // Each tap has used up a frame of the wait, so counting starts at 3. With 0.4 s, two taps,
        // 21 steps here and the one after the loop make 24 frames.
        for (int frame = 3; frame < Frames(wait); frame++)
        {
            Assert.False(f.Host.IsTappable(f.Dice(1)));
            Assert.False(f.Host.IsTappable(f.Dice(3)));
            f.Host.Step();
        }
        Assert.False(Rolling(f, 3));
        // The queued 2 is still there, which shows that the dice value is drawn at the press and
        // not when the wait begins.
        Assert.Equal(1, f.Host.Random.PendingInts);
        f.Host.Step();
        Assert.True(Rolling(f, 3));
        Assert.Equal(0, f.Host.Random.PendingInts);
        Assert.False(f.Host.IsTappable(f.Dice(3)));

        f.Host.Step(Frames(OfflineGameController.ResultDelay) - 1);
        Assert.False(FaceShown(f, 3));
        Assert.Equal((10, 20), (f.Pawn(3, 0).TotalStepsCount, f.Pawn(3, 1).TotalStepsCount));
        f.Host.Step();
        Assert.True(FaceShown(f, 3));
        Assert.Equal(22, f.Pawn(3, 1).TotalStepsCount); // the furthest pawn, in the result's frame
        Assert.Equal(0, f.Match.steps);
        Assert.False(f.Host.IsTappable(f.Dice(1)));
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 4f)]
    [InlineData(4.5f, 1.25f)]
    [InlineData(5f, 2f)] // after its ring ran out, within the half second before the turn passes
    public void The_online_opponent_presses_while_its_ring_runs_and_thinks_before_it_moves(float press, float think)
    {
        using var f = new MatchFixture(2, bot: true, online: true);
        PassToSeatThree(f, press, think);
        // Timers are indexed from 0, so seat 3 has index 2.
        var ring = f.Match.Timers[2];

        for (int frame = 1; frame < Frames(press); frame++)
        {
            f.Host.Step();
            Assert.True(ring.Element.ActiveSelf);
            // The ring loses one tick a frame and stops at empty, where it stays visible until the
            // press.
            Assert.Equal(Math.Max(0.0, 1.0 - frame * OfflineGameController.TimerTickAmount), ring.FillAmount, 1e-4);
            Assert.False(f.Host.IsTappable(f.Dice(3)));
        }
        Assert.False(Rolling(f, 3));
        f.Host.Step();
        Assert.True(Rolling(f, 3));
        Assert.Equal(3, f.Match.PlayerTurnNum);
        Assert.All(f.Match.Timers, t => Assert.False(t.Element.ActiveSelf));

        f.Host.Step(Frames(OfflineGameController.ResultDelay));
        Assert.True(FaceShown(f, 3));
        // Both pawns are offered after the result, yet neither may move until the think time is
        // over.
        Assert.Equal(new[] { 0, 1 }, f.HighlightedPositions(3));
        f.Host.Step(Frames(think) - 1);
        Assert.Equal((10, 20), (f.Pawn(3, 0).TotalStepsCount, f.Pawn(3, 1).TotalStepsCount));
        f.Host.Step();
        Assert.Equal(22, f.Pawn(3, 1).TotalStepsCount);
        Assert.Empty(f.HighlightedPositions(3));
    }
}
