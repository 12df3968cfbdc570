using Tovarin.Platform.Scenes;

namespace Tovarin.Platform.Audio;

/// <summary>One sound event, kept for tests and tools.</summary>
public readonly record struct SoundEvent(long Frame, string Clip, string Kind, bool Audible);

/// <summary>Routes sources to the device and applies the scene's listener.</summary>
public sealed class AudioSystem
{
    private readonly List<SoundEvent> _history = new();
    private int _listenersAlive;
    private int _listenersOn;
    private float _master = -1f;

    internal AudioSystem(IAudioBackend backend) => Backend = backend;

    public IAudioBackend Backend { get; }

    /// <summary>Keeps a history of sounds played (the headless host turns it on).</summary>
    public bool RecordHistory { get; set; }

    public IReadOnlyList<SoundEvent> History => _history;

    /// <summary>False when the scene has a listener and it is switched off.</summary>
    public bool IsAudible => _listenersAlive == 0 || _listenersOn > 0;

    internal void Record(Engine engine, string clip, string kind)
    {
        if (RecordHistory)
            _history.Add(new SoundEvent(engine.Clock.FrameCount, clip, kind, IsAudible && !(kind == "oneshot" && engine.Replaying)));
    }

    public void ClearHistory() => _history.Clear();

    internal void ListenerAlive(int delta) => _listenersAlive += delta;

    internal void ListenerOn(int delta) => _listenersOn += delta;

    internal void EndFrame(Engine engine)
    {
        float master = IsAudible ? 1f : 0f;
        if (master != _master)
        {
            _master = master;
            Backend.SetMasterVolume(master);
        }
        Backend.Update();
    }
}
