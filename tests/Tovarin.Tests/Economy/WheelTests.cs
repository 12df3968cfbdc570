/*
 * Checks the fortune wheel's money, resting angles, button, light show and coin animation on the
 * headless host, where time moves only when a test steps or advances it. A scripted spin queues
 * its sector, then taps the button, which at once takes 300 coins and a turn and records the award
 * as pending. When the wheel stops, the award is paid and the pending record removed. If the spin
 * is cut short, the next lobby start pays from that record instead, so several tests check that
 * the two routes never pay twice.
 */
using System.Globalization;
using Tovarin.Game.Content.Sound;
using Tovarin.Game.Economy;
using Tovarin.Game.Scenes;
using Tovarin.Platform.Randomness;
using Tovarin.Platform.UI;

namespace Tovarin.Tests.Economy;

public class WheelTests
{
    /// <summary>
    /// The award of each sector, by sector number. Some amounts occur more than once, such as 600
    /// at sectors 3 and 7, so a payment alone does not prove where the wheel stopped; the angle has
    /// to be checked too.
    /// </summary>
    private static readonly int[] Awards = { 20000, 900, 300, 600, 16000, 400, 200, 600, 10000, 800, 100, 300, 11000, 100, 800, 1000 };

    /// <summary>
    /// Writes the player's record before the lobby loads. TotalCoins starts at 7000, apart from the
    /// balance, so that a payment to one cannot be mistaken for a payment to the other.
    /// </summary>
    private static LobbyFixture Lobby(int coins, int turns) => new(p =>
    {
        p.SetInt("FirstTime", 1);
        p.SetInt("Coins", coins);
        p.SetInt("TotalCoins", 7000);
        p.SetInt("SpinnerTurns", turns);
    });

    public static TheoryData<int> Sectors()
    {
        var data = new TheoryData<int>();
        for (int k = 0; k < 16; k++)
            data.Add(k);
        return data;
    }

    [Theory]
    [MemberData(nameof(Sectors))]
    public void Each_sector_rests_at_its_angle_and_pays_its_award_once(int k)
    {
        using var lobby = Lobby(300, 1);
        var wheel = lobby.OpenWheel();
        lobby.Host.Engine.Audio.ClearHistory();
        lobby.Spin(k);
        // The cost of 300 is gone as soon as the spin starts, as is the turn, while the award is
        // only recorded as owed.
        Assert.Equal(0, lobby.Coins);
        Assert.Equal(0, lobby.Prefs.GetInt("SpinnerTurns", -1));
        Assert.Equal(Awards[k], lobby.Prefs.GetInt(PlayerRecord.WheelAwardPending.Key, -1));
        Assert.Contains(lobby.Host.Sounds, s => s.Clip == GameSounds.Spin.Name);

        lobby.FinishSpin();
        // Sectors are 22.5 degrees apart and sector 0 rests one step round. For sector 4 that is
        // 112.5: the stored angle is -112.5 and the disc shows 1912.5, after five full turns.
        // Sector 15 comes to 360, which is stored as 0 while the disc stays at 2160.
        float a = 22.5f * (k + 1);
        Assert.Equal(k == 15 ? 0f : -a, wheel._startAngle);
        Assert.Equal(a + 1800f, wheel.Circle!.Rotation);
        Assert.Equal(Awards[k], lobby.Coins);
        Assert.Equal(7000 + Awards[k], lobby.Prefs.GetInt("TotalCoins", -1));
        Assert.False(lobby.Prefs.HasKey(PlayerRecord.WheelAwardPending.Key));
        Assert.Equal("+" + Awards[k], wheel.CoinsDeltaText!.Value);
        Assert.True(wheel.CoinsDeltaText.Element.ActiveSelf);
        Assert.Contains(lobby.Host.Sounds, s => s.Clip == GameSounds.LobbyCoin.Name);
        Assert.Equal(Awards[k].ToString(System.Globalization.CultureInfo.InvariantCulture), lobby.Launcher.PlayerCoins!.Value);
        // Reads the award back from the resting angle, so the angle and the payment must agree on
        // the sector.
        Assert.Equal(Awards[k], FortuneWheelManager.AwardForAngle(wheel._startAngle));
    }

    [Fact]
    public void A_spin_writes_its_debit_with_the_award_it_owes_and_its_payment_with_the_release_each_as_one_change()
    {
        using var lobby = Lobby(300, 1);
        lobby.OpenWheel();
        var changes = new List<string>();
        // A removed key is noted as "-", and a write outside a change gets " (alone)". The
        // expected lists therefore check the order, the values and the grouping at once.
        lobby.Prefs.Changed += c => changes.Add($"{c.Key}={c.New ?? "-"}{(lobby.Prefs.InChange ? "" : " (alone)")}");
        lobby.Spin(9);
        Assert.Equal(new[] { "Coins=0", "SpinnerTurns=0", "WheelAwardPending=800" }, changes);
        changes.Clear();
        lobby.FinishSpin();
        // Sector 9 pays 800. The total goes from 7000 to 7800 because the debit of 300 never
        // touched it, and the pending record is released along with the payment, so a stop between
        // the two cannot pay twice.
        Assert.Equal(new[] { "Coins=800", "TotalCoins=7800", "WheelAwardPending=-" }, changes);
    }

    [Fact]
    public void The_disc_prints_every_sector_value_where_the_wheel_rests_on_it()
    {
        using var lobby = Lobby(300, 1);
        var circle = lobby.OpenWheel().Circle!;
        for (int k = 0; k < 16; k++)
        {
            var label = circle.FindChild("Sector" + k)!;
            Assert.Equal(Awards[k].ToString(System.Globalization.CultureInfo.InvariantCulture), ((Text)label.Graphic!).Value);
            // Turned clockwise by a, the label comes to the top, under the pointer.
            float a = 22.5f * (k + 1) * MathF.PI / 180f;
            // Measured from the point (400, 400), about which the disc turns. Y grows downwards,
            // so a label at the top has a negative y. For sector 3 the turn is 90 degrees, which
            // brings a label from the left side to the top.
            var p = label.AnchoredPosition - new System.Numerics.Vector2(400, 400);
            float x = p.X * MathF.Cos(a) - p.Y * MathF.Sin(a);
            float y = p.X * MathF.Sin(a) + p.Y * MathF.Cos(a);
            Assert.True(MathF.Abs(x) < 1 && y < -200, $"sector {k} sits at {x}, {y} after the turn");
        }
    }

    [Fact]
    public void A_second_spin_starts_from_the_first_ones_resting_angle_and_ends_at_its_own()
    {
        using var lobby = Lobby(1000, 2);
        var wheel = lobby.OpenWheel();
        lobby.Spin(3);
        lobby.FinishSpin();
        // Sector 3 rests at 4 × 22.5 = 90 degrees. The disc showed 1890 at the stop, but the next
        // spin begins from 90, with the five full turns dropped.
        Assert.Equal(-90f, wheel._startAngle);
        lobby.Spin(10);
        lobby.Host.Step();
        // The first frame of the turn moves only a little from where the first spin left the wheel.
        Assert.InRange(wheel.Circle!.Rotation, 90f, 91f);
        lobby.FinishSpin();
        // Sector 10 rests at 11 × 22.5 = 247.5, measured from zero and not added to the first
        // spin's 90.
        Assert.Equal(-247.5f, wheel._startAngle);
        Assert.Equal(1800f + 247.5f, wheel.Circle.Rotation);
        // Two spins cost 600; sector 3 pays 600 and sector 10 pays 100, which leaves 1100.
        Assert.Equal(1000 - 600 + 600 + 100, lobby.Coins);
    }

    [Fact]
    public void With_no_turns_a_press_vibrates_shows_the_label_and_takes_nothing()
    {
        using var lobby = Lobby(5000, 0);
        // Vibration is switched off in the settings, yet the press below still vibrates once: this
        // refusal does not follow the setting, unlike the shop's.
        lobby.Prefs.SetInt("PlayerVibration", 0);
        var wheel = lobby.OpenWheel();
        Assert.Equal("Win 3 Games to Get 1 Turn", wheel.TurnButtonText!.Value);
        // Overwrites the label so that the press itself has to put the message back.
        wheel.TurnButtonText.Value = "Spin";
        var keys = lobby.Prefs.Keys;
        int before = lobby.Host.Vibrations.Count;

        lobby.Tap(lobby.WheelPanel, nameof(FortuneWheelManager.TurnButton));
        Assert.Equal(before + 1, lobby.Host.Vibrations.Count);
        Assert.Equal(new long[] { 0, 50, 50, 50 }, lobby.Host.Vibrations[^1]);
        Assert.Equal("Win 3 Games to Get 1 Turn", wheel.TurnButtonText.Value);
        Assert.False(wheel._isStarted);
        Assert.Equal(keys, lobby.Prefs.Keys);
        Assert.Equal(5000, lobby.Coins);
        // The frame rule makes it pressable again from the next frame on.
        lobby.Host.Step();
        Assert.True(wheel.TurnButton!.Interactable);
    }

    [Fact]
    public void The_label_stays_Spin_after_the_last_turn_until_the_panel_is_shown_again()
    {
        using var lobby = Lobby(300, 1);
        var wheel = lobby.OpenWheel();
        Assert.Equal("Spin", wheel.TurnButtonText!.Value);
        lobby.Spin(0);
        lobby.FinishSpin();
        Assert.Equal("Spin", wheel.TurnButtonText.Value);
        // The label is chosen when the panel is shown, so it takes hiding and showing to replace
        // "Spin" once the turns are used up.
        lobby.WheelPanel.SetActive(false);
        lobby.OpenWheel();
        Assert.Equal("Win 3 Games to Get 1 Turn", wheel.TurnButtonText.Value);
    }

    /// <summary>
    /// A spin costs 300, so 299 and 300 sit on either side of the limit. The largest integer checks
    /// the top of the range.
    /// </summary>
    [Theory]
    [InlineData(299, false)]
    [InlineData(300, true)]
    [InlineData(0, false)]
    [InlineData(int.MaxValue, true)]
    public void The_spin_button_is_at_half_opacity_and_off_below_the_turn_cost(int coins, bool on)
    {
        using var lobby = Lobby(coins, 1);
        var wheel = lobby.OpenWheel();
        Assert.Equal(on, wheel.TurnButton!.Interactable);
        Assert.Equal(on ? 1f : 0.5f, ((Image)wheel.TurnButton.Element.Graphic!).Color.A);
        // Being switched off must also stop a player's tap, not just change the look.
        Assert.Equal(on, lobby.Host.IsTappable(wheel.TurnButton.Element));
        // A press from code with too few coins does not overdraw.
        wheel.TurnWheel();
        Assert.Equal(on, wheel._isStarted);
        if (on)
        {
            // While the wheel turns, the button goes off and dims even for a player with coins
            // enough for another spin.
            lobby.Host.Step();
            Assert.False(wheel.TurnButton.Interactable);
            Assert.Equal(0.5f, ((Image)wheel.TurnButton.Element.Graphic!).Color.A);
        }
    }

    [Fact]
    public void The_balance_counts_down_in_the_first_half_second_and_up_in_the_half_second_after_the_stop()
    {
        // 1300 - 300 = 1000, and sector 2 pays 300, so the balance falls and rises by the same
        // amount.
        using var lobby = Lobby(1300, 1);
        var wheel = lobby.OpenWheel();
        var text = wheel.CurrentCoinsText!;
        var shown = new List<int>();
        lobby.Spin(2);
        // The first sample is already one frame into the count, near 1290. Parsing accepts digits
        // only, so a group separator in the label would fail here.
        shown.Add(int.Parse(text.Value, CultureInfo.InvariantCulture));
        while (wheel._isStarted)
        {
            lobby.Host.Step();
            shown.Add(int.Parse(text.Value, CultureInfo.InvariantCulture));
        }
        // The index of the frame in which the wheel stopped. The upward count has begun in that
        // same frame.
        int stopFrame = shown.Count - 1;
        for (int i = 0; i < 45; i++)
        {
            lobby.Host.Step();
            shown.Add(int.Parse(text.Value, CultureInfo.InvariantCulture));
        }

        // Down by 300 over the 30 frames of half a second, ten coins a frame.
        Assert.InRange(shown[0], 1285, 1295);
        Assert.True(shown[28] > 1000);
        Assert.Equal(1000, shown[29]);
        // Pairs each sample with the next one. The first 29 pairs must fall strictly, and from
        // sample 29 up to the stop the label holds 1000.
        Assert.True(shown.Zip(shown.Skip(1)).Take(29).All(p => p.First > p.Second));
        Assert.All(shown.Skip(29).Take(stopFrame - 29), v => Assert.Equal(1000, v));
        // Up by the award of 300 over the half second after the stop.
        Assert.InRange(shown[stopFrame], 1005, 1015);
        Assert.True(shown[stopFrame + 28] < 1300);
        Assert.Equal(1300, shown[stopFrame + 29]);
        Assert.True(shown.Skip(stopFrame).Zip(shown.Skip(stopFrame + 1)).Take(29).All(p => p.First < p.Second));
        // The reward text goes 1 s after the stop.
        Assert.True(wheel.CoinsDeltaText!.Element.ActiveSelf);
        // 45 frames have passed since the stop, so this covers the remaining quarter of a second,
        // and one more frame lets the text go.
        lobby.Host.Advance(1.0 - 45 / 60.0);
        lobby.Host.Step();
        Assert.False(wheel.CoinsDeltaText.Element.ActiveSelf);
        // At 60 frames a second, a whole spin takes about four seconds.
        Assert.InRange(stopFrame, 240, 241);
    }

    [Fact]
    public void Hiding_the_panel_holds_the_spin_and_showing_it_again_continues_it()
    {
        using var lobby = Lobby(300, 1);
        var wheel = lobby.OpenWheel();
        lobby.Spin(4);
        lobby.Host.Advance(1.0);
        float held = wheel.Circle!.Rotation;
        float time = wheel._currentLerpRotationTime;
        // Copied into an array now, so that the later comparison is with the bulbs as they stood
        // when the panel was hidden.
        var bulbs = wheel.Bulbs.Select(b => (b.Element.ActiveSelf, b.Picture)).ToArray();

        lobby.WheelPanel.SetActive(false);
        lobby.Host.Advance(10);
        Assert.Equal(held, wheel.Circle.Rotation);
        Assert.Equal(time, wheel._currentLerpRotationTime);
        Assert.Equal(0, lobby.Coins);
        Assert.Equal(bulbs, wheel.Bulbs.Select(b => (b.Element.ActiveSelf, b.Picture)).ToArray());

        lobby.OpenWheel();
        int frames = lobby.FinishSpin();
        // One second of the four had passed before the panel was hidden, so about 180 frames
        // remain. The ten hidden seconds do not count.
        Assert.InRange(frames, 175, 182);
        Assert.Equal(16000, lobby.Coins);
    }

    [Fact]
    public void A_spin_cut_short_by_a_scene_load_is_paid_once_at_the_next_lobby_start()
    {
        using var lobby = Lobby(500, 1);
        lobby.OpenWheel();
        lobby.Spin(8);
        lobby.Host.Advance(2);
        // Leaves the lobby halfway through the spin. The balance stays at 500 - 300 = 200 and the
        // award is still owed.
        lobby.Host.Load(SceneNames.GameOffline);
        Assert.Equal(200, lobby.Coins);
        Assert.True(lobby.Prefs.HasKey(PlayerRecord.WheelAwardPending.Key));

        lobby.Host.Load(SceneNames.Launcher);
        // Sector 8 pays 10000 on the return to the lobby. The second load finds no pending record
        // and adds nothing.
        Assert.Equal(10200, lobby.Coins);
        Assert.Equal(17000, lobby.Prefs.GetInt("TotalCoins", -1));
        Assert.False(lobby.Prefs.HasKey(PlayerRecord.WheelAwardPending.Key));
        lobby.Host.Load(SceneNames.Launcher);
        Assert.Equal(10200, lobby.Coins);
    }

    [Fact]
    public void A_lobby_activation_during_a_held_spin_pays_it_and_the_spin_end_does_not_pay_again()
    {
        using var lobby = Lobby(300, 1);
        lobby.OpenWheel();
        lobby.Spin(12);
        lobby.Host.Step(30);
        lobby.WheelPanel.SetActive(false);
        var launcher = lobby.Launcher.Element;
        // Switching the launcher off and on runs its activation without a new scene, so the held
        // spin stays alive while its award is paid.
        launcher.SetActive(false);
        launcher.SetActive(true);
        Assert.Equal(11000, lobby.Coins);
        lobby.OpenWheel();
        lobby.FinishSpin();
        // The spin still runs to its end but finds its award already settled. Sector 12's 11000 is
        // counted once in the balance and once in the total, 7000 + 11000.
        Assert.Equal(11000, lobby.Coins);
        Assert.Equal(18000, lobby.Prefs.GetInt("TotalCoins", -1));
    }

    /// <summary>
    /// Neither amount is in the award list, so a pending record is checked against it before it is
    /// paid. A rejected one is removed, so it cannot come back at the next start.
    /// </summary>
    [Theory]
    [InlineData(12345)]
    [InlineData(-300)]
    public void A_pending_award_no_sector_pays_is_logged_and_dropped(int stored)
    {
        using var lobby = new LobbyFixture(p =>
        {
            p.SetInt("FirstTime", 1);
            p.SetInt("Coins", 40);
            p.SetInt(PlayerRecord.WheelAwardPending.Key, stored);
        });
        Assert.Equal(40, lobby.Coins);
        Assert.False(lobby.Prefs.HasKey(PlayerRecord.WheelAwardPending.Key));
        Assert.Contains(lobby.Host.Log.Lines, l => l.Contains(PlayerRecord.WheelAwardPending.Key) && l.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void The_light_show_runs_its_cycle_of_136_steps_while_shown_and_starts_afresh_on_each_show()
    {
        using var lobby = Lobby(300, 1);
        var wheel = lobby.OpenWheel();
        // Describes the bulbs as the colour and the numbers of the lit ones, such as
        // "pink:0,4,8,12". The colour is taken from the first lit bulb, and a picture that is
        // neither pink nor green gives "?".
        string State()
        {
            var lit = wheel.Bulbs.Select((b, i) => (b, i)).Where(x => x.b.Element.ActiveSelf).ToArray();
            if (lit.Length == 0)
                return "off";
            string colour = lit[0].b.Picture == wheel.pink ? "pink" : lit[0].b.Picture == wheel.green ? "green" : "?";
            return colour + ":" + string.Join(",", lit.Select(x => x.i));
        }
        // Runs of equal states, frame by frame, over a little more than one cycle.
        var runs = new List<(string State, int Frames)> { (State(), 1) };
        // 21 seconds are stepped, which is longer than the 19.52 seconds of one cycle, so the
        // start of the second cycle is seen too.
        for (int f = 0; f < 60 * 21; f++)
        {
            lobby.Host.Step();
            string s = State();
            if (s == runs[^1].State)
                runs[^1] = (s, runs[^1].Frames + 1);
            else
                runs.Add((s, 1));
        }

        var expected = new List<string>();
        string all = string.Join(",", Enumerable.Range(0, 16));
        // Each colour runs forward over 16 bulbs, flashes all of them on and off three times and
        // runs back: 16 + 6 + 16 = 38 steps. Two colours make 76, and the 60 below bring the cycle
        // to 136. No two neighbouring steps look alike, so one run stands for one step.
        foreach (var colour in new[] { "pink", "green" })
        {
            expected.AddRange(Enumerable.Range(0, 16).Select(b => $"{colour}:{b}"));
            for (int i = 0; i < 3; i++)
                expected.AddRange(new[] { $"{colour}:{all}", "off" });
            expected.AddRange(Enumerable.Range(0, 16).Reverse().Select(b => $"{colour}:{b}"));
        }
        // Every fourth bulb is lit and the pattern moves on by one. Step 5, for instance, lights
        // bulbs 1, 5, 9 and 13 in green.
        for (int i = 0; i < 60; i++)
            expected.Add($"{(i < 40 ? "green" : "pink")}:{i % 4},{i % 4 + 4},{i % 4 + 8},{i % 4 + 12}");
        Assert.Equal(expected, runs.Take(136).Select(r => r.State));
        Assert.Equal("pink:0", runs[136].State);

        // Each hold lasts its time, rounded up to whole frames: 19.52 s a cycle and under a frame more per step.
        Assert.All(runs.Skip(1).Take(15), r => Assert.InRange(r.Frames, 5, 6));
        Assert.All(runs.Skip(16).Take(6), r => Assert.InRange(r.Frames, 12, 13));
        int cycle = runs.Take(136).Sum(r => r.Frames);
        Assert.InRange(cycle, (int)(19.52 * 60), (int)(19.52 * 60) + 136);

        // Hidden, the show stands still; shown again, it starts from its first step.
        lobby.WheelPanel.SetActive(false);
        lobby.OpenWheel();
        Assert.Equal("pink:0", State());
    }

    [Fact]
    public void A_reward_flies_nine_coins_that_are_all_back_in_the_pool_within_1_8_seconds()
    {
        using var lobby = Lobby(300, 1);
        var wheel = lobby.OpenWheel();
        var coins = wheel._coinAnimation!;
        // The queue holds the coins at rest, so with nothing in flight it contains the whole pool.
        Assert.Equal(CoinAnimation.PoolSize, coins.coinsQueue.Count);
        lobby.Spin(5);
        lobby.FinishSpin();
        lobby.Host.Advance(0.5);
        Assert.Equal(9, coins.InFlight);
        lobby.Host.Advance(1.8);
        Assert.Equal(0, coins.InFlight);
        // Coins back in the queue must be hidden as well, or they would stay on screen at the
        // target.
        Assert.All(coins.coinsQueue, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void A_coin_flies_from_the_start_scattered_sideways_to_the_target_in_its_drawn_time()
    {
        using var lobby = Lobby(300, 1);
        var coins = lobby.OpenWheel()._coinAnimation!;
        var start = coins.initialposition!.Position;
        var target = coins.targetposition!.Position;
        // The launch draws two numbers in this order: the sideways scatter, 0.2 scene units, then
        // the flight time, 1 second.
        lobby.Host.Random.QueueFloats(0.2f, 1.0f);
        coins.AnimateCoin();
        var coin = coins.Element.Children.First(c => c.ActiveSelf && c.Name.StartsWith("Coin", StringComparison.Ordinal) && c.Name != "animatedCoinPrefab");
        Assert.Equal(start.X + 0.2f * CoinAnimation.CanvasUnitsPerSceneUnit, coin.Position.X, 2);
        lobby.Host.Advance(0.5);
        Assert.True(coin.ActiveSelf);
        // Brings the flight to 1.02 seconds, just past its drawn time. The coin is then switched
        // off but keeps its last position, which must be the target.
        lobby.Host.Advance(0.52);
        Assert.False(coin.ActiveSelf);
        Assert.Equal(target.X, coin.Position.X, 2);
        Assert.Equal(target.Y, coin.Position.Y, 2);

        // With every coin in flight one more launch is skipped.
        for (int i = 0; i < 25; i++)
            coins.AnimateCoin();
        Assert.Equal(CoinAnimation.PoolSize, coins.InFlight);
    }

    [Fact]
    public void Over_many_seeded_spins_every_sector_comes_up_about_equally_often()
    {
        using var lobby = Lobby(int.MaxValue, 1_000_000);
        // Replaces the scripted source with a seeded one, so the draws are spread over the sectors
        // yet the same on each run.
        lobby.Host.Engine.Random = new GameRandom(20261224);
        var wheel = lobby.OpenWheel();
        const int spins = 3200;
        var counts = new int[16];
        for (int i = 0; i < spins; i++)
        {
            wheel.TurnWheel();
            // Turns the final angle back into a sector: for -1890, taking off the five full turns
            // leaves 90, which is four steps and so sector 3.
            int k = (int)MathF.Round((-wheel._finalAngle - 1800f) / 22.5f) - 1;
            counts[k]++;
            // Skip to the stop: the draw is what is measured here.
            wheel._currentLerpRotationTime = FortuneWheelManager.SpinSeconds;
            lobby.Host.Step();
            Assert.False(wheel._isStarted);
        }
        // 3200 spins over 16 sectors give 200 each. A sector drawn 210 times adds 10 × 10 / 200 =
        // 0.5 to the sum.
        double expected = spins / 16.0;
        double chi = counts.Sum(c => (c - expected) * (c - expected) / expected);
        // 15 degrees of freedom: above 37.7 happens by chance once in a thousand runs.
        Assert.True(chi < 37.7, $"counts {string.Join(", ", counts)}, chi-square {chi:F1}");
        // Each spin took one turn, so none of the 3200 presses was refused or charged twice.
        Assert.Equal(1_000_000 - spins, lobby.Prefs.GetInt("SpinnerTurns", -1));
    }
}
