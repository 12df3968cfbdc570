using System.Globalization;

namespace Tovarin.Game.Economy;

/// <summary>Every amount of coins the game pays or charges, and the texts that show them.</summary>
public static class Prices
{
    public const int FirstStartCoins = 5000;
    public const int FirstStartSpins = 1;
    public const int ComputerEntryFee = 500;
    public const int ComputerWinCoins = 1000;
    public const int ComputerWinTotal = 500;
    public const int RewardedVideoCoins = 250;
    public const int WheelTurnCost = 300;

    /// <summary>The stake ladder: labels compared as exact texts, each with its stake in coins.</summary>
    public static readonly IReadOnlyList<(string Label, int Stake)> Ladder = new[]
    {
        ("500", 500), ("1K", 1000), ("5K", 5000), ("10K", 10000), ("25K", 25000), ("50K", 50000),
        ("100K", 100000), ("500K", 500000), ("1M", 1000000), ("5M", 5000000), ("10M", 10000000),
    };

    /// <summary>Coins of wheel sector k (0 to 15).</summary>
    public static readonly IReadOnlyList<int> WheelSectors = new[]
    {
        20000, 900, 300, 600, 16000, 400, 200, 600, 10000, 800, 100, 300, 11000, 100, 800, 1000,
    };

    public static readonly IReadOnlyList<int> Themes = new[] { 0, 2000, 3000, 5000, 7000, 8000, 11000, 15000, 20000, 25000, 30000 };
    public static readonly IReadOnlyList<int> Boards = Themes;

    // Badge 23 costs 1,200,000: out of step with its neighbours, and kept so.
    public static readonly IReadOnlyList<int> Badges = new[]
    {
        0, 5000, 10000, 15000, 20000, 25000, 30000, 35000, 40000, 45000, 50000, 60000, 65000, 70000,
        75000, 80000, 85000, 90000, 95000, 100000, 105000, 110000, 150000, 1200000, 125000, 130000, 135000, 140000,
    };

    // Fixed texts use the invariant grouping so they read the same in every locale.
    private static string Grouped(long coins) => coins.ToString("N0", CultureInfo.InvariantCulture);

    private static string Plain(long coins) => coins.ToString(CultureInfo.InvariantCulture);

    /// <summary>"Entry 500 coins, win 1,000" on the main menu's computer button.</summary>
    public static string ComputerModeLine => $"Entry {Plain(ComputerEntryFee)} coins, win {Grouped(ComputerWinCoins)}";

    /// <summary>"Entry 500  •  Win 1,000" on the computer panel.</summary>
    public static string ComputerFeeLine => $"Entry {Plain(ComputerEntryFee)}  \u2022  Win {Grouped(ComputerWinCoins)}";

    public static string ComputerFeeHint => $"The computer match costs {Plain(ComputerEntryFee)} coins. Get more, then try again.";

    /// <summary>"You Got 1000 Coins" on the finish panel.</summary>
    public static string ComputerWinDetails => $"You Got {Plain(ComputerWinCoins)} Coins";

    public static string VideoButton => $"Watch video  +{Plain(RewardedVideoCoins)}";

    public static string ShopNote => $"Coins are not sold for money here. Watch a short video for {Plain(RewardedVideoCoins)} coins, win matches and spin the wheel.";

    public static string WheelCostLine(int turnCost) => $"A spin costs {Plain(turnCost)} coins and one turn. Every third win earns a turn.";
}
