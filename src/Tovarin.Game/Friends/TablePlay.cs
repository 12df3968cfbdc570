using Tovarin.Game.Economy;
using Tovarin.Game.Match;
using Tovarin.Game.Match.Rules;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Friends;

/// <summary>
/// The match screen's link to its table. On the host it judges every press, draws every roll and sends each
/// input with the match frame it played at; on a player's machine it plays those inputs at the same frames and
/// lets its clock run only as far as the host has confirmed, so every machine plays the same match frame by
/// frame and writes the same record. Seats whose player is gone or idle are played by auto-play on the host.
/// </summary>
public sealed class TablePlay : Component, IPressGate
{
    /// <summary>Frames between the host's confirmations while nothing is played.</summary>
    public const int TickFrames = 4;

    /// <summary>The online match's ring: the frames a seat has before auto-play acts for it.</summary>
    public static readonly int TurnFrames = (int)Math.Ceiling(1f / OfflineGameController.TimerTickAmount);

    /// <summary>A gone or auto-played seat is played after this many frames, so its moves can be followed.</summary>
    public const int AutoPlayFrames = 30;

    /// <summary>
    /// A player this many frames behind what the host confirmed (one who takes its seat back, or one after a
    /// stall on a lossy line) runs the missed frames at once, to the last confirmed one; a shorter lag is
    /// played at pace. Kept small, so a player never sees the board much later than the host.
    /// </summary>
    public const int CatchUpFrom = 12;

    /// <summary>A catch-up of more than this many frames (a second) is played under a cover; a shorter one is just a skip.</summary>
    public const int CoverFrom = 60;

    public const string CatchUpText = "Catching up with the table...";

    private readonly TableReferee _referee = new();
    private readonly bool[] _autoPlayed = new bool[5];
    private long _frame = -1;
    private bool _applying;
    private int _roll;
    private long _sentAt = -1;
    private long _awaitSince;
    private TurnView _lastView;

    public OfflineGameController Match { get; private set; } = null!;
    public TableSession Session { get; private set; } = null!;
    public IReadOnlyList<Text> SeatNames { get; private set; } = Array.Empty<Text>();
    public IReadOnlyList<Image> SeatPictures { get; private set; } = Array.Empty<Image>();

    /// <summary>Inputs applied so far; every machine's count agrees at the same match frame.</summary>
    public uint Inputs { get; private set; }

    /// <summary>The match frame this machine has reached (0 in the scene's first frame).</summary>
    public long Frame => _frame;

    /// <summary>This machine runs the frames it missed, under a cover, until it reaches the host's confirmed frame.</summary>
    public bool CatchingUp { get; private set; }

    // Over the board while it catches up: the missed moves fly by too fast to follow.
    private Element? _cover;

    /// <summary>Puts the link on the match scene when this engine is at a table whose match is starting.</summary>
    public static void AttachIfSeated(Scene scene, OfflineGameController match, IReadOnlyList<Text> seatNames, IReadOnlyList<Image> seatPictures)
    {
        var session = TableSession.Of(scene.Engine);
        if (session is not { Playing: true })
            return;
        // Made last, so that its frame update comes after every other one of the scene on every machine.
        var play = scene.CreateElement("Table").AddComponent<TablePlay>();
        play.Match = match;
        play.Session = session;
        play.SeatNames = seatNames;
        play.SeatPictures = seatPictures;
        match.PressGate = play;
        TableChat.Attach(play);
        TableTurnRing.Attach(play);
    }

    public bool PlaysHere(int seat) => seat == Session.LocalSeat;

    private MatchScreen.GameGuiControllerOffline? _gui;

    protected override void Start()
    {
        _gui = FindObjectOfType<MatchScreen.GameGuiControllerOffline>();
        // A table's match is not played again from one machine: the finish panel leads back to the lobby only.
        _gui?.RestartButton?.SetActive(false);
        var roster = Session.Host?.Roster() ?? Session.Client?.Roster ?? Array.Empty<RosterEntry>();
        foreach (var entry in roster)
        {
            if (entry.Seat is >= 1 and <= 4 && entry.Seat <= SeatNames.Count)
                SeatNames[entry.Seat - 1].Value = entry.Name;
        }
        ShowPictures();
    }

    // The people's own pictures on their seats: this machine's player's own, the others' as the host passed them on.
    private void ShowPictures()
    {
        for (int seat = 1; seat <= SeatPictures.Count; seat++)
        {
            var picture = seat == Session.LocalSeat
                ? Services.ProfilePictureCache.Of(Engine).Get(Services.ProfilePicture.PathIn(Engine.DataFolder), Log)
                : Session.PictureAt(seat);
            SeatPictures[seat - 1].Picture = picture ?? Content.Pictures.GameArt.PlayerDefaultAvatar;
        }
    }

    protected override void Update()
    {
        _frame = _frame < 0 ? 0 : Time.DeltaTime > 0f ? _frame + 1 : _frame;
        // Pictures come in their own time, often after the start.
        if (Time.FrameCount % 30 == 0)
            ShowPictures();
        if (Session.Host is { } host)
            HostFrame(host);
        else if (Session.Client is { } client)
            ClientFrame(client);
        NameTheWinner();
        CountMatch();
    }

    private bool _counted, _finished, _named;

    // The finish panel names the winner as the table knows them: the match of one shared screen would name
    // seat 1 by this machine's own player, who at a table is often someone else.
    private void NameTheWinner()
    {
        if (_named || !Match.IsOver)
            return;
        _named = true;
        int winner = Match.PlayerTurnNum;
        string? details = winner == Session.LocalSeat ? "You Win"
            : winner >= 1 && winner <= SeatNames.Count && SeatNames[winner - 1].Value.Length > 0 ? SeatNames[winner - 1].Value + " Wins" : null;
        if (details != null)
            _gui?.SetFinishTexts("Good Game", details);
    }

    // The friends' matches of this machine's player, in keys of their own; a standalone host has no player.
    private void CountMatch()
    {
        if (Session.LocalSeat == 0)
            return;
        if (!_counted)
        {
            _counted = true;
            Prefs.Set(PlayerRecord.FriendsPlayed, Money.Add(Prefs.Get(PlayerRecord.FriendsPlayed), 1));
        }
        if (!_finished && Match.IsOver)
        {
            _finished = true;
            Session.ForgetSeat();
            // The seat whose turn it was when the last pawn came home is the winner.
            if (Match.PlayerTurnNum == Session.LocalSeat)
                Prefs.Set(PlayerRecord.FriendsWon, Money.Add(Prefs.Get(PlayerRecord.FriendsWon), 1));
        }
    }

    protected override void OnDestroy()
    {
        Engine.FramesBehind = 0;
        // The match screen closed (a leave or a lost table): the table ends here.
        if (TableSession.Of(Engine) == Session && Session.Playing)
            Session.End();
    }

    private void HostFrame(TableHost host)
    {
        uint before = Inputs;
        while (host.Presses.Count > 0)
        {
            var pending = host.Presses.Dequeue();
            var (verdict, why) = _referee.Judge(pending.Seat, pending.Press, View());
            switch (verdict)
            {
                case Verdict.Play:
                    _autoPlayed[pending.Seat] = false;
                    Play(host, pending.Press.Action, pending.Seat, pending.Press.Pawn);
                    break;
                case Verdict.Hostile:
                    host.Kick(pending.Seat, why);
                    break;
                default:
                    Log.Info($"table: {why}; dropped");
                    break;
            }
        }
        AutoPlay(host);
        if (Inputs != before || _frame % TickFrames == 0)
        {
            host.BroadcastTick((uint)_frame);
            host.Flush();
        }
    }

    private void AutoPlay(TableHost host)
    {
        var view = View();
        if (view != _lastView)
        {
            _lastView = view;
            _awaitSince = _frame;
        }
        if (view.Over || (!view.DiceAwaited && view.OfferedPawns == 0))
            return;
        int seat = view.TurnSeat;
        bool auto = host.Absent.Contains(seat) || _autoPlayed[seat];
        if (_frame - _awaitSince < (auto ? AutoPlayFrames : TurnFrames))
            return;
        if (!auto)
        {
            _autoPlayed[seat] = true;
            Log.Info($"table: seat {seat} ran out of time; auto-play plays it until its player presses again");
        }
        if (view.DiceAwaited)
        {
            Play(host, TableAction.Dice, seat, 0);
            return;
        }
        int pick = AutomaticMoveChoice.PickFor(Match, seat);
        if (pick < 0 || (view.OfferedPawns & (1 << pick)) == 0)
            pick = System.Numerics.BitOperations.TrailingZeroCount(view.OfferedPawns);
        Play(host, TableAction.Pawn, seat, pick);
    }

    private void Play(TableHost host, TableAction action, int seat, int pawn)
    {
        // The host's own random source draws every roll of the table.
        int arg = action == TableAction.Dice ? Random.Range(1, 7) : pawn;
        var input = new InputMessage((uint)_frame, action, seat, arg);
        host.BroadcastInput(input);
        Apply(input);
    }

    private void ClientFrame(TableClient client)
    {
        var inputs = client.Inputs;
        while (inputs.Count > 0 && inputs.Peek().Frame <= _frame)
        {
            var input = inputs.Dequeue();
            if (input.Frame < _frame)
                Log.Warn($"table: input of frame {input.Frame} played late at frame {_frame}");
            Apply(input);
        }
        if (Match.IsOver || _gui is { IsLeaving: true })
        {
            CatchUp(0);
            return;
        }
        // Runs the next frame only once the host has sent every input up to it.
        Time.TimeScale = client.Confirmed > _frame ? 1f : 0f;
        CatchUp(client.Confirmed - _frame);
    }

    private void CatchUp(long behind)
    {
        bool starting = !CatchingUp && behind > CatchUpFrom;
        CatchingUp = behind > CatchUpFrom || (CatchingUp && behind > 0);
        Engine.FramesBehind = CatchingUp ? (int)Math.Min(behind, int.MaxValue) : 0;
        if (starting)
            _covered = behind > CoverFrom;
        if (CatchingUp && _covered && _cover == null && _gui != null)
            _cover = Cover(_gui.Element);
        _cover?.SetActive(CatchingUp && _covered);
    }

    private bool _covered;

    private static Element Cover(Element canvas)
    {
        var cover = canvas.CreateChild("CatchingUp").Stretch();
        // Takes the taps too: nothing of the replayed board is pressed.
        cover.AddComponent<Image>().Color = Content.Palette.Ink.WithAlpha(0.85f);
        var line = UiKit.Label(cover, "Line", CatchUpText, 0, 0, 900, 160, 60, Content.Palette.Card);
        line.Element.AnchorMin = line.Element.AnchorMax = line.Element.Pivot = new System.Numerics.Vector2(0.5f);
        line.Element.AnchoredPosition = System.Numerics.Vector2.Zero;
        return cover;
    }

    private void Apply(InputMessage input)
    {
        Inputs++;
        _applying = true;
        try
        {
            if (input.Action == TableAction.Dice)
            {
                _roll = input.Arg;
                Match.RollDice(input.Seat - 1);
            }
            else
            {
                Match.PawnAt(input.Seat, input.Arg).MakePawnMove();
            }
        }
        finally
        {
            _applying = false;
        }
    }

    /// <summary>What the match waits for now.</summary>
    public TurnView View()
    {
        int k = Match.PlayerTurnNum;
        if (k is < 1 or > 4 || Match.IsOver)
            return new TurnView(k, false, 0, Inputs, true);
        bool rolling = Match.IsRolling(k);
        bool dice = !rolling && Match.Dice[k - 1]?.Button is { Interactable: true };
        int offered = 0;
        for (int i = 0; i < 4 && !rolling; i++)
        {
            var pawn = Match.PawnAt(k, i);
            if (pawn.Offered && MatchRules.WouldMove(pawn.State, Match.steps) != MoveKind.None)
                offered |= 1 << i;
        }
        return new TurnView(k, dice, offered, Inputs, false);
    }

    public bool LetDice(int index) => _applying || Ask(TableAction.Dice, index + 1, 0);

    public bool LetPawn(PawnController pawn) => _applying || Ask(TableAction.Pawn, pawn.Seat, Array.IndexOf(Match.PawnsOf(pawn.Seat), pawn.Element));

    public int RollFor(int index) => _roll;

    // A press made here: sent to the host once per input seen, and only when the board here waits for it.
    private bool Ask(TableAction action, int seat, int pawn)
    {
        // A key pressed during the replay would reach the host as a press of the seat's past (its own old one, a replay).
        if (!PlaysHere(seat) || pawn < 0 || _sentAt == Inputs || CatchingUp)
            return false;
        var view = View();
        bool awaited = view.TurnSeat == seat && (action == TableAction.Dice ? view.DiceAwaited : (view.OfferedPawns & (1 << pawn)) != 0);
        if (!awaited)
            return false;
        _sentAt = Inputs;
        var press = new PressMessage(action, seat, pawn, Inputs);
        if (Session.Host is { } host)
            host.Presses.Enqueue(new PendingPress(seat, press));
        else
            Session.Client?.Send(press);
        return false;
    }
}
