/*
 * Repeatable randomness in two forms: Noise is stateless, with Fbm summing octaves of Value, which
 * blends Hash at the four lattice corners round a point, while Scatter keeps a running state, so
 * its results depend on the order of calls.
 */
using System.Runtime.CompilerServices;

namespace Tovarin.Game.Content.Painting;

/// <summary>Smooth value noise from an integer hash: the same picture on every run and machine.</summary>
public static class Noise
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Hash(int x, int y, int seed = 0)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
        h ^= h >> 13;
        h *= 0x5BD1E995u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>0..1, one feature per unit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Value(float x, float y, int seed = 0)
    {
        // Floor, not a plain cast, keeps the fractions in 0..1 for negative input: -0.25 lies in
        // cell -1 at 0.75.
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed);
        float c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Octaves of value noise, 0..1 (about 0.5 on average).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fbm(float x, float y, int octaves = 4, int seed = 0)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += Value(x, y, seed + i * 17) * amp;
            norm += amp;
            x = x * 2.03f + 11.7f;
            y = y * 2.03f + 5.3f;
            amp *= 0.5f;
        }
        // Dividing by the summed weights restores 0..1, as four octaves add up to only 0.9375;
        // zero octaves would give 0 / 0.
        return sum / norm;
    }
}

/// <summary>A small seeded random stream for scattering pattern elements.</summary>
public sealed class Scatter(int seed)
{
    /// <summary>
    /// Xorshift can't leave zero, so the added 1 lets seed 0 start from 1.
    /// </summary>
    private uint _state = (uint)seed * 2654435761u + 1;

    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        // Dividing by 2^24, one more than the largest masked value, keeps the result below 1.
        return (_state & 0xFFFFFF) / (float)0x1000000;
    }

    public float Range(float min, float max) => min + (max - min) * Next();

    /// <summary>
    /// Min keeps the result below n even if the product rounds up to n.
    /// </summary>
    public int Below(int n) => Math.Min(n - 1, (int)(Next() * n));
}
