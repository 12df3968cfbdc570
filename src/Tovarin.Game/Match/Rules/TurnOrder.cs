namespace Tovarin.Game.Match.Rules;

/// <summary>Which seats play, and who plays after whom. Seats are numbered 1 to 4; 0 means none.</summary>
public static class TurnOrder
{
    /// <summary>The seats in play for a number of players; none for a number other than 2, 3 or 4.</summary>
    public static int[] SeatsInPlay(int totalPlayers) => totalPlayers switch
    {
        2 => new[] { 1, 3 },
        3 => new[] { 1, 2, 3 },
        4 => new[] { 1, 2, 3, 4 },
        _ => Array.Empty<int>(),
    };

    /// <summary>The seat after <paramref name="seat"/>; 0 when there is none.</summary>
    public static int Next(int totalPlayers, int seat) => (totalPlayers, seat) switch
    {
        (2, 1) => 3,
        (2, 3) => 1,
        (3, 1) => 2,
        (3, 2) => 3,
        (3, 3) => 1,
        (4, 1) => 2,
        (4, 2) => 3,
        (4, 3) => 4,
        (4, 4) => 1,
        _ => 0,
    };

    /// <summary>The seat whose successor is <paramref name="seat"/>; 0 when there is none.</summary>
    public static int Previous(int totalPlayers, int seat)
    {
        for (int s = 1; s <= 4; s++)
        {
            if (Next(totalPlayers, s) == seat)
                return s;
        }
        return 0;
    }

    /// <summary>Seat 1 counts its sixes alone; seats 2, 3 and 4 share one counter.</summary>
    public static bool HasOwnSixCounter(int seat) => seat == 1;
}
