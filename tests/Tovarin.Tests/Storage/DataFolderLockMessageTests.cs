/*
 * Asks for the lock in places where it cannot be made and compares the whole reason text, so a
 * change of wording in DataFolderLock must be made here too.
 */
using Tovarin.Platform.Storage;

namespace Tovarin.Tests.Storage;

/// <summary>A data folder the lock cannot be made in is refused with what is really wrong, not "does not exist".</summary>
public sealed class DataFolderLockMessageTests
{
    /// <summary>
    /// /proc takes no new files or folders, even from root, so the rows fail alike for any user.
    /// The first folder exists and only the lock file fails; the other two must be created, and y,
    /// whose parent is also missing, gives the same reason as x.
    /// </summary>
    [Theory]
    [InlineData("/proc/self", "the lock file tovarin.lock cannot be created there (the folder takes no new files)")]
    [InlineData("/proc/self/x", "the folder cannot be created there (the folder above it takes no new folders)")]
    [InlineData("/proc/self/x/y", "the folder cannot be created there (the folder above it takes no new folders)")]
    public void A_folder_that_takes_no_new_files_is_named_as_such(string folder, string why)
    {
        if (!OperatingSystem.IsLinux())
            return;
        Assert.Null(DataFolderLock.TryAcquire(folder, out string? reason));
        Assert.Equal($"cannot use the data folder {folder}: {why}", reason);
    }

    [Fact]
    public void A_file_in_the_folders_place_is_still_named_as_a_file()
    {
        using var temp = new TempFolder();
        string file = temp.Combine("plain");
        File.WriteAllText(file, "");
        Assert.Null(DataFolderLock.TryAcquire(file, out string? reason));
        Assert.Equal($"cannot use the data folder {file}: {file} is a file, not a folder", reason);
    }
}
