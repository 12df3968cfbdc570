/*
 * Decodes PNG bytes row by row into a sink, which is either a full bitmap or a SquareShrink that
 * averages rows as they arrive. Both entry points let PngChunks read the file first, then hand the
 * header, palette, transparency and compressed data to Expand. For each row of each pass, Expand
 * inflates the bytes, undoes the filter, turns the samples into RGBA and passes them to the sink.
 * Rows must be handled in stream order, since a filter may refer to the row above.
 */
using System.IO.Compression;

namespace Tovarin.Platform.Media;

/// <summary>
/// PNG to RGBA: every colour type and bit depth, Adam7 interlacing, tRNS transparency.
/// The image data is inflated one scanline at a time and cut off at the size the header promises, so a
/// compression bomb cannot grow memory and the filtered data is never held whole.
/// </summary>
internal static class PngPictureDecoder
{
    public static Bitmap Decode(byte[] file)
    {
        PngChunks chunks = PngChunks.Read(file);
        var bitmap = new Bitmap(chunks.Header.Width, chunks.Header.Height);
        Expand(chunks, new BitmapRows(bitmap));
        return bitmap;
    }

    /// <summary>The middle square at <paramref name="side"/> x <paramref name="side"/>, without the whole picture in memory.</summary>
    public static Bitmap DecodeSquare(byte[] file, int side)
    {
        PngChunks chunks = PngChunks.Read(file);
        var shrink = new SquareShrink(chunks.Header.Width, chunks.Header.Height, side);
        Expand(chunks, shrink);
        return shrink.ToBitmap();
    }

    internal static PictureDecodeException Damaged(string detail) => new($"PNG data is damaged: {detail}");

    internal static PictureDecodeException Truncated() => new("PNG data is truncated");

    private static void Expand(PngChunks chunks, IPixelRows into)
    {
        PngHeader header = chunks.Header;
        byte[] zlib = chunks.ImageData;
        CheckZlibHeader(zlib);

        // Header sizes are at most 4096 x 4096 x 8 bytes plus filter bytes.
        long expected = header.RawLength();
        IReadOnlyList<PngPass> passes = header.Passes();
        int bitsPerPixel = header.BitsPerPixel;
        // Filters work on bytes one whole pixel apart, or one byte when pixels are smaller: 16-bit
        // RGBA gives 64 / 8 = 8, 1-bit grey gives 0, raised to 1.
        int filterStep = Math.Max(1, bitsPerPixel / 8);
        // The row buffers are shared by passes of different widths, so they are sized for the
        // widest. The list is not empty, because a checked header has at least one pixel and the
        // first pass starts at 0, 0.
        int widest = passes.Max(p => p.RowBytes(bitsPerPixel));
        var current = new byte[1 + widest];
        // Holds the unfiltered bytes of the row above. The two buffers trade places after each
        // row, which saves a copy.
        var previous = new byte[1 + widest];
        var pixels = new byte[header.Width * 4];
        var expander = new PngRowExpander(header, chunks.Palette, chunks.Transparency);
        long total = 0;
        PictureDecodeException? badFilter = null;
        try
        {
            // DeflateStream expects bare deflate data, so the two zlib header bytes checked above
            // are skipped.
            using var inflater = new DeflateStream(new MemoryStream(zlib, 2, zlib.Length - 2), CompressionMode.Decompress);
            foreach (PngPass pass in passes)
            {
                int rowBytes = pass.RowBytes(bitsPerPixel);
                // Each pass is filtered as an image of its own, so its first row must not see the
                // last row of the pass before, which is still in the buffer.
                bool firstRow = true;
                for (int j = 0; j < pass.Rows; j++)
                {
                    Span<byte> line = current.AsSpan(0, 1 + rowBytes);
                    int read = ReadFully(inflater, line);
                    total += read;
                    // Data past the promised size is never read: a bomb stops here.
                    if (read < line.Length)
                    {
                        throw Damaged($"the image data holds {total} of {expected} bytes");
                    }

                    // A bad filter is told only once the data is known to be all there, as a short stream is the likelier fault.
                    if (badFilter != null)
                    {
                        // Later rows are still inflated, but only to find out whether the data is
                        // complete; nothing more reaches the sink.
                        continue;
                    }

                    if (line[0] > 4)
                    {
                        badFilter = Damaged($"a row uses the unknown filter {line[0]}");
                        continue;
                    }

                    Span<byte> row = line[1..];
                    Unfilter(line[0], row, firstRow ? default : previous.AsSpan(1, rowBytes), filterStep);
                    expander.Expand(row, pass.Columns, pixels);
                    // Pass coordinates become image coordinates here: with Y0 = 4 and Dy = 8, row
                    // j = 1 lands on image row 12.
                    into.AddRow(pass.Y0 + j * pass.Dy, pass.X0, pass.Dx, pixels.AsSpan(0, pass.Columns * 4));
                    (current, previous) = (previous, current);
                    firstRow = false;
                }
            }
        }
        catch (InvalidDataException)
        {
            throw Damaged("the compressed image data is corrupt");
        }

        if (badFilter != null)
        {
            throw badFilter;
        }
    }

    private static void CheckZlibHeader(byte[] zlib)
    {
        if (zlib.Length < 2)
        {
            throw Damaged("the image data is too short");
        }

        int cmf = zlib[0];
        int flags = zlib[1];
        // The low four bits must name deflate (8), the window may be at most 32 KB (7), the two
        // bytes read as one big-endian number must divide by 31, and no preset dictionary may be
        // asked for. For example 0x78 0x9C is 30876 = 31 x 996.
        if ((cmf & 0x0F) != 8 || (cmf >> 4) > 7 || ((cmf << 8) | flags) % 31 != 0 || (flags & 0x20) != 0)
        {
            throw Damaged("the image data is not a zlib stream");
        }
    }

    /// <summary>
    /// A decompressing stream may return fewer bytes than asked for, so this reads on until the
    /// buffer is full. A result below the buffer's length means the stream has ended.
    /// </summary>
    private static int ReadFully(Stream stream, Span<byte> buffer)
    {
        int total = 0;
        while (total < buffer.Length)
        {
            int read = stream.Read(buffer[total..]);
            if (read == 0)
            {
                break;
            }

            total += read;
        }

        return total;
    }

    /// <summary>
    /// Works in place from left to right, because the byte one step back must already be restored
    /// when it is used. An empty previous row counts as zeros, and additions wrap modulo 256 as the
    /// format requires.
    /// </summary>
    private static void Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> previous, int step)
    {
        switch (filter)
        {
            case 0:
                break;
            case 1:
                // The first step bytes have nothing to their left, so they already hold their
                // final values.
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
                    // The sum is taken as int, so it keeps its ninth bit before halving: 250 and
                    // 251 give 501, then 250.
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
        }
    }

    /// <summary>
    /// Picks whichever of left (a), up (b) and upper left (c) is closest to a + b - c. Ties go to
    /// a, then b, and this order must match the encoder's or the pixels come out wrong. With a =
    /// 10, b = 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and b is chosen.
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

    /// <summary>Rows written into a whole bitmap.</summary>
    private sealed class BitmapRows(Bitmap target) : IPixelRows
    {
        public void AddRow(int y, int x0, int dx, ReadOnlySpan<byte> rgba)
        {
            byte[] pixels = target.Rgba;
            int at = (y * target.Width + x0) * 4;
            // Neighbouring pixels can be copied as one block; interlaced passes with gaps go pixel
            // by pixel below.
            if (dx == 1)
            {
                rgba.CopyTo(pixels.AsSpan(at));
                return;
            }

            // The source advances one pixel while the target advances dx: with x0 = 4 and dx = 8
            // on row 0, pixels go to bytes 16, 48 and so on.
            for (int i = 0; i < rgba.Length; i += 4, at += dx * 4)
            {
                rgba.Slice(i, 4).CopyTo(pixels.AsSpan(at, 4));
            }
        }
    }
}
