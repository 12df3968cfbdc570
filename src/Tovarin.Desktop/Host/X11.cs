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
            // A busy server (many clients connecting at once) can turn one connection away: asked a few
            // times over a second and a half before the game gives up on it.
            for (int attempt = 0; attempt < 6; attempt++)
            {
                var display = XOpenDisplay(IntPtr.Zero);
                if (display != IntPtr.Zero)
                {
                    _ = XCloseDisplay(display);
                    return null;
                }
                if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                    break;
                Thread.Sleep(300);
            }
            return $"no X server answers at DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "libX11 is not installed";
        }
    }

    private static Action? _onError;

    /// <summary>
    /// Replaces Xlib's default error handler, which prints a protocol dump and ends the process with 1.
    /// The only X error the game meets is its window destroyed by another client; the GL driver cannot
    /// go on drawing after it, so <paramref name="onError"/> ends the game there, as a close would.
    /// </summary>
    public static unsafe void CatchErrors(Action onError)
    {
        _onError = onError;
        try
        {
            XSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&OnError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib: not an X11 session, nothing to catch.
        }
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    private static unsafe int OnError(IntPtr display, IntPtr errorEvent)
    {
        // XErrorEvent on 64-bit: int type, Display*, XID resourceid, unsigned long serial, then error_code.
        byte code = IntPtr.Size == 8 ? ((byte*)errorEvent)[32] : ((byte*)errorEvent)[16];
        const byte BadWindow = 3, BadDrawable = 9;
        if (code is not (BadWindow or BadDrawable))
            return 0;
        try
        {
            _onError?.Invoke();
        }
        catch
        {
            // Nothing may unwind into Xlib.
        }
        _exit(0);
        return 0;
    }

    [LibraryImport("libc")]
    private static partial void _exit(int status);

    [LibraryImport(Lib)]
    internal static partial IntPtr XSetErrorHandler(IntPtr handler);

    [LibraryImport(Lib)]
    internal static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Lib)]
    internal static partial int XResetScreenSaver(IntPtr display);

    [LibraryImport(Lib)]
    internal static partial int XFlush(IntPtr display);

    [LibraryImport(Lib)]
    internal static partial int XCloseDisplay(IntPtr display);
}
