/*
 * Checks that a roster of agents names the same closest enemy by its grid as by a plain scan, and
 * that the kept lookup of the manager object agrees with a search of the scene. Random yards are
 * compared with a reference search over a list that mirrors the roster in join order, and a small
 * case pins down ties. The lookup tests rename, deactivate and destroy objects between queries,
 * once from inside a running frame.
 */
using System.Numerics;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Platform.Tests.Kit;

public class NpcRosterTests
{
    private sealed class Dummy : NpcAgent
    {
        public override void StartSpawn() { }
        public override void GoToPosition(Vector3 position, bool runToPos) { }
        public override void CommandNPC() { }
        public override void OnKilled() { }
    }

    // The search as the rules read: every agent in the order it joined, d < range, d < nearest, ties keep the earlier.
    private static NpcAgent? ByTheRules(List<NpcAgent> joinOrder, NpcAgent? me, Vector3 myPos, float range, int faction)
    {
        // Starting at range makes both limits strict: an agent exactly at range is refused, and of
        // two at distance 5 the second fails 5 < 5, so the earlier stays.
        float nearest = range;
        NpcAgent? candidate = null;
        foreach (var other in joinOrder)
        {
            if (other == me) continue;
            float d = Vector3.Distance(myPos, other.Transform.Position);
            if (d < range && d < nearest && NpcFactions.Engages(faction, other.factionNum)) { candidate = other; nearest = d; }
        }
        return candidate;
    }

    [Theory]
    // seed, agents, half-width of the yard, lattice step (whole units: equal distances happen), agents that leave
    [InlineData(1, 12, 6, 1f, 0)]
    [InlineData(2, 60, 10, 1f, 10)]
    [InlineData(3, 300, 40, 2f, 40)]
    [InlineData(4, 800, 25, 1f, 200)]
    [InlineData(5, 1500, 120, 3f, 300)]
    [InlineData(6, 400, 4, 1f, 50)]
    public void The_grid_finds_the_same_closest_target_as_walking_the_whole_list(int seed, int count, int half, float step, int leaving)
    {
        var h = new Harness(seed, registerGame: false);
        NpcRoster roster = null!;
        var joined = new List<NpcAgent>();
        var rnd = new Random(seed);
        // Next leaves out its upper bound, hence half + 1. With half 4 that gives 9 values a side
        // and two heights, so the 400 agents of the last row share 162 spots and must tie.
        Vector3 Spot() => new(rnd.Next(-half, half + 1) * step, rnd.Next(0, 2) * step, rnd.Next(-half, half + 1) * step);
        h.Scene("roster", s =>
        {
            roster = s.Engine.Create(NpcRoster.ObjectName).Add(new NpcRoster());
            for (int i = 0; i < count; i++)
            {
                var o = s.Engine.Create("A" + i);
                o.Transform.Position = Spot();
                // Factions 0 and 4 engage nobody and are nobody's target.
                var a = o.Add(new Dummy { factionNum = rnd.Next(0, 5) });
                roster.Add(a);
                joined.Add(a);
            }
        });
        h.Frame();

        void Compare(string when)
        {
            // The short range falls on lattice distances, which tries the strict limit; 2048 takes
            // in the widest yard even from a point far outside it.
            foreach (float range in new[] { 3f * step, 30f, 2048f })
                for (int q = 0; q < 60; q++)
                {
                    var me = rnd.Next(4) == 0 ? null : joined[rnd.Next(joined.Count)];
                    // The offset belongs to Spot() alone, since ?? binds looser than +. It is 0 or
                    // 2.5 half-widths either way in z, so a shifted point lies at least 1.5
                    // half-widths from the middle, outside the yard.
                    var at = me?.Transform.Position ?? Spot() + new Vector3(0, 0, 2.5f * half * step * (rnd.Next(3) - 1));
                    int faction = me?.factionNum ?? rnd.Next(0, 5);
                    var expected = ByTheRules(joined, me, at, range, faction);
                    Assert.Same(expected, roster.ClosestByScan(me, at, range, faction));
                    var byGrid = roster.ClosestByGrid(me, at, range, faction);
                    Assert.True(ReferenceEquals(expected, byGrid),
                        $"{when}: range {range}, faction {faction} at {at}: expected {expected?.Name ?? "none"}, grid gave {byGrid?.Name ?? "none"}");
                }
        }

        Compare("as placed");
        for (int i = 0; i < leaving; i++)
        {
            // Drawn from those still in, so nobody leaves twice. Removing from this list keeps the
            // others in join order, which the roster's swapped slots do not.
            var a = joined[rnd.Next(joined.Count)];
            roster.Remove(a);
            joined.Remove(a);
        }
        // Some change sides, some come back (joining last), the crowd moves and a frame passes.
        for (int i = 0; i < count / 10; i++) joined[rnd.Next(joined.Count)].factionNum = rnd.Next(0, 5);
        // No frame has passed since the changes, so both searches must already see who left and
        // who changed sides.
        Compare("after leaving and changing sides");
        foreach (var a in joined) a.Transform.Position = Spot();
        h.Frame();
        Compare("after moving");
    }

    [Fact]
    public void Leaving_keeps_the_earlier_joined_agent_winning_a_tie_and_answering_first()
    {
        var h = new Harness(1, registerGame: false);
        NpcRoster roster = null!;
        var agents = new List<Dummy>();
        h.Scene("ties", s =>
        {
            roster = s.Engine.Create(NpcRoster.ObjectName).Add(new NpcRoster());
            // Three enemies 5 units from the origin, joined in the order 0, 1, 2.
            foreach (var at in new[] { new Vector3(5, 0, 0), new Vector3(0, 0, 5), new Vector3(-5, 0, 0), new Vector3(0, 0, -9) })
            {
                var o = s.Engine.Create("A" + agents.Count);
                o.Transform.Position = at;
                var a = o.Add(new Dummy { factionNum = 2 });
                roster.Add(a);
                agents.Add(a);
            }
        });
        h.Frame();
        Assert.Same(agents[0], roster.ClosestByGrid(null, Vector3.Zero, 30f, 1));
        // The first leaves: the last is swapped into its place, yet the tie still goes to the earlier joined.
        roster.Remove(agents[0]);
        // The slots now run 3, 1, 2, so slot order is no longer join order.
        Assert.Same(agents[3], roster.Npcs[0]);
        Assert.Same(agents[1], roster.ClosestByScan(null, Vector3.Zero, 30f, 1));
        Assert.Same(agents[1], roster.ClosestByGrid(null, Vector3.Zero, 30f, 1));
        // Rejoining counts as joining last: agent 0 ties at 5 again but now stands behind 1 and 2.
        roster.Add(agents[0]);
        Assert.Same(agents[1], roster.ClosestByGrid(null, Vector3.Zero, 30f, 1));
    }

    // The manager's object is kept between lookups; every change that could move the answer must be seen.
    [Fact]
    public void The_kept_manager_lookup_answers_as_a_search_would_through_changes()
    {
        var h = new Harness(1, registerGame: false);
        SceneObject level = null!, manager = null!;
        h.Scene("lookup", s =>
        {
            level = s.Engine.Create("Level");
            for (int i = 0; i < 50; i++) s.Engine.Create("Part" + i, level);
            manager = s.Engine.Create(NpcRoster.ObjectName);
            manager.Add(new NpcRoster());
        });
        h.Frame();
        var e = h.Engine;
        void Same() => Assert.Same(e.Find(NpcRoster.ObjectName), NpcRoster.FindObject(e));
        Same();
        Assert.Same(manager, NpcRoster.FindObject(e));
        // Another one earlier in the hierarchy wins from then on.
        var earlier = e.Create(NpcRoster.ObjectName, level);
        Same();
        Assert.Same(earlier, NpcRoster.FindObject(e));
        earlier.Name = "Old manager";
        Same();
        earlier.Name = NpcRoster.ObjectName;
        Same();
        Assert.Same(earlier, NpcRoster.FindObject(e));
        earlier.SetActive(false);
        Same();
        earlier.SetActive(true);
        Same();
        Assert.Same(earlier, NpcRoster.FindObject(e));
        // The object itself is untouched here; its activity changes through its parent.
        level.SetActive(false);
        Same();
        level.SetActive(true);
        earlier.Name = "Old manager";
        Same();
        // The other object is still called "Old manager", so none of the name is left, and the
        // answer must be null before a frame passes as well as after.
        manager.Destroy();
        Assert.Null(NpcRoster.FindObject(e));
        h.Frame();
        Same();
        Assert.Null(NpcRoster.FindObject(e));
        // A kept answer of none must give way too once an object of that name appears.
        var again = e.Create(NpcRoster.ObjectName);
        Same();
        Assert.Same(again, NpcRoster.FindObject(e));
    }

    private sealed class Doer : Component
    {
        public Action? Once;
        /// <summary>
        /// Once is cleared before the call, so an action runs in a single frame.
        /// </summary>
        public override void OnFrame() { var a = Once; Once = null; a?.Invoke(); }
    }

    // Destroyed during a frame, an object is only marked: the kept answer must not outlive the mark.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_manager_destroyed_during_a_frame_is_not_answered_in_that_frame(bool destroyParent)
    {
        var h = new Harness(1, registerGame: false);
        SceneObject manager = null!, level = null!;
        Doer doer = null!;
        h.Scene("lookup", s =>
        {
            doer = s.Engine.Create("Doer").Add(new Doer());
            level = s.Engine.Create("Level");
            manager = s.Engine.Create(NpcRoster.ObjectName, level);
            manager.Add(new NpcRoster());
        });
        h.Frame();
        // Gives the lookup an answer to keep; without it there would be nothing stale to catch.
        Assert.Same(manager, NpcRoster.FindObject(h.Engine));
        // Starts non-null, so the test fails if the action never runs.
        SceneObject? found = manager;
        doer.Once = () =>
        {
            (destroyParent ? level : manager).Destroy();
            // Asked right after Destroy, within the frame. With destroyParent the manager goes
            // only through its parent.
            found = NpcRoster.FindObject(h.Engine);
        };
        h.Frame();
        Assert.Null(found);
    }
}
