/*
 * Builds one chain of nested elements in an otherwise empty scene, then times reads of the deepest
 * one's world matrix and position. Setup runs for each Depth value; nothing steps the host or
 * moves an element between reads.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tovarin.Platform.Hosting;
using Tovarin.Platform.Scenes;

namespace Tovarin.Benchmarks;

/// <summary>Canvas transforms of an element some levels down, as a pawn on the board asks for them every frame.</summary>
[MemoryDiagnoser]
public class LayoutBenchmarks
{
    private HeadlessHost _host = null!;
    private Element _leaf = null!;

    [Params(3, 8)]
    public int Depth { get; set; } = 8;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Engine.Scenes.Register("Layout", _ => { });
        var scene = _host.Load("Layout");
        var e = scene.Root;
        for (int i = 0; i < Depth; i++)
        {
            e = e.CreateChild($"level {i}");
            e.AnchorMin = new Vector2(0.1f, 0.1f);
            e.AnchorMax = new Vector2(0.9f, 0.8f);
            e.AnchoredPosition = new Vector2(3 * i, -2 * i);
            e.Scale = new Vector2(0.95f, 0.95f);
            // Levels 0, 3 and 6 are turned, so a depth of 3 holds one turned level and a depth of
            // 8 holds three.
            e.Rotation = i % 3 == 0 ? 2f : 0f;
        }
        _leaf = e;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public Matrix3x2 WorldMatrix() => _leaf.WorldMatrix;

    [Benchmark]
    public Vector3 Position() => _leaf.Position;
}
