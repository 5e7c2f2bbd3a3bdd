using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace ZombieSiege.Platform;

/// <summary>Extra test a query applies to each candidate collider; return false to skip it.</summary>
public delegate bool ColliderFilter(Collider collider);

/// <summary>
/// The physics of one scene over a Jitter2 world: colliders, the simulation step, trigger overlaps and
/// the queries (ray, sphere cast, overlap). It lives in <c>scene.System&lt;PhysicsWorld&gt;()</c> and goes
/// with the scene. Queries allocate nothing: hits are structs, lists are the caller's, filters are cached.
/// Kinematic non-trigger shapes (the living crowd) stay out of the library's tree, in a <see cref="ShapeGrid"/>
/// every query also asks; a simulated body that comes near one meets a stand-in body in the tree.
/// </summary>
public sealed class PhysicsWorld : IDisposable, IBroadPhaseFilter
{
    /// <summary>Largest simulation step, seconds; a longer frame is split so a big dt stays stable.</summary>
    public const float MaxStep = 1f / 60f;
    /// <summary>At most this many steps per frame: a stalled frame slows the simulation rather than spiralling.</summary>
    public const int MaxStepsPerFrame = 8;

    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<Collider> _driven = new();
    private readonly List<Collider> _dynamic = new();
    private readonly ShapeGrid _grid = new();
    private readonly List<Collider> _proxied = new();
    private readonly List<int> _gridFound = new();
    private readonly List<Collider> _tree = new();
    private bool _kinematicInTree;
    private int _frame;
    private readonly List<IDynamicTreeProxy> _scratchEntries = new();
    private HashSet<long> _pairs = new();
    private HashSet<long> _pairsNow = new();
    private readonly List<(Collider trigger, Collider other)> _entered = new();
    private readonly uint[] _ignoreMatrix = new uint[32];
    private static int _nextId = 1;
    private readonly HashSet<long> _ignoredPairs = new();
    private bool _disposed;

    // Per-query state read by the cached filters (queries run on the main thread, one at a time).
    private int _qMask;
    private bool _qTriggers;
    private bool _qDynamic = true;
    private SceneObject? _qIgnore;
    private ICollection<SceneObject>? _qIgnoreSet;
    private ColliderFilter? _qFilter;
    private Collider? _qSelf;
    private List<RayHit>? _qAll;
    private Vector3 _qOrigin, _qDir;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayCollect;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;

    private PhysicsWorld(Engine engine)
    {
        Engine = engine;
        // The default solver's order of contacts changes from run to run, so two runs of one seed part
        // ways at the first corpse; the repeatable order costs little at our body counts.
        _world = new World { SubstepCount = 2, Gravity = new JVector(0, -9.81f, 0), SolveMode = SolveMode.Deterministic };
        _world.BroadPhaseFilter = this;
        _world.DynamicTree.Filter = TreePairs;
        _rayPre = proxy => Accept(proxy);
        _rayCollect = CollectRay;
        _sweepPre = proxy => Accept(proxy);
        // Corpses do not shove the living around, and the living do not kick corpses.
        IgnoreLayerCollision(PhysicsLayers.Ragdoll, PhysicsLayers.Npc);
        IgnoreLayerCollision(PhysicsLayers.Ragdoll, PhysicsLayers.Player);
        IgnoreLayerCollision(PhysicsLayers.Projectile, PhysicsLayers.Player);
    }

    public Engine Engine { get; }
    public World Jitter => _world;
    public IReadOnlyList<Collider> Colliders => _colliders;
    public int ColliderCount => _colliders.Count;

    /// <summary>
    /// Keeps moved kinematic shapes in the library's tree instead of the grid: the reference the grid's
    /// answers are checked against. Takes effect only before the first collider joins.
    /// </summary>
    internal bool KinematicInTree
    {
        get => _kinematicInTree;
        set { if (_colliders.Count == 0) _kinematicInTree = value; }
    }

    /// <summary>Whether the world steps itself each frame (a page may switch it off and on).</summary>
    public bool AutoSimulation { get; set; } = true;

    public Vector3 Gravity
    {
        get => PhysicsMath.ToNumerics(_world.Gravity);
        set => _world.Gravity = PhysicsMath.ToJitter(value);
    }

    /// <summary>The scene's world, made on first use; the engine steps the active scene's world each frame.</summary>
    public static PhysicsWorld For(Scene scene)
    {
        var w = scene.System<PhysicsWorld>();
        if (w != null && !w._disposed) return w;
        w = new PhysicsWorld(scene.Engine);
        scene.SetSystem(w);
        scene.Engine.EnsureSystem<PhysicsStepper>();
        PhysicsWarmUp.StartOnce();
        return w;
    }

    /// <summary>The active scene's world, or null when nothing physical exists there yet.</summary>
    public static PhysicsWorld? Of(Engine engine) => engine.ActiveScene.System<PhysicsWorld>();

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (ignore) { _ignoreMatrix[a] |= 1u << b; _ignoreMatrix[b] |= 1u << a; }
        else { _ignoreMatrix[a] &= ~(1u << b); _ignoreMatrix[b] &= ~(1u << a); }
    }

    /// <summary>Two colliders pass through each other (an NPC and the player it follows); queries of one skip the other.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a.Id == 0) a.Id = Interlocked.Increment(ref _nextId);
        if (b.Id == 0) b.Id = Interlocked.Increment(ref _nextId);
        long key = PairKey(a.Id, b.Id);
        if (ignore) _ignoredPairs.Add(key); else _ignoredPairs.Remove(key);
    }

    public bool IsCollisionIgnored(Collider a, Collider b) => _ignoredPairs.Count > 0 && _ignoredPairs.Contains(PairKey(a.Id, b.Id));

    // ---------------- registration ----------------

    internal void Add(Collider c)
    {
        if (_disposed || c.IsRegistered) return;
        var t = c.Transform;
        if (c.Id == 0) c.Id = Interlocked.Increment(ref _nextId);
        c.SyncedVersion = t.Version;
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        if (!_kinematicInTree && c.Kind == BodyKind.Kinematic && !c.IsTrigger) { _grid.Add(c, t, c.GridShapeNow()); return; }
        c.TreeIndex = _tree.Count;
        _tree.Add(c);
        var body = _world.CreateRigidBody();
        // Pose and kind come before the shape, so the tree judges its first pairs on the real body.
        body.Position = PhysicsMath.ToJitter(t.Position);
        body.Orientation = PhysicsMath.ToJitter(t.Rotation);
        switch (c.Kind)
        {
            case BodyKind.Static: body.MotionType = MotionType.Static; break;
            case BodyKind.Kinematic: body.MotionType = MotionType.Kinematic; body.AffectedByGravity = false; break;
        }
        body.AddShape(c.MakeOffsetShape(), c.Kind == BodyKind.Dynamic ? MassInertiaUpdateMode.Update : MassInertiaUpdateMode.Preserve);
        body.Tag = c;
        body.Friction = Math.Clamp(c.Friction, 0f, 1f);
        body.Restitution = Math.Clamp(c.Restitution, 0f, 1f);
        if (c.Kind == BodyKind.Dynamic)
        {
            body.SetMassInertia(MathF.Max(0.01f, c.Mass));
            body.MotionType = MotionType.Dynamic;
            SetDamping(c, body, _dampedStep);
            c.DynamicIndex = _dynamic.Count;
            _dynamic.Add(c);
        }
        c.Body = body;
        if (c.IsTrigger) _triggers.Add(c);
    }

    internal void Remove(Collider c)
    {
        if (c.GridIndex >= 0)
        {
            _grid.Remove(c);
            DropProxy(c);
        }
        else if (c.Body != null)
        {
            if (!_disposed) _world.Remove(c.Body);
            c.Body = null;
            if (c.DynamicIndex >= 0) SwapRemove(_dynamic, c, c.DynamicIndex, static (x, i) => x.DynamicIndex = i);
            c.DynamicIndex = -1;
            if (c.IsTrigger) _triggers.Remove(c);
            SwapRemove(_tree, c, c.TreeIndex, static (x, i) => x.TreeIndex = i);
            c.TreeIndex = -1;
        }
        else return;
        int li = c.ListIndex;
        if (li >= 0 && li < _colliders.Count && _colliders[li] == c) SwapRemove(_colliders, c, li, static (x, i) => x.ListIndex = i);
        c.ListIndex = -1;
    }

    internal void GridLayerChanged(Collider c, int old) => _grid.LayerChanged(c, old);

    /// <summary>Takes a grid shape's pose at once, not at the next step (a walker that just moved).</summary>
    internal void PlaceNow(Collider c)
    {
        int i = c.GridIndex;
        if (i < 0 || !_grid.Sync(i)) return;
        ref var g = ref _grid.Slots[i];
        if (!g.HasProxy || c.Proxy == null) return;
        c.Proxy.Position = g.Pose;
        c.Proxy.Orientation = g.Rotation;
    }

    private static void SwapRemove(List<Collider> list, Collider c, int i, Action<Collider, int> setIndex)
    {
        if (i < 0 || i >= list.Count || list[i] != c) return;
        int last = list.Count - 1;
        list[i] = list[last];
        setIndex(list[i], i);
        list.RemoveAt(last);
    }

    internal void Rebuild(Collider c)
    {
        Remove(c);
        Add(c);
    }

    // ---------------- stepping ----------------

    /// <summary>Moves static and kinematic bodies to where their transforms now are.</summary>
    public void SyncTransforms() => Sync(0f);

    // Kinematic bodies that moved this frame are carried by velocity through the step, so the tree
    // re-inserts them only when they leave their enlarged boxes; setting a pose re-inserts at once.
    private void Sync(float dt)
    {
        var slots = _grid.Slots;
        for (int i = 0; i < _grid.Count; i++)
        {
            // A crowd's transforms lie far apart: the ones a few slots on start loading now.
            if (i + 8 < _grid.Count) Prefetch.Object(slots[i + 8].Transform);
            if (!_grid.Sync(i)) continue;
            ref var g = ref _grid.Slots[i];
            if (!g.HasProxy) continue;
            var proxy = g.Collider.Proxy!;
            var rot = PhysicsMath.ToNumerics(g.Rotation);
            if (dt > 0f && Drive(g.Collider, proxy, g.Pose, rot, dt)) continue;
            proxy.Position = g.Pose;
            if (!SameRotation(PhysicsMath.ToNumerics(proxy.Orientation), rot)) proxy.Orientation = g.Rotation;
        }
        for (int i = 0; i < _tree.Count; i++)
        {
            var c = _tree[i];
            var t = c.Transform;
            if (t.Version == c.SyncedVersion || c.Body == null) continue;
            var body = c.Body;
            var pos = PhysicsMath.ToJitter(t.Position);
            var rot = t.Rotation;
            c.SyncedVersion = t.Version;
            if (dt > 0f && c.Kind == BodyKind.Kinematic && Drive(c, body, pos, rot, dt)) continue;
            body.Position = pos;
            if (!SameRotation(PhysicsMath.ToNumerics(body.Orientation), rot)) body.Orientation = PhysicsMath.ToJitter(rot);
            if (c.Kind == BodyKind.Dynamic) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; }
        }
    }

    /// <summary>Longest move per frame carried by velocity, world units; a longer one is a teleport and is set outright.</summary>
    private const float MaxDriven = 2f;

    private bool Drive(Collider c, JBody body, JVector pos, Quaternion rot, float dt)
    {
        var move = pos - body.Position;
        if (move.LengthSquared() > MaxDriven * MaxDriven) return false;
        var cur = PhysicsMath.ToNumerics(body.Orientation);
        var spin = Vector3.Zero;
        if (!SameRotation(cur, rot))
        {
            var d = rot * Quaternion.Conjugate(cur);
            if (d.W < 0f) d = Quaternion.Negate(d);
            var axis = new Vector3(d.X, d.Y, d.Z);
            float s = axis.Length();
            float angle = 2f * MathF.Atan2(s, d.W);
            if (s > 1e-9f) spin = axis * (angle / (s * dt));
        }
        body.Velocity = move * (1f / dt);
        body.AngularVelocity = PhysicsMath.ToJitter(spin);
        c.DriveTarget = pos;
        c.DriveRotation = rot;
        _driven.Add(c);
        return true;
    }

    /// <summary>Stops the bodies carried this frame, and puts any the step left off its pose exactly there.</summary>
    private void Settle()
    {
        for (int i = 0; i < _driven.Count; i++)
        {
            var c = _driven[i];
            var body = c.Body ?? c.Proxy;
            if (body == null) continue;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            if ((body.Position - c.DriveTarget).LengthSquared() > 1e-8f) body.Position = c.DriveTarget;
            if (!SameRotation(PhysicsMath.ToNumerics(body.Orientation), c.DriveRotation)) body.Orientation = PhysicsMath.ToJitter(c.DriveRotation);
        }
        _driven.Clear();
    }

    /// <summary>The step length the dynamic bodies' damping is worked out for.</summary>
    private float _dampedStep = MaxStep;

    // Jitter2 takes damping as a loss per step; ours is a loss per second, so it follows the step length.
    internal static float DampingPerStep(float perSecond, float step) => 1f - MathF.Pow(1f - Math.Clamp(perSecond, 0f, 1f), step);

    private static void SetDamping(Collider c, JBody body, float step) =>
        body.Damping = (DampingPerStep(c.LinearDamping, step), DampingPerStep(c.AngularDamping, step));

    private void Redamp(float step)
    {
        _dampedStep = step;
        for (int i = 0; i < _dynamic.Count; i++)
            if (_dynamic[i].Body is { } body) SetDamping(_dynamic[i], body, step);
    }

    private static bool SameRotation(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-6f;

    /// <summary>One frame: sync, simulate <paramref name="dt"/> seconds in steps of at most <see cref="MaxStep"/>, write dynamic poses back, report new trigger overlaps.</summary>
    public void Step(float dt, StepProfile? profile = null)
    {
        if (_disposed) return;
        bool simulate = dt > 0f && AutoSimulation;
        long t0 = profile != null ? StepProfile.Now() : 0;
        Sync(simulate ? dt : 0f);
        if (!simulate) return;
        _frame++;
        if (profile != null) { profile.Add("physics: sync", t0); t0 = StepProfile.Now(); }
        if (_dynamic.Count > 0 && _grid.Count > 0) TouchProxies(dt);
        if (_proxied.Count > 0) PruneProxies();
        if (profile != null) { profile.Add("physics: stand-ins", t0); t0 = StepProfile.Now(); }
        int n = Math.Clamp((int)MathF.Ceiling(dt / MaxStep - 1e-4f), 1, MaxStepsPerFrame);
        float h = dt / n;
        if (h != _dampedStep) Redamp(h);
        for (int i = 0; i < n; i++) _world.Step(h, false);
        if (profile != null)
        {
            profile.Add("physics: simulate", t0);
            var timings = _world.DebugTimings;
            for (int i = 0; i < timings.Length && i < (int)World.Timings.Last; i++)
                profile.AddMs("jitter: ", TimingNames[i], timings[i]);
            t0 = StepProfile.Now();
        }
        Settle();
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var c = _dynamic[i];
            if (c.Body == null) continue;
            var t = c.Transform;
            t.SetPositionAndRotation(PhysicsMath.ToNumerics(c.Body.Position), PhysicsMath.ToNumerics(c.Body.Orientation));
            c.SyncedVersion = t.Version;
        }
        UpdateTriggers();
        profile?.Add("physics: write back, triggers", t0);
    }

    private static readonly string[] TimingNames = Enum.GetNames<World.Timings>();

    /// <summary>Frames a stand-in body outlives the last simulated body near its shape.</summary>
    private const int ProxyLinger = 30;
    /// <summary>Reach beyond a simulated body's box and this frame's travel within which grid shapes get stand-ins, world units.</summary>
    private const float ProxyReach = 0.5f;

    // Grid shapes take no part in contacts, so a simulated body that could touch one (a grenade among the
    // crowd) gets kinematic stand-ins in the tree for the shapes around it.
    private void TouchProxies(float dt)
    {
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var d = _dynamic[i];
            var body = d.Body;
            if (body == null || (~_ignoreMatrix[d.Layer] & (uint)_grid.Layers) == 0) continue;
            var box = body.Shapes[0].WorldBoundingBox;
            float reach = body.Velocity.Length() * dt + ProxyReach;
            GatherGrid(PhysicsMath.ToNumerics(box.Min) - new Vector3(reach), PhysicsMath.ToNumerics(box.Max) + new Vector3(reach), _gridFound);
            for (int k = 0; k < _gridFound.Count; k++)
            {
                ref var g = ref _grid.Slots[_gridFound[k]];
                var c = g.Collider;
                if (!PairAllowed(d, c)) continue;
                if (c.Proxy == null) MakeProxy(ref g);
                c.ProxySeen = _frame;
            }
        }
    }

    private void MakeProxy(ref GridSlot g)
    {
        var c = g.Collider;
        var body = _world.CreateRigidBody();
        body.Position = g.Pose;
        body.Orientation = g.Rotation;
        body.MotionType = MotionType.Kinematic;
        body.AffectedByGravity = false;
        body.AddShape(c.MakeOffsetShape(), MassInertiaUpdateMode.Preserve);
        body.Tag = c;
        body.Friction = Math.Clamp(c.Friction, 0f, 1f);
        body.Restitution = Math.Clamp(c.Restitution, 0f, 1f);
        c.Proxy = body;
        g.HasProxy = true;
        _proxied.Add(c);
    }

    private void PruneProxies()
    {
        for (int i = _proxied.Count - 1; i >= 0; i--)
        {
            var c = _proxied[i];
            if (_frame - c.ProxySeen <= ProxyLinger) continue;
            if (c.Proxy != null) _world.Remove(c.Proxy);
            c.Proxy = null;
            if (c.GridIndex >= 0) _grid.Slots[c.GridIndex].HasProxy = false;
            _proxied[i] = _proxied[^1];
            _proxied.RemoveAt(_proxied.Count - 1);
        }
    }

    private void DropProxy(Collider c)
    {
        if (c.Proxy == null) return;
        if (!_disposed) _world.Remove(c.Proxy);
        c.Proxy = null;
        _proxied.Remove(c);
    }

    private void UpdateTriggers()
    {
        if (_triggers.Count == 0 && _pairs.Count == 0) return;
        _pairsNow.Clear();
        _entered.Clear();
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            if (t.Body == null) continue;
            var tShape = t.Body.Shapes[0];
            var box = tShape.WorldBoundingBox;
            var sink = new ProxySink(_scratchEntries);
            _scratchEntries.Clear();
            _world.DynamicTree.Query(ref sink, in box);
            for (int k = 0; k < _scratchEntries.Count; k++)
            {
                if (_scratchEntries[k] is not RigidBodyShape s || s.RigidBody.Tag is not Collider o || s.RigidBody != o.Body) continue;
                if (o == t || o.IsTrigger || o.Kind == BodyKind.Static || o.Owner == t.Owner || !o.IsLive) continue;
                var ob = s.RigidBody;
                var tb = t.Body;
                var qa = tb.Orientation; var qb = ob.Orientation; var pa = tb.Position; var pb = ob.Position;
                if (!NarrowPhase.Overlap(in tShape, in s, in qa, in qb, in pa, in pb)) continue;
                Touching(t, o);
            }
            if (_grid.Count == 0) continue;
            GatherGrid(PhysicsMath.ToNumerics(box.Min), PhysicsMath.ToNumerics(box.Max), _gridFound);
            for (int k = 0; k < _gridFound.Count; k++)
            {
                ref var g = ref _grid.Slots[_gridFound[k]];
                var o = g.Collider;
                if (o.Owner == t.Owner || !o.IsLive) continue;
                var os = g.Shape;
                var tb = t.Body;
                var qa = tb.Orientation; var pa = tb.Position;
                if (!NarrowPhase.Overlap(in tShape, in os, in qa, in g.Rotation, in pa, in g.Pose)) continue;
                Touching(t, o);
            }
        }
        (_pairs, _pairsNow) = (_pairsNow, _pairs);
        for (int i = 0; i < _entered.Count; i++)
        {
            var (t, o) = _entered[i];
            Notify(t.Owner, o.Owner);
            Notify(o.Owner, t.Owner);
        }
        _entered.Clear();
    }

    private void Touching(Collider t, Collider o)
    {
        long key = PairKey(t.Id, o.Id);
        _pairsNow.Add(key);
        if (!_pairs.Contains(key)) _entered.Add((t, o));
    }

    private void Notify(SceneObject target, SceneObject other)
    {
        var comps = target.AllComponents;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsLive) continue;
            try { c.OnTriggerEntered(other); }
            catch (Exception e) { Engine.Log.Error($"trigger of {target.Name} failed: {e.Message}"); }
        }
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    // A crowd of kinematic bodies overlaps by the thousand; pairs with nothing simulated never enter the tree's pair set.
    // A collider that changes kind is re-added, so its pairs are judged anew.
    private static bool TreePairs(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is RigidBodyShape sa && b is RigidBodyShape sb
            && sa.RigidBody.MotionType != MotionType.Dynamic && sb.RigidBody.MotionType != MotionType.Dynamic) return false;
        return World.DefaultDynamicTreeFilter(a, b);
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        if (sa.RigidBody.Tag is not Collider a || sb.RigidBody.Tag is not Collider b) return true;
        return PairAllowed(a, b);
    }

    private bool PairAllowed(Collider a, Collider b)
    {
        if (a.IsTrigger || b.IsTrigger) return false;
        // Contacts only matter when something is simulated; kinematic crowds would otherwise pair up by the thousand.
        if (a.Kind != BodyKind.Dynamic && b.Kind != BodyKind.Dynamic) return false;
        if (a.Group != 0 && a.Group == b.Group) return false;
        if ((_ignoreMatrix[a.Layer] & (1u << b.Layer)) != 0) return false;
        if (_ignoredPairs.Count > 0 && _ignoredPairs.Contains(PairKey(a.Id, b.Id))) return false;
        return true;
    }

    // ---------------- queries ----------------

    // A stand-in body is skipped: its shape is answered from the grid.
    private bool Accept(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && s.RigidBody.Tag is Collider c && s.RigidBody == c.Body && Accept(c);

    private bool Accept(Collider c)
    {
        if ((_qMask & (1 << c.Owner.Layer)) == 0) return false;
        if (c.IsTrigger && !_qTriggers) return false;
        if (!_qDynamic && c.Kind == BodyKind.Dynamic) return false;
        if (c == _qSelf) return false;
        if (_qSelf != null && _ignoredPairs.Count > 0 && _ignoredPairs.Contains(PairKey(_qSelf.Id, c.Id))) return false;
        if (_qIgnore != null && IsUnder(c.Owner, _qIgnore)) return false;
        if (_qIgnoreSet != null && _qIgnoreSet.Count > 0 && _qIgnoreSet.Contains(c.Owner)) return false;
        if (_qFilter != null && !_qFilter(c)) return false;
        return true;
    }

    private static bool IsUnder(SceneObject obj, SceneObject root)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.Owner == root) return true;
        return false;
    }

    private void SetQuery(int mask, SceneObject? ignore, ICollection<SceneObject>? ignoreSet, ColliderFilter? filter, bool triggers)
    {
        _qMask = mask; _qIgnore = ignore; _qIgnoreSet = ignoreSet; _qFilter = filter; _qTriggers = triggers;
        _qDynamic = true; _qSelf = null;
    }

    // Whether a grid shape can be on the query's layers: a ray for walls passes a whole crowd by.
    private bool GridAsked => (_grid.Layers & _qMask) != 0;

    private void ClearQuery()
    {
        _qIgnore = null; _qIgnoreSet = null; _qFilter = null; _qSelf = null; _qAll = null; _qDynamic = true;
    }

    /// <summary>
    /// The nearest collider on <paramref name="layerMask"/> along the ray, skipping <paramref name="ignore"/>
    /// and everything under it (the caster), objects in <paramref name="ignoreSet"/>, and what the filter refuses.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RayHit hit,
        SceneObject? ignore = null, ICollection<SceneObject>? ignoreSet = null, ColliderFilter? filter = null, bool hitTriggers = false)
    {
        hit = default;
        if (_disposed || !(maxDistance > 0f) || !Normalize(ref direction)) return false;
        SetQuery(layerMask, ignore, ignoreSet, filter, hitTriggers);
        try
        {
            Collider? best = null;
            float bound = maxDistance;
            JVector normal = default;
            if (_world.DynamicTree.RayCast(PhysicsMath.ToJitter(origin), PhysicsMath.ToJitter(direction), maxDistance,
                    _rayPre, null, out var proxy, out var n, out var lambda)
                && proxy is RigidBodyShape s && s.RigidBody.Tag is Collider c)
            {
                best = c; bound = lambda; normal = n;
            }
            if (GridAsked) GridRay(origin, direction, ref bound, ref best, ref normal);
            if (best == null) return false;
            hit = new RayHit { Collider = best, Distance = bound, Point = origin + direction * bound, Normal = PhysicsMath.ToNumerics(normal) };
            return true;
        }
        finally { ClearQuery(); }
    }

    /// <summary>Every collider the ray passes through, nearest first, into <paramref name="into"/> (cleared first); returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RayHit> into,
        SceneObject? ignore = null, ColliderFilter? filter = null, bool hitTriggers = false)
    {
        into.Clear();
        if (_disposed || !(maxDistance > 0f) || !Normalize(ref direction)) return 0;
        SetQuery(layerMask, ignore, null, filter, hitTriggers);
        _qAll = into;
        _qOrigin = origin;
        _qDir = direction;
        try
        {
            _world.DynamicTree.RayCast(PhysicsMath.ToJitter(origin), PhysicsMath.ToJitter(direction), maxDistance,
                _rayPre, _rayCollect, out _, out _, out _);
            if (GridAsked) GridRayAll(origin, direction, maxDistance, into);
        }
        finally { ClearQuery(); }
        // Insertion sort: few hits, no allocation.
        for (int i = 1; i < into.Count; i++)
        {
            var h = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].Distance > h.Distance) { into[j + 1] = into[j]; j--; }
            into[j + 1] = h;
        }
        return into.Count;
    }

    private bool CollectRay(DynamicTree.RayCastResult r)
    {
        if (_qAll != null && r.Entity is RigidBodyShape s && s.RigidBody.Tag is Collider c)
            _qAll.Add(new RayHit { Collider = c, Distance = r.Lambda, Point = _qOrigin + _qDir * r.Lambda, Normal = PhysicsMath.ToNumerics(r.Normal) });
        return false; // keep looking: we want them all
    }

    /// <summary>Sweeps a sphere along the ray; the first collider it touches (distance 0 when it starts inside one).</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, out RayHit hit,
        SceneObject? ignore = null, ColliderFilter? filter = null, bool hitTriggers = false)
    {
        hit = default;
        if (_disposed || !(maxDistance > 0f) || !(radius > 0f) || !Normalize(ref direction)) return false;
        SetQuery(layerMask, ignore, null, filter, hitTriggers);
        try
        {
            var pos = PhysicsMath.ToJitter(origin);
            var dir = PhysicsMath.ToJitter(direction);
            bool found = _world.DynamicTree.SweepCastSphere(radius, in pos, in dir, maxDistance, _sweepPre, null,
                out var proxy, out _, out var pointB, out var normal, out var lambda);
            Collider? best = found && proxy is RigidBodyShape s && s.RigidBody.Tag is Collider c ? c : null;
            if (best == null) lambda = float.PositiveInfinity;
            if (GridAsked)
                GridSweep(SupportPrimitives.CreateSphere(radius), JQuaternion.Identity, origin, new Vector3(radius), direction, maxDistance,
                    ref lambda, ref best, ref pointB, ref normal);
            if (best == null) return false;
            hit = new RayHit { Collider = best, Distance = lambda, Point = PhysicsMath.ToNumerics(pointB), Normal = -PhysicsMath.ToNumerics(normal) };
            return true;
        }
        finally { ClearQuery(); }
    }

    /// <summary>Every collider on the mask that overlaps the sphere (explosions), into <paramref name="into"/> (cleared first).</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> into, bool hitTriggers = false)
    {
        into.Clear();
        if (_disposed || !(radius > 0f)) return 0;
        SetQuery(layerMask, null, null, null, hitTriggers);
        try
        {
            var box = new JBoundingBox(PhysicsMath.ToJitter(center - new Vector3(radius)), PhysicsMath.ToJitter(center + new Vector3(radius)));
            _scratchEntries.Clear();
            var sink = new ProxySink(_scratchEntries);
            _world.DynamicTree.Query(ref sink, in box);
            var sphere = SupportPrimitives.CreateSphere(radius);
            var qa = JQuaternion.Identity;
            var pa = PhysicsMath.ToJitter(center);
            for (int i = 0; i < _scratchEntries.Count; i++)
            {
                var proxy = _scratchEntries[i];
                if (!Accept(proxy)) continue;
                var s = (RigidBodyShape)proxy;
                var qb = s.RigidBody.Orientation; var pb = s.RigidBody.Position;
                if (NarrowPhase.Overlap(in sphere, in s, in qa, in qb, in pa, in pb)) into.Add((Collider)s.RigidBody.Tag!);
            }
            if (GridAsked)
            {
                GatherGrid(center - new Vector3(radius), center + new Vector3(radius), _gridFound);
                for (int i = 0; i < _gridFound.Count; i++)
                {
                    ref var g = ref _grid.Slots[_gridFound[i]];
                    if (!Accept(g.Collider)) continue;
                    var gs = g.Shape;
                    if (NarrowPhase.Overlap(in sphere, in gs, in qa, in g.Rotation, in pa, in g.Pose)) into.Add(g.Collider);
                }
            }
        }
        finally { ClearQuery(); }
        return into.Count;
    }

    // ---------------- the grid's side of the queries ----------------

    private void GatherGrid(Vector3 min, Vector3 max, List<int> into)
    {
        into.Clear();
        if (_grid.Count == 0) return;
        _grid.BeginQuery();
        var slots = _grid.Slots;
        var boxes = _grid.Boxes;
        var wide = _grid.Wide;
        for (int i = 0; i < wide.Count; i++)
            if (BoxesMeet(in boxes[wide[i]], min, max)) into.Add(wide[i]);
        if (!_grid.Clip(min, max, out int x0, out int z0, out int x1, out int z1)) return;
        if (_grid.TooManyCells(x0, z0, x1, z1))
        {
            for (int i = 0; i < _grid.Count; i++)
                if (slots[i].WideIndex < 0 && BoxesMeet(in boxes[i], min, max)) into.Add(i);
            return;
        }
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var cell = _grid.CellEntries(x, z);
                for (int k = 0; k < cell.Length; k++)
                {
                    int idx = cell[k];
                    if (_grid.Visit(idx) && BoxesMeet(in boxes[idx], min, max)) into.Add(idx);
                }
            }
    }

    private static bool BoxesMeet(in GridBox c, Vector3 min, Vector3 max) =>
        c.Min.X <= max.X && c.Max.X >= min.X && c.Min.Y <= max.Y && c.Max.Y >= min.Y && c.Min.Z <= max.Z && c.Max.Z >= min.Z;

    // The nearest grid hit nearer than `bound`, walking the cells the ray crosses and stopping once a hit lies in those already walked.
    private void GridRay(Vector3 origin, Vector3 dir, ref float bound, ref Collider? best, ref JVector normal)
    {
        _grid.BeginQuery();
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        var boxes = _grid.Boxes;
        var wide = _grid.Wide;
        for (int i = 0; i < wide.Count; i++)
            if (RayMeetsBox(origin, inv, boxes[wide[i]].Min, boxes[wide[i]].Max, bound)) TryRay(wide[i], origin, dir, ref bound, ref best, ref normal);
        var walk = new ShapeGrid.RayWalk(_grid, origin, dir, bound);
        while (walk.Next(out int cx, out int cz, out float exit))
        {
            var cell = _grid.CellEntries(cx, cz);
            for (int k = 0; k < cell.Length; k++)
            {
                int idx = cell[k];
                if (RayMeetsBox(origin, inv, boxes[idx].Min, boxes[idx].Max, bound) && _grid.Visit(idx))
                    TryRay(idx, origin, dir, ref bound, ref best, ref normal);
            }
            if (bound <= exit) break;
        }
    }

    private void GridRayAll(Vector3 origin, Vector3 dir, float max, List<RayHit> into)
    {
        _grid.BeginQuery();
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        var boxes = _grid.Boxes;
        var wide = _grid.Wide;
        for (int i = 0; i < wide.Count; i++)
            if (RayMeetsBox(origin, inv, boxes[wide[i]].Min, boxes[wide[i]].Max, max)) CollectGridRay(wide[i], origin, dir, max, into);
        var walk = new ShapeGrid.RayWalk(_grid, origin, dir, max);
        while (walk.Next(out int cx, out int cz, out _))
        {
            var cell = _grid.CellEntries(cx, cz);
            for (int k = 0; k < cell.Length; k++)
            {
                int idx = cell[k];
                if (RayMeetsBox(origin, inv, boxes[idx].Min, boxes[idx].Max, max) && _grid.Visit(idx))
                    CollectGridRay(idx, origin, dir, max, into);
            }
        }
    }

    private void CollectGridRay(int i, Vector3 origin, Vector3 dir, float max, List<RayHit> into)
    {
        float bound = max;
        Collider? hitC = null;
        JVector n = default;
        if (TryRay(i, origin, dir, ref bound, ref hitC, ref n))
            into.Add(new RayHit { Collider = hitC!, Distance = bound, Point = origin + dir * bound, Normal = PhysicsMath.ToNumerics(n) });
    }

    // The caller has found the ray meets the shape's box within bound.
    private bool TryRay(int i, Vector3 origin, Vector3 dir, ref float bound, ref Collider? best, ref JVector normal)
    {
        ref var g = ref _grid.Slots[i];
        // The layer from the slot and the exact test first: only a true hit reads the collider and its objects.
        if ((_qMask & (1 << g.Layer)) == 0) return false;
        var o = PhysicsMath.ToJitter(origin) - g.Pose;
        var d = PhysicsMath.ToJitter(dir);
        JVector.ConjugatedTransform(in o, in g.Rotation, out var lo);
        JVector.ConjugatedTransform(in d, in g.Rotation, out var ld);
        if (!g.Shape.LocalRayCast(in lo, in ld, out var ln, out float t) || !(t < bound)) return false;
        if (!Accept(g.Collider)) return false;
        bound = t;
        best = g.Collider;
        JVector.Transform(in ln, in g.Rotation, out normal);
        return true;
    }

    private static bool RayMeetsBox(Vector3 o, Vector3 inv, Vector3 min, Vector3 max, float bound)
    {
        var a = (min - o) * inv;
        var b = (max - o) * inv;
        var lo = Vector3.Min(a, b);
        var hi = Vector3.Max(a, b);
        // NaN (a ray along a face) compares false and is let through to the exact test.
        float enter = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float exit = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, bound));
        return !(enter > exit);
    }

    // Sweeps a shape (its half-extent `ext` round `origin`) past the grid shapes; a hit nearer than `lambda` replaces the one given.
    private void GridSweep<T>(in T shape, JQuaternion rotation, Vector3 origin, Vector3 ext, Vector3 dir, float max,
        ref float lambda, ref Collider? best, ref JVector pointB, ref JVector normal) where T : ISupportMappable
    {
        var end = origin + dir * max;
        GatherGrid(Vector3.Min(origin, end) - ext, Vector3.Max(origin, end) + ext, _gridFound);
        var pa = PhysicsMath.ToJitter(origin);
        var va = PhysicsMath.ToJitter(dir);
        var vb = JVector.Zero;
        for (int i = 0; i < _gridFound.Count; i++)
        {
            ref var g = ref _grid.Slots[_gridFound[i]];
            if (!Accept(g.Collider)) continue;
            var gs = g.Shape;
            if (!NarrowPhase.Sweep(in shape, in gs, in rotation, in g.Rotation, in pa, in g.Pose, in va, in vb,
                    out _, out var pb, out var n, out float t)) continue;
            if (!(t <= max) || !(t < lambda)) continue;
            lambda = t; best = g.Collider; pointB = pb; normal = n;
        }
    }

    // ---------------- character support ----------------

    /// <summary>Sweeps an upright capsule (centre, radius, cylinder half-length); skips <paramref name="self"/>'s object and dynamic bodies.</summary>
    internal bool CapsuleSweep(Collider self, Vector3 center, float radius, float halfLength, Vector3 direction, float maxDistance, int mask,
        out RayHit hit)
    {
        hit = default;
        if (_disposed || !(maxDistance > 0f) || !Normalize(ref direction)) return false;
        SetQuery(mask, self.Owner, null, null, false);
        _qDynamic = false;
        _qSelf = self;
        try
        {
            var q = JQuaternion.Identity;
            var pos = PhysicsMath.ToJitter(center);
            var dir = PhysicsMath.ToJitter(direction);
            bool found = _world.DynamicTree.SweepCastCapsule(radius, halfLength, in q, in pos, in dir, maxDistance, _sweepPre, null,
                out var proxy, out _, out var pointB, out var normal, out var lambda);
            Collider? best = found && proxy is RigidBodyShape s && s.RigidBody.Tag is Collider c ? c : null;
            if (best == null) lambda = float.PositiveInfinity;
            if (GridAsked)
                GridSweep(SupportPrimitives.CreateCapsule(radius, halfLength), q, center, new Vector3(radius, radius + halfLength, radius),
                    direction, maxDistance, ref lambda, ref best, ref pointB, ref normal);
            if (best == null) return false;
            hit = new RayHit { Collider = best, Distance = lambda, Point = PhysicsMath.ToNumerics(pointB), Normal = -PhysicsMath.ToNumerics(normal) };
            return true;
        }
        finally { ClearQuery(); }
    }

    /// <summary>Pushes an upright capsule out of what it overlaps; returns the total push.</summary>
    internal Vector3 Depenetrate(Collider self, Vector3 center, float radius, float halfLength, int mask, int iterations = 3)
    {
        var total = Vector3.Zero;
        if (_disposed) return total;
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        var ext = new Vector3(radius, radius + halfLength, radius);
        for (int it = 0; it < iterations; it++)
        {
            SetQuery(mask, self.Owner, null, null, false);
            _qDynamic = false;
            _qSelf = self;
            bool moved = false;
            try
            {
                var box = new JBoundingBox(PhysicsMath.ToJitter(center - ext), PhysicsMath.ToJitter(center + ext));
                _scratchEntries.Clear();
                var sink = new ProxySink(_scratchEntries);
                _world.DynamicTree.Query(ref sink, in box);
                var qa = JQuaternion.Identity;
                for (int i = 0; i < _scratchEntries.Count; i++)
                {
                    var proxy = _scratchEntries[i];
                    if (!Accept(proxy)) continue;
                    var s = (RigidBodyShape)proxy;
                    var qb = s.RigidBody.Orientation; var pb = s.RigidBody.Position;
                    if (Push(in capsule, in s, in qa, in qb, in pb, ref center, ref total)) moved = true;
                }
                if (GridAsked)
                {
                    GatherGrid(center - ext, center + ext, _gridFound);
                    for (int i = 0; i < _gridFound.Count; i++)
                    {
                        ref var g = ref _grid.Slots[_gridFound[i]];
                        if (!Accept(g.Collider)) continue;
                        var gs = g.Shape;
                        if (Push(in capsule, in gs, in qa, in g.Rotation, in g.Pose, ref center, ref total)) moved = true;
                    }
                }
            }
            finally { ClearQuery(); }
            if (!moved) break;
        }
        return total;
    }

    private static bool Push<TA>(in TA capsule, in RigidBodyShape s, in JQuaternion qa, in JQuaternion qb, in JVector pb, ref Vector3 center, ref Vector3 total)
        where TA : ISupportMappable
    {
        var pa = PhysicsMath.ToJitter(center);
        if (!NarrowPhase.MprEpa(in capsule, in s, in qa, in qb, in pa, in pb, out _, out _, out var n, out var pen, 0.02f)) return false;
        if (!(pen > 1e-4f) || !float.IsFinite(pen)) return false;
        var push = -PhysicsMath.ToNumerics(n) * (pen + 0.001f);
        center += push;
        total += push;
        return true;
    }

    private static bool Normalize(ref Vector3 v)
    {
        float l = v.Length();
        if (!(l > 1e-9f) || !float.IsFinite(l)) return false;
        v /= l;
        return true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var c in _colliders)
        {
            c.Body = null; c.Proxy = null; c.ListIndex = -1; c.GridIndex = -1; c.TreeIndex = -1; c.DynamicIndex = -1; c.World = null;
        }
        _colliders.Clear();
        _dynamic.Clear();
        _tree.Clear();
        _proxied.Clear();
        _triggers.Clear();
        _world.Dispose();
    }

    ~PhysicsWorld()
    {
        // Jitter2 keeps its bodies in unmanaged memory; a world whose scene was never unloaded must still free it.
        if (!_disposed) { _disposed = true; try { _world.Dispose(); } catch { } }
    }

    /// <summary>Collects broad-phase candidates into a reused list.</summary>
    private readonly struct ProxySink : ISink<IDynamicTreeProxy>
    {
        private readonly List<IDynamicTreeProxy> _into;
        public ProxySink(List<IDynamicTreeProxy> into) { _into = into; }
        public void Add(in IDynamicTreeProxy item) => _into.Add(item);
    }
}

/// <summary>Steps the active scene's physics world before the component frame hooks.</summary>
internal sealed class PhysicsStepper : IFrameSystem
{
    public void BeforeFrame(Engine engine) => PhysicsWorld.Of(engine)?.Step(engine.Clock.Dt, engine.Profile);
    public void AfterFrame(Engine engine) { }
}
