using System.Numerics;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Scenes;

/// <summary>
/// What a wide layout moved, with where it stood in the tall one: moving again or going back to the tall
/// layout starts from the places the scene was built with.
/// </summary>
internal sealed class PortraitPlaces
{
    private readonly Dictionary<Element, (Vector2 Position, Vector2 Size, Vector2 Scale)> _kept = new();

    /// <summary>
    /// Lays a scene out for the stage's shape now and after every change: back to the tall places, then
    /// <paramref name="wide"/> in a wide window, then <paramref name="always"/>.
    /// </summary>
    public static void Follow(Stage stage, Action<StageShape, PortraitPlaces> wide, Action<StageShape, PortraitPlaces>? always = null)
    {
        var places = new PortraitPlaces();
        stage.Observe(shape =>
        {
            places.Restore();
            if (shape.Landscape)
                wide(shape, places);
            always?.Invoke(shape, places);
        });
    }

    /// <summary>Puts the element's centre at (x, y) of its parent's top-left based space, at a uniform scale.</summary>
    public void Move(Element e, float x, float y, float scale = 1f)
    {
        Keep(e);
        Set(e, new Vector2(x, y));
        e.Scale = new Vector2(scale, scale);
    }

    public void Resize(Element e, float width, float height)
    {
        Keep(e);
        e.SizeDelta = new Vector2(width, height);
    }

    /// <summary>Back to the tall layout.</summary>
    public void Restore()
    {
        foreach (var (e, was) in _kept)
        {
            Set(e, was.Position);
            e.SizeDelta = was.Size;
            e.Scale = was.Scale;
        }
        _kept.Clear();
    }

    private void Keep(Element e) => _kept.TryAdd(e, (e.AnchoredPosition, e.SizeDelta, e.Scale));

    // A panel that slides in keeps sliding to its new place.
    private static void Set(Element e, Vector2 position)
    {
        if (e.GetComponent<SlideUp>() is { } slide)
            slide.MoveHome(position);
        else
            e.AnchoredPosition = position;
    }
}
