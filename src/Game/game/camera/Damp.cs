/*
 * Eases a value toward a target one frame at a time, the vector overload running the scalar one on
 * each axis with its own velocity.
 */
using System.Numerics;

namespace ZombieSiege.Game.Play;

/// <summary>Critically damped smoothing (a spring that never overshoots), with its velocity kept by the caller.</summary>
public static class Damp
{
    public static float Smooth(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The negated test also catches NaN; velocity is left as it was.
        if (!(dt > 0f)) return current;
        // Keeps the division below away from zero.
        if (smoothTime < 1e-4f) { velocity = 0f; return target; }
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Approximates e^-x: smoothTime 0.15 and dt 0.015 give x = 0.2 and a factor near 0.819.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // Passing the target from either side lands on it and drops the leftover speed.
        if ((target - current > 0f) == (result > target)) { result = target; velocity = 0f; }
        return result;
    }

    public static Vector3 Smooth(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vector3(Smooth(current.X, target.X, ref vx, smoothTime, dt),
            Smooth(current.Y, target.Y, ref vy, smoothTime, dt), Smooth(current.Z, target.Z, ref vz, smoothTime, dt));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }
}
