namespace Tovarin.Game.Match.Rules;

/// <summary>The route every pawn walks: squares 0 (first after the yard) to 56 (its end square).</summary>
public static class Route
{
    public const int Length = 57;
    public const int End = Length - 1;

    /// <summary>A move that reaches this path index stays on the route; above the end square it is not allowed.</summary>
    public static bool Fits(int pathIndex) => pathIndex <= End;
}

/// <summary>
/// One pawn as the rules see it. <paramref name="Square"/> is the route square it stands on; a pawn in its
/// yard keeps the square it was captured on (0 if never) until it leaves the yard again.
/// </summary>
public readonly record struct PawnState(bool InYard, int Square, bool CanMove = false, bool Offered = false)
{
    public static PawnState Yard => new(true, 0);

    public static PawnState On(int square, bool offered = false) => new(false, square, true, offered);

    /// <summary>The square a move by <paramref name="roll"/> would reach (for a yard pawn: its stale count plus the roll).</summary>
    public int PathIndex(int roll) => Square + roll;

    public bool Arrived => !InYard && Square == Route.End;

    /// <summary>On the route with a roll that does not carry it past its end square.</summary>
    public bool MovableOnRoute(int roll) => !InYard && Route.Fits(PathIndex(roll));
}

/// <summary>
/// A square as a pawn about to arrive on it sees it: <paramref name="Count"/> pawns stand there, and
/// <paramref name="HoldsOwnSeat"/> whether one of them is of the arriving pawn's seat.
/// </summary>
public readonly record struct SquareState(bool Protected, bool End, int Count, bool HoldsOwnSeat)
{
    public static SquareState Empty => new(false, false, 0, false);

    /// <summary>A lone pawn of another seat on a square that is not safe is captured by the arrival.</summary>
    public bool Captures => !Protected && Count == 1 && !HoldsOwnSeat;
}
