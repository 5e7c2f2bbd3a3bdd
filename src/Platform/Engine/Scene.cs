using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>Sky, fog and light of a scene; the desktop renderer reads it.</summary>
public sealed class SceneLook
{
    public ColorRgba SkyTop = new(90, 120, 160);
    public ColorRgba SkyBottom = new(170, 180, 190);
    public ColorRgba FogColor = new(150, 160, 170);
    /// <summary>Fog starts and becomes full at these distances (world units). FogFar ≤ 0: no fog.</summary>
    public float FogNear = 30f;
    public float FogFar = 120f;
    public ColorRgba Ambient = new(90, 90, 100);
    public ColorRgba SunColor = new(255, 245, 230);
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    /// <summary>
    /// The colour grade of the 3D view, applied to lit colour after fog and to the sky:
    /// scaled by <see cref="Exposure"/>, then black maps to <see cref="Lift"/> and white to
    /// <see cref="Gain"/>, then raised to 1 / <see cref="Gamma"/>.
    /// </summary>
    public float Exposure = 1f;
    public ColorRgba Lift = new(0, 0, 0);
    public ColorRgba Gain = new(255, 255, 255);
    public float Gamma = 1f;
    /// <summary>Share of the sky under cloud, and how brightly stars show (0..1 each).</summary>
    public float Clouds = 0.4f;
    public float Stars;
    /// <summary>Background colour behind pages that have no 3D view.</summary>
    public ColorRgba Clear = new(20, 22, 28);
}

/// <summary>One loaded scene: its root objects, look and per-scene systems (physics, navigation).</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> Roots = new();
    private readonly Dictionary<Type, object> _systems = new();

    internal Scene(Engine engine, string name) { Engine = engine; Name = name; }

    public Engine Engine { get; }
    public string Name { get; }
    public SceneLook Look { get; } = new();
    public bool IsUnloaded { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => Roots;

    /// <summary>A per-scene system (physics world, navigation grid) that lives and dies with the scene.</summary>
    public T? System<T>() where T : class => _systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetSystem<T>(T system) where T : class => _systems[typeof(T)] = system;

    internal IEnumerable<object> Systems => _systems.Values;
}

/// <summary>Builds a scene's objects by name; the registry holds one per scene name.</summary>
public delegate void SceneBuilder(Scene scene);

public sealed class SceneRegistry
{
    private readonly Dictionary<string, SceneBuilder> _builders = new(StringComparer.Ordinal);

    public void Register(string name, SceneBuilder builder) => _builders[name] = builder;
    public bool Remove(string name) => _builders.Remove(name);
    public bool Contains(string name) => _builders.ContainsKey(name);
    public bool TryGet(string name, out SceneBuilder builder) => _builders.TryGetValue(name, out builder!);
    public IEnumerable<string> Names => _builders.Keys;
}

/// <summary>
/// An asynchronous scene load. It reaches 0.9 progress on the next frame and then waits until
/// <see cref="AllowActivation"/> is set; the switch happens at the end of that frame.
/// </summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name) { SceneName = name; }

    public string SceneName { get; }
    public bool AllowActivation { get; set; } = true;
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>Dropped because another scene took over while this load was still held back.</summary>
    public bool IsAbandoned { get; internal set; }
    /// <summary>No scene of that name exists: the load ended at once without switching.</summary>
    public bool IsFailed { get; internal set; }
    internal long RequestedFrame;
}
