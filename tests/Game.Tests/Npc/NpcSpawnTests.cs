/*
 * Covers how an NPC enters play: the spawn chance roll, a start away from the navigation grid, a
 * second start after a re-enable, and the hunter's changed settings. Each case places an NPC
 * through NpcFixture, advances time and reads the AI's fields, routines, roster entry or log
 * lines.
 */
using System.Numerics;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Tests.Npc;

public class NpcSpawnTests
{
    /// <summary>
    /// Chances beyond 0 to 1 act like the nearer end: -3 removes the NPC as 0 does, and 7 keeps it
    /// as 1 does.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    [InlineData(-3f, false)]
    [InlineData(7f, true)]
    public void Spawn_chance_keeps_or_removes_the_npc_in_its_first_frame(float chance, bool survives)
    {
        // Four seeds show that the outcome at these chances does not hang on one lucky roll.
        for (int seed = 1; seed <= 4; seed++)
        {
            var f = new NpcFixture(seed: seed);
            var ai = f.Npc(new Vector3(0, 0, 10), setup: a => a.randomSpawnChance = chance);
            f.H.Frame(2);
            Assert.Equal(survives, !ai.Owner.IsGone);
            Assert.Equal(survives, f.Roster.Npcs.Contains(ai));
        }
    }

    [Fact]
    public void Npc_off_the_grid_logs_once_and_stays_still_until_enabled_again()
    {
        var f = new NpcFixture();
        var ai = f.Npc(new Vector3(200, 0, 0), setup: a => { a.huntPlayer = true; });
        f.Tick(3f);
        // Three seconds pass before the count, so a line logged on every frame or retry would
        // exceed 1.
        Assert.Equal(1, f.H.Log.Count(AI.NoNavmeshLine));
        Assert.True(ai.OffMesh);
        Assert.Equal(new Vector3(200, 0, 0), ai.Transform.Position);
        Assert.False(ai.IsRoutineRunning(AI.AttackRoutine));
        Assert.Contains(ai, f.Roster.Npcs);

        ai.Enabled = false;
        ai.Enabled = true;
        f.Tick(1f);
        // The log keeps the first line, so a total of 2 means the enable tried the grid once more
        // and reported once more.
        Assert.Equal(2, f.H.Log.Count(AI.NoNavmeshLine));
    }

    [Fact]
    public void Re_enabling_stops_the_loops_and_spawns_again_after_a_tenth_of_a_second()
    {
        var f = new NpcFixture();
        var ai = f.Npc(new Vector3(0, 0, 10));
        f.Tick(1f);
        Assert.True(ai.IsRoutineRunning(AI.WatchRoutine));
        float first = ai.spawnTime;
        ai.Enabled = false;
        ai.Enabled = true;
        Assert.False(ai.IsRoutineRunning(AI.WatchRoutine));
        float enabledAt = f.H.Time;
        f.H.Until(() => ai.spawnTime > first, 1f);
        // The lower bound leaves room for float rounding under 0.1, and the upper one for two and
        // a half frames, since spawning can only happen on a frame step.
        Assert.InRange(ai.spawnTime - enabledAt, 0.09f, 0.1f + 2.5f * f.H.Dt);
        Assert.True(ai.IsRoutineRunning(AI.WatchRoutine));
    }

    [Fact]
    public void Hunter_becomes_faction_2_with_the_long_range_and_runs_at_the_player()
    {
        var f = new NpcFixture();
        var ai = f.Npc(new Vector3(0, 0, 25), setup: a => { a.huntPlayer = true; a.factionNum = 1; });
        f.Tick(0.5f);
        Assert.Equal(2, ai.factionNum);
        Assert.Equal(2048f, ai.attackRange);
        Assert.Equal(30f, ai.attackRangeAmt);
        // The mask has one bit per layer: 1 + 1024 + 2048 + 8192 + 1048576 = 1059841.
        Assert.Equal(1059841, ai.searchMask); // layers 0, 10, 11, 13 and 20
        Assert.Same(f.Player.Transform, ai.target);
        Assert.Equal(NpcAnim.Run, f.AnimState(ai));
        f.Tick(2f);
        Assert.True(ai.Transform.Position.Z < 20f, $"at {ai.Transform.Position}");
    }
}
