using System.Diagnostics;

namespace ZombieSiege.Bench;

/// <summary>Timing of repeated frames: median and 99th percentile in milliseconds, bytes allocated per frame.</summary>
public readonly record struct FrameStats(double MedianMs, double P99Ms, double MeanMs, double AllocBytesPerFrame, int Frames)
{
    /// <summary>Wall time of warm-up before anything is measured: the tiered JIT needs this long to settle on optimised code.</summary>
    public const double SettleSeconds = 0.5;

    /// <summary>
    /// Runs <paramref name="frame"/> at least <paramref name="warmup"/> times and at least
    /// <see cref="SettleSeconds"/> of wall time unmeasured (JIT, caches, pools), then
    /// <paramref name="frames"/> times measured. Allocation counts this thread only, so the game's
    /// main-thread cost is what is shown.
    /// </summary>
    public static FrameStats Measure(Action frame, int frames = 600, int warmup = 120)
    {
        WarmUp(frame, warmup);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var times = new double[frames];
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Array.Sort(times);
        return new FrameStats(
            times[frames / 2],
            times[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)],
            times.Average(),
            (double)bytes / frames,
            frames);
    }

    /// <summary>Calls <paramref name="body"/> until both <paramref name="minCalls"/> calls and <see cref="SettleSeconds"/> have passed.</summary>
    public static void WarmUp(Action body, int minCalls)
    {
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < minCalls || Stopwatch.GetElapsedTime(t0).TotalSeconds < SettleSeconds; i++) body();
    }
}
