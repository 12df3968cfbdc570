using Tovarin.Platform.Scenes;

namespace Tovarin.Platform.UI;

/// <summary>The scene's camera; it carries the scene's audio listener.</summary>
public sealed class Camera : Component
{
    public Rgba Background = Rgba.Black;
}
