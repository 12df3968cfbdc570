using System.Diagnostics;

namespace Tovarin.Desktop.Host;

/// <summary>Hands an address to the desktop's opener as one argument, never through a shell.</summary>
internal static class UrlOpener
{
    public static ProcessStartInfo StartInfoFor(string url)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(url);
        return info;
    }

    /// <summary>
    /// False when the opener could not be started. xdg-open and open start, then exit non-zero when no
    /// browser takes the address: that exit, within a minute, calls <paramref name="failed"/> on a worker.
    /// </summary>
    public static bool Open(string url, Action? failed = null)
    {
        try
        {
            var process = Process.Start(StartInfoFor(url));
            if (process == null)
                return false;
            _ = Task.Run(() =>
            {
                using (process)
                {
                    if (process.WaitForExit(TimeSpan.FromMinutes(1)) && process.ExitCode != 0 && !OperatingSystem.IsWindows())
                        failed?.Invoke();
                }
            });
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return false;
        }
    }
}
