using System.Runtime.InteropServices;
using Tovarin.Platform.Diagnostics;

namespace Tovarin.Platform.Storage;

/// <summary>The steps of one save, in order; a fault seam and the failure both name them.</summary>
internal enum SaveStep
{
    Create,
    Write,
    SyncFile,
    Rename,
    SyncFolder,
}

/// <summary>A save that did not reach the disk: the step, the errno (0 when the platform gave none) and why.</summary>
internal sealed class SaveException(SaveStep step, int errno, string message, Exception? inner = null)
    : IOException(message, inner)
{
    public SaveStep Step { get; } = step;
    public int Errno { get; } = errno;

    /// <summary>True when the new content is already in place under the target's name (only the folder's sync failed).</summary>
    public bool Renamed => Step == SaveStep.SyncFolder;
}

/// <summary>
/// Replaces a file so that a kill at any moment leaves either the old or the new content:
/// write a temporary file beside it, fsync it, rename it over the target, fsync the folder.
/// Every step's result is checked; a failed one throws <see cref="SaveException"/>.
/// </summary>
public sealed class AtomicFile
{
    private readonly string _folder;
    private readonly ILog _log;
    private bool _folderSyncOff;

    public AtomicFile(string path, ILog log)
    {
        Path = path;
        _folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
        _log = log;
    }

    public string Path { get; }

    /// <summary>Temporary files are this prefix and a random suffix, made new for every save.</summary>
    public string TempPrefix => Path + ".tmp";

    /// <summary>Off only for throwaway records (simulations): still atomic, but not flushed to disk.</summary>
    public bool Durable { get; set; } = true;

    /// <summary>For tests: the errno a step fails with instead of running (0 lets it run).</summary>
    internal Func<SaveStep, int>? Fault { get; set; }

    /// <summary>Durable when it returns; throws <see cref="SaveException"/> naming the step that failed.</summary>
    public void Replace(ReadOnlySpan<byte> content)
    {
        // A fresh name created exclusively: a link or file planted at a known name is never written through.
        string temp = TempPrefix + "-" + Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(6));
        try
        {
            Inject(SaveStep.Create);
            FileStream stream;
            try
            {
                stream = SafeFile.CreateNew(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                int errno = SafeFile.ErrnoOf(e);
                throw new SaveException(SaveStep.Create, errno != 0 ? errno : e is UnauthorizedAccessException ? LibC.EACCES : 0, e.Message, e);
            }
            using (stream)
            {
                Inject(SaveStep.Write);
                Write(stream, content);
                if (Durable)
                {
                    Inject(SaveStep.SyncFile);
                    SyncFile(stream);
                }
            }
            if (Directory.Exists(Path))
                throw new SaveException(SaveStep.Rename, LibC.EISDIR, $"{Path} is a folder, not a regular file");
            Inject(SaveStep.Rename);
            Rename(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            if (e is SaveException)
                throw;
            throw new SaveException(SaveStep.Write, 0, $"{Path}: {e.Message}", e);
        }
        if (Durable)
            SyncFolder();
    }

    private void Inject(SaveStep step)
    {
        int errno = Fault?.Invoke(step) ?? 0;
        if (errno == 0)
            return;
        if (step == SaveStep.SyncFolder)
        {
            // The rename itself happened, as it would when only the folder's sync fails.
            throw new SaveException(step, errno, $"{_folder}: fsync: {Marshal.GetPInvokeErrorMessage(errno)}");
        }
        throw new SaveException(step, errno, $"{Path}: {Describe(step)}: {Marshal.GetPInvokeErrorMessage(errno)}");
    }

    private static string Describe(SaveStep step) => step switch
    {
        SaveStep.Create => "creating the temporary file",
        SaveStep.Write => "write",
        SaveStep.SyncFile => "fsync",
        SaveStep.Rename => "rename",
        _ => "fsync of the folder",
    };

    private unsafe void Write(FileStream stream, ReadOnlySpan<byte> content, string? name = null)
    {
        if (!OperatingSystem.IsLinux())
        {
            byte[] copy = content.ToArray();
            Portable(SaveStep.Write, () => stream.Write(copy), name);
            return;
        }
        fixed (byte* start = content)
        {
            int done = 0;
            while (done < content.Length)
            {
                nint n = LibC.write(stream.SafeFileHandle, start + done, content.Length - done);
                if (n < 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    if (errno == LibC.EINTR)
                        continue;
                    throw Failed(SaveStep.Write, errno, name);
                }
                if (n == 0)
                    throw Failed(SaveStep.Write, LibC.ENOSPC, name);
                done += (int)n;
            }
        }
    }

    // Called on the descriptor itself: an EIO here means the data may never reach the disk.
    private void SyncFile(FileStream stream, string? name = null)
    {
        if (!OperatingSystem.IsLinux())
        {
            Portable(SaveStep.SyncFile, () => stream.Flush(flushToDisk: true), name);
            return;
        }
        if (LibC.fsync(stream.SafeFileHandle) != 0)
            throw Failed(SaveStep.SyncFile, Marshal.GetLastPInvokeError(), name);
    }

    private void Rename(string temp)
    {
        if (!OperatingSystem.IsLinux())
        {
            Portable(SaveStep.Rename, () => File.Move(temp, Path, overwrite: true));
            return;
        }
        if (LibC.rename(temp, Path) != 0)
            throw Failed(SaveStep.Rename, Marshal.GetLastPInvokeError());
    }

    private SaveException Failed(SaveStep step, int errno, string? name = null) =>
        new(step, errno, $"{name ?? Path}: {Describe(step)}: {Marshal.GetPInvokeErrorMessage(errno)}");

    private void Portable(SaveStep step, Action action, string? name = null)
    {
        try
        {
            action();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveException(step, e is UnauthorizedAccessException ? LibC.EACCES : 0, $"{name ?? Path}: {Describe(step)}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Writes a file that must not exist yet beside the target (a copy kept of it), made by
    /// <paramref name="create"/>, checked and synced as a save is: on disk, name included, when it returns.
    /// </summary>
    internal void WriteNew(string path, ReadOnlySpan<byte> content, Func<string, FileStream> create)
    {
        FileStream stream = create(path);
        try
        {
            using (stream)
            {
                Write(stream, content, path);
                if (Durable)
                    SyncFile(stream, path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Half a copy is no copy: it must not be taken for the file it was made of.
            TryDelete(path);
            throw;
        }
        if (Durable)
            SyncFolder();
    }

    /// <summary>Removes temporary files left by a save that was killed (links are removed, never followed).</summary>
    public void CleanStaleTemps()
    {
        string name = System.IO.Path.GetFileName(TempPrefix);
        try
        {
            foreach (string stale in Directory.EnumerateFileSystemEntries(_folder, name + "*"))
            {
                if (Directory.Exists(stale) && (File.GetAttributes(stale) & FileAttributes.ReparsePoint) == 0)
                    continue;
                TryDelete(stale);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing reads them; the next start tries again.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless: it is never read.
        }
    }

    // Makes the rename itself durable; without it a power cut may bring back the old file.
    private void SyncFolder()
    {
        if (_folderSyncOff || !OperatingSystem.IsLinux())
            return;
        Inject(SaveStep.SyncFolder);
        int fd;
        try
        {
            fd = LibC.open(_folder, LibC.O_RDONLY | LibC.O_DIRECTORY | LibC.O_CLOEXEC);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            StopSyncing(e.Message);
            return;
        }
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            // A folder this user may write but not list cannot be opened for a sync at all.
            if (errno is LibC.EACCES or LibC.EPERM)
                StopSyncing($"open: {Marshal.GetPInvokeErrorMessage(errno)}");
            else
                throw new SaveException(SaveStep.SyncFolder, errno, $"{_folder}: open for fsync: {Marshal.GetPInvokeErrorMessage(errno)}");
            return;
        }
        int result = LibC.fsync(fd);
        int syncErrno = result != 0 ? Marshal.GetLastPInvokeError() : 0;
        // A read-only descriptor of a folder: closing it cannot lose data, so its result changes nothing.
        _ = LibC.close(fd);
        if (result == 0)
            return;
        // Some file systems cannot sync a folder at all; every other error means the rename may not last.
        if (syncErrno is LibC.EINVAL or LibC.EOPNOTSUPP)
            StopSyncing($"fsync: {Marshal.GetPInvokeErrorMessage(syncErrno)}");
        else
            throw new SaveException(SaveStep.SyncFolder, syncErrno, $"{_folder}: fsync: {Marshal.GetPInvokeErrorMessage(syncErrno)}");
    }

    private void StopSyncing(string why)
    {
        _folderSyncOff = true;
        _log.Warn($"cannot sync the folder {_folder} after saving ({why}); saves go on without it");
    }
}
