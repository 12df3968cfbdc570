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
