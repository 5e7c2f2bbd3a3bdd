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

    internal void Flood(int goal, CellHeap heap)
    {
        Goal = goal;
        Serial++;
        Array.Fill(Distance, Unreached);
        if (!_grid.IsWalkable(goal)) return;
        int w = _grid.Width;
        heap.Clear();
        Distance[goal] = 0;
        heap.Push(goal, 0);
        while (heap.Count > 0)
        {
            int c = heap.Pop(out int d);
            if (d > Distance[c]) continue;
            int cx = c % w, cz = c / w;
            for (int k = 0; k < 8; k++)
            {
                int dx = NavPathfinder.DX[k], dz = NavPathfinder.DZ[k];
                int nx = cx + dx, nz = cz + dz;
                if (!_grid.Inside(nx, nz)) continue;
                int n = nz * w + nx;
                if (!_grid.CanStep(c, n)) continue;
                int cost = NavPathfinder.Straight;
                if (dx != 0 && dz != 0)
                {
                    if (!_grid.CanStep(c, cz * w + nx) || !_grid.CanStep(c, nz * w + cx)) continue;
                    cost = NavPathfinder.Diagonal;
                }
                int nd = d + cost;
                if (nd >= Distance[n]) continue;
                Distance[n] = nd;
                heap.Push(n, nd);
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
    private readonly CellHeap _heap;

    public NavFieldCache(NavGrid grid, int capacity = 8)
    {
        _grid = grid;
        _fields = new NavField[Math.Max(1, capacity)];
        for (int i = 0; i < _fields.Length; i++) _fields[i] = new NavField(grid);
        _heap = new CellHeap(grid.CellCount * 2);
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
        oldest!.Flood(goal, _heap);
        oldest.LastUsedFrame = frame;
        Floods++;
        return oldest;
    }
}
