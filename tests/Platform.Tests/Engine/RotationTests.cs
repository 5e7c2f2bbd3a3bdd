/*
 * Pins down the rotation conventions of the platform: angles in degrees, forward along +Z at rest,
 * positive yaw to the right, positive pitch downwards. The first two tests convert angles to a
 * quaternion and back through Rotation3 alone. The other two go through the transforms of real
 * scene objects, including a child under a turned parent.
 */
using System.Numerics;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Platform.Tests.Engine;

public class RotationTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(0, 0, 45)]
    [InlineData(-30, 200, 10)]
    [InlineData(10, -45, -20)]
    [InlineData(89, 30, 5)]
    [InlineData(-60, 359, 180)]
    public void Euler_angles_survive_a_round_trip(float pitch, float yaw, float roll)
    {
        var q = Rotation3.Euler(pitch, yaw, roll);
        var e = Rotation3.ToEuler(q);
        Assert.True(Rotation3.Angle(q, Rotation3.Euler(e)) < 0.05f, $"{e}");
        // Angles are compared by wrapped difference because one heading has several numbers: yaw
        // 359 may come back as -1, and -360 wraps to 0.
        Assert.Equal(0f, Rotation3.Wrap180(e.X - pitch), 2);
        Assert.Equal(0f, Rotation3.Wrap180(e.Y - yaw), 2);
        Assert.Equal(0f, Rotation3.Wrap180(e.Z - roll), 2);
    }

    [Theory]
    [InlineData(90, 30)]
    [InlineData(-90, 120)]
    public void Looking_straight_up_or_down_still_gives_the_same_rotation(float pitch, float yaw)
    {
        // At a pitch of 90 or -90 yaw and roll turn about the same axis, so many angle triples
        // describe one rotation. Only the rotation is compared here, not the separate angles.
        var q = Rotation3.Euler(pitch, yaw, 0);
        Assert.True(Rotation3.Angle(q, Rotation3.Euler(Rotation3.ToEuler(q))) < 0.1f);
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 1)]
    [InlineData(0, 90, 1, 0, 0)]
    [InlineData(0, -90, -1, 0, 0)]
    [InlineData(0, 180, 0, 0, -1)]
    [InlineData(30, 0, 0, -0.5, 0.8660254)]
    [InlineData(-30, 0, 0, 0.5, 0.8660254)]
    public void Positive_yaw_turns_right_and_positive_pitch_looks_down(float pitch, float yaw, float x, float y, float z)
    {
        var t = new Harness(registerGame: false).Engine.Create("T").Transform;
        t.Euler = new Vector3(pitch, yaw, 0);
        AssertNear(new Vector3(x, y, z), t.Forward);
        Assert.Equal(0f, Vector3.Dot(t.Forward, t.Right), 4);
        // Fixes the handedness: up (0,1,0) cross forward (0,0,1) gives right (1,0,0).
        AssertNear(Vector3.Cross(t.Up, t.Forward), t.Right);
        if (MathF.Abs(pitch) < 1) Assert.Equal(0f, Rotation3.Wrap180(Rotation3.YawOf(t.Forward) - yaw), 3);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_and_a_child_follows_its_parent()
    {
        var e = new Harness(registerGame: false).Engine;
        var parent = e.Create("P").Transform;
        parent.Position = new Vector3(1, 2, 3);
        // The direction is (1, 0, 1), halfway between +Z and +X, hence yaw 45. The next target
        // lies at (0, -1, 1), one down for one ahead, hence pitch +45.
        parent.LookAt(new Vector3(2, 2, 4));
        Assert.Equal(45f, parent.Euler.Y, 2);
        parent.LookAt(new Vector3(1, 1, 4));
        Assert.Equal(45f, parent.Euler.X, 2);

        parent.Euler = new Vector3(0, 90, 0);
        var child = e.Create("C", parent.Owner).Transform;
        child.LocalPosition = new Vector3(0, 0, 2);
        child.LocalEuler = new Vector3(0, 90, 0);
        // The parent's yaw of 90 turns the local offset (0,0,2) into (2,0,0), so the child is at
        // (1,2,3) + (2,0,0). The yaws add up to 180.
        AssertNear(new Vector3(3, 2, 3), child.Position);
        Assert.Equal(180f, child.Euler.Y, 2);
        AssertNear(child.Position, parent.TransformPoint(child.LocalPosition));
        AssertNear(child.LocalPosition, parent.InverseTransformPoint(child.Position));

        // Detaching keeps the world position and heading, so the local values have to be
        // recomputed.
        child.SetParent(null);
        AssertNear(new Vector3(3, 2, 3), child.Position);
        Assert.Equal(180f, child.Euler.Y, 2);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
