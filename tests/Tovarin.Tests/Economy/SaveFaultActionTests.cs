/*
 * Drives the money actions of the lobby and the match while saving is made to fail, then compares
 * three views of the coins: the store in memory, the file read back by a second store, and the
 * text on screen. Refused actions go through Prepare, which opens the panels and hands back the
 * action, so that the fault can be set between the two. Owed actions first get their earlier step
 * onto disk, and the fault is set before the payment falls due. Clearing the fault then shows
 * whether a later save changes anything.
 */
using System.Text.Json;
using Tovarin.Game.Economy;
using Tovarin.Game.Services;
using Tovarin.Game.Simulation;
using Tovarin.Platform.Hosting;
using Tovarin.Platform.Storage;
using Tovarin.Sdk.Ads;
using Tovarin.Tests.Match;
using Tovarin.Tests.Services;
using Tovarin.Tests.Storage;
using MenuFixture = Tovarin.Tests.Lobby.LobbyFixture;

namespace Tovarin.Tests.Economy;

/// <summary>
/// Every money action with its save failing at each step: an action is refused with nothing spent and
/// the player told; what an action on disk already earned waits, shown as not yet saved, until a save
/// succeeds. Either way the screen and the file agree on what was spent.
/// </summary>
public class SaveFaultActionTests
{
    /// <summary>
    /// Opening balance for the lobby and the match alike; the expected amounts are worked out from
    /// it.
    /// </summary>
    private const int Coins = 20000;

    /// <summary>
    /// These names are also the switch labels in Prepare. A name without a case there is taken for
    /// a command line choice and cut after "--match ".
    /// </summary>
    public static readonly string[] Refused = ["shop purchase", "wheel spin", "rewarded video", "online stake", "computer fee", "--match computer:1", "--match online:500"];

    public static readonly string[] Owed = ["wheel payment", "video payment", "match reward"];

    public static TheoryData<string, string> RefusedCases => Cross(Refused);

    public static TheoryData<string, string> OwedCases => Cross(Owed);

    /// <summary>
    /// Pairs each fault with each action, so two faults and the three owed actions would give six
    /// cases.
    /// </summary>
    private static TheoryData<string, string> Cross(string[] actions)
    {
        var data = new TheoryData<string, string>();
        foreach (var fault in SaveFaults.All)
        {
            foreach (var action in actions)
                data.Add(fault, action);
        }
        return data;
    }

    /// <summary>
    /// MenuFixture is the lobby fixture of the Lobby tests, renamed because this namespace has a
    /// LobbyFixture of its own. The callback puts in the fake ad service and the opening record,
    /// and the splash has to be past before a test can tap the menu.
    /// </summary>
    private static MenuFixture Lobby(FakeAds ads, string? dataDir = null)
    {
        var f = new MenuFixture(h =>
        {
            h.Engine.SetSingleton<IAdService>(ads);
            using (h.Prefs.Change())
            {
                h.Prefs.SetInt("FirstTime", 1);
                h.Prefs.SetInt("Coins", Coins);
                h.Prefs.SetInt("TotalCoins", Coins);
                h.Prefs.SetInt("SpinnerTurns", 1);
                h.Prefs.SetString("PlayerName", "Sam");
                h.Prefs.SetInt("WelcomeScreenShowed", 1);
                h.Prefs.SetInt("Reviewdone", 1);
                h.Prefs.SetInt("Rank", 1);
            }
        }, dataDir: dataDir);
        f.PastSplash();
        return f;
    }

    /// <summary>The record as the file holds it, read back as another start of the game would.</summary>
    private static Dictionary<string, string> Disk(HeadlessHost host) =>
        new PreferenceStore(host.DataPath, new Tovarin.Platform.Diagnostics.MemoryLog()).Snapshot();

    /// <summary>
    /// Keeps the digits alone, so "20,000" and "20000" both read as 20000 whatever the grouping. A
    /// label without digits makes the parse throw.
    /// </summary>
    private static int Shown(Tovarin.Platform.UI.Text? label) =>
        int.Parse(new string(label!.Value.Where(char.IsAsciiDigit).ToArray()), System.Globalization.CultureInfo.InvariantCulture);

    private static string? Value(Dictionary<string, string> record, string key) => record.TryGetValue(key, out var v) ? v : null;

    /// <summary>Opens what the action needs without saving anything; the returned step is the action itself.</summary>
    private static Func<string?> Prepare(MenuFixture f, FakeAds ads, string action)
    {
        // Each case returns a step instead of running it, because the caller must note the record
        // and the toast count and set the fault after the panels open. The step returns the
        // refusal text, or null when the player is told by a toast.
        switch (action)
        {
            case "shop purchase":
                f.Tap("ShopButton");
                f.Settle();
                f.Tap("ThemesTab");
                f.Tap("ThemeCard1");
                return () =>
                {
                    f.Tap("themebuybtn");
                    Assert.False(ShopHandler.IsOwned(f.Prefs, "BgBuought1", 1));
                    Assert.True(f.Shown("themebuybtn"), "the buy button went away");
                    Assert.False(f.Shown("themeapplybtn"));
                    return null;
                };
            case "wheel spin":
                f.Tap("WheelButton");
                f.Settle();
                return () =>
                {
                    // The draw is scripted although the spin should be refused, so a spin that did
                    // start would run on a known sector.
                    f.Host.Random.QueueInts(1);
                    f.Tap("TurnButton");
                    var wheel = f.Host.Get<FortuneWheelManager>();
                    Assert.False(wheel._isStarted, "the wheel turned");
                    // Waits longer than a whole spin, so that a late charge or payment would show
                    // in the balance.
                    f.Host.Advance(FortuneWheelManager.SpinSeconds + 1);
                    Assert.Equal(Coins, Shown(wheel.CurrentCoinsText));
                    return null;
                };
            case "rewarded video":
                return () =>
                {
                    f.Host.Get<AdsControl>().ShowRewarded();
                    // The save is tried before the video is shown, so a player is not made to
                    // watch one whose reward cannot be recorded.
                    Assert.Equal(0, ads.Video.Shows);
                    return null;
                };
            case "online stake":
                f.Tap("OnlineButton");
                return () =>
                {
                    f.Tap("FindOpponent");
                    Assert.False(f.Launcher.OnlinePlayerFinderPanel!.ActiveSelf, "the search started");
                    Assert.True(f.Launcher.OnlinePlaceBetPanel!.ActiveSelf);
                    return null;
                };
            case "computer fee":
                f.Tap("ComputerButton");
                f.Settle();
                return () =>
                {
                    f.Tap("PlayComputer");
                    Assert.False(f.Launcher.splashscreen!.ActiveSelf, "the match began to load");
                    // Loading a match begins after a wait, so the scene is checked once that wait
                    // has run out; checked at once, it would still be the lobby in either case.
                    f.Host.Advance(Tovarin.Game.Lobby.Launcher.MatchLoadingWait + 1);
                    Assert.Equal(Tovarin.Game.Scenes.SceneNames.Launcher, f.Host.Engine.Scenes.ActiveSceneName);
                    return null;
                };
            default:
                // The slice drops the "--match " prefix, so "--match online:500" is parsed as
                // "online:500".
                var choice = MatchChoice.Parse(action["--match ".Length..], out _)!;
                return () =>
                {
                    string? refusal = MatchStarter.Start(f.Host.Engine, choice);
                    // Two frames give a scene change time to happen if one was wrongly asked for.
                    f.Host.Step(2);
                    Assert.Equal(Tovarin.Game.Scenes.SceneNames.Launcher, f.Host.Engine.Scenes.ActiveSceneName);
                    return refusal;
                };
        }
    }

    [Theory]
    [MemberData(nameof(RefusedCases))]
    public void An_action_whose_save_fails_is_refused_with_nothing_spent_and_the_player_told(string fault, string action)
    {
        var ads = new FakeAds();
        using var f = Lobby(ads);
        var act = Prepare(f, ads, action);
        var before = Disk(f.Host);
        int toasts = f.Host.Toasts.Count;
        // The fault is set last, after the lobby and its panels are ready, so that it strikes the
        // action's own save and no earlier one.
        SaveFaults.Inject(f.Prefs, fault);

        string? refusal = act();

        string told = "Cannot save: " + SaveFaults.Words(fault);
        // A match started by command hands its refusal back as text; the other actions show it as
        // a toast. Assert.Single also fails if the player is told twice.
        if (action.StartsWith("--match", StringComparison.Ordinal))
            Assert.Equal(told, refusal);
        else
            Assert.Equal(told, Assert.Single(f.Host.Toasts.Skip(toasts)));
        // Nothing was spent, in memory or on disk, and the balance shown is the one on disk.
        SaveFaults.Clear(f.Prefs);
        var disk = Disk(f.Host);
        Assert.Equal(before, disk);
        // Comparing the whole record, not just the coins, catches an ownership flag or a pending
        // award left behind in memory.
        Assert.Equal(disk, f.Prefs.Snapshot());
        Assert.Equal(Coins, Shown(f.Launcher.PlayerCoins));
        Assert.Contains(f.Host.Log.Lines, l => l.StartsWith("warning: cannot save the player record to " + f.Prefs.Path, StringComparison.Ordinal));
    }

    public static TheoryData<string> RefusedActions => new(Refused);

    [SkippableTheory]
    [MemberData(nameof(RefusedActions))]
    public void A_data_folder_made_read_only_under_the_game_refuses_the_action_and_gains_nothing(string action)
    {
        // The folder is declared before the lobby and so is disposed after it, which keeps the
        // mount in place until the host has closed. Where mounting is not possible the test is
        // skipped with the reason.
        using var folder = TmpfsFolder.TryMount(sizeKiB: 4096, out string? why);
        Skip.If(folder == null, why);
        var ads = new FakeAds();
        using var f = Lobby(ads, folder.Path);
        var act = Prepare(f, ads, action);
        var before = Disk(f.Host);
        int toasts = f.Host.Toasts.Count;
        // Done after the lobby has opened and saved its opening record, which needs a writable
        // folder.
        folder.MakeReadOnly();

        string? refusal = act();

        const string told = "Cannot save: the data folder is read-only";
        Assert.Equal(told, action.StartsWith("--match", StringComparison.Ordinal) ? refusal : Assert.Single(f.Host.Toasts.Skip(toasts)));
        Assert.Equal(before, Disk(f.Host));
        Assert.Equal(before, f.Prefs.Snapshot());
        Assert.Equal(Coins, Shown(f.Launcher.PlayerCoins));
        // Writable again: nothing was owed, so nothing is paid or taken by the next save.
        folder.MakeWritable();
        // An unrelated setting forces a save; had the refused action left a change waiting, it
        // would go to disk along with this one.
        f.Prefs.SetInt("PlayerMusic", 0);
        var after = Disk(f.Host);
        // The setting just written is taken out before comparing, which relies on the record not
        // having held that key earlier.
        after.Remove("PlayerMusic");
        Assert.Equal(before, after);
    }

    [Theory]
    [MemberData(nameof(OwedCases))]
    public void What_an_action_on_disk_earned_waits_as_not_yet_saved_and_the_next_save_pays_it(string fault, string action)
    {
        var ads = new FakeAds();
        // Exactly one of the two fixtures is made, and host stands for whichever it is; disposing
        // the null one does nothing.
        using var f = action == "match reward" ? null : Lobby(ads);
        using var match = action == "match reward" ? WonMatchAhead() : null;
        var host = f?.Host ?? match!.Host;
        int paid;
        switch (action)
        {
            case "wheel payment":
                f!.Tap("WheelButton");
                f.Settle();
                f.Host.Random.QueueInts(1);
                f.Tap("TurnButton");
                Assert.Equal("900", Value(Disk(host), "WheelAwardPending")); // the spin and its drawn award are on disk
                SaveFaults.Inject(f.Prefs, fault);
                f.Host.Advance(FortuneWheelManager.SpinSeconds + 0.5);
                // The scripted sector awards 900 and the spin itself costs 300, so 20000 becomes
                // 20600.
                paid = 900 - 300;
                break;
            case "video payment":
                f!.Host.Get<AdsControl>().ShowRewarded();
                ads.Video.Start();
                ads.Video.Reward();
                ads.Video.Close();
                // The reward is paid after a delay once the video has closed, so a fault set here
                // falls between the earning and the payment.
                SaveFaults.Inject(f.Prefs, fault);
                f.Host.Advance(AdsManager.RewardDelay + 0.1);
                paid = AdsControl.RewardCoins;
                break;
            default:
                SaveFaults.Inject(host.Prefs, fault);
                // The roll of 2 takes the last pawn from 54 to 56, beside the other three, which
                // wins the match and its 1000 coins.
                match!.Roll(2);
                match.TapPawn(1, 3);
                Assert.True(match.Gui.FinishPanel!.ActiveSelf);
                paid = 1000;
                break;
        }

        // Paid in memory and shown, marked as not yet saved; the disk has not got it.
        Assert.Equal(Coins + paid, host.Prefs.GetInt("Coins", 0));
        if (f != null)
            Assert.Equal(Coins + paid, Shown(f.Launcher.PlayerCoins));
        Assert.True(host.FindByName("NotSavedMark").ActiveInHierarchy, "no mark says the payment is not saved");
        Assert.True(host.Prefs.HasUnsavedChanges);
        // Only a failed folder sync leaves the payment in the file already, where a power cut may still undo it.
        int onDisk = int.Parse(Value(Disk(host), "Coins")!, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(fault == "folder-fsync EIO", onDisk == Coins + paid);

        // The disk comes back: the quiet retry writes it within a few seconds, and the mark goes.
        SaveFaults.Clear(host.Prefs);
        // Game time is moved just past one retry interval, so the save must come from the retry
        // itself and not from another action.
        host.Advance(SaveRetry.RetrySeconds + 0.1);
        Assert.False(host.Prefs.HasUnsavedChanges);
        Assert.False(host.FindByName("NotSavedMark").ActiveInHierarchy);
        var disk = Disk(host);
        Assert.Equal((Coins + paid).ToString(System.Globalization.CultureInfo.InvariantCulture), Value(disk, "Coins"));
        // The pending award has to leave the record once it is paid; if it stayed, a later start
        // could pay it a second time.
        Assert.Null(Value(disk, "WheelAwardPending"));
        Assert.Equal(disk, host.Prefs.Snapshot());
    }

    // A computer match whose seat 1 is one roll of 2 from its win; the fee is on disk already.
    private static MatchFixture WonMatchAhead()
    {
        var m = new MatchFixture(2, bot: true, before: h =>
        {
            using (h.Prefs.Change())
            {
                h.Prefs.SetInt("FirstTime", 1);
                h.Prefs.SetInt("Coins", Coins);
                h.Prefs.SetInt("TotalCoins", Coins);
            }
        });
        // Three pawns stand on 56 and the fourth two steps short of it, so that a single move ends
        // the match.
        m.Place(1, 0, 56);
        m.Place(1, 1, 56);
        m.Place(1, 2, 56);
        m.Place(1, 3, 54);
        return m;
    }

    [Fact]
    public void The_journal_of_a_refused_purchase_played_forward_gives_the_record_on_disk()
    {
        var ads = new FakeAds();
        using var f = Lobby(ads);
        string path = Path.Combine(f.Host.DataPath, "journal.jsonl");
        // The record is copied before the journal opens, because the replay below needs the state
        // that the first journal line builds on.
        var record = Disk(f.Host);
        // Leaving this block closes the journal before its file is read.
        using (new Tovarin.Platform.Diagnostics.RecordJournal(path, f.Host.Engine))
        {
            var act = Prepare(f, ads, "shop purchase");
            SaveFaults.Inject(f.Prefs, "rename ENOSPC");
            act();
        }
        var lines = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        // A refused purchase is journalled as its changes followed by lines marked as undo, so the
        // test insists that at least one is there.
        Assert.Contains(lines, l => l.TryGetProperty("undo", out var u) && u.GetBoolean());
        // Lines are applied in file order and the last one for a key wins. A null "new" removes
        // the key; any other value is kept as its raw JSON text, so the number 20000 becomes
        // "20000", the form Snapshot gives.
        foreach (var l in lines)
        {
            string key = l.GetProperty("key").GetString()!;
            var now = l.GetProperty("new");
            if (now.ValueKind == JsonValueKind.Null)
                record.Remove(key);
            else
                record[key] = now.GetRawText();
        }
        SaveFaults.Clear(f.Prefs);
        Assert.Equal(Disk(f.Host), record);
    }
}
