/*
 * Checks when changes reach the disk, and how the store and SafeFile treat links, pipes, folders
 * and devices found where a regular file belongs. Most tests compare the store that made a change
 * with a second one opened on the same folder, because only the second shows what was really
 * written. Tests that could block on a pipe or an endless device run on another thread with a time
 * limit.
 */
using System.Diagnostics;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Storage;

namespace Tovarin.Tests.Storage;

/// <summary>Change sets, and files in the data folder that are not what they seem.</summary>
public sealed class PreferenceStoreSafetyTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.Combine(PreferenceStore.FileName);

    private PreferenceStore Open() => new(_folder.Path, _log);

    /// <summary>
    /// Reads inside the set see the new values at once, while a second store still sees the old
    /// file. Disposing the outermost set saves everything, without a call to Commit.
    /// </summary>
    [Fact]
    public void AChangeSetIsOneSaveThatReadsSeeAtOnceAndNestedSetsJoinTheOuterOne()
    {
        var store = Open();
        store.SetInt("Coins", 1000);
        var changes = new List<PreferenceChange>();
        // Subscribed after the first save, so setting 1000 is not in the list.
        store.Changed += changes.Add;

        using (store.Change())
        {
            store.SetInt("Coins", store.GetInt("Coins", 0) - 500);
            Assert.Equal(500, store.GetInt("Coins", 0));
            // Ending this inner set must not save: GamesPlayed is still missing on disk a few
            // lines below.
            using (store.Change())
                store.SetInt("GamesPlayed", 1);
            // Set and removed within one set, so the key never reaches the disk, yet both steps
            // are reported as changes.
            store.SetString("PlayerName", "Ana");
            store.DeleteKey("PlayerName");
            // Nothing reaches the disk until the outermost set ends.
            Assert.Equal(1000, Open().GetInt("Coins", 0));
            Assert.False(Open().HasKey("GamesPlayed"));
        }

        var reopened = Open();
        Assert.Equal(500, reopened.GetInt("Coins", 0));
        Assert.Equal(1, reopened.GetInt("GamesPlayed", 0));
        Assert.False(reopened.HasKey("PlayerName"));
        // Changes come in the order of the calls. Values are JSON text, which is why the name has
        // quotes of its own, and null stands for a missing key.
        Assert.Equal(
            [
                new PreferenceChange("Coins", "1000", "500"),
                new PreferenceChange("GamesPlayed", null, "1"),
                new PreferenceChange("PlayerName", null, "\"Ana\""),
                new PreferenceChange("PlayerName", "\"Ana\"", null),
            ],
            changes);
    }

    /// <summary>
    /// A deferred value is readable at once but marks no save of its own; an ordinary save takes it
    /// along, and Flush writes it when no such save comes.
    /// </summary>
    [Fact]
    public void ADeferredValueWaitsForTheNextSaveOrAFlush()
    {
        var store = Open();
        store.SetIntDeferred("Playerdicenum", 2);
        Assert.Equal(2, store.GetInt("Playerdicenum", 0));
        Assert.False(Open().HasKey("Playerdicenum"));

        // A save of another key writes the whole record, the waiting value included.
        store.SetInt("Coins", 5);
        Assert.Equal(2, Open().GetInt("Playerdicenum", 0));

        store.SetIntDeferred("Playerdicenum", 3);
        Assert.True(store.HasDeferredChanges);
        store.Flush();
        Assert.False(store.HasDeferredChanges);
        Assert.Equal(3, Open().GetInt("Playerdicenum", 0));
    }

    [Fact]
    public void ARemovalIsOnDiskBeforeTheCallReturns()
    {
        var store = Open();
        store.SetString("PlayerName", "Ana");

        store.DeleteKey("PlayerName");

        Assert.False(Open().HasKey("PlayerName"));
    }

    /// <summary>
    /// A descriptor leaked on each save would show up here as a count near 2000. Linux only, as the
    /// count is read from /proc.
    /// </summary>
    [Fact]
    public void ThousandsOfSavesLeaveNoFileOpenBehind()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var store = Open();
        for (int i = 0; i < 2000; i++)
            store.SetInt("Coins", i);
        Assert.Equal(0, OpenFilesIn(_folder.Path));
        // One entry is the record itself, so no temporary file or copy was left either.
        Assert.Single(Directory.GetFileSystemEntries(_folder.Path));
    }

    // Other tests run alongside, so only descriptors that point at this test's folder or into it count.
    // Every entry, not only files: a descriptor of the folder itself is a link to a folder.
    private static int OpenFilesIn(string folder)
    {
        int count = 0;
        foreach (string fd in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
        {
            string? target = null;
            try
            {
                // Entries under /proc/self/fd are links to what is open, so the target tells which
                // file or folder a descriptor belongs to.
                target = new FileInfo(fd).LinkTarget;
            }
            catch (IOException)
            {
                // Closed between the listing and the look.
            }
            // The slash keeps out neighbours that only share the beginning of the name: for /tmp/a
            // it counts /tmp/a/x but not /tmp/ab.
            if (target != null && (target == folder || target.StartsWith(folder + "/", StringComparison.Ordinal)))
                count++;
        }
        return count;
    }

    /// <summary>
    /// Writing to a temporary name that is a link would change the file behind it. The store must
    /// remove the link itself and leave its target alone.
    /// </summary>
    [Fact]
    public void ALinkPlantedAtATemporaryNameIsRemovedAndNeverWrittenThrough()
    {
        string outside = _folder.Combine("outside.txt");
        File.WriteAllText(outside, "untouched");
        File.CreateSymbolicLink(PrefsPath + ".tmp", outside);
        // A second name with the same beginning, to show that the clean-up is not limited to the
        // exact .tmp name.
        File.CreateSymbolicLink(PrefsPath + ".tmp-abc", outside);

        var store = Open();
        store.SetInt("Coins", 5);

        Assert.Equal("untouched", File.ReadAllText(outside));
        Assert.Equal(5, Open().GetInt("Coins", 0));
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Path, PreferenceStore.FileName + ".tmp*"));
    }

    /// <summary>
    /// Opening a pipe for reading normally waits until someone writes to it, and here nobody does.
    /// </summary>
    [Fact]
    public async Task ANamedPipeAsTheRecordIsKeptAsideWithoutWaitingOnIt()
    {
        if (!OperatingSystem.IsLinux())
            return;
        MakeFifo(PrefsPath);

        // The time limit turns a blocked opening into a failed test instead of a run that never
        // ends.
        var store = await Task.Run(Open).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Empty(store.Keys);
        Assert.Contains(_log.Lines, line => line.Contains("named pipe"));
        store.SetInt("Coins", 5);
        Assert.Equal(5, Open().GetInt("Coins", 0));
        Assert.Single(Directory.GetFileSystemEntries(_folder.Path, PreferenceStore.FileName + ".corrupt-*"));
    }

    [Fact]
    public void AFolderNamedLikeTheRecordIsReportedAsAFolderAndKept()
    {
        Directory.CreateDirectory(PrefsPath);
        File.WriteAllText(Path.Combine(PrefsPath, "inside.txt"), "mine");

        var store = Open();

        Assert.Contains(_log.Lines, line => line.Contains("is a folder"));
        // The general texts of system exceptions would mislead the reader of the log, so they must
        // not appear.
        Assert.DoesNotContain(_log.Lines, line => line.Contains("Access") || line.Contains("Could not find"));
        store.SetInt("Coins", 5);
        Assert.Equal(5, Open().GetInt("Coins", 0));
        // The folder is moved whole under the new name, with the file inside it.
        string kept = Assert.Single(Directory.GetDirectories(_folder.Path, PreferenceStore.FileName + ".corrupt-*"));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(kept, "inside.txt")));
    }

    /// <summary>
    /// The balance of 90000 behind the link must be neither loaded nor overwritten.
    /// </summary>
    [Fact]
    public void ALinkAsTheRecordIsNotReadThroughButKeptAsideWithItsTargetUntouched()
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var elsewhere = new TempFolder();
        string target = elsewhere.Combine("someone-elses.json");
        File.WriteAllText(target, "{\"Coins\": 90000}");
        File.CreateSymbolicLink(PrefsPath, target);

        var store = Open();

        Assert.Empty(store.Keys);
        Assert.Contains(_log.Lines, line => line.Contains("symbolic link"));
        Assert.NotNull(store.LoadNotice);
        store.SetInt("Coins", 5);
        Assert.Equal("{\"Coins\": 90000}", File.ReadAllText(target));
        // No link target means the new record is a file of its own and was not written through the
        // old link.
        Assert.Null(new FileInfo(PrefsPath).LinkTarget);
        string kept = Assert.Single(Directory.GetFileSystemEntries(_folder.Path, PreferenceStore.FileName + ".corrupt-*"));
        // The link was moved as a link; what is kept is not a copy of the content it points to.
        Assert.Equal(target, new FileInfo(kept).LinkTarget);
    }

    /// <summary>
    /// Each kind must be refused with a name that says what was found, and without waiting on it.
    /// </summary>
    [Theory]
    [InlineData("pipe")]
    [InlineData("folder")]
    [InlineData("device")]
    public async Task SafeReadsNameWhatIsThereInstead(string kind)
    {
        if (!OperatingSystem.IsLinux())
            return;
        string path = _folder.Combine("Profilepic.jpg");
        string expected;
        switch (kind)
        {
            case "pipe":
                MakeFifo(path);
                expected = "a named pipe";
                break;
            case "folder":
                Directory.CreateDirectory(path);
                expected = "a folder";
                break;
            default:
                // Reached through a link and still reported as a device, so the check looks at
                // what the link leads to. Reading /dev/zero would never come to an end.
                File.CreateSymbolicLink(path, "/dev/zero");
                expected = "a character device";
                break;
        }

        // The exception is caught inside the task and returned as a value, so a timeout is the
        // only thing that can make the await throw.
        var read = await Task.Run(() => Record.Exception(() => SafeFile.ReadAll(path, 1024))).WaitAsync(TimeSpan.FromSeconds(20));
        var error = Assert.IsType<NotRegularFileException>(read);
        Assert.Equal(expected, error.What);
    }

    /// <summary>
    /// .NET has no call of its own for making a named pipe, so the system command does it. The exit
    /// code is checked so that a failed command stops the test here rather than at a puzzling later
    /// assertion.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
