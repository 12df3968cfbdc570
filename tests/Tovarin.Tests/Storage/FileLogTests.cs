/*
 * Writes through a FileLog into a temporary folder and then reads back the log, its older .1 file
 * and a StringWriter that takes the place of standard error. Most tests close the log before they
 * read, so that the files are complete. They cover the form of a line, rotation by size, and a log
 * path that is a folder, a pipe or a link, where logging must go on without throwing, waiting or
 * touching the link's target.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Tovarin.Platform.Diagnostics;

namespace Tovarin.Tests.Storage;

public sealed class FileLogTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly StringWriter _stderr = new();

    public void Dispose() => _folder.Dispose();

    private FileLog Open(bool verbose = false) => new(_folder.Path, verbose, _stderr);

    [Fact]
    public void LinesCarryAUtcTimeStampAndLevelAndAreEchoedWhenVerbose()
    {
        using (FileLog log = Open(verbose: true))
        {
            log.Info("started");
            // One call gives two lines in the file: the second has no stamp or level, only two
            // spaces in front.
            log.Warn("two\nlines");
        }

        string[] written = File.ReadAllLines(_folder.Combine(FileLog.FileName));
        const string stamp = @"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z ";
        Assert.Equal(3, written.Length);
        Assert.Matches(stamp + "INFO started$", written[0]);
        Assert.Matches(stamp + "WARN two$", written[1]);
        Assert.Equal("  lines", written[2]);
        Assert.Equal(written, _stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void RotatesAtOneMebibyteKeepingOneOlderFileAndEveryRecentLine()
    {
        string path = _folder.Combine(FileLog.FileName);
        int count = 0;
        using (FileLog log = Open())
        {
            // About 2.5 MiB: two rotations, so the second replaces the first .1 file.
            while (count * 100 < 5 * FileLog.RotateBytes / 2)
                log.Info($"line {count++:D8} " + new string('x', 60));
        }

        string[] older = File.ReadAllLines(path + ".1");
        string[] current = File.ReadAllLines(path);
        // The upper bound shows that the file is rotated before a line that would pass the limit,
        // and the lower one that this is not done early: the room left is less than about two
        // lines.
        Assert.InRange(new FileInfo(path + ".1").Length, FileLog.RotateBytes - 200, FileLog.RotateBytes);
        Assert.InRange(new FileInfo(path).Length, 1, FileLog.RotateBytes);
        int[] numbers = [.. older.Concat(current).Select(line => int.Parse(Regex.Match(line, @"line (\d+)").Groups[1].Value, CultureInfo.InvariantCulture))];
        // The numbers must run without a gap up to count - 1, so no line was lost or doubled where
        // one file ends and the next begins. This relies on reading the older file first.
        Assert.Equal(Enumerable.Range(count - numbers.Length, numbers.Length), numbers);
        Assert.True(numbers[0] > 0, "the .1 file of the first rotation was replaced");
        Assert.Empty(_stderr.ToString());
    }

    [Fact]
    public void AFullLogLeftByAnEarlierRunIsRotatedByTheFirstLine()
    {
        string path = _folder.Combine(FileLog.FileName);
        // Exactly at the limit, so there is no room for even one more line.
        byte[] earlier = new byte[FileLog.RotateBytes];
        Array.Fill(earlier, (byte)'x');
        File.WriteAllBytes(path, earlier);

        using (FileLog log = Open())
            log.Info("new run");

        Assert.Equal(earlier, File.ReadAllBytes(path + ".1"));
        Assert.EndsWith("INFO new run", Assert.Single(File.ReadAllLines(path)));
    }

    [Fact]
    public void AnUnwritableLogNeverThrowsAndReportsOnce()
    {
        Directory.CreateDirectory(_folder.Combine(FileLog.FileName));

        using FileLog log = Open();
        log.Info("one");
        log.Warn("two");
        log.Info("three");

        // Three lines fail to reach the file, but only one line on standard error names it.
        Assert.Single(_stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), line => line.Contains(FileLog.FileName));
    }

    // What can be planted under the log's name, and the file outside the folder it must never touch.
    private string Plant(string what, string name)
    {
        string path = _folder.Combine(name);
        string outside = _folder.Combine("outside") + "/" + name;
        Directory.CreateDirectory(_folder.Combine("outside"));
        switch (what)
        {
            case "a named pipe":
                PreferenceStoreSafetyTests.MakeFifo(path);
                break;
            case "a link to a file outside":
                File.WriteAllText(outside, "precious\n");
                File.CreateSymbolicLink(path, outside);
                break;
            case "a link to nothing yet":
                File.CreateSymbolicLink(path, outside);
                break;
        }
        // Returned in each case, also when no file is there; Contents then gives null.
        return outside;
    }

    /// <summary>
    /// Null for a missing file, so that a file created through the dangling link differs from none
    /// at all, even if it is empty.
    /// </summary>
    private static string? Contents(string path) => File.Exists(path) ? File.ReadAllText(path) : null;

    [Theory]
    [InlineData("a named pipe")]
    [InlineData("a link to a file outside")]
    [InlineData("a link to nothing yet")]
    public async Task ALogThatIsNotARegularFileIsNeverWaitedOnNorWrittenThroughAndTheLinesGoToStandardError(string what)
    {
        if (!OperatingSystem.IsLinux())
            return;
        string outside = Plant(what, FileLog.FileName);
        string? before = Contents(outside);

        // Opening a pipe for writing waits until someone reads it. On a thread of its own, such a
        // hang becomes a timeout after 20 seconds instead of stopping the test run.
        await Task.Run(() =>
        {
            using FileLog log = Open();
            log.Info("one");
            log.Warn("two");
        }).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(before, Contents(outside));
        string[] said = _stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(said, line => line.Contains(FileLog.FileName));
        // The notice that names the log file comes first, then the lines themselves, although the
        // log was not opened as verbose.
        Assert.Matches(@"INFO one$", said[1]);
        Assert.Matches(@"WARN two$", said[2]);
    }

    [Fact]
    public void RotationReplacesALinkPlantedAtTheOlderFileAndLeavesItsTargetAlone()
    {
        if (!OperatingSystem.IsLinux())
            return;
        string path = _folder.Combine(FileLog.FileName);
        byte[] earlier = new byte[FileLog.RotateBytes];
        Array.Fill(earlier, (byte)'x');
        File.WriteAllBytes(path, earlier);
        // The link is where the rotation has to put the full log, so a copy written through it
        // would overwrite the target.
        string outside = Plant("a link to a file outside", FileLog.FileName + ".1");

        using (FileLog log = Open())
            log.Info("new run");

        Assert.Equal("precious\n", File.ReadAllText(outside));
        // A null LinkTarget shows that .1 is no longer a link: it was replaced, not followed.
        Assert.Null(new FileInfo(path + ".1").LinkTarget);
        Assert.Equal(earlier, File.ReadAllBytes(path + ".1"));
        Assert.EndsWith("INFO new run", Assert.Single(File.ReadAllLines(path)));
    }
}
