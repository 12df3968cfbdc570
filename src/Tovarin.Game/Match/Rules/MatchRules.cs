namespace Tovarin.Game.Match.Rules;

public enum MoveKind
{
    None,
    YardExit,
    Route,
}

/// <summary>A pawn's move by the roll: from square <paramref name="From"/> (-1 for the yard) to <paramref name="To"/>.</summary>
public readonly record struct MoveOutcome(MoveKind Kind, int From, int To, bool Captures, bool Arrives, bool PassesTurn)
{
    public static MoveOutcome None => new(MoveKind.None, 0, 0, false, false, false);

    /// <summary>The same seat rolls again: after a six, a capture or an arrival.</summary>
    public bool RollsAgain => Kind != MoveKind.None && !PassesTurn;
}

/// <summary>
/// The rules of a match as plain functions of the board: what a roll offers, where a move lands and what
/// it captures, who has won. The controllers hold the state, ask here, and show the answer.
/// </summary>
public static class MatchRules
{
    public const int Six = 6;

    /// <summary>The step after a roll of <paramref name="roll"/> by <paramref name="seat"/> whose six counter stands at <paramref name="sixes"/>.</summary>
    public static RollOutcome Roll(int seat, int roll, ReadOnlySpan<PawnState> pawns, int sixes)
    {
        int shown = 0;
        if (roll == Six)
        {
            for (int i = 0; i < pawns.Length; i++)
                shown |= 1 << i;
            // The third six in a row ends the turn without a move.
            if (sixes + 1 >= 3)
                return new RollOutcome(shown, Forfeited: true, PassesTurn: true, -1, UpdatesMarkers: true, GoesOn: true, Sixes: 0, Offer: 0);
            bool nothingFits = true;
            foreach (var p in pawns)
                nothingFits &= !Route.Fits(p.PathIndex(roll));
            return new RollOutcome(shown, false, nothingFits, -1, true, true, sixes + 1, Kept(shown, pawns, roll));
        }

        int inYard = 0, onRoute = 0, lone = -1;
        for (int i = 0; i < pawns.Length; i++)
        {
            if (pawns[i].InYard)
            {
                inYard++;
                continue;
            }
            shown |= 1 << i;
            if (pawns[i].MovableOnRoute(roll))
            {
                onRoute++;
                lone = i;
            }
        }

        if (inYard == pawns.Length)
        {
            // Seat 1 goes on to the marker update and its six counter restarts; the others stop here.
            bool ownCounter = TurnOrder.HasOwnSixCounter(seat);
            return new RollOutcome(shown, false, true, -1, ownCounter, ownCounter, ownCounter ? 0 : sixes, 0);
        }
        if (onRoute == 0)
            return new RollOutcome(shown, false, true, -1, true, false, sixes, 0);
        if (onRoute == 1 && inYard == pawns.Length - 1)
        {
            // The seat's only pawn out of the yard moves by itself (if it may), which hides every marker.
            bool moves = pawns[lone].CanMove;
            return new RollOutcome(shown, false, false, lone, true, true, 0, moves ? 0 : Kept(shown, pawns, roll));
        }
        return new RollOutcome(shown, false, false, -1, true, true, 0, Kept(shown, pawns, roll));
    }

    private static int Kept(int shown, ReadOnlySpan<PawnState> pawns, int roll)
    {
        int kept = 0;
        for (int i = 0; i < pawns.Length; i++)
        {
            if ((shown & (1 << i)) != 0 && Route.Fits(pawns[i].PathIndex(roll)))
                kept |= 1 << i;
        }
        return kept;
    }

    /// <summary>
    /// Which move pressing the pawn makes: a route move needs it out of the yard, free to move and offered;
    /// a yard exit needs a six and the mark. Anything else does nothing.
    /// </summary>
    public static MoveKind WouldMove(PawnState pawn, int roll)
    {
        if (!pawn.InYard && pawn.CanMove && pawn.Offered && roll > 0 && Route.Fits(pawn.PathIndex(roll)))
            return MoveKind.Route;
        if (roll == Six && pawn.InYard && pawn.Offered)
            return MoveKind.YardExit;
        return MoveKind.None;
    }

    /// <summary>The move of <paramref name="pawn"/> by <paramref name="roll"/> onto <paramref name="target"/>, as it stood before the arrival.</summary>
    public static MoveOutcome Move(PawnState pawn, int roll, SquareState target)
    {
        switch (WouldMove(pawn, roll))
        {
            case MoveKind.Route:
                bool captures = target.Captures, arrives = target.End;
                return new MoveOutcome(MoveKind.Route, pawn.Square, pawn.PathIndex(roll), captures, arrives, roll != Six && !captures && !arrives);
            case MoveKind.YardExit:
                // A yard exit never captures and the six always earns the next roll.
                return new MoveOutcome(MoveKind.YardExit, -1, 0, false, false, false);
            default:
                return MoveOutcome.None;
        }
    }

    /// <summary>A seat has won once its end square holds all four of its pawns.</summary>
    public static bool Wins(SquareState landedOn) => landedOn.End && landedOn.Count == 4;
}
