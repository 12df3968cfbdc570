using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tovarin.Game.Content.Painting;

/// <summary>Union of any number of shapes; far parts are skipped by their boxes.</summary>
public sealed class Group : IShape
{
    private readonly IShape[] _parts;
    private readonly Box[] _boxes;

    public Group(params IShape[] parts)
    {
        if (parts.Length == 0)
            throw new ArgumentException("a group needs at least one shape", nameof(parts));
        _parts = parts;
        _boxes = new Box[parts.Length];
        var b = parts[0].Bounds;
        for (int i = 0; i < parts.Length; i++)
        {
            _boxes[i] = parts[i].Bounds;
            b = b.Union(_boxes[i]);
        }
        Bounds = b;
    }

    public Box Bounds { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public float Distance(Vector2 p)
    {
        float d = float.MaxValue;
        for (int i = 0; i < _parts.Length; i++)
        {
            // Outside a part's box, the box distance is a lower bound of the part's distance.
            float box = _boxes[i].DistanceOutside(p);
            if (box > 0 && box >= d)
                continue;
            d = MathF.Min(d, _parts[i].Distance(p));
        }
        return d;
    }
}

public sealed class Intersect(IShape a, IShape b) : IShape
{
    public Box Bounds { get; } = a.Bounds.Intersect(b.Bounds);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public float Distance(Vector2 p) => MathF.Max(a.Distance(p), b.Distance(p));
}

/// <summary>The first shape with the second cut out of it.</summary>
public sealed class Subtract(IShape a, IShape b) : IShape
{
    public Box Bounds => a.Bounds;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public float Distance(Vector2 p) => MathF.Max(a.Distance(p), -b.Distance(p));
}

/// <summary>The shape grown by a distance (negative shrinks); grown corners come out round.</summary>
public sealed class Grown(IShape a, float by) : IShape
{
    public Box Bounds { get; } = a.Bounds.Inflate(MathF.Max(by, 0));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public float Distance(Vector2 p) => a.Distance(p) - by;
}

/// <summary>A band of the given width centred on the shape's edge.</summary>
public sealed class Outline(IShape a, float width) : IShape
{
    public Box Bounds { get; } = a.Bounds.Inflate(width / 2);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public float Distance(Vector2 p) => MathF.Abs(a.Distance(p)) - width / 2;
}

/// <summary>A shape moved, turned and scaled uniformly by a transform from its frame to the canvas.</summary>
public sealed class Transformed : IShape
{
    private readonly IShape _a;
    private readonly Matrix3x2 _toLocal;
    private readonly float _scale;

    public Transformed(IShape a, Matrix3x2 toCanvas)
    {
        _a = a;
        Matrix3x2.Invert(toCanvas, out _toLocal);
        _scale = MathF.Sqrt(MathF.Abs(toCanvas.GetDeterminant()));
        Bounds = a.Bounds.Transform(toCanvas);
    }

    public Box Bounds { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public float Distance(Vector2 p) => _a.Distance(Vector2.Transform(p, _toLocal)) * _scale;
}

public static class ShapeExtensions
{
    public static IShape Or(this IShape a, params IShape[] more) => new Group([a, .. more]);

    public static IShape And(this IShape a, IShape b) => new Intersect(a, b);

    public static IShape Minus(this IShape a, IShape b) => new Subtract(a, b);

    public static IShape Grow(this IShape a, float by) => new Grown(a, by);

    public static IShape Edge(this IShape a, float width) => new Outline(a, width);

    public static IShape Move(this IShape a, Vector2 by) => new Transformed(a, Matrix3x2.CreateTranslation(by));

    /// <summary>Turned clockwise on screen by <paramref name="radians"/> about <paramref name="pivot"/>.</summary>
    public static IShape Turn(this IShape a, float radians, Vector2 pivot) => new Transformed(a, Matrix3x2.CreateRotation(radians, pivot));
}
