/*
 * Feeds a glyph's outline from native HarfBuzz into an OutlineRaster, one path segment at a time.
 * Draw wraps the raster and its coordinate mapping in a Target and passes a handle to it through
 * the native call as an opaque pointer. HarfBuzz then calls back into the static MoveTo, LineTo,
 * QuadTo, CubicTo and ClosePath, which recover the Target, map the points and forward them. The
 * callback table is built once and shared, since the state of a single draw travels only in that
 * pointer.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tovarin.Desktop.Rendering;

/// <summary>
/// A glyph's outline by glyph index, through HarfBuzz's draw callbacks (hb_font_draw_glyph), which
/// HarfBuzzSharp's native library carries but its managed API does not wrap. Shaped scripts need glyphs
/// by index: raylib's rasteriser only takes code points.
/// </summary>
internal static unsafe partial class GlyphOutlines
{
    private const string Lib = "libHarfBuzzSharp";

    /// <summary>
    /// Built on the first Draw; Lazy's default locking lets just one thread run the factory. A
    /// failure there, such as a missing native entry point, is cached and thrown again by later
    /// draws.
    /// </summary>
    private static readonly Lazy<IntPtr> Funcs = new(CreateFuncs);

    /// <summary>
    /// Draws the outline of a glyph of a font (its scale in font units) into the raster: x right, y up in font
    /// units, mapped by x' = x * scale + dx, y' = dy - y * scale.
    /// </summary>
    public static void Draw(HarfBuzzSharp.Font font, uint glyph, OutlineRaster into, float scale, float dx, float dy)
    {
        var target = new Target(into, scale, dx, dy);
        // A normal handle keeps the target alive without pinning it: native code only passes the
        // value back and never reads the object through it.
        var handle = GCHandle.Alloc(target);
        try
        {
            hb_font_draw_glyph(font.Handle, glyph, Funcs.Value, GCHandle.ToIntPtr(handle));
        }
        finally
        {
            // Runs once the native call has ended, so no callback can still need the handle;
            // without it the handle table would keep the target and its raster reachable.
            handle.Free();
        }
    }

    private sealed class Target(OutlineRaster raster, float scale, float dx, float dy)
    {
        public OutlineRaster Raster { get; } = raster;
        public float X(float x) => x * scale + dx;
        /// <summary>
        /// The sign flip turns y up into y down: with scale 0.05 and dy 40, a point at y 600 lands
        /// at 40 - 30 = 10, above the baseline at 40.
        /// </summary>
        public float Y(float y) => dy - y * scale;
    }

    private static Target Of(IntPtr data) => (Target)GCHandle.FromIntPtr(data).Target!;

    private static IntPtr CreateFuncs()
    {
        IntPtr funcs = hb_draw_funcs_create();
        hb_draw_funcs_set_move_to_func(funcs, &MoveTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_line_to_func(funcs, &LineTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_quadratic_to_func(funcs, &QuadTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_cubic_to_func(funcs, &CubicTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_close_path_func(funcs, &ClosePath, IntPtr.Zero, IntPtr.Zero);
        // Must follow the setters, because HarfBuzz ignores changes to an immutable table.
        hb_draw_funcs_make_immutable(funcs);
        return funcs;
    }

    /// <summary>
    /// Called by HarfBuzz through its address; C# code cannot call such a method directly. Its
    /// parameters must match the function pointer type in the setter's import.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void MoveTo(IntPtr funcs, IntPtr data, IntPtr state, float x, float y, IntPtr user)
    {
        var t = Of(data);
        t.Raster.MoveTo(t.X(x), t.Y(y));
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void LineTo(IntPtr funcs, IntPtr data, IntPtr state, float x, float y, IntPtr user)
    {
        var t = Of(data);
        t.Raster.LineTo(t.X(x), t.Y(y));
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void QuadTo(IntPtr funcs, IntPtr data, IntPtr state, float cx, float cy, float x, float y, IntPtr user)
    {
        var t = Of(data);
        t.Raster.QuadTo(t.X(cx), t.Y(cy), t.X(x), t.Y(y));
    }

    /// <summary>
    /// Both control points go through the same mapping as the end point, which keeps the curve's
    /// shape because the mapping is affine.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void CubicTo(IntPtr funcs, IntPtr data, IntPtr state, float c1x, float c1y, float c2x, float c2y, float x, float y, IntPtr user)
    {
        var t = Of(data);
        t.Raster.CubicTo(t.X(c1x), t.Y(c1y), t.X(c2x), t.Y(c2y), t.X(x), t.Y(y));
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void ClosePath(IntPtr funcs, IntPtr data, IntPtr state, IntPtr user) => Of(data).Raster.Close();

    [LibraryImport(Lib)]
    private static partial IntPtr hb_draw_funcs_create();

    [LibraryImport(Lib)]
    private static partial void hb_draw_funcs_make_immutable(IntPtr funcs);

    [LibraryImport(Lib)]
    private static partial void hb_draw_funcs_set_move_to_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void> func, IntPtr user, IntPtr destroy);

    [LibraryImport(Lib)]
    private static partial void hb_draw_funcs_set_line_to_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void> func, IntPtr user, IntPtr destroy);

    [LibraryImport(Lib)]
    private static partial void hb_draw_funcs_set_quadratic_to_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, float, float, IntPtr, void> func, IntPtr user, IntPtr destroy);

    [LibraryImport(Lib)]
    private static partial void hb_draw_funcs_set_cubic_to_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, float, float, float, float, IntPtr, void> func, IntPtr user, IntPtr destroy);

    [LibraryImport(Lib)]
    private static partial void hb_draw_funcs_set_close_path_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, IntPtr, void> func, IntPtr user, IntPtr destroy);

    [LibraryImport(Lib)]
    private static partial void hb_font_draw_glyph(IntPtr font, uint glyph, IntPtr funcs, IntPtr data);
}
