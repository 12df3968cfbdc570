/*
 * Sets up a headless host with a small ads scene for the service tests. The constructor puts a
 * given service and the zero load delay in place before it loads the scene, so that the loads made
 * at start-up already use them.
 */
using Tovarin.Game.Services;
using Tovarin.Platform.Hosting;
using Tovarin.Platform.Scenes;
using Tovarin.Sdk.Ads;

namespace Tovarin.Tests.Services;

/// <summary>A bare scene with the services object and the ad buttons' front; loads end in the next frame.</summary>
internal sealed class AdsSceneFixture : IDisposable
{
    public const string SceneName = "AdsTest";

    public AdsSceneFixture(IAdService? service = null, bool offline = false, Action<Scene>? build = null)
    {
        Host = new HeadlessHost(offline: offline);
        if (service != null)
            Host.Engine.SetSingleton(service);
        Control = AdsTestControl.For(Host.Engine);
        Control.LoadDelaySeconds = 0;
        Host.Engine.Scenes.Register(SceneName, scene =>
        {
            scene.CreateElement("AdsManager").AddComponent<AdsManager>();
            Front = scene.CreateElement("AdsControl").AddComponent<AdsControl>();
            build?.Invoke(scene);
        });
        Host.Load(SceneName);
        Host.Step(2);
    }

    public HeadlessHost Host { get; }
    public AdsTestControl Control { get; }
    /// <summary>
    /// Filled by the scene builder, which runs when the constructor loads the scene.
    /// </summary>
    public AdsControl Front { get; private set; } = null!;
    public AdsManager Ads => AdsManager.Of(Host.Engine)!;
    public double Now => Host.Engine.Clock.Time;

    /// <summary>Steps until the game clock has reached this many seconds.</summary>
    public void AdvanceTo(double seconds)
    {
        // The small tolerance absorbs rounding in the summed frame times, which could otherwise
        // cost one frame too many. The game clock must be running for the loop to end.
        while (Host.Engine.Clock.Time < seconds - 1e-9)
            Host.Step();
    }

    public int LogCount(string line) => Host.Log.Lines.Count(l => l.EndsWith(line, StringComparison.Ordinal));

    public void Dispose() => Host.Dispose();
}
