/*
 * Checks the figures on the player's profile and the lobby buttons that open links, sharing and
 * other panels. The first class tests the win rate and rank calculations on their own, then opens
 * the profile to see the same rules at work on a stored record. The second starts from a signed-in
 * main menu, taps a button and reads what the headless device recorded: opened pages, toasts,
 * vibrations, the clipboard and the share sheet.
 */
using System.Globalization;
using Tovarin.Game.Economy;
using Tovarin.Game.Lobby;
using Tovarin.Game.Scenes;
using Tovarin.Game.Services;

namespace Tovarin.Tests.Lobby;

public class LobbyProfileTests
{
    /// <summary>
    /// Halves go to the even neighbour: 1 of 8 is 12.5 and gives 12, 3 of 8 is 37.5 and gives 38, 1
    /// of 40 is 2.5 and gives 2. No games played gives 0% instead of a division by zero, and more
    /// wins than games is not capped.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "0%")]
    [InlineData(8, 1, "12%")]
    [InlineData(8, 3, "38%")]
    [InlineData(3, 2, "67%")]
    [InlineData(40, 1, "2%")]
    [InlineData(1, 1, "100%")]
    [InlineData(2, 3, "150%")]
    public void The_win_rate_rounds_half_to_even(int played, int won, string expected) =>
        Assert.Equal(expected, PlayerStats.WinRateText(won: won, played: played, WinRateDigits.Whole));

    /// <summary>
    /// The rows sit on both sides of each step: the rank goes up at 5, 8 and 11 wins, one rank for
    /// three wins, and never starts below 1. They fit (won + 1) / 3 in whole numbers, so 300 wins
    /// give 301 / 3 = 100.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(7, 2)]
    [InlineData(8, 3)]
    [InlineData(10, 3)]
    [InlineData(11, 4)]
    [InlineData(300, 100)]
    public void The_rank_follows_the_wins(int won, int rank) => Assert.Equal(rank, UserProfile.RankFor(won));

    [Fact]
    public void Opening_the_profile_shows_every_value_and_stores_the_rank()
    {
        var before = CultureInfo.CurrentCulture;
        // The expected texts group thousands with a comma, which depends on the culture. The
        // finally block puts the old one back, so that later tests on this thread are not
        // affected.
        CultureInfo.CurrentCulture = new CultureInfo("en-US");
        try
        {
            using var f = new LobbyFixture(h =>
            {
                h.Prefs.SetInt("FirstTime", 1);
                h.Prefs.SetInt("Coins", 12500);
                h.Prefs.SetInt("TotalCoins", 41000);
                h.Prefs.SetInt("GamesPlayed", 8);
                h.Prefs.SetInt("GamesWon", 5);
                h.Prefs.SetString("PlayerName", "Mia");
            });
            f.PastSplash();
            // The rank on the main menu is the stored one until the next lobby activation.
            Assert.Equal("1", f.Launcher.PlayerRank!.Value);
            f.Tap("ProfileButton");
            var p = f.Host.Get<UserProfile>();
            Assert.True(p.userpanel!.ActiveSelf);
            // Five wins in eight games are 62.5%, shown as 62% by rounding to even, and five wins
            // are the first to give rank 2.
            Assert.Equal(
                ("Mia", "41,000", "12,500", "8", "5", "62%", "2"),
                (p.MyName!.Value, p.TotalCoins!.Value, p.CurrentMoney!.Value, p.GamesPlayed!.Value, p.GamesWon!.Value, p.WinRate!.Value, p.Rank!.Value));
            // Opening the profile writes the rank to the record; the main menu still showed 1
            // before that.
            Assert.Equal(2, f.Prefs.GetInt("Rank", -1));
            Assert.Contains(f.Host.Log.Lines, l => l.Contains("5 + 8 + more than once"));
            f.Settle();
            f.Tap("ProfileClose");
            f.Settle();
            Assert.False(p.userpanel.ActiveSelf);
            // Loading the scene again activates a new lobby, which reads the rank stored by the
            // profile.
            f.Host.Load(SceneNames.Launcher);
            Assert.Equal("2", f.Launcher.PlayerRank!.Value);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_fresh_profile_shows_the_grant_and_the_default_name()
    {
        // Only the name is stored, so the games and wins have no keys to read and must show as 0,
        // with a rate of 0% and rank 1.
        using var f = new LobbyFixture(h => h.Prefs.SetString("PlayerName", "User"));
        f.PastSplash();
        f.Tap("ProfileRoundButton");
        var p = f.Host.Get<UserProfile>();
        Assert.Equal(("0", "0", "0%", "1"), (p.GamesPlayed!.Value, p.GamesWon!.Value, p.WinRate!.Value, p.Rank!.Value));
        Assert.Equal("User", p.MyName!.Value);
    }
}

/// <summary>
/// Covers the buttons of the main menu and the profile that lead to a web page, the share sheet or
/// another panel, both with and without internet.
/// </summary>
public class LobbyLinkTests
{
    /// <summary>
    /// A stored name is enough to land on the main menu after the splash. The caller disposes the
    /// fixture.
    /// </summary>
    private static LobbyFixture Menu(bool offline = false)
    {
        var f = new LobbyFixture(h => h.Prefs.SetString("PlayerName", "Sam"), offline);
        f.PastSplash();
        return f;
    }

    [Theory]
    [InlineData("InviteButton", "Hey! Come and play this awesome game!")]
    [InlineData("FacebookShareButton", "Quillomb")]
    public void The_profile_invites_and_shares_through_the_social_network(string button, string logged)
    {
        using var f = Menu();
        f.Tap("ProfileButton");
        f.Settle();
        f.Tap(button);
        f.Host.Step(2);
        Assert.True(f.Host.Engine.Device.ShareSheetOpen);
        Assert.Contains(f.Host.Log.Lines.Concat(f.Host.Toasts), l => l.Contains(logged, StringComparison.Ordinal) || l.Contains("social: sharing", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("RateButton", GameLinks.StoreDetailsPage + GameLinks.PackageIdentifier)]
    [InlineData("MoreGamesButton", GameLinks.StoreDetailsPage + GameLinks.PackageIdentifier)]
    [InlineData("PrivacyButton", GameLinks.PrivacyPolicyPage)]
    public void The_links_open_their_pages_with_internet_and_refuse_without(string button, string url)
    {
        // Being offline is fixed when the host is made, so each case gets a lobby of its own, and
        // the first is disposed before the second starts.
        using (var f = Menu())
        {
            f.Tap(button);
            Assert.Equal(url, f.Host.OpenedUrls.Single());
            Assert.StartsWith("https://", url);
            // Opening the store page alone must not record a review as done.
            Assert.False(f.Prefs.HasKey("Reviewdone"));
        }
        using (var f = Menu(offline: true))
        {
            f.Tap(button);
            Assert.Empty(f.Host.OpenedUrls);
            Assert.Equal(Launcher.CheckInternet, f.Host.Toasts[^1]);
            Assert.Single(f.Host.Vibrations);
        }
    }

    /// <summary>
    /// The two rows fail at different times: the opener does not start at all, or it starts and
    /// fails afterwards. Both must end in the same toast, with the address on the clipboard.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_link_no_browser_takes_is_told_in_a_toast_and_copied(bool starts, bool failsLater)
    {
        using var f = Menu();
        f.Host.DeviceBackend.OpenerStarts = starts;
        f.Host.DeviceBackend.OpenerFailsLater = failsLater;
        f.Tap("PrivacyButton");
        // Gives the later failure time to be noticed before the toast is read.
        f.Host.Step(2);
        Assert.Equal(Tovarin.Platform.Device.DeviceServices.CouldNotOpenToast, f.Host.Toasts[^1]);
        Assert.Equal(GameLinks.PrivacyPolicyPage, f.Host.DeviceBackend.Clipboard);
    }

    [Fact]
    public void The_store_page_ends_with_the_package_identifier_and_the_launcher_opens_the_same_page_four_ways()
    {
        Assert.EndsWith("=" + GameLinks.PackageIdentifier, GameLinks.StorePage);
        using var f = Menu();
        f.Launcher.Rateus();
        f.Launcher.Rateussimple();
        f.Launcher.QuillombOpen();
        f.Launcher.MoreGames();
        Assert.All(f.Host.OpenedUrls, u => Assert.Equal(GameLinks.StorePage, u));
        // Needed beside the check above, which would pass on an empty list: each of the four calls
        // must have opened a page.
        Assert.Equal(4, f.Host.OpenedUrls.Count);
    }

    /// <summary>
    /// Unlike the links, sharing does not ask for internet: the sheet opens and no toast refuses
    /// it.
    /// </summary>
    [Fact]
    public void Share_works_offline_with_the_store_page_in_its_text()
    {
        using var f = Menu(offline: true);
        f.Tap("ShareButton");
        Assert.True(f.Host.Engine.Device.ShareSheetOpen);
        Assert.Contains(f.Host.Log.Lines, l => l.Contains("share: Share"));
        Assert.Empty(f.Host.Toasts);
    }

    [Theory]
    [InlineData("ShopButton", "ShopPanel")]
    [InlineData("WheelButton", "FortuneWheelPanel")]
    public void The_shop_and_the_wheel_open_over_the_main_menu(string button, string panel)
    {
        using var f = Menu();
        f.Tap(button);
        // One frame lets the opened panel start, so that a toast raised on its start would be
        // caught below.
        f.Host.Step();
        Assert.True(f.Shown(panel));
        Assert.Empty(f.Host.Toasts);
    }

    [Fact]
    public void The_gear_opens_the_settings_over_the_main_menu()
    {
        using var f = Menu();
        f.Tap("Settings");
        Assert.True(f.Shown("SettingPanel"));
    }
}
