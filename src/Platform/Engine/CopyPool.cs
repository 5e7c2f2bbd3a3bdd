using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>
/// A component that can come back from a pool as if newly made: <see cref="ResetForReuse"/> puts every
/// field back to what a new instance starts with; the template's build then sets what it always sets.
/// </summary>
public interface IReusable
{
    void ResetForReuse();
}

/// <summary>
/// What one copy of a reusable template is made of, in the order its build asked for it. The build
/// asks for each object and component through here; run again over a spent copy, the same build takes
/// the same ones back (objects put back under their parents, unmoved, shown) instead of making new.
/// </summary>
public sealed class CopyParts
{
    private readonly List<SceneObject> _objects = new();
    // The parent each object was built under, for putting a spent copy back together before its next build.
    private readonly List<SceneObject> _parents = new();
    private readonly List<Component> _components = new();
    private int _nextObject, _nextComponent;

    internal CopyParts(Template template, SceneObject root)
    {
        Template = template;
        Root = root;
    }

    internal Template Template { get; }
    internal SceneObject Root { get; }
    /// <summary>The build runs over a spent copy.</summary>
    public bool Reusing { get; private set; }

    public SceneObject Object(string name, SceneObject parent)
    {
        if (!Reusing)
        {
            var made = parent.Engine.Create(name, parent);
            made.Copy = this;
            _objects.Add(made);
            _parents.Add(parent);
            return made;
        }
        if (_nextObject >= _objects.Count) throw new InvalidOperationException($"{Template.Name} built more objects than its first copy");
        int i = _nextObject++;
        var o = _objects[i];
        o.Name = name;
        // Hidden parts of a spent copy (a dead NPC's health bar) stay hidden until it is built again.
        o.SetActiveSilently(true);
        // Put back together when it was spent; a build that asks for another parent than the first gets it.
        if (_parents[i] != parent)
        {
            _parents[i] = parent;
            Restore(o, parent);
        }
        return o;
    }

    // As a new object under its parent: untagged, layer 0, last of its siblings, unmoved.
    private static void Restore(SceneObject o, SceneObject parent)
    {
        o.Tag = "Untagged";
        o.Layer = 0;
        var t = o.Transform;
        if (t.Parent != parent.Transform) t.SetParent(parent.Transform, keepWorld: false);
        // Build order is creation order: siblings come back in the order a new copy has them.
        t.SetAsLastSibling();
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }

    /// <summary>Every object of a spent copy as its build first made it, in build order.</summary>
    internal void RestoreObjects()
    {
        for (int i = 0; i < _objects.Count; i++) Restore(_objects[i], _parents[i]);
    }

    public T Add<T>(SceneObject on) where T : Component, new()
    {
        if (!Reusing)
        {
            var made = on.Add(new T());
            _components.Add(made);
            return made;
        }
        if (_nextComponent >= _components.Count || _components[_nextComponent] is not T c || c.Owner != on)
            throw new InvalidOperationException($"{Template.Name} built other components than its first copy");
        _nextComponent++;
        return c;
    }

    internal void BeginReuse()
    {
        Reusing = true;
        _nextObject = 0;
        _nextComponent = 0;
    }

    // Waiting in its pool, and whether it has been made new since it went there.
    internal bool InPool, Renewed;
}

/// <summary>
/// Spent copies of reusable templates in one scene, each kind kept for the next copy of the same
/// template: a copy taken from here has the hooks, fields and shape of a new one, and costs no objects.
/// </summary>
internal sealed class CopyPool
{
    /// <summary>Spent copies made new in one frame: a crowd's bodies removed at once are renewed over the next frames.</summary>
    public const int RenewalsPerFrame = 64;

    private readonly Dictionary<Template, Stack<SceneObject>> _spent = new();
    // In the order they came; one taken or renewed before its turn is passed over.
    private readonly Queue<SceneObject> _toRenew = new();

    public int Count { get; private set; }

    public static CopyPool For(Scene scene)
    {
        var p = scene.System<CopyPool>();
        if (p != null) return p;
        p = new CopyPool();
        scene.SetSystem(p);
        scene.Engine.EnsureSystem<CopyPoolStepper>();
        return p;
    }

    public void Put(SceneObject root)
    {
        var parts = root.Copy!;
        if (!_spent.TryGetValue(parts.Template, out var stack)) _spent[parts.Template] = stack = new Stack<SceneObject>();
        stack.Push(root);
        Count++;
        parts.InPool = true;
        parts.Renewed = false;
        _toRenew.Enqueue(root);
    }

    public SceneObject? Take(Template t)
    {
        if (!_spent.TryGetValue(t, out var stack)) return null;
        while (stack.Count > 0)
        {
            var root = stack.Pop();
            Count--;
            root.Copy!.InPool = false;
            // Destroyed while it waited (a scene cleanup): not to be used again.
            if (!root.IsDestroyed && !root.IsGone) return root;
        }
        return null;
    }

    public void RenewSome(Engine engine)
    {
        int done = 0;
        while (done < RenewalsPerFrame && _toRenew.Count > 0)
        {
            var root = _toRenew.Dequeue();
            var parts = root.Copy!;
            if (!parts.InPool || parts.Renewed || root.IsDestroyed || root.IsGone) continue;
            engine.Renew(root);
            done++;
        }
    }
}

/// <summary>Makes a few of the active scene's spent copies new each frame, before anything spawns.</summary>
internal sealed class CopyPoolStepper : IFrameSystem
{
    public void BeforeFrame(Engine engine) => engine.ActiveScene.System<CopyPool>()?.RenewSome(engine);
    public void AfterFrame(Engine engine) { }
}

public sealed partial class Engine
{
    private readonly List<Component> _reuseScratch = new();

    /// <summary>
    /// A copy of <paramref name="template"/> as <see cref="Instantiate(Template, Vector3, Quaternion, SceneObject?, Action{SceneObject}?)"/>
    /// makes it, taken from the scene's spent copies of that template when there is one.
    /// </summary>
    public SceneObject Spawn(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null,
        Action<SceneObject>? setup = null)
    {
        var scene = parent?.Scene ?? ActiveScene;
        var root = template.Reusable ? scene.System<CopyPool>()?.Take(template) : null;
        if (root == null) return Instantiate(template, position, rotation, parent, setup);
        Lifecycle.BeginDefer();
        try
        {
            // Not yet made new by the pool's own frames (a crowd spawned right after its bodies went).
            if (!root.Copy!.Renewed) Renew(root);
            root.Copy!.BeginReuse();
            root.Name = template.Name;
            root.Tag = template.Tag;
            root.Layer = template.Layer;
            if (parent != null) root.Transform.SetParent(parent.Transform, keepWorld: false);
            root.Transform.LocalScale = Vector3.One;
            root.Transform.SetPositionAndRotation(position, rotation);
            BuildCopy(template, root, again: true, setup);
            root.SetActive(true);
        }
        finally
        {
            Lifecycle.EndDefer();
        }
        return root;
    }

    /// <summary>
    /// Done with a copy: one of a reusable template goes to its scene's spent copies at once (its
    /// components disabled and destroyed as by <see cref="Destroy"/>, and set back to as new within a
    /// few frames; its objects kept, hidden); anything else is destroyed. True when it was kept.
    /// </summary>
    public bool Recycle(SceneObject root)
    {
        var parts = root.Copy;
        if (parts == null || parts.Root != root || root.IsDestroyed || root.IsGone || root.Scene.IsUnloaded || root.Parent != null)
        {
            Destroy(root);
            return false;
        }
        var comps = _reuseScratch;
        comps.Clear();
        Gather(root, comps);
        for (int i = 0; i < comps.Count; i++) Lifecycle.Remove(comps[i]);
        comps.Clear();
        root.SetActiveSilently(false);
        // Made new in a later frame, or at its next spawn if that comes first: a crowd spawned at once
        // then pays only for its builds, and one removed at once not for its renewal too.
        CopyPool.For(root.Scene).Put(root);
        return true;
    }

    /// <summary>Spent copies waiting in the active scene (tests and benchmarks read it).</summary>
    public int SpentCopies => ActiveScene.System<CopyPool>()?.Count ?? 0;

    // Every component of the hidden copy starts its life again: hooks from created on, fields as new.
    internal void Renew(SceneObject root)
    {
        root.Copy!.Renewed = true;
        var comps = _reuseScratch;
        comps.Clear();
        DropForeign(root, root.Copy!);
        root.Copy!.RestoreObjects();
        Gather(root, comps);
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            c.Created = false;
            c.FirstRunDone = false;
            c.FirstRunQueued = false;
            c.IsRemoved = false;
            c.ResetEnabled();
            if (c is IReusable r) r.ResetForReuse();
        }
        comps.Clear();
    }

    // Objects hung on the copy while it was in play (not made by its build) are not part of the next one.
    private void DropForeign(SceneObject obj, CopyParts parts)
    {
        var children = obj.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].Owner;
            if (child.Copy != parts)
            {
                child.Transform.SetParent(null, keepWorld: true);
                Destroy(child);
            }
            else DropForeign(child, parts);
        }
    }
}
