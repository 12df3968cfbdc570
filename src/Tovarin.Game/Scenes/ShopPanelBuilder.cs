/*
 * Assembles the shop's element tree in code and hands every part the controller works on to one
 * ShopHandler, which is the state all the builder methods share. Build adds that controller first,
 * then the tab bodies, the header and the three previews, and each helper stores its elements in
 * the controller's members and binds its buttons to the controller's methods. Which tab, card mark
 * or preview is visible later is decided outside the builder, which only sets the starting state.
 * Positions are centres within the parent, on a canvas 1080 units wide with y growing downwards.
 */
using System.Numerics;
using Tovarin.Game.Content;
using Tovarin.Game.Content.Pictures;
using Tovarin.Game.Economy;
using Tovarin.Game.Lobby;
using Tovarin.Game.Services;
using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;
using Kind = Tovarin.Game.Economy.ShopHandler.ItemKind;

namespace Tovarin.Game.Scenes;

/// <summary>The shop panel and its controller, as the lobby builds it.</summary>
public sealed record ShopPanel(Element Panel, ShopHandler Shop, Button Video);

/// <summary>
/// Builds the shop: a header with the balance and four tabs, the items of each tab in a scrolling
/// grid of cards, and a preview per kind with buy and apply. The panel is shown at the lobby's start,
/// so the controller starts with it (and sets the avatars' badges), and hides itself right after.
/// </summary>
public static class ShopPanelBuilder
{

    /// <summary>
    /// Used both for the header's size and, through BodyTop, for where the tabs' area begins, so a
    /// change here moves both together.
    /// </summary>
    private const float HeaderHeight = 360;
    private const float BodyTop = HeaderHeight;

    /// <summary>
    /// Runs once per lobby build and must finish before the controller's Start, which expects its
    /// pictures, panels and buttons in place. The returned Video button has no action yet; the
    /// caller binds it.
    /// </summary>
    public static ShopPanel Build(Element parent, AudioMangerOverall sounds)
    {
        var panel = parent.CreateChild("ShopPanel").Stretch();
        // Added before anything else is built, because the helpers below need it as the target of
        // their references and button bindings.
        var shop = panel.AddComponent<ShopHandler>();
        UiKit.Backdrop(panel, "Background", Art.Sky);
        shop.themessprites = GameArt.Themes;
        shop.boardssprites = GameArt.Boards;
        shop.Badgessprites = GameArt.Badges;

        var body = panel.CreateChild("Body");
        body.AnchorMin = new System.Numerics.Vector2(0, 0);
        body.AnchorMax = new System.Numerics.Vector2(1, 1);
        // Stretched over the panel, the body loses 360 units of height and its centre moves down
        // by 180. The two together put its top edge at 360, right under the header, and leave its
        // bottom edge on the panel's bottom.
        body.SizeDelta = new System.Numerics.Vector2(0, -BodyTop);
        body.AnchoredPosition = new System.Numerics.Vector2(0, BodyTop / 2);

        // Effects sit behind the tabs' content.
        shop.CoinsParticle = Shower(body, "CoinsParticle", rising: true, GameArt.Coin, 26, 90, 7);
        shop.Confeghti = Shower(body, "Confeghti", rising: false, null, 60, 40, 11);

        shop.CoinPanel = CoinsTab(body, shop, out var video);
        // The card sizes must fit the columns: three of 320 take 960 of the 1080 units, and the
        // badges' four of 240 also take 960. A wider card shrinks the gap that Grid works out, and
        // beyond 360 for three columns the gap turns negative.
        shop.ThemePanel = Grid(body, "ThemePanel", shop, Kind.Theme, columns: 3, cardW: 320, cardH: 600, picW: 270, picH: 440, GameArt.ThemeNames);
        shop.BoardsPanel = Grid(body, "BoardsPanel", shop, Kind.Board, columns: 3, cardW: 320, cardH: 460, picW: 280, picH: 280, GameArt.BoardNames);
        shop.BadgePanel = Grid(body, "BadgePanel", shop, Kind.Badge, columns: 4, cardW: 240, cardH: 330, picW: 170, picH: 170, GameArt.BadgeNames);
        // Only the coins tab is shown before the controller starts, so the other grids paint on first use.
        shop.ThemePanel.SetActive(false);
        shop.BoardsPanel.SetActive(false);
        shop.BadgePanel.SetActive(false);

        Header(panel, shop, sounds);
        Preview(panel, shop, Kind.Theme, 500, 889);
        Preview(panel, shop, Kind.Board, 720, 720);
        BadgePreview(panel, shop);

        // The panel has to stay active until the controllers have started, so it is hidden by this
        // component and not by a SetActive(false) here.
        panel.AddComponent<HiddenAfterStart>();
        return new ShopPanel(panel, shop, video);
    }

    private static void Header(Element panel, ShopHandler shop, AudioMangerOverall sounds)
    {
        // Opaque, and drawn above the grids: cards scrolled under it are covered.
        var header = UiKit.Panel(panel, "Header", 540, HeaderHeight / 2, 1080, HeaderHeight, Palette.SkyTop, radius: 0);
        // Above the grids but below the previews' 10, so an open preview also covers the tabs and
        // the back button.
        header.SortOrder = 5;
        LobbyKit.Back(header, panel, 100, sounds);
        UiKit.Label(header, "Title", "Shop", 380, 100, 360, 120, 96, Rgba.White, TextAlign.Left).Shadow = true;

        var wallet = UiKit.Panel(header, "Wallet", 820, 100, 420, 110, Palette.Card, radius: 55);
        UiKit.Picture(wallet, "CoinIcon", GameArt.Coin, 60, 55, 84, 84);
        var balance = UiKit.Label(wallet, "Balance", "0", 240, 55, 290, 90, 64, Palette.Ink).ShrinkToOneLine();
        // The balance is not handed to the shop controller; this component on the text looks after
        // the number, and "0" is only its first value.
        balance.Element.AddComponent<RecordNumberLabel>();

        // The order matters: the switch below picks the action and the highlight by index, so a
        // name moved here without its case would open another tab.
        string[] names = { "Coins", "Themes", "Boards", "Badges" };
        // Four tabs of 240 with three gaps of 20 take 1020 of the 1080 units. A fifth would need
        // 1280 and no longer fit at this size.
        var places = Flow.Row(Bounds.Around(540, 270, 1080, 110), 20).Centres(names.Length, new Vector2(240, 110));
        for (int i = 0; i < names.Length; i++)
        {
            var tab = UiKit.Panel(header, names[i] + "Tab", places[i].X, places[i].Y, 240, 110, Palette.Card.WithAlpha(0.18f), radius: 55, shadow: false);
            var highlight = UiKit.Panel(tab, "Highlight", 120, 55, 240, 110, Palette.Accent, radius: 55, shadow: true);
            // The highlight covers the whole tab, so it must let taps through to the tab's own
            // button.
            highlight.GetComponent<Image>()!.RaycastTarget = false;
            var label = UiKit.Label(tab, "Label", names[i], 120, 55, 220, 90, 52, Rgba.White);
            label.Shadow = true;
            var button = tab.AddComponent<Button>();
            switch (i)
            {
                case 0:
                    shop.CoinbtnHighlight = highlight;
                    button.Bind(nameof(ShopHandler.CoinsBtnPressed), () => shop.CoinsBtnPressed());
                    break;
                case 1:
                    shop.ThemebtnHighlight = highlight;
                    button.Bind(nameof(ShopHandler.ThemesBtnPressed), () => shop.ThemesBtnPressed());
                    break;
                case 2:
                    shop.BoardsbtnHighlight = highlight;
                    button.Bind(nameof(ShopHandler.BoardsBtnPressed), () => shop.BoardsBtnPressed());
                    break;
                default:
                    shop.Badgebtnhighlight = highlight;
                    button.Bind(nameof(ShopHandler.BadgesBtnPressed), () => shop.BadgesBtnPressed());
                    break;
            }
            button.AddHandler(sounds.ButtonSoundPlay);
        }
        // Until here all four highlights are called "Highlight"; now each gets the name of the
        // member that holds it. The null-forgiving marks rely on the loop having run through all
        // four cases.
        shop.CoinbtnHighlight!.Name = nameof(ShopHandler.CoinbtnHighlight);
        shop.ThemebtnHighlight!.Name = nameof(ShopHandler.ThemebtnHighlight);
        shop.BoardsbtnHighlight!.Name = nameof(ShopHandler.BoardsbtnHighlight);
        shop.Badgebtnhighlight!.Name = nameof(ShopHandler.Badgebtnhighlight);
    }

    private static Element Shower(Element body, string name, bool rising, Picture? picture, int count, float size, int seed)
    {
        var e = body.CreateChild(name).Stretch();
        var colours = new[] { Palette.Accent, Palette.Danger, Palette.Good, Rgba.Hex(0x2AB7E8), Rgba.Hex(0xFF7FB0), Rgba.White };
        e.AddComponent<ParticleShower>().Build(count, rising, picture, colours, size, seed);
        return e;
    }

    // What the coins tab offers: coins are not sold for money; the rewarded video pays instead.
    private static Element CoinsTab(Element body, ShopHandler shop, out Button video)
    {
        var tab = body.CreateChild(nameof(ShopHandler.CoinPanel)).Stretch();
        var card = UiKit.Panel(tab, "Card", 540, 640, 900, 1000, Palette.Card, radius: 60);
        UiKit.Picture(card, "CoinStack", GameArt.CoinStack, 450, 220, 360, 324);
        UiKit.Label(card, "Title", "Free coins", 450, 450, 800, 110, 84, Palette.Ink);
        var note = UiKit.Label(card, "Note", Prices.ShopNote, 450, 590, 780, 180, 46, Palette.InkSoft);
        note.Wrap = true;
        // The lobby's advertising controller plays the video and pays for it: the lobby binds it.
        video = UiKit.Pill(card, "RewardedVideo", Prices.VideoButton, 450, 800, 640, 150, Palette.Good, onPress: null, 58);
        UiKit.Label(card, "Later", "The coins arrive when the video ends.", 450, 920, 780, 70, 38, Palette.InkSoft);
        shop.Hand = UiKit.Picture(card, nameof(ShopHandler.Hand), GameArt.Star, 800, 740, 110, 110);
        // The star reaches over the video button's upper right corner: it spans x 745 to 855, and
        // the button ends at 770. Without this, a tap there would land on the star.
        shop.Hand.RaycastTarget = false;
        return tab;
    }

    /// <summary>
    /// Builds one scrolling tab with a card per price, so the price list decides how many cards
    /// there are. The names are read by the same index and must be at least as many, or the build
    /// fails with an index out of range.
    /// </summary>
    private static Element Grid(Element body, string name, ShopHandler shop, Kind kind, int columns, float cardW, float cardH,
        float picW, float picH, IReadOnlyList<string> names)
    {
        var tab = body.CreateChild(name).Stretch();
        var scroll = tab.AddComponent<ScrollView>();
        var prices = shop.PricesOf(kind);
        // The columns share the width evenly: the gap between cards is what the cards leave of it.
        float gap = 1080f / columns - cardW;
        // The gap is 1080 / 3 - 320 = 40 for themes and boards, and 1080 / 4 - 240 = 30 for
        // badges. The bounds' height stays 0 because the content's height comes from HeightFor and
        // the number of cards.
        var grid = new Grid(new Bounds(0, 0, 1080, 0), columns, new Vector2(cardW, cardH))
        {
            Spacing = new Vector2(gap, 36),
            Padding = new Padding(0, 40, 0, 56),
        };
        var content = scroll.CreateContent(grid.HeightFor(prices.Count));
        var places = grid.Centres(prices.Count);
        for (int i = 0; i < prices.Count; i++)
            Card(content, shop, kind, i, prices[i], names[i], places[i].X, places[i].Y, cardW, cardH, picW, picH);
        return tab;
    }

    /// <summary>
    /// The index ties a card to its price, its name and its item in the controller, and is what a
    /// tap passes on. The texts and marks are only laid out here; ShopCard holds the references to
    /// them.
    /// </summary>
    private static void Card(Element content, ShopHandler shop, Kind kind, int index, int price, string title,
        float x, float y, float w, float h, float picW, float picH)
    {
        var card = UiKit.Panel(content, kind + "Card" + index, x, y, w, h, Palette.Card, radius: 30);
        var view = card.AddComponent<ShopCard>();
        view.Shop = shop;
        view.Kind = kind;
        view.Index = index;
        view.Price = price;
        // Badge cards match neither branch and keep the view's own Pictures value.
        if (kind == Kind.Board)
            view.Pictures = GameArt.BoardThumbnails;
        else if (kind == Kind.Theme)
            view.Pictures = GameArt.ThemeThumbnails;
        view.Frame = card.GetComponent<Image>();
        // The well is 16 larger than the picture and the picture is inset by 8, so it gets exactly
        // picW by picH. The well spans from 8 to picH + 24 below the card's top.
        var well = UiKit.Panel(card, "Well", w / 2, 16 + picH / 2, picW + 16, picH + 16, Palette.CardTint, radius: 20, shadow: false);
        well.GetComponent<Image>()!.RaycastTarget = false;
        var pic = well.CreateChild("Picture").Stretch(8).AddComponent<Image>();
        pic.PreserveAspect = true;
        pic.RaycastTarget = false;
        view.Picture = pic;
        float nameY = 32 + picH + 34;
        UiKit.Label(card, "Name", title, w / 2, nameY, w - 24, 56, 38, Palette.Ink);
        // The price row and both tags share this line, measured from the card's bottom. On a theme
        // card, 600 high, it is at 556 and the name is centred at 506.
        float markY = h - 44;

        var row = card.CreateChild("Price").Place(w / 2, markY, w - 30, 60);
        UiKit.Picture(row, "Coin", GameArt.Coin, 30, 30, 52, 52).RaycastTarget = false;
        // The amount's left edge comes out at 61 for any card width, just clear of the coin, which
        // ends at 56.
        view.PriceText = UiKit.Label(row, "Amount", "", (w - 30) / 2 + 26, 30, w - 100, 56, 44, Palette.Ink).ShrinkToOneLine();
        view.PriceRow = row;

        // Both tags lie on the price row's spot and start hidden, so a new card shows its price
        // until a mark is switched on.
        view.OwnedMark = Tag(card, "Owned", "Owned", w, markY, Palette.Primary);
        view.InUseMark = Tag(card, "InUse", "In use", w, markY, Palette.Good);

        // The button sits on the card itself, which is why the parts above it let taps through.
        // Each binding carries the index, so the controller knows which item was chosen.
        var button = card.AddComponent<Button>();
        switch (kind)
        {
            case Kind.Theme:
                button.Bind(nameof(ShopHandler.ThemesSelectBtnPressed), index, shop.ThemesSelectBtnPressed);
                break;
            case Kind.Board:
                button.Bind(nameof(ShopHandler.BoardsSelectBtnPressed), index, shop.BoardsSelectBtnPressed);
                break;
            default:
                button.Bind(nameof(ShopHandler.BadgeSelectBtnPressed), index, shop.BadgeSelectBtnPressed);
                break;
        }
    }

    private static Element Tag(Element card, string name, string text, float w, float y, Rgba colour)
    {
        // The width is capped at 200 and otherwise leaves 20 at each side. The present cards, 240
        // and 320 wide, both reach the cap.
        var tag = UiKit.Panel(card, name, w / 2, y, MathF.Min(w - 40, 200), 56, colour, radius: 28, shadow: false);
        tag.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(tag, "Label", text, MathF.Min(w - 40, 200) / 2, 28, MathF.Min(w - 40, 200) - 20, 48, 36, Rgba.White);
        tag.SetActive(false);
        return tag;
    }

    // A modal preview over the shop: the picture, its price, and buy or apply.
    private static void Preview(Element panel, ShopHandler shop, Kind kind, float picW, float picH)
    {
        // Meant for Theme and Board only: any other kind would take the board's names and
        // overwrite the board's members. Badges have BadgePreview instead.
        var (overlay, card, bottom) = PreviewFrame(panel, kind == Kind.Theme ? nameof(ShopHandler.ThemeImagePanel) : nameof(ShopHandler.BoardsImagePanel), picH);
        var well = UiKit.Panel(card, "Well", 450, 60 + picH / 2, picW + 24, picH + 24, Palette.CardTint, radius: 24, shadow: false);
        var pic = well.CreateChild(kind == Kind.Theme ? nameof(ShopHandler.ThemesbgPanel) : nameof(ShopHandler.BoardsbgPanel)).Stretch(12).AddComponent<Image>();
        pic.PreserveAspect = true;
        pic.RaycastTarget = false;
        var (price, buy, apply) = BuyRow(card, shop, kind, bottom);
        if (kind == Kind.Theme)
        {
            shop.ThemeImagePanel = overlay;
            shop.ThemesbgPanel = pic;
            (shop.themeprice, shop.themebuybtn, shop.themeapplybtn) = (price, buy, apply);
        }
        else
        {
            shop.BoardsImagePanel = overlay;
            shop.BoardsbgPanel = pic;
            (shop.boardprice, shop.boardbuybtn, shop.boardapplybtn) = (price, buy, apply);
        }
    }

    private static void BadgePreview(Element panel, ShopHandler shop)
    {
        // The 520 is room reserved for the avatar with its badge, not a picture's height. It makes
        // the card 940 high, so the price row starts at 640, below the badge's lower edge at 590.
        var (overlay, card, bottom) = PreviewFrame(panel, nameof(ShopHandler.BadgesImagePanel), 520);
        var avatarWell = UiKit.Panel(card, "AvatarWell", 450, 320, 420, 420, Palette.CardTint, radius: 210, shadow: false);
        var avatar = avatarWell.CreateChild(nameof(ShopHandler.MyAvatarForBadge)).Stretch(20).AddComponent<Image>();
        avatar.Picture = GameArt.PlayerDefaultAvatar;
        avatar.PreserveAspect = true;
        avatar.RaycastTarget = false;
        var badge = UiKit.Picture(card, nameof(ShopHandler.BadgesbgPanel), GameArt.Badges[0], 630, 470, 240, 240);
        badge.RaycastTarget = false;
        // The first badge serves only to create the image; clearing it leaves the avatar bare
        // until a badge is chosen.
        badge.Picture = null;
        var (price, buy, apply) = BuyRow(card, shop, Kind.Badge, bottom);
        shop.BadgesImagePanel = overlay;
        shop.MyAvatarForBadge = avatar;
        shop.BadgesbgPanel = badge;
        (shop.badgeprice, shop.badgebuybtn, shop.badgeapplybtn) = (price, buy, apply);
    }

    private static (Element Overlay, Element Card, float Bottom) PreviewFrame(Element panel, string name, float picH)
    {
        var overlay = panel.CreateChild(name).Stretch();
        overlay.SortOrder = 10;
        overlay.AddComponent<Image>().Color = Palette.Ink.WithAlpha(0.7f);
        // The 420 beyond the picture holds the margins, the price row and the button. For a board
        // of 720 the card is 1140 high, and this height is returned so that BuyRow can measure
        // from the bottom.
        float h = picH + 420;
        var card = UiKit.Panel(overlay, "Card", 540, 1010, 900, h, Palette.Card, radius: 56);
        var close = UiKit.Panel(card, "Close", 850, 50, 110, 110, Palette.Danger, radius: 55);
        UiKit.Label(close, "X", "X", 55, 55, 80, 80, 60, Rgba.White);
        // Closing only hides the overlay, so the same elements serve the next preview.
        close.AddComponent<Button>().AddHandler(() => overlay.SetActive(false));
        overlay.SetActive(false);
        return (overlay, card, h);
    }

    /// <summary>
    /// Adds the price and both buttons near the card's bottom, where h is the card's height. It
    /// returns them because each kind keeps them in different members of the controller.
    /// </summary>
    private static (Text Price, Button Buy, Button Apply) BuyRow(Element card, ShopHandler shop, Kind kind, float h)
    {
        var row = card.CreateChild("PriceRow").Place(450, h - 250, 600, 100);
        UiKit.Picture(row, "Coin", GameArt.Coin, 160, 50, 90, 90).RaycastTarget = false;
        var price = UiKit.Label(row, kind switch { Kind.Theme => "themeprice", Kind.Board => "boardprice", _ => "badgeprice" }, "0", 375, 50, 300, 90, 72, Palette.Ink, TextAlign.Left).ShrinkToOneLine();
        var tint = price.Element.AddComponent<PreviewPriceTint>();
        tint.Shop = shop;
        tint.Kind = kind;
        string prefix = kind switch { Kind.Theme => "theme", Kind.Board => "board", _ => "badge" };
        var buy = UiKit.Pill(card, prefix + "buybtn", "Buy", 450, h - 110, 520, 140, Palette.Good, null, 64);
        // Apply lies exactly over Buy and both start visible, so whoever opens the preview must
        // leave just one of them active.
        var apply = UiKit.Pill(card, prefix + "applybtn", "Apply", 450, h - 110, 520, 140, Palette.Primary, null, 64);
        switch (kind)
        {
            case Kind.Theme:
                buy.Bind(nameof(ShopHandler.BuyTheme), () => shop.BuyTheme());
                apply.Bind(nameof(ShopHandler.ApplyTheme), () => shop.ApplyTheme());
                break;
            case Kind.Board:
                buy.Bind(nameof(ShopHandler.BuyBoard), () => shop.BuyBoard());
                apply.Bind(nameof(ShopHandler.AppleBoard), () => shop.AppleBoard());
                break;
            default:
                buy.Bind(nameof(ShopHandler.BuyBadge), () => shop.BuyBadge());
                apply.Bind(nameof(ShopHandler.AppleBadge), () => shop.AppleBadge());
                break;
        }
        return (price, buy, apply);
    }
}

/// <summary>Hides its element after the first frame's starts, so the controllers on it have started.</summary>
internal sealed class HiddenAfterStart : Component
{
    /// <summary>
    /// Relies on Start running a single time, so that the panel stays visible when the shop is
    /// opened later.
    /// </summary>
    protected override void Start() => Element.SetActive(false);
}
