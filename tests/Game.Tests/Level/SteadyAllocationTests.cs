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
    public void A_level_showing_1000_health_after_a_crowd_was_spawned_and_killed_allocates_nothing_per_frame_or_death_and_little_per_spawn()
    {
        var h = new Harness(seed: 4, dt: 1f / 30f);
        // The survival arena with a crowd of hunters and a player of 1000 hit points.
        h.Scene("steady", s => BenchScenes.Survival(s, 30));
        h.Tick(3f);
        var hud = h.Get<LevelHud>();
        Assert.Equal("1000", hud.Health.Text);

        // A spawn-and-kill cycle: the crowd dies, its bodies lie and go back to the pool, a new crowd
        // comes (from the pool, unless the level's own waves took those first) and dies too.
        var walker = EnemyKinds.Template("walker");
        var runner = EnemyKinds.Template("runner");
        Action<SceneObject> hunt = o => { if (o.Get<AI>() is { } ai) ai.huntPlayer = true; };
        long pooledBytes = 0, quietDeathBytes = 0;
        int pooled = 0, quietDeaths = 0;
        var yard = CorpseYard.For(h.Engine.ActiveScene);
        var live = new List<NpcHealth>();
        for (int round = 0; round < 3; round++)
        {
            if (round == 0) Assert.True(GameCommands.KillAll(h.Engine));
            else
            {
                // Killed one by one: once the yard is full a death's body waits to fall, and the death
                // itself (roster, spawner, navigation, routines, the yard) makes nothing.
                live.Clear();
                live.AddRange(NpcHealth.LiveIn(h.Engine.ActiveScene));
                foreach (var npc in live)
                {
                    bool full = yard.LyingCount >= yard.Rules.MaxLying;
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    npc.ApplyDamage(new DamageInfo { Amount = npc.hitPoints + 1f, FromPlayer = true });
                    long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
                    // The first round at this size may still grow the yard's lists.
                    if (full && round == 2) { quietDeathBytes += bytes; quietDeaths++; }
                }
            }
            h.Tick(9f);
            for (int i = 0; i < 30; i++)
            {
                int spent = h.Engine.SpentCopies;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                h.Engine.Spawn(i % 2 == 0 ? walker : runner, new Vector3(-10f + i * 0.7f, 0.02f, 20f), Quaternion.Identity, null, hunt);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
                if (round > 0 && h.Engine.SpentCopies < spent) { pooledBytes += bytes; pooled++; }
            }
            h.Tick(3f);
        }
        Assert.Equal("1000", hud.Health.Text);
        // A new copy costs about 15 KB; one from the pool makes only its first routines.
        Assert.True(pooled >= 30, $"{pooled} spawns from the pool");
        Assert.True(pooledBytes / pooled < 1024, $"{pooledBytes / pooled} bytes per spawn from the pool");
        Assert.True(quietDeaths >= 10, $"{quietDeaths} deaths with the yard full");
        Assert.True(quietDeathBytes == 0, $"{quietDeathBytes} bytes in {quietDeaths} deaths");
        // Windows shorter than a second: the level clock's text is new once a second, a number that changed.
        long perFrame = Allocations.PerFrame(() => { h.Frame(); h.Engine.Audio.DiscardQueued(); }, framesPerWindow: 20, windows: 6);
        Assert.True(perFrame == 0, $"{perFrame} bytes per frame");
    }
}
