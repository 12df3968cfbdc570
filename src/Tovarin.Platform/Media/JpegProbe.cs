/*
 * Checks a complete JPEG before JpegLibrary sees it, and yields the size, components, colour kind
 * and vetted length that JpegPictureDecoder works from. Read drives everything: it loops over the
 * markers, hands segment bodies to ParseFrame, CheckScan or CheckHuffmanTables, and lets
 * SkipEntropyData find the marker after each scan. The frame header has to precede the first scan,
 * because CheckScan compares against its components and progressive flag. Colour hints may come
 * later than the frame, so WithColour builds the final instance after the loop, and End is set on
 * that one.
 */
using System.Buffers.Binary;

namespace Tovarin.Platform.Media;

/// <summary>
/// Walks every JPEG marker, including the entropy-coded data after each scan header, with every
/// length checked against the bytes that are there. Finds the frame header and what colour the
/// three components are, and refuses what the decoder should never see.
/// </summary>
internal sealed class JpegProbe
{
    /// <summary>Progressive files have about ten scans; thousands of tiny ones would only burn time.</summary>
    public const int MaxScans = 100;

    /// <summary>
    /// Only ParseFrame and WithColour construct instances, after the values have been checked. End
    /// stays 0 until Read fills it in.
    /// </summary>
    private JpegProbe(int width, int height, JpegComponent[] components, bool progressive, bool rgb)
    {
        Width = width;
        Height = height;
        Components = components;
        Progressive = progressive;
        IsRgb = rgb;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// One or three entries in frame header order, with distinct ids.
    /// </summary>
    public IReadOnlyList<JpegComponent> Components { get; }

    /// <summary>
    /// True only for frame type C2; it selects which coefficient ranges CheckScan accepts.
    /// </summary>
    public bool Progressive { get; }

    /// <summary>Three components stored as RGB instead of YCbCr.</summary>
    public bool IsRgb { get; }

    /// <summary>The length of the file up to the end-of-image marker: only these bytes were vetted.</summary>
    public int End { get; private set; }

    public static JpegProbe Read(ReadOnlySpan<byte> file)
    {
        // Steps over the FF D8 that PictureCodec matched before choosing this decoder; a later D8
        // is refused in the loop.
        int position = 2;
        JpegProbe? frame = null;
        bool jfif = false;
        // -1 means no Adobe segment was seen, which WithColour must tell apart from a transform
        // byte of 0.
        int adobeTransform = -1;
        int scans = 0;

        while (true)
        {
            if (position >= file.Length)
            {
                throw JpegPictureDecoder.Truncated();
            }

            if (file[position] != 0xFF)
            {
                throw JpegPictureDecoder.Damaged($"expected a marker at byte {position}");
            }

            // A marker may be preceded by any number of FF fill bytes, so the first byte that is
            // not FF is the marker code.
            while (position < file.Length && file[position] == 0xFF)
            {
                position++;
            }

            if (position >= file.Length)
            {
                throw JpegPictureDecoder.Truncated();
            }

            byte marker = file[position++];
            // The position is already past D9 here, so End includes the end-of-image marker.
            if (marker == 0xD9)
            {
                break;
            }

            // These markers stand alone without a length field; reading one would take the next
            // marker's bytes for a length.
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7))
            {
                continue;
            }

            if (marker is 0x00 or 0xD8)
            {
                throw JpegPictureDecoder.Damaged($"unexpected marker {marker:X2} at byte {position - 1}");
            }

            if (file.Length - position < 2)
            {
                throw JpegPictureDecoder.Truncated();
            }

            // The length counts its own two bytes: 17 means a body of 15, and anything below 2
            // would make the slice length negative.
            int length = BinaryPrimitives.ReadUInt16BigEndian(file[position..]);
            if (length < 2)
            {
                throw JpegPictureDecoder.Damaged($"marker {marker:X2} has length {length}");
            }

            if (length > file.Length - position)
            {
                throw JpegPictureDecoder.Truncated();
            }

            ReadOnlySpan<byte> body = file.Slice(position + 2, length - 2);
            position += length;

            // Markers without a case, such as quantisation tables and comments, are stepped over
            // with only their length checked, as the position has already moved on.
            switch (marker)
            {
                case 0xC0 or 0xC1 or 0xC2:
                    // A second frame would replace the components that earlier scans were checked
                    // against.
                    if (frame is not null)
                    {
                        throw JpegPictureDecoder.Damaged("there are two frame headers");
                    }

                    frame = ParseFrame(body, progressive: marker == 0xC2);
                    break;
                case 0xC3 or (>= 0xC5 and <= 0xC7) or (>= 0xC9 and <= 0xCB) or (>= 0xCD and <= 0xCF):
                    throw new PictureDecodeException(
                        $"JPEG kind is not supported (frame type {marker:X2}: lossless, arithmetic or hierarchical)");
                case 0xDA:
                    if (frame is null)
                    {
                        throw JpegPictureDecoder.Damaged("image data comes before the frame header");
                    }

                    if (++scans > MaxScans)
                    {
                        throw JpegPictureDecoder.Damaged($"more than {MaxScans} scans");
                    }

                    frame.CheckScan(body);
                    // The scan header's length does not cover the compressed data behind it, so
                    // the next marker has to be searched for.
                    position = SkipEntropyData(file, position);
                    break;
                case 0xC4:
                    CheckHuffmanTables(body);
                    break;
                case 0xE0:
                    // Or-ing keeps the flag set when a later E0 segment carries some other tag.
                    jfif |= body.StartsWith("JFIF\0"u8);
                    break;
                case 0xEE:
                    // The transform is byte 11 of the body, hence the minimum of 12 bytes. If
                    // there are several such segments, the last one counts.
                    if (body.Length >= 12 && body.StartsWith("Adobe"u8))
                    {
                        adobeTransform = body[11];
                    }

                    break;
            }
        }

        if (frame is null)
        {
            throw JpegPictureDecoder.Damaged("there is no frame header");
        }

        if (scans == 0)
        {
            throw JpegPictureDecoder.Damaged("there is no image data");
        }

        JpegProbe probe = frame.WithColour(jfif, adobeTransform);
        probe.End = position;
        return probe;
    }

    private static JpegProbe ParseFrame(ReadOnlySpan<byte> body, bool progressive)
    {
        if (body.Length < 6)
        {
            throw JpegPictureDecoder.Damaged("the frame header is too short");
        }

        int precision = body[0];
        // Height is stored before width.
        int height = BinaryPrimitives.ReadUInt16BigEndian(body[1..]);
        int width = BinaryPrimitives.ReadUInt16BigEndian(body[3..]);
        int count = body[5];

        // Size first: a huge or zero-height (DNL) frame is refused before anything else.
        PictureCodec.CheckImageSize(width, height);

        if (count == 4)
        {
            throw new PictureDecodeException("JPEG colour space is not supported: 4 components (CMYK)");
        }

        if (count is not (1 or 3))
        {
            throw new PictureDecodeException($"JPEG colour space is not supported: {count} components");
        }

        // Six fixed bytes plus three per component: 9 for greyscale, 15 for three components. The
        // slices below rely on this.
        if (body.Length != 6 + 3 * count)
        {
            throw JpegPictureDecoder.Damaged("the frame header length does not match its components");
        }

        if (precision != 8)
        {
            throw new PictureDecodeException($"JPEG sample precision {precision} is not supported");
        }

        var components = new JpegComponent[count];
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> entry = body.Slice(6 + 3 * i, 3);
            // One byte packs both sampling factors: 0x21 is H 2 and V 1.
            components[i] = new JpegComponent(entry[0], entry[1] >> 4, entry[1] & 0x0F, entry[2]);
            if (components[i].H is < 1 or > 4 || components[i].V is < 1 or > 4 || entry[2] > 3)
            {
                throw JpegPictureDecoder.Damaged("a component has an invalid sampling factor or table");
            }

            // Scans refer to components by id, so a repeated id would be ambiguous.
            for (int j = 0; j < i; j++)
            {
                if (components[j].Id == components[i].Id)
                {
                    throw JpegPictureDecoder.Damaged("two components share one id");
                }
            }
        }

        int maxH = components.Max(c => c.H);
        int maxV = components.Max(c => c.V);
        foreach (JpegComponent c in components)
        {
            // The decoder stretches subsampled components by powers of two only.
            if (!IsPowerOfTwoRatio(maxH, c.H) || !IsPowerOfTwoRatio(maxV, c.V))
            {
                throw new PictureDecodeException(
                    $"JPEG chroma sampling {string.Join(", ", components.Select(k => $"{k.H}x{k.V}"))} is not supported");
            }
        }

        // The colour kind is not known yet; WithColour replaces this false once all markers are
        // read.
        return new JpegProbe(width, height, components, progressive, rgb: false);
    }

    /// <summary>
    /// JpegLibrary indexes coefficient blocks with the coefficient range of a scan unchecked, so a range past
    /// coefficient 63 would write outside its buffers: every scan header is checked here first.
    /// </summary>
    private void CheckScan(ReadOnlySpan<byte> body)
    {
        // An empty body counts as 0 components and is refused. The exact length, 10 bytes for
        // three components, keeps the indexing below in range.
        int count = body.Length > 0 ? body[0] : 0;
        if (count < 1 || count > Components.Count || body.Length != 4 + 2 * count)
        {
            throw JpegPictureDecoder.Damaged("a scan header has the wrong length or component count");
        }

        for (int i = 0; i < count; i++)
        {
            int id = body[1 + 2 * i];
            int tables = body[2 + 2 * i];
            if (!Components.Any(c => c.Id == id) || (tables >> 4) > 3 || (tables & 0x0F) > 3)
            {
                throw JpegPictureDecoder.Damaged("a scan names a component or table that does not exist");
            }
        }

        int start = body[1 + 2 * count];
        int end = body[2 + 2 * count];
        int high = body[3 + 2 * count] >> 4;
        int low = body[3 + 2 * count] & 0x0F;
        // A progressive scan covers either coefficient 0 alone, for one or more components, or a
        // range from 1 up to 63 for exactly one. So 1 to 5 passes with one component, while 0 to 5
        // never does. Other frames must send all 64 coefficients at full precision in each scan.
        bool valid = Progressive
            ? start <= end && end <= 63 && (start == 0 ? end == 0 : count == 1) && high <= 13 && low <= 13
            : start == 0 && end == 63 && high == 0 && low == 0;
        if (!valid)
        {
            throw JpegPictureDecoder.Damaged($"a scan covers coefficients {start} to {end}, bits {high}/{low}");
        }
    }

    /// <summary>
    /// JpegLibrary builds its code tables from the counts unchecked: a table with no codes keeps it busy for
    /// a second or more, and one with more codes than its lengths allow is no prefix code, so each is checked here.
    /// </summary>
    private static void CheckHuffmanTables(ReadOnlySpan<byte> body)
    {
        if (body.IsEmpty)
        {
            throw JpegPictureDecoder.Damaged("a Huffman table segment is empty");
        }

        // One segment may hold several tables back to back. Each accepted table consumes at least
        // 18 bytes, so the loop ends.
        while (!body.IsEmpty)
        {
            if (body.Length < 17)
            {
                throw JpegPictureDecoder.Damaged("a Huffman table is cut short");
            }

            int kind = body[0] >> 4;
            int id = body[0] & 0x0F;
            if (kind > 1 || id > 3)
            {
                throw JpegPictureDecoder.Damaged($"a Huffman table has class {kind} and id {id}");
            }

            int total = 0;
            // Counts the codes still unused at the current length. Two 1-bit codes leave 2 * 1 - 2
            // = 0, so a single 2-bit code after them gives -1 and is refused.
            long free = 1;
            for (int length = 1; length <= 16; length++)
            {
                // Codes of each length take the room the shorter ones left, doubled.
                free = 2 * free - body[length];
                total += body[length];
                if (free < 0)
                {
                    throw JpegPictureDecoder.Damaged($"a Huffman table has more {length}-bit codes than fit");
                }
            }

            if (total == 0)
            {
                throw JpegPictureDecoder.Damaged("a Huffman table has no codes");
            }

            // One symbol byte per code follows the 17 header bytes, so a table with 12 codes needs
            // 29. The slice below depends on this check.
            if (body.Length < 17 + total)
            {
                throw JpegPictureDecoder.Damaged("a Huffman table is cut short");
            }

            body = body[(17 + total)..];
        }
    }

    /// <summary>
    /// ParseFrame has already limited factors to 1 to 4, so there is no division by zero. A maximum
    /// of 2 over 1 passes; 3 over 1 and 3 over 2 do not.
    /// </summary>
    private static bool IsPowerOfTwoRatio(int max, int factor) => max % factor == 0 && (max / factor) is 1 or 2 or 4;

    /// <summary>Position of the 0xFF that starts the next marker after a scan's entropy-coded data.</summary>
    private static int SkipEntropyData(ReadOnlySpan<byte> file, int position)
    {
        while (true)
        {
            int next = file[position..].IndexOf((byte)0xFF);
            if (next < 0)
            {
                throw JpegPictureDecoder.Truncated();
            }

            position += next;
            int after = position + 1;
            while (after < file.Length && file[after] == 0xFF)
            {
                after++;
            }

            if (after >= file.Length)
            {
                throw JpegPictureDecoder.Truncated();
            }

            byte b = file[after];
            // FF 00 is an escaped data byte and D0 to D7 are restart markers inside the scan, so
            // the search goes on past both. In 34 FF 00 12 FF D9 the first FF is skipped and index
            // 4 is returned. After a run of FF bytes the last one is returned, which Read's marker
            // check expects.
            if (b != 0x00 && b is not (>= 0xD0 and <= 0xD7))
            {
                return after - 1;
            }

            position = after + 1;
        }
    }

    private JpegProbe WithColour(bool jfif, int adobeTransform)
    {
        bool rgb = false;
        // A JFIF tag settles on YCbCr whatever else is present. Without it, the Adobe transform
        // decides, with 0 meaning RGB, and only when that is missing too do the component ids R,
        // G, B count. Greyscale stays false.
        if (Components.Count == 3 && !jfif)
        {
            rgb = adobeTransform >= 0
                ? adobeTransform == 0
                : Components[0].Id == 'R' && Components[1].Id == 'G' && Components[2].Id == 'B';
        }

        return new JpegProbe(Width, Height, [.. Components], Progressive, rgb);
    }
}

/// <summary>One component of the frame header: sampling factors and quantisation table.</summary>
internal readonly record struct JpegComponent(int Id, int H, int V, int Table);
