using BigGustave;

namespace Tovarin.Platform.Media;

/// <summary>Bitmap to an RGBA 8-bit PNG, written by BigGustave.</summary>
internal static class PngEncoding
{
    public static byte[] Encode(Bitmap bitmap)
    {
        // Pixel by pixel: BigGustave's bulk "Bgra32" entry point does not take the byte order its name says.
        PngBuilder builder = PngBuilder.Create(bitmap.Width, bitmap.Height, hasAlphaChannel: true);
        byte[] rgba = bitmap.Rgba;
        for (int y = 0, i = 0; y < bitmap.Height; y++)
        {
            for (int x = 0; x < bitmap.Width; x++, i += 4)
            {
                builder.SetPixel(new Pixel(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3], false), x, y);
            }
        }

        return builder.Save(new PngBuilder.SaveOptions { AttemptCompression = true });
    }
}
