using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>How the dead leave the field, in one place (game seconds, world units).</summary>
public sealed record CorpseRules
{
    /// <summary>From death to the start of sinking: the body falls, settles and lies still.</summary>
    public float LieSeconds { get; init; } = 5f;
    /// <summary>How long the sinking takes.</summary>
    public float SinkSeconds { get; init; } = 2f;
    /// <summary>How far a body sinks before it is removed: below the ground, out of sight.</summary>
    public float SinkDepth { get; init; } = 1.2f;
    /// <summary>Most bodies lying at once; one more and the oldest starts sinking at once.</summary>
    public int MaxLying { get; init; } = 16;
    /// <summary>Most ragdolls simulated at once; one more and the oldest freezes in its pose where it lies.</summary>
    public int MaxSimulated { get; init; } = 8;
    /// <summary>
    /// Most bodies starting to sink, and most removed, in one frame: a crowd killed at once leaves over
    /// a few frames (the rest wait a frame where they are) instead of stalling one. Each costs a walk
    /// of the body's objects (about 9 µs in a crowd of thousands), so 4000 leave in about a second.
    /// </summary>
    public int MaxChangesPerFrame { get; init; } = 64;

    public static readonly CorpseRules Default = new();
}

/// <summary>
/// The dead of one scene, in the order they died. Each body lies for <see cref="CorpseRules.LieSeconds"/>
/// (its ragdoll falls and settles), then lets go of the physics world and sinks into the ground for
/// <see cref="CorpseRules.SinkSeconds"/>, then its object is destroyed. At most
/// <see cref="CorpseRules.MaxLying"/> lie at once, so a long fight keeps a flat count of objects,
/// colliders and memory. Game time drives it: a paused game holds its dead where they are.
/// </summary>
public sealed class CorpseYard
{
    public enum Phase { Lying, Sinking }

    /// <summary>One body: its object, when it died, and where it is on its way out.</summary>
    public struct Body
    {
        public SceneObject Root;
        public Ragdoll? Ragdoll;
        public float DiedAt;
        public Phase Phase;
        public float SinkFrom;
        public float StartY;
        /// <summary>Its ragdoll waits to fall at the yard's next step (it died while the yard was full).</summary>
        public bool FallPending;
        public Vector3 FallImpulse;
        public Collider? FallPart;
        /// <summary>The part the killing hit takes off, if it does.</summary>
        public Collider? Severed;
    }

    private readonly List<Body> _bodies = new();
    // The roots in the yard: a crowd dying at once joins in O(1) each.
    private readonly HashSet<SceneObject> _inYard = new();
    // Ragdolls that fell, oldest first; those that stopped simulating are dropped as the next one falls.
    private readonly List<Ragdoll> _falling = new();
    private int _lying;

    public CorpseRules Rules { get; set; } = CorpseRules.Default;

    /// <summary>Bodies in the order they died, the oldest first.</summary>
    public IReadOnlyList<Body> Bodies => _bodies;
    public int LyingCount => _lying;
    /// <summary>Ragdolls of this yard the simulation still moves.</summary>
    public int SimulatedCount
    {
        get
        {
            int n = 0;
            foreach (var r in _falling) if (r.IsSimulating) n++;
            return n;
        }
    }
    /// <summary>Bodies removed so far (tests and benchmarks read it).</summary>
    public int RemovedCount { get; private set; }

    /// <summary>Just before a body's object is destroyed (marks left on the ground, effects attached to it).</summary>
    public event Action<SceneObject>? Removing;

    /// <summary>The scene's yard, made on first use; the engine steps the active scene's yard each frame.</summary>
    public static CorpseYard For(Scene scene)
    {
        var y = scene.System<CorpseYard>();
        if (y != null) return y;
        y = new CorpseYard();
        scene.SetSystem(y);
        scene.Engine.EnsureSystem<CorpseYardStepper>();
        return y;
    }

    /// <summary>A death: the body joins the yard (once).</summary>
    public void Add(SceneObject root, Ragdoll? ragdoll)
    {
        if (!_inYard.Add(root)) return;
        _bodies.Add(new Body { Root = root, Ragdoll = ragdoll, DiedAt = root.Engine.Clock.Time, Phase = Phase.Lying });
        _lying++;
    }

    /// <summary>
    /// A death whose ragdoll falls with <paramref name="impulse"/> on <paramref name="hitPart"/>: at once
    /// while the yard has room; when it is full, at the yard's next step if it is still lying then (the
    /// oldest go first, so most of a crowd killed at once never needs a ragdoll at all).
    /// </summary>
    public void Add(SceneObject root, Ragdoll ragdoll, Vector3 impulse, Collider? hitPart, Collider? severed = null)
    {
        bool full = _lying >= Rules.MaxLying;
        if (!_inYard.Add(root)) return;
        _bodies.Add(new Body
        {
            Root = root, Ragdoll = ragdoll, DiedAt = root.Engine.Clock.Time, Phase = Phase.Lying,
            FallPending = full, FallImpulse = impulse, FallPart = hitPart, Severed = severed,
        });
        _lying++;
        if (!full) Fall(ragdoll, impulse, hitPart, severed);
    }

    // The newest fall; past the cap the oldest still falling freeze in their pose.
    private void Fall(Ragdoll ragdoll, Vector3 impulse, Collider? hitPart, Collider? severed)
    {
        int w = 0;
        for (int i = 0; i < _falling.Count; i++)
            if (_falling[i].IsSimulating) _falling[w++] = _falling[i];
        _falling.RemoveRange(w, _falling.Count - w);
        int over = _falling.Count - Math.Max(0, Rules.MaxSimulated - 1);
        for (int i = 0; i < over; i++) _falling[i].LetGo();
        if (over > 0) _falling.RemoveRange(0, over);
        if (Rules.MaxSimulated <= 0) return;
        ragdoll.Activate(impulse, hitPart, severed);
        if (ragdoll.IsSimulating) _falling.Add(ragdoll);
    }

    internal void Step(float now)
    {
        var rules = Rules;
        int destroyedBefore = _destroyed;
        int dueToSink = Math.Max(0, _lying - rules.MaxLying), starts = 0, removals = 0;
        // Kept bodies are written back in place: thousands leaving in one frame cost one pass, in order.
        int w = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Root.IsDestroyed)
            {
                if (b.Phase == Phase.Lying) _lying--;
                _inYard.Remove(b.Root);
                continue;
            }
            if (b.Phase == Phase.Lying)
            {
                // The oldest lying bodies go first when too many lie.
                bool overCap = dueToSink > 0;
                if (overCap) dueToSink--;
                if (overCap || !(now - b.DiedAt < rules.LieSeconds))
                {
                    // Past this frame's share a body waits where it lies for the next frame.
                    if (starts < rules.MaxChangesPerFrame) { StartSinking(ref b, now); starts++; }
                }
                else if (b.FallPending)
                {
                    b.FallPending = false;
                    if (b.Ragdoll != null) Fall(b.Ragdoll, b.FallImpulse, b.FallPart, b.Severed);
                }
                _bodies[w++] = b;
                continue;
            }
            float t = rules.SinkSeconds > 0f ? (now - b.SinkFrom) / rules.SinkSeconds : 1f;
            if (t >= 1f && removals < rules.MaxChangesPerFrame)
            {
                _inYard.Remove(b.Root);
                Remove(b.Root);
                removals++;
                continue;
            }
            t = MathF.Min(t, 1f);
            var p = b.Root.Transform.Position;
            b.Root.Transform.Position = new Vector3(p.X, b.StartY - rules.SinkDepth * t, p.Z);
            _bodies[w++] = b;
        }
        if (w < _bodies.Count) _bodies.RemoveRange(w, _bodies.Count - w);
        // A body lived long enough to reach the collector's oldest generation, which it visits only
        // as that grows; a batch of bodies gone is the moment to let it look there, in the background.
        // Once a frame at most, however many went in it.
        if (_destroyed / GcEvery != destroyedBefore / GcEvery) GC.Collect(2, GCCollectionMode.Forced, blocking: false);
    }

    private void StartSinking(ref Body b, float now)
    {
        b.Phase = Phase.Sinking;
        b.FallPending = false;
        b.SinkFrom = now;
        b.StartY = b.Root.Transform.Position.Y;
        _lying--;
        // Nothing hits or walks on a body on its way out.
        b.Ragdoll?.LetGo();
        DisableColliders(b.Root);
    }

    private static void DisableColliders(SceneObject root)
    {
        var comps = root.AllComponents;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Collider c) c.Enabled = false;
        foreach (var child in root.Transform.Children) DisableColliders(child.Owner);
    }

    private void Remove(SceneObject root)
    {
        try { Removing?.Invoke(root); }
        catch (Exception e) { root.Engine.Log.Error($"removal of {root.Name} failed: {e.Message}"); }
        // A pooled NPC waits for its next spawn; anything else goes for good.
        bool pooled = root.Engine.Recycle(root);
        RemovedCount++;
        if (!pooled) _destroyed++;
    }

    private int _destroyed;

    private const int GcEvery = 16;
}

/// <summary>Steps the active scene's yard before the component frame hooks.</summary>
internal sealed class CorpseYardStepper : IFrameSystem
{
    public void BeforeFrame(Engine engine) => engine.ActiveScene.System<CorpseYard>()?.Step(engine.Clock.Time);
    public void AfterFrame(Engine engine) { }
}
