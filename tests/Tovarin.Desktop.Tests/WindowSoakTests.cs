/*
 * Generates a soak script with the repository's shell script, plays it in the real window, and
 * then examines the log, the record journal and the saved preferences. FindGenerator locates the
 * shell script above the test binaries and Generate runs it; without it or a display the test is
 * skipped. The data folder starts out empty, which is what allows the journal to be replayed from
 * nothing.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Tovarin.Desktop.Tests;

/// <summary>
/// A minute of the long window soak: the generated round script from a fresh record, in the real window.
/// The run must end at --until with exit code 0 and no warning in the log, and the record journal
/// played forward must give the record on disk.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSoakTests : IDisposable
{
    private readonly XDisplay _x;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tovarin-window-soak-" + Guid.NewGuid().ToString("N"));

    public WindowSoakTests(XDisplay x)
    {
        _x = x;
        Directory.CreateDirectory(_dir);
    }

    [SkippableFact]
    public void A_minute_of_the_soak_script_ends_cleanly_with_the_journal_and_the_record_agreeing()
    {
        Skip.If(_x.Display == null, _x.Problem);
        var generator = FindGenerator();
        Skip.If(generator == null, "scripts/soak/make-window-script.sh is not above the test folder");
        var script = Path.Combine(_dir, "soak.txt");
        // The generator gets the same 60 seconds as --until below, so change both together.
        File.WriteAllText(script, Generate(generator!, "60"));
        // The coin check at the end counts on rewarded videos, so a script without them fails
        // here, with a clearer cause.
        Assert.Contains("tap ShowRewarded", File.ReadAllText(script));

        var data = Path.Combine(_dir, "data");
        var journal = Path.Combine(_dir, "journal.jsonl");
        var run = GameProcess.Run(
            new[] { "--data-dir", data, "--seed", "1", "--script", script, "--until", "60", "--record-journal", journal },
            env =>
            {
                env["DISPLAY"] = _x.Display;
                env.Remove("WAYLAND_DISPLAY");
            },
            TimeSpan.FromSeconds(240));

        Assert.False(run.TimedOut, "the game did not end at --until");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Stderr}");
        var log = File.ReadAllLines(Path.Combine(data, "tovarin.log"));
        Assert.Contains(log, l => l.Contains("window closing: --until 60 s was reached"));
        Assert.DoesNotContain(log, l => l.Contains(" WARN "));

        // The journal, played forward, is the record on disk.
        var fromJournal = new Dictionary<string, string>();
        foreach (var line in File.ReadLines(journal))
        {
            // Each line is a JSON object with a key and its new value. Later lines overwrite
            // earlier ones, and a null value means the key was deleted.
            using var entry = JsonDocument.Parse(line);
            var key = entry.RootElement.GetProperty("key").GetString()!;
            var value = entry.RootElement.GetProperty("new");
            if (value.ValueKind == JsonValueKind.Null)
                fromJournal.Remove(key);
            else
                fromJournal[key] = value.GetRawText();
        }
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        // Raw JSON text is compared on both sides, so a number written as 1 in one place and 1.0
        // in the other counts as a difference.
        var onDisk = prefs.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetRawText());
        // Sorting by key takes the order of writing out of the comparison.
        Assert.Equal(fromJournal.OrderBy(p => p.Key), onDisk.OrderBy(p => p.Key));
        // The first grant and the shop's four rewarded videos came in; a wheel turn may be under way.
        int coins = prefs.RootElement.GetProperty("Coins").GetInt32();
        // The key may be absent, which counts as nothing pending.
        int pending = prefs.RootElement.TryGetProperty("WheelAwardPending", out var award) ? award.GetInt32() : 0;
        // The bound is 5000 + 1000 - 300 = 5700. Pending award coins are added in because the run
        // can stop before they reach the balance.
        Assert.True(coins + pending >= 5000 + 4 * 250 - 300, $"{coins} coins and {pending} pending after four videos and a wheel turn");
    }

    private static string? FindGenerator()
    {
        // Stops at the first match going upwards and gives null once the root has been passed,
        // which the caller turns into a skip.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "scripts", "soak", "make-window-script.sh");
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    private static string Generate(string generator, string seconds)
    {
        var info = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(generator);
        info.ArgumentList.Add(seconds);
        using var process = Process.Start(info)!;
        // Standard error is drained in the background while standard output is read; otherwise a
        // full error pipe could block the generator and this read would never end.
        var errors = process.StandardError.ReadToEndAsync();
        string text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"the generator failed: {errors.Result}");
        return text;
    }

    public void Dispose()
    {
        try
        {
            // Only an IOException is swallowed, so a file still in use does not fail a test that
            // has passed.
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
