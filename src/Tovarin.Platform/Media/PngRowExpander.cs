/*
 * Converts PNG samples to 8-bit RGBA in two stages. The constructor turns the palette and
 * transparency bytes into a lookup table or a colour key, according to the header's colour type.
 * Expand then runs per row, reading raw samples through Sample and widening or narrowing them
 * through ToByte. Nothing changes after construction, so rows can be expanded in any order.
 */
using System.Buffers.Binary;

namespace Tovarin.Platform.Media;

/// <summary>
/// Turns one unfiltered scanline into RGBA pixels: sub-byte samples scaled to 0..255,
/// 16-bit samples cut to their high byte, palette and tRNS colour keys applied.
/// </summary>
internal sealed class PngRowExpander
{
    private readonly PngHeader _header;
    private readonly byte[] _paletteRgba = new byte[256 * 4];
    /// <summary>
    /// Samples are never negative, so -1 matches no pixel and leaves a grey picture without a key
    /// fully opaque.
    /// </summary>
    private readonly int _greyKey = -1;
    private readonly (int R, int G, int B)? _rgbKey;

    public PngRowExpander(PngHeader header, byte[]? palette, byte[]? transparency)
    {
        _header = header;

        if (header.ColorType == PngHeader.Palette && palette is not null)
        {
            // Indexes past the palette stay opaque black rather than failing the picture.
            for (int i = 0; i < 256; i++)
            {
                _paletteRgba[i * 4 + 3] = 255;
            }

            // Integer division drops an incomplete trailing colour.
            for (int i = 0; i < palette.Length / 3; i++)
            {
                _paletteRgba[i * 4] = palette[i * 3];
                _paletteRgba[i * 4 + 1] = palette[i * 3 + 1];
                _paletteRgba[i * 4 + 2] = palette[i * 3 + 2];
                // Transparency may be shorter than the palette; entries beyond its end keep the
                // alpha of 255 set above.
                if (transparency is not null && i < transparency.Length)
                {
                    _paletteRgba[i * 4 + 3] = transparency[i];
                }
            }
        }
        else if (header.ColorType == PngHeader.Grey && transparency is { Length: >= 2 })
        {
            // The key is a 16-bit number at every bit depth and is kept unscaled, because Expand
            // compares it with raw samples.
            _greyKey = BinaryPrimitives.ReadUInt16BigEndian(transparency);
        }
        else if (header.ColorType == PngHeader.Rgb && transparency is { Length: >= 6 })
        {
            _rgbKey = (BinaryPrimitives.ReadUInt16BigEndian(transparency),
                BinaryPrimitives.ReadUInt16BigEndian(transparency.AsSpan(2)),
                BinaryPrimitives.ReadUInt16BigEndian(transparency.AsSpan(4)));
        }
    }

    /// <summary>The first <paramref name="columns"/> pixels of the row into <paramref name="rgba"/>, 4 bytes each.</summary>
    public void Expand(ReadOnlySpan<byte> row, int columns, Span<byte> rgba)
    {
        int depth = _header.BitDepth;
        int channels = _header.Channels;
        for (int i = 0; i < columns; i++)
        {
            Span<byte> pixel = rgba.Slice(i * 4, 4);
            // The row must start at its first sample, with no filter byte in front. Channels has
            // to agree with the fixed steps of 2, 3 and 4 used below.
            int first = Sample(row, i * channels, depth);
            switch (_header.ColorType)
            {
                case PngHeader.Palette:
                    _paletteRgba.AsSpan(first * 4, 4).CopyTo(pixel);
                    break;
                case PngHeader.Grey:
                {
                    byte grey = ToByte(first, depth);
                    pixel[0] = pixel[1] = pixel[2] = grey;
                    // Compares the raw sample, not the output byte: at 16 bits, 0x1234 and 0x1235
                    // both show as 0x12, yet only an exact match turns transparent.
                    pixel[3] = first == _greyKey ? (byte)0 : (byte)255;
                    break;
                }

                case PngHeader.GreyAlpha:
                {
                    byte grey = ToByte(first, depth);
                    pixel[0] = pixel[1] = pixel[2] = grey;
                    pixel[3] = ToByte(Sample(row, i * 2 + 1, depth), depth);
                    break;
                }

                case PngHeader.Rgb:
                {
                    int g = Sample(row, i * 3 + 1, depth);
                    int b = Sample(row, i * 3 + 2, depth);
                    pixel[0] = ToByte(first, depth);
                    pixel[1] = ToByte(g, depth);
                    pixel[2] = ToByte(b, depth);
                    // A null key equals no colour, so without one each pixel is opaque.
                    pixel[3] = _rgbKey == (first, g, b) ? (byte)0 : (byte)255;
                    break;
                }

                default:
                    pixel[0] = ToByte(first, depth);
                    pixel[1] = ToByte(Sample(row, i * 4 + 1, depth), depth);
                    pixel[2] = ToByte(Sample(row, i * 4 + 2, depth), depth);
                    pixel[3] = ToByte(Sample(row, i * 4 + 3, depth), depth);
                    break;
            }
        }
    }

    /// <summary>Sample number <paramref name="index"/> of the row, unscaled.</summary>
    private static int Sample(ReadOnlySpan<byte> row, int index, int depth)
    {
        switch (depth)
        {
            case 8:
                return row[index];
            case 16:
                return (row[index * 2] << 8) | row[index * 2 + 1];
            default:
                int bit = index * depth;
                // The leftmost sample sits in the highest bits. At depth 2, index 5 starts at bit
                // 10: byte 1, shift 8 - 2 - 2 = 4, mask 3.
                int shift = 8 - depth - (bit & 7);
                return (row[bit >> 3] >> shift) & ((1 << depth) - 1);
        }
    }

    /// <summary>
    /// Below 8 bits the largest sample maps to 255: at depth 2, sample 2 gives 2 * 255 / 3 = 170.
    /// The divisors 1, 3 and 15 divide 255 evenly, so nothing is rounded.
    /// </summary>
    private static byte ToByte(int sample, int depth) => depth switch
    {
        8 => (byte)sample,
        16 => (byte)(sample >> 8),
        _ => (byte)(sample * 255 / ((1 << depth) - 1)),
    };
}
