using System.Numerics;

namespace Tovarin.Desktop.Rendering;

/// <summary>
/// Where the portrait canvas sits in the window: one uniform scale and a centring offset, in window pixels
/// (framebuffer pixels, not raylib's logical units).
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, Vector2 CanvasSize)
{
    /// <summary>The largest centred fit of the canvas into a framebuffer of the given pixel size.</summary>
    public static Letterbox Fit(Vector2 canvasSize, int pixelWidth, int pixelHeight)
    {
        float w = Math.Max(1, pixelWidth);
        float h = Math.Max(1, pixelHeight);
        float scale = Math.Min(w / canvasSize.X, h / canvasSize.Y);
        return new Letterbox(scale, (w - canvasSize.X * scale) * 0.5f, (h - canvasSize.Y * scale) * 0.5f, canvasSize);
    }

    /// <summary>Maps canvas units to window pixels.</summary>
    public Matrix3x2 CanvasToPixels => new(Scale, 0, 0, Scale, OffsetX, OffsetY);

    /// <summary>A window pixel as a canvas point (outside the canvas when it lies in a black bar).</summary>
    public Vector2 ToCanvas(Vector2 pixel) => new((pixel.X - OffsetX) / Scale, (pixel.Y - OffsetY) / Scale);

    /// <summary>The canvas area in whole pixels: left, top, width, height.</summary>
    public (int X, int Y, int Width, int Height) PixelRect
    {
        get
        {
            int x = (int)MathF.Round(OffsetX);
            int y = (int)MathF.Round(OffsetY);
            int right = (int)MathF.Round(OffsetX + CanvasSize.X * Scale);
            int bottom = (int)MathF.Round(OffsetY + CanvasSize.Y * Scale);
            return (x, y, Math.Max(1, right - x), Math.Max(1, bottom - y));
        }
    }
}
