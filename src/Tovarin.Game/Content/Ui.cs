/*
 * Panels, labels and buttons are passed on to UiKit with default sizes and alignment filled in,
 * while pictures and the camera are put together here by creating an element and adding components
 * to it. The class holds no state, so the caller keeps the returned object if it needs to change
 * it later.
 */
using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Content;

/// <summary>Building blocks of the game's screens, in the house style: rounded cards, bold labels.</summary>
public static class Ui
{
    /// <summary>
    /// Hands back only the Element of UiKit's result, the type the other builders take as parent.
    /// </summary>
    public static Element Panel(Element parent, string name, float x, float y, float w, float h, Rgba colour, float radius = 36, bool shadow = true) =>
        UiKit.Panel(parent, name, x, y, w, h, colour, radius, shadow).Element;

    public static Text Label(Element parent, string name, string value, float x, float y, float w, float h, float fontSize, Rgba colour, TextAlign align = TextAlign.Center) =>
        UiKit.Label(parent, name, value, x, y, w, h, fontSize, colour, align);

    /// <summary>A full-size picture behind everything else of its parent.</summary>
    public static Image Backdrop(Element parent, string name, Picture picture)
    {
        var e = parent.CreateChild(name).Stretch();
        var img = e.AddComponent<Image>();
        img.Picture = picture;
        return img;
    }

    public static Button Button(Element parent, string name, string label, float x, float y, float w, float h, Rgba colour, Action onPress, float fontSize = 60) =>
        UiKit.Pill(parent, name, label, x, y, w, h, colour, onPress, fontSize);

    public static Image Picture(Element parent, string name, Picture picture, float x, float y, float w, float h)
    {
        var e = parent.CreateChild(name).Place(x, y, w, h);
        var img = e.AddComponent<Image>();
        img.Picture = picture;
        // Keeps the picture's proportions when the w by h box has another shape.
        img.PreserveAspect = true;
        return img;
    }

    /// <summary>The camera of a scene, with the scene's audio listener.</summary>
    public static Element Camera(Scene scene, Rgba background)
    {
        var cam = scene.CreateElement("Main Camera");
        cam.AddComponent<Camera>().Background = background;
        // The listener shares the camera's element, so calling this twice for one scene adds a
        // second listener too.
        cam.AddComponent<Tovarin.Platform.Audio.AudioListener>();
        return cam;
    }
}
