using System.Numerics;

namespace Tovarin.Platform.Scenes;

/// <summary>
/// Canvas rectangles of many elements at one moment: each ancestor's transform is worked out once for all
/// the elements under it, rather than once per element up the whole chain. The figures are those of
/// <see cref="Element.WorldMatrix"/> to the bit. Clear it whenever anything may have moved.
/// </summary>
public sealed class WorldBounds
{
    private readonly Dictionary<Element, (Matrix3x2 World, Vector2 Size)> _known = new(ReferenceEqualityComparer.Instance);

    public void Clear() => _known.Clear();

    /// <summary>The element's rectangle in canvas units, as its corners' lowest and highest coordinates.</summary>
    public (Vector2 Min, Vector2 Max) Of(Element e)
    {
        var (m, size) = World(e);
        var a = Vector2.Transform(Vector2.Zero, m);
        var b = Vector2.Transform(size, m);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private (Matrix3x2 World, Vector2 Size) World(Element e)
    {
        if (_known.TryGetValue(e, out var known))
            return known;
        (Matrix3x2, Vector2) world;
        if (e.Parent == null)
        {
            var m = e.LocalMatrixIn(e.Scene.Engine.CanvasSize, out var size);
            world = (m, size);
        }
        else
        {
            var (parentWorld, parentSize) = World(e.Parent);
            var m = e.LocalMatrixIn(parentSize, out var size) * parentWorld;
            world = (m, size);
        }
        _known[e] = world;
        return world;
    }
}
