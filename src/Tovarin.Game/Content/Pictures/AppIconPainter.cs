using System.Numerics;
using Tovarin.Game.Content.Painting;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Content.Pictures;

/// <summary>
/// The program's icon: the lobby's sky on a rounded tile, the four seats' yards around a cross, and a die
/// in the middle; drawn for the window and for the desktop's menus at any size.
/// </summary>
internal static class AppIconPainter
{
    public static Canvas Render(int size)
    {
        var c = new Canvas(size, size);
        float k = size / 256f;
        var tile = new RoundedRect(new Box(10 * k, 8 * k, 246 * k, 244 * k), 54 * k);
        c.Shadow(tile, new Vector2(0, 4 * k), 6 * k, Rgba.Black.WithAlpha(0.35f), outsideOnly: true);
        c.Fill(tile, Paint.Vertical(tile.Bounds, Palette.SkyTop, Palette.SkyBottom));

        // The yards: seat 1 top left, then clockwise, as on the board.
        var yards = new[] { new Vector2(84, 82), new Vector2(172, 82), new Vector2(172, 170), new Vector2(84, 170) };
        int[] seats = { 1, 2, 3, 4 };
        for (int i = 0; i < 4; i++)
        {
            var yard = new RoundedRect(Box.Around(yards[i] * k, 38 * k), 16 * k);
            var colour = SeatPalette.Of(seats[i]);
            c.Shadow(yard, new Vector2(0, 3 * k), 4 * k, Rgba.Black.WithAlpha(0.3f), outsideOnly: true);
            c.Fill(yard, Paint.Diagonal(yard.Bounds, Colour.Lighter(colour, 0.2f), Colour.Darker(colour, 0.2f)));
            c.Fill(new Circle(yards[i] * k, 15 * k), Rgba.White, 0.9f);
        }

        var die = DicePainter.Face(5);
        float half = 50 * k;
        c.Draw(die, new Box(128 * k - half, 128 * k - half, 128 * k + half, 128 * k + half));
        c.Gloss(tile, 0.25f, 6 * k);
        return c;
    }
}
