using System.Numerics;
using Raylib_cs;

namespace Tovarin.Desktop.Rendering;

/// <summary>
/// Shapes drawn through rlgl in an element's local units (the element's matrix is pushed first).
/// Every primitive names its texture explicitly: rlgl keeps the last texture for a new primitive of the same mode.
/// </summary>
internal static unsafe class Geometry
{
    private const int MaxCornerSegments = 32;
    private const int MaxArcSegments = 160;

    // Quarter-circle tables by segment count, made on first use.
    private static readonly float[]?[] CornerCos = new float[MaxCornerSegments + 1][];
    private static readonly float[]?[] CornerSin = new float[MaxCornerSegments + 1][];

    private static uint _white;

    /// <summary>rlgl's 1x1 white texture; valid once the window is open.</summary>
    public static uint White => _white != 0 ? _white : (_white = Rlgl.GetTextureIdDefault());

    /// <summary>
    /// Opens a primitive with a texture. rlgl resets a new draw call's texture to its default when the mode
    /// changes in Begin, so the texture is named again after it.
    /// </summary>
    public static void Begin(DrawMode mode, uint texture)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(mode);
        Rlgl.SetTexture(texture);
    }

    /// <summary>Multiplies rlgl's matrix by a 2D affine one (expanded to 4x4, column-major as rlgl reads it).</summary>
    public static void PushTransform(in Matrix3x2 m)
    {
        float* f = stackalloc float[16];
        f[0] = m.M11; f[1] = m.M12; f[2] = 0; f[3] = 0;
        f[4] = m.M21; f[5] = m.M22; f[6] = 0; f[7] = 0;
        f[8] = 0; f[9] = 0; f[10] = 1; f[11] = 0;
        f[12] = m.M31; f[13] = m.M32; f[14] = 0; f[15] = 1;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(f);
    }

    public static void PopTransform() => Rlgl.PopMatrix();

    /// <summary>Quarter-circle segments that keep a curve within a quarter pixel of the true arc.</summary>
    public static int CornerSegments(float radiusPixels)
    {
        if (radiusPixels <= 1f)
            return 1;
        float step = 2f * MathF.Acos(Math.Max(-1f, 1f - 0.25f / radiusPixels));
        return Math.Clamp((int)MathF.Ceiling(MathF.PI * 0.5f / step), 1, MaxCornerSegments);
    }

    public static void Rect(float x, float y, float w, float h, Color c)
    {
        Rlgl.CheckRenderBatchLimit(6);
        Begin(DrawMode.Triangles, White);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0, 0);
        Tri(x, y, x, y + h, x + w, y + h);
        Tri(x, y, x + w, y + h, x + w, y);
        Rlgl.End();
    }

    /// <summary>
    /// A filled rectangle with round corners (radius in local units, clamped to half the short side). Its edge
    /// fades out over one pixel, which smooths it as multisampling would at a fraction of the cost.
    /// </summary>
    public static void RoundedRect(float x, float y, float w, float h, float radius, Color c, float pixelsPerUnit)
    {
        if (w <= 0 || h <= 0)
            return;
        radius = Math.Min(radius, Math.Min(w, h) * 0.5f);
        float half = 0.5f / pixelsPerUnit;
        if (radius * pixelsPerUnit < 0.5f || w <= 4 * half || h <= 4 * half)
        {
            Rect(x, y, w, h, c);
            return;
        }
        int n = CornerSegments((radius + half) * pixelsPerUnit);
        Span<Vector2> inner = stackalloc Vector2[4 * (MaxCornerSegments + 1)];
        Span<Vector2> outer = stackalloc Vector2[4 * (MaxCornerSegments + 1)];
        int count = Perimeter(inner, x + half, y + half, w - 2 * half, h - 2 * half, Math.Max(radius - half, 0f), n);
        Perimeter(outer, x - half, y - half, w + 2 * half, h + 2 * half, radius + half, n);
        float cx = x + w * 0.5f, cy = y + h * 0.5f;

        Rlgl.CheckRenderBatchLimit(count * 9);
        Begin(DrawMode.Triangles, White);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i < count; i++)
        {
            var a = inner[i];
            var b = inner[i + 1 == count ? 0 : i + 1];
            Tri(cx, cy, a.X, a.Y, b.X, b.Y);
        }
        Fringe(outer, inner, count, c);
        Rlgl.End();
    }

    /// <summary>A band of the given thickness just inside the edge of a rounded rectangle, both edges smoothed.</summary>
    public static void RoundedOutline(float x, float y, float w, float h, float radius, float thickness, Color c, float pixelsPerUnit)
    {
        if (w <= 0 || h <= 0 || thickness <= 0)
            return;
        thickness = Math.Min(thickness, Math.Min(w, h) * 0.5f);
        radius = Math.Min(Math.Max(radius, 0f), Math.Min(w, h) * 0.5f);
        // A line under two pixels wide keeps hard edges: fading both would leave little of it.
        float half = thickness * pixelsPerUnit >= 2f ? 0.5f / pixelsPerUnit : 0f;
        int n = CornerSegments(Math.Max(radius + half, 1f) * pixelsPerUnit);
        Span<Vector2> outer = stackalloc Vector2[4 * (MaxCornerSegments + 1)];
        Span<Vector2> inner = stackalloc Vector2[4 * (MaxCornerSegments + 1)];
        int count = Perimeter(outer, x + half, y + half, w - 2 * half, h - 2 * half, Math.Max(radius - half, 0f), n);
        float t = thickness - half;
        Perimeter(inner, x + t, y + t, w - 2 * t, h - 2 * t, Math.Max(radius - t, 0f), n);

        Rlgl.CheckRenderBatchLimit(count * (half > 0 ? 18 : 6));
        Begin(DrawMode.Triangles, White);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i < count; i++)
        {
            int j = i + 1 == count ? 0 : i + 1;
            Tri(outer[i].X, outer[i].Y, outer[j].X, outer[j].Y, inner[i].X, inner[i].Y);
            Tri(inner[i].X, inner[i].Y, outer[j].X, outer[j].Y, inner[j].X, inner[j].Y);
        }
        if (half > 0)
        {
            Span<Vector2> edge = stackalloc Vector2[4 * (MaxCornerSegments + 1)];
            Perimeter(edge, x - half, y - half, w + 2 * half, h + 2 * half, radius + half, n);
            Fringe(edge, outer, count, c);
            float ti = thickness + half;
            Perimeter(edge, x + ti, y + ti, w - 2 * ti, h - 2 * ti, Math.Max(radius - ti, 0f), n);
            Fringe(edge, inner, count, c);
        }
        Rlgl.End();
    }

    /// <summary>
    /// A closed strip from a faded edge (transparent) to a solid one (the colour), point by point; inside an
    /// open Begin(Triangles). Premultiplied blending makes transparent simply zero.
    /// </summary>
    private static void Fringe(ReadOnlySpan<Vector2> faded, ReadOnlySpan<Vector2> solid, int count, Color c)
    {
        for (int i = 0; i < count; i++)
        {
            int j = i + 1 == count ? 0 : i + 1;
            Rlgl.Color4ub(0, 0, 0, 0);
            Rlgl.Vertex2f(faded[i].X, faded[i].Y);
            Rlgl.Vertex2f(faded[j].X, faded[j].Y);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex2f(solid[i].X, solid[i].Y);
            Rlgl.Vertex2f(solid[i].X, solid[i].Y);
            Rlgl.Color4ub(0, 0, 0, 0);
            Rlgl.Vertex2f(faded[j].X, faded[j].Y);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex2f(solid[j].X, solid[j].Y);
        }
    }

    /// <summary>
    /// A sector of the ellipse inscribed in (cx ± rx, cy ± ry). Angles in radians from the top, clockwise
    /// on screen; a negative sweep goes anticlockwise. A thickness above 0 draws a ring sector instead of a disc one.
    /// </summary>
    public static void Sector(float cx, float cy, float rx, float ry, float start, float sweep, float thickness, Color c, float pixelsPerUnit)
    {
        if (rx <= 0 || ry <= 0 || sweep == 0)
            return;
        float rPix = Math.Max(rx, ry) * pixelsPerUnit;
        float step = rPix <= 1f ? MathF.PI / 4 : 2f * MathF.Acos(Math.Max(-1f, 1f - 0.25f / rPix));
        int segments = Math.Clamp((int)MathF.Ceiling(MathF.Abs(sweep) / step), 2, MaxArcSegments);
        bool ring = thickness > 0 && thickness < Math.Min(rx, ry);
        // Curved edges fade out over a pixel (see RoundedRect); shapes of a pixel or two stay hard.
        float half = 0.5f / pixelsPerUnit;
        bool soft = Math.Min(rx, ry) * pixelsPerUnit >= 2f && (!ring || thickness * pixelsPerUnit >= 2f);
        if (!soft)
            half = 0f;
        float orx = rx - half, ory = ry - half;
        float irx = rx - thickness + half, iry = ry - thickness + half;

        Rlgl.CheckRenderBatchLimit(segments * (ring ? 6 : 3) * (soft ? 3 : 1));
        Begin(DrawMode.Triangles, White);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        float s0 = MathF.Sin(start), c0 = MathF.Cos(start);
        for (int i = 1; i <= segments; i++)
        {
            float a = start + sweep * i / segments;
            float s1 = MathF.Sin(a), c1 = MathF.Cos(a);
            if (ring)
            {
                Tri(cx + orx * s0, cy - ory * c0, cx + orx * s1, cy - ory * c1, cx + irx * s0, cy - iry * c0);
                Tri(cx + irx * s0, cy - iry * c0, cx + orx * s1, cy - ory * c1, cx + irx * s1, cy - iry * c1);
            }
            else
            {
                Tri(cx, cy, cx + orx * s0, cy - ory * c0, cx + orx * s1, cy - ory * c1);
            }
            if (soft)
            {
                ArcFringe(cx, cy, orx, ory, rx + half, ry + half, s0, c0, s1, c1, c);
                if (ring)
                    ArcFringe(cx, cy, irx, iry, irx - 2 * half, iry - 2 * half, s0, c0, s1, c1, c);
            }
            s0 = s1;
            c0 = c1;
        }
        Rlgl.End();
    }

    /// <summary>One segment of a faded arc edge, from the solid radii to the transparent ones.</summary>
    private static void ArcFringe(float cx, float cy, float srx, float sry, float frx, float fry,
        float s0, float c0, float s1, float c1, Color c)
    {
        Rlgl.Vertex2f(cx + srx * s0, cy - sry * c0);
        Rlgl.Color4ub(0, 0, 0, 0);
        Rlgl.Vertex2f(cx + frx * s0, cy - fry * c0);
        Rlgl.Vertex2f(cx + frx * s1, cy - fry * c1);
        Rlgl.Vertex2f(cx + frx * s1, cy - fry * c1);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(cx + srx * s1, cy - sry * c1);
        Rlgl.Vertex2f(cx + srx * s0, cy - sry * c0);
    }

    /// <summary>A textured rectangle; u and v are texture coordinates 0..1.</summary>
    public static void TexturedQuad(uint texture, float x, float y, float w, float h, float u0, float v0, float u1, float v1, Color c)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Begin(DrawMode.Quads, texture);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        QuadVertices(x, y, w, h, u0, v0, u1, v1);
        Rlgl.End();
    }

    /// <summary>The four corners of one quad inside an open Begin(Quads).</summary>
    public static void QuadVertices(float x, float y, float w, float h, float u0, float v0, float u1, float v1)
    {
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x, y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x, y + h);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x + w, y + h);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x + w, y);
    }

    /// <summary>A textured fan around a centre: triangles (centre, p[i], p[i+1]); uv holds texture coordinates.</summary>
    public static void TexturedFan(uint texture, Vector2 centre, Vector2 centreUv, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uv, Color c)
    {
        if (points.Length < 2)
            return;
        Rlgl.CheckRenderBatchLimit((points.Length - 1) * 3);
        Begin(DrawMode.Triangles, texture);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 1 < points.Length; i++)
        {
            Rlgl.TexCoord2f(centreUv.X, centreUv.Y);
            Rlgl.Vertex2f(centre.X, centre.Y);
            Rlgl.TexCoord2f(uv[i].X, uv[i].Y);
            Rlgl.Vertex2f(points[i].X, points[i].Y);
            Rlgl.TexCoord2f(uv[i + 1].X, uv[i + 1].Y);
            Rlgl.Vertex2f(points[i + 1].X, points[i + 1].Y);
        }
        Rlgl.End();
    }

    private static void Tri(float ax, float ay, float bx, float by, float cx, float cy)
    {
        Rlgl.Vertex2f(ax, ay);
        Rlgl.Vertex2f(bx, by);
        Rlgl.Vertex2f(cx, cy);
    }

    /// <summary>Points round a rounded rectangle, clockwise on screen from the top of the top-right corner.</summary>
    private static int Perimeter(Span<Vector2> into, float x, float y, float w, float h, float r, int n)
    {
        var (cos, sin) = Table(n);
        float left = x + r, right = x + w - r, top = y + r, bottom = y + h - r;
        int k = 0;
        for (int i = 0; i <= n; i++)
            into[k++] = new Vector2(right + r * sin[i], top - r * cos[i]);
        for (int i = 0; i <= n; i++)
            into[k++] = new Vector2(right + r * cos[i], bottom + r * sin[i]);
        for (int i = 0; i <= n; i++)
            into[k++] = new Vector2(left - r * sin[i], bottom + r * cos[i]);
        for (int i = 0; i <= n; i++)
            into[k++] = new Vector2(left - r * cos[i], top - r * sin[i]);
        return k;
    }

    private static (float[] Cos, float[] Sin) Table(int n)
    {
        var cos = CornerCos[n];
        var sin = CornerSin[n];
        if (cos == null || sin == null)
        {
            cos = new float[n + 1];
            sin = new float[n + 1];
            for (int i = 0; i <= n; i++)
            {
                float a = MathF.PI * 0.5f * i / n;
                cos[i] = MathF.Cos(a);
                sin[i] = MathF.Sin(a);
            }
            CornerCos[n] = cos;
            CornerSin[n] = sin;
        }
        return (cos, sin);
    }
}
