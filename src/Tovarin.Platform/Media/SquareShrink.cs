namespace Tovarin.Platform.Media;

/// <summary>
/// The middle square of a picture as a side x side bitmap, built while the picture is decoded: each source
/// pixel is added to the cell it falls in as it arrives (in any order, so interlaced PNG passes and JPEG
/// blocks work alike), and the whole picture is never held. A square larger than the side is averaged over
/// the area each cell covers; a smaller one is kept at its own size and then stretched smoothly.
/// </summary>
internal sealed class SquareShrink : IPixelRows
{
    private readonly int _side;
    private readonly int _grid;
    private readonly int _x0;
    private readonly int _y0;
    private readonly int _crop;
    // For source offset i inside the square, the cell it adds to; and each cell's width in source pixels.
    private readonly int[] _cellOf;
    private readonly int[] _cellSpan;
    // 4096 x 4096 pixels of 255 still fit: 4,278,190,080.
    private readonly uint[] _sums;

    public SquareShrink(int width, int height, int side)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(side, 1);
        _side = side;
        _crop = Math.Min(width, height);
        _x0 = (width - _crop) / 2;
        _y0 = (height - _crop) / 2;
        _grid = Math.Min(_crop, side);
        _cellOf = new int[_crop];
        _cellSpan = new int[_grid];
        for (int cell = 0; cell < _grid; cell++)
        {
            int from = (int)((long)cell * _crop / _grid), to = (int)((long)(cell + 1) * _crop / _grid);
            _cellSpan[cell] = to - from;
            for (int i = from; i < to; i++)
                _cellOf[i] = cell;
        }
        _sums = new uint[_grid * _grid * 4];
    }

    /// <summary>Source pixels (x0 + i * dx, y) for each RGBA quadruple i of the row.</summary>
    public void AddRow(int y, int x0, int dx, ReadOnlySpan<byte> rgba)
    {
        int row = y - _y0;
        if ((uint)row >= (uint)_crop)
            return;
        int rowBase = _cellOf[row] * _grid;
        for (int i = 0, x = x0 - _x0; i + 3 < rgba.Length; i += 4, x += dx)
        {
            if ((uint)x >= (uint)_crop)
                continue;
            int at = (rowBase + _cellOf[x]) * 4;
            _sums[at] += rgba[i];
            _sums[at + 1] += rgba[i + 1];
            _sums[at + 2] += rgba[i + 2];
            _sums[at + 3] += rgba[i + 3];
        }
    }

    /// <summary>One channel of a block of source pixels: <paramref name="rows"/> rows of <paramref name="columns"/> values, <paramref name="stride"/> apart.</summary>
    public void AddChannel(int channel, int x, int y, int columns, int rows, ReadOnlySpan<byte> values, int stride)
    {
        for (int r = 0; r < rows; r++)
        {
            int row = y + r - _y0;
            if ((uint)row >= (uint)_crop)
                continue;
            int rowBase = _cellOf[row] * _grid;
            for (int c = 0; c < columns; c++)
            {
                int column = x + c - _x0;
                if ((uint)column < (uint)_crop)
                    _sums[(rowBase + _cellOf[column]) * 4 + channel] += values[r * stride + c];
            }
        }
    }

    /// <summary>The averages, stretched to the side when the square was smaller.</summary>
    public Bitmap ToBitmap()
    {
        var grid = new Bitmap(_grid, _grid);
        byte[] rgba = grid.Rgba;
        for (int cy = 0; cy < _grid; cy++)
        {
            for (int cx = 0; cx < _grid; cx++)
            {
                ulong count = (ulong)_cellSpan[cy] * (ulong)_cellSpan[cx];
                int at = (cy * _grid + cx) * 4;
                for (int k = 0; k < 4; k++)
                    rgba[at + k] = (byte)(((ulong)_sums[at + k] * 2 + count) / (count * 2));
            }
        }
        var result = _grid == _side ? grid : Stretch(grid, _side);
        result.MarkChanged();
        return result;
    }

    // Bilinear, sample centres aligned, edges held: a small picture stays smooth instead of blocky.
    private static Bitmap Stretch(Bitmap source, int side)
    {
        int n = source.Width;
        byte[] src = source.Rgba;
        var result = new Bitmap(side, side);
        byte[] dst = result.Rgba;
        float scale = (float)n / side;
        int last = Math.Max(n - 2, 0);
        var x0s = new int[side];
        var fxs = new float[side];
        for (int x = 0; x < side; x++)
        {
            float sx = Math.Clamp((x + 0.5f) * scale - 0.5f, 0, n - 1);
            x0s[x] = Math.Min((int)sx, last);
            fxs[x] = sx - x0s[x];
        }
        for (int y = 0; y < side; y++)
        {
            float sy = Math.Clamp((y + 0.5f) * scale - 0.5f, 0, n - 1);
            int y0 = Math.Min((int)sy, last);
            float fy = sy - y0;
            int y1 = Math.Min(y0 + 1, n - 1);
            for (int x = 0; x < side; x++)
            {
                int xa = x0s[x], xb = Math.Min(xa + 1, n - 1);
                float fx = fxs[x];
                int a = (y0 * n + xa) * 4, b = (y0 * n + xb) * 4, c = (y1 * n + xa) * 4, d = (y1 * n + xb) * 4;
                int o = (y * side + x) * 4;
                for (int k = 0; k < 4; k++)
                {
                    float top = src[a + k] + (src[b + k] - src[a + k]) * fx;
                    float bottom = src[c + k] + (src[d + k] - src[c + k]) * fx;
                    dst[o + k] = (byte)Math.Clamp((int)MathF.Round(top + (bottom - top) * fy), 0, 255);
                }
            }
        }
        return result;
    }
}
