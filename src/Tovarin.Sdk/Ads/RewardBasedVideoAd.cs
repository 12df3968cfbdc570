/*
 * Keeps the load state of the rewarded video and turns panel callbacks into events. LoadAd asks
 * the shared AdsRuntime, Show spends the load on a VideoPanel, and the panel calls back when the
 * reward is earned and when it closes. Because VideoPanel reports the reward before it closes, the
 * rewarded event is posted ahead of the closed one.
 */
using Tovarin.Platform.Scenes;

namespace Tovarin.Sdk.Ads;

/// <summary>
/// The engine's one rewarded video. Show plays 5 s of real time: opening and started at once, rewarded
/// when the 5 s are over, closed when the panel is closed; closing early earns nothing.
/// </summary>
public sealed class RewardBasedVideoAd : IRewardBasedVideoAd
{
    public const float VideoSeconds = 5f;

    /// <summary>What a watched house video pays.</summary>
    public static readonly Reward HouseReward = new("coins", 250);

    private readonly Engine _engine;
    private readonly AdsRuntime _ads;
    private bool _loaded;
    /// <summary>
    /// Raised by each load passed to the runtime; a load whose captured number is no longer the
    /// newest fails its check.
    /// </summary>
    private int _generation;

    private RewardBasedVideoAd(Engine engine)
    {
        _engine = engine;
        _ads = AdsRuntime.For(engine);
    }

    /// <summary>
    /// The video lives in the engine's singletons, so its callers share the handlers and the loaded
    /// flag.
    /// </summary>
    public static RewardBasedVideoAd For(Engine engine)
    {
        var existing = engine.GetSingleton<RewardBasedVideoAd>();
        if (existing != null)
            return existing;
        var video = new RewardBasedVideoAd(engine);
        engine.SetSingleton(video);
        return video;
    }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdStarted;
    public event Action<Reward>? OnAdRewarded;
    public event Action? OnAdClosed;

    /// <summary>Never raised: a house ad does not leave the game.</summary>
    public event Action? OnAdLeavingApplication
    {
        add { }
        remove { }
    }

    public string? AdUnitId { get; private set; }
    public AdRequest? LastRequest { get; private set; }

    public bool IsLoaded() => _loaded;

    public void LoadAd(AdRequest request, string adUnitId)
    {
        LastRequest = request;
        AdUnitId = adUnitId;
        // A video in hand is not loaded again: the loaded event is posted once more, with the new
        // request and unit id already recorded.
        if (_loaded)
        {
            _ads.Scheduler.Post(() => OnAdLoaded?.Invoke());
            return;
        }
        int generation = ++_generation;
        _ads.Load($"rewarded video {adUnitId}", request,
            () => generation == _generation,
            () =>
            {
                _loaded = true;
                _ads.Scheduler.Post(() => OnAdLoaded?.Invoke());
            },
            message => _ads.Scheduler.Post(() => OnAdFailedToLoad?.Invoke(message)));
    }

    public void Show()
    {
        if (!_loaded)
        {
            _engine.Log.Info("ads: the rewarded video is not loaded; nothing to show");
            return;
        }
        // Cleared before opening, so one load pays for one showing at most.
        _loaded = false;
        var panel = VideoPanel.Open(_engine, _ads,
            () => _ads.Scheduler.Post(() => OnAdRewarded?.Invoke(HouseReward)),
            () => _ads.Scheduler.Post(() => OnAdClosed?.Invoke()));
        _ads.Opened(panel);
        _ads.Scheduler.Post(() => OnAdOpening?.Invoke());
        _ads.Scheduler.Post(() => OnAdStarted?.Invoke());
    }
}
