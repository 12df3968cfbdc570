/*
 * Holds the scene names as constants, giving callers one shared spelling.
 */
namespace Tovarin.Game.Scenes;

public static class SceneNames
{
    public const string Launcher = "Launcher";
    public const string GameOffline = "GameOffline";
}
