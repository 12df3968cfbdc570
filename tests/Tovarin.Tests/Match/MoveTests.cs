/*
 * Plays single moves on a MatchFixture board and checks squares, captures, walking animation,
 * sounds and whose turn follows. A typical test places pawns, queues a roll with Roll, taps a pawn
 * and lets frames pass before it compares positions. The rules take effect at the tap: step
 * counts, square occupancy and the yard flag change at once, while the pictures of the pawns catch
 * up over the following frames. Seats count squares along their own routes, so positions of
 * different seats are converted before they can meet on one square.
 */
using System.Numerics;
using Tovarin.Game.Content.Sound;
using Tovarin.Game.Match;
using Tovarin.Platform.Audio;

namespace Tovarin.Tests.Match;

public class MoveTests
{
    // Seat 3's route square that lands on seat 1's route square s (they share the ring).
    private static int Seat3Square(int seat1Square) => (seat1Square + 26) % 52;

    /// <summary>
    /// Compares with a tolerance of 0.01, since animated positions are floating-point results that
    /// need not match exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Shortest distance from p to a polyline: p is projected on each segment, and clamping t to
    /// 0..1 keeps the nearest point between the segment's ends. Two equal neighbouring points give
    /// a segment of length zero, where t is set to 0 to avoid dividing by zero.
    /// </summary>
    private static float DistanceToPath(Vector3[] points, Vector3 p)
    {
        float best = float.MaxValue;
        for (int i = 1; i < points.Length; i++)
        {
            var a = points[i - 1];
            var ab = points[i] - a;
            float t = ab.LengthSquared() == 0 ? 0 : Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            best = Math.Min(best, Vector3.Distance(p, a + t * ab));
        }
        return best;
    }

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
        // Four steps give five waypoints, because the square the pawn leaves is included.
        Assert.Equal(5, pawn.waypoints.Length);
        // At 60 frames a second the walk of 0.3 s takes 18 frames, so it is checked one frame
        // before its end and again one frame after.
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
        // Seat 1's square 9 is seat 3's square (9 + 26) % 52 = 35, so the roll of 4 from square 5
        // lands on this pawn.
        f.Place(3, 0, Seat3Square(9));
        var victim = f.Pawn(3, 0);
        f.Roll(4);
        int vibrations = f.Host.Vibrations.Count;
        f.TapPawn(1, 0);
        Assert.True(victim.ishome);
        Assert.False(victim.canmove);
        Assert.Equal(Seat3Square(9), victim.TotalStepsCount); // kept until its next exit
        // The marker is the sixth child of seat 3's first pawn; it is shown at the capture and
        // must outlast the walk back.
        var marker = f.Match.PawnsOf(3)[0].GetChild(5);
        Assert.True(marker.ActiveSelf);
        Assert.Equal(vibrations + 1, f.Host.Vibrations.Count);
        f.AssertBoardConsistent();

        var captureSpot = f.SquarePosition(1, 9);
        f.Host.Advance(0.45);
        AssertNear(captureSpot, victim.Element.Position); // the walk back starts after 0.5 s
        // Every frame of the walk lies on the victim's own route back to its start, then to its yard spot.
        var wayBack = Enumerable.Range(0, Seat3Square(9) + 1).Select(i => f.SquarePosition(3, Seat3Square(9) - i))
            .Append(victim.initialposition).ToArray();
        float nearestToStart = float.MaxValue;
        // The 66 frames add 1.1 s to the 0.45 s already passed, which brings the clock to about
        // 1.55 s after the capture: the walk is over, but the marker is still up.
        for (int frame = 0; frame < 66; frame++)
        {
            f.Host.Step();
            var at = victim.Element.Position;
            Assert.True(DistanceToPath(wayBack, at) < 0.5f, $"frame {frame} of the walk back: {at} is off the route");
            // Being near the route is not enough, since a pawn gliding straight to the yard could
            // touch part of it; the closest approach to square 0 shows that it went round by its
            // start.
            nearestToStart = Math.Min(nearestToStart, Vector3.Distance(at, f.SquarePosition(3, 0)));
        }
        Assert.True(nearestToStart < 20f, $"the walk back never came by the start square ({nearestToStart})");
        AssertNear(victim.initialposition, victim.Element.Position);
        Assert.True(marker.ActiveSelf);
        f.Host.Advance(1.0);
        Assert.False(marker.ActiveSelf); // 2.5 s after the capture

        // The mover, alone on the square once the victim has left, settles in its middle; its seat rolls again.
        AssertNear(captureSpot, f.Pawn(1, 0).Element.Position);
        Assert.Equal(1, f.Match.PlayerTurnNum);
        Assert.True(f.Host.IsTappable(f.Dice(1)));
    }

    /// <summary>
    /// The number is the one handed to PathObject.ArrivalOffset for the newcomer. It follows the
    /// pawns already on the square from 1 to 3 and is 0 again when four stand there.
    /// </summary>
    [Theory]
    [InlineData("protected", 1)]
    [InlineData("own colour", 1)]
    [InlineData("two opponents", 2)]
    [InlineData("three already", 3)]
    [InlineData("four already", 0)]
    public void Nothing_is_captured_on_safe_or_shared_squares_and_newcomers_stand_side_by_side(string setup, int offsets)
    {
        using var f = new MatchFixture(4);
        // Square 8 is a star square, where even a lone opponent is safe; 12 is a plain one, so
        // there only the company on the square prevents a capture.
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
        // A captured pawn is in the yard with its old count, whereas one that never left has a
        // count of 0. The pair of conditions therefore picks out captured pawns and passes over
        // seat 3's unused ones.
        Assert.All(f.Match.AllPawns(), p => Assert.False(p.Seat == 3 && p.ishome && p.TotalStepsCount != 0));
        f.Settle(0.7);
        AssertNear(f.SquarePosition(1, target) + PathObject.ArrivalOffset(offsets, f.Pawn(1, 0).SquareOffset), f.Pawn(1, 0).Element.Position);
        f.AssertBoardConsistent();
        Assert.Equal(2, f.Match.PlayerTurnNum); // no capture: the turn passes
    }

    // Each seat's start square and the star eight squares on are safe for whoever stands there.
    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 8)]
    [InlineData(2, 0)]
    [InlineData(2, 8)]
    [InlineData(3, 0)]
    [InlineData(3, 8)]
    [InlineData(4, 0)]
    [InlineData(4, 8)]
    public void A_pawn_on_any_seats_start_or_star_square_is_never_captured(int owner, int ownSquare)
    {
        using var f = new MatchFixture(4);
        int mover = owner == 1 ? 3 : 1;
        // Start squares of neighbouring seats lie 13 squares apart. Owner 2's square 8 is 13 + 8 =
        // 21 on seat 1's route; for owner 1 and mover 3 the difference is -26, and adding 52
        // before the remainder keeps the result from going negative.
        int target = (13 * (owner - mover) + ownSquare + 52) % 52;
        // Checks the conversion itself: both routes must hold the same square object, or the rest
        // of the test would prove nothing.
        Assert.Same(f.Pawn(owner, 0).Path[ownSquare], f.Pawn(mover, 0).Path[target]);
        f.Place(owner, 0, ownSquare);
        f.Place(mover, 0, target - 3);
        f.Place(mover, 1, 40);
        // The match opens with seat 1, so another mover needs the turn set, the sort order
        // refreshed and the turn started before it can roll.
        if (mover != 1)
        {
            f.Match.PlayerTurnNum = mover;
            f.Match.ChangePawnSortOrder();
            f.Match.startGame();
        }
        f.Roll(3);
        f.TapPawn(mover, 0);
        var victim = f.Pawn(owner, 0);
        Assert.False(victim.ishome, $"seat {owner}'s pawn on its square {ownSquare} was captured");
        Assert.Equal(2, victim.Square(ownSquare).pawnsOnIt);
        f.Settle();
        Assert.Equal(OfflineGameController.NextSeat(4, mover), f.Match.PlayerTurnNum); // no capture, no extra roll
        // Shares its square with the newcomer: still inside it.
        Assert.InRange(System.Numerics.Vector3.Distance(f.SquarePosition(owner, ownSquare), victim.Element.Position), 0, 30);
        f.AssertBoardConsistent();
    }

    [Fact]
    public void A_captured_pawn_keeps_its_count_in_the_yard_until_it_leaves_again()
    {
        using var f = new MatchFixture(2);
        f.Place(3, 0, 30);
        f.Place(3, 1, 45);
        // Seat 3's square 30 is seat 1's square 4, so the mover starts on 2 and needs the roll of
        // 2.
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
        // The index is still worked out from the kept count, 30 + 6 = 36, although the pawn is in
        // the yard. The tap must nevertheless bring it out on square 0, not on 36.
        Assert.Equal(36, victim.ReturnPathIndex());
        Assert.True(victim.canmove);
        f.TapPawn(3, 0);
        Assert.Equal(0, victim.TotalStepsCount);
        Assert.False(victim.ishome);
        f.AssertBoardConsistent();
    }

    /// <summary>
    /// Has the same formula as Seat3Square, because going half of the 52 squares round twice ends
    /// where it began; the second name only shows the direction meant.
    /// </summary>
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
        // Colours are listed in order of arrival: seat 3's red stood there first, then seat 1's
        // yellow came out.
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
        // The pawn that stayed gives access to the square. Its colour must survive the departure
        // of the other, while the index list shrinks to the one pawn left.
        var square = f.Pawn(1, 0).Square(12);
        Assert.Equal(new[] { "yellow" }, square.PawnColor);
        Assert.Equal(new[] { f.Pawn(1, 0).PawnIndexNum }, square.PawnIndexes);
        f.AssertBoardConsistent();
    }

    /// <summary>
    /// The gap is the walk of 0.3 s divided by the roll, so a 6 gives 0.05 s or 3 frames, checked
    /// to within one frame. A roll of 1 has no second sound to measure against.
    /// </summary>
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
        var steps = f.Host.Sounds.Where(s => s.Clip == GameSounds.tokenMoveAud.Name).ToList();
        Assert.Equal(roll, steps.Count);
        if (roll > 1)
            Assert.Equal(gap * 60, steps[1].Frame - steps[0].Frame, 1.0);
    }

    /// <summary>
    /// Each row moves four squares: 20 to 24 is empty, 10 to 14 meets a pawn placed on seat 3's
    /// square 40, and 52 to 56 reaches the end of the route.
    /// </summary>
    [Theory]
    [InlineData("plain", 20, 0, 0)]
    [InlineData("capture", 10, 1, 0)]
    [InlineData("arrival", 52, 0, 1)]
    public void A_capture_and_an_arrival_each_play_their_own_sound(string move, int from, int kills, int wins)
    {
        using var f = new MatchFixture(2);
        f.Place(1, 0, from);
        f.Place(1, 1, 30);
        if (move == "capture")
            f.Place(3, 0, Seat3Square(from + 4));
        f.Roll(4);
        // Cleared after the roll, so that the counts cover the move alone.
        f.Host.Engine.Audio.ClearHistory();
        f.TapPawn(1, 0);
        f.Host.Advance(0.4);
        int Played(AudioClip clip) => f.Host.Sounds.Count(s => s.Clip == clip.Name);
        Assert.Equal(kills, Played(GameSounds.KillSound));
        Assert.Equal(wins, Played(GameSounds.WinSound));
        Assert.Equal(4, Played(GameSounds.tokenMoveAud));
    }
}
