using System.Text;
using System.Text.Json;

namespace Tovarin.Platform.Storage;

/// <summary>
/// Reads what it can of a record file that does not parse: the top-level object entry by entry, each
/// key and value parsed on its own, so that one bad byte costs at most the entry it sits in.
/// </summary>
/// <remarks>
/// After an entry that cannot be read the reader goes on at the next comma or closing brace of the top
/// level (strings and nesting respected), or at the next line, since the game writes one entry a line.
/// Text that is not valid UTF-8 or holds raw control bytes is kept, each bad byte read as U+FFFD:
/// losing a name would sign the player out. Left out: a value nested deeper than the file may hold,
/// a value cut off by the end of the file, and anything between entries that is not an entry. The
/// caller keeps the file as it was beside the record, so nothing left out is lost.
/// </remarks>
internal static class PreferenceRepair
{
    // The record's object is one level, so a value of its own may go one level less deep than the file.
    private static readonly JsonDocumentOptions ValueOptions = new() { MaxDepth = 63 };

    /// <summary>
    /// Fills <paramref name="entries"/> with every entry that reads; returns what was wrong, in words,
    /// for the log. No entry at all means the file has nothing readable.
    /// </summary>
    public static List<string> Read(ReadOnlySpan<byte> file, IDictionary<string, PreferenceEntry> entries, List<string> converted, List<string> duplicates)
    {
        var problems = new List<string>();
        ReadOnlySpan<byte> b = file.StartsWith(PreferenceJson.Utf8Bom) ? file[PreferenceJson.Utf8Bom.Length..] : file;
        int p = 0;
        // Bytes that cannot begin any JSON text before the object (a NUL, a stray non-ASCII byte).
        while (p < b.Length && b[p] != '{' && (IsSpace(b[p]) || b[p] < 0x20 || b[p] >= 0x7F))
            p++;
        if (p > 0 && p < b.Length && b[p] == '{' && !IsAllSpace(b[..p]))
            problems.Add($"{p} unreadable bytes before the record are skipped");
        if (p >= b.Length || b[p] != '{')
        {
            problems.Add("the file does not hold an object");
            return problems;
        }
        p++;
        bool closed = false;
        while (true)
        {
            p = SkipSpace(b, p);
            if (p >= b.Length)
                break;
            if (b[p] == '}')
            {
                closed = true;
                p++;
                break;
            }
            if (b[p] == ',')
            {
                p++;
                continue;
            }
            if (b[p] != '"')
            {
                problems.Add($"unreadable text at byte {p} is skipped");
                p = SkipToNextEntry(b, p);
                continue;
            }
            var key = ScanString(b, p, stopAtNewline: true);
            if (key.End < 0)
            {
                if (key.Newline < 0)
                    break;
                problems.Add($"a key at byte {p} does not end on its line and is skipped");
                p = key.Newline;
                continue;
            }
            string name = DecodeString(b[p..key.End], out bool nameDamaged);
            if (nameDamaged)
                problems.Add($"the key \"{Shorten(name)}\" holds bytes that are not text; they are read as U+FFFD");
            int q = SkipSpace(b, key.End);
            if (q >= b.Length)
                break;
            if (b[q] != ':')
            {
                problems.Add($"\"{Shorten(name)}\" has no value and is left out");
                p = SkipToNextEntry(b, q);
                continue;
            }
            q = SkipSpace(b, q + 1);
            if (q >= b.Length)
                break;
            var value = ScanValue(b, q);
            if (value.End < 0)
            {
                if (value.Newline < 0)
                    break;
                problems.Add($"the text of \"{Shorten(name)}\" does not end on its line and is left out");
                p = value.Newline;
                continue;
            }
            int after = SkipSpace(b, value.End);
            // A number or word at the very end may have lost its last characters: not taken.
            if (after >= b.Length && b[q] is not ((byte)'"' or (byte)'{' or (byte)'['))
                break;
            if (after < b.Length && b[after] is not ((byte)',' or (byte)'}'))
            {
                if (b[q] == '"' && TextToEndOfLine(b, q) is { } line)
                {
                    // A stray quote inside a text: the whole text of the line is the value (a name, most often).
                    problems.Add($"the value of \"{Shorten(name)}\" holds a stray quote; it is read to the end of its line");
                    if (entries.ContainsKey(name))
                        duplicates.Add(name);
                    entries[name] = PreferenceEntry.OfString(line.Text);
                    p = line.End;
                    continue;
                }
                problems.Add($"unreadable text after the value of \"{Shorten(name)}\"; the entry is left out");
                p = SkipToNextEntry(b, after);
                continue;
            }
            if (TryDecodeValue(b[q..value.End], out PreferenceEntry entry, out bool wasConverted, out bool valueDamaged))
            {
                if (valueDamaged)
                    problems.Add($"the value of \"{Shorten(name)}\" holds bytes that are not text; they are read as U+FFFD");
                if (entries.ContainsKey(name))
                    duplicates.Add(name);
                entries[name] = entry;
                if (wasConverted)
                    converted.Add(name);
            }
            else
            {
                problems.Add($"the value of \"{Shorten(name)}\" cannot be read (nested too deep, or not JSON) and is left out");
            }
            p = after;
        }
        if (!closed)
            problems.Add("the file ends before the record does (cut off); what came last is left out");
        else if (SkipSpace(b, p) < b.Length)
            problems.Add("text after the end of the record is left out");
        return problems;
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";

    private static bool IsSpace(byte c) => c is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r';

    private static bool IsAllSpace(ReadOnlySpan<byte> bytes)
    {
        foreach (byte c in bytes)
        {
            if (!IsSpace(c))
                return false;
        }
        return true;
    }

    private static int SkipSpace(ReadOnlySpan<byte> b, int p)
    {
        while (p < b.Length && IsSpace(b[p]))
            p++;
        return p;
    }

    /// <summary>End: the index after the token, or -1; then Newline: where a line ended it (or -1: the file did).</summary>
    private readonly record struct Extent(int End, int Newline);

    private static Extent ScanString(ReadOnlySpan<byte> b, int p, bool stopAtNewline)
    {
        for (int i = p + 1; i < b.Length; i++)
        {
            byte c = b[i];
            if (c == '\\')
                i++;
            else if (c == '"')
                return new Extent(i + 1, -1);
            else if (stopAtNewline && c is (byte)'\n' or (byte)'\r')
                return new Extent(-1, i);
        }
        return new Extent(-1, -1);
    }

    // A string ends on its line (the game never writes a raw line break in one); an object or array at
    // its matching bracket, wherever that is; a number or word at the first byte that cannot be in one.
    private static Extent ScanValue(ReadOnlySpan<byte> b, int p)
    {
        if (b[p] == '"')
            return ScanString(b, p, stopAtNewline: true);
        if (b[p] is (byte)'{' or (byte)'[')
        {
            int depth = 0;
            for (int i = p; i < b.Length; i++)
            {
                byte c = b[i];
                if (c == '"')
                {
                    var inner = ScanString(b, i, stopAtNewline: false);
                    if (inner.End < 0)
                        return new Extent(-1, -1);
                    i = inner.End - 1;
                }
                else if (c is (byte)'{' or (byte)'[')
                {
                    depth++;
                }
                else if (c is (byte)'}' or (byte)']' && --depth == 0)
                {
                    return new Extent(i + 1, -1);
                }
            }
            return new Extent(-1, -1);
        }
        int end = p;
        while (end < b.Length && !IsSpace(b[end]) && b[end] is not ((byte)',' or (byte)'}' or (byte)']' or (byte)'{' or (byte)'[' or (byte)'"' or (byte)':'))
            end++;
        return new Extent(end, -1);
    }

    // The game writes one entry a line: a text that goes on after its closing quote is the line up to its
    // last quote, when the line ends there (before a comma).
    private static (string Text, int End)? TextToEndOfLine(ReadOnlySpan<byte> b, int q)
    {
        int end = q;
        while (end < b.Length && b[end] is not ((byte)'\n' or (byte)'\r'))
            end++;
        ReadOnlySpan<byte> line = b[q..end].TrimEnd(" \t"u8);
        if (line.EndsWith(","u8))
            line = line[..^1].TrimEnd(" \t"u8);
        if (line.Length < 2 || line[^1] != '"')
            return null;
        return (Lenient(line[1..^1]), end);
    }

    // From a place where the entries lost their shape: to the next comma or closing brace of the top
    // level, or to the end of the line when nothing there is open.
    private static int SkipToNextEntry(ReadOnlySpan<byte> b, int p)
    {
        int depth = 0;
        for (int i = p; i < b.Length; i++)
        {
            byte c = b[i];
            switch (c)
            {
                case (byte)'\n' or (byte)'\r' when depth == 0:
                    return i;
                case (byte)'"':
                    var text = ScanString(b, i, stopAtNewline: depth == 0);
                    if (text.End < 0)
                        return text.Newline < 0 ? b.Length : text.Newline;
                    i = text.End - 1;
                    break;
                case (byte)'{' or (byte)'[':
                    depth++;
                    break;
                case (byte)'}' when depth == 0:
                    return i;
                case (byte)'}' or (byte)']':
                    if (depth > 0)
                        depth--;
                    break;
                case (byte)',' when depth == 0:
                    return i;
            }
        }
        return b.Length;
    }

    private static bool TryDecodeValue(ReadOnlySpan<byte> token, out PreferenceEntry entry, out bool converted, out bool damaged)
    {
        converted = false;
        damaged = false;
        try
        {
            using JsonDocument document = JsonDocument.Parse(token.ToArray(), ValueOptions);
            entry = PreferenceJson.Decode(document.RootElement, out converted);
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Not JSON as it stands: text is still kept, read leniently; anything else is left out.
        }
        if (token.Length >= 2 && token[0] == '"')
        {
            entry = PreferenceEntry.OfString(DecodeString(token, out damaged));
            return true;
        }
        entry = default;
        return false;
    }

    /// <summary>A quoted JSON string, read strictly when it can be and leniently when not.</summary>
    private static string DecodeString(ReadOnlySpan<byte> token, out bool damaged)
    {
        damaged = false;
        try
        {
            var reader = new Utf8JsonReader(token);
            if (reader.Read() && reader.TokenType == JsonTokenType.String && reader.BytesConsumed == token.Length)
                return reader.GetString()!;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // A raw control character, a bad escape, bytes that are not UTF-8, a lone surrogate.
        }
        damaged = true;
        return Lenient(token[1..^1]);
    }

    // Escapes as JSON has them; a bad escape kept as written; raw bytes as UTF-8 with U+FFFD for what is not.
    private static string Lenient(ReadOnlySpan<byte> inner)
    {
        var text = new StringBuilder(inner.Length);
        int run = 0;
        int i = 0;
        while (i < inner.Length)
        {
            if (inner[i] < 0x20)
            {
                // A raw control byte cannot be in JSON text: it is a damaged byte like any other.
                text.Append(Encoding.UTF8.GetString(inner[run..i])).Append('\uFFFD');
                run = ++i;
                continue;
            }
            if (inner[i] != '\\' || i + 1 >= inner.Length)
            {
                i++;
                continue;
            }
            text.Append(Encoding.UTF8.GetString(inner[run..i]));
            byte e = inner[i + 1];
            int used = 2;
            switch (e)
            {
                case (byte)'"' or (byte)'\\' or (byte)'/':
                    text.Append((char)e);
                    break;
                case (byte)'b':
                    text.Append('\b');
                    break;
                case (byte)'f':
                    text.Append('\f');
                    break;
                case (byte)'n':
                    text.Append('\n');
                    break;
                case (byte)'r':
                    text.Append('\r');
                    break;
                case (byte)'t':
                    text.Append('\t');
                    break;
                case (byte)'u' when Hex4(inner, i + 2, out char unit):
                    used = 6;
                    if (char.IsHighSurrogate(unit) && i + 7 < inner.Length && inner[i + 6] == '\\' && inner[i + 7] == 'u'
                        && Hex4(inner, i + 8, out char low) && char.IsLowSurrogate(low))
                    {
                        text.Append(unit).Append(low);
                        used = 12;
                    }
                    else
                    {
                        text.Append(char.IsSurrogate(unit) ? '\uFFFD' : unit);
                    }
                    break;
                default:
                    // Not an escape JSON knows: the backslash stays, and the next byte is read as text.
                    text.Append('\\');
                    used = 1;
                    break;
            }
            i += used;
            run = i;
        }
        text.Append(Encoding.UTF8.GetString(inner[run..]));
        return text.ToString();
    }

    private static bool Hex4(ReadOnlySpan<byte> b, int at, out char unit)
    {
        unit = '\0';
        if (at + 4 > b.Length)
            return false;
        int value = 0;
        for (int k = 0; k < 4; k++)
        {
            int digit = HexDigit(b[at + k]);
            if (digit < 0)
                return false;
            value = value * 16 + digit;
        }
        unit = (char)value;
        return true;
    }

    private static int HexDigit(byte c) => c switch
    {
        >= (byte)'0' and <= (byte)'9' => c - '0',
        >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
        _ => -1,
    };
}
