/*
 * Exercises PreferenceStore against a real file in a temporary folder. The tests change values
 * through one store, then open a second on the same folder or read the file itself, so they check
 * what reached the disk and not just what is in memory. Tests that need particular starting
 * content write the file before calling Open. The log catches warnings, and copies of the original
 * file show when the store thought a save would lose something. xUnit builds a new instance for
 * each test case, so folder and log start fresh every time.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Storage;

namespace Tovarin.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Shared by all stores a test opens, so an empty Lines at the end also covers the reopened
    /// ones.
    /// </summary>
    private readonly MemoryLog _log = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The earlier store is not closed or flushed before a second Open, so whatever the new one
    /// sees must have been written by the setters themselves.
    /// </summary>
    private PreferenceStore Open() => new(_folder.Path, _log);

    private string PrefsPath => _folder.Combine(PreferenceStore.FileName);

    [Fact]
    public void ValuesAndDeletionsSurviveARestart()
    {
        var store = Open();
        store.SetInt("Coins", 1500);
        store.SetInt("Lowest", int.MinValue);
        store.SetInt("Highest", int.MaxValue);
        store.SetString("PlayerName", "Ана 名前 😀 \"quoted\" back\\slash\nnew line");
        store.SetString("Имя ключа", "");
        store.SetInt("Gone", 3);
        store.SetInt("Coins", 1400);
        store.DeleteKey("Gone");
        // Deleting an absent key must do nothing, without even a log line.
        store.DeleteKey("NeverThere");

        var reopened = Open();
        Assert.Equal(1400, reopened.GetInt("Coins", 0));
        Assert.Equal(int.MinValue, reopened.GetInt("Lowest", 0));
        Assert.Equal(int.MaxValue, reopened.GetInt("Highest", 0));
        Assert.Equal("Ана 名前 😀 \"quoted\" back\\slash\nnew line", reopened.GetString("PlayerName", "User"));
        // An empty string is a stored value, not a missing one: HasKey is true and the default is
        // not used.
        Assert.True(reopened.HasKey("Имя ключа"));
        Assert.Equal("", reopened.GetString("Имя ключа", "default"));
        Assert.False(reopened.HasKey("Gone"));
        Assert.Equal(7, reopened.GetInt("Gone", 7));
        // Keys keep the order in which they were first set: Coins stays first although it was set
        // again after the others.
        Assert.Equal(["Coins", "Lowest", "Highest", "PlayerName", "Имя ключа"], reopened.Keys);
        Assert.Empty(_log.Lines);
        // People read this file: non-ASCII text is written as itself, not as \u escapes.
        Assert.Contains("Ана 名前", File.ReadAllText(PrefsPath, Encoding.UTF8));
    }

    [Fact]
    public void ChangingTheKindOfAValueSurvivesARestart()
    {
        var store = Open();
        store.SetInt("Rank", 3);
        store.SetString("Rank", "gold");

        var reopened = Open();
        // The string replaced the number under the same key, and "gold" does not parse as a
        // number, so the default -1 comes back.
        Assert.Equal(-1, reopened.GetInt("Rank", -1));
        Assert.Equal("gold", reopened.GetString("Rank", ""));
    }

    /// <summary>
    /// Each row gives raw JSON, the expected int (default 7) and the expected string (default "d").
    /// So 5 reads as 5 and "d", while 1.5 yields both defaults. The lone surrogate is valid JSON
    /// syntax but cannot be decoded to text, so it falls back too.
    /// </summary>
    [Theory]
    [InlineData("5", 5, "d")]
    [InlineData("-1", -1, "d")]
    [InlineData("-2147483648", int.MinValue, "d")]
    [InlineData("1.5", 7, "d")]
    [InlineData("true", 7, "d")]
    [InlineData("null", 7, "d")]
    [InlineData("\"five\"", 7, "five")]
    [InlineData("\"\\ud800 lone surrogate\"", 7, "d")]
    [InlineData("{ \"nested\": [1, 2.5, \"x\"],\n  \"more\": {} }", 7, "d")]
    public void EachValueReadsAsItsKindOrTheDefaultAndIsWrittenBackUnchanged(string json, int expectedInt, string expectedString)
    {
        File.WriteAllText(PrefsPath, $"{{\"Other\": {json}, \"Coins\": 1}}");

        var store = Open();
        Assert.True(store.HasKey("Other"));
        Assert.Equal(expectedInt, store.GetInt("Other", 7));
        Assert.Equal(expectedString, store.GetString("Other", "d"));

        // Changing another key forces a rewrite of the file; Other must come through with its raw
        // text intact, down to the spaces and line break inside the nested object.
        store.SetInt("Coins", 2);
        using JsonDocument written = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        Assert.Equal(json, written.RootElement.GetProperty("Other").GetRawText());
        Assert.Equal(2, written.RootElement.GetProperty("Coins").GetInt32());
        Assert.Empty(_log.Lines);
        Assert.Empty(KeptCopies());
    }

    /// <summary>
    /// 5e3 is a whole number and reads as 5000; 2147483648 is one above int.MaxValue and is clamped
    /// to it rather than replaced by the default.
    /// </summary>
    [Theory]
    [InlineData("5000.0", 5000)]
    [InlineData("5e3", 5000)]
    [InlineData("2147483648", int.MaxValue)]
    [InlineData("1e20", int.MaxValue)]
    [InlineData("-2147483649", int.MinValue)]
    public void WholeNumbersNotWrittenAsIntegersAreReadAsTheirValueAndTheFileIsKeptFirst(string json, int expected)
    {
        string original = $"{{\"Coins\": {json}, \"Rank\": 2}}";
        File.WriteAllText(PrefsPath, original);

        var store = Open();
        Assert.Equal(expected, store.GetInt("Coins", 0));
        Assert.Single(_log.Lines, line => line.StartsWith("warning: ", StringComparison.Ordinal) && line.Contains("\"Coins\""));

        // Changing Rank is enough to leave a copy here, though Coins itself is not set.
        store.SetInt("Rank", 3);
        string kept = Assert.Single(KeptCopies());
        Assert.Equal(original, File.ReadAllText(kept));
        Assert.Equal(expected, Open().GetInt("Coins", 0));
    }

    [Fact]
    public void TextHoldingANumberReadsAsItAndIsKeptOnlyWhenTheGameReplacesIt()
    {
        string original = "{\"Coins\": \"5000\", \"FirstTime\": \"1\", \"PlayerName\": \"42\"}";
        File.WriteAllText(PrefsPath, original);

        var store = Open();
        Assert.Equal(5000, store.GetInt("Coins", 0));
        Assert.Equal(1, store.GetInt("FirstTime", 0));
        Assert.Equal("42", store.GetString("PlayerName", ""));
        Assert.Contains(_log.Lines, line => line.Contains("\"Coins\"") && line.Contains("5000"));

        // Text replaced by text loses no kind of value, so this save leaves no copy.
        store.SetString("PlayerName", "Ana");
        Assert.Empty(KeptCopies());
        store.SetInt("Coins", 4500);
        // The previous save already put "Ana" in the file, yet the copy must still hold "42": it
        // has to come from the content as loaded, not from the file as it is now.
        Assert.Equal(original, File.ReadAllText(Assert.Single(KeptCopies())));
        var reopened = Open();
        Assert.Equal(4500, reopened.GetInt("Coins", 0));
        Assert.Equal(1, reopened.GetInt("FirstTime", 0));
    }

    [Fact]
    public void AValueThatCannotBeReadIsReplacedOnlyWhenTheGameWritesItAndThenTheFileIsKept()
    {
        string original = "{\"Coins\": true, \"Rank\": 2}";
        File.WriteAllText(PrefsPath, original);
        var store = Open();
        Assert.False(store.TryGetInt("Coins", out _));

        store.SetInt("Rank", 3);
        Assert.Contains("\"Coins\": true", File.ReadAllText(PrefsPath));
        Assert.Empty(KeptCopies());

        // Replacing the unreadable true is what triggers the copy, which still shows Rank as 2
        // although 3 was saved before.
        store.SetInt("Coins", 10);
        Assert.Equal(original, File.ReadAllText(Assert.Single(KeptCopies())));
        Assert.Equal(10, Open().GetInt("Coins", 0));
    }

    private string[] KeptCopies() => Directory.GetFiles(_folder.Path, PreferenceStore.FileName + ".original-*");

    [Fact]
    public void DuplicateKeysLetTheLastWinAndAreWrittenOnce()
    {
        File.WriteAllText(PrefsPath, "{\"Coins\": 1, \"Name\": \"A\", \"Coins\": 2}");

        var store = Open();
        Assert.Equal(2, store.GetInt("Coins", 0));
        // Setting Name makes the store save, which must collapse the two Coins entries into one
        // holding 2.
        store.SetString("Name", "B");

        Assert.Single(Regex.Matches(File.ReadAllText(PrefsPath), "\"Coins\""));
        Assert.Equal(2, Open().GetInt("Coins", 0));
    }

    [Fact]
    public void AByteOrderMarkIsAccepted()
    {
        // This encoding makes WriteAllText put the three-byte mark ahead of the opening brace.
        File.WriteAllText(PrefsPath, "{\"Coins\": 9}", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        Assert.Equal(9, Open().GetInt("Coins", 0));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void AFailedSaveKeepsTheValueInMemoryAndTheNextChangeRetriesTheWholeFile()
    {
        var store = Open();
        store.SetInt("Coins", 10);
        // A folder in the way of the record makes every save fail, as a full disk would.
        File.Delete(PrefsPath);
        // The file has to be deleted first, because a directory cannot be created where a file of
        // that name exists.
        Directory.CreateDirectory(PrefsPath);

        store.SetInt("Coins", 20);
        store.SetString("PlayerName", "Ana");
        Assert.Equal(20, store.GetInt("Coins", 0));
        Assert.True(store.HasUnsavedChanges);
        // Two saves failed, but exactly one warning may name the path.
        Assert.Single(_log.Lines, line => line.StartsWith("warning: ", StringComparison.Ordinal) && line.Contains(PrefsPath));

        // This non-recursive Delete would throw if a failed save had left anything inside the
        // folder.
        Directory.Delete(PrefsPath);
        // The same value as in memory: it must still go to disk, with everything the failed saves missed.
        store.SetInt("Coins", 20);
        Assert.False(store.HasUnsavedChanges);
        var reopened = Open();
        Assert.Equal(20, reopened.GetInt("Coins", 0));
        // PlayerName was not set again after the obstacle went away, so finding it shows that the
        // retry wrote all pending values.
        Assert.Equal("Ana", reopened.GetString("PlayerName", ""));
    }
}
