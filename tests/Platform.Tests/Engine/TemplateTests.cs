/*
 * Tests templates, which build copies of an object tree from a builder callback, and the pool that
 * reuses spent copies. Instantiate is tested for the order of builder, setup and creation hooks,
 * and for a builder that throws. Spawn and Recycle are tested for handing back the same object in
 * the state of a new one, through resets done either by the engine's frames or by the spawn
 * itself. Small components record what they saw: Member its team at creation, Worn its resets,
 * Ticks its hooks. Tests that use the journal share the _log field.
 */
using System.Numerics;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Platform.Tests.Engine;

public class TemplateTests
{
    private sealed class Member : Component
    {
        public int Team;
        /// <summary>
        /// Stores the team as it was when OnCreated ran, which shows whether setup came first. The
        /// start value -1 matches no team used here, so a hook that never ran would show up.
        /// </summary>
        public int TeamWhenCreated = -1;
        public List<string>? Journal;
        public override void OnCreated()
        {
            TeamWhenCreated = Team;
            Journal?.Add(Name + ":created");
        }
    }

    private readonly List<string> _log = new();

    /// <summary>
    /// The builder runs again for each copy, so copies share no components. It logs "built" as its
    /// last act, which marks where creation hooks fall relative to it.
    /// </summary>
    private Template Zombie() => new("Zombie", root =>
    {
        root.Add(new Member { Team = 1, Journal = _log });
        var head = root.Engine.Create("Head", root);
        head.Transform.LocalPosition = new Vector3(0, 1.7f, 0);
        head.Add(new Member { Journal = _log });
        _log.Add("built");
    }) { Tag = "Enemy", Layer = 9 };

    [Fact]
    public void Copies_are_placed_independent_and_see_their_setup_when_created()
    {
        var h = new Harness(registerGame: false).Scene("T", s => s.Engine.Create("Spawner"));
        var spawner = h.Find("Spawner")!;
        spawner.Transform.Position = new Vector3(10, 0, 0);
        var template = Zombie();

        // The setup action runs after the builder and before the creation hooks: the builder sets
        // team 1, this changes it to 2, and OnCreated already sees 2.
        var a = h.Engine.Instantiate(template, new Vector3(1, 0, 2), Rotation3.Yaw(90), spawner, o => o.Get<Member>()!.Team = 2);
        _log.Add("returned");
        var b = h.Engine.Instantiate(template, new Vector3(5, 0, 5), Quaternion.Identity);

        // Hooks wait until the whole tree is built, then run parent before child, and are over
        // before Instantiate returns.
        Assert.Equal(new[] { "built", "Zombie:created", "Head:created", "returned", "built", "Zombie:created", "Head:created" }, _log);
        Assert.Equal(2, a.Get<Member>()!.TeamWhenCreated);
        Assert.Equal(1, b.Get<Member>()!.TeamWhenCreated);
        Assert.Equal("Spawner/Zombie", a.Path);
        Assert.Equal("Zombie", b.Path);
        Assert.Equal(("Enemy", 9), (a.Tag, a.Layer));
        Assert.Equal(2, template.CopyCount);

        // The given position is in world space even with a parent: under a spawner at x = 10 the
        // copy is still at x = 1, not 11.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 2), a.Transform.Position) < 1e-4f);
        Assert.Equal(90f, a.Transform.Euler.Y, 2);
        // Yaw turns about the vertical, so the head's offset (0, 1.7, 0) is simply added to the
        // copy's position.
        Assert.True(Vector3.Distance(new Vector3(1, 1.7f, 2), a.Child("Head")!.Transform.Position) < 1e-4f);

        a.Get<Member>()!.Team = 7;
        Assert.Equal(1, b.Get<Member>()!.Team);
        Assert.NotSame(a.Child("Head")!.Get<Member>(), b.Child("Head")!.Get<Member>());
    }

    [Fact]
    public void Copy_made_inside_a_frame_runs_first_next_frame_and_inside_a_scene_build_waits_for_the_builder()
    {
        var template = new Template("Fx", root => root.Add(new Probe { Journal = _log }));
        var h = new Harness(registerGame: false).Scene("T", s =>
        {
            s.Engine.Instantiate(template);
            _log.Add("built");
            var p = s.Engine.Create("Spawner").Add(new Probe { Journal = _log });
            p.WhenFrame = self =>
            {
                self.Engine.Instantiate(template);
                // Cleared after one use so that only the first frame makes a further copy.
                self.WhenFrame = null;
            };
        });
        // The copy was made before "built" was logged, yet its hooks come after: inside a scene
        // build they wait for the scene's builder to finish.
        Assert.Equal(new[] { "built", "Fx:created", "Fx:enabled", "Spawner:created", "Spawner:enabled" }, _log);
        _log.Clear();
        h.Frame();
        // The second copy is created and enabled within the spawner's frame hook, but it gets no
        // first run, frame or late hook in this frame.
        Assert.Equal(new[] { "Fx:first", "Spawner:first", "Fx:frame", "Spawner:frame", "Fx:created", "Fx:enabled", "Fx:late", "Spawner:late" }, _log);
        _log.Clear();
        h.Frame();
        // The newcomer gets its first run ahead of the frame hooks, then takes its place last in
        // the order, after the spawner.
        Assert.Equal(new[] { "Fx:first", "Fx:frame", "Spawner:frame", "Fx:frame", "Fx:late", "Spawner:late", "Fx:late" }, _log);
    }

    [Fact]
    public void A_build_that_fails_is_logged_and_keeps_what_it_made()
    {
        var h = new Harness(registerGame: false).Scene("T", _ => { });
        var broken = new Template("Broken", root =>
        {
            // Added before the throw, to show that parts already made stay and still receive their
            // creation hook.
            root.Add(new Member { Journal = _log });
            throw new InvalidOperationException("missing part");
        });
        var o = h.Engine.Instantiate(broken, Vector3.Zero, Quaternion.Identity);
        Assert.Contains("copy of Broken failed to build: missing part", h.Log.Lines);
        Assert.Equal(new[] { "Broken:created" }, _log);
        Assert.True(o.ActiveInHierarchy);
        // Only checks that a frame can run with the half-built copy in the scene.
        h.Frame();
    }

    [Fact]
    public void A_spent_copy_spawned_again_comes_back_under_the_template_s_name_tag_layer_and_scale()
    {
        var h = new Harness(registerGame: false).Scene("T", _ => { });
        var template = new Template("Walker", (root, parts) => { }) { Tag = "Enemy", Layer = 9 };
        var first = h.Engine.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // Alters what a template sets on its copies, as a dying enemy might, so that leftovers
        // would be visible after reuse.
        first.Name = "Walker (dead)";
        first.Tag = "Untagged";
        first.Layer = 2;
        first.Transform.LocalScale = new Vector3(0.3f);
        Assert.True(h.Engine.Recycle(first));

        var again = h.Engine.Spawn(template, new Vector3(4, 0, 0), Quaternion.Identity);
        // Proves that the object was reused; otherwise the checks below would hold for any newly
        // built copy.
        Assert.Same(first, again);
        Assert.Equal(("Walker", "Enemy", 9), (again.Name, again.Tag, again.Layer));
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        Assert.Equal(new Vector3(4, 0, 0), again.Transform.Position);
    }

    private sealed class Worn : Component, IReusable
    {
        public int Wear;
        /// <summary>
        /// Not cleared by the reset, so it counts resets over the object's whole existence.
        /// </summary>
        public int Renewals;
        public void ResetForReuse() { Wear = 0; Renewals++; }
    }

    // Spent copies are made new over the next frames, a few a frame; one spawned before its turn is
    // made new by the spawn itself. Either way it comes back as new, and only once per life.
    [Fact]
    public void Spent_copies_are_made_new_a_few_a_frame_or_at_their_spawn_and_come_back_as_new()
    {
        var h = new Harness(registerGame: false).Scene("T", _ => { });
        var template = new Template("Walker", (root, parts) =>
        {
            parts.Add<Worn>(root);
            parts.Object("Arm", root).Transform.LocalPosition = new Vector3(0.3f, 1.4f, 0f);
        });
        // Six more than one frame can renew, so after a single frame both kinds exist: copies
        // already renewed and copies still waiting.
        int n = CopyPool.RenewalsPerFrame + 6;
        var crowd = new List<SceneObject>();
        var worns = new List<Worn>();
        for (int i = 0; i < n; i++) crowd.Add(h.Engine.Spawn(template, Vector3.Zero, Quaternion.Identity));
        h.Frame();
        foreach (var o in crowd)
        {
            var worn = o.Get<Worn>()!;
            worn.Wear = 5;
            worns.Add(worn);
            // Takes the arm off the copy. Renewal has to restore the tree as well as the component
            // fields.
            o.Transform.Find("Arm")!.SetParent(null);
            Assert.True(h.Engine.Recycle(o));
        }
        // Recycling itself resets nothing; the work is left for later.
        Assert.All(worns, w => Assert.Equal((5, 0), (w.Wear, w.Renewals)));
        h.Frame();
        Assert.Equal(CopyPool.RenewalsPerFrame, worns.Count(w => w.Renewals == 1));

        // The pool hands out the last spent first: those are the ones not yet made new.
        var again = new List<SceneObject>();
        // The first six spawns get copies still waiting and renew them on the spot; the rest were
        // renewed in the last frame and must not be renewed again.
        for (int i = 0; i < n; i++) again.Add(h.Engine.Spawn(template, Vector3.Zero, Quaternion.Identity));
        // No spent copy is left, so all the spawns were served from the pool.
        Assert.Equal(0, h.Engine.SpentCopies);
        h.Frame();
        foreach (var o in again)
        {
            Assert.Contains(o, crowd);
            var worn = o.Get<Worn>()!;
            Assert.Equal((0, 1), (worn.Wear, worn.Renewals));
            var arm = o.Transform.GetChild(0);
            Assert.Equal(("Arm", new Vector3(0.3f, 1.4f, 0f)), (arm.Owner.Name, arm.LocalPosition));
        }
    }

    // Spent twice before the pool's next frame, a copy waits in its renewal queue twice.
    [Fact]
    public void A_copy_spent_again_before_its_turn_is_made_new_once_for_that_life()
    {
        var h = new Harness(registerGame: false).Scene("T", _ => { });
        var template = new Template("Walker", (root, parts) => parts.Add<Worn>(root));
        var first = h.Engine.Spawn(template, Vector3.Zero, Quaternion.Identity);
        h.Frame();
        var worn = first.Get<Worn>()!;
        Assert.True(h.Engine.Recycle(first));
        Assert.Same(first, h.Engine.Spawn(template, Vector3.Zero, Quaternion.Identity));
        // Renewed by the spawn, as no frame has run since the copy was spent.
        Assert.Equal(1, worn.Renewals);
        // The entry from the first life is still queued and this adds a second. Two frames later
        // the count must be 2, one for each life, not 3.
        Assert.True(h.Engine.Recycle(first));
        h.Frame();
        h.Frame();
        Assert.Equal(2, worn.Renewals);
    }

    private sealed class Ticks : Component, IReusable
    {
        public int Frames, Lates;
        public override void OnFrame() => Frames++;
        public override void OnLateFrame() => Lates++;
        public void ResetForReuse() { Frames = 0; Lates = 0; }
    }

    private sealed class Doer : Component
    {
        public Action? Once;
        /// <summary>
        /// The action is cleared before it runs, so it runs once even if it throws or sets a new
        /// one.
        /// </summary>
        public override void OnFrame() { var a = Once; Once = null; a?.Invoke(); }
    }

    // A copy spent and spawned again in one frame is still in that frame's hook list from its last life.
    [Fact]
    public void A_copy_spawned_again_in_the_frame_it_was_spent_starts_its_hooks_next_frame()
    {
        var h = new Harness(registerGame: false).Scene("T", _ => { });
        // Created before the walker, so its frame hook runs first. The recycle and respawn
        // therefore happen while the walker's old entry in that frame's list is still to come.
        var doer = h.Engine.Create("Spawner").Add(new Doer());
        var template = new Template("Walker", (root, parts) => parts.Add<Ticks>(root));
        var first = h.Engine.Spawn(template, Vector3.Zero, Quaternion.Identity);
        h.Frame();
        SceneObject? again = null;
        doer.Once = () =>
        {
            Assert.True(h.Engine.Recycle(first));
            again = h.Engine.Spawn(template, Vector3.Zero, Quaternion.Identity);
        };
        h.Frame();
        Assert.Same(first, again);
        var ticks = again!.Get<Ticks>()!;
        // A count of 1 here would mean that the old entry had run a hook on the new life. The next
        // frame gives one of each as usual.
        Assert.Equal((0, 0), (ticks.Frames, ticks.Lates));
        h.Frame();
        Assert.Equal((1, 1), (ticks.Frames, ticks.Lates));
    }
}
