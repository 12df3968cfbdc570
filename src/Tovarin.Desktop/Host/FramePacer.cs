namespace Tovarin.Desktop.Host;

/// <summary>
/// Turns real time into fixed logic steps of 1/60 s: a few steps at most per drawn frame, and the rest of
/// a backlog (a stall, a stopped process) dropped rather than simulated.
/// </summary>
internal sealed class FramePacer
{
    public const double StepSeconds = 1.0 / 60.0;
    public const int MaxStepsPerFrame = 4;

    // A frame that comes a little early still runs its step, so 60 Hz drawing gives one step per frame.
    private const double Slack = 0.002;

    private double _backlog;

    /// <summary>Real time not yet stepped, seconds.</summary>
    public double Backlog => _backlog;

    /// <summary>How many steps to run for a frame that took this many real seconds.</summary>
    public int StepsFor(double elapsedSeconds)
    {
        if (!double.IsFinite(elapsedSeconds) || elapsedSeconds < 0)
            elapsedSeconds = 0;
        _backlog += elapsedSeconds;
        int steps = 0;
        while (_backlog + Slack >= StepSeconds && steps < MaxStepsPerFrame)
        {
            _backlog -= StepSeconds;
            steps++;
        }
        if (_backlog + Slack >= StepSeconds)
            _backlog = 0;
        return steps;
    }

    /// <summary>Forgets the backlog (the window was minimised).</summary>
    public void Reset() => _backlog = 0;
}
