using System.Collections.Concurrent;

namespace ZombieSiege.Platform;

/// <summary>
/// Hands work from worker threads (web replies, service call-backs) to the engine's main thread.
/// Posted actions run at the start of the next frame, before the component hooks, in post order.
/// </summary>
public sealed class MainThreadQueue : IFrameSystem
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly Log _log;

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

    public void BeforeFrame(Engine engine) => Drain();
    public void AfterFrame(Engine engine) { }
}
