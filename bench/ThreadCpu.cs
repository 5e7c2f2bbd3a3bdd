using System.Runtime.InteropServices;

namespace ZombieSiege.Bench;

/// <summary>Processor time of the calling thread: a frame that took long on the wall clock but not here was waiting for the processor.</summary>
public static class ThreadCpu
{
    private const int ThreadCpuClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Milliseconds of processor time this thread has used, or NaN where the clock is missing.</summary>
    public static double NowMs()
    {
        try { return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : double.NaN; }
        catch (Exception) { return double.NaN; }
    }
}
