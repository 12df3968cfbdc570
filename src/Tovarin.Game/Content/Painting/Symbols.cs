using System.Numerics;

namespace Tovarin.Game.Content.Painting;

/// <summary>Shapes built from points: stars, arrows, shields, crowns and the like.</summary>
public static class Symbols
{
    /// <summary>A star with <paramref name="points"/> tips; the first tip points straight up unless turned.</summary>
    public static Polygon Star(Vector2 centre, int points, float outer, float inner, float turn = 0)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = -MathF.PI / 2 + turn + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = centre + r * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return new Polygon(v);
    }

    public static Polygon Regular(Vector2 centre, int sides, float radius, float turn = 0)
    {
        var v = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = -MathF.PI / 2 + turn + i * MathF.Tau / sides;
            v[i] = centre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return new Polygon(v);
    }

    public static Polygon Triangle(Vector2 a, Vector2 b, Vector2 c) => new(new[] { a, b, c });

    /// <summary>An arrow from tail to tip: a shaft and a head.</summary>
    public static Polygon Arrow(Vector2 tail, Vector2 tip, float shaftWidth, float headWidth, float headLength)
    {
        var d = tip - tail;
        float len = d.Length();
        var u = d / MathF.Max(len, 1e-6f);
        var n = new Vector2(-u.Y, u.X);
        var neck = tip - u * MathF.Min(headLength, len);
        float s = shaftWidth / 2, h = headWidth / 2;
        return new Polygon(new[]
        {
            tail + n * s, neck + n * s, neck + n * h, tip, neck - n * h, neck - n * s, tail - n * s,
        });
    }

    /// <summary>A heraldic shield: straight top with a small dip, sides curving to a point at the bottom.</summary>
    public static Polygon Shield(Vector2 centre, float width, float height)
    {
        const int Steps = 24;
        var v = new List<Vector2>(Steps * 2 + 4);
        float hw = width / 2, top = centre.Y - height / 2, bottom = centre.Y + height / 2;
        // Top edge dips slightly in the middle: a gentle scallop.
        v.Add(new Vector2(centre.X - hw, top));
        for (int i = 1; i < 8; i++)
        {
            float t = i / 8f;
            v.Add(new Vector2(centre.X - hw + width * t, top + height * 0.05f * MathF.Sin(t * MathF.PI)));
        }
        v.Add(new Vector2(centre.X + hw, top));
        // Right side: straight for a while, then a curve into the point.
        float shoulder = top + height * 0.42f;
        v.Add(new Vector2(centre.X + hw, shoulder));
        for (int i = 1; i <= Steps; i++)
        {
            float t = i / (float)Steps;
            float x = centre.X + hw * MathF.Cos(t * MathF.PI / 2);
            float y = shoulder + (bottom - shoulder) * MathF.Sin(t * MathF.PI / 2) * (0.55f + 0.45f * t);
            v.Add(new Vector2(x, y));
        }
        int n = v.Count;
        // Left side mirrors the right.
        for (int i = n - 2; i >= 9; i--)
            v.Add(new Vector2(2 * centre.X - v[i].X, v[i].Y));
        return new Polygon(v.ToArray());
    }

    /// <summary>A crown: band at the bottom, <paramref name="spikes"/> points on top.</summary>
    public static Polygon Crown(Vector2 centre, float width, float height, int spikes = 3)
    {
        var v = new List<Vector2>();
        float hw = width / 2, top = centre.Y - height / 2, bottom = centre.Y + height / 2;
        float valley = top + height * 0.55f;
        v.Add(new Vector2(centre.X - hw, bottom));
        v.Add(new Vector2(centre.X - hw, top + height * 0.12f));
        for (int i = 0; i < spikes; i++)
        {
            float x0 = centre.X - hw + width * i / spikes;
            float x1 = centre.X - hw + width * (i + 1) / spikes;
            v.Add(new Vector2((x0 + x1) / 2, valley));
            v.Add(new Vector2(x1, i == spikes - 1 ? top + height * 0.12f : top));
        }
        v.Add(new Vector2(centre.X + hw, bottom));
        return new Polygon(v.ToArray());
    }

    /// <summary>A gear outline with rounded-off teeth; cut a hole with a circle.</summary>
    public static Polygon Gear(Vector2 centre, int teeth, float outer, float inner)
    {
        var v = new Vector2[teeth * 4];
        float step = MathF.Tau / teeth;
        for (int i = 0; i < teeth; i++)
        {
            float a = -MathF.PI / 2 + i * step;
            v[i * 4] = centre + inner * Dir(a - step * 0.32f);
            v[i * 4 + 1] = centre + outer * Dir(a - step * 0.17f);
            v[i * 4 + 2] = centre + outer * Dir(a + step * 0.17f);
            v[i * 4 + 3] = centre + inner * Dir(a + step * 0.32f);
        }
        return new Polygon(v);
    }

    /// <summary>A leaf: a pointed oval along the given angle (radians from the x axis).</summary>
    public static Polygon Leaf(Vector2 centre, float length, float width, float angle)
    {
        const int Steps = 20;
        var v = new Vector2[Steps * 2];
        var u = Dir(angle);
        var n = new Vector2(-u.Y, u.X);
        for (int i = 0; i < Steps; i++)
        {
            float t = i / (float)Steps;
            float along = (t - 0.5f) * length;
            // Fuller towards the stem end, pointed at the tip.
            float half = width / 2 * MathF.Sin(t * MathF.PI) * (1.1f - 0.25f * t);
            v[i] = centre + u * along + n * half;
            v[Steps * 2 - 1 - i] = centre + u * along - n * half;
        }
        v[0] = v[Steps * 2 - 1] = centre - u * (length / 2);
        return new Polygon(v);
    }

    /// <summary>A drop of water pointing up.</summary>
    public static Polygon Drop(Vector2 centre, float height)
    {
        const int Steps = 40;
        var v = new Vector2[Steps];
        float r = height * 0.36f;
        var c = new Vector2(centre.X, centre.Y + height / 2 - r);
        var tip = new Vector2(centre.X, centre.Y - height / 2);
        // Tangent points from the tip to the round part.
        float dist = c.Y - tip.Y;
        float half = MathF.Asin(Math.Clamp(r / dist, 0, 1));
        float start = -MathF.PI / 2 + (MathF.PI / 2 - half);
        for (int i = 0; i < Steps - 1; i++)
        {
            float a = start + (MathF.Tau - 2 * (MathF.PI / 2 - half)) * i / (Steps - 2);
            v[i] = c + r * Dir(a);
        }
        v[Steps - 1] = tip;
        return new Polygon(v);
    }

    public static Vector2 Dir(float radians) => new(MathF.Cos(radians), MathF.Sin(radians));
}
