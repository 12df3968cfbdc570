using System.Reflection;
using Tovarin.Game.Scenes;
using Tovarin.Game.Services;
using Tovarin.Platform.Scenes;
using Tovarin.Sdk;

namespace Tovarin.Game;

/// <summary>The game as the engine sees it: its scenes and the one it starts with.</summary>
public static class TovarinGame
{
    public const string FirstScene = SceneNames.Launcher;

    /// <summary>The game's version, as the build stamped it ("1.0.0").</summary>
    public static string Version { get; } = ReadVersion();

    /// <summary>"Tovarin 1.0.0": what --version prints and the settings panel shows.</summary>
    public static string NameAndVersion => "Tovarin " + Version;

    /// <summary>
    /// The files of the data folder that are replaced through a temporary file beside them, besides the
    /// record: what <see cref="Platform.Storage.TemporaryFiles.RemoveStale"/> clears at start.
    /// </summary>
    public static IReadOnlyList<string> ReplacedFiles { get; } =
        [ProfilePicture.FileName, SigninSampleScript.UserPicFileName, .. SdkDataFiles.Names];

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(SceneNames.Launcher, LauncherScene.Build);
        engine.Scenes.Register(SceneNames.GameOffline, GameOfflineScene.Build);
    }

    private static string ReadVersion()
    {
        var stamped = typeof(TovarinGame).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(stamped))
            return typeof(TovarinGame).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        // A build with source metadata appends "+<commit>"; the player sees the version alone.
        int plus = stamped.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? stamped : stamped[..plus];
    }
}
