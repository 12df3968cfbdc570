namespace Tovarin.Game.Content.Sound;

/// <summary>One note: start and length in beats, pitch as a MIDI number, loudness 0..1.</summary>
internal readonly record struct Note(double Beat, double Beats, int Pitch, float Velocity = 1f);

/// <summary>
/// The background tune in C major, eight bars of four beats: I-vi-IV-V, I-iii-IV-V. The melody's
/// last notes lead back into its first, so the loop has no seam in the tune either.
/// </summary>
internal static class MusicScore
{
    public const int BeatsPerBar = 4;
    public const int Bars = 8;

    // Chord tones in the middle octave, one chord per bar; bar 8 adds the seventh to pull home.
    public static readonly int[][] Chords =
    {
        new[] { 60, 64, 67 }, new[] { 57, 60, 64 }, new[] { 57, 60, 65 }, new[] { 55, 59, 62 },
        new[] { 60, 64, 67 }, new[] { 55, 59, 64 }, new[] { 57, 60, 65 }, new[] { 55, 59, 62, 65 },
    };

    public static readonly int[] Roots = { 48, 45, 41, 43, 48, 40, 41, 43 };

    public static readonly Note[] Melody =
    {
        // Bar 1, C
        new(0, 1, 76), new(1, 0.5, 79, 0.8f), new(1.5, 0.5, 81, 0.8f), new(2, 1, 79), new(3, 0.5, 76, 0.8f), new(3.5, 0.5, 72, 0.8f),
        // Bar 2, Am
        new(4, 1, 72), new(5, 0.5, 76, 0.8f), new(5.5, 0.5, 74, 0.8f), new(6, 1, 72), new(7, 1, 69, 0.85f),
        // Bar 3, F
        new(8, 0.5, 69), new(8.5, 0.5, 72, 0.8f), new(9, 1, 77), new(10, 0.5, 76, 0.85f), new(10.5, 0.5, 77, 0.8f), new(11, 1, 81),
        // Bar 4, G
        new(12, 1.5, 79), new(13.5, 0.5, 77, 0.8f), new(14, 1, 74), new(15, 1, 71, 0.85f),
        // Bar 5, C
        new(16, 0.5, 72), new(16.5, 0.5, 76, 0.8f), new(17, 1, 79), new(18, 1, 84), new(19, 0.5, 79, 0.8f), new(19.5, 0.5, 76, 0.8f),
        // Bar 6, Em
        new(20, 1, 79), new(21, 0.5, 76, 0.8f), new(21.5, 0.5, 79, 0.8f), new(22, 1, 83), new(23, 1, 79, 0.85f),
        // Bar 7, F
        new(24, 1, 81), new(25, 0.5, 79, 0.8f), new(25.5, 0.5, 77, 0.8f), new(26, 0.5, 76), new(26.5, 0.5, 77, 0.8f), new(27, 1, 81),
        // Bar 8, G7, leading back to the E that opens bar 1
        new(28, 1, 79), new(29, 0.5, 74, 0.8f), new(29.5, 0.5, 76, 0.8f), new(30, 1, 74), new(31, 0.5, 71, 0.8f), new(31.5, 0.5, 74, 0.8f),
    };

    /// <summary>Per bar: the root on beat 1 and 3, the fifth on the last off-beat.</summary>
    public static IEnumerable<Note> Bass()
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            int root = Roots[bar];
            double b = bar * BeatsPerBar;
            yield return new Note(b, 1.5, root);
            yield return new Note(b + 2, 1, root, 0.8f);
            yield return new Note(b + 3.5, 0.5, root + 7, 0.6f);
        }
    }
}
