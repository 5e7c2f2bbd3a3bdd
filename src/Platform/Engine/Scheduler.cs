namespace ZombieSiege.Platform;

/// <summary>
/// Handle of a delayed or repeating call; cancelling twice, or after the call ran, is harmless.
/// Handles are never reused, so an old handle cannot cancel a newer call.
/// </summary>
public sealed class CallHandle
{
    internal Component? Owner;
    internal string Operation = "";
    // Game time, in double: float sums of "due + interval" land a frame late for some start frames and
    // not others, and calls started frames apart end up running in the same frame.
    internal double Due;
    internal float Interval;  // < 0: once
    internal Action? Action;
    internal bool Cancelled;

    public string OperationName => Operation;
    public bool IsPending => !Cancelled;
    public void Cancel() => Cancelled = true;
}

/// <summary>Delayed calls by operation name, in game time (a time scale of 0 holds them).</summary>
public sealed class Scheduler
{
    private readonly Engine _engine;
    private readonly List<CallHandle> _calls = new();
    private readonly List<CallHandle> _added = new();

    internal Scheduler(Engine engine) { _engine = engine; }

    public int PendingCount
    {
        get
        {
            int n = 0;
            foreach (var c in _calls) if (!c.Cancelled) n++;
            foreach (var c in _added) if (!c.Cancelled) n++;
            return n;
        }
    }

    internal CallHandle Schedule(Component owner, string operation, float delay, float interval, Action action)
    {
        var h = new CallHandle();
        h.Owner = owner;
        h.Operation = operation;
        h.Due = _engine.Clock.ExactTime + Math.Max(0f, float.IsFinite(delay) ? delay : 0f);
        h.Interval = interval;
        h.Action = action;
        h.Cancelled = false;
        (owner.OwnCalls ??= new List<CallHandle>(2)).Add(h);
        _added.Add(h);
        return h;
    }

    // The owner's own list holds every call of it not yet dropped by Run, cancelled ones included.
    internal void Cancel(Component owner, string operation)
    {
        var own = owner.OwnCalls;
        if (own == null) return;
        foreach (var c in own) if (c.Operation == operation) c.Cancelled = true;
    }

    internal void CancelAll(Component owner)
    {
        var own = owner.OwnCalls;
        if (own == null) return;
        foreach (var c in own) c.Cancelled = true;
    }

    internal bool IsPending(Component owner, string operation)
    {
        var own = owner.OwnCalls;
        if (own == null) return false;
        foreach (var c in own) if (!c.Cancelled && c.Operation == operation) return true;
        return false;
    }

    internal void Run()
    {
        if (_added.Count > 0)
        {
            _calls.AddRange(_added);
            _added.Clear();
        }
        double now = _engine.Clock.ExactTime + Clock.Slack;
        int count = _calls.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || c.Due > now) continue;
            if (c.Owner != null && c.Owner.IsRemoved) { c.Cancelled = true; continue; }
            if (c.Interval < 0) c.Cancelled = true;
            else c.Due = c.Interval > 0 ? c.Due + c.Interval : now + 1e-6;
            try { c.Action!.Invoke(); }
            catch (Exception e) { _engine.Log.Error($"delayed call {c.Operation} failed: {e.Message}"); }
        }
        int w = 0;
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Cancelled)
            {
                c.Owner?.OwnCalls?.Remove(c);
                c.Action = null;
                c.Owner = null;
            }
            else
            {
                if (w != i) _calls[w] = c;
                w++;
            }
        }
        _calls.RemoveRange(w, _calls.Count - w);
    }
}
