using Tovarin.Platform.Scenes;
using Tovarin.Platform.Storage;

namespace Tovarin.Game.Economy;

/// <summary>What the player is told when an action is refused because the record could not be saved.</summary>
public static class SaveRefusal
{
    public const string Prefix = "Cannot save: ";

    /// <summary>"Cannot save: the disk is full", "... the data folder is read-only" or "... a disk error".</summary>
    public static string ToastFor(SaveFailure? failure) => Prefix + (failure?.Words ?? "a disk error");

    /// <summary>The toast and a log line: the action did not happen, nothing was spent.</summary>
    public static void Tell(Engine engine, string action)
    {
        var failure = engine.Prefs.LastSaveFailure;
        engine.Log.Info($"{action} refused: the player record could not be saved ({failure?.Words ?? "a disk error"}); nothing was spent");
        engine.Device.VibrateError();
        engine.Device.ShowToast(ToastFor(failure));
    }
}
