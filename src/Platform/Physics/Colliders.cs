using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace ZombieSiege.Platform;

/// <summary>How a collider takes part in the simulation.</summary>
public enum BodyKind
{
    /// <summary>Level geometry; may still be moved by its transform.</summary>
    Static,
    /// <summary>Moved by game code (characters, hit parts of the living); pushes dynamic bodies.</summary>
    Kinematic,
    /// <summary>Moved by the simulation (grenades, ragdoll parts); writes its pose back to the transform.</summary>
    Dynamic,
}

/// <summary>One hit of a query. A struct: queries fill it without allocating.</summary>
public struct RayHit
{
    public Collider Collider;
    public Vector3 Point;
    /// <summary>Surface normal at the hit, pointing back toward the caster.</summary>
    public Vector3 Normal;
    /// <summary>World units from the origin along the direction (0 when the cast started inside).</summary>
    public float Distance;

    public readonly SceneObject Object => Collider.Owner;
    public readonly Transform Transform => Collider.Owner.Transform;
}

/// <summary>
/// A shape on a scene object, registered with its scene's physics world while live. It carries its
/// object's tag and layer; queries report it. Sizes are in local units and take the object's scale
/// when the collider goes live.
/// </summary>
public abstract class Collider : Component, IReusable
{
    private BodyKind _kind = BodyKind.Static;

    /// <summary>Offset of the shape from the object's origin, local units.</summary>
    public Vector3 Center;
    /// <summary>Overlaps are reported (<see cref="Component.OnTriggerEntered"/>) but nothing collides with it.</summary>
    public bool IsTrigger;
    /// <summary>Mass of a dynamic body, kg.</summary>
    public float Mass = 1f;
    public float Friction = 0.6f;
    public float Restitution = 0.1f;
    /// <summary>Colliders that share a non-zero group never collide with each other (a figure's own parts).</summary>
    public int Group;
    /// <summary>Linear and angular damping of a dynamic body, per second (0..1 of speed lost).</summary>
    public float LinearDamping = 0.05f;
    public float AngularDamping = 0.1f;

    internal JBody? Body;
    internal PhysicsWorld? World;
    internal int SyncedVersion = int.MinValue;
    internal int Id;
    internal int ListIndex = -1;
    // Pose a kinematic body is carried to by velocity in this frame's step.
    internal Jitter2.LinearMath.JVector DriveTarget;
    internal Quaternion DriveRotation;
    // A moved kinematic shape lives in the world's grid, not in the tree; its slot there holds shape, pose and box.
    internal int GridIndex = -1;
    internal int TreeIndex = -1;
    // A body in the tree standing in for a grid shape while a simulated body is near enough to touch it.
    internal JBody? Proxy;
    internal int ProxySeen;
    internal int DynamicIndex = -1;

    public BodyKind Kind
    {
        get => _kind;
        set
        {
            if (_kind == value) return;
            _kind = value;
            if (World != null && IsRegistered) World.Rebuild(this);
        }
    }

    public string Tag => Owner.Tag;
    public int Layer => Owner.Layer;
    public bool IsRegistered => Body != null || GridIndex >= 0;

    /// <summary>World position of the shape's centre.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>Velocity of a dynamic body, world units per second.</summary>
    public Vector3 Velocity
    {
        get => Body == null ? Vector3.Zero : PhysicsMath.ToNumerics(Body.Velocity);
        set { if (Body != null && _kind == BodyKind.Dynamic) Body.Velocity = PhysicsMath.ToJitter(value); }
    }

    public Vector3 AngularVelocity
    {
        get => Body == null ? Vector3.Zero : PhysicsMath.ToNumerics(Body.AngularVelocity);
        set { if (Body != null && _kind == BodyKind.Dynamic) Body.AngularVelocity = PhysicsMath.ToJitter(value); }
    }

    /// <summary>A push on a dynamic body (kg·m/s), at its centre or at a world point.</summary>
    public void AddImpulse(Vector3 impulse, Vector3? atPoint = null)
    {
        if (Body == null || _kind != BodyKind.Dynamic) return;
        var j = PhysicsMath.ToJitter(impulse);
        if (atPoint is { } p)
        {
            var jp = PhysicsMath.ToJitter(p);
            Body.ApplyImpulse(j, jp);
        }
        else Body.ApplyImpulse(j);
    }

    /// <summary>The Jitter2 shape in the object's frame, scale applied.</summary>
    internal abstract RigidBodyShape MakeShape(Vector3 scale);

    // The grid's shape of a kinematic hit shape, kept while what it was made from stays: a pooled
    // NPC's hit shapes go live again without making new ones. Bodies get shapes of their own.
    private RigidBodyShape? _gridShape;
    private Vector3 _gridScale, _gridCenter;
    private Vector4 _gridKey;

    internal RigidBodyShape GridShapeNow()
    {
        var scale = Transform.LossyScale;
        scale = new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        var key = ShapeKey;
        if (_gridShape == null || scale != _gridScale || Center != _gridCenter || key != _gridKey)
        {
            _gridShape = MakeOffsetShape();
            _gridScale = scale;
            _gridCenter = Center;
            _gridKey = key;
        }
        return _gridShape;
    }

    /// <summary>The sizes the shape is made from.</summary>
    private protected abstract Vector4 ShapeKey { get; }

    internal void LayerChanged(int old)
    {
        if (GridIndex >= 0) World?.GridLayerChanged(this, old);
    }

    internal RigidBodyShape MakeOffsetShape()
    {
        var scale = Transform.LossyScale;
        scale = new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        var shape = MakeShape(scale);
        var offset = Center * scale;
        if (offset.LengthSquared() < 1e-12f) return shape;
        return new OffsetShape(shape, PhysicsMath.ToJitter(offset));
    }

    public override void OnEnabled()
    {
        World = PhysicsWorld.For(Owner.Scene);
        World.Add(this);
    }

    public override void OnDisabled()
    {
        World?.Remove(this);
    }

    public override void OnDestroyed()
    {
        World?.Remove(this);
        World = null;
    }

    public void ResetForReuse()
    {
        World?.Remove(this);
        World = null;
        _kind = BodyKind.Static;
        Center = Vector3.Zero; IsTrigger = false; Mass = 1f; Friction = 0.6f; Restitution = 0.1f; Group = 0;
        LinearDamping = 0.05f; AngularDamping = 0.1f;
        // A new collider's id comes from the world when it first goes live; so does this one's.
        SyncedVersion = int.MinValue; Id = 0; ListIndex = -1; DriveTarget = default; DriveRotation = default;
        GridIndex = TreeIndex = DynamicIndex = -1; Proxy = null; ProxySeen = 0;
        ResetShape();
    }

    private protected abstract void ResetShape();
}

public sealed class BoxCollider : Collider
{
    /// <summary>Edge lengths, local units.</summary>
    public Vector3 Size = Vector3.One;

    private protected override void ResetShape() => Size = Vector3.One;
    private protected override Vector4 ShapeKey => new(Size, 0f);

    internal override RigidBodyShape MakeShape(Vector3 scale)
    {
        var s = Vector3.Max(Size * scale, new Vector3(0.001f));
        return new BoxShape(s.X, s.Y, s.Z);
    }
}

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    private protected override void ResetShape() => Radius = 0.5f;
    private protected override Vector4 ShapeKey => new(Radius, 0f, 0f, 0f);

    internal override RigidBodyShape MakeShape(Vector3 scale) =>
        new SphereShape(MathF.Max(0.001f, Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))));
}

/// <summary>An upright capsule (along the object's up axis).</summary>
public class CapsuleCollider : Collider
{
    public float Radius = 0.4f;
    /// <summary>Full height, caps included.</summary>
    public float Height = 1.8f;

    private protected override void ResetShape() { Radius = 0.4f; Height = 1.8f; }
    private protected override Vector4 ShapeKey => new(Radius, Height, 0f, 0f);

    internal override RigidBodyShape MakeShape(Vector3 scale)
    {
        float r = MathF.Max(0.001f, Radius * MathF.Max(scale.X, scale.Z));
        float h = Height * scale.Y;
        return new CapsuleRayShape(r, MathF.Max(0f, h - 2f * r));
    }
}

internal static class PhysicsMath
{
    public static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToNumerics(in JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToNumerics(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
