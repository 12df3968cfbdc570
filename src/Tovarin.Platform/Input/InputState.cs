using System.Numerics;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Platform.Input;

public enum Key
{
    /// <summary>The device's back key (Escape on a desktop).</summary>
    Back,
    Return,
    Space,
    Tab,
    Backspace,
    D1,
    D2,
    D3,
    D4,
    Left,
    Right,
    Up,
    Down,
}

/// <summary>
/// Input of one frame. Hosts queue events between frames; the frame applies them first: taps reach
/// the topmost shown element under the pointer, typed text the focused input field.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _down = new();
    private readonly Queue<InputEvent> _queue = new();
    private readonly List<Element> _roots = new(3);
    private Button? _held;

    public InputField? FocusedField { get; private set; }

    /// <summary>Last pointer position in canvas units.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool GetKeyDown(Key key) => _down.Contains(key);

    /// <summary>Takes a key pressed this frame, so that no later reader sees it: a modal overlay's back key.</summary>
    public bool TakeKeyDown(Key key) => _down.Remove(key);

    /// <summary>Mouse-wheel notches of this frame; positive when the wheel turns away from the player.</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>True from a pointer press until its release.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>True in the frame where the pointer went down.</summary>
    public bool PointerWentDown { get; private set; }

    /// <summary>Where the pointer last went down, in canvas units.</summary>
    public Vector2 PointerDownPosition { get; private set; }

    /// <summary>A drag took over the press: the held button is released without being pressed.</summary>
    public void CancelPress()
    {
        if (_held != null)
            _held.IsHeld = false;
        _held = null;
    }

    /// <summary>Paths of the files dropped onto the window in this frame; empty in most frames.</summary>
    public IReadOnlyList<string> DroppedFiles => _dropped;

    private readonly List<string> _dropped = new();
    private readonly Queue<string[]> _drops = new();

    public void Focus(InputField? field)
    {
        if (FocusedField == field)
            return;
        var old = FocusedField;
        FocusedField = field;
        old?.RaiseEndEdit();
    }

    // ---- host side ----

    public void QueueKey(Key key) => _queue.Enqueue(new InputEvent(EventKind.Key, key, default, null));

    /// <summary>Files dropped onto the window; the next frame lists them in <see cref="DroppedFiles"/>.</summary>
    public void QueueFilesDropped(IReadOnlyList<string> paths)
    {
        if (paths.Count > 0)
            _drops.Enqueue(paths.ToArray());
    }

    public void QueueText(string text) => _queue.Enqueue(new InputEvent(EventKind.Text, default, default, text));

    public void QueuePointerDown(Vector2 canvasPoint) => _queue.Enqueue(new InputEvent(EventKind.Down, default, canvasPoint, null));

    public void QueuePointerUp(Vector2 canvasPoint) => _queue.Enqueue(new InputEvent(EventKind.Up, default, canvasPoint, null));

    public void QueuePointerMove(Vector2 canvasPoint) => _queue.Enqueue(new InputEvent(EventKind.Move, default, canvasPoint, null));

    /// <summary>Mouse-wheel notches (positive away from the player), with the pointer where it is.</summary>
    public void QueueScroll(float notches) =>
        _queue.Enqueue(new InputEvent(EventKind.Scroll, default, new Vector2(notches, 0), null));

    /// <summary>A press and release at one point, applied in the next frame.</summary>
    public void QueueTap(Vector2 canvasPoint)
    {
        QueuePointerDown(canvasPoint);
        QueuePointerUp(canvasPoint);
    }

    internal void BeginFrame(Engine engine)
    {
        while (_drops.Count > 0)
            _dropped.AddRange(_drops.Dequeue());
        while (_queue.Count > 0)
        {
            var ev = _queue.Dequeue();
            switch (ev.Kind)
            {
                case EventKind.Key:
                    ApplyKey(ev.Key);
                    break;
                case EventKind.Text:
                    if (FocusedField != null && FocusedField.Interactable && FocusedField.IsActiveAndEnabled)
                        FocusedField.Type(ev.Text!);
                    break;
                case EventKind.Down:
                    PointerPosition = ev.Point;
                    PointerDownPosition = ev.Point;
                    PointerHeld = true;
                    PointerWentDown = true;
                    PointerDown(engine, ev.Point);
                    break;
                case EventKind.Up:
                    PointerPosition = ev.Point;
                    PointerHeld = false;
                    PointerUp(engine, ev.Point);
                    break;
                case EventKind.Scroll:
                    ScrollDelta += ev.Point.X;
                    break;
                case EventKind.Move:
                    PointerPosition = ev.Point;
                    break;
            }
        }
    }

    internal void EndFrame()
    {
        _down.Clear();
        ScrollDelta = 0;
        PointerWentDown = false;
        _dropped.Clear();
    }

    private void ApplyKey(Key key)
    {
        _down.Add(key);
        var field = FocusedField;
        if (field == null || !field.IsActiveAndEnabled)
            return;
        if (key == Key.Backspace && field.Interactable)
            field.Backspace();
    }

    private void PointerDown(Engine engine, Vector2 p)
    {
        var target = FindReceiver(HitTest(engine, p));
        if (target?.InputField is { } field && field.Interactable)
        {
            Focus(field);
            return;
        }
        Focus(null);
        if (target?.Button is { } button && button.Interactable)
        {
            _held = button;
            button.IsHeld = true;
        }
    }

    private void PointerUp(Engine engine, Vector2 p)
    {
        var held = _held;
        _held = null;
        if (held == null)
            return;
        held.IsHeld = false;
        // A click counts when it is released over the button it started on.
        var target = FindReceiver(HitTest(engine, p));
        if (target?.Button == held && held.Interactable && held.IsActiveAndEnabled)
            held.Press();
    }

    private static Element? FindReceiver(Element? hit)
    {
        for (var e = hit; e != null; e = e.Parent)
        {
            if (e.Button != null || e.InputField != null)
                return e;
        }
        return null;
    }

    /// <summary>The topmost shown element with a tap-catching graphic under a canvas point.</summary>
    public Element? HitTest(Engine engine, Vector2 p)
    {
        engine.GetDrawRoots(_roots);
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            var hit = HitSubtree(_roots[i], p);
            if (hit != null)
                return hit;
        }
        return null;
    }

    private static Element? HitSubtree(Element e, Vector2 p)
    {
        if (!e.ActiveSelf || e.Alpha <= 0.001f)
            return null;
        var children = e.ChildrenInDrawOrder;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitSubtree(children[i], p);
            if (hit != null)
                return hit;
        }
        if (e.Graphic is { RaycastTarget: true, Enabled: true } && e.Contains(p))
            return e;
        return null;
    }

    private enum EventKind
    {
        Key,
        Text,
        Down,
        Up,
        Move,
        Scroll,
    }

    private readonly record struct InputEvent(EventKind Kind, Key Key, Vector2 Point, string? Text);
}
