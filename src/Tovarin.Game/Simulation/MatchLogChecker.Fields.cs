/*
 * Reads typed values out of a record line and throws MalformedLine when a field is absent, of the
 * wrong kind or too large for its type. Check catches that exception and returns its message, so
 * the rule code can read fields inline without testing each one. Some helpers look a field up by
 * name, while others take a value already found and the words that name it in the complaint.
 */
using System.Globalization;
using System.Text.Json;

namespace Tovarin.Game.Simulation;

/// <summary>The fields of a record line, read with a clear complaint when one is missing or of the wrong kind.</summary>
public sealed partial class MatchLogChecker
{
    private sealed class MalformedLine(string message) : Exception(message);

    private static JsonElement Field(JsonElement e, string name) =>
        TryField(e, name, out var value) ? value : throw new MalformedLine($"'{name}' is missing");

    /// <summary>
    /// Needs an object, since TryGetProperty throws on other kinds; CheckLine refuses those before
    /// it reads a field.
    /// </summary>
    private static bool TryField(JsonElement e, string name, out JsonElement value)
    {
        try
        {
            return e.TryGetProperty(name, out value);
        }
        catch (InvalidOperationException)
        {
            // The search unescapes every name: one with a lone surrogate cannot be compared.
            throw new MalformedLine("a field name is not valid text");
        }
    }

    private static int Int(JsonElement e, string name) => IntOf(Field(e, name), $"'{name}'");

    /// <summary>
    /// The kind is tested first because TryGetInt64 throws on anything but a number. A fraction
    /// such as 1.5, or a value past 64 bits, makes it return false.
    /// </summary>
    private static long Long(JsonElement e, string name) =>
        Field(e, name) is { ValueKind: JsonValueKind.Number } v && v.TryGetInt64(out long n)
            ? n
            : throw new MalformedLine($"'{name}' is not a whole number");

    private static int IntOf(JsonElement v, string what) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : throw new MalformedLine($"{what} is not a 32-bit whole number");

    /// <summary>
    /// A number such as 1e999 can parse to infinity, which would spoil the time comparisons, so
    /// only finite values pass.
    /// </summary>
    private static double Number(JsonElement v, string what) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) ? d : throw new MalformedLine($"{what} is not a number");

    private static bool Flag(JsonElement v, string what) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new MalformedLine($"{what} is not true or false"),
    };

    private static string Text(JsonElement e, string name)
    {
        var v = Field(e, name);
        if (v.ValueKind != JsonValueKind.String)
            throw new MalformedLine($"'{name}' is not a text");
        // The parser accepts an escaped lone surrogate, and only GetString finds that it cannot be
        // decoded, so the failure is caught here.
        try
        {
            return v.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw new MalformedLine($"'{name}' is not valid text");
        }
    }

    /// <summary>
    /// ToArray reads the entries at once, so a bad one is reported here and not later in the middle
    /// of a rule.
    /// </summary>
    private static int[] Ints(JsonElement v, string what) =>
        v.ValueKind == JsonValueKind.Array
            ? v.EnumerateArray().Select(x => IntOf(x, $"an entry of {what}")).ToArray()
            : throw new MalformedLine($"{what} is not a list");

    private static JsonElement.ObjectEnumerator Members(JsonElement e, string name) =>
        Field(e, name) is { ValueKind: JsonValueKind.Object } v ? v.EnumerateObject() : throw new MalformedLine($"'{name}' is not an object");

    private static int SeatKey(JsonProperty p, string what)
    {
        string name;
        try
        {
            name = p.Name;
        }
        catch (InvalidOperationException)
        {
            throw new MalformedLine($"{what} has a seat name that is not valid text");
        }
        // Digits only, so "+1" and " 1" are refused. The range keeps later code to seats 1 to 4.
        return int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int seat) && seat is >= 1 and <= 4
            ? seat
            : throw new MalformedLine($"{what} names the seat '{name}', not 1 to 4");
    }
}
