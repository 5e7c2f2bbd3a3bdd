using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Platform.Tests.Physics;

public class WarmUpTests
{
    // A pile that lands, touches, is joined, frozen, let go and removed: the paths a mass kill first runs.
    [Fact]
    public void The_warm_up_fight_runs_every_path_of_a_pile_and_leaves_nothing_behind()
    {
        var run = PhysicsWarmUp.Run();
        Assert.Equal(4, run.Fell);
        Assert.True(run.MostContacts >= 8, $"{run.MostContacts} contacts at most");
        Assert.True(run.MostJoints >= 4 * 10, $"{run.MostJoints} joints at most");
        Assert.True(run.Froze);
        Assert.True(run.LetGo);
        Assert.Equal(0, run.PartsLeft);
    }

    [Fact]
    public void Making_a_physics_world_starts_the_warm_up_off_the_main_thread()
    {
        var h = new Harness(registerGame: false).Scene("physics", s => s.Engine.Create("Floor").Add(new BoxCollider()));
        Assert.NotNull(PhysicsWorld.Of(h.Engine));
        Assert.True(PhysicsWarmUp.Done.Wait(TimeSpan.FromSeconds(60)));
    }
}
