using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>
/// The navigation of one scene: its baked grid, the path search, the shared distance fields and the
/// crowd of agents, which it moves once a frame (before the components' frame hooks) and keeps
/// from stacking on one another.
///
/// A destination is served, cheapest first: a straight line when the way is clear; the distance field
/// of the goal cell when one is cached or when another agent asked for the same cell in this or the
/// last frame (a crowd chasing one target); otherwise one A* search.
/// </summary>
public sealed class NavWorld : IDisposable
{
    private readonly List<NavAgent> _agents = new();
    private readonly List<(Transform transform, float radius)> _blockers = new();
    // Recent requests by goal cell, to notice that several agents head for the same cell.
    private readonly int[] _recentGoal = new int[32];
    private readonly long[] _recentFrame = new long[32];
    private int _recentNext;
    // One slot per listed agent, by list index: the frame's move waits here between steering and commit.
    private CrowdSlot[] _slots = Array.Empty<CrowdSlot>();
    // What the pair scan reads of each slot, packed: several neighbours to a cache line.
    private ScanSlot[] _scan = Array.Empty<ScanSlot>();
    // Separation pairs agents whose 1.5 m buckets touch, bucket by bucket, each bucket from the highest
    // list index down. That order decides the sums, so it stays; the neighbours themselves are found
    // on a finer grid of the agents' first places this frame, which looks at a quarter of the ground.
    private int[] _fineHead = Array.Empty<int>();
    private int _fineX, _fineZ;
    private float _fineSize, _fineInverse;
    // Agents whose place is not a finite point: every agent is checked against them.
    private int[] _odd = Array.Empty<int>();
    // One agent's neighbours this frame: (bucket rank << 32) | ~index, sorted into the pairing order.
    private long[] _pairs = new long[16];

    private struct ScanSlot
    {
        public float X, Z, Radius;
        public int Next;
        // The 1.5 m bucket it is paired by, as column and row (spares two divisions per neighbour tried).
        public int BucketX, BucketZ;
    }
    // Active blockers this frame: x, z and radius.
    private Vector3[] _blockerAt = Array.Empty<Vector3>();
    private int _bucketsX, _bucketsZ;
    private float _bucketSize;
    private long _frame;

    public NavWorld(NavGrid grid)
    {
        Grid = grid;
        Paths = new NavPathfinder(grid);
        Fields = new NavFieldCache(grid);
        Array.Fill(_recentGoal, -1);
        _bucketSize = 1.5f;
        _bucketsX = Math.Max(1, (int)MathF.Ceiling(grid.Width * grid.CellSize / _bucketSize));
        _bucketsZ = Math.Max(1, (int)MathF.Ceiling(grid.Depth * grid.CellSize / _bucketSize));
        _fineSize = _bucketSize / 2f;
        _fineInverse = 1f / _fineSize;
        _fineX = _bucketsX * 2;
        _fineZ = _bucketsZ * 2;
        _fineHead = new int[_fineX * _fineZ];
    }

    public NavGrid Grid { get; }
    public NavPathfinder Paths { get; }
    public NavFieldCache Fields { get; }
    public IReadOnlyList<NavAgent> Agents => _agents;
    public long Frame => _frame;

    /// <summary>Destinations served (each set that changed the goal cell or renewed the path).</summary>
    public long PathRequests { get; private set; }
    /// <summary>Requests served by a straight line.</summary>
    public long DirectPaths { get; private set; }
    /// <summary>Requests served by a distance field.</summary>
    public long FieldPaths { get; private set; }

    /// <summary>Crowds heading for one cell share its distance field (off: every agent searches its own path; the benchmark compares).</summary>
    public bool SharedFields { get; set; } = true;

    /// <summary>How strongly overlapping agents push apart each frame (share of the overlap).</summary>
    public float SeparationStrength { get; set; } = 0.9f;

    /// <summary>The scene's navigation, baked from its static colliders the first time it is asked for.</summary>
    public static NavWorld For(Scene scene)
    {
        var world = scene.System<NavWorld>();
        if (world != null) return world;
        world = new NavWorld(NavSceneGeometry.Bake(scene));
        Install(scene, world);
        return world;
    }

    /// <summary>Makes this the scene's navigation (a scene built with its own grid calls it in its builder).</summary>
    public static void Install(Scene scene, NavWorld world)
    {
        scene.SetSystem(world);
        scene.Engine.EnsureSystem<NavStepper>();
    }

    /// <summary>Something agents keep clear of, such as the player (radius in world units).</summary>
    public void AddBlocker(Transform t, float radius)
    {
        for (int i = 0; i < _blockers.Count; i++)
            if (_blockers[i].transform == t) { _blockers[i] = (t, radius); return; }
        _blockers.Add((t, radius));
    }

    // Each agent knows its place in the list: joining and leaving cost the same with 10 agents or 10 000
    // (leaving moves the last agent into the gap).
    internal void Add(NavAgent a) => SlotList.Add(_agents, a, ref a.WorldIndex);
    internal void Remove(NavAgent a) => SlotList.Remove(_agents, a, ref a.WorldIndex, static (m, i) => m.WorldIndex = i);

    /// <summary>Plans the way for an agent; false when it cannot move toward the point at all.</summary>
    internal bool Plan(NavAgent a, Vector3 from, int fromCell, Vector3 to)
    {
        PathRequests++;
        int goal = Grid.CellAt(to);
        if (!Grid.IsWalkable(goal))
        {
            goal = Grid.NearestWalkable(to, 3f, 4f);
            if (goal < 0) return false;
            var c = Grid.CellCenter(goal);
            to = new Vector3(c.X, c.Y, c.Z);
        }
        else to.Y = Grid.HeightOf(goal);
        a.PlannedGoalCell = goal;
        a.PlannedEnd = to;
        if (fromCell == goal || Grid.LineOfSight(from, to))
        {
            DirectPaths++;
            a.UseCorners(to);
            return true;
        }
        var field = SharedFields ? Fields.Peek(goal) : null;
        if (field == null && SharedFields && AskedRecently(goal)) field = Fields.Get(goal, _frame);
        Remember(goal);
        if (field != null && field.DistanceAt(fromCell) != NavField.Unreached)
        {
            field.LastUsedFrame = _frame;
            FieldPaths++;
            a.UseField(field);
            return true;
        }
        int n = Paths.FindPath(from, fromCell, to, goal, a.Corners, out bool reached);
        if (n == 0) return false;
        if (!reached) a.PlannedEnd = a.Corners[n - 1];
        a.UseCorners(n);
        return true;
    }

    private bool AskedRecently(int goal)
    {
        for (int i = 0; i < _recentGoal.Length; i++)
            if (_recentGoal[i] == goal && _recentFrame[i] >= _frame - 1) return true;
        return false;
    }

    private void Remember(int goal)
    {
        for (int i = 0; i < _recentGoal.Length; i++)
            if (_recentGoal[i] == goal) { _recentFrame[i] = _frame; return; }
        _recentGoal[_recentNext] = goal;
        _recentFrame[_recentNext] = _frame;
        _recentNext = (_recentNext + 1) % _recentGoal.Length;
    }

    /// <summary>One frame of the crowd: steering and moving every live agent, then separation.</summary>
    public void Step(float dt, StepProfile? profile = null)
    {
        _frame++;
        if (dt <= 0) return;
        int n = _agents.Count;
        if (_slots.Length < n)
        {
            _slots = new CrowdSlot[Math.Max(n, _slots.Length * 2)];
            _scan = new ScanSlot[_slots.Length];
        }
        var slots = _slots;
        long t = profile != null ? StepProfile.Now() : 0;
        var agents = _agents;
        for (int i = 0; i < n; i++)
        {
            Ahead(agents, i, n);
            agents[i].Move(dt, ref slots[i]);
        }
        if (profile != null) { profile.Add("nav: steer", t); t = StepProfile.Now(); }
        Separate(slots, n);
        if (profile != null) { profile.Add("nav: separate", t); t = StepProfile.Now(); }
        for (int i = 0; i < n; i++)
        {
            Ahead(agents, i, n);
            agents[i].Commit(dt, ref slots[i]);
        }
        profile?.Add("nav: commit", t);
    }

    // Agents and their transforms lie far apart in a big crowd: each is asked for a few agents ahead,
    // the agent first and its transform once the agent is in.
    private static void Ahead(List<NavAgent> agents, int i, int n)
    {
        if (i + 16 < n) Prefetch.Object(agents[i + 16], 4);
        if (i + 8 < n) Prefetch.Object(agents[i + 8].Placed);
    }

    // The pair scan works on the slots alone: a neighbour costs one cache line, and no agent object is touched.
    private void Separate(CrowdSlot[] slots, int n)
    {
        if (n == 0) return;
        var scan = _scan;
        if (_odd.Length < n) _odd = new int[Math.Max(n, _odd.Length * 2)];
        int odd = 0;
        float maxRadius = 0f, maxStep = 0f;
        Array.Fill(_fineHead, -1);
        for (int i = 0; i < n; i++)
        {
            ref var sl = ref slots[i];
            if (!sl.OnMesh) continue;
            ref var sc = ref scan[i];
            sc.X = sl.Pending.X;
            sc.Z = sl.Pending.Z;
            sc.Radius = sl.Radius;
            BucketOf(sl.Pending, out sc.BucketX, out sc.BucketZ);
            float sx = sl.Pending.X - sl.Position.X, sz = sl.Pending.Z - sl.Position.Z;
            float step = MathF.Sqrt(sx * sx + sz * sz);
            if (!float.IsFinite(sc.X) || !float.IsFinite(sc.Z) || !float.IsFinite(sc.Radius) || !float.IsFinite(step))
            {
                _odd[odd++] = i;
                continue;
            }
            maxRadius = MathF.Max(maxRadius, sc.Radius);
            maxStep = MathF.Max(maxStep, step);
            int f = FineCell(sc.Z, _fineZ, Grid.Origin.Y) * _fineX + FineCell(sc.X, _fineX, Grid.Origin.X);
            sc.Next = _fineHead[f];
            _fineHead[f] = i;
        }
        // A neighbour's step can be cut back while the pairs are made: it stays within twice its step of where it was put.
        float spread = maxRadius + 2f * maxStep + 0.01f;
        int blockers = 0;
        for (int k = 0; k < _blockers.Count; k++)
        {
            var (t, r) = _blockers[k];
            if (!t.Owner.ActiveInHierarchy) continue;
            if (_blockerAt.Length <= blockers) Array.Resize(ref _blockerAt, Math.Max(4, _blockerAt.Length * 2));
            var bp = t.Position;
            _blockerAt[blockers++] = new Vector3(bp.X, bp.Z, r);
        }
        float strength = SeparationStrength;
        for (int i = 0; i < n; i++)
        {
            ref var a = ref slots[i];
            if (!a.OnMesh) continue;
            var p = a.Pending;
            float ar = a.Radius;
            int bx = (int)((p.X - Grid.Origin.X) / _bucketSize), bz = (int)((p.Z - Grid.Origin.Y) / _bucketSize);
            int found = 0;
            float reach = ar + spread;
            if (float.IsFinite(p.X) && float.IsFinite(p.Z) && float.IsFinite(reach))
            {
                int x0 = FineCell(p.X - reach, _fineX, Grid.Origin.X), x1 = FineCell(p.X + reach, _fineX, Grid.Origin.X);
                int z0 = FineCell(p.Z - reach, _fineZ, Grid.Origin.Y), z1 = FineCell(p.Z + reach, _fineZ, Grid.Origin.Y);
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                        // Each pair once, from its lower index: past i the chain holds only lower ones.
                        for (int j = _fineHead[z * _fineX + x]; j > i; j = scan[j].Next)
                            Consider(i, j, p, ar, bx, bz, ref found);
                for (int k = 0; k < odd; k++)
                    if (_odd[k] > i) Consider(i, _odd[k], p, ar, bx, bz, ref found);
            }
            else
                for (int j = i + 1; j < n; j++)
                    if (slots[j].OnMesh) Consider(i, j, p, ar, bx, bz, ref found);
            if (found > 1) SortPairs(found);
            for (int c = 0; c < found; c++)
            {
                int j = ~(int)_pairs[c];
                ref var sj = ref scan[j];
                float ddx = sj.X - p.X, ddz = sj.Z - p.Z;
                float min = ar + sj.Radius;
                float d2 = ddx * ddx + ddz * ddz;
                ref var o = ref slots[j];
                float d, nx, nz;
                if (d2 < 1e-8f) { d = 0; nx = ((i + j) & 1) == 0 ? 0.8f : -0.8f; nz = 0.6f; }
                else { d = MathF.Sqrt(d2); nx = ddx / d; nz = ddz / d; }
                // The one on the move gives way more than the one standing its ground.
                float wa = a.Standing ? 0.3f : 1f;
                float wo = o.Standing ? 0.3f : 1f;
                var push = new Vector2(nx, nz) * ((min - d) * strength);
                float share = wa / (wa + wo);
                a.Push -= push * share;
                o.Push += push * (1f - share);
                // Nobody keeps walking into one who stands: the crowd rings a target instead of squeezing.
                var dir = new Vector2(nx, nz);
                if (wo < 1f) a.Block(dir);
                if (wa < 1f)
                {
                    o.Block(-dir);
                    sj.X = o.Pending.X;
                    sj.Z = o.Pending.Z;
                }
            }
            for (int k = 0; k < blockers; k++)
            {
                var bp = _blockerAt[k];
                float ddx = p.X - bp.X, ddz = p.Z - bp.Y;
                float min = ar + bp.Z;
                float d2 = ddx * ddx + ddz * ddz;
                if (d2 >= min * min || d2 < 1e-8f) continue;
                float d = MathF.Sqrt(d2);
                a.Push += new Vector2(ddx / d, ddz / d) * (min - d);
            }
        }
    }

    /// <summary>
    /// Lists <paramref name="j"/> as a neighbour of the agent at <paramref name="p"/> when they overlap and
    /// its bucket is one of the nine round the agent's bucket (<paramref name="bx"/>, <paramref name="bz"/>):
    /// ranked by that bucket's place in the walk of the nine, then from the highest index down.
    /// </summary>
    private void Consider(int i, int j, Vector3 p, float ar, int bx, int bz, ref int found)
    {
        ref var sj = ref _scan[j];
        float ddx = sj.X - p.X, ddz = sj.Z - p.Z;
        float min = ar + sj.Radius;
        float d2 = ddx * ddx + ddz * ddz;
        if (d2 >= min * min) return;
        // Its bucket is always on the grid (clamped), so only the distance from the agent's bucket tells.
        int dx = sj.BucketX - bx, dz = sj.BucketZ - bz;
        if (dx < -1 || dx > 1 || dz < -1 || dz > 1) return;
        if (found == _pairs.Length) Array.Resize(ref _pairs, found * 2);
        long rank = (dz + 1) * 3 + dx + 1;
        _pairs[found++] = (rank << 32) | (uint)~j;
    }

    // An agent has a few neighbours: sorted in place, without the library sort's setup for each.
    private void SortPairs(int found)
    {
        var pairs = _pairs;
        if (found > 16) { Array.Sort(pairs, 0, found); return; }
        for (int a = 1; a < found; a++)
        {
            long key = pairs[a];
            int b = a - 1;
            for (; b >= 0 && pairs[b] > key; b--) pairs[b + 1] = pairs[b];
            pairs[b + 1] = key;
        }
    }

    // Only which cells to look in: any rounding keeps the order of places, so no neighbour is missed.
    private int FineCell(float v, int cells, float origin) => Math.Clamp((int)((v - origin) * _fineInverse), 0, cells - 1);

    private void BucketOf(Vector3 p, out int x, out int z)
    {
        x = Math.Clamp((int)((p.X - Grid.Origin.X) / _bucketSize), 0, _bucketsX - 1);
        z = Math.Clamp((int)((p.Z - Grid.Origin.Y) / _bucketSize), 0, _bucketsZ - 1);
    }

    public void Dispose()
    {
        foreach (var a in _agents) a.WorldIndex = -1;
        _agents.Clear();
    }
}

/// <summary>An agent's move of this frame, between steering and commit: where it was, where it steps, the push it gets.</summary>
internal struct CrowdSlot
{
    public Vector3 Position, Pending, Velocity;
    public Vector2 Push;
    public float Radius;
    public bool OnMesh;
    /// <summary>Held up last frame by one who stands.</summary>
    public bool Held;
    /// <summary>Held up this frame: it stands for the others next frame.</summary>
    public bool HeldNext;

    /// <summary>Barely moving, or held up last frame by one who stands: others queue behind it.</summary>
    public readonly bool Standing => Held || Velocity.LengthSquared() < 0.04f;

    /// <summary>Takes out the part of this frame's step (and of the velocity) that heads along <paramref name="dir"/> into a neighbour.</summary>
    public void Block(Vector2 dir)
    {
        var pos = Position;
        var step = new Vector2(Pending.X - pos.X, Pending.Z - pos.Z);
        float into = Vector2.Dot(step, dir);
        if (into > 0f)
        {
            HeldNext = true;
            step -= dir * into;
            Pending = new Vector3(pos.X + step.X, Pending.Y, pos.Z + step.Y);
        }
        var v = Velocity;
        float vin = v.X * dir.X + v.Z * dir.Y;
        if (vin > 0f) Velocity = new Vector3(v.X - dir.X * vin, v.Y, v.Z - dir.Y * vin);
    }
}

/// <summary>Steps the active scene's navigation once a frame, before the frame hooks.</summary>
internal sealed class NavStepper : IFrameSystem
{
    public void BeforeFrame(Engine engine) => engine.ActiveScene.System<NavWorld>()?.Step(engine.Clock.Dt, engine.Profile);
    public void AfterFrame(Engine engine) { }
}
