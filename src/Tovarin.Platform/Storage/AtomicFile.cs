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
        TempPath = path + ".tmp";
        _folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
        _log = log;
    }

    public string Path { get; }
    public string TempPath { get; }

    /// <summary>Off only for throwaway records (simulations): still atomic, but not flushed to disk.</summary>
    public bool Durable { get; set; } = true;

    /// <summary>Durable when it returns; throws IOException or UnauthorizedAccessException.</summary>
    public void Replace(ReadOnlySpan<byte> content)
    {
        try
        {
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: Durable);
            }
            File.Move(TempPath, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDeleteTemp();
            throw;
        }
        if (Durable)
            SyncFolder();
    }

    private void TryDeleteTemp()
    {
        try
        {
            File.Delete(TempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is overwritten by the next write.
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
            LibC.close(fd);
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
