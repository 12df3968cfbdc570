/*
 * Checks the entry points of PictureCodec: loading from disk, decoding from memory, encoding PNG,
 * and the form that returns an error instead of throwing. Tests that need files write them into a
 * temporary folder owned by the test instance, then load them by path. PNG results are compared
 * byte for byte, JPEG results only within a tolerance.
 */
using Tovarin.Platform.Media;

namespace Tovarin.Tests.Media;

public sealed class PictureCodecTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so tests never share this folder
    /// and can reuse file names.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("tovarin-media-").FullName;

    /// <summary>
    /// Runs after each test, and needs files closed by then, since Windows refuses to delete open
    /// ones.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Files_are_read_by_content_whatever_their_name_says()
    {
        Bitmap original = Checkerboard();
        string pngNamedJpg = Path.Combine(_folder, "picture.jpg");
        string jpegNamedPng = Path.Combine(_folder, "photo.png");
        File.WriteAllBytes(pngNamedJpg, PictureCodec.EncodePng(original));
        File.WriteAllBytes(jpegNamedPng, JpegFixture.Encode(
            40, 24, (x, y) => JpegSamples.Quadrants(x, y, 40, 24), JpegLayout.YCbCr));

        Bitmap fromPng = PictureCodec.LoadFile(pngNamedJpg);
        Bitmap fromJpeg = PictureCodec.LoadFile(jpegNamedPng);

        Assert.Equal(original.Rgba, fromPng.Rgba);
        Assert.Equal((40, 24), (fromJpeg.Width, fromJpeg.Height));
        // Pixel (30, 6) lies in the block covering x 24 to 31 and y 0 to 7, wholly inside the top
        // right quadrant, so no neighbouring colour disturbs it.
        JpegSamples.AssertNear(JpegSamples.TopRight, fromJpeg.GetPixel(30, 6), 12, "top right");
    }

    [Fact]
    public void EncodePng_then_Decode_keeps_size_and_every_pixel_including_colour_under_zero_alpha()
    {
        var bitmap = new Bitmap(7, 5);
        for (int y = 0; y < 5; y++)
        {
            for (int x = 0; x < 7; x++)
            {
                // The factors keep all channels within a byte: the maxima are 240, 240, 216 and
                // 250. Low alpha exposes premultiplying: pixel (1, 0) is (40, 0, 0, 25), and 40
                // stored as a premultiplied 4 would come back as 41.
                bitmap.SetPixel(x, y, new Color32((byte)(x * 40), (byte)(y * 60), (byte)(x * y * 9), (byte)((x + y) * 25)));
            }
        }

        byte[] png = PictureCodec.EncodePng(bitmap);
        Bitmap decoded = PictureCodec.Decode(png.AsSpan());

        Assert.Equal((7, 5), (decoded.Width, decoded.Height));
        Assert.Equal(bitmap.Rgba, decoded.Rgba);
    }

    [Fact]
    public void TryDecode_reports_the_reason_instead_of_throwing()
    {
        Assert.False(PictureCodec.TryDecode("GIF89a"u8.ToArray(), out Bitmap? none, out string? error));
        Assert.Null(none);
        Assert.Equal("not a PNG or JPEG file", error);

        // The variable still holds the refusal text from the first call, so the null check below
        // proves that success overwrites it.
        Assert.True(PictureCodec.TryDecode(PictureCodec.EncodePng(Checkerboard()), out Bitmap? some, out error));
        Assert.Equal(4, some!.Width);
        Assert.Null(error);
    }

    [Fact]
    public void LoadFile_names_the_file_and_keeps_the_IO_error_when_it_cannot_read()
    {
        string missing = Path.Combine(_folder, "missing.png");

        var e = Assert.Throws<PictureDecodeException>(() => PictureCodec.LoadFile(missing));

        Assert.Contains(missing, e.Message);
        // Accepts subclasses, since a missing file normally surfaces as FileNotFoundException.
        Assert.IsAssignableFrom<IOException>(e.InnerException);
    }

    [Fact]
    public void LoadFile_refuses_a_file_over_the_limit_by_its_length()
    {
        string big = Path.Combine(_folder, "big.png");
        // The block closes the stream before LoadFile runs; File.Create opens without sharing, so
        // an open handle would cause a different error.
        using (var stream = File.Create(big))
        {
            stream.Write(PngFixture.Signature);
            // Extends the file without writing 9 MB from the test; the real signature in front
            // rules out a refusal for unknown content.
            stream.SetLength(9L * 1024 * 1024);
        }

        var e = Assert.Throws<PictureDecodeException>(() => PictureCodec.LoadFile(big));

        Assert.Equal($"{big}: file is 9 MB, more than 8 MB", e.Message);
    }

    [Fact]
    public void LoadFile_prefixes_decode_errors_with_the_path()
    {
        string garbage = Path.Combine(_folder, "notes.png");
        File.WriteAllText(garbage, "hello");

        var e = Assert.Throws<PictureDecodeException>(() => PictureCodec.LoadFile(garbage));

        Assert.Equal($"{garbage}: not a PNG or JPEG file", e.Message);
    }

    private static Bitmap Checkerboard()
    {
        var bitmap = new Bitmap(4, 3);
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                // Mixes opaque and half-transparent pixels, and 4 x 3 is not square, so lost alpha
                // or swapped sides show up.
                bitmap.SetPixel(x, y, (x + y) % 2 == 0 ? Color32.Opaque(250, 10, 10) : new Color32(0, 0, 200, 90));
            }
        }

        return bitmap;
    }
}
