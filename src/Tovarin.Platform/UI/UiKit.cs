using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;

namespace Tovarin.Platform.UI;

/// <summary>
/// The pieces every screen is built from, the game's and the system panels' alike: rounded panels,
/// shapes, labels, pictures and pill buttons, placed by their centre in the parent's canvas units
/// (or by a <see cref="Flow"/> or <see cref="Grid"/>).
/// </summary>
public static class UiKit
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

    /// <summary>A plain rounded rectangle that takes no taps (a disc when the radius is half its size).</summary>
    public static Image Shape(Element parent, string name, float x, float y, float w, float h, Rgba colour, float radius)
    {
        var img = Panel(parent, name, x, y, w, h, colour, radius, shadow: false).GetComponent<Image>()!;
        img.RaycastTarget = false;
        return img;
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

    /// <summary>A fully rounded button with a centred white label; without a handler, its owner binds one later.</summary>
    public static Button Pill(Element parent, string name, string label, float x, float y, float w, float h, Rgba colour, Action? onPress,
        float fontSize = 60, bool shadow = true, Rgba? labelColour = null)
    {
        var e = Panel(parent, name, x, y, w, h, colour, radius: h / 2, shadow: shadow);
        var b = e.AddComponent<Button>();
        if (onPress != null)
            b.AddHandler(onPress);
        var t = e.CreateChild("Label").Stretch(8).AddComponent<Text>();
        t.Value = label;
        t.FontSize = fontSize;
        t.Color = labelColour ?? Rgba.White;
        t.Shadow = shadow;
        return b;
    }

    /// <summary>A round button with a white glyph inset from its edge; without a handler, its owner binds one later.</summary>
    public static Button IconButton(Element parent, string name, Picture icon, float x, float y, float size, Rgba colour, Action? onPress,
        float inset, bool shadow = true)
    {
        var e = Panel(parent, name, x, y, size, size, colour, radius: size / 2, shadow: shadow);
        var b = e.AddComponent<Button>();
        if (onPress != null)
            b.AddHandler(onPress);
        var glyph = e.CreateChild("Icon").Stretch(inset).AddComponent<Image>();
        glyph.Picture = icon;
        glyph.PreserveAspect = true;
        glyph.RaycastTarget = false;
        return b;
    }

    /// <summary>A full-size picture behind everything else of its parent.</summary>
    public static Image Backdrop(Element parent, string name, Picture picture)
    {
        var e = parent.CreateChild(name).Stretch();
        var img = e.AddComponent<Image>();
        img.Picture = picture;
        return img;
    }

    public static Image Picture(Element parent, string name, Picture picture, float x, float y, float w, float h)
    {
        var e = parent.CreateChild(name).Place(x, y, w, h);
        var img = e.AddComponent<Image>();
        img.Picture = picture;
        img.PreserveAspect = true;
        return img;
    }

    /// <summary>
    /// Makes <paramref name="box"/> a one-line text field: a left-aligned placeholder and the typed text,
    /// both inset by <paramref name="inset"/> canvas units. The box keeps its own background.
    /// </summary>
    public static InputField Field(Element box, string placeholder, int characterLimit, float inset, float fontSize, Rgba ink, Rgba hintInk)
    {
        var field = box.AddComponent<InputField>();
        field.CharacterLimit = characterLimit;
        var hint = box.CreateChild("Placeholder").Stretch(inset).AddComponent<Text>();
        hint.Value = placeholder;
        hint.FontSize = fontSize;
        hint.Color = hintInk;
        hint.Align = TextAlign.Left;
        hint.BestFit = false;
        field.Placeholder = hint;
        var value = box.CreateChild("Text").Stretch(inset).AddComponent<Text>();
        value.FontSize = fontSize;
        value.Color = ink;
        value.Align = TextAlign.Left;
        value.Wrap = false;
        field.TextComponent = value;
        return field;
    }

    /// <summary>The camera of a scene, with the scene's audio listener.</summary>
    public static Element Camera(Scene scene, Rgba background)
    {
        var cam = scene.CreateElement("Main Camera");
        cam.AddComponent<Camera>().Background = background;
        cam.AddComponent<Audio.AudioListener>();
        return cam;
    }
}
