using System.Numerics;
using ZombieSiege.Game;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Npc;

public class NpcArenaTests
{
    [Fact]
    public void Arena_runs_its_patrol_watchers_waves_and_ally_and_kills_fall_as_counted_ragdolls()
    {
        var h = new Harness(dt: 1f / 30f);
        h.Load(NpcArena.SceneName);
        h.Tick(1f);
        var roster = NpcRoster.Find(h.Engine)!;
        int placed = roster.Npcs.Count;
        Assert.Equal(6, placed);
        var patroller = (AI)roster.Npcs[0];
        var ally = roster.Npcs.OfType<AI>().Single(a => a.factionNum == 1);
        Assert.True(patroller.IsRoutineRunning(AI.PatrolRoutine));
        Assert.Equal(0, h.Log.Count(AI.NoNavmeshLine));

        h.Tick(1f);
        ally.CommandNPC();
        Assert.True(ally.followPlayer);

        h.Tick(8f);
        Assert.True(roster.Npcs.Count > placed, "the hunter wave came");
        var hunter = roster.Npcs.OfType<AI>().First(a => a.huntPlayer);
        Assert.Same(h.Engine.Find("Player")!.Transform, hunter.target);
        Assert.True(Vector3.Distance(ally.Transform.Position, h.Engine.Find("Player")!.Transform.Position) < 6f);

        int kills = ShooterKit.KillCounter;
        var health = patroller.Owner.Get<NpcHealth>()!;
        health.ApplyDamage(1000f, h.Engine.Find("Player"), fromPlayer: true);
        Assert.Equal(kills + 1, ShooterKit.KillCounter);
        Assert.True(patroller.Owner.Get<Ragdoll>()!.IsActive);
        Assert.DoesNotContain(patroller, roster.Npcs);
        h.Tick(1f);
        Assert.DoesNotContain(h.Log.Lines, l => l.Contains("failed"));
    }
}
