/*
 * Pins the script language as Script.Parse reads it: verbs, keys, typed text, times and errors.
 * Each theory feeds it one short text and inspects the single line it returns or the
 * ScriptException it throws. One longer script covers line numbers and relative times together.
 */
using Tovarin.Platform.Scripting;

namespace Tovarin.Tests.Scripting;

public class ScriptParserTests
{
    /// <summary>
    /// Verbs ignore case and extra blanks, and a negative index parses, so whether it makes sense
    /// is not settled here. Dump and screenshot take a path, which may hold a blank, and leave Name
    /// and Argument null.
    /// </summary>
    [Theory]
    [InlineData("at 2 tap Modeselectpanel", 2.0, ScriptVerb.Tap, "Modeselectpanel", null)]
    [InlineData("at 0 tap PlayerSelectorOffline 3", 0.0, ScriptVerb.Tap, "PlayerSelectorOffline", 3)]
    [InlineData("  AT 1.25   TAP   Dice   0  ", 1.25, ScriptVerb.Tap, "Dice", 0)]
    [InlineData("at .5 tap Lobby/Play2", 0.5, ScriptVerb.Tap, "Lobby/Play2", null)]
    [InlineData("at 3 tap Bet -1", 3.0, ScriptVerb.Tap, "Bet", -1)]
    [InlineData("at 4 dump out/lobby dump.json", 4.0, ScriptVerb.Dump, null, null)]
    [InlineData("at 5 screenshot shot.png", 5.0, ScriptVerb.Screenshot, null, null)]
    public void Good_lines_read_as_written(string line, double time, ScriptVerb verb, string? name, int? argument)
    {
        var l = Assert.Single(Script.Parse(line).Lines);
        Assert.Equal(1, l.Number);
        Assert.Equal(time, l.Time, 9);
        Assert.Equal(verb, l.Verb);
        Assert.Equal(name, l.Name);
        Assert.Equal(argument, l.Argument);
    }

    /// <summary>
    /// Two names may mean one key, as back and escape do; a digit is looked up by its character.
    /// </summary>
    [Theory]
    [InlineData("back", ScriptKey.Back)]
    [InlineData("escape", ScriptKey.Back)]
    [InlineData("Return", ScriptKey.Return)]
    [InlineData("space", ScriptKey.Space)]
    [InlineData("tab", ScriptKey.Tab)]
    [InlineData("3", ScriptKey.D3)]
    [InlineData("f11", ScriptKey.FullScreen)]
    public void Keys_by_name(string name, ScriptKey key) =>
        Assert.Equal(key, Assert.Single(Script.Parse("at 1 key " + name).Lines).Key);

    [Theory]
    // The rest of the line without its outer blanks; quotes keep blanks and read escapes.
    [InlineData("at 1 type Ana Maria", "Ana Maria")]
    [InlineData("at 1 type   #1 player  ", "#1 player")]
    [InlineData("at 1 type \"   \"", "   ")]
    [InlineData("at 1 type \"say \\\"hi\\\"\\t\"", "say \"hi\"\t")]
    [InlineData("at 1 type \"", "\"")]
    public void Typed_text(string line, string text) =>
        Assert.Equal(text, Assert.Single(Script.Parse(line).Lines).Text);

    [Fact]
    public void Comments_blank_lines_and_relative_times()
    {
        var script = Script.Parse("\uFEFF# a lobby walk\r\n\r\nat 2 tap A\r\n   # indented comment\nat +1.5 tap B\nat +0 key back\nat 10 dump d.json\nat +2 key 1\n");
        Assert.Equal(new[] { 3, 5, 6, 7, 8 }, script.Lines.Select(l => l.Number));
        Assert.Equal(new[] { 2.0, 3.5, 3.5, 10.0, 12.0 }, script.Lines.Select(l => l.Time));
    }

    /// <summary>
    /// NaN and 1e3 are refused although .NET can read both as doubles: a time is plain digits with
    /// an optional point. Times may not run backwards, and the error names the later line, counted
    /// from 1 with blanks and comments included, hence 4 in the case of 5 followed by 4.
    /// </summary>
    [Theory]
    [InlineData("tap A", 1, "starts with 'at'")]
    [InlineData("at", 1, "needs a time")]
    [InlineData("at soon tap A", 1, "not a time")]
    [InlineData("at -1 tap A", 1, "not a time")]
    [InlineData("at NaN tap A", 1, "not a time")]
    [InlineData("at 1e3 tap A", 1, "not a time")]
    [InlineData("at 99999999 tap A", 1, "longest run")]
    [InlineData("at 2", 1, "needs an action")]
    [InlineData("at 2 click A", 1, "unknown action 'click'")]
    [InlineData("at 2 tap", 1, "needs the name")]
    [InlineData("at 2 tap A B", 1, "whole number")]
    [InlineData("at 2 tap A 1 2", 1, "at most one number")]
    [InlineData("at 2 key", 1, "'key' takes one of")]
    [InlineData("at 2 key enter", 1, "'key' takes one of")]
    [InlineData("at 2 key back back", 1, "'key' takes one of")]
    [InlineData("at 2 type", 1, "needs the text")]
    [InlineData("at 2 type \"\"", 1, "needs the text")]
    [InlineData("at 2 type \"a\\q\"", 1, "well-formed")]
    [InlineData("at 2 dump", 1, "needs a file name")]
    [InlineData("at 2 screenshot   ", 1, "needs a file name")]
    [InlineData("# ok\nat 5 tap A\n\nat 4 tap B", 4, "comes before the line above")]
    [InlineData("at 1 tap A\nat +x tap B", 2, "not a time")]
    public void Bad_lines_name_their_line(string text, int line, string message)
    {
        var e = Assert.Throws<ScriptException>(() => Script.Parse(text));
        Assert.Equal(line, e.Line);
        // Only a fragment is compared, so the wording around it may change.
        Assert.Contains(message, e.Message);
    }
}
