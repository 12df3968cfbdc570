/*
 * Shows a push notification as a dialog over the game and reports which button was pressed. Show
 * builds the whole panel and sets the card and opening time that Update needs for the pop
 * animation. Action and Open buttons close the alert and then call onOpen; the Close button only
 * removes it, so a dismissal is not reported.
 */
using System.Numerics;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Sdk.Push;

/// <summary>A notification shown as an in-app alert: its title and text, its buttons (or Open), and Close.</summary>
internal sealed class PushAlertPanel : Component
{
    private const float Width = 900, Height = 620;

    private Element _card = null!;
    private double _openedAt;

    /// <param name="onOpen">Given the pressed button's id, or null for Open.</param>
    public static void Show(Engine engine, Notification notification, Action<string?> onOpen)
    {
        var root = PanelKit.Backdrop(engine, "PushAlert", PanelKit.DialogOrder, new Rgba(0, 0, 0, 0.45f));
        var panel = root.AddComponent<PushAlertPanel>();
        panel._openedAt = engine.Clock.UnscaledTime;
        var card = PanelKit.Card(root, "Card", Width, Height);
        panel._card = card;
        var p = notification.Payload;
        // A missing or blank title falls back to the app's name.
        UiKit.Label(card, "Title", string.IsNullOrWhiteSpace(p.Title) ? "Tovarin" : p.Title, Width / 2, 90, 800, 80, 54, SdkPalette.Ink);
        UiKit.Label(card, "Body", p.Body, Width / 2, 260, 800, 220, 42, SdkPalette.InkSoft);

        var buttons = new List<(string name, string label, Rgba colour, Action press)>();
        // Only the first two action buttons are shown and further ones are dropped. Open appears
        // only when there are none, so the row holds two or three buttons including Close.
        foreach (var b in (p.ActionButtons ?? Array.Empty<ActionButton>()).Take(2))
            buttons.Add(("Action " + b.Id, b.Text, SdkPalette.Blue, () => { panel.Close(); onOpen(b.Id); }));
        if (buttons.Count == 0)
            buttons.Add(("Open", "Open", SdkPalette.Blue, () => { panel.Close(); onOpen(null); }));
        buttons.Add(("Close", "Close", SdkPalette.Grey, panel.Close));

        // The buttons share the width, 30 apart and 45 from the card's sides.
        float each = (Width - 60) / buttons.Count - 30;
        // Two buttons come out 390 wide and three 250: 45 + 3 × 250 + 2 × 30 + 45 fills the 900.
        var row = Flow.Row(Bounds.Around(Width / 2, 520, Width, 110), 30) with { Padding = Padding.Sides(45, 0) };
        var places = row.Centres(buttons.Count, new Vector2(each, 110));
        for (int i = 0; i < buttons.Count; i++)
        {
            var (name, label, colour, press) = buttons[i];
            PanelKit.PillButton(card, name, label, places[i].X, places[i].Y, each, 110, colour, press);
        }
        // Starts the card at 0.92 of its size, so it does not appear full size before the first
        // Update.
        card.Scale = new Vector2(PanelKit.PopScale(0));
    }

    protected override void Update() => _card.Scale = new Vector2(PanelKit.PopScale(Engine.Clock.UnscaledTime - _openedAt));

    private void Close()
    {
        // The check makes a repeated close do nothing once the element is destroyed.
        if (!Element.IsDestroyed)
            Engine.Destroy(Element);
    }
}
