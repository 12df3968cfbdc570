namespace Tovarin.Game.Content.Sound;

/// <summary>The match's effects. Times are seconds from the clip's start; levels are dBFS peaks.</summary>
internal static class MatchSounds
{
    /// <summary>Part of the cache key of what this makes: bump when a change here changes a single sample or pixel it makes.</summary>
    internal const int Version = 1;

    /// <summary>C-E-G climbing into a ringing C chord with a soft lead on top.</summary>
    public static float[] GameStarted()
    {
        var b = Voices.Buffer(1.0);
        double[] climb = { 72, 76, 79 };
        for (int i = 0; i < climb.Length; i++)
        {
            Voices.Chime(b, i * 0.09, Synth.Hz(climb[i]), 0.22, 0.5f, 0.45);
            Voices.Lead(b, i * 0.09, Synth.Hz(climb[i] + 12), 0.07, 0.05, 0.12f, 2600);
        }
        foreach (double note in new double[] { 72, 76, 79, 84 })
            Voices.Chime(b, 0.27, Synth.Hz(note), 0.3, 0.35f, 0.35);
        Voices.Lead(b, 0.27, Synth.Hz(84), 0.35, 0.3, 0.16f, 3000, vibrato: 0.004);
        new Reverb(0.6, 0.72).Apply(b, 0.25f);
        return Mix.Finish(b, -4, fadeOut: 0.12);
    }

    /// <summary>Dice clacking inside a cup (muffled), then tumbling out onto the board in slowing bounces.</summary>
    public static float[] DiceRoll()
    {
        var b = Voices.Buffer(0.45);
        var rnd = new Noise(0xD1CE);
        var cup = Voices.Buffer(0.45);
        double t = 0.004;
        while (t < 0.22)
        {
            double hz = rnd.Range(1900, 3300);
            float g = (float)rnd.Range(0.25, 0.55);
            Voices.Wood(cup, t, hz, 0.004, g);
            Voices.NoiseBurst(cup, t, ref rnd, hz * 1.3, 2.5, 0.0005, 0.003, g * 0.8f);
            t += rnd.Range(0.012, 0.028);
        }
        // The cup's hollow body and walls: low-passed, with a little of its resonance.
        var lp = Biquad.LowPass(3200);
        var body = Biquad.BandPass(820, 3);
        for (int i = 0; i < cup.Length; i++)
        {
            float x = lp.Process(cup[i]);
            b[i] += 0.8f * x + 0.9f * body.Process(x);
        }
        double[] bounces = { 0.235, 0.305, 0.355, 0.39, 0.413 };
        for (int i = 0; i < bounces.Length; i++)
        {
            float g = 1f - i * 0.17f;
            double hz = rnd.Range(1100, 1500);
            Voices.Wood(b, bounces[i], hz, 0.006, 0.55f * g);
            Voices.Glide(b, bounces[i], 210, 160, 0.03, 0.001, 0.018, 0.45f * g);
            Voices.NoiseBurst(b, bounces[i], ref rnd, 2600, 1.2, 0.0004, 0.002, 0.35f * g);
        }
        return Mix.Finish(b, -4.5, fadeOut: 0.015);
    }

    /// <summary>Two soft rising notes (E5, A5).</summary>
    public static float[] TurnChange()
    {
        var b = Voices.Buffer(0.3);
        Voices.Chime(b, 0.0, Synth.Hz(76), 0.09, 0.6f, 0.15);
        Voices.Chime(b, 0.085, Synth.Hz(81), 0.12, 0.7f, 0.15);
        return Mix.Finish(b, -6, fadeOut: 0.04);
    }

    /// <summary>A short, dark wooden tick; it repeats quickly, so no bright edge.</summary>
    public static float[] TokenMove()
    {
        var b = Voices.Buffer(0.06);
        var rnd = new Noise(0x70C3);
        Voices.Wood(b, 0.0005, 900, 0.007, 0.6f);
        Voices.Glide(b, 0.0005, 430, 380, 0.02, 0.0008, 0.01, 0.5f);
        Voices.NoiseBurst(b, 0.0005, ref rnd, 2200, 1.5, 0.0003, 0.0015, 0.25f);
        return Mix.Finish(b, -6, fadeIn: 0.0005, fadeOut: 0.012);
    }

    /// <summary>A bright arpeggio climbing two octaves and a sparkle on top.</summary>
    public static float[] Win()
    {
        var b = Voices.Buffer(0.8);
        double[] notes = { 72, 76, 79, 84, 88, 91 };
        for (int i = 0; i < notes.Length; i++)
        {
            double at = i * 0.06;
            bool last = i == notes.Length - 1;
            Voices.Chime(b, at, Synth.Hz(notes[i]), last ? 0.28 : 0.16, 0.5f, 0.5);
            Voices.Lead(b, at, Synth.Hz(notes[i]), last ? 0.2 : 0.05, last ? 0.25 : 0.05, 0.1f, 4000);
        }
        Voices.Metal(b, 0.36, Synth.Hz(96), 0.12, 0.15f);
        Voices.Metal(b, 0.42, Synth.Hz(100), 0.1, 0.1f);
        new Reverb(0.6, 0.74, 0.3).Apply(b, 0.3f);
        return Mix.Finish(b, -4, fadeOut: 0.1);
    }

    /// <summary>A soft low thud, then a descending wobbly "boing".</summary>
    public static float[] Kill()
    {
        var b = Voices.Buffer(0.5);
        var rnd = new Noise(0xB001);
        Voices.Glide(b, 0, 120, 48, 0.12, 0.002, 0.07, 0.9f);
        var thud = Voices.Buffer(0.12);
        Voices.NoiseBurst(thud, 0, ref rnd, 260, 0.8, 0.001, 0.02, 0.6f);
        Mix.Add(b, 0, thud);
        var boing = Voices.Buffer(0.5);
        int s = Synth.Frames(0.03);
        var phase = new Phase();
        for (int i = s; i < boing.Length; i++)
        {
            double t = (i - s) * Synth.Dt;
            double hz = Sweep.Exponential(t, 720, 150, 0.38) * (1 + 0.05 * Math.Sin(2 * Math.PI * 13 * t));
            double p = phase.Next(hz);
            double x = 0.65 * Wave.Sine(p) + 0.35 * Wave.Triangle(p);
            boing[i] = (float)(x * Envelope.Strike(t, 0.006, 0.16));
        }
        var lp = new OnePole(2500);
        for (int i = 0; i < boing.Length; i++)
            b[i] += 0.5f * lp.LowPass(boing[i]);
        return Mix.Finish(b, -4, fadeOut: 0.06);
    }

    /// <summary>A crisp, very short UI tick.</summary>
    public static float[] ButtonClick()
    {
        var b = Voices.Buffer(0.05);
        var rnd = new Noise(0xC11C);
        Voices.Partials(b, 0.0003, 1900, 0.006, 0.7f, 0.0004, (1, 1), (1.62, 0.4));
        Voices.NoiseBurst(b, 0.0003, ref rnd, 4200, 1.8, 0.0002, 0.0012, 0.35f);
        return Mix.Finish(b, -6, fadeIn: 0.0005, fadeOut: 0.01);
    }

    /// <summary>A rising airy whoosh that ends in a pop.</summary>
    public static float[] MessageSend()
    {
        var b = Voices.Buffer(0.25);
        var rnd = new Noise(0x5E4D);
        var bp = new Biquad();
        var soft = Biquad.LowPass(5000);
        const double whoosh = 0.17;
        int n = Synth.Frames(whoosh);
        for (int i = 0; i < n; i++)
        {
            double t = i * Synth.Dt;
            bp.SetBandPass(Sweep.Exponential(t, 450, 2600, whoosh), 1.4);
            // Swells to its peak at 70% of the way, then falls to zero as the pop lands.
            double x = t / whoosh;
            double swell = Math.Sin(Math.PI * x * x);
            b[i] += (float)(0.7 * swell) * soft.Process(bp.Process(rnd.Next()));
        }
        Voices.Glide(b, 0.15, 420, 1050, 0.022, 0.002, 0.035, 0.55f);
        return Mix.Finish(b, -5, fadeOut: 0.03);
    }

    /// <summary>Two bubbly pops, the second higher.</summary>
    public static float[] OtherMessage()
    {
        var b = Voices.Buffer(0.3);
        Voices.Glide(b, 0.0, Synth.Hz(79) * 0.6, Synth.Hz(79), 0.018, 0.002, 0.035, 0.6f);
        Voices.Glide(b, 0.11, Synth.Hz(86) * 0.6, Synth.Hz(86), 0.018, 0.002, 0.045, 0.6f);
        return Mix.Finish(b, -5, fadeOut: 0.04);
    }

    /// <summary>A two-note coin ping (B5 then E6), the second left to ring.</summary>
    public static float[] Coin()
    {
        var b = Voices.Buffer(0.5);
        Voices.Metal(b, 0.0, Synth.Hz(83), 0.05, 0.5f);
        Voices.Metal(b, 0.07, Synth.Hz(88), 0.16, 0.6f);
        Voices.Chime(b, 0.07, Synth.Hz(88), 0.14, 0.25f, 0.2);
        new Reverb(0.4, 0.7, 0.2).Apply(b, 0.15f);
        return Mix.Finish(b, -5, fadeOut: 0.08);
    }
}
