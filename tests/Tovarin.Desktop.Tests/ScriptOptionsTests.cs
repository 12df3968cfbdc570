/*
 * Covers the command line in two ways: most tests call CommandLine.Parse directly and look at the
 * options or the error it gives, and one runs the executable as a monkey to see its summary and
 * log. Parse reports a mistake by returning null and setting the error, and leaves the error null
 * when it succeeds. The help text is checked for the options as well.
 */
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
        // File names come back as full paths, resolved against the current folder, so the expected
        // value is built in the same way.
        Assert.Equal(Path.GetFullPath("s.txt"), o.Script);
        Assert.Equal(90.5, o.Until);
        Assert.Equal(Path.GetFullPath("j.jsonl"), o.RecordJournal);
        Assert.True(o.Offline);
    }

    /// <summary>
    /// The rows sit on the edges of the allowed ranges: 0 and 1025 threads are refused where 1 to
    /// 1024 are allowed. Infinity is a value a double can hold, yet it is refused as an end time.
    /// Some options depend on the mode, so --events is unknown without monkey.
    /// </summary>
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
    [InlineData("simulate --match local:2 --matches 0", "--matches needs a count of at least 1")]
    [InlineData("simulate --match local:2 --threads 0", "--threads needs a count from 1 to 1024")]
    [InlineData("simulate --match local:2 --threads 1025", "not '1025'")]
    [InlineData("monkey --events 0", "--events needs a count of at least 1")]
    [InlineData("monkey --events many", "not 'many'")]
    [InlineData("monkey --log", "--log needs a file name")]
    [InlineData("monkey --match local:2", "monkey takes only")]
    [InlineData("--events 5", "unknown option '--events'")]
    [InlineData("--window 320x240", "--window needs at least 480x600")]
    [InlineData("--window 0x0", "--window needs a size like 540x960")]
    public void Mistakes_are_one_line_each(string args, string message)
    {
        // Arguments are split at single spaces, so no argument in the rows can contain one. The
        // expected message is a fragment of the error rather than the whole of it.
        Assert.Null(CommandLine.Parse(args.Split(' '), out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void The_monkey_takes_its_seed_events_folder_and_log()
    {
        // The seed of -9 starts with a dash but must be taken as the value of --seed, not as
        // another option.
        var o = CommandLine.Parse(new[] { "monkey", "--seed", "-9", "--events", "250", "--data-dir", "d", "--log", "m.log", "--verbose" }, out var error);
        Assert.Null(error);
        Assert.True(o!.Monkey);
        // The folder stays as it was typed, while the log's name becomes a full path.
        Assert.Equal((-9, 250, "d", Path.GetFullPath("m.log"), true), (o.Seed, o.Events, o.DataDir, o.MonkeyLog, o.Verbose));
    }

    [Fact]
    public void A_monkey_run_of_the_executable_prints_one_summary_line()
    {
        // A unique name in the shared temporary folder keeps runs at the same time from writing to
        // one log.
        var log = Path.Combine(Path.GetTempPath(), "tovarin-monkey-" + Guid.NewGuid().ToString("N") + ".log");
        try
        {
            var run = GameProcess.Run(new[] { "monkey", "--seed", "2", "--events", "300", "--log", log }, env =>
            {
                env.Remove("DISPLAY");
                env.Remove("WAYLAND_DISPLAY");
            }, TimeSpan.FromSeconds(120));
            // The exit code comes first because its message carries the whole output, which the
            // later assertions would not show.
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Stdout}\n{run.Stderr}");
            Assert.StartsWith("monkey: seed 2: 300 events", Assert.Single(run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            // The log holds one line per event, so 300 events must give 300 lines.
            Assert.Equal(300, File.ReadAllLines(log).Length);
        }
        finally
        {
            // File.Delete does nothing when the file is missing, so a run that failed before
            // writing its log still reports its own failure.
            File.Delete(log);
        }
    }

    [Fact]
    public void Every_new_option_has_a_help_line()
    {
        // The two spaces in front tie the match to the indented option list, so naming an option
        // within a sentence of the help is not enough.
        foreach (var option in new[] { "--script FILE", "--headless", "--until SECONDS", "--record-journal FILE", "--log FILE" })
            Assert.Contains("  " + option, CommandLine.Usage);
    }
}
