using Tovarin.Game.Content.Painting;
using Tovarin.Game.Content.Pictures;
using Tovarin.Platform.Media;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Content;

/// <summary>Simple pictures painted on demand; everything else lives in <see cref="GameArt"/>.</summary>
public static class Painter
{
    /// <summary>A top-to-bottom gradient; small is enough, the renderer's filtering smooths it when stretched.</summary>
    public static Bitmap VerticalGradient(int width, int height, Rgba top, Rgba bottom)
    {
        var c = new Canvas(width, height);
        c.FillAll(Paint.Vertical(c.Area, top, bottom));
        return c.ToBitmap();
    }

    /// <summary>A gold coin with a rim, an inner ring and a raised star.</summary>
    public static Bitmap Coin(int size) => UiPainter.Coin(size).ToBitmap();
}
