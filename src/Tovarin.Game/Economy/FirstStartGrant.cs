using Tovarin.Platform.Storage;

namespace Tovarin.Game.Economy;

/// <summary>The new player's starting coins and wheel turn, granted once per player record.</summary>
public static class FirstStartGrant
{
    public const int StartingCoins = Prices.FirstStartCoins;
    public const int StartingSpins = Prices.FirstStartSpins;

    /// <summary>Runs each time the lobby becomes active; does nothing once "FirstTime" is set.</summary>
    public static void Run(PreferenceStore prefs) => Wallet.Of(prefs).GrantFirstStart();
}
