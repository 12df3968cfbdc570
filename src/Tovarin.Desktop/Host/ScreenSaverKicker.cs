using Tovarin.Platform.Diagnostics;

namespace Tovarin.Desktop.Host;

/// <summary>
/// Keeps an X11 display from blanking while the game asks to stay awake: resets the screen saver every
/// half minute. Where libX11 or the display cannot be had it does nothing, after one log line.
/// </summary>
internal sealed class ScreenSaverKicker : IDisposable
{
    public const long IntervalMilliseconds = 30_000;

    private readonly ILog _log;
    private IntPtr _display;
    private bool _unavailable;
    private long _lastKick = long.MinValue;

    public ScreenSaverKicker(ILog log)
    {
        _log = log;
        _unavailable = !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD();
    }

    public bool KeepAwake { get; set; }

    /// <summary>Called once a frame.</summary>
    public void Tick(long nowMilliseconds)
    {
        if (!KeepAwake || _unavailable || nowMilliseconds - _lastKick < IntervalMilliseconds)
            return;
        _lastKick = nowMilliseconds;
        try
        {
            if (_display == IntPtr.Zero)
            {
                _display = X11.XOpenDisplay(IntPtr.Zero);
                if (_display == IntPtr.Zero)
                {
                    GiveUp("the X display could not be opened");
                    return;
                }
            }
            // Both return a meaningless 1 (Xlib reports failures through its error handler).
            _ = X11.XResetScreenSaver(_display);
            _ = X11.XFlush(_display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            GiveUp(e.Message);
        }
    }

    private void GiveUp(string why)
    {
        _unavailable = true;
        _log.Info($"cannot keep the screen awake ({why}); it may blank as usual");
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero)
            return;
        try
        {
            _ = X11.XCloseDisplay(_display);
        }
        catch (DllNotFoundException)
        {
        }
        _display = IntPtr.Zero;
    }
}
