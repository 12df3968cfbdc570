/*
 * Checks coin movements directly on a preference store, without a lobby or a screen. Record seeds
 * a store in a temporary folder and then listens to its writes, finished change sets and wallet
 * moves; Run turns a movement's name from the test data into the wallet call. Tests compare the
 * store in memory with a second store opened on the same folder, which shows what really reached
 * the disk. Setup done after Record is built is itself recorded, so a test that counts writes must
 * clear the lists first.
 */
using Tovarin.Game.Economy;
using Tovarin.Game.Match;
using Tovarin.Game.Match.Rules;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Storage;
using Tovarin.Tests.Storage;

namespace Tovarin.Tests.Economy;

/// <summary>Each movement of coins on a bare record: its keys in order as one save, its sums saturated, and what a failed save leaves.</summary>
public class WalletTests
{
    /// <summary>
    /// A store with known starting values plus a log of what happens to it afterwards.
    /// </summary>
    private sealed class Record : IDisposable
    {
        private readonly TempFolder _folder = new();

        public Record(int coins, int total = 0, int gamesWon = 0)
        {
            Prefs = new PreferenceStore(_folder.Path, new MemoryLog());
            using (Prefs.Change())
            {
                Prefs.SetInt("FirstTime", 1);
                Prefs.SetInt("Coins", coins);
                Prefs.SetInt("TotalCoins", total);
                Prefs.SetInt("GamesWon", gamesWon);
                Prefs.SetInt("SpinnerTurns", 1);
            }
            // The listeners are attached after the seeding change has closed, so the five starting
            // values do not appear in Writes or Sets.
            Prefs.Changed += c => Writes.Add((c.Key, c.New));
            Prefs.ChangeSetEnded += () => Sets++;
            Wallet.Of(Prefs).Moved += m => Moves.Add(m);
        }

        public PreferenceStore Prefs { get; }
        public Wallet Wallet => Wallet.Of(Prefs);
        public List<(string Key, string? New)> Writes { get; } = new();
        public List<CoinMove> Moves { get; } = new();
        public int Sets;

        /// <summary>
        /// Opens a fresh store on the same folder, so changes held only in the first store's memory
        /// are not visible through it.
        /// </summary>
        public PreferenceStore Reopened() => new(_folder.Path, new MemoryLog());

        public void Dispose() => _folder.Dispose();
    }

    /// <summary>
    /// A computer match win used as the sample reward. From 20000 coins and a total of 1000 it
    /// gives 21000 and 1500: the balance rises by 1000 but the total by only 500.
    /// </summary>
    private static readonly FinishOutcome ComputerWin = Payout.Finish(MatchKind.Computer, 1, true, false, 0, 0, "Sam");

    /// <summary>
    /// An unknown name throws, so a misspelt row fails instead of passing without testing anything.
    /// </summary>
    private static bool Run(Record r, string move) => move switch
    {
        "grant" => RunGrant(r),
        "computer fee" => r.Wallet.PayComputerFee(),
        "stake" => r.Wallet.TakeStake(5000),
        "search end" => r.Wallet.EndSearch(2),
        "match reward" => r.Wallet.PayMatchReward(ComputerWin),
        "purchase" => r.Wallet.Buy("BgBuought3", 5000),
        "spin start" => r.Wallet.StartSpin(300, 900),
        "spin payment" => r.Wallet.PaySpin(900),
        "video" => r.Wallet.PayVideo(),
        _ => throw new ArgumentException(move),
    };

    /// <summary>
    /// The grant needs a record that has not started yet, so the seeded FirstTime is removed and
    /// the spinner turns are set to 0. Clearing the log afterwards leaves only the grant's own
    /// writes.
    /// </summary>
    private static bool RunGrant(Record r)
    {
        r.Prefs.DeleteKey("FirstTime");
        r.Prefs.SetInt("SpinnerTurns", 0);
        r.Writes.Clear();
        r.Sets = 0;
        return r.Wallet.GrantFirstStart();
    }

    /// <summary>
    /// Rows start from 20000 coins, a total of 1000 and 2 wins. Most amounts are added or
    /// subtracted, such as a 5000 stake leaving 15000, but the grant sets both balances to 5000
    /// whatever they were.
    /// </summary>
    [Theory]
    [InlineData("grant", CoinMove.FirstStartGrant, "Coins=5000 TotalCoins=5000 FirstTime=1 SpinnerTurns=1")]
    [InlineData("computer fee", CoinMove.ComputerFee, "Coins=19500 GamesPlayed=1")]
    [InlineData("stake", CoinMove.Stake, "Coins=15000 BetAmount=5000")]
    [InlineData("search end", CoinMove.SearchEnd, "OnlinePlayerNum=2 GamesPlayed=1")]
    [InlineData("match reward", CoinMove.MatchReward, "Coins=21000 TotalCoins=1500 GamesWon=3 SpinnerTurns=2")]
    [InlineData("purchase", CoinMove.Purchase, "BgBuought3=\"BgBuought3\" Coins=15000")]
    [InlineData("spin start", CoinMove.SpinStart, "Coins=19700 SpinnerTurns=0 WheelAwardPending=900")]
    [InlineData("spin payment", CoinMove.SpinPayment, "Coins=20900 TotalCoins=1900")]
    [InlineData("video", CoinMove.RewardedVideo, "Coins=20250 TotalCoins=1250")]
    public void Each_movement_writes_its_keys_in_order_as_one_save(string move, CoinMove kind, string writes)
    {
        using var r = new Record(20000, total: 1000, gamesWon: 2);
        if (move == "spin payment")
        {
            r.Prefs.SetInt("WheelAwardPending", 900);
            r.Writes.Clear();
            r.Sets = 0;
        }
        Assert.True(Run(r, move));
        // A spin payment also deletes the pending award. A deleted key is reported with a null new
        // value, which joins as "WheelAwardPending=" with nothing after it.
        string expected = move == "spin payment" ? writes + " WheelAwardPending=" : writes;
        Assert.Equal(expected, string.Join(' ', r.Writes.Select(w => w.Key + "=" + w.New)));
        Assert.Equal(1, r.Sets);
        Assert.Equal(new[] { kind }, r.Moves);
        var disk = r.Reopened();
        Assert.All(r.Writes, w => Assert.Equal(w.New ?? "", disk.HasKey(w.Key) ? disk.Snapshot()[w.Key] : ""));
    }

    /// <summary>
    /// These movements take coins for something the player asked for. If the save fails they return
    /// false, memory goes back to its earlier state and no move is announced, so the caller must
    /// not go ahead.
    /// </summary>
    [Theory]
    [InlineData("computer fee")]
    [InlineData("stake")]
    [InlineData("purchase")]
    [InlineData("spin start")]
    public void An_action_whose_save_fails_did_not_happen(string move)
    {
        using var r = new Record(20000);
        var before = r.Prefs.Snapshot();
        SaveFaults.Inject(r.Prefs, "write ENOSPC");
        Assert.False(Run(r, move));
        Assert.Equal(before, r.Prefs.Snapshot());
        Assert.Equal(before, r.Reopened().Snapshot());
        Assert.Empty(r.Moves);
    }

    /// <summary>
    /// These movements return true even though the save fails: the new value stays in memory,
    /// marked unsaved, and the later Checkpoint writes it. Undoing them would lose something the
    /// player has already earned.
    /// </summary>
    [Theory]
    [InlineData("search end", "GamesPlayed", 1)]
    [InlineData("match reward", "Coins", 21000)]
    [InlineData("spin payment", "Coins", 20900)]
    [InlineData("video", "Coins", 20250)]
    public void An_owed_payment_whose_save_fails_waits_in_memory_for_the_next_save(string move, string key, int value)
    {
        using var r = new Record(20000);
        SaveFaults.Inject(r.Prefs, "write ENOSPC");
        Assert.True(Run(r, move));
        Assert.Equal(value, r.Prefs.GetInt(key, -1));
        Assert.True(r.Prefs.HasUnsavedChanges);
        Assert.False(r.Reopened().HasKey(key) && r.Reopened().GetInt(key, -1) == value);
        SaveFaults.Clear(r.Prefs);
        Assert.True(r.Prefs.Checkpoint());
        Assert.Equal(value, r.Reopened().GetInt(key, -1));
    }

    /// <summary>
    /// Adding 250 to int.MaxValue - 100 would wrap to a negative balance, so it stops at
    /// int.MaxValue. The stake and purchase rows also show that these wallet calls do not refuse a
    /// balance below the price.
    /// </summary>
    [Theory]
    [InlineData("video", int.MaxValue - 100, int.MaxValue)]
    [InlineData("spin payment", int.MaxValue - 100, int.MaxValue)]
    [InlineData("match reward", int.MaxValue, int.MaxValue)]
    [InlineData("stake", int.MinValue + 10, int.MinValue)]
    [InlineData("purchase", int.MinValue + 10, int.MinValue)]
    public void Sums_saturate_at_the_record_s_32_bit_limits(string move, int coins, int after)
    {
        using var r = new Record(coins, total: int.MaxValue);
        Assert.True(Run(r, move));
        Assert.Equal(after, r.Prefs.GetInt("Coins", 0));
        Assert.Equal(int.MaxValue, r.Prefs.GetInt("TotalCoins", 0));
    }

    [Theory]
    [InlineData(null, true, 0)]
    [InlineData(-40, true, 0)]
    [InlineData(0, false, 0)]
    [InlineData(12, false, 12)]
    public void The_lobby_clamp_writes_0_only_over_a_balance_of_0_or_less_or_none(int? coins, bool writes, int after)
    {
        using var r = new Record(0);
        r.Prefs.DeleteKey("Coins");
        if (coins is { } c)
            r.Prefs.SetInt("Coins", c);
        r.Writes.Clear();
        // The result is true whenever the balance ends as 0 through the clamp or was 0 already,
        // which is wider than "something was written". A balance of 0 returns true with no write,
        // and 12 returns false.
        Assert.Equal(writes || coins == 0, r.Wallet.ClampAtZero());
        Assert.Equal(after, r.Prefs.GetInt("Coins", -1));
        Assert.Equal(writes, r.Writes.Count == 1);
    }

    /// <summary>
    /// Text under Coins is not treated as a missing balance, so the clamp neither replaces it with
    /// 0 nor reports success.
    /// </summary>
    [Fact]
    public void A_number_that_is_no_number_is_left_for_the_player()
    {
        using var r = new Record(0);
        r.Prefs.SetString("Coins", "lots");
        Assert.False(r.Wallet.ClampAtZero());
        Assert.Equal("lots", r.Prefs.GetString("Coins", ""));
    }

    [Fact]
    public void Each_record_has_its_own_wallet()
    {
        using var a = new Record(100);
        using var b = new Record(100);
        // Asking twice for the same store gives the same wallet, which is what lets a listener
        // attached through one lookup hear moves made through another.
        Assert.Same(a.Wallet, Wallet.Of(a.Prefs));
        Assert.NotSame(a.Wallet, b.Wallet);
        a.Wallet.PayVideo();
        Assert.Single(a.Moves);
        Assert.Empty(b.Moves);
    }
}
