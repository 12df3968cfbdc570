using Tovarin.Game.Match;
using Tovarin.Platform.Scenes;

namespace Tovarin.Game.MatchScreen;

/// <summary>The small extras on a pawn: a star once it is home, its number while the keyboard is in use.</summary>
public sealed class PawnDecor : Component
{
    private PawnController? _pawn;
    private Element? _key;
    private Element? _star;
    /// <summary>The match screen's keyboard play, set by the scene.</summary>
    internal KeyboardPlay? Keyboard { get; set; }

    protected override void Start()
    {
        _pawn = GetComponent<PawnController>();
        _key = Element.FindChild("Key");
        _star = Element.FindChild("HomeStar");
    }

    protected override void Update()
    {
        if (_pawn == null)
            return;
        _star?.SetActive(_pawn.Winner);
        bool marked = _pawn.Offered && _pawn.Seat == _pawn.offlinegamecontroller?.PlayerTurnNum;
        _key?.SetActive(marked && Keyboard is { KeysShown: true } or { ChoiceOffered: true });
    }
}
