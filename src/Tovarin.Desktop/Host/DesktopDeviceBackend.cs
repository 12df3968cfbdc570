using Raylib_cs;
using Tovarin.Platform.Device;
using Tovarin.Platform.Diagnostics;

namespace Tovarin.Desktop.Host;

/// <summary>The desktop's own services for the game: network state, the opener, the clipboard, staying awake.</summary>
public sealed class DesktopDeviceBackend : IDeviceBackend, IDisposable
{
    private readonly NetworkProbe _network = new();
    private readonly ScreenSaverKicker _screenSaver;

    public DesktopDeviceBackend(ILog log) => _screenSaver = new ScreenSaverKicker(log);

    public NetworkReachability Reachability() => _network.Reachability();

    public bool OpenUrl(string url, Action? failed = null) => UrlOpener.Open(url, failed);

    /// <summary>Main thread only (raylib's clipboard).</summary>
    public void SetClipboard(string text) => Raylib.SetClipboardText(text ?? "");

    public void KeepAwake(bool keepAwake) => _screenSaver.KeepAwake = keepAwake;

    /// <summary>Called by the window once a frame.</summary>
    internal void Tick() => _screenSaver.Tick(Environment.TickCount64);

    public void Dispose() => _screenSaver.Dispose();
}
