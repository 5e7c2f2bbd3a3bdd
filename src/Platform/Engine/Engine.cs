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
public sealed class Engine
{
    private readonly List<SceneObject> _kept = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _removeQueue = new();
    private readonly List<SceneLoad> _loads = new();
    private readonly List<IFrameSystem> _systems = new();
    private string? _plainLoad;
    private bool _stepping;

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

    /// <summary>Size of the screen in pixels (the window, or 1280×720 headless).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Set by the player's quit (exit dialog); the host ends the run at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;

    /// <summary>Called after each scene switch with the new scene (hosts hook their per-scene work here).</summary>
    public event Action<Scene>? SceneLoaded;

    public int LiveComponentCount => Lifecycle.LiveCount;

    public void AddSystem(IFrameSystem system) => _systems.Add(system);
    public void RemoveSystem(IFrameSystem system) => _systems.Remove(system);

    // ---------------- objects ----------------

    /// <summary>A new object in the active scene (under <paramref name="parent"/> when given).</summary>
    public SceneObject Create(string name, SceneObject? parent = null, bool active = true)
    {
        var scene = parent?.Scene ?? ActiveScene;
        var obj = new SceneObject(this, scene, name);
        if (!active) obj.SetActiveSilently(false);
        if (parent != null) obj.Transform.SetParent(parent.Transform, keepWorld: false);
        else scene.Roots.Add(obj);
        return obj;
    }

    /// <summary>Asks for the object's destruction; it goes at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsGone) return;
        obj.IsDestroyed = true;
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
        if (obj.Parent != null) obj.Transform.SetParent(null);
        obj.Scene.Roots.Remove(obj);
        if (!_kept.Contains(obj)) _kept.Add(obj);
    }

    public IReadOnlyList<SceneObject> KeptObjects => _kept;

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsGone) return;
        var comps = new List<Component>();
        Gather(obj, comps);
        foreach (var c in comps) Lifecycle.Remove(c);
        MarkGone(obj);
        obj.Transform.DetachFromParentSilently();
        obj.Scene.Roots.Remove(obj);
        _kept.Remove(obj);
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

    /// <summary>An active object by name, or by a path of names joined with "/".</summary>
    public SceneObject? Find(string nameOrPath, bool includeInactive = false)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.Split('/');
            foreach (var root in Roots)
            {
                if (root.Name != parts[0]) continue;
                var t = root.Transform;
                for (int i = 1; i < parts.Length && t != null; i++) t = t.Find(parts[i]);
                if (t != null && (includeInactive || t.Owner.ActiveInHierarchy)) return t.Owner;
            }
            return null;
        }
        foreach (var root in Roots)
        {
            var f = FindIn(root, nameOrPath, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject obj, string name, bool includeInactive)
    {
        if (!includeInactive && !obj.ActiveSelf) return null;
        if (obj.Name == name && !obj.IsDestroyed) return obj;
        foreach (var c in obj.Transform.Children)
        {
            var f = FindIn(c.Owner, name, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>Every active object with the tag.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        foreach (var root in Roots) TagIn(root, tag, into);
    }

    private static void TagIn(SceneObject obj, string tag, List<SceneObject> into)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        if (obj.Tag == tag) into.Add(obj);
        foreach (var c in obj.Transform.Children) TagIn(c.Owner, tag, into);
    }

    /// <summary>First component of the type on an active object.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in Roots)
        {
            var f = root.GetInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public void FindComponents<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (var root in Roots) root.GetAllInChildren(into, includeInactive);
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
        if (!_stepping) FinishFrame();
    }

    /// <summary>Starts an asynchronous load; set <see cref="SceneLoad.AllowActivation"/> false to hold it.</summary>
    public SceneLoad LoadSceneAsync(string name)
    {
        var op = new SceneLoad(name) { RequestedFrame = Clock.FrameCount };
        if (!Scenes.Contains(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not registered");
            op.IsDone = true;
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
        SwitchTo(name, builder);
    }

    private void SwitchTo(string name, SceneBuilder builder)
    {
        Store.Flush();
        var old = ActiveScene;
        foreach (var root in old.Roots.ToArray()) DestroyNow(root);
        old.IsUnloaded = true;
        foreach (var s in old.Systems) (s as IDisposable)?.Dispose();
        var scene = new Scene(this, name);
        foreach (var k in _kept) k.Scene = scene;
        ActiveScene = scene;
        Clock.SceneLoadTime = Clock.Time;
        Lifecycle.BeginDefer();
        try { builder(scene); }
        catch (Exception e) { Log.Error($"scene {name} failed to build: {e.Message}"); }
        finally { Lifecycle.EndDefer(); }
        Log.Info($"Scene loaded: {name}");
        SceneLoaded?.Invoke(scene);
    }

    // ---------------- frame ----------------

    /// <summary>One frame of <paramref name="dt"/> unscaled seconds.</summary>
    public void Step(float dt)
    {
        _stepping = true;
        try
        {
            Clock.Advance(dt);
            Lifecycle.MergeAdded();
            Lifecycle.RunFirstRuns();
            Lifecycle.MergeAdded();
            for (int i = 0; i < _systems.Count; i++) _systems[i].BeforeFrame(this);
            Lifecycle.RunFrame();
            Scheduler.Run();
            Routines.Run();
            Lifecycle.RunLateFrame();
            for (int i = 0; i < _systems.Count; i++) _systems[i].AfterFrame(this);
        }
        finally
        {
            _stepping = false;
        }
        FinishFrame();
        Input.EndFrame();
    }

    private void FinishFrame()
    {
        if (_removeQueue.Count > 0)
        {
            foreach (var c in _removeQueue) Lifecycle.Remove(c);
            _removeQueue.Clear();
        }
        if (_destroyQueue.Count > 0)
        {
            for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
            _destroyQueue.Clear();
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
        Store.FlushIfDirty();
    }
}
