using System.Numerics;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Sdk;

/// <summary>The system panels' compositions (a dimmed backdrop, cards, the ad tag, fields) on the one kit the game uses too.</summary>
internal static class PanelKit
{
    /// <summary>Drawing order in the overlay: banners lowest, full-screen ads, then dialogs; toasts and the share sheet stay on top.</summary>
    public const int BannerOrder = -30;
    public const int FullScreenAdOrder = -20;
    public const int DialogOrder = -10;

    /// <summary>A full-canvas root in the overlay that swallows taps meant for the game below.</summary>
    public static Element Backdrop(Engine engine, string name, int sortOrder, Rgba dim)
    {
        var root = engine.Overlay.CreateElement(name);
        root.Stretch();
        root.SortOrder = sortOrder;
        root.AddComponent<Image>().Color = dim;
        return root;
    }

    /// <summary>A rounded card centred in its parent, in canvas units.</summary>
    public static Element Card(Element parent, string name, float width, float height, float radius = 40f)
    {
        var card = parent.CreateChild(name);
        card.AnchorMin = card.AnchorMax = new Vector2(0.5f, 0.5f);
        card.SizeDelta = new Vector2(width, height);
        var bg = card.AddComponent<Image>();
        bg.Color = SdkPalette.Card;
        bg.CornerRadius = radius;
        bg.Shadow = true;
        return card;
    }

    // Flat, like the phone's own dialogs, where the game's buttons stand out with a shadow.
    public static Button PillButton(Element parent, string name, string label, float x, float y, float width, float height,
        Rgba colour, Action onPress, Rgba? labelColour = null) =>
        UiKit.Pill(parent, name, label, x, y, width, height, colour, onPress, Math.Min(50, height * 0.42f), shadow: false, labelColour);

    /// <summary>A dialog's two answers side by side across its width: the grey cancel on the left, the confirming one on the right.</summary>
    public static void Answers(Element parent, float width, float y, float height, Action cancel, string confirmName, string confirmLabel, Action confirm)
    {
        var pair = Flow.Row(Bounds.Around(width / 2, y, width, height), 80).Centres(2, new Vector2(340, height));
        PillButton(parent, "Cancel", "Cancel", pair[0].X, pair[0].Y, 340, height, SdkPalette.Grey, cancel);
        PillButton(parent, confirmName, confirmLabel, pair[1].X, pair[1].Y, 340, height, SdkPalette.Blue, confirm);
    }

    /// <summary>The small gold "Ad" tag every house ad carries.</summary>
    public static void AdTag(Element parent, float x, float y)
    {
        var tag = UiKit.Shape(parent, "AdTag", x, y, 78, 46, SdkPalette.Gold, 12);
        var text = tag.Element.CreateChild("Label").Stretch().AddComponent<Text>();
        text.Value = "Ad";
        text.FontSize = 30;
        text.Color = SdkPalette.Ink;
    }

    public static InputField TextField(Element parent, string name, string placeholder, int characterLimit,
        float x, float y, float width, float height)
    {
        var e = parent.CreateChild(name).Place(x, y, width, height);
        var bg = e.AddComponent<Image>();
        bg.Color = SdkPalette.Field;
        bg.CornerRadius = 24;
        bg.OutlineWidth = 3;
        bg.OutlineColor = SdkPalette.Line;
        var field = UiKit.Field(e, placeholder, characterLimit, 28, 46, SdkPalette.Ink, SdkPalette.Grey);
        field.Text = "";
        return field;
    }

    /// <summary>A round avatar with one letter, coloured by a seed, for account rows.</summary>
    public static void Monogram(Element parent, string name, string letter, string seed, float x, float y, float diameter)
    {
        var disc = UiKit.Shape(parent, name, x, y, diameter, diameter, ServiceArt.DiscColour(seed), diameter / 2);
        var text = disc.Element.CreateChild("Letter").Stretch().AddComponent<Text>();
        text.Value = letter;
        text.FontSize = diameter * 0.5f;
        text.Color = Rgba.White;
    }

    /// <summary>A scale pop for a card that has just appeared, from real seconds since it did.</summary>
    public static float PopScale(double age)
    {
        const double seconds = 0.18;
        if (age >= seconds)
            return 1f;
        float t = (float)(Math.Max(0, age) / seconds);
        return 0.92f + 0.08f * (1f - (1f - t) * (1f - t));
    }
}
