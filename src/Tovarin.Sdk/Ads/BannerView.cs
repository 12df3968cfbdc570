using System.Numerics;
using Tovarin.Platform.Scenes;

namespace Tovarin.Sdk.Ads;

/// <summary>
/// A banner drawn in the overlay. It is shown as soon as a load ends well, unless it was hidden
/// meanwhile. Every event arrives on the main thread in a later frame.
/// </summary>
public sealed class BannerView : HouseAd, IBannerView
{
    private BannerStrip? _strip;
    private HouseCard? _card;
    private bool _loaded;
    private bool _hidden;
    private int _generation;

    public BannerView(Engine engine, string adUnitId, AdSize size, AdPosition position)
        : base(engine, adUnitId)
    {
        Size = size ?? AdSize.Banner;
        Position = position;
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }

    public bool IsShown => !IsDestroyed && _strip != null && _strip.Element.ActiveSelf;

    public float GetWidthInPixels() => Size.WidthInPixels(Engine.CanvasSize.X);

    public float GetHeightInPixels() => Size.HeightInPixels();

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed)
        {
            Engine.Log.Warn($"ads: banner {AdUnitId} was destroyed; it does not load");
            return;
        }
        LastRequest = request;
        int generation = ++_generation;
        Ads.Load($"banner {AdUnitId} ({Size}, {Position})", request,
            () => !IsDestroyed && generation == _generation,
            Loaded,
            PostFailedToLoad);
    }

    public void Show()
    {
        if (IsDestroyed)
            return;
        _hidden = false;
        if (_loaded)
            _strip?.Element.SetActive(true);
    }

    public void Hide()
    {
        if (IsDestroyed)
            return;
        _hidden = true;
        _strip?.Element.SetActive(false);
    }

    public void Destroy()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        _generation++;
        if (_strip != null)
            Engine.Destroy(_strip.Element);
        _strip = null;
    }

    private void Loaded()
    {
        _loaded = true;
        _strip ??= BannerStrip.Build(Engine, "Banner " + AdUnitId,
            new Vector2(GetWidthInPixels(), GetHeightInPixels()), Position, Size.IsFullWidth, Tapped);
        _card = Ads.NextCard();
        _strip.SetCard(_card);
        if (!_hidden)
            _strip.Element.SetActive(true);
        PostLoaded();
    }

    private void Tapped()
    {
        // A house ad leads nowhere outside the game: to its card's place inside, or a thank-you.
        var card = _card;
        PostOpening();
        PostClosed();
        if (card != null)
            card.Tapped(Engine);
        else
            Engine.Device.ShowToast(HouseAds.ThanksToast);
    }
}
