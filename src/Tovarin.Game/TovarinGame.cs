using Tovarin.Game.Scenes;
using Tovarin.Platform.Scenes;

namespace Tovarin.Game;

/// <summary>The game as the engine sees it: its scenes and the one it starts with.</summary>
public static class TovarinGame
{
    public const string FirstScene = SceneNames.Launcher;

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(SceneNames.Launcher, LauncherScene.Build);
        engine.Scenes.Register(SceneNames.GameOffline, GameOfflineScene.Build);
    }
}
