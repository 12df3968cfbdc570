using System.Runtime.CompilerServices;

namespace Tovarin.Game.Content.Sound;

/// <summary>Seeded white noise (xorshift32): the same seed gives the same sound on every run and machine.</summary>
public struct Noise
{
    private uint _state;

    public Noise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double Uniform()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1.0 / 16777216.0);
    }

    /// <summary>Uniform in [-1, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next() => (float)(Uniform() * 2 - 1);

    public double Range(double low, double high) => low + (high - low) * Uniform();
}
