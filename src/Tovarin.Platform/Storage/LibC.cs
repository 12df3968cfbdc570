/*
 * Binds libc calls together with the Linux flag and errno numbers they work with. Callers OR the
 * flags, make the call and, on a negative result, read errno through Marshal.GetLastPInvokeError
 * before another such call replaces it. The numbers hold for Linux only, so DataFolderLock checks
 * the system first.
 */
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tovarin.Platform.Storage;

/// <summary>The few Linux system calls .NET does not expose: syncing a folder, flock, safe opens.</summary>
internal static partial class LibC
{
    /// <summary>
    /// The access modes are values, not bits: 1 | 2 gives 3, not O_RDWR, and O_RDONLY cannot be
    /// tested with &amp;.
    /// </summary>
    public const int O_RDONLY = 0;
    public const int O_WRONLY = 1;
    public const int O_RDWR = 2;
    public const int O_CREAT = 0x40;
    public const int O_EXCL = 0x80;
    public const int O_APPEND = 0x400;
    public const int O_NONBLOCK = 0x800;
    public const int O_CLOEXEC = 0x80000;
    public const int AT_EMPTY_PATH = 0x1000;
    public const uint STATX_TYPE = 1;

    public const int EPERM = 1;
    public const int ENOENT = 2;
    public const int ENXIO = 6;
    public const int EACCES = 13;
    public const int EEXIST = 17;
    public const int ENOTDIR = 20;
    public const int EISDIR = 21;
    public const int ENOSPC = 28;
    public const int EROFS = 30;
    public const int ELOOP = 40;
    public const int EINVAL = 22;
    public const int EIO = 5;
    public const int EINTR = 4;
    public const int EOPNOTSUPP = 95;
    public const int EDQUOT = 122;
    public const int LOCK_EX = 2;
    public const int LOCK_NB = 4;
    /// <summary>
    /// What flock sets when LOCK_EX | LOCK_NB (6) meets a lock held elsewhere; DataFolderLock takes
    /// other errors as "not held".
    /// </summary>
    public const int EWOULDBLOCK = 11;

    // O_DIRECTORY differs between the generic Linux ABI and the ARM/PowerPC one.
    public static int O_DIRECTORY => RuntimeInformation.ProcessArchitecture
        is Architecture.Arm or Architecture.Arm64 or Architecture.Armv6 or Architecture.Ppc64le
        ? 0x4000
        : 0x10000;

    /// <summary>
    /// Differs by architecture as well: on x64 0x8000 is another flag, so the wrong value would
    /// silently follow links.
    /// </summary>
    public static int O_NOFOLLOW => RuntimeInformation.ProcessArchitecture
        is Architecture.Arm or Architecture.Arm64 or Architecture.Armv6 or Architecture.Ppc64le
        ? 0x8000
        : 0x20000;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int open(string path, int flags, int mode);

    /// <summary>
    /// The kernel fills a 256-byte struct from this first byte on, so a shorter buffer gets
    /// overrun.
    /// </summary>
    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int statx(int dirfd, string path, int flags, uint mask, ref byte buffer);

    /// <summary>
    /// Not for O_CREAT, which needs the overload with a mode.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int open(string path, int flags);

    [DllImport("libc", SetLastError = true)]
    public static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    public static extern int close(int fd);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    public static extern int fsync(SafeFileHandle fd);

    /// <summary>
    /// May write fewer than count bytes; the caller must continue from there.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    public static extern unsafe nint write(SafeFileHandle fd, byte* buffer, nint count);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int rename(string oldPath, string newPath);

    [DllImport("libc", SetLastError = true)]
    public static extern int flock(SafeFileHandle fd, int operation);
}
