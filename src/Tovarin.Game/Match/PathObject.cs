using System.Numerics;
using Tovarin.Game.Match.Rules;
using Tovarin.Platform.Scenes;

namespace Tovarin.Game.Match;

/// <summary>One board square and who stands on it, in order of arrival.</summary>
public sealed class PathObject : Component
{
    /// <summary>A safe square: nothing is captured on it.</summary>
    public bool ProtectedPlace;

    public int pawnsOnIt;

    /// <summary>The end square of a route.</summary>
    public bool EndPoint;

    public readonly List<int> PawnIndexes = new(4);
    public readonly List<string> PawnColor = new(4);

    /// <summary>The seat of every pawn on the square, in order of arrival: what the rules go by.</summary>
    public readonly List<int> PawnSeats = new(4);

    /// <summary>A number naming this square in match records.</summary>
    public int SquareId;

    /// <summary>Distance of a stacked pawn from the square's centre, in pawn square offsets (about a quarter of a square).</summary>
    public const float StackStep = 1.15f;

    /// <summary>
    /// Where pawn <paramref name="index"/> (in order of arrival) of <paramref name="count"/> on one square stands,
    /// in square offsets from the centre: alone in the middle, two side by side, three or four in the quarters,
    /// so that up to four stay inside their square. Any further pawn stands in the middle.
    /// </summary>
    public static Vector2 StackSlot(int count, int index)
    {
        if (count <= 1 || index < 0 || index >= 4)
            return Vector2.Zero;
        if (count == 2)
            return new Vector2(index == 0 ? -StackStep : StackStep, 0);
        return new Vector2(index % 2 == 0 ? -StackStep : StackStep, index < 2 ? -StackStep : StackStep);
    }

    /// <summary>Where a pawn walking onto a square that already holds <paramref name="already"/> pawns comes to rest.</summary>
    public static Vector3 ArrivalOffset(int already, float squareOffset)
    {
        var slot = StackSlot(already + 1, already) * squareOffset;
        return new Vector3(slot, 0);
    }

    /// <summary>The square as a pawn of <paramref name="seat"/> arriving on it sees it.</summary>
    public SquareState StateFor(int seat) => new(ProtectedPlace, EndPoint, pawnsOnIt, PawnSeats.Contains(seat));

    internal void Arrive(PawnController pawn)
    {
        pawnsOnIt++;
        PawnIndexes.Add(pawn.PawnIndexNum);
        PawnColor.Add(pawn.Pawncolor);
        PawnSeats.Add(pawn.Seat);
    }

    internal void Leave(PawnController pawn)
    {
        pawnsOnIt--;
        PawnIndexes.Remove(pawn.PawnIndexNum);
        PawnColor.Remove(pawn.Pawncolor);
        PawnSeats.Remove(pawn.Seat);
    }
}
