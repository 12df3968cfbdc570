using System.Runtime.InteropServices;
using Tovarin.Platform.Diagnostics;

namespace Tovarin.Platform.Storage;

/// <summary>
/// Replaces a file so that a kill at any moment leaves either the old or the new content:
/// write a temporary file beside it, fsync it, rename it over the target, fsync the folder.
/// </summary>
internal sealed class AtomicFile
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

    /// <summary>Durable when it returns; throws IOException or UnauthorizedAccessException.</summary>
    public void Replace(ReadOnlySpan<byte> content)
    {
        // A fresh name created exclusively: a link or file planted at a known name is never written through.
        string temp = TempPrefix + "-" + Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(6));
        try
        {
            using (FileStream stream = SafeFile.CreateNew(temp))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: Durable);
            }
            if (Directory.Exists(Path))
                throw new NotRegularFileException(Path, "a folder");
            File.Move(temp, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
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
        try
        {
            int fd = LibC.open(_folder, LibC.O_RDONLY | LibC.O_DIRECTORY | LibC.O_CLOEXEC);
            if (fd < 0)
            {
                StopSyncing($"open failed with errno {Marshal.GetLastPInvokeError()}");
                return;
            }
            if (LibC.fsync(fd) != 0)
                StopSyncing($"fsync failed with errno {Marshal.GetLastPInvokeError()}");
            // A read-only descriptor of a folder: closing it cannot lose data, so its result changes nothing.
            _ = LibC.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            StopSyncing(e.Message);
        }
    }

    private void StopSyncing(string why)
    {
        _folderSyncOff = true;
        _log.Warn($"cannot sync the folder {_folder} after saving ({why}); saves go on without it");
    }
}
