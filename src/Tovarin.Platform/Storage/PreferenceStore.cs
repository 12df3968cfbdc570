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
/// <remarks>
/// One player action is one change set (<see cref="Change"/>), saved as one write, so a kill leaves
/// all of it or none. The game's change sets: the first-start grant (the four keys); starting a computer
/// match (the entry fee and "GamesPlayed"); placing an online stake (the stake and "BetAmount"); the
/// search's last step ("OnlinePlayerNum" and "GamesPlayed"); a match reward ("Coins", "TotalCoins",
/// "GamesWon", "SpinnerTurns"); log out; a shop purchase (the price and the ownership key); a wheel
/// spin's start (cost, turn, the drawn award) and its payment; the rewarded video's payment.
/// Writes seconds apart (the search's "badgeOther" at its reveal) stay separate saves.
/// Only "Playerdicenum" is deferred (<see cref="SetIntDeferred"/>): it remembers the last dice pressed,
/// and a kill may lose it.
/// </remarks>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "the JSON writer writes into a managed buffer and holds nothing to release")]
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly OrderedDictionary<string, PreferenceEntry> _entries = new(StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly Utf8JsonWriter _json;
    private readonly AtomicFile? _file;
    private readonly ILog _log;
    private readonly TimeProvider _time;
    private int _failedSaves;
    private int _changeDepth;
    private bool _changedInSet;
    private bool _deferred;

    // The file as it was read, kept beside it before the first save that would lose any of it: a save
    // that rewrites a converted number, or replaces a value the store could not read as it stands.
    private byte[]? _original;
    private bool _keepOriginalAtNextSave;
    private readonly HashSet<string> _fragileKeys = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loggedTextReads = new(StringComparer.Ordinal);

    /// <summary>The largest record file read; anything bigger is kept aside as unreadable.</summary>
    public const int MaxFileBytes = 8 * 1024 * 1024;

    public PreferenceStore(DataFolder folder, ILog log)
        : this(folder.Path, log)
    {
    }

    public PreferenceStore(string folder, ILog log)
        : this(folder, log, TimeProvider.System)
    {
    }

    private PreferenceStore(ILog log)
    {
        _log = log;
        _time = TimeProvider.System;
        _json = new Utf8JsonWriter(_buffer, PreferenceJson.WriterOptions);
    }

    /// <summary>A record that lives only in memory (a throwaway record of a simulated match): nothing touches the disk.</summary>
    public static PreferenceStore InMemory(ILog log) => new(log);

    /// <param name="time">Only names the kept copy of an unreadable file.</param>
    internal PreferenceStore(string folder, ILog log, TimeProvider time)
    {
        _log = log;
        _time = time;
        _file = new AtomicFile(System.IO.Path.Combine(folder, FileName), log);
        _json = new Utf8JsonWriter(_buffer, PreferenceJson.WriterOptions);
        Load();
    }

    public string Path => _file?.Path ?? "(memory)";

    /// <summary>
    /// On by default. Off for throwaway records only (simulated matches on a temporary folder): every
    /// change is still written whole and renamed into place, but not flushed to the disk.
    /// </summary>
    public bool Durable
    {
        get => _file?.Durable ?? false;
        set
        {
            if (_file != null)
                _file.Durable = value;
        }
    }

    /// <summary>True after a failed save until a later save succeeds; the values are then only in memory.</summary>
    public bool HasUnsavedChanges => _failedSaves > 0;

    /// <summary>A copy of the keys in file order, for tools and tests.</summary>
    public IReadOnlyList<string> Keys => [.. _entries.Keys];

    /// <summary>
    /// The stored integer, or the default when the key is missing or holds something that is not a whole
    /// number. Text holding a whole number ("5000") reads as that number.
    /// </summary>
    public int GetInt(string key, int defaultValue) => TryGetInt(key, out int value) ? value : defaultValue;

    /// <summary>True when the key holds a value that reads as an integer.</summary>
    public bool TryGetInt(string key, out int value)
    {
        value = 0;
        if (!_entries.TryGetValue(key, out PreferenceEntry entry))
            return false;
        if (entry.Kind == PreferenceKind.Int)
        {
            value = entry.Int;
            return true;
        }
        if (entry.Kind != PreferenceKind.String || !PreferenceJson.TryReadIntText(entry.Text!, out value))
            return false;
        // Once the game has read it as a number, replacing it loses the text as written.
        if (_original != null)
            _fragileKeys.Add(key);
        if (_loggedTextReads.Add(key))
            _log.Info($"the player record's \"{key}\" holds the text \"{Shorten(entry.Text!)}\"; read as the number {value}");
        return true;
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";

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

    /// <summary>Raised when the outermost change set ends, after its save, so a listener can tell one set from the next.</summary>
    public event Action? ChangeSetEnded;

    /// <summary>Every key with its value as the file holds it (JSON text), for tools and checks.</summary>
    public Dictionary<string, string> Snapshot()
    {
        var copy = new Dictionary<string, string>(_entries.Count, StringComparer.Ordinal);
        foreach ((string key, PreferenceEntry entry) in _entries)
            copy[key] = entry.ToJson();
        return copy;
    }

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
        ChangeSetEnded?.Invoke();
    }

    public void SetInt(string key, int value) => Set(key, PreferenceEntry.OfInt(value));

    /// <summary>
    /// For values a kill may lose without harm (which dice was pressed last): changed in memory at once
    /// and written with the next save, or by <see cref="Flush"/> at a clean close, so a roll never
    /// waits for the disk.
    /// </summary>
    public void SetIntDeferred(string key, int value) => Set(key, PreferenceEntry.OfInt(value), deferred: true);

    /// <summary>True while a deferred value is only in memory.</summary>
    public bool HasDeferredChanges => _deferred;

    /// <summary>Writes deferred values now (at a clean close); nothing to do when there are none.</summary>
    public void Flush()
    {
        if ((_deferred || HasUnsavedChanges) && !InChange)
            Save();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceEntry.OfString(value));
    }

    public void DeleteKey(string key)
    {
        if (_entries.Remove(key, out PreferenceEntry old))
        {
            NoteReplaced(key);
            Changed?.Invoke(new PreferenceChange(key, old.ToJson(), null));
            Commit();
        }
        else if (HasUnsavedChanges && !InChange)
        {
            Save();
        }
    }

    private void Set(string key, PreferenceEntry entry, bool deferred = false)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool had = _entries.TryGetValue(key, out PreferenceEntry old);
        if (had && old == entry)
        {
            if (!deferred && HasUnsavedChanges && !InChange)
                Save();
            return;
        }
        NoteReplaced(key);
        _entries[key] = entry;
        Changed?.Invoke(new PreferenceChange(key, had ? old.ToJson() : null, entry.ToJson()));
        if (deferred)
            _deferred = true;
        else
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

    private void NoteReplaced(string key)
    {
        if (_fragileKeys.Remove(key))
            _keepOriginalAtNextSave = true;
    }

    private void Save()
    {
        if (_file == null)
        {
            _deferred = false;
            return;
        }
        if (_keepOriginalAtNextSave && _original != null)
        {
            KeepOriginal();
            if (_original != null)
                return; // not kept: the file on disk stays as it is and the values stay in memory
        }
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
        _deferred = false;
    }

    private void Load()
    {
        // Temporary files of a killed save are never read, only removed.
        _file!.CleanStaleTemps();
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAll(Path, MaxFileBytes);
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
        var converted = new List<string>();
        if (!PreferenceJson.TryRead(bytes, _entries, out string error, converted))
        {
            MoveAside(error);
            return;
        }
        foreach (string key in converted)
            _log.Warn($"the player record's \"{key}\" is not written as a 32-bit integer; read as {_entries[key].Int}");
        foreach ((string key, PreferenceEntry entry) in _entries)
        {
            if (entry.Kind == PreferenceKind.Raw)
                _fragileKeys.Add(key);
            else if (entry.Kind == PreferenceKind.String && PreferenceJson.TryReadIntText(entry.Text!, out _))
                _original = bytes;
        }
        if (converted.Count > 0 || _fragileKeys.Count > 0)
            _original = bytes;
        _keepOriginalAtNextSave = converted.Count > 0;
    }

    // Keeps the file as read, before a save rewrites what the store converted or could not read.
    private void KeepOriginal()
    {
        string target = FreeName("original");
        try
        {
            using (FileStream stream = SafeFile.CreateNew(target))
            {
                stream.Write(_original);
                stream.Flush(flushToDisk: Durable);
            }
            _log.Warn($"kept the player record as it was read in {target} before saving values it did not hold as written");
            _original = null;
            _keepOriginalAtNextSave = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_failedSaves++ == 0)
                _log.Warn($"cannot keep a copy of the player record as {target} ({e.Message}); it is not rewritten, the values stay in memory");
        }
    }

    private string FreeName(string what)
    {
        string stamp = _time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string baseName = $"{Path}.{what}-{stamp}";
        string target = baseName;
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
            target = $"{baseName}-{n}";
        return target;
    }

    // Keeps a file we cannot understand, byte for byte, and starts the record afresh.
    private void MoveAside(string why)
    {
        string target = FreeName("corrupt");
        try
        {
            if (Directory.Exists(Path))
                Directory.Move(Path, target);
            else
                File.Move(Path, target);
            _log.Warn($"the player record {Path} could not be read ({why}); kept it as {target} and started from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"the player record {Path} could not be read ({why}) nor moved aside ({e.Message}); started from defaults");
        }
    }
}
