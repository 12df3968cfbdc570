/*
 * Stands in for the ad service so that a test decides when each step of a rewarded video happens.
 * The video counts loads and shows and passes on the events the test raises, while banners and
 * interstitials stay silent and only remember being destroyed. A test keeps the video, hands the
 * service to the scene, and then plays the viewer by calling Start, Reward and Close in the order
 * it wants to try.
 */
using Tovarin.Sdk.Ads;

namespace Tovarin.Tests.Services;

/// <summary>An ad service whose rewarded video reports exactly the events a test raises.</summary>
internal sealed class FakeAds : IAdService
{
    /// <summary>
    /// The same object that the interface property returns, but with its concrete type, so tests
    /// can reach the counters and raise events.
    /// </summary>
    public readonly FakeVideo Video = new();

    public IRewardBasedVideoAd RewardBasedVideo => Video;

    public void Initialize(string appId)
    {
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => new QuietBanner();

    public IInterstitialAd CreateInterstitial(string adUnitId) => new QuietInterstitial();

    internal sealed class FakeVideo : IRewardBasedVideoAd
    {
        /// <summary>
        /// Set by the test alone: LoadAd counts the call but neither changes this nor raises an
        /// event.
        /// </summary>
        public bool Loaded = true;
        public int Shows;
        public int Loads;

        public event Action? OnAdLoaded;
        public event Action<string>? OnAdFailedToLoad;
        public event Action? OnAdOpening;
        public event Action? OnAdStarted;
        public event Action<Reward>? OnAdRewarded;
        public event Action? OnAdClosed;
        public event Action? OnAdLeavingApplication;

        public void LoadAd(AdRequest request, string adUnitId) => Loads++;
        public bool IsLoaded() => Loaded;

        /// <summary>
        /// Does not look at Loaded, so a caller that shows a video without asking first is caught
        /// by the count. Only the opening is raised; starting is a separate step, which lets a test
        /// close a video that never began.
        /// </summary>
        public void Show()
        {
            Shows++;
            OnAdOpening?.Invoke();
        }

        public void Start() => OnAdStarted?.Invoke();
        /// <summary>
        /// Reports the reward without closing the video, so a test can look at the balance between
        /// the two events.
        /// </summary>
        public void Reward() => OnAdRewarded?.Invoke(new Reward("coins", 250));
        public void Close() => OnAdClosed?.Invoke();

        // Part of the interface; these tests raise none of them.
        public void Unused(string m)
        {
            OnAdLoaded?.Invoke();
            OnAdFailedToLoad?.Invoke(m);
            OnAdLeavingApplication?.Invoke();
        }
    }

    private sealed class QuietBanner : IBannerView
    {
        /// <summary>
        /// The empty accessors accept a handler and drop it: subscribing works, but no event of
        /// this banner ever arrives.
        /// </summary>
        public event Action? OnAdLoaded { add { } remove { } }
        public event Action<string>? OnAdFailedToLoad { add { } remove { } }
        public event Action? OnAdOpening { add { } remove { } }
        public event Action? OnAdClosed { add { } remove { } }
        public event Action? OnAdLeavingApplication { add { } remove { } }
        public bool IsShown => false;
        public bool IsDestroyed { get; private set; }
        public void LoadAd(AdRequest request) { }
        public void Show() { }
        public void Hide() { }
        public void Destroy() => IsDestroyed = true;
        public float GetHeightInPixels() => 0;
        public float GetWidthInPixels() => 0;
    }

    private sealed class QuietInterstitial : IInterstitialAd
    {
        public event Action? OnAdLoaded { add { } remove { } }
        public event Action<string>? OnAdFailedToLoad { add { } remove { } }
        public event Action? OnAdOpening { add { } remove { } }
        public event Action? OnAdClosed { add { } remove { } }
        public event Action? OnAdLeavingApplication { add { } remove { } }
        public bool IsDestroyed { get; private set; }
        public void LoadAd(AdRequest request) { }
        /// <summary>
        /// Code that asks before showing will therefore never show this interstitial.
        /// </summary>
        public bool IsLoaded() => false;
        public void Show() { }
        public void Destroy() => IsDestroyed = true;
    }
}
