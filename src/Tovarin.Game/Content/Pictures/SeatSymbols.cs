using System.Numerics;
using Tovarin.Game.Content.Painting;

namespace Tovarin.Game.Content.Pictures;

/// <summary>Each seat's own sign, so a pawn is told apart by shape as well as colour.</summary>
internal static class SeatSymbols
{
    /// <summary>Seat 1 a sun, 2 a leaf, 3 a heart, 4 a drop; <paramref name="size"/> is the sign's height.</summary>
    public static IShape For(int seat, Vector2 c, float size) => seat switch
    {
        1 => Sun(c, size),
        2 => Leaf(c, size),
        3 => new Heart(c + new Vector2(0, size * 0.04f), size * 0.92f),
        _ => Symbols.Drop(c, size),
    };

    private static IShape Sun(Vector2 c, float size)
    {
        var rays = Symbols.Star(c, 8, size * 0.5f, size * 0.3f, MathF.PI / 8).Grow(size * 0.02f);
        return rays.Or(new Circle(c, size * 0.32f));
    }

    private static IShape Leaf(Vector2 c, float size)
    {
        float angle = -MathF.PI / 4;
        var blade = Symbols.Leaf(c, size * 1.05f, size * 0.62f, angle);
        var u = Symbols.Dir(angle);
        var stemStart = c - u * size * 0.46f;
        var stem = new Capsule(stemStart, stemStart - u * size * 0.16f + new Vector2(-size * 0.06f, 0), size * 0.05f);
        var vein = new Capsule(c - u * size * 0.32f, c + u * size * 0.3f, size * 0.028f);
        return blade.Minus(vein).Or(stem);
    }
}
