namespace Tovarin.Platform.Media;

/// <summary>One pixel: 8-bit channels, straight (non-premultiplied) alpha.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public static readonly Color32 Transparent;

    public static Color32 Opaque(byte r, byte g, byte b) => new(r, g, b, 255);
}
