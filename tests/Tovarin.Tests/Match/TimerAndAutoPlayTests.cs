/*
 * Checks the ring that times an online turn, and the auto-play that takes over when seat 1 lets it
 * run out. Time is stepped in frames of 1/60 s, and most tests stop one frame before an event and
 * then step once more, which pins it to its exact frame. An untouched turn goes through the ring,
 * a short delay, the roll, its result, another short delay and the move. Queued floats set the
 * opponent's waits in seconds and queued integers the dice. An integer left in the queue proves
 * that a roll did not happen.
 */
using Tovarin.Game.Match;
using Tovarin.Platform.UI;

namespace Tovarin.Tests.Match;

public class TimerAndAutoPlayTests
{
    /// <summary>
    /// About 4.77 s at 60 frames a second. The tests expect the ring above 0 after 285 frames and
    /// at exactly 0 after 286, so a change in how it drains must be matched here.
    /// </summary>
    private const int RingFrames = 286;
    private const int AutoPlayDelayFrames = 15; // 0.25 s
    private const int ResultFrames = 27; // 0.45 s

    private static MatchFixture Online() => new(2, bot: true, online: true);

    private static Image Ring(MatchFixture f, int seat) => f.Match.Timers[seat - 1];

    /// <summary>
    /// Child 1 of the dice is the rolling animation, active from the press until the result shows.
    /// </summary>
    private static bool Rolling(MatchFixture f, int seat) => f.Dice(seat).GetChild(1).ActiveSelf;

    private static bool AutoPlayShown(MatchFixture f) => f.Match.AutoPlayPanel!.ActiveSelf;

    private static void AssertNoRingShown(MatchFixture f) =>
        Assert.All(f.Match.Timers, t => Assert.False(t.Element.ActiveSelf));

    [Fact]
    public void An_untouched_ring_empties_in_286_frames_then_auto_play_rolls_and_moves_a_marked_pawn()
    {
        using var f = Online();
        f.Place(1, 0, 10);
        f.Place(1, 1, 20);
        f.Host.Random.QueueInts(2);
        var ring = Ring(f, 1);
        Assert.True(ring.Element.ActiveSelf);
        Assert.Equal(1f, ring.FillAmount);

        // One frame short of empty the ring must still show something; the next step takes it to
        // exactly 0.
        f.Host.Step(RingFrames - 1);
        Assert.True(ring.FillAmount > 0f);
        f.Host.Step();
        Assert.Equal(0f, ring.FillAmount);

        f.Host.Step(AutoPlayDelayFrames - 1);
        Assert.False(AutoPlayShown(f));
        Assert.False(Rolling(f, 1));
        f.Host.Step();
        Assert.True(AutoPlayShown(f));
        Assert.True(f.Match.MyAutoPlaybool);
        Assert.True(Rolling(f, 1));
        AssertNoRingShown(f);

        f.Host.Step(ResultFrames);
        Assert.Equal(new[] { 0, 1 }, f.HighlightedPositions(1));
        // Auto-play waits the same 15 frames before moving as before rolling. At 14 both pawns
        // still stand at 10 and 20, and at the 15th the one at 20 goes to 22.
        f.Host.Step(AutoPlayDelayFrames - 1);
        Assert.Equal((10, 20), (f.Pawn(1, 0).TotalStepsCount, f.Pawn(1, 1).TotalStepsCount));
        f.Host.Step();
        Assert.Equal((10, 22), (f.Pawn(1, 0).TotalStepsCount, f.Pawn(1, 1).TotalStepsCount));
        Assert.Empty(f.HighlightedPositions(1));
    }

    [Fact]
    public void With_auto_play_on_every_turn_of_seat_one_rolls_a_quarter_second_after_it_starts_without_a_ring()
    {
        using var f = Online();
        f.Host.Random.QueueFloats(0.5f, 0.5f); // the opponent's presses
        f.Host.Random.QueueInts(4, 4, 4, 4, 4); // nobody can leave the yard
        f.Host.Step(RingFrames + AutoPlayDelayFrames);
        Assert.True(Rolling(f, 1));
        // Five 4s were queued and seat 1's first automatic roll took one. Each pass of the loop
        // then uses two, the opponent's and seat 1's, so the last pass ends with none left.
        Assert.Equal(4, f.Host.Random.PendingInts);

        for (int turn = 0; turn < 2; turn++)
        {
            Assert.True(f.Host.StepUntil(() => f.Match.PlayerTurnNum == 3, 2));
            Assert.True(f.Host.StepUntil(() => f.Match.PlayerTurnNum == 1, 2));
            // Read once the opponent has rolled, so the next draw can only be seat 1's. It must
            // come on the 15th frame of the turn, not before.
            int pending = f.Host.Random.PendingInts;
            f.Host.Step(AutoPlayDelayFrames - 1);
            AssertNoRingShown(f);
            Assert.Equal(pending, f.Host.Random.PendingInts);
            f.Host.Step();
            Assert.Equal(pending - 1, f.Host.Random.PendingInts);
            Assert.True(Rolling(f, 1));
            AssertNoRingShown(f);
        }
    }

    // The player's own press in the quarter second before auto-play's: the player's roll stands and
    // auto-play does not roll again over it.
    [Theory]
    [InlineData(false)] // the ring has just emptied
    [InlineData(true)] // a later turn of seat 1 with auto-play already on
    public void A_press_just_before_auto_plays_own_press_is_the_only_roll_of_the_turn(bool laterTurn)
    {
        using var f = Online();
        f.Place(1, 0, 10);
        f.Place(1, 1, 20);
        if (laterTurn)
        {
            f.Host.Random.QueueFloats(0.5f, 0.5f); // the opponent's press and move
            // The 1 moves one of seat 1's pawns, while the opponent's 4 leaves its pawns in the
            // yard and hands the turn back.
            f.Host.Random.QueueInts(1, 4); // seat 1's automatic roll, the opponent's roll (no move)
            f.Host.Step(RingFrames + AutoPlayDelayFrames);
            Assert.True(f.Match.MyAutoPlaybool);
            Assert.True(f.Host.StepUntil(() => f.Match.PlayerTurnNum == 3, 3));
            Assert.True(f.Host.StepUntil(() => f.Match.PlayerTurnNum == 1, 8));
        }
        else
        {
            f.Host.Step(RingFrames);
            Assert.Equal(0f, Ring(f, 1).FillAmount);
        }
        // Adds up both pawns, so the test need not know which one auto-play picks, either in the
        // earlier turn or in this one.
        int at = f.Pawn(1, 0).TotalStepsCount + f.Pawn(1, 1).TotalStepsCount;

        // Integer division gives 7 frames, so the player's press comes about halfway through the
        // 15-frame delay.
        f.Host.Step(AutoPlayDelayFrames / 2);
        var dice = f.Dice(1).Button!;
        Assert.True(dice.Interactable);
        f.Host.Random.QueueInts(3, 5); // the player's roll; a second roll would draw the 5
        dice.Press();
        // Carries time past the moment of auto-play's own press. The 5 still pending proves that
        // it drew nothing. Auto-play is on all the same: the player's press neither cancels it nor
        // switches it off.
        f.Host.Step(AutoPlayDelayFrames);
        Assert.True(f.Match.MyAutoPlaybool);
        Assert.Equal(1, f.Host.Random.PendingInts);

        // Nobody taps a pawn, so the move by 3 is auto-play's, made with the number the player
        // rolled.
        f.Settle(0.5);
        Assert.Equal(at + 3, f.Pawn(1, 0).TotalStepsCount + f.Pawn(1, 1).TotalStepsCount);
    }

    [Fact]
    public void Taking_over_during_the_opponents_turn_brings_back_a_full_ring_and_no_rolls_by_themselves()
    {
        using var f = Online();
        // A wait of 2 s keeps the opponent's turn open long enough to tap TakeOver within it.
        f.Host.Random.QueueFloats(2f);
        f.Host.Random.QueueInts(4, 4);
        f.Host.Step(RingFrames + AutoPlayDelayFrames);
        Assert.True(f.Match.MyAutoPlaybool);
        Assert.True(f.Host.StepUntil(() => f.Match.PlayerTurnNum == 3, 2));

        var takeOver = f.Host.FindByName("TakeOver");
        Assert.True(f.Host.IsTappable(takeOver));
        f.Host.Tap(takeOver);
        Assert.False(f.Match.MyAutoPlaybool);
        Assert.False(AutoPlayShown(f));

        Assert.True(f.Host.StepUntil(() => f.Match.PlayerTurnNum == 1, 3));
        Assert.True(Ring(f, 1).Element.ActiveSelf);
        Assert.Equal(1f, Ring(f, 1).FillAmount);
        // Sixty frames, four times the delay after which auto-play would have rolled.
        f.Host.Step(AutoPlayDelayFrames * 4);
        Assert.False(Rolling(f, 1));
        Assert.True(Ring(f, 1).FillAmount < 1f);
        Assert.True(f.Host.IsTappable(f.Dice(1)));
    }

    [Fact]
    public void Taking_over_between_the_automatic_roll_and_its_move_leaves_the_choice_to_the_player()
    {
        using var f = Online();
        f.Place(1, 0, 10);
        f.Place(1, 1, 20);
        f.Host.Random.QueueInts(2);
        // Stops at frame 328, when the result is shown and the pawns are marked but the automatic
        // move is still 15 frames away.
        f.Host.Step(RingFrames + AutoPlayDelayFrames + ResultFrames);
        Assert.Equal(new[] { 0, 1 }, f.HighlightedPositions(1));
        f.Host.Tap(f.Host.FindByName("TakeOver"));
        // Two seconds go well past the time of that move, so the unmoved pawns show that taking
        // over cancelled it. The roll itself stands, and the player may still use it.
        f.Settle(2);
        Assert.Equal((10, 20), (f.Pawn(1, 0).TotalStepsCount, f.Pawn(1, 1).TotalStepsCount));
        Assert.Equal(new[] { 0, 1 }, f.HighlightedPositions(1));
        f.TapPawn(1, 0);
        Assert.Equal(12, f.Pawn(1, 0).TotalStepsCount);
    }

    [Fact]
    public void A_press_on_a_half_empty_ring_hides_it_and_the_pawn_choice_is_not_timed()
    {
        using var f = Online();
        f.Place(1, 0, 10);
        f.Place(1, 1, 20);
        f.Host.Step(RingFrames / 2);
        Assert.Equal(0.5, Ring(f, 1).FillAmount, 0.01);
        f.Roll(2);
        AssertNoRingShown(f);
        // Ten seconds is more than twice the life of a full ring. If choosing a pawn were timed,
        // auto-play would have stepped in by now.
        f.Settle(10);
        Assert.Equal(new[] { 0, 1 }, f.HighlightedPositions(1));
        Assert.False(f.Match.MyAutoPlaybool);
        Assert.False(AutoPlayShown(f));
        Assert.Equal(1, f.Match.PlayerTurnNum);
        f.TapPawn(1, 0);
        Assert.Equal(12, f.Pawn(1, 0).TotalStepsCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void An_expired_ring_resets_both_six_counters(int seat)
    {
        using var f = Online();
        if (seat == 3)
        {
            // The 5 s wait is longer than the ring's 4.77 s, so the opponent's ring also runs out
            // unpressed. Seat 1's 4 merely passes the turn.
            f.Host.Random.QueueFloats(5f); // the opponent presses after its ring ran out
            f.Roll(4);
            Assert.True(f.Host.StepUntil(() => f.Match.PlayerTurnNum == 3, 1));
        }
        f.Match.MytempSixes = 2;
        f.Match.OthertempSixes = 2;
        f.Host.Step(RingFrames - 1);
        // The counters must last until the final frame of the ring, and then both are cleared,
        // whichever seat's ring it was.
        Assert.Equal((2, 2), (f.Match.MytempSixes, f.Match.OthertempSixes));
        f.Host.Step();
        Assert.Equal(0f, Ring(f, seat).FillAmount);
        Assert.Equal((0, 0), (f.Match.MytempSixes, f.Match.OthertempSixes));
    }

    /// <summary>
    /// From square 50 a six lands on 56, which is home. The six and the capture or arrival each
    /// start the turn again, so the ring drains at double speed and lasts 143 frames instead of
    /// 286.
    /// </summary>
    [Theory]
    [InlineData("capture", 10)]
    [InlineData("arrival", 50)]
    public void A_six_that_also_captures_or_arrives_starts_the_turn_twice_and_the_ring_empties_in_half_the_time(string move, int square)
    {
        using var f = Online();
        f.Place(1, 0, square);
        // Seat 3 counts its steps from a start 26 squares further round the 52-square loop. Seat
        // 1's step 16 is therefore seat 3's step (10 + 6 + 26) % 52 = 42, which puts the victim
        // where the six lands.
        if (move == "capture")
            f.Place(3, 0, (square + 6 + 26) % 52);
        f.Roll(6);
        f.TapPawn(1, 0);
        Assert.Equal(square + 6, f.Pawn(1, 0).TotalStepsCount);
        var ring = Ring(f, 1);
        Assert.True(ring.Element.ActiveSelf);
        Assert.Equal(1f, ring.FillAmount);
        f.Host.Step(RingFrames / 2 - 1);
        Assert.True(ring.FillAmount > 0f);
        f.Host.Step();
        Assert.Equal(0f, ring.FillAmount);
        f.Host.Step(AutoPlayDelayFrames);
        Assert.True(AutoPlayShown(f));
        Assert.True(Rolling(f, 1));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Local_and_computer_matches_never_show_a_ring_nor_switch_auto_play_on(bool bot)
    {
        using var f = new MatchFixture(2, bot: bot);
        // Ten seconds, well past the point where an online ring would have emptied and auto-play
        // begun. Checking on each frame also catches a ring that shows only briefly.
        for (int frame = 0; frame < 600; frame++)
        {
            AssertNoRingShown(f);
            f.Host.Step();
        }
        Assert.Equal(0, f.Match.steps); // seat 1 never rolled by itself
        Assert.Equal(1, f.Match.PlayerTurnNum);
        Assert.False(f.Match.MyAutoPlaybool);
        Assert.False(AutoPlayShown(f));

        f.Roll(4);
        for (int frame = 0; frame < 300; frame++)
        {
            AssertNoRingShown(f);
            f.Host.Step();
        }
        Assert.False(AutoPlayShown(f));
    }

    [Fact]
    public void The_opponents_ring_of_a_single_start_lasts_at_least_four_and_a_half_seconds()
    {
        using var f = Online();
        f.Host.Random.QueueFloats(5f);
        f.Roll(4);
        Assert.True(f.Host.StepUntil(() => f.Match.PlayerTurnNum == 3, 1));
        // 270 frames are 4.5 s, short of both the ring's 286 frames and the opponent's 5 s wait,
        // so the turn must still be open and unrolled.
        f.Host.Step(270);
        Assert.True(Ring(f, 3).FillAmount > 0f);
        Assert.Equal(3, f.Match.PlayerTurnNum);
        Assert.False(Rolling(f, 3));
    }

    [Fact]
    public void A_late_press_of_the_opponent_after_its_doubled_ring_ran_out_does_not_roll_for_seat_one()
    {
        using var f = Online();
        // Seat 3's first press and its thinking, then the two presses of its doubled turn start.
        f.Host.Random.QueueFloats(0.5f, 0.5f, 4f, 4.5f);
        f.Roll(4); // seat 1 passes
        f.Host.Random.QueueInts(6);
        Assert.True(f.Host.StepUntil(() => f.Match.PlayerTurnNum == 3, 1));
        // A six takes this pawn from 10 to 16, where seat 1's pawn, placed at its own step 42,
        // stands. The six and the capture together start seat 3's turn twice, and each start
        // schedules a press of its own.
        f.Place(3, 0, 10);
        f.Place(3, 1, 30);
        f.Place(1, 0, (16 + 26) % 52); // alone on seat 3's square 16

        Assert.True(f.Host.StepUntil(() => f.Pawn(3, 0).TotalStepsCount == 16, 2)); // a six that captures
        Assert.True(f.Pawn(1, 0).ishome);
        f.Host.Random.QueueInts(3); // must stay unused
        // The doubled ring is empty after 143 frames, about 2.4 s, before either of the presses
        // due at 4 and 4.5 s.
        f.Host.Step(RingFrames / 2);
        Assert.Equal(0f, Ring(f, 3).FillAmount);
        Assert.True(f.Host.StepUntil(() => f.Match.PlayerTurnNum == 1, 0.6));

        // With the 2.4 s of the ring this reaches beyond 4.5 s. At 130 frames it is also well
        // within seat 1's own 286, so auto-play cannot be what draws the 3.
        f.Host.Step(130); // past both pending presses, 4 and 4.5 s after the double start
        Assert.Equal(1, f.Match.PlayerTurnNum);
        Assert.Equal(1, f.Host.Random.PendingInts);
        Assert.False(Rolling(f, 1));
        Assert.False(Rolling(f, 3));
        Assert.True(Ring(f, 1).Element.ActiveSelf);
        Assert.True(Ring(f, 1).FillAmount > 0f);
        Assert.True(f.Host.IsTappable(f.Dice(1)));
        // Both presses did fire and were turned away, one log line each. Without this the test
        // would also pass if they had never come.
        Assert.Equal(2, f.Host.Log.Lines.Count(l => l.Contains("late dice press dropped")));
    }
}
