using System.Globalization;
using Tovarin.Platform.Input;
using Tovarin.Platform.Scenes;

namespace Tovarin.Platform.Scripting;

/// <summary>What only the window can do for a script: pictures and full screen.</summary>
public interface IScriptHost
{
    /// <summary>Saves the next drawn frame as PNG; false with the reason where that cannot be.</summary>
    bool RequestScreenshot(string path, out string? reason);

    /// <summary>Toggles full screen; false with the reason where there is no window.</summary>
    bool ToggleFullScreen(out string? reason);
}

/// <summary>A run without a window: screenshots and full screen are declined with a note.</summary>
public sealed class HeadlessScriptHost : IScriptHost
{
    public static readonly HeadlessScriptHost Instance = new();

    public bool RequestScreenshot(string path, out string? reason)
    {
        reason = "screenshots need the window; this run is headless, so none was taken";
        return false;
    }

    public bool ToggleFullScreen(out string? reason)
    {
        reason = "f11 toggles the window's full screen; this run is headless, so it does nothing";
        return false;
    }
}

/// <summary>
/// Plays a script on an engine. The host calls <see cref="AfterStep"/> after every frame; each line runs
/// after the first frame that reaches its time (frame time: 60 frames a second, going on while the game
/// is paused). Taps, keys and typed text are queued as a player's input and take effect in the next frame;
/// the line after one of them runs after that frame at the earliest. A refused tap prints one line and the
/// script goes on; a name the scene does not have ends the run with <see cref="Failure"/>.
/// </summary>
public sealed class ScriptRunner
{
    private readonly Engine _engine;
    private readonly Script _script;
    private readonly IScriptHost _host;
    private readonly TextWriter _notes;
    private int _next;
    private bool _inputPending;
    private bool _endLogged;

    public ScriptRunner(Engine engine, Script script, IScriptHost host, TextWriter notes)
    {
        _engine = engine;
        _script = script;
        _host = host;
        _notes = notes;
    }

    /// <summary>Every line has run and the input of the last one has had its frame.</summary>
    public bool Done => _next >= _script.Lines.Count && !_inputPending && Failure == null;

    /// <summary>Why the run must end with exit code 1 (one line, with the line number); null while all is well.</summary>
    public string? Failure { get; private set; }

    /// <summary>Lines not run yet.</summary>
    public int Remaining => _script.Lines.Count - _next;

    /// <summary>Refused taps and other notes printed so far.</summary>
    public int NoteCount { get; private set; }

    /// <summary>Runs the lines whose time the frame just stepped has reached.</summary>
    public void AfterStep()
    {
        _inputPending = false;
        if (Failure != null)
            return;
        double now = _engine.Clock.UnscaledTime;
        while (_next < _script.Lines.Count)
        {
            var line = _script.Lines[_next];
            if (now + 1e-9 < line.Time)
                return;
            _next++;
            if (!Run(line))
                return;
            if (_inputPending)
                break;
        }
        if (_next >= _script.Lines.Count && !_endLogged)
        {
            _endLogged = true;
            _engine.Log.Info($"{_script.Name} ran its last line at {now.ToString("0.###", CultureInfo.InvariantCulture)} s");
        }
    }

    // False when the line ended the run.
    private bool Run(ScriptLine line)
    {
        switch (line.Verb)
        {
            case ScriptVerb.Tap:
            {
                var target = ElementNames.Find(_engine, line.Name!, line.Argument, out var problem);
                if (target == null)
                {
                    Failure = $"{Where(line)}: {problem}";
                    _engine.Log.Warn("script ended: " + Failure);
                    return false;
                }
                var refusal = TapCheck.Refusal(_engine, target);
                if (refusal != null)
                {
                    Note(line, $"{line.Describe()} refused: {refusal}");
                    return true;
                }
                _engine.Input.QueueTap(target.CanvasCenter);
                _inputPending = true;
                _engine.Log.Info($"{Where(line)}: {line.Describe()} at {target}");
                return true;
            }
            case ScriptVerb.Key:
                if (line.Key == ScriptKey.FullScreen)
                {
                    if (!_host.ToggleFullScreen(out var why))
                        Note(line, why!);
                    return true;
                }
                _engine.Input.QueueKey(ToKey(line.Key));
                _inputPending = true;
                return true;
            case ScriptVerb.Type:
                if (_engine.Input.FocusedField is not { IsActiveAndEnabled: true, Interactable: true })
                    Note(line, "no input field has the focus (tap one first), so the text goes nowhere");
                _engine.Input.QueueText(line.Text!);
                _inputPending = true;
                return true;
            case ScriptVerb.Dump:
                try
                {
                    SceneDump.Write(_engine, line.Text!);
                    _engine.Log.Info($"{Where(line)}: dumped the screen to {Path.GetFullPath(line.Text!)}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    Note(line, $"cannot write the dump to {line.Text}: {e.Message}");
                }
                return true;
            default:
                if (!_host.RequestScreenshot(line.Text!, out var reason))
                    Note(line, reason!);
                return true;
        }
    }

    private static Key ToKey(ScriptKey key) => key switch
    {
        ScriptKey.Back => Key.Back,
        ScriptKey.Return => Key.Return,
        ScriptKey.Space => Key.Space,
        ScriptKey.Tab => Key.Tab,
        ScriptKey.Backspace => Key.Backspace,
        ScriptKey.D1 => Key.D1,
        ScriptKey.D2 => Key.D2,
        ScriptKey.D3 => Key.D3,
        _ => Key.D4,
    };

    private string Where(ScriptLine line) => $"{_script.Name} line {line.Number.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>One line on the notes writer (standard output) and in the log.</summary>
    public void Note(ScriptLine line, string message)
    {
        NoteCount++;
        var text = $"{Where(line)}: {message}";
        _notes.WriteLine(text);
        _notes.Flush();
        _engine.Log.Info(text);
    }
}
