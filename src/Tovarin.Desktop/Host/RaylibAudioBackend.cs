/*
 * Plays clips through raylib's audio device, or passes calls to a silent backend when there is no
 * device. Open picks between the two once, and the choice holds for the object's life. One-shots
 * go through ClipSounds, which is loaded at a clip's first play and cached on the clip; voices are
 * StreamVoice objects looked up by integer id. Update has to be called regularly, because voices
 * get their data only there. Dispose releases voices and sounds before it closes the device.
 */
using Raylib_cs;
using Tovarin.Platform.Audio;
using Tovarin.Platform.Diagnostics;

namespace Tovarin.Desktop.Host;

/// <summary>
/// Sound through raylib's device. One-shots overlap through a few aliases of each clip's sound; a voice
/// (music) is a stream fed on the main thread, so pause keeps its position and looping is seamless.
/// Without a device it behaves like <see cref="SilentAudioBackend"/>.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Copies of each clip that may sound at once.</summary>
    public const int AliasesPerClip = 6;

    /// <summary>
    /// Non-null exactly when the device was not ready; the playback methods test it before they
    /// touch raylib.
    /// </summary>
    private readonly SilentAudioBackend? _silent;
    private readonly ILog _log;
    /// <summary>
    /// Holds the sounds loaded here so that Dispose can unload them; the clips themselves only
    /// carry a reference.
    /// </summary>
    private readonly List<ClipSounds> _clips = new();
    private readonly Dictionary<int, StreamVoice> _voices = new();
    private int _nextVoice = 1;
    private bool _disposed;

    private RaylibAudioBackend(ILog log, bool ready)
    {
        _log = log;
        if (!ready)
            _silent = new SilentAudioBackend();
    }

    /// <summary>Opens the default sound device; a machine without one gets a silent backend and one log line.</summary>
    public static RaylibAudioBackend Open(ILog log)
    {
        // Without any sound server or card, opening the device only fills standard error with ALSA noise.
        if (!SoundOutputLikely())
        {
            log.Info("no audio device: the game runs silent");
            return new RaylibAudioBackend(log, false);
        }
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        if (!ready)
            log.Info("no audio device: the game runs silent");
        else
            Raylib.SetAudioStreamBufferSizeDefault(StreamVoice.ChunkFrames);
        return new RaylibAudioBackend(log, ready);
    }

    /// <summary>Whether a sound server socket or an ALSA card exists (Linux); elsewhere always try.</summary>
    internal static bool SoundOutputLikely()
    {
        if (!OperatingSystem.IsLinux())
            return true;
        // A sound server named here may have no local socket or card, so the variable alone is
        // enough to try the device.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
            return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            // The file can exist yet list nothing, so both the "no soundcards" text and a blank
            // file count as silence.
            var cards = File.ReadAllText("/proc/asound/cards");
            return !cards.Contains("no soundcards", StringComparison.OrdinalIgnoreCase) && cards.Trim().Length > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public bool IsAvailable => _silent == null && !_disposed;

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (_silent != null)
        {
            _silent.PlayOneShot(clip, volume);
            return;
        }
        if (_disposed || clip.Samples.Length == 0)
            return;
        // A clip reaches this branch with no handle, with only its 16-bit samples from PcmOf, or
        // with sounds unloaded by a disposed backend. Each case loads afresh, and later plays
        // reuse the result.
        if (clip.BackendHandle is not ClipSounds sounds || sounds.Unloaded)
        {
            sounds = ClipSounds.Load(clip);
            clip.BackendHandle = sounds;
            _clips.Add(sounds);
        }
        sounds.Play(volume);
    }

    public int CreateVoice(AudioClip clip)
    {
        if (_silent != null)
            return _silent.CreateVoice(clip);
        // Ids count up and are not reused, so a stale id cannot reach a newer voice. After
        // disposal an id is still handed out but matches no voice, and calls with it do nothing.
        int id = _nextVoice++;
        if (!_disposed)
            _voices[id] = new StreamVoice(clip, PcmOf(clip));
        return id;
    }

    /// <summary>
    /// An unknown or destroyed id is ignored, as in the other voice methods.
    /// </summary>
    public void PlayVoice(int voice, bool loop, bool fromStart)
    {
        if (_silent != null)
            _silent.PlayVoice(voice, loop, fromStart);
        else if (_voices.TryGetValue(voice, out var v))
            v.Play(loop, fromStart);
    }

    public void PauseVoice(int voice)
    {
        if (_silent != null)
            _silent.PauseVoice(voice);
        else if (_voices.TryGetValue(voice, out var v))
            v.Pause();
    }

    public void StopVoice(int voice)
    {
        if (_silent != null)
            _silent.StopVoice(voice);
        else if (_voices.TryGetValue(voice, out var v))
            v.Stop();
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (_silent != null)
            _silent.SetVoiceVolume(voice, volume);
        else if (_voices.TryGetValue(voice, out var v))
            v.SetVolume(volume);
    }

    /// <summary>
    /// False for an unknown id as well as for a voice that is not playing.
    /// </summary>
    public bool IsVoicePlaying(int voice)
    {
        if (_silent != null)
            return _silent.IsVoicePlaying(voice);
        return _voices.TryGetValue(voice, out var v) && v.IsPlaying;
    }

    public void DestroyVoice(int voice)
    {
        if (_silent != null)
        {
            _silent.DestroyVoice(voice);
        }
        else if (_voices.Remove(voice, out var v))
        {
            // Remove has already taken the voice out of the dictionary, so Update cannot feed it
            // once it is disposed.
            v.Dispose();
        }
    }

    public void SetMasterVolume(float volume)
    {
        if (_silent != null)
            _silent.SetMasterVolume(volume);
        else if (!_disposed)
            Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>Tops up every playing stream; cheap when nothing needs data.</summary>
    public void Update()
    {
        if (_silent != null || _disposed)
            return;
        // Runs over the live dictionary, so Feed must not lead to a voice being created or
        // destroyed.
        foreach (var voice in _voices.Values)
            voice.Feed();
    }

    /// <summary>16-bit samples of a clip, made once and kept with it.</summary>
    internal static short[] PcmOf(AudioClip clip)
    {
        // BackendHandle holds either a bare sample array or a ClipSounds that carries one.
        // Checking both lets a clip used as voice and one-shot share a single array. Unloading
        // leaves Pcm in place, so it stays usable here.
        if (clip.BackendHandle is ClipSounds sounds)
            return sounds.Pcm;
        if (clip.BackendHandle is short[] pcm)
            return pcm;
        pcm = ToPcm(clip.Samples);
        clip.BackendHandle = pcm;
        return pcm;
    }

    /// <summary>
    /// Scaling by 32767 keeps both ends within a short: 1 gives 32767, -1 gives -32767, and 0.5
    /// gives 16384.
    /// </summary>
    internal static short[] ToPcm(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            // Clamp would let NaN through, so it is turned into silence first.
            s = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
            pcm[i] = (short)MathF.Round(s * 32767f);
        }
        return pcm;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        // Set before the teardown, so a second Dispose returns at once and later plays load
        // nothing.
        _disposed = true;
        if (_silent != null)
            return;
        foreach (var v in _voices.Values)
            v.Dispose();
        _voices.Clear();
        foreach (var c in _clips)
            c.Unload();
        _clips.Clear();
        // Comes last, since the streams and sounds above belong to the open device.
        Raylib.CloseAudioDevice();
    }

    /// <summary>A clip's loaded sound and its aliases, used round-robin.</summary>
    private sealed class ClipSounds
    {
        /// <summary>
        /// Slot 0 owns the sample data; the remaining slots are aliases that play the same data
        /// with their own position and volume.
        /// </summary>
        private readonly Sound[] _sounds;
        private int _next;

        private ClipSounds(short[] pcm, Sound[] sounds)
        {
            Pcm = pcm;
            _sounds = sounds;
        }

        public short[] Pcm { get; }
        public bool Unloaded { get; private set; }

        public static ClipSounds Load(AudioClip clip)
        {
            // Must run before the caller stores the new ClipSounds in BackendHandle, as it may
            // read or fill that same field.
            var pcm = PcmOf(clip);
            var sounds = new Sound[AliasesPerClip];
            fixed (short* data = pcm)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)pcm.Length,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = data,
                };
                // The sound copies the samples, so the pinned array may move again afterwards.
                sounds[0] = Raylib.LoadSoundFromWave(wave);
            }
            // An alias needs a loaded source, so slot 0 is filled first.
            for (int i = 1; i < sounds.Length; i++)
                sounds[i] = Raylib.LoadSoundAlias(sounds[0]);
            return new ClipSounds(pcm, sounds);
        }

        public void Play(float volume)
        {
            if (Unloaded)
                return;
            var s = _sounds[_next];
            // With six slots the seventh play returns to slot 0, and if that one is still sounding
            // it starts over. The oldest play is thus the one cut off.
            _next = (_next + 1) % _sounds.Length;
            Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
            Raylib.PlaySound(s);
        }

        public void Unload()
        {
            if (Unloaded)
                return;
            Unloaded = true;
            // Aliases go before slot 0, because they point into the samples that UnloadSound
            // frees.
            for (int i = 1; i < _sounds.Length; i++)
                Raylib.UnloadSoundAlias(_sounds[i]);
            Raylib.UnloadSound(_sounds[0]);
        }
    }
}
