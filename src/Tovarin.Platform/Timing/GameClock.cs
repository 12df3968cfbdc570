namespace Tovarin.Platform.Timing;

/// <summary>
/// The game clock. Logic runs in fixed frames of 1/60 s of real time; game time advances by
/// that frame times <see cref="TimeScale"/>, so a scale of 0 freezes everything timed on game time.
/// Times are doubles so that long sessions keep frame precision.
/// </summary>
public sealed class GameClock
{
    public const int FramesPerSecond = 60;
    public const double FrameSeconds = 1.0 / FramesPerSecond;

    // Comparisons of due times tolerate rounding: 27 frames of 1/60 s reach a 0.45 s wait.
    internal const double Epsilon = 1e-7;

    private float _timeScale = 1f;

    /// <summary>Seconds of game time since start (scaled).</summary>
    public double Time { get; private set; }

    /// <summary>Seconds of real frames since start (unscaled).</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Seconds of game time the current frame covers.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime => (float)FrameSeconds;

    /// <summary>Number of the current logic frame; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Multiplier of game time; 0 stops it, 1 is normal speed. Negative values read as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    internal void Advance()
    {
        FrameCount++;
        UnscaledTime += FrameSeconds;
        DeltaTime = (float)(FrameSeconds * _timeScale);
        Time += FrameSeconds * _timeScale;
    }

    internal bool Reached(double due) => Time + Epsilon >= due;

    public bool ReachedUnscaled(double due) => UnscaledTime + Epsilon >= due;
}
