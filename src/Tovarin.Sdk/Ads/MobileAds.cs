using Tovarin.Platform.Scenes;

namespace Tovarin.Sdk.Ads;

/// <summary>Start-up of the ads of an engine.</summary>
public static class MobileAds
{
    /// <summary>Remembers the app identifier and logs it; later calls change nothing.</summary>
    public static void Initialize(Engine engine, string appId) => AdsRuntime.For(engine).Initialize(appId);

    public static bool IsInitialized(Engine engine) => AdsRuntime.For(engine).IsInitialized;
}
