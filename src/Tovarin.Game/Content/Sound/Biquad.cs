/*
 * Filters audio one sample at a time, with coefficients computed by the setters and two state
 * values carried from one Process call to the next. It is a mutable struct: a copy runs on with
 * its own state, and Process must be called on a writable variable or its state is lost. Set
 * coefficients before use, since a default value outputs only zeros.
 */
using System.Runtime.CompilerServices;

namespace Tovarin.Game.Content.Sound;

/// <summary>
/// A two-pole filter (the audio-cookbook forms). Setting a new cutoff keeps the state, so a
/// filter can sweep while it runs.
/// </summary>
public struct Biquad
{
    private double _b0, _b1, _b2, _a1, _a2;
    private double _z1, _z2;

    public static Biquad LowPass(double hz, double q = 0.7071)
    {
        var f = new Biquad();
        f.SetLowPass(hz, q);
        return f;
    }

    public static Biquad HighPass(double hz, double q = 0.7071)
    {
        var f = new Biquad();
        f.SetHighPass(hz, q);
        return f;
    }

    /// <summary>Unity gain at the centre; higher q is narrower.</summary>
    public static Biquad BandPass(double hz, double q)
    {
        var f = new Biquad();
        f.SetBandPass(hz, q);
        return f;
    }

    public void SetLowPass(double hz, double q = 0.7071)
    {
        var (cos, alpha) = Prepare(hz, q);
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighPass(double hz, double q = 0.7071)
    {
        var (cos, alpha) = Prepare(hz, q);
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetBandPass(double hz, double q)
    {
        var (cos, alpha) = Prepare(hz, q);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        double y = _b0 * x + _z1;
        // Order matters: y needs the old _z1, and _z1 needs the old _z2 before the next line
        // replaces it.
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return (float)y;
    }

    private static (double Cos, double Alpha) Prepare(double hz, double q)
    {
        // Keeps the cutoff above zero and below half the sample rate, and q above zero, so alpha
        // is positive and Set never divides by zero.
        hz = Math.Clamp(hz, 10, Synth.Rate * 0.45);
        double w = 2 * Math.PI * hz / Synth.Rate;
        return (Math.Cos(w), Math.Sin(w) / (2 * Math.Max(q, 0.05)));
    }

    private void Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
    }
}
