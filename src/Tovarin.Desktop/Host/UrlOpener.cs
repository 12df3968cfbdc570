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

    /// <summary>False when the opener could not be started.</summary>
    public static bool Open(string url)
    {
        try
        {
            using var process = Process.Start(StartInfoFor(url));
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return false;
        }
    }
}
