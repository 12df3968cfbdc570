using Tovarin.Game.Content;
using Tovarin.Game.MatchScreen;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Scenes;

/// <summary>Builds the match scene "GameOffline".</summary>
public static class GameOfflineScene
{
    public static void Build(Scene scene)
    {
        Ui.Camera(scene, Palette.SkyBottom);
        var canvas = scene.CreateElement("Canvas").Stretch();
        Ui.Backdrop(canvas, "Background", Art.Sky);
        var screen = canvas.CreateChild("Match").Stretch();
        var controller = screen.AddComponent<InterimMatchScreen>();

        var card = Ui.Panel(screen, "Board", 540, 860, 960, 960, Palette.Card, radius: 48);
        Ui.Label(card, "Message", "The board is being set up", 480, 480, 820, 200, 70, Palette.Ink);
        Ui.Button(screen, "MainMenu", "Main menu", 540, 1560, 640, 170, Palette.Primary, controller.LoadMainMenu, 76);
    }
}
