using System.Runtime.CompilerServices;

namespace Tovarin.Game.Content.Sound;

/// <summary>
/// A small room: four damped feedback combs in parallel, then two all-passes in series
/// (the classic Schroeder layout). It keeps its state between blocks, so a loop can be primed.
/// </summary>
public sealed class Reverb
{
    // Mutually prime lengths in samples at 44.1 kHz, so the echoes do not pile up on one pitch.
    private static readonly int[] CombLengths = { 1116, 1188, 1277, 1356 };
    private static readonly int[] AllPassLengths = { 556, 441 };

    private readonly float[][] _combs;
    private readonly int[] _combPos;
    private readonly float[] _combLow;
    private readonly float[][] _allPasses;
    private readonly int[] _allPassPos;
    private readonly float _feedback;
    private readonly float _damping;

    /// <param name="size">Scales the delay lengths (0.5 is a small room, 1 a hall-ish room).</param>
    /// <param name="feedback">Comb feedback; higher rings longer (kept below 0.95).</param>
    /// <param name="damping">0 bright, towards 1 dark tails.</param>
    public Reverb(double size = 0.8, double feedback = 0.78, double damping = 0.35)
    {
        _feedback = (float)Math.Clamp(feedback, 0, 0.95);
        _damping = (float)Math.Clamp(damping, 0, 0.95);
        _combs = CombLengths.Select(n => new float[Math.Max(8, (int)(n * size))]).ToArray();
        _combPos = new int[_combs.Length];
        _combLow = new float[_combs.Length];
        _allPasses = AllPassLengths.Select(n => new float[Math.Max(8, (int)(n * size))]).ToArray();
        _allPassPos = new int[_allPasses.Length];
    }

    /// <summary>Adds the wet signal to a clip in place; the clip should leave room for the tail.</summary>
    public void Apply(float[] buffer, float wet)
    {
        var dry = (float[])buffer.Clone();
        Run(dry, 0, dry.Length, buffer, wet);
    }

    /// <summary>
    /// Adds the wet signal of a loop into 'into'. The room is first filled with the loop's last
    /// seconds, so the tail that would spill past the end rings into the start instead.
    /// </summary>
    public void AddWetLooped(float[] loop, float[] into, float wet, double primeSeconds = 3)
    {
        int prime = Math.Min(loop.Length, Synth.Frames(primeSeconds));
        Run(loop, loop.Length - prime, prime, null, 0);
        Run(loop, 0, loop.Length, into, wet);
    }

    // One pass through all six delay lines per sample, so their feedback chains overlap in the
    // processor. Rendered once at first use: compiled straight to optimized code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Run(float[] input, int start, int count, float[]? output, float wet)
    {
        float[] c0 = _combs[0], c1 = _combs[1], c2 = _combs[2], c3 = _combs[3];
        int p0 = _combPos[0], p1 = _combPos[1], p2 = _combPos[2], p3 = _combPos[3];
        float l0 = _combLow[0], l1 = _combLow[1], l2 = _combLow[2], l3 = _combLow[3];
        float[] a0 = _allPasses[0], a1 = _allPasses[1];
        int q0 = _allPassPos[0], q1 = _allPassPos[1];
        float fb = _feedback, damp = _damping;
        for (int i = 0; i < count; i++)
        {
            float x = 0.25f * input[start + i];
            float y0 = c0[p0], y1 = c1[p1], y2 = c2[p2], y3 = c3[p3];
            l0 = y0 + damp * (l0 - y0);
            l1 = y1 + damp * (l1 - y1);
            l2 = y2 + damp * (l2 - y2);
            l3 = y3 + damp * (l3 - y3);
            c0[p0] = x + l0 * fb;
            c1[p1] = x + l1 * fb;
            c2[p2] = x + l2 * fb;
            c3[p3] = x + l3 * fb;
            if (++p0 == c0.Length) p0 = 0;
            if (++p1 == c1.Length) p1 = 0;
            if (++p2 == c2.Length) p2 = 0;
            if (++p3 == c3.Length) p3 = 0;
            float sum = y0 + y1 + y2 + y3;

            float d0 = a0[q0];
            a0[q0] = sum + d0 * 0.5f;
            sum = d0 - sum * 0.5f;
            if (++q0 == a0.Length) q0 = 0;
            float d1 = a1[q1];
            a1[q1] = sum + d1 * 0.5f;
            sum = d1 - sum * 0.5f;
            if (++q1 == a1.Length) q1 = 0;

            if (output != null)
                output[i] += wet * sum;
        }
        _combPos[0] = p0; _combPos[1] = p1; _combPos[2] = p2; _combPos[3] = p3;
        _combLow[0] = l0; _combLow[1] = l1; _combLow[2] = l2; _combLow[3] = l3;
        _allPassPos[0] = q0; _allPassPos[1] = q1;
    }
}
