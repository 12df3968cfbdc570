using System.Collections;
using Tovarin.Platform.Timing;

namespace Tovarin.Game.Match;

public sealed partial class OfflineGameController
{
    /// <summary>Each tick waits less than a frame, so the ring loses one step per logic frame.</summary>
    public const float TimerTickSeconds = 0.007f;
    public const float TimerTickAmount = 0.0035f;

    private static readonly WaitForSeconds TimerTick = new(TimerTickSeconds);

    private bool _ringEmptied;

    /// <summary>The turn timer: empties the current seat's ring, then acts for the late seat.</summary>
    public IEnumerator StartTimer()
    {
        while (true)
        {
            turn = PlayerTurnNum - 1;
            yield return TimerTick;
            var ring = turn >= 0 && turn < Timers.Length ? Timers[turn] : null;
            if (ring == null)
                yield break;
            ring.FillAmount -= TimerTickAmount;
            if (ring.FillAmount > 0f)
                continue;
            break;
        }

        // A turn started twice runs two timers on one ring; only the first to empty it acts, or the
        // turn would pass twice and skip the next seat.
        if (_ringEmptied)
            yield break;
        _ringEmptied = true;
        Observer?.TimedOut(this, PlayerTurnNum);
        if (PlayerTurnNum == 1 && isbot && isOnlinneMode)
            Invoke(MyAutoPlayOnline, 0.25f);
        else
            StartRoutine(changeTurnDelay());
        ResetSixes();
    }

    /// <summary>The local player ran out of time: the device plays seat 1 from now on.</summary>
    public void MyAutoPlayOnline()
    {
        bool was = MyAutoPlaybool;
        MyAutoPlaybool = true;
        AutoPlayPanel?.SetActive(true);
        if (!was)
            Observer?.AutoPlaySwitched(this, true);
        // The player may have pressed in the quarter second before: a second press would roll again
        // and throw that roll away.
        if (PlayerTurnNum == 1 && Dice[0].Button is { Interactable: true } dice)
            dice.Press();
    }

    /// <summary>The player takes seat 1 back.</summary>
    public void DisableMyAutoPlay()
    {
        bool was = MyAutoPlaybool;
        MyAutoPlaybool = false;
        AutoPlayPanel?.SetActive(false);
        if (was)
            Observer?.AutoPlaySwitched(this, false);
    }

    /// <summary>Moves seat 1 by the automatic move choice while auto-play is on.</summary>
    public void myautoplay()
    {
        if (TotalPlayers == 2 && isbot && PlayerTurnNum == 1 && isOnlinneMode && MyAutoPlaybool)
            AutomaticMoveChoice.Apply(this, 1);
    }

    /// <summary>The simulated online opponent thinks a while before it moves.</summary>
    public IEnumerator computerDesicions()
    {
        yield return new WaitForSeconds(Random.Range(0.5f, 4f));
        AutomaticMoveChoice.Apply(this, 3);
    }
}
