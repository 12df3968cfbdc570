namespace Tovarin.Game.Content.Sound;

/// <summary>Amplitude shapes over time in seconds from a note's start; 0 before it.</summary>
public static class Envelope
{
    /// <summary>Attack, decay to a sustain level, then release once the key has been held for 'held' seconds.</summary>
    public static double Adsr(double t, double attack, double decay, double sustain, double release, double held)
    {
        if (t < 0)
            return 0;
        if (t <= held)
            return Held(t, attack, decay, sustain);
        double fall = 1 - (t - held) / release;
        return fall <= 0 ? 0 : Held(held, attack, decay, sustain) * fall;
    }

    /// <summary>A linear attack then an exponential fall with time constant tau (a struck or plucked thing).</summary>
    public static double Strike(double t, double attack, double tau)
    {
        if (t < 0)
            return 0;
        if (t < attack)
            return t / attack;
        return Math.Exp(-(t - attack) / tau);
    }

    private static double Held(double t, double attack, double decay, double sustain)
    {
        if (t < attack)
            return t / attack;
        if (t < attack + decay)
            return 1 - (1 - sustain) * (t - attack) / decay;
        return sustain;
    }
}

/// <summary>Pitch glides in Hz over time in seconds; after the glide the end pitch holds.</summary>
public static class Sweep
{
    public static double Exponential(double t, double from, double to, double time)
    {
        if (t <= 0)
            return from;
        if (t >= time)
            return to;
        return from * Math.Pow(to / from, t / time);
    }
}
