namespace Tovarin.Game.Friends;

/// <summary>What the host's match waits for at this moment, as the referee needs it.</summary>
/// <param name="TurnSeat">The seat to play (1 to 4).</param>
/// <param name="DiceAwaited">The seat's dice may be pressed now.</param>
/// <param name="OfferedPawns">Bit i set: the seat's pawn at position i is offered to the roll.</param>
/// <param name="Inputs">How many inputs the match has applied.</param>
public readonly record struct TurnView(int TurnSeat, bool DiceAwaited, int OfferedPawns, uint Inputs, bool Over);

public enum Verdict
{
    /// <summary>Applied as the match's next input.</summary>
    Play,

    /// <summary>Too late (the match moved on since the player saw it): dropped with nothing changed, the peer stays.</summary>
    Stale,

    /// <summary>Not a press an honest player can send: the peer is disconnected.</summary>
    Hostile,
}

/// <summary>
/// Checks one press against the match: only the seat to play, only what its turn waits for, only once. A press
/// names how many inputs its player had seen, so a press made before the last input is told apart from one
/// made against the board as it is.
/// </summary>
public sealed class TableReferee
{
    // The input counts at which each seat's presses were played: the same press sent again is a replay.
    private readonly HashSet<uint>[] _played = { new(), new(), new(), new() };

    public (Verdict Verdict, string Why) Judge(int peerSeat, PressMessage press, TurnView view)
    {
        if (press.Seat != peerSeat)
            return (Verdict.Hostile, $"a press for seat {press.Seat} from the player of seat {peerSeat}");
        if (press.Seen > view.Inputs)
            return (Verdict.Hostile, $"a press after input {press.Seen}, which has not happened (the match is at {view.Inputs})");
        if (_played[peerSeat - 1].Contains(press.Seen))
            return (Verdict.Hostile, $"seat {peerSeat} sent again its press of input {press.Seen}");
        if (press.Seen < view.Inputs || view.Over)
            return (Verdict.Stale, $"seat {peerSeat}'s press came after the match moved on");
        if (view.TurnSeat != peerSeat)
            return (Verdict.Hostile, $"seat {peerSeat} pressed during seat {view.TurnSeat}'s turn");
        bool awaited = press.Action == TableAction.Dice ? view.DiceAwaited : (view.OfferedPawns & (1 << press.Pawn)) != 0;
        // Between the roll and its face, or while a move is shown, nothing is awaited: a quick press, not an attack.
        if (!awaited)
            return (Verdict.Stale, $"seat {peerSeat}'s {press.Action} press is not what the turn waits for");
        _played[peerSeat - 1].Add(press.Seen);
        return (Verdict.Play, "");
    }
}

/// <summary>
/// A bucket of messages per peer, refilled with game frames: a burst of <see cref="Burst"/> and
/// <see cref="PerSecond"/> a second after it. A peer that empties it is flooding.
/// </summary>
public sealed class FloodGate
{
    public const int Burst = 30;
    public const double PerSecond = 20;

    private double _tokens = Burst;
    private double _last = double.NaN;

    /// <summary>Takes one message at <paramref name="seconds"/> (a steady clock); false once the bucket is empty.</summary>
    public bool Take(double seconds)
    {
        if (!double.IsNaN(_last))
            _tokens = Math.Min(Burst, _tokens + (seconds - _last) * PerSecond);
        _last = seconds;
        if (_tokens < 1)
            return false;
        _tokens -= 1;
        return true;
    }
}
