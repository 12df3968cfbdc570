/*
 * Covers records from which nothing can be read, and temporary files left beside the record.
 * Opening the store moves an unreadable file to a name with a time stamp, logs one warning and
 * starts with no keys; the next save creates a new record. The fixed clock gives every opening the
 * same stamp, which the test of colliding copy names depends on.
 */
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Storage;

namespace Tovarin.Tests.Storage;

/// <summary>Files the store cannot use: it keeps them, says so once and goes on from defaults.</summary>
public sealed class PreferenceStoreRecoveryTests : IDisposable
{
    /// <summary>
    /// Appears in the names of kept copies as 20250102T030405Z.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2025, 1, 2, 3, 4, 5, TimeSpan.Zero);

    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.Combine(PreferenceStore.FileName);

    /// <summary>
    /// Each call is a new start of the store on the same folder, with the same log and the same
    /// second.
    /// </summary>
    private PreferenceStore Open() => new(_folder.Path, _log, new FixedTime(Now));

    // Files with nothing a record can be read from; damaged records with something left are repaired
    // (PreferenceStoreReadTests).
    public static TheoryData<byte[]> UnreadableFiles => new()
    {
        new byte[] { 0xFF, 0x00, 0x13, 0x37, 0xC3, 0x28, 0x7B },
        "{\"PlayerName\": \"An"u8.ToArray(),
        "[1, 2, 3]"u8.ToArray(),
        "\"Coins\""u8.ToArray(),
        "{} {}"u8.ToArray(),
        "{// a comment\n}"u8.ToArray(),
        Array.Empty<byte>(),
    };

    /// <summary>
    /// Follows one unusable file through the opening, the first save and a second opening.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void AnUnreadableFileIsKeptAsideAndTheRecordStartsEmpty(byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);

        var store = Open();

        string kept = PrefsPath + ".corrupt-20250102T030405Z";
        Assert.Equal(content, File.ReadAllBytes(kept));
        // The file is moved rather than copied, so no record exists until something is saved.
        Assert.False(File.Exists(PrefsPath));
        Assert.Single(_log.Lines, line => line.StartsWith("warning: ", StringComparison.Ordinal) && line.Contains(kept));
        Assert.Empty(store.Keys);
        Assert.Equal(0, store.GetInt("Coins", 0));
        Assert.Equal(kept, store.DamagedCopy);
        Assert.Equal($"Your record could not be read, so the game starts anew. The file as it was is kept as {kept}", store.LoadNotice);

        store.SetInt("Coins", 5);
        var reopened = new PreferenceStore(_folder.Path, _log);
        Assert.Equal(["Coins"], reopened.Keys);
        Assert.Equal(5, reopened.GetInt("Coins", 0));
        // The second store writes to the same log, so a single line in total shows that it had
        // nothing to report.
        Assert.Single(_log.Lines);
        Assert.Equal(content, File.ReadAllBytes(kept));
    }

    /// <summary>
    /// Every opening moves the record away, which frees its name for the next text. All three
    /// copies ask for the same stamped name, so the second and third get -1 and -2.
    /// </summary>
    [Fact]
    public void AKeptCopyIsNeverOverwrittenByALaterOneOfTheSameSecond()
    {
        string first = PrefsPath + ".corrupt-20250102T030405Z";
        File.WriteAllText(PrefsPath, "first");
        Open();
        File.WriteAllText(PrefsPath, "second");
        Open();
        File.WriteAllText(PrefsPath, "third");
        Open();

        Assert.Equal("first", File.ReadAllText(first));
        Assert.Equal("second", File.ReadAllText(first + "-1"));
        Assert.Equal("third", File.ReadAllText(first + "-2"));
        Assert.Contains(_log.Lines, line => line.Contains(first + "-2"));
    }

    /// <summary>
    /// The leftovers are a whole record, a cut one and a text of 115,000 characters (23 times
    /// 5000), far longer than the new record, whose tail would show if the file were reused without
    /// being emptied.
    /// </summary>
    [Theory]
    [InlineData("{\"Coins\": 999}", 1)]
    [InlineData("{\"Coins\": 9", 1)]
    [InlineData("longer than the record ", 5000)]
    public void ALeftoverTemporaryFileIsIgnoredAndReplaced(string part, int repeat)
    {
        string leftover = string.Concat(Enumerable.Repeat(part, repeat));
        string tmp = PrefsPath + ".tmp";
        File.WriteAllText(tmp, leftover);
        // With no record present, the default must come back: the 999 in a leftover is not taken
        // as the balance.
        Assert.Equal(-1, Open().GetInt("Coins", -1));

        File.WriteAllText(PrefsPath, "{\"Coins\": 5}");
        // Written again so that it is there for the second opening, whatever the first one did
        // with it.
        File.WriteAllText(tmp, leftover);
        var store = Open();
        Assert.Equal(5, store.GetInt("Coins", 0));
        store.SetInt("Gems", 1);

        Assert.False(File.Exists(tmp));
        var reopened = Open();
        Assert.Equal(5, reopened.GetInt("Coins", 0));
        Assert.Equal(1, reopened.GetInt("Gems", 0));
        // A leftover is no damage, so none of the openings may log anything.
        Assert.Empty(_log.Lines);
    }

    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
