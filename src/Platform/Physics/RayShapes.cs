using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ZombieSiege.Platform;

/// <summary>
/// A capsule whose ray test is closed form. Every NPC and the player stand in capsules, and the library's
/// general ray test iterates on the shape, which a crowd of sight rays pays for many times a frame.
/// </summary>
internal sealed class CapsuleRayShape : CapsuleShape
{
    public CapsuleRayShape(float radius, float length) : base(radius, length) { }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var d = PhysicsMath.ToNumerics(direction);
        float len = d.Length();
        var half = new Vector3(0, Length / 2f, 0);
        bool hit = RayShapes.Capsule(PhysicsMath.ToNumerics(origin), d / len, float.PositiveInfinity, -half, half, Radius, out float t, out var n);
        normal = PhysicsMath.ToJitter(n);
        lambda = hit ? t / len : 0f;
        return hit;
    }
}

/// <summary>A shape moved off the body's origin that hands ray tests to the shape it moves (a closed-form one stays closed form).</summary>
internal sealed class OffsetShape : TransformedShape
{
    public OffsetShape(RigidBodyShape shape, JVector translation) : base(shape, translation) { }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var o = origin - Translation;
        return OriginalShape.LocalRayCast(in o, in direction, out normal, out lambda);
    }
}

/// <summary>
/// Closed-form ray tests against spheres and capsules. A ray starting inside gives distance 0 and a
/// zero normal, as the library's own test does.
/// </summary>
internal static class RayShapes
{
    // Distances are worked out from the part of the offset across the ray (or the axis), not as differences
    // of squared lengths: a ray cast from 40 units away keeps its millimetres in single precision.

    /// <summary>Ray (unit direction) against a sphere; the hit distance must be below <paramref name="max"/>.</summary>
    public static bool Sphere(Vector3 origin, Vector3 dir, float max, Vector3 center, float radius, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var m = origin - center;
        float r2 = radius * radius;
        if (Vector3.Dot(m, m) <= r2) return true;
        float b = Vector3.Dot(m, dir);
        if (b >= 0f) return false;
        var across = m - dir * b;
        float disc = r2 - Vector3.Dot(across, across);
        if (disc < 0f) return false;
        float t = -b - MathF.Sqrt(disc);
        if (!(t < max)) return false;
        distance = MathF.Max(0f, t);
        normal = Vector3.Normalize(m + dir * distance);
        return true;
    }

    /// <summary>Ray (unit direction) against a capsule: the segment from <paramref name="a"/> to <paramref name="b"/> swept by a radius.</summary>
    public static bool Capsule(Vector3 origin, Vector3 dir, float max, Vector3 a, Vector3 b, float radius, out float distance, out Vector3 normal)
    {
        var ba = b - a;
        float len = ba.Length();
        if (len < 1e-6f) return Sphere(origin, dir, max, a, radius, out distance, out normal);
        distance = 0f;
        normal = Vector3.Zero;
        var u = ba / len;
        var oa = origin - a;
        float along = Vector3.Dot(oa, u);
        float r2 = radius * radius;
        var off = oa - u * Math.Clamp(along, 0f, len);
        if (Vector3.Dot(off, off) <= r2) return true;

        // The side wall: the infinite cylinder, seen across the axis.
        var oPerp = oa - u * along;
        float dAlong = Vector3.Dot(dir, u);
        var dPerp = dir - u * dAlong;
        float qa = Vector3.Dot(dPerp, dPerp);
        float t = -1f;
        if (qa > 1e-10f)
        {
            float qb = Vector3.Dot(oPerp, dPerp);
            var cross = Vector3.Cross(oPerp, dPerp);
            float disc = qa * r2 - Vector3.Dot(cross, cross);
            if (disc < 0f) return false;
            t = (-qb - MathF.Sqrt(disc)) / qa;
            float y = along + t * dAlong;
            if (!(t >= 0f && y > 0f && y < len)) t = -1f;
        }
        if (t < 0f)
        {
            // Past the side wall's ends, or running along the axis: the nearer cap decides.
            bool capA = Sphere(origin, dir, max, a, radius, out float ta, out var na);
            bool capB = Sphere(origin, dir, max, b, radius, out float tb, out var nb);
            if (!capA && !capB) return false;
            if (capA && (!capB || ta <= tb)) { distance = ta; normal = na; }
            else { distance = tb; normal = nb; }
            return true;
        }
        if (!(t < max)) return false;
        distance = t;
        var p = oa + dir * t;
        normal = Vector3.Normalize(p - u * Math.Clamp(Vector3.Dot(p, u), 0f, len));
        return true;
    }
}
