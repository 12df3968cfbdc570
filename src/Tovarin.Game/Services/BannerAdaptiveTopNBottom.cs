using Tovarin.Platform.Scenes;

namespace Tovarin.Game.Services;

/// <summary>Shows the two adaptive banners while its element is shown.</summary>
public sealed class BannerAdaptiveTopNBottom : Component
{
    protected override void OnEnable()
    {
        var ads = AdsManager.Of(Engine);
        ads?.ShowAdaptiveBannerTop();
        ads?.ShowAdaptiveBannerBottom();
    }

    protected override void OnDisable() => AdsManager.Of(Engine)?.HideAllBanners();
}
