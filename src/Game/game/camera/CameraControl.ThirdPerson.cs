using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Play;

// The orbit over the shoulder: set-up on entry, the orbit's angle and distance, the glide back to the
// eyes, the pull-in when scenery is in the way, and whether the camera or the rig takes the pose.
public partial class CameraControl
{
    private void ThirdPerson()
    {
        if (!tpState) EnterThirdPerson();
        FollowLookAngles();
        AimOrbit();
        if (tpSwitching) GlideBackToEyes();
        else PullInAndZoom();
        OrbitOrLook();
        if (!PlayerWalkerComponent!.moving && AimDownSightsComponent != null) { AimDownSightsComponent.side = 0f; AimDownSightsComponent.raise = 0f; }
    }

    /// <summary>Once per change of mode: the orbit starts from the rig's pose, close in, and eases out.</summary>
    private void EnterThirdPerson()
    {
        var look = LookControlComponent;
        if (look != null)
        {
            look.lastMovedTime = _now;
            if (_rig != null) look.yaw = Rotation3.Wrap180(_rig.Euler.Y);
        }
        camRotation = _rig?.Rotation ?? Quaternion.Identity;
        currentDistance = 0f;
        zoomDistance = 0.65f * maxZoom;
        smoothedDistance = PlayerWalkerComponent!.sprinting ? tpModeSwitchZoomDist - 0.35f : tpModeSwitchZoomDist - 0.2f;
        if (WeaponSwayComponent != null) WeaponSwayComponent.Enabled = false;
        tpState = true;
    }

    private void FollowLookAngles()
    {
        if (weaponObj != null) weaponObj.Transform.Rotation = mainCameraTransform!.Rotation;
        var look = LookControlComponent;
        if (look == null) return;
        look.thirdPerson = true;
        horizontal = ClampAngle(look.yaw, -360f, 360f);
        vertical = ClampAngle(look.pitch + look.recoilY, verticalMin, verticalMax);
    }

    /// <summary>Eases the distance and rotation of the orbit and points <see cref="direction"/> from the follow point out to the camera.</summary>
    private void AimOrbit()
    {
        smoothedDistance = Lerp(smoothedDistance, zoomDistance, 9f * _sdt);
        targetPos2 = camPos + _up * offsetAmt.Y * 1.25f;
        camRotation = Quaternion.Slerp(camRotation, Rotation3.Euler(vertical, horizontal, 0f), Math.Clamp(_sdt * 0.35f * 60f / _timeScale, 0f, 1f));
        if (smoothedDistance != 0f)
            direction = Vector3.Transform(-Vector3.UnitZ - Vector3.UnitX * offsetAmt.X / smoothedDistance, camRotation);
    }

    /// <summary>A tap in third person: the shoulder offset and distance close in until the view is back at the eyes.</summary>
    private void GlideBackToEyes()
    {
        float sdt = _sdt;
        offsetAmt.X = Lerp(offsetAmt.X, 0f, 6f * sdt);
        offsetAmt.Y = Lerp(offsetAmt.Y, fpZoomHeadHeight, 6f * sdt);
        zoomDistance = tpModeSwitchZoomDist;
        currentDistance = Damp.Smooth(currentDistance, 0f, ref distanceVelocity, 0.075f, sdt);
        if (smoothedDistance < tpModeSwitchZoomDist + 0.2f)
        {
            smoothedDistance = targetDistance = currentDistance = zoomDistance = 0f;
            if (PlayerBodyComponent != null) PlayerBodyComponent.switchTime = _now;
            targetPos2 = camPos + _up * offsetAmt.Y * (PlayerWalkerComponent!.CapsuleHeight / 2f);
            thirdPersonActive = false;
            tpSwitching = false;
        }
    }

    /// <summary>Scenery pulls the camera in at once and lets it ease back out; aiming zooms to <see cref="minZoom"/>; a held toggle zooms with the wheel.</summary>
    private void PullInAndZoom()
    {
        float sdt = _sdt;
        targetDistance = AdjustLineOfSight(targetPos2, direction);
        currentDistance = MathF.Min(targetDistance + 0.5f, Damp.Smooth(currentDistance, targetDistance, ref distanceVelocity, 0.15f, sdt));
        offsetAmt = new Vector2(Lerp(offsetAmt.X, offset.X, 6f * sdt), Lerp(offsetAmt.Y, offset.Y, 6f * sdt));
        var weapon = ActiveWeaponComponent;
        if (_aiming)
        {
            if (!zoomState) { previousZoomDist = zoomDistance; zoomState = true; }
            if (weapon != null && weapon.switchTime + weapon.readyTime < _now && weapon.meleeSwingDelay <= 0f) zoomDistance = minZoom;
        }
        else
        {
            if (zoomState) { zoomDistance = previousZoomDist; zoomState = false; }
            if (rotating) zoomDistance = Math.Clamp(zoomDistance - 5f * Engine.Input.VirtualAxis("Mouse Scroll Wheel"), minZoom, maxZoom);
        }
    }

    /// <summary>
    /// With no input the camera itself orbits (and the rig keeps its aim); otherwise the rig turns and the
    /// camera rides it. Whichever transform takes the orbit's pose is placed out along <see cref="direction"/>.
    /// </summary>
    private void OrbitOrLook()
    {
        var look = LookControlComponent;
        var rig = _rig;
        var cam = mainCameraTransform!;
        var input = PlayerInputComponent;
        var weapon = ActiveWeaponComponent;
        bool quiet = input == null || (!input.HasMoveInput && !input.Held(PlayerAction.Fire) && !input.Held(PlayerAction.Grenade) && !input.Pressed(PlayerAction.Melee));
        bool released = weapon == null || weapon.lastShotTime + 0.1f < _now;
        bool throwing = WeaponSetComponent?.throwing ?? false;
        Transform placed;
        if (rotating || (quiet && released && !throwing && !constantLooking && !_aiming))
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
        placed.Position = camPos + direction * (currentDistance + smoothedDistance) + _up * offsetAmt.Y;
    }
}
