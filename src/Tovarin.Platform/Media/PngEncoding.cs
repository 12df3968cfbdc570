using BigGustave;

namespace Tovarin.Platform.Media;

/// <summary>Bitmap to an RGBA 8-bit PNG, written by BigGustave.</summary>
internal static class PngEncoding
{
    public static byte[] Encode(Bitmap bitmap)
    {
        byte[] rgba = bitmap.Rgba;
        var bgra = new byte[rgba.Length];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            bgra[i] = rgba[i + 2];
            bgra[i + 1] = rgba[i + 1];
            bgra[i + 2] = rgba[i];
            bgra[i + 3] = rgba[i + 3];
        }

        PngBuilder builder = PngBuilder.FromBgra32Pixels(bgra, bitmap.Width, bitmap.Height, true);
        return builder.Save(new PngBuilder.SaveOptions { AttemptCompression = true });
    }
}
