/*
 * Each filter call moves the stored output a fraction of the way to the input, so one instance
 * serves one signal, one call per sample.
 */
using System.Runtime.CompilerServices;

namespace Tovarin.Game.Content.Sound;

/// <summary>A one-pole low-pass (6 dB per octave); its complement gives the matching high-pass.</summary>
public struct OnePole
{
    private double _a;
    private double _y;

    public OnePole(double cutoffHz) : this() => SetCutoff(cutoffHz);

    public void SetCutoff(double hz)
    {
        hz = Math.Clamp(hz, 1, Synth.Rate * 0.45);
        // At the 19845 Hz ceiling this gives about 0.94.
        _a = 1 - Math.Exp(-2 * Math.PI * hz / Synth.Rate);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float LowPass(float x)
    {
        _y += _a * (x - _y);
        return (float)_y;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float HighPass(float x) => x - LowPass(x);
}
