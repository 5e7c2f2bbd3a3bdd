using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>Binary min-heap of cells by integer cost, sized once for the whole grid.</summary>
internal sealed class CellHeap
{
    private readonly int[] _cells;
    private readonly int[] _keys;
    public int Count;

    public CellHeap(int capacity) { _cells = new int[capacity + 1]; _keys = new int[capacity + 1]; }

    public void Clear() => Count = 0;

    public void Push(int cell, int key)
    {
        if (Count >= _cells.Length) return;
        int i = Count++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_keys[p] <= key) break;
            _cells[i] = _cells[p]; _keys[i] = _keys[p];
            i = p;
        }
        _cells[i] = cell; _keys[i] = key;
    }

    public int Pop(out int key)
    {
        int top = _cells[0];
        key = _keys[0];
        int lastCell = _cells[--Count], lastKey = _keys[Count];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= Count) break;
            int r = l + 1;
            int m = r < Count && _keys[r] < _keys[l] ? r : l;
            if (_keys[m] >= lastKey) break;
            _cells[i] = _cells[m]; _keys[i] = _keys[m];
            i = m;
        }
        if (Count > 0) { _cells[i] = lastCell; _keys[i] = lastKey; }
        return top;
    }
}

/// <summary>
/// A* over the grid (octile costs, 10 straight and 14 diagonal) followed by line-of-sight smoothing,
/// so the corners are where the path really turns. Buffers are sized once; a search allocates nothing.
/// A goal that cannot be reached gives the path to the explored cell closest to it.
/// </summary>
public sealed class NavPathfinder
{
    internal const int Straight = 10, Diagonal = 14;
    private readonly NavGrid _grid;
    private readonly int[] _g;
    private readonly int[] _parent;
    private readonly int[] _stamp;
    private readonly bool[] _closed;
    private readonly CellHeap _heap;
    private readonly int[] _cells;
    private int _generation;

    public NavPathfinder(NavGrid grid)
    {
        _grid = grid;
        int n = grid.CellCount;
        _g = new int[n]; _parent = new int[n]; _stamp = new int[n]; _closed = new bool[n];
        _heap = new CellHeap(n * 2);
        _cells = new int[n];
    }

    /// <summary>Most cells one search may expand before it settles for the best cell so far.</summary>
    public int MaxExpansions { get; set; } = 20000;
    public long Searches { get; private set; }

    /// <summary>
    /// Finds corners from <paramref name="start"/> to <paramref name="goal"/> (both walkable cells);
    /// writes them to <paramref name="corners"/> (the end point last, the start point left out) and
    /// returns their count, 0 when no step can be made. <paramref name="reached"/> tells whether the
    /// path ends at the goal.
    /// </summary>
    public int FindPath(Vector3 startPos, int start, Vector3 goalPos, int goal, Vector3[] corners, out bool reached)
    {
        Searches++;
        reached = false;
        if (!_grid.IsWalkable(start) || !_grid.IsWalkable(goal) || corners.Length == 0) return 0;
        if (start == goal)
        {
            reached = true;
            corners[0] = goalPos;
            return 1;
        }
        if (_grid.LineOfSight(startPos, goalPos))
        {
            reached = true;
            corners[0] = goalPos;
            return 1;
        }
        if (++_generation == int.MaxValue) { Array.Clear(_stamp); _generation = 1; }
        int gen = _generation;
        _heap.Clear();
        int w = _grid.Width;
        int gx = _grid.X(goal), gz = _grid.Z(goal);
        Touch(start, gen);
        _g[start] = 0;
        _parent[start] = -1;
        _heap.Push(start, Heuristic(start, gx, gz));
        int best = start, bestH = Heuristic(start, gx, gz);
        int expanded = 0;
        while (_heap.Count > 0)
        {
            int c = _heap.Pop(out _);
            if (_closed[c]) continue;
            _closed[c] = true;
            if (c == goal) { best = c; reached = true; break; }
            int h = Heuristic(c, gx, gz);
            if (h < bestH) { bestH = h; best = c; }
            if (++expanded > MaxExpansions) break;
            int cx = c % w, cz = c / w;
            for (int k = 0; k < 8; k++)
            {
                int dx = DX[k], dz = DZ[k];
                int nx = cx + dx, nz = cz + dz;
                if (!_grid.Inside(nx, nz)) continue;
                int n = nz * w + nx;
                if (!_grid.CanStep(c, n)) continue;
                int cost = Straight;
                if (dx != 0 && dz != 0)
                {
                    if (!_grid.CanStep(c, cz * w + nx) || !_grid.CanStep(c, nz * w + cx)) continue;
                    cost = Diagonal;
                }
                Touch(n, gen);
                if (_closed[n]) continue;
                int ng = _g[c] + cost;
                if (ng >= _g[n]) continue;
                _g[n] = ng;
                _parent[n] = c;
                _heap.Push(n, ng + Heuristic(n, gx, gz));
            }
        }
        // Cells from the end back to the start.
        int count = 0;
        for (int c = best; c >= 0 && count < _cells.Length; c = _parent[c]) _cells[count++] = c;
        if (count < 2) return 0;
        return Smooth(startPos, reached ? goalPos : _grid.CellCenter(best), count, corners);
    }

    private void Touch(int cell, int gen)
    {
        if (_stamp[cell] == gen) return;
        _stamp[cell] = gen;
        _g[cell] = int.MaxValue;
        _closed[cell] = false;
    }

    private int Heuristic(int cell, int gx, int gz)
    {
        int dx = Math.Abs(cell % _grid.Width - gx), dz = Math.Abs(cell / _grid.Width - gz);
        return Straight * Math.Max(dx, dz) + (Diagonal - Straight) * Math.Min(dx, dz);
    }

    /// <summary>String pulling: from each anchor, the farthest path cell still in straight sight.</summary>
    private int Smooth(Vector3 startPos, Vector3 endPos, int count, Vector3[] corners)
    {
        int n = 0;
        var anchor = startPos;
        // _cells runs from the end (index 0) to the start (index count - 1).
        int i = count - 1;
        while (i > 0 && n < corners.Length - 1)
        {
            if (_grid.LineOfSight(anchor, endPos)) break;
            int j = i - 1;
            while (j > 0 && _grid.LineOfSight(anchor, _grid.CellCenter(_cells[j - 1]))) j--;
            var corner = _grid.CellCenter(_cells[j]);
            corners[n++] = corner;
            anchor = corner;
            i = j;
        }
        corners[n++] = endPos;
        return n;
    }

    internal static readonly int[] DX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    internal static readonly int[] DZ = { 0, 0, 1, -1, 1, -1, 1, -1 };
}
