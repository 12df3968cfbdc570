/*
 * Walks the chunks of a PNG from byte 8 onward and gathers what decoding needs: the parsed header,
 * the optional palette and transparency bytes, and the joined image data. Read is the way in. It
 * loops until IEND, testing each chunk's length, name and checksum before looking at its content,
 * and Finish then makes the checks that need the whole file to have been seen. Failures are thrown
 * as the exceptions that PngPictureDecoder builds.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tovarin.Platform.Media;

/// <summary>
/// The chunks of a PNG file, walked with every length checked against the bytes that are really there,
/// so no chunk can make us allocate more than the file holds.
/// </summary>
internal sealed class PngChunks
{
    private PngChunks(PngHeader header, byte[]? palette, byte[]? transparency, byte[] imageData)
    {
        Header = header;
        Palette = palette;
        Transparency = transparency;
        ImageData = imageData;
    }

    public PngHeader Header { get; }

    /// <summary>PLTE body: RGB triples.</summary>
    public byte[]? Palette { get; }

    /// <summary>tRNS body, read according to the colour type.</summary>
    public byte[]? Transparency { get; }

    /// <summary>All IDAT bodies joined: one zlib stream.</summary>
    public byte[] ImageData { get; }

    public static PngChunks Read(ReadOnlySpan<byte> file)
    {
        int position = 8;
        PngHeader? header = null;
        byte[]? palette = null;
        byte[]? transparency = null;
        var imageData = new MemoryStream();
        bool sawImageData = false;

        while (true)
        {
            // Twelve bytes is the smallest chunk: length, name and checksum, four each. A file
            // that ends without IEND also stops here.
            if (file.Length - position < 12)
            {
                throw PngPictureDecoder.Truncated();
            }

            uint length = BinaryPrimitives.ReadUInt32BigEndian(file[position..]);
            // The check above keeps the right side from going negative. Passing this test also
            // proves that length fits an int, which the casts below rely on.
            if (length > file.Length - position - 12)
            {
                throw length > int.MaxValue
                    ? PngPictureDecoder.Damaged("a chunk length is out of range")
                    : PngPictureDecoder.Truncated();
            }

            // The checksum covers name and body but not the length field, so both are kept in one
            // slice.
            ReadOnlySpan<byte> typed = file.Slice(position + 4, 4 + (int)length);
            ReadOnlySpan<byte> type = typed[..4];
            ReadOnlySpan<byte> body = typed[4..];
            uint storedCrc = BinaryPrimitives.ReadUInt32BigEndian(file[(position + 8 + (int)length)..]);
            // Moves on before any check, so that a continue lands on the next chunk. An IHDR at 8
            // with 13 bytes has its checksum at 29 and its successor at 33.
            position += 12 + (int)length;

            if (!IsChunkName(type))
            {
                throw PngPictureDecoder.Damaged("a chunk name is not four letters");
            }

            string name = Encoding.ASCII.GetString(type);
            // Bit 0x20 is the lower-case bit of the first letter: IDAT (0x49) is critical, tRNS
            // (0x74) is not.
            bool critical = (type[0] & 0x20) == 0;
            if (PngCrc.Compute(typed) != storedCrc)
            {
                if (critical)
                {
                    throw PngPictureDecoder.Damaged($"the {name} chunk fails its checksum");
                }

                // A damaged optional chunk is dropped, so a bad tRNS costs the transparency and
                // not the picture.
                continue;
            }

            if (header is null)
            {
                if (name != "IHDR" || length != 13)
                {
                    throw PngPictureDecoder.Damaged("the file does not start with an IHDR chunk");
                }

                header = PngHeader.Parse(body);
                continue;
            }

            switch (name)
            {
                case "IHDR":
                    throw PngPictureDecoder.Damaged("there are two IHDR chunks");
                case "PLTE":
                    // The upper limit keeps every entry inside the 256-colour table of
                    // PngRowExpander.
                    if (length == 0 || length > 256 * 3 || length % 3 != 0)
                    {
                        throw PngPictureDecoder.Damaged($"the palette has {length} bytes, not 1 to 256 colours");
                    }

                    palette ??= body.ToArray();
                    break;
                case "tRNS":
                    transparency ??= body.ToArray();
                    break;
                case "IDAT":
                    // Kept apart from the byte count: an empty IDAT counts as seen, and Inflate
                    // then rejects the short stream.
                    sawImageData = true;
                    imageData.Write(body);
                    break;
                case "IEND":
                    return Finish(header.Value, palette, transparency, sawImageData, imageData);
                default:
                    if (critical)
                    {
                        throw PngPictureDecoder.Damaged($"the file needs the unknown chunk {name}");
                    }

                    break;
            }
        }
    }

    private static PngChunks Finish(
        PngHeader header, byte[]? palette, byte[]? transparency, bool sawImageData, MemoryStream imageData)
    {
        if (!sawImageData)
        {
            throw PngPictureDecoder.Damaged("there is no image data");
        }

        if (header.ColorType == PngHeader.Palette && palette is null)
        {
            throw PngPictureDecoder.Damaged("a palette image has no palette");
        }

        return new PngChunks(header, palette, transparency, imageData.ToArray());
    }

    private static bool IsChunkName(ReadOnlySpan<byte> type)
    {
        foreach (byte b in type)
        {
            if (!char.IsAsciiLetter((char)b))
            {
                return false;
            }
        }

        return true;
    }
}
