/*
 * Checks PhysicsWorld's queries on kinematic shapes. Build makes the same seeded crowd twice, once
 * answered from the grid and once from the tree; Move walks both alike, and Compare sends each ray
 * through both worlds and expects equal answers. This holds only while both worlds draw the same
 * random numbers in the same order. The remaining tests use single scenes to check that removing,
 * relayering, moving or changing the kind of a shape shows in later queries, how thrown bodies
 * meet kinematic figures, and that queries allocate nothing.
 */
using System.Numerics;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;
using static ZombieSiege.Platform.Tests.Physics.PhysicsFixture;

namespace ZombieSiege.Platform.Tests.Physics;
using Engine = ZombieSiege.Platform.Engine;

/// <summary>
/// Moved kinematic shapes are answered from the world's grid; the same crowd with every shape in the
/// library's tree is the reference each query is checked against.
/// </summary>
public class GridQueryTests
{
    /// <summary>
    /// Rays take these in turn by index, so a batch of 300 uses each mask 50 times.
    /// </summary>
    private static readonly int[] Masks =
    {
        PhysicsLayers.All, PhysicsLayers.NpcSight, PhysicsLayers.PlayerShots, PhysicsLayers.Mask(PhysicsLayers.Npc),
        PhysicsLayers.Mask(PhysicsLayers.Cover, PhysicsLayers.Player), PhysicsLayers.Walkable,
    };

    private sealed class Crowd
    {
        public required Harness H;
        public readonly List<SceneObject> Figures = new();
        public PhysicsWorld World => H.Physics();
    }

    /// <summary>A dense crowd of figures (capsule and head, on several layers, some scaled), long turned boxes, cover and walls.</summary>
    private static Crowd Build(int seed, int figures, bool reference, bool stragglers = false)
    {
        var crowd = new Crowd { H = new Harness(registerGame: false) };
        crowd.H.Scene("crowd", s =>
        {
            var e = s.Engine;
            // Set before the first shape is made, so the whole crowd is registered under one mode.
            PhysicsWorld.For(s).KinematicInTree = reference;
            // This single generator feeds the whole layout. A draw added, removed or reordered
            // changes everything after it, which is harmless only because the reference flag never
            // influences how many draws are made.
            var rnd = new Random(seed);
            float R() => (float)rnd.NextDouble();
            Box(e, "Floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
            Box(e, "Wall", new Vector3(0, 1.5f, 9f), new Vector3(20, 3, 0.5f));
            for (int i = 0; i < 12; i++)
            {
                var crate = Box(e, "Crate" + i, new Vector3(R() * 16 - 8, 0.6f, R() * 16 - 8), new Vector3(0.5f + R() * 2, 1.2f, 0.5f + R()), PhysicsLayers.Cover);
                crate.Transform.Rotation = Rotation3.Yaw(R() * 90f);
            }
            // Taken by index modulo five: three figures in five are Npc, one Player, one
            // Character, so the masks divide the crowd in different ways.
            int[] layers = { PhysicsLayers.Npc, PhysicsLayers.Npc, PhysicsLayers.Npc, PhysicsLayers.Player, PhysicsLayers.Character };
            for (int i = 0; i < figures; i++)
            {
                var o = e.Create("Figure" + i);
                o.Layer = layers[i % layers.Length];
                // About one figure in five is lifted by up to 0.5 m. The second height draw
                // happens only for those, and equally in both worlds.
                o.Transform.Position = new Vector3(R() * 14 - 7, R() < 0.2f ? R() * 0.5f : 0f, R() * 14 - 7);
                o.Transform.Rotation = Rotation3.Yaw(R() * 360f);
                // Figures 5, 22, 39 and so on are enlarged, so collider sizes have to take the
                // owner's scale into account.
                if (i % 17 == 5) o.Transform.LocalScale = new Vector3(1.3f);
                // Figures 7, 30, 53 and so on carry a tilted box in place of the capsule. Move
                // tests for the same remainder to keep their tilt, so the two conditions must
                // change together.
                if (i % 23 == 7)
                {
                    // A long box turned on every axis: it spans many cells.
                    o.Transform.Rotation = Quaternion.Normalize(new Quaternion(R() - 0.5f, R() - 0.5f, R() - 0.5f, R()));
                    o.Add(new BoxCollider { Kind = BodyKind.Kinematic, Size = new Vector3(6f, 0.4f, 0.5f), Center = new Vector3(1f, 0.8f, 0) });
                }
                else o.Add(new CapsuleCollider { Kind = BodyKind.Kinematic, Height = 1.8f, Radius = 0.3f, Center = new Vector3(0, 0.9f, 0) });
                // The head is a child, so it follows the figure without being moved itself. Root
                // and Name rely on this one level of nesting and on the name Head.
                var head = e.Create("Head", o);
                head.Layer = o.Layer;
                head.Transform.LocalPosition = new Vector3(0, 1.62f, 0.08f);
                head.Add(new SphereCollider { Kind = BodyKind.Kinematic, Radius = 0.15f });
                crowd.Figures.Add(o);
            }
            // Two figures kilometres away: the grid's cells are then too sparse to be laid out as one box.
            if (stragglers)
                foreach (var at in new[] { new Vector3(4000f, 0f, 3500f), new Vector3(-3000f, 0f, -4200f) })
                {
                    var far = e.Create("Far" + at.X);
                    far.Layer = PhysicsLayers.Npc;
                    far.Transform.Position = at;
                    far.Add(new CapsuleCollider { Kind = BodyKind.Kinematic, Height = 1.8f, Radius = 0.3f, Center = new Vector3(0, 0.9f, 0) });
                }
        });
        // One frame is stepped before the crowd is handed out, so queries start from a world that
        // has run.
        crowd.H.Frame();
        return crowd;
    }

    /// <summary>Walks and turns the crowd the same way in both worlds; one figure in nine jumps far (a teleport).</summary>
    private static void Move(Crowd c, int seed, int frames)
    {
        var rnd = new Random(seed);
        for (int f = 0; f < frames; f++)
        {
            for (int i = 0; i < c.Figures.Count; i++)
            {
                var t = c.Figures[i].Transform;
                float a = (float)rnd.NextDouble() * MathF.Tau;
                // The 4 m jumps happen only in the last frame, so the queries that follow meet
                // shapes that have just changed place by a long way.
                float step = i % 9 == 0 && f == frames - 1 ? 4f : 0.08f;
                t.Position += new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * step;
                // Capsule figures get a fresh heading each frame. Box figures have the turn
                // applied on top of their present rotation, because replacing it would lay the
                // tilted box level and lose the case of a shape turned on every axis.
                t.Rotation = Rotation3.Yaw((float)rnd.NextDouble() * 360f) * (i % 23 == 7 ? t.Rotation : Quaternion.Identity);
            }
            c.H.Frame();
        }
    }

    /// <summary>
    /// Caster and Skipped hold indices into Figures rather than objects, so one ray can be resolved
    /// in either world. A Caster of -1 means none.
    /// </summary>
    private readonly record struct Ray(Vector3 Origin, Vector3 Dir, float Max, int Mask, int Caster, int[] Skipped);

    private static List<Ray> Rays(int seed, int count, int figures)
    {
        var rnd = new Random(seed);
        float R() => (float)rnd.NextDouble();
        var rays = new List<Ray>();
        for (int i = 0; i < count; i++)
        {
            // Origins spread over 24 m while the crowd starts within 14 m, so rays begin both
            // inside and outside it.
            var origin = new Vector3(R() * 24 - 12, R() * 2.2f, R() * 24 - 12);
            // Directions are left unnormalised. Every fifth ray may be steep and every eleventh
            // points straight down, the case in which the ray has no sideways part.
            var dir = new Vector3(R() - 0.5f, (R() - 0.5f) * (i % 5 == 0 ? 4f : 0.3f), R() - 0.5f);
            if (i % 11 == 0) dir = new Vector3(0, -1, 0);
            int caster = i % 3 == 0 ? rnd.Next(figures) : -1;
            int[] skipped = i % 4 == 0 ? new[] { rnd.Next(figures), rnd.Next(figures), rnd.Next(figures) } : Array.Empty<int>();
            // Every seventh ray is a million metres long, far beyond the crowd; the others reach
            // between 2 and 27 m.
            rays.Add(new Ray(origin, dir, i % 7 == 0 ? 1e6f : 2f + R() * 25f, Masks[i % Masks.Length], caster, skipped));
        }
        return rays;
    }

    /// <summary>
    /// Gives the figure's transform for its body and its head alike, so a hit on either counts as a
    /// hit on the figure.
    /// </summary>
    private static Transform Root(Collider c) => c.Owner.Transform.Parent ?? c.Owner.Transform;

    /// <summary>
    /// Heads share one name, so the figure's name is put in front; otherwise a hit on the wrong
    /// head would pass as equal.
    /// </summary>
    private static string Name(Collider c) => c.Owner.Name == "Head" ? c.Owner.Transform.Parent!.Owner.Name + "/Head" : c.Owner.Name;

    /// <summary>
    /// Crowds of 60, 160 and 400 figures vary the density, and the last case adds the two far
    /// stragglers to a size already tested without them.
    /// </summary>
    [Theory]
    [InlineData(1, 60, false)]
    [InlineData(2, 160, false)]
    [InlineData(3, 400, false)]
    [InlineData(2, 160, true)]
    public void Grid_queries_give_the_hits_the_tree_gives_on_a_moving_crowd(int seed, int figures, bool stragglers)
    {
        var grid = Build(seed, figures, reference: false, stragglers);
        var tree = Build(seed, figures, reference: true, stragglers);
        // Guards the comparison itself: if both worlds used the same mode, the checks below would
        // pass without showing anything.
        Assert.True(tree.World.KinematicInTree);
        Assert.False(grid.World.KinematicInTree);
        for (int round = 0; round < 3; round++)
        {
            // Both crowds get the same movement seed, which changes per round, so they stay in
            // step while each round tests a new arrangement.
            Move(grid, seed * 10 + round, 3);
            Move(tree, seed * 10 + round, 3);
            int hits = 0;
            foreach (var ray in Rays(seed * 100 + round, 300, figures))
                hits += Compare(grid, tree, ray);
            // The crowd is dense: most rays must meet something, or the comparison shows little.
            Assert.True(hits > 90, $"only {hits} hits");
        }
    }

    /// <summary>
    /// Puts one ray through each kind of query in both worlds and fails on a difference, with the
    /// ray's data in most messages. The result is 1 if the plain raycast hit something in the tree
    /// world, which the caller adds up.
    /// </summary>
    private static int Compare(Crowd g, Crowd t, Ray ray)
    {
        // The worlds hold separate objects, so the caster and the skipped figures are looked up
        // again in each one.
        SceneObject? Caster(Crowd c) => ray.Caster >= 0 ? c.Figures[ray.Caster] : null;
        HashSet<SceneObject>? Skip(Crowd c) => ray.Skipped.Length == 0 ? null : ray.Skipped.Select(i => c.Figures[i]).ToHashSet();
        string what = $"ray {ray.Origin} {ray.Dir} max {ray.Max} mask {ray.Mask} caster {ray.Caster}";

        bool gh = g.World.Raycast(ray.Origin, ray.Dir, ray.Max, ray.Mask, out var gr, Caster(g), Skip(g));
        bool th = t.World.Raycast(ray.Origin, ray.Dir, ray.Max, ray.Mask, out var tr, Caster(t), Skip(t));
        Assert.True(gh == th, what);
        if (gh)
        {
            SameHit(tr, gr, what);
            Assert.True(Vector3.Distance(tr.Normal, gr.Normal) < 1e-3f, what);
        }

        var ga = new List<RayHit>();
        var ta = new List<RayHit>();
        g.World.RaycastAll(ray.Origin, ray.Dir, MathF.Min(ray.Max, 40f), ray.Mask, ga, Caster(g));
        t.World.RaycastAll(ray.Origin, ray.Dir, MathF.Min(ray.Max, 40f), ray.Mask, ta, Caster(t));
        // Both lists are sorted by name and rounded distance first, so shapes at equal distances
        // may come in either order. That sorting hides the grid's own order, which is why the next
        // loop checks that its distances never decrease.
        Assert.Equal(ta.Select(x => (Name(x.Collider), MathF.Round(x.Distance, 3))).Order(), ga.Select(x => (Name(x.Collider), MathF.Round(x.Distance, 3))).Order());
        for (int i = 1; i < ga.Count; i++) Assert.True(ga[i - 1].Distance <= ga[i].Distance);

        float sweep = MathF.Min(ray.Max, 12f);
        bool gs = g.World.SphereCast(ray.Origin, 0.2f, ray.Dir, sweep, ray.Mask, out var gsr, Caster(g));
        bool ts = t.World.SphereCast(ray.Origin, 0.2f, ray.Dir, sweep, ray.Mask, out var tsr, Caster(t));
        Assert.True(gs == ts, "sphere " + what);
        if (gs)
        {
            SameHit(tsr, gsr, "sphere " + what);
        }

        var go = new List<Collider>();
        var to = new List<Collider>();
        // The radius runs from 0.3 up to 2.3 m: a Max of 5.5 gives 0.3 + 1.5 = 1.8, and the
        // million-metre rays give 0.3.
        g.World.OverlapSphere(ray.Origin, 0.3f + ray.Max % 2f, ray.Mask, go);
        t.World.OverlapSphere(ray.Origin, 0.3f + ray.Max % 2f, ray.Mask, to);
        Assert.Equal(to.Select(Name).Order(), go.Select(Name).Order());

        // The sweep needs a collider of its own to sweep for, so only rays with a caster take
        // part.
        if (ray.Caster >= 0 && g.Figures[ray.Caster].Get<Collider>() is { } gself)
        {
            var tself = t.Figures[ray.Caster].Get<Collider>()!;
            var center = ray.Origin with { Y = 0.95f };
            // A ray pointing straight down flattens to zero, which would normalise to NaN. The
            // small X offset turns that case into a sweep along X.
            var flat = Vector3.Normalize(ray.Dir with { Y = 0f } + new Vector3(1e-3f, 0, 0));
            bool gc = g.World.CapsuleSweep(gself, center, 0.3f, 0.6f, flat, 3f, ray.Mask, out var gcr);
            bool tc = t.World.CapsuleSweep(tself, center, 0.3f, 0.6f, flat, 3f, ray.Mask, out var tcr);
            Assert.True(gc == tc, "capsule " + what);
            if (gc)
            {
                SameHit(tcr, gcr, "capsule " + what);
            }
        }
        return th ? 1 : 0;
    }

    // Two shapes met at one distance (a cast starting inside both) are a tie the tree itself settles by its own order.
    private static void SameHit(RayHit tree, RayHit grid, string what)
    {
        Assert.True(MathF.Abs(tree.Distance - grid.Distance) < 1e-3f, $"{what}: {Name(tree.Collider)} at {tree.Distance} vs {Name(grid.Collider)} at {grid.Distance}");
        // Up to a tenth of a millimetre from the start the two worlds may name different shapes;
        // beyond that the names must agree as well.
        if (tree.Distance > 1e-4f)
            Assert.True(Name(tree.Collider) == Name(grid.Collider), $"{what}: {Name(tree.Collider)} at {tree.Distance} vs {Name(grid.Collider)} at {grid.Distance}");
    }

    /// <summary>
    /// Figure 1 carries a capsule and a head. It is found by a ray, loses both shapes, and then
    /// gets back only the capsule, now as a dynamic body.
    /// </summary>
    [Fact]
    public void A_removed_or_disabled_shape_is_no_longer_hit_and_a_shape_turned_dynamic_leaves_the_grid()
    {
        var c = Build(4, 40, reference: false);
        var w = c.World;
        var f = c.Figures[1];
        // The first line of sight starts 3 m behind the figure at chest height and looks along its
        // heading.
        var eye = f.Transform.Position + new Vector3(0, 1f, 0) - f.Transform.Forward * 3f;
        var dir = f.Transform.Forward;
        bool Hits(SceneObject o) => w.Raycast(eye, dir, 3f, PhysicsLayers.All, out var r) && Root(r.Collider) == o.Transform;
        var capsule = f.Get<Collider>()!;
        // In a dense crowd another shape may block that view, so the fallback looks down from 5 m
        // above. The following assertion proves that the chosen line does meet the figure; without
        // it, the miss expected later would mean nothing.
        if (!Hits(f)) { eye = f.Transform.Position + new Vector3(0, 5f, 0); dir = -Vector3.UnitY; }
        Assert.True(w.Raycast(eye, dir, 10f, PhysicsLayers.All, out var hit) && Root(hit.Collider) == f.Transform);

        // A long beam, the last shape in: a removal moves it into the freed slot, and it must still be met.
        var beam = Box(c.H.Engine, "Beam", new Vector3(0, 2.6f, -20f), new Vector3(12f, 0.3f, 0.3f), PhysicsLayers.Cover, BodyKind.Kinematic);
        c.H.Frame();
        // The ray comes down at x = 4, away from the beam's centre but within its half length of
        // 6, so the beam has to be found along its extent and not only at its middle.
        bool HitsBeam() => w.Raycast(new Vector3(4f, 5f, -20f), -Vector3.UnitY, 10f, PhysicsLayers.All, out var b) && b.Collider.Owner == beam;
        Assert.True(HitsBeam());
        int before = w.ColliderCount;
        f.Get<Collider>()!.Enabled = false;
        f.Transform.Find("Head")!.Owner.Get<Collider>()!.Enabled = false;
        c.H.Frame();
        // Two fewer: the capsule and the head.
        Assert.Equal(before - 2, w.ColliderCount);
        Assert.False(w.Raycast(eye, dir, 10f, PhysicsLayers.All, out hit) && Root(hit.Collider) == f.Transform);
        Assert.True(HitsBeam());

        capsule.Enabled = true;
        // No frame is stepped after this, so the change of kind must take effect at once: the
        // capsule gains a body, and a negative GridIndex shows that it holds no place in the grid.
        // The head stays disabled, hence one collider fewer than before.
        capsule.Kind = BodyKind.Dynamic;
        Assert.True(capsule.IsRegistered);
        Assert.True(capsule.Body != null && capsule.GridIndex < 0);
        Assert.Equal(before - 1, w.ColliderCount);
    }

    [Fact]
    public void A_shape_moved_to_another_layer_is_met_on_that_layer_only()
    {
        SceneObject figure = null!;
        var h = World(e =>
        {
            figure = e.Create("Figure");
            figure.Layer = PhysicsLayers.Npc;
            figure.Add(new CapsuleCollider { Kind = BodyKind.Kinematic, Height = 1.8f, Radius = 0.35f, Center = new Vector3(0, 0.9f, 0) });
            figure.Transform.Position = new Vector3(0, 0, 3f);
        });
        h.Frame();
        var w = h.Physics();
        bool Meets(int layer) => w.Raycast(new Vector3(0, 1f, 0), Vector3.UnitZ, 10f, PhysicsLayers.Mask(layer), out var r) && r.Collider.Owner == figure;
        Assert.True(Meets(PhysicsLayers.Npc));
        Assert.False(Meets(PhysicsLayers.Cover));
        // No frame runs between the change of layer and the queries, so a layer remembered from
        // the last frame would fail here.
        figure.Layer = PhysicsLayers.Cover;
        Assert.True(Meets(PhysicsLayers.Cover));
        Assert.False(Meets(PhysicsLayers.Npc));
    }

    [Fact]
    public void A_walker_is_met_where_it_moved_to_within_the_frame_and_is_pushed_out_of_another()
    {
        CharacterCapsule walker = null!, other = null!;
        var h = World(e =>
        {
            var a = e.Create("Walker");
            a.Layer = PhysicsLayers.Character;
            a.Transform.Position = new Vector3(0, 0.01f, 0);
            walker = a.Add(new CharacterCapsule { Radius = 0.4f, Height = 1.8f });
            var b = e.Create("Other");
            b.Layer = PhysicsLayers.Character;
            b.Transform.Position = new Vector3(0.3f, 0.01f, 6f);
            other = b.Add(new CharacterCapsule { Radius = 0.4f, Height = 1.8f });
        });
        h.Frame();
        var w = h.Physics();
        walker.Move(new Vector3(0, -0.1f, 0.5f));
        Assert.True(w.Raycast(new Vector3(0, 1f, -5f), Vector3.UnitZ, 20f, PhysicsLayers.Mask(PhysicsLayers.Character), out var r));
        Assert.Same(walker, r.Collider);
        // The walker's centre is at z = 0.5 and its near side at 0.1, which is 5.1 m from the
        // ray's start at -5. An answer of 4.6 would mean its old position was still being used.
        Assert.Equal(5.1f, r.Distance, 2);

        // Dropped into the other walker, it comes out on its next move.
        walker.Transform.Position = new Vector3(0, 0.01f, 6f);
        h.Frame();
        // A move of zero still has to resolve the overlap. The centres start 0.3 m apart and must
        // end about 0.8 apart, the sum of the two radii.
        walker.Move(Vector3.Zero);
        Assert.True(Vector2.Distance(new Vector2(walker.Transform.Position.X, walker.Transform.Position.Z), new Vector2(0.3f, 6f)) > 0.79f,
            $"walker at {walker.Transform.Position}, other at {other.Transform.Position}");
    }

    [Fact]
    public void A_ball_thrown_at_a_walking_figure_bounces_off_and_a_corpse_part_does_not_wake_stand_ins()
    {
        SceneObject figure = null!, ball = null!;
        var h = World(e =>
        {
            figure = e.Create("Figure");
            figure.Layer = PhysicsLayers.Npc;
            figure.Add(new CapsuleCollider { Kind = BodyKind.Kinematic, Height = 1.8f, Radius = 0.35f, Center = new Vector3(0, 0.9f, 0) });
            figure.Transform.Position = new Vector3(0, 0, 3f);
            ball = e.Create("Ball");
            ball.Layer = PhysicsLayers.Projectile;
            ball.Transform.Position = new Vector3(0, 1f, 0);
            ball.Add(new SphereCollider { Kind = BodyKind.Dynamic, Radius = 0.1f, Mass = 0.4f, Restitution = 0.5f, LinearDamping = 0f });
        });
        h.Frame();
        ball.Get<Collider>()!.Velocity = new Vector3(0, 1f, 8f);
        float farthest = 0f;
        for (int i = 0; i < 60; i++)
        {
            // The figure is shifted each frame while the ball is in flight, so the ball has to
            // bounce off a kinematic shape that keeps moving, not one at rest.
            figure.Transform.Position += new Vector3(0.01f, 0, 0);
            h.Frame();
            farthest = MathF.Max(farthest, ball.Transform.Position.Z);
        }
        // The figure's near side is at z = 2.65; through it the ball flies on to z = 7.
        Assert.True(farthest < 2.9f, $"ball reached z = {farthest}");

        // A second world reuses the figure and ball variables, so from here on they refer to the
        // new scene's objects. The limb starts inside the capsule, at the same x and z.
        var part = World(e =>
        {
            figure = e.Create("Figure");
            figure.Layer = PhysicsLayers.Npc;
            figure.Add(new CapsuleCollider { Kind = BodyKind.Kinematic, Height = 1.8f, Radius = 0.35f, Center = new Vector3(0, 0.9f, 0) });
            ball = e.Create("Limb");
            ball.Layer = PhysicsLayers.Ragdoll;
            ball.Transform.Position = new Vector3(0, 1f, 0);
            ball.Add(new SphereCollider { Kind = BodyKind.Dynamic, Radius = 0.1f });
        });
        part.Frame(90);
        // The living do not kick corpses: the limb falls through the figure's capsule to the floor.
        Assert.Equal(0.1f, ball.Transform.Position.Y, 1);
        Assert.Null(figure.Get<Collider>()!.Proxy);
    }

    [Fact]
    public void Queries_over_a_crowd_allocate_nothing()
    {
        var c = Build(5, 200, reference: false);
        var w = c.World;
        // The lists and rays are made before measuring and then reused, so that their own
        // allocations stay out of the count.
        var hits = new List<RayHit>(64);
        var found = new List<Collider>(64);
        var rays = Rays(9, 64, 200);
        void All()
        {
            foreach (var r in rays)
            {
                // The skipped figures are left out here, since building a set for each ray would
                // itself allocate.
                w.Raycast(r.Origin, r.Dir, r.Max, r.Mask, out _, ignore: r.Caster >= 0 ? c.Figures[r.Caster] : null);
                w.RaycastAll(r.Origin, r.Dir, 30f, r.Mask, hits);
                w.SphereCast(r.Origin, 0.2f, r.Dir, 10f, r.Mask, out _);
                w.OverlapSphere(r.Origin, 1.5f, r.Mask, found);
            }
        }
        // Waiting for the warm-up keeps its work from running alongside the measurement. Wait
        // returns false after 60 s, which fails the test instead of hanging it.
        Assert.True(PhysicsWarmUp.Done.Wait(TimeSpan.FromSeconds(60)));
        Assert.Equal(0, Allocations.LeastWindow(All, callsPerWindow: 20));
    }
}
