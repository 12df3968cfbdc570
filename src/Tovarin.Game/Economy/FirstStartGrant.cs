using Tovarin.Platform.Storage;

namespace Tovarin.Game.Economy;

/// <summary>The new player's starting coins and wheel turn, granted once per player record.</summary>
public static class FirstStartGrant
{
    public const int StartingCoins = 5000;
    public const int StartingSpins = 1;

    /// <summary>Runs each time the lobby becomes active; does nothing once "FirstTime" is set.</summary>
    public static void Run(PreferenceStore prefs)
    {
        if (prefs.GetInt(PlayerRecord.FirstTime.Key, 0) != 0)
            return;
        // Owed rather than undone: a grant that cannot be saved waits in memory (with "FirstTime", so
        // it is not granted again in this run) and reaches the disk with the next save that succeeds.
        using var grant = prefs.ChangeOwed();
        prefs.SetInt(PlayerRecord.Coins.Key, StartingCoins);
        prefs.SetInt(PlayerRecord.TotalCoins.Key, StartingCoins);
        prefs.SetInt(PlayerRecord.FirstTime.Key, 1);
        prefs.SetInt(PlayerRecord.SpinnerTurns.Key, StartingSpins);
    }
}
