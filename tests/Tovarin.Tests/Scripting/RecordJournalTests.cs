/*
 * Checks the journal that writes each change of the stored preferences as a line of JSON. Both
 * tests drive a headless host, change its Prefs while a RecordJournal is attached to the engine,
 * then read the file back through Lines and compare it in the short form made by Brief.
 */
using System.Text.Json;
using Tovarin.Game;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Hosting;

namespace Tovarin.Tests.Scripting;

public class RecordJournalTests
{
    /// <summary>
    /// Parses line by line, so one malformed line fails the test. Clone detaches each element from
    /// its document.
    /// </summary>
    private static List<JsonElement> Lines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    /// <summary>
    /// Raw text keeps the JSON type visible, so the number 5000 and the string "5000" differ. A
    /// line lacking one of these properties throws.
    /// </summary>
    private static string Brief(JsonElement l) =>
        $"{l.GetProperty("key").GetString()} {l.GetProperty("old").GetRawText()} -> {l.GetProperty("new").GetRawText()}{(l.GetProperty("set").GetBoolean() ? " (set)" : "")}";

    [Fact]
    public void Every_write_and_removal_is_one_flushed_line_with_old_and_new_values()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataPath, "logs", "journal.jsonl");
        using var journal = new RecordJournal(path, host.Engine);
        host.Engine.Scenes.Register("Lobby", _ => { });
        host.Load("Lobby");
        // Loading leaves the host on frame 1, so nine steps lead to frame 10, or 10 / 60 = 0.167
        // seconds, as asserted below.
        host.Step(9);

        host.Prefs.SetInt("Coins", 5000);
        host.Prefs.SetString("PlayerName", "Ana \"A\" ü");
        host.Prefs.SetInt("Coins", 5000); // no change, no line
        // Writes made inside this scope are the ones journaled with "set" true.
        using (host.Prefs.Change())
        {
            host.Prefs.SetInt("Coins", 4500);
            host.Prefs.SetInt("GamesPlayed", 1);
        }
        host.Prefs.DeleteKey("PlayerName");
        host.Prefs.DeleteKey("Nothing"); // absent, no line

        // Read while the journal is still open: every line is already in the file.
        var lines = Lines(path);
        Assert.Equal(new[]
        {
            "Coins null -> 5000",
            "PlayerName null -> \"Ana \\\"A\\\" ü\"",
            "Coins 5000 -> 4500 (set)",
            "GamesPlayed null -> 1 (set)",
            "PlayerName \"Ana \\\"A\\\" ü\" -> null",
        }, lines.Select(Brief));
        Assert.All(lines, l =>
        {
            Assert.Equal("Lobby", l.GetProperty("scene").GetString());
            Assert.Equal(10, l.GetProperty("frame").GetInt64());
            Assert.Equal(0.167, l.GetProperty("t").GetDouble(), 3);
        });
        Assert.Equal("Ana \"A\" ü", lines[1].GetProperty("new").GetString());
    }

    [Fact]
    public void The_journal_appends_and_starts_with_the_first_start_grant()
    {
        using var host = new HeadlessHost();
        Directory.CreateDirectory(host.DataPath);
        var path = Path.Combine(host.DataPath, "journal.jsonl");
        // An earlier line that has to survive the journal opening the same file.
        File.WriteAllText(path, "{\"earlier\":true}\n");
        // The journal is attached before the game registers and loads, so that the first writes to
        // the preferences are caught.
        using (new RecordJournal(path, host.Engine))
        {
            TovarinGame.Register(host.Engine);
            host.Load(TovarinGame.FirstScene);
        }
        host.Prefs.SetInt("Coins", 1); // after the journal closed: not in it

        var lines = Lines(path);
        Assert.True(lines[0].GetProperty("earlier").GetBoolean());
        // The seeded line has no key or frame and would make the checks below throw.
        var grant = lines.Skip(1).ToList();
        Assert.Contains("Coins null -> 5000 (set)", grant.Select(Brief));
        Assert.All(grant, l => Assert.Equal(1, l.GetProperty("frame").GetInt64()));
        Assert.DoesNotContain(grant, l => l.GetProperty("new").GetRawText() == "1" && l.GetProperty("key").GetString() == "Coins");
    }
}
