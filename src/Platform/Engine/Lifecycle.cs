namespace ZombieSiege.Platform;

/// <summary>Runs the component hooks as objects appear, show, hide and go (see <see cref="Component"/>).</summary>
internal sealed class Lifecycle
{
    private readonly Engine _engine;
    private readonly List<Component> _frame = new();
    private readonly List<Component> _frameAdded = new();
    private List<Component> _firstRun = new();
    private List<Component> _firstRunSwap = new();
    private readonly List<Component> _deferred = new();
    private readonly Stack<List<Component>> _scratch = new();
    private int _deferDepth;

    public Lifecycle(Engine engine) { _engine = engine; }

    private int _liveCount;
    private bool _compactNeeded;

    public int LiveCount => _liveCount;

    /// <summary>While a scene is built, hooks wait until the builder has made every object.</summary>
    public void BeginDefer() => _deferDepth++;

    public void EndDefer()
    {
        if (--_deferDepth > 0) return;
        // Creation order: each component is settled in the order it was added or touched.
        var list = Rent();
        list.AddRange(_deferred);
        _deferred.Clear();
        foreach (var c in list) Settle(c);
        Return(list);
    }

    /// <summary>Brings a component's hooks in line with its object's and its own flags.</summary>
    private void Settle(Component c)
    {
        if (c.IsRemoved) return;
        if (c.Owner.ActiveInHierarchy && (!c.Created || c.Enabled)) Activate(c);
        else Deactivate(c);
    }

    public void ComponentAdded(Component c)
    {
        if (_deferDepth > 0) { _deferred.Add(c); return; }
        if (c.Owner.ActiveInHierarchy) Activate(c);
    }

    public void ComponentEnabledChanged(Component c)
    {
        if (c.IsRemoved) return;
        // While a build runs, changes to objects outside it are settled with it afterwards.
        if (_deferDepth > 0) { _deferred.Add(c); return; }
        if (c.Enabled && c.Owner.ActiveInHierarchy) Activate(c);
        else if (!c.Enabled) Deactivate(c);
    }

    public void HierarchyActivityChanged(SceneObject root, bool nowActive)
    {
        if (_deferDepth > 0) { Collect(root, _deferred, false); return; }
        var list = Rent();
        Collect(root, list, nowActive);
        foreach (var c in list)
        {
            if (c.IsRemoved) continue;
            if (nowActive) { if (c.Owner.ActiveInHierarchy) Activate(c); }
            else Deactivate(c);
        }
        Return(list);
    }

    private static void Collect(SceneObject obj, List<Component> into, bool activating)
    {
        // When showing, a child that is hidden itself stays hidden: skip its subtree.
        if (activating && !obj.ActiveSelf) return;
        into.AddRange(obj.Components);
        foreach (var child in obj.Transform.Children) Collect(child.Owner, into, activating);
    }

    private void Activate(Component c)
    {
        if (!c.Created)
        {
            c.Created = true;
            try { c.OnCreated(); }
            catch (Exception e) { _engine.Log.Error($"{c.GetType().Name} on {c.Owner.Name} failed when created: {e.Message}"); }
            if (c.IsRemoved || !c.Owner.ActiveInHierarchy) return;
        }
        if (!c.Enabled || c.Live) return;
        c.Live = true;
        _liveCount++;
        // A pooled copy spawned again in the frame it was spent is still listed from its last life.
        bool listedBefore = c.InFrameList;
        // Only components that have per-frame work are walked every frame.
        if (!c.InFrameList && (c.Hooks & HookTable.PerFrame) != 0) { c.InFrameList = true; _frameAdded.Add(c); }
        try { c.OnEnabled(); }
        catch (Exception e) { _engine.Log.Error($"{c.GetType().Name} on {c.Owner.Name} failed when enabled: {e.Message}"); }
        if (c.Live && !c.FirstRunDone && !c.FirstRunQueued)
        {
            // A first run that does nothing is done at once: a crowd spawned in one frame would
            // otherwise queue, and the next frame visit, every one of its tens of components.
            // One still listed waits for the first-run pass, so its hooks too start next frame.
            if ((c.Hooks & HookTable.FirstRun) == 0 && !listedBefore) c.FirstRunDone = true;
            else
            {
                c.FirstRunQueued = true;
                _firstRun.Add(c);
            }
        }
    }

    private void Deactivate(Component c)
    {
        if (!c.Live) return;
        c.Live = false;
        _liveCount--;
        if (c.InFrameList) _compactNeeded = true;
        _engine.Routines.StopAll(c);
        try { c.OnDisabled(); }
        catch (Exception e) { _engine.Log.Error($"{c.GetType().Name} on {c.Owner.Name} failed when disabled: {e.Message}"); }
    }

    /// <summary>Removes a component for good: disabled, destroyed, calls and routines dropped.</summary>
    public void Remove(Component c)
    {
        if (c.IsRemoved) return;
        Deactivate(c);
        c.IsRemoved = true;
        _engine.Scheduler.CancelAll(c);
        _engine.Routines.StopAll(c);
        if (c.Created)
        {
            try { c.OnDestroyed(); }
            catch (Exception e) { _engine.Log.Error($"{c.GetType().Name} on {c.Owner.Name} failed when destroyed: {e.Message}"); }
        }
    }

    public void RunFirstRuns()
    {
        // Components made live by a first run get theirs in the same pass.
        for (int pass = 0; pass < 16 && _firstRun.Count > 0; pass++)
        {
            (_firstRun, _firstRunSwap) = (_firstRunSwap, _firstRun);
            foreach (var c in _firstRunSwap)
            {
                c.FirstRunQueued = false;
                if (!c.Live || c.FirstRunDone) continue;
                c.FirstRunDone = true;
                try { c.OnFirstRun(); }
                catch (Exception e) { _engine.Log.Error($"{c.GetType().Name} on {c.Owner.Name} failed on first run: {e.Message}"); }
            }
            _firstRunSwap.Clear();
        }
    }

    public void MergeAdded()
    {
        if (_frameAdded.Count == 0) return;
        foreach (var c in _frameAdded)
        {
            if (c.Live) _frame.Add(c);
            else c.InFrameList = false;
        }
        _frameAdded.Clear();
    }

    public void RunFrame()
    {
        int count = _frame.Count;
        for (int i = 0; i < count; i++)
        {
            // A crowd's components lie far apart: the next ones start loading while this one runs (a
            // figure's fields reach past its first few lines).
            if (i + 8 < count) Prefetch.Object(_frame[i + 8], 6);
            var c = _frame[i];
            if (!c.Live || !c.FirstRunDone || (c.Hooks & HookTable.Frame) == 0) continue;
            try { c.OnFrame(); }
            catch (Exception e) { _engine.Log.Once("frame:" + c.GetType().Name + e.Message, $"{c.GetType().Name} on {c.Owner.Name} failed in a frame: {e.Message}", LogLevel.Error); }
        }
    }

    // Run only while profiling, so it would stay unoptimised for long and then be compiled again in the
    // middle of a profiled frame (12–20 ms that the frame never spends otherwise): optimised at once.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void RunFrame(StepProfile p)
    {
        int count = _frame.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _frame[i];
            if (!c.Live || !c.FirstRunDone || (c.Hooks & HookTable.Frame) == 0) continue;
            long t = StepProfile.Now();
            try { c.OnFrame(); }
            catch (Exception e) { _engine.Log.Once("frame:" + c.GetType().Name + e.Message, $"{c.GetType().Name} on {c.Owner.Name} failed in a frame: {e.Message}", LogLevel.Error); }
            p.Add("hook: ", c.GetType().Name, t);
        }
    }

    public void RunLateFrame()
    {
        int count = _frame.Count;
        for (int i = 0; i < count; i++)
        {
            if (i + 8 < count) Prefetch.Object(_frame[i + 8], 1);
            var c = _frame[i];
            if (!c.Live || !c.FirstRunDone || (c.Hooks & HookTable.LateFrame) == 0) continue;
            try { c.OnLateFrame(); }
            catch (Exception e) { _engine.Log.Once("late:" + c.GetType().Name + e.Message, $"{c.GetType().Name} on {c.Owner.Name} failed in a late frame: {e.Message}", LogLevel.Error); }
        }
    }

    /// <summary>Drops components that stopped being live from the frame list.</summary>
    public void Compact()
    {
        if (!_compactNeeded) return;
        _compactNeeded = false;
        int w = 0;
        for (int i = 0; i < _frame.Count; i++)
        {
            var c = _frame[i];
            if (c.Live)
            {
                // Writing only what moved spares the write barrier on every element.
                if (w != i) _frame[w] = c;
                w++;
            }
            else c.InFrameList = false;
        }
        _frame.RemoveRange(w, _frame.Count - w);
    }

    private List<Component> Rent() => _scratch.Count > 0 ? _scratch.Pop() : new List<Component>();

    private void Return(List<Component> list)
    {
        list.Clear();
        _scratch.Push(list);
    }
}

/// <summary>Which frame, late-frame and first-run hooks a component type overrides, found once per type.</summary>
internal static class HookTable
{
    public const byte Frame = 1;
    public const byte LateFrame = 2;
    public const byte PerFrame = Frame | LateFrame;
    public const byte FirstRun = 4;

    private static readonly Dictionary<Type, byte> ByType = new();

    public static byte For(Type type)
    {
        lock (ByType)
        {
            if (ByType.TryGetValue(type, out var hooks)) return hooks;
            hooks = 0;
            if (Overrides(type, nameof(Component.OnFrame))) hooks |= Frame;
            if (Overrides(type, nameof(Component.OnLateFrame))) hooks |= LateFrame;
            if (Overrides(type, nameof(Component.OnFirstRun))) hooks |= FirstRun;
            ByType[type] = hooks;
            return hooks;
        }
    }

    private static bool Overrides(Type type, string hook) =>
        type.GetMethod(hook, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, Type.EmptyTypes)?.DeclaringType
            != typeof(Component);
}
