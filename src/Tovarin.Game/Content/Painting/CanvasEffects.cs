/*
 * Adds shadows, gloss, masking and canvas-to-canvas drawing to the painting surface. Work is split
 * into bands of rows that write only their own pixels, which lets large areas run in parallel.
 * Masking and shadows also judge square blocks from one distance at the centre, and go pixel by
 * pixel only where an edge may cross. A blurred shadow is built in a separate coverage grid that
 * must be filled, then blurred, then composited, in that order. Pixels stay premultiplied
 * throughout, so scaling all four channels fades a pixel without changing its hue.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Content.Painting;

public sealed partial class Canvas
{
    /// <summary>
    /// A shadow made the slow, exact way: the shape's coverage moved, blurred by about
    /// <paramref name="softness"/> pixels and painted in one colour. Thin shapes fade as a real blur
    /// would; <see cref="Shadow"/> is the quick version for everything else.
    /// </summary>
    public void BlurredShadow(IShape shape, Vector2 offset, float softness, Rgba colour, Blend blend = Blend.Over, bool outsideOnly = false)
    {
        // The margin has to hold the blur's spread: three passes of radius softness / 2.5 reach
        // about 1.2 times the softness. For softness 10 that is 12 pixels, inside a margin of 15.
        var mask = new SoftMask(shape.Bounds.Offset(offset).Inflate(softness * 1.3f + 2), softness);
        mask.Cover(shape, offset);
        mask.Blur();
        // The clip uses the shape where it stands, not moved by the offset, so with outsideOnly
        // the shadow is left out beneath the shape itself and shows only beside it.
        Composite(mask, Colour.Premultiply(colour), blend, outsideOnly ? new Outside(shape) : null);
    }

    /// <summary>Everything but a shape, for clipping.</summary>
    private sealed class Outside(IShape shape) : IShape
    {
        /// <summary>
        /// The outside of a shape has no limit, so a very large finite box is given. Compositing
        /// asks only for the distance.
        /// </summary>
        public Box Bounds => new(-1e6f, -1e6f, 1e6f, 1e6f);

        /// <summary>
        /// Flipping the sign keeps the edge in place and makes the two coverages add up to one: at
        /// distance 0.2 the shape covers 0.3 of a pixel and its outside 0.7.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float Distance(Vector2 p) => -shape.Distance(p);
    }

    /// <summary>A glassy highlight over the upper part of a shape, fading downwards: light from the top left.</summary>
    public void Gloss(IShape shape, float strength = 0.55f, float inset = 2)
    {
        var b = shape.Bounds;
        // The lens sits slightly left of centre and starts just above the shape. Its centre at
        // 0.26 plus its half height of 0.3 gives 0.56 of the height, which is where the gradient
        // below reaches zero, so the gloss has no hard lower edge.
        var lens = new Ellipse(new Vector2(b.Centre.X - b.Width * 0.06f, b.Y0 + b.Height * 0.26f), new Vector2(b.Width * 0.46f, b.Height * 0.3f));
        var paint = Paint.Linear(new Vector2(0, b.Y0), new Vector2(0, b.Y0 + b.Height * 0.56f),
            Rgba.White.WithAlpha(strength), Rgba.White.WithAlpha(0));
        Fill(shape.Grow(-inset).And(lens), paint);
    }

    /// <summary>Keeps only what lies inside the shape.</summary>
    public void Mask(IShape shape) => ForBands(0, 0, Width, Height, (ty0, ty1) => MaskBand(shape, ty0, ty1));

    /// <summary>
    /// Covers the full canvas width, not just the shape's bounds, because pixels far from the shape
    /// are the ones to clear.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MaskBand(IShape shape, int ty0, int ty1)
    {
        for (int tx0 = 0; tx0 < Width; tx0 += Tile)
        {
            int tx1 = Math.Min(Width, tx0 + Tile);
            float d = shape.Distance(new Vector2((tx0 + tx1) / 2f, (ty0 + ty1) / 2f));
            // For a full 8 x 8 block the reach is about 5.45 pixels. A centre at least that deep
            // inside leaves every pixel fully covered, so the block is kept untouched; one that
            // far outside clears it without asking for more distances.
            float reach = Reach(tx1 - tx0, ty1 - ty0);
            if (d <= -reach)
                continue;
            for (int y = ty0; y < ty1; y++)
            {
                var row = Px.Slice(y * Width, Width);
                for (int x = tx0; x < tx1; x++)
                    row[x] = d >= reach ? 0 : Store(Load(row[x]) * Math.Clamp(0.5f - shape.Distance(new Vector2(x + 0.5f, y + 0.5f)), 0, 1));
            }
        }
    }

    /// <summary>Draws another canvas through a transform (its pixels to this canvas's pixels), bilinear.</summary>
    /// <remarks><paramref name="brightness"/> scales the colour (shading a turned face) without touching coverage.</remarks>
    public void Draw(Canvas source, Matrix3x2 toCanvas, float opacity = 1, Blend blend = Blend.Over, float brightness = 1)
    {
        // Pixels are found by going back from this canvas to the source, which leaves no gaps when
        // enlarging. A transform that flattens the picture has no inverse, and nothing is drawn.
        if (!Matrix3x2.Invert(toCanvas, out var toSource))
            return;
        if (!Clip(source.Area.Transform(toCanvas).Inflate(1), out int x0, out int y0, out int x1, out int y1))
            return;
        // Alpha takes the opacity alone. Opacity 0.5 with brightness 0.8 scales the colour by 0.4
        // and the coverage by 0.5.
        var scale = new Vector4(brightness * opacity, brightness * opacity, brightness * opacity, opacity);
        ForBands(x0, y0, x1, y1, (ty0, ty1) => DrawBand(source, toSource, ty0, ty1, x0, x1, scale, blend));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DrawBand(Canvas source, Matrix3x2 toSource, int ty0, int ty1, int x0, int x1, Vector4 scale, Blend blend)
    {
        var from = source.Px;
        for (int y = ty0; y < ty1; y++)
        {
            var row = Px.Slice(y * Width, Width);
            for (int x = x0; x < x1; x++)
            {
                // Sample counts from pixel centres, hence the half pixel taken off: under an
                // unchanged transform pixel 3 becomes 3.5, then exactly 3, and is copied without
                // blurring.
                var s = Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), toSource) - new Vector2(0.5f);
                var c = Sample(from, source.Width, source.Height, s);
                if (c.W > 0)
                    Put(ref row[x], c * scale, blend);
            }
        }
    }

    /// <summary>Draws another canvas of any size scaled into a box; reductions average neighbouring pixels.</summary>
    public void Draw(Canvas source, Box into, float opacity = 1)
    {
        var src = source;
        // Bilinear sampling reads only four pixels and would skip detail in a strong reduction, so
        // whole factors are averaged first. The smaller ratio is taken: 100 x 80 into 30 x 20
        // gives 3.33 and 4, so factor 3 and a 33 x 26 copy, which the transform then fits to the
        // box.
        int factor = (int)MathF.Floor(MathF.Min(source.Width / MathF.Max(into.Width, 1), source.Height / MathF.Max(into.Height, 1)));
        if (factor >= 2)
            src = source.Downsample(factor);
        var m = Matrix3x2.CreateScale(into.Width / src.Width, into.Height / src.Height) * Matrix3x2.CreateTranslation(into.X0, into.Y0);
        Draw(src, m, opacity);
    }

    /// <summary>Bilinear sample in pixel coordinates (0, 0 is the centre of the top-left pixel); clear outside.</summary>
    public Vector4 Sample(Vector2 s) => Sample(Px, Width, Height, s);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector4 Sample(Span<uint> px, int w, int h, Vector2 s)
    {
        int ix = (int)MathF.Floor(s.X), iy = (int)MathF.Floor(s.Y);
        // Index -1 is let through because its right or lower neighbour is a real pixel: at -0.25
        // the result is 75% of pixel 0, so borders fade out smoothly.
        if (ix < -1 || iy < -1 || ix >= w || iy >= h)
            return Vector4.Zero;
        float fx = s.X - ix, fy = s.Y - iy;
        var a = At(px, w, h, ix, iy);
        var b = At(px, w, h, ix + 1, iy);
        var c = At(px, w, h, ix, iy + 1);
        var d = At(px, w, h, ix + 1, iy + 1);
        return Vector4.Lerp(Vector4.Lerp(a, b, fx), Vector4.Lerp(c, d, fx), fy);
    }

    /// <summary>
    /// The cast turns a negative index into a huge one, so one comparison rejects both ends.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector4 At(Span<uint> px, int w, int h, int x, int y) =>
        (uint)x < (uint)w && (uint)y < (uint)h ? Load(px[y * w + x]) : Vector4.Zero;

    /// <summary>A smaller copy, each pixel the average of a factor x factor block.</summary>
    public Canvas Downsample(int factor)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(factor, 1);
        // Left-over columns and rows are dropped: width 10 with factor 4 gives 2 pixels from
        // columns 0 to 7. The result never falls below one pixel.
        var result = new Canvas(Math.Max(1, Width / factor), Math.Max(1, Height / factor));
        float k = 1f / (factor * factor);
        Parallel.For(0, result.Height, y =>
        {
            // Spans cannot be captured by a lambda, so each row fetches its own.
            var src = Px;
            var dst = result.Px;
            for (int x = 0; x < result.Width; x++)
            {
                var sum = Vector4.Zero;
                for (int j = 0; j < factor; j++)
                {
                    // The clamp matters when the canvas is smaller than the factor: the last row
                    // or column is repeated, so the sum still holds factor x factor samples.
                    int sy = Math.Min(Height - 1, y * factor + j);
                    for (int i = 0; i < factor; i++)
                        sum += Load(src[sy * Width + Math.Min(Width - 1, x * factor + i)]);
                }
                dst[y * result.Width + x] = Store(sum * k);
            }
        });
        return result;
    }

    private void Composite(SoftMask m, Vector4 colour, Blend blend, IShape? clipTo)
    {
        if (!Clip(m.Region, out int x0, out int y0, out int x1, out int y1))
            return;
        ForBands(x0, y0, x1, y1, (ty0, ty1) => CompositeBand(m, colour, blend, clipTo, ty0, ty1, x0, x1));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CompositeBand(SoftMask m, Vector4 colour, Blend blend, IShape? clipTo, int ty0, int ty1, int x0, int x1)
    {
        for (int tx0 = x0; tx0 < x1; tx0 += Tile)
        {
            int tx1 = Math.Min(x1, tx0 + Tile);
            bool edge = false;
            if (clipTo != null)
            {
                float d = clipTo.Distance(new Vector2((tx0 + tx1) / 2f, (ty0 + ty1) / 2f));
                float reach = Reach(tx1 - tx0, ty1 - ty0);
                if (d >= reach)
                    continue;
                // Only blocks the clip edge may cross pay for a distance per pixel below.
                edge = d > -reach;
            }
            // Coverage this faint moves an 8-bit channel by about 0.03 of a level, which rounding
            // would discard, so the block is skipped.
            if (m.MaxOver(tx0, ty0, tx1, ty1) <= 1e-4f)
                continue;
            for (int y = ty0; y < ty1; y++)
            {
                var row = Px.Slice(y * Width, Width);
                for (int x = tx0; x < tx1; x++)
                {
                    float a = m.At(x, y);
                    if (edge && a > 1e-4f)
                        a *= Math.Clamp(0.5f - clipTo!.Distance(new Vector2(x + 0.5f, y + 0.5f)), 0, 1);
                    if (a > 1e-4f)
                        Put(ref row[x], colour * a, blend);
                }
            }
        }
    }

    /// <summary>
    /// Coverage of a shape over a region, kept at a coarser resolution when the blur is wide (a wide
    /// blur hides the difference and the work shrinks with the square of the step).
    /// </summary>
    private sealed class SoftMask
    {
        /// <summary>
        /// Coverage row by row, one float per cell; a cell is _step canvas pixels wide and high,
        /// and cell (0, 0) starts at (_x, _y).
        /// </summary>
        private readonly float[] _data;
        private readonly int _w, _h, _radius;
        private readonly float _x, _y, _step;

        public SoftMask(Box region, float softness)
        {
            Region = region;
            // Three box passes of radius r give a Gaussian-like blur spreading about 2.5 r.
            float radius = MathF.Max(1, softness / 2.5f);
            // A whole step of 1 to 8 pixels, with the radius then counted in cells. Softness 10
            // gives radius 4, step 2 and 2 cells; softness 60 gives radius 24, the step capped at
            // 8, and 3 cells.
            _step = Math.Clamp(MathF.Floor(radius / 2), 1, 8);
            _radius = Math.Max(1, (int)MathF.Round(radius / _step));
            _x = MathF.Floor(region.X0);
            _y = MathF.Floor(region.Y0);
            _w = Math.Max(1, (int)MathF.Ceiling((region.X1 - _x) / _step) + 1);
            _h = Math.Max(1, (int)MathF.Ceiling((region.Y1 - _y) / _step) + 1);
            _data = new float[_w * _h];
        }

        public Box Region { get; }

        public void Cover(IShape shape, Vector2 offset) =>
            ForBands(0, 0, _w, _h, (j0, j1) => CoverBand(shape, offset, j0, j1));

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void CoverBand(IShape shape, Vector2 offset, int j0, int j1)
        {
            var data = _data;
            int w = _w;
            float step = _step;
            for (int i0 = 0; i0 < w; i0 += Tile)
            {
                int i1 = Math.Min(w, i0 + Tile);
                // Subtracting the offset from the point asked about is what moves the shape by
                // that offset.
                var mid = new Vector2(_x + (i0 + i1) / 2f * step, _y + (j0 + j1) / 2f * step) - offset;
                float reach = Reach(i1 - i0, j1 - j0) * step;
                float d = shape.Distance(mid);
                if (d >= reach || d <= -reach)
                {
                    float v = d <= -reach ? 1 : 0;
                    for (int j = j0; j < j1; j++)
                        data.AsSpan(j * w + i0, i1 - i0).Fill(v);
                    continue;
                }
                for (int j = j0; j < j1; j++)
                {
                    float py = _y + (j + 0.5f) * step - offset.Y;
                    for (int i = i0; i < i1; i++)
                    {
                        // Coverage ramps over one cell instead of one pixel: with step 4, a centre
                        // 1 pixel outside the edge gets 0.5 - 0.25 = 0.25.
                        float c = Math.Clamp(0.5f - shape.Distance(new Vector2(_x + (i + 0.5f) * step - offset.X, py)) / step, 0, 1);
                        data[j * w + i] = c;
                    }
                }
            }
        }

        public void Blur()
        {
            for (int pass = 0; pass < 3; pass++)
            {
                BlurRows();
                BlurColumns();
            }
        }

        /// <summary>Coverage at the centre of a canvas pixel, bilinear between coarse samples.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float At(int x, int y)
        {
            // With step 1 and a whole-number origin, cells and pixels coincide and no blending is
            // needed.
            if (_step == 1)
                return Get(x - (int)_x, y - (int)_y);
            // Converts a pixel centre into cell centres: with step 2 and origin 0, pixel 3 gives
            // 1.25, a quarter of the way from cell 1 to cell 2.
            float u = (x + 0.5f - _x) / _step - 0.5f, v = (y + 0.5f - _y) / _step - 0.5f;
            int i = (int)MathF.Floor(u), j = (int)MathF.Floor(v);
            float fu = u - i, fv = v - j;
            float a = Get(i, j), b = Get(i + 1, j), c = Get(i, j + 1), d = Get(i + 1, j + 1);
            return (a + (b - a) * fu) * (1 - fv) + (c + (d - c) * fu) * fv;
        }

        /// <summary>The largest coverage that can show in a block of canvas pixels.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float MaxOver(int x0, int y0, int x1, int y1)
        {
            // Widened to include the neighbours At blends in. An average cannot exceed its largest
            // input, so a maximum near zero proves the block empty.
            int i0 = Math.Max(0, (int)MathF.Floor((x0 - _x) / _step) - 1), i1 = Math.Min(_w - 1, (int)MathF.Ceiling((x1 - _x) / _step));
            int j0 = Math.Max(0, (int)MathF.Floor((y0 - _y) / _step) - 1), j1 = Math.Min(_h - 1, (int)MathF.Ceiling((y1 - _y) / _step));
            float max = 0;
            for (int j = j0; j <= j1; j++)
            {
                for (int i = i0; i <= i1; i++)
                    max = MathF.Max(max, _data[j * _w + i]);
            }
            return max;
        }

        private float Get(int i, int j) => (uint)i < (uint)_w && (uint)j < (uint)_h ? _data[j * _w + i] : 0;

        private void BlurRows()
        {
            // Each worker keeps one line buffer, which BlurRow returns so that it passes on to the
            // next row.
            if (_w * _h >= ParallelPixels)
                Parallel.For(0, _h, () => new float[_w], (j, _, line) => BlurRow(j, line), _ => { });
            else
            {
                var line = new float[_w];
                for (int j = 0; j < _h; j++)
                    BlurRow(j, line);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private float[] BlurRow(int j, float[] line)
        {
            int w = _w, r = _radius;
            float k = 1f / (2 * r + 1);
            var row = _data.AsSpan(j * w, w);
            // The row is overwritten as the window moves, while the sum still needs the unblurred
            // values, so they are read from a copy.
            row.CopyTo(line);
            float sum = 0;
            for (int i = 0; i < Math.Min(r, w); i++)
                sum += line[i];
            for (int i = 0; i < w; i++)
            {
                // The window holds 2r + 1 cells. With r = 2, cell 0 starts from cells 0 and 1 and
                // adds 2; cell 3 adds 5 and drops 0, leaving 1 to 5. Cells beyond the ends count
                // as zero, yet the divisor stays the same, so coverage fades there.
                if (i + r < w)
                    sum += line[i + r];
                if (i - r - 1 >= 0)
                    sum -= line[i - r - 1];
                row[i] = sum * k;
            }
            return line;
        }

        // Strips of columns walk down the rows with running sums: cache friendly and parallel.
        private const int Strip = 64;

        private void BlurColumns()
        {
            // Rounded up, so the last strip may be narrower: 100 columns make strips of 64 and 36.
            int strips = (_w + Strip - 1) / Strip;
            if (_w * _h >= ParallelPixels)
                Parallel.For(0, strips, BlurStrip);
            else
            {
                for (int s = 0; s < strips; s++)
                    BlurStrip(s);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void BlurStrip(int s)
        {
            int w = _w, h = _h, r = _radius;
            var data = _data;
            float k = 1f / (2 * r + 1);
            int c0 = s * Strip, n = Math.Min(Strip, w - c0);
            // Holds the strip's unblurred values, packed n to a row. Each strip reads its own copy
            // and writes only its own columns, so strips do not disturb each other.
            var src = new float[n * h];
            for (int j = 0; j < h; j++)
                data.AsSpan(j * w + c0, n).CopyTo(src.AsSpan(j * n, n));
            Span<float> sum = stackalloc float[Strip];
            // The language does not promise that stackalloc memory starts at zero.
            sum.Clear();
            for (int j = 0; j < Math.Min(r, h); j++)
            {
                for (int i = 0; i < n; i++)
                    sum[i] += src[j * n + i];
            }
            for (int j = 0; j < h; j++)
            {
                // The same moving window as in BlurRow, applied to whole rows of the strip with
                // one running sum per column.
                if (j + r < h)
                {
                    for (int i = 0; i < n; i++)
                        sum[i] += src[(j + r) * n + i];
                }
                if (j - r - 1 >= 0)
                {
                    for (int i = 0; i < n; i++)
                        sum[i] -= src[(j - r - 1) * n + i];
                }
                var dst = data.AsSpan(j * w + c0, n);
                for (int i = 0; i < n; i++)
                    dst[i] = sum[i] * k;
            }
        }
    }
}
