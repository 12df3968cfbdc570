using System.Numerics;
using Tovarin.Platform.Device;
using Tovarin.Platform.Scenes;

namespace Tovarin.Game.Services;

/// <summary>Fits its panel into the screen's safe area, by anchors in fractions of the screen.</summary>
public sealed class SafeAreaPanel : Component
{
    public Element? _rectTransform;

    protected override void Awake()
    {
        _rectTransform = Element;
        RefreshPanel(Device.SafeArea);
    }

    protected override void OnEnable() => SafeAreaDetection.OnSafeAreaChanged += RefreshPanel;

    protected override void OnDisable() => SafeAreaDetection.OnSafeAreaChanged -= RefreshPanel;

    public void RefreshPanel(Area safeArea)
    {
        var screen = Device.ScreenSize;
        // A minimised window reports no size: dividing by it would throw the panel off screen.
        if (_rectTransform == null || !(screen.X > 0 && screen.Y > 0) || !(safeArea.Width > 0 && safeArea.Height > 0))
            return;
        var min = new Vector2(safeArea.X / screen.X, safeArea.Y / screen.Y);
        var max = new Vector2((safeArea.X + safeArea.Width) / screen.X, (safeArea.Y + safeArea.Height) / screen.Y);
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y))
            return;
        _rectTransform.AnchorMin = min;
        _rectTransform.AnchorMax = max;
    }
}
