using System.Globalization;
using Tovarin.Platform.Scenes;

namespace Tovarin.Platform.Scripting;

/// <summary>
/// Runs an engine without a window, frames stepped as fast as the machine allows, until the script has
/// run to its end, the time limit is reached, the game quits, or the caller asks to stop.
/// </summary>
public static class HeadlessRun
{
    /// <param name="LinesNotRun">Script lines whose time had not come when the run ended.</param>
    public sealed record Result(int ExitCode, string Why, string? Failure, int LinesNotRun = 0);

    /// <param name="until">Seconds of frame time after which the run ends; null ends it with the script.</param>
    /// <param name="stopRequested">Polled once a frame (a signal); null never stops.</param>
    public static Result Run(Engine engine, ScriptRunner? script, double? until, Func<bool>? stopRequested = null)
    {
        if (script == null && until == null)
            throw new ArgumentException("a headless run needs a script or a time limit");
        while (true)
        {
            if (engine.QuitRequested)
                return End(0, "the game quit");
            if (stopRequested?.Invoke() == true)
                return End(0, "a stop signal came");
            engine.Step();
            script?.AfterStep();
            if (script?.Failure != null)
                return End(1, "the script failed");
            if (until is { } limit && engine.Clock.UnscaledTime + 1e-9 >= limit)
                return End(0, $"--until {limit.ToString(CultureInfo.InvariantCulture)} s was reached");
            if (until == null && script!.Done)
                return End(0, "the script ran to its end");
        }

        Result End(int code, string why) => new(code, why, script?.Failure, script?.Remaining ?? 0);
    }
}
