/*
 * Plays matches to their end and checks the finish panel, the payment into the stored record and
 * how pausing affects the clock. Match seeds a record and builds a two-seat match against seat 3,
 * Win brings one seat's last pawn home, and Record reads the four stored numbers for a
 * before-and-after comparison. Dice values and waits are scripted through the host's random
 * queues, so a number must be queued before the turn that uses it. PendingInts therefore tells
 * whether the next roll has happened yet.
 */
using Tovarin.Game.Content.Sound;
using Tovarin.Platform.Hosting;

namespace Tovarin.Tests.Match;

public class RewardTests
{
    private const string Lost = "Better Luck Next Time! :)";

    /// <summary>
    /// No entry fee is taken, because the scene is loaded directly and not through MatchStarter.
    /// The expected balances are thus the seeded coins plus the reward.
    /// </summary>
    private static MatchFixture Match(bool online, int coins = 1500, int won = 0, int stake = 0, int total = 40000, int spins = 2)
    {
        var f = new MatchFixture(2, bot: true, online: online, before: h =>
        {
            h.Prefs.SetInt("Coins", coins);
            h.Prefs.SetInt("TotalCoins", total);
            h.Prefs.SetInt("GamesWon", won);
            h.Prefs.SetInt("SpinnerTurns", spins);
            h.Prefs.SetInt("BetAmount", stake);
        });
        // The stake lives in two places, the settings and the BetAmount preference, and the payout
        // uses both. Keeping them equal makes the text and the payment agree.
        f.Settings.betamount = stake;
        return f;
    }

    private static (int Coins, int Total, int Won, int Spins) Record(HeadlessHost h) =>
        (h.Prefs.GetInt("Coins", 0), h.Prefs.GetInt("TotalCoins", 0), h.Prefs.GetInt("GamesWon", 0), h.Prefs.GetInt("SpinnerTurns", 0));

    /// <summary>
    /// Three pawns stand on the end square 56 and the last on 54, so exactly a 2 finishes the
    /// match.
    /// </summary>
    private static void BringHomeAllButOne(MatchFixture f, int seat)
    {
        f.Place(seat, 0, 56);
        f.Place(seat, 1, 56);
        f.Place(seat, 2, 56);
        f.Place(seat, 3, 54);
    }

    /// <summary>The seat's last pawn walks home: seat 1 by the player's press, seat 3 by itself.</summary>
    private static void Win(MatchFixture f, int seat)
    {
        BringHomeAllButOne(f, seat);
        if (seat == 1)
        {
            // Pawns already home count as out of the yard, so the last one is no lone mover and
            // waits for the tap.
            f.Roll(2);
            f.TapPawn(1, 3);
        }
        else
        {
            f.Host.Random.QueueFloats(0.5f, 0.5f); // its press and, online, its thinking
            // All of seat 1's pawns are in the yard and a 4 lets none out, so the turn goes to
            // seat 3, whose scripted 2 then wins.
            f.Roll(4); // seat 1 passes
            f.Host.Random.QueueInts(2);
            Assert.True(f.Host.StepUntil(() => f.Gui.FinishPanel!.ActiveSelf, 3));
        }
        Assert.True(f.Gui.FinishPanel!.ActiveSelf);
        // Finishing stops the game clock. A test that wants to go on has to set TimeScale back
        // itself.
        Assert.Equal(0f, f.Engine.Clock.TimeScale);
    }

    /// <summary>
    /// A win against the computer pays 1000 coins and adds 500 to the total; an online win pays
    /// twice the stake and adds the stake once, so 1500 + 10000 = 11500. Only the third row earns a
    /// spin, as its wins go from 2 to 3.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 1500, 7, 0, "You Won", "You Got 1000 Coins", 2500, 500, 8, 0)]
    [InlineData(false, 3, 1500, 7, 0, "Computer wins", Lost, 1500, 0, 7, 0)]
    [InlineData(true, 1, 1500, 2, 5000, "You Won", "You Got 10000 Coins", 11500, 5000, 3, 1)]
    [InlineData(true, 3, 1500, 2, 5000, "You Lose !", Lost, 1500, 0, 2, 0)]
    public void The_finish_panel_and_the_reward_depend_on_the_kind_of_match_and_the_winner(
        bool online, int winner, int coins, int won, int stake, string status, string details,
        int coinsAfter, int totalRise, int wonAfter, int spinsRise)
    {
        using var f = Match(online, coins, won, stake);
        Assert.False(f.Settings.RewardGiven);
        Assert.Equal(!online, f.Gui.RestartButton!.ActiveSelf);
        var before = Record(f.Host);
        // Sounds made while the match was set up are dropped, so the coin sound counted below
        // belongs to the win.
        f.Host.Engine.Audio.ClearHistory();

        Win(f, winner);

        Assert.Equal(status, f.Gui.WinStatus!.Value);
        Assert.Equal(details, f.Gui.WinorloseDetails!.Value);
        Assert.Equal((coinsAfter, before.Total + totalRise, wonAfter, before.Spins + spinsRise), Record(f.Host));
        bool paid = winner == 1;
        Assert.Equal(paid, f.Settings.RewardGiven);
        Assert.Equal(paid ? 1 : 0, f.Host.Sounds.Count(s => s.Clip == GameSounds.coinsound.Name));
        Assert.Equal(!online, f.Host.IsTappable(f.Gui.RestartButton));
    }

    /// <summary>
    /// In the first row doubling the stake already exceeds an int: 3000000000 against 2147483647.
    /// In the second the reward fits and adding it to the balance overflows. The text shows the
    /// full amount while the stored numbers stop at the maximum.
    /// </summary>
    [Theory]
    [InlineData(1_500_000_000, 100, "You Got 3000000000 Coins", int.MaxValue, int.MaxValue)]
    [InlineData(1_000_000_000, 1_000_000_000, "You Got 2000000000 Coins", int.MaxValue, int.MaxValue)]
    public void A_huge_stake_saturates_the_balance_instead_of_wrapping(int stake, int coins, string details, int coinsAfter, int totalAfter)
    {
        using var f = Match(online: true, coins: coins, stake: stake, total: 2_000_000_000);
        Win(f, 1);
        Assert.Equal(details, f.Gui.WinorloseDetails!.Value);
        Assert.Equal(coinsAfter, Record(f.Host).Coins);
        Assert.Equal(totalAfter, Record(f.Host).Total);
    }

    /// <summary>
    /// The count after the win decides: 2, 5 and 8 become 3, 6 and 9 and earn a spin, while 0, 1
    /// and 3 become 1, 2 and 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    [InlineData(5, 1)]
    [InlineData(8, 1)]
    public void Every_third_won_game_earns_a_free_spin(int wonBefore, int spinsRise)
    {
        using var f = Match(online: false, won: wonBefore, spins: 4);
        Win(f, 1);
        Assert.Equal(wonBefore + 1, Record(f.Host).Won);
        Assert.Equal(4 + spinsRise, Record(f.Host).Spins);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_finished_match_takes_no_further_roll_or_move_and_pays_nothing_again(bool online)
    {
        using var f = Match(online, stake: 300);
        Win(f, 1);
        Assert.True(f.Settings.RewardGiven);
        var paid = Record(f.Host);
        string status = f.Gui.WinStatus!.Value, details = f.Gui.WinorloseDetails!.Value;

        // Even with the clock forced on and seat 1's turn started again, the match stays over.
        f.Place(1, 3, 54);
        // The win left the clock at zero, and with it stopped nothing would move anyway. It has to
        // run for the checks below to mean something.
        f.Engine.Clock.TimeScale = 1f;
        f.Match.PlayerTurnNum = 1;
        f.Match.startGame();
        f.Match.RollDice(0);
        f.Host.Advance(1);
        // Setting the steps by hand gives the pawn on 54 a move that would exactly reach 56, so
        // only the finished match can hold it back.
        f.Match.steps = 2;
        f.Pawn(1, 3).MakePawnMove();
        f.Host.Advance(1);

        Assert.True(f.Match.IsOver);
        Assert.Equal(54, f.Pawn(1, 3).TotalStepsCount);
        Assert.Equal((status, details), (f.Gui.WinStatus.Value, f.Gui.WinorloseDetails!.Value));
        Assert.Equal(paid, Record(f.Host));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_winning_seat_one_pawn_that_is_not_yellow_is_paid_nothing(bool online)
    {
        using var f = Match(online, stake: 300);
        var before = Record(f.Host);
        // This is the pawn that walks home. The panel still opens, but its status stays empty and
        // the record is untouched, as the payout depends on the winning pawn's colour as well as
        // its seat.
        f.Pawn(1, 3).Pawncolor = "gold";
        Win(f, 1);
        Assert.Equal("", f.Gui.WinStatus!.Value);
        Assert.Equal(before, Record(f.Host));
        Assert.False(f.Settings.RewardGiven);
    }

    [Fact]
    public void Pausing_a_computer_match_stops_its_clock_and_its_pending_press()
    {
        using var f = Match(online: false);
        // A draw of 1 gives seat 3's press the 60-frame wait that the frame counts below rely on.
        f.Host.Random.QueueFloats(1f);
        f.Roll(4);
        Assert.True(f.Host.StepUntil(() => f.Match.PlayerTurnNum == 3, 1));
        f.Host.Random.QueueInts(3);
        f.Host.Step(15);
        f.Host.Tap(f.Host.FindByName("Pause")); // 16 of the 60 frames of its wait have passed
        Assert.True(f.Gui.PausePanel!.ActiveSelf);
        Assert.Equal(0f, f.Engine.Clock.TimeScale);
        f.Host.Advance(5);
        // Five seconds pass on the host while the match clock stands still, so the scripted 3 must
        // still be waiting.
        Assert.Equal(1, f.Host.Random.PendingInts);

        f.Host.Tap(f.Host.FindByName("Resume"));
        Assert.Equal(1f, f.Engine.Clock.TimeScale);
        // 16 frames before the pause and 43 after make 59, one short of the wait; the single step
        // that follows is the 60th and takes the roll.
        f.Host.Step(43);
        Assert.Equal(1, f.Host.Random.PendingInts);
        f.Host.Step();
        Assert.Equal(0, f.Host.Random.PendingInts);
    }

    [Fact]
    public void Pausing_an_online_match_shows_the_pause_panel_while_the_opponents_turn_goes_on()
    {
        using var f = Match(online: true);
        f.Host.Random.QueueFloats(1f);
        f.Roll(4);
        Assert.True(f.Host.StepUntil(() => f.Match.PlayerTurnNum == 3, 1));
        f.Host.Random.QueueInts(3);
        f.Host.Step(15);
        f.Host.Tap(f.Host.FindByName("Pause"));
        Assert.True(f.Gui.PausePanel!.ActiveSelf);
        Assert.Equal(1f, f.Engine.Clock.TimeScale);
        // Index 2 is seat 3's timer. Its fill must keep falling, which shows the opponent's turn
        // running under the panel.
        float fill = f.Match.Timers[2].FillAmount;
        f.Host.Step(43);
        Assert.True(f.Match.Timers[2].FillAmount < fill);
        Assert.Equal(1, f.Host.Random.PendingInts);
        f.Host.Step();
        Assert.Equal(0, f.Host.Random.PendingInts); // rolled on time, under the pause panel
        Assert.True(f.Gui.PausePanel.ActiveSelf);
        f.Settle(1);
        Assert.Equal(1, f.Match.PlayerTurnNum); // the 3 could not move: the turn came back
    }
}
