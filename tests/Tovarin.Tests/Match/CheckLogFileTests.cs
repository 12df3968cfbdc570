/*
 * Gives the match-log checker and the simulator inputs they must refuse, and checks the message
 * that comes back. Wrong content is returned as a string, while a path that is not a regular file,
 * or a data folder already in use, ends in an exception that Record.Exception catches. Logs are
 * either written into a temporary folder or read from the checklog fixtures. xUnit builds a new
 * instance of the class for each case and disposes it afterwards, so a case works with its own
 * TempFolder object.
 */
using System.Text.Json.Nodes;
using Tovarin.Game.Simulation;
using Tovarin.Platform.Storage;
using Tovarin.Tests.Fuzz;
using Tovarin.Tests.Storage;

namespace Tovarin.Tests.Match;

/// <summary>What check-log and simulate say about files and folders that are not what they should be.</summary>
public sealed class CheckLogFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void An_endless_line_is_reported_without_being_held_whole()
    {
        string path = _folder.Combine("huge.jsonl");
        // The block form of using closes and flushes the writer before CheckFile opens the same
        // path.
        using (var writer = new StreamWriter(path))
        {
            // The object is left open and no newline follows, so the whole file is one line. The
            // padding alone is three times the limit.
            writer.Write("{\"e\":\"start\"");
            writer.Write(new string(' ', 3 * MatchLogChecker.MaxLineChars));
        }
        Assert.Equal($"line 1: longer than {MatchLogChecker.MaxLineChars} characters", MatchLogChecker.CheckFile(path, out _));
    }

    [Theory]
    [InlineData("")]
    [InlineData("\n\n\r\n")]
    [InlineData("\uFEFF\n")]
    public void A_file_with_no_match_says_so_instead_of_passing(string text)
    {
        string path = _folder.Combine("empty.jsonl");
        File.WriteAllText(path, text);
        Assert.Equal(MatchLogChecker.NoMatch, MatchLogChecker.CheckFile(path, out var checker));
        Assert.Equal(0, checker.Matches);
    }

    [Theory]
    [InlineData("missing-ev", "line 1: 'ev' is missing")]
    [InlineData("not-an-object", "line 1: a string, not an event object")]
    [InlineData("seat-as-text", "line 2: 'seat' is not a 32-bit whole number")]
    [InlineData("seat-fraction", "line 2: 'seat' is not a 32-bit whole number")]
    [InlineData("start-without-routes", "line 1: 'routes' is missing")]
    [InlineData("route-seat-not-a-number", "line 1: 'routes' names the seat 'T', not 1 to 4")]
    [InlineData("route-of-seat-9", "line 1: 'routes' names the seat '9', not 1 to 4")]
    [InlineData("route-square-fraction", "line 1: an entry of seat 1's route is not a 32-bit whole number")]
    [InlineData("typed-chat-without-length", "line 2: 'length' is missing")]
    [InlineData("card-without-total", "line 2: 'total' is missing")]
    [InlineData("autoplay-on-a-number", "line 2: 'on' is not true or false")]
    [InlineData("lone-surrogate-field-name", "line 1: a field name is not valid text")]
    [InlineData("lone-surrogate-seat-name", "line 1: 'routes' has a seat name that is not valid text")]
    public void A_line_of_the_wrong_shape_is_named_with_what_is_wrong(string fixture, string error)
    {
        Assert.Equal(error, MatchLogChecker.CheckFile(FuzzCorpusTests.Fixture("checklog", fixture + ".jsonl"), out _));
    }

    [Theory]
    [InlineData("{\"2\":[1,2,3,4],\"3\":[9,10,11,12]}", 2, "line 1: seat 2 has pawns but no route")]
    [InlineData("{\"1\":[1,2,3,4],\"3\":[9,10,11,12]}", 5, "line 1: a match of 5 players")]
    public void A_start_whose_seats_do_not_add_up_is_refused(string pawns, int players, string error)
    {
        var start = JsonNode.Parse(File.ReadLines(FuzzCorpusTests.Fixture("checklog", "seat-fraction.jsonl")).First())!;
        start["pawns"] = JsonNode.Parse(pawns);
        start["players"] = players;
        string path = _folder.Combine("start.jsonl");
        File.WriteAllText(path, start.ToJsonString() + "\n");

        Assert.Equal(error, MatchLogChecker.CheckFile(path, out _));
    }

    [Fact]
    public void Folders_pipes_and_missing_files_are_one_clear_error_each()
    {
        Directory.CreateDirectory(_folder.Combine("dir"));
        // IsAssignableFrom lets a subclass of IOException pass; the missing file below must give
        // exactly FileNotFoundException.
        Assert.Contains("is a folder", Assert.IsAssignableFrom<IOException>(Record.Exception(() => MatchLogChecker.CheckFile(_folder.Combine("dir"), out _))).Message);
        Assert.IsType<FileNotFoundException>(Record.Exception(() => MatchLogChecker.CheckFile(_folder.Combine("none"), out _)));
        // Reading a pipe without a writer would block and /dev/zero never ends, so both must be
        // refused before any content is read.
        if (OperatingSystem.IsLinux())
        {
            PreferenceStoreSafetyTests.MakeFifo(_folder.Combine("pipe"));
            Assert.Contains("named pipe", Record.Exception(() => MatchLogChecker.CheckFile(_folder.Combine("pipe"), out _))!.Message);
            Assert.Contains("character device", Record.Exception(() => MatchLogChecker.CheckFile("/dev/zero", out _))!.Message);
        }
    }

    [Fact]
    public void Simulate_on_a_folder_the_game_holds_is_refused_and_touches_nothing()
    {
        // The test holds the lock itself, in place of a running game, until the method ends.
        // Without the null check a failed lock could go unnoticed here.
        using var held = DataFolderLock.TryAcquire(_folder.Path, out _);
        Assert.NotNull(held);
        var choice = MatchChoice.Parse("computer:1", out _)!;

        var error = Assert.IsType<IOException>(Record.Exception(() =>
            MatchSimulator.Run(new SimulationOptions(choice, 1, 1, DataDir: _folder.Path), TextWriter.Null)));

        Assert.Contains("another copy", error.Message);
        // No preference file may appear, which shows that the refusal comes before anything is
        // saved there.
        Assert.False(File.Exists(_folder.Combine(PreferenceStore.FileName)));
    }
}
