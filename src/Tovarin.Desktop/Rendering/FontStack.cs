using System.Globalization;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Media;

namespace Tovarin.Desktop.Rendering;

/// <summary>
/// What draws each character of a text: Quicksand's glyphs first (as they always were, one per code point
/// with its own advance), then a fallback face shaped by HarfBuzz, then a picture of the emoji set, and a
/// hollow box for a character none of them has. Glyph numbers below <see cref="MainCount"/> are Quicksand's;
/// the box and the fallback glyphs and emoji follow, numbered as texts first need them. Main thread only.
/// </summary>
internal sealed class FontStack : ITextShaper, IDisposable
{
    /// <summary>Emoji square and advance, and the box, as shares of the font size.</summary>
    public const float EmojiSide = 0.82f, EmojiAdvance = 0.9f, BoxAdvance = 0.5f;

    private const int ZeroWidth = -1;

    private readonly Dictionary<int, int> _main;
    private readonly float[] _advance;
    private readonly bool[] _ink;
    private readonly Func<string, byte[]> _read;
    private readonly string? _mainFile;
    private readonly ILog _log;
    private readonly List<Extra> _extras = new();
    private readonly Dictionary<long, int> _extraOf = new();
    private readonly List<FallbackFaces.ShapedGlyph> _shaped = new();
    private FallbackFaces? _faces;
    private EmojiSet? _emoji;
    private bool _metricsRead;
    private float _em = 0.8f, _ascent = 0.8f;

    /// <param name="codepoints">The main font's characters by glyph number.</param>
    /// <param name="present">Which of them it has.</param>
    /// <param name="advance">Advances at font size 1.</param>
    /// <param name="ink">Which glyphs leave ink.</param>
    /// <param name="read">Reads a shipped file (a fallback font, an emoji picture) by name.</param>
    /// <param name="mainFile">The main font's shipped file, whose line metrics the fallbacks are fitted to.</param>
    public FontStack(int[] codepoints, bool[] present, float[] advance, bool[] ink, Func<string, byte[]> read, string? mainFile, IEnumerable<string>? emojiNames, ILog log)
    {
        _main = FontSet.GlyphMap(codepoints, present);
        MainCount = codepoints.Length;
        _advance = advance;
        _ink = ink;
        _read = read;
        _mainFile = mainFile;
        _log = log;
        _emojiNames = emojiNames;
        Box = MainCount;
        _extras.Add(new Extra(ExtraKind.Box, -1, 0, true));
    }

    private readonly IEnumerable<string>? _emojiNames;

    /// <summary>The stack over the fonts and emoji shipped inside the program.</summary>
    public static FontStack Shipped(int[] codepoints, bool[] present, float[] advance, bool[] ink, ILog log)
    {
        var assembly = typeof(FontStack).Assembly;
        return new FontStack(codepoints, present, advance, ink, name => ShippedFiles.Read(assembly, name), Host.WindowHost.FontFile, EmojiNames(assembly), log);
    }

    // Listed when the first emoji is typed, not at start.
    private static IEnumerable<string> EmojiNames(System.Reflection.Assembly assembly)
    {
        foreach (var name in ShippedFiles.Names(assembly, EmojiSet.Folder))
        {
            if (name.EndsWith(".png", StringComparison.Ordinal))
                yield return name[EmojiSet.Folder.Length..^4];
        }
    }

    public int MainCount { get; }

    /// <summary>The glyph of a character no font has: a hollow box.</summary>
    public int Box { get; }

    /// <summary>Fallback faces opened so far.</summary>
    public int FacesOpened => _faces?.OpenCount ?? 0;

    /// <summary>Main font's em and baseline as shares of the line height, which the fallback glyphs are fitted to.</summary>
    public float Em
    {
        get
        {
            ReadMetrics();
            return _em;
        }
    }

    public float Ascent
    {
        get
        {
            ReadMetrics();
            return _ascent;
        }
    }

    internal enum ExtraKind : byte
    {
        Box,
        Face,
        Emoji,
    }

    /// <summary>A glyph from beyond the main font: its kind, face (or -1), glyph index or emoji number.</summary>
    internal readonly record struct Extra(ExtraKind Kind, int Face, uint Index, bool Ink);

    public Extra ExtraOf(int glyph) => _extras[glyph - MainCount];

    public int GlyphOf(int codepoint) => _main.TryGetValue(codepoint, out var g) ? g : Box;

    public float Advance(int glyph) => glyph < MainCount ? _advance[glyph] : ExtraOf(glyph).Kind switch
    {
        ExtraKind.Emoji => EmojiAdvance,
        ExtraKind.Box => BoxAdvance,
        _ => 0.5f,
    };

    public bool HasInk(int glyph) => glyph < MainCount ? _ink[glyph] : ExtraOf(glyph).Ink;

    public void Shape(ReadOnlySpan<int> text, ShapedText into)
    {
        into.Clear(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            int cp = text[i];
            if (cp is '\n' or '\r')
            {
                into.Add(cp, -1, 0);
                i++;
                continue;
            }
            if (cp == '\t')
                cp = ' ';
            bool mainHas = _main.TryGetValue(cp, out int glyph);
            bool presentation = i + 1 < text.Length && text[i + 1] is 0xFE0F or 0x20E3;
            if ((!mainHas || presentation) && cp >= 0x23 && Emoji() is { } emoji && emoji.TryMatch(text, i, out int length, out int picture))
            {
                into.Add(cp, ExtraId(ExtraKind.Emoji, -1, (uint)picture, true), EmojiAdvance);
                into.Mixed = true;
                i += length;
                continue;
            }
            if (mainHas)
            {
                into.Add(cp, glyph, _advance[glyph]);
                i++;
                continue;
            }
            if (Ignorable(cp))
            {
                i++;
                continue;
            }
            int face = Faces().FaceOf(cp);
            into.Mixed = true;
            if (face < 0)
            {
                into.Add(cp, Box, BoxAdvance);
                i++;
                continue;
            }
            int end = i + 1;
            while (end < text.Length && BelongsToRun(text, end, face))
                end++;
            ShapeRun(face, text, i, end, into);
            i = end;
        }
    }

    // A character goes on in the same run when the main font lacks it and the same face has it; marks,
    // joiners and selectors stay with the letter they follow.
    private bool BelongsToRun(ReadOnlySpan<int> text, int at, int face)
    {
        int cp = text[at];
        if (Attaches(cp))
            return true;
        if (cp is '\n' or '\r' or '\t' || _main.ContainsKey(cp))
            return false;
        if (_emoji != null && _emoji.Starts(cp))
            return false;
        return Faces().FaceOf(cp) == face;
    }

    private void ShapeRun(int face, ReadOnlySpan<int> text, int start, int end, ShapedText into)
    {
        int upem = Faces().Shape(face, text, start, end, _shaped);
        if (upem == 0)
        {
            for (int i = start; i < end; i++)
                into.Add(text[i], Box, BoxAdvance);
            return;
        }
        float unit = Em / upem;
        var font = Faces().Open(face)!.Font;
        foreach (var g in _shaped)
        {
            int cp = text[g.Cluster];
            int id;
            if (g.Glyph == 0)
            {
                // The face has no glyph for it after all (.notdef): the box.
                into.Add(cp, Box, BoxAdvance, joined: g.Joined);
                continue;
            }
            if (!_extraOf.TryGetValue(Key(ExtraKind.Face, face, g.Glyph), out id))
            {
                bool ink = font.TryGetGlyphExtents(g.Glyph, out var e) && e.Width != 0 && e.Height != 0;
                id = ExtraId(ExtraKind.Face, face, g.Glyph, ink);
            }
            into.Add(cp, id, g.Advance * unit, g.OffsetX * unit, -g.OffsetY * unit, g.Joined);
        }
    }

    private int ExtraId(ExtraKind kind, int face, uint index, bool ink)
    {
        long key = Key(kind, face, index);
        if (_extraOf.TryGetValue(key, out int id))
            return id;
        id = MainCount + _extras.Count;
        _extras.Add(new Extra(kind, face, index, ink));
        _extraOf[key] = id;
        return id;
    }

    private static long Key(ExtraKind kind, int face, uint index) => ((long)kind << 40) | ((long)(face + 1) << 32) | index;

    /// <summary>
    /// A fallback glyph rasterised for an atlas whose line is <paramref name="baseSize"/> pixels: gray-alpha
    /// coverage and its top left from the pen (left of the glyph, top of the line). Null for no ink.
    /// </summary>
    public GrowingAtlas.Image? RasteriseGlyph(int glyph, int baseSize)
    {
        var extra = ExtraOf(glyph);
        if (extra.Kind != ExtraKind.Face || Faces().Open(extra.Face) is not { } face)
            return null;
        var font = face.Font;
        if (!font.TryGetGlyphExtents(extra.Index, out var e) || e.Width == 0 || e.Height == 0)
            return null;
        float s = baseSize * Em / face.UnitsPerEm;
        float baseline = baseSize * Ascent;
        int x0 = (int)MathF.Floor(e.XBearing * s) - 1;
        int x1 = (int)MathF.Ceiling((e.XBearing + e.Width) * s) + 1;
        int top = (int)MathF.Floor(baseline - e.YBearing * s) - 1;
        int bottom = (int)MathF.Ceiling(baseline - (e.YBearing + e.Height) * s) + 1;
        int w = x1 - x0, h = bottom - top;
        if (w <= 0 || h <= 0 || w > baseSize * 8 || h > baseSize * 8)
            return null;
        var raster = new OutlineRaster(w, h);
        GlyphOutlines.Draw(font, extra.Index, raster, s, -x0, baseline - top);
        var coverage = raster.Coverage();
        var pixels = new byte[w * h * 2];
        for (int i = 0; i < coverage.Length; i++)
        {
            pixels[2 * i] = coverage[i];
            pixels[2 * i + 1] = coverage[i];
        }
        return new GrowingAtlas.Image(w, h, pixels, x0, top);
    }

    /// <summary>An emoji's picture, premultiplied RGBA; null (drawn as the box) when its file cannot be read.</summary>
    public GrowingAtlas.Image? EmojiPicture(int glyph, int baseSize)
    {
        var extra = ExtraOf(glyph);
        if (extra.Kind != ExtraKind.Emoji || _emoji == null)
            return null;
        try
        {
            var bitmap = PictureCodec.Decode(_read(_emoji.FileOf((int)extra.Index)));
            var rgba = (byte[])bitmap.Rgba.Clone();
            for (int i = 0; i < rgba.Length; i += 4)
            {
                int a = rgba[i + 3];
                rgba[i] = (byte)((rgba[i] * a + 127) / 255);
                rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
                rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            }
            return new GrowingAtlas.Image(bitmap.Width, bitmap.Height, rgba, 0, 0);
        }
        catch (Exception e) when (e is IOException or PictureDecodeException)
        {
            _log.Warn($"emoji {_emoji.FileOf((int)extra.Index)}: {e.Message}; drawn as a box");
            return null;
        }
    }

    private FallbackFaces Faces() => _faces ??= new FallbackFaces(_read, _log);

    private EmojiSet? Emoji()
    {
        if (_emoji == null && _emojiNames != null)
            _emoji = new EmojiSet(_emojiNames);
        return _emoji;
    }

    private void ReadMetrics()
    {
        if (_metricsRead)
            return;
        _metricsRead = true;
        if (_mainFile == null)
            return;
        try
        {
            using var main = new FallbackFaces.Opened(_read(_mainFile));
            var (ascent, descent) = main.LineMetrics();
            float line = ascent - descent;
            if (line > 0)
            {
                _em = main.UnitsPerEm / line;
                _ascent = ascent / line;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _log.Warn($"cannot read the line metrics of {_mainFile}: {e.Message}; fallback glyphs use common ones");
        }
    }

    // Characters that only steer others (joiners, selectors, marks of direction): nothing to draw alone.
    private static bool Ignorable(int cp) => cp is >= 0x200B and <= 0x200F or >= 0x202A and <= 0x202E or >= 0x2060 and <= 0x206F
        or >= 0xFE00 and <= 0xFE0F or 0xFEFF or >= 0xE0000 and <= 0xE0FFF or 0x00AD;

    private static bool Attaches(int cp)
    {
        if (cp is 0x200C or 0x200D || cp is >= 0xFE00 and <= 0xFE0F)
            return true;
        if (cp < 0x300 || cp > 0x10FFFF || cp is >= 0xD800 and <= 0xDFFF)
            return false;
        var category = CharUnicodeInfo.GetUnicodeCategory(cp);
        return category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
    }

    public void Dispose() => _faces?.Dispose();
}
