/*
 * Keeps the scene's tweens in one list and advances them once per Run call. Add stamps a tween
 * with both clock readings, and the helper methods build a tween, pass it through Add and set its
 * ease. The cancel methods leave the list as it is; entries leave it in Run or in Clear.
 */
using System.Numerics;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Timing;

namespace Tovarin.Platform.Tweens;

/// <summary>Runs a scene's tweens once per frame, after routines; leaving the scene ends them.</summary>
public sealed class TweenRunner
{
    private readonly GameClock _clock;
    private readonly List<Tween> _tweens = new();

    internal TweenRunner(GameClock clock) => _clock = clock;

    /// <summary>
    /// Counts entries still in the list, including sequence steps and stopped tweens that Run has
    /// yet to remove.
    /// </summary>
    public int Count => _tweens.Count;

    public T Add<T>(T tween) where T : Tween
    {
        // Both times are stored because Run picks the scaled or unscaled clock for each tween by
        // its Unscaled flag.
        tween.CreatedAt = _clock.Time;
        tween.CreatedAtUnscaled = _clock.UnscaledTime;
        _tweens.Add(tween);
        return tween;
    }

    public MoveTween Move(Element target, Vector3 to, float duration, Ease ease = Ease.Linear) =>
        (MoveTween)Add(new MoveTween(target, to, duration)).SetEase(ease);

    public PathTween MovePath(Element target, IReadOnlyList<Vector3> points, float duration, Ease ease = Ease.Linear) =>
        (PathTween)Add(new PathTween(target, points, duration)).SetEase(ease);

    public AnchorMoveTween MoveAnchored(Element target, Vector2 to, float duration, Ease ease = Ease.Linear) =>
        (AnchorMoveTween)Add(new AnchorMoveTween(target, to, duration)).SetEase(ease);

    public ValueTween Value(Element? target, float from, float to, float duration, Action<float> set, Ease ease = Ease.Linear) =>
        (ValueTween)Add(new ValueTween(target, from, to, duration, set)).SetEase(ease);

    public ValueTween Scale(Element target, float from, float to, float duration, Ease ease = Ease.Linear) =>
        Value(target, from, to, duration, v => target.Scale = new Vector2(v, v), ease);

    public ValueTween Fade(Element target, float from, float to, float duration, Ease ease = Ease.Linear) =>
        Value(target, from, to, duration, v => target.Alpha = v, ease);

    /// <summary>Steps added to the returned sequence run one after the other.</summary>
    public TweenSequence Sequence() => Add(new TweenSequence());

    /// <summary>Whether any running tween targets the element.</summary>
    public bool IsTweening(Element target)
    {
        foreach (var t in _tweens)
        {
            if (t.IsRunning && t.Target == target)
                return true;
        }
        return false;
    }

    /// <summary>A running tween whose target element is destroyed, or null.</summary>
    public Tween? FindOnDestroyed()
    {
        foreach (var t in _tweens)
        {
            if (t.IsRunning && t.Target is { IsDestroyed: true })
                return t;
        }
        return null;
    }

    public void CancelAll(Element target)
    {
        foreach (var t in _tweens)
        {
            if (t.Target == target)
                t.Cancel();
        }
    }

    internal void CancelSubtree(Element root)
    {
        foreach (var t in _tweens)
        {
            // Climbs from the target through its parents, so a tween on a grandchild of root is
            // cancelled too. A null Target skips the loop, which leaves tweens without an element
            // running.
            for (var e = t.Target; e != null; e = e.Parent)
            {
                if (e == root)
                {
                    t.Cancel();
                    break;
                }
            }
        }
    }

    internal void Clear()
    {
        foreach (var t in _tweens)
            t.Cancel();
        _tweens.Clear();
    }

    internal void Run()
    {
        if (_tweens.Count == 0)
            return;
        // Fixes the bound before advancing, so a tween added while another advances waits for the
        // next Run. The second test in the loop covers a list that shrinks meanwhile: if the first
        // of three tweens leads to Clear, Count is 0 and the loop ends at index 1.
        int count = _tweens.Count;
        bool anyDone = false;
        for (int i = 0; i < count && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            // Steps of a sequence are driven by their sequence only.
            if (t.InSequence)
                continue;
            if (t.Advance(t.Unscaled ? _clock.UnscaledTime : _clock.Time))
                anyDone = true;
        }
        // Removal waits until the loop is over, because taking entries out during it would shift
        // the indices and skip tweens.
        if (anyDone)
            _tweens.RemoveAll(static t => !t.IsRunning);
    }
}
