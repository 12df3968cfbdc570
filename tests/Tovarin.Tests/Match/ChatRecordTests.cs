/*
 * Checks the chat and card events of the match log from both ends. One test runs the simulator
 * with scripted chat and has MatchLogChecker read back the file it wrote, comparing the two sets
 * of counts. The other writes tiny logs by hand, each a start line and two events, to pin down
 * which ones the checker accepts and which fault it reports. Both use a log file of their own in
 * the temp folder and delete it in a finally block.
 */
using Tovarin.Game.Simulation;

namespace Tovarin.Tests.Match;

public class ChatRecordTests
{
    [Fact]
    public void A_simulation_with_scripted_chat_records_sends_draws_and_replies_that_the_checker_accepts()
    {
        var log = Path.Combine(Path.GetTempPath(), $"tovarin-chat-{Guid.NewGuid():N}.jsonl");
        try
        {
            var choice = MatchChoice.Parse("online:500", out _)!;
            var output = new StringWriter();
            var result = MatchSimulator.Run(new SimulationOptions(choice, 3, 11, log, Idle: true) { ChatEvery = 5 }, output);
            Assert.Equal(0, result.ExitCode);
            Assert.Contains("chat: ", output.ToString());

            // CheckFile returns null for a log it accepts and an error text otherwise; its own
            // counts come back through the out parameter.
            Assert.Null(MatchLogChecker.CheckFile(log, out var checker));
            // The simulator counted while playing and the checker from the file alone, so an event
            // lost on the way to the log makes these differ.
            Assert.Equal(result.Chat.Sends, checker.ChatSends);
            // Lower bounds that keep the test from passing on a log with hardly any chat in it.
            Assert.True(checker.ChatSends > 100 && checker.IdleDraws > 10, $"{checker.ChatSends} sends, {checker.IdleDraws} idle draws");
            Assert.Equal(result.Chat.Planned, checker.RepliesPlanned);
            // Only replies still waiting when a match ended never arrive.
            Assert.InRange(checker.RepliesPlanned - checker.RepliesArrived, 0, 3 * 3);
            var lines = File.ReadAllLines(log);
            // These are plain substring searches, so the order of the JSON fields matters too. A
            // typed message is logged by its length, a reply by its index.
            Assert.Contains(lines, l => l.Contains("\"ev\":\"chat\",\"seat\":1,\"kind\":\"typed\",\"length\":"));
            Assert.Contains(lines, l => l.Contains("\"ev\":\"chat\",\"seat\":3,\"kind\":\"emoji\",\"index\":"));
        }
        finally
        {
            File.Delete(log);
        }
    }

    private const string Start = """{"ev":"start","match":1,"kind":"online","players":2,"routes":{"1":[0,1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16,17,18,19,20,21,22,23,24,25,26,27,28,29,30,31,32,33,34,35,36,37,38,39,40,41,42,43,44,45,46,47,48,49,50,52,53,54,55,56,57],"3":[26,27,28,29,30,31,32,33,34,35,36,37,38,39,40,41,42,43,44,45,46,47,48,49,50,51,0,1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16,17,18,19,20,21,22,23,24,64,65,66,67,68,69]},"protected":[0,8,13,21,26,34,39,47],"pawns":{"1":[1,2,3,4],"3":[9,10,11,12]}}""";

    /// <summary>
    /// A reply must come exactly at its draw's time plus replyIn and in the same kind: 1 + 5 = 6
    /// passes, 7 does not, nor does a text for an emoji. A wait of 12 fails although the reply is
    /// punctual, since 11 is the longest. On the card, 50 percent of 4000000 is 2000000, so one
    /// coin more is a fault.
    /// </summary>
    [Theory]
    [InlineData("""{"t":1,"ev":"chat","seat":1,"kind":"text","index":3,"replyIn":5}""", """{"t":6,"ev":"chat","seat":3,"kind":"text","index":7,"reply":true}""", null)]
    [InlineData("""{"t":1,"ev":"chat","seat":1,"kind":"text","index":3,"replyIn":5}""", """{"t":7,"ev":"chat","seat":3,"kind":"text","index":7,"reply":true}""", "no draw planned")]
    [InlineData("""{"t":1,"ev":"chat","seat":1,"kind":"emoji","index":3,"replyIn":5}""", """{"t":6,"ev":"chat","seat":3,"kind":"text","index":7,"reply":true}""", "no draw planned")]
    [InlineData("""{"t":1,"ev":"chat","seat":1,"kind":"text","index":3,"replyIn":12}""", """{"t":13,"ev":"chat","seat":3,"kind":"text","index":7,"reply":true}""", "12 s ahead")]
    [InlineData("""{"t":1,"ev":"chat","seat":3,"kind":"idle","replyIn":4}""", """{"t":5,"ev":"chat","seat":3,"kind":"emoji","index":50,"reply":true}""", "outside the reply list")]
    [InlineData("""{"t":1,"ev":"card","seat":3,"total":4000000,"percent":50,"coins":2000000,"played":100,"winRate":90,"won":90,"rank":30}""", """{"t":2,"ev":"card","seat":2,"refused":true}""", null)]
    [InlineData("""{"t":1,"ev":"card","seat":3,"total":4000000,"percent":50,"coins":2000001,"played":100,"winRate":90,"won":90,"rank":30}""", """{"t":2,"ev":"card","seat":1}""", "do not follow")]
    public void The_checker_matches_every_reply_to_its_draw_and_checks_the_cards_numbers(string first, string second, string? fault)
    {
        var log = Path.Combine(Path.GetTempPath(), $"tovarin-chat-{Guid.NewGuid():N}.jsonl");
        try
        {
            File.WriteAllLines(log, new[] { Start, first, second });
            var error = MatchLogChecker.CheckFile(log, out _);
            // No expected fault means the log must be accepted. Otherwise a null error becomes an
            // empty text, which fails the search.
            if (fault == null)
                Assert.Null(error);
            else
                Assert.Contains(fault, error ?? "");
        }
        finally
        {
            File.Delete(log);
        }
    }
}
