using Tovarin.Platform.Media;

namespace Tovarin.Tests.Media;

/// <summary>
/// Decoding straight to the middle square: the same pixels as decoding whole and cutting the square
/// afterwards, for every layout of the pixels in the file, and never the whole picture in memory.
/// </summary>
public class PictureSquareTests
{
    // Colour type, depth, interlaced, width, height, side: downscaled, kept as it is, stretched; wide and tall.
    [Theory]
    [InlineData(6, 8, false, 97, 61, 16)]
    [InlineData(6, 8, true, 97, 61, 16)]
    [InlineData(2, 16, true, 40, 90, 7)]
    [InlineData(0, 1, false, 75, 75, 75)]
    [InlineData(3, 4, true, 33, 19, 64)]
    [InlineData(4, 8, false, 5, 9, 32)]
    public void A_png_decoded_to_its_square_matches_the_square_of_the_whole_picture(
        int colorType, int depth, bool interlaced, int width, int height, int side)
    {
        int max = (1 << depth) - 1;
        int channels = PngFixture.Channels(colorType);
        byte[]? palette = colorType == 3
            ? Enumerable.Range(0, max + 1).SelectMany(i => new[] { (byte)(i * 17), (byte)(255 - i * 9), (byte)(i * 5) }).ToArray()
            : null;
        byte[] png = PngFixture.Build(width, height, colorType, depth, interlaced,
            (x, y) => Enumerable.Range(0, channels).Select(c => (x * 7 + y * 13 + c * 29 + x * y) % (max + 1)).ToArray(), palette);

        Bitmap square = PictureCodec.DecodeSquare(png, side);

        Assert.Equal((side, side), (square.Width, square.Height));
        Assert.Equal(PictureCodec.SquareOf(PictureCodec.Decode(png), side).Rgba, square.Rgba);
    }

    // Decoding to the square averages the file's own samples before turning them into colours, so it may
    // differ from averaging the colours by a rounding step: a block counted twice or put in the wrong place
    // shows as far more.
    [Theory]
    [InlineData("baseline 4:2:0 restarts", 8)]
    [InlineData("baseline 4:2:2", 8)]
    [InlineData("progressive 4:2:0", 8)]
    [InlineData("progressive grey", 8)]
    [InlineData("baseline 4:2:0 restarts", 50)]
    [InlineData("encoded here, RGB", 11)]
    public void A_jpeg_decoded_to_its_square_matches_the_square_of_the_whole_picture(string name, int side)
    {
        byte[] jpeg = name == "encoded here, RGB"
            ? JpegFixture.Encode(29, 17, (x, y) => JpegSamples.Quadrants(x, y, 29, 17), JpegLayout.AdobeRgb)
            : JpegSamples.File(name);

        Bitmap square = PictureCodec.DecodeSquare(jpeg, side);
        Bitmap expected = PictureCodec.SquareOf(PictureCodec.Decode(jpeg), side);

        Assert.Equal((side, side), (square.Width, square.Height));
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
                JpegSamples.AssertNear(expected.GetPixel(x, y), square.GetPixel(x, y), 2, $"({x}, {y})");
        }
    }

    [Theory]
    [InlineData(4096, 4096)]
    [InlineData(16, 16)]
    [InlineData(4096, 3)]
    [InlineData(1, 700)]
    public void A_picture_of_any_size_gives_a_square_of_the_side_asked_for(int width, int height)
    {
        Bitmap square = PictureCodec.DecodeSquare(Stripes(width, height), 128);

        Assert.Equal((128, 128), (square.Width, square.Height));
    }

    [Fact]
    public void A_larger_picture_is_averaged_over_the_pixels_each_one_covers()
    {
        // One-pixel stripes, black and white: picking one pixel per cell would give black or white.
        Bitmap square = PictureCodec.DecodeSquare(Stripes(4096, 4096), 128);

        Assert.All(new[] { (0, 0), (64, 64), (127, 127) }, p => Assert.Equal(Color32.Opaque(128, 128, 128), square.GetPixel(p.Item1, p.Item2)));
    }

    [Fact]
    public void A_smaller_picture_is_stretched_smoothly_with_its_corners_kept()
    {
        var four = new Bitmap(2, 2);
        four.SetPixel(0, 0, Color32.Opaque(255, 0, 0));
        four.SetPixel(1, 0, Color32.Opaque(0, 255, 0));
        four.SetPixel(0, 1, Color32.Opaque(0, 0, 255));
        four.SetPixel(1, 1, Color32.Opaque(255, 255, 255));

        Bitmap square = PictureCodec.DecodeSquare(PictureCodec.EncodePng(four), 64);

        Assert.Equal(Color32.Opaque(255, 0, 0), square.GetPixel(0, 0));
        Assert.Equal(Color32.Opaque(255, 255, 255), square.GetPixel(63, 63));
        // Between the two top corners: a blend, not one of them (a blocky stretch gives one or the other).
        var middle = square.GetPixel(31, 0);
        Assert.InRange(middle.R, 100, 155);
        Assert.InRange(middle.G, 100, 155);
    }

    [Fact]
    public void The_square_is_the_middle_of_a_wide_or_tall_picture()
    {
        var wide = new Bitmap(30, 10);
        for (int y = 0; y < 10; y++)
        {
            for (int x = 0; x < 30; x++)
                wide.SetPixel(x, y, x is >= 10 and < 20 ? Color32.Opaque(20, 60, 220) : Color32.Opaque(230, 20, 20));
        }

        Bitmap square = PictureCodec.DecodeSquare(PictureCodec.EncodePng(wide), 10);

        Assert.All(Enumerable.Range(0, 10), x => Assert.Equal(Color32.Opaque(20, 60, 220), square.GetPixel(x, 5)));
        Bitmap tall = PictureCodec.DecodeSquare(PictureCodec.EncodePng(Transpose(wide)), 10);
        Assert.Equal(Transpose(square).Rgba, tall.Rgba);
    }

    /// <summary>Grey, one bit per pixel, alternating columns: a 4096 x 4096 file of about 2 MB raw, 10 KB packed.</summary>
    internal static byte[] Stripes(int width, int height)
    {
        int rowBytes = (width + 7) / 8;
        var raw = new byte[height * (1 + rowBytes)];
        for (int y = 0; y < height; y++)
            raw.AsSpan(y * (1 + rowBytes) + 1, rowBytes).Fill(0b1010_1010);
        return PngFixture.Assemble(PngFixture.Ihdr(width, height, 1, 0), PngFixture.Chunk("IDAT", PngFixture.Zlib(raw)), PngFixture.Chunk("IEND", []));
    }

    private static Bitmap Transpose(Bitmap b)
    {
        var t = new Bitmap(b.Height, b.Width);
        for (int y = 0; y < b.Height; y++)
        {
            for (int x = 0; x < b.Width; x++)
                t.SetPixel(y, x, b.GetPixel(x, y));
        }
        return t;
    }
}
