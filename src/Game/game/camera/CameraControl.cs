using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Play;

/// <summary>
/// The player's camera: first person at the eyes (smoothing, crouch damping, head bob, lean and
/// strafe roll) or a third-person orbit over the shoulder (zoom, pull-in when scenery is in the way),
/// switched by the camera-toggle input; also the landing dip handed to the sights. NPCs find the
/// player through <see cref="playerObj"/> and <see cref="weaponObj"/> of the main camera's instance.
/// Our look pitch is positive looking down, so the orbit's pitch is +vertical where a look-up-positive
/// rig would use −vertical.
/// This file holds the tuning the scene sets and the frame order; the run-time state is in
/// CameraControl.State.cs, the two view modes in CameraControl.ThirdPerson.cs and CameraControl.FirstPerson.cs.
/// </summary>
public partial class CameraControl : Component
{
    // ---- tuning, set in the scene ----
    public SceneObject? playerObj;
    /// <summary>Third-person offset: x sideways, y height.</summary>
    public Vector2 offset;
    /// <summary>Layers that block the third-person camera.</summary>
    public int clipMask;
    public bool allowThirdPerson = true;
    public bool allowFirstPerson = true;
    /// <summary>Smoothing time of the follow point, seconds.</summary>
    public float camSmoothSpeed = 0.075f;
    public float minZoom = 1.45f, maxZoom = 10f;
    /// <summary>Third-person pitch range, degrees.</summary>
    public float verticalMin = -25f, verticalMax = 85f;
    public float sphereSizeTpCol = 0.3f;
    public float rayTestPadding = -0.5f;
    public float fpZoomHeadHeight = 1.27f;
    public float tpModeSwitchZoomDist = 0.65f;
    /// <summary>Duration of the landing dip, seconds.</summary>
    public float landTime = 0.35f;
    public float landAmt = 1f;
    public bool constantLooking;
    public bool viewUnderwater;

    private readonly ColliderFilter _losFilter;
    private Transform? _rig;

    public CameraControl() { _losFilter = c => c.Tag != "Usable" && c.Tag != "NoHitMark"; }

    /// <summary>The main camera's instance (NPCs find the player here).</summary>
    public static CameraControl? OfMainCamera(Engine engine) => CameraView.Main(engine)?.Owner.Get<CameraControl>();

    public override void OnFirstRun()
    {
        myTransform = Transform;
        mainCameraTransform = Transform;
        _rig = Transform.Parent;
        playerObjTransform = playerObj?.Transform;
        PlayerVitalsComponent = playerObj?.Get<PlayerVitals>();
        weaponObj = PlayerVitalsComponent?.weaponObj;
        LookControlComponent = _rig?.Owner.Get<LookControl>();
        WeaponSwayComponent = weaponObj?.Get<WeaponSway>();
        PlayerWalkerComponent = playerObj?.Get<PlayerWalker>();
        AimDownSightsComponent = weaponObj?.Get<AimDownSights>() ?? Engine.FindComponent<AimDownSights>();
        ViewAnimComponent = _rig?.Owner.Get<ViewAnim>();
        WeaponSetComponent = weaponObj?.Get<WeaponSet>();
        PlayerInputComponent = playerObj?.Get<PlayerInput>();
        OriginShiftComponent = playerObj?.Get<OriginShift>();
        AnimatorComponent = Owner.Get<Animator>();
        currentDistance = 0f;
        zoomDistance = 0f;
        offsetAmt = offset;
    }

    /// <summary>The remainder of angle / 360 (sign of angle), clamped.</summary>
    public static float ClampAngle(float angle, float min, float max) => Math.Clamp(angle % 360f, min, max);

    /// <summary>Negative pull-in when scenery (not "Usable" or "NoHitMark") lies within the zoom distance.</summary>
    public float AdjustLineOfSight(Vector3 target, Vector3 dir)
    {
        var physics = PhysicsWorld.Of(Engine);
        if (physics == null || zoomDistance <= 0f) return 0f;
        if (physics.SphereCast(target, sphereSizeTpCol, dir, zoomDistance, clipMask, out var hit, ignore: playerObj, filter: _losFilter))
            return hit.Distance - zoomDistance + rayTestPadding;
        return 0f;
    }

    // While paused the camera keeps its last pose; only the landing dip moves.
    public override void OnLateFrame()
    {
        var clock = Engine.Clock;
        float dt = clock.Dt, sdt = clock.SmoothDt, now = clock.Time;
        if (clock.TimeScale > 0f && dt > 0f && sdt > 0f && now > 0f && playerObjTransform != null && PlayerWalkerComponent != null)
        {
            _dt = dt; _sdt = sdt; _now = now; _timeScale = clock.TimeScale;
            PlaceCamera();
        }
        Landing(dt, now);
    }

    private void PlaceCamera()
    {
        _aiming = PlayerVitalsComponent?.zoomed ?? false;
        ActiveWeaponComponent = WeaponSetComponent?.current;
        if (allowThirdPerson && PlayerInputComponent != null) ReadModeToggle(PlayerInputComponent);
        ForceFirstPersonForScope();
        if (AnimatorComponent != null && AnimatorComponent.NormalizedTime > 0.99f) CameraAnglesAnim = Vector3.Zero;
        ChooseFollowPoint();
        SmoothFollowPoint();
        dampOrg = Damp.Smooth(dampOrg, PlayerWalkerComponent!.midPos, ref dampVelocity, PlayerWalkerComponent.cameraDampTime, _sdt);
        EaseStanceOffset();
        PlaceCameraBase();

        var own = myTransform!;
        own.LocalRotation *= Quaternion.Inverse(_shakeOn);
        if (thirdPersonActive) ThirdPerson();
        else FirstPerson();
        // The shake sits on top of the pose and is taken off again before the next one is made.
        var shake = _shake ??= Owner.Get<ScreenShake>();
        shake?.Step(_dt);
        _shakeOn = shake == null || shake.Amount <= 0f ? Quaternion.Identity : Rotation3.Euler(shake.Angles);
        own.LocalRotation *= _shakeOn;
    }

    private ScreenShake? _shake;
    private Quaternion _shakeOn = Quaternion.Identity;

    /// <summary>A press enters third person at once; a short tap leaves it; a hold orbits.</summary>
    private void ReadModeToggle(PlayerInput input)
    {
        bool held = input.Held(PlayerAction.CameraToggle);
        if (input.Pressed(PlayerAction.CameraToggle))
        {
            tpPressTime = _now;
            tpPressState = false;
            if (!thirdPersonActive) { tpPressState = true; thirdPersonActive = true; }
        }
        if (!held)
        {
            if (_now < tpPressTime + 30f * _dt && !tpPressState)
            {
                if (!thirdPersonActive) thirdPersonActive = true;
                else if (allowFirstPerson && !tpSwitching) tpSwitching = true;
            }
            rotating = false;
            if (idleRotating) rotated = false;
            tpPressState = true;
        }
        else if (_now > tpPressTime + 0.2f && !_aiming) rotating = true;
    }

    /// <summary>Aiming a scoped weapon in third person looks through the scope, and goes back out after.</summary>
    private void ForceFirstPersonForScope()
    {
        var weapon = ActiveWeaponComponent;
        if (weapon != null && weapon.scoped)
        {
            if (_aiming && thirdPersonActive && weapon.switchTime + weapon.readyTime < _now) { thirdPersonActive = false; tpScopeState = true; }
            if (tpScopeState && !_aiming) { tpScopeState = false; thirdPersonActive = true; }
        }
        else tpScopeState = false;
    }

    private void ChooseFollowPoint()
    {
        var player = playerObjTransform!;
        _right = player.Right;
        _up = player.Up;
        targetPos = thirdPersonActive ? player.Position : player.Position + _right * PlayerWalkerComponent!.leanPos;
    }

    /// <summary>A recentre of the world is not smoothed over; a carried player follows almost rigidly.</summary>
    private void SmoothFollowPoint()
    {
        var player = playerObjTransform!;
        var walker = PlayerWalkerComponent!;
        float smoothTime;
        if (OriginShiftComponent != null && _now < OriginShiftComponent.lastRecentreTime + 0.1f * _timeScale)
        {
            tempLerpPos = player.Position;
            smoothTime = lerpSpeedAmt;
        }
        else
        {
            if (_now < movingTime + 0.75f) smoothTime = 0f;
            else
            {
                float goal = player.Parent == null || player.Parent == walker.Owner.Transform ? camSmoothSpeed : 0.01f;
                lerpSpeedAmt = MoveTowards(lerpSpeedAmt, goal, _dt);
                smoothTime = lerpSpeedAmt;
            }
            lerpSpeedAmt = smoothTime;
        }
        tempLerpPos = Damp.Smooth(tempLerpPos, targetPos, ref dampVel, smoothTime, _sdt);
    }

    /// <summary>Third person lifts over a crouch and drops for prone or aiming while swimming.</summary>
    private void EaseStanceOffset()
    {
        var walker = PlayerWalkerComponent!;
        float u = 0f;
        if (walker.crouched && walker.moving) u = 0.5f * offsetAmt.Y;
        else if (walker.prone) u = -0.7f * offsetAmt.Y;
        else if (walker.swimming && _aiming) u = -0.3f * offsetAmt.Y;
        stancePos = u;
        stancePosAmt = Lerp(stancePosAmt, u, 4f * _dt);
    }

    private ControlScheme? _scheme;
    /// <summary>Share of the walk bob the player wants (less with "reduce shake and flashes").</summary>
    private float Motion => (_scheme ??= ControlScheme.For(Engine)).Motion;

    private void PlaceCameraBase()
    {
        var bobPos = (ViewAnimComponent?.cameraPosition ?? Vector3.Zero) * Motion;
        var bob = AimDownSightsComponent?.cameraBob ?? Vector3.One;
        camPos = thirdPersonActive
            ? tempLerpPos + _up * stancePosAmt
            : tempLerpPos + _right * (bobPos.X * bob.X) + new Vector3(0, dampOrg + bobPos.Y * bob.Y, 0);
    }

    /// <summary>The dip of the view on landing, down for the first half of <see cref="landTime"/> and back up after.</summary>
    private void Landing(float dt, float now)
    {
        var walker = PlayerWalkerComponent;
        if (walker == null) return;
        bool onGround = walker.fallingDistance < 1.25f && !walker.jumping;
        if (onGround && !landState) { landStartTime = now; landState = true; }
        else if (!onGround && landState && landStartTime + landTime < now) landState = false;
        if (now < landStartTime + landTime)
        {
            float step = landAmt * MathF.Min(0.1f, dt);
            landValue += now < landStartTime + landTime / 2f ? -step : step;
        }
        else landValue = 0f;
        bool aiming = PlayerVitalsComponent?.zoomed ?? false;
        gunDown = landValue * (aiming ? 0.1f : 0.3f);
        if (AimDownSightsComponent != null) AimDownSightsComponent.jumpAmount = now > movingTime + 0.75f ? gunDown : 0f;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    private static float MoveTowards(float from, float to, float maxStep) =>
        MathF.Abs(to - from) <= maxStep ? to : from + MathF.Sign(to - from) * maxStep;
}
