namespace ZombieSiege.Platform;

/// <summary>What a routine waits for before its next step. A struct: yielding it allocates nothing.</summary>
public readonly struct Wait
{
    internal enum Kind : byte { NextFrame, GameSeconds, RealSeconds, Until, While, Routine }

    internal readonly Kind What;
    internal readonly float Seconds;
    internal readonly Func<bool>? Condition;
    internal readonly Routine? Other;

    private Wait(Kind kind, float seconds, Func<bool>? condition, Routine? other)
    {
        What = kind; Seconds = seconds; Condition = condition; Other = other;
    }

    public static Wait NextFrame => default;
    /// <summary>Game seconds; a time scale of 0 holds the routine.</summary>
    public static Wait ForSeconds(float s) => new(Kind.GameSeconds, s, null, null);
    /// <summary>Unscaled seconds: runs on while the game is paused.</summary>
    public static Wait ForRealSeconds(float s) => new(Kind.RealSeconds, s, null, null);
    /// <summary>Until the condition holds (checked once a frame; cache the delegate to stay allocation-free).</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, 0, condition, null);
    public static Wait While(Func<bool> condition) => new(Kind.While, 0, condition, null);
    /// <summary>Until another routine has finished.</summary>
    public static Wait For(Routine other) => new(Kind.Routine, 0, null, other);
}

public sealed class Routine
{
    internal Component? Owner;
    internal string? Name;
    internal IEnumerator<Wait>? Steps;
    internal Wait Current;
    internal float ResumeAt;
    internal long StartedFrame;
    // Frame of the last step: one step a frame, so "next frame" never means this one.
    internal long LastStepFrame;

    public bool IsDone { get; internal set; }
    public string? RoutineName => Name;
}

/// <summary>Runs the routines of every component once a frame, after the frame hooks.</summary>
public sealed class Routines
{
    private readonly Engine _engine;
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _added = new();

    internal Routines(Engine engine) { _engine = engine; }

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var r in _running) if (!r.IsDone) n++;
            foreach (var r in _added) if (!r.IsDone) n++;
            return n;
        }
    }

    internal Routine Start(Component owner, IEnumerator<Wait> steps, string? name)
    {
        var r = new Routine { Owner = owner, Name = name, Steps = steps, StartedFrame = _engine.Clock.FrameCount };
        if (!owner.IsLive)
        {
            // A component that is not live cannot run routines.
            r.IsDone = true;
            return r;
        }
        // The first step runs at once, up to its first wait.
        Advance(r);
        if (!r.IsDone)
        {
            (owner.OwnRoutines ??= new List<Routine>(4)).Add(r);
            _added.Add(r);
        }
        return r;
    }

    // A routine's finally block may start or stop routines of the same component while these run, so
    // each finish starts the walk of the (short) list again.
    internal void Stop(Component owner, string name)
    {
        var own = owner.OwnRoutines;
        if (own == null) return;
        for (int i = 0; i < own.Count; i++)
            if (own[i].Name == name) { Finish(own[i]); i = -1; }
    }

    internal void Stop(Routine r) => Finish(r);

    internal void StopAll(Component owner)
    {
        var own = owner.OwnRoutines;
        if (own == null) return;
        while (own.Count > 0) Finish(own[0]);
    }

    internal bool IsRunning(Component owner, string name)
    {
        var own = owner.OwnRoutines;
        if (own == null) return false;
        foreach (var r in own) if (r.Name == name) return true;
        return false;
    }

    internal void Run(StepProfile? profile = null)
    {
        if (_added.Count > 0)
        {
            _running.AddRange(_added);
            _added.Clear();
        }
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.IsDone) continue;
            if (r.Owner == null || !r.Owner.IsLive) { Finish(r); continue; }
            if (profile == null) { if (Ready(r)) Advance(r); }
            else
            {
                long t = StepProfile.Now();
                bool ready = Ready(r);
                if (ready) Advance(r);
                profile.Add(ready ? "routine: " : "wait: ", r.Name ?? "?", t);
            }
        }
        int w = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (!r.IsDone)
            {
                if (w != i) _running[w] = r;
                w++;
            }
        }
        _running.RemoveRange(w, _running.Count - w);
    }

    private bool Ready(Routine r)
    {
        if (_engine.Clock.FrameCount <= r.LastStepFrame) return false;
        var c = r.Current;
        switch (c.What)
        {
            case Wait.Kind.NextFrame: return true;
            case Wait.Kind.GameSeconds: return _engine.Clock.Time >= r.ResumeAt;
            case Wait.Kind.RealSeconds: return _engine.Clock.UnscaledTime >= r.ResumeAt;
            case Wait.Kind.Until: return c.Condition == null || c.Condition();
            case Wait.Kind.While: return c.Condition == null || !c.Condition();
            case Wait.Kind.Routine: return c.Other == null || c.Other.IsDone;
            default: return true;
        }
    }

    private void Advance(Routine r)
    {
        r.LastStepFrame = _engine.Clock.FrameCount;
        // A step may finish at once when its wait is already over (an already finished routine).
        for (int guard = 0; guard < 64; guard++)
        {
            bool more;
            try { more = r.Steps!.MoveNext(); }
            catch (Exception e)
            {
                _engine.Log.Error($"routine {r.Name ?? "?"} of {r.Owner?.Owner?.Name} failed: {e.Message}");
                more = false;
            }
            if (!more || r.IsDone) { Finish(r); return; }
            r.Current = r.Steps!.Current;
            switch (r.Current.What)
            {
                case Wait.Kind.GameSeconds: r.ResumeAt = _engine.Clock.Time + r.Current.Seconds; return;
                case Wait.Kind.RealSeconds: r.ResumeAt = _engine.Clock.UnscaledTime + r.Current.Seconds; return;
                case Wait.Kind.Routine when r.Current.Other != null && r.Current.Other.IsDone: continue;
                default: return;
            }
        }
    }

    private static void Finish(Routine r)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        r.Owner?.OwnRoutines?.Remove(r);
        var steps = r.Steps;
        r.Steps = null;
        try { steps?.Dispose(); } catch { /* a routine's finally block must not take the frame down */ }
    }
}
