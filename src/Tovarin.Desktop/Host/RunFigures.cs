using System.Diagnostics;

namespace Tovarin.Desktop.Host;

/// <summary>What a run of the window cost: start-up to the first frame, CPU and managed allocation per frame.</summary>
public sealed class RunFigures
{
    // Allocation is counted once the first scenes are built and every text and picture has been seen.
    private const long SteadyAfterFrames = 120;

    private readonly Stopwatch? _sinceStart;
    private TimeSpan _cpuAtFirstFrame;
    private long _allocatedAtSteady;
    private long _steadyFrames;

    internal RunFigures(Stopwatch? sinceStart) => _sinceStart = sinceStart;

    /// <summary>From the process start (or the caller's stopwatch) to the end of the first drawn frame.</summary>
    public TimeSpan? TimeToFirstFrame { get; private set; }

    public long FramesDrawn { get; private set; }

    /// <summary>Process CPU time (all threads, the software renderer's too) per frame after the first.</summary>
    public TimeSpan CpuPerFrame { get; private set; }

    /// <summary>Managed bytes allocated on the main thread per frame, after the first two seconds of frames.</summary>
    public double AllocatedBytesPerFrame { get; private set; }

    internal void FrameDrawn()
    {
        FramesDrawn++;
        if (FramesDrawn == 1)
        {
            TimeToFirstFrame = _sinceStart?.Elapsed ?? DateTime.Now - Process.GetCurrentProcess().StartTime;
            _cpuAtFirstFrame = Process.GetCurrentProcess().TotalProcessorTime;
        }
        else if (FramesDrawn == SteadyAfterFrames)
        {
            _allocatedAtSteady = GC.GetAllocatedBytesForCurrentThread();
        }
        else if (FramesDrawn > SteadyAfterFrames)
        {
            _steadyFrames++;
        }
    }

    internal void Finish()
    {
        if (FramesDrawn > 1)
        {
            var cpu = Process.GetCurrentProcess().TotalProcessorTime - _cpuAtFirstFrame;
            CpuPerFrame = cpu / (FramesDrawn - 1);
        }
        if (_steadyFrames > 0)
            AllocatedBytesPerFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - _allocatedAtSteady) / _steadyFrames;
    }

    public override string ToString()
    {
        var first = TimeToFirstFrame is { } t ? $"{t.TotalMilliseconds:0} ms" : "never";
        var alloc = _steadyFrames > 0 ? $"{AllocatedBytesPerFrame:0.#} bytes allocated per frame after the first {SteadyAfterFrames}" : "too short to measure allocation";
        return $"first frame {first} after start; {FramesDrawn} frames; CPU {CpuPerFrame.TotalMilliseconds:0.00} ms per frame; {alloc}";
    }
}
