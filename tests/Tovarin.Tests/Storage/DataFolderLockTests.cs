/*
 * Checks that a data folder has one owner at a time, between processes and within one. The test
 * process and a helper started through PrefsWriter take turns at the lock, and the helper answers
 * on its output with "locked" or a line starting with "busy". TryAcquire reports a refusal by
 * returning null and a reason, so the tests check both together.
 */
using System.Diagnostics;
using Tovarin.Platform.Storage;

namespace Tovarin.Tests.Storage;

/// <summary>
/// Two processes on one data folder. The child runs once with .NET's own FileShare locking and once
/// with it switched off, so the lock must hold even where the runtime does not take one.
/// </summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The switch goes to the child alone; the test process keeps its own locking as it is.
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
            // The refused helper ends without being told to, unlike one that got the lock.
            refused.WaitForExit();
        }

        held.Dispose();
        using Process second = PrefsWriter.Start(ChildEnvironment(runtimeLockingOff), "--lock", _folder.Path);
        Assert.Equal("locked", PrefsWriter.ReadLine(second));
        // The helper that holds the lock waits for a line of input, so this must come before
        // WaitForExit.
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

        // A killed process cannot run Dispose, so the lock has to end with the process, even if
        // its file stays behind.
        holder.Kill();
        holder.WaitForExit();
        using DataFolderLock? mine = DataFolderLock.TryAcquire(_folder.Path, out reason);
        Assert.NotNull(mine);
        Assert.Null(reason);
    }

    [Fact]
    public void ASecondLockInTheSameProcessIsRefusedUntilTheFirstIsDisposed()
    {
        // This folder does not exist yet, so TryAcquire must create it.
        string folder = _folder.Combine("created on demand");
        DataFolderLock? first = DataFolderLock.TryAcquire(folder, out _);
        Assert.NotNull(first);

        // Some system locks belong to the whole process and do not conflict with themselves, so
        // this case needs its own test.
        Assert.Null(DataFolderLock.TryAcquire(folder, out string? reason));
        Assert.NotNull(reason);

        first.Dispose();
        using DataFolderLock? again = DataFolderLock.TryAcquire(folder, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void ALockFileThatCannotBeOpenedIsReportedNotThrown()
    {
        // A folder with the lock file's name makes opening it fail, whatever rights the user has.
        Directory.CreateDirectory(_folder.Combine(DataFolderLock.FileName));

        Assert.Null(DataFolderLock.TryAcquire(_folder.Path, out string? reason));
        Assert.Contains(DataFolderLock.FileName, reason);
    }
}
