using System.Runtime.CompilerServices;

namespace Tovarin.Game.Content.Sound;

/// <summary>
/// Renders the background loop: a soft pad, a plucked melody, a round bass and light percussion.
/// Every note is written round the loop (a tail past the end continues at the start) and the
/// echo, reverb and DC filter are primed with the loop's end, so the last sample flows into the
/// first. Notes read precomputed wavetables and only two loop-long buffers are made, which keeps
/// the render cheap.
/// </summary>
internal static class MusicTrack
{
    /// <summary>Part of the cache key of what this makes: bump when a change here changes a single sample or pixel it makes.</summary>
    internal const int Version = 1;

    public const int BeatsPerMinute = 100;
    public const int BeatFrames = Synth.Rate * 60 / BeatsPerMinute;
    public const int Beats = MusicScore.Bars * MusicScore.BeatsPerBar;
    public const double PeakDb = -12;

    private static readonly PluckVoice Melody = new(Wavetable.Sine, 0.55, new Wavetable(0, 0.45, 0.25, 0.14, 0.07, 0.04), 0.6f, 0.12, ring: 0.35);
    private static readonly PluckVoice Bass = new(Wavetable.Sine, 0.45, new Wavetable(0, 0.3, 0.08), 0.3f, 0.15, ring: 0.1);
    private static readonly PadVoice Pad = new(new Wavetable(1, 0.35, 0.18, 0.1, 0.05, 0.03), attack: 0.6, release: 0.9);

    /// <summary>The loop as played: turned to start on a zero crossing.</summary>
    public static float[] Render()
    {
        var loop = RenderLoop();
        StartOnQuietSample(loop);
        return loop;
    }

    /// <summary>The loop with beat 1 at sample 0.</summary>
    // Rendered once at first use: compile straight to optimized code rather than wait for tiering.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float[] RenderLoop()
    {
        int total = Beats * BeatFrames;
        // Melody and pad feed the echo and the room; bass and drums stay dry.
        var tonal = new float[total];
        var mix = new float[total];

        foreach (var note in MusicScore.Melody)
            Melody.Add(tonal, At(note.Beat), At(note.Beats), Synth.Hz(note.Pitch), 0.5f * note.Velocity);
        Mix.EchoLooped(tonal, BeatFrames * 3 / 4, 0.3f, 0.22f);
        int bar = MusicScore.BeatsPerBar * BeatFrames;
        for (int b = 0; b < MusicScore.Bars; b++)
            Pad.Add(tonal, b * bar, bar, MusicScore.Chords[b], 0.3f);

        foreach (var note in MusicScore.Bass())
            Bass.Add(mix, At(note.Beat), At(note.Beats), Synth.Hz(note.Pitch), 0.45f * note.Velocity);
        Percussion(mix, 0.8f);

        new Reverb(1.0, 0.8, 0.45).AddWetLooped(tonal, mix, 0.35f);
        for (int i = 0; i < total; i++)
            mix[i] += tonal[i];

        Mix.RemoveDcLooped(mix);
        Mix.Normalize(mix, -1);
        Mix.SoftLimit(mix, 0.7f);
        Mix.Normalize(mix, PeakDb);
        return mix;
    }

    private static int At(double beats) => (int)Math.Round(beats * BeatFrames);

    /// <summary>A soft kick on 1 and 3, a snap on 2 and 4, a shaker on every eighth with off-beat accents.</summary>
    private static void Percussion(float[] bus, float gain)
    {
        var kick = Voices.Buffer(0.3);
        Voices.Glide(kick, 0, 120, 50, 0.08, 0.0015, 0.07, 1f);
        Mix.Fade(kick, 0, 0.03);

        var rnd = new Noise(0x5A4E);
        var snap = Voices.Buffer(0.18);
        Voices.NoiseBurst(snap, 0, ref rnd, 1900, 0.9, 0.001, 0.028, 0.8f);
        Voices.Glide(snap, 0, 260, 190, 0.03, 0.001, 0.025, 0.35f);
        Mix.Fade(snap, 0, 0.03);

        var shaker = Voices.Buffer(0.1);
        // A band of noise, 5.5 to 11 kHz: a soft "tss" without the hiss above it.
        var hp = Biquad.HighPass(5500);
        var lp = Biquad.LowPass(11000);
        for (int i = 0; i < shaker.Length; i++)
            shaker[i] = (float)Envelope.Strike(i * Synth.Dt, 0.006, 0.018) * lp.Process(hp.Process(rnd.Next()));
        Mix.Fade(shaker, 0, 0.02);

        int eighth = BeatFrames / 2;
        for (int e = 0; e < Beats * 2; e++)
        {
            int at = e * eighth;
            int inBar = e % (MusicScore.BeatsPerBar * 2);
            if (inBar == 0 || inBar == 4)
                Mix.AddWrapped(bus, at, kick, gain * (inBar == 0 ? 0.8f : 0.6f));
            if (inBar == 2 || inBar == 6)
                Mix.AddWrapped(bus, at, snap, gain * 0.7f);
            Mix.AddWrapped(bus, at, shaker, gain * (e % 2 == 1 ? 1f : 0.5f));
        }
    }

    /// <summary>
    /// Turns the loop so it begins a few milliseconds before beat 1, on the quietest sample there
    /// (the percussion has died away by then): the first play starts without a click, and the
    /// loop point stays between two neighbouring samples.
    /// </summary>
    private static void StartOnQuietSample(float[] loop)
    {
        int window = Math.Min(loop.Length - 1, Synth.Frames(0.01));
        int start = 0;
        for (int i = loop.Length - window; i < loop.Length; i++)
        {
            if (Math.Abs(loop[i]) < Math.Abs(loop[start]))
                start = i;
        }
        if (start == 0)
            return;
        var tail = loop[start..];
        Array.Copy(loop, 0, loop, tail.Length, start);
        Array.Copy(tail, loop, tail.Length);
    }
}
