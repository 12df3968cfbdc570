using BenchmarkDotNet.Attributes;
using Tovarin.Game.Match;
using Tovarin.Game.MatchScreen;
using Tovarin.Platform.Hosting;

namespace Tovarin.Benchmarks;

/// <summary>
/// One logic frame of the match screen with a chat panel open, a bubble shown and the typed field
/// focused; the board stands still, so what is measured is the screen, not the match.
/// </summary>
[MemoryDiagnoser]
public class ChatBenchmarks
{
    private HeadlessHost _host = null!;

    [Params("phrases", "emoji")]
    public string Panel { get; set; } = "phrases";

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchHosts.Create(6);
        BenchHosts.StartMatch(_host, "online:500");
        var match = _host.Get<OfflineGameController>();
        match.StopAllRoutines();
        match.CancelInvoke();
        var chat = _host.Get<ChatController>();
        if (Panel == "phrases")
        {
            chat.openChatWindow();
            _host.Step(30);
            _host.Tap(chat.inputText!.Element);
            _host.Type("good game");
        }
        else
        {
            chat.openEmogiWindow();
        }
        // Warm every routine, layout and cache the open panel uses.
        _host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void LogicFrameWithChatOpen() => _host.Engine.Step();
}
