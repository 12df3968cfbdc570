using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Scenes;

/// <summary>
/// The match in a wide window: the board as tall as the stage, the seats' panels beside it (the left seats
/// on the left), the pause button and the match's title in the left wing's top, chat in the right wing.
/// The same elements as in the tall layout, only moved.
/// </summary>
internal static class MatchLandscape
{
    private const float Margin = 24;

    public static void Wire(Element canvas, Stage stage)
    {
        var profile = canvas.FindChild("ProfileCard")?.FindChild("UserProfilePanel");
        if (profile != null)
            stage.AddBackdrop(profile);
        PortraitPlaces.Follow(stage, (shape, places) => Arrange(canvas, shape, places), (shape, places) =>
        {
            if (profile != null)
                ReachTop(profile, shape, places);
        });
    }

    // The profile card's backdrop ends above seat 1's panel but reaches the canvas's top edge, over the banner's strip.
    private static void ReachTop(Element profile, StageShape shape, PortraitPlaces places)
    {
        float extra = shape.Strip;
        if (extra <= 0)
            return;
        float height = profile.SizeDelta.Y;
        places.Resize(profile, profile.SizeDelta.X, height + extra);
        places.Move(profile, profile.AnchoredPosition.X, profile.AnchoredPosition.Y - extra / 2);
        if (profile.FindChild("Card") is { } card)
            places.Move(card, card.AnchoredPosition.X, card.AnchoredPosition.Y + extra);
    }

    private static void Arrange(Element canvas, StageShape shape, PortraitPlaces places)
    {
        float left = shape.Left, right = shape.Right;
        float room = right - left;
        // The board takes the height, leaving each side room for a seat's panel.
        float panelWidth = 520;
        float boardScale = Math.Clamp(Math.Min((Stage.Height - 2 * Margin) / MatchBoardBuilder.BoardSize,
            (room - 2 * (panelWidth + 3 * Margin)) / MatchBoardBuilder.BoardSize), 0.8f, 2f);
        float half = MatchBoardBuilder.BoardSize * boardScale / 2;
        float boardLeft = 540 - half, boardRight = 540 + half;
        if (canvas.FindChild("Board") is { } board)
            places.Move(board, 540, MatchBoardBuilder.BoardCentreY, boardScale);

        // Each wing: from the canvas edge to the board.
        float wing = boardLeft - left - 2 * Margin;
        float leftX = (left + boardLeft) / 2, rightX = (boardRight + right) / 2;
        float panelScale = Math.Clamp(wing / panelWidth, 0.8f, 1.4f);
        float panelHalf = SeatPanelBuilder.PanelHeight * panelScale / 2;
        for (int seat = 1; seat <= 4; seat++)
        {
            if (canvas.FindChild($"Player{seat}") is not { } panel)
                continue;
            places.Move(panel, seat is 1 or 2 ? leftX : rightX, SeatY(seat), panelScale);
        }
        float seatOneTop = SeatY(1) - panelHalf;

        if (canvas.FindChild("TopBar") is { } top)
        {
            Move(places, top, "Pause", left + 85 + Margin, null);
            foreach (var name in new[] { "Title", "Stake", "Prize" })
                Move(places, top, name, leftX + 60, null);
            Move(places, top, "TextChat", right - 220 - Margin, null);
            Move(places, top, "EmojiChat", right - 85 - Margin, null);
        }
        if (canvas.FindChild("UnsavedMarkHolder")?.FindChild("NotSavedMark") is { } mark)
            places.Move(mark, leftX, 200);

        // The player's own auto-play bar goes under their panel, where no pop-up reaches; the bubble above it.
        float autoScale = Math.Min(1f, wing / 760);
        if (canvas.FindChild("AutoPlay") is { } auto)
            places.Move(auto, leftX, Math.Min(SeatY(1) + panelHalf + Margin / 2 + 75 * autoScale, Stage.Height - 75 * autoScale), autoScale);
        if (canvas.FindChild("Chat") is { } chat)
        {
            if (chat.FindChild("MyChatBox") is { } mine)
                places.Move(mine, leftX, seatOneTop - Margin - 90);
            if (chat.FindChild("OtherChatBox") is { } other)
                places.Move(other, rightX, SeatY(3) + panelHalf + Margin + 90);
            // The phrase and emoji panels at the right edge, between the opponents' panels, over the board's
            // right side if they must: full size so their text stays readable, and clear of seat 1 on the left.
            foreach (var name in new[] { "TextChatPanel", "EmojiChatPanel" })
            {
                if (chat.FindChild(name) is not { } panel)
                    continue;
                float chatScale = Math.Min(1f, (right - boardLeft - 2 * Margin) / panel.SizeDelta.X);
                places.Move(panel, right - Margin - panel.SizeDelta.X * chatScale / 2, MatchBoardBuilder.BoardCentreY, chatScale);
            }
        }
        if (canvas.FindChild("ProfileCard")?.FindChild("UserProfilePanel") is { } profile)
        {
            // The dimmed backdrop spans the window above seat 1's panel; the card stays in its middle.
            places.Resize(profile, room, SeatY(1) - panelHalf - Margin / 2);
            places.Move(profile, 540, profile.SizeDelta.Y / 2);
            if (profile.FindChild("Card") is { } card)
                places.Move(card, room / 2, Math.Min(card.AnchoredPosition.Y, profile.SizeDelta.Y - 20 - card.SizeDelta.Y / 2));
        }
    }

    // The lower seats sit a little higher than in the tall layout, leaving room under seat 1 for its bar.
    private static float SeatY(int seat) => seat is 1 or 4 ? 1540 : SeatPanelBuilder.PanelCentre(seat).Y;

    private static void Move(PortraitPlaces places, Element parent, string name, float x, float? y)
    {
        if (parent.FindChild(name) is { } e)
            places.Move(e, x, y ?? e.AnchoredPosition.Y);
    }
}
