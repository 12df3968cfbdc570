using Raylib_cs;
using Tovarin.Platform.Audio;

namespace Tovarin.Desktop.Host;

/// <summary>
/// One voice: a raylib audio stream fed from the clip's samples on the main thread. The position is ours,
/// so pause and resume go on from where the music was, and a loop wraps without a gap.
/// </summary>
internal sealed unsafe class StreamVoice : IDisposable
{
    /// <summary>Frames per stream buffer: about 90 ms at 44.1 kHz, two buffers queued, fed at 60 Hz.</summary>
    public const int ChunkFrames = 4096;

    private static readonly short[] Chunk = new short[ChunkFrames];

    private readonly short[] _pcm;
    private AudioStream _stream;
    private int _position;
    private bool _loop;
    private bool _playing;
    private bool _paused;
    private int _tailChunks;
    private bool _disposed;

    public StreamVoice(AudioClip clip, short[] pcm)
    {
        _pcm = pcm;
        _stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
    }

    public bool IsPlaying => _playing && !_paused;

    public void Play(bool loop, bool fromStart)
    {
        if (_disposed || !Raylib.IsAudioStreamValid(_stream))
            return;
        _loop = loop;
        if (_paused && !fromStart)
        {
            _paused = false;
            _playing = true;
            Raylib.ResumeAudioStream(_stream);
            return;
        }
        Raylib.StopAudioStream(_stream);
        _position = 0;
        _tailChunks = 0;
        _paused = false;
        _playing = true;
        Feed();
        Raylib.PlayAudioStream(_stream);
    }

    public void Pause()
    {
        if (!_playing || _paused)
            return;
        _paused = true;
        Raylib.PauseAudioStream(_stream);
    }

    public void Stop()
    {
        _playing = false;
        _paused = false;
        if (!_disposed)
            Raylib.StopAudioStream(_stream);
    }

    public void SetVolume(float volume)
    {
        if (!_disposed)
            Raylib.SetAudioStreamVolume(_stream, Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>Fills every buffer the device has finished with.</summary>
    public void Feed()
    {
        if (_disposed || !_playing || _paused)
            return;
        for (int guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(_stream); guard++)
        {
            if (_tailChunks >= 2)
            {
                // The last samples have been heard: a one-time voice ends here.
                Stop();
                return;
            }
            FillChunk();
            fixed (short* p = Chunk)
                Raylib.UpdateAudioStream(_stream, p, ChunkFrames);
        }
    }

    private void FillChunk()
    {
        int filled = 0;
        while (filled < ChunkFrames)
        {
            if (_position >= _pcm.Length)
            {
                if (_loop && _pcm.Length > 0)
                {
                    _position = 0;
                    continue;
                }
                Array.Clear(Chunk, filled, ChunkFrames - filled);
                _tailChunks++;
                return;
            }
            int n = Math.Min(ChunkFrames - filled, _pcm.Length - _position);
            Array.Copy(_pcm, _position, Chunk, filled, n);
            filled += n;
            _position += n;
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _playing = false;
        if (Raylib.IsAudioStreamValid(_stream))
            Raylib.UnloadAudioStream(_stream);
        _stream = default;
    }
}
