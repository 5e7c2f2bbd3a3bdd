using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>
/// Aiming down the sights on the weapon holder: the aiming flag, the gun moving to the eye, the zoom
/// of the view, and the bob and roll amounts the camera reads. Angles in degrees, offsets in world units.
/// </summary>
public sealed class AimDownSights : Component
{
    /// <summary>Sideways and upward offsets of the held gun (look sway; the third-person camera zeroes them).</summary>
    public float side, raise;
    /// <summary>Landing dip handed in by the camera; lowers the gun.</summary>
    public float jumpAmount;
    /// <summary>Scales of the view-bob position (x, y) and angles (x, y, z) the camera applies.</summary>
    public Vector3 cameraBob = Vector3.One;
    public Vector3 cameraAngleBob = Vector3.One;
    /// <summary>Rate the first-person roll returns to level at (per second; swimming value under water).</summary>
    public float rollReturnSpeed = 4f;
    public float swimRollReturnSpeed = 2f;
    /// <summary>Roll per unit of strafe input, degrees, sprinting and walking.</summary>
    public float sprintStrafeRoll = 2.4f;
    public float walkStrafeRoll = 1.1f;
    /// <summary>Roll per unit of look sway, normal, in slow motion and under water.</summary>
    public float lookRoll = 0.02f;
    public float slowMotionLookRoll = 0.01f;
    public float swimLookRoll = 0.01f;
    /// <summary>Gun position at the hip and at the eye, in the camera's frame.</summary>
    public Vector3 hipPosition = new(0.16f, -0.16f, 0.36f);
    public Vector3 aimPosition = new(0f, -0.085f, 0.26f);
    /// <summary>How fast the gun moves between hip and eye (fraction per second).</summary>
    public float aimSpeed = 10f;

    public PlayerInput? input;
    public PlayerVitals? vitals;
    public PlayerWalker? walker;
    public WeaponSet? weapons;
    public LookControl? look;
    public CameraView? view;

    /// <summary>0 at the hip .. 1 at the eye.</summary>
    public float aimBlend;
    /// <summary>The scope covers the screen (a scoped gun fully aimed).</summary>
    public bool scopeShown;
    public float baseFieldOfView = 65f;

    public override void OnFirstRun()
    {
        input ??= Engine.FindComponent<PlayerInput>();
        vitals ??= Engine.FindComponent<PlayerVitals>();
        walker ??= Engine.FindComponent<PlayerWalker>();
        weapons ??= Owner.Get<WeaponSet>();
        look ??= Engine.FindComponent<LookControl>();
        view ??= Owner.GetInParent<CameraView>();
        if (view != null) baseFieldOfView = view.FieldOfView;
    }

    public override void OnFrame()
    {
        float dt = Dt;
        if (dt <= 0f) return;
        var gun = weapons?.current;
        bool alive = vitals == null || !vitals.dead;
        bool want = alive && input != null && input.Held(PlayerAction.Aim) && gun != null && gun.IsReady
                    && !gun.reloading && (walker == null || !walker.sprinting) && (weapons == null || !weapons.throwing);
        if (vitals != null) vitals.zoomed = want;
        aimBlend = Math.Clamp(aimBlend + (want ? 1 : -1) * aimSpeed * dt, 0f, 1f);

        if (look != null)
            side = Lerp(side, Math.Clamp(-look.horizontalDelta * 0.15f, -1f, 1f), MathF.Min(1f, 8f * dt));
        float sprintDrop = walker != null && walker.sprinting ? 0.06f : 0f;
        var pos = Vector3.Lerp(hipPosition, aimPosition, aimBlend);
        pos += new Vector3(side * 0.02f * (1f - aimBlend), raise * 0.02f - jumpAmount * 0.5f - sprintDrop, 0f);
        Transform.LocalPosition = pos;

        scopeShown = gun != null && gun.stats.Scoped && aimBlend > 0.9f;
        if (view != null)
        {
            float aimFov = gun != null ? gun.stats.AimFieldOfView : baseFieldOfView;
            view.FieldOfView = Lerp(baseFieldOfView, aimFov, aimBlend * aimBlend);
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>The held gun lags a little behind the look, which makes it feel held rather than glued on.</summary>
public sealed class WeaponSway : Component
{
    public float raise, side;
    /// <summary>Degrees of sway per degree of look change, and how fast it settles (fraction per second).</summary>
    public float amount = 0.35f;
    public float settle = 9f;
    public float maxSway = 4f;
    public LookControl? look;
    public PlayerInput? input;
    private Vector2 _sway;

    public override void OnFirstRun()
    {
        look ??= Engine.FindComponent<LookControl>();
        input ??= Engine.FindComponent<PlayerInput>();
    }

    public override void OnFrame()
    {
        float dt = Dt;
        if (dt <= 0f) return;
        var delta = input?.Look ?? Vector2.Zero;
        var target = new Vector2(Math.Clamp(-delta.X * amount, -maxSway, maxSway), Math.Clamp(-delta.Y * amount, -maxSway, maxSway));
        _sway = Vector2.Lerp(_sway, target, MathF.Min(1f, settle * dt));
        Transform.LocalRotation = Rotation3.Euler(_sway.Y + raise, _sway.X + side, -_sway.X * 0.5f);
    }

    public override void OnDisabled()
    {
        _sway = Vector2.Zero;
        if (!Owner.IsGone) Transform.LocalRotation = Quaternion.Identity;
    }
}

/// <summary>Head bob of the view: offsets and small angles from the walker's pace.</summary>
public sealed class ViewAnim : Component
{
    /// <summary>Camera offset this frame (x right, y up), world units.</summary>
    public Vector3 cameraPosition;
    /// <summary>Camera angle impulses this frame, degrees per step (the camera integrates them).</summary>
    public Vector3 cameraAngles;
    /// <summary>Steps per world unit walked and the bob sizes.</summary>
    public float stepsPerUnit = 0.9f;
    public float bobHeight = 0.045f;
    public float bobSide = 0.03f;
    public float bobAngle = 0.025f;
    public PlayerWalker? walker;
    private float _phase;
    private float _weight;

    public override void OnFirstRun() => walker ??= Engine.FindComponent<PlayerWalker>();

    public override void OnFrame()
    {
        float dt = Dt;
        if (dt <= 0f || walker == null) return;
        float speed = walker.grounded ? walker.Speed : 0f;
        _weight = Lerp(_weight, Math.Clamp(speed / walker.walkSpeed, 0f, 1.6f), MathF.Min(1f, 6f * dt));
        _phase += speed * stepsPerUnit * MathF.PI * dt;
        float s = MathF.Sin(_phase), c = MathF.Cos(_phase);
        cameraPosition = new Vector3(c * bobSide, -MathF.Abs(s) * bobHeight, 0f) * _weight;
        cameraAngles = new Vector3(c * bobAngle, MathF.Abs(s) * bobAngle, c * bobAngle * 0.5f) * _weight;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>The player's own visible body; it shows only when the camera is away from the eyes (third person).</summary>
public sealed class PlayerBody : Component
{
    /// <summary>Game time of the last switch back to first person.</summary>
    public float switchTime;
    public SceneObject? model;
    /// <summary>The first-person guns, hidden while the body shows.</summary>
    public SceneObject? viewModel;
    public float showBeyond = 0.6f;
    private readonly List<MeshRenderer> _viewMeshes = new();
    private bool _shown;

    public override void OnFirstRun()
    {
        viewModel?.GetAllInChildren(_viewMeshes, includeInactive: true);
        for (int i = _viewMeshes.Count - 1; i >= 0; i--) if (!_viewMeshes[i].ViewModel) _viewMeshes.RemoveAt(i);
    }

    public override void OnLateFrame()
    {
        var cam = CameraView.Main(Engine);
        if (model == null || cam == null) return;
        var eye = Transform.Position + Vector3.UnitY * 1.5f;
        bool show = Vector3.Distance(cam.Transform.Position, eye) > showBeyond;
        if (show == _shown && model.ActiveSelf == show) return;
        _shown = show;
        model.SetActive(show);
        // Muzzle flashes keep their own visibility; only the solid gun parts follow the view.
        for (int i = 0; i < _viewMeshes.Count; i++) if (!_viewMeshes[i].Unlit) _viewMeshes[i].Visible = !show;
    }
}

/// <summary>World recentring for very large levels; ours are small, so it never recentres.</summary>
public sealed class OriginShift : Component
{
    /// <summary>Game time of the last recentre.</summary>
    public float lastRecentreTime = float.NegativeInfinity;
}
