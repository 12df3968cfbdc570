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

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>A string holding a whole number in the invariant culture ("5000", "-3"), saturated to 32 bits.</summary>
    public static bool TryReadIntText(string text, out int value)
    {
        value = 0;
        ReadOnlySpan<char> digits = text;
        bool negative = digits.StartsWith("-");
        if (negative || digits.StartsWith("+"))
            digits = digits[1..];
        if (digits.IsEmpty || digits.Length > 4096)
            return false;
        foreach (char c in digits)
        {
            if (c is < '0' or > '9')
                return false;
        }
        var magnitude = System.Numerics.BigInteger.Parse(digits, System.Globalization.CultureInfo.InvariantCulture);
        var signed = negative ? -magnitude : magnitude;
        value = signed > int.MaxValue ? int.MaxValue : signed < int.MinValue ? int.MinValue : (int)signed;
        return true;
    }

    /// <summary>
    /// Fills <paramref name="entries"/> from the file bytes; on failure says why and leaves it empty.
    /// Numbers that are whole but not written as a 32-bit integer (5000.0, 5e3, 2147483648) become
    /// integers, saturated to the 32-bit range; <paramref name="converted"/> names each such key.
    /// </summary>
    public static bool TryRead(byte[] bytes, IDictionary<string, PreferenceEntry> entries, out string error, List<string>? converted = null)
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

    private static PreferenceEntry Decode(JsonElement value, out bool converted)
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
