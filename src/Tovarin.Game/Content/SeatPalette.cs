using Tovarin.Game.Content.Painting;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Content;

/// <summary>Seat colours (1 yellow, 2 green, 3 red, 4 blue) for pawns, dice and badges of the seats.</summary>
public static class SeatPalette
{
    private static readonly Rgba[] Base =
    {
        Rgba.Hex(0xFFC21F), Rgba.Hex(0x2FB653), Rgba.Hex(0xEE3E3A), Rgba.Hex(0x2C86EE),
    };

    /// <summary>The seat's colour; seats outside 1..4 fall back to a neutral grey.</summary>
    public static Rgba Of(int seat) => seat is >= 1 and <= 4 ? Base[seat - 1] : Rgba.Hex(0x9A9AB0);

    public static Rgba Light(int seat) => Colour.Lighter(Of(seat), 0.45f);

    public static Rgba Dark(int seat) => Colour.Darker(Of(seat), 0.35f);
}
