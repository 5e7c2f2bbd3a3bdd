using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>A per-frame system of the engine (physics, navigation crowd, UI input); stepped in order.</summary>
public interface IFrameSystem
{
    /// <summary>Before the components' frame hooks.</summary>
    void BeforeFrame(Engine engine);
    /// <summary>After the late frame hooks.</summary>
    void AfterFrame(Engine engine);
}

/// <summary>
/// The engine of one run: clock, scenes, objects, hooks, delayed calls, routines, log, random,
/// store, input and the services. <see cref="Step"/> is one frame; nothing else drives time.
///
/// Frame order: clock; new live components join; first runs; systems (before); frame hooks;
/// delayed calls; routines; late frame hooks; systems (after); end of frame (destroy queue,
/// scene switch, store flush).
/// </summary>
public sealed partial class Engine
{
    private readonly List<SceneObject> _kept = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _removeQueue = new();
    private readonly List<SceneLoad> _loads = new();
    private readonly List<IFrameSystem> _systems = new();
    private string? _plainLoad;
    private bool _stepping;
    // Inside the end of frame: hooks run by destruction or a scene switch must not start another one.
    private bool _finishing;

    public Engine(int seed = 1, IWallClock? wall = null, ProgressStore? store = null)
    {
        Clock = new Clock();
        Log = new Log();
        Random = new GameRandom(seed);
        Wall = wall ?? new SystemWallClock();
        Store = store ?? new ProgressStore(null, Log);
        Scheduler = new Scheduler(this);
        Routines = new Routines(this);
        Lifecycle = new Lifecycle(this);
        Input = new InputState();
        Ui = new UiSystem(this);
        Audio = new AudioBus();
        ActiveScene = new Scene(this, "");
        _systems.Add(Ui);
    }

    public Clock Clock { get; }
    public Log Log { get; }
    public GameRandom Random { get; }
    public IWallClock Wall { get; set; }
    public ProgressStore Store { get; set; }
    public Scheduler Scheduler { get; }
    public Routines Routines { get; }
    internal Lifecycle Lifecycle { get; }
    public InputState Input { get; }
    public UiSystem Ui { get; }
    public AudioBus Audio { get; }
    public ServiceRegistry Services { get; } = new();
    public SceneRegistry Scenes { get; } = new();
    public Scene ActiveScene { get; private set; }

    /// <summary>Set to time every frame's phases (tuning only); null costs nothing.</summary>
    public StepProfile? Profile { get; set; }

    /// <summary>
    /// Changes whenever an object is made, destroyed, reparented, reordered or kept across loads, or
    /// gains a component: a view of the hierarchy built at one value still holds while it stays.
    /// Activation and component flags are not counted; such a view reads them itself.
    /// </summary>
    public int HierarchyVersion { get; private set; }
    internal void HierarchyChanged() => HierarchyVersion++;
    /// <summary>Moves whenever an object is renamed, shown, hidden or marked destroyed: a search kept across frames checks it beside <see cref="HierarchyVersion"/>.</summary>
    public int SearchVersion { get; internal set; }

    /// <summary>Size of the screen in pixels (the window, or 1280×720 headless).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Set by the player's quit (exit dialog); the host ends the run at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;

    /// <summary>
    /// The host calls this once when the run ends (quit, window closed, time limit): whatever was
    /// written since the last frame reaches the save file. Outside a frame only.
    /// </summary>
    public void Shutdown()
    {
        if (_stepping || _finishing) return;
        Store.Flush();
    }

    /// <summary>Called after each scene switch with the new scene (hosts hook their per-scene work here).</summary>
    public event Action<Scene>? SceneLoaded;

    public int LiveComponentCount => Lifecycle.LiveCount;

    private readonly Dictionary<string, int> _serials = new();

    /// <summary>
    /// 0, 1, 2 … per name, for this run alone: spreads work over frames (re-steering, far figures' posing)
    /// in a way that repeats exactly run after run, whatever else the process runs.
    /// </summary>
    public int Serial(string name)
    {
        _serials.TryGetValue(name, out int n);
        _serials[name] = n + 1;
        return n;
    }

    public void AddSystem(IFrameSystem system) => _systems.Add(system);
    public void RemoveSystem(IFrameSystem system) => _systems.Remove(system);

    /// <summary>Adds one <typeparamref name="T"/> to the frame systems the first time it is asked for; later calls do nothing.</summary>
    internal void EnsureSystem<T>() where T : class, IFrameSystem, new()
    {
        if (Services.Get<T>() != null) return;
        var s = new T();
        Services.Set(s);
        AddSystem(s);
    }

    // ---------------- objects ----------------

    /// <summary>A new object in the active scene (under <paramref name="parent"/> when given).</summary>
    public SceneObject Create(string name, SceneObject? parent = null, bool active = true)
    {
        var scene = parent?.Scene ?? ActiveScene;
        var obj = new SceneObject(this, scene, name);
        HierarchyChanged();
        if (!active) obj.SetActiveSilently(false);
        if (parent != null) obj.Transform.SetParent(parent.Transform, keepWorld: false);
        else { scene.Roots.Add(obj); obj.InRoots = true; }
        return obj;
    }

    /// <summary>Asks for the object's destruction; it goes at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsGone) return;
        obj.IsDestroyed = true;
        // A search passes over it, and over all below it, from now on, not from the end of the frame.
        SearchVersion++;
        if (_stepping) _destroyQueue.Add(obj);
        else DestroyNow(obj);
    }

    public void DestroyComponent(Component c)
    {
        if (c.IsRemoved) return;
        if (_stepping) _removeQueue.Add(c);
        else Lifecycle.Remove(c);
    }

    /// <summary>The object stays when scenes change (the services object, music).</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.IsGone) return;
        if (!_kept.Contains(obj)) _kept.Add(obj);
        HierarchyChanged();
        if (obj.Parent != null) obj.Transform.SetParent(null);
        if (obj.InRoots) { obj.Scene.Roots.Remove(obj); obj.InRoots = false; }
    }

    public bool IsKept(SceneObject obj) => _kept.Contains(obj);

    /// <summary>Keeps <see cref="Scene.Roots"/> in step when an object gains or loses its parent.</summary>
    internal void ParentChanged(SceneObject obj, Transform? oldParent, Transform? newParent)
    {
        if (obj.IsGone) return;
        if (oldParent == null && obj.InRoots) { obj.Scene.Roots.Remove(obj); obj.InRoots = false; }
        if (newParent == null)
        {
            if (!obj.InRoots && !_kept.Contains(obj)) { obj.Scene.Roots.Add(obj); obj.InRoots = true; }
        }
        else
        {
            // A kept object parented into the scene goes with the scene.
            _kept.Remove(obj);
            if (newParent.Owner.Scene != obj.Scene) SetScene(obj, newParent.Owner.Scene);
        }
    }

    private static void SetScene(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) SetScene(children[i].Owner, scene);
    }

    public IReadOnlyList<SceneObject> KeptObjects => _kept;

    private readonly Stack<List<Component>> _gatherLists = new();

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsGone) return;
        var comps = _gatherLists.Count > 0 ? _gatherLists.Pop() : new List<Component>();
        Gather(obj, comps);
        for (int i = 0; i < comps.Count; i++) Lifecycle.Remove(comps[i]);
        comps.Clear();
        _gatherLists.Push(comps);
        if (obj.IsGone) return;
        MarkGone(obj);
        obj.Transform.DetachFromParentSilently();
        HierarchyChanged();
        // A scene being torn down drops its whole root list at once.
        if (obj.InRoots && !obj.Scene.IsUnloaded)
        {
            if (!_batchedRootRemoval) obj.Scene.Roots.Remove(obj);
            else if (!_rootsToCompact.Contains(obj.Scene)) _rootsToCompact.Add(obj.Scene);
        }
        obj.InRoots = false;
        _kept.Remove(obj);
    }

    private bool _batchedRootRemoval;
    private readonly List<Scene> _rootsToCompact = new();

    private static void CompactRoots(Scene scene)
    {
        var roots = scene.Roots;
        int w = 0;
        for (int i = 0; i < roots.Count; i++)
        {
            var o = roots[i];
            if (!o.InRoots) continue;
            if (w != i) roots[w] = o;
            w++;
        }
        roots.RemoveRange(w, roots.Count - w);
    }

    private static void Gather(SceneObject obj, List<Component> into)
    {
        into.AddRange(obj.Components);
        foreach (var c in obj.Transform.Children) Gather(c.Owner, into);
    }

    private static void MarkGone(SceneObject obj)
    {
        obj.IsDestroyed = true;
        obj.IsGone = true;
        foreach (var c in obj.Transform.Children) MarkGone(c.Owner);
    }

    // ---------------- finding ----------------

    /// <summary>Every root: the active scene's, then the kept objects.</summary>
    public IEnumerable<SceneObject> Roots
    {
        get
        {
            foreach (var r in ActiveScene.Roots) yield return r;
            foreach (var k in _kept) yield return k;
        }
    }

    private int RootCount => ActiveScene.Roots.Count + _kept.Count;
    private SceneObject RootAt(int i) => i < ActiveScene.Roots.Count ? ActiveScene.Roots[i] : _kept[i - ActiveScene.Roots.Count];

    /// <summary>An active object by name, or by a path of names joined with "/".</summary>
    public SceneObject? Find(string nameOrPath, bool includeInactive = false)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.Split('/');
            for (int r = 0; r < RootCount; r++)
            {
                var root = RootAt(r);
                if (root.Name != parts[0]) continue;
                var t = root.Transform;
                for (int i = 1; i < parts.Length && t != null; i++) t = t.Find(parts[i]);
                if (t != null && !t.Owner.IsDestroyed && (includeInactive || t.Owner.ActiveInHierarchy)) return t.Owner;
            }
            return null;
        }
        for (int r = 0; r < RootCount; r++)
        {
            var f = FindIn(RootAt(r), nameOrPath, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject obj, string name, bool includeInactive)
    {
        if (obj.IsDestroyed || (!includeInactive && !obj.ActiveSelf)) return null;
        if (obj.Name == name) return obj;
        foreach (var c in obj.Transform.Children)
        {
            var f = FindIn(c.Owner, name, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The first active object with the tag, in hierarchy order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (int r = 0; r < RootCount; r++)
        {
            var f = FirstTagIn(RootAt(r), tag);
            if (f != null) return f;
        }
        return null;
    }

    private static SceneObject? FirstTagIn(SceneObject obj, string tag)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return null;
        if (obj.Tag == tag) return obj;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FirstTagIn(children[i].Owner, tag);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every active object with the tag.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        for (int r = 0; r < RootCount; r++) TagIn(RootAt(r), tag, into);
    }

    private static void TagIn(SceneObject obj, string tag, List<SceneObject> into)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        if (obj.Tag == tag) into.Add(obj);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) TagIn(children[i].Owner, tag, into);
    }

    /// <summary>First component of the type on an active object.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        for (int r = 0; r < RootCount; r++)
        {
            var f = RootAt(r).GetInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public void FindComponents<T>(List<T> into, bool includeInactive = false) where T : class
    {
        for (int r = 0; r < RootCount; r++) RootAt(r).GetAllInChildren(into, includeInactive);
    }

    /// <summary>Every object active in the hierarchy, as paths, in hierarchy order.</summary>
    public List<string> ActivePaths()
    {
        var list = new List<string>();
        foreach (var root in Roots) Paths(root, "", list);
        return list;
    }

    private static void Paths(SceneObject obj, string prefix, List<string> into)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var p = prefix.Length == 0 ? obj.Name : prefix + "/" + obj.Name;
        into.Add(p);
        foreach (var c in obj.Transform.Children) Paths(c.Owner, p, into);
    }

    // ---------------- scenes ----------------

    /// <summary>Switches to the scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!Scenes.Contains(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not registered");
            return;
        }
        _plainLoad = name;
        if (!_stepping && !_finishing) FinishFrame();
    }

    /// <summary>Starts an asynchronous load; set <see cref="SceneLoad.AllowActivation"/> false to hold it.</summary>
    public SceneLoad LoadSceneAsync(string name)
    {
        var op = new SceneLoad(name) { RequestedFrame = Clock.FrameCount };
        if (!Scenes.Contains(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not registered");
            op.IsDone = true;
            op.IsFailed = true;
            op.Progress = 1f;
            return op;
        }
        _loads.Add(op);
        return op;
    }

    public bool IsSceneLoadPending => _plainLoad != null || _loads.Count > 0;

    /// <summary>Builds the scene now (start of a run, tests). Outside a frame only.</summary>
    public void StartScene(string name)
    {
        if (!Scenes.TryGet(name, out var builder)) throw new ArgumentException($"unknown scene {name}");
        // Inside a frame the switch must wait for its end, like any load.
        if (_stepping || _finishing) { LoadScene(name); return; }
        Store.Flush();
        _finishing = true;
        try { SwitchTo(name, builder); }
        finally { _finishing = false; }
        Store.FlushIfDirty();
    }

    private void SwitchTo(string name, SceneBuilder builder)
    {
        var old = ActiveScene;
        old.IsUnloaded = true;
        // Objects made by teardown hooks land in the old scene too: they go with it.
        for (int pass = 0; pass < 8 && old.Roots.Count > 0; pass++)
        {
            var roots = old.Roots.ToArray();
            old.Roots.Clear();
            foreach (var root in roots) DestroyNow(root);
        }
        foreach (var s in old.Systems)
        {
            try { (s as IDisposable)?.Dispose(); }
            catch (Exception e) { Log.Error($"scene {old.Name} system failed to close: {e.Message}"); }
        }
        // A load still held back belongs to a page of the scene that just went: it would never be
        // released and would block every later load behind it.
        for (int i = _loads.Count - 1; i >= 0; i--)
        {
            if (_loads[i].AllowActivation) continue;
            _loads[i].IsAbandoned = true;
            _loads.RemoveAt(i);
        }
        var scene = new Scene(this, name);
        foreach (var k in _kept) SetScene(k, scene);
        ActiveScene = scene;
        HierarchyChanged();
        Clock.SceneLoadTime = Clock.Time;
        Lifecycle.BeginDefer();
        try { builder(scene); }
        catch (Exception e) { Log.Error($"scene {name} failed to build: {e.Message}"); }
        finally { Lifecycle.EndDefer(); }
        Log.Info($"Scene loaded: {name}");
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception e) { Log.Error($"scene {name} start-up handler failed: {e.Message}"); }
    }

    // ---------------- frame ----------------

    /// <summary>One frame of <paramref name="dt"/> unscaled seconds.</summary>
    public void Step(float dt)
    {
        if (Profile != null) { ProfiledStep(dt, Profile); return; }
        _stepping = true;
        try
        {
            Clock.Advance(dt);
            Lifecycle.MergeAdded();
            Lifecycle.RunFirstRuns();
            Lifecycle.MergeAdded();
            for (int i = 0; i < _systems.Count; i++) RunSystem(_systems[i], before: true);
            Lifecycle.RunFrame();
            Scheduler.Run();
            Routines.Run();
            Lifecycle.RunLateFrame();
            for (int i = 0; i < _systems.Count; i++) RunSystem(_systems[i], before: false);
        }
        finally
        {
            _stepping = false;
        }
        FinishFrame();
        Input.EndFrame();
    }

    private void ProfiledStep(float dt, StepProfile p)
    {
        _stepping = true;
        try
        {
            Clock.Advance(dt);
            long t = StepProfile.Now();
            Lifecycle.MergeAdded();
            Lifecycle.RunFirstRuns();
            Lifecycle.MergeAdded();
            p.Add("first runs", t);
            ProfiledSystems(p, before: true);
            t = StepProfile.Now();
            Lifecycle.RunFrame(p);
            p.Add("frame hooks", t);
            t = StepProfile.Now();
            Scheduler.Run();
            p.Add("delayed calls", t);
            t = StepProfile.Now();
            Routines.Run(p);
            p.Add("routines", t);
            t = StepProfile.Now();
            Lifecycle.RunLateFrame();
            p.Add("late frame hooks", t);
            ProfiledSystems(p, before: false);
        }
        finally
        {
            _stepping = false;
        }
        long e = StepProfile.Now();
        FinishFrame();
        Input.EndFrame();
        p.Add("end of frame", e);
        p.Frames++;
    }

    private void ProfiledSystems(StepProfile p, bool before)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            long t = StepProfile.Now();
            RunSystem(_systems[i], before);
            p.Add(before ? "before: " : "after: ", _systems[i].GetType().Name, t);
        }
    }

    // A failing system is logged once and the frame goes on: the game must not stop on it.
    private void RunSystem(IFrameSystem system, bool before)
    {
        try
        {
            if (before) system.BeforeFrame(this);
            else system.AfterFrame(this);
        }
        catch (Exception e)
        {
            Log.Once("system:" + system.GetType().Name + e.Message, $"{system.GetType().Name} failed in a frame: {e.Message}", LogLevel.Error);
        }
    }

    private void FinishFrame()
    {
        _finishing = true;
        try { EndOfFrame(); }
        finally { _finishing = false; }
        // One write at most, after the switch: it holds this frame's writes and the new scene's.
        Store.FlushIfDirty();
    }

    private void EndOfFrame()
    {
        if (_removeQueue.Count > 0)
        {
            foreach (var c in _removeQueue) Lifecycle.Remove(c);
            _removeQueue.Clear();
        }
        if (_destroyQueue.Count > 0)
        {
            // Roots leave their scene's list in one pass after the batch, in order: a crowd of bodies
            // removed in one frame costs one walk of the list, not one search each.
            _batchedRootRemoval = true;
            try { for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]); }
            finally { _batchedRootRemoval = false; }
            _destroyQueue.Clear();
            for (int i = 0; i < _rootsToCompact.Count; i++) CompactRoots(_rootsToCompact[i]);
            _rootsToCompact.Clear();
        }
        Lifecycle.Compact();

        string? target = null;
        if (_plainLoad != null) { target = _plainLoad; _plainLoad = null; }
        else if (_loads.Count > 0)
        {
            var op = _loads[0];
            if (Clock.FrameCount > op.RequestedFrame) op.Progress = Math.Max(op.Progress, 0.9f);
            if (op.Progress >= 0.9f && op.AllowActivation)
            {
                _loads.RemoveAt(0);
                target = op.SceneName;
                op.Progress = 1f;
                op.IsDone = true;
            }
        }
        if (target != null && Scenes.TryGet(target, out var builder)) SwitchTo(target, builder);
    }
}
