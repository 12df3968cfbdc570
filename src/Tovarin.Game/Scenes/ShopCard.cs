using Tovarin.Game.Content;
using Tovarin.Game.Economy;
using Tovarin.Platform.Formatting;
using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Storage;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Scenes;

/// <summary>What a shop card shows for its item.</summary>
internal enum ShopCardState
{
    /// <summary>Not yet drawn since the card was last shown.</summary>
    Unknown,
    Affordable,
    TooDear,
    Owned,
    InUse,
}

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
    private ShopCardState _state = ShopCardState.Unknown;

    public ShopCardState State => _state;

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
        _state = ShopCardState.Unknown;
        Prefs.Changed += OnChanged;
        Refresh();
    }

    protected override void OnDisable() => Prefs.Changed -= OnChanged;

    protected override void OnDestroy() => Prefs.Changed -= OnChanged;

    private void OnChanged(PreferenceChange change)
    {
        if (change.Key == PlayerRecord.Coins.Key || change.Key == _choice.Key || change.Key == _ownershipKey)
            Refresh();
    }

    private void Refresh()
    {
        ShopCardState state;
        if (Prefs.GetInt(_choice.Key, 0) == Index)
            state = ShopCardState.InUse;
        else if (ShopHandler.IsOwned(Prefs, _ownershipKey, Index))
            state = ShopCardState.Owned;
        else
            state = Prefs.GetInt(PlayerRecord.Coins.Key, 0) >= Price ? ShopCardState.Affordable : ShopCardState.TooDear;
        if (state == _state)
            return;
        _state = state;
        InUseMark?.SetActive(state == ShopCardState.InUse);
        OwnedMark?.SetActive(state == ShopCardState.Owned);
        PriceRow?.SetActive(state is ShopCardState.Affordable or ShopCardState.TooDear);
        if (PriceText != null)
            PriceText.Color = state == ShopCardState.TooDear ? Palette.Danger : Palette.Ink;
        if (Picture != null)
            Picture.Element.Alpha = state == ShopCardState.TooDear ? 0.45f : 1f;
        if (Frame != null)
        {
            Frame.OutlineWidth = state == ShopCardState.InUse ? 8 : 0;
            Frame.OutlineColor = Palette.Good;
        }
    }
}

/// <summary>The preview's price in red while the balance is short of it (the buy button then refuses with a toast).</summary>
internal sealed class PreviewPriceTint : Component
{
    public ShopHandler? Shop;
    public ShopHandler.ItemKind Kind;

    protected override void OnEnable()
    {
        Prefs.Changed += OnChanged;
        Refresh();
    }

    protected override void OnDisable() => Prefs.Changed -= OnChanged;

    protected override void OnDestroy() => Prefs.Changed -= OnChanged;

    private void OnChanged(PreferenceChange change) => Refresh();

    /// <summary>Also called by the shop when another item is selected.</summary>
    public void Refresh()
    {
        if (Shop == null || Element.Graphic is not Text text)
            return;
        var prices = Shop.PricesOf(Kind);
        int i = Shop.Remembered(Kind);
        if (i < 0 || i >= prices.Count)
            return;
        bool tooDear = !Shop.IsOwned(Kind, i) && Prefs.GetInt(PlayerRecord.Coins.Key, 0) < prices[i];
        text.Color = tooDear ? Palette.Danger : Palette.Ink;
    }
}
