/*
 * Runs the decoder on randomly damaged pictures and collects whatever goes wrong besides a proper
 * refusal. Each case takes one good file, makes 300 damaged copies from a seeded generator, and
 * decodes them in turn. Failures are gathered in a list and asserted at the end, so one run shows
 * more than the first bad variant.
 */
using Tovarin.Platform.Media;

namespace Tovarin.Tests.Media;

/// <summary>Damaged copies of good files: each must decode to a sane bitmap or be refused; nothing else may escape.</summary>
public class PictureFuzzTests
{
    private const int Variants = 300;

    [Theory]
    [InlineData("PNG", false)]
    [InlineData("PNG", true)]
    [InlineData("interlaced palette PNG", true)]
    [InlineData("baseline JPEG", false)]
    [InlineData("progressive JPEG", false)]
    [InlineData("4:2:0 JPEG with restarts", false)]
    public void Flipped_bytes_are_decoded_or_refused_never_crash(string kind, bool freshChecksums)
    {
        byte[] original = kind switch
        {
            "PNG" => PictureRefusalTests.SamplePng(),
            "interlaced palette PNG" => PngFixture.Build(
                13, 11, 3, 4, true, (x, y) => [(x + y) % 16], palette: Enumerable.Range(0, 48).Select(i => (byte)(i * 5)).ToArray()),
            "baseline JPEG" => PictureRefusalTests.SampleJpeg(),
            "progressive JPEG" => JpegSamples.File("progressive 4:2:0"),
            _ => JpegSamples.File("baseline 4:2:0 restarts"),
        };
        // The seed is fixed per kind, so a reported variant can be reproduced. Both "PNG" cases
        // get identical flips, once with stale checksums and once with fresh ones.
        var random = new Random(20240611 + kind.Length);
        var escaped = new List<string>();

        for (int variant = 0; variant < Variants; variant++)
        {
            byte[] data = [.. original];
            int flips = random.Next(1, 5);
            for (int f = 0; f < flips; f++)
            {
                // The XOR value is 1 to 255, never 0, so each flip really changes the byte it
                // hits.
                data[random.Next(data.Length)] ^= (byte)random.Next(1, 256);
            }

            if (freshChecksums)
            {
                // Past the checksums, the damage reaches the inflater and the filters.
                data = PngFixture.WithFreshChecksums(data);
            }

            try
            {
                Bitmap bitmap = PictureCodec.Decode(data);
                Assert.InRange(bitmap.Width, 1, PictureCodec.MaxDimension);
                Assert.InRange(bitmap.Height, 1, PictureCodec.MaxDimension);
                // Four bytes per pixel; at 4096 x 4096 the product is 67,108,864, which still fits
                // an int.
                Assert.Equal(bitmap.Width * bitmap.Height * 4, bitmap.Rgba.Length);
            }
            catch (PictureDecodeException)
            {
            }
            catch (Exception e)
            {
                // Failed assertions from the try block land here too, so a malformed bitmap is
                // recorded with its variant number like a crash.
                escaped.Add($"variant {variant}: {e.GetType().Name}: {e.Message}");
            }
        }

        Assert.Empty(escaped);
    }
}
