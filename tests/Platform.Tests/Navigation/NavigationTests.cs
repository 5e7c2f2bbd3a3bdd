/*
 * Tests walking on a grid baked from boxes, from single cells up to a moving crowd. The first
 * tests bake the yard and question the grid, the pathfinder and the distance fields directly. The
 * later ones call Arena, which installs a NavWorld in a scene, then Agent, which adds a walker to
 * it; they set destinations, run frames of 1/30 s and look at where the walkers end up.
 */
using System.Numerics;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Platform.Tests.Navigation;

public class NavigationTests
{
    // A 20 × 20 floor with a wall across the middle that leaves gaps at both ends, and a crate.
    internal static List<NavBox> Yard() => new()
    {
        NavBox.Axis(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20)),
        NavBox.Axis(new Vector3(0, 1.5f, 0), new Vector3(0.5f, 3, 12)),
        NavBox.Axis(new Vector3(6, 0.5f, 6), new Vector3(1, 1, 1)),
    };

    /// <summary>
    /// The wall's face is at x = 0.25, so 0.6 is 0.35 from it and 1.5 is 1.25 from it; the gap runs
    /// from z = 6 to the floor's edge at 10.
    /// </summary>
    [Theory]
    [InlineData(-5, 0, true)]      // open floor
    [InlineData(0, 0, false)]      // inside the wall
    [InlineData(0.6f, 0, false)]   // closer to the wall than an agent's radius
    [InlineData(1.5f, 0, true)]
    [InlineData(0, 8, true)]       // the gap past the wall's end
    [InlineData(6, 6, false)]      // on a crate too small to stand on
    [InlineData(9.9f, 0, false)]   // at the floor's edge
    [InlineData(30, 0, false)]     // off the grid
    public void Baked_cells_keep_the_agent_radius_clear(float x, float z, bool walkable)
    {
        var grid = NavGridBaker.Bake(Yard());
        Assert.Equal(walkable, grid.IsWalkable(grid.CellAt(new Vector3(x, 0, z))));
    }

    [Fact]
    public void Path_goes_round_the_wall_with_few_corners_and_straight_legs_that_stay_on_the_grid()
    {
        var grid = NavGridBaker.Bake(Yard());
        var finder = new NavPathfinder(grid);
        var corners = new Vector3[32];
        var a = new Vector3(-4, 0, 0);
        var b = new Vector3(4, 0, 0);
        int n = finder.FindPath(a, grid.CellAt(a), b, grid.CellAt(b), corners, out bool reached);
        Assert.True(reached);
        Assert.InRange(n, 2, 5);
        Assert.Equal(b, corners[n - 1]);
        var from = a;
        float length = 0;
        for (int i = 0; i < n; i++)
        {
            Assert.True(grid.LineOfSight(from, corners[i]), $"leg {i} crosses a blocked cell");
            // The straight line through the wall would be 8 long and the way round about 15.4,
            // which the range below tells apart.
            length += Vector3.Distance(from, corners[i]);
            from = corners[i];
        }
        // Round either end of the 12-long wall: about 2 × √(4² + 6.6²).
        Assert.InRange(length, 14f, 17.5f);
    }

    [Fact]
    public void Unreachable_goal_gives_a_path_to_the_closest_reachable_cell()
    {
        var boxes = Yard();
        // A closed pen round (7, -7).
        boxes.Add(NavBox.Axis(new Vector3(7, 1, -5), new Vector3(6, 2, 0.5f)));
        // With the floor's edges at x = 10 and z = -10 the two walls shut the corner off.
        boxes.Add(NavBox.Axis(new Vector3(4.25f, 1, -7.5f), new Vector3(0.5f, 2, 5.5f)));
        var grid = NavGridBaker.Bake(boxes);
        var finder = new NavPathfinder(grid);
        var corners = new Vector3[32];
        var a = new Vector3(2, 0, 2);
        var goal = new Vector3(7.5f, 0, -7.5f);
        // The goal cell is itself walkable, so the search fails for want of a way in, not for a
        // blocked goal.
        Assert.True(grid.IsWalkable(grid.CellAt(goal)));
        int n = finder.FindPath(a, grid.CellAt(a), goal, grid.CellAt(goal), corners, out bool reached);
        Assert.False(reached);
        Assert.True(n > 0);
        // The pen's outer face is 2.75 from the goal at its nearest, and the agent's radius adds
        // to that, so under 4 means just outside the wall.
        Assert.True(Vector3.Distance(corners[n - 1], goal) < 4f);
        Assert.NotEqual(grid.Region[grid.CellAt(a)], grid.Region[grid.CellAt(goal)]);
    }

    [Fact]
    public void Distance_field_leads_downhill_to_its_goal_from_both_sides_of_the_wall()
    {
        var grid = NavGridBaker.Bake(Yard());
        var cache = new NavFieldCache(grid, 2);
        int goal = grid.CellAt(new Vector3(4, 0, 0));
        var field = cache.Get(goal, 1);
        Assert.Same(field, cache.Get(goal, 2));
        Assert.Equal(1, cache.Floods);
        // On open ground the distances are octile lengths: 10 a straight step, 14 a diagonal one.
        int gx = grid.X(goal), gz = grid.Z(goal);
        // Offsets are in cells. For (6, 3): three diagonal and three straight steps, 3 × 14 + 3 ×
        // 10 = 72.
        foreach (var (dx, dz, d) in new[] { (6, 0, 60), (0, -6, 60), (4, 4, 56), (6, 3, 72), (-3, 5, 62) })
            Assert.Equal(d, field.DistanceAt(grid.Index(gx + dx, gz + dz)));
        Assert.True(field.DistanceAt(grid.CellAt(new Vector3(-4, 0, 0))) > 160 + 20, "behind the wall the way goes round it");
        foreach (var start in new[] { new Vector3(-4, 0, 0), new Vector3(-8, 0, -8), new Vector3(8, 0, 8) })
        {
            // The step limit turns a Downhill that circles into a failed assert instead of an
            // endless loop.
            int c = grid.CellAt(start), steps = 0;
            while (c != goal && steps++ < 400) c = field.Downhill(c);
            Assert.Equal(goal, c);
        }
    }

    [Fact]
    public void A_field_read_a_cell_at_a_time_in_any_order_gives_the_distances_of_a_full_flood()
    {
        var grid = NavGridBaker.Bake(Yard());
        // One field flooded again and again, for goals on either side of the wall.
        var cache = new NavFieldCache(grid, 1);
        long frame = 0;
        foreach (var at in new[] { new Vector3(4, 0, 0), new Vector3(-6, 0, 7), new Vector3(4, 0, 0) })
        {
            int goal = grid.CellAt(at);
            var full = new NavFieldCache(grid, 1).Get(goal, 1);
            // A cell inside the wall is never reached: asking for it floods everything.
            Assert.Equal(NavField.Unreached, full.DistanceAt(grid.CellAt(Vector3.Zero)));
            // Nearest first (each read lands on the flood's open edge), then scattered.
            var outward = Enumerable.Range(0, grid.CellCount).OrderBy(i => full.DistanceAt(i)).ThenBy(i => -i).ToArray();
            // The keys only shuffle the order: the indices themselves are sorted, so each cell is
            // read once even if two keys are equal.
            var scattered = Enumerable.Range(0, grid.CellCount).OrderBy(i => (i * 7919) % grid.CellCount).ToArray();
            foreach (var order in new[] { outward, scattered })
            {
                var lazy = cache.Get(goal, ++frame);
                // The nearby goal takes the cache's single place, so the next Get must flood anew;
                // otherwise the scattered reads would find the field already filled by the outward
                // pass.
                if (order == scattered) lazy = cache.Get(grid.CellAt(at + new Vector3(1, 0, 1)), ++frame);
                if (order == scattered) lazy = cache.Get(goal, ++frame);
                foreach (int c in order) Assert.Equal(full.DistanceAt(c), lazy.DistanceAt(c));
            }
        }
    }

    private static Harness Arena(List<NavBox> boxes, out NavWorld world)
    {
        var h = new Harness(registerGame: false, dt: 1f / 30f);
        NavWorld? w = null;
        h.Scene("nav", s => { w = new NavWorld(NavGridBaker.Bake(boxes)); NavWorld.Install(s, w); });
        world = w!;
        return h;
    }

    private static NavAgent Agent(Harness h, Vector3 at)
    {
        var o = h.Engine.Create("agent");
        // Placed before the NavAgent is added, as tests read IsOnMesh and set destinations with no
        // frame in between.
        o.Transform.Position = at;
        return o.Add(new NavAgent { Speed = 4, Acceleration = 30 });
    }

    [Fact]
    public void Agent_walks_round_the_wall_arrives_and_drops_its_path()
    {
        var h = Arena(Yard(), out _);
        var agent = Agent(h, new Vector3(-4, 0, 0));
        Assert.True(agent.IsOnMesh);
        Assert.True(agent.SetDestination(new Vector3(4, 0, 0)));
        Assert.True(agent.HasPath);
        h.Until(() => !agent.HasPath, 10f, "arrival");
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(4, 0, 0)) < 0.2f);
        // At speed 4 the 8 straight through would take 2 s, the 15.4 round the wall nearly 3.9 s.
        Assert.True(h.Time > 3.4f, "it went round, not through");
    }

    [Fact]
    public void Stopped_agent_keeps_its_path_and_goes_on_when_released()
    {
        var h = Arena(Yard(), out _);
        var agent = Agent(h, new Vector3(-8, 0, 8));
        agent.SetDestination(new Vector3(8, 0, 8));
        h.Tick(0.5f);
        agent.IsStopped = true;
        // Leaves time to brake before the position is noted, since from then on it must not change
        // at all.
        h.Tick(0.3f);
        var held = agent.Transform.Position;
        h.Tick(1f);
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);
        agent.IsStopped = false;
        h.Until(() => !agent.HasPath, 10f);
        Assert.True(agent.Transform.Position.X > 7.5f);
    }

    [Theory]
    [InlineData(30, 0, 0, false)]   // beyond the floor
    [InlineData(0, 0, 0, false)]    // inside the wall
    [InlineData(-5, 6, 0, false)]   // high above the floor
    [InlineData(-5, 0.5f, 0, true)] // a little above the floor: put onto it
    public void Agent_is_on_the_grid_only_near_walkable_ground(float x, float y, float z, bool onMesh)
    {
        var h = Arena(Yard(), out _);
        var agent = Agent(h, new Vector3(x, y, z));
        Assert.Equal(onMesh, agent.IsOnMesh);
        // SetDestination reports false for an agent off the mesh, even though the goal is open
        // floor.
        Assert.Equal(onMesh, agent.SetDestination(new Vector3(-5, 0, -5)));
        agent.Enabled = false;
        Assert.False(agent.IsOnMesh);
        // Enabling looks for ground again: an agent that stood on the grid is back on it, one
        // placed badly stays off.
        agent.Enabled = true;
        Assert.Equal(onMesh, agent.IsOnMesh);
    }

    [Fact]
    public void Crowd_chasing_one_point_shares_a_field_and_does_not_stack()
    {
        var h = Arena(Yard(), out var world);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 24; i++) agents.Add(Agent(h, new Vector3(-8 + (i % 6) * 0.6f, 0, -3 + (i / 6) * 0.6f)));
        var goal = new Vector3(6, 0, -2);
        foreach (var a in agents) a.SetDestination(goal);
        // Read before any frame runs, so the counts come from the 24 orders alone: one flood
        // serves at least 20 of them, and at most two searches are made.
        Assert.True(world.FieldPaths >= 20, $"field paths {world.FieldPaths}");
        Assert.Equal(1, world.Fields.Floods);
        Assert.True(world.Paths.Searches <= 2);
        h.Tick(8f);
        for (int i = 0; i < agents.Count; i++)
        {
            var p = agents[i].Transform.Position;
            // The goal's x is 6, so within 4 of it means x above 2: the whole crowd has passed the
            // wall.
            Assert.True(Vector3.Distance(p, goal) < 4f, $"agent {i} at {p}");
            for (int j = i + 1; j < agents.Count; j++)
                Assert.True(Vector3.Distance(p, agents[j].Transform.Position) > 0.3f, $"agents {i} and {j} stack");
        }
    }

    [Fact]
    public void Crowd_steps_without_allocating()
    {
        var h = Arena(Yard(), out _);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 40; i++) agents.Add(Agent(h, new Vector3(-8 + (i % 8) * 0.7f, 0, -6 + (i / 8) * 0.7f)));
        var goals = new[] { new Vector3(6, 0, 2), new Vector3(6.5f, 0, 2), new Vector3(-6, 0, 7) };
        // Each step of k shifts the goals by one agent, so every call gives each agent a goal
        // other than its last.
        void Order(int k) { for (int i = 0; i < agents.Count; i++) agents[i].SetDestination(goals[(i + k) % goals.Length]); }
        int k = 0;
        // Giving the orders is measured along with the ten frames. Six calls take the goals
        // through their cycle of three twice.
        Assert.Equal(0, Allocations.LeastWindow(() => { Order(k++); h.Frame(10); }, callsPerWindow: 6));
    }
}
