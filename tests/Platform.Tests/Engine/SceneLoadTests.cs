/*
 * Tests when a scene change takes effect and what becomes of loads that are held, left behind,
 * unknown or asked for during teardown. HeldLoader starts a background load in its first frame and
 * releases it through a delayed call, and Probe runs load requests from inside chosen hooks. Tests
 * register the target scenes, step the harness frame by frame and then read the active scene, the
 * load's state and the clock. A load asked for inside a frame switches when that frame ends.
 */
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Platform.Tests.Engine;

public class SceneLoadTests
{
    private const float Dt = 0.125f;

    /// <summary>A screen that asks for the next scene, holds its activation and releases it after a wait.</summary>
    private sealed class HeldLoader : Component
    {
        public float Wait;
        public SceneLoad? Load;
        public readonly List<string> LateScenes = new();

        public override void OnFirstRun()
        {
            Load = Engine.LoadSceneAsync("Next");
            // Held in the same hook that asks for the load, before the frame can end and activate
            // it.
            Load.AllowActivation = false;
            CallLater("Release", Wait, () => Load.AllowActivation = true);
        }

        public override void OnLateFrame()
        {
            // Records only late hooks that run after the release, to show which scene they still
            // belong to.
            if (Load is { AllowActivation: true }) LateScenes.Add(Engine.ActiveScene.Name);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void Held_load_switches_at_the_end_of_the_frame_that_releases_it(float wait)
    {
        HeldLoader loader = null!;
        var h = new Harness(registerGame: false, dt: Dt);
        h.Engine.Scenes.Register("Next", s => s.Engine.Create("N"));
        h.Scene("Screen", s => loader = s.Engine.Create("L").Add(new HeldLoader { Wait = wait }));
        h.Frame();
        // The loader's first run happened in the frame just stepped, so both the load and its
        // delayed call count from this time.
        float asked = h.Time;
        // The load needs one frame of its own even when released at once.
        float release = asked + Math.Max(wait, Dt);

        // Runs the frames that end before the release. A wait of 1 gives seven frames here and the
        // eighth below switches; a wait of 0 skips the loop. The small margin absorbs float
        // rounding in the sum.
        while (h.Time + Dt < release - 1e-4f)
        {
            h.Frame();
            Assert.Equal("Screen", h.Engine.ActiveScene.Name);
            // A held load stops at 0.9; it reaches 1 only when the scene has switched.
            Assert.Equal(0.9f, loader.Load!.Progress);
            Assert.False(loader.Load.IsDone);
        }
        h.Frame();
        Assert.Equal("Next", h.Engine.ActiveScene.Name);
        Assert.Equal(release, h.Engine.Clock.SceneLoadTime, 4);
        Assert.True(loader.Load!.IsDone);
        Assert.Equal(1f, loader.Load.Progress);
        Assert.NotEmpty(loader.LateScenes);
        // The late hooks of the releasing frame still ran in the old scene, so the switch comes
        // after them.
        Assert.All(loader.LateScenes, name => Assert.Equal("Screen", name));
        Assert.False(h.Engine.IsSceneLoadPending);
    }

    [Fact]
    public void A_held_load_left_behind_by_its_scene_does_not_block_later_loads()
    {
        HeldLoader loader = null!;
        var h = new Harness(registerGame: false, dt: Dt);
        h.Engine.Scenes.Register("Next", s => s.Engine.Create("N"));
        h.Engine.Scenes.Register("Other", s => s.Engine.Create("O"));
        h.Engine.Scenes.Register("Third", s => s.Engine.Create("T"));
        // A wait of 100 s is 800 frames, so the release never comes within this test.
        h.Scene("Screen", s => loader = s.Engine.Create("L").Add(new HeldLoader { Wait = 100f }));
        h.Frame();
        // The player leaves by another way before the page releases its load.
        h.Engine.LoadScene("Other");
        h.Frame();
        Assert.Equal("Other", h.Engine.ActiveScene.Name);
        // Being abandoned is a separate ending: the load is dropped without ever counting as done.
        Assert.True(loader.Load!.IsAbandoned);
        Assert.False(loader.Load.IsDone);

        h.Engine.LoadSceneAsync("Third");
        h.Frame(2);
        // This would still be "Other" if the abandoned load kept its place ahead of later ones.
        Assert.Equal("Third", h.Engine.ActiveScene.Name);
    }

    [Fact]
    public void Plain_load_waits_for_the_end_of_the_frame_and_an_unknown_scene_is_logged_and_ignored()
    {
        Probe p = null!;
        var h = new Harness(registerGame: false, dt: Dt);
        h.Engine.Scenes.Register("Two", s => s.Engine.Create("Two"));
        h.Scene("One", s => p = s.Engine.Create("A").Add(new Probe()));
        var seen = new List<string>();
        p.WhenFrame = self =>
        {
            self.Engine.LoadScene("Nowhere");
            // An unknown name still yields a load object, already done, so a caller waiting on it
            // is not stuck.
            var missing = self.Engine.LoadSceneAsync("Nowhere either");
            Assert.True(missing.IsDone);
            self.Engine.LoadScene("Two");
            // Seen after the request but inside the same hook, so it must still be the old scene.
            seen.Add(self.Engine.ActiveScene.Name);
        };
        h.Frame();
        Assert.Equal(new[] { "One" }, seen);
        Assert.Equal("Two", h.Engine.ActiveScene.Name);
        Assert.Contains("Scene 'Nowhere' couldn't be loaded because it is not registered", h.Log.Lines);
        Assert.Contains("A:destroyed", p.Journal);
        Assert.Equal(h.Time, h.Engine.Clock.SceneLoadTime);
        h.Frame(2);
        // Exact equality works because multiples of 0.125 have no rounding error in floats.
        Assert.Equal(2 * Dt, h.Engine.Clock.TimeSinceSceneLoad);
    }

    [Fact]
    public void Scene_load_asked_from_a_teardown_hook_waits_for_the_next_frame()
    {
        Probe p = null!;
        var h = new Harness(registerGame: false, dt: Dt);
        h.Engine.Scenes.Register("Two", s => s.Engine.Create("Two"));
        h.Engine.Scenes.Register("Three", s => s.Engine.Create("Three"));
        h.Scene("One", s => p = s.Engine.Create("A").Add(new Probe()));
        p.WhenDestroyed = self => self.Engine.LoadScene("Three");
        // Outside a frame the switch happens inside the call. Tearing down "One" runs the hook
        // that asks for "Three", and that request must not cut in before "Two" is built.
        h.Engine.LoadScene("Two");
        Assert.Equal("Two", h.Engine.ActiveScene.Name);
        Assert.NotNull(h.Find("Two"));
        h.Frame();
        Assert.Equal("Three", h.Engine.ActiveScene.Name);
    }
}
