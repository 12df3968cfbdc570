using System.Diagnostics;
using System.Globalization;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Storage;

namespace Tovarin.Tests.Storage;

/// <summary>
/// A real writer process killed at random moments: the record must always parse and hold the last
/// acknowledged value or the one being written. The kill moment is wall-clock by nature.
/// </summary>
public sealed class PreferenceStoreKillTests
{
    private const int Rounds = 20;
    private const int MaxDelayMilliseconds = 300;

    // What the writer keeps beside "Coins": it makes each save long enough for a torn one to be caught.
    private static readonly string Padding = new('p', 64 * 1024);

    [Fact]
    public void AKilledWriterLeavesTheLastAcknowledgedValueOrTheNext()
    {
        using var folder = new TempFolder();
        int seed = Environment.TickCount;
        var random = new Random(seed);
        int onDisk = 0;

        for (int round = 0; round < Rounds; round++)
        {
            (int first, int last, string errors) = RunAndKill(folder.Path, random.Next(MaxDelayMilliseconds + 1));
            string context = $"round {round}, seed {seed}, first {first}, last acknowledged {last}, helper errors: {errors}";
            // The writer counts on from what the previous round left, so every reopen is checked too.
            Assert.True(first == onDisk + 1, context);

            var log = new MemoryLog();
            var store = new PreferenceStore(folder.Path, log);
            onDisk = store.GetInt("Coins", -1);
            Assert.True(onDisk == last || onDisk == last + 1, $"{context}: the file holds {onDisk}");
            Assert.Equal(Padding, store.GetString("Padding", ""));
            Assert.Empty(log.Lines);
        }
        Assert.Empty(Directory.GetFiles(folder.Path, PreferenceStore.FileName + ".corrupt-*"));
    }

    private static (int First, int Last, string Errors) RunAndKill(string folder, int delayMilliseconds)
    {
        using Process writer = PrefsWriter.Start(null, folder);
        var errors = writer.StandardError.ReadToEndAsync();
        int first = int.Parse(PrefsWriter.ReadLine(writer), CultureInfo.InvariantCulture);
        int last = first;
        var rest = Task.Run(() =>
        {
            while (writer.StandardOutput.ReadLine() is { } line)
                last = int.Parse(line, CultureInfo.InvariantCulture);
        });

        Thread.Sleep(delayMilliseconds);
        if (writer.HasExited)
            Assert.Fail("the writer stopped by itself: " + errors.Result);
        writer.Kill();
        writer.WaitForExit();
        rest.Wait();
        return (first, last, errors.Result);
    }
}
