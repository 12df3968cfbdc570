/*
 * Follows one match at a time through the observer's callbacks: MatchStarted makes a match the
 * current one, Won counts its end once, and Check inspects its seats, turn, pawns and board on
 * demand. Reset drops the current match but keeps both totals.
 */
using Tovarin.Game.Match;

namespace Tovarin.Game.Monkey;

/// <summary>Counts the matches the monkey starts and finishes, and checks the board of the one in play.</summary>
internal sealed class MatchWatch : IMatchObserver
{
    private OfflineGameController? _current;
    /// <summary>
    /// True once the current match has counted as finished.
    /// </summary>
    private bool _won;

    public int Started { get; private set; }
    public int Finished { get; private set; }

    public void Reset() => _current = null;

    /// <summary>The first broken rule of the board in play; null when it holds or no match is set up.</summary>
    public string? Check()
    {
        var match = _current;
        if (match == null || match.IsDestroyed)
            return null;
        // No seats means a player count that can't be played.
        int[] seats = MatchLogWriter.SeatsInPlay(match.TotalPlayers);
        if (seats.Length == 0)
            return $"a match of {match.TotalPlayers} players";
        if (Array.IndexOf(seats, match.PlayerTurnNum) < 0)
            return $"the turn is at seat {match.PlayerTurnNum}, which is not in play";
        foreach (int seat in seats)
        {
            var pawns = match.PawnsOf(seat);
            if (pawns.Length != 4)
                return $"seat {seat} has {pawns.Length} pawns";
            foreach (var p in pawns)
            {
                if (p == null || p.IsDestroyed || p.GetComponent<PawnController>() == null)
                    return $"seat {seat} lost a pawn";
            }
        }
        // Reached only when each seat in play has four live pawns with a controller, so the board
        // rules are checked on a complete set.
        return BoardInvariants.Check(match) is { } broken ? "board: " + broken : null;
    }

    public void MatchStarted(OfflineGameController match)
    {
        _current = match;
        _won = false;
        Started++;
    }

    public void Won(OfflineGameController match, int seat)
    {
        // Ignores a win from a match that is no longer current and a further winner of the same
        // one, so Finished can't pass Started.
        if (match != _current || _won)
            return;
        _won = true;
        Finished++;
    }

    /// <summary>
    /// The remaining events change neither the totals nor the current match.
    /// </summary>
    public void TurnStarted(OfflineGameController match, int seat) { }
    public void Rolled(OfflineGameController match, int seat, int value) { }
    public void Offered(OfflineGameController match, int seat, IReadOnlyList<int> pawns) { }
    public void Moved(OfflineGameController match, int seat, PawnController pawn, int from, int to) { }
    public void Captured(OfflineGameController match, int seat, PawnController mover, PawnController captured, PathObject square) { }
    public void TimedOut(OfflineGameController match, int seat) { }
    public void AutoPlaySwitched(OfflineGameController match, bool on) { }
}
