namespace Tovarin.Platform.Storage;

internal enum PreferenceKind
{
    Int,
    String,
    /// <summary>Any other JSON value, kept as its exact text so that a save writes it back unchanged.</summary>
    Raw,
}

internal readonly record struct PreferenceEntry(PreferenceKind Kind, int Int, string? Text)
{
    public static PreferenceEntry OfInt(int value) => new(PreferenceKind.Int, value, null);
    public static PreferenceEntry OfString(string value) => new(PreferenceKind.String, 0, value);
    public static PreferenceEntry OfRawJson(string json) => new(PreferenceKind.Raw, 0, json);

    /// <summary>The value as JSON text, as the file holds it.</summary>
    public string ToJson() => Kind switch
    {
        PreferenceKind.Int => Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        PreferenceKind.String => "\"" + System.Text.Json.JsonEncodedText.Encode(Text!, PreferenceJson.WriterOptions.Encoder).ToString() + "\"",
        _ => Text!,
    };
}

/// <summary>One write or removal of the record: JSON texts of the value before and after, null when absent.</summary>
public readonly record struct PreferenceChange(string Key, string? Old, string? New)
{
    /// <summary>True when it puts back a value of a change set whose save failed.</summary>
    public bool Undo { get; init; }
}
