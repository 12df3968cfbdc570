/*
 * Starts the game as a separate process on a data folder prepared with obstacles, then checks its
 * exit code, its output and what is left on disk. Each test fills Data first and calls RunBriefly
 * after, since the behaviour under test happens at start-up. Data lies one level inside a
 * temporary root, which leaves room beside it for a file the game must not touch.
 */
using System.Diagnostics;

namespace Tovarin.Desktop.Tests;

/// <summary>The real executable on a data folder where a user or a kill left things in the way of its files.</summary>
public sealed class DataFolderFilesTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tovarin-files-").FullName;

    private string Data => Path.Combine(_root, "data");

    public DataFolderFilesTests() => Directory.CreateDirectory(Data);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Runs without a display variable, so a desktop session on the test machine plays no part. The
    /// limit of 60 s turns a hang into TimedOut instead of a stuck test.
    /// </summary>
    private GameProcess.Result RunBriefly() =>
        GameProcess.Run(["--headless", "--until", "1", "--data-dir", Data], env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        }, TimeSpan.FromSeconds(60));

    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    [SkippableTheory]
    [InlineData("a named pipe")]
    [InlineData("a link to a file outside")]
    [InlineData("a link to nothing yet")]
    public void The_game_starts_past_a_log_that_is_not_a_regular_file_and_writes_nothing_through_it(string what)
    {
        Skip.IfNot(OperatingSystem.IsLinux());
        string log = Path.Combine(Data, "tovarin.log");
        string outside = Path.Combine(_root, "outside.txt");
        if (what == "a named pipe")
            MakeFifo(log);
        else
            File.CreateSymbolicLink(log, outside);
        if (what == "a link to a file outside")
            File.WriteAllText(outside, "precious\n");
        // Null for the pipe and for the link to nothing, so the comparison after the run also
        // fails if the game creates outside.txt through the link.
        string? before = File.Exists(outside) ? File.ReadAllText(outside) : null;

        var run = RunBriefly();

        // Opening a pipe for writing normally waits for a reader, and none comes here, so a log
        // opened that way would end in this time-out.
        Assert.False(run.TimedOut, "the game hung on its log");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Stderr}");
        Assert.Equal(before, File.Exists(outside) ? File.ReadAllText(outside) : null);
        // Said once; the log's own lines follow on standard error.
        Assert.Single(run.Stderr.Split('\n'), line => line.Contains("cannot write the log file"));
        Assert.Contains("Tovarin starting", run.Stderr);
        Assert.True(File.Exists(Path.Combine(Data, "prefs.json")));
    }

    [Fact]
    public void A_start_removes_the_temporary_files_earlier_runs_left_and_nothing_else()
    {
        string[] stale =
        [
            "prefs.json.tmp-0123456789ab",
            "push-id.txt.0123456789ab.tmp",
            "account.json.0123456789ab.tmp",
            "social-account.json.0123456789ab.tmp",
            "Profilepic.jpg.0123456789ab.tmp",
            "UserPic.jpg.0123456789ab.tmp",
            "font-atlas.cache.tmp",
            "font-atlas.cache.0123456789ab.tmp",
        ];
        foreach (string name in stale)
            File.WriteAllText(Path.Combine(Data, name), "half a file");
        // Ends like the stale files but has a base name that is not among them, so it must survive
        // the clean-up.
        string kept = Path.Combine(Data, "notes.txt.0123456789ab.tmp");
        File.WriteAllText(kept, "not ours");

        var run = RunBriefly();

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Stderr}");
        // The pattern has a star on both sides because prefs.json.tmp-0123456789ab does not end in
        // tmp.
        Assert.Equal([Path.GetFileName(kept)], Directory.GetFileSystemEntries(Data, "*tmp*").Select(Path.GetFileName));
        // Eight names are listed and the log is expected to count 7, while the check above
        // requires all eight to be gone.
        Assert.Contains($"removed {stale.Length - 1} temporary files", File.ReadAllText(Path.Combine(Data, "tovarin.log")));
    }
}
