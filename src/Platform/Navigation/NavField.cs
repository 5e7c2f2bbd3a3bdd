using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>
/// Distances from every reachable cell to one goal cell (10 per straight step, 14 per diagonal).
/// Any number of agents heading for the goal read their way down it, so the cost of a crowd chasing
/// one target does not grow with the crowd. The flood runs outward only as far as it is read: a crowd
/// near its goal pays for the cells around it, not the whole level; the distances are exact either way.
/// </summary>
public sealed class NavField
{
    public const int Unreached = int.MaxValue;
    /// <summary>One more than the dearest step, so an open distance never wraps onto another bucket.</summary>
    private const int Ring = NavPathfinder.Diagonal + 1;
    internal readonly int[] Distance;
    private readonly NavGrid _grid;
    // The open cells, bucketed by distance in a ring; links are per cell.
    private readonly int[] _head = new int[Ring];
    private readonly int[] _next, _prev;
    private readonly int[] _offsets = new int[8];
    // Every cell nearer than this is settled; the open ones lie at _done .. _done + 14.
    private int _done;
    private int _open;

    internal NavField(NavGrid grid)
    {
        _grid = grid;
        Distance = new int[grid.CellCount];
        Array.Fill(Distance, Unreached);
        _next = new int[grid.CellCount];
        _prev = new int[grid.CellCount];
        for (int k = 0; k < 8; k++) _offsets[k] = NavPathfinder.DZ[k] * grid.Width + NavPathfinder.DX[k];
    }

    public int Goal { get; private set; } = -1;
    /// <summary>Bumped by every flood: an agent holding an older serial re-reads its field.</summary>
    public int Serial { get; private set; }
    internal long LastUsedFrame;

    /// <summary>Starts the field over for a goal cell; distances are worked out as they are read.</summary>
    internal void Flood(int goal)
    {
        Goal = goal;
        Serial++;
        Array.Fill(Distance, Unreached);
        Array.Fill(_head, -1);
        _done = 0;
        _open = 0;
        if (!_grid.IsWalkable(goal)) return;
        Distance[goal] = 0;
        _next[goal] = -1; _prev[goal] = -1;
        _head[0] = goal;
        _open = 1;
    }

    public int DistanceAt(int cell)
    {
        if ((uint)cell >= (uint)Distance.Length) return Unreached;
        int d = Distance[cell];
        if (d < _done || _open == 0) return d;
        // Dijkstra with a bucket queue, run on until this cell is settled or nothing is left open.
        while (_open > 0 && Distance[cell] >= _done) SettleBucket(_done++);
        return Distance[cell];
    }

    private void SettleBucket(int d)
    {
        var moves = _grid.Moves;
        var dist = Distance;
        var next = _next;
        var prev = _prev;
        var head = _head;
        int slot = d % Ring;
        int c;
        while ((c = head[slot]) >= 0)
        {
            int after = next[c];
            head[slot] = after;
            if (after >= 0) prev[after] = -1;
            _open--;
            int m = moves[c];
            for (int k = 0; m != 0; k++, m >>= 1)
            {
                if ((m & 1) == 0) continue;
                int n = c + _offsets[k];
                int nd = d + (k < 4 ? NavPathfinder.Straight : NavPathfinder.Diagonal);
                int old = dist[n];
                if (nd >= old) continue;
                if (old != Unreached)
                {
                    // Still open (a settled cell is never improved): take it out of its bucket.
                    int pn = prev[n], nn = next[n];
                    if (pn >= 0) next[pn] = nn; else head[old % Ring] = nn;
                    if (nn >= 0) prev[nn] = pn;
                }
                else _open++;
                dist[n] = nd;
                int b = nd % Ring;
                int h = head[b];
                next[n] = h; prev[n] = -1;
                if (h >= 0) prev[h] = n;
                head[b] = n;
            }
        }
    }

    /// <summary>The neighbour one step closer to the goal; -1 at the goal or where the goal cannot be reached.</summary>
    public int Downhill(int cell)
    {
        int d = DistanceAt(cell);
        if (d == Unreached || d == 0) return -1;
        int w = _grid.Width;
        int cx = cell % w, cz = cell / w;
        int best = -1, bestD = d;
        for (int k = 0; k < 8; k++)
        {
            int nx = cx + NavPathfinder.DX[k], nz = cz + NavPathfinder.DZ[k];
            if (!_grid.Inside(nx, nz)) continue;
            int n = nz * w + nx;
            // Below a settled distance every value is settled too.
            int nd = Distance[n];
            if (nd < bestD && _grid.CanStep(cell, n))
            {
                if (NavPathfinder.DX[k] != 0 && NavPathfinder.DZ[k] != 0 &&
                    (!_grid.CanStep(cell, cz * w + nx) || !_grid.CanStep(cell, nz * w + cx))) continue;
                best = n; bestD = nd;
            }
        }
        return best;
    }

    /// <summary>
    /// The farthest point down the field, within <paramref name="lookAhead"/> steps, that is in straight
    /// sight of <paramref name="from"/>: where an agent on this field heads next.
    /// </summary>
    public Vector3 SteerPoint(Vector3 from, int cell, int lookAhead, out int steps)
    {
        steps = 0;
        int c = cell;
        var best = _grid.CellCenter(cell);
        for (int i = 0; i < lookAhead; i++)
        {
            int n = Downhill(c);
            if (n < 0) break;
            var p = _grid.CellCenter(n);
            // Neighbours of the start are always in sight; further cells must be checked.
            if (i > 0 && !_grid.LineOfSight(from, p)) break;
            best = p;
            c = n;
            steps++;
        }
        return best;
    }
}

/// <summary>A few distance fields kept by goal cell; the least recently used one is flooded anew.</summary>
public sealed class NavFieldCache
{
    private readonly NavGrid _grid;
    private readonly NavField[] _fields;

    public NavFieldCache(NavGrid grid, int capacity = 8)
    {
        _grid = grid;
        _fields = new NavField[Math.Max(1, capacity)];
        for (int i = 0; i < _fields.Length; i++) _fields[i] = new NavField(grid);
    }

    public long Floods { get; private set; }

    /// <summary>A cached field for the goal cell, or null.</summary>
    public NavField? Peek(int goal)
    {
        foreach (var f in _fields) if (f.Goal == goal) return f;
        return null;
    }

    /// <summary>The field for the goal cell, flooding it when no cached field has it.</summary>
    public NavField Get(int goal, long frame)
    {
        NavField? oldest = null;
        foreach (var f in _fields)
        {
            if (f.Goal == goal) { f.LastUsedFrame = frame; return f; }
            if (oldest == null || f.LastUsedFrame < oldest.LastUsedFrame) oldest = f;
        }
        oldest!.Flood(goal);
        oldest.LastUsedFrame = frame;
        Floods++;
        return oldest;
    }
}

