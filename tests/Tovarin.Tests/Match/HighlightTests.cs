/*
 * Checks which pawns a roll offers, when a pawn moves without a press, and how sixes in a row are
 * counted. Each test places pawns by their step count, rolls, taps if needed, lets the board
 * settle and reads the markers, steps and turn. Pawns that are not placed wait in the yard for a
 * six, and no pawn may go past step 56. In a match of two the turn goes between seats 1 and 3.
 * Seat 1 counts its sixes in MytempSixes, seats 2 to 4 share OthertempSixes, and a third six is
 * lost.
 */
namespace Tovarin.Tests.Match;

public class HighlightTests
{
    [Fact]
    public void A_six_offers_every_yard_pawn_and_the_pressed_one_leaves_for_another_roll()
    {
        using var f = new MatchFixture(2);
        f.Roll(6);
        Assert.Equal(new[] { 0, 1, 2, 3 }, f.HighlightedPositions(1));
        f.TapPawn(1, 2);
        var pawn = f.Pawn(1, 2);
        Assert.False(pawn.ishome);
        // Leaving the yard uses up the whole six: the pawn stands on step 0, not 6, and no steps
        // are left to walk.
        Assert.Equal(0, pawn.TotalStepsCount);
        Assert.Equal(0, f.Match.steps);
        Assert.Empty(f.HighlightedPositions(1));
        f.Settle();
        Assert.Equal(1, f.Match.PlayerTurnNum);
        Assert.True(f.Host.IsTappable(f.Dice(1)));
        Assert.True(System.Numerics.Vector3.Distance(f.SquarePosition(1, 0), pawn.Element.Position) < 0.01f);
        f.AssertBoardConsistent();
    }

    [Fact]
    public void The_only_pawn_out_of_the_yard_moves_by_itself_except_on_a_six()
    {
        using var f = new MatchFixture(2);
        f.Place(1, 0, 20);
        f.Roll(3);
        Assert.Equal(23, f.Pawn(1, 0).TotalStepsCount);
        f.Settle();
        Assert.Equal(3, f.Match.PlayerTurnNum);

        using var g = new MatchFixture(2);
        g.Place(1, 0, 20);
        g.Roll(6);
        // A six could also bring out a yard pawn, so there is a choice and nothing moves before a
        // press. The 3 above left only one possible move.
        Assert.Equal(new[] { 0, 1, 2, 3 }, g.HighlightedPositions(1));
        Assert.Equal(20, g.Pawn(1, 0).TotalStepsCount);
    }

    [Fact]
    public void A_pawn_the_roll_would_carry_past_its_end_waits_and_then_needs_a_press()
    {
        using var f = new MatchFixture(2);
        f.Place(1, 0, 54);
        f.Roll(5); // 59: nothing can move
        Assert.Empty(f.HighlightedPositions(1));
        // The roll that could not be used clears this flag, and it stays cleared through seat 3's
        // turn. That is why the later 2, which fits exactly, still waits for a press.
        Assert.False(f.Pawn(1, 0).canmove);
        f.Settle();
        Assert.Equal(3, f.Match.PlayerTurnNum);
        // Seat 3 has its pawns in the yard, so a 1 moves nothing and hands the turn back.
        f.Roll(1);
        f.Settle();
        Assert.Equal(1, f.Match.PlayerTurnNum);

        f.Roll(2); // 56, but its canmove was cleared: it does not move by itself
        Assert.Equal(new[] { 0 }, f.HighlightedPositions(1));
        Assert.Equal(54, f.Pawn(1, 0).TotalStepsCount);
        f.TapPawn(1, 0);
        Assert.Equal(56, f.Pawn(1, 0).TotalStepsCount);
        Assert.True(f.Pawn(1, 0).Winner);
        f.AssertBoardConsistent();
    }

    [Fact]
    public void Two_pawns_on_the_route_both_wait_and_an_arrived_pawn_is_never_offered()
    {
        using var f = new MatchFixture(2);
        f.Place(1, 0, 10);
        f.Place(1, 1, 30);
        f.Roll(5);
        Assert.Equal(new[] { 0, 1 }, f.HighlightedPositions(1));
        Assert.Equal((10, 30), (f.Pawn(1, 0).TotalStepsCount, f.Pawn(1, 1).TotalStepsCount));

        using var g = new MatchFixture(2);
        // An arrived pawn still counts as out of the yard, so pawn 1 is not the only one out and
        // does not move by itself.
        g.Place(1, 0, 56);
        g.Place(1, 1, 40);
        g.Roll(2);
        Assert.Equal(new[] { 1 }, g.HighlightedPositions(1));
        Assert.Equal(40, g.Pawn(1, 1).TotalStepsCount); // waits for a press
        g.TapPawn(1, 0); // no marker: nothing happens
        // A press on a pawn without a marker must not use up the roll; pawn 1 then walks the same
        // 2, from 40 to 42.
        Assert.Equal(2, g.Match.steps);
        g.TapPawn(1, 1);
        Assert.Equal(42, g.Pawn(1, 1).TotalStepsCount);
    }

    [Fact]
    public void The_third_six_in_a_row_is_forfeited_and_the_count_starts_again()
    {
        using var f = new MatchFixture(2);
        f.Place(1, 0, 10);
        f.Roll(6);
        f.TapPawn(1, 0);
        f.Settle();
        f.Roll(6);
        f.TapPawn(1, 0);
        f.Settle();
        Assert.Equal(2, f.Match.MytempSixes);
        // The first two sixes took the pawn from 10 to 22. This one offers nothing, sets the count
        // back to 0 and passes the turn.
        f.Roll(6);
        Assert.Empty(f.HighlightedPositions(1));
        Assert.Equal(0, f.Match.MytempSixes);
        f.Settle();
        Assert.Equal(3, f.Match.PlayerTurnNum);
        Assert.Equal(22, f.Pawn(1, 0).TotalStepsCount);
    }

    [Fact]
    public void A_third_six_with_every_pawn_past_its_end_passes_the_turn_to_the_next_seat_only()
    {
        using var f = new MatchFixture(2);
        // The pawns stand on 52 to 55, and a six would take them to 58 to 61, all beyond 56.
        for (int i = 0; i < 4; i++)
            f.Place(1, i, 52 + i); // a six carries each of them past its end square
        // A six that moves nothing passes the turn but still counts, and the count outlasts seat
        // 3's turn. The third six therefore has two reasons to pass the turn, being the third and
        // having no move, yet must pass it only once.
        for (int six = 1; six <= 3; six++)
        {
            f.Roll(6);
            Assert.Empty(f.HighlightedPositions(1));
            f.Settle();
            Assert.Equal(3, f.Match.PlayerTurnNum);
            if (six < 3)
            {
                f.Roll(1); // seat 3, all in the yard: back to seat 1
                f.Settle();
            }
        }
        Assert.Equal(0, f.Match.MytempSixes);
        // A second pass still pending would now bring the turn back to seat 1, so the seat and the
        // dice are checked again.
        f.Settle();
        Assert.Equal(3, f.Match.PlayerTurnNum);
        Assert.True(f.Host.IsTappable(f.Dice(3)));
        Assert.False(f.Host.IsTappable(f.Dice(1)));
    }

    [Fact]
    public void Seat_ones_sixes_are_counted_apart_from_the_others_which_share_one_counter()
    {
        using var f = new MatchFixture(4);
        f.Roll(1); // seat 1: all in the yard, passes
        f.Settle();
        // The six takes this pawn from 48 to 54, which leaves the following 3 without a move.
        f.Place(2, 0, 48);
        f.Roll(6); // seat 2
        Assert.Equal(1, f.Match.OthertempSixes);
        f.TapPawn(2, 0);
        f.Settle();
        f.Roll(3); // 57: nothing can move, and the count is kept
        Assert.Equal(1, f.Match.OthertempSixes);
        f.Settle();
        Assert.Equal(3, f.Match.PlayerTurnNum);
        f.Roll(6);
        Assert.Equal(2, f.Match.OthertempSixes);
        f.TapPawn(3, 0);
        f.Settle();
        // Seat 3 has rolled only two sixes itself; the first of the three came from seat 2 through
        // the shared counter.
        f.Roll(6); // the third six counted for seats 2 to 4
        Assert.Empty(f.HighlightedPositions(3));
        Assert.Equal(0, f.Match.OthertempSixes);
        Assert.Equal(0, f.Match.MytempSixes);
    }

    [Fact]
    public void A_capture_between_sixes_restarts_the_count()
    {
        using var f = new MatchFixture(2);
        f.Place(1, 0, 4);
        // Seat 3's route square 36 is seat 1's square 10: one shared board square.
        Assert.Same(f.Pawn(1, 0).Path[10], f.Pawn(3, 0).Path[36]);
        f.Place(3, 0, 36);
        f.Roll(6);
        f.TapPawn(1, 0); // 4 -> 10, captures
        Assert.True(f.Pawn(3, 0).ishome);
        // The six had raised the count, and the capture put it back to 0.
        Assert.Equal(0, f.Match.MytempSixes);
        f.Settle();
        f.Roll(6);
        f.TapPawn(1, 0);
        f.Settle();
        // This is the third six in a row but only the second since the capture, so pawns are still
        // offered and the count reads 2.
        f.Roll(6);
        Assert.NotEmpty(f.HighlightedPositions(1));
        Assert.Equal(2, f.Match.MytempSixes);
    }
}
