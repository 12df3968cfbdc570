using System.Runtime.CompilerServices;

namespace Tovarin.Game.Content.Sound;

/// <summary>
/// A soft pad for the music: every tone is two slightly detuned copies of a mellow table, which
/// beat slowly against each other; the chord swells in and fades out over the next chord's start.
/// </summary>
internal sealed class PadVoice
{
    private const double DetuneCents = 4;
    private readonly Wavetable _wave;
    private readonly int _attack;
    private readonly int _release;
    private float[] _envelope = Array.Empty<float>();
    private int _envelopeHeld = -1;

    /// <param name="attack">Seconds to swell in.</param>
    /// <param name="release">Seconds the chord fades after its written length.</param>
    public PadVoice(Wavetable wave, double attack, double release)
    {
        _wave = wave;
        _attack = Math.Max(1, Synth.Frames(attack));
        _release = Math.Max(1, Synth.Frames(release));
    }

    /// <summary>Adds one chord into a loop from a sample offset, wrapping past the end.</summary>
    public void Add(float[] loop, int offset, int heldFrames, IReadOnlyList<int> pitches, float gain)
    {
        var env = Envelope(heldFrames);
        float each = gain / pitches.Count;
        double spread = Math.Pow(2, DetuneCents / 1200);
        foreach (int pitch in pitches)
        {
            double hz = Synth.Hz(pitch);
            // Each tone starts at its own phase so that the tones do not line up into a click.
            AddTone(loop, offset, env, hz / spread, hz * spread, each, pitch * 97 % Wavetable.Size);
        }
    }

    /// <summary>The swell and fade for a chord held this long, squared for a softer start and end; kept for the next chord.</summary>
    private float[] Envelope(int held)
    {
        if (held == _envelopeHeld)
            return _envelope;
        var env = new float[held + _release];
        for (int i = 0; i < env.Length; i++)
        {
            float e = i < _attack ? (float)i / _attack : i < held ? 1f : 1f - (float)(i - held) / _release;
            env[i] = e * e;
        }
        _envelope = env;
        _envelopeHeld = held;
        return env;
    }

    // Both copies in one pass: the two phase chains run side by side in the processor.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddTone(float[] loop, int offset, float[] env, double lowHz, double highHz, float gain, float start)
    {
        float[] t = _wave.Samples;
        float s1 = Wavetable.Step(lowHz), s2 = Wavetable.Step(highHz);
        float p1 = start, p2 = (start + Wavetable.Size / 2) % Wavetable.Size;
        int at = offset % loop.Length;
        for (int i = 0; i < env.Length; i++)
        {
            int k1 = (int)p1, k2 = (int)p2;
            float f1 = p1 - k1, f2 = p2 - k2;
            float a1 = t[k1], a2 = t[k2];
            float v = a1 + (t[k1 + 1] - a1) * f1 + a2 + (t[k2 + 1] - a2) * f2;
            loop[at] += gain * env[i] * v;
            if (++at == loop.Length)
                at = 0;
            p1 += s1;
            if (p1 >= Wavetable.Size)
                p1 -= Wavetable.Size;
            p2 += s2;
            if (p2 >= Wavetable.Size)
                p2 -= Wavetable.Size;
        }
    }
}
