using Tovarin.Game.Match.Rules;
using Tovarin.Platform.Scenes;

namespace Tovarin.Game.Match;

/// <summary>
/// What must hold on the board between moves, for the seats in play: every square's lists describe exactly the pawns that
/// stand on it, a pawn in its yard stands nowhere, and a pawn that has arrived is on square 56.
/// </summary>
public static class BoardInvariants
{
    /// <summary>The first violation found, or null when the board is consistent.</summary>
    public static string? Check(OfflineGameController match)
    {
        var expected = new Dictionary<PathObject, List<(int Index, string Colour, int Seat)>>();
        var seats = MatchLogWriter.SeatsInPlay(match.TotalPlayers);
        foreach (int seat in seats)
        {
            foreach (var e in match.PawnsOf(seat))
            {
                var pawn = e.GetComponent<PawnController>()!;
                if (pawn.Winner && pawn.TotalStepsCount != Route.End)
                    return $"pawn {pawn.PawnIndexNum} has arrived but stands on square {pawn.TotalStepsCount}";
                if (pawn.ishome)
                    continue;
                if (pawn.TotalStepsCount is < 0 or > Route.End)
                    return $"pawn {pawn.PawnIndexNum} stands on route square {pawn.TotalStepsCount}";
                var square = pawn.Square(pawn.TotalStepsCount);
                if (!expected.TryGetValue(square, out var list))
                    expected[square] = list = new List<(int, string, int)>();
                list.Add((pawn.PawnIndexNum, pawn.Pawncolor, pawn.Seat));
            }
        }

        var seen = new HashSet<PathObject>();
        // A seat's pawns share one route: walking it again would only meet squares already seen.
        var walked = new HashSet<Element[]>(ReferenceEqualityComparer.Instance);
        foreach (int seat in seats)
        {
            foreach (var e in match.PawnsOf(seat))
            {
                var walker = e.GetComponent<PawnController>()!;
                if (!walked.Add(walker.Path))
                    continue;
                for (int i = 0; i < walker.Path.Length; i++)
                {
                    var square = walker.Square(i);
                    if (!seen.Add(square))
                        continue;
                    if (square.pawnsOnIt != square.PawnIndexes.Count || square.pawnsOnIt != square.PawnColor.Count || square.pawnsOnIt != square.PawnSeats.Count)
                        return $"square {square.SquareId}: pawnsOnIt {square.pawnsOnIt}, {square.PawnIndexes.Count} indexes, {square.PawnColor.Count} colours, {square.PawnSeats.Count} seats";
                    var want = expected.TryGetValue(square, out var l) ? l : new List<(int Index, string Colour, int Seat)>();
                    if (want.Count != square.pawnsOnIt)
                        return $"square {square.SquareId} lists {square.pawnsOnIt} pawns but {want.Count} stand on it";
                    foreach (var (index, colour, owner) in want)
                    {
                        int at = square.PawnIndexes.IndexOf(index);
                        if (at < 0)
                            return $"square {square.SquareId} does not list pawn {index} that stands on it";
                        if (!square.PawnColor.Contains(colour))
                            return $"square {square.SquareId} lacks the colour {colour} of pawn {index}";
                        if (!square.PawnSeats.Contains(owner))
                            return $"square {square.SquareId} lacks the seat {owner} of pawn {index}";
                    }
                }
            }
        }
        return null;
    }
}
