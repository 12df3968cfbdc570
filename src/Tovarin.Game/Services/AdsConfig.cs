namespace Tovarin.Game.Services;

/// <summary>The advertising account's values: the app, one unit per placement, and our test device.</summary>
public static class AdsConfig
{
    public const string AppId = "ca-app-pub-4772530519684631~2981107463";

    public const string BannerTopUnit = "ca-app-pub-4772530519684631/1204718339";
    public const string BannerBottomUnit = "ca-app-pub-4772530519684631/6265473326";

    public const string InterstitialSplashUnit = "ca-app-pub-4772530519684631/9820036953";
    public const string InterstitialButtonUnit = "ca-app-pub-4772530519684631/5880791945";
    public const string InterstitialCompleteFailUnit = "ca-app-pub-4772530519684631/3254628604";

    public const string RewardedUnit = "ca-app-pub-4772530519684631/1941546930";

    /// <summary>Our development phone, so its impressions are never counted.</summary>
    public const string TestDeviceId = "3A6C1E08B7F24D59A1C0E7D4B2F8A915";

    /// <summary>Height of the two adaptive banners, in density-independent units.</summary>
    public const int AdaptiveHeight = 75;
}
