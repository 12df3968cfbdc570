using System.Collections;
using System.Numerics;
using Tovarin.Game.Economy;
using Tovarin.Game.Match.Rules;
using Tovarin.Game.MatchScreen;
using Tovarin.Game.Services;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Timing;
using Tovarin.Platform.Tweens;

namespace Tovarin.Game.Match;

/// <summary>
/// One pawn: its route, where it stands, and the one operation that moves it. The pawn element is a
/// button; child 1 is its highlight marker (drawn from <see cref="Offered"/>) and child 5 its capture marker.
/// What a move does is decided by <see cref="MatchRules"/>; this carries it out on the board.
/// </summary>
public sealed class PawnController : Component
{
    public const float WalkSeconds = 0.3f;

    private static readonly WaitForSeconds WaitBeforeWalkBack = new(0.5f);
    private static readonly WaitForSeconds WaitWithMarker = new(2f);

    /// <summary>The route: entry i is route square i; 56 is the end square.</summary>
    public Element[] Path = new Element[BoardGeometry.RouteLength];

    public Vector3 initialposition;
    public Vector3 Destination;
    public bool ishome;
    public int TotalStepsCount;
    public bool canmove;
    public bool Winner;
    public int PawnIndexNum;
    public string Pawncolor = "";
    public bool justkilledOrReachedHome;
    public Vector3[] waypoints = Array.Empty<Vector3>();
    public OfflineGameController? offlinegamecontroller;
    public GameGuiControllerOffline? _gameGuiControllerOffline;
    public AudioManager? audiomanager;

    /// <summary>Shift per pawn already on a square, in canvas units, so that up to four stand side by side.</summary>
    public float SquareOffset = 6f;

    /// <summary>The seat (1 to 4) this pawn belongs to.</summary>
    public int Seat;

    private bool _offered;

    /// <summary>The highlight marker the builder gave this pawn; it shows <see cref="Offered"/>.</summary>
    public Element? HighlightMarker { get; set; }

    /// <summary>The current roll may move this pawn (its highlight marker shows it).</summary>
    public bool Offered
    {
        get => _offered;
        set
        {
            _offered = value;
            HighlightMarker?.SetActive(value);
        }
    }

    /// <summary>This pawn as the rules see it.</summary>
    public PawnState State => new(ishome, TotalStepsCount, canmove, _offered);

    /// <summary>The match settings of the run, handed over by the scene.</summary>
    internal MatchSettings? Settings { get; set; }

    public PathObject Square(int index)
    {
        // Asked for many times a frame; each square's element is looked up again only when it is another one.
        var e = Path[index];
        if (_squares.Length != Path.Length)
        {
            _squares = new PathObject?[Path.Length];
            _squaresOf = new Element?[Path.Length];
        }
        if (_squares[index] is { } known && ReferenceEquals(_squaresOf[index], e))
            return known;
        var square = e.GetComponent<PathObject>()!;
        _squares[index] = square;
        _squaresOf[index] = e;
        return square;
    }

    private PathObject?[] _squares = [];
    private Element?[] _squaresOf = [];

    private Vector3 SquarePosition(int index) => Path[index].Position;

    protected override void Start()
    {
        offlinegamecontroller = FindObjectOfType<OfflineGameController>();
        _gameGuiControllerOffline = FindObjectOfType<GameGuiControllerOffline>();
        audiomanager = FindObjectOfType<AudioManager>();
        ishome = true;
        canmove = false;
        if (Settings is { } settings)
            settings.RewardGiven = false;
        initialposition = Element.Position;
        Device.PrepareVibration();
        TurnOffpawnBtnforOnline();
    }

    /// <summary>In an online match the opponent's pawns cannot be pressed.</summary>
    public void TurnOffpawnBtnforOnline()
    {
        var settings = Settings;
        if (settings is { isbot: true, isOnlinneMode: true } && Pawncolor == "red" && Element.Button != null)
            Element.Button.Interactable = false;
    }

    /// <summary>Route square plus the roll: the square a move would reach; above 56 the move is not allowed.</summary>
    public int ReturnPathIndex() => TotalStepsCount + (offlinegamecontroller?.steps ?? 0);

    /// <summary>The pawn's own press: at a table of friends it goes to the host first.</summary>
    public void Pressed()
    {
        if (offlinegamecontroller?.PressGate is { } gate && !gate.LetPawn(this))
            return;
        MakePawnMove();
    }

    /// <summary>Moves the pawn by the last roll if it may; otherwise does nothing.</summary>
    public void MakePawnMove()
    {
        var match = offlinegamecontroller;
        if (match == null || match.IsOver)
            return;
        switch (MatchRules.WouldMove(State, match.steps))
        {
            case MoveKind.Route:
                RouteMove(match);
                break;
            case MoveKind.YardExit:
                YardExit(match);
                break;
        }
    }

    private void RouteMove(OfflineGameController match)
    {
        int s = match.steps;
        var square = Square(TotalStepsCount + s);
        var move = MatchRules.Move(State, s, square.StateFor(Seat));
        int old = move.From, target = move.To;

        if (s == MatchRules.Six)
            match.startGame();
        Destination = SquarePosition(target);
        waypoints = new Vector3[s + 1];
        for (int i = 0; i <= s; i++)
            waypoints[i] = SquarePosition(old + i);
        TotalStepsCount = target;

        int k = square.pawnsOnIt;
        var walk = new PathTween(Element, waypoints, WalkSeconds);
        if (k is >= 1 and <= 3)
        {
            var seq = Scene.Tweens.Sequence();
            seq.Append(walk);
            seq.Append(new MoveTween(Element, Destination + PathObject.ArrivalOffset(k, SquareOffset), WalkSeconds));
        }
        else
        {
            Scene.Tweens.Add(walk);
        }
        StartRoutine(MakePawnStepsSound(s));
        match.Observer?.Moved(match, Seat, this, old, target);

        if (move.Arrives)
        {
            audiomanager?.WinSoundPlay();
            Winner = true;
            justkilledOrReachedHome = true;
            if (match.isbot)
                match.startGame();
        }

        if (move.Captures)
            Capture(match, square);

        if (move.PassesTurn)
            StartRoutine(match.changeTurnDelay());
        else
            // Only a seat that rolls again gets its dice back; a passing turn must not leave it pressable.
            EnableLastDice(match);

        square.Arrive(this);
        Square(old).Leave(this);
        match.UnHightlight();
        match.steps = 0;
        justkilledOrReachedHome = false;

        if (MatchRules.Wins(square.StateFor(Seat)))
            Finish(match);
    }

    private void YardExit(OfflineGameController match)
    {
        var start = Square(0);
        Destination = SquarePosition(0);
        int k = start.pawnsOnIt;
        if (k is >= 1 and <= 3)
            Destination += PathObject.ArrivalOffset(k, SquareOffset);
        Scene.Tweens.Move(Element, Destination, WalkSeconds);
        audiomanager?.TokenMove();
        match.Observer?.Moved(match, Seat, this, -1, 0);
        EnableLastDice(match);
        start.Arrive(this);
        match.UnHightlight();
        TotalStepsCount = 0;
        ishome = false;
        canmove = true;
        match.startGame();
        match.steps = 0;
    }

    private void EnableLastDice(OfflineGameController match)
    {
        int r = match.LastDicePressed;
        // The device presses its own dice from code; a person must never be able to press it for it.
        if (match.isbot && r == 2)
            return;
        if (r >= 0 && r < match.Dice.Length && match.Dice[r]?.Button is { } dice)
            dice.Interactable = true;
    }

    private void Capture(OfflineGameController match, PathObject square)
    {
        int v = square.PawnIndexes[0];
        if (match.Observer is { } observer)
        {
            foreach (var pawn in match.AllPawns())
            {
                if (pawn.PawnIndexNum == v)
                    observer.Captured(match, Seat, this, pawn, square);
            }
        }
        Device.VibrateShort();
        audiomanager?.KillSoundPlay();
        match.ResetSixes();
        if (match.isbot)
            match.startGame();

        for (int seat = 1; seat <= 4; seat++)
        {
            foreach (var e in match.PawnsOf(seat))
            {
                var victim = e.GetComponent<PawnController>()!;
                if (victim.PawnIndexNum != v)
                    continue;
                int t = victim.TotalStepsCount;
                var wayBack = new Vector3[t + 2];
                for (int i = 0; i <= t; i++)
                    wayBack[i] = victim.SquarePosition(t - i);
                wayBack[t + 1] = victim.initialposition;
                square.Leave(victim);
                StartRoutine(Killpawnandmoveit(e, wayBack));
                e.GetChild(5).SetActive(true);
                victim.ishome = true;
                victim.canmove = false;
                justkilledOrReachedHome = true;
            }
        }
    }

    /// <summary>Walks a captured pawn back along its route to its yard spot.</summary>
    public IEnumerator Killpawnandmoveit(Element obj, Vector3[] waypoint)
    {
        yield return WaitBeforeWalkBack;
        Scene.Tweens.MovePath(obj, waypoint, 1.0f);
        yield return WaitWithMarker;
        obj.GetChild(5).SetActive(false);
    }

    /// <summary>One step sound per square, spread over the 0.3 s walk.</summary>
    public IEnumerator MakePawnStepsSound(int n)
    {
        if (n is < 1 or > 6)
            yield break;
        var wait = new WaitForSeconds(WalkSeconds / n);
        for (int i = 0; i < n; i++)
        {
            audiomanager?.TokenMove();
            yield return wait;
        }
    }

    /// <summary>All four pawns of the seat are home: the finish panel, the reward, and the clock stops.</summary>
    private void Finish(OfflineGameController match)
    {
        var gui = _gameGuiControllerOffline;
        // A match being left is over for the player: no panel, no payment, no stopped clock.
        if (gui is { IsLeaving: true })
            return;
        gui?.FinishPanel?.SetActive(true);
        match.EndMatch();
        // A pause panel left open (an online match goes on under it) must not offer Resume over the result.
        gui?.PausePanel?.SetActive(false);
        int w = match.PlayerTurnNum;
        var settings = Settings;
        match.Observer?.Won(match, w);

        var kind = !match.isbot ? MatchKind.Local : settings is { isOnlinneMode: true } ? MatchKind.Online : MatchKind.Computer;
        // Without the settings holder there is no record of a reward, so none is paid.
        var finish = Payout.Finish(kind, w, Pawncolor == BoardGeometry.SeatColours[0], settings?.RewardGiven ?? true,
            settings?.betamount ?? 0, Prefs.GetInt(PlayerRecord.BetAmount.Key, 0), Prefs.GetString(PlayerRecord.PlayerName.Key, "User"));
        if (finish.WinStatus != null)
            gui?.SetFinishTexts(finish.WinStatus, finish.Details ?? "");

        if (finish.Reward != Reward.None)
        {
            // Owed: the match's start is on disk; a failed save keeps the win in memory for the next one.
            Wallet.Of(Prefs).PayMatchReward(finish);
            audiomanager?.CoinSoundPlay();
            settings!.RewardGiven = true;
        }
        Time.TimeScale = 0f;
    }
}
