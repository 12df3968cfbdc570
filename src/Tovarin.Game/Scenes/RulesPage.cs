using System.Numerics;
using Tovarin.Game.Content;
using Tovarin.Game.Content.Pictures;
using Tovarin.Platform.Input;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Scenes;

/// <summary>"How to play": the rules as this game plays them, a line and a picture each, over the lobby or a paused match.</summary>
public sealed class RulesPage : Component
{
    /// <summary>The rules, in the order a new player meets them.</summary>
    public static readonly IReadOnlyList<(string Title, string Line)> Rules =
    [
        ("A six to leave the yard", "Every pawn starts in its yard. Only a roll of 6 brings one out onto its start square."),
        ("Walk the round", "Pawns move clockwise by the number rolled, once round the board and up the home column of their colour."),
        ("The exact roll home", "A pawn reaches the centre only with the exact number: a roll that would take it past the centre cannot move that pawn."),
        ("Captures", "Landing on a lone pawn of another colour sends it back to its yard. On a star or a start square nobody is captured."),
        ("Another roll", "A 6, a capture or a pawn reaching the centre gives another roll. Three 6s in a row end the turn."),
        ("Turns against the clock", "Online, a ring counts down your turn. When it runs out, auto-play moves for you until you press I'm back."),
        ("Winning", "The first to bring all four pawns to the centre wins the match."),
    ];

    public bool IsOpen => Element.ActiveSelf;

    public void Open()
    {
        Element.SetActive(true);
        Element.SetAsLastSibling();
    }

    public void Close() => Element.SetActive(false);

    protected override void Update()
    {
        // The back key closes the page before anything beneath it hears it.
        if (Input.TakeKeyDown(Key.Back))
            Close();
    }

    /// <summary>The page, hidden, over everything else <paramref name="parent"/> holds.</summary>
    internal static RulesPage Build(Element parent)
    {
        var panel = parent.CreateChild("RulesPanel").Stretch();
        panel.AddComponent<Image>().Color = Palette.Ink.WithAlpha(0.7f);
        var page = panel.AddComponent<RulesPage>();
        // A tap beside the card closes it.
        panel.AddComponent<Button>().Bind(nameof(Close), page.Close);

        // Clear of the top banner's strip.
        const float width = 960, height = 1600;
        var card = UiKit.Panel(panel, "Card", 540, 1000, width, height, Palette.Card, radius: 60);
        card.AddComponent<Button>(); // taps on the card stay on it
        UiKit.Label(card, "Title", "How to play", width / 2, 100, 800, 110, 84, Palette.Ink);

        // The white glyphs are tinted to show on the card; the pictures keep their colours.
        var pictures = new (Tovarin.Platform.Media.Picture Picture, bool Tint)[]
        {
            (GameArt.DiceFaces[5], false), (GameArt.Pawn(1, parent.Engine.Log), false), (GameArt.IconHome, true), (GameArt.CaptureMarker, false),
            (GameArt.DiceFaces[5], false), (GameArt.TimerRing, true), (GameArt.IconTrophy, true),
        };
        var rows = (Flow.Column(new Bounds(0, 180, width, 0), 10) with { Align = Align.Start }).Centres(Rules.Count, new Vector2(880, 170));
        for (int i = 0; i < Rules.Count; i++)
        {
            var row = UiKit.Panel(card, "Rule" + i, rows[i].X, rows[i].Y, 880, 170, i % 2 == 0 ? Palette.CardTint : Palette.Card, radius: 30, shadow: false);
            var picture = UiKit.Picture(row, "Picture", pictures[i].Picture, 90, 85, 110, 110);
            picture.RaycastTarget = false;
            if (pictures[i].Tint)
                picture.Color = Palette.Primary;
            UiKit.Label(row, "Title", Rules[i].Title, 520, 38, 680, 60, 44, Palette.Ink, TextAlign.Left);
            var line = UiKit.Label(row, "Line", Rules[i].Line, 520, 110, 680, 100, 32, Palette.InkSoft, TextAlign.Left);
            line.Wrap = true;
        }
        UiKit.Pill(card, "GotIt", "Got it", width / 2, height - 90, 440, 120, Palette.Good, page.Close, 56);
        panel.SetActive(false);
        return page;
    }
}
