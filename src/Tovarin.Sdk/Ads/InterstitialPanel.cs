/*
 * Builds the full-screen house ad and keeps its close button in step with the panel's age. Open
 * has the base class create the panel and its card, fills the card, then calls Refresh once so the
 * button starts out locked. CanClose and Refresh both work from Age and CloseLockSeconds with the
 * same tolerance, so the button unlocks at the moment closing becomes allowed.
 */
using System.Globalization;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Sdk.Ads;

/// <summary>
/// A full-screen house ad. Its close button counts down and unlocks after 1.5 s of real time,
/// so a time scale of 0 set by the game does not hold it shut.
/// </summary>
internal sealed class InterstitialPanel : FullScreenAdPanel
{
    public const float CloseLockSeconds = 1.5f;

    private Button _close = null!;
    private Text _closeLabel = null!;

    public static InterstitialPanel Open(Engine engine, AdsRuntime ads, HouseCard house, Action onClosed)
    {
        const float w = 920, h = 1420;
        var panel = Open<InterstitialPanel>(engine, ads, "Interstitial", new Rgba(0.05f, 0.04f, 0.12f, 0.82f), "Card", w, h, onClosed);
        var card = panel.Card;
        UiKit.Label(card, "Sponsor", "A message from Tovarin", w / 2, 52, 480, 60, 34, SdkPalette.InkSoft);

        panel._close = PanelKit.PillButton(card, "Close", "2", w - 70, 62, 96, 96, SdkPalette.Grey, panel.Close);
        panel._closeLabel = panel._close.Element.GetComponentInChildren<Text>()!;

        var art = UiKit.Shape(card, "Art", w / 2, 470, 800, 620, SdkPalette.BrandDeep, 36);
        if (house.Art != null)
            HouseAdArt.Picture(art.Element, house.Art, 400, 310, 760, 580);
        else
            HouseAdArt.Logo(art.Element, 400, 310, 380);
        UiKit.Label(card, "Title", "Tovarin", w / 2, 880, 760, 130, 100, SdkPalette.Brand);
        UiKit.Label(card, "Line", house.Line, w / 2, 1020, 780, 170, 52, SdkPalette.Ink);
        // The panel is told to close before the card's own action or the thank-you toast runs.
        PanelKit.PillButton(card, "PlayNow", "Play now", w / 2, 1270, 520, 130, SdkPalette.Green, () =>
        {
            panel.Close();
            house.Tapped(engine);
        });
        // Refresh writes to the close button and its label, so both fields must be set before this
        // call.
        panel.Refresh();
        return panel;
    }

    protected override bool CanClose => CloseLockSeconds - Age <= 1e-6;

    protected override void Refresh()
    {
        base.Refresh();
        double left = CloseLockSeconds - Age;
        bool locked = left > 1e-6;
        _close.Interactable = !locked;
        _close.Element.Alpha = locked ? 0.55f : 1f;
        // Rounding up shows whole seconds: 1.5 left reads 2, 0.9 left reads 1, and the cross
        // replaces the number once the lock ends.
        _closeLabel.Value = locked ? Math.Ceiling(left).ToString(CultureInfo.InvariantCulture) : "\u00D7";
    }
}
