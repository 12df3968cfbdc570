using Tovarin.Game.Match.Rules;

namespace Tovarin.Game.Match;

public sealed partial class OfflineGameController
{
    // Reused so that the offer report of every roll allocates nothing.
    private readonly List<int> _offered = new(4);
    private readonly PawnState[] _seatPawns = new PawnState[4];

    private ref int SixesOf(int seat) => ref TurnOrder.HasOwnSixCounter(seat) ? ref MytempSixes : ref OthertempSixes;

    /// <summary>After a roll: marks the pawns that may move, counts sixes, passes a turn that cannot move.</summary>
    public void HightlightPawn()
    {
        if (IsOver)
            return;
        int k = PlayerTurnNum;
        if (k is >= 1 and <= 4)
        {
            bool goesOn = HighlightSeat(k);
            // The record's offer: the pawns marked when the seat (or its device player) must choose.
            ReportOffer(k);
            if (!goesOn)
                return;
        }

        if (TotalPlayers == 2 && isbot && k == 3)
        {
            if (!isOnlinneMode)
                AutomaticMoveChoice.Apply(this, 3);
            else
                StartRoutine(computerDesicions());
        }
        Invoke(myautoplay, 0.25f);
    }

    /// <summary>Shows what the rules make of the roll for seat <paramref name="k"/>; false when the step stops early.</summary>
    private bool HighlightSeat(int k)
    {
        var pawns = PawnsOf(k);
        if (pawns.Length != _seatPawns.Length)
            return false;
        for (int i = 0; i < pawns.Length; i++)
            _seatPawns[i] = PawnOf(pawns[i]).State;
        var roll = MatchRules.Roll(k, steps, _seatPawns, SixesOf(k));

        for (int i = 0; i < pawns.Length; i++)
        {
            if (roll.Marks(i))
                PawnOf(pawns[i]).Offered = true;
        }
        if (roll.PassesTurn)
            StartRoutine(changeTurnDelay());
        if (roll.Forfeited)
            UnHightlight();
        if (roll.LoneMover >= 0)
            PawnOf(pawns[roll.LoneMover]).MakePawnMove();
        // After the lone pawn's move: a capture on the way has already cleared both counters.
        SixesOf(k) = roll.Sixes;
        if (roll.UpdatesMarkers)
            offpawnifcantmove(k);
        return roll.GoesOn;
    }

    private static PawnController PawnOf(Platform.Scenes.Element e) => e.GetComponent<PawnController>()!;

    /// <summary>Takes the offer back from all sixteen pawns.</summary>
    public void UnHightlight()
    {
        for (int i = 0; i < 4; i++)
        {
            PawnOf(Pawn_1[i]).Offered = false;
            PawnOf(Pawn_2[i]).Offered = false;
            PawnOf(Pawn_3[i]).Offered = false;
            PawnOf(Pawn_4[i]).Offered = false;
        }
    }

    /// <summary>Keeps the offer only on pawns the roll does not carry past their end square.</summary>
    public void offpawnifcantmove(int val)
    {
        if (val is < 1 or > 4)
            return;
        foreach (var e in PawnsOf(val))
        {
            var pawn = PawnOf(e);
            if (Route.Fits(pawn.ReturnPathIndex()))
            {
                pawn.canmove = true;
            }
            else
            {
                pawn.Offered = false;
                pawn.canmove = false;
            }
        }
    }

    private void ReportOffer(int k)
    {
        var observer = Observer;
        if (observer == null || k is < 1 or > 4)
            return;
        _offered.Clear();
        foreach (var e in PawnsOf(k))
        {
            var pawn = PawnOf(e);
            if (pawn.Offered)
                _offered.Add(pawn.PawnIndexNum);
        }
        observer.Offered(this, k, _offered);
    }
}
