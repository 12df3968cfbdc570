using System.Numerics;
using Tovarin.Platform.Scenes;

namespace Tovarin.Platform.UI;

public enum Align
{
    Start,
    Center,
    End,
}

/// <summary>Space kept free inside a box, per side, in canvas units.</summary>
public readonly record struct Padding(float Left, float Top, float Right, float Bottom)
{
    public static Padding All(float inset) => new(inset, inset, inset, inset);

    public static Padding Sides(float horizontal, float vertical) => new(horizontal, vertical, horizontal, vertical);
}

/// <summary>A rectangle by its top-left corner, in the parent's top-left based canvas units (those of <see cref="Element.Place"/>).</summary>
public readonly record struct Bounds(float Left, float Top, float Width, float Height)
{
    /// <summary>The box of the given width and height around a centre.</summary>
    public static Bounds Around(float x, float y, float width, float height) => new(x - width / 2, y - height / 2, width, height);
}

/// <summary>
/// Children side by side along one axis (a row or a column) with a gap between them: the run is placed
/// in the box by <see cref="Align"/>, each child on the other axis by <see cref="Cross"/>. The layout only
/// places; the children keep their sizes, so another arrangement of the same children is another
/// <see cref="Flow"/> (or <see cref="Grid"/>) given the same list.
/// </summary>
public sealed record Flow(bool Horizontal, Bounds Area)
{
    public float Spacing { get; init; }
    public Padding Padding { get; init; }
    public Align Align { get; init; } = Align.Center;
    public Align Cross { get; init; } = Align.Center;

    public static Flow Row(Bounds area, float spacing = 0) => new(true, area) { Spacing = spacing };

    public static Flow Column(Bounds area, float spacing = 0) => new(false, area) { Spacing = spacing };

    /// <summary>The centres of <paramref name="count"/> children of one size.</summary>
    public Vector2[] Centres(int count, Vector2 size)
    {
        var sizes = new Vector2[Math.Max(0, count)];
        Array.Fill(sizes, size);
        return Centres(sizes);
    }

    public Vector2[] Centres(IReadOnlyList<Vector2> sizes)
    {
        var centres = new Vector2[sizes.Count];
        if (sizes.Count == 0)
            return centres;
        float innerMain = Horizontal ? Area.Width - Padding.Left - Padding.Right : Area.Height - Padding.Top - Padding.Bottom;
        float innerCross = Horizontal ? Area.Height - Padding.Top - Padding.Bottom : Area.Width - Padding.Left - Padding.Right;
        float mainStart = Horizontal ? Area.Left + Padding.Left : Area.Top + Padding.Top;
        float crossStart = Horizontal ? Area.Top + Padding.Top : Area.Left + Padding.Left;
        float run = Spacing * (sizes.Count - 1);
        foreach (var s in sizes)
            run += Horizontal ? s.X : s.Y;
        float at = mainStart + Offset(Align, innerMain, run);
        for (int i = 0; i < sizes.Count; i++)
        {
            float along = Horizontal ? sizes[i].X : sizes[i].Y;
            float across = Horizontal ? sizes[i].Y : sizes[i].X;
            float main = at + along / 2;
            float cross = crossStart + Offset(Cross, innerCross, across) + across / 2;
            centres[i] = Horizontal ? new Vector2(main, cross) : new Vector2(cross, main);
            at += along + Spacing;
        }
        return centres;
    }

    /// <summary>Moves the children (placed by <see cref="Element.Place"/> in one parent) to their places, keeping their sizes.</summary>
    public void Arrange(IReadOnlyList<Element> children)
    {
        var centres = Centres(children.Select(c => c.SizeDelta).ToArray());
        for (int i = 0; i < children.Count; i++)
            children[i].Place(centres[i].X, centres[i].Y, children[i].SizeDelta.X, children[i].SizeDelta.Y);
    }

    internal static float Offset(Align align, float room, float used) => align switch
    {
        Align.Start => 0,
        Align.End => room - used,
        _ => (room - used) / 2,
    };
}

/// <summary>
/// Cells of one size in rows of <see cref="Columns"/>, left to right then top to bottom, with a gap
/// between columns and between rows: the block is placed across the box by <see cref="Align"/> and
/// runs down from the top padding (a scrolling list grows to <see cref="HeightFor"/>).
/// </summary>
public sealed record Grid(Bounds Area, int Columns, Vector2 Cell)
{
    public Vector2 Spacing { get; init; }
    public Padding Padding { get; init; }
    public Align Align { get; init; } = Align.Center;

    public int RowsFor(int count) => count <= 0 ? 0 : (count + Columns - 1) / Columns;

    /// <summary>The height the cells take with the top and bottom padding.</summary>
    public float HeightFor(int count)
    {
        int rows = RowsFor(count);
        return Padding.Top + Padding.Bottom + (rows == 0 ? 0 : rows * Cell.Y + (rows - 1) * Spacing.Y);
    }

    public Vector2[] Centres(int count)
    {
        var centres = new Vector2[Math.Max(0, count)];
        if (Columns < 1)
            return centres;
        float inner = Area.Width - Padding.Left - Padding.Right;
        float block = Columns * Cell.X + (Columns - 1) * Spacing.X;
        float left = Area.Left + Padding.Left + Flow.Offset(Align, inner, block);
        float top = Area.Top + Padding.Top;
        for (int i = 0; i < centres.Length; i++)
        {
            int col = i % Columns, row = i / Columns;
            centres[i] = new Vector2(left + col * (Cell.X + Spacing.X) + Cell.X / 2, top + row * (Cell.Y + Spacing.Y) + Cell.Y / 2);
        }
        return centres;
    }

    /// <summary>Moves the children to their cells, keeping their sizes (a smaller child sits in its cell's centre).</summary>
    public void Arrange(IReadOnlyList<Element> children)
    {
        var centres = Centres(children.Count);
        for (int i = 0; i < children.Count; i++)
            children[i].Place(centres[i].X, centres[i].Y, children[i].SizeDelta.X, children[i].SizeDelta.Y);
    }
}
