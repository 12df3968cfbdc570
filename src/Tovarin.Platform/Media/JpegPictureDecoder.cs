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

        var decoder = new JpegDecoder();
        // JpegLibrary reads on past the end-of-image marker; what follows it was never vetted.
        decoder.SetInput(file.AsMemory(0, probe.End));
        decoder.Identify();
        if (decoder.Width != probe.Width || decoder.Height != probe.Height
            || decoder.NumberOfComponents != probe.Components.Count)
        {
            throw Damaged("the frame header reads differently on a second look");
        }

        var bitmap = new Bitmap(probe.Width, probe.Height);
        decoder.SetOutputWriter(new JpegRgbaWriter(bitmap));
        decoder.Decode();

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

        return bitmap;
    }

    internal static PictureDecodeException Damaged(string detail) => new($"JPEG data is damaged: {detail}");

    internal static PictureDecodeException Truncated() => new("JPEG data is truncated");
}
