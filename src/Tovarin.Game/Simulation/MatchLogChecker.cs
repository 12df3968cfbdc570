using System.Globalization;
using System.Text.Json;
using Tovarin.Game.Match;

namespace Tovarin.Game.Simulation;

/// <summary>
/// Replays a match record on a model of the rules of its own and reports the first line that breaks
/// them: turn order, the offers of each roll, the moves, captures, extra rolls and the winner.
/// </summary>
public sealed partial class MatchLogChecker
{
    /// <summary>
    /// For each seat, 57 square ids by path index, 0 to 56. Seats share ids where their routes
    /// cross, so pawns meet when their ids are equal, not their indexes.
    /// </summary>
    private readonly Dictionary<int, int[]> _routes = new();
    private readonly Dictionary<int, int> _seatOf = new();
    /// <summary>
    /// Square is an index on the pawn's own route, not a square id. It has no place on the board
    /// while Home is true, though Choose still reads it.
    /// </summary>
    private readonly Dictionary<int, (bool Home, int Square)> _pawn = new();
    private HashSet<int> _protected = new();
    private int _players;
    private string _kind = "local";
    /// <summary>
    /// The seat whose turn it is; 0 after a start line, until the first turn.
    /// </summary>
    private int _seat;
    private int _roll;
    private int[] _offer = Array.Empty<int>();
    /// <summary>
    /// Both offers are worked out at the roll and wait for the offer line, which takes _sixOffer on
    /// a six and _routeOffer otherwise.
    /// </summary>
    private int[] _sixOffer = Array.Empty<int>();
    private int[] _routeOffer = Array.Empty<int>();
    private bool _resets;
    /// <summary>
    /// Set by a capture or an arrival on 56 and cleared by the next roll or a change of seat. A six
    /// is judged separately, in Turn.
    /// </summary>
    private bool _extraRoll;
    private bool _rolled;
    private bool _moved;
    private bool _finished;
    /// <summary>
    /// Sixes counted towards the third, which forfeits the roll. Seat 1 has its own count; the
    /// other seats share one.
    /// </summary>
    private int _mySixes;
    private int _otherSixes;
    private bool _forfeited;
    /// <summary>
    /// The pawn the next board event must capture, or -1 when none is due.
    /// </summary>
    private int _expectCaptureOf = -1;
    private bool _expectWin;
    private bool _timedOut;

    /// <summary>
    /// Totals over the whole file: Start adds to them and does not reset them.
    /// </summary>
    public int Matches { get; private set; }
    public long Lines { get; private set; }

    /// <summary>What a file without a single match start is told: there was nothing to check.</summary>
    public const string NoMatch = "the file holds no match (no \"start\" line)";

    /// <summary>The longest record line read; a longer one is reported, never held whole in memory.</summary>
    public const int MaxLineChars = 64 * 1024;

    /// <summary>
    /// Checks a record file line by line without holding more than one bounded line; null when it holds
    /// a match and every line follows the rules. Throws IOException or UnauthorizedAccessException when it cannot be read.
    /// </summary>
    public static string? CheckFile(string path, out MatchLogChecker checker)
    {
        checker = new MatchLogChecker();
        using var stream = Tovarin.Platform.Storage.SafeFile.OpenRead(path);
        using var reader = new StreamReader(stream, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true, bufferSize: 1 << 16);
        var line = new System.Text.StringBuilder(256);
        int n = 0;
        while (true)
        {
            line.Clear();
            bool tooLong = false;
            int c;
            while ((c = reader.Read()) >= 0 && c != '\n')
            {
                // The rest of an overlong line is not read: it may have no end.
                if (line.Length == MaxLineChars)
                {
                    tooLong = true;
                    break;
                }
                line.Append((char)c);
            }
            if (c < 0 && line.Length == 0 && !tooLong)
                return checker.Matches == 0 ? NoMatch : null;
            n++;
            if (tooLong)
                return $"line {n}: longer than {MaxLineChars} characters";
            if (line.Length > 0 && line[^1] == '\r')
                line.Length--;
            if (line.Length == 0)
                continue;
            string? error;
            try
            {
                using var doc = JsonDocument.Parse(line.ToString());
                error = checker.Check(doc.RootElement);
            }
            catch (JsonException e)
            {
                error = "not JSON: " + e.Message;
            }
            if (error != null)
                return $"line {n}: {error}";
        }
    }

    // Its own turn order, not the match's: a fault in one must show as a disagreement with the other.
    private static int Next(int players, int seat) => (players, seat) switch
    {
        (2, 1) => 3,
        (2, 3) => 1,
        (3, 1 or 2) or (4, 1 or 2 or 3) => seat + 1,
        (3, 3) or (4, 4) => 1,
        _ => 0,
    };

    private IEnumerable<int> PawnsOf(int seat) => _seatOf.Where(kv => kv.Value == seat).Select(kv => kv.Key).OrderBy(p => p);

    /// <summary>
    /// Uses the current _roll, so it has meaning only once Roll has stored the value. The result
    /// may exceed 56, and callers must test that before they use it on a route.
    /// </summary>
    private int PathIndex(int pawn) => _pawn[pawn].Square + _roll;

    private int SquareId(int pawn) => _routes[_seatOf[pawn]][_pawn[pawn].Square];

    /// <summary>
    /// Yard pawns are left out, since their stored square is not a place on the board.
    /// </summary>
    private IEnumerable<int> On(int squareId) =>
        _pawn.Where(kv => !kv.Value.Home && SquareId(kv.Key) == squareId).Select(kv => kv.Key);

    /// <summary>Checks one line; null when it follows the rules, else why not.</summary>
    public string? Check(JsonElement e)
    {
        try
        {
            return CheckLine(e);
        }
        catch (MalformedLine bad)
        {
            return bad.Message;
        }
    }

    private string? CheckLine(JsonElement e)
    {
        Lines++;
        if (e.ValueKind != JsonValueKind.Object)
            return $"a {e.ValueKind.ToString().ToLowerInvariant()}, not an event object";
        string ev = Text(e, "ev");
        // A line without "t" keeps the time of the line before it.
        if (TryField(e, "t", out var t))
            _t = Number(t, "'t'");
        if (ev != "start" && _players == 0)
            return "an event before the match start";
        // Tested ahead of the rules below, so chat may come after the win, or between a move and
        // the capture it requires.
        if (IsChatOrCard(ev))
            return ChatOrCard(ev, e);
        if (_finished && ev != "start")
            return $"'{ev}' after the match was won";
        // Holds for a start line too: a match cannot end with a capture still owed.
        if (_expectCaptureOf >= 0 && ev != "capture")
            return $"pawn {_expectCaptureOf} stood alone on an open square and was not captured";
        // A device-played seat's arrival starts its turn again before the win is declared.
        if (_expectWin && ev != "win" && !(ev == "turn" && Int(e, "seat") == _seat))
            return "four pawns are home and nobody won";
        switch (ev)
        {
            case "start":
                return Start(e);
            case "turn":
                return Turn(Int(e, "seat"));
            case "roll":
                return Roll(Int(e, "seat"), Int(e, "value"));
            case "offer":
                return Offer(Int(e, "seat"), Ints(Field(e, "pawns"), "'pawns'"));
            case "move":
                return Move(Int(e, "seat"), Int(e, "pawn"), Int(e, "from"), Int(e, "to"));
            case "capture":
                return Capture(Int(e, "seat"), Int(e, "pawn"), Int(e, "captured"), Int(e, "square"));
            case "win":
                return Win(Int(e, "seat"));
            case "timeout":
                // A ring that runs out passes the turn (or starts auto-play), whatever the seat had earned.
                _mySixes = _otherSixes = 0;
                _timedOut = true;
                _timeoutAt = _t;
                return null;
            case "autoplay":
                _autoPlay = Flag(Field(e, "on"), "'on'");
                return null;
            default:
                return $"unknown event '{ev}'";
        }
    }

    /// <summary>
    /// Rebuilds the board for a new match. Routes are read before pawns because each pawn's seat
    /// must already have one. A failure leaves the model half built, which does no harm in
    /// CheckFile since it stops there.
    /// </summary>
    private string? Start(JsonElement e)
    {
        Matches++;
        _pendingReplies.Clear();
        _routes.Clear();
        _seatOf.Clear();
        _pawn.Clear();
        _players = Int(e, "players");
        if (_players is < 2 or > 4)
            return $"a match of {_players} players";
        _kind = Text(e, "kind");
        foreach (var r in Members(e, "routes"))
        {
            int seat = SeatKey(r, "'routes'");
            var ids = Ints(r.Value, $"seat {seat}'s route");
            // The exact length lets path indexes 0 to 56 be looked up without a further bounds
            // test.
            if (ids.Length != 57)
                return $"seat {seat}'s route has {ids.Length} squares, not 57";
            _routes[seat] = ids;
        }
        if (_routes.Count != _players)
            return $"{_routes.Count} routes for {_players} players";
        _protected = Ints(Field(e, "protected"), "'protected'").ToHashSet();
        foreach (var p in Members(e, "pawns"))
        {
            int seat = SeatKey(p, "'pawns'");
            // Every square of a pawn is looked up on its seat's route.
            if (!_routes.ContainsKey(seat))
                return $"seat {seat} has pawns but no route";
            foreach (int pawn in Ints(p.Value, $"seat {seat}'s pawns"))
            {
                if (!_seatOf.TryAdd(pawn, seat))
                    return $"pawn {pawn} appears twice";
                _pawn[pawn] = (true, 0);
            }
        }
        // Squares 51 to 56 of a route belong to its seat alone.
        foreach (var (seat, route) in _routes)
        {
            foreach (var (other, otherRoute) in _routes)
            {
                if (other != seat && route.Skip(51).Intersect(otherRoute).Any())
                    return $"seat {seat}'s home stretch is on seat {other}'s route";
            }
        }
        _seat = 0;
        _extraRoll = false;
        _rolled = _moved = _finished = false;
        _mySixes = _otherSixes = 0;
        _offer = Array.Empty<int>();
        _expectCaptureOf = -1;
        _expectWin = false;
        _autoPlay = false;
        return null;
    }

    /// <summary>
    /// Accepts the same seat again only with a reason, and the next seat only if the last one had
    /// not earned another roll. The time is stored first because RollTiming measures from it, also
    /// when a seat starts again.
    /// </summary>
    private string? Turn(int seat)
    {
        _turnAt = _t;
        if (_seat == 0)
        {
            _seat = seat;
            return seat == 1 ? null : $"the first turn is seat {seat}'s, not seat 1's";
        }
        // A six earns another roll only if it was not the third in the count and its offer held a
        // pawn.
        bool six = _rolled && _roll == 6 && !_forfeited && _offer.Length > 0;
        if (seat == _seat)
        {
            // A repeat needs a reason: a six, a capture or an arrival (or no roll yet: a repeated start).
            if (_rolled && !_extraRoll && !six)
                return $"seat {seat} starts again without a six, capture or arrival";
            return null;
        }
        if (seat != Next(_players, _seat))
            return $"seat {seat} follows seat {_seat}";
        // After a timeout the turn may pass even with a roll earned; the flag is cleared once it
        // has.
        if ((six || _extraRoll) && !_timedOut)
            return $"the turn passed from seat {_seat} although it had earned another roll";
        _timedOut = false;
        _seat = seat;
        _rolled = false;
        _extraRoll = false;
        return null;
    }

    private string? Roll(int seat, int value)
    {
        if (seat != _seat)
            return $"seat {seat} rolls during seat {_seat}'s turn";
        if (value is < 1 or > 6)
            return $"a roll of {value}";
        _roll = value;
        _rollAt = _t;
        _timedOut = false;
        _rolled = true;
        _moved = false;
        _extraRoll = false;
        _forfeited = false;
        // Must come after _roll is set, since Judge adds it to each pawn's square, and before a
        // move changes the board.
        Judge(seat);
        // Until the offer line comes, Move skips the device check, because a move before the offer
        // has no result time to measure from.
        _offered = false;
        return RollTiming(seat);
    }

    // The board as it stood at the roll: the pawns a six would offer, those another roll would, and
    // whether that other roll resets the seat's sixes. The count itself moves when the offer comes,
    // since a roll pressed over by another in the same frame never reaches the highlighting.
    private void Judge(int seat)
    {
        var own = PawnsOf(seat).ToArray();
        _sixOffer = own.Where(p => _pawn[p].Home || PathIndex(p) <= 56).ToArray();
        _routeOffer = own.Where(p => !_pawn[p].Home && PathIndex(p) <= 56).ToArray();
        bool allHome = own.All(p => _pawn[p].Home);
        // Decides whether a roll other than six clears the count. With the whole seat in the yard
        // it does so for seat 1 only; otherwise some pawn on the route must be able to use the
        // roll.
        _resets = (allHome && seat == 1) || (!allHome && _routeOffer.Length > 0);
    }

    private string? Offer(int seat, int[] pawns)
    {
        if (seat != _seat || !_rolled)
            return $"an offer for seat {seat} without its roll";
        // A reference, so the changes below reach the field itself.
        ref int sixes = ref (seat == 1 ? ref _mySixes : ref _otherSixes);
        int[] expected;
        if (_roll == 6)
        {
            expected = _sixOffer;
            // The third six offers nothing and sets the count back to 0. _forfeited then stops
            // Turn from treating that six as a reason to roll again.
            if (++sixes >= 3)
            {
                sixes = 0;
                _forfeited = true;
                expected = Array.Empty<int>();
            }
        }
        else
        {
            expected = _routeOffer;
            if (_resets)
                sixes = 0;
        }
        // The only pawn out of the yard may already have moved by itself.
        if (_moved)
            expected = Array.Empty<int>();
        // The expected list is already in pawn order, so sorting this one makes the order in the
        // record irrelevant.
        var got = pawns.OrderBy(p => p).ToArray();
        if (!got.SequenceEqual(expected))
            return $"seat {seat} rolled {_roll}: offered [{string.Join(",", got)}], the rules offer [{string.Join(",", expected)}]";
        _offer = got;
        _offered = true;
        _offerAt = _t;
        return OfferTiming();
    }

    private string? Move(int seat, int pawn, int from, int to)
    {
        if (seat != _seat || !_rolled)
            return $"seat {seat} moves outside its turn";
        if (_moved)
            return "a second move for one roll";
        // Runs before the pawn is moved, because Choose needs the board as it was at the roll.
        if (_offered && DevicePlays(seat) && DeviceMove(seat, pawn) is { } wrong)
            return wrong;
        if (!_seatOf.TryGetValue(pawn, out int owner) || owner != seat)
            return $"seat {seat} moves pawn {pawn}, which is not its own";
        var state = _pawn[pawn];
        if (from == -1)
        {
            // From -1 means the yard: only a six brings a pawn out, and only to index 0.
            if (!state.Home || _roll != 6 || to != 0)
                return $"pawn {pawn} leaves the yard with a {_roll} to {to}";
        }
        else
        {
            // A pawn on 52 with a 4 arrives on 56 exactly; with a 5 it would reach 57, which is
            // refused.
            if (state.Home || state.Square != from || to != from + _roll || to > 56)
                return $"pawn {pawn} moves {from} -> {to} with a {_roll} (it stands on {(state.Home ? "its yard" : state.Square)})";
            if (to == 56)
                _extraRoll = true;
        }
        _pawn[pawn] = (false, to);
        _moved = true;
        if (from != -1)
        {
            int square = SquareId(pawn);
            var others = On(square).Where(p => p != pawn).ToArray();
            // A capture is owed only for exactly one other pawn, of another seat, on an open
            // square. Two or more pawns there are not captured.
            if (!_protected.Contains(square) && others.Length == 1 && _seatOf[others[0]] != seat)
                _expectCaptureOf = others[0];
        }
        _expectWin = PawnsOf(seat).All(p => !_pawn[p].Home && _pawn[p].Square == 56);
        return null;
    }

    private string? Capture(int seat, int mover, int captured, int square)
    {
        if (!_moved || !_pawn.TryGetValue(mover, out var state) || state.Home || SquareId(mover) != square)
            return $"a capture by pawn {mover} that did not just arrive on square {square}";
        if (_protected.Contains(square))
            return $"a capture on the protected square {square}";
        if (!_seatOf.TryGetValue(captured, out int victimSeat) || victimSeat == seat)
            return $"pawn {mover} captures pawn {captured} of its own seat";
        // The mover already stands on the square, so it is left out to see what the square held
        // before it came.
        var before = On(square).Where(p => p != mover).ToArray();
        if (before.Length != 1 || before[0] != captured)
            return $"a capture on square {square}, which held [{string.Join(",", before)}]";
        _expectCaptureOf = -1;
        // The captured pawn keeps its old index in the yard, and Choose relies on that when it
        // compares pawns. Leaving the yard sets the index to 0.
        _pawn[captured] = (true, _pawn[captured].Square);
        // A capture clears both counts of sixes, not just the capturing seat's, and earns another
        // roll.
        _mySixes = _otherSixes = 0;
        _extraRoll = true;
        return null;
    }

    private string? Win(int seat)
    {
        if (PawnsOf(seat).Any(p => _pawn[p].Home || _pawn[p].Square != 56))
            return $"seat {seat} wins without four pawns home";
        // From here only chat, a card or a new start line is accepted.
        _finished = true;
        _expectWin = false;
        return null;
    }
}
