using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>
/// Kinematic hit shapes bucketed by the ground cells (x, z) their boxes cover, in a hashed table. A crowd
/// moves every frame, and a tree re-fits and re-pairs every moved box; here a move costs nothing until a
/// shape crosses into another cell, and a ray walks the cells it passes and stops at the first hit.
/// </summary>
internal sealed class ShapeGrid
{
    public const float Cell = 1f;
    private const float InvCell = 1f / Cell;
    // Larger than this many cells a side, a shape is kept apart and tried by every query.
    private const int WideCells = 4;

    private readonly List<Collider> _items = new();
    private readonly List<Collider> _wide = new();
    private int[] _start = new int[1025];
    private int[] _entries = Array.Empty<int>();
    private int[] _fill = Array.Empty<int>();
    private int _mask = 1023;
    private int[] _stamp = new int[64];
    private int _query;
    private bool _dirty;
    // Cells covered by any bucketed shape, as of the last build.
    private int _minX, _minZ, _maxX, _maxZ;

    public int Count => _items.Count;
    public IReadOnlyList<Collider> Items => _items;
    public IReadOnlyList<Collider> Wide => _wide;
    /// <summary>Layers the shapes have been seen on (only grows): lets a body that meets none of them skip the grid.</summary>
    public int Layers;

    public void Add(Collider c)
    {
        c.GridIndex = _items.Count;
        _items.Add(c);
        if (_stamp.Length < _items.Count) Array.Resize(ref _stamp, _items.Count * 2);
        Layers |= 1 << c.Layer;
        SetCells(c, force: true);
    }

    public void Remove(Collider c)
    {
        int i = c.GridIndex;
        if (i < 0 || i >= _items.Count || _items[i] != c) return;
        int last = _items.Count - 1;
        _items[i] = _items[last];
        _items[i].GridIndex = i;
        _stamp[i] = _stamp[last];
        _items.RemoveAt(last);
        if (c.WideIndex >= 0) RemoveWide(c);
        c.GridIndex = -1;
        _dirty = true;
    }

    /// <summary>Takes a shape's new box; the buckets are rebuilt only when it covers other cells.</summary>
    public void Moved(Collider c)
    {
        Layers |= 1 << c.Layer;
        SetCells(c, force: false);
    }

    private void SetCells(Collider c, bool force)
    {
        int x0 = CellOf(c.BoxMin.X), z0 = CellOf(c.BoxMin.Z), x1 = CellOf(c.BoxMax.X), z1 = CellOf(c.BoxMax.Z);
        if (!force && x0 == c.CellX0 && z0 == c.CellZ0 && x1 == c.CellX1 && z1 == c.CellZ1) return;
        c.CellX0 = x0; c.CellZ0 = z0; c.CellX1 = x1; c.CellZ1 = z1;
        bool wide = (long)x1 - x0 >= WideCells || (long)z1 - z0 >= WideCells;
        if (wide && c.WideIndex < 0) { c.WideIndex = _wide.Count; _wide.Add(c); }
        else if (!wide && c.WideIndex >= 0) RemoveWide(c);
        _dirty = true;
    }

    private void RemoveWide(Collider c)
    {
        int i = c.WideIndex, last = _wide.Count - 1;
        _wide[i] = _wide[last];
        _wide[i].WideIndex = i;
        _wide.RemoveAt(last);
        c.WideIndex = -1;
    }

    public static int CellOf(float v)
    {
        float f = MathF.Floor(v * InvCell);
        // Far-off or broken poses clamp to the edge cells instead of overflowing.
        return f < -1e8f ? -100_000_000 : f > 1e8f ? 100_000_000 : (int)f;
    }

    private int Bucket(int cx, int cz) => (int)(((uint)cx * 0x8DA6B343u) ^ ((uint)cz * 0xD8163841u)) & _mask;

    private void Build()
    {
        _dirty = false;
        int total = 0;
        _minX = _minZ = int.MaxValue;
        _maxX = _maxZ = int.MinValue;
        for (int i = 0; i < _items.Count; i++)
        {
            var c = _items[i];
            if (c.WideIndex >= 0) continue;
            total += (c.CellX1 - c.CellX0 + 1) * (c.CellZ1 - c.CellZ0 + 1);
            _minX = Math.Min(_minX, c.CellX0); _minZ = Math.Min(_minZ, c.CellZ0);
            _maxX = Math.Max(_maxX, c.CellX1); _maxZ = Math.Max(_maxZ, c.CellZ1);
        }
        int size = 1024;
        while (size < total * 2) size <<= 1;
        if (_start.Length != size + 1) _start = new int[size + 1];
        else Array.Clear(_start);
        _mask = size - 1;
        if (_entries.Length < total) _entries = new int[Math.Max(total, _entries.Length * 2)];
        for (int i = 0; i < _items.Count; i++)
        {
            var c = _items[i];
            if (c.WideIndex >= 0) continue;
            for (int z = c.CellZ0; z <= c.CellZ1; z++)
                for (int x = c.CellX0; x <= c.CellX1; x++) _start[Bucket(x, z) + 1]++;
        }
        for (int b = 0; b < size; b++) _start[b + 1] += _start[b];
        if (_fill.Length < size) _fill = new int[size];
        Array.Copy(_start, _fill, size);
        for (int i = 0; i < _items.Count; i++)
        {
            var c = _items[i];
            if (c.WideIndex >= 0) continue;
            for (int z = c.CellZ0; z <= c.CellZ1; z++)
                for (int x = c.CellX0; x <= c.CellX1; x++) _entries[_fill[Bucket(x, z)]++] = i;
        }
    }

    /// <summary>Starts a query: every shape is reported at most once until the next.</summary>
    public void BeginQuery()
    {
        if (_dirty) Build();
        if (++_query == int.MaxValue) { Array.Clear(_stamp); _query = 1; }
    }

    /// <summary>False when the shape was already seen by this query.</summary>
    public bool Visit(int index)
    {
        if (_stamp[index] == _query) return false;
        _stamp[index] = _query;
        return true;
    }

    public ReadOnlySpan<int> CellEntries(int cx, int cz)
    {
        if (cx < _minX || cx > _maxX || cz < _minZ || cz > _maxZ) return default;
        int b = Bucket(cx, cz);
        return new ReadOnlySpan<int>(_entries, _start[b], _start[b + 1] - _start[b]);
    }

    /// <summary>The cell range a box covers, clipped to the cells in use; false when it misses them all.</summary>
    public bool Clip(Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Max(CellOf(min.X), _minX); z0 = Math.Max(CellOf(min.Z), _minZ);
        x1 = Math.Min(CellOf(max.X), _maxX); z1 = Math.Min(CellOf(max.Z), _maxZ);
        return x0 <= x1 && z0 <= z1;
    }

    /// <summary>Whether a box spans so many cells that trying every shape is cheaper.</summary>
    public bool TooManyCells(int x0, int z0, int x1, int z1) => ((long)x1 - x0 + 1) * ((long)z1 - z0 + 1) > _items.Count;

    /// <summary>
    /// The cells a ray crosses, in order, with the ray parameter where it leaves each; clipped to the
    /// cells in use and to <paramref name="max"/>.
    /// </summary>
    public struct RayWalk
    {
        private int _x, _z, _stepX, _stepZ;
        private float _tMaxX, _tMaxZ, _dX, _dZ, _end;
        private readonly int _minX, _minZ, _maxX, _maxZ;
        private bool _done;

        public RayWalk(ShapeGrid g, Vector3 o, Vector3 d, float max)
        {
            _minX = g._minX; _minZ = g._minZ; _maxX = g._maxX; _maxZ = g._maxZ;
            _done = g._minX > g._maxX;
            _x = _z = _stepX = _stepZ = 0;
            _tMaxX = _tMaxZ = _dX = _dZ = 0f;
            _end = max;
            if (_done) return;
            // Clip the ray to the slab of cells in use, so an endless ray over empty ground stops.
            float t0 = 0f, t1 = max;
            if (!ClipAxis(o.X, d.X, _minX * Cell, (_maxX + 1) * Cell, ref t0, ref t1)
                || !ClipAxis(o.Z, d.Z, _minZ * Cell, (_maxZ + 1) * Cell, ref t0, ref t1)) { _done = true; return; }
            _end = t1;
            var p = o + d * t0;
            _x = Math.Clamp(CellOf(p.X), _minX, _maxX);
            _z = Math.Clamp(CellOf(p.Z), _minZ, _maxZ);
            Axis(o.X, d.X, _x, out _stepX, out _tMaxX, out _dX);
            Axis(o.Z, d.Z, _z, out _stepZ, out _tMaxZ, out _dZ);
        }

        private static bool ClipAxis(float o, float d, float lo, float hi, ref float t0, ref float t1)
        {
            if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
            float a = (lo - o) / d, b = (hi - o) / d;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            return t0 <= t1;
        }

        private static void Axis(float o, float d, int cell, out int step, out float tMax, out float delta)
        {
            if (d > 1e-12f) { step = 1; tMax = ((cell + 1) * Cell - o) / d; delta = Cell / d; }
            else if (d < -1e-12f) { step = -1; tMax = (cell * Cell - o) / d; delta = -Cell / d; }
            else { step = 0; tMax = float.PositiveInfinity; delta = float.PositiveInfinity; }
        }

        /// <summary>The next cell and the ray parameter where the ray leaves it; false when past the end.</summary>
        public bool Next(out int cx, out int cz, out float tExit)
        {
            cx = _x; cz = _z;
            tExit = MathF.Min(MathF.Min(_tMaxX, _tMaxZ), _end);
            if (_done || _x < _minX || _x > _maxX || _z < _minZ || _z > _maxZ) return false;
            if (tExit >= _end) _done = true;
            else if (_tMaxX < _tMaxZ) { _x += _stepX; _tMaxX += _dX; }
            else { _z += _stepZ; _tMaxZ += _dZ; }
            return true;
        }
    }
}
