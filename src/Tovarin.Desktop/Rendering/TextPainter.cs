/*
 * Turns text components into textured quads, reusing a layout until the text or its box changes.
 * Draw and InkBounds both go through LayoutOf, which finds or creates the layout kept for that
 * Text and brings it up to date. Draw then sends the placed glyphs to Glyphs, once for the shadow
 * if there is one and once for the text, and adds the caret last. Glyphs picks the atlas by size
 * on screen and emits quads in batches.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Tovarin.Platform.UI;

namespace Tovarin.Desktop.Rendering;

/// <summary>Draws text components from their cached layouts with the atlas that suits their size on screen.</summary>
internal sealed class TextPainter
{
    private const int GlyphsPerBatch = 256;

    /// <summary>
    /// Keys are held weakly, so an entry does not keep its Text alive. There is one layout per
    /// Text: asking with alternating boxes lays it out again each time.
    /// </summary>
    private readonly ConditionalWeakTable<Text, TextLayout> _layouts = new();
    private readonly FontSet _fonts;

    public TextPainter(FontSet fonts) => _fonts = fonts;

    /// <summary>Layouts redone since start (a figure for the frame benchmarks).</summary>
    public int Relayouts { get; private set; }

    /// <summary>
    /// The returned layout is shared and rewritten in place by a later call for the same text, so
    /// read it before asking again.
    /// </summary>
    public TextLayout LayoutOf(Text text, Vector2 box)
    {
        if (!_layouts.TryGetValue(text, out var layout))
        {
            layout = new TextLayout();
            _layouts.AddOrUpdate(text, layout);
        }
        if (layout.Update(text, box, _fonts))
            Relayouts++;
        return layout;
    }

    /// <summary>Where a text's glyphs, shadow and caret may reach, in its element's units.</summary>
    public FrameSignature.Bounds InkBounds(Text text, Vector2 box)
    {
        var layout = LayoutOf(text, box);
        float s = layout.Size;
        var c = layout.Caret;
        // Starts from the caret, shown or not, so empty text still has bounds. With size 20 and
        // the caret at (100, 0), this gives x 80 to 120 and y -20 to 40.
        float x0 = c.X - s, y0 = c.Y - s, x1 = c.X + s, y1 = c.Y + 2 * s;
        var xs = layout.DrawX;
        var ys = layout.DrawY;
        for (int i = 0; i < layout.DrawCount; i++)
        {
            x0 = Math.Min(x0, xs[i]);
            x1 = Math.Max(x1, xs[i]);
            y0 = Math.Min(y0, ys[i]);
            y1 = Math.Max(y1, ys[i]);
        }
        // A glyph reaches about a size beyond its pen position, its padding and shadow a little more.
        return new FrameSignature.Bounds(x0 - 0.5f * s, y0 - 0.5f * s, x1 + 1.5f * s, y1 + 1.5f * s);
    }

    /// <summary>Draws a text in the current transform; the box is the element's size in local units.</summary>
    public void Draw(Text text, Vector2 box, float alpha, float shade, float pixelsPerUnit, bool caretVisible)
    {
        var layout = LayoutOf(text, box);
        float size = layout.Size;
        if (text.Shadow)
        {
            var shadow = Premultiplied.Black(0.35f * alpha * text.Color.A);
            Glyphs(layout, size * 0.03f, size * 0.06f, shadow, pixelsPerUnit);
        }
        Glyphs(layout, 0, 0, Premultiplied.From(text.Color, alpha, shade), pixelsPerUnit);
        if (caretVisible)
        {
            var c = layout.Caret;
            float w = Math.Max(3f, size * 0.07f);
            Geometry.Rect(c.X + size * 0.04f, c.Y + size * 0.1f, w, size * 0.8f, Premultiplied.From(text.Color, alpha, shade));
        }
    }

    private void Glyphs(TextLayout layout, float dx, float dy, Color color, float pixelsPerUnit)
    {
        if (layout.DrawCount == 0 || color.A == 0)
            return;
        // Size 40 at 1.5 pixels per unit asks for a 60-pixel atlas; k then turns atlas pixels back
        // into canvas units.
        var atlas = _fonts.Pick(layout.Size * pixelsPerUnit);
        float k = layout.Size / atlas.BaseSize;
        float pad = atlas.Padding;
        float tw = atlas.Texture.Width, th = atlas.Texture.Height;
        var glyphs = layout.DrawGlyph;
        var xs = layout.DrawX;
        var ys = layout.DrawY;
        for (int from = 0; from < layout.DrawCount; from += GlyphsPerBatch)
        {
            int to = Math.Min(layout.DrawCount, from + GlyphsPerBatch);
            // Room for four vertices per glyph is reserved before Begin, so a flush falls between
            // batches.
            Rlgl.CheckRenderBatchLimit((to - from) * 4);
            Geometry.Begin(DrawMode.Quads, atlas.Texture.Id);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            for (int i = from; i < to; i++)
            {
                int g = glyphs[i];
                float sx = atlas.RecX[g] - pad, sy = atlas.RecY[g] - pad;
                float sw = atlas.RecW[g] + 2 * pad, sh = atlas.RecH[g] + 2 * pad;
                // The padding added to the source is also taken off the position, scaled: pad 4 at
                // k 0.5 starts the quad 2 units earlier, keeping the glyph in place.
                float x = xs[i] + dx + (atlas.OffsetX[g] - pad) * k;
                float y = ys[i] + dy + (atlas.OffsetY[g] - pad) * k;
                Geometry.QuadVertices(x, y, sw * k, sh * k, sx / tw, sy / th, (sx + sw) / tw, (sy + sh) / th);
            }
            Rlgl.End();
        }
    }
}
