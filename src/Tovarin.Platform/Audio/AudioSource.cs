using Tovarin.Platform.Scenes;

namespace Tovarin.Platform.Audio;

/// <summary>
/// A sound source on an element: one-shot clips that overlap what it already plays, and one clip of its
/// own (music) with play and pause that keeps its position.
/// </summary>
public sealed class AudioSource : Component
{
    private int _voice;
    private AudioClip? _voiceClip;
    private bool _paused;
    private float _volume = 1f;

    public AudioClip? Clip;
    public bool Loop;
    public bool PlayOnAwake;
    public bool Mute;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (_voice != 0)
                Engine.Audio.Backend.SetVoiceVolume(_voice, Mute ? 0f : _volume);
        }
    }

    public bool IsPlaying => _voice != 0 && Engine.Audio.Backend.IsVoicePlaying(_voice);

    public bool IsPaused => _paused;

    /// <summary>Plays the clip once, on top of whatever this source already plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || IsDestroyed)
            return;
        Engine.Audio.Record(Engine, clip.Name, "oneshot");
        // The replay of missed frames is quiet: what happened then is over.
        if (!Mute && !Engine.Replaying)
            Engine.Audio.Backend.PlayOneShot(clip, Math.Clamp(_volume * volumeScale, 0f, 1f));
    }

    /// <summary>Plays <see cref="Clip"/>: resumes it where it was paused, otherwise from the start.</summary>
    public void Play()
    {
        if (Clip == null || IsDestroyed)
            return;
        var backend = Engine.Audio.Backend;
        if (_voice == 0 || _voiceClip != Clip)
        {
            if (_voice != 0)
                backend.DestroyVoice(_voice);
            _voice = backend.CreateVoice(Clip);
            _voiceClip = Clip;
            _paused = false;
        }
        backend.SetVoiceVolume(_voice, Mute ? 0f : _volume);
        backend.PlayVoice(_voice, Loop, fromStart: !_paused);
        Engine.Audio.Record(Engine, Clip.Name, _paused ? "resume" : "play");
        _paused = false;
    }

    /// <summary>Holds the clip at its position; the next <see cref="Play"/> goes on from there.</summary>
    public void Pause()
    {
        if (_voice == 0 || _paused)
            return;
        Engine.Audio.Backend.PauseVoice(_voice);
        _paused = true;
        Engine.Audio.Record(Engine, _voiceClip?.Name ?? "", "pause");
    }

    public void Stop()
    {
        if (_voice == 0)
            return;
        Engine.Audio.Backend.StopVoice(_voice);
        _paused = false;
        Engine.Audio.Record(Engine, _voiceClip?.Name ?? "", "stop");
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && !_paused)
            Play();
    }

    protected override void OnDisable()
    {
        if (_voice != 0 && !_paused)
            Engine.Audio.Backend.StopVoice(_voice);
    }

    protected override void OnDestroy()
    {
        if (_voice != 0)
            Engine.Audio.Backend.DestroyVoice(_voice);
        _voice = 0;
    }
}
