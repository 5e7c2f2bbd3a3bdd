using System.Numerics;
using ZombieSiege.Game;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Level;

public class SteadyAllocationTests
{
    [Fact]
    public void A_level_showing_1000_health_after_a_crowd_was_spawned_and_killed_allocates_nothing_per_frame()
    {
        var h = new Harness(seed: 4, dt: 1f / 30f);
        // The survival arena with a crowd of hunters and a player of 1000 hit points.
        h.Scene("steady", s => BenchScenes.Survival(s, 30));
        h.Tick(3f);
        var hud = h.Get<LevelHud>();
        Assert.Equal("1000", hud.Health.Text);

        // A spawn-and-kill cycle: the crowd dies, its bodies lie and go, a new crowd comes and dies too.
        for (int round = 0; round < 2; round++)
        {
            Assert.True(GameCommands.KillAll(h.Engine));
            h.Tick(9f);
            for (int i = 0; i < 30; i++)
                h.Engine.Instantiate(EnemyKinds.Template(i % 2 == 0 ? "walker" : "runner"), new Vector3(-10f + i * 0.7f, 0.02f, 20f), Quaternion.Identity,
                    null, o => { if (o.Get<AI>() is { } ai) ai.huntPlayer = true; });
            h.Tick(3f);
        }
        Assert.Equal("1000", hud.Health.Text);
        // Windows shorter than a second: the level clock's text is new once a second, a number that changed.
        long perFrame = Allocations.PerFrame(() => { h.Frame(); h.Engine.Audio.DiscardQueued(); }, framesPerWindow: 20, windows: 6);
        Assert.True(perFrame == 0, $"{perFrame} bytes per frame");
    }
}
