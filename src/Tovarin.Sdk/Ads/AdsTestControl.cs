using Tovarin.Platform.Scenes;

namespace Tovarin.Sdk.Ads;

/// <summary>Headless control of the engine's ads: forced failures, load delays, and finishing a shown ad from code.</summary>
public sealed class AdsTestControl
{
    private readonly Engine _engine;

    private AdsTestControl(Engine engine) => _engine = engine;

    public static AdsTestControl For(Engine engine)
    {
        var existing = engine.GetSingleton<AdsTestControl>();
        if (existing != null)
            return existing;
        var control = new AdsTestControl(engine);
        engine.SetSingleton(control);
        return control;
    }

    /// <summary>When set, every load that ends fails with this message.</summary>
    public string? FailLoadsWith { get; set; }

    /// <summary>Real seconds a load takes; null draws 0.3 to 0.8 s. 0 answers in the next frame.</summary>
    public double? LoadDelaySeconds { get; set; }

    /// <summary>Whether an interstitial or the rewarded video is on screen.</summary>
    public bool IsAdOnScreen => AdsRuntime.For(_engine).TopPanel != null;

    /// <summary>Plays the shown rewarded video to its end now; the reward event follows in the next frame.</summary>
    public void CompleteVideo()
    {
        // Completing closes the panel, which leaves the list.
        foreach (var panel in AdsRuntime.For(_engine).Panels.ToArray())
        {
            if (panel is VideoPanel video)
                video.Complete();
        }
    }

    /// <summary>Closes the topmost shown ad as its close button would, even before that button unlocks.</summary>
    public void CloseShownAd() => AdsRuntime.For(_engine).TopPanel?.Close();
}
