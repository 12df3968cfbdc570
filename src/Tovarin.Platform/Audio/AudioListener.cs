using Tovarin.Platform.Scenes;

namespace Tovarin.Platform.Audio;

/// <summary>The ears of a scene. Switching it off (<see cref="Component.Enabled"/> = false) silences the scene.</summary>
public sealed class AudioListener : Component
{
    protected override void Awake() => Engine.Audio.ListenerAlive(+1);

    protected override void OnEnable() => Engine.Audio.ListenerOn(+1);

    protected override void OnDisable() => Engine.Audio.ListenerOn(-1);

    protected override void OnDestroy() => Engine.Audio.ListenerAlive(-1);
}
