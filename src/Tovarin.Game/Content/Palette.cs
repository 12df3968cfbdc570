/*
 * Holds the game's shared colours as read-only fields, set once when the class is initialised, so
 * that painters agree on a shade by naming it.
 */
using Tovarin.Platform.UI;

namespace Tovarin.Game.Content;

/// <summary>The game's colours: bright and friendly, with dark ink for text on light cards.</summary>
public static class Palette
{
    public static readonly Rgba Ink = Rgba.Hex(0x2D2A4A);
    public static readonly Rgba InkSoft = Rgba.Hex(0x6B6790);
    public static readonly Rgba Card = Rgba.Hex(0xFFFFFF);
    public static readonly Rgba CardTint = Rgba.Hex(0xF3F0FF);
    public static readonly Rgba Primary = Rgba.Hex(0x6C4CF5);
    public static readonly Rgba Accent = Rgba.Hex(0xFFB020);
    public static readonly Rgba Good = Rgba.Hex(0x2EBD6B);
    public static readonly Rgba Danger = Rgba.Hex(0xF0506E);
    public static readonly Rgba Gold = Rgba.Hex(0xFFC83D);
    public static readonly Rgba GoldDark = Rgba.Hex(0xD8921A);

    /// <summary>
    /// AppIconPainter runs its tile's vertical gradient between these two, so change them as a
    /// pair.
    /// </summary>
    public static readonly Rgba SkyTop = Rgba.Hex(0x5B3FD9);
    public static readonly Rgba SkyBottom = Rgba.Hex(0x2AB7E8);
}
