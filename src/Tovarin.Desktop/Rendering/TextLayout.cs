using System.Numerics;
using Tovarin.Platform.UI;

namespace Tovarin.Desktop.Rendering;

/// <summary>Glyph choice and advances of a font, at font size 1.</summary>
public interface IGlyphMetrics
{
    /// <summary>The glyph that shows a code point (a fallback glyph for ones the font lacks); -1 draws nothing.</summary>
    int GlyphOf(int codepoint);

    /// <summary>Horizontal advance of a glyph at font size 1 (multiply by the font size in canvas units).</summary>
    float Advance(int glyph);

    /// <summary>Whether the glyph leaves ink (spaces do not).</summary>
    bool HasInk(int glyph);
}

/// <summary>
/// The laid-out lines of one text component: wrapped to the box width when asked, shrunk to fit when asked,
/// aligned in the box. Canvas units, origin at the box's top left. Arrays are reused, so laying out a
/// changed text of a similar length allocates nothing.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Line advance as a share of the font size (the font size is the line height).</summary>
    public const float LineSpacing = 1f;

    private const float Tolerance = 0.5f;

    private readonly ShapedText _run = new();
    private int[] _decoded = new int[16];
    private int[] _order = new int[16];
    private byte[] _lineLevels = new byte[16];
    private byte _paragraph;
    private int[] _lineStart = new int[4];
    private int[] _lineEnd = new int[4];
    private float[] _lineWidth = new float[4];
    private float[] _lineFullWidth = new float[4];
    private int _count;
    private int[] _codepoints = Array.Empty<int>();
    private float[] _advances = Array.Empty<float>();

    private int _version = int.MinValue;
    private float _keySize = float.NaN;
    private Vector2 _keyBox;
    private bool _keyWrap, _keyBestFit;
    private TextAlign _keyAlign;
    private TextVAlign _keyVAlign;

    /// <summary>Font size chosen (below the requested one when best fit shrank it), canvas units.</summary>
    public float Size { get; private set; }

    public int LineCount { get; private set; }

    /// <summary>Glyphs to draw: glyph index and the pen position (left of the glyph, top of its line).</summary>
    public int DrawCount { get; private set; }

    public int[] DrawGlyph { get; private set; } = new int[16];
    public float[] DrawX { get; private set; } = new float[16];
    public float[] DrawY { get; private set; } = new float[16];

    /// <summary>Where a caret after the last character stands: left edge and top of its line.</summary>
    public Vector2 Caret { get; private set; }

    /// <summary>Widest line, canvas units.</summary>
    public float Width { get; private set; }

    public float Height => LineCount * Size * LineSpacing;

    /// <summary>Lays the text out again only when something it depends on changed; true when it did.</summary>
    public bool Update(Text text, Vector2 box, IGlyphMetrics metrics)
    {
        bool textChanged = text.Version != _version;
        // One line: never wrapped, always shrunk to fit.
        bool wrap = text.Wrap && !text.OneLine;
        bool bestFit = text.BestFit || text.OneLine;
        if (!textChanged && _keySize == text.FontSize && _keyBox == box && _keyWrap == wrap &&
            _keyBestFit == bestFit && _keyAlign == text.Align && _keyVAlign == text.VAlign)
        {
            return false;
        }
        if (textChanged)
        {
            SetText(text.Value, metrics);
            _version = text.Version;
        }
        _keySize = text.FontSize;
        _keyBox = box;
        _keyWrap = wrap;
        _keyBestFit = bestFit;
        _keyAlign = text.Align;
        _keyVAlign = text.VAlign;
        Arrange(text.FontSize, box, wrap, bestFit, text.Align, text.VAlign, metrics);
        return true;
    }

    /// <summary>Whether some glyph comes from a fallback font or the emoji set (the painter draws those apart).</summary>
    public bool Mixed => _run.Mixed;

    /// <summary>Glyph offsets from their pen positions, canvas units (shaped marks and conjuncts).</summary>
    public float[] DrawOffsetX { get; private set; } = new float[16];
    public float[] DrawOffsetY { get; private set; } = new float[16];

    /// <summary>
    /// Decodes the text into code points (surrogate pairs joined) and its glyphs: one a code point from the
    /// metrics alone, or shaped with fallback fonts and emoji when the metrics can; then the direction of each.
    /// </summary>
    public void SetText(string value, IGlyphMetrics metrics)
    {
        Grow(ref _decoded, value.Length);
        int n = 0;
        for (int i = 0; i < value.Length; i++)
        {
            int cp = value[i];
            if (char.IsHighSurrogate(value[i]) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                cp = char.ConvertToUtf32(value[i], value[i + 1]);
                i++;
            }
            _decoded[n++] = cp;
        }
        if (metrics is ITextShaper shaper)
        {
            shaper.Shape(_decoded.AsSpan(0, n), _run);
        }
        else
        {
            _run.Clear(n);
            for (int i = 0; i < n; i++)
            {
                int cp = _decoded[i];
                int glyph = cp == '\n' || cp == '\r' ? -1 : metrics.GlyphOf(cp == '\t' ? ' ' : cp);
                _run.Add(cp, glyph, glyph < 0 ? 0f : metrics.Advance(glyph));
            }
        }
        _paragraph = Bidi.Resolve(_run);
        _count = _run.Count;
        _codepoints = _run.Codepoint;
        _advances = _run.Advance;
        _version = int.MinValue;
    }

    /// <summary>Breaks and places the decoded text in a box.</summary>
    public void Arrange(float fontSize, Vector2 box, bool wrap, bool bestFit, TextAlign align, TextVAlign valign, IGlyphMetrics metrics)
    {
        float size = float.IsFinite(fontSize) && fontSize > 0 ? fontSize : 1f;
        Break(size, box.X, wrap);
        if (bestFit && !Fits(size, box))
        {
            // The largest size that fits; lines re-break at each probe because wrapping depends on it.
            float lo = Math.Min(size, Math.Max(4f, size * 0.1f));
            float hi = size;
            for (int i = 0; i < 12 && hi - lo > 0.25f; i++)
            {
                float mid = (lo + hi) * 0.5f;
                Break(mid, box.X, wrap);
                if (Fits(mid, box))
                    lo = mid;
                else
                    hi = mid;
            }
            size = lo;
            Break(size, box.X, wrap);
        }
        Place(size, box, align, valign, metrics);
    }

    private bool Fits(float size, Vector2 box)
    {
        float widest = 0;
        for (int i = 0; i < LineCount; i++)
            widest = Math.Max(widest, _lineWidth[i]);
        return widest * size <= box.X + Tolerance && LineCount * size * LineSpacing <= box.Y + Tolerance;
    }

    private void Break(float size, float boxWidth, bool wrap)
    {
        LineCount = 0;
        float limit = boxWidth / size;
        bool canWrap = wrap && boxWidth > 0;
        int start = 0;
        int lastSpace = -1;
        int lastSoft = -1;
        float x = 0;
        for (int i = 0; i < _count; i++)
        {
            int cp = _codepoints[i];
            if (cp == '\n')
            {
                EndLine(start, i);
                start = i + 1;
                x = 0;
                lastSpace = -1;
                lastSoft = -1;
                continue;
            }
            if (IsSpace(cp))
            {
                lastSpace = i;
                x += _advances[i];
                continue;
            }
            if (canWrap && i > start && x + _advances[i] > limit + Tolerance / size)
            {
                if (lastSpace >= start)
                {
                    EndLine(start, lastSpace);
                    start = lastSpace + 1;
                }
                else if (lastSoft > start)
                {
                    // One word wider than the box, such as a link: break where a link breaks well.
                    EndLine(start, lastSoft);
                    start = lastSoft;
                }
                else
                {
                    // Not inside a shaped cluster, when it can be helped.
                    int at = i;
                    while (at > start + 1 && _run.Joined[at])
                        at--;
                    EndLine(start, at);
                    start = at;
                }
                x = 0;
                lastSpace = -1;
                lastSoft = -1;
                for (int j = start; j < i; j++)
                {
                    x += _advances[j];
                    lastSoft = SoftBreak(j, start, lastSoft);
                }
            }
            lastSoft = SoftBreak(i, start, lastSoft);
            x += _advances[i];
        }
        EndLine(start, _count);
    }

    // Where a link breaks well: after a slash, a question mark, an ampersand, an equals sign or a hyphen; before a dot.
    private int SoftBreak(int i, int start, int lastSoft) => _codepoints[i] switch
    {
        '/' or '?' or '&' or '=' or '-' => i + 1,
        '.' when i > start => i,
        _ => lastSoft,
    };

    private void EndLine(int start, int end)
    {
        if (LineCount == _lineStart.Length)
        {
            Array.Resize(ref _lineStart, LineCount * 2);
            Array.Resize(ref _lineEnd, LineCount * 2);
            Array.Resize(ref _lineWidth, LineCount * 2);
            Array.Resize(ref _lineFullWidth, LineCount * 2);
        }
        float full = 0;
        for (int i = start; i < end; i++)
            full += _advances[i];
        int inkEnd = end;
        float trimmed = full;
        while (inkEnd > start && IsSpace(_codepoints[inkEnd - 1]))
        {
            inkEnd--;
            trimmed -= _advances[inkEnd];
        }
        _lineStart[LineCount] = start;
        _lineEnd[LineCount] = end;
        _lineWidth[LineCount] = trimmed;
        _lineFullWidth[LineCount] = full;
        LineCount++;
    }

    private void Place(float size, Vector2 box, TextAlign align, TextVAlign valign, IGlyphMetrics metrics)
    {
        Size = size;
        float lineHeight = size * LineSpacing;
        float total = LineCount * lineHeight;
        float top = valign switch
        {
            TextVAlign.Top => 0f,
            TextVAlign.Bottom => box.Y - total,
            _ => (box.Y - total) * 0.5f,
        };
        if (DrawGlyph.Length < _count)
        {
            int cap = Math.Max(_count, DrawGlyph.Length * 2);
            DrawGlyph = new int[cap];
            DrawX = new float[cap];
            DrawY = new float[cap];
            DrawOffsetX = new float[cap];
            DrawOffsetY = new float[cap];
        }
        Grow(ref _order, _count);
        var glyphs = _run.Glyph;
        var offsetX = _run.OffsetX;
        var offsetY = _run.OffsetY;
        int k = 0;
        float widest = 0;
        var caret = new Vector2(0, top);
        for (int line = 0; line < LineCount; line++)
        {
            float width = _lineWidth[line] * size;
            widest = Math.Max(widest, width);
            float left = align switch
            {
                TextAlign.Left => 0f,
                TextAlign.Right => box.X - width,
                _ => (box.X - width) * 0.5f,
            };
            float y = top + line * lineHeight;
            float pen = left;
            int from = _lineStart[line], to = _lineEnd[line];
            var order = _order.AsSpan(0, to - from);
            VisualOrder(from, to, order);
            foreach (int i in order)
            {
                int glyph = glyphs[i];
                if (glyph >= 0 && metrics.HasInk(glyph))
                {
                    DrawGlyph[k] = glyph;
                    DrawX[k] = pen;
                    DrawY[k] = y;
                    DrawOffsetX[k] = offsetX[i] * size;
                    DrawOffsetY[k] = offsetY[i] * size;
                    k++;
                }
                pen += _advances[i] * size;
            }
            // The caret follows the last character typed: at the left end of a right-to-left line.
            float trailing = (_lineFullWidth[line] - _lineWidth[line]) * size;
            caret = _paragraph == 1 ? new Vector2(left - trailing, y) : new Vector2(left + _lineFullWidth[line] * size, y);
        }
        DrawCount = k;
        Width = widest;
        Caret = caret;
    }

    // Left to right as stored, unless the line holds right-to-left text; spaces at a line's end keep the paragraph's direction.
    private void VisualOrder(int from, int to, Span<int> order)
    {
        var levels = _run.Level;
        bool any = false;
        for (int i = from; i < to && !any; i++)
            any = levels[i] != 0;
        if (!any)
        {
            for (int i = from; i < to; i++)
                order[i - from] = i;
            return;
        }
        Grow(ref _lineLevels, to - from);
        var line = _lineLevels.AsSpan(0, to - from);
        levels.AsSpan(from, to - from).CopyTo(line);
        for (int i = to - 1; i >= from && IsSpace(_codepoints[i]); i--)
            line[i - from] = _paragraph;
        Bidi.Order(line, order);
        for (int i = 0; i < order.Length; i++)
            order[i] += from;
    }

    private static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000;

    private static void Grow<T>(ref T[] array, int length)
    {
        if (array.Length < length)
            array = new T[Math.Max(length, array.Length * 2)];
    }
}
