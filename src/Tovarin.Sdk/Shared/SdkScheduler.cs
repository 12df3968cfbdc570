using Tovarin.Platform.Randomness;
using Tovarin.Platform.Scenes;

namespace Tovarin.Sdk;

/// <summary>
/// Delivers the service stand-ins' callbacks on the main thread, always in a later frame than the call
/// that asked for them, and times their delays on real time so a time scale of 0 does not stall them.
/// </summary>
internal sealed class SdkScheduler : Component
{
    private readonly List<Entry> _pending = new();
    private readonly List<Entry> _due = new();
    private long _sequence;

    /// <summary>
    /// Small delays come from a source of their own: drawing them from the engine's random source would
    /// shift the game's seeded rolls. Its fixed seed keeps every run alike.
    /// </summary>
    public IRandomSource Jitter { get; } = new GameRandom(0x70FA);

    public int PendingCount => _pending.Count;

    public static SdkScheduler For(Engine engine)
    {
        var existing = engine.GetSingleton<SdkScheduler>();
        if (existing != null && !existing.IsDestroyed)
            return existing;
        var scheduler = engine.Overlay.CreateElement("SdkCallbacks").AddComponent<SdkScheduler>();
        engine.SetSingleton(scheduler);
        return scheduler;
    }

    /// <summary>Runs the action in the next frame.</summary>
    public void Post(Action action) => After(0, action);

    /// <summary>Runs the action in the first later frame at least this many real seconds from now.</summary>
    public void After(double seconds, Action action)
    {
        var clock = Engine.Clock;
        double delay = double.IsFinite(seconds) ? Math.Max(0, seconds) : 0;
        _pending.Add(new Entry(clock.UnscaledTime + delay, clock.FrameCount + 1, _sequence++, action));
    }

    /// <summary>A delay of a whole number of frames, drawn from [min, max].</summary>
    public double FramesBetween(int min, int max) => Jitter.Range(min, max + 1) * Tovarin.Platform.Timing.GameClock.FrameSeconds;

    protected override void Update()
    {
        var clock = Engine.Clock;
        for (int i = 0; i < _pending.Count; i++)
        {
            var e = _pending[i];
            if (e.FirstFrame <= clock.FrameCount && clock.ReachedUnscaled(e.Due))
            {
                _due.Add(e);
                _pending.RemoveAt(i--);
            }
        }
        if (_due.Count == 0)
            return;
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        // Callbacks may schedule more; those wait for a later frame.
        foreach (var e in _due)
        {
            try
            {
                e.Action();
            }
            catch (Exception ex)
            {
                Engine.RecordError(this, "service callback", ex);
            }
        }
        _due.Clear();
    }

    private readonly record struct Entry(double Due, long FirstFrame, long Sequence, Action Action);
}
