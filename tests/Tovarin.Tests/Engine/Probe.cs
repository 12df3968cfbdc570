/*
 * Supplies the recording component and the ready-made engine that other engine tests build on.
 * EngineFixture registers scenes A and B, each with one probe, and loads A, so a test starts with
 * a probe that has already woken. Disposing the fixture disposes its host.
 */
using System.Collections;
using Tovarin.Platform.Hosting;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Timing;

namespace Tovarin.Tests.Engine;

/// <summary>A component that writes down what happens to it.</summary>
public sealed class Probe : Component
{
    public readonly List<string> Events = new();

    protected override void Awake() => Events.Add("awake");
    protected override void OnEnable() => Events.Add("enable");
    protected override void OnDisable() => Events.Add("disable");
    protected override void Start() => Events.Add("start");
    protected override void Update() => Events.Add("update");
    protected override void OnDestroy() => Events.Add("destroy");

    public int Ticks;

    public IEnumerator Wait(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    public IEnumerator TickEveryFrame()
    {
        // Counts before it yields, so starting the routine gives a tick at once. It has no end of
        // its own and runs until it is stopped.
        while (true)
        {
            Ticks++;
            yield return null;
        }
    }

    public void Ping() => Events.Add("ping");
    public void Pong() => Events.Add("pong");
}

/// <summary>A headless engine with one or two bare scenes holding a probe.</summary>
public sealed class EngineFixture : IDisposable
{
    public EngineFixture()
    {
        Host = new HeadlessHost();
        Host.Engine.Scenes.Register("A", s => BuildProbeScene(s, "ProbeA"));
        Host.Engine.Scenes.Register("B", s => BuildProbeScene(s, "ProbeB"));
        Host.Load("A");
    }

    public HeadlessHost Host { get; }
    public Tovarin.Platform.Scenes.Engine Engine => Host.Engine;
    /// <summary>
    /// Looked up anew on each read and only under scene A's name, so read it before loading scene
    /// B.
    /// </summary>
    public Probe Probe => Host.FindByName("ProbeA").GetComponent<Probe>()!;

    public static void BuildProbeScene(Scene scene, string name)
    {
        scene.CreateElement(name).AddComponent<Probe>();
    }

    public void Dispose() => Host.Dispose();
}
