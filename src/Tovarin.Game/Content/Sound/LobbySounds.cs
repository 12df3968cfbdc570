namespace Tovarin.Game.Content.Sound;

/// <summary>The lobby's effects. Times are seconds from the clip's start; levels are dBFS peaks.</summary>
internal static class LobbySounds
{
    /// <summary>Part of the cache key of what this makes: bump when a change here changes a single sample or pixel it makes.</summary>
    internal const int Version = 1;

    /// <summary>A rounder, lower tick than the match's: a tiny downward pop.</summary>
    public static float[] ButtonClick()
    {
        var b = Voices.Buffer(0.06);
        var rnd = new Noise(0x10BB);
        Voices.Glide(b, 0.0003, 1500, 950, 0.012, 0.0006, 0.009, 0.7f);
        Voices.NoiseBurst(b, 0.0003, ref rnd, 3000, 1.5, 0.0002, 0.001, 0.2f);
        return Mix.Finish(b, -6, fadeIn: 0.0005, fadeOut: 0.012);
    }

    /// <summary>A few coins clinking together, then a bright rising chime.</summary>
    public static float[] Coin()
    {
        var b = Voices.Buffer(0.6);
        var rnd = new Noise(0xC014);
        double t = 0.0;
        for (int i = 0; i < 4; i++)
        {
            Voices.Metal(b, t, rnd.Range(2300, 3400), 0.025, (float)rnd.Range(0.2, 0.3));
            t += rnd.Range(0.025, 0.04);
        }
        double[] notes = { 88, 91, 95 };
        for (int i = 0; i < notes.Length; i++)
            Voices.Metal(b, 0.12 + i * 0.055, Synth.Hz(notes[i]), i == notes.Length - 1 ? 0.17 : 0.07, 0.5f);
        new Reverb(0.5, 0.72, 0.25).Apply(b, 0.2f);
        return Mix.Finish(b, -5, fadeOut: 0.08);
    }

    /// <summary>
    /// A fortune wheel: a peg ticks past the pointer each time the wheel turns by one slot, and
    /// the wheel slows at a constant rate, so the ticks spread out towards the stop.
    /// </summary>
    public static float[] Spin()
    {
        const double length = 2.6, stop = 2.4, firstGap = 0.035;
        var b = Voices.Buffer(length);
        var rnd = new Noise(0x5914);
        // Turned angle in slots: speed falls linearly from 1/firstGap to zero at 'stop'.
        double v0 = 1 / firstGap;
        int slot = 1;
        for (int i = 0; i < b.Length; i++)
        {
            double t = Math.Min(i * Synth.Dt, stop);
            double turned = v0 * (t - t * t / (2 * stop));
            if (turned < slot)
                continue;
            double speed = 1 - t / stop;
            float g = (float)(0.45 + 0.25 * (1 - speed));
            double hz = 1700 * rnd.Range(0.97, 1.03);
            Voices.Partials(b, i * Synth.Dt, hz, 0.004, g, 0.0004, (1, 1), (2.3, 0.3));
            Voices.Glide(b, i * Synth.Dt, 620, 560, 0.01, 0.0006, 0.007, g * 0.6f);
            slot++;
        }
        // The air of the spinning wheel, fading with its speed.
        var lp = Biquad.LowPass(900);
        for (int i = 0; i < b.Length; i++)
        {
            double t = i * Synth.Dt;
            double speed = Math.Max(0, 1 - t / stop);
            b[i] += (float)(0.05 * speed * speed) * lp.Process(rnd.Next());
        }
        return Mix.Finish(b, -5, fadeIn: 0.03, fadeOut: 0.04);
    }
}
