namespace ZombieSiege.TestKit;

/// <summary>
/// Bytes allocated in steady state. The runtime itself allocates now and then on the test thread
/// (tiered recompilation, first calls); a steady cost shows in every window, so the least of a few
/// windows is what the game's own code costs.
/// </summary>
public static class Allocations
{
    public static long PerFrame(Action frame, int framesPerWindow = 200, int windows = 4) =>
        LeastWindow(frame, framesPerWindow, windows) / framesPerWindow;

    /// <summary>
    /// Bytes of the least of a few windows of calls, after a window of them to warm up. Not divided
    /// by the calls: one byte a window is a fault too.
    /// </summary>
    public static long LeastWindow(Action call, int callsPerWindow = 200, int windows = 4)
    {
        for (int i = 0; i < callsPerWindow; i++) call();
        long best = long.MaxValue;
        for (int w = 0; w < windows; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < callsPerWindow; i++) call();
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return best;
    }
}
