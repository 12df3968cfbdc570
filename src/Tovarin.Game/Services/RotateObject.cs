using Tovarin.Platform.Scenes;

namespace Tovarin.Game.Services;

/// <summary>Spins its element <see cref="speed"/> degrees every frame, so the look follows the frame rate.</summary>
public sealed class RotateObject : Component
{
    public float speed;

    protected override void Update()
    {
        if (float.IsFinite(speed))
            Element.Rotation = (Element.Rotation + speed) % 360f;
    }
}
