using System.Globalization;
using System.Text.Json;

namespace Tovarin.Platform.Scripting;

public enum ScriptVerb
{
    Tap,
    Key,
    Type,
    Dump,
    Screenshot,
}

public enum ScriptKey
{
    Back,
    Return,
    Space,
    Tab,
    Backspace,
    D1,
    D2,
    D3,
    D4,
    FullScreen,
}

/// <summary>One line of a script: what to do and when, in seconds of frame time since the run started.</summary>
public sealed record ScriptLine(int Number, double Time, ScriptVerb Verb, string? Name = null, int? Argument = null, ScriptKey Key = default, string? Text = null)
{
    /// <summary>The line's action as a script would write it, for messages.</summary>
    public string Describe() => Verb switch
    {
        ScriptVerb.Tap => Argument is { } a ? $"tap {Name} {a.ToString(CultureInfo.InvariantCulture)}" : $"tap {Name}",
        ScriptVerb.Key => $"key {KeyName(Key)}",
        ScriptVerb.Type => "type " + JsonSerializer.Serialize(Text),
        ScriptVerb.Dump => "dump " + Text,
        _ => "screenshot " + Text,
    };

    internal static string KeyName(ScriptKey key) => key switch
    {
        ScriptKey.D1 => "1",
        ScriptKey.D2 => "2",
        ScriptKey.D3 => "3",
        ScriptKey.D4 => "4",
        ScriptKey.FullScreen => "f11",
        _ => key.ToString().ToLowerInvariant(),
    };
}

/// <summary>A line the reader could not understand, with its number (1 is the first line of the file).</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(int line, string message)
        : base(message)
    {
        Line = line;
    }

    public int Line { get; }
}

/// <summary>A parsed script: its lines in the order they run.</summary>
public sealed class Script
{
    /// <summary>Longest run a script can ask for: ten days of frame time.</summary>
    public const double MaxSeconds = 864000;

    private static readonly Dictionary<string, ScriptKey> Keys = new(StringComparer.OrdinalIgnoreCase)
    {
        ["back"] = ScriptKey.Back,
        ["escape"] = ScriptKey.Back,
        ["return"] = ScriptKey.Return,
        ["space"] = ScriptKey.Space,
        ["tab"] = ScriptKey.Tab,
        ["backspace"] = ScriptKey.Backspace,
        ["1"] = ScriptKey.D1,
        ["2"] = ScriptKey.D2,
        ["3"] = ScriptKey.D3,
        ["4"] = ScriptKey.D4,
        ["f11"] = ScriptKey.FullScreen,
    };

    private Script(string name, IReadOnlyList<ScriptLine> lines)
    {
        Name = name;
        Lines = lines;
    }

    /// <summary>The script's name in messages (its file name).</summary>
    public string Name { get; }

    public IReadOnlyList<ScriptLine> Lines { get; }

    /// <summary>The largest script read: a script is a few hundred lines, so anything this large is the wrong file.</summary>
    public const int MaxBytes = 4 << 20;

    /// <summary>
    /// Reads and parses a script file: a regular file only (a device, a pipe or a folder is refused with
    /// an IOException saying what it is), and never more than <see cref="MaxBytes"/>, even from a file that grows.
    /// </summary>
    public static Script Load(string path)
    {
        byte[] bytes;
        using (var stream = Storage.SafeFile.OpenRead(path))
        {
            var buffer = new MemoryStream();
            var chunk = new byte[1 << 16];
            int read;
            while ((read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, MaxBytes + 1L - buffer.Length))) > 0)
            {
                buffer.Write(chunk, 0, read);
                if (buffer.Length > MaxBytes)
                    throw new ScriptException(0, $"more than {MaxBytes >> 20} MiB is too large for a script");
            }
            bytes = buffer.ToArray();
        }
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return Parse(reader.ReadToEnd(), Path.GetFileName(path));
    }

    /// <summary>Reads a whole script; the first line it cannot understand throws <see cref="ScriptException"/>.</summary>
    public static Script Parse(string text, string name = "script")
    {
        var lines = new List<ScriptLine>();
        double previous = 0;
        int number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = raw.TrimEnd('\r');
            if (number == 1)
                line = line.TrimStart('\uFEFF');
            var trimmed = line.Trim();
            if (trimmed.Length == 0 || trimmed[0] == '#')
                continue;
            var parsed = ParseLine(trimmed, number, previous);
            previous = parsed.Time;
            lines.Add(parsed);
        }
        return new Script(name, lines);
    }

    private static ScriptLine ParseLine(string line, int number, double previous)
    {
        // "at", the time, the verb, then the rest of the line as the verb reads it.
        var (at, rest) = Word(line);
        if (!at.Equals("at", StringComparison.OrdinalIgnoreCase))
            throw new ScriptException(number, $"a line starts with 'at' and a time, not '{at}'");
        var (timeText, afterTime) = Word(rest);
        if (timeText.Length == 0)
            throw new ScriptException(number, "'at' needs a time in seconds, e.g. 'at 2.5 tap Play' or 'at +1 key back'");
        double time = ParseTime(timeText, number, previous);
        var (verb, args) = Word(afterTime);
        switch (verb.ToLowerInvariant())
        {
            case "tap":
                return ParseTap(args, number, time);
            case "key":
            {
                var (keyName, extra) = Word(args);
                if (keyName.Length == 0 || extra.Length != 0 || !Keys.TryGetValue(keyName, out var key))
                    throw new ScriptException(number, $"'key' takes one of back, escape, return, space, tab, backspace, 1, 2, 3, 4, f11, not '{args.Trim()}'");
                return new ScriptLine(number, time, ScriptVerb.Key, Key: key);
            }
            case "type":
                return new ScriptLine(number, time, ScriptVerb.Type, Text: ParseTypedText(args, number));
            case "dump":
            case "screenshot":
            {
                var file = args.Trim();
                if (file.Length == 0)
                    throw new ScriptException(number, $"'{verb.ToLowerInvariant()}' needs a file name");
                return new ScriptLine(number, time, verb.Equals("dump", StringComparison.OrdinalIgnoreCase) ? ScriptVerb.Dump : ScriptVerb.Screenshot, Text: file);
            }
            case "":
                throw new ScriptException(number, "the time needs an action after it: tap, key, type, dump or screenshot");
            default:
                throw new ScriptException(number, $"unknown action '{verb}'; the actions are tap, key, type, dump and screenshot");
        }
    }

    private static double ParseTime(string text, int number, double previous)
    {
        bool relative = text.StartsWith('+');
        var digits = relative ? text[1..] : text;
        if (digits.Length == 0 || !(char.IsAsciiDigit(digits[0]) || digits[0] == '.') ||
            !double.TryParse(digits, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double value) || !double.IsFinite(value))
            throw new ScriptException(number, $"'{text}' is not a time: write seconds like 2.5, or +1 for one second after the line before");
        double time = relative ? previous + value : value;
        if (time > MaxSeconds)
            throw new ScriptException(number, $"{time.ToString(CultureInfo.InvariantCulture)} s is past the longest run of {MaxSeconds.ToString(CultureInfo.InvariantCulture)} s");
        if (time < previous)
            throw new ScriptException(number, $"{time.ToString(CultureInfo.InvariantCulture)} s comes before the line above ({previous.ToString(CultureInfo.InvariantCulture)} s); lines run in time order");
        return time;
    }

    private static ScriptLine ParseTap(string args, int number, double time)
    {
        var (name, rest) = Word(args);
        if (name.Length == 0)
            throw new ScriptException(number, "'tap' needs the name of an element, e.g. 'tap Modeselectpanel' or 'tap PlayerSelectorOffline 3'");
        var (argText, extra) = Word(rest);
        if (extra.Length != 0)
            throw new ScriptException(number, $"'tap' takes a name and at most one number, not '{args.Trim()}'");
        int? argument = null;
        if (argText.Length > 0)
        {
            if (!int.TryParse(argText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int a))
                throw new ScriptException(number, $"the number after '{name}' must be a whole number, not '{argText}'");
            argument = a;
        }
        return new ScriptLine(number, time, ScriptVerb.Tap, Name: name, Argument: argument);
    }

    // "type" takes the rest of the line without its outer blanks; a text in double quotes is read as a
    // JSON string, so that leading or trailing spaces and characters like \t can be written exactly.
    private static string ParseTypedText(string args, int number)
    {
        var text = args.Trim();
        if (text.Length >= 2 && text[0] == '"' && text[^1] == '"')
        {
            string? value;
            try
            {
                value = JsonSerializer.Deserialize<string>(text);
            }
            catch (JsonException)
            {
                throw new ScriptException(number, $"{text} is not a well-formed quoted text (write \\\" for a quote, \\\\ for a backslash)");
            }
            text = value ?? "";
        }
        if (text.Length == 0)
            throw new ScriptException(number, "'type' needs the text to type");
        return text;
    }

    // The first blank-separated word and the rest of the line after it.
    private static (string Head, string Tail) Word(string text)
    {
        int start = 0;
        while (start < text.Length && char.IsWhiteSpace(text[start]))
            start++;
        int end = start;
        while (end < text.Length && !char.IsWhiteSpace(text[end]))
            end++;
        return (text[start..end], text[end..]);
    }
}
