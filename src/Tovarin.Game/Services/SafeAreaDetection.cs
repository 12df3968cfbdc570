using Tovarin.Platform.Device;
using Tovarin.Platform.Scenes;

namespace Tovarin.Game.Services;

/// <summary>Watches the screen's safe area and announces every change in the frame it happens.</summary>
public sealed class SafeAreaDetection : Component
{
    public static event Action<Area>? OnSafeAreaChanged;

    private Area _safeArea;

    protected override void Awake() => _safeArea = Device.SafeArea;

    protected override void Update()
    {
        var now = Device.SafeArea;
        if (now == _safeArea)
            return;
        _safeArea = now;
        OnSafeAreaChanged?.Invoke(now);
    }
}
