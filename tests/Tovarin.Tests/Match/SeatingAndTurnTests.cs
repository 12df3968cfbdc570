/*
 * Plays whole matches on a test host and checks which seats, dice, blockers and turn marks are
 * shown and usable. A test builds its own MatchFixture, queues the random numbers the match will
 * draw, taps or rolls, moves the host's clock on by hand, and then reads the match's state. Random
 * values must be queued before the tap or the step in time that uses them. Nothing waits in real
 * time, so checks can fall just before and just after a delay ends.
 */
using Tovarin.Game.Content;
using Tovarin.Game.Match;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Tests.Match;

/// <summary>
/// Seats are numbered from 1 but the match's arrays start at 0, hence the many "seat - 1". With two
/// players, seats 1 and 3 play and seats 2 and 4 stay empty.
/// </summary>
public class SeatingAndTurnTests
{
    [Theory]
    [InlineData(2, new[] { true, false, true, false })]
    [InlineData(3, new[] { true, true, true, false })]
    [InlineData(4, new[] { true, true, true, true })]
    public void Seats_in_play_are_shown_and_the_others_hidden(int players, bool[] shown)
    {
        using var f = new MatchFixture(players);
        for (int seat = 1; seat <= 4; seat++)
        {
            Assert.Equal(shown[seat - 1], f.Match.Players[seat - 1].ActiveSelf);
            // ActiveInHierarchy also takes the parents into account, so a profile button under a
            // hidden parent counts as hidden here.
            Assert.Equal(shown[seat - 1], f.Match.Playersprofilebtns[seat - 1].ActiveInHierarchy);
            Assert.All(f.Match.PawnsOf(seat), p => Assert.Equal(shown[seat - 1], p.ActiveSelf));
        }
        // On one upright screen every seat's label and avatar reads the right way up; no chat.
        foreach (var e in new[] { f.Match.Player2Name!.Element, f.Match.Player3Name!.Element, f.Match.Player2Avatar!.Element, f.Match.Player3Avatar!.Element })
            Assert.Equal(0f, e.Rotation);
        Assert.False(f.Match.Textchatbtn!.ActiveSelf);
        Assert.False(f.Match.emogjchatbtn!.ActiveSelf);
        Assert.Equal("User", f.Match.myPlayerName!.Value);
        Assert.Equal(1, f.Match.PlayerTurnNum);
        // Seat 1 opens the match, so its dice alone may answer a tap.
        Assert.True(f.Host.IsTappable(f.Dice(1)));
        for (int seat = 2; seat <= 4; seat++)
            Assert.False(f.Host.IsTappable(f.Dice(seat)));
    }

    [Fact]
    public void A_computer_match_shows_the_chosen_opponent_and_an_online_match_the_drawn_one()
    {
        // The braces dispose the computer match before the online one is built. The opponent
        // number counts from 1, so 2 picks index 1 of the names and the avatars.
        using (var computer = new MatchFixture(2, bot: true, botSelectedNum: 2))
        {
            Assert.Equal(Opponents.ComputerNames[1], computer.Match.botPlayerName!.Value);
            Assert.Same(Opponents.ComputerAvatars[1], computer.Match.botPic!.Picture);
            Assert.False(computer.Match.Textchatbtn!.ActiveSelf);
            Assert.Equal(0f, computer.Match.Player3Name!.Element.Rotation);
        }
        // The callback stores the name ahead of the match reading it; without a stored name the
        // label reads "User", as the first test shows.
        using var online = new MatchFixture(2, bot: true, online: true, before: h => h.Prefs.SetString("PlayerName", "Mia"));
        Assert.Equal(Opponents.OnlineNames[0], online.Match.botPlayerName!.Value);
        Assert.True(online.Match.Textchatbtn!.ActiveSelf);
        Assert.Equal("Mia", online.Match.myPlayerName!.Value);
        // In a match against an opponent, seat 3's pawns must not answer the person at the device,
        // while seat 1's must.
        Assert.False(online.Match.PawnsOf(3)[0].Button!.Interactable);
        Assert.True(online.Match.PawnsOf(1)[0].Button!.Interactable);
    }

    [Theory]
    [InlineData(2, new[] { 1, 3, 1, 3 })]
    [InlineData(3, new[] { 1, 2, 3, 1, 2 })]
    [InlineData(4, new[] { 1, 2, 3, 4, 1 })]
    public void Turns_pass_in_seat_order_half_a_second_after_a_roll_that_cannot_move(int players, int[] order)
    {
        using var f = new MatchFixture(players);
        for (int i = 0; i < order.Length; i++)
        {
            int seat = order[i];
            Assert.Equal(seat, f.Match.PlayerTurnNum);
            // Adding the length keeps the left side of % from going negative, since C# would give
            // -1 for -1 % 4. At i = 0 the index wraps to the last entry, which goes unused because
            // the checks below start at the second turn.
            int prev = order[(i + order.Length - 1) % order.Length];
            if (i > 0)
            {
                // The blocker lies over the seat that has just played and is gone from the one now
                // playing. Child 3 of the dice is the turn indicator and does the opposite.
                Assert.True(f.Match.NotInteractable[prev - 1].ActiveSelf);
                Assert.False(f.Match.NotInteractable[seat - 1].ActiveSelf);
                Assert.True(f.Dice(seat).GetChild(3).ActiveSelf);
                Assert.False(f.Dice(prev).GetChild(3).ActiveSelf);
            }
            f.Roll(4); // everyone is still in the yard
            Assert.Empty(f.HighlightedPositions(seat));
            Assert.Equal(seat, f.Match.PlayerTurnNum);
            // Two steps bracket the half second: at 0.45 the turn must not have passed yet, and at
            // 0.55 it must have, which the next round of the loop checks.
            f.Host.Advance(0.45);
            Assert.Equal(seat, f.Match.PlayerTurnNum);
            f.Host.Advance(0.1);
        }
    }

    [Fact]
    public void Each_roll_shows_the_face_of_the_number_rolled_on_the_seats_dice()
    {
        using var f = new MatchFixture(2);
        // Seats 1 and 3 take turns; every roll but the last passes, and each dice changes its face every time.
        foreach (int roll in new[] { 2, 5, 1, 3, 4, 6 })
        {
            // The seat is read afresh for each roll, because a roll that cannot move hands the
            // dice to the other seat.
            var dice = f.Dice(f.Match.PlayerTurnNum);
            var face = dice.GetChild(2);
            f.Host.Random.QueueInts(roll);
            f.Host.Tap(dice);
            // Right after the tap the rolling picture, child 1, replaces the face, child 2. They
            // swap back once ResultDelay has gone by.
            Assert.False(face.ActiveSelf);
            Assert.True(dice.GetChild(1).ActiveInHierarchy);
            f.Host.Advance(OfflineGameController.ResultDelay);
            Assert.False(dice.GetChild(1).ActiveSelf);
            Assert.True(face.ActiveInHierarchy);
            // IndexOf gives -1 for a picture that is not a dice face, so 0 means "no face"; the
            // picture at index 3 stands for a roll of 4.
            int shown = Array.IndexOf(f.Match.DiceValue, ((Image)face.Graphic!).Picture) + 1;
            Assert.True(roll == shown, $"rolled {roll}, the dice shows {(shown == 0 ? "no face" : shown)}");
            f.Settle();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Against_the_computer_or_online_the_blockers_and_seat_ones_indicator_follow_the_turn(bool online)
    {
        using var f = new MatchFixture(2, bot: true, online: online);
        bool Shown(Element e) => e.ActiveInHierarchy;
        // All through the device's turn: nobody at the device can roll, for seat 1 or for the opponent.
        void AssertOpponentsTurn(string when)
        {
            Assert.Equal(3, f.Match.PlayerTurnNum);
            Assert.True(Shown(f.Match.NotInteractable[0]), $"{when}: seat 1's blocker is not shown during the opponent's turn");
            Assert.False(Shown(f.Match.NotInteractable[2]), $"{when}: the opponent's blocker is shown during its turn");
            Assert.False(Shown(f.Dice(1).GetChild(3)), $"{when}: seat 1's turn indicator is lit during the opponent's turn");
            Assert.False(f.Match.TurnShown(1), $"{when}: seat 1's turn is marked during the opponent's turn");
            // The opponent's own turn start leaves its indicator as seat 1's turn start left it: off.
            Assert.False(Shown(f.Dice(3).GetChild(3)), $"{when}: the opponent's turn indicator is lit");
            Assert.False(f.Dice(1).Button!.Interactable, $"{when}: seat 1's dice can be pressed during the opponent's turn");
            Assert.False(f.Host.IsTappable(f.Dice(1)), $"{when}: seat 1's dice can be tapped during the opponent's turn");
            Assert.False(f.Dice(3).Button!.Interactable, $"{when}: the opponent's dice can be pressed by the person at the device");
        }

        // All the opponent's pawns are out, so its six is a walk along the route (which gives the turn back
        // before the dice do).
        for (int i = 0; i < 4; i++)
            f.Place(3, i, 10 + 10 * i);
        // Steps are compared with a count taken after the pawns are placed, so whatever the placed
        // pawns already carry drops out.
        int Walked() => Enumerable.Range(0, 4).Sum(i => f.Pawn(3, i).TotalStepsCount);
        int before = Walked();

        // Queued before seat 1 rolls, because the opponent draws its wait as soon as the turn
        // reaches it.
        f.Host.Random.QueueFloats(0.5f); // the opponent's wait before it presses its dice
        f.Roll(4); // all in the yard: the turn passes
        // StepUntil stops as soon as the condition holds, so the checks see the very start of the
        // opponent's turn; a false result means the time limit ran out.
        Assert.True(f.Host.StepUntil(() => f.Match.PlayerTurnNum == 3, 1));
        AssertOpponentsTurn("at its turn start");

        // The opponent rolls a six, moves, and rolls again.
        f.Host.Random.QueueInts(6);
        f.Host.Random.QueueFloats(0.5f, 0.5f); // the online opponent's thinking, then its next wait
        Assert.True(f.Host.StepUntil(() => f.Match.IsRolling(3), 1));
        AssertOpponentsTurn("while its dice rolls");
        // Waiting for exactly six steps puts the checks after the walk, when the turn must still
        // belong to the opponent because a six earns another roll.
        Assert.True(f.Host.StepUntil(() => Walked() == before + 6, 5));
        AssertOpponentsTurn("after its six");

        f.Host.Random.QueueInts(4);
        Assert.True(f.Host.StepUntil(() => f.Match.PlayerTurnNum == 1, 6));
        // Six steps and then four: both rolls were walked in full before the turn came back.
        Assert.Equal(before + 10, Walked());
        Assert.False(Shown(f.Match.NotInteractable[0]), "seat 1's blocker is shown during its turn");
        Assert.True(Shown(f.Match.NotInteractable[2]), "the opponent's blocker is not shown during seat 1's turn");
        Assert.True(Shown(f.Dice(1).GetChild(3)), "seat 1's turn indicator is off during its turn");
        Assert.True(f.Match.TurnShown(1), "seat 1's turn is not marked during its turn");
        Assert.False(Shown(f.Dice(3).GetChild(3)), "the opponent's turn indicator is lit during seat 1's turn");
        Assert.True(f.Host.IsTappable(f.Dice(1)));
    }

    [Theory]
    [InlineData(null, new[] { 1, 2 })]
    [InlineData(1, new[] { 1, 2 })]
    [InlineData(0, new int[0])]
    [InlineData(7, new int[0])]
    public void Only_seats_one_and_two_vibrate_at_their_turn_and_only_when_vibration_is_on(int? setting, int[] vibrating)
    {
        using var f = new MatchFixture(4, before: h =>
        {
            // A null setting leaves the preference unset, which must act like 1. The value 7 must
            // act like 0, so other numbers do not count as on.
            if (setting is int v)
                h.Prefs.SetInt("PlayerVibration", v);
        });
        var seen = new List<int>();
        for (int seat = 1; seat <= 4; seat++)
        {
            int before = f.Host.Vibrations.Count;
            if (seat > 1)
            {
                f.Roll(2);
                f.Settle(0.6);
            }
            else
            {
                // Seat 1's turn starts while the fixture is being built, so its vibration is
                // already in the count and must be measured from zero.
                before = 0;
            }
            if (f.Host.Vibrations.Count > before)
                seen.Add(seat);
        }
        Assert.Equal(vibrating, seen);
    }
}
