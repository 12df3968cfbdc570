/*
 * Builds a complete PNG in memory: signature, IHDR, a single IDAT and an empty IEND. Encode
 * filters and compresses the rows into a second stream first, because Chunk must write a body's
 * length ahead of its bytes. Chunk then frames each part with its length, type and checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tovarin.Platform.Media;

/// <summary>
/// RGBA 8-bit pixels as a PNG, rows "Sub"-filtered and deflated at the fastest level: a window-sized
/// screenshot in a few milliseconds.
/// </summary>
internal static class PngEncoding
{
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height)
    {
        // The long cast keeps the product from overflowing int. A longer buffer is accepted and
        // its tail ignored.
        if (width <= 0 || height <= 0 || rgba.Length < (long)width * height * 4)
        {
            throw new ArgumentException($"{rgba.Length} bytes are not a {width} x {height} RGBA picture");
        }

        using var png = new MemoryStream(width * height + 1024);
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        header[10] = header[11] = header[12] = 0;
        Chunk(png, "IHDR"u8, header);

        using var data = new MemoryStream(width * height + 1024);
        // This inner block must close before data is read: disposing the ZLibStream writes the
        // last compressed bytes and the checksum, and leaveOpen keeps data usable afterwards.
        using (var z = new ZLibStream(data, CompressionLevel.Fastest, leaveOpen: true))
        {
            int stride = width * 4;
            var row = new byte[stride + 1];
            row[0] = 1; // Sub: each byte less the same channel of the pixel before
            for (int y = 0; y < height; y++)
            {
                var src = rgba.Slice(y * stride, stride);
                // The first pixel has no left neighbour, which counts as zero, so it is stored
                // unchanged.
                src[..4].CopyTo(row.AsSpan(1));
                for (int i = 4; i < stride; i++)
                {
                    // The difference wraps modulo 256: 10 after 250 is stored as 16, and a reader
                    // gets 250 + 16 = 266, which is 10 again.
                    row[i + 1] = (byte)(src[i] - src[i - 4]);
                }

                z.Write(row);
            }
        }

        Chunk(png, "IDAT"u8, data.GetBuffer().AsSpan(0, (int)data.Length));
        Chunk(png, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    private static void Chunk(Stream into, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        into.Write(word);
        into.Write(type);
        into.Write(body);
        // The checksum covers type and body but not the length, so one register is carried over
        // both and inverted at the end.
        BinaryPrimitives.WriteUInt32BigEndian(word, ~PngCrc.Update(PngCrc.Update(0xFFFFFFFF, type), body));
        into.Write(word);
    }
}
