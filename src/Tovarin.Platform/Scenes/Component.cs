using System.Collections;
using Tovarin.Platform.Audio;
using Tovarin.Platform.Device;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Input;
using Tovarin.Platform.Randomness;
using Tovarin.Platform.Storage;
using Tovarin.Platform.Timing;
using Tovarin.Platform.Tweens;
using Tovarin.Platform.Web;

namespace Tovarin.Platform.Scenes;

/// <summary>
/// Behaviour attached to an element. The engine calls, in this order: <see cref="Awake"/> once when the
/// component comes to life; <see cref="OnEnable"/>/<see cref="OnDisable"/> at every activation and
/// deactivation of its element; <see cref="Start"/> once, before its first <see cref="Update"/>; and
/// <see cref="Update"/> once per logic frame while active.
/// </summary>
public abstract class Component
{
    private Element? _element;
    private bool _enabled = true;

    public Element Element => _element ?? throw new InvalidOperationException("component is not attached");
    public Scene Scene => Element.Scene;
    public Engine Engine => Element.Scene.Engine;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledCalled { get; set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>A disabled component gets no frame updates; its element stays as it is.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (_element != null)
                Engine.NoteActivation();
            if (_element != null && Scene.IsLive && Element.ActiveInHierarchy)
            {
                if (value)
                    Scene.EnableComponent(this);
                else
                    Scene.DisableComponent(this);
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _element != null && Element.ActiveInHierarchy;

    internal void Attach(Element element) => _element = element;

    // ---- lifecycle points ----
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();

    /// <summary>Whether this kind of component has a frame update at all; most (images, texts, squares) do not.</summary>
    internal bool HasUpdate => UpdateKinds.GetOrAdd(GetType(), OverridesUpdate);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> UpdateKinds = new();

    private static bool OverridesUpdate(Type type) =>
        type.GetMethod(nameof(Update), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
    internal void CallOnDestroy() => OnDestroy();

    // ---- services ----
    protected GameClock Time => Engine.Clock;
    protected PreferenceStore Prefs => Engine.Prefs;
    protected IRandomSource Random => Engine.Random;
    protected DeviceServices Device => Engine.Device;
    protected ILog Log => Engine.Log;
    protected InputState Input => Engine.Input;
    protected SceneManager Scenes => Engine.Scenes;
    protected TweenRunner Tweens => Scene.Tweens;
    protected WebDownloads Web => Engine.Web;
    protected AudioSystem Audio => Engine.Audio;

    // ---- routines ----

    /// <summary>Starts a routine owned by this component; it runs at once until its first wait.</summary>
    public Routine StartRoutine(IEnumerator body) => Scene.StartRoutine(this, body);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this)
            routine.Stop();
    }

    /// <summary>Ends every routine this component started. Delayed calls are left alone.</summary>
    public void StopAllRoutines() => Scene.StopRoutinesOf(this);

    // ---- delayed calls by name ----

    /// <summary>Calls the operation after a delay in seconds of game time, by the operation's name.</summary>
    public void Invoke(Action operation, float delaySeconds) =>
        Scene.AddDelayedCall(this, operation.Method.Name, operation, delaySeconds, 0);

    /// <summary>Calls the operation after a delay, then again every <paramref name="repeatSeconds"/>.</summary>
    public void InvokeRepeating(Action operation, float delaySeconds, float repeatSeconds) =>
        Scene.AddDelayedCall(this, operation.Method.Name, operation, delaySeconds, Math.Max(repeatSeconds, 1e-4f));

    public void CancelInvoke(string operationName) => Scene.CancelDelayedCalls(this, operationName);

    public void CancelInvoke() => Scene.CancelDelayedCalls(this, null);

    public bool IsInvoking(string operationName) => Scene.HasDelayedCall(this, operationName);

    // ---- lookups ----

    /// <summary>The one component of a kind in the current scene (or a kept object), shown ones first.</summary>
    protected T? FindObjectOfType<T>() where T : class => Engine.FindObjectOfType<T>();

    protected T? GetComponent<T>() where T : class => Element.GetComponent<T>();

    protected void Destroy(Element element) => Engine.Destroy(element);
}
