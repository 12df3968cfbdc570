/*
 * Takes the data folder lock from this process and from child processes and checks who gets it and
 * what the other is told. A child started with --lock answers with one line, "locked" or "busy"
 * and a reason, and a child that holds the lock keeps it until it gets a line on standard input or
 * is killed. A test must read that answer before its next step, or it would race the child. The
 * later tests delete or replace the lock file, or use the lock within one process.
 */
using System.Diagnostics;
using Tovarin.Game.Monkey;
using Tovarin.Game.Simulation;
using Tovarin.Platform.Storage;

namespace Tovarin.Tests.Storage;

/// <summary>
/// Two processes on one data folder. The child runs once with .NET's own FileShare locking and once
/// with it switched off, so the lock must hold even where the runtime does not take one, and even when
/// the lock file itself is deleted or replaced under the copy that holds it.
/// </summary>
public sealed class DataFolderLockTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each data row, so no lock is shared between
    /// them.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// With the variable set to 1, .NET on Unix takes no advisory lock when it opens a file. Null
    /// means that no variable is added.
    /// </summary>
    private static Dictionary<string, string>? ChildEnvironment(bool runtimeLockingOff) =>
        runtimeLockingOff ? new Dictionary<string, string> { ["DOTNET_SYSTEM_IO_DISABLEFILELOCKING"] = "1" } : null;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnotherProcessIsRefusedUntilTheLockIsDisposed(bool runtimeLockingOff)
    {
        DataFolderLock? held = DataFolderLock.TryAcquire(_folder.Path, out string? reason);
        Assert.NotNull(held);
        Assert.Null(reason);

        using (Process refused = PrefsWriter.Start(ChildEnvironment(runtimeLockingOff), "--lock", _folder.Path))
        {
            string answer = PrefsWriter.ReadLine(refused);
            Assert.StartsWith("busy ", answer);
            Assert.Contains(_folder.Path, answer);
            refused.WaitForExit();
        }

        // The second child starts only after this, so its "locked" shows that Dispose alone frees
        // the folder while this process lives on.
        held.Dispose();
        using Process second = PrefsWriter.Start(ChildEnvironment(runtimeLockingOff), "--lock", _folder.Path);
        Assert.Equal("locked", PrefsWriter.ReadLine(second));
        // The line tells the child to let go and end by itself; exit code 0 shows that it did so
        // without an error.
        second.StandardInput.WriteLine();
        second.WaitForExit();
        Assert.Equal(0, second.ExitCode);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALockHeldByAKilledProcessIsFree(bool runtimeLockingOff)
    {
        using Process holder = PrefsWriter.Start(ChildEnvironment(runtimeLockingOff), "--lock", _folder.Path);
        Assert.Equal("locked", PrefsWriter.ReadLine(holder));

        Assert.Null(DataFolderLock.TryAcquire(_folder.Path, out string? reason));
        Assert.Contains("another copy of Tovarin", reason);

        // The holder gets no chance to release anything. The lock must go with the process, and
        // the wait makes sure that the process is gone before the next attempt.
        holder.Kill();
        holder.WaitForExit();
        using DataFolderLock? mine = DataFolderLock.TryAcquire(_folder.Path, out reason);
        Assert.NotNull(mine);
        Assert.Null(reason);
    }

    // What a user's shell can do to the lock file while the game runs.
    private static void Tamper(string lockPath, string how)
    {
        // On Linux the holder keeps its open file after the name is deleted. A new file under that
        // name is a different one, so a lock on the file alone would not keep a second copy out.
        File.Delete(lockPath);
        switch (how)
        {
            case "replaced by a file":
                File.WriteAllText(lockPath, "");
                break;
            case "replaced by a link":
                File.WriteAllText(lockPath + ".elsewhere", "");
                File.CreateSymbolicLink(lockPath, lockPath + ".elsewhere");
                break;
        }
    }

    [Theory]
    [InlineData("deleted", false)]
    [InlineData("deleted", true)]
    [InlineData("replaced by a file", false)]
    [InlineData("replaced by a file", true)]
    [InlineData("replaced by a link", false)]
    public void ALockFileDeletedOrReplacedUnderARunningCopyStillKeepsASecondOneOut(string how, bool runtimeLockingOff)
    {
        if (!OperatingSystem.IsLinux())
            return;
        using Process holder = PrefsWriter.Start(ChildEnvironment(runtimeLockingOff), "--lock", _folder.Path);
        Assert.Equal("locked", PrefsWriter.ReadLine(holder));

        Tamper(_folder.Combine(DataFolderLock.FileName), how);

        // Tried from this process first and then from another child, since both must be refused
        // while the holder still runs.
        Assert.Null(DataFolderLock.TryAcquire(_folder.Path, out string? reason));
        Assert.Contains("another copy of Tovarin", reason);
        using (Process second = PrefsWriter.Start(ChildEnvironment(runtimeLockingOff), "--lock", _folder.Path))
        {
            Assert.StartsWith("busy another copy of Tovarin", PrefsWriter.ReadLine(second));
            second.WaitForExit();
        }

        holder.StandardInput.WriteLine();
        holder.WaitForExit();
        // Clears away what was planted, so the last attempt starts without a lock file. In the
        // "deleted" case there may be nothing left, which File.Delete accepts.
        Tamper(_folder.Combine(DataFolderLock.FileName), "deleted");
        using DataFolderLock? mine = DataFolderLock.TryAcquire(_folder.Path, out reason);
        Assert.NotNull(mine);
    }

    [Fact]
    public void SimulateAndMonkeyOnAFolderWhoseLockFileWasDeletedAreRefused()
    {
        if (!OperatingSystem.IsLinux())
            return;
        using DataFolderLock? held = DataFolderLock.TryAcquire(_folder.Path, out _);
        Assert.NotNull(held);
        File.Delete(_folder.Combine(DataFolderLock.FileName));
        var choice = MatchChoice.Parse("computer:1", out _)!;

        // Record.Exception gives null when nothing is thrown, and IsType then fails. It also wants
        // exactly IOException, not a type derived from it.
        var simulate = Assert.IsType<IOException>(Record.Exception(() =>
            MatchSimulator.Run(new SimulationOptions(choice, 1, 1, DataDir: _folder.Path), TextWriter.Null)));
        var monkey = Assert.IsType<IOException>(Record.Exception(() =>
            MonkeyRun.Run(new MonkeyOptions { DataDir = _folder.Path, Events = 10 }, TextWriter.Null, TextWriter.Null)));

        Assert.Contains("another copy of Tovarin", simulate.Message);
        Assert.Contains("another copy of Tovarin", monkey.Message);
        // The refusal must come before anything is saved: no preference file has appeared.
        Assert.False(File.Exists(_folder.Combine(PreferenceStore.FileName)));
    }

    [Fact]
    public void ASecondLockInTheSameProcessIsRefusedUntilTheFirstIsDisposed()
    {
        // The folder does not exist yet; the first TryAcquire has to create it.
        string folder = _folder.Combine("created on demand");
        DataFolderLock? first = DataFolderLock.TryAcquire(folder, out _);
        Assert.NotNull(first);

        Assert.Null(DataFolderLock.TryAcquire(folder, out string? reason));
        Assert.NotNull(reason);

        first.Dispose();
        // A child process that another test starts holds a copy of every descriptor, the lock's too, for the
        // moment between its fork and its exec: the lock is free again once that moment has passed.
        DataFolderLock? again = null;
        // Up to 100 attempts 20 ms apart, so about two seconds before the test gives up.
        for (int i = 0; i < 100 && again == null; i++)
        {
            again = DataFolderLock.TryAcquire(folder, out _);
            if (again == null)
                Thread.Sleep(20);
        }
        using var held = again;
        Assert.NotNull(again);
    }

    [Fact]
    public void ALockFileThatCannotBeOpenedIsReportedNotThrown()
    {
        // A folder under the lock file's name cannot be opened as a file, whatever the user's
        // rights.
        Directory.CreateDirectory(_folder.Combine(DataFolderLock.FileName));

        Assert.Null(DataFolderLock.TryAcquire(_folder.Path, out string? reason));
        Assert.Contains(DataFolderLock.FileName, reason);
    }
}
