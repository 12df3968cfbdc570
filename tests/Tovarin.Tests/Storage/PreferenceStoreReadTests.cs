/*
 * Checks what a PreferenceStore shows, logs and leaves on disk when the player record cannot be
 * read, is damaged, or holds values in unusual forms. The main theory walks the Cases table: it
 * writes the bytes of a case, opens the store through a reader that carries the chosen fault,
 * compares values, notice and copies, then makes one coin change and reopens. Separate tests cover
 * the retry pauses, a denial by the kernel and copies that cannot be made, and two theories pin
 * down how text is read as a number. The tests lean on a temporary folder, a memory log and a
 * fixed clock, which makes the names of kept copies predictable.
 */
using System.Text;
using System.Text.Json;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Storage;

namespace Tovarin.Tests.Storage;

/// <summary>
/// Read errors and damaged records: an error while reading says nothing of the record and never
/// changes it; a file damaged in one place keeps every value that still reads, beside a copy of itself.
/// </summary>
public sealed class PreferenceStoreReadTests : IDisposable
{
    /// <summary>
    /// Goes with Stamp below: the store puts this time into the names of kept copies, so the two
    /// must change together.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2025, 1, 2, 3, 4, 5, TimeSpan.Zero);
    private const string Stamp = "20250102T030405Z";

    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so folder and log start empty
    /// every time.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.Combine(PreferenceStore.FileName);

    /// <summary>
    /// Root reads a file whatever its mode, so tests that rely on a denied read must know about it.
    /// </summary>
    private static bool IsRoot => OperatingSystem.IsLinux() && Environment.UserName == "root";

    /// <summary>The game's own file for a player with 50,000 coins, a bought board and statistics.</summary>
    private static byte[] Record(object? coins = null, object? name = null, object? note = null, object? deep = null, string? extraLine = null) =>
        Bytes(
            "{\n  \"FirstTime\": 1,\n  \"Coins\": ", coins ?? "50000",
            ",\n  \"PlayerName\": \"", name ?? "Ana",
            "\",\n  \"BoardBuought2\": \"BoardBuought2\",\n  \"Note\": \"", note ?? "hello",
            "\",\n", extraLine ?? "",
            "  \"Deep\": ", deep ?? "[1]",
            ",\n  \"GamesPlayed\": 40,\n  \"GamesWon\": 12\n}");

    /// <summary>
    /// Joins the parts in order: byte arrays go in untouched, strings as UTF-8. That lets a case
    /// put bytes that are not valid UTF-8 in the middle of readable text. A part of another type
    /// fails the cast.
    /// </summary>
    private static byte[] Bytes(params object[] parts)
    {
        var all = new List<byte>();
        foreach (object part in parts)
            all.AddRange(part as byte[] ?? Encoding.UTF8.GetBytes((string)part));
        return [.. all];
    }

    /// <summary>
    /// Keeps what comes before the first match of the marker. The index counts characters but cuts
    /// bytes, which agrees only while the text before it is ASCII. With the marker 0,\n  "GamesWon"
    /// the record ends in "GamesPlayed": 4, half of the number 40; the case expects no GamesPlayed
    /// at all rather than a wrong 4.
    /// </summary>
    private static byte[] Cut(byte[] file, string before)
    {
        int at = Encoding.UTF8.GetString(file).IndexOf(before, StringComparison.Ordinal);
        return file[..at];
    }

    /// <summary>
    /// What goes wrong while reading. The Once faults fail the first call only, so a retry
    /// succeeds; the Lasting ones fail on every call, until the store gives up.
    /// </summary>
    private enum Fault
    {
        None,
        EioOnce,
        ChangedOnce,
        EioLasting,
        EaccesLasting,
        /// <summary>
        /// Set on the file itself by the test; ReaderWith adds a made-up denial only for root.
        /// </summary>
        ModeZero,
    }

    /// <summary>
    /// What the player gets to see: no notice, a notice about a repair with a kept copy, or a
    /// constructor that throws PreferenceReadException.
    /// </summary>
    private enum Shown
    {
        Nothing,
        Repaired,
        Refused,
    }

    /// <param name="Coins">What the store reads as the balance.</param>
    /// <param name="Note">The unrelated text value, or null when it is left out.</param>
    /// <param name="DeepKept">Whether the nested value is still in the record.</param>
    /// <param name="Original">Whether the first coin change keeps the file as read (it holds something a save would drop).</param>
    private sealed record ReadCase(byte[] File, Fault Fault, Shown Shown, int Coins, string Name, string? Note, bool DeepKept, int? GamesPlayed, bool Original);

    /// <summary>
    /// Expected results by case name. Refused rows carry filler values, because the test returns
    /// before it looks at them. The record's own braces count as one level, so 64 brackets make 65
    /// levels and the value is dropped, while 63 make 64 and it stays. In the key twice case the
    /// added line follows the first "Coins", so the later 10 wins over 90000. Byte C3 opens a
    /// two-byte sequence that 28, a plain parenthesis, cannot finish, hence one replacement
    /// character and then the parenthesis; FF and FE give one each.
    /// </summary>
    private static readonly Dictionary<string, ReadCase> Cases = new()
    {
        ["EIO once"] = new(Record(), Fault.EioOnce, Shown.Nothing, 50000, "Ana", "hello", true, 40, false),
        ["changed while read, once"] = new(Record(), Fault.ChangedOnce, Shown.Nothing, 50000, "Ana", "hello", true, 40, false),
        ["EIO that lasts"] = new(Record(), Fault.EioLasting, Shown.Refused, 0, "", null, false, null, false),
        ["EACCES that lasts"] = new(Record(), Fault.EaccesLasting, Shown.Refused, 0, "", null, false, null, false),
        ["mode 000"] = new(Record(), Fault.ModeZero, Shown.Refused, 0, "", null, false, null, false),
        ["a NUL in the name"] = new(Record(name: "A\0na"), Fault.None, Shown.Repaired, 50000, "A\uFFFDna", "hello", true, 40, false),
        ["a NUL in an unrelated value"] = new(Record(note: "he\0llo"), Fault.None, Shown.Repaired, 50000, "Ana", "he\uFFFDllo", true, 40, false),
        ["invalid UTF-8 in the name"] = new(Record(name: Bytes("An", new byte[] { 0xC3, 0x28 }, "a")), Fault.None, Shown.Repaired, 50000, "An\uFFFD(a", "hello", true, 40, false),
        ["invalid UTF-8 in an unrelated value"] = new(Record(note: Bytes("h", new byte[] { 0xFF, 0xFE }, "i")), Fault.None, Shown.Repaired, 50000, "Ana", "h\uFFFD\uFFFDi", true, 40, false),
        ["an unrelated value nested 65 deep"] = new(Record(deep: new string('[', 64) + new string(']', 64)), Fault.None, Shown.Repaired, 50000, "Ana", "hello", false, 40, false),
        ["a NUL beside a value as deep as a record may hold"] = new(Record(name: "A\0na", deep: new string('[', 63) + new string(']', 63)), Fault.None, Shown.Repaired, 50000, "A\uFFFDna", "hello", true, 40, false),
        ["a stray quote in the name"] = new(Record(name: "An\"a"), Fault.None, Shown.Repaired, 50000, "An\"a", "hello", true, 40, false),
        ["a stray byte between entries"] = new(Record(extraLine: "\u0001\n"), Fault.None, Shown.Repaired, 50000, "Ana", "hello", true, 40, false),
        ["cut off"] = new(Cut(Record(), "0,\n  \"GamesWon\""), Fault.None, Shown.Repaired, 50000, "Ana", "hello", true, null, false),
        ["a key twice"] = new(Record(extraLine: "  \"Coins\": 10,\n", coins: "90000"), Fault.None, Shown.Nothing, 10, "Ana", "hello", true, 40, true),
        ["a text number with spaces"] = new(Record(coins: "\" 50000 \""), Fault.None, Shown.Nothing, 50000, "Ana", "hello", true, 40, true),
        ["a text number with group separators"] = new(Record(coins: "\"50,000\""), Fault.None, Shown.Nothing, 50000, "Ana", "hello", true, 40, true),
        ["a text number with a zero fraction"] = new(Record(coins: "\"50000.0\""), Fault.None, Shown.Nothing, 50000, "Ana", "hello", true, 40, true),
        ["a text that is no number"] = new(Record(coins: "\"fifty\""), Fault.None, Shown.Nothing, 0, "Ana", "hello", true, 40, true),
    };

    /// <summary>
    /// Only the names travel to the theory, which looks the case up again, so a new entry in Cases
    /// becomes a test without further work.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>
    /// Builds a reader whose ReadOnce fails as the fault asks and otherwise passes on to the
    /// default one.
    /// </summary>
    private PreferenceFileReader ReaderWith(Fault fault)
    {
        // Captured by the lambdas below, so the count belongs to this one reader: call 0 throws
        // and later calls reach the real read.
        int calls = 0;
        var real = PreferenceFileReader.Default.ReadOnce;
        // The when guard applies to both faults named in its arm: EaccesLasting always matches,
        // ModeZero only for root. For any other user ModeZero falls to the last arm, where the
        // real read meets the mode set on the file.
        Func<string, int, byte[]> read = fault switch
        {
            Fault.EioOnce => (path, max) => calls++ == 0 ? throw new IOException($"{path}: Input/output error") : real(path, max),
            Fault.ChangedOnce => (path, max) => calls++ == 0 ? throw new IOException($"{path} changed while it was read") : real(path, max),
            Fault.EioLasting => (path, _) => throw new IOException($"{path}: Input/output error"),
            // As root a mode of 000 does not deny a read, so the denial the kernel gives anyone else is put here.
            Fault.EaccesLasting or Fault.ModeZero when fault == Fault.EaccesLasting || IsRoot =>
                (path, _) => throw new UnauthorizedAccessException($"{path}: permission denied"),
            _ => real,
        };
        // The pause does nothing, so cases that use up all tries do not slow the run.
        return new PreferenceFileReader { ReadOnce = read, Pause = _ => { } };
    }

    /// <summary>
    /// Uses the fixed clock, so a copy made on opening carries Stamp in its name.
    /// </summary>
    private PreferenceStore Open(Fault fault = Fault.None) => new(_folder.Path, _log, new FixedTime(Now), ReaderWith(fault));

    /// <summary>
    /// Runs one case through its whole life: opening, first save, reopening. The order matters,
    /// because the checks that opening left the file alone must come before the coin change writes
    /// it.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void EachReadErrorAndDamageKeepsWhatItCanAndSaysSo(string name)
    {
        ReadCase c = Cases[name];
        File.WriteAllBytes(PrefsPath, c.File);
        // Done after the write, as a user other than root could not open the file for writing once
        // its mode is 000.
        if (c.Fault == Fault.ModeZero)
            SetMode(PrefsPath, UnixFileMode.None);

        // A refused start must leave no trace, so this branch checks the message, the log and the
        // folder and then ends; there is no store to ask for values.
        if (c.Shown == Shown.Refused)
        {
            var refused = Assert.Throws<PreferenceReadException>(() => Open(c.Fault));
            Assert.Contains(PrefsPath, refused.Message);
            // Only EioLasting keeps the input/output text; the other two refused faults both end
            // in a denial.
            Assert.Contains(c.Fault == Fault.EioLasting ? "Input/output error" : "permission denied", refused.Message);
            Assert.Contains(_log.Lines, line => line.StartsWith("warning: ", StringComparison.Ordinal) && line.Contains(refused.Message));
            // Left exactly as it was: not moved, not rewritten, nothing beside it.
            SetMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            // Reading back works for the mode 000 case only because the owner's rights were
            // restored just before.
            Assert.Equal(c.File, File.ReadAllBytes(PrefsPath));
            Assert.Equal([PrefsPath], Directory.GetFileSystemEntries(_folder.Path));
            return;
        }

        var store = Open(c.Fault);

        // The default is 0, so the 0 expected for the text "fifty" is this fallback: the key is
        // there but holds no number.
        Assert.Equal(c.Coins, store.GetInt("Coins", 0));
        Assert.Equal(c.Name, store.GetString("PlayerName", "User"));
        Assert.Equal("BoardBuought2", store.GetString("BoardBuought2", ""));
        // HasKey separates a missing note from an empty one; null in the case means the key must
        // be gone.
        Assert.Equal(c.Note, store.HasKey("Note") ? store.GetString("Note", "") : null);
        Assert.Equal(c.DeepKept, store.HasKey("Deep"));
        // TryGetInt does the same for the count, so a lost entry cannot pass as 0. The variable is
        // used again after the reopening.
        Assert.Equal(c.GamesPlayed, store.TryGetInt("GamesPlayed", out int played) ? played : null);
        Assert.Equal(1, store.GetInt("FirstTime", 0));
        string corrupt = PrefsPath + ".corrupt-" + Stamp;
        if (c.Shown == Shown.Repaired)
        {
            // The full path is compared, which works because the clock is fixed and the folder is
            // new, so no suffix is needed to keep the name unique.
            Assert.Equal(corrupt, store.DamagedCopy);
            Assert.Equal($"Your record was damaged and has been repaired. The file as it was is kept as {corrupt}", store.LoadNotice);
            Assert.Equal(c.File, File.ReadAllBytes(corrupt));
            Assert.Contains(_log.Lines, line => line.StartsWith("warning: ", StringComparison.Ordinal) && line.Contains("is damaged"));
            // The repair is on disk at once and reads whole: the next start says nothing more.
            using (JsonDocument.Parse(File.ReadAllBytes(PrefsPath)))
            {
            }
        }
        else
        {
            // Also holds for the cases with Original set: opening alone does not rewrite a
            // duplicate key or a text number, it is the first save that does.
            Assert.Null(store.LoadNotice);
            Assert.Null(store.DamagedCopy);
            Assert.Equal(c.File, File.ReadAllBytes(PrefsPath));
        }
        // Checks both directions: a copy exists after a repair and must not exist without one.
        Assert.Equal(c.Shown == Shown.Repaired, File.Exists(corrupt));

        // The first coin change: the file as read is kept first when the save drops anything it held.
        store.SetInt("Coins", store.GetInt("Coins", 0) - 500);
        // These copies differ from the .corrupt- ones: they keep a readable file whose exact form
        // the save would lose, such as "50,000" in quotes.
        string[] originals = Directory.GetFiles(_folder.Path, PreferenceStore.FileName + ".original-*");
        if (c.Original)
            Assert.Equal(c.File, File.ReadAllBytes(Assert.Single(originals)));
        else
            Assert.Empty(originals);

        // A new log keeps the warnings of the first opening out of the check below, and the
        // default reader leaves the fault behind.
        var log = new MemoryLog();
        var reopened = new PreferenceStore(_folder.Path, log);
        Assert.Null(reopened.LoadNotice);
        Assert.DoesNotContain(log.Lines, line => line.StartsWith("warning: ", StringComparison.Ordinal));
        // The saved balance is the one read less 500, so 49500 for most cases and -500 where the
        // text was no number and 0 was read.
        Assert.Equal(c.Coins - 500, reopened.GetInt("Coins", 0));
        Assert.Equal(c.Name, reopened.GetString("PlayerName", "User"));
        Assert.Equal("BoardBuought2", reopened.GetString("BoardBuought2", ""));
        Assert.Equal(c.GamesPlayed, reopened.TryGetInt("GamesPlayed", out played) ? played : null);
    }

    /// <summary>
    /// The first three reads fail and the fourth succeeds, so the store opens normally after three
    /// pauses.
    /// </summary>
    [Fact]
    public void AReadErrorIsTriedAFewTimesWithGrowingPausesAndIsLoggedOnce()
    {
        File.WriteAllBytes(PrefsPath, Record());
        var pauses = new List<TimeSpan>();
        // Counted up before the comparison, so calls 1, 2 and 3 throw and call 4 reads the file.
        int calls = 0;
        var reader = new PreferenceFileReader
        {
            ReadOnce = (path, max) => ++calls < 4 ? throw new IOException($"{path}: Input/output error") : PreferenceFileReader.Default.ReadOnce(path, max),
            Pause = pauses.Add,
        };

        var store = new PreferenceStore(_folder.Path, _log, new FixedTime(Now), reader);

        Assert.Equal(50000, store.GetInt("Coins", 0));
        // One pause after each failed try, each twice as long as the one before. They are recorded
        // instead of waited for.
        Assert.Equal([20, 40, 80], pauses.Select(p => p.TotalMilliseconds));
        // The whole log is compared, so tries two and three must add no line of their own: one
        // line for the first error, one for the success.
        Assert.Equal(
            [
                $"cannot read the player record {PrefsPath} (Input/output error); trying again",
                $"read the player record {PrefsPath} at try 4",
            ],
            _log.Lines);
    }

    [Fact]
    public void AFileModeThatDeniesTheReadRefusesTheStartWhenTheKernelDeniesIt()
    {
        // The real denial, without the seam: only where the user is not root.
        if (!OperatingSystem.IsLinux() || IsRoot)
            return;
        File.WriteAllBytes(PrefsPath, Record());
        File.SetUnixFileMode(PrefsPath, UnixFileMode.None);
        // ReadOnce keeps its default here, so the denial comes from the system; only the waiting
        // is left out.
        var reader = new PreferenceFileReader { Pause = _ => { } };

        var refused = Assert.Throws<PreferenceReadException>(() => new PreferenceStore(_folder.Path, _log, new FixedTime(Now), reader));

        Assert.Contains("permission denied", refused.Message);
        // Needed before the next line can read the file to compare it.
        File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(Record(), File.ReadAllBytes(PrefsPath));
    }

    /// <summary>
    /// A repair may replace the damaged file only once a copy of it exists. When the copy fails,
    /// the values live in memory alone and the disk stays as it was.
    /// </summary>
    [Fact]
    public void ARepairThatCannotKeepItsCopyDoesNotWriteOverTheDamagedFile()
    {
        byte[] damaged = Record(name: "A\0na");
        File.WriteAllBytes(PrefsPath, damaged);
        var reader = new PreferenceFileReader { CreateCopy = path => throw new IOException($"{path}: no space left on the disk") };

        var store = new PreferenceStore(_folder.Path, _log, new FixedTime(Now), reader);

        Assert.Equal(50000, store.GetInt("Coins", 0));
        Assert.Null(store.DamagedCopy);
        Assert.StartsWith("Your record was damaged; what could be read is kept, but nothing can be saved", store.LoadNotice);
        // The repaired record counts as unsaved, since it could not be written.
        Assert.True(store.HasUnsavedChanges);
        Assert.Contains(_log.Lines, line => line.Contains("no space left on the disk"));
        // The call does not throw, but the damaged bytes must still be there afterwards.
        store.SetInt("Coins", 49500);
        Assert.Equal(damaged, File.ReadAllBytes(PrefsPath));
        Assert.Equal([PrefsPath], Directory.GetFileSystemEntries(_folder.Path));
    }

    /// <summary>
    /// Here the record is readable but holds 5,000 as text, which a save would replace with a plain
    /// number. Without a kept original the save is refused and the change undone.
    /// </summary>
    [Fact]
    public void AnOriginalCopyThatCannotBeKeptRefusesTheActionAndLeavesTheFileAsWritten()
    {
        byte[] asWritten = Record(coins: "\"5,000\"");
        File.WriteAllBytes(PrefsPath, asWritten);
        var reader = new PreferenceFileReader { CreateCopy = path => throw new IOException($"{path}: no space left on the disk") };
        var store = new PreferenceStore(_folder.Path, _log, new FixedTime(Now), reader);
        Assert.Equal(5000, store.GetInt("Coins", 0));

        // Declared outside the block so the checks run after the change set has been disposed.
        bool saved;
        using (var purchase = store.Change())
        {
            store.SetInt("Coins", 4500);
            saved = purchase.Commit();
        }

        Assert.False(saved);
        // Back to the value before the purchase: a failed commit must not leave 4500 in memory.
        Assert.Equal(5000, store.GetInt("Coins", 0));
        Assert.NotNull(store.LastSaveFailure);
        Assert.Equal(asWritten, File.ReadAllBytes(PrefsPath));
        Assert.Equal([PrefsPath], Directory.GetFileSystemEntries(_folder.Path));
    }

    /// <summary>
    /// Uses a small mounted file system that can be switched to read-only, and is skipped with the
    /// reason where mounting is not possible.
    /// </summary>
    [SkippableFact]
    public void AnUnreadableFileThatCannotBeMovedAsideIsNeverWrittenOver()
    {
        using var folder = TmpfsFolder.TryMount(sizeKiB: 1024, out string? why);
        Skip.If(folder == null, why);
        string path = Path.Combine(folder.Path, PreferenceStore.FileName);
        byte[] garbage = Bytes("not a record at all \u0001\u0002");
        File.WriteAllBytes(path, garbage);
        // Comes after the garbage is written and before the store opens, so moving the file aside
        // must fail.
        folder.MakeReadOnly();
        try
        {
            var store = new PreferenceStore(folder.Path, _log, new FixedTime(Now));

            Assert.Empty(store.Keys);
            Assert.Contains("could not be moved aside", store.LoadNotice);
            // Tried while the folder is still read-only; the assertions below show that it did not
            // cost the garbage file its content.
            store.SetInt("Coins", 5000);
            folder.MakeWritable();
            // With the folder back, the copy comes first and only then the new record.
            store.SetInt("Coins", 4000);
            string kept = Assert.Single(Directory.GetFiles(folder.Path, PreferenceStore.FileName + ".corrupt-*"));
            Assert.Equal(garbage, File.ReadAllBytes(kept));
            Assert.Equal(4000, new PreferenceStore(folder.Path, new MemoryLog()).GetInt("Coins", 0));
        }
        finally
        {
            // Runs also when an assertion fails, before the folder is disposed.
            folder.MakeWritable();
        }
    }

    /// <summary>
    /// Accepts a sign, outer white space, groups of three with one kind of separator, and a
    /// fraction of zeros or none after the point. A value beyond the range is held at the limit:
    /// 99,999,999,999 reads as int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("5000", 5000)]
    [InlineData(" 5000 ", 5000)]
    [InlineData("\t-5000\n", -5000)]
    [InlineData("+5", 5)]
    [InlineData("5,000", 5000)]
    [InlineData("1,234,567", 1234567)]
    [InlineData("5 000", 5000)]
    [InlineData("5\u00A0000", 5000)]
    [InlineData("5'000", 5000)]
    [InlineData("5_000", 5000)]
    [InlineData("5000.0", 5000)]
    [InlineData("5000.", 5000)]
    [InlineData("5,000.00", 5000)]
    [InlineData("99,999,999,999", int.MaxValue)]
    public void TextNumbersInTheFormsPeopleWriteThemReadAsTheirValue(string text, int expected)
    {
        Assert.True(PreferenceJson.TryReadIntText(text, out int value));
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// Near misses of the accepted forms: groups that are not three digits (5,00), a first group
    /// that is too long (5000,000), mixed separators (5,000 000), a fraction that is not zero
    /// (5.5), or no digits before the point (.0). Reading 1,5 as 15 would change a balance.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("-")]
    [InlineData("1,5")]
    [InlineData("5,00")]
    [InlineData("5000,000")]
    [InlineData("5,000 000")]
    [InlineData(",500")]
    [InlineData("5,000,")]
    [InlineData("5.5")]
    [InlineData(".0")]
    [InlineData("5e3")]
    [InlineData("12abc")]
    [InlineData("5 0 0 0")]
    public void TextThatIsNotAWholeNumberIsNotReadAsOne(string text)
    {
        Assert.False(PreferenceJson.TryReadIntText(text, out _));
    }

    /// <summary>
    /// Does nothing on Windows, where setting a Unix mode is not supported and would throw.
    /// </summary>
    private static void SetMode(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, mode);
    }

    /// <summary>
    /// A clock that stands still, so time stamps in file names can be written out in the tests.
    /// </summary>
    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
