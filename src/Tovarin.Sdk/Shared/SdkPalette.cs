using Tovarin.Platform.UI;

namespace Tovarin.Sdk;

/// <summary>Colours of the system panels: neutral cards like the share sheet, with Tovarin's purple for house ads.</summary>
internal static class SdkPalette
{
    public static readonly Rgba Ink = Rgba.Hex(0x2B2B33);
    public static readonly Rgba InkSoft = Rgba.Hex(0x6A6A78);
    public static readonly Rgba Card = Rgba.White;
    public static readonly Rgba Field = Rgba.Hex(0xF1F2F6);
    public static readonly Rgba Line = Rgba.Hex(0xDADCE4);
    public static readonly Rgba Blue = Rgba.Hex(0x3D8BFD);
    public static readonly Rgba Grey = Rgba.Hex(0x8A8A96);
    public static readonly Rgba Green = Rgba.Hex(0x2EBD6B);
    public static readonly Rgba Danger = Rgba.Hex(0xE5484D);
    public static readonly Rgba Brand = Rgba.Hex(0x6C4CF5);
    public static readonly Rgba BrandDeep = Rgba.Hex(0x3B2A8F);
    public static readonly Rgba Gold = Rgba.Hex(0xFFC83D);

    /// <summary>The four seat colours of a board, for the house ads' artwork.</summary>
    public static readonly Rgba[] Seats =
    {
        Rgba.Hex(0xF0506E), Rgba.Hex(0x2EBD6B), Rgba.Hex(0xFFC83D), Rgba.Hex(0x3D8BFD),
    };
}
