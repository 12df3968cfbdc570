using Tovarin.Game.Content;
using Tovarin.Game.Lobby;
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

        var canvas = scene.CreateElement("Canvas").Stretch();
        Ui.Backdrop(canvas, "Background", Art.Sky);

        var lobby = canvas.CreateChild("Lobby").Stretch();
        var launcher = lobby.AddComponent<Launcher>();

        var menu = lobby.CreateChild("Modeselectpanel").Stretch();
        launcher.Modeselectpanel = menu;
        Ui.Label(menu, "Title", "Tovarin", 540, 420, 900, 220, 190, Rgba.White).Shadow = true;
        Ui.Label(menu, "Subtitle", "Ludo for everyone", 540, 580, 900, 90, 64, Rgba.White.WithAlpha(0.9f));

        var wallet = Ui.Panel(menu, "Wallet", 540, 820, 620, 170, Palette.Card, radius: 85);
        Ui.Picture(wallet, "CoinIcon", Art.Coin, 110, 85, 120, 120);
        launcher.PlayerCoins = Ui.Label(wallet, "Coins", "0", 360, 85, 400, 130, 96, Palette.Ink);

        Ui.Label(menu, "PlayersLabel", "Players sharing this device", 540, 1080, 900, 80, 56, Rgba.White);
        for (int n = 2; n <= 4; n++)
        {
            int count = n;
            Ui.Button(menu, $"Play{n}", $"{n}", 220 + (n - 2) * 320, 1240, 260, 190, Palette.Good, () => launcher.PlayerSelectorOffline(count), 110);
        }

        var splash = lobby.CreateChild("splashscreen").Stretch();
        Ui.Backdrop(splash, "Background", Art.Sky);
        Ui.Label(splash, "Logo", "Tovarin", 540, 820, 900, 220, 190, Rgba.White).Shadow = true;
        Ui.Label(splash, "Loading", "Loading...", 540, 1120, 700, 90, 60, Rgba.White.WithAlpha(0.9f));
        splash.SetActive(false);
        launcher.splashscreen = splash;
    }
}
