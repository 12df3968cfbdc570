/*
 * Starts the built game with --headless and judges it from outside, by exit code, output streams,
 * the JSON it dumps and the journal it writes. Most tests go through Run, which writes the script
 * into a folder made for that test and hands everything to GameProcess. Two tests pass it by: one
 * needs its own data folder or HOME, the other must kill the child at a chosen moment. xUnit
 * builds a new instance for each test case, so the constructor and Dispose frame each case with a
 * folder of its own.
 */
using System.Text.Json;

namespace Tovarin.Desktop.Tests;

/// <summary>The real executable with --headless: no display, the same scenes, a script and a journal.</summary>
public sealed class HeadlessScriptTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tovarin-headless-" + Guid.NewGuid().ToString("N"));

    public HeadlessScriptTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// Gives the child a data folder inside the test's own folder, so every run made here begins
    /// with a fresh record. The extra arguments follow the fixed ones.
    /// </summary>
    private GameProcess.Result Run(string script, params string[] extra)
    {
        // The expected messages name "play.txt", so renaming this file breaks them.
        var file = Path.Combine(_dir, "play.txt");
        File.WriteAllText(file, script);
        var args = new List<string> { "--headless", "--script", file, "--data-dir", Path.Combine(_dir, "data") };
        args.AddRange(extra);
        return GameProcess.Run(args, env =>
        {
            // No display at all: a headless run must not need one.
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        }, TimeSpan.FromSeconds(60));
    }

    [Fact]
    public void A_headless_run_takes_the_windows_shape_and_plays_the_wide_layout()
    {
        var dump = Path.Combine(_dir, "wide.json");
        // A run that hits the 60 second timeout comes back with exit code -1, so the check for 0
        // below catches a hang as well.
        var run = Run($"at 1 dump {dump}\n", "--window", "1280x720", "--match", "local:4");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Stderr}");
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var canvas = doc.RootElement.GetProperty("canvas");
        // Only the shape is compared, 1280 / 720 = 1.78 to two decimals, because the canvas has
        // its own units. The 1280.0 matters: whole-number division would give 1.
        Assert.Equal(1280.0 / 720, canvas.GetProperty("w").GetDouble() / canvas.GetProperty("h").GetDouble(), 2);
        var rects = doc.RootElement.GetProperty("elements").EnumerateArray()
            .GroupBy(e => e.GetProperty("path").GetString()!).ToDictionary(g => g.Key, g => g.First().GetProperty("rect"));
        // Seat 1's panel lies left of the board, not under it.
        double seatRight = rects["GameOffline/Canvas/Player1"].GetProperty("x").GetDouble() + rects["GameOffline/Canvas/Player1"].GetProperty("w").GetDouble();
        Assert.True(seatRight <= rects["GameOffline/Canvas/Board"].GetProperty("x").GetDouble());
    }

    [Fact]
    public void A_headless_script_plays_the_lobby_dumps_it_and_journals_the_record()
    {
        // The "out" folder is made here, before the run, so the dump has a place to go.
        var dump = Path.Combine(_dir, "out", "lobby.json");
        Directory.CreateDirectory(Path.GetDirectoryName(dump)!);
        var journal = Path.Combine(_dir, "journal.jsonl");
        var run = Run($"""
            # a minute in the lobby
            at 1 dump {dump}
            at +1 screenshot {Path.Combine(_dir, "never.png")}
            at 60 key back
            """, "--record-journal", journal, "--seed", "7");

        Assert.False(run.TimedOut);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Stderr}");
        // The skipped screenshot is reported on stdout and leaves both stderr and the exit code
        // untouched.
        Assert.Equal("", run.Stderr);
        Assert.Contains("play.txt line 3: screenshots need the window", run.Stdout);
        Assert.False(File.Exists(Path.Combine(_dir, "never.png")));

        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("Launcher", doc.RootElement.GetProperty("scene").GetString());
        // The dump is due at 1 s, and at 60 frames a second that is frame 60.
        Assert.Equal(60, doc.RootElement.GetProperty("frame").GetInt64());
        Assert.NotEmpty(doc.RootElement.GetProperty("elements").EnumerateArray());

        // The first-start grant on a fresh record, as the journal's first lines.
        var first = JsonDocument.Parse(File.ReadLines(journal).First()).RootElement;
        Assert.Equal("Launcher", first.GetProperty("scene").GetString());
        // This matches raw text, so the order of the properties and the lack of spaces count. The
        // null shows that no coins were recorded before the grant.
        Assert.Contains(File.ReadLines(journal), l => l.Contains("\"key\":\"Coins\",\"old\":null,\"new\":5000"));
    }

    [Theory]
    [InlineData("at 1 tap Nowhere\n", 1, "play.txt line 1: scene 'Launcher' has no element named 'Nowhere'")]
    [InlineData("# fine\nat 1 dump x.json\nat two tap A\n", 1, "play.txt line 3: 'two' is not a time")]
    public void A_bad_script_ends_with_exit_1_and_one_line_naming_the_line(string script, int code, string message)
    {
        var run = Run(script);
        Assert.Equal(code, run.ExitCode);
        // Exactly one non-empty line is allowed, so a stack trace after the message would fail the
        // test.
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("tovarin: " + message, line);
    }

    // "{d}" stands for the test's folder, which holds a folder "sub".
    [Theory]
    [InlineData("--script {d}/sub --data-dir {d}/data", "tovarin: cannot read the script: {d}/sub is a folder, not a regular file")]
    [InlineData("--script /dev/zero --data-dir {d}/data", "tovarin: cannot read the script: /dev/zero is a character device, not a regular file")]
    [InlineData("--until 1 --data-dir /proc/self", "tovarin: cannot use the data folder /proc/self: the lock file tovarin.lock cannot be created there (the folder takes no new files)")]
    [InlineData("--until 1 HOME=relative/home", "tovarin: cannot use the data folder: HOME is not an absolute path (\"relative/home\"); name the data folder with --data-dir DIR")]
    [InlineData("--until 1 HOME=", "tovarin: cannot use the data folder: HOME is not set; name the data folder with --data-dir DIR")]
    public void A_start_that_cannot_go_on_says_what_is_really_wrong_in_one_line(string command, string message)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "sub"));
        // Splitting comes after the folder is filled in, so the temp path must hold no space.
        var words = command.Replace("{d}", _dir).Split(' ');
        string? home = words.FirstOrDefault(w => w.StartsWith("HOME=", StringComparison.Ordinal));
        var args = new List<string> { "--headless" };
        // A HOME= word is a setting for the child's environment, not an argument. Without one,
        // home is null and every word stays.
        args.AddRange(words.Where(w => w != home));
        var run = GameProcess.Run(args, env =>
        {
            env.Remove("DISPLAY");
            if (home != null)
            {
                env["HOME"] = home["HOME=".Length..];
                // A value inherited from the machine running the tests could name a data folder
                // itself, and HOME would no longer decide the outcome.
                env.Remove("XDG_DATA_HOME");
            }
        }, TimeSpan.FromSeconds(60));

        Assert.Equal(1, run.ExitCode);
        Assert.Equal(message.Replace("{d}", _dir), Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        // The child runs in this process's folder: nothing was made under it.
        Assert.False(Directory.Exists(Path.GetFullPath("relative")));
    }

    [Fact]
    public void Until_ends_a_headless_match_and_leaves_later_lines_unrun()
    {
        // The end at 5 s falls between the two taps, so only the second is left over. That is
        // reported on stdout and still exits with 0.
        var run = Run("at 1 tap Dice 0\nat 30 tap Dice 0\n", "--match", "local:2", "--until", "5");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Stderr}");
        Assert.Contains("the run ended at 5 s; 1 script line did not run", run.Stdout);
    }

    [Fact]
    public void A_killed_run_keeps_every_journal_line_written_before_the_kill()
    {
        var journal = Path.Combine(_dir, "journal.jsonl");
        // GameProcess.Run kills only at its timeout, while this test has to kill as soon as the
        // journal has grown enough.
        var info = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // 864000 seconds are ten days of game time, so the run does not reach its end while the
        // test waits.
        foreach (var a in new[] { GameProcess.GameDll, "--headless", "--until", "864000", "--data-dir", Path.Combine(_dir, "data"), "--record-journal", journal })
            info.ArgumentList.Add(a);
        info.Environment.Remove("DISPLAY");
        using var process = System.Diagnostics.Process.Start(info)!;
        try
        {
            // The first-start grant writes four keys on the first frame; the run then goes on for days of game time.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            // Waiting ends on four lines, on the deadline or when the child exits. A deadline
            // passed with too few lines shows up in the count check after the kill.
            while (LineCount(journal) < 4 && DateTime.UtcNow < deadline && !process.HasExited)
                Thread.Sleep(20);
            Assert.False(process.HasExited, "the run ended before it was killed");
        }
        finally
        {
            // In a finally block, so a failed assertion leaves no child running. The wait must
            // come before ExitCode is read.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        // Killed, not ended on its own (which would have closed the file properly).
        Assert.NotEqual(0, process.ExitCode);
        var lines = File.ReadAllLines(journal);
        Assert.True(lines.Length >= 4, $"{lines.Length} lines survived the kill");
        // Each line must parse on its own, so a line cut off in the middle would fail here.
        Assert.All(lines, l => JsonDocument.Parse(l).Dispose());
        Assert.Contains(lines, l => l.Contains("\"key\":\"Coins\""));
    }

    private static int LineCount(string path)
    {
        try
        {
            // The child still has the journal open for writing, so the reader must share write
            // access to open it alongside.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var reader = new StreamReader(stream);
            int n = 0;
            while (reader.ReadLine() != null)
                n++;
            return n;
        }
        catch (FileNotFoundException)
        {
            // The child may not have created the journal yet; that counts as no lines and the
            // caller keeps polling.
            return 0;
        }
    }

    /// <summary>
    /// A folder that cannot be deleted because of an IOException does not fail the test; other
    /// exceptions still come through.
    /// </summary>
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
