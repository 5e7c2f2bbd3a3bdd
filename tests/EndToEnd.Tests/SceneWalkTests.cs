using System.Numerics;
using ZombieSiege.Desktop;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.EndToEnd.Tests;

/// <summary>The renderer's walk keeps a flat layout and old matrices: it must still see what a fresh walk sees.</summary>
public class SceneWalkTests
{
    /// <summary>The plain walk: every matrix composed anew, every component looked at.</summary>
    private static void Reference(Engine e, List<(MeshRenderer, Matrix4x4)> world, List<(MeshRenderer, Matrix4x4)> view, List<(Component, Vector3)> points)
    {
        void Walk(SceneObject o, Matrix4x4 parent)
        {
            if (!o.ActiveSelf || o.IsGone) return;
            var m = SceneRenderer.LocalMatrix(o.Transform) * parent;
            foreach (var c in o.AllComponents)
            {
                if (c is MeshRenderer mr && mr.IsLive && mr.Visible) (mr.ViewModel ? view : world).Add((mr, m));
                else if (c is ContactShade cs && cs.IsLive) points.Add((cs, m.Translation));
                else if (c is PointLight pl && pl.IsLive && pl.Intensity > 0 && pl.Range > 0) points.Add((pl, m.Translation));
            }
            foreach (var child in o.Transform.Children) Walk(child.Owner, m);
        }
        foreach (var r in e.ActiveScene.RootObjects) Walk(r, Matrix4x4.Identity);
        foreach (var k in e.KeptObjects) Walk(k, Matrix4x4.Identity);
    }

    // From the origin looking along +Z, a wide far plane: everything in the random scenes is in view.
    private static readonly ViewVolume Everything = ViewVolume.Of(new Vector3(0, 0, -1000), Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 170f, 0.01f, 1e5f, new Vector2(1280, 720));

    private static bool Near(in Matrix4x4 a, in Matrix4x4 b)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                if (MathF.Abs(a[r, c] - b[r, c]) > 1e-4f) return false;
        return true;
    }

    // Moves, reparenting, switching on and off, new and removed parts, destruction and kept objects
    // interleave at random; after each frame's changes the walk must list what a fresh walk lists.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_kept_layout_lists_what_a_fresh_walk_lists_through_random_changes(int seed)
    {
        var h = new Harness(registerGame: false);
        h.Scene("walk", _ => { });
        var e = h.Engine;
        var rng = new Random(seed);
        var nodes = new List<SceneObject>();
        SceneObject Make(SceneObject? parent)
        {
            var o = e.Create("n" + nodes.Count, parent);
            o.Transform.LocalPosition = new Vector3(rng.Next(-3, 4), rng.Next(3), rng.Next(-3, 4));
            // About half carry nothing to draw: their subtrees are left out unless something below draws.
            switch (rng.Next(6))
            {
                case 0: o.Add(new MeshRenderer { Shape = MeshShape.Sphere }); break;
                case 1: o.Add(new MeshRenderer { ViewModel = true }); break;
                case 2: o.Add(new PointLight()); break;
                case 3: o.Add(new ContactShade()); break;
            }
            nodes.Add(o);
            return o;
        }
        for (int i = 0; i < 30; i++) Make(i == 0 || rng.Next(4) == 0 ? null : nodes[rng.Next(nodes.Count)]);

        var walk = new SceneWalk();
        var world = new List<(MeshRenderer, Matrix4x4)>();
        var view = new List<(MeshRenderer, Matrix4x4)>();
        var points = new List<(Component, Vector3)>();
        int kept = 0;
        for (int frame = 0; frame < 400; frame++)
        {
            for (int k = rng.Next(4); k > 0; k--)
            {
                var live = nodes.Where(n => !n.IsGone).ToList();
                if (live.Count < 5) live.Add(Make(null));
                var n = live[rng.Next(live.Count)];
                switch (rng.Next(12))
                {
                    case 0: n.Transform.LocalPosition += new Vector3(rng.Next(-1, 2), 0, rng.Next(-1, 2)); break;
                    case 1: n.Transform.LocalRotation = Rotation3.Euler(rng.Next(8) * 45f, rng.Next(8) * 45f, 0f); break;
                    case 2: n.Transform.LocalScale = new Vector3(1 + rng.Next(3), 1, rng.Next(2) == 0 ? -1 : 1); break;
                    case 3:
                        var to = live[rng.Next(live.Count)];
                        bool loops = false;
                        for (var p = to.Transform; p != null; p = p.Parent) loops |= p == n.Transform;
                        if (!loops) n.Transform.SetParent(rng.Next(3) == 0 ? null : to.Transform, keepWorld: rng.Next(2) == 0);
                        break;
                    case 4: n.SetActive(!n.ActiveSelf); break;
                    case 5: Make(n); break;
                    case 6: n.Add(new MeshRenderer { Shape = MeshShape.Capsule }); break;
                    case 7: if (n.Get<MeshRenderer>() is { } mr) mr.Visible = !mr.Visible; break;
                    case 8: if (n.Get<MeshRenderer>() is { } gone) e.DestroyComponent(gone); break;
                    case 9: if (rng.Next(3) == 0) e.Destroy(n); break;
                    case 10: if (kept++ % 4 == 0 && n.Parent == null) e.KeepAcrossLoads(n); break;
                    default: n.Transform.SetAsLastSibling(); break;
                }
            }
            walk.Collect(e, Everything);
            world.Clear(); view.Clear(); points.Clear();
            Reference(e, world, view, points);

            Assert.Equal(world.Count, walk.World.Count);
            for (int i = 0; i < world.Count; i++)
            {
                Assert.Same(world[i].Item1, walk.World[i].mr);
                Assert.True(Near(world[i].Item2, walk.WorldOf(walk.World[i].node)), $"frame {frame}: {world[i].Item1.Owner.Name} drawn at a stale place");
            }
            Assert.Equal(view.Select(v => v.Item1), walk.View.Select(v => v.mr));
            var walked = walk.Lights.Select(l => ((Component)l.light, l.pos)).Concat(walk.Shades.Select(s => ((Component)s.shade, s.pos)));
            Assert.Equal(points.OrderBy(p => p.Item1.Owner.Name).ThenBy(p => p.Item1.GetType().Name).Select(p => (p.Item1, Round(p.Item2))),
                walked.OrderBy(p => p.Item1.Owner.Name).ThenBy(p => p.Item1.GetType().Name).Select(p => (p.Item1, Round(p.pos))));
        }
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    [Fact]
    public void A_few_more_meshes_fit_the_room_already_made_and_a_crowd_more_raises_it()
    {
        var h = new Harness(registerGame: false);
        h.Scene("walk", _ => { });
        var e = h.Engine;
        void Meshes(int n) { for (int i = 0; i < n; i++) e.Create("m").Add(new MeshRenderer()); }
        Meshes(400);
        var walk = new SceneWalk();
        walk.Collect(e, Everything);
        int room = walk.MeshRoom, capacity = walk.World.Capacity;
        Assert.True(room >= 400, $"room for {room}");
        // Pieces of a kill or a dropped prop: every store keeps its size.
        Meshes(4);
        walk.Collect(e, Everything);
        Assert.Equal((room, capacity), (walk.MeshRoom, walk.World.Capacity));
        Meshes(400);
        walk.Collect(e, Everything);
        Assert.True(walk.MeshRoom >= 804 && walk.World.Capacity >= 804, $"room for {walk.MeshRoom}, capacity {walk.World.Capacity}");
    }

    [Fact]
    public void A_still_scene_composes_no_matrix_again_and_a_move_recomposes_only_its_subtree()
    {
        var h = new Harness(registerGame: false);
        h.Scene("walk", _ => { });
        var e = h.Engine;
        var a = e.Create("a");
        var b = e.Create("b", a);
        b.Add(new MeshRenderer());
        var c = e.Create("c");
        c.Add(new MeshRenderer());
        // Hit shapes, sound and canvases draw nothing: their subtrees stay out of the layout.
        e.Create("d", e.Create("hits", a));
        var walk = new SceneWalk();
        walk.Collect(e, Everything);
        Assert.Equal((3, 3), (walk.NodeCount, walk.Composed));
        // A child posed under a parent that moved reads its version once things are still again.
        walk.Collect(e, Everything);
        walk.Collect(e, Everything);
        Assert.Equal(0, walk.Composed);
        a.Transform.LocalPosition = Vector3.One;
        walk.Collect(e, Everything);
        Assert.Equal(2, walk.Composed);
    }

    [Fact]
    public void A_figure_whose_bounds_are_out_of_view_is_skipped_whole_unless_it_holds_a_light_or_its_bounds_are_off()
    {
        var h = new Harness(registerGame: false);
        h.Scene("walk", _ => { });
        var e = h.Engine;
        SceneObject Figure(float x, bool light)
        {
            var root = e.Create("figure");
            root.Transform.LocalPosition = new Vector3(x, 0, 10);
            root.Add(new DrawBounds { Center = new Vector3(0, 1, 0), Radius = 1.5f });
            var limb = e.Create("limb", e.Create("hips", root));
            limb.Add(new MeshRenderer());
            if (light) limb.Add(new PointLight());
            return root;
        }
        // Looking along +Z from the origin with a 60° view: x = 0 is ahead, x = 40 far off to the side.
        var view = ViewVolume.Of(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 60f, 0.05f, 400f, new Vector2(1280, 720));
        var ahead = Figure(0, light: false);
        var aside = Figure(40, light: false);
        var lit = Figure(-40, light: true);
        var walk = new SceneWalk();
        walk.Collect(e, view);
        Assert.Equal(new[] { ahead, lit }, walk.World.Select(w => w.mr.Owner.Parent!.Parent!));
        Assert.Single(walk.Lights);
        Assert.Equal(1, walk.Skipped);

        // Turned off (a ragdoll does so), the bounds promise nothing.
        aside.Get<DrawBounds>()!.Enabled = false;
        walk.Collect(e, view);
        Assert.Equal(new[] { ahead, aside, lit }, walk.World.Select(w => w.mr.Owner.Parent!.Parent!));

        // Skipped while away, posed where it is now once it comes back into view.
        aside.Get<DrawBounds>()!.Enabled = true;
        walk.Collect(e, view);
        aside.Transform.LocalPosition = new Vector3(0.5f, 0, 20);
        aside.Transform.GetChild(0).LocalPosition = Vector3.UnitY;
        walk.Collect(e, view);
        var limb = walk.World.Single(w => w.mr.Owner.Parent!.Parent == aside);
        Assert.Equal(new Vector3(0.5f, 1, 20), walk.WorldOf(limb.node).Translation);
    }

    [Fact]
    public void A_figure_shows_its_far_look_once_its_bounds_look_small_and_its_near_look_otherwise()
    {
        var h = new Harness(registerGame: false);
        h.Scene("walk", _ => { });
        var e = h.Engine;
        var root = e.Create("figure");
        var bounds = root.Add(new DrawBounds { Center = new Vector3(0, 1, 0), Radius = 1.5f, FarBelow = 40f });
        var trunk = e.Create("trunk", root).Add(new MeshRenderer());
        var arm = e.Create("arm", trunk.Owner);
        arm.Add(new MeshRenderer { Set = FigureSet.Near });
        e.Create("rod", arm).Add(new MeshRenderer { Set = FigureSet.Far });
        // A forearm and hand of the near look only: not even placed while the far look shows.
        var fore = e.Create("fore", arm);
        fore.Add(new MeshRenderer { Set = FigureSet.Near });
        var hand = e.Create("hand", fore).Add(new MeshRenderer { Set = FigureSet.Near });
        var view = ViewVolume.Of(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 60f, 0.05f, 400f, new Vector2(1280, 720));
        var walk = new SceneWalk();
        // What the walk hands on: near-look parts | far-look parts, by object.
        string Seen(float distance)
        {
            root.Transform.LocalPosition = new Vector3(0, 0, distance);
            walk.Collect(e, view);
            return string.Join(" ", walk.World.Select(w => w.mr.Owner.Name)) + " | " + string.Join(" ", walk.Far.Select(w => w.mr.Owner.Name));
        }
        const string nearLook = "trunk arm fore hand | ";
        // 1.5 m across 40 pixels at about 23 m with this view.
        Assert.Equal(nearLook, Seen(10f));
        Assert.Equal(6, walk.Composed);
        Assert.Equal(" | trunk rod", Seen(60f));
        Assert.Equal(4, walk.Composed);
        // Back near, the forearm and hand are placed where the figure now stands.
        Assert.Equal(nearLook, Seen(12f));
        var handAt = walk.World.Single(w => w.mr == hand);
        Assert.Equal(12f, walk.WorldOf(handAt.node).Translation.Z);
        // A falling figure's bounds are off: it shows every near part wherever it lies.
        bounds.Enabled = false;
        Assert.Equal(nearLook, Seen(60f));
        // Outside any bounds a part of the far look never shows.
        bounds.Enabled = true;
        bounds.FarBelow = 0f;
        Assert.Equal(nearLook, Seen(60f));
    }
}
