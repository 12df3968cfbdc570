namespace Tovarin.Game.Match;

/// <summary>The statistics drawn for one opening of the online opponent's profile card.</summary>
public readonly record struct OpponentCardStats(long TotalCoins, int Percent, long CurrentCoins, int GamesPlayed, int WinRate, int GamesWon, int Rank);
