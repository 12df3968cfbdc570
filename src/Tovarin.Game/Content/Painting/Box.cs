using System.Numerics;

namespace Tovarin.Game.Content.Painting;

/// <summary>An axis-aligned rectangle in pixels, from its left-top to its right-bottom corner.</summary>
public readonly record struct Box(float X0, float Y0, float X1, float Y1)
{
    public float Width => X1 - X0;
    public float Height => Y1 - Y0;
    public Vector2 Centre => new((X0 + X1) / 2, (Y0 + Y1) / 2);
    public Vector2 HalfSize => new(Width / 2, Height / 2);
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public static Box Of(float x, float y, float width, float height) => new(x, y, x + width, y + height);

    public static Box Around(Vector2 centre, float halfWidth, float halfHeight) =>
        new(centre.X - halfWidth, centre.Y - halfHeight, centre.X + halfWidth, centre.Y + halfHeight);

    public static Box Around(Vector2 centre, float half) => Around(centre, half, half);

    public static Box FromPoints(ReadOnlySpan<Vector2> points)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points)
        {
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        return new Box(x0, y0, x1, y1);
    }

    public Box Inflate(float d) => new(X0 - d, Y0 - d, X1 + d, Y1 + d);

    public Box Offset(Vector2 by) => new(X0 + by.X, Y0 + by.Y, X1 + by.X, Y1 + by.Y);

    public Box Union(Box o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));

    public Box Intersect(Box o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));

    /// <summary>Distance from a point outside the box to the box; at most 0 inside. A lower bound of any
    /// shape's distance that the box encloses, so shapes can skip far pixels cheaply.</summary>
    public float DistanceOutside(Vector2 p)
    {
        float dx = MathF.Max(MathF.Max(X0 - p.X, p.X - X1), 0);
        float dy = MathF.Max(MathF.Max(Y0 - p.Y, p.Y - Y1), 0);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>The corners turned by a transform; the box around them.</summary>
    public Box Transform(Matrix3x2 m)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = Vector2.Transform(new Vector2(X0, Y0), m);
        c[1] = Vector2.Transform(new Vector2(X1, Y0), m);
        c[2] = Vector2.Transform(new Vector2(X0, Y1), m);
        c[3] = Vector2.Transform(new Vector2(X1, Y1), m);
        return FromPoints(c);
    }
}
