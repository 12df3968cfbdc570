/*
 * Watches the preference store and decides whether each movement of money matches one action of
 * the game. Writes arrive through OnChanged, are gathered while a change set is open, and reach
 * Judge when it ends; Judge folds them to one old and one new value per key and hands them to
 * Explain. Explain picks the action from the keys present, then checks scene, balance and amounts,
 * leaving match wins to Reward. Two facts carry over from one set to later ones: the stake placed
 * and the match already paid. The first unexplained set fills Failure, and judging stops there.
 */
using System.Globalization;
using System.Text;
using Tovarin.Game.Match;
using Tovarin.Game.Scenes;
using Tovarin.Game.Services;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Storage;

namespace Tovarin.Game.Monkey;

/// <summary>
/// Explains every change of "Coins" and "TotalCoins" (and of what money buys: spin turns, shop items,
/// the wheel's open award) by one of the game's actions. It hears the record's changes as they happen;
/// the writes of one change set are judged together when the set ends, a write outside a set alone.
/// Each set that moves money must have the keys of exactly one action, with the amount that action
/// pays or takes. The tables are written out here on purpose, apart from the code they check.
/// </summary>
public sealed class MoneyAudit : IDisposable
{
    /// <summary>
    /// Some failure texts below spell out 5000, 500, 300 and 250 as plain words, so a changed
    /// amount must be changed there too.
    /// </summary>
    public const int StartingCoins = 5000;
    public const int ComputerFee = 500;
    public const int ComputerWin = 1000;
    /// <summary>
    /// The win less the entry fee: 1000 - 500 = 500. Online wins follow the same pattern, with the
    /// stake in place of the fee.
    /// </summary>
    public const int ComputerWinEarned = 500;
    public const int WheelCost = 300;
    public const int VideoReward = 250;

    public static readonly int[] Stakes = [500, 1000, 5000, 10000, 25000, 50000, 100000, 500000, 1000000, 5000000, 10000000];
    /// <summary>
    /// Only membership is tested, so the order and the repeated values have no effect on the audit.
    /// </summary>
    public static readonly int[] WheelAwards = [20000, 900, 300, 600, 16000, 400, 200, 600, 10000, 800, 100, 300, 11000, 100, 800, 1000];
    /// <summary>
    /// Indexed by the number at the end of the ownership key, so the order matters: "BgBuought3"
    /// costs 5000.
    /// </summary>
    public static readonly int[] ThemeOrBoardPrices = [0, 2000, 3000, 5000, 7000, 8000, 11000, 15000, 20000, 25000, 30000];
    public static readonly int[] BadgePrices =
    [
        0, 5000, 10000, 15000, 20000, 25000, 30000, 35000, 40000, 45000, 50000, 60000, 65000, 70000,
        75000, 80000, 85000, 90000, 95000, 100000, 105000, 110000, 150000, 1200000, 125000, 130000, 135000, 140000,
    ];

    private const string Coins = "Coins";
    private const string TotalCoins = "TotalCoins";
    private const string Spins = "SpinnerTurns";
    private const string Pending = "WheelAwardPending";

    private readonly Engine _engine;
    private readonly PreferenceStore _prefs;
    private readonly List<PreferenceChange> _set = new();
    /// <summary>
    /// Set by an explained stake and cleared by the online win that uses it. After a lost match it
    /// stays until the next stake replaces it.
    /// </summary>
    private int? _stakeInPlay;
    /// <summary>
    /// Compared by reference, so a new controller object counts as a new match.
    /// </summary>
    private object? _paidMatch;

    /// <param name="seen">Counts the explained actions by name; shared by the audits of one run.</param>
    public MoneyAudit(Engine engine, Dictionary<string, int>? seen = null)
    {
        _engine = engine;
        Seen = seen ?? new Dictionary<string, int>(StringComparer.Ordinal);
        _prefs = engine.Prefs;
        // Writes made before this point are not heard, so the audit must exist before the first
        // scene loads if the first-start grant is to be judged.
        _prefs.Changed += OnChanged;
        _prefs.ChangeSetEnded += OnSetEnded;
    }

    /// <summary>The first change no action explains; null while every one is explained.</summary>
    public string? Failure { get; private set; }

    /// <summary>Change sets that moved money, each explained, counted by action.</summary>
    public Dictionary<string, int> Seen { get; }

    public void Dispose()
    {
        _prefs.Changed -= OnChanged;
        _prefs.ChangeSetEnded -= OnSetEnded;
    }

    private void OnChanged(PreferenceChange change)
    {
        // Inside a set a write must wait: coins judged without the key written beside them would
        // look like an unknown action.
        if (_prefs.InChange)
            _set.Add(change);
        else
            Judge([change]);
    }

    private void OnSetEnded()
    {
        if (_set.Count == 0)
            return;
        // The copy lets the list be emptied before judging, so the next set starts with nothing
        // left over from this one.
        var changes = _set.ToArray();
        _set.Clear();
        Judge(changes);
    }

    private void Judge(IReadOnlyList<PreferenceChange> changes)
    {
        // Keeps the first failure: later sets are neither judged nor counted.
        if (Failure != null)
            return;
        var d = new Dictionary<string, (string? Old, string? New)>(StringComparer.Ordinal);
        // Keeps the first old value and the last new one, so 5000 -> 4700 followed by 4700 -> 4500
        // is judged as 5000 -> 4500.
        foreach (var c in changes)
            d[c.Key] = d.TryGetValue(c.Key, out var had) ? (had.Old, c.New) : (c.Old, c.New);
        // A key that ended where it began is dropped, so the key checks see net changes only. A
        // set that was put back whole becomes empty here.
        foreach (var key in d.Keys.ToArray())
        {
            if (d[key].Old == d[key].New)
                d.Remove(key);
        }
        // Spin turns count as money only when they grow; a drop is judged only when another money
        // key changed with it. An absent count reads as 0, so a first write of 1 is growth.
        bool money = d.ContainsKey(Coins) || d.ContainsKey(TotalCoins) || d.ContainsKey(Pending)
            || d.Keys.Any(IsOwnershipKey) || (d.TryGetValue(Spins, out var s) && Int(s.New) > Int(s.Old));
        if (!money)
        {
            // A set whose save failed was put back whole: it explains itself, nothing moved.
            if (d.Count == 0 && changes.Any(c => c.Undo))
                _engine.Log.Info($"monkey: an action was undone, its save failed: {changes.Count(c => !c.Undo)} writes put back");
            return;
        }
        string? why = Explain(d, out string action);
        if (why != null)
            Failure = $"{why}: {Describe(d)} in {_engine.Scenes.ActiveSceneName ?? "no scene"}";
        else
        {
            Seen[action] = Seen.GetValueOrDefault(action) + 1;
            _engine.Log.Info($"monkey: {action}: {Describe(d)}");
        }
    }

    // Null when the changes are one known action with its amounts; else what is wrong.
    private string? Explain(Dictionary<string, (string? Old, string? New)> d, out string action)
    {
        action = "?";
        // A key missing from the set did not change, so both sides fall back to the record's
        // present value and the difference is 0.
        long coinsOld = Int(Old(d, Coins, Coins)), coinsNew = Int(New(d, Coins, Coins));
        long totalOld = Int(Old(d, TotalCoins, TotalCoins)), totalNew = Int(New(d, TotalCoins, TotalCoins));
        long dc = coinsNew - coinsOld, dt = totalNew - totalOld;
        string? scene = _engine.Scenes.ActiveSceneName;

        // The order of the branches matters, since actions share keys. Every third win also writes
        // spin turns and must be taken as a win before the wheel branch sees it; sets of coins
        // alone come last.
        if (d.ContainsKey("FirstTime"))
        {
            action = "first-start grant";
            if (!Only(d, Coins, TotalCoins, "FirstTime", Spins))
                return "the first-start grant wrote other keys";
            if (Int(d["FirstTime"].Old) != 0 || Int(d["FirstTime"].New) != 1)
                return "the first-start grant ran on a record that had it";
            // Compares final values, not differences, so an amount the record already held passes
            // although its key is not in the set.
            if (coinsNew != StartingCoins || totalNew != StartingCoins || Int(New(d, Spins, Spins)) != 1)
                return "the first-start grant gave other amounts than 5000 coins and one turn";
            return null;
        }
        if (d.ContainsKey("GamesWon"))
        {
            action = "match reward";
            return Reward(d, coinsOld, coinsNew, totalOld, totalNew);
        }
        if (d.ContainsKey("GamesPlayed"))
        {
            action = "computer entry fee";
            if (!Only(d, Coins, "GamesPlayed") || !d.ContainsKey(Coins))
                return "a games-played count moved money without being the computer entry fee";
            if (scene != SceneNames.Launcher)
                return "the computer entry fee was taken outside the lobby";
            // A balance of 500 may go to 0; one of 499 may not pay at all.
            if (coinsOld < ComputerFee || dc != -ComputerFee)
                return "the computer entry fee is 500 coins, taken only from a balance of at least 500";
            return Int(d["GamesPlayed"].New) == Int(d["GamesPlayed"].Old) + 1 ? null : "the entry fee did not count one game";
        }
        // The same stake twice leaves "BetAmount" as it was: the set then holds the coins alone.
        if (d.ContainsKey("BetAmount") || (Only(d, Coins) && dc < 0 && -dc == _prefs.GetInt("BetAmount", 0)))
        {
            action = "stake";
            if (!Only(d, Coins, "BetAmount") || !d.ContainsKey(Coins))
                return "a stake wrote other keys";
            // Read from the record, because a repeated stake leaves no BetAmount entry in the set.
            long stake = _prefs.GetInt("BetAmount", 0);
            if (Array.IndexOf(Stakes, (int)stake) < 0)
                return $"{stake} is not a stake of the ladder";
            if (scene != SceneNames.Launcher)
                return "a stake was taken outside the lobby";
            if (coinsOld < stake || dc != -stake)
                return $"the stake of {stake} coins must be taken whole, from a balance of at least that";
            // Remembered only after every check has passed; Reward derives the online payout from
            // it.
            _stakeInPlay = (int)stake;
            return null;
        }
        var owned = d.Keys.Where(IsOwnershipKey).ToList();
        if (owned.Count > 0)
        {
            action = "purchase";
            // Coins may be missing here: an item priced 0 changes only its ownership key, and the
            // difference of 0 then matches the price.
            if (owned.Count != 1 || !Only(d, Coins, owned[0]))
                return "a purchase must buy one item and write nothing else";
            string key = owned[0];
            // A new purchase stores the key's own name as a JSON string under a key that was
            // absent before.
            if (d[key].Old != null || d[key].New != Json(key))
                return $"the ownership key {key} was not written as a new purchase";
            int price = PriceOf(key);
            if (price < 0)
                return $"{key} is no item of the shop";
            if (scene != SceneNames.Launcher)
                return "a purchase outside the lobby";
            if (coinsOld < price || dc != -price)
                return $"{key} costs {price} coins, taken only from a balance of at least that";
            return null;
        }
        if (d.TryGetValue(Spins, out var spins))
        {
            action = "wheel spin";
            if (!Only(d, Coins, Spins, Pending) || !d.ContainsKey(Coins))
                return "a change of spin turns that is no spin";
            // An absent count stands for one turn here, so a first spin may go from absent to 0.
            long turnsOld = Int(spins.Old ?? "1");
            if (turnsOld < 1 || Int(spins.New) != turnsOld - 1)
                return "a spin must use one turn of at least one";
            if (coinsOld < WheelCost || dc != -WheelCost)
                return "a spin costs 300 coins, from a balance of at least 300";
            // If the same award was already open, the set has no entry for it and the record's
            // value is used. No award at all reads as 0, which is not in the table.
            if (Array.IndexOf(WheelAwards, (int)Int(New(d, Pending, Pending))) < 0)
                return "a spin must note an award of the wheel";
            return scene == SceneNames.Launcher ? null : "a spin outside the lobby";
        }
        if (d.TryGetValue(Pending, out var pending))
        {
            action = "wheel award";
            // Paying or dropping an award must delete the key; a new value may come only with a
            // spin.
            if (pending.New != null)
                return "the wheel's open award changed without a spin";
            long award = Int(pending.Old);
            if (!d.ContainsKey(Coins) && !d.ContainsKey(TotalCoins) && Array.IndexOf(WheelAwards, (int)award) < 0)
                return null; // an open award no sector pays is dropped unpaid
            if (!Only(d, Coins, TotalCoins, Pending))
                return "the wheel's award wrote other keys";
            // With 4700 coins and 5000 earned, an award of 900 must give 5600 and 5900.
            if (Array.IndexOf(WheelAwards, (int)award) < 0 || coinsNew != Add(coinsOld, award) || totalNew != Add(totalOld, award))
                return $"the wheel's award of {award} must be paid whole, once, to both balances";
            return null;
        }
        if (Only(d, Coins, TotalCoins) && d.ContainsKey(Coins) && d.ContainsKey(TotalCoins))
        {
            action = "rewarded video";
            return coinsNew == Add(coinsOld, VideoReward) && totalNew == Add(totalOld, VideoReward)
                ? null
                : "coins and coins earned moved together by no known amount (the video pays 250)";
        }
        if (Only(d, Coins) && d.ContainsKey(Coins))
        {
            action = "balance clamp";
            // Accepts only a reset to 0 from an absent or negative balance. Text that is no
            // integer reads as the lowest long, so replacing it with 0 passes as well.
            if (coinsNew == 0 && (d[Coins].Old == null || coinsOld < 0))
                return null;
        }
        return "the coins changed by no known action";
    }

    private string? Reward(Dictionary<string, (string? Old, string? New)> d, long coinsOld, long coinsNew, long totalOld, long totalNew)
    {
        if (!Only(d, Coins, TotalCoins, "GamesWon", Spins))
            return "a won game wrote other keys";
        // The kind of match comes from the live controller, so the reward must be written while
        // the match scene is still active.
        var match = _engine.FindObjectOfType<OfflineGameController>();
        if (_engine.Scenes.ActiveSceneName != SceneNames.GameOffline || match == null)
            return "a win was paid outside a match";
        if (ReferenceEquals(match, _paidMatch))
            return "a second reward in one match";
        long won = Int(d["GamesWon"].New);
        if (won != Int(d["GamesWon"].Old) + 1)
            return "a win must count one won game";
        bool spin = d.TryGetValue(Spins, out var turns);
        // Win 3 must raise the turns by exactly one, say 0 to 1; win 4 must leave them untouched.
        if (spin != (won % 3 == 0) || (spin && Int(turns.New) != Int(turns.Old ?? "0") + 1))
            return "every third win, and only that, gives one spin turn";
        long pay, earned;
        switch (match.Kind)
        {
            case MatchKind.Computer:
                pay = ComputerWin;
                earned = ComputerWinEarned;
                break;
            // Matches only while a stake is held; otherwise the next case reports the win. A stake
            // of 1000 pays 2000 coins, of which 1000 count as earned.
            case MatchKind.Online when _stakeInPlay is { } stake:
                pay = 2L * stake;
                earned = stake;
                break;
            case MatchKind.Online:
                return "an online win paid with no stake placed for it";
            default:
                return "a local match paid a reward";
        }
        if (coinsNew != Add(coinsOld, pay) || totalNew != Add(totalOld, earned))
            return $"the win pays {pay} coins and {earned} earned";
        // Marked only once the whole reward is explained. Clearing the stake below means another
        // online win needs a new stake first.
        _paidMatch = match;
        if (match.Kind == MatchKind.Online)
            _stakeInPlay = null;
        return null;
    }

    private static bool IsOwnershipKey(string key) =>
        key.StartsWith("BgBuought", StringComparison.Ordinal) || key.StartsWith("BoardBuought", StringComparison.Ordinal)
        || key.StartsWith("BadgeBuought", StringComparison.Ordinal);

    /// <summary>
    /// Expects a key that IsOwnershipKey accepted, since anything without the first two prefixes is
    /// read as a badge.
    /// </summary>
    private static int PriceOf(string key)
    {
        (string prefix, int[] prices) = key.StartsWith("BgBuought", StringComparison.Ordinal) ? ("BgBuought", ThemeOrBoardPrices)
            : key.StartsWith("BoardBuought", StringComparison.Ordinal) ? ("BoardBuought", ThemeOrBoardPrices)
            : ("BadgeBuought", BadgePrices);
        // NumberStyles.None refuses signs and spaces, so the index cannot be negative.
        // "BoardBuought2" gives 3000; "BoardBuought11" is past the table and gives -1, which the
        // caller reports.
        return int.TryParse(key.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int i) && i < prices.Length ? prices[i] : -1;
    }

    /// <summary>
    /// Tests that no other key changed, not that the listed ones did; callers that need a key
    /// present also ask ContainsKey.
    /// </summary>
    private static bool Only(Dictionary<string, (string? Old, string? New)> d, params string[] keys)
    {
        foreach (var k in d.Keys)
        {
            if (Array.IndexOf(keys, k) < 0)
                return false;
        }
        return true;
    }

    private string? Old(Dictionary<string, (string? Old, string? New)> d, string key, string recordKey) =>
        d.TryGetValue(key, out var v) ? v.Old : Current(recordKey);

    private string? New(Dictionary<string, (string? Old, string? New)> d, string key, string recordKey) =>
        d.TryGetValue(key, out var v) ? v.New : Current(recordKey);

    /// <summary>
    /// Returns null for an absent key instead of "0", so callers can still tell the two apart.
    /// </summary>
    private string? Current(string key) =>
        _prefs.HasKey(key) ? _prefs.GetInt(key, 0).ToString(CultureInfo.InvariantCulture) : null;

    // The record's JSON text of an integer; absent reads as 0, anything else as a value no action writes.
    private static long Int(string? json) =>
        json == null ? 0 : long.TryParse(json, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) ? v : long.MinValue;

    /// <summary>
    /// Adds quotes without escaping, which is enough for a prefix followed by digits.
    /// </summary>
    private static string Json(string text) => "\"" + text + "\"";

    /// <summary>
    /// Sums as long and then limits to the int range, so a full balance stays at its limit:
    /// 2147483600 + 250 gives 2147483647.
    /// </summary>
    private static long Add(long balance, long change) => Math.Clamp(balance + change, int.MinValue, int.MaxValue);

    /// <summary>
    /// Gives text such as "Coins 5000 -&gt; 4700, SpinnerTurns 1 -&gt; 0" for the log and for
    /// Failure, with "(none)" for an absent value.
    /// </summary>
    private static string Describe(Dictionary<string, (string? Old, string? New)> d)
    {
        var sb = new StringBuilder();
        foreach (var (key, (old, now)) in d)
        {
            if (sb.Length > 0)
                sb.Append(", ");
            sb.Append(key).Append(' ').Append(old ?? "(none)").Append(" -> ").Append(now ?? "(none)");
        }
        return sb.ToString();
    }
}
