using Tovarin.Game.Match;
using Tovarin.Platform.Scenes;

namespace Tovarin.Game.MatchScreen;

/// <summary>The small extras on a pawn: a star once it is home, its number while the keyboard is in use.</summary>
public sealed class PawnDecor : Component
{
    private PawnController? _pawn;
    private Element? _key;
    private Element? _star;
    private KeyboardPlay? _keyboard;

    protected override void Start()
    {
        _keyboard = FindObjectOfType<KeyboardPlay>();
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
        _key?.SetActive(marked && _keyboard is { KeysShown: true } or { ChoiceOffered: true });
    }
}
