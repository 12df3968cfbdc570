using BenchmarkDotNet.Attributes;
using Tovarin.Game;
using Tovarin.Game.Scenes;
using Tovarin.Platform.Hosting;

namespace Tovarin.Benchmarks;

/// <summary>The cost of one logic frame of a running scene, without drawing.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(SceneNames.Launcher, SceneNames.GameOffline)]
    public string Scene { get; set; } = SceneNames.Launcher;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Engine.Audio.RecordHistory = false;
        TovarinGame.Register(_host.Engine);
        _host.Load(Scene);
        _host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void LogicFrame() => _host.Engine.Step();
}

/// <summary>
/// What the window's worker does while the window opens: the engine, the game registered and the first
/// scene built by its first frame (the lobby, or a match started from the command line).
/// </summary>
[MemoryDiagnoser]
public class FirstFrameBenchmarks
{
    [Params(SceneNames.Launcher, "local:4")]
    public string First { get; set; } = SceneNames.Launcher;

    [Benchmark]
    public void EngineAndFirstFrame()
    {
        using var host = new HeadlessHost();
        host.Engine.Audio.RecordHistory = false;
        TovarinGame.Register(host.Engine);
        if (First == SceneNames.Launcher)
            host.Engine.Scenes.LoadScene(SceneNames.Launcher);
        else
            Tovarin.Game.Simulation.MatchStarter.Start(host.Engine, Tovarin.Game.Simulation.MatchChoice.Parse(First, out _)!);
        host.Engine.Step();
    }
}
