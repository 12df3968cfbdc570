using System.Numerics;
using Tovarin.Platform.Scenes;

namespace Tovarin.Sdk.Ads;

/// <summary>
/// A banner drawn in the overlay. It is shown as soon as a load ends well, unless it was hidden
/// meanwhile. Every event arrives on the main thread in a later frame.
/// </summary>
public sealed class BannerView : IBannerView
{
    private readonly Engine _engine;
    private readonly AdsRuntime _ads;
    private BannerStrip? _strip;
    private HouseCard? _card;
    private bool _loaded;
    private bool _hidden;
    private int _generation;

    public BannerView(Engine engine, string adUnitId, AdSize size, AdPosition position)
    {
        _engine = engine;
        _ads = AdsRuntime.For(engine);
        AdUnitId = adUnitId ?? "";
        Size = size ?? AdSize.Banner;
        Position = position;
    }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;

    /// <summary>Never raised: a house ad does not leave the game.</summary>
    public event Action? OnAdLeavingApplication
    {
        add { }
        remove { }
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }

    /// <summary>The request of the latest load.</summary>
    public AdRequest? LastRequest { get; private set; }

    public bool IsDestroyed { get; private set; }
    public bool IsShown => !IsDestroyed && _strip != null && _strip.Element.ActiveSelf;

    public float GetWidthInPixels() => Size.WidthInPixels(_engine.CanvasSize.X);

    public float GetHeightInPixels() => Size.HeightInPixels(_engine.CanvasSize.X);

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed)
        {
            _engine.Log.Warn($"ads: banner {AdUnitId} was destroyed; it does not load");
            return;
        }
        LastRequest = request;
        int generation = ++_generation;
        _ads.Load($"banner {AdUnitId} ({Size}, {Position})", request,
            () => !IsDestroyed && generation == _generation,
            Loaded,
            message => _ads.Scheduler.Post(() => OnAdFailedToLoad?.Invoke(message)));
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
            _engine.Destroy(_strip.Element);
        _strip = null;
    }

    private void Loaded()
    {
        _loaded = true;
        _strip ??= BannerStrip.Build(_engine, "Banner " + AdUnitId,
            new Vector2(GetWidthInPixels(), GetHeightInPixels()), Position, Size.IsFullWidth, Tapped);
        _card = _ads.NextCard();
        _strip.SetCard(_card);
        if (!_hidden)
            _strip.Element.SetActive(true);
        _ads.Scheduler.Post(() => OnAdLoaded?.Invoke());
    }

    private void Tapped()
    {
        // A house ad leads nowhere outside the game: to its card's place inside, or a thank-you.
        var card = _card;
        _ads.Scheduler.Post(() => OnAdOpening?.Invoke());
        _ads.Scheduler.Post(() => OnAdClosed?.Invoke());
        if (card != null)
            card.Tapped(_engine);
        else
            _engine.Device.ShowToast(HouseAds.ThanksToast);
    }
}
