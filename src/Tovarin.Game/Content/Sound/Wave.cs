using System.Runtime.CompilerServices;

namespace Tovarin.Game.Content.Sound;

/// <summary>
/// Smooth oscillator shapes over a phase in cycles. Shapes with jumps (square, saw) come as
/// band-limited wavetables instead (<see cref="Wavetable.Square"/>), so high notes do not alias.
/// </summary>
public static class Wave
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Sine(double phase) => Math.Sin(2 * Math.PI * phase);

    public static double Triangle(double phase)
    {
        double p = phase - Math.Floor(phase);
        return p < 0.5 ? 4 * p - 1 : 3 - 4 * p;
    }
}

/// <summary>A running phase in cycles; advance it by a frequency each sample (sweeps stay continuous).</summary>
public struct Phase
{
    public double Value;

    /// <summary>Returns the phase for this sample, then steps by hz.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double Next(double hz)
    {
        double p = Value;
        Value += hz * Synth.Dt;
        if (Value >= 1)
            Value -= Math.Floor(Value);
        return p;
    }
}
