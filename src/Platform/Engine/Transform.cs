using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>
/// Place of a scene object: local position / rotation / scale relative to its parent.
/// Axes: +X right, +Y up, +Z forward (left-handed, as the level data is written);
/// a positive yaw turns forward toward right. Angles in degrees where a method says so.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    internal Transform(SceneObject owner) { Owner = owner; }

    public SceneObject Owner { get; }
    public Transform? Parent => _parent;
    /// <summary>The children in order; a struct so that walking them with foreach allocates nothing.</summary>
    public ChildList Children => new(_children);
    public int ChildCount => _children.Count;
    public Transform GetChild(int i) => _children[i];

    /// <summary>Differs from its last read value whenever this transform or an ancestor changed since; colliders cache on it.</summary>
    public int Version
    {
        get
        {
            // A read clears the mark here and up the chain, so the next change is counted again.
            for (var t = this; t != null && t._unread; t = t._parent) t._unread = false;
            return _version;
        }
    }

    private int _version;
    // Changed since the version was last read. An unread transform's descendants are all unread too,
    // so a change stops there: a figure posed limb by limb bumps each subtree once a frame, not once a limb.
    private bool _unread = true;

    // Writing back the value already held is no change: the version stays, and with it every cache
    // keyed on it (bodies, matrices). Compared bit for bit, so 0 and -0 still count as different.
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (Same(value, _localPosition)) return; _localPosition = value; Touch(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var q = Normalize(value);
            if (Same(q, _localRotation)) return;
            _localRotation = q;
            Touch();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (Same(value, _localScale)) return; _localScale = value; Touch(); }
    }

    private static bool Same(Vector3 a, Vector3 b) => Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z);
    private static bool Same(Quaternion a, Quaternion b) =>
        Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z) && Bits(a.W) == Bits(b.W);
    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    public Vector3 LocalEuler
    {
        get => Rotation3.ToEuler(_localRotation);
        set => LocalRotation = Rotation3.Euler(value);
    }

    public Vector3 Position
    {
        get => _parent == null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Concatenate(_localRotation, _parent.Rotation);
        set => LocalRotation = _parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation));
    }

    public Vector3 Euler { get => Rotation3.ToEuler(Rotation); set => Rotation = Rotation3.Euler(value); }

    /// <summary>Product of the scales up the chain (no shear handling: our rigs do not shear).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _localScale * _parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var s = LossyScale;
        var p = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(Safe(p.X, s.X), Safe(p.Y, s.Y), Safe(p.Z, s.Z));
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public Matrix4x4 WorldMatrix =>
        Matrix4x4.CreateScale(LossyScale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns so that forward points at the target (up kept near world up).</summary>
    public void LookAt(Vector3 target)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotation3.LookRotation(dir, Vector3.UnitY);
    }

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Concatenate(Rotation3.Euler(eulerDegrees), _localRotation);

    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("a transform cannot become its own descendant");
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = Owner.ActiveInHierarchy;
        var oldParent = _parent;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        Owner.Engine.HierarchyChanged();
        Owner.Engine.ParentChanged(Owner, oldParent, parent);
        Owner.OnReparented(wasActive);
        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Safe(worldScale.X, ps.X), Safe(worldScale.Y, ps.Y), Safe(worldScale.Z, ps.Z));
        }
        Touch();
    }

    public Transform? Find(string childName)
    {
        foreach (var c in _children) if (c.Owner.Name == childName) return c;
        return null;
    }

    /// <summary>Depth-first search of the whole subtree, inactive objects included.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in _children)
        {
            if (c.Owner.Name == childName) return c;
            var d = c.FindDeep(childName);
            if (d != null) return d;
        }
        return null;
    }

    public int SiblingIndex => _parent == null ? 0 : _parent._children.IndexOf(this);

    public void SetAsLastSibling()
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
        Owner.Engine.HierarchyChanged();
    }

    private void Touch()
    {
        if (_unread) return;
        _version++;
        _unread = true;
        for (int i = 0; i < _children.Count; i++) _children[i].Touch();
    }

    internal void DetachFromParentSilently()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    private static float Safe(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    private static Quaternion Normalize(Quaternion q)
    {
        float l = q.Length();
        return l < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(q);
    }
}

/// <summary>Read-only view of a transform's children with an allocation-free enumerator.</summary>
public readonly struct ChildList : IReadOnlyList<Transform>
{
    private readonly List<Transform> _list;
    internal ChildList(List<Transform> list) { _list = list; }
    public int Count => _list.Count;
    public Transform this[int index] => _list[index];
    public List<Transform>.Enumerator GetEnumerator() => _list.GetEnumerator();
    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => _list.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
