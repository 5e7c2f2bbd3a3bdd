using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>
/// The look input turned into yaw and pitch (degrees) with recoil, on the camera rig's parent. In
/// first person it turns the rig; in third person the camera reads it. Yaw is limited to
/// −100° .. 100° in career mode and −150° .. 150° in survival, read once when it starts.
/// </summary>
public sealed class LookControl : Component
{
    public float yaw, pitch;
    /// <summary>Recoil in degrees, added to pitch (negative lifts the view) and yaw; both settle back.</summary>
    public float recoilY, recoilX;
    /// <summary>Degrees per second the recoil settles back at.</summary>
    public float recoilReturn = 9f;
    public float minPitch = -85f, maxPitch = 85f;
    public float minYaw = -100f, maxYaw = 100f;
    /// <summary>Yaw change of the last frame, degrees.</summary>
    public float horizontalDelta;
    /// <summary>Rotations kept by the rig (start, pitch part, yaw part).</summary>
    public Quaternion originalRotation = Quaternion.Identity, rotationX = Quaternion.Identity, rotationY = Quaternion.Identity;
    /// <summary>Game time the look last moved.</summary>
    public float lastMovedTime;
    /// <summary>The camera drives a third-person view: the rig is placed by it, not turned here.</summary>
    public bool thirdPerson;
    /// <summary>The third-person camera orbits by itself.</summary>
    public bool idleOrbit;
    /// <summary>Where the look input comes from.</summary>
    public PlayerInput? input;
    public PlayerVitals? vitals;

    /// <summary>The store's mode key, read once at start: 1 survival.</summary>
    public static string SurvivalModeKey = "survivalmode";

    private bool _limitsRead;

    public override void OnFirstRun()
    {
        ReadLimits();
        input ??= Engine.FindComponent<PlayerInput>();
        vitals ??= Engine.FindComponent<PlayerVitals>();
    }

    public void ReadLimits()
    {
        if (_limitsRead) return;
        _limitsRead = true;
        float limit = Engine.Store.GetInt(SurvivalModeKey) == 1 ? 150f : 100f;
        minYaw = -limit;
        maxYaw = limit;
        yaw = Math.Clamp(yaw, minYaw, maxYaw);
    }

    public override void OnFrame()
    {
        float dt = Dt;
        if (dt <= 0f) return;
        var look = input != null && (vitals == null || !vitals.dead) ? input.Look : Vector2.Zero;
        float before = yaw;
        yaw = Math.Clamp(yaw + look.X, minYaw, maxYaw);
        pitch = Math.Clamp(pitch + look.Y, minPitch, maxPitch);
        horizontalDelta = yaw - before;
        if (look.LengthSquared() > 0f) lastMovedTime = Now;
        recoilY = Settle(recoilY, recoilReturn * dt * (1f + MathF.Abs(recoilY)));
        recoilX = Settle(recoilX, recoilReturn * dt * (1f + MathF.Abs(recoilX)));
        if (!thirdPerson) Apply();
    }

    /// <summary>Turns the rig to the current look (first person).</summary>
    public void Apply()
    {
        rotationX = Rotation3.Euler(Math.Clamp(pitch + recoilY, minPitch, maxPitch), 0, 0);
        rotationY = Rotation3.Yaw(yaw + recoilX);
        Transform.Rotation = Quaternion.Concatenate(rotationX, rotationY);
    }

    /// <summary>A shot's kick, degrees.</summary>
    public void AddRecoil(float up, float side)
    {
        recoilY = Math.Clamp(recoilY - up, -20f, 20f);
        recoilX = Math.Clamp(recoilX + side, -10f, 10f);
    }

    /// <summary>Points the view at a yaw and pitch at once (level start, leaving third person).</summary>
    public void SetLook(float newYaw, float newPitch)
    {
        yaw = Math.Clamp(newYaw, minYaw, maxYaw);
        pitch = Math.Clamp(newPitch, minPitch, maxPitch);
    }

    private static float Settle(float v, float step) => MathF.Abs(v) <= step ? 0f : v - MathF.Sign(v) * step;
}
