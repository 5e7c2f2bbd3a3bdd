using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>
/// Distances from every reachable cell to one goal cell (10 per straight step, 14 per diagonal),
/// flooded once. Any number of agents heading for the goal read their way down it, so the cost of a
/// crowd chasing one target does not grow with the crowd.
/// </summary>
public sealed class NavField
{
    public const int Unreached = int.MaxValue;
    internal readonly int[] Distance;
    private readonly NavGrid _grid;

    internal NavField(NavGrid grid)
    {
        _grid = grid;
        Distance = new int[grid.CellCount];
    }

    public int Goal { get; private set; } = -1;
    /// <summary>Bumped by every flood: an agent holding an older serial re-reads its field.</summary>
    public int Serial { get; private set; }
    internal long LastUsedFrame;

    /// <summary>Dijkstra over the grid's allowed moves with a bucket queue: step costs are 10 and 14, so 15 buckets in a ring hold every open distance.</summary>
    internal void Flood(int goal, FloodQueue q)
    {
        Goal = goal;
        Serial++;
        Array.Fill(Distance, Unreached);
        if (!_grid.IsWalkable(goal)) return;
        var moves = _grid.Moves;
        var offset = q.Offsets;
        var dist = Distance;
        var next = q.Next;
        var prev = q.Prev;
        var head = q.Head;
        Array.Fill(head, -1);
        dist[goal] = 0;
        next[goal] = -1; prev[goal] = -1;
        head[0] = goal;
        int open = 1;
        for (int d = 0; open > 0; d++)
        {
            int slot = d % FloodQueue.Ring;
            int c;
            while ((c = head[slot]) >= 0)
            {
                int after = next[c];
                head[slot] = after;
                if (after >= 0) prev[after] = -1;
                open--;
                int m = moves[c];
                for (int k = 0; m != 0; k++, m >>= 1)
                {
                    if ((m & 1) == 0) continue;
                    int n = c + offset[k];
                    int nd = d + (k < 4 ? NavPathfinder.Straight : NavPathfinder.Diagonal);
                    int old = dist[n];
                    if (nd >= old) continue;
                    if (old != Unreached)
                    {
                        // Still open (a settled cell is never improved): take it out of its bucket.
                        int pn = prev[n], nn = next[n];
                        if (pn >= 0) next[pn] = nn; else head[old % FloodQueue.Ring] = nn;
                        if (nn >= 0) prev[nn] = pn;
                    }
                    else open++;
                    dist[n] = nd;
                    int b = nd % FloodQueue.Ring;
                    int h = head[b];
                    next[n] = h; prev[n] = -1;
                    if (h >= 0) prev[h] = n;
                    head[b] = n;
                }
            }
        }
    }

    public int DistanceAt(int cell) => (uint)cell < (uint)Distance.Length ? Distance[cell] : Unreached;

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
    private readonly FloodQueue _queue;

    public NavFieldCache(NavGrid grid, int capacity = 8)
    {
        _grid = grid;
        _fields = new NavField[Math.Max(1, capacity)];
        for (int i = 0; i < _fields.Length; i++) _fields[i] = new NavField(grid);
        _queue = new FloodQueue(grid);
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
        oldest!.Flood(goal, _queue);
        oldest.LastUsedFrame = frame;
        Floods++;
        return oldest;
    }
}

/// <summary>The open cells of a flood, bucketed by distance in a ring; links are per cell, sized once for the grid.</summary>
internal sealed class FloodQueue
{
    /// <summary>One more than the dearest step, so an open distance never wraps onto another.</summary>
    public const int Ring = NavPathfinder.Diagonal + 1;
    public readonly int[] Head = new int[Ring];
    public readonly int[] Next, Prev;
    /// <summary>Cell index step of each move direction.</summary>
    public readonly int[] Offsets = new int[8];

    public FloodQueue(NavGrid grid)
    {
        Next = new int[grid.CellCount];
        Prev = new int[grid.CellCount];
        for (int k = 0; k < 8; k++) Offsets[k] = NavPathfinder.DZ[k] * grid.Width + NavPathfinder.DX[k];
    }
}
