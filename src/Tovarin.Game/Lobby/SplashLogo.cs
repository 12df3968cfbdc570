using System.Collections;
using Tovarin.Game.Services;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Timing;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Lobby;

/// <summary>The splash's loading text: one cycle of four states, 0.5 s apart, for as long as the splash is up.</summary>
public sealed class SplashLogo : Component
{
    public const float StepSeconds = 0.5f;

    public Text? LoadingText;

    private Routine? _cycle;

    protected override void OnEnable()
    {
        // Exactly one cycle, from its first wait, at every showing.
        StopRoutine(_cycle);
        _cycle = StartRoutine(Loading());
        var ads = AdsManager.Of(Engine);
        ads?.ShowAdaptiveBannerTop();
        ads?.ShowAdaptiveBannerBottom();
    }

    protected override void OnDisable()
    {
        StopRoutine(_cycle);
        _cycle = null;
        AdsManager.Of(Engine)?.HideBannersOnClosing();
    }

    public IEnumerator Loading()
    {
        while (true)
        {
            yield return new WaitForSeconds(StepSeconds);
            Set("Loading");
            yield return new WaitForSeconds(StepSeconds);
            Set("Loading.");
            yield return new WaitForSeconds(StepSeconds);
            Set("Loading..");
            yield return new WaitForSeconds(StepSeconds);
            Set("Loading...");
        }
    }

    private void Set(string value)
    {
        if (LoadingText != null)
            LoadingText.Value = value;
    }
}
