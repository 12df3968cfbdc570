/*
 * Makes the data folder read-only while the game runs, changes a setting and checks that the game
 * reports the lost save when it closes. The folder is a tmpfs mounted for the test, which needs
 * Linux and root; otherwise the test is skipped. The script's dump file is the signal between the
 * two sides: once it appears, the test remounts the folder before the script taps Music. Dispose
 * undoes the mounts before it deletes the files.
 */
using System.Diagnostics;

namespace Tovarin.Desktop.Tests;

/// <summary>The data folder made read-only under a running window: closing with values the disk never took is not a clean exit.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSaveFailureTests : IDisposable
{
    private readonly XDisplay _x;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tovarin-window-save-" + Guid.NewGuid().ToString("N"));
    private readonly string _data;
    /// <summary>
    /// Counts the mount commands that succeeded, a remount included; Dispose runs umount once for
    /// each.
    /// </summary>
    private int _mounts;

    public WindowSaveFailureTests(XDisplay x)
    {
        _x = x;
        _data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(_data);
    }

    [SkippableFact]
    public void A_setting_that_never_reached_the_disk_is_reported_at_close()
    {
        Skip.If(_x.Display == null, _x.Problem);
        Skip.IfNot(OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess, "needs root to mount a tmpfs and make it read-only");
        // The mount must come before prefs.json is written, because it would hide anything already
        // in the folder.
        Skip.IfNot(Mount("-t", "tmpfs", "-o", "size=8m", "none", _data), "cannot mount a tmpfs here");
        File.WriteAllText(Path.Combine(_data, "prefs.json"),
            """{"FirstTime":1,"Coins":20000,"TotalCoins":20000,"SpinnerTurns":1,"PlayerName":"Ana","WelcomeScreenShowed":1,"Reviewdone":1,"Rank":1}""");
        string ready = Path.Combine(_dir, "ready.json");
        string script = Path.Combine(_dir, "play.txt");
        // The dump tells the test that the settings tap is done, and the two seconds before the
        // Music tap are the time it has to make the folder read-only.
        File.WriteAllText(script, $"""
            at 7 tap Settings
            at +0.5 dump {ready}
            at +2 tap Music
            """);

        var run = GameProcess.Run(
            ["--data-dir", _data, "--seed", "1", "--script", script, "--until", "11"],
            env =>
            {
                env["DISPLAY"] = _x.Display;
                env.Remove("WAYLAND_DISPLAY");
            },
            TimeSpan.FromSeconds(90),
            whileRunning: _ =>
            {
                // The wait is bounded, so a game that never writes the dump cannot hold the test
                // here forever.
                var wait = Stopwatch.StartNew();
                while (!File.Exists(ready) && wait.Elapsed < TimeSpan.FromSeconds(60))
                    Thread.Sleep(20);
                // The game keeps its log and lock open, so a read-only bind mount goes over the folder.
                Assert.True(Mount("--bind", _data, _data) && Mount("-o", "remount,bind,ro", _data), "cannot make the folder read-only");
            });

        Assert.False(run.TimedOut);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("the player record could not be saved (the data folder is read-only)", run.Stderr);
        // The file must not hold the new value, which shows that the change really was kept from
        // the disk.
        Assert.DoesNotContain("\"PlayerMusic\": 0", File.ReadAllText(Path.Combine(_data, "prefs.json")));
    }

    private bool Mount(params string[] args)
    {
        using var mount = Process.Start(new ProcessStartInfo("mount", args) { UseShellExecute = false, RedirectStandardError = true })!;
        mount.WaitForExit();
        if (mount.ExitCode == 0)
            _mounts++;
        return mount.ExitCode == 0;
    }

    public void Dispose()
    {
        // Unmounting comes first, since a folder that is still a mount point cannot be deleted.
        for (; _mounts > 0; _mounts--)
            Process.Start(new ProcessStartInfo("umount", [_data]) { UseShellExecute = false })!.WaitForExit();
        Directory.Delete(_dir, true);
    }
}
