using System.Diagnostics;

namespace Tovarin.Desktop.Host;

/// <summary>
/// What a run of the window cost: start-up to the first frame, frames run and drawn (an unchanged frame is
/// not drawn again), CPU per frame and per drawn frame, and managed allocation per frame.
/// </summary>
public sealed class RunFigures
{
    // Allocation is counted once the first scenes are built and every text and picture has been seen.
    private const long SteadyAfterFrames = 120;

    private readonly Stopwatch? _sinceStart;
    private readonly Stopwatch _sinceFirstFrame = new();
    private TimeSpan _cpuAtFirstFrame;
    private long _allocatedAtSteady;
    private long _steadyFrames;
    private long? _allocatedAtScreenshot;

    internal RunFigures(Stopwatch? sinceStart) => _sinceStart = sinceStart;

    /// <summary>From the process start (or the caller's stopwatch) to the end of the first drawn frame.</summary>
    public TimeSpan? TimeToFirstFrame { get; private set; }

    /// <summary>Frames of the loop (one each 1/60 s), drawn or not.</summary>
    public long FramesRun { get; private set; }

    public long FramesDrawn { get; private set; }

    /// <summary>Frames drawn in part: only the rectangles of what changed.</summary>
    public long FramesDrawnInPart { get; internal set; }

    /// <summary>Process CPU time (all threads, the software renderer's too) per frame after the first.</summary>
    public TimeSpan CpuPerFrame { get; private set; }

    /// <summary>The same CPU time shared among the frames drawn after the first.</summary>
    public TimeSpan CpuPerDrawnFrame { get; private set; }

    /// <summary>Share of one core the process kept busy after the first frame.</summary>
    public double CoresBusy { get; private set; }

    /// <summary>Managed bytes allocated on the main thread per frame, after the first two seconds of frames.</summary>
    public double AllocatedBytesPerFrame { get; private set; }

    internal void FrameDrawn()
    {
        FramesDrawn++;
        if (FramesDrawn == 1)
        {
            TimeToFirstFrame = _sinceStart?.Elapsed ?? DateTime.Now - Process.GetCurrentProcess().StartTime;
            _cpuAtFirstFrame = Process.GetCurrentProcess().TotalProcessorTime;
            _sinceFirstFrame.Start();
        }
    }

    /// <summary>Counts a frame of the loop, after its drawing if it was drawn.</summary>
    internal void FrameRun()
    {
        FramesRun++;
        if (FramesRun == SteadyAfterFrames)
            _allocatedAtSteady = GC.GetAllocatedBytesForCurrentThread();
        else if (FramesRun > SteadyAfterFrames)
            _steadyFrames++;
    }

    /// <summary>The screenshot's encoding is not the game's own per-frame allocation: counting stops before it.</summary>
    internal void BeforeScreenshot()
    {
        if (FramesRun >= SteadyAfterFrames)
            _allocatedAtScreenshot = GC.GetAllocatedBytesForCurrentThread();
    }

    internal void Finish()
    {
        if (FramesDrawn >= 1)
        {
            var cpu = Process.GetCurrentProcess().TotalProcessorTime - _cpuAtFirstFrame;
            if (FramesRun > 1)
                CpuPerFrame = cpu / (FramesRun - 1);
            if (FramesDrawn > 1)
                CpuPerDrawnFrame = cpu / (FramesDrawn - 1);
            if (_sinceFirstFrame.Elapsed > TimeSpan.Zero)
                CoresBusy = cpu / _sinceFirstFrame.Elapsed;
        }
        if (_steadyFrames > 0)
            AllocatedBytesPerFrame = (double)((_allocatedAtScreenshot ?? GC.GetAllocatedBytesForCurrentThread()) - _allocatedAtSteady) / _steadyFrames;
    }

    public override string ToString()
    {
        var first = TimeToFirstFrame is { } t ? $"{t.TotalMilliseconds:0} ms" : "never";
        var alloc = _steadyFrames > 0 ? $"{AllocatedBytesPerFrame:0.#} bytes allocated per frame after the first {SteadyAfterFrames}" : "too short to measure allocation";
        return $"first frame {first} after start; {FramesRun} frames, {FramesDrawn} drawn ({FramesDrawnInPart} in part); " +
               $"CPU {CpuPerFrame.TotalMilliseconds:0.00} ms per frame, {CpuPerDrawnFrame.TotalMilliseconds:0.00} ms per drawn frame, " +
               $"{CoresBusy:0.00} cores busy; {alloc}";
    }
}
