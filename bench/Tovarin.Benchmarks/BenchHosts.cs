using Tovarin.Game;
using Tovarin.Game.Simulation;
using Tovarin.Platform.Hosting;

namespace Tovarin.Benchmarks;

/// <summary>A quiet headless game for measuring: no sound history, a record that is not flushed.</summary>
internal static class BenchHosts
{
    public static HeadlessHost Create(int seed)
    {
        var host = new HeadlessHost(seed: seed);
        host.Engine.Audio.RecordHistory = false;
        host.Prefs.Durable = false;
        TovarinGame.Register(host.Engine);
        Tovarin.Game.Economy.FirstStartGrant.Run(host.Prefs);
        return host;
    }

    /// <summary>Starts a match of the given kind and runs its first frame.</summary>
    public static void StartMatch(HeadlessHost host, string kind)
    {
        MatchStarter.Start(host.Engine, MatchChoice.Parse(kind, out _)!);
        host.Step();
    }
}
