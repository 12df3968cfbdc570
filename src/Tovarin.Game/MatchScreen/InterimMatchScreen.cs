using Tovarin.Game.Scenes;
using Tovarin.Platform.Scenes;

namespace Tovarin.Game.MatchScreen;

/// <summary>Stands in for the match until the board is built: a way back to the lobby.</summary>
public sealed class InterimMatchScreen : Component
{
    public void LoadMainMenu() => Scenes.LoadScene(SceneNames.Launcher);
}
