using Tovarin.Platform.Device;
using Tovarin.Platform.Scenes;

namespace Tovarin.Sdk.Ads;

/// <summary>A full-screen ad on show.</summary>
internal interface IAdPanel
{
    void Close();
}

/// <summary>What the engine's ads share: initialisation, the loading rule, the house ad rotation, the panels on screen.</summary>
internal sealed class AdsRuntime
{
    private readonly Engine _engine;
    private readonly List<IAdPanel> _panels = new();
    private int _nextLine;

    private AdsRuntime(Engine engine)
    {
        _engine = engine;
        Scheduler = SdkScheduler.For(engine);
        Control = AdsTestControl.For(engine);
    }

    public static AdsRuntime For(Engine engine)
    {
        var existing = engine.GetSingleton<AdsRuntime>();
        if (existing != null)
            return existing;
        var runtime = new AdsRuntime(engine);
        engine.SetSingleton(runtime);
        // Before any scene's components: the back key belongs to a full-screen ad while it shows.
        engine.Persistent.CreateElement("AdBackKey").AddComponent<AdBackKey>().Ads = runtime;
        return runtime;
    }

    public SdkScheduler Scheduler { get; }
    public AdsTestControl Control { get; }
    public string? AppId { get; private set; }
    public bool IsInitialized => AppId != null;
    public IReadOnlyList<IAdPanel> Panels => _panels;
    public IAdPanel? TopPanel => _panels.Count == 0 ? null : _panels[^1];

    public void Initialize(string appId)
    {
        if (IsInitialized)
        {
            _engine.Log.Info($"ads: already initialised with {AppId}");
            return;
        }
        AppId = string.IsNullOrWhiteSpace(appId) ? "(no app id)" : appId;
        _engine.Log.Info($"ads: initialised with {AppId}");
    }

    /// <summary>
    /// Ends a load after its delay on real time: a forced failure, no fill when off line, else success.
    /// The outcome runs in a later frame unless <paramref name="stillWanted"/> says the load was dropped.
    /// </summary>
    public void Load(string what, AdRequest request, Func<bool> stillWanted, Action onLoaded, Action<string> onFailed)
    {
        if (!IsInitialized)
            _engine.Log.Warn($"ads: {what} loads before MobileAds.Initialize");
        _engine.Log.Info($"ads: loading {what} ({request})");
        double delay = Control.LoadDelaySeconds ?? Scheduler.Jitter.Range(0.3f, 0.8f);
        Scheduler.After(delay, () =>
        {
            if (!stillWanted())
                return;
            string? failure = _engine.Device.InternetReachability == NetworkReachability.NotReachable
                ? HouseAds.OfflineMessage
                : Control.FailLoadsWith;
            if (failure != null)
                onFailed(failure);
            else
                onLoaded();
        });
    }

    public HouseCard NextCard()
    {
        var cards = HouseAds.For(_engine);
        var card = cards[_nextLine % cards.Count];
        _nextLine++;
        return card;
    }

    public void Opened(IAdPanel panel) => _panels.Add(panel);

    public void Closed(IAdPanel panel) => _panels.Remove(panel);
}

/// <summary>Runs before the scenes' components each frame: a back key pressed while a full-screen ad shows is the ad's.</summary>
internal sealed class AdBackKey : Component
{
    public AdsRuntime? Ads;

    protected override void Update()
    {
        if (Ads?.TopPanel is FullScreenAdPanel panel && Input.TakeKeyDown(Tovarin.Platform.Input.Key.Back))
            panel.BackPressed();
    }
}
