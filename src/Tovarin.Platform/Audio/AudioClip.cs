namespace Tovarin.Platform.Audio;

/// <summary>A sound in memory: mono samples from -1 to 1 at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public double Length => (double)Samples.Length / SampleRate;

    /// <summary>Slot for the backend's own handle (a loaded sound), made on first play.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => Name;
}
