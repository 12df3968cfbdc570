using Tovarin.Platform.Scenes;

namespace Tovarin.Sdk.Ads;

/// <summary>
/// What a banner and an interstitial share: their unit, the latest request, being destroyed, and the
/// events, each raised on the main thread in a later frame.
/// </summary>
public abstract class HouseAd
{
    private protected HouseAd(Engine engine, string adUnitId)
    {
        Engine = engine;
        Ads = AdsRuntime.For(engine);
        AdUnitId = adUnitId ?? "";
    }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;

    /// <summary>Never raised: a house ad does not leave the game.</summary>
    public event Action? OnAdLeavingApplication
    {
        add { }
        remove { }
    }

    public string AdUnitId { get; }

    /// <summary>The request of the latest load.</summary>
    public AdRequest? LastRequest { get; private protected set; }

    public bool IsDestroyed { get; private protected set; }

    private protected Engine Engine { get; }
    private protected AdsRuntime Ads { get; }

    private protected void PostLoaded() => Ads.Scheduler.Post(() => OnAdLoaded?.Invoke());
    private protected void PostFailedToLoad(string message) => Ads.Scheduler.Post(() => OnAdFailedToLoad?.Invoke(message));
    private protected void PostOpening() => Ads.Scheduler.Post(() => OnAdOpening?.Invoke());
    private protected void PostClosed() => Ads.Scheduler.Post(() => OnAdClosed?.Invoke());
}
