using Tovarin.Game.Content;
using Tovarin.Game.Content.Pictures;
using Tovarin.Game.Economy;
using Tovarin.Game.Lobby;
using Tovarin.Platform.Formatting;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Tweens;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Scenes;

/// <summary>The fortune-wheel panel and its controller, as the lobby builds it.</summary>
public sealed record WheelPanel(Element Panel, FortuneWheelManager Wheel, CoinAnimation Coins);

/// <summary>
/// Builds the fortune wheel: the sector disc that turns, a fixed gold rim with sixteen bulbs, the
/// pointer at the top, the balance with its reward text, and the spin button. Starts hidden.
/// </summary>
public static class WheelPanelBuilder
{
    /// <summary>
    /// Centre of the rim, disc, hub and bulb ring, and the start of the flying coins; the pointer
    /// is offset from it, so changing these moves them all together.
    /// </summary>
    private const float WheelX = 540, WheelY = 930;

    public static WheelPanel Build(Element parent, AudioMangerOverall sounds, Launcher? launcher = null)
    {
        var panel = parent.CreateChild("FortuneWheelPanel").Stretch();
        var wheel = panel.AddComponent<FortuneWheelManager>();
        wheel.launcher = launcher;
        wheel.audioMangerOverall = sounds;
        UiKit.Backdrop(panel, "Background", Art.Sky);

        LobbyKit.Back(panel, panel, 110, sounds);
        UiKit.Label(panel, "Title", "Fortune Wheel", 560, 110, 700, 130, 90, Rgba.White).Shadow = true;

        var wallet = UiKit.Panel(panel, "Wallet", 540, 270, 460, 120, Palette.Card, radius: 60);
        var coinIcon = UiKit.Picture(wallet, "CoinIcon", GameArt.Coin, 66, 60, 92, 92);
        wheel.CurrentCoinsText = UiKit.Label(wallet, nameof(FortuneWheelManager.CurrentCoinsText), "0", 260, 60, 300, 100, 72, Palette.Ink).ShrinkToOneLine();
        wheel.CoinsDeltaText = UiKit.Label(panel, nameof(FortuneWheelManager.CoinsDeltaText), "", 860, 270, 300, 110, 84, Palette.Gold);
        wheel.CoinsDeltaText.Shadow = true;
        wheel.CoinsDeltaText.Element.SetActive(false);

        UiKit.Picture(panel, "Rim", WheelArt.Rim, WheelX, WheelY, 960, 960).RaycastTarget = false;
        var circle = panel.CreateChild(nameof(FortuneWheelManager.Circle)).Place(WheelX, WheelY, WheelPainter.DiscSize, WheelPainter.DiscSize);
        var disc = circle.AddComponent<Image>();
        disc.Picture = WheelArt.Disc;
        disc.RaycastTarget = false;
        SectorValues(circle);
        // It turns as a whole: one picture rotated, not the disc and sixteen values each frame.
        circle.DrawnAsOnePicture = true;
        wheel.Circle = circle;
        UiKit.Picture(panel, "Hub", WheelArt.Hub, WheelX, WheelY, 190, 190).RaycastTarget = false;

        for (int i = 0; i < 16; i++)
        {
            var p = WheelArt.Dir(WheelArt.BulbAngle(i)) * 430;
            var bulb = UiKit.Picture(panel, "Bulb" + i, WheelArt.PinkBulb, WheelX + p.X, WheelY + p.Y, 96, 96);
            bulb.RaycastTarget = false;
            wheel.Bulbs.Add(bulb);
        }
        wheel.pink = WheelArt.PinkBulb;
        wheel.green = WheelArt.GreenBulb;
        UiKit.Picture(panel, "Pointer", WheelArt.Pointer, WheelX, WheelY - 455, 130, 162).RaycastTarget = false;

        var spin = panel.CreateChild(nameof(FortuneWheelManager.TurnButton)).Place(540, 1560, 620, 177);
        var spinImage = spin.AddComponent<Image>();
        spinImage.Picture = WheelArt.SpinButton;
        var turn = spin.AddComponent<Button>();
        turn.Bind(nameof(FortuneWheelManager.TurnWheel), () => wheel.TurnWheel());
        var label = spin.CreateChild(nameof(FortuneWheelManager.TurnButtonText)).Stretch(18).AddComponent<Text>();
        label.Value = FortuneWheelManager.SpinLabel;
        label.FontSize = 64;
        label.Color = Rgba.White;
        label.Shadow = true;
        wheel.TurnButton = turn;
        wheel.TurnButtonText = label;
        UiKit.Label(panel, "Cost", Prices.WheelCostLine(wheel.TurnCost),
            540, 1730, 900, 130, 44, Rgba.White.WithAlpha(0.92f)).Wrap = true;

        var flying = panel.CreateChild(nameof(FortuneWheelManager._coinAnimation)).Stretch();
        flying.SortOrder = 10;
        var template = flying.CreateChild(nameof(CoinAnimation.animatedCoinPrefab)).Place(0, 0, 96, 96);
        template.AddComponent<Image>().Picture = GameArt.Coin;
        template.SetActive(false);
        var start = panel.CreateChild("CoinsStart").Place(WheelX, WheelY, 10, 10);
        var coins = flying.AddComponent<CoinAnimation>();
        coins.animatedCoinPrefab = template;
        coins.initialposition = start;
        coins.targetposition = coinIcon.Element;
        coins.easeType = Ease.InOutQuad;
        wheel._coinAnimation = coins;

        panel.SetActive(false);
        return new WheelPanel(panel, wheel, coins);
    }

    // Each sector's coins, along its radius, under the pointer when the wheel rests at −a.
    private static void SectorValues(Element circle)
    {
        float mid = WheelPainter.DiscSize / 2f;
        for (int k = 0; k < 16; k++)
        {
            // Resting at −a turns the wheel clockwise by a, so sector k sits at −a on the disc.
            float a = 22.5f * (k + 1);
            float at = (360f - a) % 360f;
            var p = WheelArt.Dir(at) * 255;
            var value = UiKit.Label(circle, "Sector" + k, NumberFormat.Plain(FortuneWheelManager.SectorAwards[k]), mid + p.X, mid + p.Y, 250, 76, 58, Rgba.White);
            value.Shadow = true;
            value.BestFit = true;
            // The left half reads from the rim inwards, so no value stands on its head.
            value.Element.Rotation = at >= 180f ? at + 90f : at - 90f;
        }
    }
}
