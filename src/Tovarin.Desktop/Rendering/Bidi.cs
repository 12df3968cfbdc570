using System.Globalization;

namespace Tovarin.Desktop.Rendering;

/// <summary>
/// Right-to-left text in the order it is read: the paragraph takes the direction of its first strong
/// letter, Hebrew and Arabic letters run right to left, other letters left to right, numbers keep their
/// digits left to right inside a right-to-left run, and spaces and punctuation take the direction of the
/// letters on both sides (else the paragraph's). The simple core of the Unicode bidirectional algorithm,
/// without explicit embeddings, which names and chat lines do not carry.
/// </summary>
internal static class Bidi
{
    private enum Kind : byte
    {
        Neutral,
        Left,
        Right,
        Number,
        Mark,
    }

    /// <summary>Fills the levels of the glyphs; returns the paragraph's level (0 left to right, 1 right to left).</summary>
    public static byte Resolve(ShapedText text)
    {
        int n = text.Count;
        var cps = text.Codepoint;
        var levels = text.Level;
        byte paragraph = 0;
        bool anyRight = false;
        for (int i = 0; i < n; i++)
        {
            var k = KindOf(cps[i]);
            if (k == Kind.Right)
            {
                anyRight = true;
                break;
            }
        }
        if (!anyRight)
        {
            levels.AsSpan(0, n).Clear();
            return 0;
        }
        for (int i = 0; i < n; i++)
        {
            var k = KindOf(cps[i]);
            if (k is Kind.Left or Kind.Right)
            {
                paragraph = k == Kind.Right ? (byte)1 : (byte)0;
                break;
            }
        }

        // Each glyph's direction once numbers and marks are settled: true is right to left, null neutral.
        var strong = new bool?[n];
        bool lastRight = paragraph == 1;
        var kinds = new Kind[n];
        for (int i = 0; i < n; i++)
        {
            var k = text.Joined[i] && i > 0 ? kinds[i - 1] : KindOf(cps[i]);
            if (k == Kind.Mark)
                k = i > 0 ? kinds[i - 1] : Kind.Neutral;
            kinds[i] = k;
            switch (k)
            {
                case Kind.Left:
                    strong[i] = false;
                    lastRight = false;
                    break;
                case Kind.Right:
                    strong[i] = true;
                    lastRight = true;
                    break;
                case Kind.Number:
                    // Digits after right-to-left letters count as right to left for what is around them.
                    strong[i] = lastRight;
                    break;
            }
        }
        for (int i = 0; i < n; i++)
        {
            if (strong[i] is { } right)
            {
                levels[i] = kinds[i] == Kind.Number && right ? (byte)2 : Level(right, paragraph);
                continue;
            }
            int end = i;
            while (end < n && strong[end] == null)
                end++;
            bool before = i > 0 ? strong[i - 1]!.Value : paragraph == 1;
            bool after = end < n ? strong[end]!.Value : paragraph == 1;
            byte level = before == after ? Level(before, paragraph) : paragraph;
            for (int j = i; j < end; j++)
                levels[j] = level;
            i = end - 1;
        }
        return paragraph;
    }

    private static byte Level(bool right, byte paragraph) => right ? (byte)1 : paragraph == 1 ? (byte)2 : (byte)0;

    /// <summary>
    /// The visual order of one line's glyphs by their levels, left to right, as indices into the line:
    /// each run at a level or above is reversed, from the highest level down to the lowest odd one.
    /// </summary>
    public static void Order(ReadOnlySpan<byte> levels, Span<int> order)
    {
        int n = levels.Length;
        byte highest = 0, lowestOdd = byte.MaxValue;
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            byte l = levels[i];
            highest = Math.Max(highest, l);
            if ((l & 1) == 1)
                lowestOdd = Math.Min(lowestOdd, l);
        }
        if (lowestOdd == byte.MaxValue)
            lowestOdd = highest % 2 == 1 ? highest : (byte)(highest + 1);
        for (int level = highest; level >= lowestOdd && level > 0; level--)
        {
            int i = 0;
            while (i < n)
            {
                if (levels[order[i]] < level)
                {
                    i++;
                    continue;
                }
                int j = i;
                while (j < n && levels[order[j]] >= level)
                    j++;
                order.Slice(i, j - i).Reverse();
                i = j;
            }
        }
    }

    private static Kind KindOf(int cp)
    {
        if (cp < 0x41)
            return cp is >= '0' and <= '9' ? Kind.Number : Kind.Neutral;
        if (cp > 0x10FFFF || cp is >= 0xD800 and <= 0xDFFF)
            return Kind.Neutral;
        var category = CharUnicodeInfo.GetUnicodeCategory(cp);
        switch (category)
        {
            case UnicodeCategory.NonSpacingMark:
            case UnicodeCategory.EnclosingMark:
                return Kind.Mark;
            case UnicodeCategory.DecimalDigitNumber:
                return Kind.Number;
            case UnicodeCategory.UppercaseLetter:
            case UnicodeCategory.LowercaseLetter:
            case UnicodeCategory.TitlecaseLetter:
            case UnicodeCategory.ModifierLetter:
            case UnicodeCategory.OtherLetter:
            case UnicodeCategory.SpacingCombiningMark:
                return RightToLeftScript(cp) ? Kind.Right : Kind.Left;
            default:
                return Kind.Neutral;
        }
    }

    /// <summary>Hebrew, Arabic, Syriac, Thaana, N'Ko and the other scripts written right to left.</summary>
    internal static bool RightToLeftScript(int cp) =>
        cp is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF or >= 0x10800 and <= 0x10FFF or >= 0x1E800 and <= 0x1EFFF;
}
