using System.Diagnostics;

namespace Tovarin.Tests.Storage;

/// <summary>
/// A data folder whose file system a test may fill or make read-only for real: a small tmpfs when the
/// tests run as root (chmod stops no root), else a plain folder that read-only is a chmod away from.
/// </summary>
internal sealed class TmpfsFolder : IDisposable
{
    private TmpfsFolder(string path, bool mounted)
    {
        Path = path;
        Mounted = mounted;
    }

    public string Path { get; }

    /// <summary>True for a tmpfs of its own (a real size, a real remount); false for a plain folder.</summary>
    public bool Mounted { get; }

    /// <summary>A tmpfs of that size as root; a plain folder otherwise, or null (with why) when sizes matter and none can be had.</summary>
    public static TmpfsFolder? TryMount(int sizeKiB, out string? why, bool needsSize = false)
    {
        why = null;
        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tovarin-tmpfs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        if (OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess)
        {
            string? error = Run("mount", "-t", "tmpfs", "-o", $"size={sizeKiB}k,mode=0755", "none", path);
            if (error == null)
                return new TmpfsFolder(path, mounted: true);
            why = "cannot mount a tmpfs here: " + error;
        }
        else
        {
            why = "needs root to mount a tmpfs of a given size";
        }
        if (needsSize || (OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess))
        {
            Directory.Delete(path);
            return null;
        }
        return new TmpfsFolder(path, mounted: false);
    }

    /// <summary>Makes the folder read-only under the running game, as a user would.</summary>
    public void MakeReadOnly()
    {
        if (Mounted)
        {
            string? error = Run("mount", "-o", "remount,ro", Path);
            if (error != null)
                throw new InvalidOperationException("cannot remount read-only: " + error);
        }
        else if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
    }

    public void MakeWritable()
    {
        if (Mounted)
            _ = Run("mount", "-o", "remount,rw", Path);
        else if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static string? Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start)!;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : $"{file} exited {p.ExitCode}: {err.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return e.Message;
        }
    }

    public void Dispose()
    {
        if (Mounted)
        {
            if (Run("umount", Path) != null)
                _ = Run("umount", "-l", Path);
        }
        else
        {
            MakeWritable();
        }
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
