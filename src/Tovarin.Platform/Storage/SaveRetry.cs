using Tovarin.Platform.Scenes;

namespace Tovarin.Platform.Storage;

/// <summary>
/// Tries a failed save again every few seconds of real time while values wait in memory, so the record
/// catches up by itself once the disk is back (a freed disk, a folder made writable again).
/// </summary>
internal sealed class SaveRetry : Component
{
    public const double RetrySeconds = 5;

    private double _waitingSince = double.NaN;

    public static void Build(Scene overlay) => overlay.CreateElement("SaveRetry").AddComponent<SaveRetry>();

    protected override void Update()
    {
        var prefs = Engine.Prefs;
        if (!prefs.HasUnsavedChanges)
        {
            _waitingSince = double.NaN;
            return;
        }
        double now = Engine.Clock.UnscaledTime;
        if (double.IsNaN(_waitingSince))
            _waitingSince = now;
        if (now - _waitingSince < RetrySeconds || prefs.InChange)
            return;
        _waitingSince = now;
        prefs.Flush();
    }
}
