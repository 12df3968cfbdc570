using Tovarin.Game.Content;
using Tovarin.Game.Content.Pictures;
using Tovarin.Game.Content.Sound;
using Tovarin.Game.Lobby;
using Tovarin.Platform.Audio;
using Tovarin.Game.Services;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Scenes;

/// <summary>Builds the lobby scene "Launcher".</summary>
public static class LauncherScene
{
    public static void Build(Scene scene)
    {
        Ui.Camera(scene, Palette.SkyTop);
        scene.CreateElement("AdsManager").AddComponent<AdsManager>();

        var sounds = BuildSoundPlayer(scene);

        var canvas = scene.CreateElement("Canvas").Stretch();
        var background = Ui.Backdrop(canvas, "Background", Art.Sky);

        var lobby = canvas.CreateChild("Lobby").Stretch();
        var launcher = lobby.AddComponent<Launcher>();
        launcher.BgImage = background;

        var menu = lobby.CreateChild("Modeselectpanel").Stretch();
        launcher.Modeselectpanel = menu;
        Ui.Label(menu, "Title", "Tovarin", 540, 420, 900, 220, 190, Rgba.White).Shadow = true;
        Ui.Label(menu, "Subtitle", "Ludo for everyone", 540, 580, 900, 90, 64, Rgba.White.WithAlpha(0.9f));

        var wallet = Ui.Panel(menu, "Wallet", 540, 820, 620, 170, Palette.Card, radius: 85);
        Ui.Picture(wallet, "CoinIcon", Art.Coin, 110, 85, 120, 120);
        launcher.PlayerCoins = Ui.Label(wallet, "Coins", "0", 360, 85, 400, 130, 96, Palette.Ink);
        var menuBadge = Ui.Picture(wallet, "badgeforMainMenu", GameArt.Badges[0], 600, 20, 110, 110);

        Ui.Label(menu, "PlayersLabel", "Players sharing this device", 540, 1080, 900, 80, 56, Rgba.White);
        for (int n = 2; n <= 4; n++)
        {
            int count = n;
            Ui.Button(menu, $"Play{n}", $"{n}", 220 + (n - 2) * 320, 1240, 260, 190, Palette.Good, () => launcher.PlayerSelectorOffline(count), 110);
        }

        var settingsButton = Ui.Panel(menu, "Settings", 980, 110, 120, 120, Palette.Primary, radius: 60);
        var gear = settingsButton.CreateChild("Icon").Stretch(24).AddComponent<Image>();
        gear.Picture = GameArt.IconSettings;
        gear.PreserveAspect = true;
        gear.RaycastTarget = false;
        var settings = SettingsPanelBuilder.Build(lobby, sounds);
        settingsButton.AddComponent<Button>().AddHandler(() =>
        {
            sounds.ButtonSoundPlay();
            settings.SetActive(true);
        });

        // Until the main menu has its own shop and wheel buttons.
        var shop = ShopPanelBuilder.Build(lobby, sounds);
        shop.Shop.badgeforMainMenu = menuBadge;
        var wheel = WheelPanelBuilder.Build(lobby, sounds, launcher);
        Ui.Button(menu, "ShopButton", "Shop", 290, 1520, 420, 160, Palette.Accent, () => shop.Panel.SetActive(true), 72).AddHandler(sounds.ButtonSoundPlay);
        Ui.Button(menu, "WheelButton", "Wheel", 790, 1520, 420, 160, Palette.Danger, () => wheel.Panel.SetActive(true), 72).AddHandler(sounds.ButtonSoundPlay);

        var splash = lobby.CreateChild("splashscreen").Stretch();
        Ui.Backdrop(splash, "Background", Art.Sky);
        Ui.Label(splash, "Logo", "Tovarin", 540, 820, 900, 220, 190, Rgba.White).Shadow = true;
        Ui.Label(splash, "Loading", "Loading...", 540, 1120, 700, 90, 60, Rgba.White.WithAlpha(0.9f));
        splash.SetActive(false);
        launcher.splashscreen = splash;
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
        player.buttonAudiosource = e.CreateChild("Effects").AddComponent<AudioSource>();
        return player;
    }
}
