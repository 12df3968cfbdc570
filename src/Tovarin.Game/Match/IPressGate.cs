namespace Tovarin.Game.Match;

/// <summary>
/// Stands between a player's press and the match when the match is played at a table of friends: a press is
/// sent to the table's host instead, and the match plays only the inputs the host sends back, with the
/// host's dice. Absent (every other match), presses play at once and the dice come from the match's random source.
/// </summary>
public interface IPressGate
{
    /// <summary>Whether the press of dice <paramref name="index"/> (0 to 3) plays now.</summary>
    bool LetDice(int index);

    /// <summary>Whether the press of <paramref name="pawn"/> plays now.</summary>
    bool LetPawn(PawnController pawn);

    /// <summary>The value of the roll of dice <paramref name="index"/> that is playing now.</summary>
    int RollFor(int index);

    /// <summary>Seat <paramref name="seat"/> (1 to 4) is played from this machine.</summary>
    bool PlaysHere(int seat);
}
