/*
 * Builds a house-ad banner, hidden at first, on the top or bottom edge of the overlay, and lets
 * its one changeable text be set later. Build makes the root with its background, button and
 * component, picks one of two layouts by the strip's proportions, then adds the ad tag. Either
 * layout stores the text label in the field that SetLine writes to.
 */
using System.Numerics;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Platform.Sdk.Ads;

/// <summary>A banner's house ad in the overlay: a tidy strip at the top or bottom edge, tappable as a whole.</summary>
internal sealed class BannerStrip : Component
{
    private Text _line = null!;

    public static BannerStrip Build(Engine engine, string name, Vector2 size, AdPosition position, bool fullWidth, Action onTap)
    {
        var root = engine.Overlay.CreateElement(name);
        root.SortOrder = PanelKit.BannerOrder;
        float edge = position == AdPosition.Top ? 0f : 1f;
        // Anchor and pivot share one point, so the strip's own edge lies on the overlay's edge;
        // any position but Top goes to the bottom.
        root.AnchorMin = root.AnchorMax = root.Pivot = new Vector2(0.5f, edge);
        root.SizeDelta = size;
        var bg = root.AddComponent<Image>();
        bg.Color = SdkPalette.Card;
        bg.CornerRadius = fullWidth ? 0f : Math.Min(24f, size.Y * 0.16f);
        bg.Shadow = true;
        bg.OutlineWidth = 2;
        bg.OutlineColor = SdkPalette.Line;
        root.AddComponent<Button>().AddHandler(onTap);
        var strip = root.AddComponent<BannerStrip>();

        float w = size.X, h = size.Y;
        // More than half as high as wide counts as tall: 300 x 250 is tall, 320 x 50 is wide.
        if (h > w * 0.5f)
            strip.LayOutTall(root, w, h);
        else
            strip.LayOutWide(root, w, h);
        PanelKit.AdTag(root, 47, 31);
        // The caller has to activate the returned strip to show it.
        root.SetActive(false);
        return strip;
    }

    public void SetLine(string line) => _line.Value = line;

    private void LayOutWide(Element root, float w, float h)
    {
        float side = h * 0.66f;
        float logoX = 100 + side / 2;
        HouseAdArt.Logo(root, logoX, h / 2, side);
        float pillW = Math.Min(220, h * 1.4f), pillH = h * 0.48f;
        float pillX = w - 30 - pillW / 2;
        var play = PanelKit.Shape(root, "Play", pillX, h / 2, pillW, pillH, SdkPalette.Brand, pillH / 2);
        PanelKit.Label(play.Element, "Label", "Play", pillW / 2, pillH / 2, pillW, pillH, pillH * 0.5f, Rgba.White);
        // The line gets what logo and pill leave, less 24 on either side: at 1080 x 160 the logo
        // ends at 205.6 and the pill starts at 830, so the line runs from 229.6 to 806.
        float left = logoX + side / 2 + 24, right = pillX - pillW / 2 - 24;
        _line = PanelKit.Label(root, "Line", "", (left + right) / 2, h / 2, right - left, h * 0.8f, h * 0.26f, SdkPalette.Ink, TextAlign.Left);
    }

    private void LayOutTall(Element root, float w, float h)
    {
        float side = h * 0.36f;
        HouseAdArt.Logo(root, w / 2, h * 0.3f, side);
        _line = PanelKit.Label(root, "Line", "", w / 2, h * 0.63f, w - 120, h * 0.18f, Math.Min(60, h * 0.08f), SdkPalette.Ink);
        float pillW = w * 0.42f, pillH = h * 0.14f;
        var play = PanelKit.Shape(root, "Play", w / 2, h * 0.85f, pillW, pillH, SdkPalette.Brand, pillH / 2);
        PanelKit.Label(play.Element, "Label", "Play now", pillW / 2, pillH / 2, pillW, pillH, pillH * 0.45f, Rgba.White);
    }
}
