using System.Numerics;
using System.Runtime.CompilerServices;
using Tovarin.Platform.Media;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Content.Painting;

/// <summary>How painted colour meets what is already there.</summary>
public enum Blend
{
    /// <summary>Source over destination: ordinary painting.</summary>
    Over,

    /// <summary>Only where something is painted already, keeping its coverage (textures, gloss on a shape).</summary>
    Atop,

    /// <summary>Adds light (glows, averaging frames).</summary>
    Add,

    /// <summary>Removes coverage (holes, cut-outs).</summary>
    Erase,
}

/// <summary>
/// A painting surface of premultiplied float pixels. Shapes are filled by coverage from their signed
/// distance, so every edge is anti-aliased; blocks of pixels wholly inside or outside a shape are
/// settled from one distance, and large fills run in parallel. The result goes to a
/// <see cref="Bitmap"/> (straight alpha bytes) once painting is done.
/// </summary>
public sealed partial class Canvas
{
    // Fills covering more pixels than this are split over bands of rows in parallel.
    private const int ParallelPixels = 64 * 1024;

    // Side of the square blocks judged from the distance at their centre.
    private const int Tile = 8;

    private readonly Vector4[] _px;

    public Canvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        _px = new Vector4[width * height];
        // Fresh memory faults in page by page on first write; threads faulting together contend in the
        // kernel and cost several times more than one sequential pass, so take the faults here.
        Array.Clear(_px);
    }

    /// <summary>A canvas holding a copy of the bitmap's pixels; <see cref="WriteTo"/> puts the result back.</summary>
    public Canvas(Bitmap bitmap) : this(bitmap.Width, bitmap.Height)
    {
        var src = bitmap.Rgba;
        for (int i = 0; i < _px.Length; i++)
        {
            float a = src[i * 4 + 3] / 255f;
            _px[i] = new Vector4(src[i * 4] / 255f * a, src[i * 4 + 1] / 255f * a, src[i * 4 + 2] / 255f * a, a);
        }
    }

    public int Width { get; }
    public int Height { get; }
    public Box Area => new(0, 0, Width, Height);
    public Vector2 Centre => new(Width / 2f, Height / 2f);

    /// <summary>Premultiplied pixels, rows top first.</summary>
    public Span<Vector4> Pixels => _px;

    public Vector4 this[int x, int y] => _px[y * Width + x];

    public void Clear(Rgba colour) => Array.Fill(_px, Colour.Premultiply(colour));

    public void Fill(IShape shape, Paint paint, float opacity = 1, Blend blend = Blend.Over)
    {
        if (!Clip(shape.Bounds.Inflate(1), out int x0, out int y0, out int x1, out int y1))
            return;
        ForBands(x0, y0, x1, y1, (ty0, ty1) => FillBand(shape, paint, ty0, ty1, x0, x1, opacity, blend));
    }

    /// <summary>Paints the whole canvas.</summary>
    public void FillAll(Paint paint, float opacity = 1, Blend blend = Blend.Over) =>
        Fill(new Everywhere(Area), paint, opacity, blend);

    public void Stroke(IShape shape, float width, Paint paint, float opacity = 1) =>
        Fill(new Outline(shape, width), paint, opacity);

    /// <summary>Runs work over bands of <see cref="Tile"/> rows, in parallel when the area is large.</summary>
    private static void ForBands(int x0, int y0, int x1, int y1, Action<int, int> band)
    {
        int bands = (y1 - y0 + Tile - 1) / Tile;
        if ((long)(x1 - x0) * (y1 - y0) >= ParallelPixels && bands > 1)
            Parallel.For(0, bands, b => band(y0 + b * Tile, Math.Min(y1, y0 + (b + 1) * Tile)));
        else
        {
            for (int b = 0; b < bands; b++)
                band(y0 + b * Tile, Math.Min(y1, y0 + (b + 1) * Tile));
        }
    }

    /// <summary>
    /// Paints one band of tiles. A distance changes by at most one per pixel, so one sample at a tile's
    /// centre tells whether the whole tile is outside, wholly inside, or on an edge that needs a
    /// distance per pixel.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FillBand(IShape shape, Paint paint, int ty0, int ty1, int x0, int x1, float opacity, Blend blend)
    {
        bool solid = paint.IsSolid(out var colour);
        for (int tx0 = x0; tx0 < x1; tx0 += Tile)
        {
            int tx1 = Math.Min(x1, tx0 + Tile);
            float d = shape.Distance(new Vector2((tx0 + tx1) / 2f, (ty0 + ty1) / 2f));
            float reach = Reach(tx1 - tx0, ty1 - ty0);
            if (d >= reach)
                continue;
            bool inside = d <= -reach;
            if (inside && solid)
            {
                FillSolid(ty0, ty1, tx0, tx1, colour * opacity, blend);
                continue;
            }
            for (int y = ty0; y < ty1; y++)
            {
                var row = _px.AsSpan(y * Width, Width);
                float fy = y + 0.5f;
                for (int x = tx0; x < tx1; x++)
                {
                    var p = new Vector2(x + 0.5f, fy);
                    float cover = inside ? opacity : Math.Clamp(0.5f - shape.Distance(p), 0, 1) * opacity;
                    if (cover > 0)
                        Put(ref row[x], (solid ? colour : paint.At(p)) * cover, blend);
                }
            }
        }
    }

    private void FillSolid(int y0, int y1, int x0, int x1, Vector4 colour, Blend blend)
    {
        for (int y = y0; y < y1; y++)
        {
            var row = _px.AsSpan(y * Width + x0, x1 - x0);
            if (colour.W >= 1 && blend is Blend.Over)
                row.Fill(colour);
            else
            {
                for (int x = 0; x < row.Length; x++)
                    Put(ref row[x], colour, blend);
            }
        }
    }

    /// <summary>Farthest pixel centre of a w x h tile from the tile's centre, plus the half pixel of edge blur.</summary>
    private static float Reach(int w, int h) => 0.5f * MathF.Sqrt((w - 1) * (w - 1) + (h - 1) * (h - 1)) + 0.5f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Put(ref Vector4 dst, Vector4 src, Blend blend)
    {
        switch (blend)
        {
            case Blend.Over:
                dst = src + dst * (1 - src.W);
                break;
            case Blend.Atop:
                dst = src * dst.W + dst * (1 - src.W);
                break;
            case Blend.Add:
                dst = Vector4.Min(dst + src, new Vector4(1e6f, 1e6f, 1e6f, 1));
                break;
            default:
                dst *= 1 - src.W;
                break;
        }
    }

    /// <summary>Integer pixel range of a box inside the canvas; false when nothing is left.</summary>
    private bool Clip(Box b, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Math.Max(0, (int)MathF.Floor(b.X0));
        y0 = Math.Max(0, (int)MathF.Floor(b.Y0));
        x1 = Math.Min(Width, (int)MathF.Ceiling(b.X1));
        y1 = Math.Min(Height, (int)MathF.Ceiling(b.Y1));
        return x1 > x0 && y1 > y0;
    }

    public Bitmap ToBitmap()
    {
        var bmp = new Bitmap(Width, Height);
        Array.Clear(bmp.Rgba);
        WriteTo(bmp);
        return bmp;
    }

    public Picture ToPicture(string name) => Picture.Whole(ToBitmap(), name);

    /// <summary>Writes the pixels as straight-alpha bytes into a bitmap of the same size and marks it changed.</summary>
    public void WriteTo(Bitmap bitmap)
    {
        if (bitmap.Width != Width || bitmap.Height != Height)
            throw new ArgumentException($"a {Width} x {Height} canvas cannot fill a {bitmap.Width} x {bitmap.Height} bitmap", nameof(bitmap));
        var dst = bitmap.Rgba;
        ForBands(0, 0, Width, Height, (y0, y1) =>
        {
            for (int y = y0; y < y1; y++)
                WriteRow(dst, y);
        });
        bitmap.MarkChanged();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WriteRow(byte[] dst, int y)
    {
        int start = y * Width;
        for (int x = 0; x < Width; x++)
        {
            var v = _px[start + x];
            int o = (start + x) * 4;
            float a = Math.Clamp(v.W, 0, 1);
            if (a < 0.5f / 255)
            {
                dst[o] = dst[o + 1] = dst[o + 2] = dst[o + 3] = 0;
                continue;
            }
            if (a >= 1)
            {
                dst[o] = ToByte(v.X * 255f);
                dst[o + 1] = ToByte(v.Y * 255f);
                dst[o + 2] = ToByte(v.Z * 255f);
                dst[o + 3] = 255;
                continue;
            }
            float k = 255f / a;
            dst[o] = ToByte(v.X * k);
            dst[o + 1] = ToByte(v.Y * k);
            dst[o + 2] = ToByte(v.Z * k);
            dst[o + 3] = ToByte(a * 255f);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);
}
