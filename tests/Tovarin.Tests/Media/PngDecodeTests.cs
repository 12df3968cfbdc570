/*
 * Builds PNG files from computed samples and checks that decoding gives exactly the expected
 * pixels. Sample is the single source of pixel values: tests pass it to the file builder and call
 * it again to work out what the bitmap must hold, so it has to depend on its arguments alone. The
 * last two tests look at size instead, one at the largest picture allowed and one at compressed
 * data that expands far beyond the header.
 */
using Tovarin.Platform.Media;

namespace Tovarin.Tests.Media;

public class PngDecodeTests
{
    /// <summary>
    /// The small interlaced sizes leave some of the seven passes empty: 1 x 1 fills only the first,
    /// and 5 x 1 has no pixels in passes 3, 5 and 7.
    /// </summary>
    [Theory]
    [InlineData(3, 1, false)]
    [InlineData(3, 2, false)]
    [InlineData(3, 4, false)]
    [InlineData(3, 8, false)]
    [InlineData(3, 4, true)]
    [InlineData(3, 8, true)]
    [InlineData(0, 1, false)]
    [InlineData(0, 2, false)]
    [InlineData(0, 4, false)]
    [InlineData(0, 8, false)]
    [InlineData(0, 16, false)]
    [InlineData(0, 1, true)]
    [InlineData(4, 8, false)]
    [InlineData(4, 16, true)]
    [InlineData(2, 8, false)]
    [InlineData(2, 16, false)]
    [InlineData(2, 8, true)]
    [InlineData(6, 8, false)]
    [InlineData(6, 16, false)]
    [InlineData(6, 8, true)]
    [InlineData(6, 8, true, 1, 1)]
    [InlineData(6, 8, true, 3, 2)]
    [InlineData(0, 2, true, 5, 1)]
    [InlineData(3, 1, true, 9, 17)]
    public void Every_colour_type_and_depth_decodes_exactly(
        int colorType, int depth, bool interlaced, int width = 13, int height = 11)
    {
        int max = (1 << depth) - 1;
        int channels = PngFixture.Channels(colorType);
        int[] Samples(int x, int y) => Enumerable.Range(0, channels).Select(c => Sample(x, y, c, depth)).ToArray();
        byte[]? palette = null, transparency = null;
        if (colorType == 3)
        {
            // Entry i is (i * 3, 255 - i, i * 7), cut to a byte, so large indexes wrap: entry 100
            // ends in 700 - 512 = 188.
            palette = Enumerable.Range(0, max + 1).SelectMany(i => new[] { (byte)(i * 3), (byte)(255 - i), (byte)(i * 7) }).ToArray();
            // Covers only the first half of the palette, for example 8 of 16 entries at depth 4,
            // so the expectation that later entries are opaque is tested too.
            transparency = Enumerable.Range(0, (max + 2) / 2).Select(i => (byte)(i * 40)).ToArray();
        }

        byte[] png = PngFixture.Build(width, height, colorType, depth, interlaced, Samples, palette, transparency);

        Bitmap bitmap = PictureCodec.Decode(png);

        Assert.Equal((width, height), (bitmap.Width, bitmap.Height));
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int[] s = Samples(x, y);
                // 16-bit samples keep their high byte; smaller ones are stretched so that the
                // maximum becomes 255. At depth 2, sample 2 gives 2 * 255 / 3 = 170.
                byte Scaled(int c) => depth == 16 ? (byte)(s[c] >> 8) : (byte)(s[c] * 255 / max);
                Color32 expected = colorType switch
                {
                    3 => new Color32(palette![s[0] * 3], palette[s[0] * 3 + 1], palette[s[0] * 3 + 2],
                        s[0] < transparency!.Length ? transparency[s[0]] : (byte)255),
                    0 => Color32.Opaque(Scaled(0), Scaled(0), Scaled(0)),
                    4 => new Color32(Scaled(0), Scaled(0), Scaled(0), Scaled(1)),
                    2 => Color32.Opaque(Scaled(0), Scaled(1), Scaled(2)),
                    _ => new Color32(Scaled(0), Scaled(1), Scaled(2), Scaled(3)),
                };
                Assert.True(expected == bitmap.GetPixel(x, y), $"({x}, {y}): expected {expected}, got {bitmap.GetPixel(x, y)}");
            }
        }
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(0, 8)]
    [InlineData(0, 16)]
    [InlineData(2, 8)]
    [InlineData(2, 16)]
    public void Colour_key_makes_exactly_the_matching_pixels_transparent(int colorType, int depth)
    {
        int channels = PngFixture.Channels(colorType);
        int[] Samples(int x, int y) => Enumerable.Range(0, channels).Select(c => Sample(x, y, c, depth)).ToArray();
        int[] key = Samples(0, 0);
        // PNG stores a colour key as two bytes per channel, high byte first, whatever the depth,
        // so an 8-bit key has a zero in front of each value.
        byte[] transparency = key.SelectMany(k => new[] { (byte)(k >> 8), (byte)k }).ToArray();
        byte[] png = PngFixture.Build(13, 11, colorType, depth, false, Samples, transparency: transparency);

        Bitmap bitmap = PictureCodec.Decode(png);

        int keyed = 0;
        for (int y = 0; y < 11; y++)
        {
            for (int x = 0; x < 13; x++)
            {
                // Matching uses the full sample, not the reduced 8-bit colour. In 16-bit grey the
                // key is 0 and pixel (5, 1) is 48 * 4099 % 65536 = 144; both have high byte 0, yet
                // that pixel must stay opaque.
                bool matches = Samples(x, y).SequenceEqual(key);
                keyed += matches ? 1 : 0;
                Assert.Equal(matches ? 0 : 255, bitmap.GetPixel(x, y).A);
            }
        }

        // Guards against an empty proof: at least one pixel must match the key and at least one of
        // the 143 must not.
        Assert.InRange(keyed, 1, 13 * 11 - 1);
    }

    [Fact]
    public void A_PNG_of_the_largest_allowed_size_from_a_few_kilobytes_decodes()
    {
        const int side = PictureCodec.MaxDimension;
        // Each row is one filter byte plus one grey byte per pixel, hence side * (side + 1). Zeros
        // mean filter 0 and black, and compress to very little.
        byte[] png = PngFixture.Assemble(
            PngFixture.Ihdr(side, side, 8, 0),
            PngFixture.Chunk("IDAT", PngFixture.Zlib(new byte[side * (side + 1)])),
            PngFixture.Chunk("IEND", []));

        Bitmap bitmap = PictureCodec.Decode(png);

        Assert.Equal((side, side), (bitmap.Width, bitmap.Height));
        Assert.Equal(Color32.Opaque(0, 0, 0), bitmap.GetPixel(side - 1, side - 1));
    }

    [Fact]
    public void Image_data_past_the_size_in_the_header_is_never_inflated_into_memory()
    {
        // 2 MB of deflate that would inflate to about 330 MB, behind a 16 x 16 header.
        byte[] bomb = PngFixture.ZeroRunZlib(runs: 1_250_000);
        byte[] png = PngFixture.Assemble(
            PngFixture.Ihdr(16, 16, 8, 0), PngFixture.Chunk("IDAT", bomb), PngFixture.Chunk("IEND", []));

        // Read after the file is built, so its own bytes do not count. The counter covers this
        // thread only, which keeps tests running in parallel out of the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Bitmap bitmap = PictureCodec.Decode(png);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((16, 16), (bitmap.Width, bitmap.Height));
        // A 16 x 16 grey picture needs just 16 x 17 = 272 bytes of image data. The bound leaves
        // ample room for working buffers while staying far below the inflated size.
        Assert.True(allocated < 32L * 1024 * 1024, $"decoding allocated {allocated} bytes");
    }

    /// <summary>Varied raw samples that reach the top of the range; 16-bit ones differ in both bytes.</summary>
    private static int Sample(int x, int y, int channel, int depth)
    {
        // Different factors for x, y and channel make swapped axes or channels visible. Pixel (1,
        // 0) in channel 0 has n = 7, which gives 3 at depth 2, 259 % 256 = 3 at depth 8, and 28693
        // = 0x7015 at depth 16.
        int n = x * 7 + y * 13 + channel * 5;
        return depth switch
        {
            16 => n * 4099 % 65536,
            8 => n * 37 % 256,
            _ => n % (1 << depth),
        };
    }
}
