using System.Numerics;
using Tovarin.Game.Match;

namespace Tovarin.Tests.Match;

public class MoveTests
{
    // Seat 3's route square that lands on seat 1's route square s (they share the ring).
    private static int Seat3Square(int seat1Square) => (seat1Square + 26) % 52;

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_move_onto_an_empty_square_walks_in_three_tenths_of_a_second_to_its_centre()
    {
        using var f = new MatchFixture(2);
        f.Place(1, 0, 5);
        f.Place(1, 1, 30);
        f.Roll(4);
        f.TapPawn(1, 0);
        var pawn = f.Pawn(1, 0);
        Assert.Equal(9, pawn.TotalStepsCount);
        Assert.Equal(5, pawn.waypoints.Length);
        f.Host.Step(17);
        Assert.NotEqual(f.SquarePosition(1, 9), pawn.Element.Position);
        f.Host.Step(2);
        AssertNear(f.SquarePosition(1, 9), pawn.Element.Position);
        f.Settle();
        Assert.Equal(3, f.Match.PlayerTurnNum);
        f.AssertBoardConsistent();
    }

    [Fact]
    public void A_lone_opponent_on_a_plain_square_is_sent_home_and_the_mover_rolls_again()
    {
        using var f = new MatchFixture(2);
        f.Place(1, 0, 5);
        f.Place(1, 1, 30);
        f.Place(3, 0, Seat3Square(9));
        var victim = f.Pawn(3, 0);
        f.Roll(4);
        int vibrations = f.Host.Vibrations.Count;
        f.TapPawn(1, 0);
        Assert.True(victim.ishome);
        Assert.False(victim.canmove);
        Assert.Equal(Seat3Square(9), victim.TotalStepsCount); // kept until its next exit
        var marker = f.Match.PawnsOf(3)[0].GetChild(5);
        Assert.True(marker.ActiveSelf);
        Assert.Equal(vibrations + 1, f.Host.Vibrations.Count);
        f.AssertBoardConsistent();

        var captureSpot = f.SquarePosition(1, 9);
        f.Host.Advance(0.45);
        AssertNear(captureSpot, victim.Element.Position); // the walk back starts after 0.5 s
        f.Host.Advance(1.1);
        AssertNear(victim.initialposition, victim.Element.Position);
        Assert.True(marker.ActiveSelf);
        f.Host.Advance(1.0);
        Assert.False(marker.ActiveSelf); // 2.5 s after the capture

        // The mover, alone on the square once the victim has left, settles in its middle; its seat rolls again.
        AssertNear(captureSpot, f.Pawn(1, 0).Element.Position);
        Assert.Equal(1, f.Match.PlayerTurnNum);
        Assert.True(f.Host.IsTappable(f.Dice(1)));
    }

    [Theory]
    [InlineData("protected", 1)]
    [InlineData("own colour", 1)]
    [InlineData("two opponents", 2)]
    [InlineData("three already", 3)]
    [InlineData("four already", 0)]
    public void Nothing_is_captured_on_safe_or_shared_squares_and_newcomers_stand_side_by_side(string setup, int offsets)
    {
        using var f = new MatchFixture(4);
        int target = setup == "protected" ? 8 : 12;
        f.Place(1, 0, target - 3);
        switch (setup)
        {
            case "protected":
                f.Place(3, 0, Seat3Square(target));
                break;
            case "own colour":
                f.Place(1, 1, target);
                break;
            case "two opponents":
                f.Place(3, 0, Seat3Square(target));
                f.Place(3, 1, Seat3Square(target));
                break;
            case "three already":
                f.Place(3, 0, Seat3Square(target));
                f.Place(3, 1, Seat3Square(target));
                f.Place(1, 1, target);
                break;
            case "four already":
                f.Place(3, 0, Seat3Square(target));
                f.Place(3, 1, Seat3Square(target));
                f.Place(3, 2, Seat3Square(target));
                f.Place(1, 1, target);
                break;
        }
        f.Place(1, 3, 40); // a second pawn on the route, so the roll waits for a press
        int before = f.Pawn(1, 0).Square(target).pawnsOnIt;
        f.Roll(3);
        f.TapPawn(1, 0);
        Assert.Equal(before + 1, f.Pawn(1, 0).Square(target).pawnsOnIt);
        Assert.All(f.Match.AllPawns(), p => Assert.False(p.Seat == 3 && p.ishome && p.TotalStepsCount != 0));
        f.Settle(0.7);
        AssertNear(f.SquarePosition(1, target) + PathObject.ArrivalOffset(offsets, f.Pawn(1, 0).SquareOffset), f.Pawn(1, 0).Element.Position);
        f.AssertBoardConsistent();
        Assert.Equal(2, f.Match.PlayerTurnNum); // no capture: the turn passes
    }

    [Fact]
    public void A_captured_pawn_keeps_its_count_in_the_yard_until_it_leaves_again()
    {
        using var f = new MatchFixture(2);
        f.Place(3, 0, 30);
        f.Place(3, 1, 45);
        f.Place(1, 0, Seat3SquareInverse(30) - 2);
        f.Place(1, 1, 50);
        f.Roll(2);
        f.TapPawn(1, 0);
        var victim = f.Pawn(3, 0);
        Assert.True(victim.ishome);
        Assert.Equal(30, victim.TotalStepsCount);
        f.Settle(3);
        // Seat 1 rolled again after the capture; let it pass to seat 3.
        f.Roll(1);
        f.TapPawn(1, 1);
        f.Settle();
        Assert.Equal(3, f.Match.PlayerTurnNum);
        f.Roll(6);
        Assert.Equal(36, victim.ReturnPathIndex());
        Assert.True(victim.canmove);
        f.TapPawn(3, 0);
        Assert.Equal(0, victim.TotalStepsCount);
        Assert.False(victim.ishome);
        f.AssertBoardConsistent();
    }

    private static int Seat3SquareInverse(int seat3Square) => (seat3Square + 26) % 52;

    [Fact]
    public void A_yard_exit_never_captures_and_stands_beside_whoever_is_on_the_start_square()
    {
        using var f = new MatchFixture(2);
        f.Place(3, 0, Seat3Square(0));
        f.Roll(6);
        f.TapPawn(1, 0);
        Assert.False(f.Pawn(3, 0).ishome);
        f.Settle();
        AssertNear(f.SquarePosition(1, 0) + PathObject.ArrivalOffset(1, f.Pawn(1, 0).SquareOffset), f.Pawn(1, 0).Element.Position);
        var start = f.Pawn(1, 0).Square(0);
        Assert.Equal(2, start.pawnsOnIt);
        Assert.Equal(new[] { "red", "yellow" }, start.PawnColor);
        f.AssertBoardConsistent();
    }

    [Fact]
    public void When_one_of_two_pawns_of_a_seat_leaves_a_square_its_colour_stays_listed_once()
    {
        using var f = new MatchFixture(2);
        f.Place(1, 0, 12);
        f.Place(1, 1, 12);
        f.Roll(2);
        f.TapPawn(1, 1);
        var square = f.Pawn(1, 0).Square(12);
        Assert.Equal(new[] { "yellow" }, square.PawnColor);
        Assert.Equal(new[] { f.Pawn(1, 0).PawnIndexNum }, square.PawnIndexes);
        f.AssertBoardConsistent();
    }

    [Theory]
    [InlineData(1, 0.3)]
    [InlineData(3, 0.1)]
    [InlineData(6, 0.05)]
    public void Step_sounds_fill_the_walk_one_per_square(int roll, double gap)
    {
        using var f = new MatchFixture(2);
        f.Place(1, 0, 10);
        f.Place(1, 1, 30);
        f.Roll(roll);
        f.Host.Engine.Audio.ClearHistory();
        f.TapPawn(1, 0);
        f.Host.Advance(0.4);
        var steps = f.Host.Sounds.Where(s => s.Clip == Tovarin.Game.Content.Sound.GameSounds.tokenMoveAud.Name).ToList();
        Assert.Equal(roll, steps.Count);
        if (roll > 1)
            Assert.Equal(gap * 60, steps[1].Frame - steps[0].Frame, 1.0);
    }
}
