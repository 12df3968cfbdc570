using Tovarin.Platform.Scenes;

namespace Tovarin.Game.Services;

/// <summary>
/// The services object: created with the first lobby and kept for the whole run. It carries the match
/// settings from the lobby to the match, keeps the screen awake, and runs the advertising placements.
/// A copy that comes with a later lobby load removes itself at once.
/// </summary>
public sealed class AdsManager : Component
{
    /// <summary>Minimum spacing of interstitials, in seconds of game clock.</summary>
    public const float ad_delay = 8.0f;

    /// <summary>The single instance of the running game.</summary>
    public static AdsManager? Instance => Engine.Current?.GetSingleton<AdsManager>();

    // Match settings: in memory for the run of the app only.
    public int playercount;
    public bool isbot;
    public int botSelectedNum = 1;
    public bool isOnlinneMode;
    public bool RewardGiven;
    public int betamount;

    /// <summary>When the last interstitial attempt passed the spacing test, seconds of game clock.</summary>
    public float delayTime;

    protected override void Awake()
    {
        var existing = Engine.GetSingleton<AdsManager>();
        if (existing != null && existing != this && !existing.IsDestroyed)
        {
            Destroy(Element);
            return;
        }
        Engine.SetSingleton(this);
        delayTime = 0f;
        Engine.DontDestroyOnLoad(Element);
    }

    protected override void Update() => Device.SleepTimeout = Platform.Device.DeviceServices.NeverSleep;

    // Advertising placements. The local layer that fills them comes with the advertising work;
    // until then each is a quiet no-op so that every screen can already call it.
    public void ShowBannerTop() { }
    public void HideBannerTop() { }
    public void ShowBannerBottom() { }
    public void HideBannerBottom() { }
    public void ShowBannerRectangleBottom() { }
    public void HideBannerRectangleBottom() { }
    public void ShowAdaptiveBannerTop() { }
    public void HideAdaptiveBannerTop() { }
    public void ShowAdaptiveBannerBottom() { }
    public void HideAdaptiveBannerBottom() { }
    public void ShowInterstitialSplash() { }
    public void ShowInterstitialButton() { }
    public void ShowInterstitialCompleteFail() { }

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
        if (Engine.GetSingleton<AdsManager>() == this)
            Engine.SetSingleton<AdsManager>(null);
    }
}
