using System.Collections.Concurrent;

namespace ZombieSiege.Platform;

/// <summary>
/// Hands work from worker threads (web replies, service call-backs) to the engine's main thread.
/// Posted actions run at the start of the next frame, before the component hooks, in post order.
///
/// With <see cref="HoldWhileWorking"/> (headless runs and tests, where game time runs far ahead of the
/// wall) a frame first waits for tracked work in flight, so a service reply takes no game time and a
/// run is the same every time. A windowed run never waits.
/// </summary>
public sealed class MainThreadQueue : IFrameSystem
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly Log _log;
    private readonly ManualResetEventSlim _idle = new(true);
    private int _inFlight;

    /// <summary>Longest a held frame waits for work in flight (wall time).</summary>
    public static readonly TimeSpan MaxHold = TimeSpan.FromSeconds(20);

    public bool HoldWhileWorking { get; set; }
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>
    /// Counts <paramref name="work"/> as in flight until it finishes; it must post what it delivers
    /// before it finishes.
    /// </summary>
    public void Track(Task work)
    {
        if (work.IsCompleted) return;
        if (Interlocked.Increment(ref _inFlight) == 1) _idle.Reset();
        work.ContinueWith(_ =>
        {
            if (Interlocked.Decrement(ref _inFlight) == 0) _idle.Set();
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Waits until no tracked work is in flight; false when it timed out.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        // The event is only a hint (a set can race a new Track); the count decides.
        while (Volatile.Read(ref _inFlight) > 0)
        {
            if (DateTime.UtcNow >= deadline) return false;
            _idle.Wait(TimeSpan.FromMilliseconds(2));
        }
        return true;
    }

    public MainThreadQueue(Log log) { _log = log; }

    /// <summary>The engine's queue, made and registered as a frame system on first use.</summary>
    public static MainThreadQueue Of(Engine engine)
    {
        if (engine.Services.TryGet(out MainThreadQueue q)) return q;
        q = new MainThreadQueue(engine.Log);
        engine.Services.Set(q);
        engine.AddSystem(q);
        return q;
    }

    /// <summary>Safe from any thread.</summary>
    public void Post(Action action) => _queue.Enqueue(action);

    public int PendingCount => _queue.Count;

    /// <summary>Runs what is queued now; actions posted while draining wait for the next frame.</summary>
    public void Drain()
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { _log.Error($"main-thread call failed: {e.Message}"); }
        }
    }

    public void BeforeFrame(Engine engine)
    {
        if (HoldWhileWorking && !WaitIdle(MaxHold)) _log.Once("main-queue-hold", "Service work still running after the hold; going on without it");
        Drain();
    }
    public void AfterFrame(Engine engine) { }
}
