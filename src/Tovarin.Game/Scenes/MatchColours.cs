using Tovarin.Platform.UI;

namespace Tovarin.Game.Scenes;

/// <summary>The seats' colours on the match screen's panels.</summary>
internal static class MatchColours
{
    private static readonly Rgba[] Seats =
    {
        Rgba.Hex(0xF7B500), // yellow
        Rgba.Hex(0x2EAE5B), // green
        Rgba.Hex(0xE8413C), // red
        Rgba.Hex(0x2F7BE8), // blue
    };

    public static Rgba Seat(int seat) => Seats[Math.Clamp(seat, 1, 4) - 1];
}
