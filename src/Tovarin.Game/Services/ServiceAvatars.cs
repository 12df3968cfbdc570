/*
 * Turns a seed into a repeatable cartoon portrait. Paint gets the look from LookFor, has
 * AvatarPainter draw it, scales it with Resample and blends it onto an opaque ground. LookFor
 * hashes the seed once and reads each feature from a shifted copy of that 64-bit value. The hash,
 * the shifts and the order and length of the tables and enums therefore decide together what a
 * user looks like, and changing any of them can give existing users another face.
 */
using System.Text;
using Tovarin.Game.Content.Pictures;
using Tovarin.Platform.Media;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Services;

/// <summary>
/// The game's own characters for the pictures the sign-in services hand out: a seed (a user id) picks
/// one look, the same every time, drawn by the game's avatar painter at the size asked for.
/// </summary>
internal static class ServiceAvatars
{
    private static readonly Rgba[] Discs =
    {
        Rgba.Hex(0xFFB347), Rgba.Hex(0x6FC3FF), Rgba.Hex(0xFF8FB1), Rgba.Hex(0x7ED957),
        Rgba.Hex(0xB98CFF), Rgba.Hex(0xFFD23F), Rgba.Hex(0x3DD6C6), Rgba.Hex(0x8FA8FF),
    };

    private static readonly Rgba[] Skins =
        { SkinTone.Fair, SkinTone.Light, SkinTone.Warm, SkinTone.Tan, SkinTone.Brown, SkinTone.Deep };

    private static readonly Rgba[] Hair =
    {
        Rgba.Hex(0x1C1C24), Rgba.Hex(0x5A3420), Rgba.Hex(0xE0A040), Rgba.Hex(0xC46A2B), Rgba.Hex(0x2A1A12), Rgba.Hex(0x8E3FD8),
    };

    private static readonly Rgba[] Shirts =
    {
        Rgba.Hex(0x7B5CFF), Rgba.Hex(0xFF6B4A), Rgba.Hex(0x2EBD6B), Rgba.Hex(0x3D8BFF), Rgba.Hex(0xFFB020), Rgba.Hex(0xE84A5F),
    };

    public static AvatarLook LookFor(string seed)
    {
        ulong h = Hash(seed);
        // The shift drops the low bits and the remainder becomes the index: if h >> 4 is 20, the
        // six skins give 20 % 6 = 2, SkinTone.Warm. Staying in ulong until after the remainder
        // keeps the index from going negative.
        T Pick<T>(IReadOnlyList<T> from, int shift) => from[(int)((h >> shift) % (ulong)from.Count)];
        return new AvatarLook(Pick(Discs, 0), Pick(Skins, 4), Pick(Enum.GetValues<HairStyle>(), 8), Pick(Hair, 13), Pick(Shirts, 17))
        {
            // Two bits are both zero for about one seed in four, and only then is a hat picked.
            // Headwear.None is among the values picked from, so fewer than that end up with one.
            // Glasses work the same way; a beard tests three bits, about one seed in eight.
            Hat = ((h >> 21) & 3) == 0 ? Pick(Enum.GetValues<Headwear>(), 23) : Headwear.None,
            HatColour = Pick(Shirts, 27),
            Glasses = ((h >> 30) & 3) == 0 ? Pick(Enum.GetValues<Eyewear>(), 32) : Eyewear.None,
            Mouth = Pick(Enum.GetValues<MouthShape>(), 35),
            Eyes = Pick(Enum.GetValues<EyeShape>(), 38),
            Beard = ((h >> 41) & 7) == 0,
            Freckles = ((h >> 44) & 3) == 0,
        };
    }

    /// <summary>A square photo-like picture: the character on an opaque pale ground of its disc colour.</summary>
    public static Bitmap Paint(int width, int height, string seed)
    {
        var look = LookFor(seed ?? "");
        var picture = Resample(AvatarPainter.Render(look).ToBitmap(), width, height);
        var ground = look.Disc;
        // A quarter of the disc colour plus three quarters white: a channel of 0.2 becomes 0.05 +
        // 0.75 = 0.8.
        float gr = 0.25f * ground.R + 0.75f, gg = 0.25f * ground.G + 0.75f, gb = 0.25f * ground.B + 0.75f;
        var px = picture.Rgba;
        for (int i = 0; i < px.Length; i += 4)
        {
            // Weighs the character by its alpha and the ground by the rest: value 100 at alpha 51
            // (a = 0.2) over ground 0.8 gives 20 + 163.2, stored as 183. Alpha is overwritten last
            // because the three colours need it.
            float a = px[i + 3] / 255f;
            px[i] = (byte)Math.Clamp((int)MathF.Round(px[i] * a + gr * 255f * (1 - a)), 0, 255);
            px[i + 1] = (byte)Math.Clamp((int)MathF.Round(px[i + 1] * a + gg * 255f * (1 - a)), 0, 255);
            px[i + 2] = (byte)Math.Clamp((int)MathF.Round(px[i + 2] * a + gb * 255f * (1 - a)), 0, 255);
            px[i + 3] = 255;
        }
        picture.MarkChanged();
        return picture;
    }

    /// <summary>Bilinear scaling to any size, up or down.</summary>
    public static Bitmap Resample(Bitmap source, int width, int height)
    {
        // Hands back the source itself, not a copy, so a caller that edits the result, as Paint
        // does, edits the source too.
        if (source.Width == width && source.Height == height)
            return source;
        var result = new Bitmap(width, height);
        float sx = (float)source.Width / width, sy = (float)source.Height / height;
        for (int y = 0; y < height; y++)
        {
            // Maps pixel centre to pixel centre. From 4 rows to 2, row 0 lands at 0.5 * 2 - 0.5 =
            // 0.5, halfway between source rows 0 and 1. Enlarging 2 rows to 4 gives -0.25 for row
            // 0, which the clamp lifts to 0.
            float fy = Math.Clamp((y + 0.5f) * sy - 0.5f, 0, source.Height - 1);
            int y0 = (int)fy, y1 = Math.Min(y0 + 1, source.Height - 1);
            float ty = fy - y0;
            for (int x = 0; x < width; x++)
            {
                float fx = Math.Clamp((x + 0.5f) * sx - 0.5f, 0, source.Width - 1);
                int x0 = (int)fx, x1 = Math.Min(x0 + 1, source.Width - 1);
                float tx = fx - x0;
                var a = source.GetPixel(x0, y0);
                var b = source.GetPixel(x1, y0);
                var c = source.GetPixel(x0, y1);
                var d = source.GetPixel(x1, y1);
                result.SetPixel(x, y, new Color32(
                    Mix(a.R, b.R, c.R, d.R, tx, ty), Mix(a.G, b.G, c.G, d.G, tx, ty),
                    Mix(a.B, b.B, c.B, d.B, tx, ty), Mix(a.A, b.A, c.A, d.A, tx, ty)));
            }
        }
        result.MarkChanged();
        return result;
    }

    private static byte Mix(byte a, byte b, byte c, byte d, float tx, float ty)
    {
        // Blends along x in both rows, then between the rows: 0, 100, 100, 200 with both fractions
        // 0.5 give 50 and 150, then 100.
        float top = a + (b - a) * tx, bottom = c + (d - c) * tx;
        return (byte)Math.Clamp((int)MathF.Round(top + (bottom - top) * ty), 0, 255);
    }

    // FNV-1a over the UTF-8 bytes: the same seed gives the same look on every run.
    private static ulong Hash(string text)
    {
        ulong h = 14695981039346656037UL;
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            h ^= b;
            // The product is meant to wrap at 64 bits; in a checked context it would throw
            // instead.
            h *= 1099511628211UL;
        }
        return h;
    }
}
