using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Tovarin.Platform.Diagnostics;

namespace Tovarin.Platform.Storage;

/// <summary>
/// The player record: integers and strings under text keys in prefs.json. Reads come from memory;
/// every change is on disk before the call returns, so killing the game never loses or corrupts it.
/// A save that fails is never hidden: an action's change set is undone (<see cref="Change"/>), what
/// the game owes waits in memory (<see cref="ChangeOwed"/>), and <see cref="LastSaveFailure"/> says why.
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
/// The sets that pay what an action already on disk earned (a match reward, a wheel's award, the
/// video's coins, the search's end, the first-start grant) are owed sets: kept in memory when their
/// save fails and written by the next save that succeeds. Every other set is undone when it fails.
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
    private readonly PreferenceFileReader _reader = PreferenceFileReader.Default;
    private int _failedSaves;
    private int _changeDepth;
    private bool _changedInSet;
    private bool _deferred;

    // Memory holds values the disk does not (a failed save of an owed set or of a single write).
    private bool _unsaved;
    private SaveFailure? _lastFailure;
    private (bool Unsaved, bool Failing) _told;

    // The open outermost set: whether a failed save undoes it, and each key's value before its first change.
    private bool _setUndoes;
    private bool _unsavedBeforeSet;
    private readonly OrderedDictionary<string, Before> _before = new(StringComparer.Ordinal);

    private readonly record struct Before(bool Had, PreferenceEntry Entry, int Index, bool Fragile);

    // The file as it was read, kept beside it before the first save that would lose any of it: a save
    // that rewrites a converted number or drops a key written twice, or replaces a value the game read
    // as another kind than it holds. A damaged file is kept (as "corrupt") before its repair is saved.
    private byte[]? _original;
    private string _originalKind = "original";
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
        : this(folder, log, time, PreferenceFileReader.Default)
    {
    }

    /// <exception cref="PreferenceReadException">The record is there but cannot be read; nothing was changed.</exception>
    internal PreferenceStore(string folder, ILog log, TimeProvider time, PreferenceFileReader reader)
    {
        _log = log;
        _time = time;
        _file = new AtomicFile(System.IO.Path.Combine(folder, FileName), log);
        _json = new Utf8JsonWriter(_buffer, PreferenceJson.WriterOptions);
        _reader = reader;
        Load(reader);
    }

    public string Path => _file?.Path ?? "(memory)";

    /// <summary>
    /// For the player, once: the record was damaged and repaired, or could not be read and started
    /// anew, with where the file as it was is kept. Null when the record read as it should.
    /// </summary>
    public string? LoadNotice { get; private set; }

    /// <summary>The copy of the damaged or unreadable file kept beside the record at load, if one was.</summary>
    public string? DamagedCopy { get; private set; }

    private bool _noticeTaken;

    /// <summary>The load notice the first time it is asked for, then null: the lobby tells it once a run.</summary>
    public string? TakeLoadNotice()
    {
        if (_noticeTaken)
            return null;
        _noticeTaken = true;
        return LoadNotice;
    }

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

    /// <summary>True while memory holds values a failed save did not write (owed ones, settings); the next save that succeeds writes them.</summary>
    public bool HasUnsavedChanges => _unsaved;

    /// <summary>Why the latest save failed; null once one succeeds.</summary>
    public SaveFailure? LastSaveFailure => _lastFailure;

    /// <summary>Raised when <see cref="HasUnsavedChanges"/> or <see cref="LastSaveFailure"/> turns on or off.</summary>
    public event Action? SavingChanged;

    /// <summary>For tests: the errno a save step fails with instead of running (0 lets it run).</summary>
    internal Func<SaveStep, int>? SaveFault
    {
        get => _file?.Fault;
        set
        {
            if (_file != null)
                _file.Fault = value;
        }
    }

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
        // Whether or not it reads as a number, the game now treats it as one, and replacing it loses the
        // value as written.
        if (_original != null)
            _fragileKeys.Add(key);
        if (entry.Kind != PreferenceKind.String || !PreferenceJson.TryReadIntText(entry.Text!, out value))
            return false;
        if (_loggedTextReads.Add(key))
            _log.Info($"the player record's \"{key}\" holds the text \"{Shorten(entry.Text!)}\"; read as the number {value}");
        return true;
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";

    /// <summary>The stored string, or the default when the key is missing or holds another kind of value.</summary>
    public string GetString(string key, string defaultValue)
    {
        if (!_entries.TryGetValue(key, out PreferenceEntry entry))
            return defaultValue;
        if (entry.Kind == PreferenceKind.String)
            return entry.Text!;
        if (_original != null)
            _fragileKeys.Add(key);
        return defaultValue;
    }

    public bool HasKey(string key) => _entries.ContainsKey(key);

    /// <summary>
    /// Raised after every write or removal that changed the record (in memory; inside a change set the
    /// disk catches up when the set ends). Values are JSON texts; null means the key is absent.
    /// </summary>
    public event Action<PreferenceChange>? Changed;

    /// <summary>
    /// Starts a change set: every write and removal until it is committed (or disposed) is applied in
    /// memory at once (reads see it) and saved as one durable write of the whole file when the set ends,
    /// so a kill leaves all of them or none. When that save fails every write and removal of the set is
    /// undone in memory too (with <see cref="Changed"/> for each), and <see cref="ChangeSet.Commit"/>
    /// returns false: the action did not happen. Sets nest; only the outermost one saves and decides.
    /// </summary>
    public ChangeSet Change() => Open(undoes: true);

    /// <summary>
    /// A change set of what the game owes for an action already on disk (a reward, an award): when its
    /// save fails its values stay in memory and the next save that succeeds writes them.
    /// </summary>
    public ChangeSet ChangeOwed() => Open(undoes: false);

    private ChangeSet Open(bool undoes)
    {
        if (_changeDepth++ == 0)
        {
            _setUndoes = undoes;
            _unsavedBeforeSet = _unsaved;
        }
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

    /// <summary>Ends the change set it came from at <see cref="Commit"/> or when disposed, once.</summary>
    public sealed class ChangeSet : IDisposable
    {
        private PreferenceStore? _store;
        private bool _saved = true;

        internal ChangeSet(PreferenceStore store) => _store = store;

        /// <summary>
        /// Ends the set; true when its changes are on disk (or it changed nothing, or an outer set decides).
        /// False when its save failed: an action's set is then undone, an owed set waits in memory.
        /// </summary>
        public bool Commit()
        {
            PreferenceStore? store = _store;
            _store = null;
            if (store != null)
                _saved = store.EndChange();
            return _saved;
        }

        public void Dispose() => Commit();
    }

    private bool EndChange()
    {
        if (_changeDepth > 1)
        {
            _changeDepth--;
            return true;
        }
        bool changed = _changedInSet;
        bool renamed = false;
        bool saved = !(changed || _unsaved) || Save(out renamed);
        bool ours = saved || !changed;
        if (!ours && _setUndoes)
        {
            // Still inside the set, so listeners judge the undoing together with what it undoes.
            Undo();
            if (renamed)
                Save(out _); // the file already holds the set: write the record back as memory now has it
            else
                _unsaved = _unsavedBeforeSet;
        }
        _changeDepth = 0;
        _changedInSet = false;
        _before.Clear();
        TellSaving();
        ChangeSetEnded?.Invoke();
        return ours;
    }

    // Back to each key's value before the set: every touched key is taken out, then the ones the record
    // had are put back at their places in file order, so the file reads as it did.
    private void Undo()
    {
        var now = new List<(string Key, string? Json)>(_before.Count);
        foreach (string key in _before.Keys)
        {
            now.Add((key, _entries.Remove(key, out PreferenceEntry entry) ? entry.ToJson() : null));
            _fragileKeys.Remove(key);
        }
        foreach ((string key, Before before) in _before.OrderBy(b => b.Value.Index))
        {
            if (!before.Had)
                continue;
            _entries.Insert(Math.Min(before.Index, _entries.Count), key, before.Entry);
            if (before.Fragile)
                _fragileKeys.Add(key);
        }
        foreach ((string key, string? json) in now)
        {
            Before before = _before[key];
            string? old = before.Had ? before.Entry.ToJson() : null;
            if (old != json)
                Changed?.Invoke(new PreferenceChange(key, json, old) { Undo = true });
        }
    }

    // Notes a key's value before the open set first changes it, so a failed save can put it back.
    private void Remember(string key)
    {
        if (_changeDepth == 0 || !_setUndoes || _before.ContainsKey(key))
            return;
        bool had = _entries.TryGetValue(key, out PreferenceEntry entry);
        _before[key] = new Before(had, entry, had ? _entries.IndexOf(key) : -1, _fragileKeys.Contains(key));
    }

    /// <summary>
    /// Saves the record as it is now and says whether that reached the disk: an action that spends
    /// nothing at its start (the rewarded video) asks first, so that what it pays later can be kept.
    /// </summary>
    public bool Checkpoint()
    {
        if (InChange)
            return true;
        bool saved = Save(out _);
        TellSaving();
        return saved;
    }

    private void TellSaving()
    {
        (bool Unsaved, bool Failing) state = (_unsaved, _lastFailure != null);
        if (state == _told)
            return;
        _told = state;
        SavingChanged?.Invoke();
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
            SaveAndTell();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceEntry.OfString(value));
    }

    public void DeleteKey(string key)
    {
        if (_entries.ContainsKey(key))
        {
            Remember(key);
            _entries.Remove(key, out PreferenceEntry old);
            NoteReplaced(key);
            Changed?.Invoke(new PreferenceChange(key, old.ToJson(), null));
            Commit();
        }
        else if (HasUnsavedChanges && !InChange)
        {
            SaveAndTell();
        }
    }

    private void Set(string key, PreferenceEntry entry, bool deferred = false)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool had = _entries.TryGetValue(key, out PreferenceEntry old);
        if (had && old == entry)
        {
            if (!deferred && HasUnsavedChanges && !InChange)
                SaveAndTell();
            return;
        }
        Remember(key);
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
            SaveAndTell();
    }

    // A single write outside a set: a failed save leaves it in memory, and the next save retries the whole file.
    private void SaveAndTell()
    {
        Save(out _);
        TellSaving();
    }

    private void NoteReplaced(string key)
    {
        if (_fragileKeys.Remove(key))
            _keepOriginalAtNextSave = true;
    }

    /// <param name="renamed">True when it failed after the new file took the record's name (the folder's sync).</param>
    private bool Save(out bool renamed)
    {
        renamed = false;
        if (_file == null)
        {
            _deferred = false;
            return true;
        }
        if (_keepOriginalAtNextSave && _original != null)
        {
            KeepOriginal();
            if (_original != null)
                return false; // not kept: the file on disk stays as it is
        }
        _buffer.ResetWrittenCount();
        _json.Reset(_buffer);
        PreferenceJson.Write(_json, _entries);
        try
        {
            _file.Replace(_buffer.WrittenSpan);
        }
        catch (SaveException e)
        {
            renamed = e.Renamed;
            Failed(SaveFailure.Of(Path, e.Step, e.Errno, e.Message), e.Message);
            return false;
        }
        if (_failedSaves > 0)
            _log.Info($"saved the player record to {Path} again after {_failedSaves} failed attempts");
        _failedSaves = 0;
        _lastFailure = null;
        _unsaved = false;
        _deferred = false;
        return true;
    }

    // One warning per run of failures; the player hears of it from the action that was refused.
    private void Failed(SaveFailure failure, string detail)
    {
        _lastFailure = failure;
        _unsaved = true;
        if (_failedSaves++ == 0)
            _log.Warn($"cannot save the player record to {Path} ({failure.Words}: {detail}); actions are refused and what is owed waits in memory until a save succeeds");
    }

    private void Load(PreferenceFileReader reader)
    {
        // Temporary files of a killed save are never read, only removed.
        _file!.CleanStaleTemps();
        // A file that cannot be read now (a disk error, a denied read) throws from here, untouched.
        PreferenceFileReader.Outcome read = reader.Read(Path, MaxFileBytes, _log);
        if (read.Missing)
            return;
        if (read.Bytes is not { } bytes)
        {
            StartAfresh(read.Unusable!, null);
            return;
        }
        var converted = new List<string>();
        var duplicates = new List<string>();
        List<string>? damage = null;
        if (!PreferenceJson.TryRead(bytes, _entries, out string error, converted, duplicates))
        {
            damage = PreferenceRepair.Read(bytes, _entries, converted, duplicates);
            if (_entries.Count == 0)
            {
                StartAfresh(error, bytes);
                return;
            }
        }
        foreach (string key in converted)
            _log.Warn($"the player record's \"{key}\" is not written as a 32-bit integer; read as {_entries[key].Int}");
        foreach (string key in duplicates.Distinct(StringComparer.Ordinal))
            _log.Warn($"the player record's \"{key}\" is written more than once; the last one ({Shorten(_entries[key].ToJson())}) is used");
        foreach ((string key, PreferenceEntry entry) in _entries)
        {
            if (entry.Kind == PreferenceKind.Raw)
                _fragileKeys.Add(key);
            if (entry.Kind != PreferenceKind.Int)
                _original = bytes;
        }
        if (converted.Count > 0 || duplicates.Count > 0)
            _original = bytes;
        _keepOriginalAtNextSave = converted.Count > 0 || duplicates.Count > 0;
        if (damage != null)
            Repair(bytes, error, damage);
    }

    // What could be read stays; the file as it was is kept beside it before the repair is saved over it,
    // at once, so that the next start reads a sound record.
    private void Repair(byte[] bytes, string error, List<string> damage)
    {
        string what = string.Join("; ", damage.Take(8)) + (damage.Count > 8 ? $"; and {damage.Count - 8} more" : "");
        _log.Warn($"the player record {Path} is damaged ({error}); kept the {_entries.Count} values that read: {what}");
        _original = bytes;
        _originalKind = "corrupt";
        _keepOriginalAtNextSave = true;
        Save(out _);
        if (DamagedCopy != null)
        {
            LoadNotice = $"Your record was damaged and has been repaired. The file as it was is kept as {DamagedCopy}";
        }
        else
        {
            LoadNotice = "Your record was damaged; what could be read is kept, but nothing can be saved until a copy of the file can be kept beside it";
        }
    }

    // Nothing in the file can be a record: it is kept aside and the game starts from defaults.
    private void StartAfresh(string why, byte[]? bytes)
    {
        string? kept = MoveAside(why);
        if (kept != null)
        {
            DamagedCopy = kept;
            LoadNotice = $"Your record could not be read, so the game starts anew. The file as it was is kept as {kept}";
            return;
        }
        LoadNotice = bytes == null
            ? "Your record could not be read, so the game starts anew"
            : "Your record could not be read, so the game starts anew. It could not be moved aside, so a copy of it is made before anything is saved over it";
        if (bytes != null)
        {
            // Not moved: the first save keeps a copy before it writes over the file, or does not write.
            _original = bytes;
            _originalKind = "corrupt";
            _keepOriginalAtNextSave = true;
        }
    }

    // Keeps the file as read, before a save rewrites what the store converted or could not read.
    private void KeepOriginal()
    {
        string target = FreeName(_originalKind);
        try
        {
            // The copy's name must be on the disk before a save can rename the record over the file it copies.
            _file!.WriteNew(target, _original, _reader.CreateCopy);
            _log.Warn(_originalKind == "corrupt"
                ? $"kept the damaged player record as it was read in {target} before saving what could be read of it"
                : $"kept the player record as it was read in {target} before saving values it did not hold as written");
            if (_originalKind == "corrupt")
                DamagedCopy = target;
            _original = null;
            _keepOriginalAtNextSave = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            int errno = SafeFile.ErrnoOf(e);
            var failure = e is SaveException step
                ? SaveFailure.Of(target, step.Step, step.Errno, e.Message)
                : SaveFailure.Of(target, SaveStep.Create, errno != 0 ? errno : e is UnauthorizedAccessException ? LibC.EACCES : 0, e.Message);
            Failed(failure, $"cannot keep a copy as {target}, so it is not rewritten: {e.Message}");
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

    // Keeps a file we cannot understand, byte for byte; the kept name, or null when it could not be moved.
    private string? MoveAside(string why)
    {
        string target = FreeName("corrupt");
        try
        {
            if (Directory.Exists(Path))
                Directory.Move(Path, target);
            else
                File.Move(Path, target);
            _log.Warn($"the player record {Path} could not be read ({why}); kept it as {target} and started from defaults");
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"the player record {Path} could not be read ({why}) nor moved aside ({e.Message}); started from defaults");
            return null;
        }
    }
}
