using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tovarin.Game.Content.Painting;

public sealed class Circle(Vector2 centre, float radius) : IShape
{
    public Vector2 Centre => centre;
    public float Radius => radius;
    public Box Bounds { get; } = Box.Around(centre, radius);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public float Distance(Vector2 p) => Vector2.Distance(p, centre) - radius;
}

/// <summary>An ellipse. Its distance is found by a few steps towards the nearest point on the curve
/// (exact to a small fraction of a pixel), so runs along a row never overshoot its edge.</summary>
public sealed class Ellipse(Vector2 centre, Vector2 radii) : IShape
{
    private readonly float _a = MathF.Max(radii.X, 1e-3f), _b = MathF.Max(radii.Y, 1e-3f);

    public Box Bounds { get; } = Box.Around(centre, radii.X, radii.Y);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Distance(Vector2 p)
    {
        float px = MathF.Abs(p.X - centre.X), py = MathF.Abs(p.Y - centre.Y);
        float a = _a, b = _b;
        float tx = 0.70710678f, ty = 0.70710678f;
        for (int i = 0; i < 3; i++)
        {
            // Move the guess along the curve using the centre of curvature at the current point.
            float x = a * tx, y = b * ty;
            float ex = (a * a - b * b) * tx * tx * tx / a;
            float ey = (b * b - a * a) * ty * ty * ty / b;
            float rx = x - ex, ry = y - ey, qx = px - ex, qy = py - ey;
            float r = MathF.Sqrt(rx * rx + ry * ry), q = MathF.Max(MathF.Sqrt(qx * qx + qy * qy), 1e-6f);
            tx = Math.Clamp((qx * r / q + ex) / a, 0, 1);
            ty = Math.Clamp((qy * r / q + ey) / b, 0, 1);
            float t = MathF.Max(MathF.Sqrt(tx * tx + ty * ty), 1e-6f);
            tx /= t;
            ty /= t;
        }
        float dx = px - a * tx, dy = py - b * ty;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        return px * px / (a * a) + py * py / (b * b) < 1 ? -d : d;
    }
}

/// <summary>A rectangle with round corners (radius 0 gives sharp corners).</summary>
public sealed class RoundedRect : IShape
{
    private readonly Vector2 _centre;
    private readonly Vector2 _half;
    private readonly float _radius;

    public RoundedRect(Box box, float radius)
    {
        _centre = box.Centre;
        _half = box.HalfSize;
        _radius = Math.Clamp(radius, 0, MathF.Min(_half.X, _half.Y));
        Bounds = box;
    }

    public Box Bounds { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public float Distance(Vector2 p)
    {
        var q = Vector2.Abs(p - _centre) - _half + new Vector2(_radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - _radius;
    }
}

/// <summary>A line segment with round ends: strokes, bars, limbs of glyphs.</summary>
public sealed class Capsule(Vector2 a, Vector2 b, float radius) : IShape
{
    private readonly Vector2 _ab = b - a;
    private readonly float _invLen2 = 1f / MathF.Max((b - a).LengthSquared(), 1e-9f);

    public Box Bounds { get; } = new Box(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)).Inflate(radius);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public float Distance(Vector2 p)
    {
        var pa = p - a;
        float h = Math.Clamp(Vector2.Dot(pa, _ab) * _invLen2, 0, 1);
        return (pa - _ab * h).Length() - radius;
    }
}

/// <summary>Any simple polygon, exact distance; points in order (either winding).</summary>
public sealed class Polygon : IShape
{
    private readonly Vector2[] _v;

    public Polygon(Vector2[] points)
    {
        if (points.Length < 3)
            throw new ArgumentException("a polygon needs at least three points", nameof(points));
        _v = points;
        Bounds = Box.FromPoints(points);
    }

    public Box Bounds { get; }
    public ReadOnlySpan<Vector2> Points => _v;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public float Distance(Vector2 p)
    {
        var v = _v;
        int n = v.Length;
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            float t = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(Vector2.Dot(e, e), 1e-12f), 0, 1);
            d = MathF.Min(d, (w - e * t).LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                inside = !inside;
        }
        float dist = MathF.Sqrt(d);
        return inside ? -dist : dist;
    }
}

/// <summary>A band along a circle from a start angle through a sweep (radians, clockwise on screen),
/// with round ends.</summary>
public sealed class Arc : IShape
{
    private readonly Vector2 _centre;
    private readonly float _radius, _half, _start, _sweep;
    private readonly Vector2 _endA, _endB;

    public Arc(Vector2 centre, float radius, float thickness, float startAngle, float sweep)
    {
        _centre = centre;
        _radius = radius;
        _half = thickness / 2;
        _start = startAngle;
        _sweep = Math.Clamp(sweep, 0, MathF.Tau);
        _endA = centre + radius * Symbols.Dir(startAngle);
        _endB = centre + radius * Symbols.Dir(startAngle + _sweep);
        Bounds = Box.Around(centre, radius + _half);
    }

    public Box Bounds { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public float Distance(Vector2 p)
    {
        var v = p - _centre;
        float rel = MathF.Atan2(v.Y, v.X) - _start;
        rel -= MathF.Floor(rel / MathF.Tau) * MathF.Tau;
        if (rel <= _sweep)
            return MathF.Abs(v.Length() - _radius) - _half;
        return MathF.Min(Vector2.Distance(p, _endA), Vector2.Distance(p, _endB)) - _half;
    }
}

/// <summary>A heart whose height is <c>size</c>, centred on <c>centre</c>.</summary>
public sealed class Heart(Vector2 centre, float size) : IShape
{
    // The unit heart has its tip at 0 and its lobes' tops at about 1.1; shift so it sits centred.
    private const float TipBelowCentre = 0.55f;
    private readonly float _s = size / 1.1f;

    public Box Bounds { get; } = Box.Around(centre, 0.62f * size / 1.1f, 0.58f * size / 1.1f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public float Distance(Vector2 p)
    {
        float x = MathF.Abs(p.X - centre.X) / _s;
        float y = (centre.Y - p.Y) / _s + TipBelowCentre;
        float d;
        if (y + x > 1)
        {
            float dx = x - 0.25f, dy = y - 0.75f;
            d = MathF.Sqrt(dx * dx + dy * dy) - MathF.Sqrt(2) / 4;
        }
        else
        {
            float a = x * x + (y - 1) * (y - 1);
            float m = 0.5f * MathF.Max(x + y, 0);
            float b = (x - m) * (x - m) + (y - m) * (y - m);
            d = MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(x - y);
        }
        return d * _s;
    }
}

/// <summary>Everything inside an area, without edges: full-canvas fills.</summary>
public sealed class Everywhere(Box area) : IShape
{
    public Box Bounds => area;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public float Distance(Vector2 p) => -1e6f;
}
