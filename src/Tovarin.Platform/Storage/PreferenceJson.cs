using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tovarin.Platform.Storage;

/// <summary>The file format of the player record: one JSON object of integers, strings and kept-as-is values.</summary>
internal static class PreferenceJson
{
    public static readonly JsonWriterOptions WriterOptions = new()
    {
        // The file is read by people, not by a browser: keep non-ASCII text readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = true,
    };

    public static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// A string holding a whole number in the invariant culture ("5000", "-3"), saturated to 32 bits.
    /// Spaces around it are ignored; the digits may be grouped by threes with one kind of separator
    /// (",", "'", "_" or a space: "5,000", "5 000"); a point starts a fraction, which must be zeros
    /// ("5000.0"). Anything else ("1,5", "5.5", "5,00", "12abc") is not a number.
    /// </summary>
    public static bool TryReadIntText(string text, out int value)
    {
        value = 0;
        ReadOnlySpan<char> number = text.AsSpan().Trim();
        bool negative = number.StartsWith("-");
        if (negative || number.StartsWith("+"))
            number = number[1..];
        int point = number.IndexOf('.');
        if (point >= 0)
        {
            if (number[(point + 1)..].ContainsAnyExcept('0'))
                return false;
            number = number[..point];
        }
        if (number.IsEmpty || number.Length > 4096)
            return false;
        var digits = new char[number.Length];
        int count = 0;
        int firstGroup = number.IndexOfAnyExceptInRange('0', '9');
        if (firstGroup < 0)
        {
            number.CopyTo(digits);
            count = number.Length;
        }
        else
        {
            char separator = number[firstGroup];
            if (firstGroup is 0 or > 3 || !IsGroupSeparator(separator))
                return false;
            // After the first group of one to three digits: separator, three digits, again and again.
            for (int i = 0; i < number.Length; i++)
            {
                char c = number[i];
                bool separatorHere = i >= firstGroup && (i - firstGroup) % 4 == 0;
                if (separatorHere ? c != separator : c is < '0' or > '9')
                    return false;
                if (!separatorHere)
                    digits[count++] = c;
            }
            if ((number.Length - firstGroup) % 4 != 0)
                return false;
        }
        var magnitude = System.Numerics.BigInteger.Parse(digits.AsSpan(0, count), System.Globalization.CultureInfo.InvariantCulture);
        var signed = negative ? -magnitude : magnitude;
        value = signed > int.MaxValue ? int.MaxValue : signed < int.MinValue ? int.MinValue : (int)signed;
        return true;
    }

    private static bool IsGroupSeparator(char c) => c is ',' or '\'' or '_' or ' ' or '\u00A0' or '\u202F' or '\u2009';

    /// <summary>
    /// Fills <paramref name="entries"/> from the file bytes; on failure says why and leaves it empty.
    /// Numbers that are whole but not written as a 32-bit integer (5000.0, 5e3, 2147483648) become
    /// integers, saturated to the 32-bit range; <paramref name="converted"/> names each such key.
    /// A key written twice keeps its last value; <paramref name="duplicates"/> names it.
    /// </summary>
    public static bool TryRead(byte[] bytes, IDictionary<string, PreferenceEntry> entries, out string error, List<string>? converted = null, List<string>? duplicates = null)
    {
        int start = bytes.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0;
        try
        {
            using JsonDocument document = JsonDocument.Parse(bytes.AsMemory(start));
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = $"the top level is {root.ValueKind}, not an object";
                return false;
            }
            // Duplicate keys: the last one wins.
            foreach (JsonProperty property in root.EnumerateObject())
            {
                if (entries.ContainsKey(property.Name))
                    duplicates?.Add(property.Name);
                entries[property.Name] = Decode(property.Value, out bool wasConverted);
                if (wasConverted)
                    converted?.Add(property.Name);
            }
            error = "";
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
        }
        catch (InvalidOperationException e)
        {
            // A key or value that is not valid Unicode (bad UTF-8, a lone surrogate escape in a key).
            error = e.Message;
        }
        entries.Clear();
        converted?.Clear();
        duplicates?.Clear();
        return false;
    }

    public static void Write(Utf8JsonWriter writer, IEnumerable<KeyValuePair<string, PreferenceEntry>> entries)
    {
        writer.WriteStartObject();
        foreach ((string key, PreferenceEntry entry) in entries)
        {
            switch (entry.Kind)
            {
                case PreferenceKind.Int:
                    writer.WriteNumber(key, entry.Int);
                    break;
                case PreferenceKind.String:
                    writer.WriteString(key, entry.Text);
                    break;
                default:
                    writer.WritePropertyName(key);
                    writer.WriteRawValue(entry.Text!, skipInputValidation: true);
                    break;
            }
        }
        writer.WriteEndObject();
        writer.Flush();
    }

    public static PreferenceEntry Decode(JsonElement value, out bool converted)
    {
        converted = false;
        if (value.ValueKind == JsonValueKind.Number)
        {
            if (value.TryGetInt32(out int number))
                return PreferenceEntry.OfInt(number);
            if (value.TryGetDouble(out double real) && double.IsFinite(real) && Math.Floor(real) == real)
            {
                converted = true;
                return PreferenceEntry.OfInt(real >= int.MaxValue ? int.MaxValue : real <= int.MinValue ? int.MinValue : (int)real);
            }
        }
        if (value.ValueKind == JsonValueKind.String)
        {
            try
            {
                return PreferenceEntry.OfString(value.GetString()!);
            }
            catch (InvalidOperationException)
            {
                // An escaped lone surrogate: not a .NET-safe string, so keep its text.
            }
        }
        return PreferenceEntry.OfRawJson(value.GetRawText());
    }
}
