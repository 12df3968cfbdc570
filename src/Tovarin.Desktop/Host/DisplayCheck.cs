namespace Tovarin.Desktop.Host;

/// <summary>
/// Whether a window can be opened: raylib's InitWindow crashes the process when GLFW finds no display. This
/// raylib build speaks X11 only, so a Wayland session needs its X server (DISPLAY) as well. Last, the server
/// itself is asked (a remote or stale DISPLAY passes the first checks).
/// </summary>
internal static class DisplayCheck
{
    public static bool Available(Func<string, string?> environment, Func<string, bool> socketExists, bool isLinux,
        Func<string?> probeServer, out string reason)
    {
        reason = "";
        if (!isLinux && !OperatingSystem.IsFreeBSD())
            return true;
        var display = environment("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            reason = string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"))
                ? "neither DISPLAY nor WAYLAND_DISPLAY is set"
                : "WAYLAND_DISPLAY is set but DISPLAY is not, and the window needs an X server (XWayland)";
            return false;
        }
        if (LocalDisplayNumber(display) is { } number)
        {
            var socket = $"/tmp/.X11-unix/X{number}";
            if (!socketExists(socket))
            {
                reason = $"DISPLAY is {display} but there is no X server socket {socket}";
                return false;
            }
        }
        if (probeServer() is { } problem)
        {
            reason = problem;
            return false;
        }
        return true;
    }

    /// <summary>The display number of a local display (":1", ":1.0", "unix:1"); null for a remote or odd one.</summary>
    internal static int? LocalDisplayNumber(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0)
            return null;
        var host = display[..colon];
        if (host.Length != 0 && host != "unix")
            return null;
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0)
            rest = rest[..dot];
        return int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : null;
    }
}
