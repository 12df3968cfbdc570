/*
 * Checks the banner strips, the banner of a match, the painted avatars and the house cards shown
 * as ads. Tests of single banners use the bare AdsSceneFixture, while those that need the real
 * game use the lobby or start a match. Strips are overlay elements whose names begin with "Banner
 * ", and their loads and events need frames to pass, so the tests step before they look. House
 * cards belong to an engine: HouseAds.Use sets them and HouseAds.For reads them.
 */
using System.Numerics;
using Tovarin.Game.Services;
using Tovarin.Platform.UI;
using Tovarin.Sdk.Ads;
using Tovarin.Tests.Sdk;

namespace Tovarin.Tests.Services;

public class BannerPlacementTests
{
    /// <summary>
    /// Counts strips directly under the overlay root that are switched on, so a banner that is
    /// loaded but hidden does not count.
    /// </summary>
    private static int ShownStrips(AdsSceneFixture f) =>
        f.Host.Engine.Overlay.Root.Children.Count(e => e.Name.StartsWith("Banner ", StringComparison.Ordinal) && e.ActiveSelf);

    [Fact]
    public void Start_up_loads_everything_hidden_and_logs_the_handlers_lines()
    {
        using var f = new AdsSceneFixture();
        f.Host.Step(3);
        Assert.Equal(0, ShownStrips(f));
        // Five banners, three interstitials and one video report their loads although no strip is
        // visible.
        Assert.Equal(5, f.LogCount("HandleAdLoaded event received"));
        Assert.Contains("Ad Height: 225, width: 1080", f.Host.Log.Lines);
        Assert.Equal(3, f.LogCount("HandleInterstitialLoaded event received"));
        Assert.Equal(1, f.LogCount("HandleRewardBasedVideoLoaded event received"));
        f.Host.Advance(5);
        Assert.Equal(2, f.LogCount("HandleRewardBasedVideoLoaded event received")); // the second load, 5 s later

        var request = f.Ads.CreateAdRequest();
        Assert.Equal(new[] { "SIMULATOR", AdsConfig.TestDeviceId }, request.TestDevices);
        Assert.Equal(new[] { "game" }, request.Keywords);
        Assert.Equal((Gender.Male, new DateTime(1985, 1, 1), false), (request.Gender, request.Birthday, request.TagForChildDirectedTreatment));
        Assert.Equal("9B30FF", request.Extras["color_bg"]);
    }

    [Fact]
    public void Two_shows_of_a_kind_leave_one_banner_of_that_kind()
    {
        using var f = new AdsSceneFixture();
        f.Ads.ShowBannerTop();
        var first = f.Ads.bannerViewTop!;
        // Showing the same kind again makes a new view and destroys the old one, so strips of one
        // kind can't pile up.
        f.Ads.ShowBannerTop();
        var second = f.Ads.bannerViewTop!;
        f.Host.Step(2);
        Assert.True(first.IsDestroyed);
        Assert.True(second.IsShown);
        Assert.Equal(1, ShownStrips(f));
        Assert.Equal((960f, 150f), (second.GetWidthInPixels(), second.GetHeightInPixels()));

        f.Ads.ShowAdaptiveBannerBottom();
        f.Ads.ShowBannerRectangleBottom();
        f.Host.Step(2);
        // The top banner from before stays beside the two new kinds: one plus two makes three.
        Assert.Equal(3, ShownStrips(f));
        f.Ads.HideAllBanners();
        Assert.Equal(0, ShownStrips(f));
        Assert.False(f.Ads.bannerViewTop!.IsDestroyed); // hidden, not gone
    }

    [Fact]
    public void A_banner_over_a_button_of_the_game_steps_back_and_lets_the_tap_through()
    {
        int presses = 0;
        // The button is added through the build hook, so it is part of the scene before any banner
        // is shown.
        using var f = new AdsSceneFixture(build: scene =>
        {
            // Lies beneath the top strip: y is 75, the same height as the later tap at (540, 75)
            // that does hit the banner.
            var pause = scene.CreateElement("Pause").Place(100, 75, 110, 110);
            pause.AddComponent<Image>();
            pause.AddComponent<Button>().AddHandler(() => presses++);
        });
        var pause = f.Host.FindByName("Pause");
        f.Ads.ShowBannerTop();
        f.Host.Step(3);
        var strip = f.Host.Shown("Banner " + AdsConfig.BannerTopUnit);
        // The banner gives way by fading below half strength and letting taps through; it is not
        // hidden, so the strip can still be found.
        Assert.True(strip.Alpha < 0.5f);
        Assert.True(f.Host.IsTappable(pause));
        f.Host.Tap(pause);
        Assert.Equal(1, presses);

        // Once the button goes, the banner is whole again and takes its own taps.
        pause.SetActive(false);
        f.Host.Step(10); // the strip looks again every sixth of a second
        Assert.Equal(1f, strip.Alpha);
        // With the button gone the same strip takes the tap, which shows up as the opened event in
        // the log.
        f.Host.TapAt(new Vector2(540, 75));
        f.Host.Step();
        Assert.Contains("HandleAdOpened event received", f.Host.Log.Lines);
    }
}

public class MatchBannerTests
{
    [Fact]
    public void A_match_started_straight_from_the_command_line_still_shows_its_top_banner()
    {
        using var host = new Tovarin.Platform.Hosting.HeadlessHost();
        // Set before the match starts, so that the banner's load is done within the three steps
        // below.
        AdsTestControl.For(host.Engine).LoadDelaySeconds = 0;
        Tovarin.Game.TovarinGame.Register(host.Engine);
        // A null result means that the match was started.
        Assert.Null(Tovarin.Game.Simulation.MatchStarter.Start(host.Engine, Tovarin.Game.Simulation.MatchChoice.Parse("local:2", out _)!));
        host.Step(3);
        var ads = AdsManager.Of(host.Engine)!;
        Assert.True(ads.bannerViewTop!.IsShown);
        // The adaptive top banner has been created too, but only the plain one may be visible.
        Assert.False(ads.bannerViewAdaptiveTop!.IsShown);
    }
}

public class ServiceArtTests
{
    [Fact]
    public void The_services_paint_the_games_characters_once_given_them_and_a_plain_disc_before()
    {
        using var host = new Tovarin.Platform.Hosting.HeadlessHost();
        var plain = Tovarin.Sdk.ServiceArt.Avatar(host.Engine, 64, 64, "10123");
        // A plain disc needs no more than two colours, one for itself and one for the ground.
        Assert.True(Colours(plain) <= 2);

        // Hands the engine the game's own painter; until then the service falls back to the disc.
        Tovarin.Sdk.ServiceArt.UseAvatars(host.Engine, ServiceAvatars.Paint);
        var drawn = Tovarin.Sdk.ServiceArt.Avatar(host.Engine, 300, 128, "10123");
        Assert.Equal((300, 128), (drawn.Width, drawn.Height));
        Assert.True(Colours(drawn) > 20);
        Assert.Equal(drawn.Rgba, Tovarin.Sdk.ServiceArt.Avatar(host.Engine, 300, 128, "10123").Rgba); // same seed, same picture
        Assert.NotEqual(drawn.Rgba, Tovarin.Sdk.ServiceArt.Avatar(host.Engine, 300, 128, "10999").Rgba);
    }

    /// <summary>
    /// Looks at every second pixel in both directions, so a 64 by 64 picture gives 32 × 32 = 1,024
    /// samples. A colour found only on skipped pixels is missed, which makes the result a lower
    /// bound.
    /// </summary>
    private static int Colours(Tovarin.Platform.Media.Bitmap b)
    {
        var set = new HashSet<Tovarin.Platform.Media.Color32>();
        for (int y = 0; y < b.Height; y += 2)
            for (int x = 0; x < b.Width; x += 2)
                set.Add(b.GetPixel(x, y));
        return set.Count;
    }
}

public class HouseCardTests
{
    [Fact]
    public void In_the_lobby_the_house_ads_are_the_games_own_cards_with_their_pictures()
    {
        using var f = new Tovarin.Tests.Lobby.LobbyFixture(ads: true);
        AdsTestControl.For(f.Host.Engine).LoadDelaySeconds = 0;
        f.Host.Advance(1);
        // Which banner comes first doesn't matter, as the card it shows is looked up by its
        // content below.
        var strip = f.Host.Engine.Overlay.Root.Children.First(e => e.Name.StartsWith("Banner ", StringComparison.Ordinal) && e.ActiveSelf);
        var art = strip.FindDescendant("Art")!;
        Assert.True(art.ActiveSelf);
        Assert.False(strip.FindDescendant("Logo")!.ActiveSelf);
        var picture = art.GetComponent<Image>()!.Picture;
        string line = f.Host.TextOf(strip.FindDescendant("Line")!);
        var cards = HouseAds.For(f.Host.Engine);
        // Line and picture must belong to the same card, and the picture must be the same object,
        // not just an equal one.
        Assert.Contains(cards, c => c.Line == line && ReferenceEquals(c.Art, picture));
        Assert.Contains(cards, c => c.Line.Contains("fortune wheel", StringComparison.Ordinal));
        Assert.Contains(cards, c => c.Line.Contains("invite a friend", StringComparison.Ordinal));
        Assert.Contains(cards, c => c.Line.Contains("theme in the shop", StringComparison.Ordinal));
    }
}

public class HouseCardActionTests
{
    [Fact]
    public void The_invite_and_the_quillomb_cards_open_the_share_sheet_with_their_texts()
    {
        using var f = new Tovarin.Tests.Lobby.LobbyFixture();
        var cards = HouseAds.For(f.Host.Engine);
        // Single also checks that exactly one card matches. The action is run directly, without
        // showing a banner first.
        cards.Single(c => c.Line.Contains("invite a friend", StringComparison.Ordinal)).Play!();
        f.Host.Step();
        Assert.Equal(FacebookScript.InviteMessage, f.Host.TextOf(f.Host.ShownPath("ShareSheet/Card/Text")));

        cards.Single(c => c.Line.StartsWith("Quillomb", StringComparison.Ordinal)).Play!();
        f.Host.Step();
        Assert.StartsWith(FacebookScript.ShareDescription, f.Host.TextOf(f.Host.ShownPath("ShareSheet/Card/Text")));

        // In a match the lobby's sign-in is gone: the card says where inviting is done.
        Assert.Null(Tovarin.Game.Simulation.MatchStarter.Start(f.Host.Engine, Tovarin.Game.Simulation.MatchChoice.Parse("local:2", out _)!));
        f.Host.Step(2);
        Assert.Equal(Tovarin.Game.Scenes.SceneNames.GameOffline, f.Host.Engine.Scenes.ActiveSceneName);
        // The cards are fetched again after the change of scene, and the action now ends in a
        // toast instead of the share sheet.
        HouseAds.For(f.Host.Engine).Single(c => c.Line.Contains("invite a friend", StringComparison.Ordinal)).Play!();
        Assert.Contains(Tovarin.Game.Scenes.LobbyServicesBuilder.InviteFromLobby, f.Host.Toasts);
    }

    [Fact]
    public void A_tapped_banner_runs_its_cards_action_instead_of_thanking()
    {
        int played = 0;
        using var f = new AdsSceneFixture();
        // With a single card in the set, the banner can only show this one. It has no picture,
        // which a card may do without.
        HouseAds.Use(f.Host.Engine, new[] { new HouseCard("Spin the wheel!", null, () => played++) });
        f.Ads.ShowBannerBottom();
        f.Host.Step(3);
        f.Host.Tap(f.Host.Shown("Banner " + AdsConfig.BannerBottomUnit));
        f.Host.Step();
        Assert.Equal(1, played);
        // The card's own action takes the place of the thank-you toast, but the opened event is
        // still reported.
        Assert.Empty(f.Host.Toasts);
        Assert.Contains("HandleAdOpened event received", f.Host.Log.Lines);
    }
}
