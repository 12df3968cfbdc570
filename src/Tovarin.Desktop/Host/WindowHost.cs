using System.Diagnostics;
using Raylib_cs;
using Tovarin.Desktop.Rendering;
using Tovarin.Platform.Audio;
using Tovarin.Platform.Device;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Scripting;

namespace Tovarin.Desktop.Host;

/// <summary>
/// The game's window: opens it (sized for the monitor, resizable), runs the frame loop (input, fixed logic
/// steps, drawing), takes the screenshot asked for, and closes everything cleanly on the close button,
/// a quit from the game, or SIGTERM/SIGHUP.
/// </summary>
public sealed class WindowHost : IDisposable, IScriptHost
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    // The smallest window whose smallest text is still about 11 pixels high.
    public const int MinWidth = 480;
    public const int MinHeight = 600;
    public const int FramesPerSecond = 60;

    // A kept frame is drawn again at least this often, in case the window system lost it.
    private const double RefreshSeconds = 1.0;

    // Real time a shown frame gives to catching up with a table's host, beside its own steps.
    private const double CatchUpSeconds = 0.010;

    // This long after a scene loads, what the last one held is given back (the new one has settled by then;
    // the first is released before the allocation figure starts counting).
    private const int ReleaseAfterFrames = 90;

    private readonly ILog _log;
    private readonly RaylibAudioBackend _audio;
    private readonly DesktopDeviceBackend _device;
    private readonly SceneRenderer _renderer;
    private readonly QuickClicks? _quickClicks = QuickClicks.TryOpen();
    private readonly InputPump _input;
    private readonly FramePacer _pacer = new();
    private readonly ShutdownSignals _signals = new();
    private bool _disposed;
    private string? _scriptShot;
    private bool _scriptFullScreen;

    private WindowHost(ILog log, Stopwatch? sinceStart, FontSet fonts, RaylibAudioBackend audio, DesktopDeviceBackend device)
    {
        _log = log;
        _audio = audio;
        _device = device;
        _input = new InputPump(_quickClicks);
        _renderer = new SceneRenderer(fonts, log);
        Figures = new RunFigures(sinceStart);
    }

    public IAudioBackend Audio => _audio;

    public IDeviceBackend Device => _device;

    /// <summary>Start-up time, frames, CPU and allocation per frame; complete once <see cref="Run"/> returned.</summary>
    public RunFigures Figures { get; }

    /// <summary>The game's font, shipped inside the program.</summary>
    public const string FontFile = "Assets/Fonts/Quicksand-Bold.ttf";

    public static byte[] ReadFont() => ShippedFiles.Read(typeof(WindowHost).Assembly, FontFile);

    /// <summary>Whether a window can be opened here; when not, why, in a few words.</summary>
    public static bool DisplayAvailable(out string reason) =>
        DisplayCheck.Available(Environment.GetEnvironmentVariable, SocketExists, OperatingSystem.IsLinux(), X11.ProbeDisplay, out reason);

    /// <summary>
    /// Opens the window, the font and the sound device. Call <see cref="DisplayAvailable"/> first. The font's
    /// atlases are cached in <paramref name="cacheFolder"/> (the data folder) when one is given.
    /// <paramref name="whileOpening"/> runs on a worker while the window is created, with the sound and the
    /// device services already made; it must not touch the window. Its exception, if any, is thrown from here.
    /// </summary>
    public static WindowHost Open(int width, int height, string title, ILog log, Stopwatch? sinceStart = null, string? cacheFolder = null,
        Action<IAudioBackend, IDeviceBackend>? whileOpening = null)
    {
        // The font loads on worker threads (from its cache, or rasterised) while the window and its GL context come up.
        var fontClock = Stopwatch.StartNew();
        var fontLoad = FontSet.BeginLoad(FontFile, ReadFont, cacheFolder: cacheFolder);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var device = new DesktopDeviceBackend(log);
        // Raylib's sound needs no window: it opens on the worker while the window comes up (probing the sound
        // device took 30 to 40 ms), before the worker's own work may start sounds.
        RaylibAudioBackend? audio = null;
        var ahead = Task.Run(() =>
        {
            audio = RaylibAudioBackend.Open(log);
            whileOpening?.Invoke(audio, device);
        });
        FontSet? fonts = null;
        try
        {
            SoftwareRenderer.Configure();
            // No multisampling: on a software renderer it was half of every frame; shapes smooth their own edges.
            var flags = ConfigFlags.ResizableWindow;
            if (OperatingSystem.IsMacOS())
                flags |= ConfigFlags.HighDpiWindow;
            Raylib.SetConfigFlags(flags);
            width = Math.Max(MinWidth, width);
            height = Math.Max(MinHeight, height);
            Raylib.InitWindow(width, height, title);
            if (!Raylib.IsWindowReady())
                throw new InvalidOperationException("the window could not be opened (no usable X display or OpenGL)");

            int monitor = Raylib.GetCurrentMonitor();
            var (w, h) = WindowSizing.Fit(width, height, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight())
            {
                Raylib.SetWindowSize(w, h);
                var origin = Raylib.GetMonitorPosition(monitor);
                Raylib.SetWindowPosition(
                    (int)origin.X + (Raylib.GetMonitorWidth(monitor) - w) / 2,
                    (int)origin.Y + (Raylib.GetMonitorHeight(monitor) - h) / 2);
            }
            Raylib.SetWindowMinSize(MinWidth, MinHeight);
            AppIcon.SetOnWindow(log);
            Raylib.SetExitKey(KeyboardKey.Null);
            // The loop paces itself: a frame that is not drawn must still wait for its turn.
            Raylib.SetTargetFPS(0);

            fonts = fontLoad.Finish(log);
            log.Info($"font ready {fontClock.ElapsedMilliseconds} ms after the window was asked for ({fonts.AtlasCount} sizes)");
            if (fonts.Missing.Count > 0)
                log.Info($"the font lacks {fonts.Missing.Count} characters the game may show; they are drawn from the fallback fonts, or as a box");
            log.Info($"window open at {w} x {h} on a {Raylib.GetMonitorWidth(monitor)} x {Raylib.GetMonitorHeight(monitor)} monitor");
            ahead.GetAwaiter().GetResult();
            return new WindowHost(log, sinceStart, fonts, audio!, device);
        }
        catch
        {
            // The worker's own failure is the one thrown; a failed window still waits for it to end.
            try
            {
                ahead.Wait();
            }
            catch (AggregateException)
            {
            }
            fonts?.Dispose();
            audio?.Dispose();
            device.Dispose();
            if (Raylib.IsWindowReady())
                Raylib.CloseWindow();
            throw;
        }
    }

    /// <summary>
    /// Runs the frame loop until the window closes, the game quits or a stop signal comes. With a screenshot
    /// path, saves the canvas area as PNG once the engine's real time reaches the given second, then ends.
    /// Returns the exit code: 0, or 1 when the screenshot could not be saved or the script failed.
    /// A script's lines run after the steps that reach their time; <paramref name="until"/> (seconds of
    /// the engine's real time) ends the loop as the close button would. <paramref name="stepsAhead"/>: logic
    /// frames the engine already stepped while the window opened; they count as the first frames' own.
    /// </summary>
    public int Run(Engine engine, string? screenshotPath, double screenshotAtSeconds, ScriptRunner? script = null, double? until = null, int stepsAhead = 0)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var clock = Stopwatch.StartNew();
        // Every change of the record is already on disk; only the closing line is left to write.
        if (OperatingSystem.IsLinux())
            X11.CatchErrors(() =>
            {
                Figures.Finish();
                _log.Info($"window closing: the window was destroyed; {Figures}");
            });
        // The first frame runs one step, so that it shows the first scene rather than an empty canvas.
        double last = -FramePacer.StepSeconds;
        double nextFrame = 0;
        double lastDrawn = double.NegativeInfinity;
        bool wasFocused = true;
        int loads = -1;
        Scene? shownScene = null;
        long releaseAt = -1;
        int exitCode = 0;
        string why = "the window was closed";
        string? end = null;

        void AfterStep()
        {
            script?.AfterStep();
            if (script?.Failure != null)
            {
                end = "the script failed";
                exitCode = 1;
            }
            else if (until is { } limit && engine.Clock.UnscaledTime + 1e-9 >= limit)
            {
                end = $"--until {limit.ToString(System.Globalization.CultureInfo.InvariantCulture)} s was reached";
            }
        }

        while (true)
        {
            if (end != null)
            {
                why = end;
                break;
            }
            if (Raylib.WindowShouldClose())
                break;

            if (engine.QuitRequested)
            {
                why = "the game quit";
                break;
            }
            if (_signals.StopRequested)
            {
                why = $"signal {(System.Runtime.InteropServices.PosixSignal)_signals.Received}";
                break;
            }

            double now = clock.Elapsed.TotalSeconds;
            double elapsed = now - last;
            last = now;
            int pixelWidth = Raylib.GetRenderWidth();
            int pixelHeight = Raylib.GetRenderHeight();
            bool minimized = Raylib.IsWindowMinimized();
            // The canvas takes the window's shape; a resize lays the scenes out again before this frame's input.
            if (!minimized)
                engine.FitCanvasTo(pixelWidth, pixelHeight);
            var box = Letterbox.Fit(engine.CanvasSize, pixelWidth, pixelHeight);

            if (minimized)
            {
                // Time spent away is not simulated, and what was shown is drawn again on return.
                _pacer.Reset();
                _renderer.Invalidate();
            }
            else
            {
                _input.Poll(engine.Input, box,
                    (float)pixelWidth / Math.Max(1, Raylib.GetScreenWidth()),
                    (float)pixelHeight / Math.Max(1, Raylib.GetScreenHeight()));
                if (_input.FullscreenToggled || _scriptFullScreen)
                    Raylib.ToggleBorderlessWindowed();
                _scriptFullScreen = false;
                int steps = _pacer.StepsFor(elapsed);
                for (int i = 0; i < steps && !engine.QuitRequested && end == null; i++)
                {
                    // A step already taken while the window opened counts as this frame's.
                    if (stepsAhead > 0)
                        stepsAhead--;
                    else
                        engine.Step();
                    AfterStep();
                }
                // Behind a table's host: the missed frames run now, as many as fit in part of this frame.
                double catchUpUntil = now + CatchUpSeconds;
                while (engine.FramesBehind > 0 && !engine.QuitRequested && end == null && clock.Elapsed.TotalSeconds < catchUpUntil)
                {
                    engine.Step();
                    AfterStep();
                }
            }
            // Streams stay fed on frames without a step too.
            _audio.Update();
            _device.Tick();

            // Another window may have covered ours: on focus and now and then the kept frame is shown again.
            bool focused = Raylib.IsWindowFocused();
            bool refresh = focused != wasFocused || now - lastDrawn >= RefreshSeconds;
            wasFocused = focused;

            bool shoot = screenshotPath != null && !minimized && engine.Clock.UnscaledTime + 1e-9 >= screenshotAtSeconds;
            bool scriptShot = _scriptShot != null && !minimized;
            bool shot = false;
            bool draw = !minimized && (_renderer.NeedsDraw(engine, pixelWidth, pixelHeight) || shoot || scriptShot);
            if (draw)
            {
                Raylib.BeginDrawing();
                box = _renderer.Draw(engine, pixelWidth, pixelHeight);
                if (shoot || scriptShot)
                    Figures.BeforeScreenshot();
                if (shoot)
                {
                    string? failed = Screenshot.Save(screenshotPath!, box, pixelWidth, pixelHeight, _log);
                    shot = failed == null;
                    if (!shot)
                    {
                        exitCode = 1;
                        Console.Error.WriteLine($"tovarin: could not save the screenshot to {screenshotPath}: {failed}");
                    }
                }
                if (scriptShot)
                {
                    if (Screenshot.Save(_scriptShot!, box, pixelWidth, pixelHeight, _log) is { } failed)
                        Console.WriteLine($"tovarin: could not save the script's screenshot to {_scriptShot}: {failed}");
                    _scriptShot = null;
                }
                Raylib.EndDrawing();
                lastDrawn = now;
                Figures.FrameDrawn();
                if (engine.ActiveScene != shownScene)
                {
                    // A scene's first frame may take long to paint; its clock starts when it is in view, so
                    // that time is not simulated (the first turn's timer starts with the board on screen).
                    shownScene = engine.ActiveScene;
                    _pacer.Reset();
                    last = clock.Elapsed.TotalSeconds;
                }
                if (Figures.FramesDrawn == 1)
                    _log.Info($"first frame drawn {Figures.TimeToFirstFrame?.TotalMilliseconds:0} ms after start");
            }
            else if (refresh && !minimized)
            {
                Raylib.BeginDrawing();
                if (!_renderer.ShowKeptFrame())
                {
                    // Nothing kept to show: draw it all.
                    _renderer.Invalidate();
                    _renderer.NeedsDraw(engine, pixelWidth, pixelHeight);
                    _renderer.Draw(engine, pixelWidth, pixelHeight);
                    Figures.FrameDrawn();
                }
                Raylib.EndDrawing();
                lastDrawn = now;
            }
            else
            {
                // EndDrawing polls input; a frame kept on screen still has to.
                Raylib.PollInputEvents();
            }
            Figures.FrameRun();
            if (engine.Scenes.LoadCount != loads)
            {
                loads = engine.Scenes.LoadCount;
                releaseAt = Figures.FramesRun + ReleaseAfterFrames;
            }
            else if (Figures.FramesRun == releaseAt && !shoot)
            {
                ReleaseLeftBehind();
            }
            if (shoot)
            {
                why = shot ? "the screenshot was taken" : "the screenshot could not be saved";
                break;
            }
            nextFrame = WaitForNextFrame(clock, nextFrame);
        }
        Figures.FramesDrawnInPart = _renderer.PartialFrames;
        Figures.Finish();
        _log.Info($"window closing: {why}; {Figures}");
        return exitCode;
    }

    /// <summary>The script's screenshot is taken when the next frame is drawn.</summary>
    public bool RequestScreenshot(string path, out string? reason)
    {
        reason = null;
        _scriptShot = path;
        return true;
    }

    public bool ToggleFullScreen(out string? reason)
    {
        reason = null;
        _scriptFullScreen = true;
        return true;
    }

    /// <summary>
    /// Gives back what the scenes left behind: textures no longer drawn, and the managed and native memory
    /// of start-up and of the last scene (a compacting collection that returns free memory to the system).
    /// </summary>
    private void ReleaseLeftBehind()
    {
        var clock = Stopwatch.StartNew();
        long textures = _renderer.ReleaseUnusedTextures();
        long before = Environment.WorkingSet;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _log.Info($"memory given back after the scene settled: {textures / 1024} KiB of textures, resident {before >> 20} -> {Environment.WorkingSet >> 20} MiB, in {clock.ElapsedMilliseconds} ms");
    }

    /// <summary>Sleeps until the next 1/60 s tick; after a stall the ticks start again from now.</summary>
    private static double WaitForNextFrame(Stopwatch clock, double due)
    {
        due += FramePacer.StepSeconds;
        double wait = due - clock.Elapsed.TotalSeconds;
        if (wait > 0)
            Thread.Sleep(TimeSpan.FromSeconds(wait));
        else if (wait < -FramePacer.StepSeconds)
            due = clock.Elapsed.TotalSeconds;
        return due;
    }

    private static bool SocketExists(string path)
    {
        try
        {
            return File.Exists(path) || new FileInfo(path).Exists;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _renderer.Dispose();
        _audio.Dispose();
        _device.Dispose();
        if (Raylib.IsWindowReady())
            Raylib.CloseWindow();
        _signals.Dispose();
        _quickClicks?.Dispose();
    }
}
