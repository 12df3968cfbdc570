namespace Tovarin.Game.Match.Rules;

/// <summary>
/// What a roll leads to for the seat that rolled, in the order the match applies it: the pawns marked at
/// once (<see cref="Shown"/>, a bit per position), a forfeited third six, the turn passing, the lone pawn
/// that moves by itself, whether the marker update runs, and the seat's six counter afterwards.
/// </summary>
public readonly record struct RollOutcome(
    int Shown,
    bool Forfeited,
    bool PassesTurn,
    int LoneMover,
    bool UpdatesMarkers,
    bool GoesOn,
    int Sixes,
    int Offer)
{
    public bool Marks(int position) => (Shown & (1 << position)) != 0;

    /// <summary>Whether the pawn at <paramref name="position"/> is still offered once the roll is handled.</summary>
    public bool Offers(int position) => (Offer & (1 << position)) != 0;
}
