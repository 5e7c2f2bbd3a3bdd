/*
 * Checks NPC life-cycle edges by stepping the game through NpcFixture: a disable followed by an
 * enable, a spawner's counts, and overlapping voice lines. Biter places an armed NPC facing the
 * origin for the shot, turn and voice cases, while the spawner cases build their NPCs from a
 * Template. The disable and enable run back to back with no frame between them, so flags read
 * straight afterwards show what the toggle itself reset, and later ticks show what started again.
 */
using System.Numerics;
using ZombieSiege.Game;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Tests.Npc;

/// <summary>What an NPC keeps, and what it must not keep, across a disable and an enable.</summary>
public class NpcReenableTests
{
    private static (NpcFixture f, AI ai, NpcWeapon gun) Biter(float distance = 2f, Action<AI>? setup = null)
    {
        var f = new NpcFixture();
        var dir = Vector3.Normalize(new Vector3(0.6f, 0, 0.8f));
        // The direction (0.6, 0, 0.8) has length 1, so distance is the exact range from the
        // origin. The caller's setup runs after the faction is set and can therefore override it.
        var ai = f.Npc(dir * distance, Rotation3.YawOf(-dir), a => { a.factionNum = 2; setup?.Invoke(a); });
        return (f, ai, ai.Owner.Get<NpcWeapon>()!);
    }

    [Theory]
    [InlineData("shot")]
    [InlineData("turn")]
    public void An_npc_disabled_mid_shot_or_mid_turn_acts_again_once_enabled(string during)
    {
        // The two cases need different ranges: 2 units gets a shot under way, 8 units gets a turn.
        var (f, ai, gun) = Biter(during == "shot" ? 2f : 8f);
        if (during == "shot") f.H.Until(() => !ai.attackFinished, 6f, "a shot under way");
        else f.H.Until(() => ai.turning, 6f, "a turn under way");
        ai.Enabled = false;
        ai.Enabled = true;
        Assert.True(ai.attackFinished);
        Assert.False(ai.turning);
        // Read after the toggle, so a shot counted before it cannot satisfy the wait below.
        int shots = gun.ShotsFired;
        // Brings the NPC in from 8 units to 2 along its own direction, the range at which the shot
        // case fires.
        if (during == "turn") ai.Transform.Position = Vector3.Normalize(ai.Transform.Position) * 2f;
        f.H.Until(() => gun.ShotsFired > shots, 8f, "another shot after the enable");
    }

    [Fact]
    public void A_spawned_npc_enabled_again_gets_its_loop_and_footsteps_back()
    {
        var f = new NpcFixture();
        var template = new Template("Spawned", o =>
        {
            o.Layer = PhysicsLayers.Npc;
            o.Add(new CapsuleCollider { Kind = BodyKind.Kinematic, Height = 1.8f, Radius = 0.35f, Center = new Vector3(0, 0.9f, 0) });
            o.Add(new NavAgent());
            o.Add(new Animator());
            o.Add(new NpcHealth { hitPoints = 100 });
            o.Add(new NpcWeapon { melee = true, range = 3f, damage = 5f });
            o.Add(new AI { factionNum = 1, footSteps = new[] { "step" } });
        });
        var spawner = f.E.Create("Spawner").Add(new NpcSpawnPoint());
        spawner.Transform.Position = new Vector3(0, 0, 12);
        spawner.templates.Add(template);
        f.H.Frame();
        var ai = (AI)spawner.Spawn()!;
        f.Tick(1f);
        // Either loop will do, but one must run before the toggle, or finding one afterwards would
        // not show that it came back.
        Assert.True(ai.IsRoutineRunning(AI.WatchRoutine) || ai.IsRoutineRunning(AI.PatrolRoutine));
        ai.Enabled = false;
        ai.Enabled = true;
        f.Tick(1f);
        Assert.True(ai.IsRoutineRunning(AI.WatchRoutine) || ai.IsRoutineRunning(AI.PatrolRoutine), "a behaviour loop");
        Assert.True(ai.IsRoutineRunning(AI.StepsRoutine), "the footsteps");
    }

    [Fact]
    public void A_spawner_stops_counting_an_npc_its_spawn_chance_destroyed()
    {
        var f = new NpcFixture();
        var template = new Template("Unlucky", o =>
        {
            o.Add(new NavAgent());
            o.Add(new NpcHealth { hitPoints = 100 });
            o.Add(new AI { randomSpawnChance = 0f });
        });
        var spawner = f.E.Create("Spawner").Add(new NpcSpawnPoint());
        spawner.templates.Add(template);
        f.H.Frame();
        spawner.Spawn();
        Assert.Equal(1, spawner.AliveCount);
        // The NPC counts as alive straight after Spawn and is removed within these two frames. The
        // alive count drops to 0 while the spawned total stays at 1.
        f.H.Frame(2);
        Assert.Equal(0, spawner.AliveCount);
        Assert.Equal(1, spawner.SpawnedCount);
    }

    [Fact]
    public void A_voice_line_plays_over_the_one_still_running()
    {
        var (f, ai, _) = Biter(25f, a =>
        {
            a.alertSnds = new[] { "long-alert" };
            a.tauntSnds = new[] { "taunt" };
            a.tauntChance = 1f;
            a.tauntDelay = 0.5f;
        });
        // A length of 30 seconds keeps the alert running when the taunt, with its half-second
        // delay, begins.
        f.E.Audio.Catalog.Register("long-alert", 30f, () => Array.Empty<float>());
        var events = new List<AudioEvent>();
        var voice = new List<AudioEvent>();
        // Stops at the second Play event, or after 120 frames so that a missing line fails the
        // comparison below instead of looping forever.
        for (int i = 0; i < 120 && voice.Count(e => e.Kind == AudioEventKind.Play) < 2; i++)
        {
            f.H.Frame();
            events.Clear();
            f.E.Audio.Drain(events);
            voice.AddRange(events.Where(e => e.Clip == "long-alert" || e.Clip == "taunt"));
        }
        Assert.Equal(new[] { "long-alert", "taunt" }, voice.Where(e => e.Kind == AudioEventKind.Play).Select(e => e.Clip));
        Assert.DoesNotContain(voice, e => e.Kind == AudioEventKind.Stop);
        // Played on top: neither takes the source's own voice, so the second never replaces the first.
        Assert.All(voice, e => Assert.Equal(0, e.SourceId));
        Assert.True(ai.vocalFx!.IsPlaying);
    }
}
