using System.Runtime.CompilerServices;

namespace Tovarin.Game.Content.Sound;

/// <summary>
/// Instruments for the effects, each added into a buffer at a start time in seconds.
/// They compute every sample directly (effects are short); each is rendered once, so the loops
/// compile straight to optimized code rather than wait for tiering.
/// </summary>
public static class Voices
{
    private const double MaxPartialHz = 12000;

    /// <summary>A soft chime: a sine with a few quickly fading harmonics.</summary>
    public static void Chime(float[] dst, double start, double hz, double tau, float gain, double brightness = 0.3)
    {
        Partials(dst, start, hz, tau, gain, 0.003,
            (1, 1), (2, brightness), (3, brightness * 0.35), (4.0, brightness * 0.12));
    }

    /// <summary>A metal ping (coins, bells): inharmonic partials, the high ones dying first.</summary>
    public static void Metal(float[] dst, double start, double hz, double tau, float gain)
    {
        Partials(dst, start, hz, tau, gain, 0.001,
            (1, 1), (2.76, 0.45), (5.40, 0.22), (8.93, 0.08));
    }

    /// <summary>A wooden knock: a marimba-like bar with partials near 1, 3.9 and 9.2 times the pitch.</summary>
    public static void Wood(float[] dst, double start, double hz, double tau, float gain)
    {
        Partials(dst, start, hz, tau, gain, 0.0008,
            (1, 1), (3.93, 0.35), (9.2, 0.1));
    }

    /// <summary>
    /// Partials as (ratio to pitch, amplitude); each decays with tau / sqrt(ratio), like a struck
    /// object whose high modes lose energy first.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Partials(float[] dst, double start, double hz, double tau, float gain, double attack,
        params (double Ratio, double Amp)[] partials)
    {
        int s = Synth.Frames(start);
        foreach (var (ratio, amp) in partials)
        {
            double f = hz * ratio;
            // Partials above 12 kHz add no ring a player hears, only a sharp edge.
            if (f > MaxPartialHz || amp == 0)
                continue;
            double ptau = tau / Math.Sqrt(ratio);
            // Seven time constants take a partial below -60 dB.
            int n = Math.Min(dst.Length - s, Synth.Frames(attack + ptau * 7));
            int rise = Math.Max(1, Synth.Frames(attack));
            double fall = Math.Exp(-Synth.Dt / ptau);
            // A rotating phasor gives sin(w i) with one multiply per sample instead of a sine call.
            double c2 = 2 * Math.Cos(2 * Math.PI * f * Synth.Dt);
            double y1 = 0, y2 = -Math.Sin(2 * Math.PI * f * Synth.Dt);
            double env = 0, g = gain * amp;
            for (int i = 0; i < n; i++)
            {
                double y = c2 * y1 - y2;
                y2 = y1;
                y1 = y;
                env = i < rise ? (double)i / rise : env * fall;
                dst[s + i] += (float)(g * env * y2);
            }
        }
    }

    /// <summary>A sine whose pitch glides exponentially (pops, boings, thuds), with a struck envelope.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Glide(float[] dst, double start, double fromHz, double toHz, double glide,
        double attack, double tau, float gain, double wobbleHz = 0, double wobbleDepth = 0)
    {
        int s = Synth.Frames(start);
        int n = Math.Min(dst.Length - s, Synth.Frames(attack + tau * 7));
        int rise = Math.Max(1, Synth.Frames(attack));
        int glideEnd = Math.Max(1, Synth.Frames(glide));
        // Exponential glide and decay as constant factors per sample; the sine read from a table.
        double hzStep = Math.Pow(toHz / fromHz, 1.0 / glideEnd);
        double fall = Math.Exp(-Synth.Dt / tau);
        double hz = fromHz, env = 0;
        double wobble = 2 * Math.PI * wobbleHz * Synth.Dt;
        float pos = 0;
        var sine = Wavetable.Sine;
        for (int i = 0; i < n; i++)
        {
            env = i < rise ? (double)i / rise : env * fall;
            dst[s + i] += (float)(gain * env) * sine.At(pos);
            double f = wobbleDepth > 0 ? hz * (1 + wobbleDepth * Math.Sin(wobble * i)) : hz;
            pos += (float)(f * Wavetable.Size * Synth.Dt);
            if (pos >= Wavetable.Size)
                pos -= Wavetable.Size;
            if (i < glideEnd)
                hz *= hzStep;
        }
    }

    /// <summary>A burst of band-passed noise (clacks, taps, shakers).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void NoiseBurst(float[] dst, double start, ref Noise noise, double centreHz, double q,
        double attack, double tau, float gain)
    {
        int s = Synth.Frames(start);
        int n = Math.Min(dst.Length - s, Synth.Frames(attack + tau * 7));
        var bp = Biquad.BandPass(centreHz, q);
        for (int i = 0; i < n; i++)
        {
            double t = i * Synth.Dt;
            dst[s + i] += (float)(gain * Envelope.Strike(t, attack, tau)) * bp.Process(noise.Next());
        }
    }

    // Twelve harmonics keep the highest lead note (about 1.6 kHz) below the Nyquist limit.
    private static readonly Wavetable LeadSquare = Wavetable.Square(12);
    private static readonly Wavetable LeadSaw = Wavetable.Saw(12);

    /// <summary>A held, softened square-and-saw lead (fanfares, jingles): low-passed, with an ADSR.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Lead(float[] dst, double start, double hz, double held, double release, float gain,
        double cutoffHz, double vibrato = 0)
    {
        int s = Synth.Frames(start);
        int n = Math.Min(dst.Length - s, Synth.Frames(held + release));
        var lp1 = new OnePole(cutoffHz);
        var lp2 = new OnePole(cutoffHz * 1.5);
        var sine = Wavetable.Sine;
        float pos = 0, vibPos = 0;
        float vibStep = Wavetable.Step(5.5);
        for (int i = 0; i < n; i++)
        {
            double t = i * Synth.Dt;
            float x = 0.6f * LeadSquare.At(pos) + 0.4f * LeadSaw.At(pos);
            float y = lp2.LowPass(lp1.LowPass(x));
            dst[s + i] += (float)(gain * Envelope.Adsr(t, 0.012, 0.08, 0.75, release, held)) * y;
            // Vibrato fades in after the attack, as a player would add it.
            double vib = vibrato * Math.Min(1, t / 0.25) * sine.At(vibPos);
            pos += Wavetable.Step(hz * (1 + vib));
            if (pos >= Wavetable.Size)
                pos -= Wavetable.Size;
            vibPos += vibStep;
            if (vibPos >= Wavetable.Size)
                vibPos -= Wavetable.Size;
        }
    }

    public static float[] Buffer(double seconds) => new float[Synth.Frames(seconds)];
}
