using System.Collections;
using Tovarin.Platform.Timing;
using Tovarin.Platform.Tweens;

namespace Tovarin.Platform.Scenes;

/// <summary>
/// One loaded scene: its element tree and everything that runs on it (components, routines,
/// delayed calls, tweens). Leaving the scene ends all of them.
/// </summary>
public sealed class Scene
{
    private readonly List<Component> _components = new();
    // The components that have a frame update, in the same order: most (images, texts, squares) have none.
    private readonly List<Component> _updating = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Routine> _routines = new();
    private readonly List<DelayedCall> _calls = new();
    private bool _compactComponents;
    private readonly List<UI.Button> _buttons = new();
    private int _buttonsVersion = -1;
    private readonly List<UI.Button> _shownButtons = new();
    private (int Components, int Activation) _shownVersion = (-1, -1);

    /// <summary>
    /// Reads engine.Clock for the tweens, so the engine must have its clock before it makes a
    /// scene.
    /// </summary>
    internal Scene(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
        Root = new Element(this, name);
        Root.AnchorMin = System.Numerics.Vector2.Zero;
        Root.AnchorMax = System.Numerics.Vector2.One;
        Root.SizeDelta = System.Numerics.Vector2.Zero;
        Tweens = new TweenRunner(engine.Clock);
    }

    public Engine Engine { get; }
    public string Name { get; }

    /// <summary>The canvas-sized root; every element of the scene is under it.</summary>
    public Element Root { get; }

    public TweenRunner Tweens { get; }

    /// <summary>False while the scene is being built: no lifecycle calls happen until it goes live.</summary>
    public bool IsLive { get; private set; }

    public bool IsUnloaded { get; private set; }

    /// <summary>
    /// Can still hold destroyed components until the next Compact, so callers check IsDestroyed.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Changes whenever a component joins, leaves or is moved out of the scene.</summary>
    public int ComponentsVersion { get; private set; }

    /// <summary>
    /// The scene's buttons, in component order, destroyed ones included until the end of their frame.
    /// Kept between frames, so what looks for buttons every few frames walks these rather than every component.
    /// </summary>
    public IReadOnlyList<UI.Button> Buttons
    {
        get
        {
            if (_buttonsVersion == ComponentsVersion)
                return _buttons;
            _buttons.Clear();
            foreach (var c in _components)
            {
                if (c is UI.Button b)
                    _buttons.Add(b);
            }
            _buttonsVersion = ComponentsVersion;
            return _buttons;
        }
    }

    /// <summary>
    /// Of <see cref="Buttons"/>, those shown and enabled when last looked at; looked at again only after
    /// something was shown or hidden (<see cref="Engine.ActivationVersion"/>) or a component came or went.
    /// </summary>
    public IReadOnlyList<UI.Button> ShownButtons
    {
        get
        {
            var version = (ComponentsVersion, Engine.ActivationVersion);
            if (_shownVersion == version)
                return _shownButtons;
            _shownButtons.Clear();
            foreach (var b in Buttons)
            {
                if (b.IsActiveAndEnabled)
                    _shownButtons.Add(b);
            }
            _shownVersion = version;
            return _shownButtons;
        }
    }

    public Element CreateElement(string name, Element? parent = null) => (parent ?? Root).CreateChild(name);

    // ---- lifecycle ----

    internal void Register(Component c)
    {
        _components.Add(c);
        ComponentsVersion++;
        if (c.HasUpdate)
            _updating.Add(c);
        if (IsLive && c.Element.ActiveInHierarchy && c.Enabled)
            Enable(c);
    }

    /// <summary>Brings a built scene to life: wakes and enables every component under a shown element.</summary>
    internal void GoLive()
    {
        // Set before the walk, so a component that an Awake adds is enabled by Register at once;
        // if the walk reaches it later, Enable sees EnabledCalled and returns.
        IsLive = true;
        ActivateSubtree(Root);
    }

    private void ActivateSubtree(Element e)
    {
        if (!e.ActiveSelf)
            return;
        // Count is read again on each pass because an Awake may add components to this same
        // element.
        for (int i = 0; i < e.Components.Count; i++)
        {
            var c = e.Components[i];
            if (c.Enabled && !c.IsDestroyed)
                Enable(c);
            if (e.IsDestroyed)
                return;
        }
        // Awake may move or destroy children (a kept object leaves the scene), so walk a copy.
        if (e.ChildCount == 0)
            return;
        foreach (var child in e.Children.ToArray())
        {
            // An earlier sibling's callback may have moved or removed this child since the copy
            // was taken.
            if (child.Parent == e)
                ActivateSubtree(child);
        }
    }

    private void DeactivateSubtree(Element e, bool isRoot)
    {
        // The root of a hide has just been switched off itself; below it, hidden parts stay as they are.
        if (!isRoot && !e.ActiveSelf)
            return;
        for (int i = 0; i < e.Components.Count; i++)
        {
            var c = e.Components[i];
            // Only a component whose activation ran gets a deactivation, which keeps the two
            // callbacks paired.
            if (c.EnabledCalled)
                Disable(c);
        }
        if (e.ChildCount == 0)
            return;
        foreach (var child in e.Children.ToArray())
        {
            if (child.Parent == e)
                DeactivateSubtree(child, isRoot: false);
        }
    }

    /// <summary>
    /// ActiveSelf of the element must already hold the new value, since ActivateSubtree returns at
    /// once on an element that is switched off.
    /// </summary>
    internal void PropagateActivation(Element e, bool active)
    {
        if (active)
            ActivateSubtree(e);
        else
            DeactivateSubtree(e, isRoot: true);
    }

    internal void EnableComponent(Component c) => Enable(c);

    internal void DisableComponent(Component c)
    {
        if (c.EnabledCalled)
            Disable(c);
    }

    private void Enable(Component c)
    {
        if (c.IsDestroyed || c.EnabledCalled)
            return;
        if (!c.Awoken)
        {
            // Marked before the callback, so creation runs once even if it throws or leads back
            // into Enable.
            c.Awoken = true;
            Call(c, "creation", static x => x.CallAwake());
            // Creation may have destroyed, hidden or disabled the component. It then stays awoken
            // but not activated, and a later Enable goes straight to activation.
            if (c.IsDestroyed || !c.Element.ActiveInHierarchy || !c.Enabled)
                return;
        }
        c.EnabledCalled = true;
        Call(c, "activation", static x => x.CallOnEnable());
        // Awake may have moved the component to the kept objects' scene.
        var owner = c.Scene;
        // A component hidden and shown again before its start is still in the list; the check
        // keeps it from being queued twice.
        if (!c.Started && !owner._pendingStart.Contains(c))
            owner._pendingStart.Add(c);
    }

    /// <summary>
    /// Stops routines but leaves delayed calls running; those are cancelled only on destruction or
    /// by name.
    /// </summary>
    private void Disable(Component c)
    {
        c.EnabledCalled = false;
        // Hiding an element ends the routines of its components.
        c.Scene.StopRoutinesOf(c);
        Call(c, "deactivation", static x => x.CallOnDisable());
    }

    internal void DestroySubtree(Element e)
    {
        bool wasActive = e.ActiveInHierarchy;
        Engine.NoteActivation();
        e.ForEachComponentInSubtree(c =>
        {
            if (c.IsDestroyed)
                return;
            if (wasActive && c.EnabledCalled)
                Disable(c);
            c.IsDestroyed = true;
            CancelDelayedCalls(c, null);
            if (c.Awoken)
                Call(c, "destruction", static x => x.CallOnDestroy());
            _compactComponents = true;
        });
        Tweens.CancelSubtree(e);
        e.MarkDestroyed();
        e.DetachFromParent();
    }

    internal void Unload()
    {
        if (IsUnloaded)
            return;
        DestroySubtree(Root);
        _routines.Clear();
        _calls.Clear();
        _pendingStart.Clear();
        _components.Clear();
        ComponentsVersion++;
        _updating.Clear();
        Tweens.Clear();
        IsLive = false;
        IsUnloaded = true;
    }

    internal void MoveComponentTo(Component c, Scene target)
    {
        _components.Remove(c);
        target._components.Add(c);
        ComponentsVersion++;
        target.ComponentsVersion++;
        if (_updating.Remove(c))
            target._updating.Add(c);
        if (_pendingStart.Remove(c))
            target._pendingStart.Add(c);
        for (int i = 0; i < _routines.Count; i++)
        {
            if (_routines[i].Owner == c)
            {
                target._routines.Add(_routines[i]);
                _routines.RemoveAt(i--);
            }
        }
        for (int i = 0; i < _calls.Count; i++)
        {
            if (_calls[i].Owner == c)
            {
                target._calls.Add(_calls[i]);
                _calls.RemoveAt(i--);
            }
        }
    }

    private void Call(Component c, string where, Action<Component> action)
    {
        try
        {
            action(c);
        }
        catch (Exception e)
        {
            Engine.RecordError(c, where, e);
        }
    }

    // ---- frame phases ----

    internal void RunStarts()
    {
        if (_pendingStart.Count == 0)
            return;
        // Components enabled during a start wait for the next frame's pass.
        int count = _pendingStart.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _pendingStart[i];
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled)
                continue;
            c.Started = true;
            Call(c, "start", static x => x.CallStart());
        }
        // Skipped entries leave the list too. One that was hidden still has Started false, so
        // Enable queues it again when it is next shown.
        _pendingStart.RemoveRange(0, count);
        // Keep those that were not active for a later activation.
    }

    internal void RunUpdates()
    {
        int count = _updating.Count;
        // The count taken beforehand leaves components added during the pass for the next frame;
        // the second bound guards against the list shrinking when an update moves components away.
        for (int i = 0; i < count && i < _updating.Count; i++)
        {
            var c = _updating[i];
            if (!c.Started || !c.EnabledCalled || c.IsDestroyed)
                continue;
            try
            {
                c.CallUpdate();
            }
            catch (Exception e)
            {
                Engine.RecordError(c, "frame update", e);
            }
        }
    }

    internal void RunRoutinesAndCalls(GameClock clock)
    {
        int count = _routines.Count;
        for (int i = 0; i < count && i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && !r.WaitsForEndOfFrame && r.IsDue(clock))
                r.Step(clock);
        }

        // Counted after the routines have run, so a call added by a routine can run this frame,
        // while one added by another call waits for the next.
        count = _calls.Count;
        for (int i = 0; i < count && i < _calls.Count; i++)
        {
            var call = _calls[i];
            if (call.Cancelled || !clock.Reached(call.Due))
                continue;
            // Rescheduled or marked done before the action runs, so the action can cancel its own
            // repeat and an exception cannot make a single call run again. Adding to Due rather
            // than to the current time keeps the rhythm: due at 1.0 with repeat 0.5 gives 1.5 even
            // if it ran slightly late. It runs at most once per frame.
            if (call.Repeat > 0)
                call.Due += call.Repeat;
            else
                call.Cancelled = true;
            if (call.Owner.IsDestroyed)
                continue;
            try
            {
                call.Action();
            }
            catch (Exception e)
            {
                Engine.RecordError(call.Owner, "delayed call " + call.Name, e);
            }
        }
    }

    internal void RunEndOfFrame(GameClock clock)
    {
        int count = _routines.Count;
        for (int i = 0; i < count && i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && r.WaitsForEndOfFrame)
            {
                // Cleared before the step, so that a new end-of-frame wait set by the step is not
                // wiped out.
                r.ClearEndOfFrame();
                r.Step(clock);
            }
        }
    }

    internal void Compact()
    {
        _routines.RemoveAll(static r => r.IsDone);
        _calls.RemoveAll(static c => c.Cancelled);
        if (_compactComponents)
        {
            _components.RemoveAll(static c => c.IsDestroyed);
            ComponentsVersion++;
            _updating.RemoveAll(static c => c.IsDestroyed);
            _pendingStart.RemoveAll(static c => c.IsDestroyed);
            _compactComponents = false;
        }
    }

    // ---- routines and delayed calls ----

    internal Routine StartRoutine(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.IsActiveAndEnabled)
        {
            // A hidden component cannot run routines.
            Engine.Log.Warn($"routine not started: {owner.GetType().Name} on '{owner.Element.Name}' is not active");
            r.Stop();
            return r;
        }
        // Listed before its first step, which runs inside this call, so StopRoutinesOf can find it
        // if the body hides or destroys its owner.
        _routines.Add(r);
        r.Step(Engine.Clock);
        return r;
    }

    internal void StopRoutinesOf(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            if (_routines[i].Owner == owner)
                _routines[i].Stop();
        }
    }

    /// <summary>
    /// Work that should have ended with its owner: a routine or delayed call of a destroyed component, or a
    /// tween of a destroyed element. Null when there is none; otherwise what and whose.
    /// </summary>
    public string? FindWorkOnDestroyed()
    {
        foreach (var r in _routines)
        {
            if (!r.IsDone && r.Owner.IsDestroyed)
                return $"a routine of {r.Owner.GetType().Name} on '{r.Owner.Element.Name}' in {Name} runs after its element was destroyed";
        }
        foreach (var c in _calls)
        {
            if (!c.Cancelled && c.Owner.IsDestroyed)
                return $"the delayed call {c.Name} of {c.Owner.GetType().Name} on '{c.Owner.Element.Name}' in {Name} is due after its element was destroyed";
        }
        if (Tweens.FindOnDestroyed() is { } t)
            return $"a {t.GetType().Name} of '{t.Target!.Name}' in {Name} runs after its element was destroyed";
        return null;
    }

    internal int RunningRoutineCount(Component owner)
    {
        int n = 0;
        foreach (var r in _routines)
        {
            if (r.Owner == owner && !r.IsDone)
                n++;
        }
        return n;
    }

    /// <summary>
    /// With the clock at 2.0 and a delay of 0.5 the call is due at 2.5. A repeat of zero or less
    /// makes it run once. Calls of the same name are added side by side, not replaced.
    /// </summary>
    internal void AddDelayedCall(Component owner, string name, Action action, float delay, double repeat)
    {
        if (owner.IsDestroyed)
            return;
        _calls.Add(new DelayedCall(owner, name, action, Engine.Clock.Time + delay, repeat));
    }

    /// <summary>
    /// A null name cancels every delayed call of the owner, as DestroySubtree does.
    /// </summary>
    internal void CancelDelayedCalls(Component owner, string? name)
    {
        foreach (var c in _calls)
        {
            if (c.Owner == owner && (name == null || c.Name == name))
                c.Cancelled = true;
        }
    }

    internal bool HasDelayedCall(Component owner, string name)
    {
        foreach (var c in _calls)
        {
            // A cancelled call may stay listed until Compact, so the mark is checked as well. A
            // single call is already marked while its action runs and does not count as pending
            // there.
            if (c.Owner == owner && !c.Cancelled && c.Name == name)
                return true;
        }
        return false;
    }
}
