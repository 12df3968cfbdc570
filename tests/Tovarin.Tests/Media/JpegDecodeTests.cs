using Tovarin.Platform.Media;

namespace Tovarin.Tests.Media;

public class JpegDecodeTests
{
    private const int Tolerance = 12;

    [Theory]
    [InlineData(JpegLayout.YCbCr, 40, 24)]
    [InlineData(JpegLayout.YCbCr, 37, 21)]
    [InlineData(JpegLayout.AdobeRgb, 29, 17)]
    public void Colour_files_decode_to_the_right_colours_in_the_right_places(JpegLayout layout, int width, int height)
    {
        byte[] jpeg = JpegFixture.Encode(width, height, (x, y) => JpegSamples.Quadrants(x, y, width, height), layout);

        AssertQuadrants(PictureCodec.Decode(jpeg), width, height, grey: false);
    }

    [Theory]
    [InlineData("baseline 4:2:0 restarts", false)]
    [InlineData("baseline 4:2:2", false)]
    [InlineData("progressive 4:2:0", false)]
    [InlineData("progressive grey", true)]
    public void Files_from_another_encoder_decode(string name, bool grey)
    {
        Bitmap bitmap = PictureCodec.Decode(JpegSamples.File(name));

        AssertQuadrants(bitmap, JpegSamples.FileWidth, JpegSamples.FileHeight, grey);
    }

    [Fact]
    public void Greyscale_file_keeps_its_gradient()
    {
        const int width = 43, height = 9;
        static Color32 Ramp(int x, int y) => Color32.Opaque((byte)(x * 6), (byte)(x * 6), (byte)(x * 6));
        byte[] jpeg = JpegFixture.Encode(width, height, Ramp, JpegLayout.Grey);

        Bitmap bitmap = PictureCodec.Decode(jpeg);

        foreach (int x in new[] { 0, 10, 21, 33, 42 })
        {
            JpegSamples.AssertNear(Ramp(x, 4), bitmap.GetPixel(x, 4), Tolerance, $"x = {x}");
        }
    }

    private static void AssertQuadrants(Bitmap bitmap, int width, int height, bool grey)
    {
        Assert.Equal((width, height), (bitmap.Width, bitmap.Height));
        foreach (var (x, y) in JpegSamples.Probes(width, height))
        {
            Color32 expected = JpegSamples.Quadrants(x, y, width, height);
            if (grey)
            {
                byte luma = JpegSamples.Luma(expected);
                expected = Color32.Opaque(luma, luma, luma);
            }

            JpegSamples.AssertNear(expected, bitmap.GetPixel(x, y), Tolerance, $"({x}, {y})");
        }
    }
}
