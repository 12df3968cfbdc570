namespace Tovarin.Desktop.Tests;

/// <summary>
/// A short run of the long simulated soaks, through the game's own commands: 100 matches of every kind
/// on four threads, then every line of their record replayed on the rules by check-log. Each run is a
/// child process, so its memory is its own and is given back when it ends.
/// </summary>
public sealed class SimulateSoakTests : IDisposable
{
    private const int Matches = 100;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tovarin-simulate-soak-" + Guid.NewGuid().ToString("N"));

    public SimulateSoakTests() => Directory.CreateDirectory(_dir);

    [Theory]
    [InlineData("local:2")]
    [InlineData("local:3")]
    [InlineData("local:4")]
    [InlineData("computer:1")]
    [InlineData("computer:2")]
    [InlineData("computer:3")]
    [InlineData("online:500", "--idle", "--chat-every", "15")]
    public void A_hundred_matches_play_to_their_end_and_check_log_finds_every_line_within_the_rules(string kind, params string[] extra)
    {
        var log = Path.Combine(_dir, kind.Replace(':', '-') + ".jsonl");
        var args = new List<string> { "simulate", "--match", kind, "--matches", Matches.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "1", "--threads", "4", "--match-log", log };
        args.AddRange(extra);
        var run = GameProcess.Run(args, _ => { }, TimeSpan.FromMinutes(5));
        Assert.False(run.TimedOut, "simulate did not finish");
        Assert.True(run.ExitCode == 0, $"simulate exit code {run.ExitCode}:\n{run.Stdout}\n{run.Stderr}");
        Assert.Contains($"matches: {Matches} of {kind}", run.Stdout);
        if (extra.Contains("--chat-every"))
            Assert.Matches(@"chat: [1-9]\d* sends, .*; [1-9]\d* arrived", run.Stdout);

        var check = GameProcess.Run(new[] { "check-log", log }, _ => { }, TimeSpan.FromMinutes(2));
        Assert.True(check.ExitCode == 0, $"check-log exit code {check.ExitCode}:\n{check.Stdout}\n{check.Stderr}");
        Assert.Contains($"{Matches} matches: every line follows the rules", check.Stdout);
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
