using System.Buffers.Binary;

namespace Tovarin.Platform.Media;

/// <summary>The IHDR chunk, checked: only combinations the PNG format allows get through.</summary>
internal readonly record struct PngHeader(int Width, int Height, int BitDepth, int ColorType, bool Interlaced)
{
    public const int Grey = 0;
    public const int Rgb = 2;
    public const int Palette = 3;
    public const int GreyAlpha = 4;
    public const int RgbAlpha = 6;

    public int Channels => ColorType switch
    {
        Grey or Palette => 1,
        GreyAlpha => 2,
        Rgb => 3,
        _ => 4,
    };

    public int BitsPerPixel => Channels * BitDepth;

    /// <summary>Refuses a zero or oversized image before anything else is read.</summary>
    public static PngHeader Parse(ReadOnlySpan<byte> body)
    {
        uint width = BinaryPrimitives.ReadUInt32BigEndian(body);
        uint height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
        PictureCodec.CheckImageSize(width, height);

        int depth = body[8];
        int colorType = body[9];
        bool allowed = colorType switch
        {
            Grey => depth is 1 or 2 or 4 or 8 or 16,
            Palette => depth is 1 or 2 or 4 or 8,
            Rgb or GreyAlpha or RgbAlpha => depth is 8 or 16,
            _ => false,
        };
        if (!allowed)
        {
            throw PngPictureDecoder.Damaged($"colour type {colorType} with {depth}-bit samples does not exist");
        }

        if (body[10] != 0 || body[11] != 0)
        {
            throw PngPictureDecoder.Damaged("unknown compression or filter method");
        }

        if (body[12] > 1)
        {
            throw PngPictureDecoder.Damaged($"unknown interlace method {body[12]}");
        }

        return new PngHeader((int)width, (int)height, depth, colorType, body[12] == 1);
    }

    /// <summary>One pass for a plain image, the seven Adam7 passes (empty ones left out) for an interlaced one.</summary>
    public IReadOnlyList<PngPass> Passes()
    {
        if (!Interlaced)
        {
            return [new PngPass(0, 0, 1, 1, Width, Height)];
        }

        ReadOnlySpan<int> x0 = [0, 4, 0, 2, 0, 1, 0];
        ReadOnlySpan<int> y0 = [0, 0, 4, 0, 2, 0, 1];
        ReadOnlySpan<int> dx = [8, 8, 4, 4, 2, 2, 1];
        ReadOnlySpan<int> dy = [8, 8, 8, 4, 4, 2, 2];
        var passes = new List<PngPass>(7);
        for (int p = 0; p < 7; p++)
        {
            int columns = (Width - x0[p] + dx[p] - 1) / dx[p];
            int rows = (Height - y0[p] + dy[p] - 1) / dy[p];
            if (columns > 0 && rows > 0)
            {
                passes.Add(new PngPass(x0[p], y0[p], dx[p], dy[p], columns, rows));
            }
        }

        return passes;
    }

    /// <summary>Bytes of filtered scanlines the compressed data must hold (a filter byte per row).</summary>
    public long RawLength()
    {
        long total = 0;
        foreach (PngPass pass in Passes())
        {
            total += pass.Rows * (1L + pass.RowBytes(BitsPerPixel));
        }

        return total;
    }
}

/// <summary>A sub-image of an interlaced PNG: pixel (i, j) lands at (X0 + i*Dx, Y0 + j*Dy).</summary>
internal readonly record struct PngPass(int X0, int Y0, int Dx, int Dy, int Columns, int Rows)
{
    public int RowBytes(int bitsPerPixel) => (int)((Columns * (long)bitsPerPixel + 7) / 8);
}
