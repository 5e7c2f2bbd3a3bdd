using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace ZombieSiege.Platform;

/// <summary>
/// A figure that falls limp: its body parts (objects with colliders, kinematic hit parts while alive)
/// become rigid bodies joined by ball joints with swing limits. Parts are listed root first (the
/// pelvis or torso); each joins the nearest listed part above it in the hierarchy.
/// </summary>
public sealed class Ragdoll : Component, IReusable
{
    private static int _nextGroup = 1000;
    private readonly List<Constraint> _joints = new();
    // Scratch of Activate, one per thread (tests run engines side by side): a death allocates no lists of its own.
    [ThreadStatic] private static List<Collider>? _scratchAll;
    [ThreadStatic] private static List<Collider?>? _scratchParents;

    public readonly List<Collider> Parts = new();
    /// <summary>Largest swing of a part away from its parent, degrees.</summary>
    public float SwingLimit = 70f;
    /// <summary>Seconds after which the bodies freeze in place (the corpse stops costing simulation time); ≤ 0: never.</summary>
    public float SettleAfter = 6f;

    public bool IsActive { get; private set; }
    /// <summary>Active and still moved by the simulation (not settled, frozen or let go).</summary>
    public bool IsSimulating { get; private set; }
    public int BodyPartCount => Parts.Count;
    public float ActivatedAt { get; private set; }
    /// <summary>The part that came off when it fell (a head or a limb), or null.</summary>
    public Collider? Severed { get; private set; }

    /// <summary>Turns the figure into a ragdoll; the hit part gets the push. Does nothing the second time.</summary>
    /// <param name="severed">A part that comes off as a piece of its own, joined to nothing (not the root part).</param>
    public void Activate(Vector3 impulse = default, Collider? hitPart = null, Collider? severed = null)
    {
        if (IsActive || !IsLive) return;
        Severed = severed != null && Parts.Count > 1 && Parts.IndexOf(severed) > 0 ? severed : null;
        IsActive = true;
        IsSimulating = true;
        ActivatedAt = Now;
        // Limbs, and a severed piece most of all, land outside the figure's drawing bounds.
        if (Owner.Get<DrawBounds>() is { } bounds) bounds.Enabled = false;
        // Ragdolls of another engine (the physics warm-up, tests side by side) take numbers at the same time.
        int group = Interlocked.Increment(ref _nextGroup);
        var world = PhysicsWorld.For(Owner.Scene);

        // The living colliders (the walking capsule, a trigger) step aside.
        var all = _scratchAll ??= new List<Collider>();
        all.Clear();
        Owner.GetAllInChildren(all);
        foreach (var c in all)
            if (!Parts.Contains(c)) c.Enabled = false;
        all.Clear();

        // Parts become siblings under the root so each one's world pose can be written independently.
        var parentOf = _scratchParents ??= new List<Collider?>();
        parentOf.Clear();
        foreach (var p in Parts)
        {
            Collider? parent = null;
            for (var t = p.Transform.Parent; t != null && parent == null; t = t.Parent)
                foreach (var q in Parts)
                    if (q != p && q.Owner == t.Owner) { parent = q; break; }
            parentOf.Add(parent);
        }
        foreach (var p in Parts)
        {
            if (p.Owner != Owner && p.Transform.Parent != Transform) p.Transform.SetParent(Transform, keepWorld: true);
            p.Group = group;
            p.Owner.Layer = PhysicsLayers.Ragdoll;
            p.IsTrigger = false;
            p.Kind = BodyKind.Dynamic;
            p.LinearDamping = LimbLinearDamping;
            p.AngularDamping = LimbAngularDamping;
            // Limbs may sleep while the figure lives; they wake only when it falls, so a body that
            // never falls (a crowd killed at once) never makes them.
            p.Enabled = true;
            if (!p.IsRegistered && p.IsLive) world.Add(p);
        }
        for (int i = 0; i < Parts.Count; i++)
        {
            var p = Parts[i];
            var parent = parentOf[i];
            if (parent?.Body == null || p.Body == null || p == Severed) continue;
            var anchor = PhysicsMath.ToJitter(p.Transform.Position);
            var ball = world.Jitter.CreateConstraint<BallSocket>(parent.Body, p.Body);
            ball.Initialize(anchor);
            _joints.Add(ball);
            var axis = PhysicsMath.ToJitter(Vector3.Normalize(SafeAxis(p.WorldCenter - p.Transform.Position)));
            var cone = world.Jitter.CreateConstraint<ConeLimit>(parent.Body, p.Body);
            cone.Initialize(axis, AngularLimit.FromDegree(0f, SwingLimit));
            _joints.Add(cone);
        }
        var target = hitPart != null && Parts.Contains(hitPart) ? hitPart : (Parts.Count > 0 ? Parts[0] : null);
        if (target != null && impulse.LengthSquared() > 0f) target.AddImpulse(impulse, target.WorldCenter);
        // The piece flies up and on with the shot.
        if (Severed != null) Severed.AddImpulse(impulse * 0.5f + Vector3.UnitY * SeverLift * MathF.Max(1f, Severed.Mass), Severed.WorldCenter);
        parentOf.Clear();
        if (SettleAfter > 0f) CallLater("Settle", SettleAfter, _settle ??= Settle);
    }

    /// <summary>
    /// The part a hit on <paramref name="hit"/> at <paramref name="point"/> would take off: the part itself
    /// when it is one (not the root), else, for a living hit shape standing in for the body (a head sphere,
    /// the walking capsule), the head or limb nearest the point: a part that no other part hangs from.
    /// </summary>
    public Collider? PartNear(Collider? hit, Vector3 point)
    {
        if (hit == null || Parts.Count < 2) return null;
        int at = Parts.IndexOf(hit);
        if (at >= 0) return at > 0 ? hit : null;
        Collider? best = null;
        float bestD = float.MaxValue;
        for (int i = 1; i < Parts.Count; i++)
        {
            var p = Parts[i];
            if (HasPartBelow(p)) continue;
            float d = Vector3.DistanceSquared(p.WorldCenter, point);
            if (d < bestD) { bestD = d; best = p; }
        }
        return best;
    }

    private bool HasPartBelow(Collider p)
    {
        foreach (var q in Parts)
            for (var t = q.Transform.Parent; t != null && q != p; t = t.Parent)
                if (t.Owner == p.Owner) return true;
        return false;
    }

    /// <summary>Upward speed a severed part leaves with, world units per second.</summary>
    public const float SeverLift = 3f;

    /// <summary>Per-second damping of a fallen body's parts: heavy, so a pile settles within a second or two.</summary>
    public const float LimbLinearDamping = 0.953930f;
    public const float LimbAngularDamping = 0.998203f;

    private Action? _settle;

    private static Vector3 SafeAxis(Vector3 v) => v.LengthSquared() < 1e-6f ? Vector3.UnitY : v;

    /// <summary>Freezes the corpse: parts stay where they lie as static bodies (still hit by shots).</summary>
    public void Settle()
    {
        IsSimulating = false;
        RemoveJoints();
        foreach (var p in Parts) p.Kind = BodyKind.Static;
    }

    /// <summary>
    /// The corpse leaves the physics world: joints go and the parts stop colliding, and the figure keeps
    /// its last pose as plain meshes (a frozen body in a pile, or one on its way out).
    /// </summary>
    public void LetGo()
    {
        IsSimulating = false;
        CancelCall("Settle");
        RemoveJoints();
        foreach (var p in Parts) p.Enabled = false;
    }

    public void ResetForReuse()
    {
        RemoveJoints();
        Parts.Clear();
        SwingLimit = 70f; SettleAfter = 6f;
        IsActive = false; IsSimulating = false; ActivatedAt = 0f; Severed = null;
    }

    private void RemoveJoints()
    {
        var world = PhysicsWorld.Of(Engine);
        foreach (var j in _joints)
            if (world != null && j.Handle.IsZero == false) { try { world.Jitter.Remove(j); } catch { } }
        _joints.Clear();
    }
}
