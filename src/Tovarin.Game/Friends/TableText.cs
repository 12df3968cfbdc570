using System.Globalization;
using System.Text;

namespace Tovarin.Game.Friends;

/// <summary>Cleans what people type before the host passes it on: no control or format characters, and a length cap.</summary>
public static class TableText
{
    public const int MaxNameChars = 20;
    public const int MaxLineChars = 80;

    public static string CleanName(string text)
    {
        var clean = Clean(text, MaxNameChars);
        return clean.Length == 0 ? "Player" : clean;
    }

    public static string CleanLine(string text) => Clean(text, MaxLineChars);

    /// <summary>
    /// Keeps letters, marks, numbers, punctuation, symbols and plain spaces, collapsing runs of space;
    /// cuts at <paramref name="maxChars"/> text elements, so an emoji or a combined letter is never split.
    /// </summary>
    public static string Clean(string text, int maxChars)
    {
        var sb = new StringBuilder(Math.Min(text.Length, maxChars * 2));
        var e = StringInfo.GetTextElementEnumerator(text);
        int count = 0;
        bool space = false;
        while (e.MoveNext() && count < maxChars)
        {
            string element = e.GetTextElement();
            if (element.Length == 1 && char.IsWhiteSpace(element[0]))
            {
                space = sb.Length > 0;
                continue;
            }
            if (!Printable(element))
                continue;
            if (space)
            {
                sb.Append(' ');
                count++;
                space = false;
                if (count >= maxChars)
                    break;
            }
            sb.Append(element);
            count++;
        }
        return sb.ToString();
    }

    private static bool Printable(string element)
    {
        foreach (var rune in element.EnumerateRunes())
        {
            // Joiners and variation selectors are format characters that emoji need; the other format
            // characters (bidirectional overrides among them) and every control character are dropped.
            if (rune.Value is 0x200D or (>= 0xFE00 and <= 0xFE0F))
                continue;
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
                or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator)
                return false;
        }
        return true;
    }
}
