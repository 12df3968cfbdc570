using Tovarin.Game.Economy;
using Tovarin.Game.Lobby;
using Tovarin.Platform.Device;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Storage;

namespace Tovarin.Game.Services;

/// <summary>The ad buttons of a scene: each forwards to the services object; the rewarded video pays from here.</summary>
public sealed class AdsControl : Component
{
    public const int RewardCoins = Prices.RewardedVideoCoins;
    public const string NoInternetToast = "Internet Not Connected! Reward is waiting for you :(";

    public Launcher? launcher;
    public AudioMangerOverall? audiomanger;

    // The reward may land after this scene has gone; it still pays into the record.
    private Engine? _engine;

    protected override void Awake() => _engine = Engine;

    private AdsManager? Ads => AdsManager.Of(_engine ?? Engine);

    public void ShowBannertop() => Ads?.ShowBannerTop();
    public void HideBannerTop() => Ads?.HideBannerTop();
    public void showBannerBottom() => Ads?.ShowBannerBottom();
    public void HideBannerBottom() => Ads?.HideBannerBottom();
    public void ShowRectangle() => Ads?.ShowBannerRectangleBottom();
    public void HideRectangle() => Ads?.HideBannerRectangleBottom();
    public void ShowAdaptiveTop() => Ads?.ShowAdaptiveBannerTop();
    public void HideAdaptiveTop() => Ads?.HideAdaptiveBannerTop();
    public void ShowAdaptiveBottom() => Ads?.ShowAdaptiveBannerBottom();
    public void HideAdaptiveBottom() => Ads?.HideAdaptiveBannerBottom();
    public void ShowInterstitialSplash() => Ads?.ShowInterstitialSplash();
    public void ShowInterstitialButton() => Ads?.ShowInterstitialButton();
    public void ShowInterstitialGamePlayi() => Ads?.ShowInterstitialCompleteFail();

    /// <summary>The free-coins button: a video that pays <see cref="RewardCoins"/> when watched to its end.</summary>
    public void ShowRewarded()
    {
        if (Device.InternetReachability == NetworkReachability.NotReachable)
        {
            Device.ShowToast(NoInternetToast);
            return;
        }
        // The video spends nothing, but its coins must be able to reach the disk once watched.
        if (!Prefs.Checkpoint())
        {
            SaveRefusal.Tell(Engine, "rewarded video");
            return;
        }
        Ads?.ShowRewarded(success, Failure, Failure);
    }

    public void success()
    {
        var engine = _engine ?? Engine;
        // Owed: the video was watched; a failed save keeps the coins in memory for the next save.
        Wallet.Of(engine.Prefs).PayVideo();
        engine.Device.VibrateShort();
        if (audiomanger is { IsDestroyed: false })
            audiomanger.CoinSoundPlay();
    }

    public void Failure()
    {
    }

    public void Vibratepopup()
    {
        // Vibration counts as on until the player has stored another value.
        if (Prefs.GetInt(PlayerRecord.PlayerVibration.Key, 1) == 1)
            Device.VibrateShort();
    }
}
