using System.Numerics;
using ZombieSiege.TestKit;

namespace ZombieSiege.Platform.Tests.Rendering;

/// <summary>Work done only for what the player sees must never miss anything on screen, and must skip what is well behind him.</summary>
public class ViewConeTests
{
    private static (Platform.Engine e, Transform eye, CameraView cam) Camera(float fov, Vector2 screen, float yaw = 30f, float pitch = -10f)
    {
        var h = new Harness(registerGame: false);
        h.Scene("view", _ => { });
        var e = h.Engine;
        e.ScreenSize = screen;
        var o = e.Create("Eye");
        o.Transform.Position = new Vector3(3f, 1.6f, -2f);
        o.Transform.Rotation = Rotation3.Euler(pitch, yaw, 0f);
        var cam = o.Add(new CameraView { FieldOfView = fov });
        h.Frame();
        return (e, o.Transform, cam);
    }

    // The direction through a point of the screen (-1..1 across, -1..1 up), turned outward by extra degrees.
    private static Vector3 Through(Transform eye, float fov, Vector2 screen, float sx, float sy, float extraDeg = 0f)
    {
        float tanV = MathF.Tan(fov * MathF.PI / 360f), tanH = tanV * screen.X / screen.Y;
        var local = Vector3.Normalize(new Vector3(sx * tanH, sy * tanV, 1f));
        if (extraDeg != 0f)
        {
            var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitZ, local));
            local = Vector3.Transform(local, Quaternion.CreateFromAxisAngle(axis, extraDeg * MathF.PI / 180f));
        }
        return Vector3.Transform(local, eye.Rotation);
    }

    [Theory]
    // field of view, screen width, height
    [InlineData(65f, 1280f, 720f)]
    [InlineData(65f, 3440f, 1440f)]
    [InlineData(20f, 1920f, 1080f)]
    [InlineData(90f, 800f, 1200f)]
    public void Everything_on_screen_and_a_fast_turn_beyond_its_edge_is_seen_and_what_lies_far_beyond_is_not(float fov, float w, float h)
    {
        var screen = new Vector2(w, h);
        var (e, eye, _) = Camera(fov, screen);
        var cone = ViewCone.Of(e);
        var rng = new Random(4);
        for (int i = 0; i < 400; i++)
        {
            // Points on the screen's edges and corners, and inside it, near and far.
            float sx = i % 4 == 0 ? (rng.Next(2) * 2 - 1) : (float)(rng.NextDouble() * 2 - 1);
            float sy = i % 4 == 1 ? (rng.Next(2) * 2 - 1) : (float)(rng.NextDouble() * 2 - 1);
            float dist = 0.5f + (float)rng.NextDouble() * 150f;
            var onScreen = eye.Position + Through(eye, fov, screen, sx, sy) * dist;
            Assert.True(cone.Sees(onScreen, 0f), $"screen point ({sx:0.00}, {sy:0.00}) at {dist:0.0} m");
            var turned = eye.Position + Through(eye, fov, screen, sx, sy, ViewCone.TurnMargin - 1f) * dist;
            Assert.True(cone.Sees(turned, 0f), $"a turn of {ViewCone.TurnMargin - 1f}° past ({sx:0.00}, {sy:0.00})");
            // A sphere whose edge only pokes into the screen counts too.
            var side = Vector3.Normalize(Vector3.Cross(eye.Forward, Vector3.UnitY));
            Assert.True(cone.Sees(onScreen + side * 0.9f * (sx < 0 ? -1f : 1f) * dist * 0.01f, dist * 0.01f));
        }
        // Off the screen's corner by the margin and a little more: skipped, at any distance.
        float corner = MathF.Atan(MathF.Tan(fov * MathF.PI / 360f) * MathF.Sqrt(1f + MathF.Pow(MathF.Max(1f, w / h), 2f))) * 180f / MathF.PI;
        var beyond = Rotation3.Euler(0f, corner + ViewCone.TurnMargin + 3f, 0f);
        foreach (float dist in new[] { 2f, 20f, 200f })
        {
            var off = eye.Position + Vector3.Transform(Vector3.Transform(Vector3.UnitZ, beyond), eye.Rotation) * dist;
            Assert.False(cone.Sees(off, 0.1f));
            Assert.False(cone.Sees(eye.Position - eye.Forward * dist, 0.5f), $"behind at {dist} m");
        }
        // Right beside the eye a figure is seen whichever way it stands.
        Assert.True(cone.Sees(eye.Position - eye.Forward * 0.5f, 1f));
    }

    [Fact]
    public void With_no_camera_all_is_seen_and_a_free_view_is_followed_until_it_is_let_go()
    {
        var (e, eye, cam) = Camera(65f, new Vector2(1280, 720));
        var cone = ViewCone.Of(e);
        var behind = eye.Position - eye.Forward * 10f;
        Assert.False(cone.Sees(behind, 0.5f));

        cone.Free = (behind - eye.Forward * 5f, eye.Forward);
        e.Step(1f / 60f);
        Assert.True(cone.Sees(behind, 0.5f));
        cone.Free = null;
        e.Step(1f / 60f);
        Assert.False(cone.Sees(behind, 0.5f));

        cam.Enabled = false;
        e.Step(1f / 60f);
        Assert.True(cone.Sees(behind, 0.5f));
        Assert.Same(cone, ViewCone.Of(e));
    }
}
