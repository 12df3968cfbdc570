/*
 * Starts the game as a separate process on a player record whose file mode forbids reading, once
 * for each kind of start, and checks that it exits with 1, prints one line and leaves the file's
 * mode and bytes unchanged. Run hides the display and collects both output streams. For root it
 * goes through setpriv, because root would otherwise read the file in spite of its mode. The test
 * needs Linux and is skipped elsewhere.
 */
using System.Diagnostics;
using System.Text;

namespace Tovarin.Desktop.Tests;

/// <summary>
/// The real game on a record it may not read: it refuses to start in one line and leaves the file as
/// it is, rather than start a new player who would be saved over the real one.
/// </summary>
public sealed class RecordRefusalTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tovarin-refusal-" + Guid.NewGuid().ToString("N"));

    public RecordRefusalTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// One short command for each way of starting: headless play, simulation and the monkey. The
    /// small limits make a game that did start end soon.
    /// </summary>
    public static TheoryData<string[]> Commands => new()
    {
        new[] { "--headless", "--until", "1" },
        new[] { "simulate", "--match", "computer:1", "--matches", "1" },
        new[] { "monkey", "--events", "20" },
    };

    [SkippableTheory]
    [MemberData(nameof(Commands))]
    public void A_record_that_cannot_be_read_stops_the_start_and_is_left_as_it_is(string[] command)
    {
        // Skip.If throws, so the return is not reached at run time; it shows the platform analysis
        // that the file mode calls below run on Linux only.
        if (!OperatingSystem.IsLinux())
        {
            Skip.If(true, "file modes and capabilities are Linux's");
            return;
        }
        bool root = Environment.UserName == "root";
        Skip.If(root && !File.Exists("/usr/bin/setpriv"), "as root a mode of 000 denies nothing without setpriv to drop the override");
        string prefs = Path.Combine(_dir, "prefs.json");
        // Kept as bytes so that the comparison at the end is exact, down to spacing.
        byte[] record = Encoding.UTF8.GetBytes("{\"FirstTime\": 1, \"Coins\": 50000, \"PlayerName\": \"Ana\"}");
        File.WriteAllBytes(prefs, record);
        File.SetUnixFileMode(prefs, UnixFileMode.None);

        var run = Run([.. command, "--data-dir", _dir], root);

        Assert.False(run.TimedOut, "the game did not stop");
        Assert.Equal(1, run.ExitCode);
        string line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"tovarin: cannot read the player record {prefs} (permission denied); it is left as it is. Check the disk and the file's permissions, then start again", line);
        // The mode is checked before the next line changes it; the test must then give itself read
        // access to compare the contents.
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(prefs));
        File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(record, File.ReadAllBytes(prefs));
        // A refused start must not leave a side file such as prefs.json.something next to the
        // record either.
        Assert.DoesNotContain(Directory.GetFileSystemEntries(_dir), e => Path.GetFileName(e).StartsWith("prefs.json.", StringComparison.Ordinal));
    }

    // As root the kernel lets every read through; without CAP_DAC_OVERRIDE and CAP_DAC_READ_SEARCH it
    // judges the mode as it does for anyone else.
    private static GameProcess.Result Run(string[] args, bool dropOverride)
    {
        // For root the process is setpriv, which drops the two capabilities from the bounding set
        // and then runs dotnet with the same game arguments.
        var info = new ProcessStartInfo(dropOverride ? "/usr/bin/setpriv" : Dotnet())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        if (dropOverride)
        {
            foreach (string a in new[] { "--bounding-set", "-dac_override,-dac_read_search", Dotnet() })
                info.ArgumentList.Add(a);
        }
        info.ArgumentList.Add(GameProcess.GameDll);
        foreach (string a in args)
            info.ArgumentList.Add(a);
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(info)!;
        process.StandardInput.Close();
        // Both streams are read while the process runs. Waiting first could hang, because a child
        // blocks once a pipe nobody reads is full.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        // After 120 seconds the whole process tree is killed and the result carries -1 and the
        // timed-out flag, since a killed game has no exit code of its own to report.
        bool exited = process.WaitForExit(TimeSpan.FromSeconds(120));
        if (!exited)
            process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return new GameProcess.Result(exited ? process.ExitCode : -1, stdout.Result, stderr.Result, !exited);
    }

    /// <summary>
    /// The dotnet command line sets this variable to the host it runs on; when it is unset or
    /// empty, the one on the PATH is used.
    /// </summary>
    private static string Dotnet() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    public void Dispose()
    {
        // Deleting a file needs rights on its folder, not on the file, so this works even if the
        // test failed while the record's mode was still 000. An IOException is swallowed so that a
        // leftover folder does not fail the test.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
