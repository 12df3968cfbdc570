/*
 * Moves a fixed set of child elements in an endless loop, upwards or downwards, over the element
 * that carries the component. Build creates the children and draws each one's constants into
 * parallel arrays that share the particle's index. Update then works out every position afresh
 * from the game time and those constants, so nothing accumulates between frames. Until Build has
 * run the arrays are empty and Update has nothing to move.
 */
using System.Numerics;
using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Scenes;

/// <summary>
/// A looping shower of small pictures over its element: coins rising or confetti falling. Positions are
/// a function of game time, fixed per particle when built, so a frame allocates nothing.
/// </summary>
internal sealed class ParticleShower : Component
{
    private Element[] _items = Array.Empty<Element>();
    private float[] _x = Array.Empty<float>(), _phase = Array.Empty<float>(), _speed = Array.Empty<float>(), _sway = Array.Empty<float>(), _spin = Array.Empty<float>();
    private bool _rising;

    /// <summary>Fills the element with <paramref name="count"/> particles; a pictureless one is a coloured chip.</summary>
    public void Build(int count, bool rising, Picture? picture, IReadOnlyList<Rgba> colours, float size, int seed)
    {
        _rising = rising;
        // The same seed and count give the same shower, because every constant comes from this one
        // sequence; adding or reordering draws below changes the whole pattern.
        var rnd = new System.Random(seed);
        _items = new Element[count];
        _x = new float[count];
        _phase = new float[count];
        _speed = new float[count];
        _sway = new float[count];
        _spin = new float[count];
        for (int i = 0; i < count; i++)
        {
            // Scales each particle to between 0.6 and 1.2 of the nominal size, so a size of 90
            // gives 54 to 108.
            float s = size * (0.6f + 0.6f * (float)rnd.NextDouble());
            var e = Element.CreateChild("Particle" + i);
            e.AnchorMin = e.AnchorMax = Vector2.Zero;
            e.SizeDelta = picture != null ? new Vector2(s, s) : new Vector2(s * 0.55f, s);
            var img = e.AddComponent<Image>();
            img.Picture = picture;
            img.PreserveAspect = picture != null;
            img.Color = picture != null ? Rgba.White.WithAlpha(0.85f) : colours[i % colours.Count];
            img.CornerRadius = picture != null ? 0 : 4;
            img.RaycastTarget = false;
            _items[i] = e;
            _x[i] = (float)rnd.NextDouble();
            _phase[i] = (float)rnd.NextDouble();
            _speed[i] = 0.06f + 0.08f * (float)rnd.NextDouble();
            _sway[i] = 6f + 10f * (float)rnd.NextDouble();
            _spin[i] = (float)(rnd.NextDouble() * 360 - 180);
        }
    }

    protected override void Update()
    {
        var size = Element.Size;
        float t = (float)Time.Time;
        for (int i = 0; i < _items.Length; i++)
        {
            float p = _phase[i] + t * _speed[i];
            // Keeps only the fraction, which restarts the path: phase 0.5 and speed 0.1 at 7
            // seconds give 1.2, hence 0.2.
            p -= MathF.Floor(p);
            // The path runs from 80 units outside one edge to 80 outside the other, so the jump at
            // the wrap happens beyond the element.
            float y = (_rising ? 1 - p : p) * (size.Y + 160) - 80;
            float x = _x[i] * size.X + MathF.Sin(t * 1.3f + _phase[i] * 6.28f) * _sway[i] * 3;
            var e = _items[i];
            e.AnchoredPosition = new Vector2(x, y);
            e.Rotation = _rising ? MathF.Sin(t * 2 + i) * 12 : t * _spin[i];
        }
    }
}
