using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Play;

// The view at the eyes: tear-down of the orbit on return, the rig at the camera base, and the roll
// of lean, strafe and look that returns to level.
public partial class CameraControl
{
    private void FirstPerson()
    {
        if (tpState) LeaveThirdPerson();
        if (_rig != null) _rig.Position = camPos;
        mainCameraTransform!.Position = camPos;
        if (LookControlComponent != null) LookControlComponent.thirdPerson = false;
        ChooseRollAmounts();
        ApplyViewRoll();
    }

    /// <summary>Once per change of mode: the look takes over the orbit's last angles, with its recoil and stored rotations cleared.</summary>
    private void LeaveThirdPerson()
    {
        var look = LookControlComponent;
        var cam = mainCameraTransform!;
        if (look != null)
        {
            look.lastMovedTime = _now;
            look.Enabled = false;
        }
        var r = Rotation3.Euler(vertical, horizontal, 0f);
        if (_rig != null) _rig.Rotation = r;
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

    /// <summary>The roll returns fast in the level's first second; sprinting, slow motion and water change how far it leans.</summary>
    private void ChooseRollAmounts()
    {
        var ads = AimDownSightsComponent;
        if (Engine.Clock.TimeSinceSceneLoad < 1f) returnSpeedAmt = 32f;
        else returnSpeedAmt = ads == null ? 4f : viewUnderwater ? ads.swimRollReturnSpeed : ads.rollReturnSpeed;
        if (ads == null) return;
        float timeScale = _timeScale;
        if (PlayerWalkerComponent!.sprinting)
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

    /// <summary>Eases the camera's own roll back to level, then adds bob angles, the animator's offsets and the lean, strafe and look roll.</summary>
    private void ApplyViewRoll()
    {
        float dt = _dt;
        var walker = PlayerWalkerComponent!;
        var ads = AimDownSightsComponent;
        var own = myTransform!;
        own.LocalRotation = Quaternion.Slerp(own.LocalRotation, Quaternion.Identity, Math.Clamp(dt * returnSpeedAmt, 0f, 1f));
        deltaAmt = 75f * Math.Clamp(dt, 0f, 1f);
        var e = mainCameraTransform!.LocalEuler;
        var a = (ViewAnimComponent?.cameraAngles ?? Vector3.Zero) * Motion;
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
}
