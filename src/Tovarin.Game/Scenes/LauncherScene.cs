using Tovarin.Game.Content;
using Tovarin.Game.Content.Pictures;
using Tovarin.Game.Content.Sound;
using Tovarin.Game.Economy;
using Tovarin.Game.Lobby;
using Tovarin.Game.Services;
using Tovarin.Platform.Audio;
using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Scenes;

/// <summary>Builds the lobby scene "Launcher".</summary>
public static class LauncherScene
{
    public static void Build(Scene scene)
    {
        UiKit.Camera(scene, Palette.SkyTop);
        var fresh = scene.CreateElement("AdsManager").AddComponent<AdsManager>();
        var engine = scene.Engine;
        // The settings of the services object kept for the run: the one already there, or this new one,
        // which becomes it when the scene starts (a copy that comes with a later lobby removes itself).
        var matchSettings = MatchSettings.Of(engine) ?? fresh.Settings;
        var sounds = BuildSoundPlayer(scene);

        var myBadge = MyBadge(engine);

        // The top banner's strip is kept free of controls: the content fits below it.
        var canvas = scene.CreateElement("Canvas");
        var stage = Stage.On(canvas, topStrip: StageStrips.Top);
        var lobby = canvas.CreateChild("Lobby").Stretch();
        var launcher = lobby.AddComponent<Launcher>();
        launcher.Settings = matchSettings;
        launcher.BgImage = UiKit.Backdrop(lobby, "BgImage", Art.Sky);

        var menu = LobbyMenuBuilder.Build(lobby, launcher, sounds, myBadge);
        launcher.LoginPanel = LobbyEntryBuilder.Login(lobby, launcher, sounds, out var social, out var account);
        launcher.namePanel = LobbyEntryBuilder.NameEntry(lobby, launcher, sounds);
        var players = LobbyPlayBuilder.PlayerCount(lobby, launcher, sounds);
        launcher.PlayerSelectorpanel = players;
        int picked = matchSettings?.botSelectedNum ?? 1;
        var computer = LobbyPlayBuilder.Computer(lobby, launcher, sounds, picked);
        launcher.OnlinePlaceBetPanel = LobbyPlayBuilder.Stake(lobby, launcher, sounds);
        launcher.NotenoughcoinsPanel = LobbyPlayBuilder.NotEnough(lobby, sounds, out var moreCoinsShop, out var video);
        launcher.OnlinePlayerFinderPanel = LobbyPlayBuilder.Search(lobby, launcher, sounds, myBadge);
        var profile = LobbyProfileBuilder.Build(lobby, sounds, myBadge, out var invite, out var shareQuillomb);
        var settings = SettingsPanelBuilder.Build(lobby, sounds);
        var shopVideo = WireShopAndWheel(lobby, launcher, sounds, menu.Shop, moreCoinsShop, menu.Wheel);
        // Above the pop-ups of the main menu: the back key opens it over whatever is open there.
        launcher.LogoutPanel = LobbyPlayBuilder.Exit(lobby, launcher, sounds);

        // Plain buttons: the scene opens these panels itself.
        menu.Computer.AddHandler(() => computer.SetActive(true));
        menu.PassAndPlay.AddHandler(() => players.SetActive(true));
        var friends = LobbyFriendsBuilder.Build(lobby, sounds);
        menu.Friends.AddHandler(friends.Open);
        launcher.PassAndPlayButton = menu.PassAndPlay;
        menu.Settings.AddHandler(() => settings.SetActive(true));
        menu.Profile.Bind(nameof(UserProfile.openprofilepanel), profile.openprofilepanel);
        menu.ProfileRound.Bind(nameof(UserProfile.openprofilepanel), profile.openprofilepanel);
        var services = LobbyServicesBuilder.Build(lobby, launcher, sounds, social, account, video);
        invite.Bind(nameof(FacebookScript.FacebookGameRequest), services.Facebook.FacebookGameRequest);
        shareQuillomb.Bind(nameof(FacebookScript.FacebookShare), services.Facebook.FacebookShare);
        shopVideo.Bind(nameof(AdsControl.ShowRewarded), services.Ads.ShowRewarded);

        // Over the menu and its pop-ups, under the exit panel the back key may not open while it shows.
        var rules = RulesPage.Build(lobby);
        menu.HowToPlay.AddHandler(rules.Open);
        launcher.RulesPage = rules;

        // Under the balance, above the pop-ups (an award owed from the wheel shows there too).
        UnsavedMark.Build(lobby, 780, 420);

        // Last, so it covers every panel while the lobby starts and while a match loads.
        launcher.splashscreen = LobbyEntryBuilder.Splash(lobby);
        LobbyLandscape.Wire(lobby, stage);
    }

    /// <summary>
    /// The shop (its controller also dresses the lobby's badges) and the fortune wheel, over the main menu;
    /// returns the shop's video button, which the lobby's advertising controller answers.
    /// </summary>
    private static Button WireShopAndWheel(Element lobby, Launcher launcher, AudioMangerOverall sounds, Button shopButton, Button moreCoinsShop, Button wheelButton)
    {
        var shop = ShopPanelBuilder.Build(lobby, sounds);
        shop.Shop.badgeforMainMenu = FindImage(lobby, "MyBadge");
        shop.Shop.badgeforprofilepanel = FindImage(lobby, "ProfileBadge");
        shop.Shop.badgeforplayerfinder = FindImage(lobby, "SearchMyBadge");
        var wheel = WheelPanelBuilder.Build(lobby, sounds, launcher);
        shopButton.AddHandler(() => shop.Panel.SetActive(true));
        moreCoinsShop.AddHandler(() =>
        {
            launcher.NotenoughcoinsPanel?.SetActive(false);
            shop.Panel.SetActive(true);
        });
        wheelButton.AddHandler(() => wheel.Panel.SetActive(true));
        return shop.Video;
    }

    /// <summary>
    /// Gives null both when no descendant has the name and when the one found carries no Image.
    /// </summary>
    private static Image? FindImage(Element root, string name) => root.FindDescendant(name)?.GetComponent<Image>();

    // The badge the player has applied, shown beside the player's avatar.
    private static Picture MyBadge(Engine engine)
    {
        int n = engine.Prefs.GetInt(PlayerRecord.BadgeNum.Key, 0);
        // Both ends are checked, so a negative number or one equal to the count leads to the
        // warning and the first badge instead of an index exception.
        if (n >= 0 && n < GameArt.Badges.Count)
            return GameArt.Badges[n];
        engine.Log.Warn($"\"BadgeNum\" {n} is not one of the {GameArt.Badges.Count} badges; showing the first");
        return GameArt.Badges[0];
    }

    private static AudioMangerOverall BuildSoundPlayer(Scene scene)
    {
        var e = scene.CreateElement("AudioMangerOverall");
        // The first source is the music; the settings play and pause it.
        var music = e.AddComponent<AudioSource>();
        music.Clip = GameSounds.Music;
        music.Loop = true;
        music.Volume = 0.8f;
        var player = e.AddComponent<AudioMangerOverall>();
        player.ButtonClick = GameSounds.LobbyButtonClick;
        player.coinsound = GameSounds.LobbyCoin;
        player.spinsound = GameSounds.Spin;
        // Effects get a source on a child element, so the music stays the first source on the
        // parent and pausing or changing it leaves the effects alone.
        player.buttonAudiosource = e.CreateChild("Effects").AddComponent<AudioSource>();
        return player;
    }
}
