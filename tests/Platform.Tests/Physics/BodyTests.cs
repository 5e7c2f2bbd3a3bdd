/*
 * Runs walkers, loose balls and a ragdoll against real collisions and checks where they end up.
 * Each test builds its scene in World's callback, usually steps one frame first, then drives
 * walkers with Move or lets dynamic bodies fall. Expected positions follow from the box faces and
 * the radii, with small margins for contact. Two tests repeat at several frame times, because the
 * outcome must not depend on the frame rate.
 */
using System.Numerics;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;
using static ZombieSiege.Platform.Tests.Physics.PhysicsFixture;

namespace ZombieSiege.Platform.Tests.Physics;
using Engine = ZombieSiege.Platform.Engine;

public class BodyTests
{
    /// <summary>
    /// Center sits at half the height, so the object's position is the walker's feet and can be
    /// compared directly with floor heights.
    /// </summary>
    private static CharacterCapsule Walker(Engine e, Vector3 feet)
    {
        var o = e.Create("Walker");
        o.Layer = PhysicsLayers.Player;
        o.Transform.Position = feet;
        return o.Add(new CharacterCapsule { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
    }

    [Fact]
    public void A_walker_stops_at_a_wall_and_slides_along_it()
    {
        CharacterCapsule w = null!;
        var h = World(e =>
        {
            Box(e, "Wall", new Vector3(0, 1.5f, 3), new Vector3(10, 3, 0.5f));
            w = Walker(e, new Vector3(0, 0.01f, 0));
        });
        h.Frame();
        // Sixty moves ask for 6 m forward and 3 m sideways. The downward part presses the walker
        // onto the floor, which the grounded check at the end relies on.
        for (int i = 0; i < 60; i++) { w.Move(new Vector3(0.05f, -0.1f, 0.1f)); h.Frame(); }
        var p = w.Transform.Position;
        Assert.InRange(p.Z, 2.3f, 2.36f);          // wall face at 2.75, radius 0.4
        Assert.InRange(p.X, 2.9f, 3.01f);          // kept its sideways motion
        Assert.InRange(p.Y, -0.01f, 0.03f);
        Assert.True(w.IsGrounded);
    }

    /// <summary>
    /// The ledge's front face is at z = 4 - 2 = 2, so a walker of radius 0.4 that cannot climb
    /// stops near z = 1.6. One that can ends with its feet at the ledge's height.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.6f, false)]
    public void A_walker_steps_up_low_ledges_only(float ledge, bool climbs)
    {
        CharacterCapsule w = null!;
        var h = World(e =>
        {
            Box(e, "Ledge", new Vector3(0, ledge / 2, 4), new Vector3(4, ledge, 4));
            w = Walker(e, new Vector3(0, 0.01f, 0));
        });
        h.Frame();
        for (int i = 0; i < 60; i++) { w.Move(new Vector3(0, -0.1f, 0.1f)); h.Frame(); }
        if (climbs)
        {
            Assert.InRange(w.Transform.Position.Y, ledge - 0.01f, ledge + 0.05f);
            Assert.True(w.Transform.Position.Z > 3f);
        }
        else Assert.InRange(w.Transform.Position.Z, 1.5f, 1.62f);
    }

    [Fact]
    public void A_walker_off_a_ledge_falls_instead_of_snapping_down()
    {
        CharacterCapsule w = null!;
        var h = World(e =>
        {
            // The roof's top is at y = 5 and its edge at z = 1, so the 2 m move ends over empty
            // air. Staying above 4.9 shows that the walker was not pulled to the floor in that one
            // move.
            Box(e, "Roof", new Vector3(0, 2.5f, 0), new Vector3(2, 5, 2));
            w = Walker(e, new Vector3(0, 5.01f, 0));
        });
        h.Frame();
        w.Move(new Vector3(0, -0.05f, 0));
        Assert.True(w.IsGrounded);
        w.Move(new Vector3(0, -0.05f, 2f));
        Assert.False(w.IsGrounded);
        Assert.InRange(w.Transform.Position.Y, 4.9f, 5.01f);
    }

    /// <summary>
    /// A frame of 0.25 s is long enough for a falling ball to cover far more than its own size, yet
    /// it may not pass through the floor. At rest its centre is one radius, 0.2, above it.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.25f)]
    public void A_dropped_ball_comes_to_rest_on_the_floor_whatever_the_frame_time(float dt)
    {
        SceneObject ball = null!;
        var h = World(e =>
        {
            ball = e.Create("Ball");
            ball.Transform.Position = new Vector3(0, 4, 0);
            ball.Add(new SphereCollider { Radius = 0.2f, Kind = BodyKind.Dynamic });
        }, dt);
        h.Tick(4f);
        Assert.InRange(ball.Transform.Position.Y, 0.15f, 0.25f);
    }

    [Fact]
    public void A_ragdoll_falls_apart_onto_the_floor_and_keeps_its_parts_together()
    {
        Ragdoll rag = null!;
        var h = World(e =>
        {
            var root = e.Create("Zombie");
            root.Transform.Position = new Vector3(0, 0, 0);
            rag = root.Add(new Ragdoll { SettleAfter = 0 });
            root.Add(new CharacterCapsule());
            var torso = e.Create("Torso", root);
            torso.Transform.LocalPosition = new Vector3(0, 1.0f, 0);
            var torsoCol = torso.Add(new CapsuleCollider { Radius = 0.2f, Height = 0.8f, Center = new Vector3(0, 0.3f, 0), Kind = BodyKind.Kinematic });
            var head = e.Create("Head", torso);
            head.Tag = "head";
            head.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
            var headCol = head.Add(new SphereCollider { Radius = 0.15f, Center = new Vector3(0, 0.15f, 0), Kind = BodyKind.Kinematic });
            rag.Parts.Add(torsoCol);
            rag.Parts.Add(headCol);
        });
        h.Frame();
        // Activation must switch off the root's walking capsule, move the parts to the Ragdoll
        // layer and let them fall.
        rag.Activate(new Vector3(0, 0, 30f), rag.Parts[0]);
        Assert.False(h.Find("Zombie")!.Get<CharacterCapsule>()!.Enabled);
        h.Tick(3f);
        var torso = rag.Parts[0].Transform.Position;
        var head = rag.Parts[1].Transform.Position;
        Assert.True(torso.Y < 0.6f, $"torso at {torso}");
        // The head starts 0.7 m from the torso's origin, and the joint has to hold that distance
        // to within 0.1 m through the fall.
        Assert.InRange(Vector3.Distance(torso, head), 0.6f, 0.8f);
        Assert.Equal(PhysicsLayers.Ragdoll, rag.Parts[1].Owner.Layer);
    }

    [Fact]
    public void Walkers_told_to_ignore_each_other_pass_through_while_others_block()
    {
        CharacterCapsule a = null!, b = null!;
        var h = World(e =>
        {
            a = Walker(e, new Vector3(0, 0.01f, 0));
            var o = e.Create("Other");
            o.Layer = PhysicsLayers.Character;
            o.Transform.Position = new Vector3(0, 0.01f, 2f);
            b = o.Add(new CharacterCapsule { Radius = 0.4f, Height = 1.8f });
        });
        h.Frame();
        for (int i = 0; i < 20; i++) { a.Move(new Vector3(0, -0.05f, 0.1f)); h.Frame(); }
        // Two radii of 0.4 keep the centres 0.8 apart, so the walker stops near z = 1.2 instead of
        // reaching 2.
        Assert.InRange(a.Transform.Position.Z, 1.1f, 1.22f);

        // The pair is given with the standing one first although the other moves, so the order of
        // the arguments must not matter. Another 2 m from about 1.2 then ends near 3.2, past the
        // obstacle.
        NpcCollisions.IgnorePair(b, a);
        for (int i = 0; i < 20; i++) { a.Move(new Vector3(0, -0.05f, 0.1f)); h.Frame(); }
        Assert.True(a.Transform.Position.Z > 3f);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void A_body_loses_its_damping_share_of_speed_per_second_at_any_frame_rate(float dt)
    {
        SphereCollider ball = null!;
        var h = World(e =>
        {
            var o = e.Create("Ball");
            // From 30 m up the ball drops only about 5 m in the measured second, so no contact
            // with the floor disturbs its sideways speed.
            o.Transform.Position = new Vector3(0, 30, 0);
            ball = o.Add(new SphereCollider { Radius = 0.1f, Kind = BodyKind.Dynamic, LinearDamping = 0.05f });
        }, dt);
        h.Frame();
        ball.Velocity = new Vector3(10, 0, 0);
        // Rounding matters because the cast truncates: a quotient just under 144 would otherwise
        // give 143 frames and a short second.
        int frames = (int)MathF.Round(1f / dt);
        for (int i = 0; i < frames; i++) h.Frame();
        Assert.InRange(ball.Velocity.X, 9.4f, 9.6f);   // 5 % of 10 m/s lost in one second
    }
}
