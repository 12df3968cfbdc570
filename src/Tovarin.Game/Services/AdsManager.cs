using System.Collections;
using Tovarin.Game.Economy;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Timing;
using Tovarin.Sdk.Ads;

namespace Tovarin.Game.Services;

/// <summary>
/// The services object: created with the first lobby and kept for the whole run. It carries the match
/// settings from the lobby to the match, keeps the screen awake, and owns every ad object.
/// A copy that comes with a later lobby load removes itself at once.
/// </summary>
public sealed class AdsManager : Component
{
    /// <summary>Minimum spacing of interstitials, in seconds of game clock.</summary>
    public const float ad_delay = 8.0f;

    /// <summary>How long after the video closes its outcome is delivered, in seconds of game clock.</summary>
    public const float RewardDelay = 0.5f;

    /// <summary>The kept services object of <paramref name="engine"/>; null while it has none.</summary>
    public static AdsManager? Of(Engine engine) => engine.GetSingleton<AdsManager>();

    public IBannerView? bannerViewTop;
    public IBannerView? bannerViewBottom;
    public IBannerView? bannerViewRectangleBottom;
    public IBannerView? bannerViewAdaptiveTop;
    public IBannerView? bannerViewAdaptiveBottom;

    public IInterstitialAd? InterstitialButton;
    public IInterstitialAd? InterstitialSplash;
    public IInterstitialAd? InterstitialCompleteFail;

    public IRewardBasedVideoAd? rewardBasedVideo;

    /// <summary>The match settings this object carries from the lobby to the match.</summary>
    public MatchSettings Settings { get; } = new();

    // The settings' names as the lobby, the scripts and the dumps know them.
    public int playercount { get => Settings.playercount; set => Settings.playercount = value; }
    public bool isbot { get => Settings.isbot; set => Settings.isbot = value; }
    public int botSelectedNum { get => Settings.botSelectedNum; set => Settings.botSelectedNum = value; }
    public bool isOnlinneMode { get => Settings.isOnlinneMode; set => Settings.isOnlinneMode = value; }
    public bool RewardGiven { get => Settings.RewardGiven; set => Settings.RewardGiven = value; }
    public int betamount { get => Settings.betamount; set => Settings.betamount = value; }

    /// <summary>When the last interstitial attempt passed the spacing test, seconds of game clock.</summary>
    public float delayTime;

    public Action? _handleReward_Completed;
    public Action? _handleReward_Failed;
    public Action? _handleReward_Skiped;

    /// <summary>-1 none, 0 requested, 1 started, 2 rewarded.</summary>
    public int Reward_Result = -1;

    private IAdService _ads = null!;

    // From the show of a video with outcomes until its outcome is delivered: a new request then
    // would reset Reward_Result and lose an earned reward.
    private bool _outcomePending;

    /// <summary>Whether a rewarded video with outcomes is on screen or its outcome is still to come.</summary>
    public bool IsRewardPending => _outcomePending;

    protected override void Awake()
    {
        var existing = Engine.GetSingleton<AdsManager>();
        if (existing != null && existing != this && !existing.IsDestroyed)
        {
            Destroy(Element);
            return;
        }
        Engine.SetSingleton(this);
        Engine.SetSingleton(Settings);
        delayTime = 0f;
        Engine.DontDestroyOnLoad(Element);
    }

    protected override void Start()
    {
        if (Engine.GetSingleton<AdsManager>() != this)
            return;
        // Tests hand the engine an ad service of their own; otherwise the house ads play.
        _ads = Engine.GetSingleton<IAdService>() ?? LocalAdService.For(Engine);
        _ads.Initialize(AdsConfig.AppId);

        rewardBasedVideo = _ads.RewardBasedVideo;
        rewardBasedVideo.OnAdLoaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.OnAdOpening += HandleRewardBasedVideoOpened;
        rewardBasedVideo.OnAdStarted += HandleRewardBasedVideoStarted;
        rewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.OnAdLeavingApplication += HandleRewardBasedVideoLeftApplication;

        RequestAdaptiveBannerTop();
        RequestAdaptiveBannerBottom();
        RequestBannerTop();
        RequestBannerBottom();
        RequestBannerRectangleBottom();

        RequestInterstitialSplash();
        RequestInterstitialButton();
        RequestInterstitialCompleteFail();

        RequestRewardBasedVideo();
        Invoke(RequestRewardBasedVideo, 5f);

        HideAllBanners();

        // A screen shown in the frame this object was made (a match started from the command line)
        // asked for its banners before there was an ad service.
        foreach (var show in _early)
            show();
        _early.Clear();
    }

    protected override void Update() => Device.SleepTimeout = Platform.Device.DeviceServices.NeverSleep;

    /// <summary>The adaptive top, adaptive bottom, top, bottom and rectangle banners, each only if it exists.</summary>
    public void HideAllBanners()
    {
        HideAdaptiveBannerTop();
        HideAdaptiveBannerBottom();
        HideBannerTop();
        HideBannerBottom();
        HideBannerRectangleBottom();
    }

    /// <summary>
    /// The seven hides the splash, the name entry and the match screen make when they close: the adaptive
    /// top and bottom banners, then all five.
    /// </summary>
    public void HideBannersOnClosing()
    {
        HideAdaptiveBannerTop();
        HideAdaptiveBannerBottom();
        HideAllBanners();
    }

    public AdRequest CreateAdRequest() => new AdRequest.Builder()
        .AddTestDevice(AdRequest.TestDeviceSimulator)
        .AddTestDevice(AdsConfig.TestDeviceId)
        .AddKeyword("game")
        .SetGender(Gender.Male)
        .SetBirthday(new DateTime(1985, 1, 1))
        .TagForChildDirectedTreatment(false)
        .AddExtra("color_bg", "9B30FF")
        .Build();

    // ---- banners: a show loads the kind anew, so there is only ever one banner of a kind ----

    public void RequestBannerTop() => bannerViewTop = NewBanner(bannerViewTop, AdsConfig.BannerTopUnit, AdSize.Banner, AdPosition.Top);

    public void RequestBannerBottom() => bannerViewBottom = NewBanner(bannerViewBottom, AdsConfig.BannerBottomUnit, AdSize.Banner, AdPosition.Bottom);

    public void RequestBannerRectangleBottom() =>
        bannerViewRectangleBottom = NewBanner(bannerViewRectangleBottom, AdsConfig.BannerBottomUnit, AdSize.MediumRectangle, AdPosition.Bottom);

    public void RequestAdaptiveBannerTop() =>
        bannerViewAdaptiveTop = NewBanner(bannerViewAdaptiveTop, AdsConfig.BannerTopUnit, AdSize.FullWidth(AdsConfig.AdaptiveHeight), AdPosition.Top);

    public void RequestAdaptiveBannerBottom() =>
        bannerViewAdaptiveBottom = NewBanner(bannerViewAdaptiveBottom, AdsConfig.BannerBottomUnit, AdSize.FullWidth(AdsConfig.AdaptiveHeight), AdPosition.Bottom);

    public void ShowBannerTop() => WhenStarted(RequestBannerTop);
    public void ShowBannerBottom() => WhenStarted(RequestBannerBottom);
    public void ShowBannerRectangleBottom() => WhenStarted(RequestBannerRectangleBottom);
    public void ShowAdaptiveBannerTop() => WhenStarted(RequestAdaptiveBannerTop);
    public void ShowAdaptiveBannerBottom() => WhenStarted(RequestAdaptiveBannerBottom);

    public void HideBannerTop() => bannerViewTop?.Hide();
    public void HideBannerBottom() => bannerViewBottom?.Hide();
    public void HideBannerRectangleBottom() => bannerViewRectangleBottom?.Hide();
    public void HideAdaptiveBannerTop() => bannerViewAdaptiveTop?.Hide();
    public void HideAdaptiveBannerBottom() => bannerViewAdaptiveBottom?.Hide();

    private IBannerView? NewBanner(IBannerView? old, string unit, AdSize size, AdPosition position)
    {
        if (!Started())
            return old;
        old?.Destroy();
        var banner = _ads.CreateBanner(unit, size, position);
        banner.OnAdLoaded += HandleAdLoaded;
        banner.OnAdFailedToLoad += HandleAdFailedToLoad;
        banner.OnAdOpening += HandleAdOpened;
        banner.OnAdClosed += HandleAdClosed;
        banner.OnAdLeavingApplication += HandleAdLeftApplication;
        banner.LoadAd(CreateAdRequest());
        return banner;
    }

    // ---- interstitials: three slots, one shared spacing on the game clock ----

    public void RequestInterstitialSplash() => InterstitialSplash = NewInterstitial(InterstitialSplash, AdsConfig.InterstitialSplashUnit);

    public void RequestInterstitialButton() => InterstitialButton = NewInterstitial(InterstitialButton, AdsConfig.InterstitialButtonUnit);

    public void RequestInterstitialCompleteFail() =>
        InterstitialCompleteFail = NewInterstitial(InterstitialCompleteFail, AdsConfig.InterstitialCompleteFailUnit);

    public void ShowInterstitialSplash()
    {
        if (PassesSpacing())
            ShowAndReload(InterstitialSplash, RequestInterstitialSplash);
    }

    public void ShowInterstitialButton()
    {
        if (PassesSpacing())
            ShowAndReload(InterstitialButton, RequestInterstitialButton);
    }

    public void ShowInterstitialCompleteFail()
    {
        if (PassesSpacing())
            ShowAndReload(InterstitialCompleteFail, RequestInterstitialCompleteFail);
    }

    // An attempt that passes starts the spacing even when nothing had loaded to show.
    private bool PassesSpacing()
    {
        if (Time.Time - delayTime <= ad_delay)
            return false;
        delayTime = (float)Time.Time;
        return true;
    }

    private static void ShowAndReload(IInterstitialAd? slot, Action reload)
    {
        if (slot != null && slot.IsLoaded())
            slot.Show();
        reload();
    }

    private IInterstitialAd? NewInterstitial(IInterstitialAd? old, string unit)
    {
        if (!Started())
            return old;
        old?.Destroy();
        var ad = _ads.CreateInterstitial(unit);
        ad.OnAdLoaded += HandleInterstitialLoaded;
        ad.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
        ad.OnAdOpening += HandleInterstitialOpened;
        ad.OnAdClosed += HandleInterstitialClosed;
        ad.OnAdLeavingApplication += HandleInterstitialLeftApplication;
        ad.LoadAd(CreateAdRequest());
        return ad;
    }

    // ---- the rewarded video ----

    public void RequestRewardBasedVideo() => rewardBasedVideo?.LoadAd(CreateAdRequest(), AdsConfig.RewardedUnit);

    public void ShowRewarded(Action? OnReward, Action? OnFailed, Action? OnSkiped)
    {
        if (_outcomePending)
        {
            Log.Info("rewarded video: the last one's outcome is still to come; this request is ignored");
            return;
        }
        _handleReward_Completed = OnReward;
        _handleReward_Failed = OnFailed;
        _handleReward_Skiped = OnSkiped;
        Reward_Result = 0;
        if (rewardBasedVideo != null && rewardBasedVideo.IsLoaded())
        {
            _outcomePending = true;
            rewardBasedVideo.Show();
        }
        else
        {
            RequestRewardBasedVideo();
        }
    }

    public void ShowAdmobRewardedVideo()
    {
        if (rewardBasedVideo == null)
            return;
        if (rewardBasedVideo.IsLoaded())
            rewardBasedVideo.Show();
        RequestRewardBasedVideo();
    }

    public IEnumerator RewardedDone()
    {
        yield return new WaitForSeconds(RewardDelay);
        var callback = Reward_Result switch
        {
            0 => _handleReward_Failed,
            1 => _handleReward_Skiped,
            2 => _handleReward_Completed,
            _ => null,
        };
        Reward_Result = -1;
        _outcomePending = false;
        callback?.Invoke();
        RequestRewardBasedVideo();
    }

    // ---- event handlers: log lines, and the video's outcome ----

    public void HandleAdLoaded()
    {
        Log.Info("HandleAdLoaded event received");
        if (bannerViewAdaptiveTop is { } top)
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Ad Height: {0}, width: {1}",
                top.GetHeightInPixels(), top.GetWidthInPixels()));
    }

    public void HandleAdFailedToLoad(string message) => Log.Info("HandleFailedToReceiveAd event received with message: " + message);
    public void HandleAdOpened() => Log.Info("HandleAdOpened event received");
    public void HandleAdClosed() => Log.Info("HandleAdClosed event received");
    public void HandleAdLeftApplication() => Log.Info("HandleAdLeftApplication event received");

    public void HandleInterstitialLoaded() => Log.Info("HandleInterstitialLoaded event received");
    public void HandleInterstitialFailedToLoad(string message) => Log.Info("HandleInterstitialFailedToLoad event received with message: " + message);
    public void HandleInterstitialOpened() => Log.Info("HandleInterstitialOpened event received");
    public void HandleInterstitialClosed() => Log.Info("HandleInterstitialClosed event received");
    public void HandleInterstitialLeftApplication() => Log.Info("HandleInterstitialLeftApplication event received");

    public void HandleRewardBasedVideoLoaded() => Log.Info("HandleRewardBasedVideoLoaded event received");

    public void HandleRewardBasedVideoFailedToLoad(string message) =>
        Log.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + message);

    public void HandleRewardBasedVideoOpened() => Log.Info("HandleRewardBasedVideoOpened event received");

    public void HandleRewardBasedVideoStarted()
    {
        Log.Info("HandleRewardBasedVideoStarted event received");
        Reward_Result = 1;
    }

    public void HandleRewardBasedVideoRewarded(Reward reward)
    {
        Log.Info("HandleRewardBasedVideoRewarded event received for " +
                 reward.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + reward.Type);
        Reward_Result = 2;
    }

    public void HandleRewardBasedVideoClosed()
    {
        Log.Info("HandleRewardBasedVideoClosed event received");
        StartRoutine(RewardedDone());
    }

    public void HandleRewardBasedVideoLeftApplication() => Log.Info("HandleRewardBasedVideoLeftApplication event received");

    private bool Started() => _ads != null;

    private readonly List<Action> _early = new();

    private void WhenStarted(Action show)
    {
        if (Started())
            show();
        else
            _early.Add(show);
    }

    /// <summary>The services object for runs that start straight in a match (no lobby created it).</summary>
    public static AdsManager Ensure(Engine engine)
    {
        var existing = engine.GetSingleton<AdsManager>();
        if (existing != null && !existing.IsDestroyed)
            return existing;
        var element = engine.Persistent.CreateElement("AdsManager");
        return element.AddComponent<AdsManager>();
    }

    protected override void OnDestroy()
    {
        if (Engine.GetSingleton<AdsManager>() != this)
            return;
        Engine.SetSingleton<AdsManager>(null);
        if (Engine.GetSingleton<MatchSettings>() == Settings)
            Engine.SetSingleton<MatchSettings>(null);
    }
}
