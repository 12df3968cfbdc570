using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Content;

/// <summary>Building blocks of the game's screens, in the house style: rounded cards, bold labels.</summary>
public static class Ui
{
    public static Element Panel(Element parent, string name, float x, float y, float w, float h, Rgba colour, float radius = 36, bool shadow = true)
    {
        var e = parent.CreateChild(name).Place(x, y, w, h);
        var img = e.AddComponent<Image>();
        img.Color = colour;
        img.CornerRadius = radius;
        img.Shadow = shadow;
        return e;
    }

    public static Text Label(Element parent, string name, string value, float x, float y, float w, float h, float fontSize, Rgba colour, TextAlign align = TextAlign.Center)
    {
        var e = parent.CreateChild(name).Place(x, y, w, h);
        var t = e.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Color = colour;
        t.Align = align;
        return t;
    }

    /// <summary>A full-size picture behind everything else of its parent.</summary>
    public static Image Backdrop(Element parent, string name, Picture picture)
    {
        var e = parent.CreateChild(name).Stretch();
        var img = e.AddComponent<Image>();
        img.Picture = picture;
        return img;
    }

    public static Button Button(Element parent, string name, string label, float x, float y, float w, float h, Rgba colour, Action onPress, float fontSize = 60)
    {
        var e = Panel(parent, name, x, y, w, h, colour, radius: h / 2, shadow: true);
        var b = e.AddComponent<Button>();
        b.AddHandler(onPress);
        var t = e.CreateChild("Label").Stretch(8).AddComponent<Text>();
        t.Value = label;
        t.FontSize = fontSize;
        t.Color = Rgba.White;
        t.Shadow = true;
        return b;
    }

    public static Image Picture(Element parent, string name, Picture picture, float x, float y, float w, float h)
    {
        var e = parent.CreateChild(name).Place(x, y, w, h);
        var img = e.AddComponent<Image>();
        img.Picture = picture;
        img.PreserveAspect = true;
        return img;
    }

    /// <summary>The camera of a scene, with the scene's audio listener.</summary>
    public static Element Camera(Scene scene, Rgba background)
    {
        var cam = scene.CreateElement("Main Camera");
        cam.AddComponent<Camera>().Background = background;
        cam.AddComponent<Tovarin.Platform.Audio.AudioListener>();
        return cam;
    }
}
