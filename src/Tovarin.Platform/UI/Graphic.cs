using Tovarin.Platform.Scenes;

namespace Tovarin.Platform.UI;

/// <summary>The one drawable component of an element. A shown graphic under the pointer takes the tap,
/// so panels block what lies beneath them unless <see cref="RaycastTarget"/> is off.</summary>
public abstract class Graphic : Component
{
    public Rgba Color = Rgba.White;
    public bool RaycastTarget = true;
}
