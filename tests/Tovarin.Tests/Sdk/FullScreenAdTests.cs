/*
 * Drives interstitial and rewarded video ads on a headless host and checks the exact order of the
 * events they raise. Handlers append short strings to a list, and the tests step frames or advance
 * time and then compare that list. Events arrive on a later Step, not inside Show, so a check made
 * before a Step differs from one made after it. The video object is one per engine, while
 * interstitials are made anew by NewInterstitial; both need a finished load before Show has any
 * effect.
 */
using Tovarin.Platform.Hosting;
using Tovarin.Sdk.Ads;

namespace Tovarin.Tests.Sdk;

public class FullScreenAdTests
{
    private static readonly AdRequest Request = new AdRequest.Builder().AddKeyword("game").Build();

    /// <summary>
    /// Attaches the handlers before any load is asked for, so the list holds the ad's whole
    /// history. The returned list is live and keeps growing while the host steps.
    /// </summary>
    private static (InterstitialAd ad, List<string> events) NewInterstitial(HeadlessHost host)
    {
        var ad = new InterstitialAd(host.Engine, "splash");
        var events = new List<string>();
        ad.OnAdLoaded += () => events.Add("loaded");
        ad.OnAdFailedToLoad += m => events.Add("failed: " + m);
        ad.OnAdOpening += () => events.Add("opening");
        ad.OnAdClosed += () => events.Add("closed");
        return (ad, events);
    }

    /// <summary>
    /// Records no failures: a test that expects one adds its own OnAdFailedToLoad handler to the
    /// same list.
    /// </summary>
    private static List<string> Watch(RewardBasedVideoAd video)
    {
        var events = new List<string>();
        video.OnAdLoaded += () => events.Add("loaded");
        video.OnAdOpening += () => events.Add("opening");
        video.OnAdStarted += () => events.Add("started");
        video.OnAdRewarded += r => events.Add($"rewarded {r.Amount} {r.Type}");
        video.OnAdClosed += () => events.Add("closed");
        return events;
    }

    /// <summary>
    /// Returns a video that is ready to show, with an empty event list, so that the callers'
    /// expected sequences can begin at "opening".
    /// </summary>
    private static RewardBasedVideoAd LoadedVideo(HeadlessHost host, out List<string> events)
    {
        var video = RewardBasedVideoAd.For(host.Engine);
        events = Watch(video);
        video.LoadAd(Request, "rewarded");
        Assert.False(video.IsLoaded());
        Assert.True(host.StepUntil(video.IsLoaded, maxSeconds: 1));
        // Gives a loaded event that is still pending one more frame to arrive, so that Clear
        // removes it and it can't turn up later at the head of a test's list.
        host.Step();
        events.Clear();
        return video;
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("video")]
    public void The_back_key_closes_a_full_screen_ad_as_its_close_control_does_and_the_lobby_behind_never_sees_it(string kind)
    {
        // The stored values are set before the splash, so that the lobby comes up on the mode
        // panel, which the rest of the test takes as its starting point.
        using var f = new Tovarin.Tests.Lobby.LobbyFixture(h =>
        {
            h.Prefs.SetInt("FirstTime", 1);
            h.Prefs.SetString("PlayerName", "Ana");
        });
        f.PastSplash();
        Assert.True(f.Launcher.Modeselectpanel!.ActiveSelf);
        // While a message is set here, loads fail with it; null lets the loads below succeed.
        Tovarin.Sdk.Ads.AdsTestControl.For(f.Host.Engine).FailLoadsWith = null;
        string panel;
        if (kind == "interstitial")
        {
            var (ad, _) = NewInterstitial(f.Host);
            ad.LoadAd(Request);
            Assert.True(f.Host.StepUntil(ad.IsLoaded, maxSeconds: 1));
            ad.Show();
            panel = "Interstitial";
        }
        else
        {
            var video = LoadedVideo(f.Host, out _);
            video.Show();
            panel = "RewardedVideo";
        }
        f.Host.Step();
        Assert.NotNull(f.Host.FindShown(panel));

        if (kind == "interstitial")
        {
            // While its close is locked, the key does nothing, there or behind.
            f.Host.PressBack();
            f.Host.Step();
            Assert.NotNull(f.Host.FindShown(panel));
            f.Host.Advance(InterstitialPanel.CloseLockSeconds);
        }
        // For an interstitial this is the second press, after the lock has run out. For a video it
        // is the first, one frame after opening, as no lock holds it.
        f.Host.PressBack();
        f.Host.Step();
        Assert.Null(f.Host.FindShown(panel));
        Assert.True(f.Launcher.Modeselectpanel.ActiveSelf);
        // Had the press also reached the lobby, this panel would be open, as the last press of the
        // test shows.
        Assert.False(f.Launcher.LogoutPanel!.ActiveSelf);

        // With the ad gone, the key is the lobby's again.
        f.Host.PressBack();
        f.Host.Step();
        Assert.True(f.Launcher.LogoutPanel.ActiveSelf);
    }

    [Fact]
    public void An_interstitial_shows_once_and_its_close_button_unlocks_after_one_and_a_half_real_seconds()
    {
        using var host = new HeadlessHost();
        host.Engine.Clock.TimeScale = 0; // the game's pause must not hold the ad shut
        var (ad, events) = NewInterstitial(host);

        ad.LoadAd(Request);
        Assert.False(ad.IsLoaded());
        // Waits for the event instead of polling IsLoaded, so that the checks after it show the
        // two agree.
        Assert.True(host.StepUntil(() => events.Count > 0, maxSeconds: 1));
        Assert.Equal(new[] { "loaded" }, events);
        Assert.True(ad.IsLoaded());

        ad.Show();
        Assert.Equal(new[] { "loaded" }, events);
        Assert.False(ad.IsLoaded()); // used up
        host.Step();
        Assert.Equal(new[] { "loaded", "opening" }, events);

        var close = host.ShownPath("Interstitial/Card/Close");
        Assert.False(host.IsTappable(close));
        // With at most 1.5 s of the lock left the label reads 2, a whole number that is not below
        // the real wait.
        Assert.Equal("2", host.TextOf(close));
        // A tap during the lock must leave the panel up and raise no event.
        host.Tap(close);
        Assert.NotNull(host.FindShown("Interstitial"));

        host.Advance(InterstitialPanel.CloseLockSeconds);
        Assert.True(host.IsTappable(close));
        host.Tap(close);
        // The panel goes with the tap itself; the closed event follows one frame later.
        Assert.Null(host.FindShown("Interstitial"));
        host.Step();
        Assert.Equal(new[] { "loaded", "opening", "closed" }, events);

        // One load pays for one Show. A second Show without a new load opens nothing and leaves
        // the list at its three events.
        ad.Show();
        host.Step();
        Assert.Null(host.FindShown("Interstitial"));
        Assert.Equal(3, events.Count);
    }

    [Fact]
    public void An_interstitial_destroyed_right_after_show_stays_up_and_still_reports_its_close()
    {
        using var host = new HeadlessHost();
        var (ad, events) = NewInterstitial(host);
        // With no delay, the two steps after LoadAd are enough for the load to finish.
        AdsTestControl.For(host.Engine).LoadDelaySeconds = 0;
        ad.LoadAd(Request);
        host.Step(2);

        ad.Show();
        // At this point the opening event has not been delivered yet, so both the panel and the
        // events still to come have to outlive the Destroy.
        ad.Destroy(); // the game reloads the slot at once
        host.Step();
        Assert.NotNull(host.FindShown("Interstitial"));
        AdsTestControl.For(host.Engine).CloseShownAd();
        host.Step();
        Assert.Equal(new[] { "loaded", "opening", "closed" }, events);
    }

    [Fact]
    public void A_failed_load_reports_the_message_and_leaves_nothing_to_show()
    {
        using var host = new HeadlessHost();
        // The control belongs to the engine, so this one message fails the interstitial and the
        // video alike.
        var control = AdsTestControl.For(host.Engine);
        control.FailLoadsWith = "No fill";
        control.LoadDelaySeconds = 0;
        var (ad, events) = NewInterstitial(host);
        var video = RewardBasedVideoAd.For(host.Engine);
        var videoEvents = Watch(video);
        video.OnAdFailedToLoad += m => videoEvents.Add("failed: " + m);

        ad.LoadAd(Request);
        video.LoadAd(Request, "rewarded");
        host.Step(2);
        // Neither Show may add an event: after two more frames each list still holds only its
        // failure.
        ad.Show();
        video.Show();
        host.Step(2);

        Assert.Equal(new[] { "failed: No fill" }, events);
        Assert.Equal(new[] { "failed: No fill" }, videoEvents);
        Assert.False(control.IsAdOnScreen);
    }

    [Fact]
    public void A_watched_video_opens_starts_rewards_then_closes_on_real_time()
    {
        using var host = new HeadlessHost();
        var video = LoadedVideo(host, out var events);
        // Stops the game clock once the load is done, so that only real time can move the video
        // forward.
        host.Engine.Clock.TimeScale = 0;

        video.Show();
        Assert.Empty(events);
        host.Step();
        Assert.Equal(new[] { "opening", "started" }, events);

        // Half a second before the end there is no reward yet, and the button can still close the
        // video early.
        host.Advance(RewardBasedVideoAd.VideoSeconds - 0.5);
        Assert.Equal(2, events.Count);
        Assert.Equal("Close", host.TextOf(host.ShownPath("RewardedVideo/Screen/Close")));
        host.Advance(0.5);
        host.Step();
        // Watched to its end, it closes by itself: the reward first, then the close.
        Assert.Equal(new[] { "opening", "started", "rewarded 250 coins", "closed" }, events);
        Assert.Null(host.FindShown("RewardedVideo"));
        Assert.False(video.IsLoaded());
    }

    [Fact]
    public void A_video_closed_early_gives_no_reward()
    {
        using var host = new HeadlessHost();
        var video = LoadedVideo(host, out var events);
        video.Show();
        host.Advance(2);
        host.Tap(host.ShownPath("RewardedVideo/Screen/Close"));
        // Together with the 2 s already watched this runs past the video's full length, so a
        // reward still waiting on a timer would show up in the list.
        host.Advance(RewardBasedVideoAd.VideoSeconds);
        Assert.Equal(new[] { "opening", "started", "closed" }, events);
    }

    [Fact]
    public void The_test_control_finishes_and_closes_a_shown_video_in_order()
    {
        using var host = new HeadlessHost();
        var video = LoadedVideo(host, out var events);
        var control = AdsTestControl.For(host.Engine);
        video.Show();
        // Both calls come before any frame has passed, so all four events wait and are then
        // delivered by a single Step, in order.
        control.CompleteVideo();
        control.CloseShownAd();
        Assert.Empty(events);
        host.Step();
        Assert.Equal(new[] { "opening", "started", "rewarded 250 coins", "closed" }, events);
        Assert.False(control.IsAdOnScreen);
    }

    [Fact]
    public void Show_before_a_video_has_loaded_does_nothing()
    {
        using var host = new HeadlessHost();
        var video = RewardBasedVideoAd.For(host.Engine);
        var events = Watch(video);
        video.Show();
        host.Step(3);
        Assert.Empty(events);
        Assert.Null(host.FindShown("RewardedVideo"));
        // For hands back the same object for the same engine, so handlers attached through one
        // call also hear loads and shows made through another.
        Assert.Same(video, RewardBasedVideoAd.For(host.Engine));
    }
}
