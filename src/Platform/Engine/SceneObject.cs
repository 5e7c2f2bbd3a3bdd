namespace ZombieSiege.Platform;

/// <summary>
/// An object of a scene: name, tag, layer, active flag, transform and components.
/// Activation changes run the component hooks at once; destruction waits for the end of the frame.
/// </summary>
public sealed class SceneObject
{
    private bool _activeSelf = true;
    private int _layer;
    internal readonly List<Component> Components = new();
    // Listed in its scene's roots (saves a scan of the roots on every reparenting).
    internal bool InRoots;
    // The copy of a reusable template this object was built as part of, if any.
    internal CopyParts? Copy;

    internal SceneObject(Engine engine, Scene scene, string name)
    {
        Engine = engine;
        Scene = scene;
        _name = name;
        Transform = new Transform(this);
    }

    public Engine Engine { get; }
    public Scene Scene { get; internal set; }
    public string Name
    {
        get => _name;
        set { if (_name == value) return; _name = value; Engine.SearchVersion++; }
    }

    private string _name;
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }

    /// <summary>Physics layer, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0..31");
            if (value == _layer) return;
            int old = _layer;
            _layer = value;
            // The physics grid counts its shapes per layer, so a query on other layers can pass a crowd by.
            for (int i = 0; i < Components.Count; i++) if (Components[i] is Collider c) c.LayerChanged(old);
        }
    }

    /// <summary>Set once destruction is asked for; the object stays in the hierarchy until the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Gone from the scene for good (hooks have run).</summary>
    public bool IsGone { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // A gone ancestor counts too: an object made under it must never come alive.
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.Owner._activeSelf || t.Owner.IsGone) return false;
            return true;
        }
    }

    /// <summary>Shows or hides the object and its subtree (the engine's enable / disable hooks follow).</summary>
    public bool Active
    {
        get => _activeSelf;
        set => SetActive(value);
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsGone) return;
        bool before = ActiveInHierarchy;
        _activeSelf = value;
        Engine.SearchVersion++;
        bool after = ActiveInHierarchy;
        if (before != after) Engine.Lifecycle.HierarchyActivityChanged(this, after);
    }

    internal void SetActiveSilently(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        Engine.SearchVersion++;
    }

    internal void OnReparented(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (wasActive != now) Engine.Lifecycle.HierarchyActivityChanged(this, now);
    }

    public SceneObject? Parent => Transform.Parent?.Owner;

    public string Path
    {
        get
        {
            if (Transform.Parent == null) return Name;
            return Transform.Parent.Owner.Path + "/" + Name;
        }
    }

    public T AddComponent<T>() where T : Component, new() => Add(new T());

    /// <summary>Attaches a component built by the caller (fields already set) and runs its hooks.</summary>
    public T Add<T>(T component) where T : Component
    {
        if (component.Owner != null) throw new InvalidOperationException("component already attached");
        component.Owner = this;
        component.Hooks = HookTable.For(component.GetType());
        Components.Add(component);
        Engine.HierarchyChanged();
        Engine.Lifecycle.ComponentAdded(component);
        return component;
    }

    public T? Get<T>() where T : class
    {
        foreach (var c in Components)
            if (c is T t && !c.IsRemoved) return t;
        return null;
    }

    public bool Has<T>() where T : class => Get<T>() != null;

    public void GetAll<T>(List<T> into) where T : class
    {
        foreach (var c in Components)
            if (c is T t && !c.IsRemoved) into.Add(t);
    }

    /// <summary>First component of type T on this object or below it, depth first.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = Get<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.Owner.GetInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetAllInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetAll(into);
        foreach (var child in Transform.Children) child.Owner.GetAllInChildren(into, includeInactive);
    }

    public T? GetInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Owner.Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    public IReadOnlyList<Component> AllComponents => Components;

    public void Destroy() => Engine.Destroy(this);

    public SceneObject? Child(string name) => Transform.Find(name)?.Owner;

    public override string ToString() => Path;
}
