using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>
/// The held gun's own movement on top of the sights: a kick up and back on each shot that springs
/// back to rest without overshoot, a sway in step with the walk, and a dip and tilt through a reload.
/// Plain numbers, so the pose can be checked without a window. Offsets in world units in the gun's
/// parent frame, angles in degrees (negative pitch raises the muzzle).
/// </summary>
public sealed class GunMotion
{
    /// <summary>Stiffness of the return to rest (radians per second of the critically damped spring).</summary>
    public const float Return = 16f;
    /// <summary>Most kick a burst builds up, in shots' worth.</summary>
    public const float MaxKick = 2.2f;

    public float Kick { get; private set; }
    private float _kickSpeed;
    private float _phase, _walk;

    public Vector3 Offset { get; private set; }
    public Vector3 Angles { get; private set; }

    /// <summary>One shot: <paramref name="strength"/> about 1 for a rifle, more for a heavy gun.</summary>
    public void Shot(float strength)
    {
        // An impulse, not a jump: the gun rises over a few frames, then settles.
        if (Kick < MaxKick) _kickSpeed += Return * MathF.E * MathF.Max(0f, strength);
    }

    /// <param name="speed">Ground speed of the walker (0 in the air).</param>
    /// <param name="walkSpeed">Its walking speed, where the sway is full.</param>
    /// <param name="aim">0 at the hip .. 1 down the sights, where the sway all but stops.</param>
    /// <param name="reload">Progress through a reload 0..1, or negative when none runs.</param>
    /// <param name="motion">Share of sway the player wants (less with calmer pictures).</param>
    public void Step(float dt, float speed, float walkSpeed, float aim, float reload, float motion)
    {
        if (!(dt > 0f)) return;
        dt = MathF.Min(dt, 0.1f);
        // Critically damped: x'' = -w²x - 2w x'.
        float accel = -Return * Return * Kick - 2f * Return * _kickSpeed;
        _kickSpeed += accel * dt;
        Kick += _kickSpeed * dt;
        if (Kick < 0f) { Kick = 0f; if (_kickSpeed < 0f) _kickSpeed = 0f; }
        if (Kick > MaxKick) { Kick = MaxKick; if (_kickSpeed > 0f) _kickSpeed = 0f; }
        if (Kick < 1e-4f && MathF.Abs(_kickSpeed) < 1e-3f) { Kick = 0f; _kickSpeed = 0f; }

        float target = walkSpeed > 0f ? Math.Clamp(speed / walkSpeed, 0f, 1.7f) : 0f;
        _walk += (target - _walk) * MathF.Min(1f, 8f * dt);
        _phase = (_phase + speed * 0.9f * MathF.PI * dt) % (MathF.PI * 4f);
        float sway = _walk * motion * (1f - 0.85f * Math.Clamp(aim, 0f, 1f));
        float s = MathF.Sin(_phase), c = MathF.Cos(_phase * 0.5f);

        float dip = 0f, twist = 0f;
        if (reload >= 0f)
        {
            float r = Math.Clamp(reload, 0f, 1f);
            // Down and over for the magazine, a small jolt as the new one seats, then back up.
            dip = Smooth(MathF.Min(1f, r / 0.25f)) * Smooth(MathF.Min(1f, (1f - r) / 0.25f));
            twist = r > 0.55f && r < 0.7f ? MathF.Sin((r - 0.55f) / 0.15f * MathF.PI) : 0f;
        }
        float aimKick = 1f - 0.5f * Math.Clamp(aim, 0f, 1f);
        Offset = new Vector3(
            c * 0.012f * sway + dip * 0.03f,
            -MathF.Abs(s) * 0.008f * sway + Kick * 0.012f * aimKick - dip * 0.09f + twist * 0.01f,
            -Kick * 0.05f * aimKick - dip * 0.03f);
        Angles = new Vector3(
            -Kick * 5f * aimKick + dip * 28f - twist * 4f,
            c * 1.2f * sway - dip * 10f,
            c * 1.6f * sway + dip * 32f);
    }

    public void Reset()
    {
        Kick = _kickSpeed = _walk = 0f;
        Offset = Angles = Vector3.Zero;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
