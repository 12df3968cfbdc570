namespace Tovarin.Platform.Device;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaLocalAreaNetwork,
    ReachableViaCarrierDataNetwork,
}

/// <summary>What the machine itself provides: the window host fills it with the desktop's services.</summary>
public interface IDeviceBackend
{
    /// <summary>Whether any network interface could reach the internet.</summary>
    NetworkReachability Reachability();

    /// <summary>
    /// Opens an address with the desktop's opener; false when it could not be started. An opener that
    /// starts but then fails (no browser set up) calls <paramref name="failed"/> later, from any thread.
    /// </summary>
    bool OpenUrl(string url, Action? failed = null);

    void SetClipboard(string text);

    /// <summary>Keeps the display awake (true) or lets it sleep as usual (false), where the desktop allows.</summary>
    void KeepAwake(bool keepAwake);
}

/// <summary>A machine with nothing: records what was asked, for tests and the headless host.</summary>
public sealed class RecordingDeviceBackend : IDeviceBackend
{
    public NetworkReachability Reachable { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    public List<string> OpenedUrls { get; } = new();
    public string? Clipboard { get; private set; }
    public bool KeptAwake { get; private set; }

    public NetworkReachability Reachability() => Reachable;

    /// <summary>False: the opener cannot be started.</summary>
    public bool OpenerStarts { get; set; } = true;

    /// <summary>True: the opener starts, then reports that no browser took the address (from a worker thread).</summary>
    public bool OpenerFailsLater { get; set; }

    public bool OpenUrl(string url, Action? failed = null)
    {
        OpenedUrls.Add(url);
        if (OpenerStarts && OpenerFailsLater && failed != null)
            Task.Run(failed).Wait();
        return OpenerStarts;
    }

    public void SetClipboard(string text) => Clipboard = text;

    public void KeepAwake(bool keepAwake) => KeptAwake = keepAwake;
}
