/*
 * Drives the online opponent search from the lobby into the match with chosen random draws, and
 * checks what is shown and stored at each stage. Searching starts a lobby with a known record,
 * raises the bet, queues the draws and taps FindOpponent. From there the tests step the clock
 * through the reveal, the panel's closing and the load of the match scene. The stake is taken at
 * the start, the badge is stored at the reveal, and the opponent and the game count are stored
 * only at the load, so the tests read the preferences between those points.
 */
using Tovarin.Game.Content;
using Tovarin.Game.Content.Pictures;
using Tovarin.Game.Economy;
using Tovarin.Game.Lobby;
using Tovarin.Game.Match;
using Tovarin.Game.MatchScreen;
using Tovarin.Game.Scenes;
using Tovarin.Game.Services;

namespace Tovarin.Tests.Lobby;

public class LobbySearchTests
{
    /// <summary>
    /// One step of the clock at 60 frames a second, used as the tolerance for times that can only
    /// be seen on a frame.
    /// </summary>
    private const double Frame = 1.0 / 60;

    /// <summary>
    /// Leaves the lobby in a running search. The old opponent is 9 and the games played are 6, so a
    /// later change to either can be told from the starting value. A folder in dir lets a test read
    /// the saved record afterwards.
    /// </summary>
    private static LobbyFixture Searching(float wait, int opponent, int badge, string? dir = null)
    {
        var f = new LobbyFixture(dataDir: dir, before: h =>
        {
            h.Prefs.SetInt("FirstTime", 1);
            h.Prefs.SetInt("Coins", 3000);
            h.Prefs.SetInt("GamesPlayed", 6);
            h.Prefs.SetInt("OnlinePlayerNum", 9);
            h.Prefs.SetString("PlayerName", "Sam");
        });
        f.PastSplash();
        f.Tap("OnlineButton");
        f.Tap("BetPlusbtn");
        // The draws must be queued before the tap that starts the search: the wait in seconds as a
        // float, then the opponent and the badge as ints in that order.
        f.Host.Random.QueueFloats(wait);
        f.Host.Random.QueueInts(opponent, badge);
        f.Tap("FindOpponent");
        return f;
    }

    /// <summary>
    /// The rows take the shortest and longest waits tried, 4 and 8 seconds, and one that is not a
    /// whole number.
    /// </summary>
    [Theory]
    [InlineData(4f, 0, 0)]
    [InlineData(8f, 17, 27)]
    [InlineData(5.5f, 3, 12)]
    public void The_search_reveals_after_its_wait_writes_the_badge_then_the_opponent_and_the_match_shows_them(float wait, int r, int b)
    {
        using var f = Searching(wait, r, b);
        var finder = f.Host.Get<PlayerFinder>();
        // The search is timed from one frame before the present, as the tap itself has moved the
        // clock on.
        double start = f.Now - Frame;
        // 3000 coins less the stake of 1000 leaves 2000, already taken while the search is still
        // running.
        Assert.Equal(2000, f.Prefs.GetInt("Coins", -1));
        Assert.True(finder.SearchAnim!.ActiveSelf);

        Assert.True(f.Host.StepUntil(() => !finder.SearchAnim.ActiveSelf, 9));
        Assert.InRange(f.Now - start, wait - Frame, wait + 2 * Frame);
        // At the reveal only the badge is stored. The opponent number is still the old 9 and the
        // game is not yet counted.
        Assert.Equal(b, f.Prefs.GetInt("badgeOther", -1));
        Assert.Equal(9, f.Prefs.GetInt("OnlinePlayerNum", -1));
        Assert.Equal(6, f.Prefs.GetInt("GamesPlayed", -1));
        Assert.Same(Opponents.OnlineAvatars[r], finder.OtherAvatar!.Picture);
        Assert.Same(GameArt.Badges[b], finder.OtherAvatarBadge!.Picture);
        Assert.Same(Opponents.OnlineAvatars[0], finder.myAvatar!.Picture);

        // Sixteen coins leave within 0.8 s, eight from each side.
        f.Host.Advance(0.85);
        // A coin in flight is out of its queue, so eight missing from each pool means eight have
        // left each side.
        Assert.Equal(CoinAnimation.PoolSize - 8, finder.MyCoinAnim!.coinsQueue.Count);
        Assert.Equal(CoinAnimation.PoolSize - 8, finder.OtherCoinAnim!.coinsQueue.Count);

        // The later times count from the reveal, not from the tap, so the same limits serve each
        // row whatever its wait.
        double reveal = start + wait;
        Assert.True(f.Host.StepUntil(() => !finder.thispanel!.ActiveSelf, 4));
        Assert.InRange(f.Now - reveal, PlayerFinder.RevealSeconds - Frame, PlayerFinder.RevealSeconds + 3 * Frame);
        Assert.True(f.Launcher.splashscreen!.ActiveSelf);
        Assert.Equal(9, f.Prefs.GetInt("OnlinePlayerNum", -1));

        Assert.True(f.Host.StepUntil(() => f.Host.Engine.Scenes.ActiveSceneName == SceneNames.GameOffline, 7));
        // The match scene comes nine seconds after the reveal. With a wait of 4 that is about 13
        // seconds after the tap.
        Assert.InRange(f.Now - reveal, 9 - Frame, 9 + 5 * Frame);
        Assert.Equal(r, f.Prefs.GetInt("OnlinePlayerNum", -1));
        Assert.Equal(7, f.Prefs.GetInt("GamesPlayed", -1));
        // The opponent and the game count must be written together, so that a closed app cannot
        // leave one without the other. The badge belongs to an earlier write.
        f.AssertOneChangeSet("OnlinePlayerNum", "GamesPlayed");
        f.AssertSavedApart("badgeOther", "OnlinePlayerNum");
        var s = AdsManager.Of(f.Host.Engine)!;
        Assert.Equal((2, true, true, 1000), (s.playercount, s.isbot, s.isOnlinneMode, s.betamount));

        // The match scene needs a few frames to start before its controllers can be asked what
        // they show.
        f.Host.Step(3);
        var match = f.Host.Get<OfflineGameController>();
        var gui = f.Host.Get<GameGuiControllerOffline>();
        Assert.Same(Opponents.OnlineAvatars[r], match.botPic!.Picture);
        Assert.Equal(Opponents.OnlineNames[r], match.botPlayerName!.Value);
        Assert.Same(GameArt.Badges[b], gui.OtherBadge!.Picture);
    }

    [Fact]
    public void The_first_online_turn_starts_with_the_board_in_view_and_a_full_clock()
    {
        using var f = Searching(4f, 2, 3);
        Assert.True(f.Host.StepUntil(() => f.Host.Engine.Scenes.ActiveSceneName == SceneNames.GameOffline, 15));
        f.Host.Step();
        var match = f.Host.Get<OfflineGameController>();
        var gui = f.Host.Get<GameGuiControllerOffline>();
        Assert.False(gui.SplashPanel!.ActiveInHierarchy, "the match's splash covers the board");
        // PlayerTurnNum counts seats from 1, while Timers and Dice count from 0.
        int turn = match.PlayerTurnNum - 1;
        Assert.True(match.Timers[turn].Element.ActiveInHierarchy, "the first turn's clock is not running");
        // Up to three ticks may have run off the clock since the turn began.
        Assert.InRange(match.Timers[turn].FillAmount, 1 - 3 * OfflineGameController.TimerTickAmount, 1f);
        if (turn == 0)
            Assert.True(f.Host.IsTappable(match.Dice[0]), "seat 1's dice is covered at the first turn");
    }

    /// <summary>
    /// The badge and the stake are saved well before the opponent, so closing the app in between
    /// leaves a mixed record: new badge 6, old opponent 9, 6 games played and 2000 coins.
    /// </summary>
    [Fact]
    public void A_search_cut_short_before_the_load_leaves_the_new_badge_with_the_old_opponent()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tovarin-search-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Six seconds is past the reveal at 4 and well short of the load at about 13. The
            // fixture is disposed before the folder is read again.
            using (var f = Searching(4f, 5, 6, dir))
                f.Host.Advance(6);
            // What a closed app leaves on disk.
            var prefs = new Tovarin.Platform.Storage.PreferenceStore(dir, new Tovarin.Platform.Diagnostics.MemoryLog());
            Assert.Equal((6, 9, 6, 2000), (prefs.GetInt("badgeOther", -1), prefs.GetInt("OnlinePlayerNum", -1),
                prefs.GetInt("GamesPlayed", -1), prefs.GetInt("Coins", -1)));
        }
        finally
        {
            // If the test fails before the folder is made, deleting it would throw and hide the
            // first failure.
            if (Directory.Exists(dir))
                Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void With_a_picture_file_the_players_side_shows_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tovarin-search-" + Guid.NewGuid().ToString("N"));
        // The folder is made here because the picture must be in it before the lobby starts.
        Directory.CreateDirectory(dir);
        try
        {
            // The picture is 6 by 3, not square, so the equal sides checked below show that it was
            // reshaped and not merely loaded.
            File.WriteAllBytes(Path.Combine(dir, ProfilePicture.FileName), Tovarin.Platform.Media.PictureCodec.EncodePng(new Tovarin.Platform.Media.Bitmap(6, 3)));
            using var f = new LobbyFixture(h => h.Prefs.SetString("PlayerName", "Sam"), dataDir: dir);
            f.PastSplash();
            f.Tap("OnlineButton");
            // No draws are queued, since only the player's own side is looked at and that does not
            // depend on the opponent found.
            f.Tap("FindOpponent");
            var mine = f.Host.Get<PlayerFinder>().myAvatar!.Picture!;
            Assert.Equal((ProfilePicture.ShownSide, ProfilePicture.ShownSide), (mine.Width, mine.Height));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
