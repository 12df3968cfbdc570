/*
 * Checks the game's synthesised sounds as numbers: the catalogue's names, each clip's length,
 * level and silent ends, equal samples on a second render, the music's loop point, and the
 * filters' gains. Clips are fetched by name through GameSounds.TryGet, while Render makes fresh
 * samples to compare with the kept ones. The music is exempt from the silent ends asked of effects
 * and has a seam test of its own. Clips, Names and Filters feed the theories.
 */
using System.Reflection;
using Tovarin.Game.Content.Sound;
using Tovarin.Platform.Audio;

namespace Tovarin.Tests.Content;

public class SoundTests
{
    /// <summary>
    /// Used both in the table and in the branch of the clip test, so the music's looser rules
    /// follow the property if it is renamed.
    /// </summary>
    private const string MusicName = nameof(GameSounds.Music);

    /// <summary>Every clip with the length it should roughly have, in seconds.</summary>
    public static TheoryData<string, double, double> Clips => new()
    {
        { nameof(GameSounds.GameStarated), 1.0, 0.2 },
        { nameof(GameSounds.DiceRollAud), 0.45, 0.05 },
        { nameof(GameSounds.TurnChangeAud), 0.3, 0.05 },
        { nameof(GameSounds.tokenMoveAud), 0.06, 0.02 },
        { nameof(GameSounds.WinSound), 0.8, 0.1 },
        { nameof(GameSounds.KillSound), 0.5, 0.1 },
        { nameof(GameSounds.ButtonClick), 0.05, 0.02 },
        { nameof(GameSounds.Messagesend), 0.25, 0.05 },
        { nameof(GameSounds.OtherMessage), 0.3, 0.05 },
        { nameof(GameSounds.coinsound), 0.5, 0.1 },
        { nameof(GameSounds.LobbyButtonClick), 0.06, 0.03 },
        { nameof(GameSounds.LobbyCoin), 0.6, 0.2 },
        { nameof(GameSounds.Spin), 2.5, 0.5 },
        { nameof(GameSounds.Fanfare), 2.0, 0.3 },
        { MusicName, 24, 8 },
    };

    [Fact]
    public void The_catalogue_and_its_properties_name_the_same_clips_and_share_one_render()
    {
        var properties = typeof(GameSounds).GetProperties(BindingFlags.Public | BindingFlags.Static)
            .Where(p => p.PropertyType == typeof(AudioClip)).ToArray();
        // Together with the next check this ties three lists: the table here, the catalogue and
        // the public properties. A sound added to one but not the others fails, so no clip escapes
        // the length and level checks.
        Assert.Equal(
            Clips.Select(row => (string)row[0]).Order(StringComparer.Ordinal),
            GameSounds.Names.Order(StringComparer.Ordinal));
        Assert.Equal(
            GameSounds.Names.Order(StringComparer.Ordinal),
            properties.Select(p => p.Name).Order(StringComparer.Ordinal));
        foreach (var property in properties)
        {
            var clip = (AudioClip)property.GetValue(null)!;
            Assert.Equal(property.Name, clip.Name);
            Assert.True(GameSounds.TryGet(property.Name, out var again));
            Assert.Same(clip, again);
        }
        Assert.False(GameSounds.TryGet("NoSuchSound", out _));
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_a_clean_audible_sound_of_its_length(string name, double seconds, double tolerance)
    {
        Assert.True(GameSounds.TryGet(name, out var clip));
        var x = clip.Samples;
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, seconds - tolerance, seconds + tolerance);

        double sum = 0, squares = 0;
        float peak = 0;
        for (int i = 0; i < x.Length; i++)
        {
            // IsFinite comes first so that a NaN or an infinity is reported at its sample, before
            // it can spoil the sums.
            Assert.True(float.IsFinite(x[i]) && Math.Abs(x[i]) <= 1f, $"sample {i} is {x[i]}");
            sum += x[i];
            squares += x[i] * x[i];
            peak = Math.Max(peak, Math.Abs(x[i]));
        }
        double rms = Math.Sqrt(squares / x.Length);
        Assert.True(rms > 0.01, $"RMS {rms} is near silence");
        // The mean should be near zero: a constant offset wastes headroom and can click when
        // playback starts or stops.
        Assert.True(Math.Abs(sum / x.Length) < 0.002, $"DC offset {sum / x.Length}");

        // Decibels against full scale: a peak of 0.5 is about -6 dB. The music's band is roughly
        // 0.20 to 0.32 and the effects' band roughly 0.47 to 0.75, so the two don't overlap.
        double peakDb = 20 * Math.Log10(peak);
        if (name == MusicName)
        {
            // Quiet enough for every effect to sit above it.
            Assert.InRange(peakDb, -14, -10);
            // A loop need not end in silence, so the music skips the checks on its ends.
            return;
        }
        Assert.InRange(peakDb, -6.5, -2.5);
        // Starts and stops at silence: no click at either end (a tick may rise within a millisecond).
        for (int i = 0; i < 4; i++)
        {
            Assert.True(Math.Abs(x[i]) < 0.01, $"sample {i} is {x[i]} at the start");
            Assert.True(Math.Abs(x[^(i + 1)]) < 0.01, $"sample {x.Length - 1 - i} is {x[^(i + 1)]} at the end");
        }
    }

    /// <summary>
    /// Taken from the catalogue itself, so a new sound is covered here without a change to this
    /// test.
    /// </summary>
    public static TheoryData<string> Names => new(GameSounds.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void Rendering_again_gives_the_same_samples(string name)
    {
        Assert.True(GameSounds.TryGet(name, out var cached));
        var fresh = GameSounds.Render(name);
        // Compares exactly, with no tolerance, so any unseeded randomness in a render would fail.
        Assert.True(fresh.Samples.AsSpan().SequenceEqual(cached.Samples), $"{name} differs between renders");
    }

    [Fact]
    public void The_music_loops_without_a_seam_on_whole_beats()
    {
        var played = GameSounds.Music.Samples;
        // 44100 * 60 is 2,646,000 samples a minute, and the tempo must divide it evenly. At 100
        // beats a minute a beat is 26,460 samples; at a tempo that leaves a remainder, beats could
        // not all start on whole samples.
        Assert.Equal(0, 44100 * 60 % GameSounds.MusicBeatsPerMinute);
        int beat = 44100 * 60 / GameSounds.MusicBeatsPerMinute;
        Assert.Equal(0, played.Length % beat);
        // The first play starts quietly: the loop is turned to begin on a zero crossing...
        Assert.True(Math.Abs(played[0]) < 0.01, $"first sample {played[0]}");
        AssertSeamless(played);
        // ...and before it is turned, the end already runs into beat 1 (tails wrap round).
        AssertSeamless(MusicTrack.RenderLoop());
    }

    private static void AssertSeamless(float[] x)
    {
        // The wave bends no more across the loop point than it did just before it: a note tail
        // cut at the end, or missing at the start, shows as a kink there.
        double before = 0;
        // x[i + 1] - 2 * x[i] + x[i - 1] measures bend: a straight ramp gives 0, while 0.1, 0.2, 0
        // gives -0.3. The loop takes the largest bend near the end and stops where i + 1 is the
        // last sample, so the array needs at least 301.
        for (int i = x.Length - 300; i < x.Length - 1; i++)
            before = Math.Max(before, Math.Abs(x[i + 1] - 2 * x[i] + x[i - 1]));
        // The same measure centred on the last sample, with the first sample as its next one, as
        // it is when the loop plays on.
        double seam = Math.Abs(x[0] - 2 * x[^1] + x[^2]);
        // The small constant leaves room for rounding when the end is almost silent and the bend
        // before it is close to 0.
        Assert.True(seam <= 2 * before + 1e-4, $"loop point bends by {seam}, the wave before it by at most {before}");
    }

    /// <summary>
    /// Each filter is probed once where it should pass and once where it should stop. The one-pole
    /// limits are wider because its slope is gentler: at 8 kHz a first-order low-pass at 1 kHz
    /// still lets through about 0.12, a second-order one about 0.016.
    /// </summary>
    public static TheoryData<string, double, double, double> Filters => new()
    {
        // filter, probe pitch in Hz, lowest and highest gain expected
        { "biquad low-pass 1 kHz", 100, 0.95, 1.05 },
        { "biquad low-pass 1 kHz", 8000, 0, 0.03 },
        { "biquad high-pass 1 kHz", 100, 0, 0.03 },
        { "biquad high-pass 1 kHz", 8000, 0.95, 1.05 },
        { "biquad band-pass 1 kHz", 1000, 0.95, 1.05 },
        { "biquad band-pass 1 kHz", 8000, 0, 0.1 },
        { "one-pole low-pass 1 kHz", 100, 0.95, 1.05 },
        { "one-pole low-pass 1 kHz", 8000, 0, 0.2 },
        { "one-pole high-pass 1 kHz", 100, 0, 0.15 },
        { "one-pole high-pass 1 kHz", 8000, 0.9, 1.05 },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void Filters_pass_and_stop_the_right_pitches(string filter, double hz, double low, double high)
    {
        // The strings must match the table's. Any other name falls through to the one-pole
        // high-pass, so a new filter needs its own arm here.
        Func<float, float> run = filter switch
        {
            "biquad low-pass 1 kHz" => Stateful(Biquad.LowPass(1000), (ref Biquad f, float v) => f.Process(v)),
            "biquad high-pass 1 kHz" => Stateful(Biquad.HighPass(1000), (ref Biquad f, float v) => f.Process(v)),
            "biquad band-pass 1 kHz" => Stateful(Biquad.BandPass(1000, 2), (ref Biquad f, float v) => f.Process(v)),
            "one-pole low-pass 1 kHz" => Stateful(new OnePole(1000), (ref OnePole f, float v) => f.LowPass(v)),
            _ => Stateful(new OnePole(1000), (ref OnePole f, float v) => f.HighPass(v)),
        };
        // A steady sine, measured after the filter has settled.
        double peak = 0;
        // Runs 8820 samples, a fifth of a second, and measures the second half. That still holds
        // ten full waves at 100 Hz, and as the input's peak is 1, the output's peak is the gain.
        for (int i = 0; i < 44100 / 5; i++)
        {
            float y = run((float)Math.Sin(2 * Math.PI * hz * i / 44100));
            if (i > 44100 / 10)
                peak = Math.Max(peak, Math.Abs(y));
        }
        Assert.InRange(peak, low, high);
    }

    /// <summary>
    /// Func can't take a ref parameter, so this delegate lets a lambda work on the filter itself
    /// and not on a copy.
    /// </summary>
    private delegate float Step<T>(ref T filter, float x);

    /// <summary>
    /// The filters are structs that change as they run. One array element holds the filter and is
    /// passed by ref, so its state carries over from sample to sample; working on a fresh copy each
    /// time would forget the past input.
    /// </summary>
    private static Func<float, float> Stateful<T>(T filter, Step<T> step) where T : struct
    {
        var box = new T[] { filter };
        return x => step(ref box[0], x);
    }
}
