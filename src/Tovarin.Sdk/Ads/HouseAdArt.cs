/*
 * Builds the artwork for a house ad as child elements of the given parent, either from a picture
 * the app supplies or as a logo drawn from plain shapes.
 */
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Sdk.Ads;

/// <summary>Tovarin's logo for the house ads: four seat-coloured tokens on a purple tile.</summary>
internal static class HouseAdArt
{
    /// <summary>The app's picture for a card, fitted into the box without stretching.</summary>
    public static Element Picture(Element parent, Tovarin.Platform.Media.Picture picture, float x, float y, float width, float height)
    {
        var e = parent.CreateChild("Art").Place(x, y, width, height);
        var img = e.AddComponent<Image>();
        img.Picture = picture;
        img.PreserveAspect = true;
        // Taps are not caught by the picture, which is decoration only.
        img.RaycastTarget = false;
        return e;
    }

    public static Element Logo(Element parent, float x, float y, float side)
    {
        var tile = UiKit.Shape(parent, "Logo", x, y, side, side, SdkPalette.Brand, side * 0.22f);
        tile.Shadow = true;
        float d = side * 0.32f;
        float offset = side * 0.21f;
        // Even indexes go left and odd ones right, with 0 and 1 in one row and 2 and 3 in the
        // other. For a side of 380, tokens 121.6 wide sit 79.8 either side of the centre, leaving
        // 38 between neighbours.
        for (int i = 0; i < 4; i++)
        {
            float cx = side / 2 + (i % 2 == 0 ? -offset : offset);
            float cy = side / 2 + (i < 2 ? -offset : offset);
            var token = UiKit.Shape(tile.Element, "Token" + i, cx, cy, d, d, SdkPalette.Seats[i], d / 2);
            token.OutlineWidth = Math.Max(2, d * 0.08f);
            token.OutlineColor = Rgba.White;
        }
        return tile.Element;
    }
}
