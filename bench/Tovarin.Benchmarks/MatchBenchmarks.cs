/*
 * Measures frames of a four-seat match that never runs out. Setup plays 600 frames through the
 * same Frame the benchmark measures, and each Frame presses at most one control for the seat whose
 * turn it is, then steps the engine once.
 */
using BenchmarkDotNet.Attributes;
using Tovarin.Game;
using Tovarin.Game.Match;
using Tovarin.Game.Simulation;
using Tovarin.Platform.Hosting;

namespace Tovarin.Benchmarks;

/// <summary>One logic frame of a running 4-seat local match, with every seat playing.</summary>
[MemoryDiagnoser]
public class MatchBenchmarks
{
    private HeadlessHost _host = null!;
    private OfflineGameController _match = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchHosts.Create(3);
        BenchHosts.StartMatch(_host, "local:4");
        _match = _host.Get<OfflineGameController>();
        for (int i = 0; i < 600; i++)
            Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void LogicFrameOfAFourSeatMatch() => Frame();

    // Each seat presses its dice, then its first marked pawn, as soon as it can.
    private void Frame()
    {
        // A time scale of 0 is taken as the end of the match; the controller is fetched again
        // because the new match has its own.
        if (_host.Engine.Clock.TimeScale == 0f)
        {
            BenchHosts.StartMatch(_host, "local:4");
            _match = _host.Get<OfflineGameController>();
        }
        int seat = _match.PlayerTurnNum;
        // Seats count from 1 and Dice from 0, so seat 3 uses Dice[2].
        var dice = _match.Dice[seat - 1].Button!;
        if (dice.Interactable)
        {
            dice.Press();
        }
        else
        {
            foreach (var pawn in _match.PawnsOf(seat))
            {
                if (pawn.GetComponent<PawnController>() is { Offered: true })
                {
                    pawn.Button!.Press();
                    break;
                }
            }
        }
        _host.Engine.Step();
    }
}
