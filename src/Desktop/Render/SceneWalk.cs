using System.Numerics;
using System.Runtime.CompilerServices;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>
/// The first stage of a frame: composes world matrices and sorts what it meets into world meshes,
/// view-model meshes, lights and shades, in hierarchy order (active scene, then kept objects).
/// The hierarchy is laid out flat once per <see cref="Engine.HierarchyVersion"/>, leaving out
/// subtrees with nothing to draw; a node's world matrix is kept while its transform's version holds.
/// </summary>
internal sealed class SceneWalk
{
    private struct Node
    {
        public SceneObject Object;
        public Transform Transform;
        public int Parent;
        /// <summary>One past the last node of this one's subtree.</summary>
        public int End;
        public int FirstPart, PartCount;
        public int Version;
        public bool Known;
        public long ComposedAt;
        /// <summary>The subtree's promised bounds, when it holds no light.</summary>
        public DrawBounds? Bounds;
        /// <summary>Everything the subtree draws belongs to a figure's near look (its set as the layout was built).</summary>
        public bool NearOnly;
        public Matrix4x4 World;
    }

    private enum Kind : byte { Mesh, Shade, Light }

    public readonly List<(MeshRenderer mr, int node)> World = new();
    public readonly List<(MeshRenderer mr, int node)> View = new();
    /// <summary>World meshes of figures showing their far look.</summary>
    public readonly List<(MeshRenderer mr, int node)> Far = new();
    public readonly List<(PointLight light, Vector3 pos)> Lights = new();
    public readonly List<(ContactShade shade, Vector3 pos)> Shades = new();

    private Node[] _nodes = new Node[256];
    private int _count;
    private Component[] _parts = new Component[256];
    private Kind[] _kinds = new Kind[256];
    private int _partCount;
    private int _builtAt;
    private bool[] _looks = new bool[8];
    private int[] _lookEnds = new int[8];
    private long _walks;
    private Scene? _builtFor;

    /// <summary>Nodes in the flat layout (those with something to draw below them).</summary>
    public int NodeCount => _count;
    /// <summary>At least the meshes and shades in the layout (the most a walk can hand on), so what takes them can make room once.</summary>
    public int MeshRoom { get; private set; }
    public int ShadeRoom { get; private set; }
    /// <summary>World matrices composed in the last walk (the rest were kept).</summary>
    public int Composed { get; private set; }
    /// <summary>Subtrees skipped in the last walk, their bounds out of view.</summary>
    public int Skipped { get; private set; }

    public ref readonly Matrix4x4 WorldOf(int node) => ref _nodes[node].World;

    public void Collect(Engine engine, in ViewVolume volume)
    {
        World.Clear();
        View.Clear();
        Far.Clear();
        Lights.Clear();
        Shades.Clear();
        if (_builtFor != engine.ActiveScene || _builtAt != engine.HierarchyVersion) Build(engine);
        int composed = 0, skipped = 0;
        // Bounds passed on the way down: where each one's subtree ends and which look it shows.
        int depth = 0;
        bool far = false;
        long walk = ++_walks;
        var nodes = _nodes;
        for (int i = 0; i < _count;)
        {
            ref var n = ref nodes[i];
            while (depth > 0 && i >= _lookEnds[depth - 1]) far = _looks[--depth];
            var o = n.Object;
            if (!o.ActiveSelf || o.IsGone || (far && n.NearOnly)) { i = n.End; continue; }
            if (n.Parent >= 0 && nodes[n.Parent].ComposedAt == walk)
            {
                // Under a parent that moved: composed anew without reading the version, as a read
                // would make every later change ripple through the whole subtree again.
                n.World = SceneRenderer.LocalMatrix(n.Transform) * nodes[n.Parent].World;
                n.Known = false;
                n.ComposedAt = walk;
                composed++;
            }
            else
            {
                // A transform's version moves with its ancestors' too, so an unchanged one keeps its matrix.
                int v = n.Transform.Version;
                if (!n.Known || v != n.Version)
                {
                    var local = SceneRenderer.LocalMatrix(n.Transform);
                    n.World = n.Parent < 0 ? local : local * nodes[n.Parent].World;
                    n.Version = v;
                    n.Known = true;
                    n.ComposedAt = walk;
                    composed++;
                }
            }
            if (n.Bounds is { } b)
            {
                bool live = b.IsLive;
                var c = Vector3.Transform(b.Center, n.World);
                float r = b.Radius * SceneRenderer.MaxScale(n.World);
                if (live && !volume.Sees(c, r))
                {
                    skipped++;
                    i = n.End;
                    continue;
                }
                if (depth == _looks.Length)
                {
                    Array.Resize(ref _looks, depth * 2);
                    Array.Resize(ref _lookEnds, depth * 2);
                }
                _looks[depth] = far;
                _lookEnds[depth++] = n.End;
                // Bounds switched off (a falling body) show the near look: every part.
                far = live && b.FarBelow > 0f && volume.PixelRadius(c, r) < b.FarBelow;
            }
            for (int k = n.FirstPart, end = n.FirstPart + n.PartCount; k < end; k++)
            {
                var c = _parts[k];
                switch (_kinds[k])
                {
                    case Kind.Mesh:
                        var mr = Unsafe.As<MeshRenderer>(c);
                        if (mr.IsLive && mr.Visible && (mr.Set == FigureSet.Both || (mr.Set == FigureSet.Far) == far)) (mr.ViewModel ? View : far ? Far : World).Add((mr, i));
                        break;
                    case Kind.Shade:
                        if (c.IsLive) Shades.Add((Unsafe.As<ContactShade>(c), n.World.Translation));
                        break;
                    default:
                        var pl = Unsafe.As<PointLight>(c);
                        if (pl.IsLive && pl.Intensity > 0 && pl.Range > 0) Lights.Add((pl, n.World.Translation));
                        break;
                }
            }
            i++;
        }
        Composed = composed;
        Skipped = skipped;
    }

    private void Build(Engine engine)
    {
        // References from the last layout would keep gone objects alive.
        Array.Clear(_nodes, 0, _count);
        Array.Clear(_parts, 0, _partCount);
        _count = 0;
        _partCount = 0;
        var roots = engine.ActiveScene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Add(roots[i], -1);
        var kept = engine.KeptObjects;
        for (int i = 0; i < kept.Count; i++) Add(kept[i], -1);
        _builtAt = engine.HierarchyVersion;
        _builtFor = engine.ActiveScene;
        int meshes = 0, shades = 0;
        for (int k = 0; k < _partCount; k++)
            if (_kinds[k] == Kind.Mesh) meshes++;
            else if (_kinds[k] == Kind.Shade) shades++;
        // Raised with room to spare, only when outgrown: a few more pieces or props must not resize
        // every store that takes them (tens of megabytes in one frame under a crowd).
        if (meshes > MeshRoom) MeshRoom = meshes + meshes / 4;
        if (shades > ShadeRoom) ShadeRoom = shades + shades / 4;
        // Room for every mesh now, rather than growing as a crowd comes near, frame after frame.
        World.EnsureCapacity(MeshRoom);
        Far.EnsureCapacity(MeshRoom);
        Shades.EnsureCapacity(ShadeRoom);
    }

    /// <summary>Lays out the subtree; inactive ones too, as turning an object on or off changes no layout.</summary>
    /// <returns>Whether the subtree holds a light.</returns>
    private bool Add(SceneObject o, int parent) => Add(o, parent, out _);

    private bool Add(SceneObject o, int parent, out bool nearOnly)
    {
        nearOnly = true;
        if (o.IsGone) return false;
        int index = _count;
        if (index == _nodes.Length) Array.Resize(ref _nodes, index * 2);
        _count++;
        int first = _partCount;
        DrawBounds? bounds = null;
        bool light = false;
        var comps = o.AllComponents;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            Kind kind;
            if (c is MeshRenderer m) { kind = Kind.Mesh; nearOnly &= m.Set == FigureSet.Near; }
            else if (c is ContactShade) { kind = Kind.Shade; nearOnly = false; }
            else if (c is PointLight) { kind = Kind.Light; light = true; nearOnly = false; }
            else { bounds ??= c as DrawBounds; continue; }
            if (_partCount == _parts.Length)
            {
                Array.Resize(ref _parts, _partCount * 2);
                Array.Resize(ref _kinds, _partCount * 2);
            }
            _parts[_partCount] = c;
            _kinds[_partCount++] = kind;
        }
        var t = o.Transform;
        _nodes[index] = new Node { Object = o, Transform = t, Parent = parent, FirstPart = first, PartCount = _partCount - first };
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            light |= Add(children[i].Owner, index, out bool near);
            nearOnly &= near;
        }
        if (_partCount == first && _count == index + 1)
        {
            // Nothing to draw here or below.
            _nodes[index] = default;
            _count = index;
            return false;
        }
        _nodes[index].End = _count;
        _nodes[index].NearOnly = nearOnly;
        if (!light) _nodes[index].Bounds = bounds;
        return light;
    }
}
