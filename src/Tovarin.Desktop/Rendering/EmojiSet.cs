using System.Globalization;
using System.Text;

namespace Tovarin.Desktop.Rendering;

/// <summary>
/// The emoji pictures shipped inside the program (Noto Emoji, 64 x 64), one file per emoji named by its
/// code points ("1f468-200d-1f469-200d-1f467.png"). Finds the longest emoji sequence at a place in a text:
/// skin tones, joined sequences, flags and keycaps as the set has them; the emoji presentation selector
/// (U+FE0F) is optional on both sides.
/// </summary>
internal sealed class EmojiSet
{
    public const string Folder = "Assets/Emoji/";

    private const int VariationSelector = 0xFE0F;

    private readonly Dictionary<string, int> _byKey = new(StringComparer.Ordinal);
    private readonly HashSet<int> _starts = new();
    private readonly List<string> _files = new();
    private readonly int _longest;

    /// <summary>The set from the file names (without folder and ".png"); names that are not code points are left out.</summary>
    public EmojiSet(IEnumerable<string> names)
    {
        foreach (var name in names)
        {
            var cps = new List<int>();
            foreach (var part in name.Split('-'))
            {
                if (!int.TryParse(part, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int cp) || cp is < 0 or > 0x10FFFF)
                {
                    cps.Clear();
                    break;
                }
                if (cp != VariationSelector)
                    cps.Add(cp);
            }
            if (cps.Count == 0 || !_byKey.TryAdd(Key(cps), _files.Count))
                continue;
            _files.Add(name);
            _starts.Add(cps[0]);
            _longest = Math.Max(_longest, cps.Count);
        }
    }

    public int Count => _files.Count;

    /// <summary>The shipped file of an emoji of the set.</summary>
    public string FileOf(int index) => Folder + _files[index] + ".png";

    /// <summary>Whether some emoji of the set begins with the code point.</summary>
    public bool Starts(int cp) => _starts.Contains(cp);

    /// <summary>
    /// The longest emoji of the set at <paramref name="at"/>: how many code points it takes (with a trailing
    /// U+FE0F) and its index. False when none begins there.
    /// </summary>
    public bool TryMatch(ReadOnlySpan<int> text, int at, out int length, out int index)
    {
        length = 0;
        index = -1;
        if (at >= text.Length || !_starts.Contains(text[at]))
            return false;
        var key = new StringBuilder();
        int taken = 0;
        for (int i = at; i < text.Length && taken < _longest; i++)
        {
            if (text[i] == VariationSelector)
            {
                if (index >= 0 && i == at + length)
                    length++;
                continue;
            }
            if (taken > 0)
                key.Append('-');
            key.Append(text[i].ToString("x4", CultureInfo.InvariantCulture));
            taken++;
            if (_byKey.TryGetValue(key.ToString(), out int found))
            {
                index = found;
                length = i - at + 1;
            }
        }
        if (index >= 0 && at + length < text.Length && text[at + length] == VariationSelector)
            length++;
        return index >= 0;
    }

    private static string Key(List<int> cps) => string.Join('-', cps.Select(c => c.ToString("x4", CultureInfo.InvariantCulture)));
}
