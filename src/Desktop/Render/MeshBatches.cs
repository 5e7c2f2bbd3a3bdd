using System.Numerics;
using Raylib_cs;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>
/// The opaque stage: meshes of one GPU mesh drawn together, nearest first. Each matrix carries its
/// colour in its spare row. Batches outlive the frame so that views that come and go do not remake them.
/// </summary>
internal sealed unsafe class MeshBatches : IDisposable
{
    private readonly InstanceStream _stream = new();

    /// <summary>Fewer copies of a mesh than this are drawn one by one.</summary>
    private const int MinInstances = 3;
    /// <summary>Frames a batch may sit unused before it is let go: shapes come and go with the view, and remaking one allocates.</summary>
    private const int BatchIdleFrames = 18000;

    private sealed class Batch
    {
        public Mesh Mesh;
        public bool Unlit, TwoSided, Lamps;
        public Surface Surface;
        public int Count;
        /// <summary>Where its copies start in the frame's drawing order.</summary>
        public int Start;
        public float Nearest;
        public long LastUsed;
    }

    // Every batch's copies in one store, in the order they came: it grows to the most a frame has
    // held (or to what the caller reserves for), not batch by batch as each one's crowd comes near.
    private Matrix4x4[] _items = new Matrix4x4[1024];
    private float[] _keys = new float[1024];
    private Batch[] _of = new Batch[1024];
    private int _count;
    /// <summary>Drawing order of the copies: batch by batch, nearest first within each, so the depth test spares the shading of what they hide.</summary>
    private int[] _order = new int[1024];
    private float[] _sortKeys = new float[1024];
    // Batches are made ahead so a shape, surface or detail coming into view for the first time allocates nothing.
    private readonly Stack<Batch> _spare = new(Enumerable.Range(0, 256).Select(_ => new Batch()));

    // Each surface has a program of its own, so copies of a mesh batch by surface too, and by whether
    // a lamp reaches them. Found by vertex array name, surface, unlit, two-sided and lamps: the first names (the shapes, made at load)
    // in an array, later ones (custom meshes, uploaded again with each version) in a dictionary.
    private const int SlotVaos = 1024;
    private readonly Batch?[] _slots = new Batch?[SlotVaos * 128];
    private readonly Dictionary<long, Batch> _more = new(256);
    private readonly List<Batch> _list = new(256);

    /// <summary>Room for this many copies in a frame, made at once (the caller knows how many meshes could show).</summary>
    public void Reserve(int copies)
    {
        if (copies <= _items.Length) return;
        Grow(copies);
    }

    private void Grow(int copies)
    {
        int size = Math.Max(copies, _items.Length * 2);
        Array.Resize(ref _items, size);
        Array.Resize(ref _keys, size);
        Array.Resize(ref _of, size);
        _order = new int[size];
        _sortKeys = new float[size];
    }

    private static long Slot(uint vao, Surface surface, bool unlit, bool twoSided, bool lamps)
    {
        long flags = (unlit ? 4 : 0) + (twoSided ? 2 : 0) + (lamps ? 1 : 0);
        long slot = ((long)vao * 16 + (byte)surface) * 8 + flags;
        // Past the array every key is its own: a dictionary key of all of them whole.
        return vao < SlotVaos && (byte)surface < 16 ? slot : SlotVaos * 128 + (((long)vao << 11) | ((long)(byte)surface << 3) | flags);
    }

    /// <param name="lamps">Whether one of the frame's point lights reaches it.</param>
    public void Add(Mesh mesh, MeshRenderer mr, in Matrix4x4 model, float depthKey, bool twoSided, bool lamps, long frame)
    {
        long slot = Slot(mesh.VaoId, mr.Surface, mr.Unlit, twoSided, lamps);
        var b = slot < _slots.Length ? _slots[slot] : _more.GetValueOrDefault(slot);
        if (b == null)
        {
            b = _spare.Count > 0 ? _spare.Pop() : new Batch();
            b.Mesh = mesh; b.Unlit = mr.Unlit; b.TwoSided = twoSided; b.Lamps = lamps; b.Surface = mr.Surface; b.Count = 0;
            if (slot < _slots.Length) _slots[slot] = b;
            else _more[slot] = b;
            _list.Add(b);
        }
        if (_count == _items.Length) Grow(_count + 1);
        var m = SceneRenderer.ToGl(model);
        var c = mr.Color;
        // The bottom row of an affine matrix is (0, 0, 0, 1): the instanced shader reads the colour there.
        m.M41 = c.R / 255f; m.M42 = c.G / 255f; m.M43 = c.B / 255f; m.M44 = 1f;
        if (b.Count == 0 || depthKey < b.Nearest) b.Nearest = depthKey;
        b.Count++;
        _keys[_count] = depthKey;
        _of[_count] = b;
        _items[_count++] = m;
        b.Mesh = mesh;
        b.LastUsed = frame;
    }

    public void Flush(LitPrograms programs, GpuFeed feed)
    {
        // Batches nearest first too (a short list: insertion sort, no allocation).
        for (int i = 1; i < _list.Count; i++)
        {
            var b = _list[i];
            float k = b.Count > 0 ? b.Nearest : float.MaxValue;
            int j = i - 1;
            while (j >= 0 && (_list[j].Count > 0 ? _list[j].Nearest : float.MaxValue) > k) { _list[j + 1] = _list[j]; j--; }
            _list[j + 1] = b;
        }
        int copies = 0, start = 0;
        for (int i = 0; i < _list.Count; i++)
        {
            var b = _list[i];
            if (b.Count >= MinInstances) copies += b.Count;
            b.Start = start;
            start += b.Count;
            b.Count = 0;
        }
        // The order is sorted, not the matrices: they are copied once, into the stream.
        for (int k = 0; k < _count; k++)
        {
            var b = _of[k];
            int at = b.Start + b.Count++;
            _order[at] = k;
            _sortKeys[at] = _keys[k];
        }
        Array.Clear(_of, 0, _count);
        _count = 0;
        _stream.BeginFrame(copies);
        for (int i = 0; i < _list.Count; i++)
        {
            var b = _list[i];
            if (b.Count == 0) continue;
            if (b.Count > 1) Array.Sort(_sortKeys, _order, b.Start, b.Count);
            SceneRenderer.SetCulling(b.TwoSided);
            if (b.Count < MinInstances)
            {
                // A lone mesh is cheaper drawn plainly than through an instance buffer.
                var single = programs.Single(b.Surface, b.Unlit, b.Lamps);
                for (int k = 0; k < b.Count; k++)
                {
                    var m = _items[_order[b.Start + k]];
                    single.Material.Maps[0].Color = new Color((byte)(m.M41 * 255f + 0.5f), (byte)(m.M42 * 255f + 0.5f), (byte)(m.M43 * 255f + 0.5f), (byte)255);
                    m.M41 = 0; m.M42 = 0; m.M43 = 0; m.M44 = 1;
                    Raylib.DrawMesh(b.Mesh, single.Material, m);
                }
                feed.Sent(b.Count, (long)b.Mesh.VertexCount * b.Count);
            }
            else
            {
                _stream.Draw(b.Mesh, programs.Instanced(b.Surface, b.Unlit, b.Lamps).Material, _items, _order, b.Start, b.Count);
                feed.Sent(1, (long)b.Mesh.VertexCount * b.Count);
            }
            b.Count = 0;
        }
    }

    public void Prune(long frame)
    {
        for (int i = _list.Count - 1; i >= 0; i--)
        {
            var b = _list[i];
            if (frame - b.LastUsed < BatchIdleFrames) continue;
            long slot = Slot(b.Mesh.VaoId, b.Surface, b.Unlit, b.TwoSided, b.Lamps);
            if (slot < _slots.Length) _slots[slot] = null;
            else _more.Remove(slot);
            _list.RemoveAt(i);
            b.Mesh = default;
            _spare.Push(b);
        }
    }

    public void Dispose() => _stream.Dispose();
}
