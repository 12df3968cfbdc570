/*
 * Lays out a card with a player's picture, badge, name and six figures over a match, and hands the
 * elements to be filled later to one UserProfilegamplay component. That component sits on an outer
 * holder which Build leaves active, while the panel inside it starts hidden. A tap on a seat's
 * avatar reaches LoadProfile with the seat's number. The seats' profile buttons must exist before
 * Build runs, because they are bound once, at its end.
 */
using System.Numerics;
using Tovarin.Game.Content;
using Tovarin.Game.Content.Pictures;
using Tovarin.Game.Match;
using Tovarin.Game.MatchScreen;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Scenes;

/// <summary>Builds the in-match profile card and binds every seat's avatar to it.</summary>
internal static class ProfileCardBuilder
{
    private const float CardWidth = 860f;

    public static UserProfilegamplay Build(Element canvas, OfflineGameController match)
    {
        var holder = canvas.CreateChild("ProfileCard").Stretch();
        var card = holder.AddComponent<UserProfilegamplay>();
        card.DefaultPicture = GameArt.DefaultAvatar;
        card.DefaultBadge = GameArt.Badges[0];

        // The dimmed backdrop ends above seat 1's panel: the player's own dice and auto-play bar stay in reach.
        float bottom = SeatPanelBuilder.PanelCentre(1).Y - SeatPanelBuilder.PanelHeight / 2 - 10;
        var panel = holder.CreateChild("UserProfilePanel").Place(canvas.Size.X / 2, bottom / 2, canvas.Size.X, bottom);
        panel.AddComponent<Image>().Color = Palette.Ink.WithAlpha(0.62f);
        // A tap beside the card closes it, as the close control does.
        panel.AddComponent<Button>().Bind(nameof(UserProfilegamplay.CloseProfile), card.CloseProfile);

        // With bottom at 1620 - 95 - 10 = 1515, the centre is 1515 - 20 - 560 = 935: the card
        // spans 375 to 1495 and ends 20 above the backdrop's edge.
        var c = UiKit.Panel(panel, "Card", 540, bottom - 20 - 1120 / 2f, CardWidth, 1120, Palette.Card, radius: 60);
        c.AddComponent<Button>(); // taps on the card itself stay on the card
        var ring = UiKit.Panel(c, "PictureFrame", CardWidth / 2, 200, 270, 270, Palette.Primary, radius: 135, shadow: true);
        card.profilePic = UiKit.Picture(ring, "Picture", GameArt.DefaultAvatar, 135, 135, 250, 250);
        card.profileBadge = UiKit.Picture(c, "Badge", GameArt.Badges[0], CardWidth / 2 + 115, 300, 110, 110);
        card.MyName = UiKit.Label(c, "MyName", "", CardWidth / 2, 400, 760, 90, 66, Palette.Ink);

        string[] labels = { "Total coins won", "Coins", "Games played", "Games won", "Win rate", "Rank" };
        var values = new Text[labels.Length];
        // Rows stack downwards from 478. At 64 high with gaps of 12, their centres run 510, 586
        // and on to 890, so the last ends at 922, just above the request button's area at 935.
        var rows = (Flow.Column(new Bounds(0, 478, CardWidth, 0), 12) with { Align = Align.Start }).Centres(labels.Length, new Vector2(760, 64));
        for (int i = 0; i < labels.Length; i++)
        {
            var row = UiKit.Panel(c, "Row" + i, rows[i].X, rows[i].Y, 760, 64, i % 2 == 0 ? Palette.CardTint : Palette.Card, radius: 20, shadow: false);
            UiKit.Label(row, "Label", labels[i], 200, 32, 360, 56, 38, Palette.InkSoft, TextAlign.Left);
            values[i] = UiKit.Label(row, labels[i].Replace(" ", ""), "", 560, 32, 360, 56, 42, Palette.Ink, TextAlign.Right).ShrinkToOneLine();
        }
        // The indexes follow the order of labels: a row moved or inserted there must be matched
        // here, or a figure lands beside the wrong caption.
        card.TotalCoins = values[0];
        card.CurrentMoney = values[1];
        card.GamesPlayed = values[2];
        card.GamesWon = values[3];
        card.WinRate = values[4];
        card.Rank = values[5];
        // Replaces names made from the captions, such as Totalcoinswon, with the field names.
        card.TotalCoins.Element.Name = nameof(UserProfilegamplay.TotalCoins);
        card.CurrentMoney.Element.Name = nameof(UserProfilegamplay.CurrentMoney);
        card.GamesPlayed.Element.Name = nameof(UserProfilegamplay.GamesPlayed);
        card.GamesWon.Element.Name = nameof(UserProfilegamplay.GamesWon);
        card.WinRate.Element.Name = nameof(UserProfilegamplay.WinRate);
        card.Rank.Element.Name = nameof(UserProfilegamplay.Rank);

        var request = c.CreateChild("fbrequestobject").Place(CardWidth / 2, 1000, 600, 130);
        var button = UiKit.Pill(request, "fbrequestbutton", "Add friend", 300, 65, 560, 120, Palette.Good, null, 54);
        button.Bind(nameof(UserProfilegamplay.sendFbRequest), card.sendFbRequest);
        card.fbrequestbutton = button;
        card.fbrequestobject = request;

        var close = UiKit.Pill(c, "Close", "\u00d7", CardWidth - 70, 70, 96, 96, Palette.InkSoft, null, 64);
        close.Bind(nameof(UserProfilegamplay.CloseProfile), card.CloseProfile);

        card.UserProfilePanel = panel;
        panel.SetActive(false);

        // Seats count from 1 and the array from 0; LoadProfile gets the 1-based number. A seat
        // with no entry or no Button is skipped silently.
        for (int seat = 1; seat <= 4; seat++)
            match.Playersprofilebtns[seat - 1]?.Button?.Bind(nameof(UserProfilegamplay.LoadProfile), seat, card.LoadProfile);
        return card;
    }
}
