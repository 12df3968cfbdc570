using System.Numerics;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Scenes;

/// <summary>
/// The main menu in a wide window: the player at the top left, the balance and settings at the top
/// right, the four ways to play side by side across the width. Pop-ups and pages stay in the middle.
/// </summary>
internal static class LobbyLandscape
{
    private const float Margin = 40;

    public static void Wire(Element lobby, Stage stage) =>
        PortraitPlaces.Follow(stage, (shape, places) => Arrange(lobby, shape, places));

    private static void Arrange(Element lobby, StageShape shape, PortraitPlaces places)
    {
        if (lobby.FindChild("Modeselectpanel") is not { } menu)
            return;
        float left = shape.Left, right = shape.Right;
        Shift(places, menu, "ProfileButton", left + Margin, Align.Start);
        Shift(places, menu, "CoinsPill", right - 110 - 2 * Margin, Align.End);
        Shift(places, menu, "internetnotconnectedImage", right - 110 - 2 * Margin, Align.End);
        Shift(places, menu, "Settings", right - Margin, Align.End);
        if (lobby.FindChild("UnsavedMarkHolder")?.FindChild("NotSavedMark") is { } mark && menu.FindChild("CoinsPill") is { } pill)
            places.Move(mark, pill.AnchoredPosition.X, mark.AnchoredPosition.Y);

        var names = new[] { "OnlineButton", "ComputerButton", "PassAndPlayButton", "FriendsButton" };
        var modes = names.Select(menu.FindChild).OfType<Element>().ToArray();
        if (modes.Length > 0)
        {
            float spacing = 40;
            float need = modes.Sum(m => m.SizeDelta.X) + spacing * (modes.Length - 1);
            float scale = Math.Min(1f, (right - left - 2 * Margin) / need);
            var row = Flow.Row(new Bounds(left, 860, right - left, 300), spacing * scale)
                .Centres(modes.Select(m => m.SizeDelta * scale).ToArray());
            for (int i = 0; i < modes.Length; i++)
                places.Move(modes[i], row[i].X, row[i].Y, scale);
        }

        // The round buttons keep their row, higher up with the modes in one row.
        foreach (var name in new[] { "ShopButton", "WheelButton", "ProfileRoundButton", "ShareButton", "RateButton" })
        {
            if (menu.FindChild(name) is { } round)
                places.Move(round, round.AnchoredPosition.X, 1400);
        }
    }

    // Moves a top-corner element to the edge, keeping its row.
    private static void Shift(PortraitPlaces places, Element parent, string name, float edge, Align side)
    {
        if (parent.FindChild(name) is not { } e)
            return;
        float half = e.SizeDelta.X / 2;
        places.Move(e, side == Align.Start ? edge + half : edge - half, e.AnchoredPosition.Y);
    }
}
