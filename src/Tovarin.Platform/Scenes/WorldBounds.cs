using System.Numerics;

namespace Tovarin.Platform.Scenes;

/// <summary>
/// Canvas rectangles of many elements at one moment: each ancestor's transform is worked out once for all
/// the elements under it, rather than once per element up the whole chain. The figures are those of
/// <see cref="Element.WorldMatrix"/> to the bit. Clear it whenever anything may have moved.
/// </summary>
public sealed class WorldBounds
{
    // Each pass has a number of its own, so what an element keeps from an older pass (or another
    // instance's) is never taken for this one's.
    private static long _passes;
    private long _pass = Interlocked.Increment(ref _passes);

    public void Clear() => _pass = Interlocked.Increment(ref _passes);

    /// <summary>The element's rectangle in canvas units, as its corners' lowest and highest coordinates.</summary>
    public (Vector2 Min, Vector2 Max) Of(Element e)
    {
        Work(e);
        var a = Vector2.Transform(Vector2.Zero, e.BoundsWorld);
        var b = Vector2.Transform(e.BoundsSize, e.BoundsWorld);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private void Work(Element e)
    {
        if (e.BoundsPass == _pass)
            return;
        if (e.Parent is not { } parent)
        {
            e.BoundsWorld = e.LocalMatrixIn(e.Scene.Engine.CanvasSize, out e.BoundsSize);
        }
        else
        {
            Work(parent);
            e.BoundsWorld = e.LocalMatrixIn(parent.BoundsSize, out e.BoundsSize) * parent.BoundsWorld;
        }
        e.BoundsPass = _pass;
    }
}
