using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tovarin.Platform.Storage;

/// <summary>
/// Opens files of the data folder that a user can replace (the record, the lock, pictures) so that
/// nothing there can hang or redirect the game: only regular files are accepted, an open never waits
/// on a named pipe, and files the game creates never follow a symbolic link.
/// </summary>
public static class SafeFile
{
    /// <summary>
    /// An existing regular file for reading. Throws <see cref="FileNotFoundException"/> when it is
    /// missing, and <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> with a
    /// message that says what is there instead (a folder, a named pipe, a device).
    /// </summary>
    public static FileStream OpenRead(string path) =>
        Open(path, LibC.O_RDONLY, FileAccess.Read, followLinks: true);

    /// <summary>As <see cref="OpenRead"/>, for files of the data folder: a link there is refused as not a regular file.</summary>
    public static FileStream OpenReadNoFollow(string path) =>
        Open(path, LibC.O_RDONLY, FileAccess.Read, followLinks: false);

    /// <summary>A regular file for reading and writing, created when missing; never a link.</summary>
    public static FileStream OpenOrCreate(string path) =>
        Open(path, LibC.O_RDWR | LibC.O_CREAT, FileAccess.ReadWrite, followLinks: false);

    /// <summary>A regular file to append to, created when missing; never a link. The stream starts at its end.</summary>
    public static FileStream OpenAppend(string path)
    {
        FileStream stream = Open(path, LibC.O_WRONLY | LibC.O_CREAT | LibC.O_APPEND, FileAccess.Write, followLinks: false);
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    /// <summary>A new file that must not exist yet, under its own name; never follows a link.</summary>
    public static FileStream CreateNew(string path) =>
        Open(path, LibC.O_WRONLY | LibC.O_CREAT | LibC.O_EXCL, FileAccess.Write, followLinks: false);

    /// <summary>
    /// Reads a whole regular file of at most <paramref name="maxBytes"/>. Without <paramref name="followLinks"/>
    /// (the game's own files of the data folder) a link there is refused like a pipe.
    /// </summary>
    public static byte[] ReadAll(string path, int maxBytes, bool followLinks = true)
    {
        using FileStream stream = Open(path, LibC.O_RDONLY, FileAccess.Read, followLinks);
        long length = stream.Length;
        if (length > maxBytes)
            throw new IOException($"{path} is {length} bytes, more than the {maxBytes} allowed");
        var buffer = new byte[length];
        int total = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        return total == buffer.Length ? buffer : buffer[..total];
    }

    /// <summary>What is at the path, in words, when it is not a regular file; null for a file or nothing.</summary>
    public static string? DescribeIfNotRegular(string path)
    {
        if (Directory.Exists(path))
            return "a folder";
        if (!OperatingSystem.IsLinux() || !File.Exists(path))
            return null;
        try
        {
            using FileStream stream = OpenRead(path);
            return null;
        }
        catch (NotRegularFileException e)
        {
            return e.What;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static FileStream Open(string path, int flags, FileAccess access, bool followLinks)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!OperatingSystem.IsLinux())
            return OpenPortable(path, flags, access);

        flags |= LibC.O_CLOEXEC | LibC.O_NONBLOCK;
        if (!followLinks)
            flags |= LibC.O_NOFOLLOW;
        int fd;
        try
        {
            fd = LibC.open(path, flags, 0b110_000_000);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return OpenPortable(path, flags, access);
        }
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            var error = ErrorFor(path, errno, followLinks);
            // Kept for callers that tell a full disk from a read-only folder.
            error.Data[ErrnoKey] = errno;
            throw error;
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            string? what = KindOf(fd);
            if (what != null)
                throw new NotRegularFileException(path, what);
            return new FileStream(handle, access, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private const string ErrnoKey = "errno";

    /// <summary>The errno an open failed with, when the exception came from one; else 0.</summary>
    internal static int ErrnoOf(Exception e) => e.Data[ErrnoKey] is int errno ? errno : 0;

    // statx has one layout on every Linux architecture, unlike struct stat.
    private static string? KindOf(int fd)
    {
        Span<byte> statx = stackalloc byte[256];
        int result;
        try
        {
            result = LibC.statx(fd, "", LibC.AT_EMPTY_PATH, LibC.STATX_TYPE, ref MemoryMarshal.GetReference(statx));
        }
        catch (Exception e) when (e is EntryPointNotFoundException)
        {
            return null;
        }
        if (result != 0)
            return null;
        int type = BitConverter.ToUInt16(statx[28..30]) & 0xF000;
        return type switch
        {
            0x8000 => null,
            0x4000 => "a folder",
            0x1000 => "a named pipe",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "not a regular file",
        };
    }

    private static Exception ErrorFor(string path, int errno, bool followLinks) => errno switch
    {
        LibC.ENOENT or LibC.ENOTDIR => new FileNotFoundException($"{path} does not exist", path),
        LibC.EACCES or LibC.EPERM => new UnauthorizedAccessException($"{path}: permission denied"),
        LibC.EISDIR => new NotRegularFileException(path, "a folder"),
        // A pipe with no reader, a socket, or a device with nothing behind it, opened for writing.
        LibC.ENXIO => new NotRegularFileException(path, "a named pipe, a socket or a device"),
        LibC.ELOOP when !followLinks => new NotRegularFileException(path, "a symbolic link"),
        LibC.EROFS => new IOException($"{path}: the file system is read-only"),
        LibC.ENOSPC => new IOException($"{path}: no space left on the disk"),
        LibC.EEXIST => new IOException($"{path} already exists"),
        _ => new IOException($"{path}: {Marshal.GetPInvokeErrorMessage(errno)}"),
    };

    private static FileStream OpenPortable(string path, int flags, FileAccess access)
    {
        if (Directory.Exists(path))
            throw new NotRegularFileException(path, "a folder");
        FileMode mode = (flags & LibC.O_EXCL) != 0 ? FileMode.CreateNew
            : (flags & LibC.O_APPEND) != 0 ? FileMode.Append
            : (flags & LibC.O_CREAT) != 0 ? FileMode.OpenOrCreate
            : FileMode.Open;
        return new FileStream(path, mode, access, FileShare.Read, bufferSize: 0);
    }
}

/// <summary>A path that holds something other than a regular file.</summary>
public sealed class NotRegularFileException(string path, string what)
    : IOException($"{path} is {what}, not a regular file")
{
    public string What { get; } = what;
}
