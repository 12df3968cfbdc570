/*
 * Tests the two panels that greet the player on the main menu: the welcome banner, shown once per
 * record, and the review prompt, due from the third lobby load. Both depend on stored preferences,
 * so the tests load the lobby repeatedly or seed a counter to reach the state they need. The
 * banner test samples each frame first and checks the recorded track afterwards.
 */
using System.Numerics;
using Tovarin.Game.Lobby;
using Tovarin.Game.Scenes;
using Tovarin.Game.Services;

namespace Tovarin.Tests.Lobby;

public class LobbyWelcomeTests
{
    private const double Frame = 1.0 / 60;

    [Fact]
    public void The_welcome_banner_slides_in_names_the_player_slides_away_at_5_2_s_and_is_gone_at_6_2_s()
    {
        using var f = new LobbyFixture();
        f.GuestToMainMenu("Mia");
        var banner = f.Host.Get<MainMenuBanner>();
        var panel = banner.WelcomePanel!;
        double shown = f.Now - Frame;
        Assert.True(panel.ActiveSelf);
        Assert.Equal(1, f.Prefs.GetInt("WelcomeScreenShowed", -1));

        var track = new List<(double T, float Y, string Text, bool Active)>();
        while (f.Now - shown < 6.5)
        {
            f.Host.Step();
            track.Add((f.Now - shown, panel.AnchoredPosition.Y, banner.welcomenameText!.Value, panel.ActiveSelf));
        }
        // Takes the first sample at or after t. The small margin absorbs the rounding error that
        // builds up when frame times are added.
        float At(double t) => track.First(p => p.T >= t - 1e-9).Y;
        // The banner rests at 0 from one second after it appears until 5.2 seconds, then moves
        // back up to Away and is switched off a second later.
        Assert.Equal(0f, At(1.0 + Frame));
        Assert.Equal(0f, At(5.2 - 2 * Frame));
        Assert.True(At(5.2 + 0.5) > 0f);
        Assert.Equal(MainMenuBanner.Away.Y, track[^1].Y);
        // The in-out-back curve overshoots past its target near the start of the slide in.
        Assert.Contains(track.Where(p => p.T < 1), p => p.Y > MainMenuBanner.Away.Y);
        Assert.Equal("Welcome Mia", track.First(p => p.T >= 0.2 + Frame).Text);
        Assert.NotEqual("Welcome Mia", track.First().Text);
        var gone = track.First(p => !p.Active).T;
        Assert.InRange(gone, 6.2 - Frame, 6.2 + 2 * Frame);
    }

    [Fact]
    public void The_banner_shows_once_in_the_life_of_the_record_even_after_a_log_out()
    {
        using var f = new LobbyFixture();
        f.GuestToMainMenu();
        // While the banner rests over the bottom row, taps still reach the buttons under it.
        f.Host.Advance(1.2);
        Assert.True(f.Host.Get<MainMenuBanner>().WelcomePanel!.ActiveSelf);
        Assert.True(f.Host.IsTappable(f.E("ShopButton")));
        f.Host.PressBack();
        f.Settle();
        f.Tap("LogOut");
        // Another guest signs in on the same record. Logging out leaves the welcome flag in place,
        // so the new name gets no banner.
        f.GuestToMainMenu("Ola");
        Assert.False(f.Host.Get<MainMenuBanner>().WelcomePanel!.ActiveSelf);
    }

    [Fact]
    public void The_review_prompt_shows_from_the_third_lobby_load_until_the_player_rates()
    {
        using var f = new LobbyFixture(h => h.Prefs.SetString("PlayerName", "Sam"));
        var shown = new List<bool>();
        for (int load = 1; load <= 3; load++)
        {
            // The fixture has already done the first load, so only the second and third are made
            // here.
            if (load > 1)
                f.Host.Load(SceneNames.Launcher);
            f.PastSplash();
            shown.Add(f.Host.Get<MainMenuBanner>().reviewPanel!.ActiveSelf);
        }
        Assert.Equal(new[] { false, false, true }, shown);
        Assert.Equal(3, f.Prefs.GetInt("reviewindex", -1));

        f.Settle();
        f.Tap("RateNow");
        Assert.Equal(1, f.Prefs.GetInt("Reviewdone", -1));
        Assert.Equal(GameLinks.StorePage, f.Host.OpenedUrls[^1]);
        f.Host.Load(SceneNames.Launcher);
        f.PastSplash();
        Assert.False(f.Host.Get<MainMenuBanner>().reviewPanel!.ActiveSelf);
        // The counter goes on to 4 after rating, so it is Reviewdone that keeps the prompt hidden.
        Assert.Equal(4, f.Prefs.GetInt("reviewindex", -1));
    }

    [Fact]
    public void Rating_offline_refuses_and_leaves_the_prompt_due()
    {
        // Starting the counter at 2 makes this load the third, which brings up the prompt at once.
        using var f = new LobbyFixture(h => h.Prefs.SetInt("reviewindex", 2), offline: true);
        f.GuestToMainMenu();
        f.Settle();
        f.Tap("RateNow");
        Assert.Equal(Launcher.CheckInternet, f.Host.Toasts[^1]);
        Assert.Equal(new long[] { 0, 50, 50, 50 }, f.Host.Vibrations[^1]);
        Assert.Equal(0, f.Prefs.GetInt("Reviewdone", 0));
        Assert.Empty(f.Host.OpenedUrls);
    }
}
