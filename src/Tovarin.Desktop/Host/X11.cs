using System.Runtime.InteropServices;

namespace Tovarin.Desktop.Host;

/// <summary>The few Xlib calls the window needs of its own (raylib's GLFW keeps its display to itself).</summary>
internal static partial class X11
{
    private const string Lib = "libX11.so.6";

    /// <summary>Whether an X server answers at DISPLAY; null with the reason when not (or libX11 is missing).</summary>
    public static string? ProbeDisplay()
    {
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return $"no X server answers at DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}";
            XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "libX11 is not installed";
        }
    }

    [LibraryImport(Lib)]
    internal static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Lib)]
    internal static partial int XResetScreenSaver(IntPtr display);

    [LibraryImport(Lib)]
    internal static partial int XFlush(IntPtr display);

    [LibraryImport(Lib)]
    internal static partial int XCloseDisplay(IntPtr display);
}
