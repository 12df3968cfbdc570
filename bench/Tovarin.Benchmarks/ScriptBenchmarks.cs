using BenchmarkDotNet.Attributes;
using Tovarin.Game;
using Tovarin.Platform.Hosting;

namespace Tovarin.Benchmarks;

/// <summary>
/// A minute of game time under a script without a window, as <c>--headless --script</c> runs it: the lobby
/// from its first frame, with keys and dumps (no names, so that any lobby serves). The goal is well under a second per minute.
/// </summary>
[MemoryDiagnoser]
public class ScriptBenchmarks
{
    private const string LobbyMinute = """
        at 10 dump lobby-dump.json
        at 30 key back
        at +1 key back
        at 60 dump lobby-dump.json
        """;

    private HeadlessHost _host = null!;

    [IterationSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Prefs.Durable = false;
        TovarinGame.Register(_host.Engine);
        _host.Engine.Scenes.LoadScene(TovarinGame.FirstScene);
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        File.Delete("lobby-dump.json");
    }

    [Benchmark]
    public int LobbyMinuteScripted() => _host.PlayScript(LobbyMinute).Result.ExitCode;
}
