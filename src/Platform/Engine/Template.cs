using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>
/// A template object: a name and the code that builds one copy (its children, components and their
/// fields). NPC spawners, effects and UI lists make copies with <see cref="Engine.Instantiate(Template, Vector3, Quaternion, SceneObject?, Action{SceneObject}?)"/>.
///
/// The build gets the copy's root, already named, placed and parented; it adds what the copy is made
/// of and should set only what every copy shares. Per-copy values (a spawner's team, a list row's
/// index) go in the setup delegate of Instantiate. Hooks of the copy wait until the build and the
/// setup have both run, so <c>OnCreated</c> and <c>OnEnabled</c> already see per-copy fields.
/// A template holds no state of its own: copies share nothing but the code that built them.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject>? _build;
    private readonly Action<SceneObject, CopyParts>? _reusableBuild;

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>
    /// A template whose spent copies can be used again (<see cref="Engine.Spawn"/>, <see cref="Engine.Recycle"/>):
    /// its build makes every object and component through <see cref="CopyParts"/>, and sets each field
    /// it cares about every time, as it runs again over a spent copy.
    /// </summary>
    public Template(string name, Action<SceneObject, CopyParts> build)
    {
        Name = name;
        _reusableBuild = build;
    }

    public bool Reusable => _reusableBuild != null;

    /// <summary>Name of every copy's root object.</summary>
    public string Name { get; }

    /// <summary>Tag given to each copy's root before the build runs (the build may change it).</summary>
    public string Tag { get; init; } = "Untagged";

    /// <summary>Layer (0..31) given to each copy's root before the build runs.</summary>
    public int Layer { get; init; }

    /// <summary>How many copies have been made (a cheap way to give copies distinct names or seeds).</summary>
    public int CopyCount { get; private set; }

    internal void Build(SceneObject root)
    {
        CopyCount++;
        if (_reusableBuild == null) { _build!(root); return; }
        var parts = new CopyParts(this, root);
        root.Copy = parts;
        _reusableBuild(root, parts);
    }

    internal void Rebuild(SceneObject root)
    {
        CopyCount++;
        _reusableBuild!(root, root.Copy!);
    }
}

public sealed partial class Engine
{
    /// <summary>
    /// Makes a copy of the template at a world position and rotation, under <paramref name="parent"/>
    /// (or at the root of the active scene), then runs <paramref name="setup"/> on it. The copy's hooks
    /// run after both: created and enabled at once (or after the scene build, during one), first run
    /// and frame hooks from the next frame. A build that throws is logged and leaves what it had made.
    /// </summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null,
        Action<SceneObject>? setup = null)
    {
        Lifecycle.BeginDefer();
        SceneObject root;
        try
        {
            root = Create(template.Name, parent);
            root.Tag = template.Tag;
            root.Layer = template.Layer;
            root.Transform.SetPositionAndRotation(position, rotation);
            BuildCopy(template, root, again: false, setup);
        }
        finally
        {
            Lifecycle.EndDefer();
        }
        return root;
    }

    /// <summary>A copy placed by the template's build alone (at the parent's origin, or the world's).</summary>
    public SceneObject Instantiate(Template template, SceneObject? parent = null, Action<SceneObject>? setup = null)
    {
        if (parent == null) return Instantiate(template, Vector3.Zero, Quaternion.Identity, null, setup);
        return Instantiate(template, parent.Transform.Position, parent.Transform.Rotation, parent, setup);
    }

    // A build that throws leaves the copy as far as it got, with one log line, rather than failing the caller.
    private void BuildCopy(Template template, SceneObject root, bool again, Action<SceneObject>? setup)
    {
        try
        {
            if (again) template.Rebuild(root); else template.Build(root);
            setup?.Invoke(root);
        }
        catch (Exception e)
        {
            Log.Error($"copy of {template.Name} failed to build: {e.Message}");
        }
    }
}
