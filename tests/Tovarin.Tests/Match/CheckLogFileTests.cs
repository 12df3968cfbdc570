using Tovarin.Game.Simulation;
using Tovarin.Platform.Storage;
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
        using (var writer = new StreamWriter(path))
        {
            writer.Write("{\"e\":\"start\"");
            writer.Write(new string(' ', 3 * MatchLogChecker.MaxLineChars));
        }
        Assert.Equal($"line 1: longer than {MatchLogChecker.MaxLineChars} characters", MatchLogChecker.CheckFile(path, out _));
    }

    [Fact]
    public void Folders_pipes_and_missing_files_are_one_clear_error_each()
    {
        Directory.CreateDirectory(_folder.Combine("dir"));
        Assert.Contains("is a folder", Assert.IsAssignableFrom<IOException>(Record.Exception(() => MatchLogChecker.CheckFile(_folder.Combine("dir"), out _))).Message);
        Assert.IsType<FileNotFoundException>(Record.Exception(() => MatchLogChecker.CheckFile(_folder.Combine("none"), out _)));
        if (OperatingSystem.IsLinux())
        {
            PreferenceStoreSafetyTests.MakeFifo(_folder.Combine("pipe"));
            Assert.Contains("named pipe", Record.Exception(() => MatchLogChecker.CheckFile(_folder.Combine("pipe"), out _))!.Message);
        }
    }

    [Fact]
    public void Simulate_on_a_folder_the_game_holds_is_refused_and_touches_nothing()
    {
        using var held = DataFolderLock.TryAcquire(_folder.Path, out _);
        Assert.NotNull(held);
        var choice = MatchChoice.Parse("computer:1", out _)!;

        var error = Assert.IsType<IOException>(Record.Exception(() =>
            MatchSimulator.Run(new SimulationOptions(choice, 1, 1, DataDir: _folder.Path), TextWriter.Null)));

        Assert.Contains("another copy", error.Message);
        Assert.False(File.Exists(_folder.Combine(PreferenceStore.FileName)));
    }
}
