namespace Tovarin.Game.Content.Sound;

/// <summary>The sample rate every synthesized sound uses, and the unit conversions around it.</summary>
public static class Synth
{
    public const int Rate = 44100;

    /// <summary>
    /// Part of every cached sound's key: bump when a change to the voices, filters, reverb or mixing beneath
    /// the sounds changes a sample of any of them (each sound's own maker has a version of its own).
    /// </summary>
    public const int Version = 1;
    public const double Dt = 1.0 / Rate;

    /// <summary>Whole samples in a span of seconds.</summary>
    public static int Frames(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Equal-tempered pitch: 69 is A4 at 440 Hz.</summary>
    public static double Hz(double midiNote) => 440.0 * Math.Pow(2, (midiNote - 69) / 12.0);

    public static double DbToGain(double db) => Math.Pow(10, db / 20);
}
