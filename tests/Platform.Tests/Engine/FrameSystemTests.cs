using ZombieSiege.TestKit;

namespace ZombieSiege.Platform.Tests.Engine;

public class FrameSystemTests
{
    // Counted across instances: a second copy of the system would step too.
    private sealed class CountingSystem : IFrameSystem
    {
        public static int Before, After;
        public void BeforeFrame(Platform.Engine engine) => Before++;
        public void AfterFrame(Platform.Engine engine) => After++;
    }

    // Physics, navigation and the corpse yard each ask for their step from every scene that needs it:
    // a second scene asking again must not make the world step twice a frame.
    [Fact]
    public void A_system_asked_for_by_every_scene_steps_once_a_frame()
    {
        var h = new Harness(registerGame: false);
        h.Engine.Scenes.Register("Two", s => s.Engine.EnsureSystem<CountingSystem>());
        h.Scene("One", s => s.Engine.EnsureSystem<CountingSystem>());
        h.Engine.EnsureSystem<CountingSystem>();
        h.Engine.LoadScene("Two");
        h.Frame();
        int before = CountingSystem.Before, after = CountingSystem.After;
        for (int i = 0; i < 5; i++) h.Frame();
        Assert.Equal((5, 5), (CountingSystem.Before - before, CountingSystem.After - after));
    }

    // The profile is for tuning a live run: a profiled frame must do exactly what a plain one does.
    [Fact]
    public void A_profiled_frame_runs_the_same_hooks_in_the_same_order_and_says_where_its_time_went()
    {
        List<string> Run(bool profiled)
        {
            var h = new Harness(registerGame: false);
            Probe a = null!, b = null!;
            h.Scene("P", s =>
            {
                a = s.Engine.Create("A").Add(new Probe());
                b = s.Engine.Create("B").Add(new Probe());
            });
            var journal = new List<string>();
            IEnumerator<Wait> Ticks() { while (true) { journal.Add("routine " + h.Engine.Clock.FrameCount); yield return Wait.ForSeconds(0.05f); } }
            b.StartRoutine(Ticks(), "ticks");
            if (profiled) h.Engine.Profile = new StepProfile();
            h.Frame(10);
            if (profiled)
            {
                var p = h.Engine.Profile!;
                Assert.Equal(10, p.Frames);
                foreach (var name in new[] { "frame hooks", "routines", "hook: Probe", "routine: ticks", "end of frame" })
                    Assert.Contains(p.Entries, e => e.Name == name);
                Assert.Equal(20, p.Entries.First(e => e.Name == "hook: Probe").Calls);
            }
            journal.AddRange(a.Journal);
            journal.AddRange(b.Journal);
            return journal;
        }
        Assert.Equal(Run(profiled: false), Run(profiled: true));
    }
}
