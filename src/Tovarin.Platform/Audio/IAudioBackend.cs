namespace Tovarin.Platform.Audio;

/// <summary>
/// The sound device. A voice is one playing source with a position that pause keeps (music);
/// one-shots overlap freely. Without a device every call is silently ignored.
/// </summary>
public interface IAudioBackend
{
    bool IsAvailable { get; }
    void PlayOneShot(AudioClip clip, float volume);
    int CreateVoice(AudioClip clip);
    void PlayVoice(int voice, bool loop, bool fromStart);
    void PauseVoice(int voice);
    void StopVoice(int voice);
    void SetVoiceVolume(int voice, float volume);
    bool IsVoicePlaying(int voice);
    void DestroyVoice(int voice);

    /// <summary>0 silences everything (the scene's listener is off), 1 is normal.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Called once a frame on the main thread (feeds streams).</summary>
    void Update();
}

/// <summary>No sound device: remembers voice state so that the game sees consistent answers.</summary>
public class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, bool> _playing = new();
    private int _next = 1;

    public virtual bool IsAvailable => false;
    public float MasterVolume { get; private set; } = 1f;

    public virtual void PlayOneShot(AudioClip clip, float volume) { }

    public int CreateVoice(AudioClip clip)
    {
        int id = _next++;
        _playing[id] = false;
        return id;
    }

    public void PlayVoice(int voice, bool loop, bool fromStart) => _playing[voice] = true;
    public void PauseVoice(int voice) => _playing[voice] = false;
    public void StopVoice(int voice) => _playing[voice] = false;
    public void SetVoiceVolume(int voice, float volume) { }
    public bool IsVoicePlaying(int voice) => _playing.TryGetValue(voice, out var p) && p;
    public void DestroyVoice(int voice) => _playing.Remove(voice);
    public void SetMasterVolume(float volume) => MasterVolume = volume;
    public void Update() { }
}
