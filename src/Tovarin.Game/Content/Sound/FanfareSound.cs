namespace Tovarin.Game.Content.Sound;

/// <summary>The finish panel's brassy call: a quick pickup, a held high note, then a full C chord.</summary>
internal static class FanfareSound
{
    /// <summary>Part of the cache key of what this makes: bump when a change here changes a single sample or pixel it makes.</summary>
    internal const int Version = 1;

    // (start seconds, held seconds, midi note)
    private static readonly (double At, double Held, int Note)[] Call =
    {
        (0.00, 0.12, 67), (0.14, 0.12, 72), (0.28, 0.12, 76),
        (0.42, 0.30, 79), (0.76, 0.10, 76), (0.90, 0.10, 79),
    };

    private static readonly int[] Chord = { 60, 64, 67, 72, 76, 84 };

    public static float[] Render()
    {
        var b = Voices.Buffer(2.0);
        foreach (var (at, held, note) in Call)
        {
            Voices.Lead(b, at, Synth.Hz(note), held, 0.06, 0.3f, 2200, vibrato: 0.003);
            Voices.Lead(b, at, Synth.Hz(note) * 1.003, held, 0.06, 0.15f, 2200);
        }
        const double hit = 1.04;
        foreach (int note in Chord)
        {
            Voices.Lead(b, hit, Synth.Hz(note), 0.6, 0.3, note == 84 ? 0.22f : 0.14f, 2600, vibrato: 0.004);
            Voices.Chime(b, hit, Synth.Hz(note), 0.35, 0.12f, 0.4);
        }
        // A soft drum under the chord and a sparkle above it.
        Voices.Glide(b, hit, 110, 55, 0.12, 0.002, 0.09, 0.6f);
        Voices.Glide(b, 0.0, 110, 60, 0.1, 0.002, 0.05, 0.3f);
        Voices.Metal(b, hit + 0.05, Synth.Hz(96), 0.15, 0.1f);
        Voices.Metal(b, hit + 0.15, Synth.Hz(91), 0.15, 0.08f);
        new Reverb(0.8, 0.78, 0.35).Apply(b, 0.3f);
        return Mix.Finish(b, -4, fadeOut: 0.25);
    }
}
