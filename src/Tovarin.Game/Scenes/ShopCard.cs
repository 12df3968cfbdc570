using Tovarin.Game.Content;
using Tovarin.Game.Economy;
using Tovarin.Platform.Formatting;
using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Scenes;

/// <summary>
/// One item card of the shop's grid: its picture (painted when the card is first shown), and a mark
/// that follows the record: in use, owned, the price, or the price in red when the balance is short.
/// </summary>
internal sealed class ShopCard : Component
{
    public ShopHandler? Shop;
    public ShopHandler.ItemKind Kind;
    public int Index;
    public int Price;
    public Image? Picture;
    /// <summary>What the card shows when not the shop's own list for its kind (smaller copies).</summary>
    public IReadOnlyList<Picture>? Pictures;
    public Element? InUseMark;
    public Element? OwnedMark;
    public Element? PriceRow;
    public Text? PriceText;
    public Image? Frame;

    private string _ownershipKey = "";
    private IntKey _choice = PlayerRecord.BgNum;
    private int _state = -1;

    /// <summary>0 for sale and affordable, 1 for sale and too dear, 2 owned, 3 in use.</summary>
    public int State => _state;

    protected override void Awake()
    {
        _ownershipKey = ShopHandler.OwnershipKey(Kind, Index);
        _choice = ShopHandler.ChoiceKey(Kind);
        if (PriceText != null)
            PriceText.Value = NumberFormat.N0(Price);
    }

    protected override void OnEnable()
    {
        if (Picture != null && Picture.Picture == null && Shop != null)
        {
            var pictures = Pictures ?? Shop.PicturesOf(Kind);
            if (Index < pictures.Count)
                Picture.Picture = pictures[Index];
        }
        _state = -1;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        int state;
        if (Prefs.GetInt(_choice.Key, 0) == Index)
            state = 3;
        else if (ShopHandler.IsOwned(Prefs, _ownershipKey, Index))
            state = 2;
        else
            state = Prefs.GetInt(PlayerRecord.Coins.Key, 0) >= Price ? 0 : 1;
        if (state == _state)
            return;
        _state = state;
        InUseMark?.SetActive(state == 3);
        OwnedMark?.SetActive(state == 2);
        PriceRow?.SetActive(state < 2);
        if (PriceText != null)
            PriceText.Color = state == 1 ? Palette.Danger : Palette.Ink;
        if (Picture != null)
            Picture.Element.Alpha = state == 1 ? 0.45f : 1f;
        if (Frame != null)
        {
            Frame.OutlineWidth = state == 3 ? 8 : 0;
            Frame.OutlineColor = Palette.Good;
        }
    }
}

/// <summary>A coin balance that follows "Coins", re-formatted only when it changes.</summary>
internal sealed class CoinBalanceLabel : Component
{
    private int _shown = int.MinValue;

    protected override void OnEnable()
    {
        _shown = int.MinValue;
        Update();
    }

    protected override void Update()
    {
        int coins = Prefs.GetInt(PlayerRecord.Coins.Key, 0);
        if (coins == _shown || Element.Graphic is not Text text)
            return;
        _shown = coins;
        text.Value = NumberFormat.N0(coins);
    }
}

/// <summary>The preview's price in red while the balance is short of it (the buy button then refuses with a toast).</summary>
internal sealed class PreviewPriceTint : Component
{
    public ShopHandler? Shop;
    public ShopHandler.ItemKind Kind;

    private int _index = -1;
    private string _key = "";

    protected override void Update()
    {
        if (Shop == null || Element.Graphic is not Text text)
            return;
        var prices = Shop.PricesOf(Kind);
        int i = Shop.Remembered(Kind);
        if (i < 0 || i >= prices.Count)
            return;
        if (i != _index)
        {
            _index = i;
            _key = ShopHandler.OwnershipKey(Kind, i);
        }
        bool tooDear = !ShopHandler.IsOwned(Prefs, _key, i) && Prefs.GetInt(PlayerRecord.Coins.Key, 0) < prices[i];
        text.Color = tooDear ? Palette.Danger : Palette.Ink;
    }
}
