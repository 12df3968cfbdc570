using System.Numerics;
using Tovarin.Platform.Scenes;

namespace Tovarin.Platform.Tweens;

/// <summary>
/// A change over time on the game clock (or real frames when <see cref="Unscaled"/>). Its value is
/// computed from the clock and its start time, so a time scale of 0 holds it exactly where it is.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;

    protected Tween(Element? target, float duration)
    {
        Target = target;
        Duration = MathF.Max(0f, duration);
    }

    public Element? Target { get; }
    public float Duration { get; }
    public Ease Ease { get; private set; } = Ease.Linear;
    public bool Unscaled { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsCancelled { get; private set; }
    public bool IsRunning => !IsComplete && !IsCancelled;

    internal double StartTime { get; set; } = double.NaN;

    internal bool InSequence { get; set; }

    // Clock readings when the tween was made: it counts from then, not from its first frame.
    internal double CreatedAt { get; set; } = double.NaN;
    internal double CreatedAtUnscaled { get; set; } = double.NaN;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Runs on real frames, unaffected by the time scale (menu motion during a pause).</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        Unscaled = unscaled;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    public void Cancel() => IsCancelled = true;

    /// <summary>Reads the starting values; called when the tween begins (a sequence starts each in turn).</summary>
    protected internal virtual void Begin() { }

    /// <summary>Applies eased progress 0..1.</summary>
    protected internal abstract void Apply(float eased);

    /// <summary>Advances to the given clock reading; returns true once finished.</summary>
    internal virtual bool Advance(double now)
    {
        if (IsCancelled)
            return true;
        if (Target != null && Target.IsDestroyed)
        {
            IsCancelled = true;
            return true;
        }
        EnsureBegun(now);
        float t = Duration <= 0f ? 1f : (float)((now - StartTime) / Duration);
        if (t >= 1f - 1e-6f)
        {
            Apply(1f);
            Finish();
            return true;
        }
        Apply(Easing.Evaluate(Ease, t));
        return false;
    }

    private bool _begun;

    internal void EnsureBegun(double now)
    {
        if (_begun)
            return;
        _begun = true;
        if (double.IsNaN(StartTime))
        {
            double created = Unscaled ? CreatedAtUnscaled : CreatedAt;
            StartTime = double.IsNaN(created) ? now : created;
        }
        Begin();
    }

    internal void Finish()
    {
        IsComplete = true;
        _onComplete?.Invoke();
    }
}

/// <summary>Moves an element's pivot to a canvas point.</summary>
public sealed class MoveTween : Tween
{
    private readonly Vector3 _to;
    private Vector3 _from;

    public MoveTween(Element target, Vector3 to, float duration) : base(target, duration) => _to = to;

    protected internal override void Begin() => _from = Target!.Position;

    protected internal override void Apply(float eased) => Target!.Position = Vector3.Lerp(_from, _to, eased);
}

/// <summary>Moves an element along straight segments through a list of canvas points, equal time per segment.</summary>
public sealed class PathTween : Tween
{
    private readonly Vector3[] _points;
    private Vector3 _from;

    public PathTween(Element target, IReadOnlyList<Vector3> points, float duration) : base(target, duration)
    {
        _points = points.ToArray();
    }

    protected internal override void Begin() => _from = Target!.Position;

    protected internal override void Apply(float eased)
    {
        if (_points.Length == 0)
            return;
        float scaled = eased * _points.Length;
        int seg = Math.Min((int)scaled, _points.Length - 1);
        float local = scaled - seg;
        var a = seg == 0 ? _from : _points[seg - 1];
        Target!.Position = eased >= 1f ? _points[^1] : Vector3.Lerp(a, _points[seg], local);
    }
}

/// <summary>Moves an element's anchored position (its offset from its anchors).</summary>
public sealed class AnchorMoveTween : Tween
{
    private readonly Vector2 _to;
    private Vector2 _from;

    public AnchorMoveTween(Element target, Vector2 to, float duration) : base(target, duration) => _to = to;

    protected internal override void Begin() => _from = Target!.AnchoredPosition;

    protected internal override void Apply(float eased) => Target!.AnchoredPosition = Vector2.Lerp(_from, _to, eased);
}

/// <summary>Any float from a start to an end value, through a setter.</summary>
public sealed class ValueTween : Tween
{
    private readonly float _from;
    private readonly float _to;
    private readonly Action<float> _set;

    public ValueTween(Element? target, float from, float to, float duration, Action<float> set) : base(target, duration)
    {
        _from = from;
        _to = to;
        _set = set;
    }

    protected internal override void Apply(float eased) => _set(_from + (_to - _from) * eased);
}

/// <summary>Tweens run one after the other; completes when the last one does.</summary>
public sealed class TweenSequence : Tween
{
    private readonly List<Tween> _steps = new();
    private int _index;
    private double _nextStart = double.NaN;

    public TweenSequence() : base(null, 0f) { }

    public TweenSequence Append(Tween step)
    {
        step.InSequence = true;
        _steps.Add(step);
        return this;
    }

    public IReadOnlyList<Tween> Steps => _steps;

    protected internal override void Apply(float eased) { }

    internal override bool Advance(double now)
    {
        if (IsCancelled)
            return true;
        EnsureBegun(now);
        if (_index == 0 && double.IsNaN(_nextStart))
            _nextStart = StartTime;
        // Each step starts the moment its predecessor ends, so no time is lost between them.
        while (_index < _steps.Count)
        {
            var step = _steps[_index];
            if (double.IsNaN(step.StartTime))
                step.StartTime = _nextStart;
            if (!step.Advance(now))
                return false;
            _nextStart = step.StartTime + step.Duration;
            _index++;
        }
        Finish();
        return true;
    }
}
