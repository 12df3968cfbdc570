/*
 * Builds a modal dialog once in the overlay scene, keeps it hidden, and reuses it for each share
 * request. DeviceServices creates it through Build and later calls Open, which fills in the texts
 * and activates the root element. The Copy and Close buttons call back into the same component,
 * and both paths end by deactivating the root. That active flag is the only open/closed state, and
 * DeviceServices.ShareSheetOpen reads it.
 */
using System.Numerics;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Platform.Device;

/// <summary>The desktop's share sheet: the text to share with Copy and Close.</summary>
internal sealed class ShareSheet : Component
{
    private DeviceServices _device = null!;
    private Text _title = null!;
    private Text _body = null!;
    /// <summary>
    /// The text Copy sends to the clipboard; Open replaces it and turns null into an empty string.
    /// </summary>
    private string _text = "";

    /// <summary>
    /// Assigns the fields declared with null!, so an instance added without Build would fail on
    /// first use.
    /// </summary>
    public static ShareSheet Build(Scene overlay, DeviceServices device)
    {
        var root = overlay.CreateElement("ShareSheet");
        root.Stretch();
        var dim = root.AddComponent<Image>();
        dim.Color = new Rgba(0, 0, 0, 0.55f);
        var sheet = root.AddComponent<ShareSheet>();
        sheet._device = device;

        var card = overlay.CreateElement("Card", root);
        card.AnchorMin = card.AnchorMax = new Vector2(0.5f, 0.5f);
        card.SizeDelta = new Vector2(920, 760);
        var bg = card.AddComponent<Image>();
        bg.Color = Rgba.Hex(0xFFFFFF);
        bg.CornerRadius = 40;
        bg.Shadow = true;

        var title = overlay.CreateElement("Title", card).Place(460, 80, 840, 90);
        sheet._title = title.AddComponent<Text>();
        sheet._title.FontSize = 56;
        sheet._title.Color = Rgba.Hex(0x2B2B33);

        var body = overlay.CreateElement("Text", card).Place(460, 350, 820, 420);
        sheet._body = body.AddComponent<Text>();
        sheet._body.FontSize = 40;
        sheet._body.Color = Rgba.Hex(0x44444F);
        sheet._body.VAlign = TextVAlign.Top;

        MakeButton(overlay, card, "Copy", 250, Rgba.Hex(0x3D8BFD), sheet.Copy);
        MakeButton(overlay, card, "Close", 670, Rgba.Hex(0x8A8A96), sheet.Close);
        // Hidden only once everything is wired; Open reactivates this root, which brings back the
        // dimmed backdrop and the card together.
        root.SetActive(false);
        return sheet;
    }

    private static void MakeButton(Scene overlay, Element card, string label, float x, Rgba colour, Action onPress)
    {
        var b = overlay.CreateElement(label, card).Place(x, 660, 340, 120);
        var img = b.AddComponent<Image>();
        img.Color = colour;
        img.CornerRadius = 60;
        b.AddComponent<Button>().AddHandler(onPress);
        var t = overlay.CreateElement("Label", b);
        t.Stretch();
        var text = t.AddComponent<Text>();
        text.Value = label;
        text.FontSize = 50;
    }

    public void Open(string subject, string text)
    {
        _text = text ?? "";
        // A null, empty or blank subject such as "  " gives the title "Share".
        _title.Value = string.IsNullOrWhiteSpace(subject) ? "Share" : subject;
        _body.Value = _text;
        Element.SetActive(true);
        Element.SetAsLastSibling();
    }

    public void Copy()
    {
        _device.CopyToClipboard(_text);
        // The toast is only queued here; ToastPresenter shows it in a later Update, independently
        // of this sheet closing.
        _device.ShowToast("Copied to the clipboard");
        Close();
    }

    public void Close() => Element.SetActive(false);
}
