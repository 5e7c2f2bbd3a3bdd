/*
 * Covers the basics the other engine tests lean on: the order of lifecycle hooks and delayed calls
 * that follow game time. The nested Probe keeps a plain list of hook names, and inside this class
 * its name hides the shared Probe of the namespace.
 */
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Platform.Tests.Engine;

public class SmokeTests
{
    private sealed class Probe : Component
    {
        public readonly List<string> Events = new();
        public override void OnCreated() => Events.Add("created");
        public override void OnEnabled() => Events.Add("enabled");
        public override void OnFirstRun() => Events.Add("first");
        public override void OnFrame() => Events.Add("frame");
        public override void OnLateFrame() => Events.Add("late");
        public override void OnDisabled() => Events.Add("disabled");
        public override void OnDestroyed() => Events.Add("destroyed");
    }

    [Fact]
    public void Hooks_run_in_order_through_a_scene_load_and_a_destroy()
    {
        Probe? probe = null;
        var h = new Harness(registerGame: false).Scene("T", s => probe = s.Engine.Create("A").AddComponent<Probe>());
        // Creation and enabling are over when the scene is built; the first run waits for a frame.
        Assert.Equal(new[] { "created", "enabled" }, probe!.Events);
        h.Frame();
        Assert.Equal(new[] { "created", "enabled", "first", "frame", "late" }, probe.Events);
        // Outside a frame, Destroy runs both closing hooks before it returns.
        probe.Owner.Destroy();
        Assert.Equal(new[] { "created", "enabled", "first", "frame", "late", "disabled", "destroyed" }, probe.Events);
    }

    [Fact]
    public void Delayed_call_waits_for_game_time_and_time_scale_zero_holds_it()
    {
        int calls = 0;
        Probe? probe = null;
        var h = new Harness(registerGame: false).Scene("T", s => probe = s.Engine.Create("A").AddComponent<Probe>());
        probe!.CallLater("Go", 1f, () => calls++);
        // Half of the one-second delay passes here. The 5 s at scale zero add nothing, and the
        // later 0.55 s brings the total to 1.05, just past due.
        h.Tick(0.5f);
        h.Engine.Clock.TimeScale = 0;
        h.Tick(5f);
        Assert.Equal(0, calls);
        h.Engine.Clock.TimeScale = 1;
        h.Tick(0.55f);
        Assert.Equal(1, calls);
    }
}
