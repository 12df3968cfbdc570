/*
 * Rewrites a bitmap's bytes in place once JpegRgbaWriter has filled them with raw components.
 * JpegPictureDecoder picks one converter per picture and runs it once, since a second YCbCr pass
 * would read finished RGB as YCbCr.
 */
namespace Tovarin.Platform.Media;

/// <summary>Turns decoded JPEG samples (component c in byte c of each pixel) into opaque RGBA.</summary>
internal static class JpegColour
{
    // JFIF YCbCr to RGB in 16.16 fixed point.
    private const int CrToR = 91881;   // 1.402
    private const int CbToG = 22554;   // 0.344136
    private const int CrToG = 46802;   // 0.714136
    private const int CbToB = 116130;  // 1.772
    private const int Half = 1 << 15;

    public static void GreyToRgba(byte[] rgba)
    {
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i + 1] = rgba[i + 2] = rgba[i];
            rgba[i + 3] = 255;
        }
    }

    public static void RgbToRgba(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
        {
            rgba[i] = 255;
        }
    }

    public static void YCbCrToRgba(byte[] rgba)
    {
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int y = rgba[i] << 16;
            int cb = rgba[i + 1] - 128;
            int cr = rgba[i + 2] - 128;
            // Adding Half makes the shift round to nearest instead of down. Y 255 with Cr 255
            // gives 255 + 1.402 * 127, about 433, so Clamp is needed before the cast to byte.
            rgba[i] = Clamp((y + CrToR * cr + Half) >> 16);
            rgba[i + 1] = Clamp((y - CbToG * cb - CrToG * cr + Half) >> 16);
            rgba[i + 2] = Clamp((y + CbToB * cb + Half) >> 16);
            rgba[i + 3] = 255;
        }
    }

    private static byte Clamp(int value) => (byte)Math.Clamp(value, 0, 255);
}
