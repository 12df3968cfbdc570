/*
 * Checks the log's line format, its rotation by size and its behaviour when it cannot write. Each
 * test opens a FileLog on a temporary folder and reads the files back after disposing it, or looks
 * at the error output, which goes to a StringWriter instead of the console.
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
            // A line break inside a message gives a second line with a two-space indent and no
            // stamp, so two calls make three lines.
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
        // With a one-byte line end an entry takes 105 bytes: 25 for the stamp, 5 for the level, 14
        // for the number, 60 for the filler and 1 for the end. The loop reckons with 100, so it
        // stops after 26,215 entries, about 2.75 million bytes.
        int count = 0;
        using (FileLog log = Open())
        {
            // About 2.5 MiB: two rotations, so the second replaces the first .1 file.
            while (count * 100 < 5 * FileLog.RotateBytes / 2)
                log.Info($"line {count++:D8} " + new string('x', 60));
        }

        string[] older = File.ReadAllLines(path + ".1");
        string[] current = File.ReadAllLines(path);
        // The older file may stop short of the limit by less than 200 bytes, as the entry that
        // would not fit goes to the new file.
        Assert.InRange(new FileInfo(path + ".1").Length, FileLog.RotateBytes - 200, FileLog.RotateBytes);
        Assert.InRange(new FileInfo(path).Length, 1, FileLog.RotateBytes);
        int[] numbers = [.. older.Concat(current).Select(line => int.Parse(Regex.Match(line, @"line (\d+)").Groups[1].Value, CultureInfo.InvariantCulture))];
        // Read one after the other, the two files must count up without a gap to the last entry
        // written, so rotation loses and repeats nothing.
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
        // A folder in the log's place makes each write fail.
        Directory.CreateDirectory(_folder.Combine(FileLog.FileName));

        using FileLog log = Open();
        log.Info("one");
        log.Warn("two");
        log.Info("three");

        // Three failed writes, but only one message that names the file.
        Assert.Single(_stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), line => line.Contains(FileLog.FileName));
    }
}
