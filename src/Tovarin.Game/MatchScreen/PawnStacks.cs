using System.Numerics;
using Tovarin.Game.Match;
using Tovarin.Game.Match.Rules;
using Tovarin.Platform.Scenes;

namespace Tovarin.Game.MatchScreen;

/// <summary>
/// Shows every pawn of a shared square: the pawns of a stack shrink into the square's halves or quarters,
/// and marked pawns are drawn above the rest so none hides another. Only how they are drawn changes.
/// </summary>
public sealed class PawnStacks : Component
{
    /// <summary>Drawn size of a pawn sharing its square with one other, and with two or more.</summary>
    public const float PairScale = 0.6f;
    public const float CrowdScale = 0.52f;

    // Sort orders: the current seat above the others (as the turn change sets them), marked pawns above all.
    public const int OtherSeatOrder = 1;
    public const int CurrentSeatOrder = 2;
    public const int MarkedOrder = 3;

    private const float SettleRate = 14f;

    /// <summary>The match this drives, set by the scene.</summary>
    internal OfflineGameController? Match { get; set; }
    private readonly PawnController?[] _pawns = new PawnController?[16];
    // What each pawn's place was last worked out from; a pawn at rest in its place is not looked at again.
    private readonly (int Steps, int Count, int Index, bool Home, Vector2 At, Element? Parent)[] _settledAt = new (int, int, int, bool, Vector2, Element?)[16];
    private readonly bool[] _settled = new bool[16];

    protected override void Update()
    {
        var match = Match;
        if (match == null)
            return;
        float follow = MathF.Min(1f, Time.DeltaTime * SettleRate);
        for (int seat = 1; seat <= 4; seat++)
        {
            var pawns = match.PawnsOf(seat);
            for (int i = 0; i < pawns.Length; i++)
            {
                var e = pawns[i];
                if (e == null || !e.ActiveSelf)
                    continue;
                int slot = (seat - 1) * 4 + i;
                if (slot >= _pawns.Length)
                    continue;
                var pawn = _pawns[slot] ??= e.GetComponent<PawnController>();
                if (pawn == null)
                    continue;
                e.SortOrder = pawn.Offered ? MarkedOrder : seat == match.PlayerTurnNum ? CurrentSeatOrder : OtherSeatOrder;
                var key = KeyOf(pawn);
                if (_settled[slot] && key == _settledAt[slot])
                    continue;
                _settled[slot] = Arrange(pawn, follow);
                _settledAt[slot] = KeyOf(pawn);
            }
        }
    }

    // Anything that moves the pawn (a walk, a capture's way home) changes its position, so it is looked at again.
    // The board under it neither turns nor scales, so its place in its parent shows a move as well as its
    // canvas position would, without working out the transforms above it sixteen times a frame.
    private static (int, int, int, bool, Vector2, Element?) KeyOf(PawnController pawn)
    {
        var e = pawn.Element;
        var at = e.AnchoredPosition;
        if (pawn.ishome || pawn.TotalStepsCount is < 0 or > Route.End || pawn.Path.Length <= pawn.TotalStepsCount)
            return (pawn.TotalStepsCount, 0, 0, true, at, e.Parent);
        var square = pawn.Square(pawn.TotalStepsCount);
        return (pawn.TotalStepsCount, square.pawnsOnIt, square.PawnIndexes.IndexOf(pawn.PawnIndexNum), false, at, e.Parent);
    }

    // Moves the pawn a step towards its place in the stack; true once it is there at its size.
    private static bool Arrange(PawnController pawn, float follow)
    {
        bool there = true;
        var e = pawn.Element;
        float scale = 1f;
        if (!pawn.ishome && pawn.TotalStepsCount is >= 0 and <= Route.End && pawn.Path.Length > pawn.TotalStepsCount)
        {
            var square = pawn.Square(pawn.TotalStepsCount);
            var centre = pawn.Path[pawn.TotalStepsCount].Position;
            var here = e.Position;
            // Only a pawn that has reached its square (not one still walking there) takes its place in the stack.
            if (Vector2.Distance(new Vector2(here.X, here.Y), new Vector2(centre.X, centre.Y)) <= pawn.SquareOffset * 3f)
            {
                int count = square.pawnsOnIt;
                int index = square.PawnIndexes.IndexOf(pawn.PawnIndexNum);
                scale = count >= 3 ? CrowdScale : count == 2 ? PairScale : 1f;
                var slot = centre + new Vector3(PathObject.StackSlot(count, index) * pawn.SquareOffset, 0);
                var to = here + (slot - here) * follow;
                if (Vector3.DistanceSquared(to, here) > 1e-6f)
                {
                    e.Position = to;
                    there = false;
                }
            }
            else
            {
                there = false;
            }
        }
        float s = e.Scale.X + (scale - e.Scale.X) * follow;
        if (MathF.Abs(s - scale) < 0.002f)
            s = scale;
        if (s != e.Scale.X || e.Scale.Y != s)
        {
            e.Scale = new Vector2(s, s);
            there = false;
        }
        return there;
    }
}
