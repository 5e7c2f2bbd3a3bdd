/*
 * Exercises HeldSceneLoad, which a screen uses to leave for another scene after a hold while
 * ignoring further presses. Open puts a component owning one into a running scene, and the tests
 * start loads by name and step time in 0.1 s frames.
 */
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Platform.Tests.Engine;

public class HeldSceneLoadTests
{
    private sealed class Screen : Component
    {
        public HeldSceneLoad Exit = null!;
        public override void OnCreated() => Exit = new HeldSceneLoad(this);
    }

    private static (Harness h, Screen screen) Open()
    {
        Screen screen = null!;
        var h = new Harness(registerGame: false, dt: 0.1f);
        h.Engine.Scenes.Register("Next", s => s.Engine.Create("N"));
        h.Scene("Here", s => screen = s.Engine.Create("S").Add(new Screen()));
        h.Frame();
        return (h, screen);
    }

    [Fact]
    public void Only_the_first_press_loads_and_the_scene_comes_in_one_frame_and_the_hold_later()
    {
        var (h, screen) = Open();
        Assert.True(screen.Exit.Start("Next", 1f));
        Assert.False(screen.Exit.Start("Next", 1f));
        // Begin is refused as well, so both ways of starting share one pending state.
        Assert.False(screen.Exit.Begin());
        // After the full hold the old scene is still active; the load needs a further frame.
        h.Tick(1f);
        Assert.Equal("Here", h.Engine.ActiveScene.Name);
        h.Tick(0.25f);
        Assert.Equal("Next", h.Engine.ActiveScene.Name);
    }

    [Fact]
    public void A_load_that_fails_at_once_gives_the_screen_back()
    {
        var (h, screen) = Open();
        int gaveBack = 0;
        Assert.True(screen.Exit.Start("Nowhere", 1f, () => gaveBack++));
        h.Frame();
        Assert.Equal(1, gaveBack);
        Assert.False(screen.Exit.Pending);
        // The failed load cleared the pending state, so the same object accepts another start.
        Assert.True(screen.Exit.Start("Next", 0f));
        h.Tick(0.5f);
        Assert.Equal("Next", h.Engine.ActiveScene.Name);
    }
}
