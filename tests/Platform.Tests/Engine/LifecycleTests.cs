/*
 * Pins down when the engine calls component hooks and in what order, using Probe components that
 * write lines such as "A:frame" to one shared log. The tests cover building a scene, switching
 * things on and off, destroying and adding in the middle of a frame, loading scenes, failing hooks
 * and looking objects up. Most build a scene through the harness, clear the log, step frames and
 * compare the whole log, so an extra or missing call fails as surely as a wrong order.
 */
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Platform.Tests.Engine;

public class LifecycleTests
{
    /// <summary>
    /// Shared by the probes of a test, so calls from different objects appear in one sequence.
    /// xUnit makes a new instance of the class for each test, so it starts empty.
    /// </summary>
    private readonly List<string> _log = new();

    private Probe P(SceneObject o, string label = "") => o.Add(new Probe { Journal = _log, Label = label });

    [Fact]
    public void Scene_build_holds_hooks_until_the_builder_returns_then_runs_them_in_creation_order()
    {
        var h = new Harness(registerGame: false).Scene("T", s =>
        {
            var e = s.Engine;
            var a = e.Create("A");
            P(a);
            P(e.Create("B", a));
            P(e.Create("C", active: false));
            var d = P(e.Create("D"));
            d.Enabled = false;
            _log.Add("built");
        });
        // C is inactive, so it gets no hooks at all. D is on an active object but disabled, so it
        // is created without being enabled. Each probe is created and enabled before the next one
        // starts.
        Assert.Equal(new[] { "built", "A:created", "A:enabled", "B:created", "B:enabled", "D:created" }, _log);

        _log.Clear();
        h.Frame();
        // The frame runs in passes over all live probes: first, then frame, then late. C and D
        // take no part.
        Assert.Equal(new[] { "A:first", "B:first", "A:frame", "B:frame", "A:late", "B:late" }, _log);
    }

    [Theory]
    [InlineData("object")]
    [InlineData("parent")]
    [InlineData("component")]
    public void Stopping_being_live_disables_stops_frames_and_routines_but_not_delayed_calls(string how)
    {
        Probe probe = null!;
        SceneObject parent = null!;
        var h = new Harness(registerGame: false, dt: 0.1f).Scene("T", s =>
        {
            parent = s.Engine.Create("P");
            probe = P(s.Engine.Create("O", parent));
        });
        h.Frame();
        int calls = 0;
        probe.CallLater("Later", 0.5f, () => calls++);
        probe.StartRoutine(Forever(), "loop");
        _log.Clear();

        // The three ways of switching off must look the same to the probe: its own object, the
        // object's parent, or the component itself.
        void Set(bool on)
        {
            if (how == "object") probe.Owner.SetActive(on);
            else if (how == "parent") parent.SetActive(on);
            else probe.Enabled = on;
        }

        Set(false);
        Assert.Equal(new[] { "O:disabled" }, _log);
        Assert.False(probe.IsLive);
        // Being disabled ends the routine for good, as the last assertion after switching back on
        // confirms.
        Assert.False(probe.IsRoutineRunning("loop"));
        int frames = probe.Frames;
        h.Frame(10);
        Assert.Equal(frames, probe.Frames);
        // Ten frames of 0.1 s pass the 0.5 s delay, so the delayed call fires although the probe
        // is disabled.
        Assert.Equal(1, calls);

        Set(true);
        // The second call changes nothing, so the log below still holds a single enabled line.
        Set(true);
        h.Frame();
        Assert.Equal(new[] { "O:disabled", "O:enabled", "O:frame", "O:late" }, _log);
        Assert.False(probe.IsRoutineRunning("loop"));
    }

    private static IEnumerator<Wait> Forever()
    {
        while (true) yield return Wait.NextFrame;
    }

    [Fact]
    public void Enabling_inside_created_runs_each_hook_once()
    {
        var h = new Harness(registerGame: false).Scene("T", s =>
        {
            var y = s.Engine.Create("Y", active: false);
            P(y);
            var x = P(s.Engine.Create("X"));
            // Runs inside X's created hook. Activating Y there runs Y's hooks at once, nested
            // inside X's, while toggling X adds no calls: X's enabled hook comes once, after
            // created has finished.
            x.WhenCreated = self =>
            {
                y.SetActive(true);
                self.Enabled = false;
                self.Enabled = true;
            };
        });
        Assert.Equal(new[] { "X:created", "Y:created", "Y:enabled", "X:enabled" }, _log);
        _log.Clear();
        h.Frame();
        // The first hook must not run twice for objects that were enabled in such an unusual
        // order.
        Assert.Equal(1, _log.Count(l => l == "X:first"));
        Assert.Equal(1, _log.Count(l => l == "Y:first"));
    }

    [Fact]
    public void Many_roots_destroyed_in_one_frame_leave_the_others_in_their_order()
    {
        var names = new List<string>();
        var h = new Harness(registerGame: false).Scene("T", s =>
        {
            for (int i = 0; i < 12; i++) s.Engine.Create("R" + i);
        });
        // Asked during a frame, so they all go together at its end.
        var killer = P(h.Engine.Find("R1")!);
        // The indexes cover the first root, two neighbours, a lone one and the last, so removal is
        // tested at both ends and in the middle.
        killer.WhenFrame = _ => { foreach (int i in new[] { 0, 3, 4, 7, 11 }) h.Engine.Find("R" + i)!.Destroy(); };
        h.Frame();
        killer.WhenFrame = null;
        foreach (var r in h.Engine.ActiveScene.RootObjects) names.Add(r.Name);
        Assert.Equal(new[] { "R1", "R2", "R5", "R6", "R8", "R9", "R10" }, names);
        h.Engine.Create("R12");
        // A root made after the removals goes to the end of the list and does not fill a gap.
        Assert.Equal("R12", h.Engine.ActiveScene.RootObjects[^1].Name);
    }

    [Fact]
    public void Destroy_during_a_frame_waits_for_its_end_and_runs_once()
    {
        Probe a = null!, b = null!, c = null!;
        var h = new Harness(registerGame: false).Scene("T", s =>
        {
            a = P(s.Engine.Create("A"));
            b = P(s.Engine.Create("B"));
            c = P(s.Engine.Create("C"));
        });
        h.Frame();
        int late = 0;
        b.CallLater("Later", 0.5f, () => late++);
        // B is asked to go twice here and once more from its own frame hook, yet must be torn down
        // once. It counts as destroyed and can't be found straight away, although its hooks still
        // run until the frame ends.
        a.WhenFrame = _ =>
        {
            b.Owner.Destroy();
            h.Engine.Destroy(b.Owner);
            Assert.True(b.Owner.IsDestroyed);
            Assert.Null(h.Engine.Find("B"));
        };
        b.WhenFrame = self => self.Owner.Destroy();
        c.WhenFrame = self => self.Owner.Destroy();
        _log.Clear();
        h.Frame();
        // B and C still get their frame and late calls. Teardown follows after every late call,
        // one object at a time, disabled before destroyed.
        Assert.Equal(new[]
        {
            "A:frame", "B:frame", "C:frame", "A:late", "B:late", "C:late",
            "B:disabled", "B:destroyed", "C:disabled", "C:destroyed",
        }, _log);

        a.WhenFrame = null;
        _log.Clear();
        // One second is well past the 0.5 s delay, so this shows that destroying an object cancels
        // its delayed calls.
        h.Tick(1f);
        Assert.DoesNotContain(_log, l => l.StartsWith("B:") || l.StartsWith("C:"));
        Assert.Equal(0, late);
        Assert.True(b.Owner.IsGone);
    }

    [Fact]
    public void Object_made_under_a_destroyed_parent_never_comes_alive()
    {
        var h = new Harness(registerGame: false).Scene("T", s => s.Engine.Create("Spawner"));
        var spawner = h.Find("Spawner")!;
        spawner.Destroy();
        // The parent has already been asked to go, so the new child must not run a single hook,
        // not even created.
        var orphan = P(h.Engine.Create("Orphan", spawner));
        h.Frame();
        Assert.Empty(_log);
        Assert.False(orphan.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void Component_added_while_the_scene_iterates_starts_next_frame()
    {
        Probe a = null!;
        SceneObject d = null!;
        var h = new Harness(registerGame: false).Scene("T", s =>
        {
            a = P(s.Engine.Create("A"));
            d = s.Engine.Create("D");
        });
        h.Frame();
        // D existed before and E is new, so both ways of adding a probe during a frame are
        // covered. The hook clears itself so that it adds them once.
        a.WhenFrame = self =>
        {
            P(d);
            P(self.Engine.Create("E"));
            self.WhenFrame = null;
        };
        _log.Clear();
        h.Frame();
        // The new probes are created and enabled at once but get neither frame nor late in this
        // frame, because the pass under way does not take them in.
        Assert.Equal(new[] { "A:frame", "D:created", "D:enabled", "E:created", "E:enabled", "A:late" }, _log);
        _log.Clear();
        h.Frame();
        // First hooks for D and E come before any frame hook, so A does not run ahead of their
        // setup.
        Assert.Equal(new[] { "D:first", "E:first", "A:frame", "D:frame", "E:frame", "A:late", "D:late", "E:late" }, _log);
    }

    [Fact]
    public void Kept_objects_survive_loads_and_keep_running_while_scene_objects_go()
    {
        Probe kept = null!, scene = null!;
        SceneObject loose = null!;
        var h = new Harness(registerGame: false, dt: 0.1f);
        h.Engine.Scenes.Register("Two", s => P(s.Engine.Create("T")));
        h.Scene("One", s =>
        {
            var e = s.Engine;
            var k = e.Create("K");
            kept = P(k);
            P(e.Create("KC", k));
            // Keeping K also keeps its child KC, which was never marked itself.
            e.KeepAcrossLoads(k);
            var sObj = e.Create("S");
            scene = P(sObj);
            loose = e.Create("Loose", sObj);
            P(loose);
            e.Create("Moved").Transform.SetParent(sObj.Transform);
        });
        // Loose was made under S and becomes a root here, while Moved was made as a root and put
        // under S. Both must be filed under their new place, or the load would miss one and the
        // paths would be wrong.
        loose.Transform.SetParent(null);
        Assert.Contains("S/Moved", h.Engine.ActivePaths());
        Assert.DoesNotContain("Moved", h.Engine.ActivePaths());

        int ticks = 0;
        kept.CallRepeating("Tick", 0.1f, 0.1f, () => ticks++);
        kept.StartRoutine(Forever(), "loop");
        h.Frame(2);
        h.Engine.LoadScene("Two");
        h.Frame();

        Assert.Equal("Two", h.Engine.ActiveScene.Name);
        Assert.Contains("S:destroyed", _log);
        Assert.Contains("Loose:destroyed", _log);
        Assert.DoesNotContain("K:destroyed", _log);
        Assert.DoesNotContain("KC:disabled", _log);
        // A kept object belongs to whichever scene is active, so after the load its Scene is the
        // new one.
        Assert.Same(h.Engine.ActiveScene, h.Engine.Find("K/KC")!.Scene);
        // Kept objects are listed after the new scene's own objects.
        Assert.Equal(new[] { "T", "K", "K/KC" }, h.Engine.ActivePaths());

        int frames = kept.Frames, before = ticks;
        h.Frame(3);
        Assert.Equal(frames + 3, kept.Frames);
        // The call repeats every 0.1 s and a frame is 0.1 s long, so three frames give three more
        // ticks.
        Assert.Equal(before + 3, ticks);
        Assert.True(kept.IsRoutineRunning("loop"));
        Assert.False(scene.IsLive);
    }

    /// <summary>
    /// Fails before every frame, to show that a broken system does not stop the components from
    /// running.
    /// </summary>
    private sealed class BrokenSystem : IFrameSystem
    {
        public void BeforeFrame(Platform.Engine engine) => throw new InvalidOperationException("no world");
        public void AfterFrame(Platform.Engine engine) { }
    }

    [Fact]
    public void Failures_in_hooks_and_systems_are_logged_once_and_the_frame_goes_on()
    {
        Probe a = null!, b = null!;
        var h = new Harness(registerGame: false).Scene("T", s =>
        {
            a = P(s.Engine.Create("A"));
            b = P(s.Engine.Create("B"));
        });
        h.Engine.AddSystem(new BrokenSystem());
        a.WhenFrame = _ => throw new InvalidOperationException("bad aim");
        h.Frame(5);
        // B comes after A in the frame pass, so it reaches five frames only if A's exception is
        // caught each time.
        Assert.Equal(5, b.Frames);
        // Five frames fail but one line is logged, so a hook that keeps failing does not flood the
        // log.
        Assert.Equal(1, h.Log.Lines.Count(l => l.Contains("bad aim")));
        Assert.Equal(1, h.Log.Lines.Count(l => l.Contains("BrokenSystem failed in a frame: no world")));
    }

    private sealed class Marker : Component { }

    /// <summary>
    /// A bare name matches an object at any depth, while a path must match from the root. The last
    /// flag lets inactive objects count, including those like Deep that are inactive only through a
    /// parent.
    /// </summary>
    [Theory]
    [InlineData("Zombie", false, "Level/Enemies/Zombie")]
    [InlineData("Level/Enemies/Zombie", false, "Level/Enemies/Zombie")]
    [InlineData("Sleeper", false, null)]
    [InlineData("Sleeper", true, "Level/Enemies/Sleeper")]
    [InlineData("Deep", false, null)]
    [InlineData("Level/Hidden/Deep", false, null)]
    [InlineData("Level/Hidden/Deep", true, "Level/Hidden/Deep")]
    [InlineData("Level/Nope/Deep", true, null)]
    [InlineData("Services", false, "Services")]
    [InlineData("Nobody", true, null)]
    public void Find_by_name_or_path_skips_inactive_objects_unless_asked(string query, bool inactive, string? expected)
    {
        var h = BuildFindScene();
        Assert.Equal(expected, h.Engine.Find(query, inactive)?.Path);
    }

    [Fact]
    public void Find_by_tag_and_type_skips_inactive_objects_unless_asked()
    {
        var h = BuildFindScene();
        var e = h.Engine;
        Assert.Equal("Level/Enemies/Zombie", e.FindWithTag("Enemy")?.Path);
        Assert.Null(e.FindWithTag("Boss"));
        var tagged = new List<SceneObject>();
        // Sleeper has the same tag but is inactive, so the list holds the zombie alone.
        e.FindAllWithTag("Enemy", tagged);
        Assert.Equal(new[] { "Level/Enemies/Zombie" }, tagged.Select(o => o.Path));

        Assert.Equal("Level/Enemies/Zombie", e.FindComponent<Marker>()?.Owner.Path);
        var all = new List<Marker>();
        e.FindComponents(all);
        // Results follow the tree, depth first, and the kept Services object comes last.
        Assert.Equal(new[] { "Level/Enemies/Zombie", "Services" }, all.Select(m => m.Owner.Path));
        all.Clear();
        e.FindComponents(all, includeInactive: true);
        Assert.Equal(new[] { "Level/Enemies/Zombie", "Level/Enemies/Sleeper", "Level/Hidden/Deep", "Services" },
            all.Select(m => m.Owner.Path));
    }

    /// <summary>
    /// Builds one tree for the lookup tests with an active object, one that is inactive itself, one
    /// active under an inactive parent and one kept across loads, so each kind of lookup meets all
    /// four.
    /// </summary>
    private static Harness BuildFindScene() => new Harness(registerGame: false).Scene("T", s =>
    {
        var e = s.Engine;
        var level = e.Create("Level");
        var enemies = e.Create("Enemies", level);
        var z = e.Create("Zombie", enemies);
        z.Tag = "Enemy";
        z.Add(new Marker());
        var sleeper = e.Create("Sleeper", enemies, active: false);
        sleeper.Tag = "Enemy";
        sleeper.Add(new Marker());
        var hidden = e.Create("Hidden", level, active: false);
        e.Create("Deep", hidden).Add(new Marker());
        var services = e.Create("Services");
        services.Add(new Marker());
        e.KeepAcrossLoads(services);
    });
}
