using System.Numerics;
using System.Runtime.CompilerServices;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Content.Painting;

/// <summary>A paint of its own (textures, materials): a premultiplied colour at each canvas point.</summary>
public interface IPaint
{
    Vector4 At(Vector2 p);
}

/// <summary>Colour stops along 0..1, blended in premultiplied colour (so fading to clear stays clean).</summary>
public sealed class Ramp
{
    private readonly float[] _at;
    private readonly Vector4[] _colour;

    public Ramp(params (float At, Rgba Colour)[] stops)
    {
        if (stops.Length == 0)
            throw new ArgumentException("a ramp needs at least one stop", nameof(stops));
        _at = new float[stops.Length];
        _colour = new Vector4[stops.Length];
        for (int i = 0; i < stops.Length; i++)
        {
            // Insertion by position: stops are few and usually in order already.
            int j = i;
            while (j > 0 && _at[j - 1] > stops[i].At)
            {
                _at[j] = _at[j - 1];
                _colour[j] = _colour[j - 1];
                j--;
            }
            _at[j] = stops[i].At;
            _colour[j] = Colour.Premultiply(stops[i].Colour);
        }
    }

    public static Ramp Of(Rgba from, Rgba to) => new((0, from), (1, to));

    public static Ramp Of(Rgba from, Rgba middle, Rgba to) => new((0, from), (0.5f, middle), (1, to));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector4 At(float t)
    {
        var at = _at;
        var colour = _colour;
        if (t <= at[0])
            return colour[0];
        int n = at.Length;
        for (int i = 1; i < n; i++)
        {
            if (t <= at[i])
            {
                float span = at[i] - at[i - 1];
                return span <= 1e-6f ? colour[i] : Vector4.Lerp(colour[i - 1], colour[i], (t - at[i - 1]) / span);
            }
        }
        return colour[n - 1];
    }
}

/// <summary>
/// What fills a shape: one colour, a linear or radial gradient, or a custom <see cref="IPaint"/>.
/// A colour converts to a paint on its own.
/// </summary>
public readonly struct Paint
{
    private enum Kind : byte
    {
        Solid,
        Linear,
        Radial,
        Custom,
    }

    private readonly Kind _kind;
    private readonly Vector4 _colour;
    private readonly Vector2 _origin, _axis;
    private readonly Ramp? _ramp;
    private readonly IPaint? _custom;

    private Paint(Kind kind, Vector4 colour, Vector2 origin, Vector2 axis, Ramp? ramp, IPaint? custom)
    {
        _kind = kind;
        _colour = colour;
        _origin = origin;
        _axis = axis;
        _ramp = ramp;
        _custom = custom;
    }

    public static implicit operator Paint(Rgba colour) => Solid(colour);

    public static Paint Solid(Rgba colour) => new(Kind.Solid, Colour.Premultiply(colour), default, default, null, null);

    /// <summary>Along the line from one point to another, clamped beyond its ends.</summary>
    public static Paint Linear(Vector2 from, Vector2 to, Ramp ramp)
    {
        var d = to - from;
        return new(Kind.Linear, default, from, d / MathF.Max(d.LengthSquared(), 1e-9f), ramp, null);
    }

    public static Paint Linear(Vector2 from, Vector2 to, Rgba a, Rgba b) => Linear(from, to, Ramp.Of(a, b));

    /// <summary>Top to bottom of a box.</summary>
    public static Paint Vertical(Box box, Rgba top, Rgba bottom) =>
        Linear(new Vector2(box.X0, box.Y0), new Vector2(box.X0, box.Y1), top, bottom);

    public static Paint Vertical(Box box, Ramp ramp) => Linear(new Vector2(box.X0, box.Y0), new Vector2(box.X0, box.Y1), ramp);

    /// <summary>From the top-left towards the bottom-right of a box: the house light.</summary>
    public static Paint Diagonal(Box box, Rgba lit, Rgba shaded) =>
        Linear(new Vector2(box.X0, box.Y0), new Vector2(box.X1, box.Y1), lit, shaded);

    public static Paint Diagonal(Box box, Ramp ramp) => Linear(new Vector2(box.X0, box.Y0), new Vector2(box.X1, box.Y1), ramp);

    /// <summary>With distance from a centre, squashed into an ellipse by two radii.</summary>
    public static Paint Radial(Vector2 centre, Vector2 radii, Ramp ramp) =>
        new(Kind.Radial, default, centre, Vector2.One / radii, ramp, null);

    public static Paint Radial(Vector2 centre, float radius, Ramp ramp) => Radial(centre, new Vector2(radius), ramp);

    public static Paint Radial(Vector2 centre, float radius, Rgba inner, Rgba outer) => Radial(centre, new Vector2(radius), Ramp.Of(inner, outer));

    /// <summary>One colour everywhere (premultiplied), when the paint is a solid one.</summary>
    public bool IsSolid(out Vector4 colour)
    {
        colour = _colour;
        return _kind == Kind.Solid;
    }

    public static Paint Custom(IPaint paint) => new(Kind.Custom, default, default, default, null, paint);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector4 At(Vector2 p) => _kind switch
    {
        Kind.Solid => _colour,
        Kind.Linear => _ramp!.At(Vector2.Dot(p - _origin, _axis)),
        Kind.Radial => _ramp!.At(((p - _origin) * _axis).Length()),
        _ => _custom!.At(p),
    };
}
