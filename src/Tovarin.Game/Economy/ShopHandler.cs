/*
 * Runs the shop panel: switches its tabs, previews an item, sells it and makes it the player's
 * current choice. The button methods for themes, boards and badges funnel into Select, Buy and
 * Apply, where an ItemKind picks the prices, pictures, widgets and record keys to work on. Select
 * comes first, because it remembers the index that Buy and Apply read afterwards. A purchase goes
 * through the Wallet, which commits price and ownership together, while a choice is written
 * straight to the preferences. Starting the shop opens the coins tab and puts the stored badge and
 * the profile picture on their avatars.
 */
using Tovarin.Game.Lobby;
using Tovarin.Game.Services;
using Tovarin.Platform.Formatting;
using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Economy;

/// <summary>
/// The shop: four tabs (coins, themes, boards, badges); buying records ownership and takes the price,
/// applying makes an owned item the player's current choice.
/// </summary>
public sealed class ShopHandler : Component
{
    public const string NotEnoughCoinsToast = "Not Enough Coins, Buy From Store";
    public const string ThemeAppliedToast = "Theme Applied !!!";
    public const string BoardAppliedToast = "Board Applied !!!";
    public const string BadgeAppliedToast = "Badge Applied !!!";

    public Launcher? launcher;
    public Image? MyAvatarForBadge;
    public Image? badgeforMainMenu;
    public Image? badgeforprofilepanel;
    public Image? badgeforplayerfinder;
    public AudioMangerOverall? audiomanager;
    public Element? CoinbtnHighlight;
    public Element? ThemebtnHighlight;
    public Element? BoardsbtnHighlight;
    public Element? Badgebtnhighlight;
    public Element? CoinPanel;
    public Element? ThemePanel;
    public Element? BoardsPanel;
    public Element? BadgePanel;
    public Element? ThemeImagePanel;
    public Image? ThemesbgPanel;
    /// <summary>
    /// Indexed by item number, like the matching price list. The two lists may differ in length, so
    /// pictures and prices are bounds-checked separately.
    /// </summary>
    public IReadOnlyList<Picture> themessprites = Array.Empty<Picture>();
    public Element? BoardsImagePanel;
    public Image? BoardsbgPanel;
    public IReadOnlyList<Picture> boardssprites = Array.Empty<Picture>();
    public Element? BadgesImagePanel;
    public Image? BadgesbgPanel;
    public IReadOnlyList<Picture> Badgessprites = Array.Empty<Picture>();
    public Image? Hand;
    public Element? CoinsParticle;
    public Element? Confeghti;
    /// <summary>
    /// Copies of the shared tables, so a change to one of these lists leaves Prices alone. That
    /// also keeps themes and boards apart here, although Prices.Boards is the same list as
    /// Prices.Themes.
    /// </summary>
    public List<int> themePrices = new(Prices.Themes);
    public List<int> boardPrices = new(Prices.Boards);
    public List<int> badgePrices = new(Prices.Badges);
    public Button? themebuybtn;
    public Button? themeapplybtn;
    public Text? themeprice;
    public Button? boardbuybtn;
    public Button? boardapplybtn;
    public Text? boardprice;
    public Button? badgebuybtn;
    public Button? badgeapplybtn;
    public Text? badgeprice;
    /// <summary>
    /// The three remembered indices start at 0, an item that counts as owned, so a buy before any
    /// selection charges nothing.
    /// </summary>
    public int themenumpressed;
    public int BoardNumPressed;
    public int BadgeNumPressed;

    /// <summary>The three kinds of item, each with its ownership prefix and current-choice key.</summary>
    public enum ItemKind
    {
        /// <summary>
        /// The switches below name Theme and Board and let their last arm take whatever is left, so
        /// a further kind needs its own arm in each of them or it would act on badges.
        /// </summary>
        Theme,
        Board,
        Badge,
    }

    /// <summary>
    /// These texts are part of the keys in saved records: changing the spelling would make items
    /// already bought read as not owned. PlayerRecord builds the same keys, so the two must stay in
    /// step.
    /// </summary>
    public static string OwnershipPrefix(ItemKind kind) => kind switch
    {
        ItemKind.Theme => "BgBuought",
        ItemKind.Board => "BoardBuought",
        _ => "BadgeBuought",
    };

    public static IntKey ChoiceKey(ItemKind kind) => kind switch
    {
        ItemKind.Theme => PlayerRecord.BgNum,
        ItemKind.Board => PlayerRecord.BoardNum,
        _ => PlayerRecord.BadgeNum,
    };

    /// <summary>Item 0 is always owned; any other only while its key holds the key's own text.</summary>
    public static bool IsOwned(Tovarin.Platform.Storage.PreferenceStore prefs, string ownershipKey, int index) =>
        index == 0 || prefs.GetString(ownershipKey, "") == ownershipKey;

    public bool IsOwned(ItemKind kind, int index) => IsOwned(Prefs, OwnershipKey(kind, index), index);

    /// <summary>
    /// Theme 3 gives "BgBuought3"; a purchase stores that same text as the key's value, and IsOwned
    /// compares the two.
    /// </summary>
    public static string OwnershipKey(ItemKind kind, int index) => OwnershipPrefix(kind) + NumberFormat.Plain(index);

    public List<int> PricesOf(ItemKind kind) => kind switch
    {
        ItemKind.Theme => themePrices,
        ItemKind.Board => boardPrices,
        _ => badgePrices,
    };

    public IReadOnlyList<Picture> PicturesOf(ItemKind kind) => kind switch
    {
        ItemKind.Theme => themessprites,
        ItemKind.Board => boardssprites,
        _ => Badgessprites,
    };

    /// <summary>The item last selected in a kind's tab.</summary>
    public int Remembered(ItemKind kind) => kind switch
    {
        ItemKind.Theme => themenumpressed,
        ItemKind.Board => BoardNumPressed,
        _ => BadgeNumPressed,
    };

    /// <summary>
    /// Looks both helpers up again at each enabling. Either may be absent, so their users check for
    /// null.
    /// </summary>
    protected override void OnEnable()
    {
        StartCoinsEffect();
        launcher = FindObjectOfType<Launcher>();
        audiomanager = FindObjectOfType<AudioMangerOverall>();
    }

    /// <summary>
    /// Hides the tabs and highlights before showing the coins pair, so the starting state does not
    /// depend on how the elements were left.
    /// </summary>
    protected override void Start()
    {
        Log.Info("persistent data folder: " + Engine.DataFolder.Path);
        DisableAllButtons();
        DisableAllPanels();
        Show(CoinbtnHighlight, true);
        Show(CoinPanel, true);
        LoadSpriteforavatar();
        LoadBadgesforAvatars();
    }

    // ---- tabs ----

    public void CoinsBtnPressed()
    {
        SwitchTab(CoinbtnHighlight, CoinPanel);
        StartCoinsEffect();
    }

    public void ThemesBtnPressed()
    {
        SwitchTab(ThemebtnHighlight, ThemePanel);
        StartConfettiEffect();
    }

    public void BoardsBtnPressed()
    {
        SwitchTab(BoardsbtnHighlight, BoardsPanel);
        StartConfettiEffect();
    }

    public void BadgesBtnPressed()
    {
        SwitchTab(Badgebtnhighlight, BadgePanel);
        // Asks for the profile picture again, as its folder may have appeared only after Start
        // ran.
        LoadSpriteforavatar();
        StartConfettiEffect();
    }

    /// <summary>
    /// Hiding comes before showing in both pairs; the other way round, the chosen tab would be
    /// hidden along with the rest.
    /// </summary>
    private void SwitchTab(Element? highlight, Element? panel)
    {
        DisableAllButtons();
        Show(highlight, true);
        DisableAllPanels();
        Show(panel, true);
    }

    public void DisableAllButtons()
    {
        Show(CoinbtnHighlight, false);
        Show(ThemebtnHighlight, false);
        Show(BoardsbtnHighlight, false);
        Show(Badgebtnhighlight, false);
    }

    public void DisableAllPanels()
    {
        Show(CoinPanel, false);
        Show(ThemePanel, false);
        Show(BoardsPanel, false);
        Show(BadgePanel, false);
    }

    // The effects change nothing over time here; each stays until the other replaces it.
    public void CoinsParticleEffect() => StartCoinsEffect();

    public void ConfeghtiParticleEffect() => StartConfettiEffect();

    private void StartCoinsEffect()
    {
        Show(CoinsParticle, true);
        Show(Confeghti, false);
    }

    private void StartConfettiEffect()
    {
        Show(CoinsParticle, false);
        Show(Confeghti, true);
    }

    // ---- select, buy, apply ----

    public void ThemesSelectBtnPressed(int val) => Select(ItemKind.Theme, val);

    public void BoardsSelectBtnPressed(int val) => Select(ItemKind.Board, val);

    public void BadgeSelectBtnPressed(int val) => Select(ItemKind.Badge, val);

    public void BuyTheme() => Buy(ItemKind.Theme);

    public void BuyBoard() => Buy(ItemKind.Board);

    public void BuyBadge() => Buy(ItemKind.Badge);

    public void ApplyTheme() => Apply(ItemKind.Theme);

    public void AppleBoard() => Apply(ItemKind.Board);

    public void AppleBadge() => Apply(ItemKind.Badge);

    /// <summary>
    /// Opens the preview of one item. An index outside the price list is logged and leaves the
    /// earlier selection and the preview untouched.
    /// </summary>
    private void Select(ItemKind kind, int val)
    {
        var prices = PricesOf(kind);
        if (val < 0 || val >= prices.Count)
        {
            Log.Warn($"shop: no {kind} {val}; there are {prices.Count}");
            return;
        }
        // Stored only after the range check; Buy and Apply take their item from here.
        SetRemembered(kind, val);
        var pictures = PicturesOf(kind);
        var (panel, preview, price, buy, apply) = PreviewOf(kind);
        if (preview != null && val < pictures.Count)
            preview.Picture = pictures[val];
        Show(panel, true);
        if (price != null)
        {
            price.Value = NumberFormat.Plain(prices[val]);
            // Runs after the new price text is set, and is skipped when the text's element has no
            // such component.
            price.Element.GetComponent<Scenes.PreviewPriceTint>()?.Refresh();
        }
        // One flag drives both buttons, so the preview offers either applying or buying, not both.
        bool owned = IsOwned(kind, val);
        Show(apply?.Element, owned);
        Show(buy?.Element, !owned);
    }

    /// <summary>
    /// Buys the remembered item, passing the checks from cheapest to final: valid index, not owned
    /// yet, affordable, saved. The buttons change only once the wallet reports a saved purchase.
    /// </summary>
    private void Buy(ItemKind kind)
    {
        // The remembered fields are public and can be set without Select, so the range is checked
        // again here.
        int i = Remembered(kind);
        var prices = PricesOf(kind);
        if (i < 0 || i >= prices.Count)
            return;
        // Buttons hide the buy of an owned item; a press from code must not charge for it again.
        if (IsOwned(kind, i))
        {
            Log.Info($"shop: {kind} {i} is already owned; nothing bought");
            return;
        }
        int price = prices[i];
        var wallet = Wallet.Of(Prefs);
        // A balance equal to the price is enough: 2000 coins buy theme 1 at 2000 and leave 0.
        if (!wallet.CanAfford(price))
        {
            // Vibrates only when the setting is exactly 1, which an absent key also counts as; the
            // toast appears either way.
            if (Prefs.GetInt(PlayerRecord.PlayerVibration.Key, 1) == 1)
                Device.VibrateError();
            notenoughCoinsToast();
            return;
        }
        // The ownership and the debit are one durable change: a kill leaves both or neither, and a
        // failed save neither (the item stays for sale).
        if (!wallet.Buy(OwnershipKey(kind, i), price))
        {
            // The preview keeps its buy button, so the player can try again.
            SaveRefusal.Tell(Engine, $"shop: {kind} {i}");
            return;
        }
        // The remembered index stays as it is, so pressing apply next uses the item just bought.
        var (_, _, _, buy, apply) = PreviewOf(kind);
        Show(buy?.Element, false);
        Show(apply?.Element, true);
        audiomanager?.CoinSoundPlay();
    }

    /// <summary>
    /// Stores the remembered item as the current choice and closes its preview. A theme also
    /// replaces the launcher's background at once, provided the launcher, its image and the picture
    /// exist.
    /// </summary>
    private void Apply(ItemKind kind)
    {
        int i = Remembered(kind);
        if (kind == ItemKind.Theme && launcher?.BgImage != null && i >= 0 && i < themessprites.Count)
            launcher.BgImage.Picture = themessprites[i];
        // Must precede the badge refresh below, which reads the choice back from the preferences.
        Prefs.Set(ChoiceKey(kind), i);
        Show(PreviewOf(kind).Panel, false);
        if (kind == ItemKind.Badge)
            LoadBadgesforAvatars();
        // Back to item 0, which counts as owned, so a later buy without a new selection takes no
        // coins.
        SetRemembered(kind, 0);
        Device.ShowToast(kind switch
        {
            ItemKind.Theme => ThemeAppliedToast,
            ItemKind.Board => BoardAppliedToast,
            _ => BadgeAppliedToast,
        });
    }

    public void notenoughCoinsToast() => Device.ShowToast(NotEnoughCoinsToast);

    /// <summary>Shows badge "BadgeNum" on the avatars of the main menu, the profile and the opponent search.</summary>
    public void LoadBadgesforAvatars()
    {
        // Null only when the picture list is empty; the avatars then keep what they show.
        var badge = PictureAt(Badgessprites, PlayerRecord.BadgeNum);
        if (badge == null)
            return;
        foreach (var image in new[] { badgeforMainMenu, badgeforprofilepanel, badgeforplayerfinder })
        {
            if (image != null)
                image.Picture = badge;
        }
    }

    /// <summary>The picture a stored choice names; an index outside the list is logged and item 0 used.</summary>
    public Picture? PictureAt(IReadOnlyList<Picture> pictures, IntKey key)
    {
        if (pictures.Count == 0)
            return null;
        // With 28 pictures, 0 to 27 are used as stored, while 28 or -1 falls back to item 0. The
        // stored value itself is not corrected.
        int index = Prefs.Get(key);
        if (index >= 0 && index < pictures.Count)
            return pictures[index];
        Log.Warn($"\"{key.Key}\" {index} is not one of the {pictures.Count} pictures; showing item 0");
        return pictures[0];
    }

    public void LoadSpriteforavatar()
    {
        // Tests for the folder, not the file; a missing file is left to LoadSprite.
        string path = ProfilePicture.PathIn(Engine.DataFolder);
        if (Directory.Exists(Path.GetDirectoryName(path)))
            LoadSprite(path);
    }

    /// <summary>The picture file onto the badges tab's avatar, decoded once for every place that shows it; null (nothing changed) without one.</summary>
    public Picture? LoadSprite(string path) => ProfilePicture.LoadOnto(this, path, MyAvatarForBadge);

    private void SetRemembered(ItemKind kind, int value)
    {
        switch (kind)
        {
            case ItemKind.Theme:
                themenumpressed = value;
                break;
            case ItemKind.Board:
                BoardNumPressed = value;
                break;
            default:
                BadgeNumPressed = value;
                break;
        }
    }

    /// <summary>
    /// Gathers a kind's preview widgets so Select, Buy and Apply can share one body. Any of them
    /// may be null, and callers check before use.
    /// </summary>
    private (Element? Panel, Image? Preview, Text? Price, Button? Buy, Button? Apply) PreviewOf(ItemKind kind) => kind switch
    {
        ItemKind.Theme => (ThemeImagePanel, ThemesbgPanel, themeprice, themebuybtn, themeapplybtn),
        ItemKind.Board => (BoardsImagePanel, BoardsbgPanel, boardprice, boardbuybtn, boardapplybtn),
        _ => (BadgesImagePanel, BadgesbgPanel, badgeprice, badgebuybtn, badgeapplybtn),
    };

    /// <summary>
    /// Ignores a missing element, so widgets that were not assigned need no check at the call.
    /// </summary>
    private static void Show(Element? e, bool shown) => e?.SetActive(shown);
}
