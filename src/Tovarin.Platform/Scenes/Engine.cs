using System.Numerics;
using Tovarin.Platform.Audio;
using Tovarin.Platform.Device;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Input;
using Tovarin.Platform.Randomness;
using Tovarin.Platform.Storage;
using Tovarin.Platform.Timing;
using Tovarin.Platform.Web;

namespace Tovarin.Platform.Scenes;

/// <summary>What an engine is made of; the window and the headless host fill it differently.</summary>
public sealed class EngineServices
{
    public required PreferenceStore Prefs { get; init; }
    public required DataFolder DataFolder { get; init; }
    public required ILog Log { get; init; }
    public IRandomSource Random { get; init; } = new GameRandom(Environment.TickCount);
    public IAudioBackend AudioBackend { get; init; } = new SilentAudioBackend();
    public IDeviceBackend DeviceBackend { get; init; } = new RecordingDeviceBackend();
    public bool Offline { get; init; }
}

/// <summary>
/// The engine: one frame loop shared by the window and the tests. Each <see cref="Step"/> is one logic
/// frame of 1/60 s: scene change, input, starts, frame updates, routines and delayed calls, tweens,
/// end-of-frame routines.
/// </summary>
public sealed class Engine
{
    private readonly List<(Component? c, string where, Exception e)> _errors = new();
    private readonly Queue<Action> _mainThreadQueue = new();
    private readonly object _queueLock = new();
    private readonly Dictionary<Type, object> _singletons = new();
    private Scene? _active;

    public Engine(EngineServices services)
    {
        Prefs = services.Prefs;
        DataFolder = services.DataFolder;
        Log = services.Log;
        Random = services.Random;
        Clock = new GameClock();
        Input = new InputState();
        Audio = new AudioSystem(services.AudioBackend);
        Device = new DeviceServices(this, services.DeviceBackend, services.Offline);
        Web = new WebDownloads(this, services.Offline);
        Scenes = new SceneManager(this);
        Persistent = new Scene(this, "DontDestroyOnLoad");
        Persistent.GoLive();
        // Kept objects update before the scene: the back key reaches a system panel before the game.
        Persistent.CreateElement("SystemBackKey").AddComponent<SystemBackKey>();
        Overlay = new Scene(this, "Overlay");
        Overlay.GoLive();
        Device.BuildOverlay(Overlay);
        SaveRetry.Build(Overlay);
    }

    public static readonly Vector2 DefaultCanvasSize = new(1080, 1920);

    /// <summary>
    /// The virtual canvas every scene is drawn in, in canvas units: the window's shape at 1920 units high
    /// (1080 wide at the least, taller then), so it fills the window; 1080 x 1920 until a window says otherwise.
    /// </summary>
    public Vector2 CanvasSize { get; private set; } = DefaultCanvasSize;

    /// <summary>A canvas wider than tall: the scenes lay themselves out across the width.</summary>
    public bool IsLandscape => CanvasSize.X > CanvasSize.Y;

    /// <summary>Raised after <see cref="CanvasSize"/> changed (the window was resized).</summary>
    public event Action? CanvasChanged;

    /// <summary>The canvas for a window of that shape (any unit): 1920 high, or 1080 wide when the window is narrower than 9:16.</summary>
    public static Vector2 CanvasFor(float width, float height)
    {
        if (!(width > 0 && height > 0) || !float.IsFinite(width / height))
            return DefaultCanvasSize;
        float aspect = width / height;
        float design = DefaultCanvasSize.X / DefaultCanvasSize.Y;
        return aspect >= design
            ? new Vector2(DefaultCanvasSize.Y * aspect, DefaultCanvasSize.Y)
            : new Vector2(DefaultCanvasSize.X, DefaultCanvasSize.X / aspect);
    }

    /// <summary>Fits the canvas to a window of that size; a change lays every scene out again.</summary>
    public void FitCanvasTo(float width, float height) => SetCanvasSize(CanvasFor(width, height));

    public void SetCanvasSize(Vector2 size)
    {
        // Sub-unit differences come from rounding of window pixels and are not a new layout.
        if (MathF.Abs(size.X - CanvasSize.X) < 0.5f && MathF.Abs(size.Y - CanvasSize.Y) < 0.5f)
            return;
        CanvasSize = size;
        Device.SafeArea = new Area(0, 0, size.X, size.Y);
        CanvasChanged?.Invoke();
    }

    public GameClock Clock { get; }
    public PreferenceStore Prefs { get; }
    public DataFolder DataFolder { get; }
    public ILog Log { get; }
    public IRandomSource Random { get; set; }
    public InputState Input { get; }
    public AudioSystem Audio { get; }
    public DeviceServices Device { get; }
    public WebDownloads Web { get; }
    public SceneManager Scenes { get; }

    /// <summary>The scene of objects kept across scene loads.</summary>
    public Scene Persistent { get; }

    /// <summary>System panels above every scene (toasts, the share sheet).</summary>
    public Scene Overlay { get; }

    public Scene? ActiveScene => _active;

    /// <summary>
    /// Changes whenever anything may have been shown or hidden: an element shown, hidden, moved to another
    /// parent or destroyed, a component enabled or disabled.
    /// </summary>
    public int ActivationVersion { get; private set; }

    internal void NoteActivation() => ActivationVersion++;

    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Frames the game has yet to run to reach a clock it follows (a table's host), set by the game each frame;
    /// 0 while it keeps pace. While above 0 the window and the headless host run extra frames within each
    /// shown one, the same frames at the same delta, and those replayed frames play no sound effect, buzz or toast.
    /// </summary>
    public int FramesBehind
    {
        get => _framesBehind;
        set => _framesBehind = Math.Max(0, value);
    }

    private int _framesBehind;

    /// <summary>The frame now running replays what the player has missed (see <see cref="FramesBehind"/>).</summary>
    public bool Replaying => _framesBehind > 0;

    /// <summary>Exceptions thrown by game code; each was logged and the frame went on.</summary>
    public IReadOnlyList<(Component? Component, string Where, Exception Error)> Errors => _errors;

    public void RequestQuit() => QuitRequested = true;

    /// <summary>The one instance of a kind that this engine keeps for the whole run (e.g. the services object).</summary>
    public T? GetSingleton<T>() where T : class => _singletons.TryGetValue(typeof(T), out var v) ? (T)v : null;

    public void SetSingleton<T>(T? value) where T : class
    {
        if (value == null)
            _singletons.Remove(typeof(T));
        else
            _singletons[typeof(T)] = value;
    }

    /// <summary>Runs one logic frame.</summary>
    public void Step()
    {
        Clock.Advance();
        Scenes.ApplyPendingLoad();
        DrainMainThreadQueue();
        Input.BeginFrame(this);

        var scene = _active;
        RunPhases(Persistent);
        if (scene != null)
            RunPhases(scene);
        RunPhases(Overlay);

        Audio.EndFrame(this);
        Input.EndFrame();
    }

    private void RunPhases(Scene scene)
    {
        scene.RunStarts();
        scene.RunUpdates();
        scene.RunRoutinesAndCalls(Clock);
        scene.Tweens.Run();
        scene.RunEndOfFrame(Clock);
        scene.Compact();
    }

    /// <summary>Runs an action on the main thread at the start of the next frame (safe from any thread).</summary>
    public void Post(Action action)
    {
        lock (_queueLock)
            _mainThreadQueue.Enqueue(action);
    }

    private void DrainMainThreadQueue()
    {
        while (true)
        {
            Action next;
            lock (_queueLock)
            {
                if (_mainThreadQueue.Count == 0)
                    return;
                next = _mainThreadQueue.Dequeue();
            }
            try
            {
                next();
            }
            catch (Exception e)
            {
                RecordError(null, "main-thread callback", e);
            }
        }
    }

    internal void SetActiveScene(Scene? scene) => _active = scene;

    /// <summary>Keeps an element (and everything under it) alive across scene loads.</summary>
    public void DontDestroyOnLoad(Element element)
    {
        if (element.Scene == Persistent)
            return;
        element.SetParent(Persistent.Root);
    }

    /// <summary>Ends an element and everything under it at once.</summary>
    public void Destroy(Element element)
    {
        if (element.IsDestroyed)
            return;
        element.Scene.DestroySubtree(element);
    }

    /// <summary>The one component of a kind in the active scene or among the kept objects; shown ones first.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        T? inactive = null;
        foreach (var scene in SearchOrder())
        {
            if (scene == null)
                continue;
            foreach (var c in scene.Components)
            {
                if (c is T t && !c.IsDestroyed)
                {
                    if (c.IsActiveAndEnabled)
                        return t;
                    inactive ??= t;
                }
            }
        }
        return inactive;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var scene in SearchOrder())
        {
            if (scene == null)
                continue;
            foreach (var c in scene.Components)
            {
                if (c is T t && !c.IsDestroyed)
                    list.Add(t);
            }
        }
        return list;
    }

    private IEnumerable<Scene?> SearchOrder()
    {
        yield return _active;
        yield return Persistent;
    }

    /// <summary>A routine, delayed call or tween still running for something destroyed, in any live scene; null when none.</summary>
    public string? FindWorkOnDestroyed() =>
        (_active?.FindWorkOnDestroyed()) ?? Persistent.FindWorkOnDestroyed() ?? Overlay.FindWorkOnDestroyed();

    /// <summary>Logs an exception of game or service code and keeps it for <see cref="Errors"/>; the frame goes on.</summary>
    public void RecordError(Component? c, string where, Exception e)
    {
        _errors.Add((c, where, e));
        var who = c == null ? "engine" : $"{c.GetType().Name} on '{c.Element.Name}'";
        Log.Warn($"{who} failed in {where}: {e.GetType().Name}: {e.Message}");
    }

    /// <summary>The roots drawn in order: the active scene, the kept objects, the overlay.</summary>
    public void GetDrawRoots(List<Element> into)
    {
        into.Clear();
        if (_active != null)
            into.Add(_active.Root);
        into.Add(Persistent.Root);
        into.Add(Overlay.Root);
    }
}
