using BenchmarkDotNet.Attributes;
using Tovarin.Game;
using Tovarin.Game.Match;
using Tovarin.Game.Simulation;
using Tovarin.Platform.Hosting;

namespace Tovarin.Benchmarks;

/// <summary>The online match: one logic frame while seat 1's ring runs, the move choice, a whole match.</summary>
[MemoryDiagnoser]
public class OnlineBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchHosts.Create(4);
        BenchHosts.StartMatch(_host, "online:500");
        _host.Step(29);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Nobody presses: the rings tick, auto-play takes over and the opponent plays.</summary>
    [Benchmark]
    public void LogicFrameOfAnOnlineMatch()
    {
        if (_host.Engine.Clock.TimeScale == 0f)
        {
            BenchHosts.StartMatch(_host, "online:500");
        }
        _host.Engine.Step();
    }
}

/// <summary>The automatic move choice on a board with pawns spread out, for every roll.</summary>
[MemoryDiagnoser]
public class MoveChoiceBenchmarks
{
    private HeadlessHost _host = null!;
    private OfflineGameController _match = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchHosts.Create(5);
        BenchHosts.StartMatch(_host, "local:2");
        _match = _host.Get<OfflineGameController>();
        _match.PlayerTurnNum = 3;
        int[] squares = { 4, 17, 30, 49 };
        for (int i = 0; i < 4; i++)
        {
            var p = _match.PawnAt(3, i);
            p.ishome = false;
            p.canmove = true;
            p.TotalStepsCount = squares[i];
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    // No marker is shown, so every rule is evaluated in full and nothing moves: the cost of the search.
    [Benchmark]
    [Arguments(3)]
    [Arguments(6)]
    public void ChooseAMove(int roll)
    {
        _match.steps = roll;
        AutomaticMoveChoice.Apply(_match, 3);
    }
}

/// <summary>One whole online match with an idle player, through the real scenes.</summary>
public class WholeMatchBenchmarks
{
    [Benchmark]
    public SimulationResult OneIdleOnlineMatch() =>
        MatchSimulator.Run(new SimulationOptions(MatchChoice.Parse("online:500", out _)!, 1, 9, Idle: true), TextWriter.Null);
}
