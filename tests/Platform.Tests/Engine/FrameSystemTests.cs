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
}
