using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Sdk;

/// <summary>
/// Paints the pictures the services hand out (the signed-in player's picture, the account picture).
/// The app gives its own avatar painter, so the services show the same characters as the app; without
/// one, a plain disc in a colour of the seed.
/// </summary>
public static class ServiceArt
{
    public const int MaxSide = 1024;

    /// <summary>From now on the engine's services paint avatars with <paramref name="painter"/> (width, height, seed).</summary>
    public static void UseAvatars(Engine engine, Func<int, int, string, Bitmap> painter) => engine.SetSingleton(new Painter(painter));

    /// <summary>A picture of that size for that seed (a user id): the same seed always gives the same picture.</summary>
    public static Bitmap Avatar(Engine engine, int width, int height, string seed)
    {
        width = Math.Clamp(width, 1, MaxSide);
        height = Math.Clamp(height, 1, MaxSide);
        var painted = engine.GetSingleton<Painter>() is { } p ? p.Paint(width, height, seed) : null;
        if (painted != null && painted.Width == width && painted.Height == height)
            return painted;
        if (painted != null)
            engine.Log.Warn($"services: the avatar painter gave {painted.Width} x {painted.Height} for {width} x {height}; a plain disc instead");
        return Disc(width, height, DiscColour(seed));
    }

    /// <summary>The colour a seed stands for, for monograms.</summary>
    public static Rgba DiscColour(string seed)
    {
        float hue = StableId.Hash(seed) % 360 / 360f;
        // A soft, saturated colour: fixed lightness and chroma around the hue circle.
        float r = 0.55f + 0.3f * MathF.Cos(2 * MathF.PI * hue);
        float g = 0.55f + 0.3f * MathF.Cos(2 * MathF.PI * (hue - 1f / 3));
        float b = 0.55f + 0.3f * MathF.Cos(2 * MathF.PI * (hue - 2f / 3));
        return new Rgba(r, g, b);
    }

    private static Bitmap Disc(int width, int height, Rgba colour)
    {
        var bitmap = new Bitmap(width, height);
        var fill = Color32.Opaque(Byte(colour.R), Byte(colour.G), Byte(colour.B));
        var ground = Color32.Opaque(242, 243, 248);
        float cx = width / 2f, cy = height / 2f, r = Math.Min(width, height) * 0.45f;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                bitmap.SetPixel(x, y, dx * dx + dy * dy <= r * r ? fill : ground);
            }
        }
        bitmap.MarkChanged();
        return bitmap;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private sealed record Painter(Func<int, int, string, Bitmap> Paint);
}
