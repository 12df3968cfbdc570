/*
 * Gives the game one entry point to the house ads. The rewarded video it returns is the engine's
 * shared one, while each banner or interstitial is a new object with its own load state.
 */
using Tovarin.Platform.Scenes;

namespace Tovarin.Sdk.Ads;

/// <summary>The engine's own ads: house ads drawn in the overlay.</summary>
public sealed class LocalAdService : IAdService
{
    private readonly Engine _engine;

    private LocalAdService(Engine engine) => _engine = engine;

    /// <summary>
    /// Kept in the engine as a singleton, so later calls for that engine get the same service.
    /// </summary>
    public static LocalAdService For(Engine engine)
    {
        var existing = engine.GetSingleton<LocalAdService>();
        if (existing != null)
            return existing;
        var service = new LocalAdService(engine);
        engine.SetSingleton(service);
        return service;
    }

    public IRewardBasedVideoAd RewardBasedVideo => RewardBasedVideoAd.For(_engine);

    public void Initialize(string appId) => MobileAds.Initialize(_engine, appId);

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) =>
        new BannerView(_engine, adUnitId, size, position);

    public IInterstitialAd CreateInterstitial(string adUnitId) => new InterstitialAd(_engine, adUnitId);
}
