using System.Numerics;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Sdk.Ads;

/// <summary>
/// What the interstitial and the rewarded video share: a backdrop over everything, a popping card with the
/// ad tag, the time since opening in real time (a time scale of 0 set by the game does not stop an ad), and
/// one close that tells the runtime and the ad object once.
/// </summary>
internal abstract class FullScreenAdPanel : Component, IAdPanel
{
    private AdsRuntime _ads = null!;
    private Action _onClosed = null!;
    private double _openedAt;
    private bool _closed;

    protected Element Card { get; private set; } = null!;

    /// <summary>Seconds of real time since the panel opened.</summary>
    protected double Age => Engine.Clock.UnscaledTime - _openedAt;

    protected bool IsClosed => _closed;

    protected static T Open<T>(Engine engine, AdsRuntime ads, string name, Rgba backdrop, string cardName, float width, float height, Action onClosed)
        where T : FullScreenAdPanel, new()
    {
        var root = PanelKit.Backdrop(engine, name, PanelKit.FullScreenAdOrder, backdrop);
        var panel = root.AddComponent<T>();
        panel._ads = ads;
        panel._onClosed = onClosed;
        panel._openedAt = engine.Clock.UnscaledTime;
        panel.Card = PanelKit.Card(root, cardName, width, height);
        PanelKit.AdTag(panel.Card, 60, 50);
        return panel;
    }

    public void Close()
    {
        if (_closed)
            return;
        _closed = true;
        _ads.Closed(this);
        Engine.Destroy(Element);
        _onClosed();
    }

    /// <summary>The back key closes the ad as its close control would, once that control may be used.</summary>
    public void BackPressed()
    {
        if (CanClose)
            Close();
    }

    protected virtual bool CanClose => true;

    protected override void Update() => Refresh();

    protected virtual void Refresh() => Card.Scale = new Vector2(PanelKit.PopScale(Age));
}
