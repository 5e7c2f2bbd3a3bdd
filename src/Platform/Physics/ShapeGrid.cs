using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ZombieSiege.Platform;

/// <summary>
/// Kinematic hit shapes bucketed by the ground cells (x, z) their boxes cover, in a hashed table. A crowd
/// moves every frame, and a tree re-fits and re-pairs every moved box; here a move costs nothing until a
/// shape crosses into another cell, and a ray walks the cells it passes and stops at the first hit.
/// </summary>
/// <summary>One shape in the grid: what the sync and the queries read, side by side in one array.</summary>
internal struct GridSlot
{
    public Collider Collider;
    public Transform Transform;
    public RigidBodyShape Shape;
    public int Version;
    public JVector Pose;
    public JQuaternion Rotation;
    public Vector3 LocalMin, LocalMax;
    public int WideIndex;
    public int Layer;
    /// <summary>A stand-in body follows this shape (its collider's Proxy).</summary>
    public bool HasProxy;
}

/// <summary>The cells a shape's box covers, apart from the slots: the grid's rebuild reads only these.</summary>
internal struct CellSpan
{
    public int X0, Z0, X1, Z1;
    /// <summary>Kept apart and tried by every query, not bucketed.</summary>
    public bool Wide;
}

/// <summary>A shape's world box, a hair larger than the shape so box tests never clip a true hit.</summary>
internal struct GridBox
{
    public Vector3 Min, Max;
}

internal sealed class ShapeGrid
{
    public const float Cell = 1f;
    private const float InvCell = 1f / Cell;
    // Larger than this many cells a side, a shape is kept apart and tried by every query.
    private const int WideCells = 4;

    private GridSlot[] _slots = new GridSlot[64];
    // Apart from the slots and small: the queries' first test over a dense crowd reads only these.
    private GridBox[] _boxes = new GridBox[64];
    private CellSpan[] _spans = new CellSpan[64];
    private int _count;
    private readonly List<int> _wide = new();
    private int[] _start = new int[1025];
    private int[] _entries = Array.Empty<int>();
    private int[] _fill = Array.Empty<int>();
    private int _mask = 1023;
    private int[] _stamp = new int[64];
    private int _query;
    private bool _dirty;
    // Cells covered by any bucketed shape, as of the last build.
    private int _minX, _minZ, _maxX, _maxZ;

    public int Count => _count;
    public GridSlot[] Slots => _slots;
    public GridBox[] Boxes => _boxes;
    public List<int> Wide => _wide;
    private readonly int[] _perLayer = new int[32];

    /// <summary>Layers some shape is on: a query or a simulated body that meets none of them passes the grid by.</summary>
    public int Layers { get; private set; }

    public void Add(Collider c, Transform t, RigidBodyShape shape)
    {
        if (_count == _slots.Length) { Array.Resize(ref _slots, _count * 2); Array.Resize(ref _boxes, _count * 2); Array.Resize(ref _spans, _count * 2); }
        if (_stamp.Length < _slots.Length) Array.Resize(ref _stamp, _slots.Length);
        int i = _count++;
        c.GridIndex = i;
        ref var s = ref _slots[i];
        s = new GridSlot { Collider = c, Transform = t, Shape = shape, WideIndex = -1 };
        _spans[i] = new CellSpan { X0 = int.MinValue };
        var min = Vector3.Zero;
        var max = Vector3.Zero;
        for (int axis = 0; axis < 3; axis++)
        {
            var d = axis == 0 ? JVector.UnitX : axis == 1 ? JVector.UnitY : JVector.UnitZ;
            shape.SupportMap(in d, out var hi);
            var nd = -d;
            shape.SupportMap(in nd, out var lo);
            min[axis] = PhysicsMath.ToNumerics(lo)[axis];
            max[axis] = PhysicsMath.ToNumerics(hi)[axis];
        }
        s.LocalMin = min;
        s.LocalMax = max;
        s.Layer = c.Layer;
        Tally(s.Layer, +1);
        Sync(i, force: true);
    }

    public void Remove(Collider c)
    {
        int i = c.GridIndex;
        if (i < 0 || i >= _count || _slots[i].Collider != c) return;
        if (_slots[i].WideIndex >= 0) RemoveWide(i);
        Tally(_slots[i].Layer, -1);
        int last = --_count;
        if (i != last)
        {
            _slots[i] = _slots[last];
            _boxes[i] = _boxes[last];
            _spans[i] = _spans[last];
            _slots[i].Collider.GridIndex = i;
            if (_slots[i].WideIndex >= 0) _wide[_slots[i].WideIndex] = i;
            _stamp[i] = _stamp[last];
        }
        _slots[last] = default;
        c.GridIndex = -1;
        _dirty = true;
    }

    public void LayerChanged(Collider c, int old)
    {
        int i = c.GridIndex;
        if (i < 0 || i >= _count || _slots[i].Collider != c || _slots[i].Layer != old) return;
        Tally(old, -1);
        _slots[i].Layer = c.Layer;
        Tally(c.Layer, +1);
    }

    private void Tally(int layer, int delta)
    {
        _perLayer[layer] += delta;
        if (_perLayer[layer] > 0) Layers |= 1 << layer;
        else Layers &= ~(1 << layer);
    }

    /// <summary>Takes the pose of a shape whose transform changed (or any when forced); false when nothing changed.</summary>
    public bool Sync(int i, bool force = false)
    {
        ref var s = ref _slots[i];
        var t = s.Transform;
        int v = t.Version;
        if (v == s.Version && !force) return false;
        s.Version = v;
        var rot = t.Rotation;
        var pos = t.Position;
        s.Pose = PhysicsMath.ToJitter(pos);
        s.Rotation = PhysicsMath.ToJitter(rot);
        ref var b = ref _boxes[i];
        Fit(in s, ref b, pos, rot);
        int x0 = CellOf(b.Min.X), z0 = CellOf(b.Min.Z), x1 = CellOf(b.Max.X), z1 = CellOf(b.Max.Z);
        ref var span = ref _spans[i];
        if (x0 == span.X0 && z0 == span.Z0 && x1 == span.X1 && z1 == span.Z1) return true;
        span.X0 = x0; span.Z0 = z0; span.X1 = x1; span.Z1 = z1;
        bool wide = (long)x1 - x0 >= WideCells || (long)z1 - z0 >= WideCells;
        span.Wide = wide;
        if (wide && s.WideIndex < 0) { s.WideIndex = _wide.Count; _wide.Add(i); }
        else if (!wide && s.WideIndex >= 0) RemoveWide(i);
        _dirty = true;
        return true;
    }

    // The local box turned and moved to the pose; the turn as a matrix, written out to spare the library calls.
    private static void Fit(in GridSlot s, ref GridBox box, Vector3 pos, Quaternion q)
    {
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z, wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
        float m11 = 1f - 2f * (yy + zz), m12 = 2f * (xy + wz), m13 = 2f * (xz - wy);
        float m21 = 2f * (xy - wz), m22 = 1f - 2f * (xx + zz), m23 = 2f * (yz + wx);
        float m31 = 2f * (xz + wy), m32 = 2f * (yz - wx), m33 = 1f - 2f * (xx + yy);
        var h = (s.LocalMax - s.LocalMin) * 0.5f;
        var l = (s.LocalMin + s.LocalMax) * 0.5f;
        var center = pos + new Vector3(l.X * m11 + l.Y * m21 + l.Z * m31, l.X * m12 + l.Y * m22 + l.Z * m32, l.X * m13 + l.Y * m23 + l.Z * m33);
        float pad = 1e-3f + 1e-5f * (MathF.Abs(center.X) + MathF.Abs(center.Y) + MathF.Abs(center.Z));
        var ext = new Vector3(
            MathF.Abs(m11) * h.X + MathF.Abs(m21) * h.Y + MathF.Abs(m31) * h.Z + pad,
            MathF.Abs(m12) * h.X + MathF.Abs(m22) * h.Y + MathF.Abs(m32) * h.Z + pad,
            MathF.Abs(m13) * h.X + MathF.Abs(m23) * h.Y + MathF.Abs(m33) * h.Z + pad);
        box.Min = center - ext;
        box.Max = center + ext;
    }

    private void RemoveWide(int i)
    {
        int w = _slots[i].WideIndex, last = _wide.Count - 1;
        _wide[w] = _wide[last];
        _slots[_wide[w]].WideIndex = w;
        _wide.RemoveAt(last);
        _slots[i].WideIndex = -1;
    }

    public static int CellOf(float v)
    {
        float f = MathF.Floor(v * InvCell);
        // Far-off or broken poses clamp to the edge cells instead of overflowing.
        return f < -1e8f ? -100_000_000 : f > 1e8f ? 100_000_000 : (int)f;
    }

    // Over a box of cells not much larger than the shapes cover (an arena's crowd), the table is the box
    // itself, row by row: a ray's next cell is beside its last in memory. Elsewhere cells are hashed.
    private bool _dense;
    private int _denseWidth;

    private int Bucket(int cx, int cz) =>
        _dense ? (cz - _minZ) * _denseWidth + (cx - _minX) : (int)(((uint)cx * 0x8DA6B343u) ^ ((uint)cz * 0xD8163841u)) & _mask;

    private void Build()
    {
        _dirty = false;
        int total = 0;
        _minX = _minZ = int.MaxValue;
        _maxX = _maxZ = int.MinValue;
        for (int i = 0; i < _count; i++)
        {
            ref var c = ref _spans[i];
            if (c.Wide) continue;
            total += (c.X1 - c.X0 + 1) * (c.Z1 - c.Z0 + 1);
            _minX = Math.Min(_minX, c.X0); _minZ = Math.Min(_minZ, c.Z0);
            _maxX = Math.Max(_maxX, c.X1); _maxZ = Math.Max(_maxZ, c.Z1);
        }
        long width = (long)_maxX - _minX + 1, area = total == 0 ? 0 : width * ((long)_maxZ - _minZ + 1);
        _dense = total > 0 && area <= Math.Max(4L * total, 4096L) && area <= 1 << 22;
        int size = 1024;
        if (_dense) { size = (int)area; _denseWidth = (int)width; }
        else
        {
            while (size < total * 2) size <<= 1;
            _mask = size - 1;
        }
        // Kept at its largest: a crowd that comes and goes would otherwise make a new one each time.
        if (_start.Length < size + 1) _start = new int[size + 1];
        else Array.Clear(_start, 0, size + 1);
        if (_entries.Length < total) _entries = new int[Math.Max(total, _entries.Length * 2)];
        for (int i = 0; i < _count; i++)
        {
            ref var c = ref _spans[i];
            if (c.Wide) continue;
            for (int z = c.Z0; z <= c.Z1; z++)
                for (int x = c.X0; x <= c.X1; x++) _start[Bucket(x, z) + 1]++;
        }
        for (int b = 0; b < size; b++) _start[b + 1] += _start[b];
        if (_fill.Length < size) _fill = new int[size];
        Array.Copy(_start, _fill, size);
        for (int i = 0; i < _count; i++)
        {
            ref var c = ref _spans[i];
            if (c.Wide) continue;
            for (int z = c.Z0; z <= c.Z1; z++)
                for (int x = c.X0; x <= c.X1; x++) _entries[_fill[Bucket(x, z)]++] = i;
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
    public bool TooManyCells(int x0, int z0, int x1, int z1) => ((long)x1 - x0 + 1) * ((long)z1 - z0 + 1) > _count;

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
