using Tovarin.Game.Match;
using Tovarin.Platform.Input;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.MatchScreen;

/// <summary>
/// Plays the match from the keyboard, through the same press handlers as a tap: Space rolls the
/// current seat's dice, 1 to 4 press that seat's marked pawn, Tab walks a focus over the marked pawns.
/// </summary>
public sealed class KeyboardPlay : Component
{
    /// <summary>The match this drives, set by the scene.</summary>
    internal OfflineGameController? Match { get; set; }
    private int _focus = -1;
    private Element? _focused;

    /// <summary>Space on a newly opened finish panel acts only on a press begun this long after it showed (real seconds), so a player still pressing Space to roll sees who won.</summary>
    public const double FinishSpaceDelay = 1.5;

    /// <summary>Each pawn shows its number (the key that presses it) once the player uses the keyboard.</summary>
    public bool KeysShown { get; private set; }

    /// <summary>The current roll lets a person choose among two or more marked pawns: their numbers show.</summary>
    public bool ChoiceOffered { get; private set; }

    private double _finishShownAt = double.NaN;

    public Element? PausePanel;
    public Element? FinishPanel;
    public GameGuiControllerOffline? Gui;

    protected override void Update()
    {
        var match = Match;
        if (match == null)
            return;
        bool finished = FinishPanel is { ActiveSelf: true };
        if (!finished)
            _finishShownAt = double.NaN;
        else if (double.IsNaN(_finishShownAt))
            _finishShownAt = Time.UnscaledTime;
        ChoiceOffered = !finished && CountsChoice(match);
        // While the typed-message field has the focus, keys type into it and do not play.
        if (Input.FocusedField != null)
            return;
        if (PausePanel is { ActiveSelf: true } || finished)
        {
            SetFocus(match, -1);
            // Space takes the panel's main button: resume a pause, play a finished match again.
            if (Input.GetKeyDown(Key.Space))
            {
                if (PausePanel is { ActiveSelf: true })
                    Gui?.Resume();
                else if (Time.UnscaledTime - _finishShownAt >= FinishSpaceDelay && Gui?.RestartButton is { ActiveInHierarchy: true })
                    Gui.Restart();
            }
            return;
        }
        int seat = match.PlayerTurnNum;
        if (seat is < 1 or > 4)
            return;
        var pawns = match.PawnsOf(seat);

        // A focus on a pawn that lost its marker, or of a seat whose turn is over, goes away.
        if (_focused != null && (_focus < 0 || pawns[_focus] != _focused || !Pressable(_focused)))
            SetFocus(match, -1);

        if (Input.GetKeyDown(Key.Tab))
        {
            KeysShown = true;
            for (int step = 1; step <= 4; step++)
            {
                int next = ((_focus < 0 ? -1 : _focus) + step + 4) % 4;
                if (Pressable(pawns[next]))
                {
                    SetFocus(match, next);
                    break;
                }
            }
        }

        for (int i = 0; i < 4; i++)
        {
            if (Input.GetKeyDown(Key.D1 + i))
            {
                KeysShown = true;
                if (Pressable(pawns[i]))
                {
                    SetFocus(match, -1);
                    pawns[i].Button!.Press();
                    return;
                }
            }
        }

        if (Input.GetKeyDown(Key.Space))
        {
            if (_focus >= 0 && Pressable(pawns[_focus]))
            {
                int f = _focus;
                SetFocus(match, -1);
                pawns[f].Button!.Press();
                return;
            }
            var dice = match.Dice[seat - 1];
            if (dice.ActiveInHierarchy && dice.Button is { Interactable: true } b)
                b.Press();
        }
    }

    // Two or more marked pawns of a seat that a person plays (not the device's seat, not auto-play).
    private static bool CountsChoice(OfflineGameController match)
    {
        int seat = match.PlayerTurnNum;
        if (seat is < 1 or > 4 || (match.isbot && seat == 3) || (seat == 1 && match.MyAutoPlaybool))
            return false;
        var pawns = match.PawnsOf(seat);
        int marked = 0;
        for (int i = 0; i < pawns.Length; i++)
        {
            if (Pressable(pawns[i]))
                marked++;
        }
        return marked >= 2;
    }

    private static bool Pressable(Element pawn) =>
        pawn.Button is { Interactable: true } && pawn.ActiveInHierarchy && pawn.GetComponent<PawnController>() is { Offered: true };

    private void SetFocus(OfflineGameController match, int index)
    {
        var target = index >= 0 ? match.PawnsOf(match.PlayerTurnNum)[index] : null;
        if (_focused == target)
            return;
        _focused?.GetChild(0).SetActive(false);
        target?.GetChild(0).SetActive(true);
        _focused = target;
        _focus = index;
    }
}
