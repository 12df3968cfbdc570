/*
 * Describes a character as plain data that AvatarPainter.Render turns into a picture. The disc,
 * skin, hair and shirt are required by the record's constructor, while the rest is optional and
 * set with init. Enum members without values count from zero, so the first member of an enum is
 * what an unset property holds.
 */
using Tovarin.Platform.UI;

namespace Tovarin.Game.Content.Pictures;

internal enum HairStyle
{
    Bald,
    Short,
    Spiky,
    Long,
    Bob,
    Bun,
    Curly,
    Afro,
    Ponytail,
    Mohawk,
    Wavy,
}

internal enum Headwear
{
    None,
    Cap,
    Beanie,
    Headband,
    Bow,
    Flower,
}

internal enum Eyewear
{
    None,
    Round,
    Square,
    Shades,
}

internal enum MouthShape
{
    Smile,
    Grin,
    Open,
    Tongue,
    Smirk,
}

internal enum EyeShape
{
    Dots,
    Happy,
    Wink,
}

/// <summary>What one friendly character looks like.</summary>
internal sealed record AvatarLook(Rgba Disc, Rgba Skin, HairStyle Hair, Rgba HairColour, Rgba Shirt)
{
    /// <summary>
    /// Left unset, these give no hat, no glasses, a Smile and Dots, because those members stand
    /// first in their enums.
    /// </summary>
    public Headwear Hat { get; init; }
    public Rgba HatColour { get; init; } = Rgba.Hex(0xE84A5F);
    public Eyewear Glasses { get; init; }
    public MouthShape Mouth { get; init; }
    public EyeShape Eyes { get; init; }
    public bool Beard { get; init; }
    public bool Freckles { get; init; }

}

/// <summary>Skin tones from fair to deep.</summary>
internal static class SkinTone
{
    public static readonly Rgba Fair = Rgba.Hex(0xFFE0C7);
    public static readonly Rgba Light = Rgba.Hex(0xF5C9A5);
    public static readonly Rgba Warm = Rgba.Hex(0xE5AE7C);
    public static readonly Rgba Tan = Rgba.Hex(0xC98B5A);
    public static readonly Rgba Brown = Rgba.Hex(0x9A6140);
    public static readonly Rgba Deep = Rgba.Hex(0x6B4128);
}
