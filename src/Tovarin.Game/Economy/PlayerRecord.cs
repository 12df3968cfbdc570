using Tovarin.Platform.Storage;

namespace Tovarin.Game.Economy;

/// <summary>An integer of the player record with the default its usual reader passes.</summary>
public sealed record IntKey(string Key, int Default);

/// <summary>A string of the player record with the default its usual reader passes.</summary>
public sealed record StringKey(string Key, string Default);

/// <summary>
/// Every key of the player record, with its default, in one place. Readers that need another
/// default (a few do) pass it explicitly with the key's name.
/// </summary>
public static class PlayerRecord
{
    public static readonly IntKey FirstTime = new("FirstTime", 0);
    public static readonly IntKey Coins = new("Coins", 0);
    public static readonly IntKey TotalCoins = new("TotalCoins", 0);
    public static readonly IntKey GamesPlayed = new("GamesPlayed", 0);
    public static readonly IntKey GamesWon = new("GamesWon", 0);
    public static readonly IntKey Rank = new("Rank", 1);
    public static readonly IntKey SpinnerTurns = new("SpinnerTurns", 1);
    public static readonly StringKey PlayerName = new("PlayerName", "User");
    public static readonly IntKey Reviewdone = new("Reviewdone", 0);
    public static readonly IntKey reviewindex = new("reviewindex", 0);
    public static readonly IntKey WelcomeScreenShowed = new("WelcomeScreenShowed", 0);
    public static readonly IntKey BgNum = new("BgNum", 0);
    public static readonly IntKey BoardNum = new("BoardNum", 0);
    public static readonly IntKey BadgeNum = new("BadgeNum", 0);
    public static readonly IntKey OnlinePlayerNum = new("OnlinePlayerNum", 0);
    public static readonly IntKey badgeOther = new("badgeOther", 0);
    public static readonly IntKey BetAmount = new("BetAmount", 0);
    public static readonly IntKey Playerdicenum = new("Playerdicenum", 0);
    public static readonly IntKey PlayerMusic = new("PlayerMusic", 1);
    public static readonly IntKey PlayerSound = new("PlayerSound", 1);
    public static readonly IntKey PlayerVibration = new("PlayerVibration", 1);
    public static readonly IntKey PlayerNotification = new("PlayerNotification", 1);

    /// <summary>
    /// The award of a fortune-wheel spin that has taken its coins and turn but not yet paid: written with
    /// the spin's debit, removed with its payment. A record that still holds it at the next lobby start
    /// (the game was closed or the lobby left mid-spin) is paid then, once. Absent when no spin is open.
    /// </summary>
    public static readonly IntKey WheelAwardPending = new("WheelAwardPending", 0);

    /// <summary>Matches played and won at tables of friends: counted apart, as no coins are at stake there.</summary>
    public static readonly IntKey FriendsPlayed = new("FriendsPlayed", 0);
    public static readonly IntKey FriendsWon = new("FriendsWon", 0);

    /// <summary>Ownership of shop items: the value equals the key's own text when owned.</summary>
    public static string BgBuought(int index) => "BgBuought" + index;
    public static string BoardBuought(int index) => "BoardBuought" + index;
    public static string BadgeBuought(int index) => "BadgeBuought" + index;

    public static readonly IReadOnlyList<IntKey> Integers = new[]
    {
        FirstTime, Coins, TotalCoins, GamesPlayed, GamesWon, Rank, SpinnerTurns, Reviewdone, reviewindex,
        WelcomeScreenShowed, BgNum, BoardNum, BadgeNum, OnlinePlayerNum, badgeOther, BetAmount, Playerdicenum,
        PlayerMusic, PlayerSound, PlayerVibration, PlayerNotification, WheelAwardPending, FriendsPlayed, FriendsWon,
    };

    public static readonly IReadOnlyList<StringKey> Strings = new[] { PlayerName };

    public static int Get(this PreferenceStore prefs, IntKey key) => prefs.GetInt(key.Key, key.Default);

    public static string Get(this PreferenceStore prefs, StringKey key) => prefs.GetString(key.Key, key.Default);

    public static void Set(this PreferenceStore prefs, IntKey key, int value) => prefs.SetInt(key.Key, value);

    public static void Set(this PreferenceStore prefs, StringKey key, string value) => prefs.SetString(key.Key, value);

    /// <summary>Settings are on only when exactly 1.</summary>
    public static bool IsOn(this PreferenceStore prefs, IntKey setting) => prefs.Get(setting) == 1;
}
