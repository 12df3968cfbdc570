/*
 * Plays a match from the keyboard and checks that keys obey the same limits as taps. Space rolls
 * the dice, or presses the focused pawn once Tab has chosen one; a digit presses the pawn at that
 * position if it is marked. A pawn's child 0 shows the focus, while child 1 is the marker that
 * MatchFixture reads.
 */
using Tovarin.Platform.Input;

namespace Tovarin.Tests.Match;

public class KeyboardPlayTests
{
    [Fact]
    public void Space_rolls_digits_press_marked_pawns_and_tab_walks_a_visible_focus()
    {
        using var f = new MatchFixture(2);
        f.Place(1, 0, 10);
        f.Place(1, 1, 20);
        f.Host.Random.QueueInts(3);
        f.Host.PressKey(Key.Space);
        Assert.False(f.Dice(1).Button!.Interactable); // rolled through the dice's own press handler
        f.Host.Advance(0.45);
        Assert.Equal(new[] { 0, 1 }, f.HighlightedPositions(1));

        f.Host.PressKey(Key.D3); // pawn 3 is in the yard: no marker, nothing happens
        Assert.Equal(3, f.Match.steps);

        f.Host.PressKey(Key.Tab);
        var pawns = f.Match.PawnsOf(1);
        Assert.True(pawns[0].GetChild(0).ActiveSelf);
        f.Host.PressKey(Key.Tab);
        Assert.False(pawns[0].GetChild(0).ActiveSelf);
        Assert.True(pawns[1].GetChild(0).ActiveSelf);
        f.Host.PressKey(Key.Space);
        // With a focus set, Space presses the pawn and does not roll: 20 + 3 = 23.
        Assert.Equal(23, f.Pawn(1, 1).TotalStepsCount);
        Assert.False(pawns[1].GetChild(0).ActiveSelf);
    }

    [Fact]
    public void Digit_keys_move_the_pawn_at_that_position_and_nothing_plays_while_paused()
    {
        using var f = new MatchFixture(2);
        f.Host.Random.QueueInts(6);
        f.Host.PressKey(Key.Space);
        f.Host.Advance(0.45);
        // Digits count from 1 and positions from 0, so D2 is the pawn at position 1.
        f.Host.PressKey(Key.D2);
        Assert.False(f.Pawn(1, 1).ishome);

        f.Host.PressBack();
        Assert.True(f.Gui.PausePanel!.ActiveSelf);
        f.Settle();
        f.Host.PressKey(Key.Space);
        // A roll would have made the dice non-interactable, as in the test above, so this shows
        // that Space was ignored.
        Assert.True(f.Dice(1).Button!.Interactable); // the paused match ignores the keys
    }
}
