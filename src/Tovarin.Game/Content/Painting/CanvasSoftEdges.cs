using System.Numerics;
using System.Runtime.CompilerServices;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Content.Painting;

public sealed partial class Canvas
{
    /// <summary>
    /// A soft shadow (or a glow, with no offset) of the shape, moved by <paramref name="offset"/> and
    /// fading over about <paramref name="softness"/> pixels. It is read from the shape's distance, so
    /// only the soft band round the edge costs work: wide and cheap, close to a Gaussian blur for all
    /// but very thin shapes.
    /// </summary>
    /// <remarks>With <paramref name="outsideOnly"/> nothing is painted inside the shape itself: the cheap
    /// choice when an opaque fill of the shape follows.</remarks>
    public void Shadow(IShape shape, Vector2 offset, float softness, Rgba colour, Blend blend = Blend.Over, bool outsideOnly = false)
    {
        float w = Band(softness);
        if (!Clip(shape.Bounds.Offset(offset).Inflate(w + 1), out int x0, out int y0, out int x1, out int y1))
            return;
        var c = Colour.Premultiply(colour);
        ForBands(x0, y0, x1, y1, (ty0, ty1) => SoftBand(shape, offset, w, c, blend, outsideOnly, inner: false, ty0, ty1, x0, x1));
    }

    /// <summary>Shade inside the shape's edge, as if it were pressed in; the offset points away from the light.</summary>
    public void InnerShadow(IShape shape, Vector2 offset, float softness, Rgba colour)
    {
        float w = Band(softness);
        if (!Clip(shape.Bounds.Inflate(1), out int x0, out int y0, out int x1, out int y1))
            return;
        var c = Colour.Premultiply(colour);
        ForBands(x0, y0, x1, y1, (ty0, ty1) => SoftBand(shape, offset, w, c, Blend.Over, clip: true, inner: true, ty0, ty1, x0, x1));
    }

    // Half the width of the fade; 0.75 of the softness matches the slope of a Gaussian blur of that spread.
    private static float Band(float softness) => MathF.Max(0.6f, softness * 0.75f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Ramp01(float d, float w)
    {
        float t = Math.Clamp(0.5f - d / (2 * w), 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>
    /// One band of rows of a soft edge. A drop shadow is the soft inside of the moved shape, clipped to
    /// the outside of the shape when asked; an inner shadow is the soft outside of the moved shape, kept
    /// inside the shape. As in <see cref="FillBand"/>, distances tell how far along a row nothing
    /// changes, so only the soft band round each edge is worked pixel by pixel.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SoftBand(IShape shape, Vector2 offset, float w, Vector4 colour, Blend blend, bool clip, bool inner, int y0, int y1, int x0, int x1)
    {
        for (int y = y0; y < y1; y++)
        {
            var row = Px.Slice(y * Width, Width);
            int x = x0;
            while (x < x1)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float ds = shape.Distance(p - offset);
                float dc = clip ? shape.Distance(p) : (inner ? -1e6f : 1e6f);
                int skip = 0;
                if (inner)
                {
                    if (dc >= 0.5f)
                        skip = Steps(dc - 0.5f);
                    else if (ds <= -w)
                        skip = Steps(-ds - w);
                }
                else
                {
                    if (ds >= w)
                        skip = Steps(ds - w);
                    else if (dc <= -0.5f)
                        skip = Steps(-dc - 0.5f);
                }
                if (skip > 0)
                {
                    x += skip;
                    continue;
                }
                // Runs where both the shade and the clip are settled.
                bool shadeFull = inner ? ds >= w : ds <= -w;
                bool clipFull = inner ? dc <= -0.5f : dc >= 0.5f;
                if (shadeFull && clipFull)
                {
                    int run = Math.Min(Steps(inner ? ds - w : -ds - w), Steps(inner ? -dc - 0.5f : dc - 0.5f));
                    int end = Math.Min(x1, x + run);
                    Run(row, x, end, colour, blend);
                    x = end;
                    continue;
                }
                float a = shadeFull ? 1 : inner ? 1 - Ramp01(ds, w) : Ramp01(ds, w);
                if (!clipFull)
                {
                    float cover = Math.Clamp(0.5f - dc, 0, 1);
                    a *= inner ? cover : 1 - cover;
                }
                if (a > 1e-4f)
                    Put(ref row[x], colour * a, blend);
                x++;
            }
        }
    }

    /// <summary>Pixels along a row that a distance margin leaves unchanged (at least one).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Steps(float margin) => Math.Max(1, (int)(margin * Safety) + 1);
}
