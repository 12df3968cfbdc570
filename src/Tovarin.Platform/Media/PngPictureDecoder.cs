/*
 * Turns PNG bytes into a bitmap in four steps: PngChunks splits and checks the file, Inflate
 * unpacks the image data into one buffer, Unfilter restores each scanline in place, and
 * PngRowExpander writes it out as RGBA. Rows must be handled in stored order, because a filter may
 * refer to the row before it. Damaged and Truncated build the exceptions for the chunk and header
 * code as well.
 */
using System.IO.Compression;

namespace Tovarin.Platform.Media;

/// <summary>
/// PNG to RGBA: every colour type and bit depth, Adam7 interlacing, tRNS transparency.
/// The inflated data is cut off at the size the header promises, so a compression bomb cannot grow memory.
/// </summary>
internal static class PngPictureDecoder
{
    public static Bitmap Decode(byte[] file)
    {
        PngChunks chunks = PngChunks.Read(file);
        PngHeader header = chunks.Header;
        byte[] raw = Inflate(chunks.ImageData, header.RawLength());

        var bitmap = new Bitmap(header.Width, header.Height);
        var expander = new PngRowExpander(header, chunks.Palette, chunks.Transparency, bitmap);
        int bitsPerPixel = header.BitsPerPixel;
        // Filters work on bytes, not samples, and look back one whole pixel, or one byte when
        // pixels are smaller. 16-bit RGBA gives 8; 1-bit grey gives 0, raised to 1.
        int filterStep = Math.Max(1, bitsPerPixel / 8);
        int offset = 0;
        foreach (PngPass pass in header.Passes())
        {
            int rowBytes = pass.RowBytes(bitsPerPixel);
            // Each Adam7 pass is filtered as an image of its own, so its first row has no row
            // above.
            Span<byte> previous = default;
            for (int j = 0; j < pass.Rows; j++)
            {
                // The offset stays inside raw because RawLength adds up the same passes and row
                // sizes that this loop steps through.
                byte filter = raw[offset];
                Span<byte> row = raw.AsSpan(offset + 1, rowBytes);
                // Must come before Expand, and works in place, so that previous holds restored
                // bytes when the next row needs them.
                Unfilter(filter, row, previous, filterStep);
                expander.Expand(row, pass, j);
                previous = row;
                offset += 1 + rowBytes;
            }
        }

        return bitmap;
    }

    internal static PictureDecodeException Damaged(string detail) => new($"PNG data is damaged: {detail}");

    internal static PictureDecodeException Truncated() => new("PNG data is truncated");

    private static byte[] Inflate(byte[] zlib, long expectedLength)
    {
        if (zlib.Length < 2)
        {
            throw Damaged("the image data is too short");
        }

        int cmf = zlib[0];
        int flags = zlib[1];
        // Checks for deflate, a window of at most 32 KB, a header divisible by 31 and no preset
        // dictionary. For example 0x78 0x9C passes: 0x789C is 30876, or 31 * 996.
        if ((cmf & 0x0F) != 8 || (cmf >> 4) > 7 || ((cmf << 8) | flags) % 31 != 0 || (flags & 0x20) != 0)
        {
            throw Damaged("the image data is not a zlib stream");
        }

        // Header sizes are at most 4096 x 4096 x 8 bytes plus filter bytes, well inside an array.
        var raw = new byte[expectedLength];
        int total = 0;
        try
        {
            // DeflateStream expects bare deflate data, so the two zlib header bytes are skipped.
            using var inflater = new DeflateStream(new MemoryStream(zlib, 2, zlib.Length - 2), CompressionMode.Decompress);
            while (total < raw.Length)
            {
                // One read may return fewer bytes than asked for, hence the loop; zero means that
                // the stream has ended.
                int read = inflater.Read(raw, total, raw.Length - total);
                if (read == 0)
                {
                    break;
                }

                total += read;
            }
        }
        catch (InvalidDataException)
        {
            throw Damaged("the compressed image data is corrupt");
        }

        // Data past the promised size is never read: a bomb stops here.
        if (total < raw.Length)
        {
            throw Damaged($"the image data holds {total} of {raw.Length} bytes");
        }

        return raw;
    }

    private static void Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> previous, int step)
    {
        switch (filter)
        {
            case 0:
                break;
            case 1:
                // The first pixel has no left neighbour, which counts as zero, so its bytes stay
                // as they are.
                for (int i = step; i < row.Length; i++)
                {
                    row[i] += row[i - step];
                }

                break;
            case 2:
                if (!previous.IsEmpty)
                {
                    for (int i = 0; i < row.Length; i++)
                    {
                        row[i] += previous[i];
                    }
                }

                break;
            case 3:
                for (int i = 0; i < row.Length; i++)
                {
                    int left = i >= step ? row[i - step] : 0;
                    int up = previous.IsEmpty ? 0 : previous[i];
                    // The sum is made as an int, so 255 + 255 halves to 255 and loses no carry.
                    row[i] += (byte)((left + up) >> 1);
                }

                break;
            case 4:
                for (int i = 0; i < row.Length; i++)
                {
                    int left = i >= step ? row[i - step] : 0;
                    int up = previous.IsEmpty ? 0 : previous[i];
                    int upLeft = i >= step && !previous.IsEmpty ? previous[i - step] : 0;
                    row[i] += Paeth(left, up, upLeft);
                }

                break;
            default:
                throw Damaged($"a row uses the unknown filter {filter}");
        }
    }

    /// <summary>
    /// Picks whichever of left, up and upper left is closest to a + b - c. With 10, 20 and 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and up wins. Ties go to left, then up; another
    /// order would decode wrong bytes.
    /// </summary>
    private static byte Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc)
        {
            return (byte)a;
        }

        return (byte)(pb <= pc ? b : c);
    }
}
