using System.Numerics;
using Tovarin.Platform.Scenes;

namespace Tovarin.Platform.UI;

/// <summary>Looks for controls under a rectangle, walking the scene's kept list of buttons.</summary>
public static class ButtonScan
{
    /// <summary>
    /// Whether a button a player could press (interactable, shown, not see-through) overlaps the canvas
    /// rectangle from <paramref name="min"/> to <paramref name="max"/>. <paramref name="bounds"/> must have
    /// been cleared since anything last moved.
    /// </summary>
    public static bool AnyPressableOver(Scene scene, Vector2 min, Vector2 max, WorldBounds bounds)
    {
        var buttons = scene.ShownButtons;
        for (int i = 0; i < buttons.Count; i++)
        {
            var button = buttons[i];
            if (!button.Interactable || button.Element.Alpha <= 0.001f || !button.IsActiveAndEnabled)
                continue;
            var (bMin, bMax) = bounds.Of(button.Element);
            if (bMin.X < max.X && bMax.X > min.X && bMin.Y < max.Y && bMax.Y > min.Y)
                return true;
        }
        return false;
    }
}
