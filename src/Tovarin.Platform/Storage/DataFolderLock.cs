using System.Runtime.InteropServices;

namespace Tovarin.Platform.Storage;

/// <summary>
/// Keeps a second copy of the game off the same data folder, so two copies cannot overwrite
/// each other's record. The lock is an open file that the system releases when the process ends, however it ends.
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

    private DataFolderLock(FileStream stream) => _stream = stream;

    public string Path => _stream.Name;

    /// <summary>The lock, or null with a one-line reason when another process holds it or the file cannot be opened.</summary>
    public static DataFolderLock? TryAcquire(string folder, out string? reason)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        string busy = $"another copy of Tovarin is already using the data folder {folder}; close it first";
        FileStream stream;
        try
        {
            if (File.Exists(folder))
                throw new IOException($"{folder} is a file, not a folder");
            Directory.CreateDirectory(folder);
            // On Linux: a regular file only (a pipe there must not hang the start), never through a link;
            // elsewhere FileShare.None is the lock.
            stream = OperatingSystem.IsLinux()
                ? SafeFile.OpenOrCreate(path)
                : new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e.HResult == HeldElsewhere)
        {
            reason = busy;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Say what is wrong with the folder: only a held lock means another copy runs.
            reason = $"cannot use the data folder {folder}: {WhatIsWrong(e, folder)}";
            return null;
        }

        if (!TryFlock(stream))
        {
            stream.Dispose();
            reason = busy;
            return null;
        }
        reason = null;
        return new DataFolderLock(stream);
    }

    public void Dispose() => _stream.Dispose();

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
