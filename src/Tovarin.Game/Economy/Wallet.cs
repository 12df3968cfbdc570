using System.Runtime.CompilerServices;
using Tovarin.Game.Match.Rules;
using Tovarin.Platform.Storage;

namespace Tovarin.Game.Economy;

/// <summary>The kinds of coin movement, each one change set of the record.</summary>
public enum CoinMove
{
    FirstStartGrant,
    ComputerFee,
    Stake,
    SearchEnd,
    MatchReward,
    Purchase,
    SpinStart,
    SpinPayment,
    /// <summary>The award of a spin cut short, paid when the lobby next starts.</summary>
    LateSpinPayment,
    RewardedVideo,
    ClampAtZero,
    /// <summary>A computer match played again from its finish panel: counted as played, with no fee.</summary>
    Replay,
}

/// <summary>
/// Every movement of coins, each as one change set of the player record with saturating arithmetic.
/// An action's set (fee, stake, purchase, spin start) is undone when its save fails and the call says
/// false; what is owed (grant, search end, reward, spin payment, video) stays in memory for the next save.
/// One wallet per record, so several engines on several threads never share one.
/// </summary>
public sealed class Wallet
{
    private static readonly ConditionalWeakTable<PreferenceStore, Wallet> Wallets = new();

    private readonly PreferenceStore _prefs;

    private Wallet(PreferenceStore prefs) => _prefs = prefs;

    public static Wallet Of(PreferenceStore prefs) => Wallets.GetValue(prefs, p => new Wallet(p));

    /// <summary>After each movement that happened (or, when owed, that waits in memory).</summary>
    public event Action<CoinMove>? Moved;

    public int Balance => _prefs.GetInt(PlayerRecord.Coins.Key, 0);

    public bool CanAfford(long price) => Balance >= price;

    private void Add(IntKey key, long amount) =>
        _prefs.SetInt(key.Key, Money.Add(_prefs.GetInt(key.Key, 0), amount));

    private bool Done(CoinMove move, bool happened)
    {
        if (happened)
            Moved?.Invoke(move);
        return happened;
    }

    /// <summary>The new player's coins and wheel turn, once per record; false when "FirstTime" is already set.</summary>
    public bool GrantFirstStart()
    {
        if (_prefs.GetInt(PlayerRecord.FirstTime.Key, 0) != 0)
            return false;
        // Owed: a grant that cannot be saved waits in memory (with "FirstTime", so it is not granted
        // again in this run) and reaches the disk with the next save that succeeds.
        using (_prefs.ChangeOwed())
        {
            _prefs.SetInt(PlayerRecord.Coins.Key, Prices.FirstStartCoins);
            _prefs.SetInt(PlayerRecord.TotalCoins.Key, Prices.FirstStartCoins);
            _prefs.SetInt(PlayerRecord.FirstTime.Key, 1);
            _prefs.SetInt(PlayerRecord.SpinnerTurns.Key, Prices.FirstStartSpins);
        }
        return Done(CoinMove.FirstStartGrant, true);
    }

    /// <summary>The computer match's entry fee and its games-played count; false (nothing taken) when not saved.</summary>
    public bool PayComputerFee()
    {
        using var fee = _prefs.Change();
        Add(PlayerRecord.Coins, -Prices.ComputerEntryFee);
        Add(PlayerRecord.GamesPlayed, 1);
        return Done(CoinMove.ComputerFee, fee.Commit());
    }

    /// <summary>Takes the stake and remembers it in "BetAmount"; false (nothing taken) when not saved.</summary>
    public bool TakeStake(int stake)
    {
        using var set = _prefs.Change();
        Add(PlayerRecord.Coins, -(long)stake);
        _prefs.SetInt(PlayerRecord.BetAmount.Key, stake);
        return Done(CoinMove.Stake, set.Commit());
    }

    /// <summary>The search's last step: the opponent drawn and the games-played count, owed since the stake is on disk.</summary>
    public bool EndSearch(int opponent)
    {
        using (_prefs.ChangeOwed())
        {
            _prefs.SetInt(PlayerRecord.OnlinePlayerNum.Key, opponent);
            Add(PlayerRecord.GamesPlayed, 1);
        }
        return Done(CoinMove.SearchEnd, true);
    }

    /// <summary>A computer match played again: one more game played and no fee, so won games never outnumber played ones; owed.</summary>
    public bool CountReplay()
    {
        using (_prefs.ChangeOwed())
            Add(PlayerRecord.GamesPlayed, 1);
        return Done(CoinMove.Replay, true);
    }

    /// <summary>A won match's coins, coins won and games won, and every third win a wheel turn; owed.</summary>
    public bool PayMatchReward(FinishOutcome finish)
    {
        if (finish.Reward == Reward.None)
            return false;
        // Owed: the match's start is on disk; a failed save keeps the win in memory for the next one.
        using (_prefs.ChangeOwed())
        {
            Add(PlayerRecord.Coins, finish.Coins);
            Add(PlayerRecord.TotalCoins, finish.TotalCoins);
            Add(PlayerRecord.GamesWon, 1);
            if (Payout.EarnsFreeSpin(_prefs.GetInt(PlayerRecord.GamesWon.Key, 0)))
                Add(PlayerRecord.SpinnerTurns, 1);
        }
        return Done(CoinMove.MatchReward, true);
    }

    /// <summary>The ownership key and the price, together; false (still for sale) when not saved.</summary>
    public bool Buy(string ownershipKey, int price)
    {
        using var purchase = _prefs.Change();
        _prefs.SetString(ownershipKey, ownershipKey);
        Add(PlayerRecord.Coins, -(long)price);
        return Done(CoinMove.Purchase, purchase.Commit());
    }

    /// <summary>A spin's cost and turn, with the award it drew kept for a start cut short; false (no spin) when not saved.</summary>
    public bool StartSpin(int cost, int award)
    {
        using var spin = _prefs.Change();
        Add(PlayerRecord.Coins, -(long)cost);
        Add(PlayerRecord.SpinnerTurns, -1);
        _prefs.SetInt(PlayerRecord.WheelAwardPending.Key, award);
        return Done(CoinMove.SpinStart, spin.Commit());
    }

    /// <summary>A spin's award, and its pending mark gone; owed, since the spin is on disk. <paramref name="late"/>: of a spin cut short.</summary>
    public bool PaySpin(int award, bool late = false)
    {
        using (_prefs.ChangeOwed())
        {
            Add(PlayerRecord.Coins, award);
            Add(PlayerRecord.TotalCoins, award);
            _prefs.DeleteKey(PlayerRecord.WheelAwardPending.Key);
        }
        return Done(late ? CoinMove.LateSpinPayment : CoinMove.SpinPayment, true);
    }

    /// <summary>The watched video's coins; owed.</summary>
    public bool PayVideo()
    {
        using (_prefs.ChangeOwed())
        {
            Add(PlayerRecord.Coins, Prices.RewardedVideoCoins);
            Add(PlayerRecord.TotalCoins, Prices.RewardedVideoCoins);
        }
        return Done(CoinMove.RewardedVideo, true);
    }

    /// <summary>
    /// The lobby's "a balance of 0 or less is stored as 0", for balances that really are 0 or less (or
    /// absent): a stored value that is not a number is left for the player. True when it wrote.
    /// </summary>
    public bool ClampAtZero()
    {
        if (_prefs.HasKey(PlayerRecord.Coins.Key) && !(_prefs.TryGetInt(PlayerRecord.Coins.Key, out int coins) && coins <= 0))
            return false;
        _prefs.SetInt(PlayerRecord.Coins.Key, 0);
        return Done(CoinMove.ClampAtZero, true);
    }
}
