using Tovarin.Game.Services;

namespace Tovarin.Tests.Services;

public class InterstitialSpacingTests
{
    private const string Opened = "HandleInterstitialOpened event received";

    private static void Show(AdsManager ads, string slot)
    {
        switch (slot)
        {
            case "splash": ads.ShowInterstitialSplash(); break;
            case "button": ads.ShowInterstitialButton(); break;
            default: ads.ShowInterstitialCompleteFail(); break;
        }
    }

    public static TheoryData<string, double, string, double, double, int, int> Attempts => new()
    {
        // first slot and game time, second slot and game time, real seconds paused in between,
        // shows after the first attempt, shows after both
        { "splash", 9, "button", 14, 0, 1, 1 },          // 5 s apart: the second does nothing
        { "button", 9, "button", 17.5, 0, 1, 2 },        // 8.5 s apart: both
        { "splash", 8, "completefail", 8.1, 0, 0, 1 },   // the first 8 s show nothing; just after, one shows
        { "completefail", 9, "splash", 14, 20, 1, 1 },   // 20 s paused in between count for nothing
    };

    [Theory]
    [MemberData(nameof(Attempts))]
    public void Interstitials_share_one_eight_second_spacing_on_the_game_clock(
        string firstSlot, double firstAt, string secondSlot, double secondAt, double pausedSeconds, int firstShows, int shows)
    {
        using var f = new AdsSceneFixture();
        f.AdvanceTo(firstAt);
        Show(f.Ads, firstSlot);
        f.Host.Step(2);
        Assert.Equal(firstShows, f.LogCount(Opened));
        if (pausedSeconds > 0)
        {
            f.Host.Engine.Clock.TimeScale = 0;
            f.Host.Advance(pausedSeconds);
            f.Host.Engine.Clock.TimeScale = 1;
        }
        f.AdvanceTo(secondAt);
        Show(f.Ads, secondSlot);
        f.Host.Step(2);
        Assert.Equal(shows, f.LogCount(Opened));
    }

    [Fact]
    public void An_attempt_with_nothing_loaded_still_starts_the_spacing_and_every_attempt_reloads_its_slot()
    {
        using var f = new AdsSceneFixture();
        f.Control.FailLoadsWith = "No fill";
        var first = f.Ads.InterstitialSplash!;
        first.Destroy(); // not loaded: nothing to show
        f.AdvanceTo(9);
        f.Ads.ShowInterstitialSplash();
        Assert.Equal(9f, f.Ads.delayTime, 3);
        Assert.NotSame(first, f.Ads.InterstitialSplash);
        f.Host.Step(2);
        Assert.Contains("HandleInterstitialFailedToLoad event received with message: No fill", f.Host.Log.Lines);

        // The button slot loaded at start-up, but the spacing holds it back.
        f.Control.FailLoadsWith = null;
        var button = f.Ads.InterstitialButton!;
        f.AdvanceTo(16);
        f.Ads.ShowInterstitialButton();
        Assert.Same(button, f.Ads.InterstitialButton);
        Assert.Equal(0, f.LogCount(Opened));
        f.AdvanceTo(17.1);
        f.Ads.ShowInterstitialButton();
        f.Host.Step(2);
        Assert.Equal(1, f.LogCount(Opened));
    }
}
