using System.Runtime.InteropServices;

namespace Tovarin.Desktop.Host;

/// <summary>
/// Sees left-button presses that raylib cannot: it reads the button's state once a frame, so a press and
/// its release that arrive between two polls (a remote desktop, a touchpad tap, synthetic input) leave
/// no trace there. The X server's raw button events, read on a connection of our own, still show them.
/// Linux with X11 only; elsewhere, or without the XInput2 extension, it reports nothing.
/// </summary>
internal sealed unsafe partial class QuickClicks : IDisposable
{
    private const string X11Lib = "libX11.so.6";
    private const string XiLib = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;

    private IntPtr _display;
    private readonly int _opcode;

    // A click seen in the raw events waits one frame: raylib may still get its press in the next poll.
    private bool _pending;

    private QuickClicks(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>The watcher, or null where there is no X server or no XInput2.</summary>
    public static QuickClicks? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        try
        {
            IntPtr display = X11.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return null;
            // 2.1 and later send raw events to the root whatever grabs are active: the release of a click
            // comes during the press's implicit grab of the game's window.
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                _ = X11.XCloseDisplay(display);
                return null;
            }
            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
            _ = XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1);
            _ = X11.XFlush(display);
            return new QuickClicks(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Called once a frame after raylib's poll, with whether raylib saw the left button pressed or released
    /// in it. True when a whole click came and went unseen: the caller delivers it as a press and a release.
    /// </summary>
    public bool TakeUnseenClick(bool raylibSawTheButton)
    {
        bool pressed = false, released = false;
        Drain(ref pressed, ref released);
        bool deliver = _pending && !raylibSawTheButton;
        _pending = pressed && released && !raylibSawTheButton && !deliver;
        return deliver;
    }

    private void Drain(ref bool pressed, ref bool released)
    {
        if (_display == IntPtr.Zero)
            return;
        XGenericEventCookie cookie;
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, &cookie);
            if (cookie.Type != GenericEvent || cookie.Extension != _opcode || XGetEventData(_display, &cookie) == 0)
                continue;
            try
            {
                // XIRawEvent on LP64: ... int deviceid at 48, sourceid at 52, detail (the button) at 56.
                int button = *(int*)((byte*)cookie.Data + 56);
                if (button == 1 && cookie.EvType == XIRawButtonPress)
                    pressed = true;
                else if (button == 1 && cookie.EvType == XIRawButtonRelease && pressed)
                    released = true;
            }
            finally
            {
                XFreeEventData(_display, &cookie);
            }
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero)
            return;
        _ = X11.XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    // An XEvent is 24 longs; the generic-event cookie is its first fields.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XGenericEventCookie
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public int Extension;
        [FieldOffset(36)] public int EvType;
        [FieldOffset(48)] public void* Data;
    }

    [LibraryImport(X11Lib)]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11Lib)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(X11Lib)]
    private static partial int XNextEvent(IntPtr display, XGenericEventCookie* ev);

    [LibraryImport(X11Lib)]
    private static partial int XGetEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport(X11Lib)]
    private static partial void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport(XiLib)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(XiLib)]
    private static partial int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}
