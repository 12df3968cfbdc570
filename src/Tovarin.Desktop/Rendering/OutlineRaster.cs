namespace Tovarin.Desktop.Rendering;

/// <summary>
/// Fills a glyph's outline into an 8-bit coverage bitmap, with exact area coverage per pixel: each edge adds
/// the signed area it covers to an accumulation buffer, and a running sum along each row gives the
/// coverage. Curves are flattened to lines first. Non-zero winding, as TrueType and CFF outlines expect.
/// </summary>
internal sealed class OutlineRaster
{
    private readonly int _width;
    private readonly int _height;
    private readonly int _stride;
    private readonly float[] _area;
    private float _startX, _startY, _x, _y;

    public OutlineRaster(int width, int height)
    {
        _width = width;
        _height = height;
        // One spare column: an edge at the right border still has a cell to put its remainder in.
        _stride = width + 2;
        _area = new float[_stride * height + 1];
    }

    public int Width => _width;
    public int Height => _height;

    public void MoveTo(float x, float y)
    {
        _startX = _x = x;
        _startY = _y = y;
    }

    public void LineTo(float x, float y)
    {
        Line(_x, _y, x, y);
        _x = x;
        _y = y;
    }

    public void QuadTo(float cx, float cy, float x, float y)
    {
        float x0 = _x, y0 = _y;
        int n = Segments(MathF.Abs(x0 - 2 * cx + x) + MathF.Abs(y0 - 2 * cy + y));
        for (int i = 1; i <= n; i++)
        {
            float t = (float)i / n, u = 1 - t;
            LineTo(u * u * x0 + 2 * u * t * cx + t * t * x, u * u * y0 + 2 * u * t * cy + t * t * y);
        }
    }

    public void CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        float x0 = _x, y0 = _y;
        float bend = MathF.Max(
            MathF.Abs(x0 - 2 * c1x + c2x) + MathF.Abs(y0 - 2 * c1y + c2y),
            MathF.Abs(c1x - 2 * c2x + x) + MathF.Abs(c1y - 2 * c2y + y));
        int n = Segments(bend * 1.5f);
        for (int i = 1; i <= n; i++)
        {
            float t = (float)i / n, u = 1 - t;
            float a = u * u * u, b = 3 * u * u * t, c = 3 * u * t * t, d = t * t * t;
            LineTo(a * x0 + b * c1x + c * c2x + d * x, a * y0 + b * c1y + c * c2y + d * y);
        }
    }

    public void Close()
    {
        if (_x != _startX || _y != _startY)
            LineTo(_startX, _startY);
    }

    // Enough straight pieces that a curve strays from them by well under a tenth of a pixel.
    private static int Segments(float bend) => Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(bend * 2f)), 1, 64);

    private void Line(float x0, float y0, float x1, float y1)
    {
        if (y0 == y1)
            return;
        float dir = 1f;
        if (y0 > y1)
        {
            dir = -1f;
            (x0, x1) = (x1, x0);
            (y0, y1) = (y1, y0);
        }
        x0 = Math.Clamp(x0, 0, _width);
        x1 = Math.Clamp(x1, 0, _width);
        float dxdy = (x1 - x0) / (y1 - y0);
        float x = x0;
        if (y0 < 0)
            x -= y0 * dxdy;
        int yEnd = Math.Min(_height, (int)MathF.Ceiling(y1));
        for (int row = Math.Max(0, (int)y0); row < yEnd; row++)
        {
            int line = row * _stride;
            float dy = MathF.Min(row + 1, y1) - MathF.Max(row, y0);
            float xNext = x + dxdy * dy;
            float d = dy * dir;
            float left = MathF.Min(x, xNext), right = MathF.Max(x, xNext);
            float leftFloor = MathF.Floor(left);
            int li = (int)leftFloor;
            float rightCeil = MathF.Ceiling(right);
            int ri = (int)rightCeil;
            if (ri <= li + 1)
            {
                float mid = 0.5f * (x + xNext) - leftFloor;
                _area[line + li] += d - d * mid;
                _area[line + li + 1] += d * mid;
            }
            else
            {
                float s = 1f / (right - left);
                float lf = left - leftFloor;
                float a0 = 0.5f * s * (1 - lf) * (1 - lf);
                float rf = right - rightCeil + 1;
                float am = 0.5f * s * rf * rf;
                _area[line + li] += d * a0;
                if (ri == li + 2)
                {
                    _area[line + li + 1] += d * (1 - a0 - am);
                }
                else
                {
                    float a1 = s * (1.5f - lf);
                    _area[line + li + 1] += d * (a1 - a0);
                    for (int xi = li + 2; xi < ri - 1; xi++)
                        _area[line + xi] += d * s;
                    float a2 = a1 + (ri - li - 3) * s;
                    _area[line + ri - 1] += d * (1 - a2 - am);
                }
                _area[line + ri] += d * am;
            }
            x = xNext;
        }
    }

    /// <summary>The coverage, row by row, width bytes a row.</summary>
    public byte[] Coverage()
    {
        var alpha = new byte[_width * _height];
        for (int row = 0; row < _height; row++)
        {
            float sum = 0;
            int line = row * _stride;
            for (int col = 0; col < _width; col++)
            {
                sum += _area[line + col];
                float a = MathF.Min(1f, MathF.Abs(sum));
                alpha[row * _width + col] = (byte)(a * 255f + 0.5f);
            }
        }
        return alpha;
    }
}
