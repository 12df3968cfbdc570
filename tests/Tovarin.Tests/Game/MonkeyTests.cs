/*
 * Plays the game with seeded random events through MonkeyRun, then shows that its checks report
 * faults. The first tests run the real game and compare two runs of one seed. The fixture tests
 * swap the game for a single small scene whose component breaks one rule, and look for a fragment
 * of the failure text. The money tests leave the monkey out: they prepare a record on a headless
 * host, start a MoneyAudit on it, apply one change and read the audit's Failure.
 */
using Tovarin.Game.Monkey;
using Tovarin.Game.Scenes;
using Tovarin.Platform.Hosting;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Storage;
using Tovarin.Platform.UI;

namespace Tovarin.Tests.Game;

/// <summary>The monkey on the real game, and its checks on small fixtures that break one rule each.</summary>
public class MonkeyTests
{
    /// <summary>
    /// Plays one run with its report captured in memory and the second writer discarded. The report
    /// must contain the "monkey: " line whether or not the run failed; judging the result is left
    /// to the caller.
    /// </summary>
    private static MonkeyResult Run(MonkeyOptions o)
    {
        var output = new StringWriter();
        var result = MonkeyRun.Run(o, output, TextWriter.Null);
        Assert.Contains("monkey: ", output.ToString());
        return result;
    }

    [Fact]
    public void A_few_thousand_events_on_the_real_game_pass_every_check()
    {
        // The seed is fixed, so a failure here can be replayed with the same options; the message
        // below gives the event number and text to look for.
        var r = Run(new MonkeyOptions { Seed = 20261224, Events = 4000 });
        Assert.True(r.Failure == null, $"event {r.FailedEvent} ({r.FailedEventText}): {r.Failure}");
        // It got around: both scenes, restarts of both kinds, money moved and was explained.
        Assert.True(r.SceneLoads.GetValueOrDefault(SceneNames.GameOffline) > 0);
        // One load could be just the start of the run, so the count must pass 1 to show that the
        // launcher was loaded again.
        Assert.True(r.SceneLoads.GetValueOrDefault(SceneNames.Launcher) > 1);
        Assert.True(r.CleanCloses > 0 && r.Kills > 0);
        // The run has been closed and killed several times by now, so a count of exactly 1 also
        // shows that the grant is not given again on a restart that finds the record.
        Assert.Equal(1, r.MoneyActions.GetValueOrDefault("first-start grant"));
    }

    [Fact]
    public void A_seed_replays_the_same_run()
    {
        var a = Run(new MonkeyOptions { Seed = 5, Events = 600 });
        var b = Run(new MonkeyOptions { Seed = 5, Events = 600 });
        Assert.Null(a.Failure);
        // Frames and the closing balance would drift apart at the first event that differed, so
        // these totals stand in for comparing the runs event by event.
        Assert.Equal((a.Frames, a.CoinsAtEnd, a.Kills, a.CleanCloses, a.MatchesStarted), (b.Frames, b.CoinsAtEnd, b.Kills, b.CleanCloses, b.MatchesStarted));
        Assert.Equal(a.SceneLoads, b.SceneLoads);
        Assert.Equal(a.MoneyActions, b.MoneyActions);
    }

    // ---- the checks, each on a fixture that breaks its rule ----

    /// <summary>Gives itself coins some seconds after it starts: money that no action moved.</summary>
    private sealed class CoinsFromNowhere : Component
    {
        /// <summary>
        /// Holds the whole state of the component: NaN before the first update, then the time at
        /// which the coins are due, then positive infinity once they are paid, which no clock time
        /// reaches.
        /// </summary>
        private double _at = double.NaN;

        protected override void Update()
        {
            // NaN compares false with any number, so the unset state needs its own test; the >=
            // below would never become true on it.
            if (double.IsNaN(_at))
                _at = Time.UnscaledTime + 3;
            else if (Time.UnscaledTime >= _at)
            {
                // Only Coins moves, by 100, with no other key written beside it that could mark
                // the change as a known action.
                Prefs.SetInt("Coins", Prefs.GetInt("Coins", 0) + 100);
                _at = double.PositiveInfinity;
            }
        }
    }

    private sealed class ThrowsLater : Component
    {
        private int _frames;

        protected override void Update()
        {
            // Throws in the 200th update only: the counter is raised before the test, so update
            // 201 and later ones pass. The scene therefore runs normally for a while before the
            // fault.
            if (++_frames == 200)
                throw new InvalidOperationException("broken on purpose");
        }
    }

    /// <summary>
    /// Leaves a running tween on a destroyed element at the end of every frame: made in the kept objects'
    /// runner, which has already run this frame, for an element of this scene that is then destroyed.
    /// </summary>
    private sealed class OutlivesItsElement : Component
    {
        protected override void Update()
        {
            // The order matters: the tween has to be made while its element still exists, and the
            // element destroyed in the same update, so that the tween is left without its owner
            // when the frame ends.
            var doomed = Element.CreateChild("Doomed");
            Engine.Persistent.Tweens.Value(doomed, 0, 1, 10, _ => { });
            Engine.Destroy(doomed);
        }
    }

    /// <summary>Keeps a value only in memory that a kill must not lose: only the last dice pressed may be deferred.</summary>
    private sealed class DefersTheRank : Component
    {
        /// <summary>
        /// The value runs from 2 to 1001 and changes with each frame (frame 998 gives 1000, frame
        /// 1000 gives 2), so at a kill the value in memory has moved on from what the disk holds.
        /// </summary>
        protected override void Update() => Prefs.SetIntDeferred("Rank", (int)(Time.FrameCount % 1000) + 2);
    }

    /// <summary>
    /// Each row is a label for messages, the scene's builder and a fragment of the expected
    /// failure. Rows other than the one about nothing to press add a button first, so that the hang
    /// check does not report before the fault under test.
    /// </summary>
    public static TheoryData<string, Action<Scene>, string> Fixtures => new()
    {
        { "coins from nowhere", s => { WithButton(s); s.CreateElement("Thief").AddComponent<CoinsFromNowhere>(); }, "no known action" },
        { "a screen with nothing to press", s => s.CreateElement("Label").Place(540, 960, 600, 200).AddComponent<Text>().Value = "Please wait", "hang" },
        { "a frame update that throws", s => { WithButton(s); s.CreateElement("Bad").AddComponent<ThrowsLater>(); }, "component error" },
        { "a record value a kill loses", s => { WithButton(s); s.CreateElement("Lazy").AddComponent<DefersTheRank>(); }, "after a kill the record on disk holds Rank" },
        { "a tween of a destroyed element", s => { WithButton(s); s.CreateElement("Keeper").AddComponent<OutlivesItsElement>(); }, "destroyed" },
    };

    private static void WithButton(Scene s)
    {
        var b = s.CreateElement("Button").Place(540, 960, 400, 200);
        b.AddComponent<Image>();
        b.AddComponent<Button>();
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Each_check_catches_its_fault(string fixture, Action<Scene> build, string expected)
    {
        // The events are an upper limit: the fault has to show itself and be reported within them.
        // FirstScene must match the name given to Register.
        var r = Run(new MonkeyOptions
        {
            Seed = 3,
            Events = 3000,
            Register = e => e.Scenes.Register("Fixture", build),
            FirstScene = "Fixture",
        });
        Assert.True(r.Failure != null, $"{fixture}: not caught");
        Assert.Contains(expected, r.Failure);
        Assert.True(r.FailedEvent > 0);
    }

    // ---- the money audit's table of actions ----

    public static TheoryData<string, Action<PreferenceStore>, string?> MoneyChanges => new()
    {
        { "the first-start grant", p => Set(p, ("Coins", 5000), ("TotalCoins", 5000), ("FirstTime", 1), ("SpinnerTurns", 1)), null },
        { "a grant of more than 5000", p => Set(p, ("Coins", 9000), ("TotalCoins", 9000), ("FirstTime", 1), ("SpinnerTurns", 1)), "first-start grant" },
        { "the rewarded video", p => Set(p, ("Coins", 10250), ("TotalCoins", 10250)), null },
        { "a video that pays 300", p => Set(p, ("Coins", 10300), ("TotalCoins", 10300)), "no known amount" },
        { "the computer entry fee", p => Set(p, ("Coins", 9500), ("GamesPlayed", 1)), null },
        { "an entry fee of 400", p => Set(p, ("Coins", 9600), ("GamesPlayed", 1)), "500 coins" },
        { "a stake of the ladder", p => Set(p, ("Coins", 9000), ("BetAmount", 1000)), null },
        { "a stake off the ladder", p => Set(p, ("Coins", 9300), ("BetAmount", 700)), "ladder" },
        { "a stake above the balance", p => Set(p, ("Coins", -15000), ("BetAmount", 25000)), "at least" },
        { "theme 3 bought for its price", p => { using (p.Change()) { p.SetString("BgBuought3", "BgBuought3"); p.SetInt("Coins", 5000); } }, null },
        { "theme 3 bought too cheaply", p => { using (p.Change()) { p.SetString("BgBuought3", "BgBuought3"); p.SetInt("Coins", 9990); } }, "costs 5000" },
        { "a spin", p => Set(p, ("Coins", 9700), ("SpinnerTurns", 0), ("WheelAwardPending", 16000)), null },
        { "a spin without a turn", p => Set(p, ("Coins", 9700), ("SpinnerTurns", -1), ("WheelAwardPending", 16000)), "one turn" },
        { "the award of an open spin", p => { Set(p, ("Coins", 9700), ("SpinnerTurns", 0), ("WheelAwardPending", 900)); using (p.Change()) { p.SetInt("Coins", 10600); p.SetInt("TotalCoins", 10900); p.DeleteKey("WheelAwardPending"); } }, null },
        { "an award paid twice", p => { Set(p, ("Coins", 9700), ("SpinnerTurns", 0), ("WheelAwardPending", 900)); using (p.Change()) { p.SetInt("Coins", 10600); p.SetInt("TotalCoins", 10900); p.DeleteKey("WheelAwardPending"); } Set(p, ("Coins", 11500), ("TotalCoins", 11800)); }, "no known amount" },
        { "an open award dropped unpaid", p => { Set(p, ("Coins", 9700), ("SpinnerTurns", 0), ("WheelAwardPending", 900)); p.DeleteKey("WheelAwardPending"); }, "paid whole" },
        { "coins alone", p => p.SetInt("Coins", 999), "no known action" },
        { "coins earned alone", p => p.SetInt("TotalCoins", 99999), "no known action" },
        { "a free spin turn", p => p.SetInt("SpinnerTurns", 5), "no spin" },
        { "a win outside a match", p => Set(p, ("Coins", 11000), ("TotalCoins", 10500), ("GamesWon", 1)), "outside a match" },
    };

    /// <summary>
    /// Writes the values as one change set, because the audit matches an action by the keys that
    /// move together. Values are absolute, not differences: from 10000 coins, writing 9500 with
    /// GamesPlayed 1 is the fee of 500, and an award of 900 after a spin takes Coins from 9700 to
    /// 10600.
    /// </summary>
    private static void Set(PreferenceStore p, params (string Key, int Value)[] writes)
    {
        using (p.Change())
        {
            foreach (var (key, value) in writes)
                p.SetInt(key, value);
        }
    }

    [Theory]
    [MemberData(nameof(MoneyChanges))]
    public void The_money_audit_explains_actions_and_only_with_their_amounts(string change, Action<PreferenceStore> apply, string? expected)
    {
        using var host = new HeadlessHost();
        // An empty scene under the launcher's name gives the engine something to load without the
        // real lobby, whose own first-start grant would alter the record.
        host.Engine.Scenes.Register(SceneNames.Launcher, _ => { });
        host.Load(SceneNames.Launcher);
        // The two grant rows need a record without FirstTime; the others start from 10000 coins
        // and one spin turn. Rows are told apart by label, so renaming either grant row means
        // changing this line too.
        if (change != "the first-start grant" && change != "a grant of more than 5000")
        {
            using (host.Prefs.Change())
            {
                host.Prefs.SetInt("FirstTime", 1);
                host.Prefs.SetInt("Coins", 10000);
                host.Prefs.SetInt("TotalCoins", 10000);
                host.Prefs.SetInt("SpinnerTurns", 1);
            }
        }
        // Created after the starting record is written and before the row's change, so the change
        // is what the audit has to explain.
        using var audit = new MoneyAudit(host.Engine);
        apply(host.Prefs);
        if (expected == null)
            Assert.True(audit.Failure == null, $"{change}: {audit.Failure}");
        else
            Assert.Contains(expected, audit.Failure ?? $"{change}: not caught");
    }
}
