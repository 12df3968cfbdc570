/*
 * Takes a player's way into the lobby by taps, typing and key presses, and checks the panels,
 * texts and stored values that result. After the splash, a record with a PlayerName key leads to
 * the main menu and one without it to the sign-in choices, where the guest path stores a name. The
 * other tests cover what the back key and the number keys do on each panel, and how bad stored
 * data is met. Each test builds its own LobbyFixture, seeding the record or data folder before the
 * lobby starts, and gets past the splash before it taps anything.
 */
using System.Globalization;
using Tovarin.Game.Content.Sound;
using Tovarin.Game.Lobby;
using Tovarin.Game.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Tests.Lobby;

public class LobbyEntryTests
{
    [Fact]
    public void A_fresh_install_shows_the_grant_under_the_splash_for_six_seconds_then_the_sign_in_choices()
    {
        var before = CultureInfo.CurrentCulture;
        // The lobby formats its numbers as it starts, so the culture that gives "5,000" its comma
        // is set before the fixture is built.
        CultureInfo.CurrentCulture = new CultureInfo("en-US");
        try
        {
            using var f = new LobbyFixture();
            double start = f.Now;
            var l = f.Launcher;
            Assert.Equal(("5,000", "5,000", "1"), (l.PlayerCoins!.Value, l.PlayerCoinsBetPanel!.Value, l.PlayerRank!.Value));
            Assert.Equal("500", l.Bettext!.Value);
            Assert.False(l.BetMinusbtn!.Interactable);
            Assert.True(l.splashscreen!.ActiveSelf);
            Assert.False(l.LoginPanel!.ActiveSelf || l.Modeselectpanel!.ActiveSelf);

            f.PastSplash();
            // The splash may end one and a half frames early or late, which is 0.025 seconds at 60
            // frames a second.
            Assert.InRange(f.Now - start, Launcher.SplashSeconds - 1.5 / 60, Launcher.SplashSeconds + 1.5 / 60);
            Assert.True(l.LoginPanel.ActiveSelf);
            Assert.False(l.Modeselectpanel!.ActiveSelf);
            // The grant is all the record holds until the player acts.
            Assert.Equal(new[] { "Coins", "FirstTime", "SpinnerTurns", "TotalCoins" }, f.Prefs.Keys.Order(StringComparer.Ordinal));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_record_with_a_name_goes_from_the_splash_to_the_main_menu()
    {
        using var f = new LobbyFixture(h => h.Prefs.SetString("PlayerName", ""));
        f.PastSplash();
        Assert.True(f.Launcher.Modeselectpanel!.ActiveSelf);
        Assert.False(f.Launcher.LoginPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("return")]
    public void The_guest_path_refuses_an_empty_name_then_stores_the_typed_one_and_opens_the_main_menu(string confirmBy)
    {
        using var f = new LobbyFixture();
        // Confirms by either route, so both go through the same refusal and the same success
        // below. After the return key two frames are run here for the game to take it in.
        void Confirm()
        {
            if (confirmBy == "button")
            {
                f.Tap("ConfirmName");
            }
            else
            {
                f.Host.PressReturn();
                f.Host.Step(2);
            }
        }
        f.PastSplash();
        f.Tap("GuestButton");
        Assert.True(f.Launcher.namePanel!.ActiveSelf);
        Assert.False(f.Launcher.LoginPanel!.ActiveSelf);

        Confirm();
        // A refusal shows a message and vibrates, leaves the panel open and stores nothing, so the
        // player can simply type on.
        Assert.Equal("Please Write Your Name", f.Host.Toasts[^1]);
        Assert.Equal(new long[] { 0, 50, 50, 50 }, f.Host.Vibrations[^1]);
        Assert.True(f.Launcher.namePanel.ActiveSelf);
        Assert.False(f.Prefs.HasKey("PlayerName"));

        f.Tap("_inputField");
        f.Host.Type("Mia");
        Confirm();
        Assert.Equal("Mia", f.Prefs.GetString("PlayerName", ""));
        Assert.True(f.Launcher.Modeselectpanel!.ActiveSelf);
        Assert.False(f.Launcher.namePanel.ActiveSelf);
        // The main menu shows the new name at once, without a reload of the lobby.
        Assert.Equal("Mia", f.Host.TextOf(f.E("PlayerName")));
    }

    /// <summary>
    /// The limit counts text elements, not chars. In the last row the family is one and the
    /// accented e another, which leaves room for the fourteen letters a to n, although the stored
    /// string is 24 chars long. In the second row the tab and the bell character go and the rest
    /// closes up.
    /// </summary>
    [Theory]
    [InlineData("   ", "   ")]
    [InlineData("Ana\tMaria\u0007!", "AnaMaria!")]
    [InlineData("Abcdefghijklmnopqrstu", "Abcdefghijklmnop")]
    // A family emoji and an accent on its own code point are one text element each.
    [InlineData("\U0001F468\u200D\U0001F469\u200D\U0001F467e\u0301abcdefghijklmnopq", "\U0001F468\u200D\U0001F469\u200D\U0001F467e\u0301abcdefghijklmn")]
    public void A_typed_name_keeps_spaces_drops_control_characters_and_stops_at_sixteen_text_elements(string typed, string stored)
    {
        using var f = new LobbyFixture();
        f.GuestToMainMenu(typed);
        Assert.Equal(stored, f.Prefs.GetString("PlayerName", ""));
    }

    [Fact]
    public void The_empty_value_of_the_field_is_logged_and_not_stored()
    {
        using var f = new LobbyFixture();
        f.PastSplash();
        f.Tap("GuestButton");
        // The field's component is called directly, so the confirm step has no part in the result.
        f.E("namePanel").GetComponent<PlayerNameInputField>()!.SetPlayerName("");
        Assert.False(f.Prefs.HasKey("PlayerName"));
        Assert.Contains(f.Host.Log.Lines, l => l.Contains("Player Name is null or empty"));
    }

    [Fact]
    public void The_loading_text_runs_one_cycle_from_its_first_state_at_every_showing()
    {
        using var f = new LobbyFixture();
        var text = f.E("LoadingText").GetComponent<Text>()!;
        var splash = f.Launcher.splashscreen!;
        // Hold the lobby's own splash sequence, which would hide the splash at 6 s.
        f.Launcher.StopAllRoutines();
        // Showing the splash several times reveals a text cycle left running from an earlier
        // showing, which would run beside the new one.
        for (int showing = 0; showing < 3; showing++)
        {
            splash.SetActive(false);
            // The dash is a text the cycle never writes, so the first real change can be told
            // apart.
            text.Value = "-";
            splash.SetActive(true);
            var seen = new List<(long Frame, string Text)>();
            long first = f.Host.Engine.Clock.FrameCount;
            // At 30 frames a change, 150 frames are enough for the whole cycle and its return to
            // the first text.
            for (int i = 0; i < 150; i++)
            {
                f.Host.Step();
                // Only changes are kept, each with the number of frames since the splash was
                // shown.
                if (seen.Count == 0 || seen[^1].Text != text.Value)
                    seen.Add((f.Host.Engine.Clock.FrameCount - first, text.Value));
            }
            // One change every 30 frames (0.5 s): a second cycle would change the text twice as often.
            Assert.Equal(new[] { "-", "Loading", "Loading.", "Loading..", "Loading...", "Loading" }, seen.Select(s => s.Text));
            // Pairs each text with the one after it. The dash is skipped, since the time it stood
            // is no step of the cycle, so six entries give four gaps.
            var gaps = seen.Skip(1).Zip(seen.Skip(2), (a, b) => b.Frame - a.Frame).ToArray();
            Assert.All(gaps, g => Assert.Equal(30, g));
        }
    }

    [Fact]
    public void The_back_key_opens_the_exit_panel_from_the_main_menu_only()
    {
        using var f = new LobbyFixture();
        f.GuestToMainMenu();
        f.Tap("OnlineButton");
        // With the stake panel open, the back key neither closes it nor brings up the exit panel.
        f.Host.PressBack();
        Assert.True(f.Launcher.OnlinePlaceBetPanel!.ActiveSelf);
        Assert.False(f.Launcher.LogoutPanel!.ActiveSelf);

        f.Tap("StakeBack");
        // The earlier taps made click sounds too; with the history cleared, a click found below
        // belongs to the back key.
        f.Host.Engine.Audio.ClearHistory();
        f.Host.PressBack();
        Assert.True(f.Launcher.LogoutPanel.ActiveSelf);
        Assert.False(f.Launcher.Modeselectpanel!.ActiveSelf);
        Assert.Contains(f.Host.Sounds, s => s.Clip == GameSounds.LobbyButtonClick.Name);
        // The exit panel is given time to come to rest before its button is tapped.
        f.Settle();
        f.Tap("Stay");
        Assert.True(f.Launcher.Modeselectpanel.ActiveSelf);
    }

    [Fact]
    public void The_background_is_the_applied_theme_and_a_stored_index_off_the_list_shows_the_first_with_a_log_line()
    {
        using (var f = new LobbyFixture(h => h.Prefs.SetInt("BgNum", 3)))
            Assert.Same(Tovarin.Game.Content.Pictures.GameArt.Themes[3], f.Launcher.BgImage!.Picture);
        // One index lies above the list and one below zero. Both must be logged by name and value,
        // and neither may raise an engine error.
        using (var f = new LobbyFixture(h => { h.Prefs.SetInt("BgNum", 99); h.Prefs.SetInt("BadgeNum", -2); }))
        {
            Assert.Same(Tovarin.Game.Content.Pictures.GameArt.Themes[0], f.Launcher.BgImage!.Picture);
            Assert.Contains(f.Host.Log.Lines, l => l.Contains("\"BgNum\" 99"));
            Assert.Contains(f.Host.Log.Lines, l => l.Contains("\"BadgeNum\" -2"));
            Assert.Empty(f.Host.Engine.Errors);
        }
    }

    [Fact]
    public void A_picture_file_that_is_not_a_picture_leaves_the_avatar_and_says_why()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tovarin-pic-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The file has the name the lobby looks for, so it is opened, but its content cannot
            // be decoded as an image.
            File.WriteAllText(Path.Combine(dir, "Profilepic.jpg"), "not a picture");
            // The fixture is disposed at the end of the try block, before its folder is deleted.
            using var f = new LobbyFixture(dataDir: dir);
            Assert.Same(Tovarin.Game.Content.Pictures.GameArt.PlayerDefaultAvatar, f.Launcher.profilePic!.Picture);
            Assert.Contains(f.Host.Log.Lines, l => l.Contains("profile picture"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_number_keys_start_a_local_match_from_the_main_menu_but_not_while_a_name_is_typed()
    {
        using var f = new LobbyFixture();
        f.PastSplash();
        f.Tap("GuestButton");
        f.Tap("_inputField");
        // The name field has the focus here, so the key must not start a match. The same key does
        // so further down, once the main menu is open.
        f.Host.PressKey(Tovarin.Platform.Input.Key.D3);
        Assert.True(f.Launcher.namePanel!.ActiveSelf);
        f.Host.Type("Sam");
        f.Tap("ConfirmName");
        // The balance is noted before the match starts, to show that a local match takes no stake;
        // it does not count towards GamesPlayed either.
        int coins = f.Prefs.GetInt("Coins", -1);
        f.Host.PressKey(Tovarin.Platform.Input.Key.D3);
        var s = Tovarin.Game.Services.AdsManager.Of(f.Host.Engine)!;
        // The three values are the number of players, whether a bot plays and whether the match is
        // online.
        Assert.Equal((3, false, false), (s.playercount, s.isbot, s.isOnlinneMode));
        Assert.True(f.Launcher.splashscreen!.ActiveSelf);
        Assert.True(f.Host.StepUntil(() => f.Host.Engine.Scenes.ActiveSceneName == SceneNames.GameOffline, 9));
        Assert.Equal(coins, f.Prefs.GetInt("Coins", -1));
        Assert.False(f.Prefs.HasKey("GamesPlayed"));
    }

    /// <summary>
    /// Crosses three keys with eight places, 24 rows in all; only the main menu expects a start.
    /// </summary>
    public static TheoryData<Tovarin.Platform.Input.Key, string, bool> NumberKeysByPanel()
    {
        var rows = new TheoryData<Tovarin.Platform.Input.Key, string, bool>();
        foreach (var key in new[] { Tovarin.Platform.Input.Key.D2, Tovarin.Platform.Input.Key.D3, Tovarin.Platform.Input.Key.D4 })
        {
            rows.Add(key, "main menu", true);
            foreach (var panel in new[] { "stake panel", "search", "shop", "wheel", "profile", "settings", "exit panel" })
                rows.Add(key, panel, false);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(NumberKeysByPanel))]
    public void A_number_key_starts_a_local_match_only_on_the_main_menu_with_nothing_open_over_it(Tovarin.Platform.Input.Key key, string panel, bool starts)
    {
        using var f = new LobbyFixture();
        f.GuestToMainMenu();
        f.Host.Advance(6); // the welcome slides away
        switch (panel)
        {
            case "stake panel":
                f.Tap("OnlineButton");
                break;
            case "search":
                f.Tap("OnlineButton");
                f.Tap("FindOpponent");
                Assert.True(f.Launcher.OnlinePlayerFinderPanel!.ActiveSelf);
                break;
            case "shop":
                f.Tap("ShopButton");
                break;
            case "wheel":
                f.Tap("WheelButton");
                break;
            case "profile":
                f.Tap("ProfileRoundButton");
                break;
            case "settings":
                f.Tap("Settings");
                break;
            case "exit panel":
                f.Host.PressBack();
                Assert.True(f.Launcher.LogoutPanel!.ActiveSelf);
                break;
        }
        f.Settle();
        var s = Tovarin.Game.Services.AdsManager.Of(f.Host.Engine)!;
        // Opening a panel may itself change the match settings, so they are noted after that and
        // just before the key. Whatever differs afterwards is the key's doing.
        var before = (s.playercount, s.isbot, s.isOnlinneMode);

        f.Host.PressKey(key);

        // The digit keys follow one another in the enum, so the distance from D1 gives the number:
        // D4 is three further on, which makes 4 players.
        int players = key - Tovarin.Platform.Input.Key.D1 + 1;
        // The splash also covers the loading of a match, so its return is the sign that one has
        // started.
        Assert.Equal(starts, f.Launcher.splashscreen!.ActiveSelf);
        // Where no match may start, the settings must be exactly those noted before the key.
        Assert.Equal(starts ? (players, false, false) : before, (s.playercount, s.isbot, s.isOnlinneMode));
    }

    [Theory]
    [InlineData("SocialSignInButton", "SocialLogin")]
    [InlineData("AccountSignInButton", "AccountChooser")]
    public void The_sign_in_buttons_open_their_services_dialog(string button, string dialog)
    {
        using var f = new LobbyFixture();
        f.PastSplash();
        f.Tap(button);
        // One more frame is run so that the dialog is on screen when it is looked up.
        f.Host.Step();
        Assert.NotNull(Tovarin.Tests.Sdk.OverlayQuery.FindShown(f.Host, dialog));
        // The dialog opens over the sign-in choices, which stay active beneath it.
        Assert.True(f.Launcher.LoginPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData("SocialSignInButton", "SocialLogin")]
    [InlineData("AccountSignInButton", "AccountChooser")]
    [InlineData("ShareButton", "ShareSheet")]
    public void The_back_key_closes_a_system_panel_and_reaches_nothing_under_it(string button, string panel)
    {
        using var f = new LobbyFixture();
        // The share button sits on the main menu, while the sign-in buttons are on the panel that
        // comes before it, so each needs its own way in.
        if (button == "ShareButton")
            f.GuestToMainMenu();
        else
            f.PastSplash();
        f.Tap(button);
        f.Host.Step();
        // The panel must be seen open first, or its absence after the back key would prove
        // nothing.
        Assert.NotNull(Tovarin.Tests.Sdk.OverlayQuery.FindShown(f.Host, panel));
        f.Host.PressBack();
        f.Host.Step(2);
        Assert.Null(Tovarin.Tests.Sdk.OverlayQuery.FindShown(f.Host, panel));
        // The game below did not take the key too: no exit panel over the menu.
        Assert.False(f.Launcher.LogoutPanel!.ActiveSelf, "the back key also opened the exit panel");
    }
}
