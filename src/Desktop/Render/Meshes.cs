using System.Numerics;
using Raylib_cs;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>
/// GPU meshes: the primitive shapes made once (unit size, centred), capsules per height ratio, and
/// custom meshes uploaded once per version. Vertices go to the window's right-handed space by
/// mirroring Z; everything is drawn two-sided, so the winding of a custom mesh does not matter.
/// </summary>
public sealed unsafe class Meshes : IDisposable
{
    private readonly Dictionary<(MeshShape, int), Mesh> _shapes = new();
    private readonly Dictionary<(int, int), Mesh> _capsules = new();
    // Looked up for every mesh of every frame: plain arrays in front of the dictionaries.
    private const int SlotShapes = (int)MeshShape.Trunk + 1;
    private readonly Mesh?[] _shapeSlots = new Mesh?[SlotShapes * Details];
    private const int CapsuleSlotKeys = 512;
    private readonly Mesh?[] _capsuleSlots = new Mesh?[CapsuleSlotKeys * Details];
    private sealed class Custom { public Mesh Mesh; public int Version; public long LastUsed; public bool Valid; public Vector3 Center; public float Radius; }
    private readonly Dictionary<MeshData, Custom> _custom = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshData> _stale = new();
    private long _frame;

    /// <summary>Capsule heights are rounded to this step of the diameter.</summary>
    public const float CapsuleStep = 0.05f;

    /// <summary>Levels of detail of round shapes: 0 is the finest.</summary>
    public const int Details = 5;
    // Sides around per level; rings from pole to pole are half as many, so a sphere's facets are as
    // tall as they are wide (a capsule's cap, a quarter turn, gets a quarter as many).
    private static readonly int[] Sides = { 18, 12, 8, 6, 4 };
    private static readonly int[] Rings = { 9, 6, 4, 3, 2 };

    /// <summary>
    /// The level for a round shape that shows this many pixels from centre to edge: sides stay
    /// at most about sixteen pixels long, so the outline looks as round as the finest mesh's.
    /// </summary>
    public static int DetailFor(float pixelRadius) => pixelRadius > 30f ? 0 : pixelRadius > 20f ? 1 : pixelRadius > 15f ? 2 : pixelRadius > 6f ? 3 : 4;

    public Mesh Shape(MeshShape shape, int detail = 0)
    {
        detail = IsRound(shape) ? Math.Clamp(detail, 0, Details - 1) : 0;
        int slot = shape != MeshShape.Custom && (int)shape < SlotShapes ? (int)shape * Details + detail : -1;
        if (slot >= 0 && _shapeSlots[slot] is { } known) return known;
        if (!_shapes.TryGetValue((shape, detail), out var m))
        {
            var g = ShapeGeometry(shape, detail);
            m = Upload(g.pos, g.nrm, ShapeColors(shape, g.pos), g.idx, orient: true);
            _shapes[(shape, detail)] = m;
        }
        if (slot >= 0) _shapeSlots[slot] = m;
        return m;
    }

    /// <summary>Shapes made with fewer sides the smaller they show (the capsule too, through <see cref="Capsule"/>).</summary>
    public static bool IsRound(MeshShape shape) => shape is MeshShape.Sphere or MeshShape.Cylinder or MeshShape.Cone or MeshShape.Limb or MeshShape.Trunk;

    /// <summary>A capsule one unit across and <paramref name="heightRatio"/> units tall.</summary>
    public Mesh Capsule(float heightRatio, int detail = 0)
    {
        detail = Math.Clamp(detail, 0, Details - 1);
        int key = (int)MathF.Round(MathF.Max(1f, heightRatio) / CapsuleStep);
        int slot = (uint)key < CapsuleSlotKeys ? key * Details + detail : -1;
        if (slot >= 0 && _capsuleSlots[slot] is { } known) return known;
        if (!_capsules.TryGetValue((key, detail), out var m))
        {
            var g = CapsuleGeometry(key * CapsuleStep, detail);
            m = Upload(g.pos, g.nrm, null, g.idx, orient: true);
            _capsules[(key, detail)] = m;
        }
        if (slot >= 0) _capsuleSlots[slot] = m;
        return m;
    }

    private Mesh _shade, _coarseShade;
    private bool _hasShade;

    /// <summary>
    /// A flat disc one unit across, white, opaque at its centre and clear at its rim: the soft patch of
    /// shade under a figure, its darkness given by the tint it is drawn with. The coarse one has half
    /// the sides, for patches a few pixels across, whose soft rim hides them.
    /// </summary>
    public Mesh Shade(bool coarse = false)
    {
        if (!_hasShade)
        {
            var (pos, nrm, col, idx) = Geometry.Disc(12);
            _shade = Upload(pos, nrm, col, idx, orient: true);
            (pos, nrm, col, idx) = Geometry.Disc(6);
            _coarseShade = Upload(pos, nrm, col, idx, orient: true);
            _hasShade = true;
        }
        return coarse ? _coarseShade : _shade;
    }

    /// <summary>Vertex arrays of a primitive at a level of detail (levels apply to round shapes).</summary>
    public static (Vector3[] pos, Vector3[] nrm, int[] idx) ShapeGeometry(MeshShape shape, int detail)
    {
        detail = Math.Clamp(detail, 0, Details - 1);
        return shape switch
        {
            MeshShape.Sphere => Geometry.Sphere(0.5f, Rings[detail], Sides[detail]),
            MeshShape.Cylinder => Geometry.Cylinder(Sides[detail]),
            MeshShape.Cone => Geometry.Cone(Sides[detail]),
            MeshShape.Plane => Geometry.Plane(),
            MeshShape.Limb => Geometry.Limb(Sides[detail]),
            MeshShape.Trunk => Geometry.Trunk(Sides[detail]),
            _ => Geometry.Box(),
        };
    }

    /// <summary>Vertex colours a shape is made with (multiplied by its renderer's colour), or null for plain white.</summary>
    public static ColorRgba[]? ShapeColors(MeshShape shape, Vector3[] pos) => shape == MeshShape.Trunk ? Geometry.TrunkGrime(pos) : null;

    public static (Vector3[] pos, Vector3[] nrm, int[] idx) CapsuleGeometry(float height, int detail)
    {
        detail = Math.Clamp(detail, 0, Details - 1);
        return Geometry.Capsule(height, (Sides[detail] + 3) / 4, Sides[detail]);
    }

    /// <summary>Sides around a round shape at a level of detail.</summary>
    public static int SidesAt(int detail) => Sides[Math.Clamp(detail, 0, Details - 1)];

    public static float CapsuleHeight(float heightRatio) => MathF.Round(MathF.Max(1f, heightRatio) / CapsuleStep) * CapsuleStep;

    /// <summary>The uploaded custom mesh, or false when it has nothing to draw.</summary>
    public bool TryCustom(MeshData data, out Mesh mesh, out Vector3 center, out float radius)
    {
        if (!_custom.TryGetValue(data, out var c))
        {
            c = new Custom { Version = int.MinValue };
            _custom[data] = c;
        }
        if (c.Version != data.Version)
        {
            if (c.Valid) Raylib.UnloadMesh(c.Mesh);
            c.Valid = false;
            c.Version = data.Version;
            if (Geometry.FromData(data) is { } g)
            {
                c.Mesh = Upload(g.pos, g.nrm, g.col, g.idx, orient: false);
                c.Valid = true;
                (c.Center, c.Radius) = Geometry.Bounds(g.pos);
            }
        }
        c.LastUsed = _frame;
        mesh = c.Mesh;
        center = c.Center;
        radius = c.Radius;
        return c.Valid;
    }

    /// <summary>Lets go of custom meshes not drawn for a while (their objects are gone).</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 600 != 0) return;
        foreach (var kv in _custom) if (_frame - kv.Value.LastUsed > 600) _stale.Add(kv.Key);
        foreach (var d in _stale)
        {
            var c = _custom[d];
            if (c.Valid) Raylib.UnloadMesh(c.Mesh);
            _custom.Remove(d);
        }
        _stale.Clear();
    }

    private static Mesh Upload(Vector3[] pos, Vector3[] nrm, ColorRgba[]? col, int[]? idx, bool orient)
    {
        var (wp, wn, wi) = Geometry.ToWindowSpace(pos, nrm, idx, orient);
        var m = new Mesh { VertexCount = wp.Length, TriangleCount = wi != null ? wi.Length / 3 : wp.Length / 3 };
        m.AllocVertices();
        m.AllocNormals();
        wp.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        wn.AsSpan().CopyTo(m.NormalsAs<Vector3>());
        if (col != null)
        {
            m.AllocColors();
            var c = m.ColorsAs<Color>();
            for (int i = 0; i < col.Length; i++) c[i] = new Color(col[i].R, col[i].G, col[i].B, col[i].A);
        }
        if (wi != null)
        {
            m.AllocIndices();
            var ix = m.IndicesAs<ushort>();
            for (int i = 0; i < wi.Length; i++) ix[i] = (ushort)wi[i];
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var m in _shapes.Values) Raylib.UnloadMesh(m);
        foreach (var m in _capsules.Values) Raylib.UnloadMesh(m);
        foreach (var c in _custom.Values) if (c.Valid) Raylib.UnloadMesh(c.Mesh);
        if (_hasShade) { Raylib.UnloadMesh(_shade); Raylib.UnloadMesh(_coarseShade); }
        _hasShade = false;
        _shapes.Clear();
        _capsules.Clear();
        Array.Clear(_shapeSlots);
        Array.Clear(_capsuleSlots);
        _custom.Clear();
    }
}

/// <summary>Vertex arrays of the primitive shapes, in our (left-handed) space, unit size, centred.</summary>
public static class Geometry
{
    public static (Vector3[] pos, Vector3[] nrm, int[] idx) Box()
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var idx = new List<int>();
        Vector3[] normals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var nv in normals)
        {
            var u = MathF.Abs(nv.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(nv, u);
            int b = pos.Count;
            foreach (var (a, c) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
            {
                pos.Add(0.5f * (nv + a * u + c * w));
                nrm.Add(nv);
            }
            idx.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        return (pos.ToArray(), nrm.ToArray(), idx.ToArray());
    }

    /// <summary>A disc in the x-z plane, half a unit in radius, facing up: alpha 1 at the centre, fading to 0 at the rim.</summary>
    public static (Vector3[] pos, Vector3[] nrm, ColorRgba[] col, int[] idx) Disc(int sides)
    {
        // A middle ring keeps the falloff soft rather than a straight cone of alpha.
        var pos = new Vector3[1 + 2 * sides];
        var col = new ColorRgba[pos.Length];
        var nrm = new Vector3[pos.Length];
        pos[0] = Vector3.Zero;
        col[0] = new ColorRgba(255, 255, 255, 255);
        for (int i = 0; i < sides; i++)
        {
            float a = MathF.Tau * i / sides;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            pos[1 + i] = dir * 0.25f;
            col[1 + i] = new ColorRgba(255, 255, 255, 150);
            pos[1 + sides + i] = dir * 0.5f;
            col[1 + sides + i] = new ColorRgba(255, 255, 255, 0);
        }
        for (int i = 0; i < nrm.Length; i++) nrm[i] = Vector3.UnitY;
        var idx = new List<int>();
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            idx.AddRange(new[] { 0, 1 + j, 1 + i });
            idx.AddRange(new[] { 1 + i, 1 + j, 1 + sides + j, 1 + i, 1 + sides + j, 1 + sides + i });
        }
        return (pos, nrm, col, idx.ToArray());
    }

    public static (Vector3[] pos, Vector3[] nrm, int[] idx) Plane()
    {
        var pos = new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f) };
        var nrm = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        return (pos, nrm, new[] { 0, 1, 2, 0, 2, 3 });
    }

    public static (Vector3[] pos, Vector3[] nrm, int[] idx) Sphere(float radius, int rings, int slices)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var idx = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= slices; s++)
            {
                float th = 2 * MathF.PI * s / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                pos.Add(n * radius);
                nrm.Add(n);
            }
        }
        Grid(idx, 0, rings, slices);
        return (pos.ToArray(), nrm.ToArray(), idx.ToArray());
    }

    private static void Grid(List<int> idx, int start, int rows, int slices)
    {
        for (int r = 0; r < rows; r++)
            for (int s = 0; s < slices; s++)
            {
                int a = start + r * (slices + 1) + s, b = a + slices + 1;
                idx.AddRange(new[] { a, b, a + 1, a + 1, b, b + 1 });
            }
    }

    /// <summary>A capsule one unit across and <paramref name="height"/> tall (at least 1), centred.</summary>
    public static (Vector3[] pos, Vector3[] nrm, int[] idx) Capsule(float height, int capRings, int slices)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var idx = new List<int>();
        float half = MathF.Max(0f, height / 2f - 0.5f);
        int rows = 0;
        // Top cap, then bottom cap; the band between them is the rows joining the two.
        for (int r = 0; r <= 2 * capRings + 1; r++)
        {
            bool top = r <= capRings;
            float phi = top ? MathF.PI / 2 * r / capRings : MathF.PI / 2 + MathF.PI / 2 * (r - capRings - 1) / capRings;
            float cy = top ? half : -half;
            for (int s = 0; s <= slices; s++)
            {
                float th = 2 * MathF.PI * s / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                pos.Add(n * 0.5f + new Vector3(0, cy, 0));
                nrm.Add(n);
            }
            rows++;
        }
        Grid(idx, 0, rows - 1, slices);
        return (pos.ToArray(), nrm.ToArray(), idx.ToArray());
    }

    /// <summary>
    /// A tapered rod one unit long and one across at its top, two thirds of that at its bottom, with
    /// rounded ends: an upper arm, a forearm, a thigh or a shin under a non-uniform scale. The taper is
    /// straight, so few rings do: its ends are small on screen.
    /// </summary>
    public static (Vector3[] pos, Vector3[] nrm, int[] idx) Limb(int slices)
    {
        const float top = 0.5f, bottom = 0.34f, cap = 0.12f;
        int ends = slices >= 12 ? 2 : 1, body = slices >= 18 ? 2 : 1;
        return Lathe(ends, body, ends, slices, 2f, row =>
        {
            if (row <= ends)
            {
                float a = MathF.PI / 2 * row / ends;
                return (-0.5f + cap - cap * MathF.Cos(a), bottom * MathF.Sin(a));
            }
            if (row < ends + body)
            {
                float u = (row - ends) / (float)body;
                // A little fuller just below the top: the muscle of the upper limb.
                return (-0.5f + cap + u * (1f - 2f * cap), (bottom + (top - bottom) * u) * (1f + 0.06f * MathF.Sin(MathF.PI * u)));
            }
            float b = MathF.PI / 2 + MathF.PI / 2 * (row - ends - body) / ends;
            return (0.5f - cap - cap * MathF.Cos(b), top * MathF.Sin(b));
        }, jag: null);
    }

    /// <summary>
    /// A trunk in the unit cube: a rounded square across, waist at the bottom, chest and round shoulders
    /// at the top, and a ragged hem hanging at the bottom (a torn shirt).
    /// </summary>
    public static (Vector3[] pos, Vector3[] nrm, int[] idx) Trunk(int slices)
    {
        const float hem = 0.07f, shoulder = 0.2f;
        int body = slices >= 8 ? 3 : 2, top = slices >= 18 ? 3 : slices >= 8 ? 2 : 1;
        // Waist, belly, chest, under the shoulders: radius by height through the body.
        return Lathe(1, body, top, slices, 3f, row =>
        {
            if (row <= 1) return (-0.5f + hem - hem * (1 - row), 0.4f * row);
            if (row < 1 + body)
            {
                float u = (row - 1) / (float)body;
                float r = u < 0.4f ? 0.4f + 0.03f * (u / 0.4f) : 0.43f + 0.07f * MathF.Min(1f, (u - 0.4f) / 0.45f);
                return (-0.5f + hem + u * (1f - hem - shoulder), r);
            }
            float b = MathF.PI / 2 + MathF.PI / 2 * (row - 1 - body) / top;
            return (0.5f - shoulder - shoulder * MathF.Cos(b), 0.5f * MathF.Sin(b));
        }, jag: Hem);
    }

    // Uneven teeth along the bottom edge, up to a tenth of the height.
    private static float Hem(float angle)
    {
        float k = angle / MathF.Tau * 9f;
        float tooth = 1f - MathF.Abs(k - MathF.Floor(k) - 0.5f) * 2f;
        return 0.06f * tooth * (0.55f + 0.45f * MathF.Sin(angle * 4f + 1.3f));
    }

    /// <summary>The trunk's grime: darker toward the hem and in its torn teeth.</summary>
    public static ColorRgba[] TrunkGrime(Vector3[] pos)
    {
        var col = new ColorRgba[pos.Length];
        for (int i = 0; i < pos.Length; i++) col[i] = TrunkGrime(pos[i].Y);
        return col;
    }

    /// <summary>The grime at a height of the unit trunk.</summary>
    public static ColorRgba TrunkGrime(float y)
    {
        float k = Math.Clamp((y + 0.5f) / 0.35f, 0f, 1f);
        byte v = (byte)(150 + 105 * k);
        return new ColorRgba(v, v, v, 255);
    }

    /// <summary>
    /// A surface of revolution from the bottom pole (row 0) to the top pole, <paramref name="bottom"/>,
    /// <paramref name="body"/> and <paramref name="top"/> rows of it: <paramref name="profile"/> gives each
    /// row's height and radius; the cross-section is a superellipse of exponent
    /// <paramref name="square"/> (2 a circle, higher a rounder square). <paramref name="jag"/> lowers the
    /// bottom rows by an amount per angle. Normals come from the surface itself.
    /// </summary>
    private static (Vector3[] pos, Vector3[] nrm, int[] idx) Lathe(int bottom, int body, int top, int slices, float square,
        Func<int, (float y, float r)> profile, Func<float, float>? jag)
    {
        int rows = bottom + body + top;
        Vector3 At(float row, float th)
        {
            int r0 = Math.Clamp((int)MathF.Floor(row), 0, rows), r1 = Math.Min(rows, r0 + 1);
            var (y0, a0) = profile(r0);
            var (y1, a1) = profile(r1);
            float f = Math.Clamp(row - r0, 0f, 1f);
            float y = y0 + (y1 - y0) * f, rad = a0 + (a1 - a0) * f;
            float c = MathF.Cos(th), s = MathF.Sin(th);
            float k = square == 2f ? 1f : MathF.Pow(MathF.Pow(MathF.Abs(c), square) + MathF.Pow(MathF.Abs(s), square), -1f / square);
            // Only the hem ring and the cap under it hang down.
            if (jag != null) y -= jag(th) * Math.Clamp(row / bottom, 0f, 1f) * Math.Clamp(bottom + 2 - row, 0f, 1f);
            return new Vector3(c * rad * k, y, s * rad * k);
        }
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var idx = new List<int>();
        const float e = 0.02f;
        for (int r = 0; r <= rows; r++)
            for (int s = 0; s <= slices; s++)
            {
                float th = MathF.Tau * s / slices;
                var p = At(r, th);
                var dTh = At(r, th + e) - At(r, th - e);
                var dRow = At(Math.Min(rows, r + 0.25f), th) - At(Math.Max(0, r - 0.25f), th);
                var n = Vector3.Cross(dTh, dRow);
                if (n.LengthSquared() < 1e-12f) n = new Vector3(0, r == 0 ? -1 : 1, 0);
                n = Vector3.Normalize(n);
                // Outward: away from the axis, or along it at a pole.
                var outward = r == 0 ? -Vector3.UnitY : r == rows ? Vector3.UnitY : new Vector3(p.X, 0, p.Z);
                if (Vector3.Dot(n, outward) < 0) n = -n;
                pos.Add(p);
                nrm.Add(n);
            }
        Grid(idx, 0, rows, slices);
        return (pos.ToArray(), nrm.ToArray(), idx.ToArray());
    }

    /// <summary>A cylinder one unit across and one tall, with flat caps.</summary>
    public static (Vector3[] pos, Vector3[] nrm, int[] idx) Cylinder(int slices) => Round(slices, 0.5f);

    /// <summary>A cone with its base (one unit across) at the bottom and its tip at the top.</summary>
    public static (Vector3[] pos, Vector3[] nrm, int[] idx) Cone(int slices) => Round(slices, 0f);

    private static (Vector3[] pos, Vector3[] nrm, int[] idx) Round(int slices, float topRadius)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var idx = new List<int>();
        float slope = 0.5f - topRadius;
        for (int s = 0; s <= slices; s++)
        {
            float th = 2 * MathF.PI * s / slices;
            var d = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
            var n = Vector3.Normalize(d + new Vector3(0, slope, 0));
            pos.Add(d * 0.5f + new Vector3(0, -0.5f, 0)); nrm.Add(n);
            pos.Add(d * topRadius + new Vector3(0, 0.5f, 0)); nrm.Add(n);
        }
        for (int s = 0; s < slices; s++)
        {
            int a = 2 * s;
            idx.AddRange(new[] { a, a + 1, a + 2, a + 2, a + 1, a + 3 });
        }
        Cap(pos, nrm, idx, slices, -0.5f, 0.5f, -Vector3.UnitY);
        if (topRadius > 0) Cap(pos, nrm, idx, slices, 0.5f, topRadius, Vector3.UnitY);
        return (pos.ToArray(), nrm.ToArray(), idx.ToArray());
    }

    private static void Cap(List<Vector3> pos, List<Vector3> nrm, List<int> idx, int slices, float y, float r, Vector3 n)
    {
        int centre = pos.Count;
        pos.Add(new Vector3(0, y, 0)); nrm.Add(n);
        for (int s = 0; s <= slices; s++)
        {
            float th = 2 * MathF.PI * s / slices;
            pos.Add(new Vector3(MathF.Cos(th) * r, y, MathF.Sin(th) * r)); nrm.Add(n);
        }
        for (int s = 0; s < slices; s++) idx.AddRange(new[] { centre, centre + 1 + s, centre + 2 + s });
    }

    /// <summary>
    /// A custom mesh checked and made drawable: null when it has no whole triangle. Missing normals
    /// are made from the faces; indices out of range drop their triangle; more than 65535 vertices
    /// are spread out without indices (the GPU index type is 16-bit).
    /// </summary>
    public static (Vector3[] pos, Vector3[] nrm, ColorRgba[]? col, int[]? idx)? FromData(MeshData d)
    {
        var v = d.Vertices ?? Array.Empty<Vector3>();
        var t = d.Triangles ?? Array.Empty<int>();
        var tris = new List<int>(t.Length);
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            if ((uint)a >= v.Length || (uint)b >= v.Length || (uint)c >= v.Length) continue;
            tris.Add(a); tris.Add(b); tris.Add(c);
        }
        if (tris.Count == 0) return null;
        var normals = d.Normals is { } dn && dn.Length == v.Length ? dn : SmoothNormals(v, tris);
        var colors = d.Colors is { } dc && dc.Length == v.Length ? dc : null;
        if (v.Length <= ushort.MaxValue) return (v, normals, colors, tris.ToArray());
        var pos = new Vector3[tris.Count];
        var nrm = new Vector3[tris.Count];
        var col = colors != null ? new ColorRgba[tris.Count] : null;
        for (int i = 0; i < tris.Count; i++)
        {
            pos[i] = v[tris[i]];
            nrm[i] = normals[tris[i]];
            if (col != null) col[i] = colors![tris[i]];
        }
        return (pos, nrm, col, null);
    }

    /// <summary>
    /// Vertices in the window's right-handed space (Z mirrored). With <paramref name="orient"/> each
    /// triangle is wound counter-clockwise around its vertices' normals, so it is a front face when
    /// seen from the side its normals point to and back faces can be skipped.
    /// </summary>
    public static (Vector3[] pos, Vector3[] nrm, int[]? idx) ToWindowSpace(Vector3[] pos, Vector3[] nrm, int[]? idx, bool orient)
    {
        var p = new Vector3[pos.Length];
        var n = new Vector3[nrm.Length];
        for (int i = 0; i < pos.Length; i++) p[i] = new Vector3(pos[i].X, pos[i].Y, -pos[i].Z);
        for (int i = 0; i < nrm.Length; i++) n[i] = new Vector3(nrm[i].X, nrm[i].Y, -nrm[i].Z);
        if (!orient || idx == null) return (p, n, idx);
        var t = (int[])idx.Clone();
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var face = Vector3.Cross(p[t[i + 1]] - p[t[i]], p[t[i + 2]] - p[t[i]]);
            if (Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) < 0) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        }
        return (p, n, t);
    }

    /// <summary>A sphere around the points (centre of their box), local units.</summary>
    public static (Vector3 center, float radius) Bounds(Vector3[] pos)
    {
        if (pos.Length == 0) return (Vector3.Zero, 0f);
        Vector3 min = pos[0], max = pos[0];
        for (int i = 1; i < pos.Length; i++) { min = Vector3.Min(min, pos[i]); max = Vector3.Max(max, pos[i]); }
        var c = (min + max) / 2f;
        float r = 0;
        for (int i = 0; i < pos.Length; i++) r = MathF.Max(r, Vector3.DistanceSquared(c, pos[i]));
        return (c, MathF.Sqrt(r));
    }

    private static Vector3[] SmoothNormals(Vector3[] v, List<int> tris)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i < tris.Count; i += 3)
        {
            var a = v[tris[i]];
            var face = Vector3.Cross(v[tris[i + 1]] - a, v[tris[i + 2]] - a);
            n[tris[i]] += face; n[tris[i + 1]] += face; n[tris[i + 2]] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }
}
