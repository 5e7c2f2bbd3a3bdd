/*
 * Drives single NPCs through sighting, chasing, attacking, being hurt and dying, and checks the
 * AI's public state after each stage. Most tests call `Enemy`, which places one hostile NPC at a
 * given distance from the player at the origin, then run frames until a condition holds or a time
 * limit ends the wait. The asserts that follow decide the result. The hurt and death tests build
 * their own NPCs, because they need other factions or a spawner.
 */
using System.Numerics;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Tests.Npc;

public class NpcAttackTests
{
    /// <summary>A faction-2 NPC straight ahead of the player (facing him, turned by <paramref name="offYaw"/>).</summary>
    private static (NpcFixture f, AI ai, NpcWeapon gun) Enemy(float distance, float offYaw = 0f, Action<AI>? setup = null)
    {
        var f = new NpcFixture();
        // Off the axes, so a turn toward the player never has a zero component.
        var dir = Vector3.Normalize(new Vector3(0.6f, 0, 0.8f));
        // The player stands at the origin, so `-dir` points from the NPC to him; `offYaw` turns it
        // away by that many degrees. `dir` has length 1, so a distance of 20 puts the NPC at (12,
        // 0, 16).
        float facing = Rotation3.YawOf(-dir) + offYaw;
        // `setup` runs after the defaults, so a test can override faction and speeds.
        var ai = f.Npc(dir * distance, facing, a => { a.factionNum = 2; a.walkSpeed = 0.5f; a.runSpeed = 1.5f; setup?.Invoke(a); });
        return (f, ai, ai.Owner.Get<NpcWeapon>()!);
    }

    [Fact]
    public void Visible_target_20_units_away_is_run_at_and_not_attacked()
    {
        var (f, ai, gun) = Enemy(20f);
        f.H.Until(() => ai.IsRoutineRunning(AI.AttackRoutine), 5f);
        f.Tick(1.5f);
        Assert.Equal(NpcAnim.Run, f.AnimState(ai));
        Assert.True(ai.agent!.HasPath);
        Assert.Equal(0, gun.ShotsFired);
        // The run has to bring it at least half a unit nearer from its start at 20, so playing the
        // run animation on the spot would fail.
        Assert.True(ai.Transform.Position.Length() < 19.5f);
    }

    [Fact]
    public void Target_10_units_away_and_10_degrees_off_is_turned_to_then_attacked_under_3_degrees()
    {
        var (f, ai, gun) = Enemy(10f, 10f);
        bool turned = false;
        float angleAtAttack = -1f;
        var start = ai.Transform.Position;
        f.H.Until(() =>
        {
            turned |= ai.turning;
            // Only the first frame in the attack pose is sampled; -1 means none yet. If the pose
            // never came, the -1 would fail the range check below. Height is dropped so that the
            // angle is purely a turn.
            if (f.AnimState(ai) == NpcAnim.Attack && angleAtAttack < 0)
                angleAtAttack = Rotation3.AngleBetween(ai.Transform.Forward, -ai.Transform.Position with { Y = 0 });
            return gun.ShotsFired > 0;
        }, 8f);
        Assert.True(turned);
        Assert.InRange(angleAtAttack, 0f, 3f);
        Assert.True(Vector3.Distance(start, ai.Transform.Position) < 0.3f, "it stopped to attack");
        // The blow has just landed, so `attackTime` must already lie about two seconds ahead.
        Assert.True(ai.attackTime > f.H.Time + 1.9f);
    }

    [Fact]
    public void Lost_target_is_chased_for_six_seconds_then_forgotten()
    {
        // At 0.3 units per second the NPC covers at most 3 units in the 10 s wait, so it stays
        // behind a wall 6 units from the player and cannot get round to see him again.
        var (f, ai, _) = Enemy(12f, setup: a => a.runSpeed = 0.3f);
        // `timeout` is set 6 s past the latest sighting, so a value ahead of the clock shows that
        // the target has been seen. The wall must come after that, or there would be nothing to
        // lose.
        f.H.Until(() => ai.timeout > f.H.Time, 5f);
        var wall = f.Wall(new Vector3(0, 1.5f, 0), new Vector3(14, 3, 0.4f));
        // The wall goes halfway along the line from the player to the NPC and is turned across it,
        // so its 14 unit width blocks the view.
        wall.Transform.Position = Vector3.Normalize(ai.Transform.Position) * 6f + new Vector3(0, 1.5f, 0);
        wall.Transform.Rotation = Rotation3.Yaw(Rotation3.YawOf(ai.Transform.Position));
        float lastSeen = ai.timeout - 6f;
        bool chased = true;
        f.H.Until(() =>
        {
            // While the target is still seen, the moment of the last sighting is worked back from
            // `timeout`: a value of 9 means it was seen at 3 s. Once it is hidden, each frame must
            // show a path being followed.
            if (ai.targetVisible) lastSeen = ai.timeout - 6f;
            else if (ai.target != null) chased &= ai.agent!.HasPath && !ai.agent.IsStopped;
            return ai.target == null;
        }, 10f);
        // The extra 0.4 s allows for the target being dropped at the first check after the six
        // seconds, not at the exact moment.
        Assert.InRange(f.H.Time - lastSeen, 6f, 6.4f);
        Assert.True(chased, "it kept running after the target");
        Assert.False(ai.heardPlayer);
        Assert.True(ai.agent!.IsStopped);
    }

    [Fact]
    public void Alert_comes_first_and_taunts_follow_at_most_every_taunt_delay()
    {
        var (f, ai, _) = Enemy(25f, setup: a =>
        {
            a.alertSnds = new[] { "alert" };
            a.tauntSnds = new[] { "taunt" };
            a.tauntChance = 1f;
            a.tauntDelay = 1f;
        });
        var events = new List<AudioEvent>();
        var clips = new List<(string clip, float time)>();
        for (int i = 0; i < 180; i++)
        {
            f.H.Frame();
            // The list is reused for each frame, so it is emptied first; events left over would be
            // counted as new lines.
            events.Clear();
            f.E.Audio.Drain(events);
            foreach (var e in events)
                if (e.Kind == AudioEventKind.Play && (e.Clip == "alert" || e.Clip == "taunt")) clips.Add((e.Clip, f.H.Time));
        }
        Assert.True(clips.Count >= 3, $"{clips.Count} lines");
        Assert.Equal("alert", clips[0].clip);
        Assert.Equal(1, clips.Count(c => c.clip == "alert"));
        // Just under the one second `tauntDelay`, to allow for rounding in the frame times. The
        // gap from the alert to the first taunt is held to the same rule.
        for (int i = 1; i < clips.Count; i++) Assert.True(clips[i].time - clips[i - 1].time > 0.99f);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Cancel_attack_taunt_cuts_the_voice_line_when_the_blow_lands(bool cancel, bool stillTalking)
    {
        var (f, ai, gun) = Enemy(2f, setup: a =>
        {
            a.alertSnds = new[] { "long-alert" };
            a.cancelAttackTaunt = cancel;
        });
        // The clip lasts 30 s and the wait at most 6 s, so a silent voice at the blow means the
        // line was cut and did not simply end.
        f.E.Audio.Catalog.Register("long-alert", 30f, () => Array.Empty<float>());
        f.H.Until(() => gun.ShotsFired > 0, 6f);
        Assert.Equal(stillTalking, ai.vocalFx!.IsPlaying);
    }

    [Fact]
    public void Shot_sequences_take_0_7_to_1_45_seconds_with_the_defaults()
    {
        var (f, ai, gun) = Enemy(2f);
        var lengths = new List<float>();
        float began = -1;
        for (int i = 0; i < 30 * 20; i++)
        {
            f.H.Frame();
            // A sequence is timed from the first frame with `attackFinished` false to the first
            // with it true again; -1 means none is being timed. One still running when the loop
            // ends is left out.
            if (!ai.attackFinished && began < 0) began = f.H.Time;
            if (ai.attackFinished && began >= 0) { lengths.Add(f.H.Time - began); began = -1; }
        }
        Assert.True(lengths.Count >= 8, $"{lengths.Count} attacks");
        // Both ends are seen only once a frame, so a measured length can be off by about a frame;
        // the 0.04 s allows for that.
        Assert.All(lengths, l => Assert.InRange(l, 0.7f - 0.04f, 1.45f + 0.04f));
        Assert.True(lengths.Max() - lengths.Min() > 0.2f, "the recovery varies");
        Assert.True(f.Player.hitsTaken >= 8);
    }

    [Fact]
    public void Watching_npc_gives_no_movement_order_in_the_two_seconds_after_a_blow()
    {
        var (f, ai, gun) = Enemy(2f);
        f.H.Until(() => gun.ShotsFired > 0, 6f);
        float fired = f.H.Time;
        // With the player gone the NPC returns to its watch, and the new `startPosition` gives it
        // somewhere to walk. The first movement order must still wait out the two seconds.
        f.Player.Owner.SetActive(false);
        ai.startPosition = new Vector3(10, 0, 2);
        f.H.Until(() => ai.agent!.HasPath && !ai.agent.IsStopped, 5f);
        Assert.True(f.H.Time - fired >= 1.95f, $"moved {f.H.Time - fired} s after the blow");
    }

    [Fact]
    public void Hurt_below_65_percent_the_npc_turns_on_its_attacker()
    {
        var f = new NpcFixture();
        var ally = f.Npc(new Vector3(0, 0, 10), 0, a => a.factionNum = 1, withAgent: false);
        var zombie = f.Npc(new Vector3(0, 0, 20), 0, a => a.factionNum = 2, withAgent: false);
        f.Tick(0.5f);
        var health = ally.Owner.Get<NpcHealth>()!;
        // The hits add up: 30, then 40 points, leave `damaged` false, and one more point sets it.
        // The target becomes the zombie that dealt this last point, not the player who did the
        // rest.
        health.ApplyDamage(30f, f.Player.Owner, fromPlayer: true);
        Assert.False(ally.playerAttacked);
        health.ApplyDamage(10f, f.Player.Owner, fromPlayer: true);
        Assert.False(ally.damaged);
        health.ApplyDamage(1f, zombie.Owner, fromPlayer: false);
        Assert.True(ally.damaged);
        Assert.Same(zombie, ally.TargetAIComponent);
        Assert.Equal(zombie.eyeHeight, ally.targetEyeHeight);
        Assert.Equal(f.H.Time, ally.attackedTime);

        var other = f.Npc(new Vector3(5, 0, 10), 0, a => { a.factionNum = 1; a.ignoreFriendlyFire = true; }, withAgent: false);
        f.Tick(0.2f);
        var oh = other.Owner.Get<NpcHealth>()!;
        // The same 40 and 1 points as above, now all from the player; with `ignoreFriendlyFire`
        // set neither flag may change.
        oh.ApplyDamage(40f, f.Player.Owner, true);
        oh.ApplyDamage(1f, f.Player.Owner, true);
        Assert.False(other.playerAttacked);
        Assert.False(other.damaged);
    }

    [Fact]
    public void Death_takes_the_npc_off_the_roster_and_its_spawner_and_stops_it()
    {
        var f = new NpcFixture();
        var spawner = f.E.Create("Spawner").Add(new NpcSpawnPoint { huntPlayer = true, spread = 0 });
        spawner.Transform.Position = new Vector3(0, 0, 20);
        spawner.templates.Add(new Template("Zombie", o =>
        {
            o.Layer = PhysicsLayers.Npc;
            o.Add(new NavAgent());
            o.Add(new Animator());
            o.Add(new NpcHealth { hitPoints = 50 });
            o.Add(new NpcWeapon());
            o.Add(new AI());
        }));
        var ai = (AI)spawner.Spawn()!;
        f.Tick(1f);
        Assert.True(ai.huntPlayer);
        Assert.True(ai.spawned);
        Assert.Equal(1, spawner.AliveCount);
        Assert.Contains(ai, f.Roster.Npcs);
        // 60 points against 50 kill at once. The checks below run before any further frame, so
        // spawner and roster must be updated within the damage call itself.
        ai.Owner.Get<NpcHealth>()!.ApplyDamage(60f, f.Player.Owner, true);
        Assert.Equal(0, spawner.AliveCount);
        Assert.DoesNotContain(ai, f.Roster.Npcs);
        Assert.False(ai.IsLive);
        var at = ai.Transform.Position;
        f.Tick(1f);
        Assert.Equal(at, ai.Transform.Position);
    }
}
