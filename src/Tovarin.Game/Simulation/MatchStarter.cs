using Tovarin.Game.Scenes;
using Tovarin.Game.Services;
using Tovarin.Platform.Scenes;

namespace Tovarin.Game.Simulation;

/// <summary>Starts a match straight from the command line, writing the match settings as the lobby would.</summary>
public static class MatchStarter
{
    /// <summary>Writes the settings and loads the match scene; null on success, else the refusal to show.</summary>
    public static string? Start(Engine engine, MatchSpec spec)
    {
        var settings = AdsManager.Ensure(engine);
        switch (spec.Kind)
        {
            case Match.MatchKind.Local:
                settings.playercount = spec.Players;
                settings.isbot = false;
                settings.isOnlinneMode = false;
                break;
            default:
                return $"{spec} matches arrive with the device-played opponents";
        }
        engine.Clock.TimeScale = 1f;
        engine.Scenes.LoadScene(SceneNames.GameOffline);
        return null;
    }
}
