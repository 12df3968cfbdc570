using System.Collections;
using Tovarin.Platform.Scenes;

namespace Tovarin.Platform.Timing;

/// <summary>
/// A running sequence started by a component. It ends when its enumerator finishes, when it is
/// stopped, when its owner's element is hidden, or when its scene is left.
/// Yield null for the next frame, a <see cref="WaitForSeconds"/>, <see cref="WaitForEndOfFrame"/>,
/// <see cref="WaitUntil"/>, another enumerator (run nested) or another <see cref="Routine"/> (wait for it).
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new(2);
    private WaitKind _wait;
    private double _due;
    private long _resumeFrame;
    private Func<bool>? _until;
    private Routine? _awaited;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }

    internal bool WaitsForEndOfFrame => _wait == WaitKind.EndOfFrame;

    internal void Stop() => IsDone = true;

    internal bool IsDue(GameClock clock) => _wait switch
    {
        WaitKind.NextFrame => clock.FrameCount >= _resumeFrame,
        WaitKind.Seconds => clock.FrameCount >= _resumeFrame && clock.Reached(_due),
        WaitKind.UnscaledSeconds => clock.FrameCount >= _resumeFrame && clock.ReachedUnscaled(_due),
        WaitKind.Until => clock.FrameCount >= _resumeFrame && _until!(),
        WaitKind.Routine => _awaited!.IsDone,
        WaitKind.EndOfFrame => false,
        _ => true,
    };

    /// <summary>Runs the body until its next wait. Exceptions end the routine and go to the log.</summary>
    internal void Step(GameClock clock)
    {
        while (!IsDone)
        {
            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                IsDone = true;
                Owner.Engine.RecordError(Owner, "routine", e);
                return;
            }

            if (IsDone)
                return;
            if (!more)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    IsDone = true;
                    return;
                }
                continue;
            }

            switch (top.Current)
            {
                case null:
                    _wait = WaitKind.NextFrame;
                    _resumeFrame = clock.FrameCount + 1;
                    return;
                case WaitForSeconds w:
                    _wait = WaitKind.Seconds;
                    _due = clock.Time + w.Seconds;
                    // A wait is at least one frame long, however short it is.
                    _resumeFrame = clock.FrameCount + 1;
                    return;
                case WaitForUnscaledSeconds w:
                    _wait = WaitKind.UnscaledSeconds;
                    _due = clock.UnscaledTime + w.Seconds;
                    _resumeFrame = clock.FrameCount + 1;
                    return;
                case WaitForEndOfFrame:
                    _wait = WaitKind.EndOfFrame;
                    return;
                case WaitUntil u:
                    _wait = WaitKind.Until;
                    _until = u.Condition;
                    _resumeFrame = clock.FrameCount;
                    if (!u.Condition())
                    {
                        _resumeFrame = clock.FrameCount + 1;
                        return;
                    }
                    continue;
                case Routine r:
                    if (r.IsDone)
                        continue;
                    _wait = WaitKind.Routine;
                    _awaited = r;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    // Unknown yields behave as "next frame".
                    _wait = WaitKind.NextFrame;
                    _resumeFrame = clock.FrameCount + 1;
                    return;
            }
        }
    }

    internal void ClearEndOfFrame() => _wait = WaitKind.None;

    private enum WaitKind
    {
        None,
        NextFrame,
        Seconds,
        UnscaledSeconds,
        EndOfFrame,
        Until,
        Routine,
    }
}
