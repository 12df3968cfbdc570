using Tovarin.Platform.Scenes;

namespace Tovarin.Platform.Device;

/// <summary>Hands the back key to a shown system panel (share sheet, sign-in dialog) before the game's own screens see it.</summary>
internal sealed class SystemBackKey : Component
{
    protected override void Update() => Device.BackToSystemPanel();
}
