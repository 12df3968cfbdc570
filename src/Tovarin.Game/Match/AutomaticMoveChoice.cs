namespace Tovarin.Game.Match;

/// <summary>
/// The fixed rule list that picks a pawn for the device-played seats and for auto-play. Each rule
/// tries pawns by pressing them (<see cref="PawnController.MakePawnMove"/>); a try on a pawn that
/// may not move changes nothing, and the first try that moves decides the turn.
/// </summary>
public static class AutomaticMoveChoice
{
    public static void Apply(OfflineGameController match, int seat)
    {
        var e = match.PawnsOf(seat);
        if (e.Length != 4)
            return;
        var pawns = new PawnController[4];
        for (int i = 0; i < 4; i++)
            pawns[i] = e[i].GetComponent<PawnController>()!;

        int P(int i) => pawns[i].ReturnPathIndex();
        bool Candidate(int i) => P(i) <= 56 && pawns[i].canmove;
        PathObject? Target(int i)
        {
            int p = P(i);
            return p >= 0 && p < pawns[i].Path.Length ? pawns[i].Path[p]?.GetComponent<PathObject>() : null;
        }

        // 1. All in the yard.
        if (pawns[0].ishome && pawns[1].ishome && pawns[2].ishome && pawns[3].ishome)
        {
            for (int i = 0; i < 4; i++)
            {
                if (Candidate(i))
                    pawns[i].MakePawnMove();
            }
        }

        // 2. Capture.
        for (int i = 0; i < 4; i++)
        {
            if (!Candidate(i) || Target(i) is not { } t)
                continue;
            if (!t.ProtectedPlace && t.pawnsOnIt == 1 && !t.PawnColor.Contains(pawns[i].Pawncolor))
                pawns[i].MakePawnMove();
        }

        // 3. Home.
        for (int i = 0; i < 4; i++)
        {
            if (Candidate(i) && Target(i) is { EndPoint: true })
                pawns[i].MakePawnMove();
        }

        // 4. Out of the yard.
        for (int i = 0; i < 4; i++)
        {
            if (!Candidate(i))
                continue;
            if (pawns[i].ishome && match.steps == 6)
                pawns[i].MakePawnMove();
            if (match.steps == 6)
            {
                for (int j = 1; j <= 3; j++)
                {
                    if (pawns[j].ishome)
                        pawns[j].MakePawnMove();
                }
            }
        }

        // 5. Safe square.
        for (int i = 0; i < 4; i++)
        {
            if (Candidate(i) && Target(i) is { ProtectedPlace: true })
                pawns[i].MakePawnMove();
        }

        // 6. Furthest, then a square shared with another pawn of the seat.
        for (int i = 0; i < 4; i++)
        {
            if (!Candidate(i))
                continue;
            int furthest = -1;
            for (int k = 0; k < 4 && furthest < 0; k++)
            {
                if (P(k) > 56)
                    continue;
                bool greatest = true;
                for (int j = 0; j < 4; j++)
                {
                    if (j != k && P(k) < P(j))
                        greatest = false;
                }
                if (greatest)
                    furthest = k;
            }
            if (furthest >= 0)
                pawns[furthest].MakePawnMove();
            else if (!pawns[i].ishome && pawns[i].canmove)
                pawns[i].MakePawnMove();

            for (int k = 0; k < 4; k++)
            {
                if (P(k) > 56)
                    continue;
                for (int j = 0; j < 4; j++)
                {
                    if (j != k && P(j) == P(k))
                    {
                        pawns[k].MakePawnMove();
                        break;
                    }
                }
            }
        }

        // 7. Anything offered.
        for (int i = 0; i < 4; i++)
        {
            if (Candidate(i) && pawns[i].Element.GetChild(1).ActiveSelf)
                pawns[i].MakePawnMove();
        }
    }
}
