/*
 * Runs the game's `serve` command as a child process, joins two headless players to it over
 * loopback and compares the match logs that all three write. The order matters: serve runs in the
 * background, both players play to their end, and only then is serve told to stop and its files
 * read. Everything is written under one temporary folder, which Dispose deletes.
 */
using System.Diagnostics;

namespace Tovarin.Desktop.Tests;

/// <summary>`tovarin serve` with two headless players joined by --join: the same match everywhere, and a log of its own.</summary>
public sealed class ServeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tovarin-serve-" + Guid.NewGuid().ToString("N"));

    public ServeTests() => Directory.CreateDirectory(_dir);

    [Fact]
    public async Task A_standalone_host_and_two_headless_players_write_the_same_match_and_it_stops_on_sigterm()
    {
        // The port lies in 46000 to 46999 and follows the process id, so two test processes seldom
        // share one: id 12345 gives 46345.
        int port = 46000 + Environment.ProcessId % 1000;
        string P(string name) => Path.Combine(_dir, name);
        // Filled in by the callback from the serve task, and read only after both players have
        // ended.
        int servePid = 0;
        var serve = Task.Run(() => GameProcess.Run(
            ["serve", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seats", "2", "--seed", "4", "--data-dir", P("serve"), "--match-log", P("serve.jsonl")],
            env => env.Remove("DISPLAY"), TimeSpan.FromSeconds(90), pid => servePid = pid));
        await Task.Delay(1500);
        var players = new[] { "a", "b" }.Select(n => Task.Run(() => GameProcess.Run(
            ["--headless", "--join", $"127.0.0.1:{port}", "--until", "20", "--data-dir", P(n), "--match-log", P(n + ".jsonl")],
            env => env.Remove("DISPLAY"), TimeSpan.FromSeconds(60)))).ToArray();
        foreach (var run in await Task.WhenAll(players))
            Assert.True(run.ExitCode == 0, $"a player ended with {run.ExitCode}: {run.Stderr}");
        // Without this check a pid that never arrived would send the signal to process 0, which
        // `kill` takes as its own process group.
        Assert.NotEqual(0, servePid);
        using (var kill = Process.Start("kill", ["-TERM", servePid.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            await kill.WaitForExitAsync();
        var served = await serve;
        Assert.False(served.TimedOut, "serve did not stop on SIGTERM");
        Assert.Equal(0, served.ExitCode);

        string a = File.ReadAllText(P("a.jsonl")), b = File.ReadAllText(P("b.jsonl")), s = File.ReadAllText(P("serve.jsonl"));
        Assert.Contains("\"ev\":\"roll\"", a, StringComparison.Ordinal);
        Assert.Equal(a, b);
        // Serve outlives the players, so its log may hold more lines; the players' log has to be
        // its exact beginning.
        Assert.StartsWith(a, s, StringComparison.Ordinal);
        string log = File.ReadAllText(Path.Combine(P("serve"), "tovarin.log"));
        Assert.Contains("the match starts with 2 players", log, StringComparison.Ordinal);
        Assert.Contains("serve: stopped", log, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
