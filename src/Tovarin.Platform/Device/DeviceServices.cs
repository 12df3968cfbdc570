using System.Numerics;
using Tovarin.Platform.Scenes;

namespace Tovarin.Platform.Device;

/// <summary>A rectangle in canvas units.</summary>
public readonly record struct Area(float X, float Y, float Width, float Height);

/// <summary>
/// The phone services the game asks for, on a desktop: toasts drawn in the window, vibrations
/// recorded and shown as a brief shake, reachability, the opener, the share sheet, ending the app.
/// </summary>
public sealed class DeviceServices
{
    /// <summary>How long a toast stays up: Android's long duration.</summary>
    public const float ToastSeconds = 3.5f;

    public const int NeverSleep = -1;
    public const int SystemSetting = -2;

    private static readonly long[] ShortPulse = { 50 };

    private readonly Engine _engine;
    private readonly bool _offline;
    private readonly List<string> _toasts = new();
    private readonly List<long[]> _vibrations = new();
    private readonly List<string> _openedUrls = new();
    private ToastPresenter? _toastPresenter;
    private ShareSheet? _shareSheet;
    private int _sleepTimeout = SystemSetting;

    internal DeviceServices(Engine engine, IDeviceBackend backend, bool offline)
    {
        _engine = engine;
        Backend = backend;
        _offline = offline;
        SafeArea = new Area(0, 0, engine.CanvasSize.X, engine.CanvasSize.Y);
    }

    public IDeviceBackend Backend { get; }

    public IReadOnlyList<string> Toasts => _toasts;
    public IReadOnlyList<long[]> Vibrations => _vibrations;
    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    /// <summary>Real time until which the view shakes after a vibration.</summary>
    public double ShakeUntil { get; private set; } = double.NegativeInfinity;

    public bool VibrationPrepared { get; private set; }

    /// <summary>Screen size as the game sees it: the canvas.</summary>
    public Vector2 ScreenSize => _engine.CanvasSize;

    /// <summary>The part of the screen free of notches; the whole canvas on a desktop.</summary>
    public Area SafeArea { get; set; }

    public int SleepTimeout
    {
        get => _sleepTimeout;
        set
        {
            if (_sleepTimeout == value)
                return;
            _sleepTimeout = value;
            Backend.KeepAwake(value == NeverSleep);
        }
    }

    public bool ShareSheetOpen => _shareSheet?.Element.ActiveSelf == true;

    internal void BuildOverlay(Scene overlay)
    {
        _toastPresenter = ToastPresenter.Build(overlay);
        _shareSheet = ShareSheet.Build(overlay, this);
        CloseOnBack(_shareSheet.Element, _shareSheet.Close);
    }

    private readonly List<(Element Panel, Action Back)> _backPanels = new();

    /// <summary>
    /// A system panel over the game (the share sheet, a sign-in dialog) that the back key closes as its own
    /// close or cancel control would, before the game below sees the key.
    /// </summary>
    public void CloseOnBack(Element panel, Action back) => _backPanels.Add((panel, back));

    /// <summary>Gives a back key press to the topmost system panel shown; false when none is.</summary>
    internal bool BackToSystemPanel()
    {
        _backPanels.RemoveAll(p => p.Panel.IsDestroyed);
        for (int i = _backPanels.Count - 1; i >= 0; i--)
        {
            var (panel, back) = _backPanels[i];
            if (!panel.ActiveInHierarchy)
                continue;
            if (!_engine.Input.TakeKeyDown(Input.Key.Back))
                return false;
            back();
            return true;
        }
        return false;
    }

    /// <summary>A notice at the bottom of the screen for 3.5 s; several queue one after another.</summary>
    public void ShowToast(string message)
    {
        message ??= "";
        if (_engine.Replaying)
        {
            // A notice of the missed frames would come late and out of place; the log keeps it.
            _engine.Log.Info("toast of a replayed frame, not shown: " + message);
            return;
        }
        _toasts.Add(message);
        _engine.Log.Info("toast: " + message);
        _toastPresenter?.Enqueue(message);
    }

    public void PrepareVibration() => VibrationPrepared = true;

    /// <summary>One 50 ms pulse.</summary>
    public void VibrateShort() => VibratePattern(ShortPulse);

    /// <summary>Wait, pulse, pause, pulse: 0, 50, 50, 50 ms.</summary>
    public void VibrateError() => VibratePattern(new long[] { 0, 50, 50, 50 });

    /// <summary>Milliseconds alternating wait and pulse when the pattern starts with a wait; played once.</summary>
    public void VibratePattern(long[] pattern)
    {
        if (_engine.Replaying)
            return;
        _vibrations.Add((long[])pattern.Clone());
        long total = 0;
        foreach (var ms in pattern)
            total += Math.Max(0, ms);
        ShakeUntil = _engine.Clock.UnscaledTime + Math.Max(total, 50) / 1000.0 + 0.12;
    }

    public NetworkReachability InternetReachability =>
        _offline ? NetworkReachability.NotReachable : Backend.Reachability();

    /// <summary>Opens a web address in the desktop's browser; only web and mail addresses are passed on.</summary>
    public void OpenUrl(string url)
    {
        _openedUrls.Add(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeMailto))
        {
            _engine.Log.Warn($"not opening '{url}': only http, https and mailto addresses are opened");
            return;
        }
        if (!Backend.OpenUrl(uri.AbsoluteUri, () => _engine.Post(() => CouldNotOpen(url))))
            CouldNotOpen(url);
    }

    /// <summary>The toast when no browser could take an address; the address goes to the clipboard instead.</summary>
    public const string CouldNotOpenToast = "Could not open the link: no web browser answered. The address is copied, paste it into your browser";

    private void CouldNotOpen(string url)
    {
        _engine.Log.Warn($"could not open '{url}': the desktop's opener failed; the address is copied to the clipboard");
        Backend.SetClipboard(url);
        ShowToast(CouldNotOpenToast);
    }

    /// <summary>The share sheet: shows the text with Copy and Close.</summary>
    public void Share(string subject, string text)
    {
        _engine.Log.Info("share: " + subject);
        _shareSheet?.Open(subject, text);
    }

    internal void CopyToClipboard(string text) => Backend.SetClipboard(text);

    /// <summary>Ends the app at the end of the frame.</summary>
    public void Quit() => _engine.RequestQuit();
}
