namespace Tovarin.Desktop.Rendering;

/// <summary>
/// A text as glyphs in reading (logical) order, at font size 1: what breaking and placing lines work on.
/// One entry per glyph; the code point is that of the glyph's character (the first of a shaped cluster or
/// an emoji sequence), which is what line breaking looks at. Arrays are reused.
/// </summary>
internal sealed class ShapedText
{
    public int Count { get; private set; }
    public int[] Codepoint { get; private set; } = new int[16];
    public int[] Glyph { get; private set; } = new int[16];
    public float[] Advance { get; private set; } = new float[16];
    public float[] OffsetX { get; private set; } = new float[16];
    public float[] OffsetY { get; private set; } = new float[16];

    /// <summary>Whether the glyph belongs to the character before it (a mark, a conjunct's part): no line break before it.</summary>
    public bool[] Joined { get; private set; } = new bool[16];

    /// <summary>Bidirectional embedding level: even left to right, odd right to left.</summary>
    public byte[] Level { get; private set; } = new byte[16];

    /// <summary>Whether any glyph comes from a font other than the main one, or is a picture.</summary>
    public bool Mixed { get; set; }

    public void Clear(int capacity)
    {
        Count = 0;
        Mixed = false;
        if (Codepoint.Length < capacity)
            Resize(Math.Max(capacity, Codepoint.Length * 2));
    }

    public void Add(int codepoint, int glyph, float advance, float offsetX = 0, float offsetY = 0, bool joined = false)
    {
        if (Count == Codepoint.Length)
            Resize(Count * 2);
        Codepoint[Count] = codepoint;
        Glyph[Count] = glyph;
        Advance[Count] = advance;
        OffsetX[Count] = offsetX;
        OffsetY[Count] = offsetY;
        Joined[Count] = joined;
        Level[Count] = 0;
        Count++;
    }

    private void Resize(int capacity)
    {
        Codepoint = Grown(Codepoint, capacity);
        Glyph = Grown(Glyph, capacity);
        Advance = Grown(Advance, capacity);
        OffsetX = Grown(OffsetX, capacity);
        OffsetY = Grown(OffsetY, capacity);
        Joined = Grown(Joined, capacity);
        Level = Grown(Level, capacity);
    }

    private static T[] Grown<T>(T[] array, int capacity)
    {
        Array.Resize(ref array, capacity);
        return array;
    }
}

/// <summary>Glyph metrics that can also shape a whole text, with other fonts for what the main one lacks.</summary>
internal interface ITextShaper : IGlyphMetrics
{
    /// <summary>The glyphs of the code points, in reading order.</summary>
    void Shape(ReadOnlySpan<int> codepoints, ShapedText into);
}
