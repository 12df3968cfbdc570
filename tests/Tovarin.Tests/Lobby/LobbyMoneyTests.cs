/*
 * Checks what the lobby does with coins: the ladder of online stakes, the fee of a match against
 * the computer, the choice of opponent and the refresh of the balance. AtStake starts a lobby with
 * a given balance, and the tests then tap their way to a panel or call a launcher or panel method
 * directly. Results are read in three places: the stored record, the launcher's panels and labels,
 * and the match settings that AdsManager holds for that engine. Payments must also reach the
 * record as one change set, which the fixture's list of writes shows.
 */
using Tovarin.Game.Content.Sound;
using Tovarin.Game.Economy;
using Tovarin.Game.Lobby;
using Tovarin.Game.Scenes;
using Tovarin.Game.Services;

namespace Tovarin.Tests.Lobby;

public class LobbyMoneyTests
{
    /// <summary>
    /// Stops at the main menu, not at the stake panel: each test opens the panel it needs. The
    /// stored name takes the lobby past the sign-in choices. The caller disposes the fixture.
    /// </summary>
    private static LobbyFixture AtStake(int coins, bool offline = false, int vibration = 1)
    {
        var f = new LobbyFixture(h =>
        {
            h.Prefs.SetInt("FirstTime", 1);
            h.Prefs.SetInt("Coins", coins);
            h.Prefs.SetInt("PlayerVibration", vibration);
            h.Prefs.SetString("PlayerName", "Sam");
        }, offline);
        f.PastSplash();
        return f;
    }

    /// <summary>
    /// Climbs only, so the label must be at or above the current one; from 500, reaching 25K takes
    /// four taps. A label that is never met does not loop forever, because Tap fails once the
    /// button is disabled at 10M.
    /// </summary>
    private static void StepTo(LobbyFixture f, string label)
    {
        while (f.Launcher.Bettext!.Value != label)
            f.Tap("BetPlusbtn");
    }

    [Fact]
    public void The_ladder_runs_from_500_to_10M_and_each_end_disables_its_button()
    {
        // A balance of 100 is below the lowest stake, so the test also shows that moving along the
        // ladder does not depend on the coins held.
        using var f = AtStake(100);
        f.Tap("OnlineButton");
        var l = f.Launcher;
        // The ladder has eleven steps and starts at 500, so nine taps stop one short of the top,
        // where both buttons must still work.
        for (int i = 0; i < 9; i++)
            f.Tap("BetPlusbtn");
        Assert.Equal("5M", l.Bettext!.Value);
        Assert.True(l.BetPlusbtn!.Interactable);
        Assert.True(l.BetMinusbtn!.Interactable);
        f.Tap("BetPlusbtn");
        Assert.Equal("10M", l.Bettext.Value);
        Assert.False(l.BetPlusbtn.Interactable);
        Assert.False(f.Host.IsTappable(l.BetPlusbtn.Element));

        var seen = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            f.Tap("BetMinusbtn");
            seen.Add(l.Bettext.Value);
        }
        Assert.Equal(new[] { "5M", "1M", "500K", "100K", "50K", "25K", "10K", "5K", "1K", "500" }, seen);
        Assert.False(l.BetMinusbtn.Interactable);
        Assert.True(l.BetPlusbtn.Interactable);
        // The prize is twice the stake, here 2 x 500. The replacements turn a no-break space or a
        // dot between the thousands into a comma, so the check holds under cultures that group
        // digits differently.
        Assert.Equal("Win 1,000 coins", f.Host.TextOf(f.E("Prize")).Replace('\u00a0', ' ').Replace('.', ','));

        // A label that is not on the ladder stays as it is.
        l.Bettext.Value = "7K";
        l.BetPlus();
        l.BetMinus();
        Assert.Equal("7K", l.Bettext.Value);
    }

    /// <summary>
    /// The rows cover a balance equal to the stake, which is enough and leaves 0, one coin too few
    /// (999 against 1,000), which leaves the balance alone, and the largest int, which must come
    /// through the subtraction without overflow.
    /// </summary>
    [Theory]
    [InlineData("25K", 25000, true, 0)]
    [InlineData("500", 500, true, 0)]
    [InlineData("1K", 999, false, 999)]
    [InlineData("10M", int.MaxValue, true, int.MaxValue - 10000000)]
    public void The_stake_is_taken_only_with_enough_coins_as_one_change(string label, int coins, bool accepted, int after)
    {
        using var f = AtStake(coins);
        f.Tap("OnlineButton");
        StepTo(f, label);
        // Counted before the tap, so that only a vibration from the refusal itself makes the
        // difference of one below.
        int vibrations = f.Host.Vibrations.Count;
        f.Tap("FindOpponent");
        Assert.Equal(after, f.Prefs.GetInt("Coins", -1));
        var settings = AdsManager.Of(f.Host.Engine)!;
        if (accepted)
        {
            // The amount comes from the launcher's own ladder. Single also fails if a label is
            // missing or appears twice.
            int stake = Launcher.Ladder.Single(s => s.Label == label).Stake;
            Assert.Equal(stake, f.Prefs.GetInt("BetAmount", -1));
            Assert.Equal(stake, settings.betamount);
            Assert.True(f.Launcher.OnlinePlayerFinderPanel!.ActiveSelf);
            Assert.False(f.Launcher.OnlinePlaceBetPanel!.ActiveSelf);
            // The order matters: the last write of Coins has to come before that of BetAmount,
            // with neither saved ahead of the other.
            f.AssertOneChangeSet("Coins", "BetAmount");
            Assert.Empty(f.Host.Toasts);
        }
        else
        {
            Assert.False(f.Prefs.HasKey("BetAmount"));
            Assert.Equal(0, settings.betamount);
            Assert.Equal(Launcher.NotEnoughCoins, f.Host.Toasts[^1]);
            Assert.Equal(vibrations + 1, f.Host.Vibrations.Count);
            Assert.True(f.Launcher.OnlinePlaceBetPanel!.ActiveSelf);
            Assert.False(f.Launcher.OnlinePlayerFinderPanel!.ActiveSelf);
        }
    }

    [Fact]
    public void A_refused_stake_vibrates_only_with_vibration_on()
    {
        using var f = AtStake(999, vibration: 0);
        f.Tap("OnlineButton");
        // One step up from 500 makes the stake 1,000, one coin more than the balance of 999.
        f.Tap("BetPlusbtn");
        f.Tap("FindOpponent");
        Assert.Equal(Launcher.NotEnoughCoins, f.Host.Toasts[^1]);
        Assert.Empty(f.Host.Vibrations);
    }

    [Fact]
    public void Offline_the_online_button_refuses_with_the_marker_and_the_stake_confirmation_takes_nothing()
    {
        using var f = AtStake(5000, offline: true, vibration: 0);
        Assert.True(f.Shown("internetnotconnectedImage"));
        f.Tap("OnlineButton");
        Assert.Equal(Launcher.ConnectToInternet, f.Host.Toasts[^1]);
        // The error vibration comes whatever the setting.
        Assert.Equal(new long[] { 0, 50, 50, 50 }, f.Host.Vibrations[^1]);
        Assert.True(f.Launcher.Modeselectpanel!.ActiveSelf);
        Assert.False(f.Launcher.OnlinePlaceBetPanel!.ActiveSelf);

        // Called directly, since the refused button never opened the stake panel. It makes its own
        // connection check, hence the second toast and the second vibration.
        f.Launcher.BetPlacedNFindPlayerPanel();
        Assert.Equal(2, f.Host.Toasts.Count(t => t == Launcher.ConnectToInternet));
        Assert.Equal(2, f.Host.Vibrations.Count);
        Assert.Equal(5000, f.Prefs.GetInt("Coins", -1));
        Assert.False(f.Prefs.HasKey("BetAmount"));
    }

    /// <summary>
    /// The host is offline in all rows, so the match must start without internet. The limit is
    /// inclusive: 500 coins pay the fee and leave 0, while 499 are refused and stay 499.
    /// </summary>
    [Theory]
    [InlineData(500, true)]
    [InlineData(501, true)]
    [InlineData(499, false)]
    [InlineData(0, false)]
    public void The_computer_match_costs_500_and_counts_a_game_as_one_change(int coins, bool accepted)
    {
        using var f = AtStake(coins, offline: true);
        // Written after the lobby started, so it is in Writes too. AssertOneChangeSet looks at the
        // last write of a key and therefore judges the one made by the tap.
        f.Prefs.SetInt("GamesPlayed", 4);
        f.Tap("ComputerButton");
        f.Settle();
        f.Tap("Opponent2");
        // Drops the sounds of the earlier taps, so the checks below hear only what PlayComputer
        // sets off.
        f.Host.Engine.Audio.ClearHistory();
        f.Tap("PlayComputer");
        if (accepted)
        {
            Assert.Equal(coins - 500, f.Prefs.GetInt("Coins", -1));
            Assert.Equal(5, f.Prefs.GetInt("GamesPlayed", -1));
            f.AssertOneChangeSet("Coins", "GamesPlayed");
            Assert.Contains(f.Host.Sounds, s => s.Clip == GameSounds.LobbyCoin.Name);
            var s = AdsManager.Of(f.Host.Engine)!;
            Assert.Equal((2, true, false, 2), (s.playercount, s.isbot, s.isOnlinneMode, s.botSelectedNum));
            Assert.True(f.Launcher.splashscreen!.ActiveSelf);
            double start = f.Now;
            Assert.True(f.Host.StepUntil(() => f.Host.Engine.Scenes.ActiveSceneName == SceneNames.GameOffline, 9));
            // The loading wait may be off by two frames of a sixtieth of a second either way.
            Assert.InRange(f.Now - start, Launcher.MatchLoadingWait - 2.0 / 60, Launcher.MatchLoadingWait + 2.0 / 60);
        }
        else
        {
            Assert.Equal(coins, f.Prefs.GetInt("Coins", -1));
            Assert.Equal(4, f.Prefs.GetInt("GamesPlayed", -1));
            Assert.Equal(Launcher.NotEnoughCoins, f.Host.Toasts[^1]);
            Assert.True(f.Launcher.NotenoughcoinsPanel!.ActiveSelf);
            // Vibration is on in this lobby, yet this refusal stays still, unlike that of an
            // online stake; it opens a panel that leads to the shop.
            Assert.Empty(f.Host.Vibrations);
            Assert.Contains(f.Host.Sounds, s => s.Clip == GameSounds.LobbyButtonClick.Name);
            f.Settle();
            f.Tap("NotEnoughShop");
            Assert.False(f.Launcher.NotenoughcoinsPanel.ActiveSelf);
            Assert.True(f.Shown("ShopPanel"));
        }
    }

    [Fact]
    public void The_opponent_ticks_follow_the_last_valid_pick_and_an_invalid_one_clears_them()
    {
        using var f = AtStake(5000);
        f.Tap("ComputerButton");
        f.Settle();
        var panel = f.E("ComputerPlayPanel").GetComponent<ComputerPlayPanel>()!;
        f.Tap("Opponent2");
        Assert.Equal(new[] { panel.off, panel.on, panel.off }, new[] { panel.tick1!.Picture, panel.tick2!.Picture, panel.tick3!.Picture });
        Assert.Equal(2, AdsManager.Of(f.Host.Engine)!.botSelectedNum);
        // There are three opponents, so 4 is invalid: the ticks all go off, but the stored pick
        // stays at 2.
        panel.ChangeBotSprite(4);
        Assert.Equal(new[] { panel.off, panel.off, panel.off }, new[] { panel.tick1.Picture, panel.tick2.Picture, panel.tick3.Picture });
        Assert.Equal(2, AdsManager.Of(f.Host.Engine)!.botSelectedNum);
    }

    [Fact]
    public void A_pick_reaches_its_own_lobbys_settings_while_another_engine_runs_on_the_thread()
    {
        using var first = AtStake(5000);
        // Made and stepped last: the engine of this thread from here on.
        using var second = AtStake(5000);
        // The panel has to find the settings through its own engine. If it used the engine current
        // on the thread, the pick would land in the second lobby, which must keep its 1.
        first.E("ComputerPlayPanel").GetComponent<ComputerPlayPanel>()!.ChangeBotSprite(3);
        var mine = AdsManager.Of(first.Host.Engine)!;
        Assert.Equal(3, mine.botSelectedNum);
        Assert.Same(mine.Settings, MatchSettings.Of(first.Host.Engine));
        Assert.Equal(1, AdsManager.Of(second.Host.Engine)!.botSelectedNum);
    }

    [Fact]
    public void The_ticks_show_the_opponent_still_picked_when_the_lobby_comes_back()
    {
        using var f = AtStake(5000);
        // The pick belongs to the engine and outlives the scene. The panel is looked up only after
        // the load, because it must be the new scene's panel that reads the pick.
        AdsManager.Of(f.Host.Engine)!.botSelectedNum = 3;
        f.Host.Load(SceneNames.Launcher);
        var panel = f.E("ComputerPlayPanel").GetComponent<ComputerPlayPanel>()!;
        Assert.Same(panel.on, panel.tick3!.Picture);
        Assert.Same(panel.off, panel.tick1!.Picture);
    }

    [Fact]
    public void The_coin_refresh_writes_plain_digits_clamps_a_negative_balance_and_refreshes_the_rank()
    {
        using var f = AtStake(5000);
        f.Prefs.SetInt("Coins", -30);
        f.Prefs.SetInt("GamesWon", 8);
        f.Launcher.UpdateCoins();
        Assert.Equal(0, f.Prefs.GetInt("Coins", -1));
        // Eight wins give rank 3, so the refresh works the rank out from GamesWon and stores it.
        Assert.Equal(3, f.Prefs.GetInt("Rank", -1));
        f.Prefs.SetInt("Coins", 12345);
        // Taken after the test's own write of 12345, so that write is not mistaken for one made by
        // the refresh.
        int writes = f.Writes.Count;
        f.Launcher.UpdateCoins();
        Assert.Equal(("12345", "12345"), (f.Launcher.PlayerCoins!.Value, f.Launcher.PlayerCoinsBetPanel!.Value));
        // A positive balance is read, never written back.
        Assert.DoesNotContain(f.Writes.Skip(writes), w => w.Key == "Coins");
    }
}
