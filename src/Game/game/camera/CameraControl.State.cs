using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Play;

// Run-time state of the camera: what it found when it first ran and what it carries from frame to frame.
// The scene sets none of these; the tuning the scene sets lives in CameraControl.cs.
public partial class CameraControl
{
    // ---- references, found when the component first runs ----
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
    /// <summary>Set from outside; may stay empty.</summary>
    public PlayerBody? PlayerBodyComponent;
    /// <summary>Refreshed every frame from the weapon set.</summary>
    public ActiveWeapon? ActiveWeaponComponent;

    // ---- mode ----
    public bool thirdPersonActive, tpState, tpSwitching, tpScopeState;
    public float tpPressTime;
    // Starts as if a release was already handled, so no phantom tap toggles the view at the first frames.
    public bool tpPressState = true;
    public bool rotating, idleRotating, rotated, angleState;

    // ---- third-person geometry ----
    /// <summary>Yaw and pitch of the orbit, degrees.</summary>
    public float horizontal, vertical;
    public Quaternion camRotation = Quaternion.Identity;
    /// <summary>From the follow point to the camera.</summary>
    public Vector3 direction;
    public float zoomDistance, previousZoomDist;
    public bool zoomState;
    public float smoothedDistance, targetDistance, currentDistance, distanceVelocity;
    /// <summary>Follows <see cref="offset"/>.</summary>
    public Vector2 offsetAmt;
    public Vector3 targetPos2;

    // ---- follow point ----
    public Vector3 targetPos;
    public Vector3 tempLerpPos = Vector3.One;
    public Vector3 dampVel;
    public float lerpSpeedAmt;
    public float dampOrg, dampVelocity;
    public float stancePos, stancePosAmt;
    /// <summary>The camera base position of this frame.</summary>
    public Vector3 camPos;
    /// <summary>Never changed by the camera.</summary>
    public float movingTime;

    // ---- first-person angles ----
    public float returnSpeedAmt = 4f;
    public float rollAmt, lookRollAmt, deltaAmt;
    public Vector3 tempCamAngles;
    /// <summary>Camera angle offsets set by the camera's own animator clips.</summary>
    public Vector3 CameraAnglesAnim;

    // ---- landing ----
    public bool landState;
    public float landStartTime, landValue, gunDown;

    // ---- this frame's clock and player frame, read once at the top of the update ----
    private float _dt, _sdt, _now, _timeScale;
    private bool _aiming;
    private Vector3 _up, _right;
}
