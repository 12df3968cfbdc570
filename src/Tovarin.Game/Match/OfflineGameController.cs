using System.Collections;
using Tovarin.Game.Economy;
using Tovarin.Game.Match.Rules;
using Tovarin.Game.MatchScreen;
using Tovarin.Game.Services;
using Tovarin.Platform.Animation;
using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Timing;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Match;

/// <summary>
/// The match controller: the turn state of the match and every seat's elements. Seat k (1 to 4)
/// owns pawn array k and entry k − 1 of each per-seat array. The rules it follows are in
/// <see cref="MatchRules"/> and <see cref="TurnOrder"/>; it asks them and shows their answer.
/// </summary>
public sealed partial class OfflineGameController : Component
{
    public const float ResultDelay = 0.45f;
    public const float TurnChangeDelay = 0.5f;

    /// <summary>
    /// Built once and yielded by every roll and turn change, so these waits allocate nothing per
    /// turn.
    /// </summary>
    private static readonly WaitForSeconds WaitForResult = new(ResultDelay);
    private static readonly WaitForSeconds WaitForTurnChange = new(TurnChangeDelay);

    public Element[] Players = new Element[4];
    public Element[] Playersprofilebtns = new Element[4];

    /// <summary>Dice buttons; child 1 the rolling animation, child 2 the face, child 3 the turn indicator.</summary>
    public Element[] Dice = new Element[4];

    /// <summary>Dice faces: entry n − 1 shows n.</summary>
    public Picture[] DiceValue = new Picture[6];

    public Element[] Pawn_1 = new Element[4];
    public Element[] Pawn_2 = new Element[4];
    public Element[] Pawn_3 = new Element[4];
    public Element[] Pawn_4 = new Element[4];

    /// <summary>Turn timer rings, fill amount 1 down to 0.</summary>
    public Image[] Timers = new Image[4];

    /// <summary>Seat blockers, shown over seats not taking their turn.</summary>
    public Element[] NotInteractable = new Element[4];

    public Text? myPlayerName;
    public Image? Player2Avatar;
    public Image? Player3Avatar;
    public Text? Player2Name;
    public Text? Player3Name;
    public Text? botPlayerName;
    public Image? botPic;
    public IReadOnlyList<Picture> botpics = Array.Empty<Picture>();
    public IReadOnlyList<string> botnames = Array.Empty<string>();
    public IReadOnlyList<string> OtherPlayerName = Array.Empty<string>();
    public IReadOnlyList<Picture> OtherPlayers = Array.Empty<Picture>();
    public Element? Textchatbtn;
    public Element? emogjchatbtn;
    public Element? AutoPlayPanel;
    public PawnController? pawncontroller;

    /// <summary>
    /// Seats count from 1 but the per-seat arrays from 0, so seat 3 uses Dice[2], Timers[2] and
    /// NotInteractable[2].
    /// </summary>
    public int PlayerTurnNum = 1;
    public int TotalPlayers;
    public bool isbot;
    public bool isOnlinneMode;
    public bool MyAutoPlaybool;
    /// <summary>
    /// The last roll. A pawn sets it back to 0 once it has moved, so ReturnPathIndex then gives the
    /// pawn's present square.
    /// </summary>
    public int steps;
    public AudioManager? audiomanager;
    public float temp;
    /// <summary>
    /// Zero-based index of the ring being emptied; StartTimer derives it from PlayerTurnNum on each
    /// tick.
    /// </summary>
    public int turn;
    /// <summary>
    /// Sixes counted for seat 1; seats 2 to 4 share OthertempSixes. HighlightSeat forfeits the turn
    /// when the count reaches 3.
    /// </summary>
    public int MytempSixes;
    public int OthertempSixes;

    /// <summary>Counts matches started in this run, for the match record.</summary>
    public int MatchNumber { get; private set; }

    /// <summary>The index of the dice button pressed last (0 to 3): its seat gets it back when it rolls again.</summary>
    public int LastDicePressed { get; private set; }

    // What each seat's dice shows, by index: drawn onto its children, never read back from them.
    private readonly bool[] _rolling = new bool[4];
    private readonly int[] _face = new int[4];
    private readonly bool[] _turnShown = { true, false, false, false };

    /// <summary>The match settings of the run, handed over by the scene.</summary>
    internal MatchSettings? Settings { get; set; }

    /// <summary>Set at a table of friends: presses go to the table's host, and its inputs play here.</summary>
    public IPressGate? PressGate { get; set; }

    /// <summary>Seat <paramref name="seat"/>'s dice is rolling (from the press until its face shows).</summary>
    public bool IsRolling(int seat) => seat is >= 1 and <= 4 && _rolling[seat - 1];

    /// <summary>The number seat <paramref name="seat"/>'s dice last showed; 0 before its first roll.</summary>
    public int FaceShown(int seat) => seat is >= 1 and <= 4 ? _face[seat - 1] : 0;

    /// <summary>Seat <paramref name="seat"/>'s turn indicator is lit.</summary>
    public bool TurnShown(int seat) => seat is >= 1 and <= 4 && _turnShown[seat - 1];

    /// <summary>
    /// Worked out on each read from the copied flags, so it reflects the settings only after
    /// playerSelector has run.
    /// </summary>
    public MatchKind Kind => MatchKinds.Of(isbot, isOnlinneMode);

    /// <summary>True once a seat has won: no roll, move, timer or auto-play of this match runs again.</summary>
    public bool IsOver { get; private set; }

    /// <summary>
    /// The match is won. What was pending ends here (the device seat's bonus roll, a turn change, a ring,
    /// auto-play), so that a leave, which restores the clock for its covered wait, cannot play on under it.
    /// </summary>
    internal void EndMatch()
    {
        IsOver = true;
        StopAllRoutines();
        CancelInvoke();
        DisableAllTimers();
        for (int i = 0; i < Dice.Length; i++)
            SetDiceInteractable(i, false);
    }

    /// <summary>
    /// Null when no observer is registered, so callers must allow for a match that nobody records.
    /// </summary>
    internal IMatchObserver? Observer => Engine.GetSingleton<IMatchObserver>();

    /// <summary>The pawn array of a seat, 1 to 4.</summary>
    public Element[] PawnsOf(int seat) => seat switch
    {
        1 => Pawn_1,
        2 => Pawn_2,
        3 => Pawn_3,
        4 => Pawn_4,
        _ => Array.Empty<Element>(),
    };

    /// <summary>
    /// Position is the index in the seat's array, 0 to 3. A seat outside 1 to 4 yields an empty
    /// array, so the indexing throws.
    /// </summary>
    public PawnController PawnAt(int seat, int position) => PawnsOf(seat)[position].GetComponent<PawnController>()!;

    public IEnumerable<PawnController> AllPawns()
    {
        // Goes by seat, not by who is playing: pawns of seats hidden by ApplySeating are returned
        // too.
        for (int seat = 1; seat <= 4; seat++)
        {
            foreach (var e in PawnsOf(seat))
                yield return e.GetComponent<PawnController>()!;
        }
    }

    /// <summary>Match start.</summary>
    protected override void Start()
    {
        Device.PrepareVibration();
        audiomanager = FindObjectOfType<AudioManager>();
        pawncontroller = FindObjectOfType<PawnController>();
        if (myPlayerName != null)
            myPlayerName.Value = Prefs.GetString(PlayerRecord.PlayerName.Key, "User");

        var settings = Settings;
        MatchNumber = MatchCounter.Next(Engine);
        playerSelector();

        bool bot = settings?.isbot ?? false;
        bool online = settings?.isOnlinneMode ?? false;
        if (!bot && !online)
        {
            // The far seats' labels stay upright: players share one upright screen here, not a phone
            // lying on a table between them.
            Textchatbtn?.SetActive(false);
            emogjchatbtn?.SetActive(false);
        }
        else if (bot && !online)
        {
            int b = settings!.botSelectedNum;
            if (b >= 1 && b <= botpics.Count && b <= botnames.Count)
            {
                if (botPic != null)
                    botPic.Picture = botpics[b - 1];
                if (botPlayerName != null)
                    botPlayerName.Value = botnames[b - 1];
            }
            else
            {
                Log.Warn($"computer opponent {b} is not in the list; keeping the scene's picture and name");
            }
            Textchatbtn?.SetActive(false);
            emogjchatbtn?.SetActive(false);
        }
        else if (bot && online)
        {
            int n = Prefs.GetInt(PlayerRecord.OnlinePlayerNum.Key, 0);
            if (n >= 0 && n < OtherPlayers.Count && n < OtherPlayerName.Count)
            {
                if (botPic != null)
                    botPic.Picture = OtherPlayers[n];
                if (botPlayerName != null)
                    botPlayerName.Value = OtherPlayerName[n];
            }
            else
            {
                Log.Warn($"online opponent {n} is not in the list; keeping the scene's picture and name");
            }
            Textchatbtn?.SetActive(true);
            emogjchatbtn?.SetActive(true);
        }
    }

    /// <summary>Copies the match settings, then starts the first turn.</summary>
    public void playerSelector()
    {
        var settings = Settings;
        TotalPlayers = settings?.playercount ?? 0;
        isbot = settings?.isbot ?? false;
        isOnlinneMode = settings?.isOnlinneMode ?? false;
        if (!_announced)
        {
            _announced = true;
            Observer?.MatchStarted(this);
        }
        startGame();
    }

    private bool _announced;

    /// <summary>Seats the players, then starts the current seat's turn.</summary>
    public void startGame()
    {
        // Also runs in mid-turn, when a pawn leaves the yard or moves by a six, so both steps must
        // bear repeating for the same seat.
        ApplySeating();
        StartTurn();
    }

    private void ApplySeating()
    {
        if (TotalPlayers is < 2 or > 4)
            return;
        // These name the seats shown, not player counts: seat 2 joins from three players, seat 4
        // only with four. A match of two uses seats 1 and 3, which face no condition below.
        bool two = TotalPlayers >= 3, four = TotalPlayers == 4;
        SetShown(Players[0], true);
        SetShown(Playersprofilebtns[0], true);
        SetShown(Players[1], two);
        SetShown(Playersprofilebtns[1], two);
        SetShown(Players[2], true);
        SetShown(Playersprofilebtns[2], true);
        SetShown(Players[3], four);
        SetShown(Playersprofilebtns[3], four);
        foreach (var p in Pawn_2)
            SetShown(p, two);
        foreach (var p in Pawn_4)
            SetShown(p, four);
    }

    private static void SetShown(Element? e, bool shown) => e?.SetActive(shown);

    /// <summary>The seat after <paramref name="seat"/> in the turn order; 0 when there is none.</summary>
    public static int NextSeat(int totalPlayers, int seat) => TurnOrder.Next(totalPlayers, seat);

    /// <summary>The seat whose successor is <paramref name="seat"/>; 0 when there is none.</summary>
    public static int PreviousSeat(int totalPlayers, int seat) => TurnOrder.Previous(totalPlayers, seat);

    private void StartTurn()
    {
        if (IsOver)
            return;
        int k = PlayerTurnNum;
        int p = TurnOrder.Previous(TotalPlayers, k);
        if (p == 0)
            return;

        if (!isbot || k == 1)
        {
            if (!isbot && TotalPlayers >= 3)
                Log.Info($"Player {k} started");
            Observer?.TurnStarted(this, k);
            SetDiceInteractable(k - 1, true);
            SetDiceInteractable(p - 1, false);
            audiomanager?.TurnChange();
            if ((k == 1 || k == 2) && Prefs.GetInt(PlayerRecord.PlayerVibration.Key, 1) == 1)
                Device.VibrateShort();
            SetShown(NotInteractable[k - 1], false);
            SetShown(NotInteractable[p - 1], true);
            ShowTurn(k - 1, true);
            ShowTurn(p - 1, false);

            if (isbot && isOnlinneMode && k == 1)
            {
                if (MyAutoPlaybool)
                {
                    Invoke(MyAutoPlayOnline, 0.25f);
                    return;
                }
                StartTurnTimer(0);
            }
            return;
        }

        if (k != 3)
            return;
        Observer?.TurnStarted(this, k);
        SetDiceInteractable(0, false);
        SetDiceInteractable(2, false);
        audiomanager?.TurnChange();
        SetShown(NotInteractable[0], true);
        SetShown(NotInteractable[2], false);
        ShowTurn(0, false);
        if (!isOnlinneMode)
        {
            StartRoutine(BotDiceRoll(2));
        }
        else
        {
            StartTurnTimer(2);
            StartRoutine(OnlinePlayerDiceRoll(2));
        }
    }

    /// <summary>
    /// StartTimer finds its ring from PlayerTurnNum, not from this index, so callers must pass the
    /// current seat minus 1.
    /// </summary>
    private void StartTurnTimer(int index)
    {
        foreach (var t in Timers)
        {
            if (t == null)
                continue;
            t.Element.SetActive(false);
            t.FillAmount = 1f;
        }
        Timers[index]?.Element.SetActive(true);
        // Must be cleared before the timer starts, or StartTimer would quit at the empty ring
        // without passing the turn.
        _ringEmptied = false;
        StartRoutine(StartTimer());
    }

    // A dice button's children as the scene lays them out: 1 rolling animation, 2 face, 3 turn indicator.
    private Element? DiceChild(int index, int child) =>
        Dice[index] is { } dice && dice.ChildCount > child ? dice.GetChild(child) : null;

    private void ShowTurn(int index, bool shown)
    {
        _turnShown[index] = shown;
        SetShown(DiceChild(index, 3), shown);
    }

    private void ShowRolling(int index)
    {
        _rolling[index] = true;
        DiceChild(index, 2)?.SetActive(false);
        var rolling = DiceChild(index, 1);
        rolling?.SetActive(true);
        rolling?.GetComponent<Animator>()?.Play("DiceAnimation");
    }

    private void ShowFace(int index, int n)
    {
        _rolling[index] = false;
        _face[index] = n;
        DiceChild(index, 1)?.SetActive(false);
        var face = DiceChild(index, 2);
        face?.SetActive(true);
        if (face?.Graphic is Image image && n >= 1 && n <= DiceValue.Length)
            image.Picture = DiceValue[n - 1];
    }

    private void SetDiceInteractable(int index, bool interactable)
    {
        var b = Dice[index]?.Button;
        if (b != null)
            b.Interactable = interactable;
    }

    /// <summary>The press handler of dice button <paramref name="val"/> (0 to 3).</summary>
    public void RollDice(int val)
    {
        if (val is < 0 or > 3 || IsOver)
            return;
        if (PressGate is { } gate && !gate.LetDice(val))
            return;
        DisableAllTimers();
        StopAllRoutines();
        SetDiceInteractable(val, false);
        LastDicePressed = val;
        // Only remembers the dice pressed: a roll must not wait for the disk.
        Prefs.SetIntDeferred(PlayerRecord.Playerdicenum.Key, val);
        ShowRolling(val);
        steps = PressGate is { } table ? table.RollFor(val) : Random.Range(1, 7);
        Observer?.Rolled(this, PlayerTurnNum, steps);
        audiomanager?.DiceRoll();
        StartRoutine(StopDiceandShowResult(val, steps));
    }

    public IEnumerator StopDiceandShowResult(int val, int n)
    {
        yield return WaitForResult;
        ShowFace(val, n);
        HightlightPawn();
    }

    /// <summary>Waits half a second, then passes the turn to the next seat.</summary>
    public IEnumerator changeTurnDelay()
    {
        yield return WaitForTurnChange;
        if (IsOver)
            yield break;
        int next = TurnOrder.Next(TotalPlayers, PlayerTurnNum);
        if (next == 0)
            yield break;
        PlayerTurnNum = next;
        ChangePawnSortOrder();
        startGame();
    }

    /// <summary>Draws the current seat's pawns above all others.</summary>
    public void ChangePawnSortOrder()
    {
        // Lowers everyone first, then raises the current seat; in the other order its pawns would
        // end at 1 too.
        for (int seat = 1; seat <= 4; seat++)
        {
            foreach (var p in PawnsOf(seat))
                p.SortOrder = 1;
        }
        foreach (var p in PawnsOf(PlayerTurnNum))
            p.SortOrder = 2;
    }

    public IEnumerator BotDiceRoll(int val)
    {
        temp = Random.Range(0.4f, 1.5f);
        yield return new WaitForSeconds(temp);
        PressIfStillItsTurn(val);
    }

    public IEnumerator OnlinePlayerDiceRoll(int val)
    {
        // The ring takes about 286 ticks (1 / 0.0035) to empty, so depending on frame length a
        // long delay here can lose to it. PressIfStillItsTurn covers that case.
        temp = Random.Range(0.5f, 5f);
        yield return new WaitForSeconds(temp);
        PressIfStillItsTurn(val);
    }

    // A press that comes after the seat's turn has passed (its ring ran out first) would roll for the
    // next seat: it is dropped.
    private void PressIfStillItsTurn(int val)
    {
        if (PlayerTurnNum == val + 1)
            Dice[val].Button?.Press();
        else
            Log.Info($"seat {val + 1}'s late dice press dropped: it is seat {PlayerTurnNum}'s turn");
    }

    public void DisableAllTimers()
    {
        // Only hides the rings. The countdown itself runs on until its routine is stopped, which
        // RollDice does separately.
        foreach (var t in Timers)
            t?.Element.SetActive(false);
    }

    public void diceval(int val) => steps = val;

    /// <summary>
    /// Called after a capture and after a timeout. A seat that captures with two sixes behind it
    /// starts again from 0, so its next six counts as the first.
    /// </summary>
    internal void ResetSixes()
    {
        MytempSixes = 0;
        OthertempSixes = 0;
    }
}
