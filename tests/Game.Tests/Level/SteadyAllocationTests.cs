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
    public void A_level_showing_1000_health_after_a_crowd_was_spawned_and_killed_allocates_nothing_per_frame_spawn_or_death()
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
        // A new copy costs about 15 KB; one from the pool nothing.
        Assert.True(pooled >= 30, $"{pooled} spawns from the pool");
        Assert.True(pooledBytes == 0, $"{pooledBytes} bytes in {pooled} spawns from the pool");

        // Whole lives from the pool: the spawn, its first 0.2 s (where it starts its footsteps, model and
        // behaviour loops and the attack), and its death. Here the dead lie in their pose without falling:
        // a ragdoll that really falls makes its physics bodies (at most 8 at a time), a cost of its own.
        // Each cycle is shorter than a second, and the least is taken: the level clock's text is new once a second.
        var rules = yard.Rules;
        yard.Rules = rules with { MaxSimulated = 0 };
        GameCommands.KillAll(h.Engine);
        h.Tick(1f);
        var lives = new List<NpcHealth>();
        long leastCycle = long.MaxValue;
        int cycles = 0;
        for (int c = 0; c < 6; c++)
        {
            lives.Clear();
            bool allPooled = true;
            float from = h.Time;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 8; i++)
            {
                int spent = h.Engine.SpentCopies;
                var o = h.Engine.Spawn(i % 2 == 0 ? walker : runner, new Vector3(-4f + i, 0.02f, 18f), Quaternion.Identity, null, hunt);
                allPooled &= h.Engine.SpentCopies < spent;
                lives.Add(o.Get<NpcHealth>()!);
            }
            for (int f = 0; f < 6; f++) { h.Frame(); h.Engine.Audio.DiscardQueued(); }
            foreach (var npc in lives) npc.ApplyDamage(new DamageInfo { Amount = npc.hitPoints + 1f, FromPlayer = true });
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            foreach (var npc in lives)
                Assert.True(npc.IsDead && npc.Owner.Get<AI>()!.spawnTime > from, "each began its life and died");
            if (allPooled) { leastCycle = Math.Min(leastCycle, bytes); cycles++; }
            h.Tick(2f);
        }
        yard.Rules = rules;
        Assert.True(cycles >= 3, $"{cycles} cycles all from the pool");
        Assert.True(leastCycle == 0, $"{leastCycle} bytes in a cycle of {lives.Count} lives");
        Assert.True(quietDeaths >= 10, $"{quietDeaths} deaths with the yard full");
        Assert.True(quietDeathBytes == 0, $"{quietDeathBytes} bytes in {quietDeaths} deaths");
        // Windows shorter than a second: the level clock's text is new once a second, a number that changed.
        long perFrame = Allocations.PerFrame(() => { h.Frame(); h.Engine.Audio.DiscardQueued(); }, framesPerWindow: 20, windows: 6);
        Assert.True(perFrame == 0, $"{perFrame} bytes per frame");
    }
}
