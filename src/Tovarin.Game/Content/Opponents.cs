/*
 * Pairs each opponent's name with a portrait at the same index, in two groups. Online opponents
 * come from one table of names and looks, from which both of their lists are built, while the
 * computer ones have a plain name list and robots painted from their index alone. A portrait is
 * asked for by index through a lazy list, which goes to MadeContent for the cached pixels or,
 * failing that, a fresh painting. ContentAhead asks for the three robots and the first two online
 * portraits from worker threads before the lobby is built.
 */
using Tovarin.Game.Content.Pictures;
using Tovarin.Platform.Media;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Content;

/// <summary>The computer opponents and the players met online: names and avatars in the same order.</summary>
public static class Opponents
{
    // Static fields initialise in order: the table comes before the lists made from it.
    private static readonly (string Name, AvatarLook Look)[] Online =
    {
        ("Amara", new(Rgba.Hex(0xFFB347), SkinTone.Deep, HairStyle.Afro, Rgba.Hex(0x2A1A12), Rgba.Hex(0x7B5CFF)) { Mouth = MouthShape.Grin, Hat = Headwear.Headband, HatColour = Rgba.Hex(0xFF5C7A) }),
        ("Kenji", new(Rgba.Hex(0x6FC3FF), SkinTone.Light, HairStyle.Spiky, Rgba.Hex(0x1C1C24), Rgba.Hex(0xFF6B4A)) { Eyes = EyeShape.Happy }),
        ("Sofia", new(Rgba.Hex(0xFF8FB1), SkinTone.Warm, HairStyle.Long, Rgba.Hex(0x5A3420), Rgba.Hex(0x2EBD6B)) { Hat = Headwear.Flower, HatColour = Rgba.Hex(0xFFFFFF) }),
        ("Mateo", new(Rgba.Hex(0x7ED957), SkinTone.Tan, HairStyle.Short, Rgba.Hex(0x2B1B10), Rgba.Hex(0x3D8BFF)) { Hat = Headwear.Cap, HatColour = Rgba.Hex(0xE8283B), Mouth = MouthShape.Tongue }),
        ("Priya", new(Rgba.Hex(0xB98CFF), SkinTone.Brown, HairStyle.Bun, Rgba.Hex(0x1E120C), Rgba.Hex(0xFFB020)) { Glasses = Eyewear.Round }),
        ("Liam", new(Rgba.Hex(0xFFD23F), SkinTone.Fair, HairStyle.Wavy, Rgba.Hex(0xE0A040), Rgba.Hex(0x4A6CF7)) { Freckles = true, Mouth = MouthShape.Grin }),
        ("Zara", new(Rgba.Hex(0x3DD6C6), SkinTone.Brown, HairStyle.Curly, Rgba.Hex(0x3A2416), Rgba.Hex(0xFF5C9A)) { Hat = Headwear.Bow, HatColour = Rgba.Hex(0xFFD23F), Eyes = EyeShape.Wink }),
        ("Oskar", new(Rgba.Hex(0x8FA8FF), SkinTone.Fair, HairStyle.Short, Rgba.Hex(0xC46A2B), Rgba.Hex(0x2E8C78)) { Beard = true, Glasses = Eyewear.Square }),
        ("Aiko", new(Rgba.Hex(0xFF9AA2), SkinTone.Light, HairStyle.Bob, Rgba.Hex(0x241A2A), Rgba.Hex(0x6C4CF5)) { Mouth = MouthShape.Open }),
        ("Tariq", new(Rgba.Hex(0x5BC0EB), SkinTone.Tan, HairStyle.Short, Rgba.Hex(0x181010), Rgba.Hex(0xFF8C42)) { Beard = true, Mouth = MouthShape.Grin }),
        ("Ingrid", new(Rgba.Hex(0xA0E7A0), SkinTone.Fair, HairStyle.Ponytail, Rgba.Hex(0xF2D06B), Rgba.Hex(0xE84A5F)) { Hat = Headwear.Beanie, HatColour = Rgba.Hex(0x3D8BFF) }),
        ("Kofi", new(Rgba.Hex(0xFFC15E), SkinTone.Deep, HairStyle.Bald, Rgba.Hex(0x1A1010), Rgba.Hex(0x19A974)) { Glasses = Eyewear.Shades, Mouth = MouthShape.Grin }),
        ("Lucia", new(Rgba.Hex(0xF78FB3), SkinTone.Warm, HairStyle.Ponytail, Rgba.Hex(0x7A3B1E), Rgba.Hex(0x22A6F2)) { Eyes = EyeShape.Happy, Mouth = MouthShape.Grin }),
        ("Dmitri", new(Rgba.Hex(0x9AA5FF), SkinTone.Light, HairStyle.Mohawk, Rgba.Hex(0x8E3FD8), Rgba.Hex(0x2B2D42)) { Mouth = MouthShape.Smirk }),
        ("Mei", new(Rgba.Hex(0x70D6FF), SkinTone.Light, HairStyle.Long, Rgba.Hex(0x1C1620), Rgba.Hex(0xFF70A6)) { Glasses = Eyewear.Round, Eyes = EyeShape.Happy }),
        ("Rafael", new(Rgba.Hex(0xFF8C61), SkinTone.Brown, HairStyle.Curly, Rgba.Hex(0x24160E), Rgba.Hex(0xFFD23F)) { Mouth = MouthShape.Tongue }),
        ("PixelFox", new(Rgba.Hex(0xFF7A45), SkinTone.Warm, HairStyle.Spiky, Rgba.Hex(0xD9481C), Rgba.Hex(0x1F2A44)) { Hat = Headwear.Cap, HatColour = Rgba.Hex(0x1F2A44), Eyes = EyeShape.Wink, Mouth = MouthShape.Grin }),
        ("LuckyStar", new(Rgba.Hex(0x7C83FD), SkinTone.Tan, HairStyle.Bob, Rgba.Hex(0xE85D9A), Rgba.Hex(0xFFD23F)) { Hat = Headwear.Bow, HatColour = Rgba.Hex(0x4ADEDE), Freckles = true }),
    };

    /// <summary>
    /// The index ties a name to its robot, so reordering the names gives each one a different face.
    /// The name is no part of the cache key.
    /// </summary>
    public static IReadOnlyList<string> ComputerNames { get; } = new[] { "Bolt", "Gizmo", "Sprocket" };

    /// <summary>
    /// The count is written out and must match ComputerNames: a fourth name alone would get no
    /// avatar, and with only two names index 2 would throw when its picture is named. Index 1 gives
    /// entry "robot-1", labelled "avatar Gizmo".
    /// </summary>
    public static IReadOnlyList<Picture> ComputerAvatars { get; } =
        new LazyPictures(3, i => MadeContent.Picture("robot-" + i, $"{nameof(RobotPainter)} {RobotPainter.Version} {i}",
            () => RobotPainter.Render(i), "avatar " + ComputerNames[i]));

    /// <summary>
    /// Copied once when the class initialises; were the table still null then, Select would throw
    /// and the whole class would be unusable.
    /// </summary>
    public static IReadOnlyList<string> OnlineNames { get; } = Online.Select(o => o.Name).ToArray();

    /// <summary>
    /// The text of the look goes into the cache key, the name only into the label. Renaming a row
    /// therefore keeps its cached pixels. Index 1 gives entry "avatar-1", labelled "avatar Kenji".
    /// </summary>
    public static IReadOnlyList<Picture> OnlineAvatars { get; } =
        new LazyPictures(Online.Length, i => MadeContent.Picture("avatar-" + i, $"{nameof(AvatarPainter)} {AvatarPainter.Version} {Online[i].Look}",
            () => AvatarPainter.Render(Online[i].Look), "avatar " + Online[i].Name));
}
