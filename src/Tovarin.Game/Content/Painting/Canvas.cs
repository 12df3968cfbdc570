using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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
/// A painting surface of premultiplied 8-bit RGBA pixels. Shapes are filled by coverage from their
/// signed distance, so every edge is anti-aliased; runs of pixels wholly inside or outside a shape are
/// settled from one distance, and large fills run in parallel. Colour maths is done in floats per pixel;
/// storage is the final picture's own bytes, because fresh memory is what costs most on a small
/// machine, and painting ends by turning them into straight alpha in place.
/// </summary>
public sealed partial class Canvas
{
    /// <summary>
    /// Part of every cached picture's key: bump when a change to the canvas, its shapes, paints or effects
    /// changes a pixel of any picture (each painter has a version of its own for its own changes).
    /// </summary>
    public const int PaintingVersion = 1;

    // Fills covering more pixels than this are split over bands of rows in parallel.
    private const int ParallelPixels = 64 * 1024;

    // Side of the square blocks judged from the distance at their centre.
    private const int Tile = 8;

    private byte[] _bytes;
    private bool _finished;

    public Canvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        _bytes = new byte[width * height * 4];
        // Fresh memory faults in page by page on first write; threads faulting together contend in the
        // kernel and cost several times more than one sequential pass, so take the faults here.
        Array.Clear(_bytes);
    }

    /// <summary>A canvas holding a copy of the bitmap's pixels; <see cref="WriteTo"/> puts the result back.</summary>
    public Canvas(Bitmap bitmap) : this(bitmap.Width, bitmap.Height)
    {
        var src = MemoryMarshal.Cast<byte, uint>(bitmap.Rgba.AsSpan());
        var dst = Px;
        for (int i = 0; i < dst.Length; i++)
        {
            uint v = src[i];
            float a = (v >> 24) / 255f;
            dst[i] = Store(new Vector4(v & 0xFF, (v >> 8) & 0xFF, (v >> 16) & 0xFF, 255) * (a / 255f));
        }
    }

    /// <summary>Pixels as packed premultiplied RGBA (red in the lowest byte).</summary>
    private Span<uint> Px
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if (_finished)
                Finished();
            return MemoryMarshal.Cast<byte, uint>(_bytes.AsSpan());
        }
    }

    private static void Finished() => throw new InvalidOperationException("this canvas became a picture; paint a new one");

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector4 Load(uint v) =>
        new Vector4(v & 0xFF, (v >> 8) & 0xFF, (v >> 16) & 0xFF, v >> 24) * (1f / 255);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Store(Vector4 c)
    {
        c = Vector4.Clamp(c * 255f + new Vector4(0.5f), Vector4.Zero, new Vector4(255));
        return (uint)c.X | (uint)c.Y << 8 | (uint)c.Z << 16 | (uint)c.W << 24;
    }

    public int Width { get; }
    public int Height { get; }
    public Box Area => new(0, 0, Width, Height);
    public Vector2 Centre => new(Width / 2f, Height / 2f);

    /// <summary>A pixel's premultiplied colour, 0..1.</summary>
    public Vector4 this[int x, int y] => Load(Px[y * Width + x]);

    public void Clear(Rgba colour) => Px.Fill(Store(Colour.Premultiply(colour)));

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
    /// Paints one band of rows. A distance changes by at most one per pixel, so a pixel well outside
    /// the shape says how many following pixels are outside too, and one well inside how many are
    /// covered: each row costs a few distances per edge it crosses, not one per pixel.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FillBand(IShape shape, Paint paint, int y0, int y1, int x0, int x1, float opacity, Blend blend)
    {
        bool solid = paint.IsSolid(out var colour);
        var flat = colour * opacity;
        for (int y = y0; y < y1; y++)
        {
            var row = Px.Slice(y * Width, Width);
            float fy = y + 0.5f;
            int x = x0;
            while (x < x1)
            {
                var p = new Vector2(x + 0.5f, fy);
                float d = shape.Distance(p);
                if (d >= 0.5f)
                {
                    x += Math.Max(1, (int)((d - 0.5f) * Safety) + 1);
                    continue;
                }
                if (d <= -0.5f)
                {
                    int end = Math.Min(x1, x + Math.Max(1, (int)((-d - 0.5f) * Safety) + 1));
                    if (solid)
                        Run(row, x, end, flat, blend);
                    else
                    {
                        for (; x < end; x++)
                            Put(ref row[x], paint.At(new Vector2(x + 0.5f, fy)) * opacity, blend);
                    }
                    x = end;
                    continue;
                }
                float cover = (0.5f - d) * opacity;
                Put(ref row[x], (solid ? colour : paint.At(p)) * cover, blend);
                x++;
            }
        }
    }

    // Steps skip a little less than the distance allows: estimated distances (ellipses) may run long.
    private const float Safety = 0.92f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Run(Span<uint> row, int x0, int x1, Vector4 colour, Blend blend)
    {
        if (colour.W >= 1 && blend is Blend.Over)
        {
            uint packed = Store(colour);
            for (int x = x0; x < x1; x++)
                row[x] = packed;
            return;
        }
        for (int x = x0; x < x1; x++)
            Put(ref row[x], colour, blend);
    }

    /// <summary>Farthest pixel centre of a w x h tile from the tile's centre, plus the half pixel of edge blur.</summary>
    private static float Reach(int w, int h) => 0.5f * MathF.Sqrt((w - 1) * (w - 1) + (h - 1) * (h - 1)) + 0.5f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Put(ref uint dst, Vector4 src, Blend blend)
    {
        if (blend == Blend.Over && src.W >= 0.999f)
        {
            dst = Store(src);
            return;
        }
        var d = Load(dst);
        switch (blend)
        {
            case Blend.Over:
                d = src + d * (1 - src.W);
                break;
            case Blend.Atop:
                d = src * d.W + d * (1 - src.W);
                break;
            case Blend.Add:
                d += src;
                break;
            default:
                d *= 1 - src.W;
                break;
        }
        dst = Store(d);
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

    /// <summary>A copy of the pixels as a straight-alpha bitmap; the canvas stays paintable.</summary>
    public Bitmap ToBitmap()
    {
        var bmp = new Bitmap(Width, Height);
        WriteTo(bmp);
        return bmp;
    }

    /// <summary>
    /// The finished picture. Its bitmap takes over this canvas's memory (turned into straight alpha in
    /// place), so nothing more can be painted here.
    /// </summary>
    public Picture ToPicture(string name)
    {
        var bytes = _bytes;
        ForBands(0, 0, Width, Height, (y0, y1) => Unpremultiply(bytes, y0, y1));
        _finished = true;
        _bytes = Array.Empty<byte>();
        return Picture.Whole(new Bitmap(Width, Height, bytes), name);
    }

    /// <summary>Writes the pixels as straight-alpha bytes into a bitmap of the same size and marks it changed.</summary>
    public void WriteTo(Bitmap bitmap)
    {
        if (bitmap.Width != Width || bitmap.Height != Height)
            throw new ArgumentException($"a {Width} x {Height} canvas cannot fill a {bitmap.Width} x {bitmap.Height} bitmap", nameof(bitmap));
        var dst = bitmap.Rgba;
        Px.CopyTo(MemoryMarshal.Cast<byte, uint>(dst.AsSpan()));
        ForBands(0, 0, Width, Height, (y0, y1) => Unpremultiply(dst, y0, y1));
        bitmap.MarkChanged();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Unpremultiply(byte[] bytes, int y0, int y1)
    {
        var px = MemoryMarshal.Cast<byte, uint>(bytes.AsSpan(y0 * Width * 4, (y1 - y0) * Width * 4));
        for (int i = 0; i < px.Length; i++)
        {
            uint v = px[i];
            uint a = v >> 24;
            if (a == 255 || a == 0)
                continue;
            float k = 255f / a;
            uint r = Math.Min(255u, (uint)((v & 0xFF) * k + 0.5f));
            uint g = Math.Min(255u, (uint)(((v >> 8) & 0xFF) * k + 0.5f));
            uint b = Math.Min(255u, (uint)(((v >> 16) & 0xFF) * k + 0.5f));
            px[i] = r | g << 8 | b << 16 | a << 24;
        }
    }
}
