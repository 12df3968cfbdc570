using SharpFuzz;
using Tovarin.Fuzz;

// tovarin-fuzz TARGET              under afl-fuzz: reads each input from AFL
// tovarin-fuzz TARGET FILE|DIR...  replays files once each and prints what escapes
if (args.Length == 0 || !FuzzTargets.Names.Contains(args[0]))
{
    Console.Error.WriteLine($"usage: Tovarin.Fuzz {string.Join("|", FuzzTargets.Names)} [FILE|DIR...]");
    return 2;
}

string scratch = Path.Combine(Environment.GetEnvironmentVariable("TOVARIN_FUZZ_SCRATCH") ?? Path.GetTempPath(),
    $"tovarin-fuzz-{args[0]}-{Environment.ProcessId}");
Action<byte[]> target = FuzzTargets.For(args[0], scratch);

if (args.Length == 1)
{
    // A run that overstays is thrown out as a crash, so AFL keeps the input; its own timeout would kill
    // the whole in-process harness and end the campaign.
    var limit = TimeSpan.FromSeconds(double.Parse(Environment.GetEnvironmentVariable("TOVARIN_FUZZ_LIMIT") ?? "2",
        System.Globalization.CultureInfo.InvariantCulture));
    int overstays = 0;
    Fuzzer.Run(stream =>
    {
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        byte[] data = copy.ToArray();
        Action<byte[]> current = target;
        TimeSpan cpuAtStart = Environment.CpuUsage.TotalTime;
        var run = Task.Run(() => current(data));
        bool done;
        try
        {
            // On a busy machine the wall clock runs on while the run waits for a core: only the
            // processor time it burns counts.
            while (!(done = run.Wait(limit)) && Environment.CpuUsage.TotalTime - cpuAtStart < limit)
            {
            }
        }
        catch (AggregateException)
        {
            done = true;
        }
        if (!done)
        {
            // The late run goes on in the background: the next inputs get a folder of their own.
            target = FuzzTargets.For(args[0], $"{scratch}-{++overstays}");
            Note($"over {limit.TotalSeconds} s of processor time", data);
            throw new TimeoutException($"one input ran over {limit.TotalSeconds} s of processor time");
        }
        try
        {
            run.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Note($"{e.GetType().Name}: {e.Message}", data);
            throw;
        }
    });
    return 0;
}

// With TOVARIN_FUZZ_NOTES set, each failure under AFL adds a line there: what escaped, for which input
// (named by the first 12 hex digits of its SHA-256, as `sha256sum` prints them).
static void Note(string what, byte[] data)
{
    string? notes = Environment.GetEnvironmentVariable("TOVARIN_FUZZ_NOTES");
    if (notes != null)
        File.AppendAllText(notes, $"{Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(data))[..12]} {data.Length} B {what.ReplaceLineEndings(" ")}\n");
}

int failures = 0;
foreach (string file in args.Skip(1).SelectMany(a => Directory.Exists(a) ? Directory.GetFiles(a).Order() : (IEnumerable<string>)[a]))
{
    var watch = System.Diagnostics.Stopwatch.StartNew();
    try
    {
        target(File.ReadAllBytes(file));
        Console.WriteLine($"ok    {watch.ElapsedMilliseconds,6} ms  {file}");
    }
    catch (Exception e)
    {
        failures++;
        Console.WriteLine($"CRASH {watch.ElapsedMilliseconds,6} ms  {file}: {e.GetType().Name}: {e.Message}");
        Console.WriteLine(e.StackTrace);
    }
}
if (Directory.Exists(scratch))
    Directory.Delete(scratch, recursive: true);
return failures == 0 ? 0 : 1;
