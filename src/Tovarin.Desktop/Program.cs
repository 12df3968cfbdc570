using System.Diagnostics;
using Tovarin.Desktop;
using Tovarin.Desktop.Host;
using Tovarin.Game;
using Tovarin.Game.Content;
using Tovarin.Game.Match;
using Tovarin.Game.Simulation;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Randomness;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Storage;

var sinceStart = Stopwatch.StartNew();
var options = CommandLine.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"tovarin: {error} (see --help)");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

if (options.Simulate)
    return Simulate(options);
if (options.CheckLog != null)
    return CheckLog(options.CheckLog);

if (!WindowHost.DisplayAvailable(out var displayProblem))
{
    Console.Error.WriteLine($"tovarin: no display to open a window on ({displayProblem}); run it on a desktop or under xvfb-run");
    return 2;
}

DataFolder folder;
try
{
    folder = new DataFolder(options.DataDir);
    _ = folder.Path;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
{
    Console.Error.WriteLine($"tovarin: cannot use the data folder: {e.Message}");
    return 1;
}

using var instanceLock = DataFolderLock.TryAcquire(folder.Path, out var lockProblem);
if (instanceLock == null)
{
    Console.Error.WriteLine($"tovarin: {lockProblem ?? "another copy of Tovarin is already using " + folder.Path}; close it first");
    return 1;
}

using var log = new FileLog(folder.Path, options.Verbose);
try
{
    int seed = options.Seed ?? Environment.TickCount;
    log.Info($"Tovarin starting; data folder {folder.Path}; seed {seed}");
    var prefs = new PreferenceStore(folder, log);
    ContentAhead.Start(prefs, options.Match != null);

    using var host = WindowHost.Open(options.WindowWidth, options.WindowHeight, "Tovarin", log, sinceStart, folder.Path);
    var engine = new Engine(new EngineServices
    {
        Prefs = prefs,
        DataFolder = folder,
        Log = log,
        Random = new GameRandom(seed),
        AudioBackend = host.Audio,
        DeviceBackend = host.Device,
        Offline = options.Offline,
    });
    TovarinGame.Register(engine);
    using var matchLog = options.MatchLog != null ? new MatchLogWriter(options.MatchLog) : null;
    if (matchLog != null)
        engine.SetSingleton<IMatchObserver>(matchLog);
    if (options.Match != null)
    {
        var refusal = MatchStarter.Start(engine, options.Match);
        if (refusal != null)
        {
            Console.Error.WriteLine($"tovarin: {refusal}");
            return 1;
        }
    }
    else
    {
        engine.Scenes.LoadScene(TovarinGame.FirstScene);
    }
    return host.Run(engine, options.Screenshot, options.ScreenshotAt);
}
catch (Exception e)
{
    log.Warn($"stopped by an error: {e}");
    Console.Error.WriteLine($"tovarin: stopped by an error: {e.Message} (details in {log.Path})");
    return 1;
}

static int Simulate(Options options)
{
    try
    {
        var result = MatchSimulator.Run(
            new SimulationOptions(options.Match!, options.Matches, options.Seed ?? 1, options.MatchLog, options.DataDir, options.Idle),
            Console.Out);
        return result.ExitCode;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"tovarin: {e.Message}");
        return 1;
    }
}

static int CheckLog(string path)
{
    try
    {
        var error = MatchLogChecker.CheckFile(path, out var checker);
        Console.WriteLine($"{checker.Lines} lines, {checker.Matches} matches: {error ?? "every line follows the rules"}");
        return error == null ? 0 : 1;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"tovarin: {e.Message}");
        return 1;
    }
}
