using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Tovarin.Platform.Diagnostics;

namespace Tovarin.Platform.Storage;

/// <summary>
/// The player record: integers and strings under text keys in prefs.json. Reads come from memory;
/// every change is on disk before the call returns, so killing the game never loses or corrupts it.
/// Single-threaded, like the rest of the game.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly OrderedDictionary<string, PreferenceEntry> _entries = new(StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly Utf8JsonWriter _json;
    private readonly AtomicFile _file;
    private readonly ILog _log;
    private readonly TimeProvider _time;
    private int _failedSaves;
    private int _changeDepth;
    private bool _changedInSet;

    public PreferenceStore(DataFolder folder, ILog log)
        : this(folder.Path, log)
    {
    }

    public PreferenceStore(string folder, ILog log)
        : this(folder, log, TimeProvider.System)
    {
    }

    /// <param name="time">Only names the kept copy of an unreadable file.</param>
    internal PreferenceStore(string folder, ILog log, TimeProvider time)
    {
        _log = log;
        _time = time;
        _file = new AtomicFile(System.IO.Path.Combine(folder, FileName), log);
        _json = new Utf8JsonWriter(_buffer, PreferenceJson.WriterOptions);
        Load();
    }

    public string Path => _file.Path;

    /// <summary>
    /// On by default. Off for throwaway records only (simulated matches on a temporary folder): every
    /// change is still written whole and renamed into place, but not flushed to the disk.
    /// </summary>
    public bool Durable
    {
        get => _file.Durable;
        set => _file.Durable = value;
    }

    /// <summary>True after a failed save until a later save succeeds; the values are then only in memory.</summary>
    public bool HasUnsavedChanges => _failedSaves > 0;

    /// <summary>A copy of the keys in file order, for tools and tests.</summary>
    public IReadOnlyList<string> Keys => [.. _entries.Keys];

    /// <summary>The stored integer, or the default when the key is missing or holds another kind of value.</summary>
    public int GetInt(string key, int defaultValue) =>
        _entries.TryGetValue(key, out PreferenceEntry entry) && entry.Kind == PreferenceKind.Int ? entry.Int : defaultValue;

    /// <summary>The stored string, or the default when the key is missing or holds another kind of value.</summary>
    public string GetString(string key, string defaultValue) =>
        _entries.TryGetValue(key, out PreferenceEntry entry) && entry.Kind == PreferenceKind.String ? entry.Text! : defaultValue;

    public bool HasKey(string key) => _entries.ContainsKey(key);

    /// <summary>
    /// Raised after every write or removal that changed the record (in memory; inside a change set the
    /// disk catches up when the set ends). Values are JSON texts; null means the key is absent.
    /// </summary>
    public event Action<PreferenceChange>? Changed;

    /// <summary>
    /// Starts a change set: every write and removal until it is disposed is applied in memory at once
    /// (reads see it) and saved as one durable write of the whole file when the set ends, so a kill
    /// leaves all of them or none. Sets nest; only the outermost one saves.
    /// </summary>
    public ChangeSet Change()
    {
        _changeDepth++;
        return new ChangeSet(this);
    }

    /// <summary>True while a change set is open.</summary>
    public bool InChange => _changeDepth > 0;

    /// <summary>Ends the change set it came from when disposed; disposing twice ends it once.</summary>
    public sealed class ChangeSet : IDisposable
    {
        private PreferenceStore? _store;

        internal ChangeSet(PreferenceStore store) => _store = store;

        public void Dispose()
        {
            PreferenceStore? store = _store;
            _store = null;
            store?.EndChange();
        }
    }

    private void EndChange()
    {
        if (--_changeDepth > 0)
            return;
        bool changed = _changedInSet;
        _changedInSet = false;
        if (changed || HasUnsavedChanges)
            Save();
    }

    public void SetInt(string key, int value) => Set(key, PreferenceEntry.OfInt(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceEntry.OfString(value));
    }

    public void DeleteKey(string key)
    {
        if (_entries.Remove(key, out PreferenceEntry old))
        {
            Changed?.Invoke(new PreferenceChange(key, old.ToJson(), null));
            Commit();
        }
        else if (HasUnsavedChanges && !InChange)
        {
            Save();
        }
    }

    private void Set(string key, PreferenceEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool had = _entries.TryGetValue(key, out PreferenceEntry old);
        if (had && old == entry)
        {
            if (HasUnsavedChanges && !InChange)
                Save();
            return;
        }
        _entries[key] = entry;
        Changed?.Invoke(new PreferenceChange(key, had ? old.ToJson() : null, entry.ToJson()));
        Commit();
    }

    // Outside a change set every change is saved at once; inside one, when the set ends.
    private void Commit()
    {
        if (InChange)
            _changedInSet = true;
        else
            Save();
    }

    private void Save()
    {
        _buffer.ResetWrittenCount();
        _json.Reset(_buffer);
        PreferenceJson.Write(_json, _entries);
        try
        {
            _file.Replace(_buffer.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line per run of failures; every later change retries the whole file.
            if (_failedSaves++ == 0)
                _log.Warn($"cannot save the player record to {Path}: {e.Message}; the values stay in memory and the next change retries");
            return;
        }
        if (_failedSaves > 0)
            _log.Info($"saved the player record to {Path} again after {_failedSaves} failed attempts");
        _failedSaves = 0;
    }

    private void Load()
    {
        // A leftover .tmp from a killed save is never read: it is overwritten by the next save.
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside(e.Message);
            return;
        }
        if (!PreferenceJson.TryRead(bytes, _entries, out string error))
            MoveAside(error);
    }

    // Keeps a file we cannot understand, byte for byte, and starts the record afresh.
    private void MoveAside(string why)
    {
        string stamp = _time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string baseName = $"{Path}.corrupt-{stamp}";
        string target = baseName;
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
            target = $"{baseName}-{n}";
        try
        {
            File.Move(Path, target);
            _log.Warn($"the player record {Path} could not be read ({why}); kept it as {target} and started from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"the player record {Path} could not be read ({why}) nor moved aside ({e.Message}); started from defaults");
        }
    }
}
