using System.Numerics;
using Tovarin.Platform.Audio;
using Tovarin.Platform.Device;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Input;
using Tovarin.Platform.Randomness;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Scripting;
using Tovarin.Platform.Storage;
using Tovarin.Platform.UI;

namespace Tovarin.Platform.Hosting;

/// <summary>
/// The engine without a window: the same scenes and controllers, stepped frame by frame. It records
/// what a player would have seen, heard and felt: toasts, sounds, vibrations, log lines, addresses.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsFolder;

    /// <param name="memoryRecord">Keep the player record in memory only (throwaway records of simulations).</param>
    public HeadlessHost(string? dataFolder = null, int seed = 1, bool offline = false, ILog? echo = null, bool memoryRecord = false)
    {
        _ownsFolder = dataFolder == null;
        DataPath = dataFolder ?? Path.Combine(Path.GetTempPath(), "tovarin-test-" + Guid.NewGuid().ToString("N"));
        Log = new MemoryLog(echo);
        var folder = new DataFolder(DataPath, Log);
        Random = new ScriptedRandom(new GameRandom(seed));
        DeviceBackend = new RecordingDeviceBackend();
        Engine = new Engine(new EngineServices
        {
            Prefs = memoryRecord ? PreferenceStore.InMemory(Log) : new PreferenceStore(folder, Log),
            DataFolder = folder,
            Log = Log,
            Random = Random,
            DeviceBackend = DeviceBackend,
            Offline = offline,
        });
        Engine.Audio.RecordHistory = true;
    }

    public Engine Engine { get; }
    public string DataPath { get; }
    public MemoryLog Log { get; }
    public ScriptedRandom Random { get; }
    public RecordingDeviceBackend DeviceBackend { get; }

    public PreferenceStore Prefs => Engine.Prefs;
    public IReadOnlyList<string> Toasts => Engine.Device.Toasts;
    public IReadOnlyList<long[]> Vibrations => Engine.Device.Vibrations;
    public IReadOnlyList<SoundEvent> Sounds => Engine.Audio.History;
    public IReadOnlyList<string> OpenedUrls => Engine.Device.OpenedUrls;
    public Scene Scene => Engine.ActiveScene ?? throw new InvalidOperationException("no scene is loaded");

    /// <summary>At most this many frames of catching up run within one stepped frame.</summary>
    public const int MaxCatchUpFrames = 240;

    /// <summary>
    /// Steps <paramref name="frames"/> shown frames. As in the window, a game behind a clock it follows
    /// (<see cref="Platform.Scenes.Engine.FramesBehind"/>) runs its missed frames within each of them.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step();
            for (int n = 0; n < MaxCatchUpFrames && Engine.FramesBehind > 0; n++)
                Engine.Step();
        }
    }

    /// <summary>Steps whole frames until this many seconds of real frames have passed.</summary>
    public void Advance(double seconds)
    {
        long frames = (long)Math.Ceiling(seconds * Timing.GameClock.FramesPerSecond - 1e-6);
        for (long i = 0; i < frames; i++)
            Engine.Step();
    }

    /// <summary>Steps until the condition holds; false if it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds = 60)
    {
        long limit = (long)(maxSeconds * Timing.GameClock.FramesPerSecond);
        for (long i = 0; i < limit; i++)
        {
            if (condition())
                return true;
            Engine.Step();
        }
        return condition();
    }

    public Scene Load(string sceneName)
    {
        Engine.Scenes.LoadScene(sceneName);
        Engine.Step();
        return Scene;
    }

    /// <summary>
    /// Taps the centre of an element as a player would, in the next frame: it only reaches the
    /// element when the element is the topmost shown one there and interactable.
    /// </summary>
    public void Tap(Element element)
    {
        Engine.Input.QueueTap(element.CanvasCenter);
        Engine.Step();
    }

    public void TapAt(Vector2 canvasPoint)
    {
        Engine.Input.QueueTap(canvasPoint);
        Engine.Step();
    }

    /// <summary>Whether a tap at the element's centre would reach it (shown, on top, interactable).</summary>
    public bool IsTappable(Element element)
    {
        var hit = Engine.Input.HitTest(Engine, element.CanvasCenter);
        for (var e = hit; e != null; e = e.Parent)
        {
            if (e.Button != null)
                return e == element && e.Button.Interactable;
            if (e.InputField != null)
                return e == element && e.InputField.Interactable;
        }
        return false;
    }

    public void PressKey(Key key)
    {
        Engine.Input.QueueKey(key);
        Engine.Step();
    }

    public void PressBack() => PressKey(Key.Back);

    public void PressReturn() => PressKey(Key.Return);

    public void Type(string text)
    {
        Engine.Input.QueueText(text);
        Engine.Step();
    }

    /// <summary>
    /// Plays a script from the current frame, as <c>--headless --script</c> would: to its last line, or to
    /// <paramref name="until"/> seconds of frame time. Returns the run's end and the notes it printed.
    /// </summary>
    public (HeadlessRun.Result Result, string[] Notes) PlayScript(string script, double? until = null, string name = "script")
    {
        var notes = new StringWriter();
        var runner = new ScriptRunner(Engine, Script.Parse(script, name), HeadlessScriptHost.Instance, notes);
        var result = HeadlessRun.Run(Engine, runner, until);
        return (result, notes.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    /// <summary>Finds an element of the active scene by its path of names below the root, e.g. "Lobby/Play".</summary>
    public Element Find(string path)
    {
        var e = Scene.Root;
        foreach (var part in path.Split('/'))
            e = e.FindChild(part) ?? throw new InvalidOperationException($"no element '{part}' in '{e}'");
        return e;
    }

    /// <summary>Finds the first element with this name anywhere in the active scene.</summary>
    public Element FindByName(string name) =>
        Scene.Root.FindDescendant(name) ?? throw new InvalidOperationException($"no element named '{name}' in the scene");

    public T Get<T>() where T : class =>
        Engine.FindObjectOfType<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");

    public string TextOf(Element element) =>
        (element.Graphic as Text ?? element.GetComponentInChildren<Text>())?.Value ?? "";

    /// <summary>
    /// Set by a test that provokes a component error on purpose. Otherwise an error the engine caught
    /// (and, for a player, only logged) fails the test when the host is disposed.
    /// </summary>
    public bool ExpectErrors { get; set; }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        // A clean close writes what was deferred.
        Engine.Prefs.Flush();
        DeleteOwnFolder();
        if (!ExpectErrors && Engine.Errors.Count > 0)
        {
            var first = Engine.Errors[0];
            throw new InvalidOperationException(
                $"the engine caught {Engine.Errors.Count} component error(s); the first: {first.Error}", first.Error);
        }
    }

    private bool _disposed;

    private void DeleteOwnFolder()
    {
        if (!_ownsFolder)
            return;
        try
        {
            Directory.Delete(DataPath, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
