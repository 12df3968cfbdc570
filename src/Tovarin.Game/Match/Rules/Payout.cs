using System.Globalization;

namespace Tovarin.Game.Match.Rules;

public enum Reward
{
    None,
    Computer,
    Online,
}

/// <summary>
/// The end of a match: the finish panel's texts (null: leave them as they are) and the local player's
/// reward, in coins and in the total of coins won.
/// </summary>
public readonly record struct FinishOutcome(string? WinStatus, string? Details, Reward Reward, long Coins, long TotalCoins);

/// <summary>What the winner of a match is told and paid.</summary>
public static class Payout
{
    public const long ComputerWinCoins = Economy.Prices.ComputerWinCoins;
    public const long ComputerWinTotal = Economy.Prices.ComputerWinTotal;

    /// <summary>
    /// The finish for <paramref name="winner"/>. Only a winning pawn in seat 1's colours earns the reward, and
    /// only once a match. <paramref name="stake"/> is the stake taken for this match, <paramref name="lastStake"/>
    /// the one the record remembers (the text shows twice that).
    /// </summary>
    public static FinishOutcome Finish(MatchKind kind, int winner, bool moverWearsSeatOne, bool rewardGiven, long stake, long lastStake, string playerName)
    {
        switch (kind)
        {
            case MatchKind.Local:
                return new FinishOutcome("Good Game", winner == 1 ? playerName + " Wins" : $"Player {winner.ToString(CultureInfo.InvariantCulture)} Wins", Reward.None, 0, 0);
            case MatchKind.Computer when winner == 3:
                return new FinishOutcome("Computer wins", "Better Luck Next Time! :)", Reward.None, 0, 0);
            case MatchKind.Computer when winner == 1 && moverWearsSeatOne && !rewardGiven:
                return new FinishOutcome("You Won", Economy.Prices.ComputerWinDetails, Reward.Computer, ComputerWinCoins, ComputerWinTotal);
            case MatchKind.Online when winner == 3:
                return new FinishOutcome("You Lose !", "Better Luck Next Time! :)", Reward.None, 0, 0);
            case MatchKind.Online when winner == 1 && moverWearsSeatOne && !rewardGiven:
                return new FinishOutcome("You Won", "You Got " + (2 * lastStake).ToString(CultureInfo.InvariantCulture) + " Coins", Reward.Online, 2 * stake, stake);
            default:
                return new FinishOutcome(null, null, Reward.None, 0, 0);
        }
    }

    /// <summary>Every third game won earns a free turn of the wheel.</summary>
    public static bool EarnsFreeSpin(long gamesWon) => gamesWon % 3 == 0;
}
