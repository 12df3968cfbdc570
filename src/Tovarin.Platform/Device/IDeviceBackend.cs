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

    /// <summary>Opens an address with the desktop's opener; false when it could not be started.</summary>
    bool OpenUrl(string url);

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

    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return true;
    }

    public void SetClipboard(string text) => Clipboard = text;

    public void KeepAwake(bool keepAwake) => KeptAwake = keepAwake;
}
