using Tovarin.Game.Match;
using Tovarin.Platform.Scenes;

namespace Tovarin.Game.MatchScreen;

/// <summary>The small extras on a pawn: a star once it is home, its number while the keyboard is in use.</summary>
public sealed class PawnDecor : Component
{
    private PawnController? _pawn;
    private Element? _key;
    private Element? _star;

    /// <summary>Shows each pawn's number (the key that presses it) once the player uses the keyboard.</summary>
    public static bool ShowKeys { get; set; }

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
        _key?.SetActive(ShowKeys && Element.GetChild(1).ActiveSelf);
    }
}
