/*
 * Checks the timing of an NPC's passes, its choice of target and its answers to damage and
 * commands. Two tests let the NPC's own loop run and follow it from outside, by the roster's
 * search counter or by the sounds played. Most others use NPCs without an agent, set the fields
 * that matter by hand, and make one call whose result is read at once. Fields set by hand must
 * come before that call, as nothing else would pick them up.
 */
using System.Numerics;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Tests.Npc;

/// <summary>Agent rules that decide whom an NPC engages and when it moves, each pinned by a case that would change.</summary>
public class NpcPinTests
{
    /// <summary>
    /// The flag is up only between the first and second call; a third leaves it down. In a running
    /// NPC this shows as one extra pass, a single frame after another, when it first moves.
    /// </summary>
    [Fact]
    public void Initialize_anim_sets_once_then_clears_and_the_first_movement_gets_a_pass_one_frame_later()
    {
        var f = new NpcFixture();
        var ai = f.Npc(new Vector3(0, 0, 20), 0f, a => a.factionNum = 1);
        var fresh = new AI();
        fresh.InitializeAnim();
        Assert.True(fresh.animInit);
        fresh.InitializeAnim();
        Assert.False(fresh.animInit);
        fresh.InitializeAnim();
        Assert.False(fresh.animInit);

        f.Tick(1.5f);
        ai.GoToPosition(new Vector3(8, 0, 20), true);
        var passes = new List<long>();
        long seen = f.Roster.Searches;
        for (int i = 0; i < 60; i++)
        {
            f.H.Frame();
            // Each rise of the search counter stands for a pass, noted with its frame number.
            // Sixty frames are two seconds, enough for several ordinary gaps around the short one.
            if (f.Roster.Searches != seen) { passes.Add(f.E.Clock.FrameCount); seen = f.Roster.Searches; }
        }
        // Pairs each pass with the next one: passes at frames 10, 11 and 20 would give gaps of 1
        // and 9.
        var gaps = passes.Zip(passes.Skip(1), (a, b) => b - a).ToList();
        Assert.Equal(1, gaps.Count(g => g == 1));
        Assert.All(gaps.Where(g => g != 1), g => Assert.InRange(g, 8, 10)); // 0.3 s at 30 frames a second
    }

    [Fact]
    public void In_the_first_second_of_a_level_an_attack_pass_waits_a_second()
    {
        var f = new NpcFixture();
        f.Npc(new Vector3(0, 0, 10), 180f, a => { a.huntPlayer = true; a.alertSnds = new[] { "alert" }; });
        var events = new List<AudioEvent>();
        float alertAt = -1f;
        // Stops at the first alert or after 90 frames, three seconds. With no alert the time stays
        // at -1 and fails the range check.
        for (int i = 0; i < 90 && alertAt < 0; i++)
        {
            f.H.Frame();
            // The list is emptied before each drain, so an alert found in it belongs to the frame
            // just run and the time noted is right to one frame.
            events.Clear();
            f.E.Audio.Drain(events);
            if (events.Any(e => e.Kind == AudioEventKind.Play && e.Clip == "alert")) alertAt = f.E.Clock.TimeSinceSceneLoad;
        }
        Assert.InRange(alertAt, 1.05f, 1.2f); // spawn at 0.1 s, then the 1 s wait
    }

    [Fact]
    public void Changing_faction_drops_the_target_and_the_next_search_follows_the_new_faction()
    {
        var f = new NpcFixture();
        var ai = f.Npc(new Vector3(0, 0, 5), 180f, a => a.factionNum = 2, withAgent: false);
        f.Tick(0.5f);
        f.Roster.FindClosestTarget(ai.Owner, ai, ai.Transform.Position, 30f, ai.factionNum);
        Assert.Same(f.Player.Transform, ai.target);
        ai.ChangeFaction(1);
        Assert.Equal(1, ai.factionNum);
        Assert.Null(ai.target);
        // Same place, same radius, but faction 1 never takes the player as a target and nobody
        // else is there, so the search finds nothing.
        f.Roster.FindClosestTarget(ai.Owner, ai, ai.Transform.Position, 30f, ai.factionNum);
        Assert.Null(ai.target);
    }

    [Theory]
    [InlineData(1f, 20f, true)]    // attacked a moment ago, near: heard
    [InlineData(-1f, 20f, false)]  // its last attack hold is over
    [InlineData(1f, 40f, false)]   // beyond the listening range
    public void A_hidden_target_npc_that_attacks_nearby_is_heard(float attackIn, float apart, bool heard)
    {
        var f = new NpcFixture();
        var a = f.Npc(new Vector3(0, 0, 10), 0f, x => x.factionNum = 2, withAgent: false);
        var b = f.Npc(new Vector3(0, 0, 10 + apart), 180f, x => x.factionNum = 1, withAgent: false);
        f.Wall(new Vector3(0, 1, 12), new Vector3(6, 3, 0.4f));
        f.Tick(1f);
        a.spawnTime = -10f;
        // The range is set far beyond both distances, so at 40 units it is the limit of hearing
        // that decides and not the attack range.
        a.attackRangeAmt = 100f;
        a.target = b.Transform;
        a.TargetAIComponent = b;
        // attackTime is when the target's attack hold ends: one second ahead means it is still
        // attacking, one second back means it has finished.
        b.attackTime = f.H.Time + attackIn;
        a.CanSeeTarget();
        Assert.False(a.targetVisible);
        Assert.True(a.sightBlocked);
        Assert.Equal(heard, a.heardTarget);
        // Hearing the target also sets the timeout to six seconds from now.
        if (heard) Assert.Equal(f.H.Time + 6f, a.timeout, 3);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void An_ally_aimed_at_the_player_does_not_see_him_through_his_capsule_until_he_has_hurt_it(bool hurt, bool visible)
    {
        var f = new NpcFixture();
        var ai = f.Npc(new Vector3(0, 0, 6), 180f, a => a.factionNum = 1, withAgent: false);
        f.Tick(1f);
        ai.spawnTime = -10f;
        // Only this field differs between the two cases. The time of the last hit is set in both,
        // so the lifted behind test cannot explain the difference.
        ai.playerAttacked = hurt;
        ai.attackedTime = f.H.Time; // no behind test
        ai.AimAtPlayerBody();
        ai.CanSeeTarget();
        Assert.Equal(visible, ai.targetVisible);
    }

    /// <summary>
    /// Both enemies stand 4 units away, on opposite sides. Running the case mirrored shows that the
    /// side does not decide.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Of_two_enemies_at_the_same_distance_the_one_that_joined_first_is_chosen(bool leftFirst)
    {
        var f = new NpcFixture();
        var me = f.Npc(new Vector3(0, 0, 20), 0f, a => a.factionNum = 1, withAgent: false);
        var first = f.Npc(new Vector3(leftFirst ? -4 : 4, 0, 20), 0f, a => a.factionNum = 2, withAgent: false);
        // A frame between the two spawns makes the order in which they join certain.
        f.H.Frame();
        var second = f.Npc(new Vector3(leftFirst ? 4 : -4, 0, 20), 0f, a => a.factionNum = 2, withAgent: false);
        f.Tick(0.5f);
        f.Roster.FindClosestTarget(me.Owner, me, me.Transform.Position, 30f, 1);
        Assert.Same(first, me.TargetAIComponent);
        Assert.NotSame(second, me.TargetAIComponent);
    }

    [Theory]
    // explosion, from the player → the NPC turns on the player
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_hurt_npc_turns_on_the_player_who_hit_it_but_not_for_an_explosion(bool explosion, bool turns)
    {
        var f = new NpcFixture();
        var ai = f.Npc(new Vector3(0, 0, 8), 0f, a => a.factionNum = 1, withAgent: false);
        f.Tick(1f);
        var health = ai.Owner.Get<NpcHealth>()!;
        // One more point of damage leaves 49, so health is low enough in both cases and only the
        // explosion flag tells them apart.
        health.hitPoints = 50f; // below 65 % of 100
        health.ApplyDamage(new DamageInfo { Amount = 1f, Attacker = f.Player.Owner, FromPlayer = true, IsExplosion = explosion });
        Assert.Equal(turns, ai.damaged);
        Assert.Equal(turns, ai.playerAttacked);
        Assert.Equal(turns, ai.target == f.Player.Transform);
        if (turns)
        {
            // The target is now the player, who has no AI, so the component must be empty. The eye
            // height is the same 0.45 that aiming at his body gives.
            Assert.Null(ai.TargetAIComponent);
            Assert.Equal(0.25f * 1.8f, ai.targetEyeHeight, 3);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void While_a_joke_plays_neither_the_follow_nor_the_stay_answer_is_spoken(bool following)
    {
        var f = new NpcFixture();
        // The catalog holds the clip's length, 4 s here, from which the end of the joke can be
        // told. Begun one second ago, it has three seconds left.
        f.E.Audio.Catalog.Register("joke", 4f, () => Array.Empty<float>());
        var ai = f.Npc(new Vector3(2, 0, 3), 0, a =>
        {
            a.factionNum = 1;
            a.followOnUse = true;
            // Both variants of each answer name the same clip, so whichever is picked would show
            // up under one key.
            a.followFx1 = a.followFx2 = "follow";
            a.stayFx1 = a.stayFx2 = "stay";
            a.jokeFx = "joke";
        });
        f.Tick(1f);
        ai.followPlayer = following;
        ai.jokePlaying = f.H.Time - 1f; // a 4 s joke that began a second ago
        ai.CommandNPC();
        // The command itself still takes effect and flips followPlayer; only the spoken answer is
        // held back.
        Assert.Equal(!following, ai.followPlayer);
        Assert.False(f.E.Audio.PlayCounts.ContainsKey("follow") || f.E.Audio.PlayCounts.ContainsKey("stay"));
    }
}
