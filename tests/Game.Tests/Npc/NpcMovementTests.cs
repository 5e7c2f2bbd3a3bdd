/*
 * Drives single NPCs through a simulated scene and checks where they go, which routine runs and
 * how fast they move or turn. Each test builds its own NpcFixture, spawns an NPC whose fields are
 * set in a setup callback, and then advances time by frames, by a fixed tick or until a condition
 * holds. State is read only between those steps, so time checks allow a frame or two of slack.
 * Tests share nothing but the route points, which none of them changes.
 */
using System.Numerics;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Tests.Npc;

public class NpcMovementTests
{
    /// <summary>
    /// Waypoints are added in the order of the points given, so an index found in wayPoints is also
    /// the index in that array.
    /// </summary>
    private static WaypointRoute Route(NpcFixture f, params Vector3[] points)
    {
        var r = f.E.Create("Route").Add(new WaypointRoute());
        for (int i = 0; i < points.Length; i++)
        {
            var w = f.E.Create("WP" + i, r.Owner);
            w.Transform.Position = points[i];
            r.wayPoints.Add(w.Transform);
        }
        return r;
    }

    private static readonly Vector3[] Line = { new(-8, 0, 12), new(0, 0, 12), new(8, 0, 12) };

    /// <summary>
    /// The NPC reaches waypoint 0, then 1 and 2, turns back through 1 to 0 and sets out for 1
    /// again. Six entries are the fewest that show a turn at both ends.
    /// </summary>
    [Fact]
    public void Route_is_walked_end_to_end_and_back()
    {
        var f = new NpcFixture();
        var route = Route(f, Line);
        var ai = f.Npc(new Vector3(-8, 0, 22), setup: a => { a.waypointGroup = route; a.walkSpeed = 5; });
        var order = new List<int>();
        // The condition runs again and again, so it doubles as a recorder: a waypoint is added
        // only when it differs from the last one noted, and a current waypoint outside the route
        // (index below 0) is skipped. The walk is about 42 units, some 8.4 s at speed 5, well
        // inside the 40 s limit.
        f.H.Until(() =>
        {
            int n = route.IndexOf(ai.curWayPoint);
            if (n >= 0 && (order.Count == 0 || order[^1] != n)) order.Add(n);
            return order.Count >= 6;
        }, 40f);
        Assert.Equal(new[] { 0, 1, 2, 1, 0, 1 }, order);
        Assert.True(ai.IsRoutineRunning(AI.PatrolRoutine));
    }

    [Fact]
    public void A_patrol_back_from_an_attack_waits_its_pass_period_before_it_looks_again()
    {
        var f = new NpcFixture();
        var route = Route(f, new Vector3(-3, 0, 10), new Vector3(3, 0, 10));
        var ai = f.Npc(new Vector3(0, 0, 10), yaw: 180f, setup: a => { a.waypointGroup = route; a.factionNum = 2; a.walkSpeed = 0.5f; });
        f.H.Until(() => ai.IsRoutineRunning(AI.AttackRoutine), 5f, "an attack");
        // The player goes out of range: the attack's next pass ends it, and the patrol takes over again.
        f.Player.Transform.Position = new Vector3(0, 0, -35);
        f.H.Until(() => !ai.IsRoutineRunning(AI.AttackRoutine), 2f, "the attack to end");
        float ended = f.H.Time;
        // The search counter is noted as soon as the attack is seen to be over, so the next rise
        // marks the patrol's first look.
        long searches = f.Roster.Searches;
        f.H.Until(() => f.Roster.Searches > searches, 2f, "the patrol's next look");
        Assert.True(ai.IsRoutineRunning(AI.PatrolRoutine));
        // The lower bound gives way only to rounding. The upper one allows one and a half frames
        // at 30 a second, because the rise is noticed only after a frame has run.
        Assert.InRange(f.H.Time - ended, AI.PassPeriod - 0.001f, AI.PassPeriod + 1.5f / 30f);
    }

    [Fact]
    public void A_watch_back_from_an_attack_heads_home_in_the_same_pass()
    {
        var f = new NpcFixture();
        var home = new Vector3(0, 0, 20);
        // Beyond its shooting range: it chases without a shot, so nothing holds its movement back.
        var ai = f.Npc(home, yaw: 180f, setup: a => { a.factionNum = 2; });
        f.H.Until(() => ai.IsRoutineRunning(AI.AttackRoutine), 5f, "an attack");
        var agent = ai.Owner.Get<NavAgent>()!;
        // The NPC must be clearly away from home first, or a watch that heads home could not be
        // told from one that is already there.
        f.H.Until(() => Vector3.Distance(ai.Transform.Position, home) > 2f * ai.pickNextDestDist, 5f, "the chase");
        f.Player.Transform.Position = new Vector3(0, 0, -35);
        f.H.Until(() => !ai.IsRoutineRunning(AI.AttackRoutine), 2f, "the attack to end");
        // Pins the starting state: the destination is still that of the chase, so the change
        // checked below must come from the single frame in between. A patrol, by contrast, waits a
        // whole PassPeriod.
        Assert.True(Vector3.Distance(agent.Destination, home) > 1f, "still chasing when the attack ends");
        f.H.Frame();
        Assert.True(ai.IsRoutineRunning(AI.WatchRoutine));
        Assert.True(Vector3.Distance(agent.Destination, home) < 0.5f, $"heading to {agent.Destination}, not home");
    }

    /// <summary>
    /// Three waypoints walked once end at index 2. A single waypoint ends at index 0 even without
    /// patrolOnce, as there is nowhere further to go.
    /// </summary>
    [Theory]
    [InlineData(3, true, 2)]
    [InlineData(1, false, 0)]
    public void Route_once_or_of_one_waypoint_ends_in_a_watch_at_its_last_waypoint(int points, bool once, int last)
    {
        var f = new NpcFixture();
        var route = Route(f, Line.Take(points).ToArray());
        var ai = f.Npc(new Vector3(-8, 0, 16), setup: a => { a.waypointGroup = route; a.walkSpeed = 5; a.patrolOnce = once; });
        f.H.Until(() => ai.IsRoutineRunning(AI.WatchRoutine), 30f, "watching");
        Assert.False(ai.IsRoutineRunning(AI.PatrolRoutine));
        // The last waypoint has replaced the spawn point as startPosition, the place the watch
        // then keeps to.
        Assert.Equal(route.wayPoints[last]!.Position, ai.startPosition);
        Assert.True(Vector3.Distance(ai.Transform.Position, ai.startPosition) < 2.6f);
    }

    [Fact]
    public void Stand_watch_wins_over_a_route_and_a_missing_first_waypoint_means_watch()
    {
        var f = new NpcFixture();
        var route = Route(f, Line);
        // All three share a good route of three waypoints and differ in one field. firstWaypoint
        // counts from 1, so both 4 and 0 name no waypoint here.
        var a = f.Npc(new Vector3(0, 0, 20), setup: x => { x.waypointGroup = route; x.standWatch = true; });
        var b = f.Npc(new Vector3(4, 0, 20), setup: x => { x.waypointGroup = route; x.firstWaypoint = 4; });
        var c = f.Npc(new Vector3(8, 0, 20), setup: x => { x.waypointGroup = route; x.firstWaypoint = 0; });
        f.Tick(1f);
        foreach (var ai in new[] { a, b, c })
        {
            Assert.True(ai.IsRoutineRunning(AI.WatchRoutine));
            Assert.False(ai.IsRoutineRunning(AI.PatrolRoutine));
        }
    }

    [Fact]
    public void Follower_halts_near_walks_farther_runs_far_and_walks_again_only_after_two_seconds()
    {
        var f = new NpcFixture();
        // Tiny speeds: the follower hardly moves, so the distances stay as set.
        var ai = f.Npc(new Vector3(0, 0, 10), setup: a => { a.factionNum = 1; a.followPlayer = true; a.walkSpeed = 0.001f; a.runSpeed = 0.002f; });
        f.Tick(1f);
        // Puts the player dp units from wherever the NPC now stands and lets 0.35 s go by, a
        // little more than one 0.3 s pass, so the speed returned was chosen for that distance.
        float Pass(float dp)
        {
            f.Player.Transform.Position = ai.Transform.Position + new Vector3(0, 0, -dp);
            f.Tick(0.35f);
            return ai.speedAmt;
        }
        Assert.Equal(0f, Pass(2f));
        // It ran while it was 10 units off: stand close until that run is over 2 s ago.
        f.Tick(2f);
        Assert.Equal(0.001f, Pass(4f));
        Assert.Equal(0.002f, Pass(6f));
        Assert.Equal(0.002f, Pass(4f));    // ran less than 2 s ago
        // With the 0.35 s of the call before, 2.05 s have gone since the pass at 6 units, so 4
        // units means walking again.
        f.Tick(1.7f);
        Assert.Equal(0.001f, Pass(4f));
        Assert.Equal(0f, Pass(1f));
    }

    [Fact]
    public void No_movement_orders_while_the_attack_hold_lasts()
    {
        var f = new NpcFixture();
        var ai = f.Npc(new Vector3(0, 0, 20), setup: a => { a.factionNum = 1; a.walkSpeed = 3; });
        f.Tick(1f);
        ai.GoToPosition(new Vector3(10, 0, 20), false);
        // The hold is set after the order, and the order is not repeated. The NPC must therefore
        // keep it through the hold and set off by itself afterwards.
        ai.attackTime = f.H.Time + 2f;
        f.Tick(1.8f);
        Assert.True(Vector3.Distance(ai.Transform.Position, new Vector3(0, 0, 20)) < 0.2f);
        // This ends 3.3 s after the hold was set, leaving about 1.3 s of free walking at speed 3,
        // ample for the 1 unit asked for.
        f.Tick(1.5f);
        Assert.True(ai.Transform.Position.X > 1f);
    }

    [Fact]
    public void Ordered_move_runs_there_and_keeps_the_npc_watching_there()
    {
        var f = new NpcFixture();
        var route = Route(f, Line);
        var ai = f.Npc(new Vector3(-8, 0, 14), setup: a => { a.factionNum = 1; a.waypointGroup = route; a.walkSpeed = 2; a.runSpeed = 6; });
        f.Tick(1.5f);
        Assert.True(ai.IsRoutineRunning(AI.PatrolRoutine));
        ai.GoToPosition(new Vector3(10, 0, 25), true);
        f.H.Until(() => ai.IsRoutineRunning(AI.WatchRoutine), 10f);
        Assert.True(Vector3.Distance(ai.Transform.Position, new Vector3(10, 0, 25)) < 2.6f);
        // Transform and agent are moved together, so both start the way back from the same place.
        ai.Transform.Position = new Vector3(0, 0, 25);
        ai.agent!.Warp(new Vector3(0, 0, 25));
        // The way back is 10 units. Running at 6 covers it in 3 s, while walking at 2 would leave
        // the NPC 4 units short, outside the 2.6 allowed.
        f.Tick(3f);
        Assert.True(Vector3.Distance(ai.Transform.Position, new Vector3(10, 0, 25)) < 2.6f, "it runs back to the ordered place");
    }

    [Theory]
    [InlineData(0.05f, false, 2f)]  // slow turn: ends at its 2 s limit
    [InlineData(0.05f, true, 1f / 30f)]  // an ordered move ends it at the next frame
    public void Turn_ends_at_its_time_limit_or_when_an_ordered_move_comes(float speed, bool order, float endsAfter)
    {
        var f = new NpcFixture();
        var ai = f.Npc(new Vector3(0, 0, 10), withAgent: false);
        f.Tick(0.5f);
        float start = f.H.Time;
        // The point lies on a diagonal from the NPC (7 across, 7 back). A point straight along an
        // axis would end the turn at once and leave nothing to time.
        ai.BeginTurn(new Vector3(7, 0, 3), speed, 2f, false);
        Assert.True(ai.turning);
        if (order) ai.GoToPosition(new Vector3(1, 0, 1), false);
        f.H.Until(() => !ai.turning, 3f);
        Assert.InRange(f.H.Time - start, endsAfter - 0.01f, endsAfter + 2f / 30f);
        // The cancel flag is down after either ending, so it does not carry over into a later
        // turn.
        Assert.False(ai.cancelRotate);
    }

    [Fact]
    public void Turn_toward_a_point_straight_along_an_axis_ends_at_once()
    {
        var f = new NpcFixture();
        var ai = f.Npc(new Vector3(0, 0, 10), withAgent: false);
        f.Tick(0.5f);
        // The way to the point is (0, 0, -10), along one axis only, so turning is already false
        // when the call returns, with no frame run.
        ai.BeginTurn(new Vector3(0, 0, 0), 20f, 2f, false);
        Assert.False(ai.turning);
        // The way is now (5, 0, -5), a yaw of 135 degrees, which the turn must reach within a
        // second without tilting the NPC.
        ai.BeginTurn(new Vector3(5, 0, 5), 20f, 2f, false);
        f.Tick(1f);
        Assert.InRange(Rotation3.Wrap180(ai.Transform.Euler.Y), 134f, 136f);
        Assert.Equal(0f, ai.Transform.Euler.X, 3);
    }

    [Fact]
    public void Model_yaw_swings_90_degrees_in_half_a_second_and_footsteps_follow_walking()
    {
        var f = new NpcFixture();
        AI ai = null!;
        ai = f.Npc(new Vector3(0, 0, 10), setup: a =>
        {
            a.factionNum = 1;
            a.movingYaw = 90f;
            a.footSteps = new[] { "step" };
            a.walkSpeed = 2f;
            a.walkStepTime = 0.5f;
            var model = f.E.Create("Model", a.Owner);
            model.Add(new Animator());
            a.objectWithAnims = model.Transform;
        });
        f.Tick(1.5f);
        Assert.Equal(0, ai.FootstepsPlayed);
        Assert.Equal(0f, ai.yawAmt);
        ai.GoToPosition(new Vector3(0, 0, 30), false);
        // A step interval above zero shows that walking has begun, and the first footstep is due
        // by the next frame.
        f.H.Until(() => ai.stepInterval > 0, 1f);
        f.H.Frame();
        Assert.Equal(1, ai.FootstepsPlayed);
        f.Tick(0.4f);
        // At 180 degrees a second, 0.4 s gives 72 degrees, plus some 6 for each frame already
        // walked. Another 0.2 s passes the half second, and the yaw then stops at exactly 90.
        Assert.InRange(ai.yawAmt, 60f, 85f);
        f.Tick(0.2f);
        Assert.Equal(90f, ai.yawAmt);
        Assert.InRange(ai.FootstepsPlayed, 2, 3);
    }
}
