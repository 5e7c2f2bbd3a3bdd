/*
 * Checks the physics world's queries (ray, sphere cast, overlap) and its trigger messages against
 * distances worked out by hand. Each test builds its own world, either the shared Corridor or one
 * with the shapes it needs, and compares names, distances and normals. Tests that move objects or
 * use kinematic bodies run a frame before they query. The world helpers come from PhysicsFixture
 * through the static using.
 */
using System.Numerics;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;
using static ZombieSiege.Platform.Tests.Physics.PhysicsFixture;

namespace ZombieSiege.Platform.Tests.Physics;
using Engine = ZombieSiege.Platform.Engine;

public class QueryTests
{
    /// <summary>
    /// Also the centre of Corridor's caster box, so a ray from here starts inside that box unless
    /// the caster is ignored.
    /// </summary>
    private static readonly Vector3 Eye = new(0, 1, 0);

    /// <summary>
    /// Along +Z from Eye come the trigger Zone (z 2 to 4), the Npc's near face at 5 - 0.5 = 4.5 and
    /// the Wall's at 10 - 0.25 = 9.75. The Zone lies nearest on purpose: a query that counted
    /// triggers would report it before the others.
    /// </summary>
    private static Harness Corridor() => World(e =>
    {
        Box(e, "Caster", Eye, new Vector3(0.5f), PhysicsLayers.Player);
        Box(e, "Npc", new Vector3(0, 1, 5), new Vector3(1), PhysicsLayers.Npc);
        Box(e, "Wall", new Vector3(0, 1, 10), new Vector3(4, 4, 0.5f));
        Box(e, "Zone", new Vector3(0, 1, 3), new Vector3(2)).Get<BoxCollider>()!.IsTrigger = true;
    });

    /// <summary>
    /// The Default mask holds both Zone and Wall, so that row also shows the trigger being passed
    /// over. Nothing in the corridor is on Cover, so the last row expects a miss and its distance
    /// is not compared.
    /// </summary>
    [Theory]
    [InlineData(PhysicsLayers.All, "Npc", 4.5f)]
    [InlineData(1 << PhysicsLayers.Default, "Wall", 9.75f)]
    [InlineData(1 << PhysicsLayers.Cover, null, 0f)]
    public void Ray_reports_the_nearest_collider_on_the_mask_and_never_the_caster(int mask, string? expected, float distance)
    {
        var h = Corridor();
        var caster = h.Find("Caster");
        bool hit = h.Physics().Raycast(Eye, Vector3.UnitZ, 50f, mask, out var r, ignore: caster);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, r.Object.Name);
        Assert.Equal(distance, r.Distance, 2);
        // The ray travels along +Z and strikes the near face, whose normal points back at the
        // origin.
        Assert.Equal(-1f, r.Normal.Z, 2);
    }

    [Fact]
    public void Ray_skips_an_ignore_set_and_lists_all_hits_nearest_first()
    {
        var h = Corridor();
        var w = h.Physics();
        var skip = new HashSet<SceneObject> { h.Find("Npc")!, h.Find("Caster")! };
        Assert.True(w.Raycast(Eye, Vector3.UnitZ, 50f, PhysicsLayers.All, out var r, ignoreSet: skip));
        Assert.Equal("Wall", r.Object.Name);

        var all = new List<RayHit>();
        // Starts 2 behind the eye, outside the caster's box, so the caster counts as a hit too.
        // The near faces then lie 1.75, 6.5 and 11.75 away, which fixes the order; the Zone is
        // crossed but must not be listed.
        w.RaycastAll(Eye - Vector3.UnitZ * 2, Vector3.UnitZ, 50f, PhysicsLayers.All, all);
        Assert.Equal(new[] { "Caster", "Npc", "Wall" }, all.Select(x => x.Object.Name));
    }

    [Fact]
    public void A_moved_collider_is_hit_where_it_now_is()
    {
        var h = Corridor();
        // Moved 3 sideways, the Npc spans x 2.5 to 3.5 and leaves the eye's line free, so the
        // first ray must reach the Wall and the second must find the Npc in its new place.
        h.Find("Npc")!.Transform.Position = new Vector3(3, 1, 5);
        h.Frame();
        Assert.True(h.Physics().Raycast(Eye, Vector3.UnitZ, 50f, PhysicsLayers.All, out var r, ignore: h.Find("Caster")));
        Assert.Equal("Wall", r.Object.Name);
        Assert.True(h.Physics().Raycast(new Vector3(3, 1, 0), Vector3.UnitZ, 50f, PhysicsLayers.All, out r));
        Assert.Equal("Npc", r.Object.Name);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.25f)]
    public void A_kinematic_body_walked_and_turned_each_frame_is_hit_exactly_where_it_is_and_stays_when_it_stops(float dt)
    {
        SceneObject npc = null!;
        var h = World(e =>
        {
            npc = e.Create("Walker");
            npc.Layer = PhysicsLayers.Npc;
            npc.Transform.Position = new Vector3(0, 1, 0);
            // Off its pivot, so a wrong turn shows as a wrong place.
            npc.Add(new BoxCollider { Size = new Vector3(1, 1, 1), Center = new Vector3(1, 0, 0), Kind = BodyKind.Kinematic });
        }, dt);
        h.Frame();
        var w = h.Physics();
        void Check()
        {
            // The expected centre is worked out afresh from the transform, so the check follows
            // each pose instead of a fixed point.
            var t = npc.Transform;
            var center = t.TransformPoint(new Vector3(1, 0, 0));
            Assert.True(w.Raycast(center + new Vector3(0, 5, 0), -Vector3.UnitY, 10f, PhysicsLayers.Mask(PhysicsLayers.Npc), out var top));
            // The ray starts 5 above the centre and the box is half a unit to its top: 5 - 0.5 =
            // 4.5. Yaw keeps the top level, so this holds at each turn.
            Assert.Equal(4.5f, top.Distance, 3);
            var side = t.Right;
            // Aims along the body's own right axis, so it meets that face squarely at 4.5 only if
            // the collider has turned with the transform as well as moved.
            Assert.True(w.Raycast(center + side * 5f, -side, 10f, PhysicsLayers.Mask(PhysicsLayers.Npc), out var face));
            Assert.Equal(4.5f, face.Distance, 3);
        }
        for (int i = 0; i < 20; i++)
        {
            npc.Transform.Position += new Vector3(0.05f, 0, 0.1f);
            npc.Transform.Rotation = Rotation3.Yaw(i * 4f);
            h.Frame();
            Check();
        }
        // One step of 6, far longer than the walking steps. The check right after it wants the
        // body there within a single frame; the idle frames that follow show that it does not
        // drift on once the transform rests.
        npc.Transform.Position += new Vector3(0, 0, 6f);
        h.Frame();
        Check();
        for (int i = 0; i < 5; i++) h.Frame();
        Check();
    }

    // A capsule 2 tall, radius 0.4, standing on (0, 0, 5) with its centre 1 above its feet.
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f, 4.6f)]          // side wall
    [InlineData(0.39f, 1f, 0f, 0f, 0f, 1f, 4.9111f)]    // a graze of the side
    [InlineData(0.41f, 1f, 0f, 0f, 0f, 1f, -1f)]        // just past it
    [InlineData(0f, 0.2f, 0f, 0f, 0f, 1f, 4.6536f)]     // the lower cap's curve
    [InlineData(0f, 1.8f, 0f, 0f, 0f, 1f, 4.6536f)]     // the upper cap's curve
    [InlineData(0f, 5f, 5f, 0f, -1f, 0f, 3f)]           // down onto the top
    [InlineData(0f, 1.2f, 5f, 0f, 0f, 1f, 0f)]          // from inside
    public void Rays_meet_a_standing_capsule_on_its_true_surface(float ox, float oy, float oz, float dx, float dy, float dz, float expected)
    {
        // The cap centres lie at heights 0.4 and 1.6. A ray 0.2 off either one meets the curve
        // sqrt(0.16 - 0.04) = 0.3464 before the axis, so 5 - 0.3464 = 4.6536. The graze at x =
        // 0.39 gives sqrt(0.16 - 0.1521) = 0.0889, so 4.9111.
        var h = World(e =>
        {
            var o = e.Create("Pillar");
            o.Layer = PhysicsLayers.Npc;
            o.Transform.Position = new Vector3(0, 0, 5);
            o.Add(new CapsuleCollider { Radius = 0.4f, Height = 2f, Center = new Vector3(0, 1, 0), Kind = BodyKind.Kinematic });
        });
        h.Frame();
        bool hit = h.Physics().Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), 20f, PhysicsLayers.Mask(PhysicsLayers.Npc), out var r);
        // A negative expected value marks a miss. Zero is a real hit, for the ray that starts
        // inside the capsule.
        Assert.Equal(expected >= 0f, hit);
        if (hit) Assert.Equal(expected, r.Distance, 3);
    }

    [Fact]
    public void A_capsule_laid_on_its_side_is_met_along_its_length()
    {
        var h = World(e =>
        {
            var o = e.Create("Log");
            o.Layer = PhysicsLayers.Npc;
            o.Transform.Position = new Vector3(0, 1, 5);
            o.Transform.Rotation = Rotation3.Euler(0, 0, 90f);
            o.Add(new CapsuleCollider { Radius = 0.4f, Height = 2f, Center = new Vector3(0, 0.5f, 0), Kind = BodyKind.Kinematic });
        });
        h.Frame();
        var w = h.Physics();
        var mask = PhysicsLayers.Mask(PhysicsLayers.Npc);
        // Its centre lies half a unit along the rolled up axis, its ends 0.6 either side of that.
        var center = new Vector3(0, 1, 5) + Vector3.Transform(new Vector3(0, 0.5f, 0), Rotation3.Euler(0, 0, 90f));
        foreach (float along in new[] { -0.55f, 0f, 0.55f })
        {
            var at = center + new Vector3(along, 0, 0);
            Assert.True(w.Raycast(at + new Vector3(0, 3, 0), -Vector3.UnitY, 10f, mask, out var r));
            // The ray starts 3 above the axis and the radius is 0.4, so 2.6. At 0.55 along it is
            // still over the straight part, which ends at 0.6, so the normal points straight up.
            Assert.Equal(2.6f, r.Distance, 3);
            Assert.Equal(1f, r.Normal.Y, 3);
        }
        // The rounded ends reach 0.6 + 0.4 = 1 from the centre, so 1.05 passes just beyond the
        // tip. Only the Npc layer is asked, so the floor below cannot be hit.
        Assert.False(w.Raycast(center + new Vector3(1.05f, 3, 0), -Vector3.UnitY, 10f, mask, out _));
    }

    [Fact]
    public void Sphere_cast_touches_what_a_thin_ray_slips_past_and_a_filter_can_skip_it()
    {
        var h = World(e =>
        {
            // The post's side lies at x = 0.3, exactly the cast sphere's radius from its path.
            // They meet when the sphere's centre is level with the front edge at z = 3.9, hence
            // the range around 3.9 below.
            Box(e, "Post", new Vector3(0.4f, 1, 4), new Vector3(0.2f, 2, 0.2f), tag: "Usable");
            Box(e, "Wall", new Vector3(0, 1, 8), new Vector3(4, 4, 0.5f));
        });
        var w = h.Physics();
        Assert.True(w.Raycast(Eye, Vector3.UnitZ, 20f, PhysicsLayers.All, out var ray));
        Assert.Equal("Wall", ray.Object.Name);

        Assert.True(w.SphereCast(Eye, 0.3f, Vector3.UnitZ, 20f, PhysicsLayers.All, out var hit));
        Assert.Equal("Post", hit.Object.Name);
        Assert.InRange(hit.Distance, 3.85f, 3.95f);

        // A collider for which the filter returns false is passed over and the cast goes on to
        // what lies behind it.
        ColliderFilter notUsable = c => c.Tag != "Usable";
        Assert.True(w.SphereCast(Eye, 0.3f, Vector3.UnitZ, 20f, PhysicsLayers.All, out hit, filter: notUsable));
        Assert.Equal("Wall", hit.Object.Name);
    }

    [Fact]
    public void Overlap_sphere_finds_what_lies_within_the_radius_on_the_mask()
    {
        var h = World(e =>
        {
            // Near begins 1.5 from the sphere's centre and Far 5.5, against a radius of 3. Crate
            // is as close as Near, and the floor is in reach too, but neither is on the Npc layer.
            Box(e, "Near", new Vector3(2, 0.5f, 0), new Vector3(1), PhysicsLayers.Npc);
            Box(e, "Far", new Vector3(6, 0.5f, 0), new Vector3(1), PhysicsLayers.Npc);
            Box(e, "Crate", new Vector3(-2, 0.5f, 0), new Vector3(1), PhysicsLayers.Cover);
        });
        var found = new List<Collider>();
        h.Physics().OverlapSphere(new Vector3(0, 0.5f, 0), 3f, 1 << PhysicsLayers.Npc, found);
        Assert.Equal(new[] { "Near" }, found.Select(c => c.Owner.Name));
    }

    [Fact]
    public void Queries_allocate_nothing()
    {
        var h = Corridor();
        var w = h.Physics();
        var caster = h.Find("Caster");
        // The lists get their room, and the filter its delegate, before the measuring starts, so
        // the test's own setup is not counted against the queries.
        var hits = new List<RayHit>(8);
        var found = new List<Collider>(8);
        ColliderFilter filter = c => c.Tag != "Usable";
        void All()
        {
            w.Raycast(Eye, Vector3.UnitZ, 50f, PhysicsLayers.All, out _, ignore: caster);
            w.RaycastAll(Eye, Vector3.UnitZ, 50f, PhysicsLayers.All, hits);
            w.SphereCast(Eye, 0.3f, Vector3.UnitZ, 50f, PhysicsLayers.All, out _, filter: filter);
            w.OverlapSphere(Eye, 5f, PhysicsLayers.All, found);
        }
        // The first world's warm-up compiles the same physics on its own thread: let it finish first.
        Assert.True(PhysicsWarmUp.Done.Wait(TimeSpan.FromSeconds(60)));
        Assert.Equal(0, Allocations.LeastWindow(All));
    }

    [Fact]
    public void Triggers_report_an_entry_to_both_objects_once()
    {
        var h = World(e =>
        {
            var zone = Box(e, "Zone", new Vector3(0, 1, 5), new Vector3(2));
            zone.Get<BoxCollider>()!.IsTrigger = true;
            zone.Add(new TriggerLog());
            var mover = Box(e, "Mover", new Vector3(0, 1, 0), new Vector3(0.5f), kind: BodyKind.Kinematic);
            mover.Add(new TriggerLog());
        });
        var mover = h.Find("Mover")!;
        // Moves 0.5 a frame from z = 0 to 10, right through the zone at z 4 to 6. The boxes
        // overlap on several frames in a row, yet one entry is expected on each side.
        for (int i = 0; i < 20; i++) { mover.Transform.Position += new Vector3(0, 0, 0.5f); h.Frame(); }
        Assert.Equal(new[] { "Mover" }, h.Find("Zone")!.Get<TriggerLog>()!.Entered);
        Assert.Equal(new[] { "Zone" }, mover.Get<TriggerLog>()!.Entered);
    }

    /// <summary>
    /// Keeps a list and not a set, so a repeated entry would show up as a second name.
    /// </summary>
    private sealed class TriggerLog : Component
    {
        public readonly List<string> Entered = new();
        public override void OnTriggerEntered(SceneObject other) => Entered.Add(other.Name);
    }
}
