using System.Numerics;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Scenes;

/// <summary>
/// The main menu in a wide window: the player at the top left, the balance and settings at the top
/// right, the four ways to play two by two in the middle (side by side where the window is wide enough).
/// Pop-ups and pages stay in the middle.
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
            ArrangeModes(places, modes, left, right);

        // The round buttons keep their row, higher up than in the tall menu, under the ways to play.
        foreach (var name in new[] { "ShopButton", "WheelButton", "ProfileRoundButton", "ShareButton", "RateButton" })
        {
            if (menu.FindChild(name) is { } round)
                places.Move(round, round.AnchoredPosition.X, 1420);
        }
    }

    // The middle of the ways to play, between the subtitle and the round buttons.
    private const float ModesMiddle = 965, RowMargin = 160, Spacing = 40;

    // The ways to play in one row where the window is wide enough for them at full size, else two by two.
    private static void ArrangeModes(PortraitPlaces places, Element[] modes, float left, float right)
    {
        var size = modes[0].SizeDelta;
        float width = right - left;
        float row = modes.Length * size.X + (modes.Length - 1) * Spacing;
        if (row <= width - 2 * RowMargin)
        {
            var centres = Flow.Row(Bounds.Around((left + right) / 2, ModesMiddle, width, size.Y), Spacing).Centres(modes.Length, size);
            for (int i = 0; i < modes.Length; i++)
                places.Move(modes[i], centres[i].X, centres[i].Y);
            return;
        }
        const int columns = 2;
        const float across = 60;
        float scale = Math.Min(1f, (width - 2 * Margin) / (columns * size.X + (columns - 1) * across));
        var grid = new Grid(new Bounds(left, 0, width, 0), columns, size * scale) { Spacing = new Vector2(across, Spacing) * scale };
        var cells = grid.Centres(modes.Length);
        float shift = ModesMiddle - grid.HeightFor(modes.Length) / 2;
        for (int i = 0; i < modes.Length; i++)
            places.Move(modes[i], cells[i].X, cells[i].Y + shift, scale);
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
