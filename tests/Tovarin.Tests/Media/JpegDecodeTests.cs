/*
 * Decodes JPEG data through PictureCodec and compares sample pixels with the picture that was
 * encoded. The pictures come from the test encoder or from files made by another one, and nearly
 * all the checks go through AssertQuadrants. The last test compares whole outcomes instead, to
 * show that bytes after the end marker change nothing.
 */
using Tovarin.Platform.Media;

namespace Tovarin.Tests.Media;

public class JpegDecodeTests
{
    /// <summary>
    /// JPEG is lossy, so colours are compared within this margin rather than exactly.
    /// </summary>
    private const int Tolerance = 12;

    /// <summary>
    /// Sizes such as 37 x 21 and 29 x 17 are not multiples of the 8-pixel block, so the decoder
    /// must also crop the padded edge blocks correctly.
    /// </summary>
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
        // The last column is x = 42, giving 252, so the ramp never overflows a byte.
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
            // A grey file holds brightness alone, so the expected colour is reduced to its luma in
            // all three channels.
            if (grey)
            {
                byte luma = JpegSamples.Luma(expected);
                expected = Color32.Opaque(luma, luma, luma);
            }

            JpegSamples.AssertNear(expected, bitmap.GetPixel(x, y), Tolerance, $"({x}, {y})");
        }
    }

    // Found by fuzzing: a progressive frame after the end-of-image marker, which JpegLibrary went on to
    // decode unvetted, to a crash of the whole process or seconds of work.
    [Theory]
    [InlineData("second-frame-after-end-crashes-decoder.jpg")]
    [InlineData("second-frame-after-end-slow.jpg")]
    public void Bytes_after_the_end_marker_are_never_decoded(string fixture)
    {
        byte[] file = File.ReadAllBytes(Fuzz.FuzzCorpusTests.Fixture("picture", fixture));
        const int justPastEnd = 725;
        // Guards the offset: D9 is the second byte of the end-of-image marker, so a changed
        // fixture fails here rather than making the comparison meaningless.
        Assert.Equal(0xD9, file[justPastEnd - 1]);

        // The file cut at its end marker and the whole file must give the same result, be it a
        // picture or a refusal.
        Assert.Equal(Outcome(file[..justPastEnd]), Outcome(file));
    }

    /// <summary>
    /// Turns either result into a comparable string: size and pixel hash for a picture, the message
    /// for a refusal. Any other exception passes through and fails the test.
    /// </summary>
    private static string Outcome(byte[] data)
    {
        try
        {
            Bitmap bitmap = PictureCodec.Decode(data);
            return $"{bitmap.Width} x {bitmap.Height} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bitmap.Rgba))}";
        }
        catch (PictureDecodeException e)
        {
            return e.Message;
        }
    }
}
