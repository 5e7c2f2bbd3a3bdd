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
/// </summary>
public class CameraControl : Component
{
    // ---- scene settings ----
    public SceneObject? playerObj;
    /// <summary>Third-person offset: x sideways, y height.</summary>
    public Vector2 offset;
    public int clipMask;
    public bool allowThirdPerson = true;
    public bool allowFirstPerson = true;
    public float camSmoothSpeed = 0.075f;
    public float minZoom = 1.45f, maxZoom = 10f;
    public float verticalMin = -25f, verticalMax = 85f;
    public float sphereSizeTpCol = 0.3f;
    public float rayTestPadding = -0.5f;
    public float fpZoomHeadHeight = 1.27f;
    public float tpModeSwitchZoomDist = 0.65f;
    public float landTime = 0.35f;
    public float landAmt = 1f;
    public bool constantLooking;
    public bool viewUnderwater;

    // ---- references ----
    public Transform? myTransform, playerObjTransform, mainCameraTransform;
    public PlayerVitals? PlayerVitalsComponent;
    public SceneObject? weaponObj;
    public LookControl? LookControlComponent;
    public WeaponSway? WeaponSwayComponent;
    public PlayerWalker? PlayerWalkerComponent;
    public AimDownSights? AimDownSightsComponent;
    public ViewAnim? ViewAnimComponent;
    public WeaponSet? WeaponSetComponent;
    public PlayerInput? PlayerInputComponent;
    public OriginShift? OriginShiftComponent;
    public Animator? AnimatorComponent;
    public PlayerBody? PlayerBodyComponent;
    public ActiveWeapon? ActiveWeaponComponent;

    // ---- mode ----
    public bool thirdPersonActive, tpState, tpSwitching, tpScopeState;
    public float tpPressTime;
    // Starts as if a release was already handled, so no phantom tap toggles the view at the first frames.
    public bool tpPressState = true;
    public bool rotating, idleRotating, rotated, angleState;

    // ---- third-person geometry ----
    public float horizontal, vertical;
    public Quaternion camRotation = Quaternion.Identity;
    public Vector3 direction;
    public float zoomDistance, previousZoomDist;
    public bool zoomState;
    public float smoothedDistance, targetDistance, currentDistance, distanceVelocity;
    public Vector2 offsetAmt;
    public Vector3 targetPos2;

    // ---- follow point ----
    public Vector3 targetPos;
    public Vector3 tempLerpPos = Vector3.One;
    public Vector3 dampVel;
    public float lerpSpeedAmt;
    public float dampOrg, dampVelocity;
    public float stancePos, stancePosAmt;
    public Vector3 camPos;
    public float movingTime;

    // ---- first-person angles ----
    public float returnSpeedAmt = 4f;
    public float rollAmt, lookRollAmt, deltaAmt;
    public Vector3 tempCamAngles;
    public Vector3 CameraAnglesAnim;

    // ---- landing ----
    public bool landState;
    public float landStartTime, landValue, gunDown;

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

    public override void OnLateFrame()
    {
        var clock = Engine.Clock;
        float dt = clock.Dt, sdt = clock.SmoothDt, now = clock.Time;
        if (clock.TimeScale > 0f && dt > 0f && sdt > 0f && now > 0f && playerObjTransform != null && PlayerWalkerComponent != null)
            Place(dt, sdt, now, clock.TimeScale);
        Landing(dt, now);
    }

    private void Place(float dt, float sdt, float now, float timeScale)
    {
        var walker = PlayerWalkerComponent!;
        var player = playerObjTransform!;
        var input = PlayerInputComponent;
        var look = LookControlComponent;
        var ads = AimDownSightsComponent;
        bool aiming = PlayerVitalsComponent?.zoomed ?? false;

        // 1
        ActiveWeaponComponent = WeaponSetComponent?.current;

        // 2: mode input
        if (allowThirdPerson && input != null)
        {
            bool held = input.Held(PlayerAction.CameraToggle);
            if (input.Pressed(PlayerAction.CameraToggle))
            {
                tpPressTime = now;
                tpPressState = false;
                if (!thirdPersonActive) { tpPressState = true; thirdPersonActive = true; }
            }
            if (!held)
            {
                if (now < tpPressTime + 30f * dt && !tpPressState)
                {
                    if (!thirdPersonActive) thirdPersonActive = true;
                    else if (allowFirstPerson && !tpSwitching) tpSwitching = true;
                }
                rotating = false;
                if (idleRotating) rotated = false;
                tpPressState = true;
            }
            else if (now > tpPressTime + 0.2f && !aiming) rotating = true;
        }

        // 3: scoped weapons
        var weapon = ActiveWeaponComponent;
        if (weapon != null && weapon.scoped)
        {
            if (aiming && thirdPersonActive && weapon.switchTime + weapon.readyTime < now) { thirdPersonActive = false; tpScopeState = true; }
            if (tpScopeState && !aiming) { tpScopeState = false; thirdPersonActive = true; }
        }
        else tpScopeState = false;

        // 4
        if (AnimatorComponent != null && AnimatorComponent.NormalizedTime > 0.99f) CameraAnglesAnim = Vector3.Zero;

        // 5
        var right = player.Right;
        var up = player.Up;
        targetPos = thirdPersonActive ? player.Position : player.Position + right * walker.leanPos;

        // 6: follow smoothing
        float smoothTime;
        if (OriginShiftComponent != null && now < OriginShiftComponent.lastRecentreTime + 0.1f * timeScale)
        {
            tempLerpPos = player.Position;
            smoothTime = lerpSpeedAmt;
        }
        else
        {
            if (now < movingTime + 0.75f) smoothTime = 0f;
            else
            {
                float goal = player.Parent == null || player.Parent == walker.Owner.Transform ? camSmoothSpeed : 0.01f;
                lerpSpeedAmt = MoveTowards(lerpSpeedAmt, goal, dt);
                smoothTime = lerpSpeedAmt;
            }
            lerpSpeedAmt = smoothTime;
        }
        tempLerpPos = Damp.Smooth(tempLerpPos, targetPos, ref dampVel, smoothTime, sdt);

        // 7
        dampOrg = Damp.Smooth(dampOrg, walker.midPos, ref dampVelocity, walker.cameraDampTime, sdt);

        // 8
        float u = 0f;
        if (walker.crouched && walker.moving) u = 0.5f * offsetAmt.Y;
        else if (walker.prone) u = -0.7f * offsetAmt.Y;
        else if (walker.swimming && aiming) u = -0.3f * offsetAmt.Y;
        stancePos = u;
        stancePosAmt = Lerp(stancePosAmt, u, 4f * dt);

        // 9
        var bobPos = ViewAnimComponent?.cameraPosition ?? Vector3.Zero;
        var bob = ads?.cameraBob ?? Vector3.One;
        camPos = thirdPersonActive
            ? tempLerpPos + up * stancePosAmt
            : tempLerpPos + right * (bobPos.X * bob.X) + new Vector3(0, dampOrg + bobPos.Y * bob.Y, 0);

        if (thirdPersonActive) ThirdPerson(sdt, now, timeScale, up, weapon, aiming);
        else FirstPerson(dt, now);
    }

    private void ThirdPerson(float sdt, float now, float timeScale, Vector3 up, ActiveWeapon? weapon, bool aiming)
    {
        var look = LookControlComponent;
        var walker = PlayerWalkerComponent!;
        var rig = _rig;
        var cam = mainCameraTransform!;

        // 10.1
        if (!tpState)
        {
            if (look != null)
            {
                look.lastMovedTime = now;
                if (rig != null) look.yaw = Rotation3.Wrap180(rig.Euler.Y);
            }
            camRotation = rig?.Rotation ?? Quaternion.Identity;
            currentDistance = 0f;
            zoomDistance = 0.65f * maxZoom;
            smoothedDistance = walker.sprinting ? tpModeSwitchZoomDist - 0.35f : tpModeSwitchZoomDist - 0.2f;
            if (WeaponSwayComponent != null) WeaponSwayComponent.Enabled = false;
            tpState = true;
        }

        // 10.2
        if (weaponObj != null) weaponObj.Transform.Rotation = cam.Rotation;
        if (look != null)
        {
            look.thirdPerson = true;
            horizontal = ClampAngle(look.yaw, -360f, 360f);
            vertical = ClampAngle(look.pitch + look.recoilY, verticalMin, verticalMax);
        }

        // 10.3 .. 10.6
        smoothedDistance = Lerp(smoothedDistance, zoomDistance, 9f * sdt);
        targetPos2 = camPos + up * offsetAmt.Y * 1.25f;
        camRotation = Quaternion.Slerp(camRotation, Rotation3.Euler(vertical, horizontal, 0f), Math.Clamp(sdt * 0.35f * 60f / timeScale, 0f, 1f));
        if (smoothedDistance != 0f)
            direction = Vector3.Transform(-Vector3.UnitZ - Vector3.UnitX * offsetAmt.X / smoothedDistance, camRotation);

        if (tpSwitching)
        {
            // 10.7: glide back to the eyes
            offsetAmt.X = Lerp(offsetAmt.X, 0f, 6f * sdt);
            offsetAmt.Y = Lerp(offsetAmt.Y, fpZoomHeadHeight, 6f * sdt);
            zoomDistance = tpModeSwitchZoomDist;
            currentDistance = Damp.Smooth(currentDistance, 0f, ref distanceVelocity, 0.075f, sdt);
            if (smoothedDistance < tpModeSwitchZoomDist + 0.2f)
            {
                smoothedDistance = targetDistance = currentDistance = zoomDistance = 0f;
                if (PlayerBodyComponent != null) PlayerBodyComponent.switchTime = now;
                targetPos2 = camPos + up * offsetAmt.Y * (walker.CapsuleHeight / 2f);
                thirdPersonActive = false;
                tpSwitching = false;
            }
        }
        else
        {
            // 10.8: obstruction and zoom
            targetDistance = AdjustLineOfSight(targetPos2, direction);
            currentDistance = MathF.Min(targetDistance + 0.5f, Damp.Smooth(currentDistance, targetDistance, ref distanceVelocity, 0.15f, sdt));
            offsetAmt = new Vector2(Lerp(offsetAmt.X, offset.X, 6f * sdt), Lerp(offsetAmt.Y, offset.Y, 6f * sdt));
            if (aiming)
            {
                if (!zoomState) { previousZoomDist = zoomDistance; zoomState = true; }
                if (weapon != null && weapon.switchTime + weapon.readyTime < now && weapon.meleeSwingDelay <= 0f) zoomDistance = minZoom;
            }
            else
            {
                if (zoomState) { zoomDistance = previousZoomDist; zoomState = false; }
                if (rotating) zoomDistance = Math.Clamp(zoomDistance - 5f * Engine.Input.VirtualAxis("Mouse Scroll Wheel"), minZoom, maxZoom);
            }
        }

        // 10.9: orbit or look
        var input = PlayerInputComponent;
        bool quiet = input == null || (!input.HasMoveInput && !input.Held(PlayerAction.Fire) && !input.Held(PlayerAction.Grenade) && !input.Pressed(PlayerAction.Melee));
        bool released = weapon == null || weapon.lastShotTime + 0.1f < now;
        bool throwing = WeaponSetComponent?.throwing ?? false;
        Transform placed;
        if (rotating || (quiet && released && !throwing && !constantLooking && !aiming))
        {
            if (angleState && rig != null) { rig.Rotation = cam.Rotation; angleState = false; }
            if (rotating && input != null && input.HasMoveInput) { rotated = true; idleRotating = false; }
            else idleRotating = true;
            if (look != null) look.idleOrbit = true;
            cam.Rotation = camRotation;
            placed = cam;
        }
        else
        {
            if (!angleState)
            {
                if (rotated && look != null && rig != null) { look.yaw = Rotation3.Wrap180(rig.Euler.Y); rotated = false; }
                if (rig != null) cam.SetPositionAndRotation(rig.Position, rig.Rotation);
                angleState = true;
            }
            idleRotating = false;
            if (look != null) look.idleOrbit = false;
            if (rig != null) rig.Rotation = camRotation;
            placed = rig ?? cam;
        }
        placed.Position = camPos + direction * (currentDistance + smoothedDistance) + up * offsetAmt.Y;

        // 10.10
        if (!walker.moving && AimDownSightsComponent != null) { AimDownSightsComponent.side = 0f; AimDownSightsComponent.raise = 0f; }
    }

    private void FirstPerson(float dt, float now)
    {
        var look = LookControlComponent;
        var walker = PlayerWalkerComponent!;
        var ads = AimDownSightsComponent;
        var rig = _rig;
        var cam = mainCameraTransform!;

        // 11.1
        if (tpState)
        {
            if (look != null)
            {
                look.lastMovedTime = now;
                look.Enabled = false;
            }
            var r = Rotation3.Euler(vertical, horizontal, 0f);
            if (rig != null) rig.Rotation = r;
            cam.Rotation = r;
            if (look != null)
            {
                look.Enabled = true;
                look.yaw = horizontal;
                look.pitch = vertical;
                look.horizontalDelta = 0f;
                look.recoilX = look.recoilY = 0f;
                look.originalRotation = look.rotationX = look.rotationY = Quaternion.Identity;
            }
            if (WeaponSwayComponent != null)
            {
                WeaponSwayComponent.Enabled = true;
                WeaponSwayComponent.raise = 0f;
                WeaponSwayComponent.side = 0f;
            }
            if (weaponObj != null) weaponObj.Transform.LocalRotation = Quaternion.Identity;
            tpState = false;
        }

        // 11.2
        if (rig != null) rig.Position = camPos;
        cam.Position = camPos;
        if (look != null) look.thirdPerson = false;

        // 11.3, 11.4
        if (Engine.Clock.TimeSinceSceneLoad < 1f) returnSpeedAmt = 32f;
        else returnSpeedAmt = ads == null ? 4f : viewUnderwater ? ads.swimRollReturnSpeed : ads.rollReturnSpeed;
        float timeScale = Engine.Clock.TimeScale;
        if (ads != null)
        {
            if (walker.sprinting)
            {
                rollAmt = ads.sprintStrafeRoll;
                lookRollAmt = (1f - timeScale) * -1000f * ads.slowMotionLookRoll;
            }
            else
            {
                rollAmt = ads.walkStrafeRoll;
                lookRollAmt = !viewUnderwater && timeScale < 1f
                    ? (1f - timeScale) * -500f * ads.slowMotionLookRoll
                    : -100f * (viewUnderwater ? ads.swimLookRoll : ads.lookRoll);
            }
        }

        // 11.5 .. 11.7
        var own = myTransform!;
        own.LocalRotation = Quaternion.Slerp(own.LocalRotation, Quaternion.Identity, Math.Clamp(dt * returnSpeedAmt, 0f, 1f));
        deltaAmt = 75f * Math.Clamp(dt, 0f, 1f);
        var e = cam.LocalEuler;
        var a = ViewAnimComponent?.cameraAngles ?? Vector3.Zero;
        var b = ads?.cameraAngleBob ?? Vector3.One;
        float side = ads?.side ?? 0f;
        var angles = new Vector3(
            e.X - a.Y * b.Y * deltaAmt + deltaAmt * CameraAnglesAnim.X,
            e.Y - a.X * b.X * deltaAmt + deltaAmt * CameraAnglesAnim.Y,
            e.Z - a.Z * b.Z * deltaAmt + deltaAmt * CameraAnglesAnim.Z
                - 3f * walker.leanAmt * dt * returnSpeedAmt
                - walker.inputX * rollAmt * dt * returnSpeedAmt
                - side * lookRollAmt * dt * returnSpeedAmt);
        own.LocalRotation = Rotation3.Euler(angles);
        tempCamAngles = angles;
    }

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

/// <summary>Critically damped smoothing (a spring that never overshoots), with its velocity kept by the caller.</summary>
public static class Damp
{
    public static float Smooth(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        if (!(dt > 0f)) return current;
        if (smoothTime < 1e-4f) { velocity = 0f; return target; }
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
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
