using Tovarin.Game.Match.Rules;

namespace Tovarin.Game.Match;

/// <summary>
/// Applies the automatic move choice (<see cref="MoveChoice"/>) for the device-played seats and for
/// auto-play: reads the seat's pawns and the squares their roll points at, and presses the pawn picked.
/// </summary>
public static class AutomaticMoveChoice
{
    public static void Apply(OfflineGameController match, int seat)
    {
        int pick = PickFor(match, seat);
        if (pick >= 0)
            match.PawnAt(seat, pick).MakePawnMove();
    }

    /// <summary>The position (0 to 3) of the pawn the choice would move for <paramref name="seat"/>; -1 for none.</summary>
    public static int PickFor(OfflineGameController match, int seat)
    {
        var e = match.PawnsOf(seat);
        if (e.Length != 4)
            return -1;
        Span<ChoicePawn> seen = stackalloc ChoicePawn[4];
        int roll = match.steps;
        for (int i = 0; i < 4; i++)
        {
            var pawn = e[i].GetComponent<PawnController>()!;
            // A yard pawn is judged by the route square its path index names, as any other.
            int p = pawn.ReturnPathIndex();
            SquareState? target = p >= 0 && p < pawn.Path.Length && pawn.Path[p]?.GetComponent<PathObject>() is { } square
                ? square.StateFor(pawn.Seat)
                : null;
            seen[i] = new ChoicePawn(pawn.State, target);
        }
        return MoveChoice.Pick(seen, roll);
    }
}
