namespace ZombieSiege.Platform;

/// <summary>
/// Base of every behaviour attached to a scene object.
///
/// Hook order, for one component:
///   Created      once, the first time its object is active in the hierarchy (at once, or when the
///                object is first shown; during a scene build, after the builder has made every object);
///   Enabled      each time it becomes live (object active in hierarchy and component enabled);
///   FirstRun     once, at the start of the first frame in which it is live;
///   Frame, LateFrame   every frame while live (a component made live during a frame starts next frame);
///   Disabled     each time it stops being live;
///   Destroyed    once, at the end of the frame in which destruction was asked.
/// Routines of a component stop when it stops being live. Delayed calls keep running while the
/// component is disabled and are dropped when it is destroyed.
///
/// Re-entrancy: destruction asked during a frame (of itself or another, once or twice) happens once, at
/// the end of the frame; the object's remaining hooks of that frame still run and it reports
/// IsDestroyed. Changes made while a scene or a template copy is built (new components, objects shown or
/// hidden, components toggled) are settled after the build, in the order they were made. A routine takes
/// at most one step a frame: a "next frame" wait started inside a frame resumes in the next one.
/// Only types that override OnFrame or OnLateFrame are walked every frame; others cost nothing per frame.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Owner { get; internal set; } = null!;
    public Engine Engine => Owner.Engine;
    public Transform Transform => Owner.Transform;
    public string Name => Owner.Name;

    internal bool Created;
    internal bool FirstRunDone;
    internal bool Live;
    internal bool IsRemoved;
    internal bool InFrameList;
    // Per-frame hooks this type overrides (HookTable); set when attached.
    internal byte Hooks;
    internal bool FirstRunQueued;
    // This component's pending calls and running routines, so stopping or cancelling by name looks at a
    // handful of entries, not at every one in the scene. Made on first use, kept for the component's life.
    internal List<CallHandle>? OwnCalls;
    internal List<RoutineRun>? OwnRoutines;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Owner != null) Engine.Lifecycle.ComponentEnabledChanged(this);
        }
    }

    // A pooled copy's components start enabled again, as new ones do, before its build runs.
    internal void ResetEnabled() => _enabled = true;

    /// <summary>Live: the object is active in the hierarchy and the component is enabled.</summary>
    public bool IsLive => Live;

    public virtual void OnCreated() { }
    public virtual void OnEnabled() { }
    public virtual void OnFirstRun() { }
    public virtual void OnFrame() { }
    public virtual void OnLateFrame() { }
    public virtual void OnDisabled() { }
    public virtual void OnDestroyed() { }
    public virtual void OnTriggerEntered(SceneObject other) { }

    // ---- time ----
    protected Clock Clock => Engine.Clock;
    protected float Now => Engine.Clock.Time;
    protected float Dt => Engine.Clock.Dt;

    // ---- delayed calls by operation name ----

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time, under the operation name.</summary>
    public CallHandle CallLater(string operation, float seconds, Action action) =>
        Engine.Scheduler.Schedule(this, operation, seconds, -1f, action);

    /// <summary>First after <paramref name="first"/> seconds, then every <paramref name="interval"/> seconds.</summary>
    public CallHandle CallRepeating(string operation, float first, float interval, Action action) =>
        Engine.Scheduler.Schedule(this, operation, first, interval, action);

    public void CancelCall(string operation) => Engine.Scheduler.Cancel(this, operation);
    public void CancelAllCalls() => Engine.Scheduler.CancelAll(this);
    public bool IsCallPending(string operation) => Engine.Scheduler.IsPending(this, operation);

    // ---- routines ----

    public Routine StartRoutine(IEnumerator<Wait> steps, string? name = null) => Engine.Routines.Start(this, steps, name);
    public void StopRoutine(string name) => Engine.Routines.Stop(this, name);
    /// <summary>Stops the routine of this handle; an ended routine's handle stops nothing.</summary>
    public void StopRoutine(Routine routine) => Engine.Routines.Stop(routine);
    public void StopAllRoutines() => Engine.Routines.StopAll(this);
    public bool IsRoutineRunning(string name) => Engine.Routines.IsRunning(this, name);

    // ---- helpers ----
    protected void Log(string line) => Engine.Log.Info(line);
    protected T? Sibling<T>() where T : class => Owner.Get<T>();
}
