using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tovarin.Platform.Hosting;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Benchmarks;

/// <summary>
/// What a banner does every ten frames of a running 4-seat match: look for a pressable button under its
/// strip. The baseline walks every component of the scene and each button's parent chain, as banners
/// did before the scene kept its list of buttons.
/// </summary>
[MemoryDiagnoser]
public class SceneScanBenchmarks
{
    private HeadlessHost _host = null!;
    private Scene _scene = null!;
    private Vector2 _min, _max;
    private readonly WorldBounds _bounds = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchHosts.Create(3);
        BenchHosts.StartMatch(_host, "local:4");
        _host.Step(600);
        _scene = _host.Scene;
        // The strip a bottom banner keeps: the canvas's lowest 200 units.
        var canvas = _host.Engine.CanvasSize;
        (_min, _max) = (new Vector2(0, canvas.Y - 200), canvas);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public bool EveryComponent()
    {
        var components = _scene.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Button { Interactable: true, IsActiveAndEnabled: true } button || button.Element.Alpha <= 0.001f)
                continue;
            var m = button.Element.WorldMatrix;
            var a = Vector2.Transform(Vector2.Zero, m);
            var b = Vector2.Transform(button.Element.Size, m);
            var (bMin, bMax) = (Vector2.Min(a, b), Vector2.Max(a, b));
            if (bMin.X < _max.X && bMax.X > _min.X && bMin.Y < _max.Y && bMax.Y > _min.Y)
                return true;
        }
        return false;
    }

    [Benchmark]
    public bool KeptButtons()
    {
        _bounds.Clear();
        return ButtonScan.AnyPressableOver(_scene, _min, _max, _bounds);
    }
}
