namespace ZombieSiege.Platform;

/// <summary>What a routine waits for before its next step. A struct: yielding it allocates nothing.</summary>
public readonly struct Wait
{
    internal enum Kind : byte { NextFrame, GameSeconds, RealSeconds, Until, While, Routine, Woken }

    internal readonly Kind What;
    internal readonly float Seconds;
    internal readonly Func<bool>? Condition;
    internal readonly Routine Other;

    private Wait(Kind kind, float seconds, Func<bool>? condition, Routine other)
    {
        What = kind; Seconds = seconds; Condition = condition; Other = other;
    }

    public static Wait NextFrame => default;
    /// <summary>Game seconds; a time scale of 0 holds the routine.</summary>
    public static Wait ForSeconds(float s) => new(Kind.GameSeconds, s, null, default);
    /// <summary>Unscaled seconds: runs on while the game is paused.</summary>
    public static Wait ForRealSeconds(float s) => new(Kind.RealSeconds, s, null, default);
    /// <summary>Until the condition holds (checked once a frame; cache the delegate to stay allocation-free).</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, 0, condition, default);
    public static Wait While(Func<bool> condition) => new(Kind.While, 0, condition, default);
    /// <summary>Until another routine has finished.</summary>
    public static Wait For(Routine other) => new(Kind.Routine, 0, null, other);
    /// <summary>
    /// Until <see cref="Routine.Wake"/> is called: a loop that would only find nothing to do each frame
    /// sleeps instead, at no cost. The routine keeps its place in the frame's order; woken before its
    /// turn it goes on in the same frame. Whoever changes what the loop waits on must wake it.
    /// </summary>
    public static Wait UntilWoken => new(Kind.Woken, 0, null, default);
}

/// <summary>
/// Handle of a started routine. The runner reuses its records, so a handle carries the life it was
/// given: once that routine has ended the handle says done and its Wake and Stop do nothing, whatever
/// runs in the record since. The default handle is of a routine that never ran.
/// </summary>
public readonly struct Routine
{
    internal readonly RoutineRun? Run;
    internal readonly int Life;

    internal Routine(RoutineRun run) { Run = run; Life = run.Life; }

    // The record still holds the routine this handle was given for.
    internal bool Holds => Run != null && Run.Life == Life;

    public bool IsDone => !Holds || Run!.IsDone;
    public bool IsRunning => !IsDone;
    /// <summary>The name it was started under, while its record is not yet used again.</summary>
    public string? RoutineName => Holds ? Run!.Name : null;

    /// <summary>Ends a <see cref="Wait.UntilWoken"/>; does nothing to a routine waiting on anything else, or finished.</summary>
    public void Wake() { if (Holds) Run!.Wake(); }
}

/// <summary>A routine's state, used again for later routines once the runner holds it no more.</summary>
internal sealed class RoutineRun
{
    internal Component? Owner;
    internal string? Name;
    internal IEnumerator<Wait>? Steps;
    internal Wait Current;
    // Game (or unscaled) time to go on at, in double: float sums of "now + wait" round up past the
    // frame they are due in for some frames and not others, and routines started frames apart then
    // end up stepping in the same frame for good.
    internal double ResumeAt;
    internal long StartedFrame;
    // Frame of the last step: one step a frame, so "next frame" never means this one.
    internal long LastStepFrame;
    internal Routines? Runner;
    // Place in the runner's slots, -1 before it joins them and after it leaves.
    internal int Slot = -1;
    // In the list of routines started this frame, not yet in the slots.
    internal bool Queued;
    // Counts the routines this record has held; a handle of an earlier one no longer matches.
    internal int Life;
    internal bool IsDone;

    internal void Wake()
    {
        if (IsDone || Current.What != Wait.Kind.Woken) return;
        Current = Wait.NextFrame;
        Runner?.Woken(this);
    }
}

/// <summary>Runs the routines of every component once a frame, after the frame hooks.</summary>
public sealed class Routines
{
    private readonly Engine _engine;
    // The running routines in the order they started, with what they wait for copied beside them: a
    // frame looks at a sleeping routine's slot only, not at the routine, its steps or its owner.
    private RoutineSlot[] _slots = new RoutineSlot[64];
    private int _count;
    // Finished routines whose slots are still in the list; dropped in one pass once there are enough.
    private int _holes;
    private readonly List<RoutineRun> _added = new();
    // Records of ended routines, ready for the next start: an ended routine's record goes back at once,
    // or, while it waits in the started list, when that list joins the slots.
    private readonly Stack<RoutineRun> _free = new();

    private struct RoutineSlot
    {
        public RoutineRun? R;
        public long LastStepFrame;
        public double ResumeAt;
        public Wait.Kind Kind;
        public bool Done;
    }

    internal Routines(Engine engine) { _engine = engine; }

    /// <summary>
    /// Off: a routine waiting to be woken is stepped every frame instead, as a loop that checks each
    /// frame would be. The outcome is the same either way; tests compare the two.
    /// </summary>
    public bool SleepUntilWoken { get; set; } = true;

    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++) if (!_slots[i].Done && !_slots[i].R!.IsDone) n++;
            foreach (var r in _added) if (!r.IsDone) n++;
            return n;
        }
    }

    internal Routine Start(Component owner, IEnumerator<Wait> steps, string? name)
    {
        var r = _free.Count > 0 ? _free.Pop() : new RoutineRun { Runner = this };
        r.Owner = owner; r.Name = name; r.Steps = steps; r.StartedFrame = _engine.Clock.FrameCount;
        r.IsDone = false; r.Current = default; r.ResumeAt = 0; r.LastStepFrame = 0;
        var handle = new Routine(r);
        if (!owner.IsLive)
        {
            // A component that is not live cannot run routines; its steps are let go unrun.
            r.IsDone = true;
            r.Steps = null;
            try { steps.Dispose(); } catch { /* as when a routine is stopped */ }
            Recycle(r);
            return handle;
        }
        // The first step runs at once, up to its first wait; a routine that ended in it is already back.
        Advance(r);
        if (handle.IsRunning)
        {
            // Room for an NPC's most at once (spawn, turn, footsteps, model yaw, a behaviour loop and more).
            (owner.OwnRoutines ??= new List<RoutineRun>(8)).Add(r);
            r.Queued = true;
            _added.Add(r);
        }
        return handle;
    }

    private void Recycle(RoutineRun r)
    {
        r.Life++;
        r.Owner = null; r.Name = null; r.Steps = null; r.Current = default;
        _free.Push(r);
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

    internal void Stop(Routine r) { if (r.Holds) Finish(r.Run!); }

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

    internal void Woken(RoutineRun r)
    {
        if (r.Slot >= 0) _slots[r.Slot].Kind = Wait.Kind.NextFrame;
    }

    internal void Run(StepProfile? profile = null)
    {
        if (_added.Count > 0)
        {
            if (_slots.Length < _count + _added.Count) Array.Resize(ref _slots, Math.Max(_count + _added.Count, _slots.Length * 2));
            foreach (var r in _added)
            {
                r.Queued = false;
                if (r.IsDone) { Recycle(r); continue; }
                r.Slot = _count;
                ref var s = ref _slots[_count++];
                s.R = r;
                s.Done = false;
                Copy(r, ref s);
            }
            _added.Clear();
        }
        var clock = _engine.Clock;
        long frame = clock.FrameCount;
        double time = clock.ExactTime + Clock.Slack, unscaled = clock.ExactUnscaledTime + Clock.Slack;
        bool sleep = SleepUntilWoken;
        int count = _count;
        int ahead = 0, queued = 0;
        for (int i = 0; i < count; i++)
        {
            ref var s = ref _slots[i];
            if (s.Done || frame <= s.LastStepFrame) continue;
            switch (s.Kind)
            {
                case Wait.Kind.GameSeconds: if (time < s.ResumeAt) continue; break;
                case Wait.Kind.RealSeconds: if (unscaled < s.ResumeAt) continue; break;
                case Wait.Kind.Woken: if (sleep) continue; break;
            }
            var r = s.R!;
            ahead = Ahead(i, count, time, ahead, ref queued);
            if (r.IsDone) continue;
            if (r.Owner == null || !r.Owner.IsLive) { Finish(r); continue; }
            if (profile == null) { if (Ready(r)) Step(r, i); }
            else
            {
                long t = StepProfile.Now();
                bool ready = Ready(r);
                if (ready) Step(r, i);
                profile.Add(ready ? "routine: " : "wait: ", r.Name ?? "?", t);
            }
        }
        if (_holes > 0 && (_holes >= 64 || _holes * 8 >= _count)) Compact();
    }

    // Of the sleeping thousands only a few wake in a frame, each far from the others in memory: the
    // next few due past this one start loading (the routine, its steps, its owner) while it runs.
    // `ahead` is where the look-ahead stopped, `queued` how many due ones it found past slot i.
    private int Ahead(int i, int count, double time, int ahead, ref int queued)
    {
        if (queued > 0) queued--;
        if (ahead <= i) { ahead = i + 1; queued = 0; }
        for (; queued < 3 && ahead < count; ahead++)
        {
            ref var s = ref _slots[ahead];
            if (!Due(in s, time) || s.R is not { } r) continue;
            Prefetch.Object(r);
            Prefetch.Object(r.Steps);
            Prefetch.Object(r.Owner);
            queued++;
        }
        return ahead;
    }

    private static bool Due(in RoutineSlot s, double time) =>
        !s.Done && (s.Kind == Wait.Kind.GameSeconds ? time >= s.ResumeAt : s.Kind != Wait.Kind.Woken && s.Kind != Wait.Kind.RealSeconds);

    private void Step(RoutineRun r, int slot)
    {
        int life = r.Life;
        Advance(r);
        if (r.Life == life && !r.IsDone) Copy(r, ref _slots[slot]);
    }

    private static void Copy(RoutineRun r, ref RoutineSlot s)
    {
        s.Kind = r.Current.What;
        s.ResumeAt = r.ResumeAt;
        s.LastStepFrame = r.LastStepFrame;
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            if (_slots[i].Done) continue;
            if (w != i)
            {
                _slots[w] = _slots[i];
                _slots[w].R!.Slot = w;
            }
            w++;
        }
        Array.Clear(_slots, w, _count - w);
        _count = w;
        _holes = 0;
    }

    private bool Ready(RoutineRun r)
    {
        if (_engine.Clock.FrameCount <= r.LastStepFrame) return false;
        var c = r.Current;
        switch (c.What)
        {
            case Wait.Kind.NextFrame: return true;
            case Wait.Kind.GameSeconds: return _engine.Clock.ExactTime + Clock.Slack >= r.ResumeAt;
            case Wait.Kind.RealSeconds: return _engine.Clock.ExactUnscaledTime + Clock.Slack >= r.ResumeAt;
            case Wait.Kind.Until: return c.Condition == null || c.Condition();
            case Wait.Kind.While: return c.Condition == null || !c.Condition();
            case Wait.Kind.Routine: return c.Other.IsDone;
            case Wait.Kind.Woken: return !SleepUntilWoken;
            default: return true;
        }
    }

    private void Advance(RoutineRun r)
    {
        r.LastStepFrame = _engine.Clock.FrameCount;
        // A step may finish at once when its wait is already over (an already finished routine).
        int life = r.Life;
        for (int guard = 0; guard < 64; guard++)
        {
            bool more;
            string? name = r.Name;
            var owner = r.Owner;
            try { more = r.Steps!.MoveNext(); }
            catch (Exception e)
            {
                _engine.Log.Error($"routine {name ?? "?"} of {owner?.Owner?.Name} failed: {e.Message}");
                more = false;
            }
            // Stopped during its own step: its record may already hold a routine started since.
            if (r.Life != life) return;
            if (!more || r.IsDone) { Finish(r); return; }
            r.Current = r.Steps!.Current;
            switch (r.Current.What)
            {
                case Wait.Kind.GameSeconds: r.ResumeAt = _engine.Clock.ExactTime + r.Current.Seconds; return;
                case Wait.Kind.RealSeconds: r.ResumeAt = _engine.Clock.ExactUnscaledTime + r.Current.Seconds; return;
                case Wait.Kind.Routine when r.Current.Other.IsDone: continue;
                default: return;
            }
        }
    }

    private void Finish(RoutineRun r)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        if (r.Slot >= 0)
        {
            ref var s = ref _slots[r.Slot];
            s.Done = true;
            s.R = null;
            r.Slot = -1;
            _holes++;
        }
        r.Owner?.OwnRoutines?.Remove(r);
        var steps = r.Steps;
        r.Steps = null;
        try { steps?.Dispose(); } catch { /* a routine's finally block must not take the frame down */ }
        if (!r.Queued) Recycle(r);
    }
}
