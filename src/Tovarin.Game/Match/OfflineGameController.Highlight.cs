namespace Tovarin.Game.Match;

public sealed partial class OfflineGameController
{
    // Reused so that the offer report of every roll allocates nothing.
    private readonly List<int> _offered = new(4);

    private ref int SixesOf(int seat) => ref seat == 1 ? ref MytempSixes : ref OthertempSixes;

    /// <summary>After a roll: marks the pawns that may move, counts sixes, passes a turn that cannot move.</summary>
    public void HightlightPawn()
    {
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

    /// <summary>Steps 1 to 3 of the highlighting; false when the step stops early.</summary>
    private bool HighlightSeat(int k)
    {
        var pawns = PawnsOf(k);
        int r = steps;
        if (r == 6)
        {
            foreach (var p in pawns)
                p.GetChild(1).SetActive(true);
            ref int sixes = ref SixesOf(k);
            sixes++;
            bool forfeited = false;
            if (sixes >= 3)
            {
                // The third six in a row ends the turn without a move.
                StartRoutine(changeTurnDelay());
                UnHightlight();
                sixes = 0;
                forfeited = true;
            }
            if (!forfeited && AllPastEnd(pawns))
                StartRoutine(changeTurnDelay());
        }
        else
        {
            int inYard = 0, movableOnRoute = 0;
            PawnController? loneMover = null;
            foreach (var e in pawns)
            {
                var pawn = e.GetComponent<PawnController>()!;
                if (pawn.ishome)
                {
                    inYard++;
                    continue;
                }
                e.GetChild(1).SetActive(true);
                if (pawn.ReturnPathIndex() <= 56)
                {
                    movableOnRoute++;
                    loneMover = pawn;
                }
            }

            if (inYard == 4)
            {
                StartRoutine(changeTurnDelay());
                if (k != 1)
                    return false;
            }
            else if (movableOnRoute == 0)
            {
                StartRoutine(changeTurnDelay());
                offpawnifcantmove(k);
                return false;
            }
            else if (movableOnRoute == 1 && inYard == 3)
            {
                // The seat's only pawn out of the yard moves by itself.
                loneMover!.MakePawnMove();
            }
            SixesOf(k) = 0;
        }
        offpawnifcantmove(k);
        return true;
    }

    private static bool AllPastEnd(Platform.Scenes.Element[] pawns)
    {
        foreach (var e in pawns)
        {
            if (e.GetComponent<PawnController>()!.ReturnPathIndex() <= 56)
                return false;
        }
        return true;
    }

    /// <summary>Hides the highlight markers of all sixteen pawns.</summary>
    public void UnHightlight()
    {
        for (int i = 0; i < 4; i++)
        {
            Pawn_1[i].GetChild(1).SetActive(false);
            Pawn_2[i].GetChild(1).SetActive(false);
            Pawn_3[i].GetChild(1).SetActive(false);
            Pawn_4[i].GetChild(1).SetActive(false);
        }
    }

    /// <summary>Keeps the marker only on pawns the roll does not carry past their end square.</summary>
    public void offpawnifcantmove(int val)
    {
        if (val is < 1 or > 4)
            return;
        foreach (var e in PawnsOf(val))
        {
            var pawn = e.GetComponent<PawnController>()!;
            if (pawn.ReturnPathIndex() > 56)
            {
                e.GetChild(1).SetActive(false);
                pawn.canmove = false;
            }
            else
            {
                pawn.canmove = true;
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
            if (e.GetChild(1).ActiveSelf)
                _offered.Add(e.GetComponent<PawnController>()!.PawnIndexNum);
        }
        observer.Offered(this, k, _offered);
    }
}
