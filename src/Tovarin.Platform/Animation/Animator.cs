using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Platform.Animation;

/// <summary>A named state an animator can play: a short change of its element over time.</summary>
public abstract class AnimationState
{
    protected AnimationState(float duration, bool loop)
    {
        Duration = MathF.Max(duration, 1e-4f);
        Loop = loop;
    }

    public float Duration { get; }
    public bool Loop { get; }

    /// <summary>Runs when a non-looping state reaches its end (an animation event).</summary>
    public Action? OnFinished { get; init; }

    /// <summary>Shows the state at a time in seconds from its start (0 to <see cref="Duration"/>).</summary>
    public abstract void Sample(Element element, float time);
}

/// <summary>Pictures shown one after another on the element's image.</summary>
public sealed class FrameAnimation : AnimationState
{
    private readonly Picture[] _frames;

    public FrameAnimation(IReadOnlyList<Picture> frames, float framesPerSecond, bool loop)
        : base(frames.Count / MathF.Max(framesPerSecond, 0.01f), loop)
    {
        _frames = frames.ToArray();
    }

    public override void Sample(Element element, float time)
    {
        if (_frames.Length == 0 || element.Graphic is not Image image)
            return;
        int i = Math.Clamp((int)(time / Duration * _frames.Length), 0, _frames.Length - 1);
        image.Picture = _frames[i];
    }
}

/// <summary>Any change computed from progress 0..1.</summary>
public sealed class ProceduralAnimation : AnimationState
{
    private readonly Action<Element, float> _apply;

    public ProceduralAnimation(float duration, bool loop, Action<Element, float> apply) : base(duration, loop) => _apply = apply;

    public override void Sample(Element element, float time) => _apply(element, time / Duration);
}

/// <summary>Plays named states on its element on game time, so a paused clock holds it.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimationState> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private AnimationState? _current;
    private float _time;

    public string? CurrentState { get; private set; }

    public void AddState(string name, AnimationState state) => _states[name] = state;

    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>Starts a state from its beginning; an unknown name is logged and ignored.</summary>
    public void Play(string name)
    {
        if (!_states.TryGetValue(name, out var state))
        {
            Log.Warn($"animator on '{Element.Name}' has no state '{name}'");
            return;
        }
        _current = state;
        CurrentState = name;
        _time = 0f;
        state.Sample(Element, 0f);
    }

    public void SetInteger(string name, int value) => _ints[name] = value;

    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    protected override void Update()
    {
        var state = _current;
        if (state == null)
            return;
        _time += Time.DeltaTime;
        if (_time >= state.Duration)
        {
            if (state.Loop)
            {
                _time %= state.Duration;
            }
            else
            {
                state.Sample(Element, state.Duration);
                _current = null;
                state.OnFinished?.Invoke();
                return;
            }
        }
        state.Sample(Element, _time);
    }
}
