using JpegLibrary;

namespace Tovarin.Platform.Media;

/// <summary>
/// JPEG to RGBA: 8-bit baseline, extended and progressive Huffman frames; greyscale, YCbCr or RGB.
/// <see cref="JpegProbe"/> vets the whole file first; JpegLibrary then decodes the samples.
/// </summary>
internal static class JpegPictureDecoder
{
    public static Bitmap Decode(byte[] file)
    {
        JpegProbe probe = JpegProbe.Read(file);
        var bitmap = new Bitmap(probe.Width, probe.Height);
        Run(file, probe, new JpegRgbaWriter(bitmap));
        ToRgba(probe, bitmap);
        return bitmap;
    }

    /// <summary>
    /// The middle square at <paramref name="side"/> x <paramref name="side"/>. JpegLibrary cannot decode to a
    /// reduced size, so its blocks are averaged as they come out and the whole picture is never made.
    /// </summary>
    public static Bitmap DecodeSquare(byte[] file, int side)
    {
        JpegProbe probe = JpegProbe.Read(file);
        var shrink = new SquareShrink(probe.Width, probe.Height, side);
        Run(file, probe, new JpegShrinkWriter(shrink, probe.Width, probe.Height));
        // The colour conversion is linear up to its clamping, so converting the averages is as good as averaging the colours.
        Bitmap square = shrink.ToBitmap();
        ToRgba(probe, square);
        return square;
    }

    internal static PictureDecodeException Damaged(string detail) => new($"JPEG data is damaged: {detail}");

    internal static PictureDecodeException Truncated() => new("JPEG data is truncated");

    private static void Run(byte[] file, JpegProbe probe, JpegBlockOutputWriter writer)
    {
        var decoder = new JpegDecoder();
        // JpegLibrary reads on past the end-of-image marker; what follows it was never vetted.
        decoder.SetInput(file.AsMemory(0, probe.End));
        decoder.Identify();
        if (decoder.Width != probe.Width || decoder.Height != probe.Height
            || decoder.NumberOfComponents != probe.Components.Count)
        {
            throw Damaged("the frame header reads differently on a second look");
        }

        decoder.SetOutputWriter(writer);
        decoder.Decode();
    }

    private static void ToRgba(JpegProbe probe, Bitmap bitmap)
    {
        if (probe.Components.Count == 1)
        {
            JpegColour.GreyToRgba(bitmap.Rgba);
        }
        else if (probe.IsRgb)
        {
            JpegColour.RgbToRgba(bitmap.Rgba);
        }
        else
        {
            JpegColour.YCbCrToRgba(bitmap.Rgba);
        }
    }
}
