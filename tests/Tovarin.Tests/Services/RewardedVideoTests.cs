/*
 * Checks when a rewarded video pays coins and when it does not. Most tests put a scripted video
 * behind the ads scene and raise its start, reward and close events by hand, then watch
 * Reward_Result, the coin balances and the load count over time. The last two play the built-in
 * video from the lobby's free coins button. Reward_Result follows the state: -1 with nothing
 * pending, 0 after a press, 2 while an earned reward waits to be paid.
 */
using Tovarin.Game.Content.Sound;
using Tovarin.Game.Services;
using Tovarin.Sdk.Ads;
using Tovarin.Tests.Lobby;
using Tovarin.Tests.Sdk;

namespace Tovarin.Tests.Services;

public class RewardedVideoTests
{
    private const int Start = 1000;

    private static AdsSceneFixture WithFake(out FakeAds.FakeVideo video)
    {
        var ads = new FakeAds();
        video = ads.Video;
        var f = new AdsSceneFixture(ads);
        // Both balances start equal, so a payment that reaches only one of them shows up.
        f.Host.Prefs.SetInt("Coins", Start);
        f.Host.Prefs.SetInt("TotalCoins", Start);
        return f;
    }

    [Theory]
    [InlineData("completed", 250)]
    [InlineData("skipped", 0)]
    [InlineData("failed", 0)]
    public void The_outcome_pays_only_a_video_watched_to_its_end_half_a_second_after_it_closes(string outcome, int paid)
    {
        using var f = WithFake(out var video);
        f.Front.ShowRewarded();
        Assert.Equal((0, 1), (f.Ads.Reward_Result, video.Shows));
        // A failed video closes without ever starting; a skipped one starts but closes without the
        // reward event.
        if (outcome != "failed")
            video.Start();
        if (outcome == "completed")
            video.Reward();
        Assert.Equal(Start, f.Host.Prefs.GetInt("Coins", 0)); // never at the reward event itself
        video.Close();
        // Taken after the close, so the one extra load expected below is the one that comes with
        // settling the outcome.
        int loads = video.Loads;

        // Stops one 60 Hz frame short of the delay, so the single step below is the frame that
        // crosses it. This pins the payment to the frame: no coins before, all of them after.
        f.Host.Advance(AdsManager.RewardDelay - 1.0 / 60);
        Assert.Equal(Start, f.Host.Prefs.GetInt("Coins", 0));
        Assert.NotEqual(-1, f.Ads.Reward_Result);
        f.Host.Step();
        Assert.Equal(Start + paid, f.Host.Prefs.GetInt("Coins", 0));
        Assert.Equal(Start + paid, f.Host.Prefs.GetInt("TotalCoins", 0));
        Assert.Equal(paid > 0 ? 1 : 0, f.Host.Vibrations.Count);
        Assert.Equal(-1, f.Ads.Reward_Result);
        Assert.Equal(loads + 1, video.Loads); // loaded anew for the next press
    }

    [Fact]
    public void A_press_while_an_outcome_is_pending_is_ignored_and_the_reward_is_paid_once()
    {
        using var f = WithFake(out var video);
        f.Front.ShowRewarded();
        video.Start();
        f.Front.ShowRewarded(); // on screen: ignored
        video.Reward();
        video.Close();
        // A few frames stay well inside the half second, so the press below falls between the
        // close and the payment.
        f.Host.Step(5);
        f.Front.ShowRewarded(); // waiting for the payment: ignored
        Assert.Equal(2, f.Ads.Reward_Result);
        Assert.Equal(1, video.Shows);
        f.Host.Advance(AdsManager.RewardDelay);
        Assert.Equal(Start + 250, f.Host.Prefs.GetInt("Coins", 0));

        // Paid: the next press plays again.
        f.Front.ShowRewarded();
        Assert.Equal(2, video.Shows);
    }

    [Fact]
    public void A_video_not_loaded_yet_shows_nothing_and_loads()
    {
        using var f = WithFake(out var video);
        video.Loaded = false;
        int loads = video.Loads;
        f.Front.ShowRewarded();
        // The press sets the result to 0 and asks for a load though nothing is shown; this must
        // not block the later press once a video is loaded.
        Assert.Equal((0, 0, loads + 1), (f.Ads.Reward_Result, video.Shows, video.Loads));
        f.Host.Advance(1);
        Assert.Equal(Start, f.Host.Prefs.GetInt("Coins", 0));
        video.Loaded = true;
        f.Front.ShowRewarded(); // the player may press again
        Assert.Equal(1, video.Shows);
    }

    [Fact]
    public void Off_line_the_button_only_says_the_reward_is_waiting()
    {
        using var f = new AdsSceneFixture(offline: true);
        f.Front.ShowRewarded();
        f.Host.Step(3);
        Assert.Equal(AdsControl.NoInternetToast, f.Host.Toasts.Single());
        Assert.Equal(-1, f.Ads.Reward_Result);
        // The toast replaces the ad: no screen is opened and no outcome is left pending.
        Assert.False(f.Control.IsAdOnScreen);
    }

    [Fact]
    public void In_the_lobby_the_free_coins_video_plays_five_seconds_and_pays_as_one_change_set()
    {
        using var f = new LobbyFixture(h =>
        {
            h.Prefs.SetString("PlayerName", "Sam");
            h.Prefs.SetInt("WelcomeScreenShowed", 1);
        }, ads: true);
        f.PastSplash();
        f.Launcher.Modeselectpanel!.SetActive(false);
        f.Launcher.NotenoughcoinsPanel!.SetActive(true);
        f.Settle();
        f.Tap("FreeCoins");
        f.Host.Step();
        Assert.NotNull(f.Host.FindShown("RewardedVideo"));
        Assert.Equal("Reward in 5 s", f.Host.Label("Status"));

        // Watched to its end, the video closes by itself; the coins follow half a second later.
        f.Host.Advance(RewardBasedVideoAd.VideoSeconds);
        // The video has run its full length, so it may take only 0.1 s more to disappear. That
        // moment is the zero point for timing the payment.
        Assert.True(f.Host.StepUntil(() => f.Host.FindShown("RewardedVideo") == null, 0.1));
        double closed = f.Now;
        Assert.True(f.Host.StepUntil(() => f.Prefs.GetInt("Coins", 0) != 5000, 1));
        // The margins allow about one 60 Hz frame early and two late, because closing and paying
        // are both seen only at frame steps.
        Assert.InRange(f.Now - closed, AdsManager.RewardDelay - 0.02, AdsManager.RewardDelay + 0.04);
        Assert.Equal((5250, 5250), (f.Prefs.GetInt("Coins", 0), f.Prefs.GetInt("TotalCoins", 0)));
        // Both balances must be saved together, so that a stop between two writes cannot leave
        // them apart.
        f.AssertOneChangeSet("Coins", "TotalCoins");
        Assert.Equal("5250", f.Host.TextOf(f.E("PlayerCoins")));
        Assert.Equal(GameSounds.LobbyCoin.Name, f.Host.Sounds[^1].Clip);
        Assert.Single(f.Host.Vibrations);
        Assert.Contains("HandleRewardBasedVideoRewarded event received for 250 coins", f.Host.Log.Lines);
    }

    [Fact]
    public void Closing_the_video_early_pays_nothing()
    {
        using var f = new LobbyFixture(h => h.Prefs.SetString("PlayerName", "Sam"), ads: true);
        f.PastSplash();
        f.Launcher.NotenoughcoinsPanel!.SetActive(true);
        f.Settle();
        f.Tap("FreeCoins");
        f.Host.Advance(2);
        f.Host.Tap(f.Host.ShownPath("RewardedVideo/Screen/Close"));
        // Closed after 2 s, then run for a full video length: by then the payment delay is long
        // over, and a video still counting in the background would have reached its end.
        f.Host.Advance(RewardBasedVideoAd.VideoSeconds);
        Assert.Equal(5000, f.Prefs.GetInt("Coins", 0));
        Assert.Equal(-1, AdsManager.Of(f.Host.Engine)!.Reward_Result);
    }
}
