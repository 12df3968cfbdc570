namespace Tovarin.Game.Match.Rules;

/// <summary>One pawn of the seat to move and the square its path index points at (null off the route).</summary>
public readonly record struct ChoicePawn(PawnState Pawn, SquareState? Target);

/// <summary>
/// The fixed rule list that picks a pawn for the device-played seats and for auto-play. The rules try pawns
/// in priority order; a try on a pawn that may not move changes nothing, so the pick is the first try that
/// moves one.
/// </summary>
public static class MoveChoice
{
    /// <summary>The position (0 to 3) of the pawn to move, or -1 when no try moves one.</summary>
    public static int Pick(ReadOnlySpan<ChoicePawn> pawns, int roll)
    {
        if (pawns.Length != 4)
            return -1;
        Span<int> p = stackalloc int[4];
        for (int i = 0; i < 4; i++)
            p[i] = pawns[i].Pawn.PathIndex(roll);

        // 1. All in the yard.
        if (pawns[0].Pawn.InYard && pawns[1].Pawn.InYard && pawns[2].Pawn.InYard && pawns[3].Pawn.InYard)
        {
            for (int i = 0; i < 4; i++)
            {
                if (Candidate(pawns, p, i) && Moves(pawns, roll, i))
                    return i;
            }
        }

        // 2. Capture.
        for (int i = 0; i < 4; i++)
        {
            if (Candidate(pawns, p, i) && pawns[i].Target is { Captures: true } && Moves(pawns, roll, i))
                return i;
        }

        // 3. Home.
        for (int i = 0; i < 4; i++)
        {
            if (Candidate(pawns, p, i) && pawns[i].Target is { End: true } && Moves(pawns, roll, i))
                return i;
        }

        // 4. Out of the yard.
        for (int i = 0; i < 4; i++)
        {
            if (!Candidate(pawns, p, i))
                continue;
            if (pawns[i].Pawn.InYard && roll == MatchRules.Six && Moves(pawns, roll, i))
                return i;
            if (roll == MatchRules.Six)
            {
                for (int j = 1; j <= 3; j++)
                {
                    if (pawns[j].Pawn.InYard && Moves(pawns, roll, j))
                        return j;
                }
            }
        }

        // 5. Safe square.
        for (int i = 0; i < 4; i++)
        {
            if (Candidate(pawns, p, i) && pawns[i].Target is { Protected: true } && Moves(pawns, roll, i))
                return i;
        }

        // 6. Furthest, then a square shared with another pawn of the seat.
        for (int i = 0; i < 4; i++)
        {
            if (!Candidate(pawns, p, i))
                continue;
            int furthest = Furthest(p);
            if (furthest >= 0)
            {
                if (Moves(pawns, roll, furthest))
                    return furthest;
            }
            else if (!pawns[i].Pawn.InYard && pawns[i].Pawn.CanMove && Moves(pawns, roll, i))
            {
                return i;
            }

            for (int k = 0; k < 4; k++)
            {
                if (Route.Fits(p[k]) && SharesIndex(p, k) && Moves(pawns, roll, k))
                    return k;
            }
        }

        // 7. Anything offered.
        for (int i = 0; i < 4; i++)
        {
            if (Candidate(pawns, p, i) && pawns[i].Pawn.Offered && Moves(pawns, roll, i))
                return i;
        }
        return -1;
    }

    private static bool Candidate(ReadOnlySpan<ChoicePawn> pawns, ReadOnlySpan<int> p, int i) => Route.Fits(p[i]) && pawns[i].Pawn.CanMove;

    private static bool Moves(ReadOnlySpan<ChoicePawn> pawns, int roll, int i) => MatchRules.WouldMove(pawns[i].Pawn, roll) != MoveKind.None;

    // The first position whose path index fits and is at least every other pawn's; -1 when none qualifies.
    private static int Furthest(ReadOnlySpan<int> p)
    {
        for (int k = 0; k < 4; k++)
        {
            if (!Route.Fits(p[k]))
                continue;
            bool greatest = true;
            for (int j = 0; j < 4; j++)
            {
                if (j != k && p[k] < p[j])
                    greatest = false;
            }
            if (greatest)
                return k;
        }
        return -1;
    }

    private static bool SharesIndex(ReadOnlySpan<int> p, int k)
    {
        for (int j = 0; j < 4; j++)
        {
            if (j != k && p[j] == p[k])
                return true;
        }
        return false;
    }
}
