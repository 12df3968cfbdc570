using System.Runtime.CompilerServices;

namespace Tovarin.Game.Content.Sound;

/// <summary>
/// One cycle of a wave built from harmonic amplitudes, read with linear interpolation.
/// Reading a table costs far less than a sine per sample, which keeps the music cheap to render.
/// </summary>
public sealed class Wavetable
{
    public const int Size = 2048;
    private readonly float[] _table = new float[Size + 1];

    /// <param name="harmonics">Amplitude of harmonic 1, 2, 3 ...; the cycle is scaled to peak 1.</param>
    public Wavetable(params double[] harmonics)
    {
        var cycle = new double[Size];
        for (int h = 0; h < harmonics.Length; h++)
        {
            if (harmonics[h] == 0)
                continue;
            for (int i = 0; i < Size; i++)
                cycle[i] += harmonics[h] * Math.Sin(2 * Math.PI * (h + 1) * i / Size);
        }
        double peak = cycle.Max(Math.Abs);
        for (int i = 0; i < Size; i++)
            _table[i] = (float)(peak > 0 ? cycle[i] / peak : 0);
        _table[Size] = _table[0];
    }

    public static Wavetable Sine { get; } = new(1);

    /// <summary>A square wave from its odd harmonics (1/n) up to a count: band-limited, so it cannot alias below that.</summary>
    public static Wavetable Square(int harmonics) =>
        new(Enumerable.Range(1, harmonics).Select(n => n % 2 == 1 ? 1.0 / n : 0).ToArray());

    /// <summary>A saw wave from all its harmonics (1/n) up to a count.</summary>
    public static Wavetable Saw(int harmonics) =>
        new(Enumerable.Range(1, harmonics).Select(n => 1.0 / n).ToArray());

    /// <summary>Table steps per sample for a pitch.</summary>
    public static float Step(double hz) => (float)(hz * Size / Synth.Rate);

    /// <summary>The sample at a position in table steps, which must lie in [0, Size).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float At(float position)
    {
        int i = (int)position;
        float f = position - i;
        float a = _table[i];
        return a + (_table[i + 1] - a) * f;
    }

    /// <summary>The cycle itself, with the first sample repeated at the end for interpolation.</summary>
    internal float[] Samples => _table;
}
