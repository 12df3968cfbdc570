/*
 * Checks how TemporaryFiles.RemoveStale clears the leftovers of interrupted writes from a folder,
 * and that the names made by TemporaryFiles.Beside count as such leftovers. Each test prepares
 * entries in its own temporary folder, runs the removal, and compares the returned count with what
 * is still there. Both the name and the kind of an entry decide: links and pipes go, real folders
 * stay.
 */
using Tovarin.Game;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Storage;

namespace Tovarin.Tests.Storage;

/// <summary>What a killed write leaves beside a file of the data folder, and what the start removes of it.</summary>
public sealed class TemporaryFilesTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The names passed here decide whose leftovers may go, which is why notes.txt.0123456789ab.tmp
    /// survives.
    /// </summary>
    private int RemoveStale() => TemporaryFiles.RemoveStale(_folder.Path, [.. TovarinGame.ReplacedFiles, "font-atlas.cache"], _log);

    /// <summary>
    /// A leftover is a listed name, a dot, exactly twelve lowercase hex digits and .tmp. The
    /// refused cases each break one part: 11 or 13 digits, capitals, a hyphen, an unlisted or empty
    /// name, or the wrong ending. The font-atlas.cache case has no digits at all and is still
    /// removed.
    /// </summary>
    [Theory]
    [InlineData("push-id.txt.0123456789ab.tmp", true)]
    [InlineData("account.json.ffffffffffff.tmp", true)]
    [InlineData("social-account.json.a1b2c3d4e5f6.tmp", true)]
    [InlineData("Profilepic.jpg.00000000beef.tmp", true)]
    [InlineData("UserPic.jpg.0123456789ab.tmp", true)]
    [InlineData("font-atlas.cache.tmp", true)]
    [InlineData("push-id.txt", false)]
    [InlineData("push-id.txt.tmp.keep", false)]
    [InlineData("push-id.txt.0123456789AB.tmp", false)]
    [InlineData("push-id.txt.0123456789a.tmp", false)]
    [InlineData("push-id.txt.0123456789abc.tmp", false)]
    [InlineData("push-id.txt.01234567-9ab.tmp", false)]
    [InlineData("notes.txt.0123456789ab.tmp", false)]
    [InlineData(".0123456789ab.tmp", false)]
    [InlineData("Profilepic.jpg.tmp.0123456789ab", false)]
    public void OnlyTheLeftoversOfTheGamesOwnFilesAreRemoved(string name, bool removed)
    {
        string path = _folder.Combine(name);
        File.WriteAllText(path, "x");

        Assert.Equal(removed ? 1 : 0, RemoveStale());

        Assert.Equal(!removed, File.Exists(path));
        // The log line is tied to a removal, so a start that finds nothing stays silent.
        Assert.Equal(removed, _log.Lines.Any(line => line.Contains("removed 1 temporary file")));
    }

    [Fact]
    public void ALeftoverThatIsALinkIsRemovedItselfAndItsTargetKept()
    {
        string target = _folder.Combine("precious");
        string fileLink = _folder.Combine("push-id.txt.0123456789ab.tmp");
        string folderLink = _folder.Combine("account.json.0123456789ab.tmp");
        string dangling = _folder.Combine("font-atlas.cache.tmp");
        File.WriteAllText(target, "keep me");
        Directory.CreateDirectory(target + "-folder");
        File.WriteAllText(Path.Combine(target + "-folder", "inside"), "keep me too");
        File.CreateSymbolicLink(fileLink, target);
        Directory.CreateSymbolicLink(folderLink, target + "-folder");
        // The target is never created, so the removal must work on the link itself without needing
        // what it points to.
        File.CreateSymbolicLink(dangling, _folder.Combine("nothing"));

        Assert.Equal(3, RemoveStale());

        // This lists the folder's own entries, so a link left behind would show up even with its
        // target missing.
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Path, "*.tmp"));
        Assert.Equal("keep me", File.ReadAllText(target));
        // Guards against a recursive delete that follows the folder link and empties the real
        // folder.
        Assert.Equal("keep me too", File.ReadAllText(Path.Combine(target + "-folder", "inside")));
    }

    [Fact]
    public async Task AFolderNamedLikeALeftoverIsKeptAndAPipeIsRemovedWithoutWaitingOnIt()
    {
        string folder = _folder.Combine("Profilepic.jpg.0123456789ab.tmp");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "inside"), "x");
        string pipe = _folder.Combine("push-id.txt.0123456789ab.tmp");
        if (OperatingSystem.IsLinux())
            PreferenceStoreSafetyTests.MakeFifo(pipe);

        // Opening a pipe that has no writer can block forever, so the removal runs on another
        // thread and a hang becomes a failure after 20 seconds.
        int removed = await Task.Run(RemoveStale).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.True(File.Exists(Path.Combine(folder, "inside")));
        Assert.False(File.Exists(pipe));
        // Only Linux gets the pipe, so elsewhere nothing is removed and the count is 0.
        Assert.Equal(OperatingSystem.IsLinux() ? 1 : 0, removed);
    }

    [Fact]
    public void AMissingFolderRemovesNothingAndSaysNothing()
    {
        Assert.Equal(0, TemporaryFiles.RemoveStale(_folder.Combine("gone"), TovarinGame.ReplacedFiles, _log));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void NamesBesideAFileAreFreshEachTimeAndRecognisedAsItsLeftovers()
    {
        string path = _folder.Combine("push-id.txt");
        string first = TemporaryFiles.Beside(path), second = TemporaryFiles.Beside(path);

        Assert.NotEqual(first, second);
        // Staying in the same folder keeps a rename onto the target within one file system.
        Assert.Equal(_folder.Path, Path.GetDirectoryName(first));
        File.WriteAllText(first, "");
        File.WriteAllText(second, "");
        // Ties the two sides together: if Beside changes the form of its names, the pattern
        // RemoveStale accepts must change with it.
        Assert.Equal(2, RemoveStale());
    }
}
