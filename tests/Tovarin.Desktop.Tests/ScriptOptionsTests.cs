namespace Tovarin.Desktop.Tests;

/// <summary>The command line of scripted and headless runs.</summary>
public sealed class ScriptOptionsTests
{
    [Fact]
    public void Script_options_go_together_with_the_others()
    {
        var o = CommandLine.Parse(new[] { "--headless", "--script", "s.txt", "--until", "90.5", "--record-journal", "j.jsonl", "--match", "local:3", "--seed", "4", "--offline" }, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o!.Headless);
        Assert.Equal(Path.GetFullPath("s.txt"), o.Script);
        Assert.Equal(90.5, o.Until);
        Assert.Equal(Path.GetFullPath("j.jsonl"), o.RecordJournal);
        Assert.True(o.Offline);
    }

    [Theory]
    [InlineData("--headless", "needs --script FILE or --until SECONDS")]
    [InlineData("--headless --until 5 --screenshot s.png", "--screenshot needs the window")]
    [InlineData("--script", "--script needs a file name")]
    [InlineData("--until 0", "--until needs a number of seconds above 0")]
    [InlineData("--until -3", "--until needs a number of seconds above 0")]
    [InlineData("--until soon", "not 'soon'")]
    [InlineData("--until Infinity", "--until needs a number")]
    [InlineData("--record-journal", "--record-journal needs a file name")]
    [InlineData("simulate --match local:2 --script s.txt", "simulate takes neither")]
    public void Mistakes_are_one_line_each(string args, string message)
    {
        Assert.Null(CommandLine.Parse(args.Split(' '), out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void Every_new_option_has_a_help_line()
    {
        foreach (var option in new[] { "--script FILE", "--headless", "--until SECONDS", "--record-journal FILE" })
            Assert.Contains("  " + option, CommandLine.Usage);
    }
}
