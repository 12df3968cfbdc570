using System.Numerics;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Sdk.Ads;

/// <summary>
/// A banner's house ad in the overlay: a tidy strip at the top or bottom edge, tappable as a whole.
/// Where a button of the game lies beneath it, the strip steps back: faded, and taps pass through to
/// the button, so a banner never takes a control the player needs.
/// </summary>
internal sealed class BannerStrip : Component
{
    /// <summary>How much of the strip still shows while it steps back.</summary>
    public const float YieldAlpha = 0.3f;

    private Text _line = null!;
    private Image _bg = null!;
    private Element _logo = null!;
    private Image _art = null!;
    private Image _veil = null!;
    private List<Graphic> _tapTargets = null!;
    private readonly WorldBounds _bounds = new();

    public static BannerStrip Build(Engine engine, string name, Vector2 size, AdPosition position, bool fullWidth, Action onTap)
    {
        var root = engine.Overlay.CreateElement(name);
        root.SortOrder = PanelKit.BannerOrder;
        float edge = position == AdPosition.Top ? 0f : 1f;
        root.AnchorMin = root.AnchorMax = root.Pivot = new Vector2(0.5f, edge);
        root.SizeDelta = size;
        if (fullWidth)
        {
            // As wide as the window whatever its shape; what it shows keeps to the design width, centred.
            root.AnchorMin = new Vector2(0, edge);
            root.AnchorMax = new Vector2(1, edge);
            root.SizeDelta = new Vector2(0, size.Y);
            size = new Vector2(Math.Min(size.X, Engine.DefaultCanvasSize.X), size.Y);
        }
        var bg = root.AddComponent<Image>();
        bg.Color = SdkPalette.Card;
        bg.CornerRadius = fullWidth ? 0f : Math.Min(24f, size.Y * 0.16f);
        bg.Shadow = true;
        bg.OutlineWidth = 2;
        bg.OutlineColor = SdkPalette.Line;
        root.AddComponent<Button>().AddHandler(onTap);
        var strip = root.AddComponent<BannerStrip>();
        strip._bg = bg;

        float w = size.X, h = size.Y;
        var content = root;
        if (fullWidth)
        {
            content = root.CreateChild("Content");
            content.SizeDelta = size;
        }
        if (h > w * 0.5f)
            strip.LayOutTall(content, w, h);
        else
            strip.LayOutWide(content, w, h);
        PanelKit.AdTag(root, 47, 31);
        strip._tapTargets = new List<Graphic>();
        Collect(root, strip._tapTargets);
        // A pop-up's dimmed backdrop reaches over the banner: the veil draws it there.
        var veil = root.CreateChild("Veil").Stretch().AddComponent<Image>();
        veil.CornerRadius = bg.CornerRadius;
        veil.RaycastTarget = false;
        veil.Element.SetActive(false);
        strip._veil = veil;
        root.SetActive(false);
        return strip;
    }

    public void SetCard(HouseCard card)
    {
        _line.Value = card.Line;
        _logo.SetActive(card.Art == null);
        _art.Picture = card.Art;
        _art.Element.SetActive(card.Art != null);
    }

    // Until a card with a picture comes, the picture slot shows nothing.
    private static readonly Tovarin.Platform.Media.Picture PlaceholderArt = Tovarin.Platform.Media.Picture.Whole(new Tovarin.Platform.Media.Bitmap(1, 1));

    /// <summary>Whether the strip has stepped back for a button beneath it.</summary>
    public bool Yielding { get; private set; }

    // A sixth of a second is quick enough to follow a panel opening under the banner.
    private const int CheckEveryFrames = 10;
    private bool _checked;

    /// <summary>Whether a pop-up of the game is open over the banner: it is veiled and takes no tap.</summary>
    public bool Veiled => _veil.Element.ActiveSelf;

    protected override void Update()
    {
        Veil(Stage.OpenBackdrop(Engine));
        if (_checked && Engine.Clock.FrameCount % CheckEveryFrames != 0)
            return;
        _checked = true;
        bool covers = CoversAButton();
        if (covers == Yielding)
            return;
        Yielding = covers;
        Element.Alpha = covers ? YieldAlpha : 1f;
        _bg.RaycastTarget = !covers && !Veiled;
    }

    private void Veil(Rgba? dim)
    {
        bool veiled = dim != null;
        if (veiled)
            _veil.Color = dim!.Value;
        if (veiled == Veiled)
            return;
        _veil.Element.SetActive(veiled);
        // A tap on a veiled banner falls through to the backdrop below, as anywhere else outside the pop-up.
        foreach (var g in _tapTargets)
            g.RaycastTarget = !veiled && (g != _bg || !Yielding);
    }

    private static void Collect(Element e, List<Graphic> into)
    {
        if (e.Graphic is { RaycastTarget: true } g)
            into.Add(g);
        foreach (var c in e.Children)
            Collect(c, into);
    }

    private bool CoversAButton()
    {
        var scene = Engine.ActiveScene;
        if (scene == null)
            return false;
        _bounds.Clear();
        var (min, max) = _bounds.Of(Element);
        return ButtonScan.AnyPressableOver(scene, min, max, _bounds);
    }

    private void LayOutWide(Element root, float w, float h)
    {
        float side = h * 0.66f;
        float logoX = 100 + side / 2;
        _logo = HouseAdArt.Logo(root, logoX, h / 2, side);
        _art = HouseAdArt.Picture(root, PlaceholderArt, logoX, h / 2, side, side).GetComponent<Image>()!;
        float pillW = Math.Min(220, h * 1.4f), pillH = h * 0.48f;
        float pillX = w - 30 - pillW / 2;
        var play = UiKit.Shape(root, "Play", pillX, h / 2, pillW, pillH, SdkPalette.Brand, pillH / 2);
        UiKit.Label(play.Element, "Label", "Play", pillW / 2, pillH / 2, pillW, pillH, pillH * 0.5f, Rgba.White);
        float left = logoX + side / 2 + 24, right = pillX - pillW / 2 - 24;
        _line = UiKit.Label(root, "Line", "", (left + right) / 2, h / 2, right - left, h * 0.8f, h * 0.26f, SdkPalette.Ink, TextAlign.Left);
    }

    private void LayOutTall(Element root, float w, float h)
    {
        float side = h * 0.36f;
        _logo = HouseAdArt.Logo(root, w / 2, h * 0.3f, side);
        _art = HouseAdArt.Picture(root, PlaceholderArt, w / 2, h * 0.3f, w * 0.8f, side).GetComponent<Image>()!;
        _line = UiKit.Label(root, "Line", "", w / 2, h * 0.63f, w - 120, h * 0.18f, Math.Min(60, h * 0.08f), SdkPalette.Ink);
        float pillW = w * 0.42f, pillH = h * 0.14f;
        var play = UiKit.Shape(root, "Play", w / 2, h * 0.85f, pillW, pillH, SdkPalette.Brand, pillH / 2);
        UiKit.Label(play.Element, "Label", "Play now", pillW / 2, pillH / 2, pillW, pillH, pillH * 0.45f, Rgba.White);
    }
}
