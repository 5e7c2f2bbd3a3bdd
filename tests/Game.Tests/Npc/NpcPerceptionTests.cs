/*
 * Checks what an NPC sees and hears and whom it picks as its target, with the player standing at
 * the origin. Most tests first give the NPC a target, then call CanSeeTarget by hand and read the
 * flags it leaves; the order matters, since the pass judges the target already set. The roster
 * tests call FindClosestTarget instead and read the target it chooses. Only the widened range is
 * tested on NPCs with an agent, because their own loop has to update it.
 */
using System.Numerics;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Tests.Npc;

/// <summary>Perception passes run by hand on NPCs without a navigation agent (so no loop runs them too).</summary>
public class NpcPerceptionTests
{
    /// <summary>
    /// Returns an NPC past its first second of life, during which a pass changes nothing. Moving
    /// spawnTime back to -10 makes that certain whatever the clock shows. The default faction 2 is
    /// one that engages the player.
    /// </summary>
    private static (NpcFixture f, AI ai) Calm(Vector3 at, float yaw, int faction = 2)
    {
        var f = new NpcFixture();
        var ai = f.Npc(at, yaw, a => a.factionNum = faction, withAgent: false);
        f.Tick(2f);
        ai.spawnTime = -10f;
        return (f, ai);
    }

    [Theory]
    // yaw 0 faces away from the player 5 units behind; 180 faces him.
    [InlineData(0f, false, -1f, false, false, false, false)]   // walking up behind: unseen
    [InlineData(180f, false, -1f, false, false, true, false)]  // in front: seen
    [InlineData(0f, true, -1f, false, false, true, false)]     // sprinting
    [InlineData(0f, false, 0.5f, false, false, true, true)]    // firing: heard, then seen
    [InlineData(0f, false, 0.5f, true, false, false, false)]   // silenced: never heard
    [InlineData(0f, false, 2.2f, false, false, false, false)]  // fired more than 2 s ago
    [InlineData(0f, false, 0.5f, false, true, false, false)]   // dropped something 1 s ago: hearing muted
    public void Calm_npc_notices_a_player_behind_it_only_by_sprint_shot_or_front(
        float yaw, bool sprint, float shotAgo, bool silenced, bool droppedRecently, bool seen, bool heard)
    {
        var (f, ai) = Calm(new Vector3(0, 0, 5), yaw);
        float now = f.H.Time;
        f.Player.sprinting = sprint;
        f.Player.silenced = silenced;
        // Times are given as ages: 0.5 becomes a shot half a second before now. A negative age
        // stands for no shot and puts the time far in the past.
        f.Player.shootStart = shotAgo >= 0 ? now - shotAgo : -100f;
        f.Player.dropTime = droppedRecently ? now - 1f : -100f;
        ai.AimAtPlayerBody();
        // Two passes are needed for the shot case: the first hears the player behind, and only
        // then can the next one see him. In the other cases the second pass must leave the result
        // as it was.
        ai.CanSeeTarget();
        ai.CanSeeTarget();
        Assert.Equal(seen, ai.targetVisible);
        Assert.Equal(heard, ai.heardPlayer);
        // The behind flag is expected in four of the seven cases: the quiet approach, the silenced
        // shot, the old shot and the muted one.
        Assert.Equal(!seen && !heard && yaw == 0f && !sprint, ai.playerIsBehind);
    }

    [Fact]
    public void Hit_in_the_last_six_seconds_lifts_the_behind_test_and_widens_the_range()
    {
        var (f, ai) = Calm(new Vector3(0, 0, 5), 0f);
        ai.Owner.Get<NpcHealth>()!.ApplyDamage(1f, f.Player.Owner, fromPlayer: true);
        ai.AimAtPlayerBody();
        ai.CanSeeTarget();
        Assert.True(ai.targetVisible);
        // The clock goes past the six seconds, and the same pass from the same place no longer
        // sees the player, who is behind again.
        f.Tick(6.1f);
        ai.CanSeeTarget();
        Assert.False(ai.targetVisible);

        // The range: a watching NPC 36 units off (beyond its 30) engages the player for 6 s after a hit.
        var far = f.Npc(new Vector3(0, 0, -36), 0f, a => a.factionNum = 3);
        f.Tick(1.5f);
        Assert.Equal(30f, far.attackRangeAmt);
        Assert.Null(far.target);
        // This hit names no attacker and does not come from the player, so the target found
        // afterwards can only be due to the wider range.
        far.Owner.Get<NpcHealth>()!.ApplyDamage(1f, null, fromPlayer: false);
        f.Tick(0.5f);
        Assert.Equal(180f, far.attackRangeAmt);
        Assert.Same(f.Player.Transform, far.target);

        // And for 6 s only: a lone ally, which engages nothing, keeps watching and narrows again.
        var g = new NpcFixture();
        var ally = g.Npc(new Vector3(0, 0, 10), 0f, a => a.factionNum = 1);
        g.Tick(1.5f);
        ally.Owner.Get<NpcHealth>()!.ApplyDamage(1f, null, fromPlayer: false);
        // The checks fall at 5.5 s and 6.5 s after the hit, on either side of the six-second
        // limit.
        g.Tick(5.5f);
        Assert.Equal(180f, ally.attackRangeAmt);
        g.Tick(1f);
        Assert.Equal(30f, ally.attackRangeAmt);
    }

    [Fact]
    public void First_second_after_spawn_changes_nothing()
    {
        var (f, ai) = Calm(new Vector3(0, 0, 5), 180f);
        ai.AimAtPlayerBody();
        // The target is already set and in plain view, so the age since spawn alone decides: 0.5 s
        // is too young, 1.01 s is enough.
        ai.spawnTime = f.H.Time - 0.5f;
        ai.CanSeeTarget();
        Assert.False(ai.targetVisible);
        ai.spawnTime = f.H.Time - 1.01f;
        ai.CanSeeTarget();
        Assert.True(ai.targetVisible);
    }

    [Fact]
    public void Target_beyond_the_effective_range_or_behind_a_wall_is_not_visible()
    {
        var (f, ai) = Calm(new Vector3(0, 0, 5), 180f);
        ai.AimAtPlayerBody();
        // The player is 5 units away, so a range of 4 leaves him just outside. A target out of
        // range is reported as blocked sight too, though nothing stands between.
        ai.attackRangeAmt = 4f;
        ai.CanSeeTarget();
        Assert.False(ai.targetVisible);
        Assert.True(ai.sightBlocked);
        ai.attackRangeAmt = 30f;
        var wall = f.Wall(new Vector3(0, 1, 2.5f), new Vector3(4, 3, 0.3f));
        // A frame runs after each change to the wall, so that the next sight test meets the scene
        // as changed.
        f.H.Frame();
        ai.CanSeeTarget();
        Assert.False(ai.targetVisible);
        wall.SetActive(false);
        f.H.Frame();
        ai.CanSeeTarget();
        Assert.True(ai.targetVisible);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Dead_or_hidden_target_npc_is_dropped_at_the_next_pass(bool deactivate)
    {
        var f = new NpcFixture();
        var a = f.Npc(new Vector3(0, 0, 8), 0f, x => x.factionNum = 2, withAgent: false);
        var b = f.Npc(new Vector3(0, 0, 14), 180f, x => x.factionNum = 1, withAgent: false);
        f.Tick(2f);
        a.spawnTime = -10f;
        a.target = b.Transform;
        a.TargetAIComponent = b;
        a.CanSeeTarget();
        Assert.True(a.targetVisible);
        // Two ways to lose a target: its object is switched off and the component reference is
        // gone, so only the transform is left to judge by, or the object stays active and just its
        // AI is disabled.
        if (deactivate) { b.Owner.SetActive(false); a.TargetAIComponent = null; }
        else b.Enabled = false;
        a.CanSeeTarget();
        Assert.Null(a.target);
        Assert.Null(a.TargetAIComponent);
        Assert.False(a.targetVisible);
    }

    /// <summary>
    /// The first pass runs with a full lean and the second with the lean of the case. The last two
    /// cases thus also show that the NPC goes back to the body after a hit had let it aim at the
    /// pivot.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.5f, true, true)]    // leaning, far, was hit: the lean pivot
    [InlineData(5f, 0.5f, false, false)]  // not hit nor heard: the body
    [InlineData(1.5f, 0.5f, true, false)] // closer than 2: back to the body
    [InlineData(5f, 0.05f, true, false)]  // upright: the body
    public void Leaning_player_becomes_the_lean_pivot_only_after_a_hit(float distance, float lean, bool hit, bool onPivot)
    {
        var (f, ai) = Calm(new Vector3(0, 0, distance), 180f);
        f.Player.leanAmount = 0.5f;
        ai.AimAtPlayerBody();
        if (hit) ai.attackedTime = f.H.Time;
        ai.CanSeeTarget();
        f.Player.leanAmount = lean;
        ai.CanSeeTarget();
        Assert.Equal(onPivot, ai.target == f.Player.lean);
        // The eye height is an offset from the target: 0.45 above the body, none for the pivot.
        Assert.Equal(onPivot ? 0f : 0.45f, ai.targetEyeHeight, 3);
    }

    /// <summary>
    /// The search radius is 30 throughout, so the stance alone shortens it: the limit lies between
    /// 11.5 and 12.5 for a crouching player and between 8.8 and 9.2 for a prone one. Faction 1
    /// ignores him even at 1 unit.
    /// </summary>
    [Theory]
    [InlineData(2, "stand", 29f, true)]
    [InlineData(2, "crouch", 11.5f, true)]
    [InlineData(2, "crouch", 12.5f, false)]
    [InlineData(2, "prone", 8.8f, true)]
    [InlineData(2, "prone", 9.2f, false)]
    [InlineData(3, "stand", 20f, true)]
    [InlineData(7, "stand", 20f, true)]
    [InlineData(1, "stand", 1f, false)]
    public void Roster_notices_the_player_within_the_stance_range_and_never_for_faction_1(int faction, string stance, float distance, bool targeted)
    {
        var (f, ai) = Calm(new Vector3(0, 0, distance), 180f, faction);
        f.Player.crouched = stance == "crouch";
        f.Player.prone = stance == "prone";
        f.Roster.FindClosestTarget(ai.Owner, ai, ai.Transform.Position, 30f, faction);
        Assert.Equal(targeted, ai.target == f.Player.Transform);
    }

    [Fact]
    public void Roster_picks_the_nearest_enemy_faction_and_the_player_when_he_is_nearer()
    {
        var f = new NpcFixture();
        var me = f.Npc(new Vector3(0, 0, 10), 0, a => a.factionNum = 1, withAgent: false);
        f.Npc(new Vector3(0, 0, 11), 0, a => a.factionNum = 1, withAgent: false); // a friend, nearer
        f.Npc(new Vector3(0, 0, 20), 0, a => a.factionNum = 2, withAgent: false); // an enemy, farther
        var near = f.Npc(new Vector3(0, 0, 15), 0, a => a.factionNum = 3, withAgent: false);
        f.Tick(0.5f);
        f.Roster.FindClosestTarget(me.Owner, me, me.Transform.Position, 30f, 1);
        Assert.Same(near, me.TargetAIComponent);
        Assert.Same(near.Transform, me.target);

        // The player is 4 units from this NPC and the nearest enemy NPC 6, so he wins. He has no
        // AI, hence the null component beside a set target.
        var z = f.Npc(new Vector3(0, 0, 4), 0, a => a.factionNum = 2, withAgent: false);
        f.Tick(0.5f);
        f.Roster.FindClosestTarget(z.Owner, z, z.Transform.Position, 30f, 2);
        Assert.Same(f.Player.Transform, z.target);
        Assert.Null(z.TargetAIComponent);
    }
}
