/*
 * Sets up match positions through MatchFixture and checks what the player sees: where stacked
 * pawns stand, which is drawn on top, and when key numbers, notes and the turn countdown appear. A
 * test usually places pawns, forces a roll, taps a pawn and lets the move settle before it looks.
 * Squares are counted along each seat's own route, so SquareOf translates a square of seat 1 for
 * the others when pawns must meet. A match of two uses seats 1 and 3.
 */
using System.Numerics;
using Tovarin.Game.Match;
using Tovarin.Game.MatchScreen;
using Tovarin.Game.Scenes;
using Tovarin.Platform.Input;
using Tovarin.Platform.Scenes;

namespace Tovarin.Tests.Match;

/// <summary>What the board shows: stacks, markers, keys and notes. The rules themselves are tested elsewhere.</summary>
public class BoardViewTests
{
    // Seat k's route square that stands on seat 1's route square s (the ring is shared).
    private static int SquareOf(int seat, int seat1Square) =>
        (BoardGeometry.StartRingIndex(1) + seat1Square - BoardGeometry.StartRingIndex(seat) + 2 * BoardGeometry.RingLength) % BoardGeometry.RingLength;

    /// <summary>
    /// Drops the depth, as the layout and the hit test work in the plane.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Three seats already stand on the square when seat 1 walks from 17 with a 3 and makes it
    /// four.
    /// </summary>
    [Fact]
    public void Four_pawns_on_one_square_all_stay_inside_it_each_visible_and_tappable()
    {
        using var f = new MatchFixture(4);
        const int square = 20;
        f.Place(2, 0, SquareOf(2, square));
        f.Place(3, 0, SquareOf(3, square));
        f.Place(4, 0, SquareOf(4, square));
        f.Place(1, 0, square - 3);
        // A second pawn on the board gives the roll a choice. A lone pawn would move by itself,
        // without the tap below.
        f.Place(1, 1, 40);
        f.Roll(3);
        f.TapPawn(1, 0); // the fourth walks onto the square
        f.Settle(0.7);
        Assert.Equal(4, f.Pawn(1, 0).Square(square).pawnsOnIt);

        var centre = Flat(f.SquarePosition(1, square));
        float half = MatchBoardBuilder.Cell / 2;
        var pawns = new[] { f.Pawn(1, 0), f.Pawn(2, 0), f.Pawn(3, 0), f.Pawn(4, 0) };
        foreach (var p in pawns)
        {
            var at = Flat(p.Element.Position) - centre;
            // The drawn radius depends on the scale, which is how a pawn in a stack can be made to
            // fit.
            float radius = p.Element.Size.X * p.Element.Scale.X / 2;
            // The centre's offset plus the radius must stay within half a cell in both directions,
            // with four percent to spare.
            Assert.True(MathF.Abs(at.X) + radius <= half * 1.04f && MathF.Abs(at.Y) + radius <= half * 1.04f,
                $"pawn {p.PawnIndexNum} reaches {at} + {radius} beyond the square's half side {half}");
        }
        // Each stands on a spot of its own, clear of the others' centres: whatever is under its centre is itself.
        foreach (var p in pawns)
        {
            var hit = f.Engine.Input.HitTest(f.Engine, Flat(p.Element.Position));
            Assert.Same(p.Element, hit);
        }
        f.AssertBoardConsistent();
    }

    /// <summary>
    /// Later in the draw order means on top. Seat 2's pawn arrives last, so seat 1's pawn can only
    /// be above it because the roll marked it.
    /// </summary>
    [Fact]
    public void Marked_pawns_of_a_stack_are_drawn_on_top_and_the_others_stay_visible()
    {
        using var f = new MatchFixture(4);
        const int square = 20;
        f.Place(1, 0, square);
        f.Place(1, 1, 30);
        f.Place(2, 0, SquareOf(2, square)); // arrived later, so it would be drawn over seat 1's pawn
        f.Settle(0.5);
        var layer = f.Pawn(1, 0).Element.Parent!;
        var mine = f.Pawn(1, 0).Element;
        var theirs = f.Pawn(2, 0).Element;

        f.Roll(2);
        Assert.True(f.Highlighted(1, 0));
        // The order is read after a frame has passed, to let the marks take effect.
        f.Host.Step();
        var order = layer.ChildrenInDrawOrder;
        Assert.True(IndexOf(order, mine) > IndexOf(order, theirs), "the marked pawn is under the other one");
        Assert.True(f.Host.IsTappable(mine));
        // The lower pawn must still show at its own centre, where a hit has to find it and not the
        // marked one.
        Assert.Same(theirs, f.Engine.Input.HitTest(f.Engine, Flat(theirs.Position)));

        // Once its turn passes, the next seat's pawns come above.
        f.TapPawn(1, 1);
        f.Settle();
        Assert.Equal(2, f.Match.PlayerTurnNum);
        order = layer.ChildrenInDrawOrder;
        Assert.True(IndexOf(order, theirs) > IndexOf(order, mine));
    }

    /// <summary>
    /// IReadOnlyList has no search by item. The result is -1 when the element is not in the list.
    /// </summary>
    private static int IndexOf(IReadOnlyList<Element> list, Element e)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == e)
                return i;
        }
        return -1;
    }

    [Fact]
    public void Every_seats_pawns_are_drawn_solid_even_when_they_cannot_be_pressed()
    {
        using var f = new MatchFixture(2, bot: true, online: true);
        // Seat 3 is played by the device, so its pawns cannot be pressed. This makes sure the test
        // covers a disabled button.
        Assert.False(f.Match.PawnsOf(3)[0].Button!.Interactable);
        Assert.All(f.Match.AllPawns(), p => Assert.False(p.Element.Button!.DimWhenDisabled));
    }

    /// <summary>
    /// With a 3, the pawns at 10 and 20 can both move and both get a number. The pawns in the yard
    /// need a six. Once one is tapped the choice is over and the numbers go.
    /// </summary>
    [Fact]
    public void Pawn_numbers_show_whenever_a_roll_offers_a_choice_without_the_keyboard_first()
    {
        using var f = new MatchFixture(2);
        f.Place(1, 0, 10);
        f.Place(1, 1, 20);
        f.Roll(3);
        f.Host.Step(2);
        var pawns = f.Match.PawnsOf(1);
        Assert.True(pawns[0].FindChild("Key")!.ActiveSelf);
        Assert.True(pawns[1].FindChild("Key")!.ActiveSelf);
        Assert.False(pawns[2].FindChild("Key")!.ActiveSelf); // in the yard, not offered
        f.TapPawn(1, 0);
        f.Host.Step();
        Assert.False(pawns[1].FindChild("Key")!.ActiveSelf);
    }

    [Fact]
    public void The_device_seats_choices_show_no_numbers()
    {
        using var f = new MatchFixture(2, bot: true);
        f.Place(3, 0, 10);
        f.Place(3, 1, 20);
        // The turn and the steps are set by hand and the marking is called directly, so the choice
        // of seat 3 can be seen without a real roll.
        f.Match.PlayerTurnNum = 3;
        f.Match.steps = 3;
        f.Match.HightlightPawn();
        f.Host.Step();
        Assert.All(f.Match.PawnsOf(3), p => Assert.False(p.FindChild("Key")!.ActiveSelf));
    }

    /// <summary>
    /// Three pawns are home at 56 and the last stands at 54, so a 2 ends the match. The finish
    /// panel then ignores Space until 1.5 seconds have passed: a press at 1.4 does nothing and one
    /// at 1.5 starts again.
    /// </summary>
    [Fact]
    public void Space_on_the_finish_panel_does_nothing_for_its_first_second_and_a_half()
    {
        using var f = new MatchFixture(2);
        f.Place(1, 0, 56);
        f.Place(1, 1, 56);
        f.Place(1, 2, 56);
        f.Place(1, 3, 54);
        f.Roll(2);
        f.Host.PressKey(Key.Space); // a player still pressing Space to roll
        f.TapPawn(1, 3);
        Assert.True(f.Gui.FinishPanel!.ActiveSelf);
        f.Host.PressKey(Key.Space);
        f.Host.Advance(KeyboardPlay.FinishSpaceDelay - 0.1);
        Assert.Equal(1.5, KeyboardPlay.FinishSpaceDelay);
        f.Host.PressKey(Key.Space);
        // The splash panel is the sign of a new game, so it must still be hidden here.
        Assert.False(f.Gui.SplashPanel!.ActiveSelf);
        Assert.True(f.Gui.FinishPanel.ActiveSelf);
        f.Host.Advance(0.1);
        f.Host.PressKey(Key.Space);
        Assert.True(f.Gui.SplashPanel.ActiveSelf); // now it plays again
    }

    /// <summary>
    /// A 3 cannot bring a pawn out of the yard, so the turn passes with a note, which goes away
    /// after ShownSeconds.
    /// </summary>
    [Fact]
    public void A_roll_that_offers_nothing_says_no_move_and_a_six_says_roll_again()
    {
        using var f = new MatchFixture(2);
        var notes = f.Host.Get<MatchNotes>();
        f.Roll(3); // every pawn in the yard
        f.Host.Step();
        Assert.Equal(MatchNotes.NoMove, notes.LastNote);
        Assert.True(notes.Note!.ActiveSelf);
        f.Settle(MatchNotes.ShownSeconds + 0.1);
        Assert.False(notes.Note.ActiveSelf);

        // Seat 3 passes too, then seat 1 rolls a six and leaves the yard.
        f.Roll(2);
        f.Settle();
        f.Roll(6);
        f.TapPawn(1, 0);
        f.Host.Step();
        Assert.Equal(MatchNotes.RollAgain, notes.LastNote);
        f.Settle();
        f.Roll(4);
        f.Host.Step();
        Assert.Equal(MatchNotes.RollAgain, notes.LastNote); // a lone pawn moves by itself: no new note for a plain move
    }

    /// <summary>
    /// Seat 1 goes from 5 to 9 with a 4 and lands on seat 3. A 4 earns no second roll by itself, so
    /// the note can only come from the capture.
    /// </summary>
    [Fact]
    public void A_capture_says_roll_again()
    {
        using var f = new MatchFixture(2);
        var notes = f.Host.Get<MatchNotes>();
        f.Place(3, 0, SquareOf(3, 9));
        f.Place(1, 0, 5);
        // The pawn at 30 is there to make the roll a choice, so that the tap decides which one
        // moves.
        f.Place(1, 1, 30);
        f.Roll(4);
        f.TapPawn(1, 0);
        f.Host.Step();
        Assert.Equal(MatchNotes.RollAgain, notes.LastNote);
    }

    /// <summary>
    /// Only the seat whose turn it is shows the cover, and its figure goes from 5 to 3 in two
    /// seconds. Players counts from 0, so index 2 is seat 3, which is waiting.
    /// </summary>
    [Fact]
    public void The_active_avatar_counts_down_the_turn_in_online_matches_only()
    {
        using (var f = new MatchFixture(2, bot: true, online: true))
        {
            var cover = f.Match.Players[0].GetComponent<TurnCountdown>()!.Cover!;
            f.Host.Step();
            Assert.True(cover.ActiveSelf);
            var seconds = f.Host.TextOf(cover.GetChild(0));
            Assert.Equal("5", seconds);
            f.Host.Advance(2.0);
            Assert.Equal("3", f.Host.TextOf(cover.GetChild(0)));
            Assert.False(f.Match.Players[2].GetComponent<TurnCountdown>()!.Cover!.ActiveSelf);
        }
        // The same match without online play must keep the cover hidden, even after a second of
        // the turn.
        using (var f = new MatchFixture(2, bot: true))
        {
            f.Host.Advance(1);
            Assert.False(f.Match.Players[0].GetComponent<TurnCountdown>()!.Cover!.ActiveSelf);
        }
    }
}
