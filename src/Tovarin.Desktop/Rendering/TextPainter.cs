/*
 * Turns text components into textured quads and rectangles, laying a text out again only when its
 * layout reports a change. Drawing and measuring both go through the same cached layout per text,
 * so a pass with an unchanged text and box only reads arrays. Glyph indices below the font stack's
 * main count are drawn from the main atlas; those from it upwards take a second pass that sorts
 * them into fallback glyphs, emoji pictures and hollow boxes. The shadow goes first, then the
 * text, then the caret, so later parts cover earlier ones.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Tovarin.Platform.UI;

namespace Tovarin.Desktop.Rendering;

/// <summary>Draws text components from their cached layouts with the atlas that suits their size on screen.</summary>
internal sealed class TextPainter
{
    /// <summary>
    /// A glyph is one quad of 4 vertices, so a full batch asks for room for 1024.
    /// </summary>
    private const int GlyphsPerBatch = 256;

    /// <summary>
    /// Keyed by the text object itself and held weakly: a cached layout does not keep its text
    /// alive and goes away with it.
    /// </summary>
    private readonly ConditionalWeakTable<Text, TextLayout> _layouts = new();
    private readonly FontSet _fonts;

    public TextPainter(FontSet fonts) => _fonts = fonts;

    /// <summary>Layouts redone since start (a figure for the frame benchmarks).</summary>
    public int Relayouts { get; private set; }

    /// <summary>
    /// The layout returned is the cached object, not a copy: a later call for the same text with
    /// another box rearranges it in place. Two callers that alternate between box sizes would force
    /// a relayout on every call.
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
        // Measuring lays the text out if needed, so a draw that follows with the same text and box
        // finds the work done.
        var layout = LayoutOf(text, box);
        float s = layout.Size;
        var c = layout.Caret;
        // Starting from the caret gives an empty text bounds too. With the caret at (0, 0) and
        // size 20 this is -20, -20 to 20, 40, and the margins below widen it to -30, -30 to 50,
        // 70.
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
            // The shadow's opacity is 35% of the text's own, so it fades along with it. At size 50
            // it lies 1.5 units right and 3 units down.
            var shadow = Premultiplied.Black(0.35f * alpha * text.Color.A);
            Glyphs(layout, size * 0.03f, size * 0.06f, shadow, pixelsPerUnit);
            if (layout.Mixed)
                Others(layout, size * 0.03f, size * 0.06f, shadow, shadow, pixelsPerUnit);
        }
        var color = Premultiplied.From(text.Color, alpha, shade);
        Glyphs(layout, 0, 0, color, pixelsPerUnit);
        // Emoji keep their own colours, at the text's opacity.
        if (layout.Mixed)
            Others(layout, 0, 0, color, Premultiplied.From(Rgba.White with { A = text.Color.A }, alpha, shade), pixelsPerUnit);
        if (caretVisible)
        {
            var c = layout.Caret;
            // The 3 unit minimum holds up to a size of about 43, where 7% of the size takes over.
            float w = Math.Max(3f, size * 0.07f);
            Geometry.Rect(c.X + size * 0.04f, c.Y + size * 0.1f, w, size * 0.8f, Premultiplied.From(text.Color, alpha, shade));
        }
    }

    private void Glyphs(TextLayout layout, float dx, float dy, Color color, float pixelsPerUnit)
    {
        if (layout.DrawCount == 0 || color.A == 0)
            return;
        // The atlas is chosen by size in screen pixels, while the quads stay in local units: k
        // turns atlas pixels into those units, for example 0.5 for size 32 from an atlas of base
        // size 64.
        var atlas = _fonts.Pick(layout.Size * pixelsPerUnit);
        float k = layout.Size / atlas.BaseSize;
        float pad = atlas.Padding;
        float tw = atlas.Texture.Width, th = atlas.Texture.Height;
        var glyphs = layout.DrawGlyph;
        var xs = layout.DrawX;
        var ys = layout.DrawY;
        int main = _fonts.Stack.MainCount;
        for (int from = 0; from < layout.DrawCount; from += GlyphsPerBatch)
        {
            int to = Math.Min(layout.DrawCount, from + GlyphsPerBatch);
            // Room is reserved before the batch begins, so its quads are not split by a flush. The
            // number is an upper limit, as skipped glyphs add no vertices.
            Rlgl.CheckRenderBatchLimit((to - from) * 4);
            Geometry.Begin(DrawMode.Quads, atlas.Texture.Id);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            for (int i = from; i < to; i++)
            {
                int g = glyphs[i];
                if (g >= main)
                    continue;
                // The source rectangle grows by the padding on all sides, and the position below
                // moves back by the same padding scaled, so the glyph itself stays where the
                // layout put it.
                float sx = atlas.RecX[g] - pad, sy = atlas.RecY[g] - pad;
                float sw = atlas.RecW[g] + 2 * pad, sh = atlas.RecH[g] + 2 * pad;
                float x = xs[i] + dx + (atlas.OffsetX[g] - pad) * k;
                float y = ys[i] + dy + (atlas.OffsetY[g] - pad) * k;
                Geometry.QuadVertices(x, y, sw * k, sh * k, sx / tw, sy / th, (sx + sw) / tw, (sy + sh) / th);
            }
            Rlgl.End();
        }
    }

    // The glyphs from beyond the main font: fallback faces' glyphs, emoji pictures, boxes; each kind from its own atlas.
    private void Others(TextLayout layout, float dx, float dy, Color color, Color pictures, float pixelsPerUnit)
    {
        if (color.A == 0)
            return;
        var stack = _fonts.Stack;
        float pixels = layout.Size * pixelsPerUnit;
        var glyphAtlas = _fonts.FallbackAtlas(pixels);
        var emojiAtlas = _fonts.EmojiAtlas;
        int main = stack.MainCount;
        var glyphs = layout.DrawGlyph;
        bool anyGlyph = false, anyEmoji = false, anyBox = false;
        // Every slot first: a new one uploads its atlas again, which must not happen between quads.
        for (int i = 0; i < layout.DrawCount; i++)
        {
            int g = glyphs[i];
            if (g < main)
                continue;
            // The slot is requested for every face glyph, even once anyGlyph is true, because |=
            // evaluates its right side each time. An emoji whose request fails counts as a box
            // instead.
            var extra = stack.ExtraOf(g);
            if (extra.Kind == FontStack.ExtraKind.Face)
                anyGlyph |= glyphAtlas.Get(g, stack.RasteriseGlyph, out _);
            else if (extra.Kind == FontStack.ExtraKind.Emoji && emojiAtlas.Get(g, stack.EmojiPicture, out _))
                anyEmoji = true;
            else
                anyBox = true;
        }
        if (anyGlyph)
            Quads(layout, glyphAtlas, FontStack.ExtraKind.Face, dx, dy, color);
        if (anyEmoji)
            Quads(layout, emojiAtlas, FontStack.ExtraKind.Emoji, dx, dy, pictures);
        if (anyBox)
            Boxes(layout, dx, dy, color, pixelsPerUnit);
    }

    private void Quads(TextLayout layout, GrowingAtlas atlas, FontStack.ExtraKind kind, float dx, float dy, Color color)
    {
        var stack = _fonts.Stack;
        var texture = atlas.Texture();
        float tw = texture.Width, th = texture.Height;
        float size = layout.Size;
        float k = size / atlas.BaseSize;
        float pad = atlas.Padding;
        int main = stack.MainCount;
        int count = 0;
        for (int i = 0; i < layout.DrawCount; i++)
        {
            int g = layout.DrawGlyph[i];
            // An empty slot has nothing to draw, and skipping it also keeps the emoji scale below
            // from dividing by zero. Boxes picks up emoji with such a slot.
            if (g < main || stack.ExtraOf(g).Kind != kind || !atlas.TryGet(g, out var slot) || slot.W == 0)
                continue;
            // Only quads really drawn are counted. The first opens a batch with nothing to close;
            // the 257th finds count at 256, closes the full batch and opens the next. The last one
            // is closed after the loop.
            if (count++ % GlyphsPerBatch == 0)
            {
                if (count > 1)
                    Rlgl.End();
                Rlgl.CheckRenderBatchLimit(GlyphsPerBatch * 4);
                Geometry.Begin(DrawMode.Quads, texture.Id);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            }
            float sx = slot.X - pad, sy = slot.Y - pad, sw = slot.W + 2 * pad, sh = slot.H + 2 * pad;
            float x = layout.DrawX[i] + layout.DrawOffsetX[i] + dx, y = layout.DrawY[i] + layout.DrawOffsetY[i] + dy;
            if (kind == FontStack.ExtraKind.Emoji)
            {
                // A square picture centred on the line, whatever its size in the atlas.
                float side = FontStack.EmojiSide * size, scale = side / slot.W;
                // Half of what the advance leaves beside the picture goes on its left, and the
                // scaled padding is taken off so that the picture, not its padded quad, is
                // centred.
                x += (FontStack.EmojiAdvance - FontStack.EmojiSide) * 0.5f * size - pad * scale;
                y += (1f - FontStack.EmojiSide) * 0.5f * size - pad * scale;
                Geometry.QuadVertices(x, y, sw * scale, sh * scale, sx / tw, sy / th, (sx + sw) / tw, (sy + sh) / th);
                continue;
            }
            Geometry.QuadVertices(x + (slot.OffsetX - pad) * k, y + (slot.OffsetY - pad) * k, sw * k, sh * k, sx / tw, sy / th, (sx + sw) / tw, (sy + sh) / th);
        }
        if (count > 0)
            Rlgl.End();
    }

    // A hollow box where no font has the character (and for an emoji picture that cannot be read).
    private void Boxes(TextLayout layout, float dx, float dy, Color color, float pixelsPerUnit)
    {
        var stack = _fonts.Stack;
        float size = layout.Size;
        float em = stack.Em * size, baseline = stack.Ascent * size;
        float w = 0.36f * em, h = 0.7f * em;
        // At least one screen pixel thick: at 0.5 pixels per unit that is 2 units. The inner limit
        // avoids a division by zero.
        float line = Math.Max(1f / Math.Max(pixelsPerUnit, 1e-3f), 0.06f * em);
        for (int i = 0; i < layout.DrawCount; i++)
        {
            int g = layout.DrawGlyph[i];
            if (g < stack.MainCount)
                continue;
            var extra = stack.ExtraOf(g);
            bool box = extra.Kind == FontStack.ExtraKind.Box ||
                (extra.Kind == FontStack.ExtraKind.Emoji && _fonts.EmojiAtlas.TryGet(g, out var slot) && slot.W == 0);
            if (!box)
                continue;
            float advance = extra.Kind == FontStack.ExtraKind.Box ? FontStack.BoxAdvance : FontStack.EmojiAdvance;
            // Centred in the advance the layout reserved, with its bottom edge on the baseline.
            float x = layout.DrawX[i] + dx + (advance * size - w) * 0.5f, y = layout.DrawY[i] + dy + baseline - h;
            Geometry.Rect(x, y, w, line, color);
            Geometry.Rect(x, y + h - line, w, line, color);
            // The sides run only between the top and bottom strips, so a translucent colour is not
            // blended twice at the corners.
            Geometry.Rect(x, y + line, line, h - 2 * line, color);
            Geometry.Rect(x + w - line, y + line, line, h - 2 * line, color);
        }
    }
}
