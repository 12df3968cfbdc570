/*
 * Encodes test JPEGs in memory and finds or inserts marker segments in them, so tests can damage a
 * known spot. Encode loads the encoder's tables, declares the components, has Planes turn the
 * colour function into one byte plane per component, and lets PlaneReader hand those planes out as
 * 8 x 8 blocks. Plane order must match the order in which the components were added, because the
 * block reader indexes planes by component. The two Find helpers return offsets of the FF byte,
 * which callers use as the base for their patches.
 */
using System.Buffers;
using System.Runtime.InteropServices;
using JpegLibrary;
using Tovarin.Platform.Media;

namespace Tovarin.Tests.Media;

public enum JpegLayout
{
    Grey,
    YCbCr,
    /// <summary>
    /// Stores R, G and B directly as three components; the file needs the APP14 segment so that a
    /// decoder does not take them for YCbCr.
    /// </summary>
    AdobeRgb,
}

/// <summary>
/// Baseline JPEG files made with JpegLibrary's encoder from a colour function, full-size chroma only:
/// its chroma subsampling misplaces colour (djpeg sees the same), so subsampled files come from cjpeg (<see cref="JpegSamples"/>).
/// </summary>
internal static class JpegFixture
{
    public static byte[] Encode(int width, int height, Func<int, int, Color32> colour, JpegLayout layout, int quality = 95)
    {
        var encoder = new JpegEncoder();
        // Table ids 0 and 1 set here and below are the ones the AddComponent calls refer to, so a
        // new id must be changed in both places.
        encoder.SetQuantizationTable(JpegStandardQuantizationTable.ScaleByQuality(
            JpegStandardQuantizationTable.GetLuminanceTable(JpegElementPrecision.Precision8Bit, 0), quality));
        encoder.SetQuantizationTable(JpegStandardQuantizationTable.ScaleByQuality(
            JpegStandardQuantizationTable.GetChrominanceTable(JpegElementPrecision.Precision8Bit, 1), quality));
        encoder.SetHuffmanTable(true, 0, JpegStandardHuffmanEncodingTable.GetLuminanceDCTable());
        encoder.SetHuffmanTable(false, 0, JpegStandardHuffmanEncodingTable.GetLuminanceACTable());
        encoder.SetHuffmanTable(true, 1, JpegStandardHuffmanEncodingTable.GetChrominanceDCTable());
        encoder.SetHuffmanTable(false, 1, JpegStandardHuffmanEncodingTable.GetChrominanceACTable());

        if (layout == JpegLayout.Grey)
        {
            encoder.AddComponent(1, 0, 0, 0, 1, 1);
        }
        else
        {
            // RGB keeps one table set for all three: no channel is chroma there.
            byte chromaTables = layout == JpegLayout.AdobeRgb ? (byte)0 : (byte)1;
            encoder.AddComponent(1, 0, 0, 0, 1, 1);
            encoder.AddComponent(2, chromaTables, chromaTables, chromaTables, 1, 1);
            encoder.AddComponent(3, chromaTables, chromaTables, chromaTables, 1, 1);
        }

        // The reader is given finished planes, so the colour function runs once per pixel, before
        // encoding starts.
        encoder.SetInputReader(new PlaneReader(width, height, Planes(width, height, colour, layout)));
        var output = new ArrayBufferWriter<byte>();
        encoder.SetOutput(output);
        encoder.Encode();
        byte[] jpeg = output.WrittenSpan.ToArray();
        // The segment is spliced in after encoding, ahead of the frame header, so a decoder knows
        // the colour space before it reaches image data.
        return layout == JpegLayout.AdobeRgb ? InsertAfterStart(jpeg, AdobeSegment(transform: 0)) : jpeg;
    }

    /// <summary>APP14 "Adobe" segment; transform 0 means the components are R, G, B.</summary>
    public static byte[] AdobeSegment(byte transform) =>
        [0xFF, 0xEE, 0x00, 0x0E, (byte)'A', (byte)'d', (byte)'o', (byte)'b', (byte)'e', 0, 100, 0, 0, 0, 0, transform];

    /// <summary>
    /// The first two bytes are the start marker FF D8, which has to stay in front.
    /// </summary>
    public static byte[] InsertAfterStart(byte[] jpeg, byte[] segment) => [.. jpeg[..2], .. segment, .. jpeg[2..]];

    /// <summary>Offset of the first frame header marker (FF C0..C2).</summary>
    public static int FindFrameHeader(byte[] jpeg) =>
        Enumerable.Range(2, jpeg.Length - 3).First(i => jpeg[i] == 0xFF && jpeg[i + 1] is 0xC0 or 0xC1 or 0xC2);

    /// <summary>Offsets of every scan header marker (FF DA); entropy-coded data never holds FF DA.</summary>
    public static int[] FindScanHeaders(byte[] jpeg) =>
        Enumerable.Range(2, jpeg.Length - 3).Where(i => jpeg[i] == 0xFF && jpeg[i + 1] == 0xDA).ToArray();

    private static byte[][] Planes(int width, int height, Func<int, int, Color32> colour, JpegLayout layout)
    {
        int count = layout == JpegLayout.Grey ? 1 : 3;
        var planes = Enumerable.Range(0, count).Select(_ => new byte[width * height]).ToArray();
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                Color32 c = colour(x, y);
                double r = c.R, g = c.G, b = c.B;
                double[] values = layout switch
                {
                    JpegLayout.Grey => [0.299 * r + 0.587 * g + 0.114 * b],
                    JpegLayout.AdobeRgb => [r, g, b],
                    _ =>
                    [
                        0.299 * r + 0.587 * g + 0.114 * b,
                        128 - 0.168736 * r - 0.331264 * g + 0.5 * b,
                        128 + 0.5 * r - 0.418688 * g - 0.081312 * b,
                    ],
                };
                for (int p = 0; p < count; p++)
                {
                    // Rounding can leave the byte range: pure blue (0, 0, 255) gives Cb = 128 +
                    // 127.5 = 255.5, which rounds to 256 and is clamped to 255. A mid-range case
                    // is (220, 30, 30), which becomes Y 87, Cb 96, Cr 223.
                    planes[p][y * width + x] = (byte)Math.Clamp(Math.Round(values[p]), 0, 255);
                }
            }
        }

        return planes;
    }

    /// <summary>Feeds full-size planes to the encoder; blocks hanging over the edge repeat the edge pixels.</summary>
    private sealed class PlaneReader(int width, int height, byte[][] planes) : JpegBlockInputReader
    {
        public override int Width => width;

        public override int Height => height;

        public override void ReadBlock(ref short blockRef, int componentIndex, int x, int y)
        {
            // The reference points at the first of 64 coefficients in row order, so the span
            // writes straight into the encoder's block.
            Span<short> block = MemoryMarshal.CreateSpan(ref blockRef, 64);
            byte[] plane = planes[componentIndex];
            for (int r = 0; r < 8; r++)
            {
                int sy = Math.Min(y + r, height - 1);
                for (int c = 0; c < 8; c++)
                {
                    // In a picture 37 pixels wide, the block at x = 32 reads columns 32 to 36 and
                    // then column 36 three more times, which also keeps the index inside the
                    // plane.
                    int sx = Math.Min(x + c, width - 1);
                    block[r * 8 + c] = plane[sy * width + sx];
                }
            }
        }
    }
}
