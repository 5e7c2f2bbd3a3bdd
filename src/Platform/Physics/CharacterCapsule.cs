using System.Numerics;

namespace ZombieSiege.Platform;

[Flags]
public enum MoveFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>
/// A kinematic upright capsule that walks: move-and-slide against the world, a step offset for
/// stairs and kerbs, and a grounded test. The object's origin is at the capsule's feet. Other bodies
/// see it as a kinematic collider (rays and sight hit it; grenades bounce off it).
/// </summary>
public class CharacterCapsule : CapsuleCollider
{
    /// <summary>Highest ledge walked up without a jump, world units.</summary>
    public float StepOffset = 0.35f;
    /// <summary>Steepest floor that still counts as ground, degrees.</summary>
    public float SlopeLimit = 50f;
    /// <summary>Gap kept to surfaces so sweeps do not start inside them, world units.</summary>
    public float Skin = 0.02f;
    /// <summary>What the capsule is blocked by.</summary>
    public int CollideMask = PhysicsLayers.Walkable | PhysicsLayers.Mask(PhysicsLayers.Character) | PhysicsLayers.Mask(PhysicsLayers.Player);

    public CharacterCapsule()
    {
        Kind = BodyKind.Kinematic;
        Center = new Vector3(0, 0.9f, 0);
    }

    public bool IsGrounded { get; private set; }
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;
    public MoveFlags LastFlags { get; private set; }
    /// <summary>Displacement actually made by the last <see cref="Move"/>.</summary>
    public Vector3 LastMotion { get; private set; }

    /// <summary>Sets the capsule height keeping the feet in place (crouch, prone).</summary>
    public void SetHeight(float height)
    {
        height = MathF.Max(2f * Radius + 0.01f, height);
        if (MathF.Abs(height - Height) < 1e-4f) return;
        Height = height;
        Center = new Vector3(Center.X, height / 2f, Center.Z);
        _unsettled = true;
        if (World != null && IsRegistered) World.Rebuild(this);
    }

    /// <summary>Whether a capsule of this height fits at the current place (standing up under a roof).</summary>
    public bool CanStand(float height)
    {
        var w = World;
        float rise = height - Height;
        if (w == null || rise <= 0f) return true;
        float r = Radius * 0.95f;
        var center = Transform.Position + new Vector3(0, Height / 2f, 0);
        return !w.CapsuleSweep(this, center, r, MathF.Max(0f, Height / 2f - r), Vector3.UnitY, rise, CollideMask, out _);
    }

    /// <summary>Moves by <paramref name="motion"/> (world units this frame), sliding along what it meets.</summary>
    public MoveFlags Move(Vector3 motion)
    {
        var t = Transform;
        var w = World;
        var start = t.Position;
        if (w == null || !IsRegistered || !float.IsFinite(motion.X + motion.Y + motion.Z))
        {
            if (float.IsFinite(motion.X + motion.Y + motion.Z)) t.Position = start + motion;
            LastMotion = t.Position - start;
            return MoveFlags.None;
        }
        var flags = MoveFlags.None;
        float r = Radius;
        float half = MathF.Max(0f, Height / 2f - r);
        var center = start + new Vector3(0, Center.Y, 0);
        _overlap = false;
        if (_unsettled) center += w.Depenetrate(this, center, r, half, CollideMask);

        // Slide on the level first; only when blocked try again from a step higher.
        var horizontal = new Vector3(motion.X, 0, motion.Z);
        float raised = 0f;
        bool wasGrounded = IsGrounded;
        var slid = Slide(w, center, r, half, horizontal, ref flags);
        if ((flags & MoveFlags.Sides) != 0 && wasGrounded && StepOffset > 0f)
        {
            float up = Free(w, center, r, half, Vector3.UnitY, StepOffset);
            if (up > 0.01f)
            {
                var stepFlags = MoveFlags.None;
                var stepped = Slide(w, center + new Vector3(0, up, 0), r, half, horizontal, ref stepFlags);
                if (Flat(stepped - center) > Flat(slid - center) + 1e-3f)
                {
                    slid = stepped;
                    raised = up;
                    flags = stepFlags;
                }
            }
        }
        center = slid;

        float dy = motion.Y - raised;
        IsGrounded = false;
        if (dy <= 0f)
        {
            float snap = wasGrounded ? StepOffset : 0f;
            float down = -dy + snap;
            if (down > 0f && Sweep(w, center, r, half, -Vector3.UnitY, down + Skin, out var hit)
                && hit.Normal.Y >= MathF.Cos(SlopeLimit * Rotation3.Deg2Rad))
            {
                center.Y -= MathF.Max(0f, hit.Distance - Skin);
                IsGrounded = true;
                GroundNormal = hit.Normal;
                flags |= MoveFlags.Below;
            }
            else if (down > 0f)
            {
                // Not ground within reach: fall by the asked amount only (no snap off ledges).
                float fall = Free(w, center, r, half, -Vector3.UnitY, -dy);
                center.Y -= fall;
                if (fall < -dy - 1e-4f) flags |= MoveFlags.Below;
            }
        }
        else
        {
            float up = Free(w, center, r, half, Vector3.UnitY, dy);
            center.Y += up;
            if (up < dy - 1e-4f) flags |= MoveFlags.Above;
        }
        // Sweeps that start inside something report it; only then is the costly push-out needed.
        _unsettled = _overlap;
        if (_overlap) center += w.Depenetrate(this, center, r, half, CollideMask);
        var feet = center - new Vector3(0, Center.Y, 0);
        t.Position = feet;
        if (Body != null)
        {
            Body.Position = PhysicsMath.ToJitter(t.TransformPoint(Vector3.Zero));
            SyncedVersion = t.Version;
        }
        // Queries later in the frame meet the walker where it now stands.
        else w.PlaceNow(this);
        LastFlags = flags;
        LastMotion = feet - start;
        return flags;
    }

    private bool _unsettled = true;
    private bool _overlap;

    private static float Flat(Vector3 v) => v.X * v.X + v.Z * v.Z;

    private bool Sweep(PhysicsWorld w, Vector3 center, float r, float half, Vector3 dir, float dist, out RayHit hit)
    {
        bool found = w.CapsuleSweep(this, center, r, half, dir, dist, CollideMask, out hit);
        if (found && hit.Distance <= 1e-5f) _overlap = true;
        return found;
    }

    /// <summary>Puts the capsule at a place at once (spawn, teleport) and forgets the ground.</summary>
    public void Teleport(Vector3 feet)
    {
        Transform.Position = feet;
        IsGrounded = false;
        _unsettled = true;
        if (Body != null)
        {
            Body.Position = PhysicsMath.ToJitter(feet);
            SyncedVersion = Transform.Version;
        }
    }

    private float Free(PhysicsWorld w, Vector3 center, float r, float half, Vector3 dir, float dist)
    {
        if (dist <= 0f) return 0f;
        if (Sweep(w, center, r, half, dir, dist + Skin, out var hit))
            return Math.Clamp(hit.Distance - Skin, 0f, dist);
        return dist;
    }

    private Vector3 Slide(PhysicsWorld w, Vector3 center, float r, float half, Vector3 move, ref MoveFlags flags)
    {
        for (int i = 0; i < 4; i++)
        {
            float len = move.Length();
            if (len < 1e-6f) break;
            var dir = move / len;
            if (!Sweep(w, center, r, half, dir, len + Skin, out var hit))
            {
                center += move;
                break;
            }
            flags |= MoveFlags.Sides;
            float go = MathF.Max(0f, hit.Distance - Skin);
            center += dir * go;
            var n = hit.Normal;
            // Walls are vertical for a walker: slide sideways, never climb them.
            n.Y = 0;
            if (n.LengthSquared() < 1e-8f) break;
            n = Vector3.Normalize(n);
            var rest = move - dir * go;
            rest -= n * Vector3.Dot(rest, n);
            move = rest;
        }
        return center;
    }
}
