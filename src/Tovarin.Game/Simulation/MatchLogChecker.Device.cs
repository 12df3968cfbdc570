/*
 * Judges the timing and the move choice of seats that the device plays: seat 3 in computer and
 * online matches, and seat 1 while auto-play is on. The event handlers store the times of the
 * turn, roll, offer and timeout, and the checks here compare them with the current line's time.
 * Choose works out the pawn the rules would move, from the board as it stands before the move is
 * applied.
 */
namespace Tovarin.Game.Simulation;

/// <summary>The device-played seats: their pace and the automatic move choice.</summary>
public sealed partial class MatchLogChecker
{
    // Times are to the millisecond and waits end on frame boundaries: allow a frame and a bit.
    private const double Slack = 0.02;

    private double _t;
    private double _turnAt;
    private double _offerAt;
    /// <summary>
    /// NaN until a timeout line is read: comparisons with NaN are false, so Within rejects it and
    /// no timeout is assumed.
    /// </summary>
    private double _timeoutAt = double.NaN;
    private bool _offered;
    private bool _autoPlay;

    private bool Computer => _kind == "computer";
    private bool Online => _kind == "online";

    private bool DevicePlays(int seat) => (seat == 3 && (Computer || Online)) || (seat == 1 && Online && _autoPlay);

    private static bool Within(double value, double low, double high) => value >= low - Slack && value <= high + Slack;

    private string? RollTiming(int seat)
    {
        double wait = _t - _turnAt;
        if (seat == 3 && Computer && !Within(wait, 0.4, 1.5))
            return $"the computer rolled {wait:F3} s after its turn started, not 0.4 to 1.5 s";
        if (seat == 3 && Online && !Within(wait, 0.5, 5))
            return $"the online opponent rolled {wait:F3} s after its turn started, not 0.5 to 5 s";
        if (seat == 1 && Online && _autoPlay)
        {
            // Auto-play presses 0.25 s after the turn start or the timeout; the player may press first.
            double sinceTimeout = _t - _timeoutAt;
            if (!Within(wait, 0, 0.25) && !Within(sinceTimeout, 0, 0.25))
                return $"auto-play rolled {wait:F3} s after seat 1's turn started, later than 0.25 s";
        }
        return null;
    }

    /// <summary>
    /// Low and high are equal, so only Slack gives room: 0.43 to 0.47 s after the roll passes.
    /// </summary>
    private string? OfferTiming() =>
        Within(_t - _rollAtForOffer(), 0.45, 0.45) ? null : $"the result came {_t - _rollAtForOffer():F3} s after the roll, not 0.45 s";

    private double _rollAt;

    private double _rollAtForOffer() => _rollAt;

    private string? DeviceMove(int seat, int pawn)
    {
        double wait = _t - _offerAt;
        if (seat == 3 && Computer && !Within(wait, 0, 0))
            return $"the computer moved {wait:F3} s after its result, not at once";
        if (seat == 3 && Online && !Within(wait, 0.5, 4))
            return $"the online opponent moved {wait:F3} s after its result, not 0.5 to 4 s";
        if (seat == 1)
        {
            // The player may tap a marked pawn before auto-play's move; then the choice is the player's.
            if (wait < 0.25 - Slack && wait >= -Slack)
                return null;
            if (!Within(wait, 0.25, 0.25))
                return $"auto-play moved {wait:F3} s after the result, later than 0.25 s";
        }
        int expected = Choose(seat);
        return expected == pawn ? null : $"seat {seat}'s automatic choice is pawn {expected}, not pawn {pawn}";
    }

    /// <summary>The pawn the rule list moves: the first try that would move a pawn.</summary>
    private int Choose(int seat)
    {
        // PawnsOf sorts by pawn number, so within a try that returns the first match, the lowest
        // number wins.
        var pawns = PawnsOf(seat).ToArray();
        int n = pawns.Length;
        // The path index after the roll. A captured pawn keeps its old square while in the yard,
        // so one taken on 20 counts as 23 on a roll of 3 and takes part in the comparisons below.
        int P(int i) => PathIndex(pawns[i]);
        bool Home(int i) => _pawn[pawns[i]].Home;
        bool Candidate(int i) => P(i) <= 56;
        // A yard pawn needs a six; one on the route must not pass 56, so a pawn on 53 cannot use a
        // 4.
        bool Moves(int i) => _offer.Contains(pawns[i]) && (Home(i) ? _roll == 6 : Candidate(i));
        int Target(int i) => _routes[seat][Math.Min(P(i), 56)];
        int Count(int square) => On(square).Count();
        bool Own(int square) => On(square).Any(p => _seatOf[p] == seat);

        if (Enumerable.Range(0, n).All(Home))
        {
            for (int i = 0; i < n; i++)
                if (Candidate(i) && Moves(i)) return pawns[i];
        }
        // Capture comes first: an open square that holds exactly one pawn, and not one of this
        // seat's.
        for (int i = 0; i < n; i++)
            if (Candidate(i) && !_protected.Contains(Target(i)) && Count(Target(i)) == 1 && !Own(Target(i)) && Moves(i)) return pawns[i];
        // Next comes a pawn that lands exactly on the last square, 56.
        for (int i = 0; i < n; i++)
            if (Candidate(i) && P(i) == 56 && Moves(i)) return pawns[i];
        for (int i = 0; i < n; i++)
        {
            if (!Candidate(i))
                continue;
            // On a six, a yard pawn comes out before a pawn on the route advances, unless a try
            // above has already chosen.
            if (Home(i) && _roll == 6 && Moves(i)) return pawns[i];
            if (_roll == 6)
            {
                for (int j = 1; j < n; j++)
                    if (Home(j) && Moves(j)) return pawns[j];
            }
        }
        for (int i = 0; i < n; i++)
            if (Candidate(i) && _protected.Contains(Target(i)) && Moves(i)) return pawns[i];
        for (int i = 0; i < n; i++)
        {
            if (!Candidate(i))
                continue;
            int furthest = -1;
            for (int k = 0; k < n && furthest < 0; k++)
            {
                // Pawns that would overshoot still count in the comparison. With pawns on 55 and
                // 20 and a roll of 3 the indexes are 58 and 23: 58 is too far and 23 is not the
                // largest, so furthest stays -1. A pawn already on 56 has the same effect.
                if (P(k) <= 56 && Enumerable.Range(0, n).All(j => j == k || P(k) >= P(j)))
                    furthest = k;
            }
            if (furthest >= 0)
            {
                if (Moves(furthest)) return pawns[furthest];
            }
            else if (!Home(i) && Moves(i))
            {
                return pawns[i];
            }
            // Reached when the furthest pawn, or pawn i if there is none, cannot move: then a pawn
            // whose index equals another's is tried.
            for (int k = 0; k < n; k++)
            {
                if (P(k) <= 56 && Enumerable.Range(0, n).Any(j => j != k && P(j) == P(k)) && Moves(k)) return pawns[k];
            }
        }
        for (int i = 0; i < n; i++)
            if (Candidate(i) && _offer.Contains(pawns[i]) && Moves(i)) return pawns[i];
        return -1;
    }
}
