using System.Numerics;
using Raylib_cs;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>
/// Figures in their far look, all in one go: each part's shape is written already placed into one
/// vertex buffer a frame and drawn in one call with a program lit by vertex
/// (<see cref="LitShader.CrowdVertex"/>). Thin parts take the fewest corners that still look round.
/// </summary>
internal sealed unsafe class FarCrowd : IDisposable
{
    // Position, normal (four signed bytes) and colour (four bytes).
    private const int Stride = 20;

    private sealed class Shape
    {
        public Vector3[] Pos = Array.Empty<Vector3>();
        public Vector3[] Nrm = Array.Empty<Vector3>();
        public ColorRgba[]? Col;
        public int[] Idx = Array.Empty<int>();
    }

    private struct Part
    {
        public Shape Shape;
        public Matrix4x4 Model;
        public ColorRgba Color;
    }

    private readonly Shape?[] _shapes = new Shape?[((int)MeshShape.Trunk + 1) * (Meshes.Details + 1)];
    private Part[] _parts = new Part[256];
    private int _count, _vertices, _indices;
    private uint _vao, _vbo, _ebo;
    private int _vboBytes, _eboBytes;
    // ZOMBIE_SIEGE_NO_CROWD=1 draws far figures part by part, as near ones: to compare the pictures.
    private bool _failed = Environment.GetEnvironmentVariable("ZOMBIE_SIEGE_NO_CROWD") == "1";

    /// <summary>Whether it can take parts this frame (without buffer calls they go the usual way).</summary>
    public bool Ready => !_failed && GlCalls.CanMapBuffers && GlCalls.CanDrawElements;

    /// <summary>Parts this stage can draw: lit, opaque primitives (their surface's pattern is too fine to show that far).</summary>
    public static bool Takes(MeshRenderer mr) => !mr.Unlit && mr.Color.A == 255
        && mr.Shape is MeshShape.Box or MeshShape.Sphere or MeshShape.Limb or MeshShape.Trunk;

    /// <summary>
    /// Round parts thinner than this many pixels from axis to side take the crowd's own coarsest shapes,
    /// a few corners round: nobody sees facets on a limb two pixels wide.
    /// </summary>
    public const float CoarsestBelow = 3f;
    private const int Coarsest = Meshes.Details;

    /// <summary>A part to draw this frame under its model matrix (our space), as round as it shows <paramref name="pixels"/> thick.</summary>
    public void Add(MeshRenderer mr, float pixels, in Matrix4x4 model)
    {
        var shape = ShapeOf(mr.Shape, pixels < CoarsestBelow ? Coarsest : Meshes.DetailFor(pixels));
        if (_count == _parts.Length) Array.Resize(ref _parts, _count * 2);
        _parts[_count++] = new Part { Shape = shape, Model = SceneRenderer.MirrorZ(model), Color = mr.Color };
        _vertices += shape.Pos.Length;
        _indices += shape.Idx.Length;
    }

    private Shape ShapeOf(MeshShape kind, int detail)
    {
        if (!Meshes.IsRound(kind)) detail = 0;
        int slot = (int)kind * (Meshes.Details + 1) + detail;
        if (_shapes[slot] is { } known) return known;
        // The same vertices the shape's GPU mesh holds, in the window's space, or fewer.
        var g = detail == Coarsest ? Geometry.Coarsest(kind) : Meshes.ShapeGeometry(kind, detail);
        var (wp, wn, wi) = Geometry.ToWindowSpace(g.pos, g.nrm, g.idx, orient: true);
        var made = new Shape { Pos = wp, Nrm = wn, Col = Meshes.ShapeColors(kind, g.pos), Idx = wi! };
        _shapes[slot] = made;
        return made;
    }

    /// <summary>Draws what was added and forgets it.</summary>
    public void Flush(LitPrograms programs, GpuFeed feed)
    {
        int vertices = _vertices, indices = _indices, count = _count;
        _count = _vertices = _indices = 0;
        if (vertices == 0) return;
        if (!Begin(vertices, indices, out var vdst, out var idst)) return;
        int vat = 0, iat = 0;
        var parts = _parts;
        for (int k = 0; k < count; k++)
        {
            ref var p = ref parts[k];
            Write(p, vdst + vat * Stride, idst + iat, vat);
            vat += p.Shape.Pos.Length;
            iat += p.Shape.Idx.Length;
        }
        GlCalls.Unmap(GlCalls.ElementArrayBuffer);
        GlCalls.Unmap(GlCalls.ArrayBuffer);
        Rlgl.DisableVertexBuffer();
        SceneRenderer.SetCulling(false);
        var material = programs.Crowd.Material;
        InstanceStream.BindProgram(material, single: true);
        GlCalls.DrawTriangles(indices, 0);
        Rlgl.DisableVertexArray();
        InstanceStream.UnbindProgram(material);
        feed.Sent(1, vertices);
    }

    /// <summary>Fresh stores for this frame's vertices and indices, mapped for writing, the vertex array left bound.</summary>
    private bool Begin(int vertices, int indices, out byte* vdst, out uint* idst)
    {
        vdst = null;
        idst = null;
        if (_vao == 0)
        {
            _vao = Rlgl.LoadVertexArray();
            if (_vao == 0) { _failed = true; return false; }
        }
        Rlgl.EnableVertexArray(_vao);
        int vbytes = vertices * Stride, ibytes = indices * 4;
        if (_vbo == 0 || vbytes > _vboBytes)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            _vboBytes = Math.Max(vbytes, _vboBytes * 2);
            _vbo = Rlgl.LoadVertexBuffer(null, _vboBytes, true);
            // The attributes read the buffer bound now; the vertex array keeps them.
            Rlgl.SetVertexAttribute(0, 3, 0x1406, false, Stride, 0);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.SetVertexAttribute(2, 4, 0x1400, true, Stride, 12);
            Rlgl.EnableVertexAttribute(2);
            Rlgl.SetVertexAttribute(3, 4, 0x1401, true, Stride, 16);
            Rlgl.EnableVertexAttribute(3);
        }
        if (_ebo == 0 || ibytes > _eboBytes)
        {
            if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
            _eboBytes = Math.Max(ibytes, _eboBytes * 2);
            _ebo = Rlgl.LoadVertexBufferElement(null, _eboBytes, true);
        }
        Rlgl.EnableVertexBufferElement(_ebo);
        GlCalls.Orphan(_eboBytes, GlCalls.ElementArrayBuffer);
        idst = (uint*)GlCalls.MapForWrite(0, ibytes, GlCalls.ElementArrayBuffer);
        Rlgl.EnableVertexBuffer(_vbo);
        GlCalls.Orphan(_vboBytes);
        vdst = (byte*)GlCalls.MapForWrite(0, vbytes);
        if (vdst != null && idst != null) return true;
        if (idst != null) GlCalls.Unmap(GlCalls.ElementArrayBuffer);
        if (vdst != null) GlCalls.Unmap(GlCalls.ArrayBuffer);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        _failed = true;
        return false;
    }

    /// <summary>One part's vertices, placed, and its triangles (turned over when its matrix mirrors).</summary>
    private static void Write(in Part p, byte* v, uint* ix, int first)
    {
        var m = p.Model;
        var r1 = new Vector3(m.M11, m.M12, m.M13);
        var r2 = new Vector3(m.M21, m.M22, m.M23);
        var r3 = new Vector3(m.M31, m.M32, m.M33);
        // Normals turn by the cofactors (the inverse transpose up to a scale), signed so a mirrored part's face outward.
        var c1 = Vector3.Cross(r2, r3);
        var c2 = Vector3.Cross(r3, r1);
        var c3 = Vector3.Cross(r1, r2);
        float det = Vector3.Dot(r1, c1);
        if (det < 0f) { c1 = -c1; c2 = -c2; c3 = -c3; }
        var sh = p.Shape;
        var pos = sh.Pos;
        var nrm = sh.Nrm;
        var col = sh.Col;
        uint tint = Pack(p.Color);
        var origin = m.Translation;
        for (int i = 0; i < pos.Length; i++)
        {
            var a = pos[i];
            *(Vector3*)v = origin + a.X * r1 + a.Y * r2 + a.Z * r3;
            var b = nrm[i];
            var n = b.X * c1 + b.Y * c2 + b.Z * c3;
            n *= 127f / MathF.Max(n.Length(), 1e-12f);
            *(uint*)(v + 12) = (uint)(byte)(sbyte)n.X | (uint)(byte)(sbyte)n.Y << 8 | (uint)(byte)(sbyte)n.Z << 16;
            *(uint*)(v + 16) = col == null ? tint : Pack(Tinted(col[i], p.Color));
            v += Stride;
        }
        var idx = sh.Idx;
        uint f = (uint)first;
        if (det >= 0f)
            for (int i = 0; i < idx.Length; i++) ix[i] = f + (uint)idx[i];
        else
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                ix[i] = f + (uint)idx[i];
                ix[i + 1] = f + (uint)idx[i + 2];
                ix[i + 2] = f + (uint)idx[i + 1];
            }
    }

    private static ColorRgba Tinted(ColorRgba v, ColorRgba t) =>
        new((byte)(v.R * t.R / 255), (byte)(v.G * t.G / 255), (byte)(v.B * t.B / 255), v.A);

    private static uint Pack(ColorRgba c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _vbo = _ebo = _vao = 0;
    }
}
