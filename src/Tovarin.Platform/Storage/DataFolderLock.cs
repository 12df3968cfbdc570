using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tovarin.Platform.Storage;

/// <summary>
/// Keeps a second copy of the game off the same data folder, so two copies cannot overwrite
/// each other's record. The lock is an open file that the system releases when the process ends, however it ends.
/// On Linux the folder itself is locked too, so deleting or replacing tovarin.lock under a running copy
/// does not let a second one in: the new file would be unlocked, the folder is still held.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tovarin.lock";

    // What .NET reports when FileShare.None meets a lock held elsewhere: the errno on Unix
    // (EWOULDBLOCK: 11 on Linux, 35 on macOS), ERROR_SHARING_VIOLATION on Windows.
    private static readonly int HeldElsewhere = OperatingSystem.IsWindows() ? unchecked((int)0x80070020)
        : OperatingSystem.IsLinux() ? LibC.EWOULDBLOCK
        : 35;

    private readonly FileStream _stream;
    private readonly SafeFileHandle? _folder;

    private DataFolderLock(FileStream stream, SafeFileHandle? folder)
    {
        _stream = stream;
        _folder = folder;
    }

    public string Path => _stream.Name;

    /// <summary>The lock, or null with a one-line reason when another process holds it or the file cannot be opened.</summary>
    public static DataFolderLock? TryAcquire(string folder, out string? reason)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        string busy = $"another copy of Tovarin is already using the data folder {folder}; close it first";
        FileStream stream;
        SafeFileHandle? folderHandle = null;
        try
        {
            if (File.Exists(folder))
                throw new IOException($"{folder} is a file, not a folder");
            Directory.CreateDirectory(folder);
            // The folder first: a copy that holds it may have lost its lock file to a user's rm.
            if (!TryLockFolder(folder, out folderHandle))
            {
                reason = busy;
                return null;
            }
            // On Linux: a regular file only (a pipe there must not hang the start), never through a link;
            // elsewhere FileShare.None is the lock.
            stream = OperatingSystem.IsLinux()
                ? SafeFile.OpenOrCreate(path)
                : new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e.HResult == HeldElsewhere)
        {
            folderHandle?.Dispose();
            reason = busy;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            folderHandle?.Dispose();
            // Say what is wrong with the folder: only a held lock means another copy runs.
            reason = $"cannot use the data folder {folder}: {WhatIsWrong(e, folder)}";
            return null;
        }

        // The file too: older copies lock only the file, and elsewhere it is the only lock.
        if (!TryFlock(stream))
        {
            stream.Dispose();
            folderHandle?.Dispose();
            reason = busy;
            return null;
        }
        reason = null;
        return new DataFolderLock(stream, folderHandle);
    }

    public void Dispose()
    {
        _stream.Dispose();
        _folder?.Dispose();
    }

    // False only when another process holds the folder. A folder that cannot be opened or locked this way
    // (an old kernel, a network file system without flock) leaves the lock file alone to do the work.
    private static bool TryLockFolder(string folder, out SafeFileHandle? handle)
    {
        handle = null;
        if (!OperatingSystem.IsLinux())
            return true;
        int fd;
        try
        {
            fd = LibC.open(folder, LibC.O_RDONLY | LibC.O_DIRECTORY | LibC.O_CLOEXEC);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
        if (fd < 0)
            return true;
        var opened = new SafeFileHandle(fd, ownsHandle: true);
        if (LibC.flock(opened, LibC.LOCK_EX | LibC.LOCK_NB) == 0)
        {
            handle = opened;
            return true;
        }
        bool held = Marshal.GetLastPInvokeError() == LibC.EWOULDBLOCK;
        opened.Dispose();
        return !held;
    }

    // .NET skips its own flock when DOTNET_SYSTEM_IO_DISABLEFILELOCKING is set; take it directly
    // (a no-op when .NET already holds it on this handle). Only "held elsewhere" counts as failure.
    private static bool TryFlock(FileStream stream)
    {
        if (!OperatingSystem.IsLinux())
            return true;
        try
        {
            return LibC.flock(stream.SafeFileHandle, LibC.LOCK_EX | LibC.LOCK_NB) == 0
                || Marshal.GetLastPInvokeError() != LibC.EWOULDBLOCK;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    // "Does not exist" from creating something in a folder that is there means the folder takes no new
    // entries (as /proc does), which is what the player needs to hear.
    private static string WhatIsWrong(Exception e, string folder)
    {
        if (e is not (FileNotFoundException or DirectoryNotFoundException))
            return e.Message;
        return Directory.Exists(folder)
            ? $"the lock file {FileName} cannot be created there (the folder takes no new files)"
            : "the folder cannot be created there (the folder above it takes no new folders)";
    }
}
