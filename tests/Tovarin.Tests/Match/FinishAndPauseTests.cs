/*
 * Plays matches up to a win, a pause or a leave and checks what may still happen afterwards:
 * panels, clock, coins, stored counters and the next scene. A win is set up by putting three pawns
 * of a seat on step 56, where a pawn has arrived, and the last on 54, so that a roll of 2 ends the
 * match. Time moves only as the test steps the host, and queued random integers fix the computer's
 * dice. In a match of two the seats are 1 and 3, and with a bot seat 3 plays by itself. Several
 * tests end or leave the match while a roll or turn change is still pending, because that work
 * must not run on.
 */
using Tovarin.Game.Content.Sound;
using Tovarin.Game.Match;
using Tovarin.Game.MatchScreen;
using Tovarin.Game.Scenes;
using Tovarin.Platform.Audio;

namespace Tovarin.Tests.Match;

public class FinishAndPauseTests
{
    /// <summary>
    /// Leaves the seat a roll of 2 from winning. The turn is set before startGame, so that play
    /// opens with the chosen seat; without this, seat 1 would be the one to roll.
    /// </summary>
    private static void BringHomeAllButOne(MatchFixture f, int seat)
    {
        f.Place(seat, 0, 56);
        f.Place(seat, 1, 56);
        f.Place(seat, 2, 56);
        f.Place(seat, 3, 54);
        f.Match.PlayerTurnNum = seat;
        f.Match.ChangePawnSortOrder();
        f.Match.startGame();
    }

    /// <summary>
    /// Only seat 1 is shown by the stored name, or as "User" when there is none. The third case
    /// stores a name and lets seat 2 win, which must still read "Player 2".
    /// </summary>
    [Theory]
    [InlineData(2, 1, null, "User Wins")]
    [InlineData(2, 1, "Mia", "Mia Wins")]
    [InlineData(4, 2, "Mia", "Player 2 Wins")]
    [InlineData(3, 3, null, "Player 3 Wins")]
    [InlineData(4, 4, null, "Player 4 Wins")]
    public void The_first_seat_home_wins_a_local_match_and_the_clock_stops(int players, int seat, string? name, string details)
    {
        using var f = new MatchFixture(players, before: h =>
        {
            if (name != null)
                h.Prefs.SetString("PlayerName", name);
        });
        // Read before the win, so the comparison below holds whatever balance the fixture starts
        // with.
        int coins = f.Host.Prefs.GetInt("Coins", 0);
        BringHomeAllButOne(f, seat);
        f.Roll(2);
        f.TapPawn(seat, 3);
        Assert.True(f.Gui.FinishPanel!.ActiveSelf);
        Assert.Equal("Good Game", f.Gui.WinStatus!.Value);
        Assert.Equal(details, f.Gui.WinorloseDetails!.Value);
        Assert.Equal(0f, f.Engine.Clock.TimeScale);
        Assert.Equal(coins, f.Host.Prefs.GetInt("Coins", 0)); // a local match pays nothing
        // The shared square has to count the three placed pawns and the one that has just walked
        // in.
        Assert.Equal(4, f.Pawn(seat, 0).Square(56).pawnsOnIt);
        Assert.True(f.Host.IsTappable(f.Gui.RestartButton!));
    }

    [Fact]
    public void Back_pauses_with_a_click_and_a_pending_turn_change_waits_for_resume()
    {
        using var f = new MatchFixture(2);
        f.Roll(3); // nothing can move: the turn passes 0.5 s later
        // This uses 0.2 s of the 0.5 s wait. The 5 s under the stopped clock must not count, and
        // the 0.35 s after Resume brings the total to 0.55 s, just past the change to seat 3.
        f.Host.Advance(0.2);
        // Empties the sound history after the roll, so that the click found below can only come
        // from the back key.
        f.Host.Engine.Audio.ClearHistory();
        f.Host.PressBack();
        Assert.Equal(0f, f.Engine.Clock.TimeScale);
        Assert.True(f.Gui.PausePanel!.ActiveSelf);
        Assert.Contains(f.Host.Sounds, s => s.Clip == GameSounds.ButtonClick.Name);
        f.Host.Advance(5);
        Assert.Equal(1, f.Match.PlayerTurnNum);
        f.Host.Tap(f.Host.FindByName("Resume"));
        Assert.False(f.Gui.PausePanel.ActiveSelf);
        f.Host.Advance(0.35);
        Assert.Equal(3, f.Match.PlayerTurnNum);
    }

    [Theory]
    [InlineData("Restart", SceneNames.GameOffline)]
    [InlineData("MainMenu", SceneNames.Launcher)]
    public void Leaving_restores_the_clock_silences_the_scene_and_changes_scene_four_seconds_later(string button, string scene)
    {
        using var f = new MatchFixture(2);
        BringHomeAllButOne(f, 1);
        f.Roll(2);
        f.TapPawn(1, 3);
        var card = f.Gui.FinishPanel!.FindChild("Card")!;
        f.Host.Tap(card.FindChild(button)!);
        Assert.Equal(1f, f.Engine.Clock.TimeScale);
        Assert.True(f.Gui.SplashPanel!.ActiveSelf);
        Assert.False(f.Host.Engine.Audio.IsAudible);
        // The steps of 3.9 s and 0.2 s bracket the four-second wait: the old scene must still be
        // active at 3.9 s and the new one at 4.1 s.
        f.Host.Advance(3.9);
        Assert.Same(f.Match.Scene, f.Engine.ActiveScene);
        f.Host.Advance(0.2);
        Assert.Equal(scene, f.Engine.Scenes.ActiveSceneName);
        // The silence must end with the scene change, or the next scene would start mute.
        Assert.True(f.Host.Engine.Audio.IsAudible);
        Assert.Equal(2, f.Settings.playercount);
    }

    /// <summary>
    /// A missing setting counts as on. The value 2 is there because a test for "not zero" would
    /// wrongly let it play.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Every_match_sound_plays_only_while_the_sound_setting_is_exactly_one(int? setting, bool audible)
    {
        using var f = new MatchFixture(2, before: h =>
        {
            if (setting is int v)
                h.Prefs.SetInt("PlayerSound", v);
        });
        var sounds = f.Host.Get<Tovarin.Game.MatchScreen.AudioManager>();
        f.Host.Engine.Audio.ClearHistory();
        // Position pairs this array with the clips below: the first method must play the first
        // clip, and so on. A new sound has to be added to both at the same place.
        var plays = new Action[]
        {
            sounds.ButtonclickSound, sounds.DiceRoll, sounds.TurnChange, sounds.CoinSoundPlay, sounds.TokenMove,
            sounds.WinSoundPlay, sounds.KillSoundPlay, sounds.MessageSendplay, sounds.otherMessageSendplay,
        };
        foreach (var play in plays)
            play();
        var clips = new[]
        {
            GameSounds.ButtonClick, GameSounds.DiceRollAud, GameSounds.TurnChangeAud, GameSounds.coinsound, GameSounds.tokenMoveAud,
            GameSounds.WinSound, GameSounds.KillSound, GameSounds.Messagesend, GameSounds.OtherMessage,
        };
        // Compares order and number as well as names. In the silent cases this line carries the
        // whole check, since Assert.All passes on an empty list.
        Assert.Equal(audible ? clips.Select(c => c.Name) : Array.Empty<string>(), f.Host.Sounds.Select(s => s.Clip));
        Assert.All(f.Host.Sounds, s => Assert.Equal("oneshot", s.Kind));
    }
}

public class FinishedMatchTests
{
    [Fact]
    public void The_back_key_cannot_unfreeze_a_finished_match()
    {
        using var f = new MatchFixture(2);
        f.Place(1, 0, 56);
        f.Place(1, 1, 56);
        f.Place(1, 2, 56);
        f.Place(1, 3, 54);
        f.Roll(2);
        f.TapPawn(1, 3);
        Assert.True(f.Gui.FinishPanel!.ActiveSelf);
        // A pause panel here would offer Resume, which sets the clock running again, so the key
        // must open nothing once the match is won.
        f.Host.PressBack();
        Assert.False(f.Gui.PausePanel!.ActiveSelf);
        Assert.Equal(0f, f.Engine.Clock.TimeScale);
        f.Host.Advance(Tovarin.Game.MatchScreen.KeyboardPlay.FinishSpaceDelay);
        f.Host.PressKey(Tovarin.Platform.Input.Key.Space); // Space plays the same kind again
        f.Host.Advance(4.1);
        // Compares scene objects and not names, since a replay of the same kind can load a scene
        // with the same name.
        Assert.NotSame(f.Match.Scene, f.Engine.ActiveScene);
    }
}

public class FinishedStaysFinishedTests
{
    /// <summary>
    /// Only places the pawns and leaves the turn with seat 1. When seat 3 is set up this way, seat
    /// 1 must first pass before the winning roll can come.
    /// </summary>
    private static void BringHomeAllButOne(MatchFixture f, int seat)
    {
        f.Place(seat, 0, 56);
        f.Place(seat, 1, 56);
        f.Place(seat, 2, 56);
        f.Place(seat, 3, 54);
    }

    /// <summary>
    /// Builds an online match against the computer. The stake goes into the preferences before the
    /// match and into the settings object after it, so that both agree. By default the 100 coins
    /// are fewer than the stake of 500.
    /// </summary>
    private static MatchFixture Online(int coins = 100, int stake = 500)
    {
        var f = new MatchFixture(2, bot: true, online: true, before: h =>
        {
            h.Prefs.SetInt("Coins", coins);
            h.Prefs.SetInt("BetAmount", stake);
        });
        f.Settings.betamount = stake;
        return f;
    }

    [Fact]
    public void An_online_match_lost_under_the_pause_panel_stays_lost_whatever_is_pressed()
    {
        using var f = Online();
        BringHomeAllButOne(f, 3);
        f.Host.Random.QueueFloats(0.5f, 0.5f);
        f.Roll(4); // seat 1 passes; seat 3 then walks its last pawn home
        f.Host.PressBack(); // online: the pause panel covers a match that goes on
        Assert.True(f.Gui.PausePanel!.ActiveSelf);
        // Seat 3's roll: 54 + 2 = 56 brings its last pawn home while the pause panel is still
        // open. The win must then replace that panel with the finish panel.
        f.Host.Random.QueueInts(2);
        Assert.True(f.Host.StepUntil(() => f.Gui.FinishPanel!.ActiveSelf, 8));
        Assert.False(f.Gui.PausePanel.ActiveSelf);

        f.Host.PressKey(Tovarin.Platform.Input.Key.Space);
        f.Host.PressBack();
        f.Gui.Resume(); // as the pause panel's button would
        f.Host.Tap(f.Dice(1));
        f.Host.Tap(f.Dice(3));
        // Gives anything the key presses and taps might have started ten seconds to show itself
        // before the result is checked.
        f.Host.Advance(10);

        Assert.Equal(0f, f.Engine.Clock.TimeScale);
        Assert.True(f.Gui.FinishPanel!.ActiveSelf);
        Assert.Equal("You Lose !", f.Gui.WinStatus!.Value);
        Assert.Equal(100, f.Host.Prefs.GetInt("Coins", 0));
        Assert.Equal(0, f.Host.Prefs.GetInt("GamesWon", 0));
    }

    [Fact]
    public void A_win_that_comes_during_the_leave_changes_nothing_and_the_lobby_still_loads()
    {
        using var f = new MatchFixture(2, bot: true, before: h =>
        {
            h.Prefs.SetInt("FirstTime", 1);
            h.Prefs.SetInt("Coins", 100);
        });
        BringHomeAllButOne(f, 3);
        f.Host.Random.QueueFloats(0.5f);
        f.Roll(4); // seat 1 passes; the computer's winning roll is pending
        f.Gui.LoadMainMenu();
        // This 2 would take seat 3 from 54 to 56 if the match went on during the leave. The back
        // key is pressed 2 s in, and the 2.1 s further down complete 4.1 s, just past the
        // four-second wait.
        f.Host.Random.QueueInts(2);
        f.Host.Advance(2);
        f.Host.PressBack();

        Assert.False(f.Gui.FinishPanel!.ActiveSelf);
        Assert.False(f.Gui.PausePanel!.ActiveSelf);
        // A win or a pause would have set this to 0, so a value of 1 shows that neither took hold
        // during the leave.
        Assert.Equal(1f, f.Engine.Clock.TimeScale);
        f.Host.Advance(2.1);
        Assert.Equal(Tovarin.Game.Scenes.SceneNames.Launcher, f.Engine.Scenes.ActiveSceneName);
        Assert.Equal(100, f.Host.Prefs.GetInt("Coins", 0));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_device_seat_keeps_its_dice_to_itself_after_a_six(bool online)
    {
        using var f = online ? Online(coins: 0) : new MatchFixture(2, bot: true);
        for (int i = 0; i < 4; i++)
            f.Place(3, i, 10 + 10 * i); // no yard pawn: the six moves one along the route
        f.Host.Random.QueueFloats(0.5f, 0.5f);
        f.Roll(4); // seat 1 has nothing to move; the turn passes to seat 3
        f.Host.Random.QueueInts(6);
        f.Host.Random.QueueFloats(0.5f, 0.5f);
        int movedAt = -1;
        // Runs for at most 480 frames, or 8 s, but stops 60 frames after the move is seen: a move
        // at frame 100 makes 159 the last frame. The dice are tested after each single frame, so
        // even a brief moment of being tappable fails.
        for (int frame = 0; frame < 60 * 8 && (movedAt < 0 || frame < movedAt + 60); frame++)
        {
            f.Host.Advance(1.0 / 60);
            // The pawns start on 10, 20, 30 and 40, together 100, so a sum of 106 means that one
            // of them has walked the six.
            if (movedAt < 0 && Enumerable.Range(0, 4).Sum(i => f.Pawn(3, i).TotalStepsCount) == 106)
                movedAt = frame;
            Assert.False(f.Host.IsTappable(f.Dice(3)), $"seat 3's dice could be tapped at frame {frame}");
        }
        // Without this the test would also pass if the six was never played, as the dice would
        // simply have stayed locked.
        Assert.True(movedAt >= 0, "seat 3 never moved its six");
    }
}

/// <summary>Once a match is won nothing of it runs again, whatever leave follows.</summary>
public class AfterTheWinTests
{
    /// <summary>
    /// Listens to the match and keeps what is reported after the win. The entries are texts with
    /// the event and, where there is one, the seat, so a failed Assert.Empty shows what ran on.
    /// </summary>
    private sealed class AfterWin : IMatchObserver
    {
        private bool _won;

        public List<string> Later { get; } = new();

        /// <summary>
        /// Drops what comes before Won. The winning move must therefore be reported before Won, or
        /// it would be listed as something that ran late.
        /// </summary>
        private void Note(string what)
        {
            if (_won)
                Later.Add(what);
        }

        public void MatchStarted(OfflineGameController match) { }
        public void TurnStarted(OfflineGameController match, int seat) => Note($"turn {seat}");
        public void Rolled(OfflineGameController match, int seat, int value) => Note($"roll {seat}");
        public void Offered(OfflineGameController match, int seat, IReadOnlyList<int> pawns) => Note($"offer {seat}");
        public void Moved(OfflineGameController match, int seat, PawnController pawn, int from, int to) => Note($"move {seat}");
        public void Captured(OfflineGameController match, int seat, PawnController mover, PawnController captured, PathObject square) => Note("capture");
        public void Won(OfflineGameController match, int seat) => _won = true;
        public void TimedOut(OfflineGameController match, int seat) => Note($"timeout {seat}");
        public void AutoPlaySwitched(OfflineGameController match, bool on) => Note("autoplay");
    }

    [Theory]
    // The computer's arrival gives it a bonus roll, pending when its last pawn comes home.
    [InlineData(false, "Restart")]
    [InlineData(false, "MainMenu")]
    // Online, the player's ring and auto-play are pending too.
    [InlineData(true, "MainMenu")]
    public void A_leave_after_the_device_seat_wins_plays_nothing_on_under_the_covered_wait(bool online, string button)
    {
        var events = new AfterWin();
        // Registered in the before callback, so that the observer is already in place when the
        // match looks for it.
        using var f = new MatchFixture(2, bot: true, online: online, before: h => h.Engine.SetSingleton<IMatchObserver>(events));
        f.Place(3, 0, 56);
        f.Place(3, 1, 56);
        f.Place(3, 2, 56);
        f.Place(3, 3, 54);
        // Seat 3 opens the match, so the queued 2 is its first roll and wins at once.
        f.Match.PlayerTurnNum = 3;
        f.Match.ChangePawnSortOrder();
        f.Host.Random.QueueInts(2);
        f.Match.startGame();
        Assert.True(f.Host.StepUntil(() => f.Gui.IsFinished, 8), "the device's seat never won");
        Assert.True(f.Match.IsOver);

        f.Host.Tap(f.Gui.FinishPanel!.FindChild("Card")!.FindChild(button)!);
        // Stops 0.1 s short of the scene change, because the dice and the turn checked below
        // belong to the match being left.
        f.Host.Advance(GameGuiControllerOffline.LeaveDelay - 0.1);

        Assert.Empty(events.Later);
        Assert.All(f.Match.Dice, d => Assert.False(d.Button!.Interactable));
        Assert.Equal(3, f.Match.PlayerTurnNum);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_restart_counts_a_computer_match_as_played_without_a_fee(bool bot, int counted)
    {
        using var f = new MatchFixture(2, bot: bot, before: h =>
        {
            // Won and played start equal at 3. If the win raises the first to 4, the restart must
            // raise the second to 4 as well, or more games would be won than played.
            h.Prefs.SetInt("Coins", 800);
            h.Prefs.SetInt("GamesPlayed", 3);
            h.Prefs.SetInt("GamesWon", 3);
        });
        f.Place(1, 0, 56);
        f.Place(1, 1, 56);
        f.Place(1, 2, 56);
        f.Place(1, 3, 54);
        f.Roll(2);
        f.TapPawn(1, 3);
        Assert.True(f.Gui.IsFinished);
        // Read after the win and before the restart, so a fee taken by the restart would show as a
        // difference.
        int coins = f.Host.Prefs.GetInt("Coins", 0);
        var restart = f.Gui.FinishPanel!.FindChild("Card")!.FindChild("Restart")!;
        f.Host.Tap(restart);
        f.Gui.Restart(); // a second press during the wait counts nothing more

        // A new store on the same folder reads what is on disk, not what the running game holds in
        // memory. The count must therefore be saved while the leave is still waiting.
        var disk = new Tovarin.Platform.Storage.PreferenceStore(f.Host.Engine.DataFolder, new Tovarin.Platform.Diagnostics.MemoryLog());
        Assert.Equal((3 + counted, coins), (disk.GetInt("GamesPlayed", 0), disk.GetInt("Coins", 0)));
        Assert.True(disk.GetInt("GamesWon", 0) <= disk.GetInt("GamesPlayed", 0) || !bot);
    }
}
