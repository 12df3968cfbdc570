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
        lobby.AddComponent<Launcher>();
        var launcher = lobby.GetComponent<Launcher>()!;

        Ui.Label(lobby, "Title", "Tovarin", 540, 420, 900, 220, 190, Rgba.White).Shadow = true;
        Ui.Label(lobby, "Subtitle", "Ludo for everyone", 540, 580, 900, 90, 64, Rgba.White.WithAlpha(0.9f));

        var wallet = Ui.Panel(lobby, "Wallet", 540, 860, 620, 170, Palette.Card, radius: 85);
        Ui.Picture(wallet, "CoinIcon", Art.Coin, 110, 85, 120, 120);
        launcher.CoinsText = Ui.Label(wallet, "Coins", "0", 360, 85, 400, 130, 96, Palette.Ink);

        Ui.Button(lobby, "Play", "Play", 540, 1260, 640, 190, Palette.Good, launcher.PlayMatch, 88);
    }
}
