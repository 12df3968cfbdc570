using System.Numerics;
using Tovarin.Platform.Scenes;

namespace Tovarin.Game.MatchScreen;

/// <summary>Breathes its element's scale so that a marker catches the eye (real time: it pulses in a pause too).</summary>
public sealed class PulseMarker : Component
{
    public float Amplitude = 0.09f;

    /// <summary>Pulses per second.</summary>
    public float Rate = 1.6f;

    protected override void Update()
    {
        float s = 1f + Amplitude * MathF.Sin((float)(Time.UnscaledTime * Rate * 2 * Math.PI));
        Element.Scale = new Vector2(s, s);
    }
}
