using System.Numerics;

namespace Tovarin.Game.Content.Painting;

/// <summary>
/// A shape as a signed distance in pixels: negative inside, positive outside, changing by at most one
/// per pixel moved. Coverage of a pixel is read from the distance at its centre (one pixel of
/// anti-aliasing on every edge), and whole blocks of pixels are judged from one sample at their centre.
/// </summary>
public interface IShape
{
    float Distance(Vector2 p);

    /// <summary>Encloses every point with a distance below zero.</summary>
    Box Bounds { get; }
}
