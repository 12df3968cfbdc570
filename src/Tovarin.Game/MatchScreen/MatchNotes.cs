/*
 * Follows the current seat's roll from frame to frame and puts up a short fading note about its
 * outcome. While the dice roll, Update keeps a snapshot of the seat's pawns, the other seats' yard
 * pawns and the seat's arrivals; once the roll is over it compares the board with that snapshot. A
 * pawn that changed ends the watch, with a note if another roll was earned, and a board with no
 * marked pawn ends it with the other note. Until then the watch stays open, because a pawn can
 * still be chosen.
 */
using Tovarin.Game.Match;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.MatchScreen;

/// <summary>
/// Short notes over the board: "No move" when a roll offers nothing, "Roll again" when a six, a capture
/// or an arrival earns another roll. It only watches the board; the rules stay with the match.
/// </summary>
public sealed class MatchNotes : Component
{
    public const string NoMove = "No move";
    public const string RollAgain = "Roll again";
    public const float ShownSeconds = 1.4f;

    public Element? Note;
    public Text? NoteText;
    public Element? FinishPanel;

    /// <summary>The match this drives, set by the scene.</summary>
    internal OfflineGameController? Match { get; set; }
    private int _seat;
    private bool _watching;
    /// <summary>
    /// Set once a watched roll has ended, so that the same seat's next roll takes a new snapshot
    /// instead of keeping the old one.
    /// </summary>
    private bool _resultSeen;
    private int _roll;
    private readonly int[] _squares = new int[4];
    private int _othersInYard;
    private int _arrived;
    private float _shownFor;

    /// <summary>The last note shown, for tests and scripts.</summary>
    public string LastNote { get; private set; } = "";

    protected override void Start()
    {
        Note?.SetActive(false);
    }

    protected override void Update()
    {
        // Ageing comes before the early returns below, so a note already up still fades out behind
        // the finish panel or when no seat from 1 to 4 is playing.
        if (Note is { ActiveSelf: true })
        {
            _shownFor += Time.DeltaTime;
            // Opaque for the first 1.1 s, then fading over the last 0.3 s: at 1.25 s the alpha is
            // 0.5.
            Note.Alpha = Math.Clamp((ShownSeconds - _shownFor) / 0.3f, 0f, 1f);
            if (_shownFor >= ShownSeconds)
                Note.SetActive(false);
        }
        var match = Match;
        if (match == null || FinishPanel is { ActiveSelf: true })
            return;
        int seat = match.PlayerTurnNum;
        if (seat is < 1 or > 4)
            return;
        if (match.IsRolling(seat))
        {
            // A roll under way: remember the board as it was before it.
            if (!_watching || _resultSeen || seat != _seat)
                Snapshot(match, seat);
            // The roll is known from the press on; a move in the frame the face shows resets it.
            _roll = match.steps;
            return;
        }
        // With no snapshot of this seat there is nothing to compare, so a turn that has passed to
        // another seat drops the watch without a note.
        if (!_watching || seat != _seat)
        {
            _watching = false;
            return;
        }
        _resultSeen = true;
        if (Moved(match, seat))
        {
            _watching = false;
            // Five opposing pawns in the yard at the snapshot and six now means this move captured
            // one.
            bool captured = YardCount(match, seat) > _othersInYard;
            bool arrived = Arrived(match, seat) > _arrived;
            if (_roll == 6 || captured || arrived)
                Show(RollAgain);
            return;
        }
        // A marked pawn means the choice is still open, so the watch goes on into the next frame.
        if (!AnyMarked(match, seat))
        {
            _watching = false;
            Show(NoMove);
        }
    }

    private void Show(string note)
    {
        LastNote = note;
        if (NoteText != null)
            NoteText.Value = note;
        // Restarting the time gives a note that replaces another its full showing.
        _shownFor = 0f;
        if (Note != null)
        {
            Note.Alpha = 1f;
            Note.SetActive(true);
        }
    }

    private void Snapshot(OfflineGameController match, int seat)
    {
        _seat = seat;
        _watching = true;
        _resultSeen = false;
        var pawns = match.PawnsOf(seat);
        for (int i = 0; i < 4; i++)
            _squares[i] = State(pawns[i]);
        _othersInYard = YardCount(match, seat);
        _arrived = Arrived(match, seat);
    }

    private bool Moved(OfflineGameController match, int seat)
    {
        var pawns = match.PawnsOf(seat);
        for (int i = 0; i < 4; i++)
        {
            if (State(pawns[i]) != _squares[i])
                return true;
        }
        return false;
    }

    /// <summary>
    /// A yard pawn reads as -1, not as its step count, so leaving the yard shows as a change even
    /// if the count is 0 before and after.
    /// </summary>
    private static int State(Element pawn) =>
        pawn.GetComponent<PawnController>() is { } p ? (p.ishome ? -1 : p.TotalStepsCount) : -1;

    private static bool AnyMarked(OfflineGameController match, int seat)
    {
        foreach (var p in match.PawnsOf(seat))
        {
            if (p.GetComponent<PawnController>() is { Offered: true })
                return true;
        }
        return false;
    }

    /// <summary>
    /// Counts the yard pawns of the other three seats; inactive pawns are left out.
    /// </summary>
    private static int YardCount(OfflineGameController match, int seat)
    {
        int n = 0;
        for (int s = 1; s <= 4; s++)
        {
            if (s == seat)
                continue;
            foreach (var p in match.PawnsOf(s))
            {
                if (p.ActiveSelf && p.GetComponent<PawnController>() is { ishome: true })
                    n++;
            }
        }
        return n;
    }

    private static int Arrived(OfflineGameController match, int seat)
    {
        int n = 0;
        foreach (var p in match.PawnsOf(seat))
        {
            if (p.GetComponent<PawnController>() is { Winner: true })
                n++;
        }
        return n;
    }
}
