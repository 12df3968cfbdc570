using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Storage;

namespace Tovarin.Platform.Diagnostics;

/// <summary>
/// Appends one JSON line per write or removal of the player record, so that a balance can be explained
/// afterwards: {"t": seconds of frame time, "frame", "scene", "key", "old", "new", "set"}. Values are
/// the record's own JSON values, null when the key is absent; "set" is true for a write inside a change
/// set (saved together with its neighbours); "undo": true marks a write that puts back a value of a set
/// whose save failed, so the lines played forward still give the record. Each line reaches the file before the write returns, so a
/// killed game keeps every line written so far. Nothing reads it back.
/// </summary>
public sealed class RecordJournal : IDisposable
{
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Engine _engine;
    private readonly PreferenceStore _prefs;
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Utf8JsonWriter _json;
    private FileStream? _file;

    /// <summary>Opens (or creates) the file for appending; throws IOException or UnauthorizedAccessException when it cannot.</summary>
    public RecordJournal(string path, Engine engine)
    {
        _engine = engine;
        _prefs = engine.Prefs;
        Path = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        _file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 1);
        _json = new Utf8JsonWriter(_buffer, Options);
        _prefs.Changed += OnChanged;
    }

    public string Path { get; }

    private void OnChanged(PreferenceChange change)
    {
        if (_file == null)
            return;
        var clock = _engine.Clock;
        _buffer.ResetWrittenCount();
        _json.Reset(_buffer);
        _json.WriteStartObject();
        _json.WriteNumber("t", Math.Round(clock.UnscaledTime, 3));
        _json.WriteNumber("frame", clock.FrameCount);
        _json.WriteString("scene", _engine.ActiveScene?.Name);
        _json.WriteString("key", change.Key);
        WriteValue("old", change.Old);
        WriteValue("new", change.New);
        _json.WriteBoolean("set", _prefs.InChange);
        if (change.Undo)
            _json.WriteBoolean("undo", true);
        _json.WriteEndObject();
        _json.Flush();
        try
        {
            _file.Write(_buffer.WrittenSpan);
            _file.WriteByte((byte)'\n');
            _file.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game goes on without its journal; one line says where it stopped.
            _engine.Log.Warn($"the record journal {Path} stopped at frame {clock.FrameCount}: {e.Message}");
            Close();
        }
    }

    private void WriteValue(string name, string? json)
    {
        if (json == null)
        {
            _json.WriteNull(name);
            return;
        }
        _json.WritePropertyName(name);
        try
        {
            _json.WriteRawValue(json);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            // Not expected from the store; kept readable rather than dropped.
            _json.WriteStringValue(json);
        }
    }

    private void Close()
    {
        _prefs.Changed -= OnChanged;
        var file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (IOException)
        {
        }
    }

    public void Dispose() => Close();
}
