using Tovarin.Platform.Scenes;

namespace Tovarin.Sdk.Ads;

/// <summary>
/// A full-screen house ad. A load can be shown once; destroying the ad object leaves an ad already on
/// screen up until the player closes it, and its events still arrive.
/// </summary>
public sealed class InterstitialAd : HouseAd, IInterstitialAd
{
    private bool _loaded;
    /// <summary>
    /// Number of the newest load. A load is tied to the value it captured: after a second LoadAd
    /// raises this from 1 to 2, the check of load 1 gives false.
    /// </summary>
    private int _generation;

    public InterstitialAd(Engine engine, string adUnitId)
        : base(engine, adUnitId)
    {
    }

    public bool IsLoaded() => _loaded && !IsDestroyed;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed)
        {
            Engine.Log.Warn($"ads: interstitial {AdUnitId} was destroyed; it does not load");
            return;
        }
        LastRequest = request;
        if (_loaded)
        {
            PostLoaded();
            return;
        }
        int generation = ++_generation;
        Ads.Load($"interstitial {AdUnitId}", request,
            () => !IsDestroyed && generation == _generation,
            () =>
            {
                _loaded = true;
                PostLoaded();
            },
            PostFailedToLoad);
    }

    public void Show()
    {
        if (!IsLoaded())
        {
            Engine.Log.Info($"ads: interstitial {AdUnitId} is not loaded; nothing to show");
            return;
        }
        _loaded = false;
        var panel = InterstitialPanel.Open(Engine, Ads, Ads.NextCard(), PostClosed);
        Ads.Opened(panel);
        PostOpening();
    }

    public void Destroy()
    {
        IsDestroyed = true;
        _loaded = false;
        // Makes the check of a load still under way fail, whatever number it captured.
        _generation++;
    }
}
