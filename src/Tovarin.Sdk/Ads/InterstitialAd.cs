/*
 * Runs one interstitial from load to close. LoadAd passes callbacks to the shared AdsRuntime, Show
 * turns a finished load into an InterstitialPanel, and that panel reports its closing through a
 * callback. The events are posted to the scheduler, not raised inside the call that causes them.
 */
using Tovarin.Platform.Scenes;

namespace Tovarin.Sdk.Ads;

/// <summary>
/// A full-screen house ad. A load can be shown once; destroying the ad object leaves an ad already on
/// screen up until the player closes it, and its events still arrive.
/// </summary>
public sealed class InterstitialAd : IInterstitialAd
{
    private readonly Engine _engine;
    private readonly AdsRuntime _ads;
    private bool _loaded;
    /// <summary>
    /// Number of the newest load. A load is tied to the value it captured: after a second LoadAd
    /// raises this from 1 to 2, the check of load 1 gives false.
    /// </summary>
    private int _generation;

    public InterstitialAd(Engine engine, string adUnitId)
    {
        _engine = engine;
        _ads = AdsRuntime.For(engine);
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
    public AdRequest? LastRequest { get; private set; }
    public bool IsDestroyed { get; private set; }

    public bool IsLoaded() => _loaded && !IsDestroyed;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed)
        {
            _engine.Log.Warn($"ads: interstitial {AdUnitId} was destroyed; it does not load");
            return;
        }
        LastRequest = request;
        // A load still waiting to be shown is reported again instead of being replaced.
        if (_loaded)
        {
            _ads.Scheduler.Post(() => OnAdLoaded?.Invoke());
            return;
        }
        int generation = ++_generation;
        _ads.Load($"interstitial {AdUnitId}", request,
            () => !IsDestroyed && generation == _generation,
            () =>
            {
                _loaded = true;
                _ads.Scheduler.Post(() => OnAdLoaded?.Invoke());
            },
            message => _ads.Scheduler.Post(() => OnAdFailedToLoad?.Invoke(message)));
    }

    public void Show()
    {
        if (!IsLoaded())
        {
            _engine.Log.Info($"ads: interstitial {AdUnitId} is not loaded; nothing to show");
            return;
        }
        // Spent before the panel opens, so another Show needs a new LoadAd.
        _loaded = false;
        var panel = InterstitialPanel.Open(_engine, _ads, _ads.NextCard(), () => _ads.Scheduler.Post(() => OnAdClosed?.Invoke()));
        _ads.Opened(panel);
        _ads.Scheduler.Post(() => OnAdOpening?.Invoke());
    }

    public void Destroy()
    {
        IsDestroyed = true;
        _loaded = false;
        // Makes the check of a load still under way fail, whatever number it captured.
        _generation++;
    }
}
