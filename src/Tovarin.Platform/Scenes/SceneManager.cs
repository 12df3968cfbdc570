namespace Tovarin.Platform.Scenes;

/// <summary>
/// Scenes registered by name. A load is applied at the start of the next frame: every object of the
/// scene before ends (its routines, delayed calls and tweens with it), except the kept objects.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private string? _pending;

    internal SceneManager(Engine engine) => _engine = engine;

    public string? ActiveSceneName => _engine.ActiveScene?.Name;

    public bool IsLoadPending => _pending != null;

    /// <summary>Number of scene loads applied so far.</summary>
    public int LoadCount { get; private set; }

    public event Action<Scene>? SceneLoaded;

    /// <summary>Registers the code that builds a scene's content; the builder makes elements and components.</summary>
    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _engine.Log.Warn($"scene '{name}' is not registered; load ignored");
            return;
        }
        _pending = name;
    }

    /// <summary>Loads a scene at once (start-up and tests); game code uses <see cref="LoadScene"/>.</summary>
    public Scene LoadNow(string name)
    {
        LoadScene(name);
        ApplyPendingLoad();
        return _engine.ActiveScene ?? throw new InvalidOperationException($"scene '{name}' did not load");
    }

    internal void ApplyPendingLoad()
    {
        if (_pending == null)
            return;
        var name = _pending;
        _pending = null;

        _engine.ActiveScene?.Unload();
        var scene = new Scene(_engine, name);
        _engine.SetActiveScene(scene);
        try
        {
            _builders[name](scene);
        }
        catch (Exception e)
        {
            _engine.RecordError(null, $"building scene '{name}'", e);
        }
        LoadCount++;
        _engine.Log.Info($"scene '{name}' loaded");
        scene.GoLive();
        SceneLoaded?.Invoke(scene);
    }
}
