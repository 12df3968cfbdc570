/*
 * Encodes raw samples as PNG bytes for tests. Build passes them through Scanlines, which packs
 * each row with PackRow and filters it with Filter, pass by pass; Zlib then compresses the rows,
 * Chunk frames them and Assemble puts the signature in front. Ihdr, Chunk and Assemble also work
 * alone and do not check that their arguments agree, so a test can combine parts that contradict
 * each other. ZeroRunZlib and WithFreshChecksums stand beside that path and make hostile sizes and
 * damaged files. Only the nested BitWriter carries state, for a single stream.
 */
using System.IO.Compression;
using System.Text;

namespace Tovarin.Tests.Media;

/// <summary>
/// Writes PNG files chunk by chunk, so tests control every byte: any colour type and bit depth, Adam7,
/// a chosen filter per row, and deliberately wrong headers. Checksums come from BigGustave, not from the code under test.
/// </summary>
internal static class PngFixture
{
    public static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// A whole file. <paramref name="samples"/> gives the raw channel samples of pixel (x, y);
    /// row r of each pass is filtered with filter type r % 5 so every filter is exercised.
    /// </summary>
    public static byte[] Build(
        int width, int height, int colorType, int depth, bool interlaced, Func<int, int, int[]> samples,
        byte[]? palette = null, byte[]? transparency = null)
    {
        // The palette never reaches Scanlines: for colour type 3 the samples are already palette
        // indexes.
        byte[] raw = Scanlines(width, height, colorType, depth, interlaced, samples);
        // PNG fixes this chunk order: IHDR first, PLTE before tRNS, both before IDAT, and IEND
        // last.
        var chunks = new List<byte[]> { Ihdr(width, height, depth, colorType, interlaced) };
        if (palette is not null)
        {
            chunks.Add(Chunk("PLTE", palette));
        }

        if (transparency is not null)
        {
            chunks.Add(Chunk("tRNS", transparency));
        }

        chunks.Add(Chunk("IDAT", Zlib(raw)));
        chunks.Add(Chunk("IEND", []));
        return Assemble(chunks.ToArray());
    }

    public static byte[] Assemble(params byte[][] chunks) => [.. Signature, .. chunks.SelectMany(c => c)];

    public static byte[] Ihdr(int width, int height, int depth, int colorType, bool interlaced = false)
    {
        // Bytes 10 and 11, the compression and filter methods, stay zero, the only values PNG
        // defines. Nothing is range-checked, so a test can ask for a header no decoder should
        // accept.
        var body = new byte[13];
        WriteBigEndian(body, 0, (uint)width);
        WriteBigEndian(body, 4, (uint)height);
        body[8] = (byte)depth;
        body[9] = (byte)colorType;
        body[12] = (byte)(interlaced ? 1 : 0);
        return Chunk("IHDR", body);
    }

    public static byte[] Chunk(string type, byte[] body)
    {
        // Twelve is the framing: four bytes each for length, type and checksum. The type must be
        // four ASCII characters, because the body is written at offset 8.
        var chunk = new byte[12 + body.Length];
        WriteBigEndian(chunk, 0, (uint)body.Length);
        Encoding.ASCII.GetBytes(type).CopyTo(chunk, 4);
        body.CopyTo(chunk, 8);
        // The checksum covers type and body but not the length field, as PNG requires.
        WriteBigEndian(chunk, 8 + body.Length, BigGustave.Crc32.Calculate(Encoding.ASCII.GetBytes(type), body));
        return chunk;
    }

    public static byte[] Zlib(byte[] raw)
    {
        var output = new MemoryStream();
        // Disposing the stream writes the last deflate block and the zlib checksum, so the output
        // may be read only after this block.
        using (var zlib = new ZLibStream(output, CompressionLevel.Optimal, leaveOpen: true))
        {
            zlib.Write(raw);
        }

        return output.ToArray();
    }

    /// <summary>
    /// A zlib stream of one fixed-Huffman block: a zero byte, then <paramref name="runs"/> copies of
    /// "repeat 258 bytes at distance 1" (13 bits each), so it inflates about 160 times its size.
    /// </summary>
    public static byte[] ZeroRunZlib(int runs)
    {
        var bits = new BitWriter();
        bits.Write(1, 1); // last block
        bits.Write(1, 2); // fixed Huffman codes
        // The literal gives the first repeat a byte to copy. With 8 runs the result is 1 + 8 * 258
        // = 2065 zero bytes from 16 bytes of deflate data.
        bits.WriteCode(0b00110000, 8); // literal 0
        for (int i = 0; i < runs; i++)
        {
            bits.WriteCode(0b11000101, 8); // length 258
            bits.WriteCode(0b00000, 5); // distance 1
        }

        bits.WriteCode(0b0000000, 7); // end of block
        return [0x78, 0x01, .. bits.ToArray(), 0, 0, 0, 0];
    }

    /// <summary>Rewrites every chunk checksum it can reach, so damage gets past the checksum to the decoder.</summary>
    public static byte[] WithFreshChecksums(byte[] png)
    {
        byte[] copy = [.. png];
        // Starts behind the eight signature bytes, which are not inspected.
        int position = 8;
        while (position + 12 <= copy.Length)
        {
            // The uint cast keeps a length with its top bit set positive, and the long keeps the
            // sum below from overflowing, so a damaged length ends the walk instead of indexing
            // outside the array.
            long length = (uint)((copy[position] << 24) | (copy[position + 1] << 16) | (copy[position + 2] << 8) | copy[position + 3]);
            if (position + 12 + length > copy.Length)
            {
                break;
            }

            byte[] type = copy[(position + 4)..(position + 8)];
            byte[] body = copy[(position + 8)..(position + 8 + (int)length)];
            WriteBigEndian(copy, position + 8 + (int)length, BigGustave.Crc32.Calculate(type, body));
            position += 12 + (int)length;
        }

        return copy;
    }

    /// <summary>
    /// The default arm takes type 6 and every invalid type, so a file with a wrong colour type can
    /// still be built.
    /// </summary>
    public static int Channels(int colorType) => colorType switch
    {
        0 or 3 => 1,
        4 => 2,
        2 => 3,
        _ => 4,
    };

    private static byte[] Scanlines(int width, int height, int colorType, int depth, bool interlaced, Func<int, int, int[]> samples)
    {
        var output = new MemoryStream();
        (int X0, int Y0, int Dx, int Dy)[] passes = interlaced
            ? [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)]
            : [(0, 0, 1, 1)];
        int bitsPerPixel = Channels(colorType) * depth;
        // Filters look back one whole pixel in bytes, and at least one byte: 16-bit RGB gives 48 /
        // 8 = 6, while 1-bit grey gives 0 and is raised to 1.
        int step = Math.Max(1, bitsPerPixel / 8);
        foreach (var (x0, y0, dx, dy) in passes)
        {
            // Rounds up the number of pixels this pass takes from a row. For x0 = 4 and dx = 8,
            // width 5 gives 8 / 8 = 1 column and width 4 gives 7 / 8 = 0, so the pass is left out,
            // without even filter bytes.
            int columns = (width - x0 + dx - 1) / dx;
            int rows = (height - y0 + dy - 1) / dy;
            if (columns <= 0 || rows <= 0)
            {
                continue;
            }

            // Each pass is filtered as an image of its own, so its first row has no row above.
            byte[]? previous = null;
            for (int r = 0; r < rows; r++)
            {
                byte[] row = PackRow(columns, depth, i => samples(x0 + i * dx, y0 + r * dy));
                int filter = r % 5;
                output.WriteByte((byte)filter);
                output.Write(Filter(filter, row, previous, step));
                // Keeps the unfiltered row, since prediction works on the bytes a decoder will
                // have restored.
                previous = row;
            }
        }

        return output.ToArray();
    }

    /// <summary>
    /// Packs samples high bit first and pads the last byte with zero bits: samples 1, 2, 3 at depth
    /// 2 become 01 10 11 00, or 0x6C.
    /// </summary>
    private static byte[] PackRow(int columns, int depth, Func<int, int[]> samples)
    {
        var bits = new List<bool>();
        for (int i = 0; i < columns; i++)
        {
            foreach (int sample in samples(i))
            {
                for (int b = depth - 1; b >= 0; b--)
                {
                    bits.Add(((sample >> b) & 1) != 0);
                }
            }
        }

        var row = new byte[(bits.Count + 7) / 8];
        for (int i = 0; i < bits.Count; i++)
        {
            if (bits[i])
            {
                row[i / 8] |= (byte)(0x80 >> (i % 8));
            }
        }

        return row;
    }

    /// <summary>
    /// Neighbours outside the image count as zero: a is the byte one pixel to the left, b the one
    /// above, c the one above left.
    /// </summary>
    private static byte[] Filter(int type, byte[] row, byte[]? previous, int step)
    {
        var filtered = new byte[row.Length];
        for (int i = 0; i < row.Length; i++)
        {
            int a = i >= step ? row[i - step] : 0;
            int b = previous?[i] ?? 0;
            int c = i >= step && previous is not null ? previous[i - step] : 0;
            int predictor = type switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                _ => PaethPredictor(a, b, c),
            };
            // The cast keeps the low eight bits, so 3 - 5 is stored as 254 and a decoder's
            // addition wraps back to 3.
            filtered[i] = (byte)(row[i] - predictor);
        }

        return filtered;
    }

    private static int PaethPredictor(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties must go to a, then b, then c, or a decoder would predict another byte.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Deflate bit order: values least significant bit first, Huffman codes most significant bit first.</summary>
    private sealed class BitWriter
    {
        private readonly List<byte> _bytes = [];
        /// <summary>
        /// Next free bit of the last byte, 0 to 7; zero means that a new byte has to be opened.
        /// </summary>
        private int _bit;

        public void Write(int value, int count)
        {
            for (int i = 0; i < count; i++)
            {
                Put((value >> i) & 1);
            }
        }

        public void WriteCode(int code, int length)
        {
            for (int i = length - 1; i >= 0; i--)
            {
                Put((code >> i) & 1);
            }
        }

        public byte[] ToArray() => [.. _bytes];

        private void Put(int bit)
        {
            if (_bit == 0)
            {
                _bytes.Add(0);
            }

            // Fills a byte from its low bit up. The block header 1, 1, 0 and the first five
            // literal bits 0, 0, 1, 1, 0 give 0x63.
            _bytes[^1] |= (byte)(bit << _bit);
            _bit = (_bit + 1) % 8;
        }
    }

    private static void WriteBigEndian(byte[] target, int offset, uint value)
    {
        target[offset] = (byte)(value >> 24);
        target[offset + 1] = (byte)(value >> 16);
        target[offset + 2] = (byte)(value >> 8);
        target[offset + 3] = (byte)value;
    }
}
