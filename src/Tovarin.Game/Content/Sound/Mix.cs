using System.Runtime.CompilerServices;

namespace Tovarin.Game.Content.Sound;

/// <summary>
/// Buffer work: mixing, echo, DC removal, fades, soft limiting and the final level. Each runs once
/// per clip at first use, so the loops compile straight to optimized code rather than wait for tiering.
/// </summary>
public static class Mix
{
    /// <summary>Adds src into dst from a sample offset; what falls outside dst is dropped.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Add(float[] dst, int offset, float[] src, float gain = 1)
    {
        int from = Math.Max(0, -offset);
        int to = Math.Min(src.Length, dst.Length - offset);
        for (int i = from; i < to; i++)
            dst[offset + i] += gain * src[i];
    }

    /// <summary>Adds src into a loop; what runs past the end continues from the start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddWrapped(float[] loop, int offset, float[] src, float gain = 1, int count = -1)
    {
        int n = count < 0 ? src.Length : Math.Min(count, src.Length);
        int p = ((offset % loop.Length) + loop.Length) % loop.Length;
        for (int i = 0; i < n; i++)
        {
            loop[p] += gain * src[i];
            if (++p == loop.Length)
                p = 0;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Scale(float[] buffer, float gain)
    {
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] *= gain;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(float[] buffer)
    {
        float peak = 0;
        foreach (float x in buffer)
            peak = Math.Max(peak, Math.Abs(x));
        return peak;
    }

    /// <summary>
    /// Feedback echo round a loop: the repeats of the end land on the start. A first pass lets
    /// the echo line settle to the loop's steady state before it is heard; the line holds only
    /// the last delay's worth of samples.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void EchoLooped(float[] loop, int delayFrames, float feedback, float wet)
    {
        int n = loop.Length;
        int d = Math.Clamp(delayFrames, 1, n);
        var line = new float[d];
        int p = 0;
        for (int i = 0; i < n; i++)
        {
            line[p] = loop[i] + feedback * line[p];
            if (++p == d)
                p = 0;
        }
        for (int i = 0; i < n; i++)
        {
            // line[p] is the echo line's value from d samples ago.
            float back = line[p];
            line[p] = loop[i] + feedback * back;
            loop[i] += wet * back;
            if (++p == d)
                p = 0;
        }
    }

    /// <summary>Removes DC and sub-audio rumble (a gentle high-pass near 20 Hz).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RemoveDc(float[] buffer, double cutoffHz = 20)
    {
        var hp = new OnePole(cutoffHz);
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = hp.HighPass(buffer[i]);
    }

    /// <summary>The same high-pass, started on the loop's end so that the loop point stays seamless.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RemoveDcLooped(float[] loop, double cutoffHz = 20)
    {
        var hp = new OnePole(cutoffHz);
        // A second of the loop's end settles the filter (its time constant is 8 ms).
        for (int i = Math.Max(0, loop.Length - Synth.Rate); i < loop.Length; i++)
            hp.HighPass(loop[i]);
        for (int i = 0; i < loop.Length; i++)
            loop[i] = hp.HighPass(loop[i]);
    }

    /// <summary>Leaves samples below the knee alone and bends louder ones smoothly towards 1 (no hard clip).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SoftLimit(float[] buffer, float knee = 0.6f)
    {
        float room = 1 - knee;
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i];
            float a = Math.Abs(x);
            if (a <= knee)
                continue;
            float bent = knee + room * MathF.Tanh((a - knee) / room);
            buffer[i] = x < 0 ? -bent : bent;
        }
    }

    /// <summary>Raised-cosine fades at both ends, so the clip starts and stops at zero without a click.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Fade(float[] buffer, double inSeconds, double outSeconds)
    {
        int fin = Math.Min(buffer.Length, Synth.Frames(inSeconds));
        for (int i = 0; i < fin; i++)
            buffer[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fin));
        int fout = Math.Min(buffer.Length, Synth.Frames(outSeconds));
        for (int i = 0; i < fout; i++)
            buffer[buffer.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fout));
    }

    /// <summary>Scales the whole buffer so its peak sits at the given level in dBFS.</summary>
    public static void Normalize(float[] buffer, double peakDb)
    {
        float peak = Peak(buffer);
        if (peak > 0)
            Scale(buffer, (float)(Synth.DbToGain(peakDb) / peak));
    }

    /// <summary>The last steps of every effect: DC out, fades, then the level (no limiter: its bends would click).</summary>
    public static float[] Finish(float[] buffer, double peakDb, double fadeIn = 0.002, double fadeOut = 0.02)
    {
        RemoveDc(buffer);
        Fade(buffer, fadeIn, fadeOut);
        Normalize(buffer, peakDb);
        return buffer;
    }
}
