namespace ZombieSiege.TestKit;

/// <summary>
/// Bytes allocated per frame in steady state. The runtime itself allocates now and then on the
/// test thread (tiered recompilation, first calls); a steady per-frame cost shows in every window,
/// so the least of a few windows is what the game's own frames cost.
/// </summary>
public static class Allocations
{
    public static long PerFrame(Action frame, int framesPerWindow = 200, int windows = 4)
    {
        for (int i = 0; i < framesPerWindow; i++) frame();
        long best = long.MaxValue;
        for (int w = 0; w < windows; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < framesPerWindow; i++) frame();
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return best / framesPerWindow;
    }
}
