/*
 * Runs level 1 in the test harness and checks how the camera behaves: third-person zoom, walls,
 * pitch limits, the landing dip, aiming and the idle orbit. xUnit builds a new instance of the
 * class for each case, so the constructor gives each one a freshly loaded level. A test sets input
 * on PlayerInput, advances frames so that the game reacts, then reads CameraControl's fields or
 * measures where the camera really is. Held actions and scripted moves stay set until a test
 * clears them.
 */
using System.Numerics;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Camera;

public class CameraTests
{
    private readonly Harness _h;
    private readonly CameraControl _cam;
    private readonly PlayerInput _input;

    public CameraTests()
    {
        // The fixed step turns frame counts into times: 3 frames are 0.05 s and 30 frames are half
        // a second.
        _h = new Harness(dt: 1f / 60f);
        _h.Store.SetInt(StoreKeys.IsFirst, 1);
        _h.Load(SceneNames.Level(1));
        // Runs past the level's first second, in which the camera's return speed is 32 instead of
        // the usual 4.
        _h.Tick(1.2f);
        _cam = _h.Get<CameraControl>();
        _input = _h.Get<PlayerInput>();
    }

    /// <summary>
    /// Holds the toggle for 0.05 s by default, short enough to count as a tap; a hold of 0.3 s
    /// starts the rotate and zoom mode instead. The last frame lets the game see the release.
    /// </summary>
    private void Tap(int frames = 3)
    {
        _input.SetHeld(PlayerAction.CameraToggle, true);
        _h.Frame(frames);
        _input.SetHeld(PlayerAction.CameraToggle, false);
        _h.Frame();
    }

    /// <summary>
    /// Measured from the real camera transform, so it shows what a wall does to the view, which the
    /// wanted zoomDistance does not.
    /// </summary>
    private float CameraDistance => Vector3.Distance(CameraView.Main(_h.Engine)!.Transform.Position, _cam.camPos);

    [Theory]
    [InlineData(false, 0.45f)]
    [InlineData(true, 0.3f)]
    public void Third_person_starts_close_and_eases_out_to_two_thirds_of_the_longest_zoom(bool sprinting, float start)
    {
        // The walker must already be sprinting when the view switches, because that decides the
        // starting distance: 0.3 instead of 0.45.
        if (sprinting)
        {
            _input.ScriptMove = new Vector2(0, 1);
            _input.SetHeld(PlayerAction.Sprint, true);
            _h.Frame(10);
            Assert.True(_h.Get<PlayerWalker>().sprinting);
        }
        _input.SetHeld(PlayerAction.CameraToggle, true);
        _h.Frame();
        Assert.True(_cam.thirdPersonActive);
        Assert.Equal(6.5f, _cam.zoomDistance, 3);
        // One frame closes the gap by 9 × SmoothDt. With a SmoothDt of 1/60, standing still gives
        // (6.5 − 0.45) × 0.15 = 0.91, so the distance is about 1.36 after the first frame.
        float firstStep = (6.5f - start) * 9f * _h.Engine.Clock.SmoothDt;
        Assert.InRange(_cam.smoothedDistance, start + firstStep - 0.01f, start + firstStep + 0.01f);
        _input.SetHeld(PlayerAction.CameraToggle, false);
        _input.ScriptMove = Vector2.Zero;
        _input.SetHeld(PlayerAction.Sprint, false);
        _h.Tick(2f);
        Assert.InRange(_cam.smoothedDistance, 6.4f, 6.5f);
        Assert.InRange(CameraDistance, 5.5f, 7.5f);
    }

    [Fact]
    public void A_short_tap_in_third_person_glides_back_to_the_eyes()
    {
        Tap();
        _h.Tick(1.5f);
        Assert.True(_cam.thirdPersonActive);
        Tap();
        // The way back is a glide: tpSwitching is on at once, while thirdPersonActive goes off
        // only by the end of it.
        Assert.True(_cam.tpSwitching);
        _h.Tick(1.5f);
        Assert.False(_cam.thirdPersonActive);
        Assert.False(_cam.tpSwitching);
        Assert.Equal(0f, _cam.zoomDistance);
        _h.Frame(2);
        Assert.InRange(CameraDistance, 0f, 0.05f);
    }

    [Theory]
    [InlineData(-10f, 10f)]
    [InlineData(0.2f, 5.5f)]
    [InlineData(10f, 1.45f)]
    public void Holding_the_toggle_lets_the_wheel_zoom_within_the_range(float wheel, float expected)
    {
        Tap();
        _h.Tick(1f);
        _input.SetHeld(PlayerAction.CameraToggle, true);
        // Long enough to turn the press into a hold, the state in which the wheel zooms.
        _h.Tick(0.3f);
        Assert.True(_cam.rotating);
        _h.Engine.Input.SetAxis(Axis.MouseWheel, wheel);
        _h.Frame();
        // A wheel value of 0.2 brings 6.5 down to 5.5; −10 and 10 overshoot and stop at the ends
        // of the range, 10 and 1.45.
        Assert.Equal(expected, _cam.zoomDistance, 3);
        _input.SetHeld(PlayerAction.CameraToggle, false);
        _h.Frame();
        Assert.False(_cam.rotating);
        // Letting go after a long hold only ends the rotating; unlike a tap, it does not leave
        // third person.
        Assert.True(_cam.thirdPersonActive);
    }

    [Fact]
    public void A_wall_behind_the_player_pulls_the_camera_in_at_once_and_it_eases_back_out()
    {
        Tap();
        _h.Tick(2f);
        float open = CameraDistance;
        Assert.True(open > 5.5f);

        var player = _h.Get<PlayerWalker>().Transform.Position;
        var wall = _h.Engine.Create("Wall");
        // The wall is 0.3 thick and centred 3 behind the player, so its near face is 2.85 away,
        // hence the limit of 3 below.
        wall.Transform.Position = player + new Vector3(0, 1.5f, -3f);
        wall.Add(new BoxCollider { Size = new Vector3(8, 4, 0.3f) });
        // A "Usable" object must not block the camera. The door stays when the wall goes, so the
        // final return to the open distance would fail if it did.
        var usable = _h.Engine.Create("Door");
        usable.Tag = "Usable";
        usable.Transform.Position = player + new Vector3(0, 1.5f, -1.5f);
        usable.Add(new BoxCollider { Size = new Vector3(8, 4, 0.3f) });
        _h.Frame(2);
        Assert.True(CameraDistance < 3f, $"camera at {CameraDistance}");

        wall.Destroy();
        _h.Frame(2);
        float justAfter = CameraDistance;
        // Two frames after the wall is gone the camera must still be more than 1 short of the open
        // distance, which shows that it eases out.
        Assert.True(justAfter < open - 1f, "it does not jump back");
        _h.Tick(2f);
        Assert.InRange(CameraDistance, open - 0.3f, open + 0.3f);
    }

    [Theory]
    [InlineData(120f, 85f)]
    [InlineData(-60f, -25f)]
    [InlineData(30f, 30f)]
    public void Third_person_pitch_stays_between_minus_25_and_85(float pitch, float expected)
    {
        Tap();
        _h.Frame();
        var look = _h.Get<LookControl>();
        // Opens the look's own limits and clears the recoil, so the only clamp left to see is the
        // camera's: 120 becomes 85 and −60 becomes −25.
        look.minPitch = -180f;
        look.maxPitch = 180f;
        look.pitch = pitch;
        look.recoilY = 0f;
        _h.Frame();
        Assert.Equal(expected, _cam.vertical, 3);
    }

    [Fact]
    public void Landing_dips_the_view_down_then_back_up_over_the_landing_time()
    {
        var walker = _h.Get<PlayerWalker>();
        _input.Tap(PlayerAction.Jump);
        _h.Frame(3);
        Assert.True(walker.jumping);
        Assert.False(_cam.landState);
        _h.Until(() => walker.grounded, 3f, "landing");
        var values = new List<float>();
        // Samples before each frame, so index 0 is the moment of landing and index × Dt is the
        // time since. The lowest value must fall between about samples 6 and 15, and the last one,
        // 29 frames on, must be exactly 0.
        for (int i = 0; i < 30; i++) { values.Add(_cam.landValue); _h.Frame(); }
        int lowest = values.IndexOf(values.Min());
        Assert.True(values.Min() < -0.05f);
        Assert.InRange(lowest * _h.Dt, 0.1f, 0.25f);
        Assert.Equal(0f, values[^1]);
        Assert.Equal(0f, _h.Get<AimDownSights>().jumpAmount);
    }

    [Fact]
    public void The_npcs_find_the_player_through_the_main_camera()
    {
        var cam = CameraControl.OfMainCamera(_h.Engine)!;
        Assert.Same(_h.Find("Player"), cam.playerObj);
        Assert.Same(_h.Find("Weapons"), cam.weaponObj);
        Assert.NotNull(cam.weaponObj!.Get<WeaponSet>());
    }

    [Fact]
    public void In_the_level_s_first_second_the_roll_returns_fast()
    {
        // Needs its own harness, since the constructor has already run the shared one past the
        // first second.
        var h = new Harness();
        h.Store.SetInt(StoreKeys.IsFirst, 1);
        h.Load(SceneNames.Level(1));
        h.Frame(10);
        Assert.Equal(32f, h.Get<CameraControl>().returnSpeedAmt);
        h.Tick(1.2f);
        Assert.Equal(4f, h.Get<CameraControl>().returnSpeedAmt);
    }

    /// <summary>
    /// Sets Scoped on a copy of the current weapon's stats, so a test does not depend on which gun
    /// the level hands out.
    /// </summary>
    private ActiveWeapon Gun(bool scoped)
    {
        var gun = _h.Get<WeaponSet>().current!;
        gun.stats = gun.stats with { Scoped = scoped };
        return gun;
    }

    [Fact]
    public void Aiming_in_third_person_zooms_to_the_shortest_distance_and_releasing_it_restores_the_distance_before()
    {
        Gun(scoped: false);
        Tap();
        _h.Tick(2f);
        Assert.Equal(6.5f, _cam.zoomDistance, 3);
        _input.SetHeld(PlayerAction.Aim, true);
        _h.Tick(0.5f);
        Assert.True(_cam.thirdPersonActive);
        // Aiming overrides the zoom only for as long as it is held; the 6.5 from before must be
        // remembered for the release.
        Assert.Equal(_cam.minZoom, _cam.zoomDistance, 3);
        _input.SetHeld(PlayerAction.Aim, false);
        _h.Frame(2);
        Assert.Equal(6.5f, _cam.zoomDistance, 3);
    }

    [Fact]
    public void Aiming_a_scoped_gun_in_third_person_looks_through_the_scope_and_goes_back_out_after()
    {
        Gun(scoped: true);
        Tap();
        _h.Tick(2f);
        _input.SetHeld(PlayerAction.Aim, true);
        _h.Tick(0.5f);
        Assert.False(_cam.thirdPersonActive);
        // tpScopeState marks that third person was left for the scope, so that releasing the aim
        // returns there.
        Assert.True(_cam.tpScopeState);
        _input.SetHeld(PlayerAction.Aim, false);
        _h.Frame(2);
        Assert.True(_cam.thirdPersonActive);
        Assert.False(_cam.tpScopeState);
    }

    [Theory]
    [InlineData(false, false, true)]   // nothing pressed: the camera orbits by itself
    [InlineData(true, false, false)]   // moving: the rig turns, the camera rides it
    [InlineData(false, true, false)]   // constant looking never orbits
    public void Third_person_orbits_by_itself_only_while_the_player_does_nothing(bool moving, bool constantLooking, bool orbits)
    {
        _cam.constantLooking = constantLooking;
        Tap();
        _h.Tick(1f);
        if (moving) _input.ScriptMove = new Vector2(0, 1);
        _h.Tick(0.5f);
        var look = _h.Get<LookControl>();
        Assert.Equal(orbits, look.idleOrbit);
        Assert.Equal(orbits, _cam.idleRotating);
        if (orbits)
        {
            // The orbit turns the camera itself, to where the look now points.
            var cam = CameraView.Main(_h.Engine)!.Transform;
            float before = cam.Euler.Y;
            // Turns the look by 60° and asks the camera for more than 30° within a second.
            // Wrapping the difference matters at the seam: from 170 to −130 is −300 raw but 60
            // wrapped.
            look.yaw = Rotation3.Wrap180(look.yaw + 60f);
            _h.Tick(1f);
            Assert.True(MathF.Abs(Rotation3.Wrap180(cam.Euler.Y - before)) > 30f, $"camera yaw {before} → {cam.Euler.Y}");
        }
        _input.ScriptMove = Vector2.Zero;
    }
}
