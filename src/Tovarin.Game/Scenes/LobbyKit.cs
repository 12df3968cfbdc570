using System.Numerics;
using Tovarin.Game.Content;
using Tovarin.Game.Content.Pictures;
using Tovarin.Game.Lobby;
using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Tweens;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Scenes;

/// <summary>The lobby's building blocks: pop-up panels on a dimmed screen, cards, pill and icon buttons, avatars.</summary>
internal static class LobbyKit
{
    public const float CardRadius = 56;
    // Four cards in the tall menu's column between the title and the round buttons.
    public const float ModeWidth = 900, ModeHeight = 216;

    /// <summary>A full-screen panel that dims what is behind it and takes every tap; hidden until shown.</summary>
    public static Element Popup(Element parent, string name, float cardY, float cardW, float cardH, out Element card, float dim = 0.62f)
    {
        var panel = parent.CreateChild(name).Stretch();
        panel.AddComponent<Image>().Color = Palette.Ink.WithAlpha(dim);
        card = Card(panel, "Card", 540, cardY, cardW, cardH);
        panel.AddComponent<PanelPop>().Card = card;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A full-screen page over the background (no card), with the same short entrance.</summary>
    public static Element Page(Element parent, string name)
    {
        var page = parent.CreateChild(name).Stretch();
        page.AddComponent<PanelPop>();
        page.SetActive(false);
        return page;
    }

    public static Element Card(Element parent, string name, float x, float y, float w, float h, Rgba? colour = null)
    {
        var card = UiKit.Panel(parent, name, x, y, w, h, colour ?? Palette.Card, radius: CardRadius);
        // A light band along the top edge reads as a highlight on the card.
        var shine = card.CreateChild("Highlight").Place(w / 2, 10, w - 2 * CardRadius, 8);
        var img = shine.AddComponent<Image>();
        img.Color = Rgba.White.WithAlpha(0.55f);
        img.CornerRadius = 4;
        img.RaycastTarget = false;
        return card;
    }

    public static Text Title(Element card, string text, float y, float size = 84) =>
        UiKit.Label(card, "Title", text, card.Size.X / 2, y, card.Size.X - 80, size * 1.3f, size, Palette.Ink);

    public static Text Hint(Element card, string name, string text, float y, float size = 44) =>
        UiKit.Label(card, name, text, card.Size.X / 2, y, card.Size.X - 100, size * 2.4f, size, Palette.InkSoft);

    /// <summary>A pill button with a label; every press ticks the button sound first.</summary>
    public static Button Pill(Element parent, string name, string label, float x, float y, float w, float h, Rgba colour, AudioMangerOverall sounds, float fontSize = 60)
    {
        var b = UiKit.Pill(parent, name, label, x, y, w, h, colour, sounds.ButtonSoundPlay, fontSize);
        return b;
    }

    /// <summary>A round button with a white glyph, and a caption under it when given.</summary>
    public static Button Round(Element parent, string name, Picture icon, float x, float y, float size, Rgba colour, AudioMangerOverall sounds, string? caption = null, Rgba? captionColour = null)
    {
        var b = UiKit.IconButton(parent, name, icon, x, y, size, colour, sounds.ButtonSoundPlay, size * 0.2f);
        var e = b.Element;
        if (caption != null)
        {
            var t = UiKit.Label(e, "Caption", caption, size / 2, size + 34, size + 80, 56, 38, captionColour ?? Rgba.White);
            t.Shadow = true;
        }
        return b;
    }

    /// <summary>Pills of one size side by side across a card, centred at height <paramref name="y"/>.</summary>
    public static Button[] PillRow(Element card, float y, Vector2 size, float spacing, AudioMangerOverall sounds,
        params (string Name, string Label, Rgba Colour, float FontSize)[] pills)
    {
        var places = Flow.Row(Bounds.Around(card.Size.X / 2, y, card.Size.X, size.Y), spacing).Centres(pills.Length, size);
        var buttons = new Button[pills.Length];
        for (int i = 0; i < pills.Length; i++)
            buttons[i] = Pill(card, pills[i].Name, pills[i].Label, places[i].X, places[i].Y, size.X, size.Y, pills[i].Colour, sounds, pills[i].FontSize);
        return buttons;
    }

    /// <summary>The back arrow at the top left of a full-screen page (the shop, the wheel): hides the page.</summary>
    public static Button Back(Element parent, Element page, float y, AudioMangerOverall sounds)
    {
        return UiKit.IconButton(parent, "Close", GameArt.IconBack, 90, y, 120, Palette.Card.WithAlpha(0.2f), () =>
        {
            sounds.ButtonSoundPlay();
            page.SetActive(false);
        }, 22, shadow: false);
    }

    /// <summary>A wide mode button: a coloured card with an icon disc, a title and a line under it.</summary>
    public static Button Mode(Element parent, string name, string title, string line, Picture icon, float y, Rgba colour, AudioMangerOverall sounds)
    {
        const float w = ModeWidth, h = ModeHeight;
        var e = UiKit.Panel(parent, name, 540, y, w, h, colour, radius: 70);
        var b = e.AddComponent<Button>();
        b.AddHandler(sounds.ButtonSoundPlay);
        var disc = e.CreateChild("IconDisc").Place(140, h / 2, 150, 150);
        var discImage = disc.AddComponent<Image>();
        discImage.Color = Rgba.White.WithAlpha(0.22f);
        discImage.CornerRadius = 75;
        discImage.RaycastTarget = false;
        var glyph = disc.CreateChild("Icon").Stretch(30).AddComponent<Image>();
        glyph.Picture = icon;
        glyph.PreserveAspect = true;
        glyph.RaycastTarget = false;
        var t = UiKit.Label(e, "Label", title, 540, h * 0.38f, 600, 100, 76, Rgba.White, TextAlign.Left);
        t.Shadow = true;
        UiKit.Label(e, "Line", line, 540, h * 0.72f, 600, 60, 40, Rgba.White.WithAlpha(0.88f), TextAlign.Left);
        var chevron = e.CreateChild("Go").Place(w - 80, h / 2, 70, 70).AddComponent<Image>();
        chevron.Picture = GameArt.IconPlay;
        chevron.PreserveAspect = true;
        chevron.RaycastTarget = false;
        chevron.Color = Rgba.White.WithAlpha(0.8f);
        return b;
    }

    /// <summary>An avatar on a white ring with its badge at the lower right; returns the picture and the badge.</summary>
    public static (Image Picture, Image Badge) Avatar(Element parent, string name, string badgeName, float x, float y, float size, Picture picture, Picture? badge)
    {
        var ring = UiKit.Panel(parent, name + "Ring", x, y, size, size, Rgba.White, radius: size / 2);
        var frame = ring.CreateChild(name + "Frame").Stretch(size * 0.05f);
        var back = frame.AddComponent<Image>();
        back.Color = Palette.CardTint;
        back.CornerRadius = size / 2;
        back.RaycastTarget = false;
        var pic = UiKit.Picture(frame, name, picture, (size * 0.9f) / 2, (size * 0.9f) / 2, size * 0.9f, size * 0.9f);
        pic.CornerRadius = size * 0.45f;
        pic.RaycastTarget = false;
        var b = UiKit.Picture(ring, badgeName, badge ?? GameArt.Badges[0], size * 0.84f, size * 0.84f, size * 0.5f, size * 0.5f);
        b.RaycastTarget = false;
        return (pic, b);
    }

    /// <summary>A pill with a coin and an amount; returns the amount's text.</summary>
    public static Text CoinPill(Element parent, string pillName, string textName, float x, float y, float w)
    {
        var pill = UiKit.Panel(parent, pillName, x, y, w, 110, Palette.Ink.WithAlpha(0.55f), radius: 55, shadow: false);
        UiKit.Picture(pill, "Coin", GameArt.Coin, 60, 55, 96, 96).RaycastTarget = false;
        var t = UiKit.Label(pill, textName, "0", w / 2 + 40, 55, w - 150, 90, 60, Rgba.White).ShrinkToOneLine();
        t.Shadow = true;
        return t;
    }

    /// <summary>Hides a panel with a short fade; a panel shown again meanwhile stays shown.</summary>
    public static void Close(Element panel)
    {
        var pop = panel.GetComponent<PanelPop>();
        if (pop == null || !panel.ActiveInHierarchy)
        {
            panel.SetActive(false);
            return;
        }
        pop.Close();
    }
}

/// <summary>A panel's entrance (a quick fade and a small pop of its card) and its fade on close.</summary>
internal sealed class PanelPop : Component
{
    public const float InSeconds = 0.18f;
    public const float OutSeconds = 0.14f;

    public Element? Card;

    protected override void OnEnable()
    {
        Tweens.CancelAll(Element);
        // Never fully transparent: a tap in the first frame still reaches the panel.
        Element.Alpha = 0.35f;
        Tweens.Fade(Element, 0.35f, 1f, InSeconds, Ease.OutQuad);
        if (Card != null)
        {
            Tweens.CancelAll(Card);
            Tweens.Scale(Card, 0.9f, 1f, InSeconds, Ease.OutBack);
        }
    }

    protected override void OnDisable()
    {
        Element.Alpha = 1f;
        if (Card != null)
            Card.Scale = Vector2.One;
    }

    public void Close()
    {
        Tweens.CancelAll(Element);
        Tweens.Fade(Element, Element.Alpha, 0.35f, OutSeconds, Ease.InQuad).OnComplete(() => Element.SetActive(false));
    }
}
