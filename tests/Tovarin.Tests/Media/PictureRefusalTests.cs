/*
 * Feeds broken PNG and JPEG data to PictureCodec and checks that it is refused with a
 * PictureDecodeException giving the right reason, both for a whole decode and for a decode to a
 * square. Build turns a case name into bytes, either by putting chunks and segments together by
 * hand or by spoiling one spot in a good sample. The names in the test data must match the labels
 * in Build exactly. A second test cuts good files at each length past their signature.
 */
using Tovarin.Platform.Media;

namespace Tovarin.Tests.Media;

public class PictureRefusalTests
{
    [Theory]
    [InlineData("empty", "file is empty")]
    [InlineData("garbage", "not a PNG or JPEG file")]
    [InlineData("GIF", "not a PNG or JPEG file")]
    [InlineData("over 8 MiB", "file is 8.1 MB, more than 8 MB")]
    [InlineData("PNG 5000 x 5000", "image is 5000 x 5000, more than 4096 x 4096")]
    [InlineData("PNG 4097 x 1", "image is 4097 x 1, more than 4096 x 4096")]
    [InlineData("PNG 0 x 10", "image is 0 x 10, which is empty")]
    [InlineData("PNG 2^31 wide", "image is 2147483648 x 1, more than 4096 x 4096")]
    [InlineData("PNG random IDAT", "PNG data is damaged: ")]
    [InlineData("PNG IDAT checksum wrong", "PNG data is damaged: the IDAT chunk fails its checksum")]
    [InlineData("PNG too little image data", "PNG data is damaged: the image data holds 100 of 583 bytes")]
    [InlineData("PNG unknown filter", "PNG data is damaged: a row uses the unknown filter 7")]
    [InlineData("PNG palette missing", "PNG data is damaged: a palette image has no palette")]
    [InlineData("PNG 16-bit palette", "PNG data is damaged: colour type 3 with 16-bit samples does not exist")]
    [InlineData("PNG chunk length 2^32 - 16", "PNG data is damaged: a chunk length is out of range")]
    [InlineData("PNG IDAT before IHDR", "PNG data is damaged: the file does not start with an IHDR chunk")]
    [InlineData("PNG unknown critical chunk", "PNG data is damaged: the file needs the unknown chunk ABCD")]
    [InlineData("JPEG 5000 x 5000", "image is 5000 x 5000, more than 4096 x 4096")]
    [InlineData("JPEG 0 lines", "image is 40 x 0, which is empty")]
    [InlineData("JPEG CMYK", "JPEG colour space is not supported: 4 components (CMYK)")]
    [InlineData("JPEG lossless", "JPEG kind is not supported (frame type C3: lossless, arithmetic or hierarchical)")]
    [InlineData("JPEG 12-bit", "JPEG sample precision 12 is not supported")]
    [InlineData("JPEG 3x1 sampling", "JPEG chroma sampling 3x1, 1x1, 1x1 is not supported")]
    [InlineData("JPEG progressive scan past coefficient 63", "JPEG data is damaged: a scan covers coefficients 1 to 200")]
    [InlineData("JPEG scan of a missing component", "JPEG data is damaged: a scan names a component or table that does not exist")]
    [InlineData("JPEG scan before frame", "JPEG data is damaged: image data comes before the frame header")]
    [InlineData("JPEG 101 scans", "JPEG data is damaged: more than 100 scans")]
    [InlineData("JPEG no frame", "JPEG data is damaged: there is no frame header")]
    [InlineData("JPEG junk between segments", "JPEG data is damaged: expected a marker at byte 8")]
    [InlineData("JPEG Huffman table with no codes", "JPEG data is damaged: a Huffman table has no codes")]
    [InlineData("JPEG Huffman table overfull", "JPEG data is damaged: a Huffman table has more 1-bit codes than fit")]
    [InlineData("JPEG Huffman table past its segment", "JPEG data is damaged: a Huffman table is cut short")]
    [InlineData("JPEG found by fuzzing: a Huffman table with no codes", "JPEG data is damaged: a Huffman table has no codes")]
    [InlineData("JPEG Huffman table of class 2", "JPEG data is damaged: a Huffman table has class 2 and id 0")]
    public void Bad_files_are_refused_with_a_clear_reason(string name, string message)
    {
        // Built outside Assert.Throws, so a mistake in making the data is not taken for a refusal.
        byte[] data = Build(name);

        // Assert.Throws accepts this exact exception type only, so an index or overflow error
        // escaping from the decoder fails the test.
        var e = Assert.Throws<PictureDecodeException>(() => PictureCodec.Decode(data));
        // Decoding straight to a small square keeps every check, with the same reason.
        var square = Assert.Throws<PictureDecodeException>(() => PictureCodec.DecodeSquare(data, 64));

        // Only the start is compared, because the random IDAT case expects just the prefix; the
        // next line then compares the two full messages.
        Assert.StartsWith(message, e.Message);
        Assert.Equal(e.Message, square.Message);
    }

    [Theory]
    [InlineData("PNG")]
    [InlineData("baseline JPEG")]
    [InlineData("progressive JPEG")]
    public void A_file_cut_short_anywhere_is_refused_as_truncated(string kind)
    {
        byte[] whole = kind switch
        {
            "PNG" => SamplePng(),
            "baseline JPEG" => SampleJpeg(),
            _ => JpegSamples.File("progressive 4:2:0"),
        };
        // Cuts begin after the PNG signature of 8 bytes or the first 3 bytes of a JPEG, so the
        // kind of file can still be told.
        int signature = kind == "PNG" ? 8 : 3;

        // The longest cut lacks just the last byte, so even a file whose picture data is complete
        // must be refused if its end is missing.
        for (int cut = signature; cut < whole.Length; cut++)
        {
            var e = Assert.Throws<PictureDecodeException>(() => PictureCodec.Decode(whole[..cut]));
            Assert.True(e.Message.EndsWith("data is truncated", StringComparison.Ordinal), $"cut at {cut}: {e.Message}");
            var square = Assert.Throws<PictureDecodeException>(() => PictureCodec.DecodeSquare(whole[..cut], 8));
            Assert.True(e.Message == square.Message, $"cut at {cut}, to a square: {square.Message}");
        }
    }

    /// <summary>
    /// Colour type 6 at 8 bits is RGBA, not interlaced. The formulas stay within a byte at this
    /// size: the largest values are 12 * 19 = 228 and 10 * 23 = 230, and the smallest alpha is 255
    /// - 120 = 135.
    /// </summary>
    internal static byte[] SamplePng() => PngFixture.Build(
        13, 11, 6, 8, false, (x, y) => [x * 19, y * 23, (x + y) * 9, 255 - x * y]);

    internal static byte[] SampleJpeg() =>
        JpegFixture.Encode(40, 24, (x, y) => JpegSamples.Quadrants(x, y, 40, 24), JpegLayout.YCbCr);

    private static byte[] Build(string name)
    {
        // Stand-alone image data for cases that must fail on something else first. An 8 x 8
        // palette image would need 8 * (1 + 8) = 72 bytes, so these 64 also show that the missing
        // palette is reported ahead of the shortage.
        byte[] tinyIdat = PngFixture.Chunk("IDAT", PngFixture.Zlib(new byte[64]));
        byte[] iend = PngFixture.Chunk("IEND", []);
        switch (name)
        {
            case "empty":
                return [];
            case "garbage":
                return "hello, this is not a picture"u8.ToArray();
            case "GIF":
                return "GIF89a\x01\0\x01\0"u8.ToArray();
            case "over 8 MiB":
                // One byte over the limit is enough. The expected text says 8.1 MB rather than
                // 8.0, so the size shown is visibly above the limit.
                var big = new byte[PictureCodec.MaxFileBytes + 1];
                // With a valid signature in place, the size is the reason to refuse, not an
                // unknown format.
                PngFixture.Signature.CopyTo(big, 0);
                return big;
            case "PNG 5000 x 5000":
                // Ihdr takes the depth before the colour type, the other way round from
                // PngFixture.Build.
                return PngFixture.Assemble(PngFixture.Ihdr(5000, 5000, 8, 6), tinyIdat, iend);
            case "PNG 4097 x 1":
                // One pixel past the limit on one side only: each side is limited by itself,
                // however few pixels there are in all.
                return PngFixture.Assemble(PngFixture.Ihdr(4097, 1, 8, 6), tinyIdat, iend);
            case "PNG 0 x 10":
                return PngFixture.Assemble(PngFixture.Ihdr(0, 10, 8, 6), tinyIdat, iend);
            case "PNG 2^31 wide":
                // The bits of int.MinValue are 80 00 00 00, which PNG reads as the unsigned width
                // 2147483648. Read as a signed number it would be negative and slip under an upper
                // limit.
                return PngFixture.Assemble(PngFixture.Ihdr(int.MinValue, 1, 8, 6), tinyIdat, iend);
            case "PNG random IDAT":
                var noise = new byte[300];
                // The fixed seed gives the same noise on each run.
                new Random(7).NextBytes(noise);
                return PngFixture.Assemble(PngFixture.Ihdr(13, 11, 8, 6), PngFixture.Chunk("IDAT", noise), iend);
            case "PNG IDAT checksum wrong":
                byte[] png = SamplePng();
                // IEND takes 12 bytes (length, type and checksum, with no data), so the 13th from
                // the end belongs to the chunk before it. Flipping a bit makes sure the value
                // changes.
                png[^13] ^= 0x01; // last byte of the IDAT checksum, just before IEND
                return png;
            case "PNG too little image data":
                // A full image needs 11 rows of 1 filter byte and 13 * 4 sample bytes, 11 * 53 =
                // 583, so 100 bytes fall short.
                return PngFixture.Assemble(
                    PngFixture.Ihdr(13, 11, 8, 6), PngFixture.Chunk("IDAT", PngFixture.Zlib(new byte[100])), iend);
            case "PNG unknown filter":
                // All 583 bytes are there, so the filter number of the first row is the only thing
                // wrong; PNG defines filters 0 to 4.
                var raw = new byte[11 * (1 + 13 * 4)];
                raw[0] = 7;
                return PngFixture.Assemble(
                    PngFixture.Ihdr(13, 11, 8, 6), PngFixture.Chunk("IDAT", PngFixture.Zlib(raw)), iend);
            case "PNG palette missing":
                return PngFixture.Assemble(PngFixture.Ihdr(8, 8, 8, 3), tinyIdat, iend);
            case "PNG 16-bit palette":
                return PngFixture.Assemble(PngFixture.Ihdr(8, 8, 16, 3), tinyIdat, iend);
            case "PNG chunk length 2^32 - 16":
                // Written out by hand to give a length that does not match the data. As a signed
                // 32-bit number, FFFFFFF0 would be -16.
                return PngFixture.Assemble(
                    PngFixture.Ihdr(8, 8, 8, 6), [0xFF, 0xFF, 0xFF, 0xF0, .. "IDAT"u8, 0, 0, 0, 0, 0, 0, 0, 0], iend);
            case "PNG IDAT before IHDR":
                return PngFixture.Assemble(tinyIdat, PngFixture.Ihdr(8, 8, 8, 6), iend);
            case "PNG unknown critical chunk":
                // The capital first letter marks a chunk as critical in PNG, so a decoder that
                // does not know it may not skip it.
                return PngFixture.Assemble(PngFixture.Ihdr(8, 8, 8, 6), PngFixture.Chunk("ABCD", [1, 2]), tinyIdat, iend);
            case "JPEG 5000 x 5000":
                // In the frame header, bytes 5 and 6 hold the height and bytes 7 and 8 the width,
                // high byte first: 0x1388 is 5000.
                return PatchFrame(SampleJpeg(), frame => { frame[5] = 0x13; frame[6] = 0x88; frame[7] = 0x13; frame[8] = 0x88; });
            case "JPEG 0 lines":
                return PatchFrame(SampleJpeg(), frame => { frame[5] = 0; frame[6] = 0; });
            case "JPEG 12-bit":
                return PatchFrame(SampleJpeg(), frame => frame[4] = 12);
            case "JPEG 3x1 sampling":
                // Byte 11 is the first component's sampling, horizontal in the high four bits and
                // vertical in the low four, so 0x31 means 3x1.
                return PatchFrame(SampleJpeg(), frame => frame[11] = 0x31);
            case "JPEG CMYK":
                // The frame's length is 8 + 4 * 3 = 20 for four components. No tables or scans
                // follow, so the refusal has to come from the frame header.
                return
                [
                    0xFF, 0xD8, 0xFF, 0xC0, 0, 20, 8, 0, 16, 0, 16, 4,
                    1, 0x11, 0, 2, 0x11, 0, 3, 0x11, 0, 4, 0x11, 0, 0xFF, 0xD9,
                ];
            case "JPEG lossless":
                return [0xFF, 0xD8, 0xFF, 0xC3, 0, 11, 8, 0, 16, 0, 16, 1, 1, 0x11, 0, 0xFF, 0xD9];
            case "JPEG progressive scan past coefficient 63":
                byte[] progressive = JpegSamples.File("progressive 4:2:0");
                // Byte 4 is the number of components and byte 7 the first coefficient. Each
                // component adds two bytes, so offsets 7 and 8 hold only for a scan of one
                // component, which the first condition ensures.
                int acScan = JpegFixture.FindScanHeaders(progressive).First(i => progressive[i + 4] == 1 && progressive[i + 7] == 1);
                progressive[acScan + 8] = 200; // Se of a one-component AC scan starting at coefficient 1
                return progressive;
            case "JPEG scan of a missing component":
                byte[] baseline = SampleJpeg();
                // Byte 5 is the id of the scan's first component, changed here to one the frame
                // does not define.
                baseline[JpegFixture.FindScanHeaders(baseline)[0] + 5] = 9;
                return baseline;
            case "JPEG scan before frame":
                return [0xFF, 0xD8, .. Scan, 0xFF, 0xD9];
            case "JPEG 101 scans":
                byte[] jpeg = SampleJpeg();
                int sof = JpegFixture.FindFrameHeader(jpeg);
                // The segment's length counts its own two bytes but not the two marker bytes,
                // hence the extra 2.
                byte[] frameSegment = jpeg[sof..(sof + 2 + (jpeg[sof + 2] << 8 | jpeg[sof + 3]))];
                // One scan more than the limit of 100.
                return [0xFF, 0xD8, .. frameSegment, .. Enumerable.Repeat(Scan, 101).SelectMany(s => s), 0xFF, 0xD9];
            case "JPEG no frame":
                return [0xFF, 0xD8, 0xFF, 0xFE, 0, 4, (byte)'h', (byte)'i', 0xFF, 0xD9];
            case "JPEG junk between segments":
                // The start marker takes 2 bytes and the comment segment 2 + 4, so the junk begins
                // at byte 8, the position named in the message.
                return [0xFF, 0xD8, 0xFF, 0xFE, 0, 4, (byte)'h', (byte)'i', 0x12, 0x34, 0xFF, 0xD9];
            case "JPEG Huffman table with no codes":
                // Clears the 16 counts, one for each code length from 1 to 16 bits, and leaves the
                // values after them in place.
                return PatchHuffman(SampleJpeg(), table => table[5..21].Clear());
            case "JPEG Huffman table overfull":
                // Byte 5 counts the 1-bit codes. One bit can tell only two codes apart, so three
                // cannot fit.
                return PatchHuffman(SampleJpeg(), table => table[5] = 3);
            case "JPEG Huffman table past its segment":
                // The segment ends one byte before the first table's last value.
                return PatchHuffman(SampleJpeg(), table =>
                {
                    // A whole segment counts 2 length bytes, 17 for the class, id and counts, and
                    // one for each value. With 12 values that is 31, and 30 is written.
                    int length = 2 + 17 + Sum(table[5..21]) - 1;
                    table[2] = (byte)(length >> 8);
                    table[3] = (byte)length;
                });
            case "JPEG found by fuzzing: a Huffman table with no codes":
                // Reads a stored file instead of patching a sample, and expects the same message
                // as the patched table with no codes.
                return File.ReadAllBytes(Fuzz.FuzzCorpusTests.Fixture("picture", "progressive-empty-huffman-table.jpg"));
            case "JPEG Huffman table of class 2":
                // The high four bits are the class and the low four the id. JPEG knows only class
                // 0 (DC) and 1 (AC).
                return PatchHuffman(SampleJpeg(), table => table[4] = 0x20);
            default:
                // A case name without bytes stops the test here instead of passing as some other
                // kind of bad file.
                throw new ArgumentOutOfRangeException(nameof(name));
        }
    }

    /// <summary>A scan header for component 1 with no entropy-coded data after it.</summary>
    private static byte[] Scan => [0xFF, 0xDA, 0, 8, 1, 1, 0, 0, 63, 0];

    /// <summary>
    /// The counts of a Huffman table add up to the number of values stored after them.
    /// </summary>
    private static int Sum(Span<byte> counts)
    {
        int total = 0;
        foreach (byte count in counts)
            total += count;
        return total;
    }

    /// <summary>Edits the first Huffman table segment in place; index 0 is its FF, 4 the class and id, 5 to 20 the counts.</summary>
    private static byte[] PatchHuffman(byte[] jpeg, Action<Span<byte>> edit)
    {
        // Starts after the two-byte start marker and ends at the last byte but one, so i + 1 stays
        // inside the array. First throws if there is no table.
        int at = Enumerable.Range(2, jpeg.Length - 3).First(i => jpeg[i] == 0xFF && jpeg[i + 1] == 0xC4);
        // The span is a view of the array, so edits land in the file itself. It runs to the end of
        // the file, not of the segment.
        edit(jpeg.AsSpan(at));
        return jpeg;
    }

    /// <summary>Edits the frame header in place; index 0 is its FF.</summary>
    private static byte[] PatchFrame(byte[] jpeg, Action<Span<byte>> edit)
    {
        // Changes the caller's array and returns that same array, so the input must not be needed
        // unspoiled afterwards.
        edit(jpeg.AsSpan(JpegFixture.FindFrameHeader(jpeg)));
        return jpeg;
    }
}
