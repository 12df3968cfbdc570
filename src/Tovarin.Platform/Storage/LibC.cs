using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tovarin.Platform.Storage;

/// <summary>The few Linux system calls .NET does not expose: syncing a folder and flock.</summary>
internal static class LibC
{
    public const int O_RDONLY = 0;
    public const int O_CLOEXEC = 0x80000;
    public const int LOCK_EX = 2;
    public const int LOCK_NB = 4;
    public const int EWOULDBLOCK = 11;

    // O_DIRECTORY differs between the generic Linux ABI and the ARM/PowerPC one.
    public static int O_DIRECTORY => RuntimeInformation.ProcessArchitecture
        is Architecture.Arm or Architecture.Arm64 or Architecture.Armv6 or Architecture.Ppc64le
        ? 0x4000
        : 0x10000;

    [DllImport("libc", SetLastError = true)]
    public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    public static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    public static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    public static extern int flock(SafeFileHandle fd, int operation);
}
