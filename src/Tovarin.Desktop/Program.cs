using System.Diagnostics;
using Tovarin.Desktop;
using Tovarin.Desktop.Host;
using Tovarin.Game;
using Tovarin.Game.Content;
using Tovarin.Game.Content.Pictures;
using Tovarin.Game.Match;
using Tovarin.Game.Simulation;
using Tovarin.Platform.Audio;
using Tovarin.Platform.Device;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Media;
using Tovarin.Platform.Randomness;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Scripting;
using Tovarin.Platform.Storage;

// Started before the arguments are parsed, so the time handed to WindowHost.Open covers the whole
// start.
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
if (options.Version)
{
    Console.WriteLine(TovarinGame.NameAndVersion);
    return 0;
}
if (options.Licences)
{
    Console.Out.Write(System.Text.Encoding.UTF8.GetString(ShippedFiles.Read(typeof(CommandLine).Assembly, "THIRD-PARTY-NOTICES.txt")));
    return 0;
}

if (options.Simulate)
    return Simulate(options);
if (options.Serve)
    return Tovarin.Desktop.Serve.Run(options);
if (options.Monkey)
    return RunMonkey(options);
if (options.CheckLog != null)
    return CheckLog(options.CheckLog);
if (options.PaintIcon != null)
    return PaintIcon(options.PaintIcon);

Script? script = null;
// Loaded before the window and the folder lock, so a script that cannot be read or parsed ends the
// run with neither touched.
if (options.Script != null)
{
    try
    {
        script = Script.Load(options.Script);
    }
    catch (ScriptException e)
    {
        Console.Error.WriteLine(e.Line > 0
            ? $"tovarin: {Path.GetFileName(options.Script)} line {e.Line}: {e.Message}"
            : $"tovarin: {Path.GetFileName(options.Script)}: {e.Message}");
        return 1;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"tovarin: cannot read the script: {e.Message}");
        return 1;
    }
}

if (!options.Headless && !WindowHost.DisplayAvailable(out var displayProblem))
{
    Console.Error.WriteLine($"tovarin: no display to open a window on ({displayProblem}); run it on a desktop or under xvfb-run");
    return 2;
}

DataFolder folder;
try
{
    folder = new DataFolder(options.DataDir);
    // Read inside the try, so an exception of these kinds thrown by the property becomes a refusal
    // here; the lock and the log below use the same path.
    _ = folder.Path;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
{
    return Refuse($"cannot use the data folder: {e.Message}", !options.Headless);
}
if (folder.Note != null)
    Console.Error.WriteLine($"tovarin: {folder.Note}");

// Declared before the log and the host, so it is disposed after them: the folder stays locked
// until the log is closed.
using var instanceLock = DataFolderLock.TryAcquire(folder.Path, out var lockProblem);
if (instanceLock == null)
    return Refuse(lockProblem ?? $"cannot use the data folder {folder.Path}", !options.Headless);

using var log = new FileLog(folder.Path, options.Verbose);
try
{
    int seed = options.Seed ?? Environment.TickCount;
    log.Info($"Tovarin starting; data folder {folder.Path}; seed {seed}");
    // Under the lock: no other copy is between writing one of these and renaming it.
    TemporaryFiles.RemoveStale(folder.Path, [.. TovarinGame.ReplacedFiles, Tovarin.Desktop.Rendering.FontCache.FileName], log);
    PreferenceStore prefs;
    try
    {
        prefs = new PreferenceStore(folder, log);
    }
    catch (PreferenceReadException e)
    {
        // Starting on defaults would hide the player's record and then write over it.
        return Refuse(e.Message, !options.Headless);
    }
    // Pictures and sounds made in an earlier run are read back instead of painted and synthesised again.
    MadeContent.Use(ContentCache.Open(folder.Path, log));
    ContentAhead.Start(prefs, log, options.Match != null);

    // The engine with the game registered and the first scene asked for; with stepAhead, its first frame
    // stepped too. Refusal: why the run cannot go on.
    Prepared Prepare(IAudioBackend audio, IDeviceBackend device, bool stepAhead)
    {
        var engine = new Engine(new EngineServices
        {
            Prefs = prefs,
            DataFolder = folder,
            Log = log,
            Random = new GameRandom(seed),
            // Without a window nothing is heard or opened; the network counts as there unless --offline.
            AudioBackend = audio,
            DeviceBackend = device,
            Offline = options.Offline,
        });
        // A script's dumps list the sounds played.
        if (script != null)
            engine.Audio.RecordHistory = true;
        // Opened before anything can write the record, so that the first-start grant is in it too.
        RecordJournal? journal;
        try
        {
            journal = options.RecordJournal != null ? new RecordJournal(options.RecordJournal, engine) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Prepared(engine, null, null, 0, $"cannot open the record journal: {e.Message}");
        }
        TovarinGame.Register(engine);
        var matchLog = options.MatchLog != null ? new MatchLogWriter(options.MatchLog) : null;
        if (matchLog != null)
            engine.SetSingleton<IMatchObserver>(matchLog);
        if (options.Match != null)
        {
            var refusal = MatchStarter.Start(engine, options.Match);
            if (refusal != null)
            {
                // The player lands in the lobby with the lobby's own toast, rather than on a closed window.
                Console.Error.WriteLine($"tovarin: {refusal}");
                log.Info($"the match {options.Match} was refused: {refusal}; the lobby opens instead");
                engine.Scenes.LoadScene(TovarinGame.FirstScene);
                engine.Device.ShowToast(refusal);
            }
        }
        else
        {
            engine.Scenes.LoadScene(TovarinGame.FirstScene);
            string name = prefs.GetString(Tovarin.Game.Economy.PlayerRecord.PlayerName.Key, "User");
            int badge = prefs.GetInt(Tovarin.Game.Economy.PlayerRecord.BadgeNum.Key, 0);
            // With no --port, as from the lobby: the first free port of the lobby's range.
            int lastPort = options.PortGiven ? 0 : Tovarin.Game.Friends.TableProtocol.LastLobbyPort;
            var table = options.HostTable
                ? Tovarin.Game.Friends.TableSession.HostTable(engine, options.Seats, options.Port, name, badge, lastPort: lastPort)
                : options.JoinHost != null ? Tovarin.Game.Friends.TableSession.Join(engine, options.JoinHost, options.JoinPort, name, badge) : null;
            if (options.HostTable && table == null)
            {
                return new Prepared(engine, journal, matchLog, 0, options.PortGiven
                    ? $"cannot host a table on UDP port {options.Port} (is it taken?)"
                    : $"cannot host a table: UDP ports {options.Port} to {lastPort} are all taken");
            }
            if (table != null)
                table.PaceToWallClock = options.Headless;
        }
        if (!stepAhead)
            return new Prepared(engine, journal, matchLog, 0, null);
        engine.Step();
        return new Prepared(engine, journal, matchLog, 1, null);
    }

    // With a window, the engine and the first scene are built on a worker while the window and its GL
    // context come up; they touch no window, and the window waits for them before its first frame.
    Prepared? prepared = null;
    using var host = options.Headless
        ? null
        : WindowHost.Open(options.WindowWidth, options.WindowHeight, "Tovarin", log, sinceStart, folder.Path,
            (audio, device) => prepared = Prepare(audio, device, stepAhead: true));
    prepared ??= Prepare(new SilentAudioBackend(), new RecordingDeviceBackend(), stepAhead: false);
    log.Info($"first scene built {sinceStart.ElapsedMilliseconds} ms after start; so far {MadeContent.Figures()}");
    if (prepared.Refusal != null)
    {
        Console.Error.WriteLine($"tovarin: {prepared.Refusal}");
        return 1;
    }
    var engine = prepared.Engine;
    using var journalScope = prepared.Journal;
    using var matchLog = prepared.MatchLog;
    var runner = script != null ? new ScriptRunner(engine, script, (IScriptHost?)host ?? HeadlessScriptHost.Instance, Console.Out) : null;
    int exitCode;
    if (host == null)
    {
        // No window, but its shape: a wide --window plays the wide layout.
        engine.FitCanvasTo(options.WindowWidth, options.WindowHeight);
        using var signals = new ShutdownSignals();
        var wall = Stopwatch.StartNew();
        var result = HeadlessRun.Run(engine, runner, options.Until, () => signals.StopRequested);
        log.Info($"headless run ended: {result.Why}; {engine.Clock.FrameCount} frames, {engine.Clock.UnscaledTime:0.###} s of game time in {wall.Elapsed.TotalSeconds:0.###} s");
        exitCode = result.ExitCode;
    }
    else
    {
        exitCode = host.Run(engine, options.Screenshot, options.ScreenshotAt, runner, options.Until, prepared.StepsAhead);
    }
    log.Info($"in this run: {MadeContent.Figures()}");
    prefs.Flush();
    if (prefs.HasUnsavedChanges)
    {
        // Closing with values the disk never took: say so rather than end as if all were kept.
        string why = prefs.LastSaveFailure?.Words ?? "a disk error";
        Console.Error.WriteLine($"tovarin: the player record could not be saved ({why}); what was not yet saved is lost");
        log.Warn($"closing with changes that could not be saved to {prefs.Path} ({why})");
        if (exitCode == 0)
            exitCode = 1;
    }
    if (runner?.Failure is { } failure)
    {
        Console.Error.WriteLine($"tovarin: {failure}");
        return 1;
    }
    if (runner != null && runner.Remaining > 0)
        Console.WriteLine($"tovarin: the run ended at {engine.Clock.UnscaledTime.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} s; {(runner.Remaining == 1 ? "1 script line did" : $"{runner.Remaining} script lines did")} not run");
    return exitCode;
}
catch (Exception e)
{
    log.Warn($"stopped by an error: {e}");
    Console.Error.WriteLine($"tovarin: stopped by an error: {e.Message} (details in {log.Path})");
    return 1;
}

// One line on the terminal, and the same in a small window for a player who has no terminal.
static int Refuse(string reason, bool window)
{
    Console.Error.WriteLine($"tovarin: {reason}");
    if (window)
        RefusalWindow.Show(reason);
    return 1;
}

// Needs options.Match to be set. With no seed given it uses 1, so repeated runs start from the
// same seed.
static int Simulate(Options options)
{
    try
    {
        var result = MatchSimulator.Run(
            new SimulationOptions(options.Match!, options.Matches, options.Seed ?? 1, options.MatchLog, options.DataDir, options.Idle) { Threads = options.Threads, ChatEvery = options.ChatEvery },
            Console.Out,
            Console.Error);
        return result.ExitCode;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"tovarin: {e.Message}");
        return 1;
    }
}

static int RunMonkey(Options options)
{
    try
    {
        var monkey = new Tovarin.Game.Monkey.MonkeyOptions
        {
            Seed = options.Seed ?? 1,
            Events = options.Events,
            DataDir = options.DataDir,
            LogFile = options.MonkeyLog,
            Verbose = options.Verbose,
            Window = (options.WindowWidth, options.WindowHeight),
        };
        return Tovarin.Game.Monkey.MonkeyRun.Run(monkey, Console.Out, Console.Error).ExitCode;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
    {
        Console.Error.WriteLine($"tovarin: {e.Message}");
        return 1;
    }
}

static int CheckLog(string path)
{
    try
    {
        // A null error means the whole file passed. The counts are printed either way, and the
        // exit code is 0 or 1 accordingly.
        var error = MatchLogChecker.CheckFile(path, out var checker);
        Console.WriteLine($"{checker.Lines} lines, {checker.Matches} matches: {error ?? "every line follows the rules"}");
        if (checker.ChatSends + checker.IdleDraws > 0)
            Console.WriteLine($"chat: {checker.ChatSends} sends, {checker.IdleDraws} idle draws, {checker.RepliesPlanned} replies planned, {checker.RepliesArrived} arrived");
        return error == null ? 0 : 1;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"tovarin: {e.Message}");
        return 1;
    }
}

static int PaintIcon(string folder)
{
    try
    {
        Directory.CreateDirectory(folder);
        var pngs = new List<byte[]>();
        // The PNGs are collected in the order of AppIcon.Sizes, because WindowsIcon below receives
        // the two lists side by side.
        foreach (int size in AppIcon.Sizes)
        {
            var path = Path.Combine(folder, $"tovarin-{size}.png");
            pngs.Add(PictureCodec.EncodePng(GameArt.AppIcon(size)));
            File.WriteAllBytes(path, pngs[^1]);
            Console.WriteLine(path);
        }
        var ico = Path.Combine(folder, "tovarin.ico");
        File.WriteAllBytes(ico, AppIcon.WindowsIcon(pngs, AppIcon.Sizes));
        Console.WriteLine(ico);
        return 0;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"tovarin: cannot write the icons: {e.Message}");
        return 1;
    }
}

/// <summary>What <c>Prepare</c> made: the engine, what must be closed after the run, the frames already stepped.</summary>
internal sealed record Prepared(Engine Engine, RecordJournal? Journal, MatchLogWriter? MatchLog, int StepsAhead, string? Refusal);
