/*
 * Runs the match simulator on several kinds of match, then has a separate checker replay the log
 * it wrote, so a mistake must get past both to go unnoticed. Each case writes its own log in the
 * temp folder and deletes it at the end, whether it passed or failed.
 */
using Tovarin.Game.Simulation;

namespace Tovarin.Tests.Match;

/// <summary>
/// A short run of the long simulated soaks: 200 matches of every kind on four threads, every line of
/// the match record replayed on the rules.
/// </summary>
public class ShortSoakTests
{
    private const int Matches = 200;

    [Theory]
    [InlineData("local:2", false, 0)]
    [InlineData("local:3", false, 0)]
    [InlineData("local:4", false, 0)]
    [InlineData("computer:1", false, 0)]
    [InlineData("computer:2", false, 0)]
    [InlineData("computer:3", false, 0)]
    [InlineData("online:500", true, 15)]
    public void Two_hundred_matches_play_to_their_end_and_every_recorded_line_follows_the_rules(string kind, bool idle, double chatEvery)
    {
        // A kind that cannot be parsed stops the test with the parser's own error.
        var choice = MatchChoice.Parse(kind, out var error) ?? throw new InvalidOperationException(error);
        var log = Path.Combine(Path.GetTempPath(), $"tovarin-soak-{Guid.NewGuid():N}.jsonl");
        try
        {
            var options = new SimulationOptions(choice, Matches, 1, log, Idle: idle) { Threads = 4, ChatEvery = chatEvery };
            var result = MatchSimulator.Run(options, TextWriter.Null);
            Assert.Null(result.Violation);
            Assert.Equal(0, result.ExitCode);
            Assert.Equal(Matches, result.Matches);
            // Every match must have exactly one winner, so the wins over the seats add up to the
            // number of matches.
            Assert.Equal(Matches, result.WinsPerSeat.Sum());
            Assert.Null(MatchLogChecker.CheckFile(log, out var checker));
            Assert.Equal(Matches, checker.Matches);
            // Rows with an interval of 0 expect no chat, so the check applies to the online row.
            if (chatEvery > 0)
                Assert.True(result.Chat.Sends > 0 && result.Chat.Arrived > 0, "no chat was sent or answered");
        }
        finally
        {
            File.Delete(log);
        }
    }
}
