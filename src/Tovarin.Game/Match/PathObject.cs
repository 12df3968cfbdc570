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

    /// <summary>A number naming this square in match records.</summary>
    public int SquareId;

    internal void Arrive(PawnController pawn)
    {
        pawnsOnIt++;
        PawnIndexes.Add(pawn.PawnIndexNum);
        PawnColor.Add(pawn.Pawncolor);
    }

    internal void Leave(PawnController pawn)
    {
        pawnsOnIt--;
        PawnIndexes.Remove(pawn.PawnIndexNum);
        PawnColor.Remove(pawn.Pawncolor);
    }
}
