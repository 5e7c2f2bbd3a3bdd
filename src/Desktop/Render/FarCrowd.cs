using System.Numerics;
using Raylib_cs;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>
/// Figures in their far look, all in one go: each part's shape is written already placed into one
/// vertex buffer a frame and drawn in one call with a program lit by vertex
/// (<see cref="LitShader.CrowdVertex"/>). Parts a few pixels thin become flat cards turned to the eye,
/// their normals bent to its sides so they shade as round: a tenth of the triangles of a round part.
/// </summary>
internal sealed unsafe class FarCrowd : IDisposable
{
    // Position, normal (four signed bytes) and colour (four bytes).
    private const int Stride = 20;

    private enum Card : byte { None, Rod, Trunk, Ball }

    private sealed class Shape
    {
        public Card Card;
        /// <summary>A card's rows from bottom to top: height in the unit shape and radius there.</summary>
        public (float y, float r)[] Rows = Array.Empty<(float, float)>();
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

    /// <summary>Round parts thinner than this many pixels from axis to side are drawn as cards: nobody sees a limb two pixels wide is flat.</summary>
    public const float CoarsestBelow = 4.5f;
    private const int Coarsest = Meshes.Details;
    private Vector3 _eye;

    /// <summary>Where this frame is seen from, in the window's space: cards turn to it.</summary>
    public void Begin(Vector3 glEye) => _eye = glEye;

    /// <summary>Makes every shape at every detail now: the first figure to show one in play would allocate.</summary>
    public void Prepare()
    {
        foreach (var kind in new[] { MeshShape.Box, MeshShape.Sphere, MeshShape.Limb, MeshShape.Trunk })
            for (int d = 0; d <= Coarsest; d++) ShapeOf(kind, d);
    }

    /// <summary>Room for this many parts a frame, made at once.</summary>
    public void Reserve(int parts)
    {
        if (parts > _parts.Length) Array.Resize(ref _parts, Math.Max(parts, 2 * _parts.Length));
    }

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
        if (detail == Coarsest && CardOf(kind) is { } card) return _shapes[slot] = card;
        // The same vertices the shape's GPU mesh holds, in the window's space.
        var g = Meshes.ShapeGeometry(kind, detail);
        var (wp, wn, wi) = Geometry.ToWindowSpace(g.pos, g.nrm, g.idx, orient: true);
        var made = new Shape { Pos = wp, Nrm = wn, Col = Meshes.ShapeColors(kind, g.pos), Idx = wi! };
        _shapes[slot] = made;
        return made;
    }

    private static Shape? CardOf(MeshShape kind)
    {
        var rows = kind switch
        {
            // The limb's taper and the trunk's waist, chest and shoulders.
            MeshShape.Limb => new[] { (-0.46f, 0.34f), (0.46f, 0.5f) },
            MeshShape.Trunk => new[] { (-0.45f, 0.4f), (0.2f, 0.5f), (0.46f, 0.3f) },
            _ => null,
        };
        if (kind == MeshShape.Sphere)
        {
            // A hexagon, fanned from its first corner.
            var idx = new int[3 * (BallSides - 2)];
            for (int i = 0; i < BallSides - 2; i++) { idx[3 * i] = 0; idx[3 * i + 1] = 1 + i; idx[3 * i + 2] = 2 + i; }
            return new Shape { Card = Card.Ball, Pos = new Vector3[BallSides], Idx = idx };
        }
        if (rows == null) return null;
        // Left and right of each row; two triangles between rows, wound to face the eye.
        var strip = new int[6 * (rows.Length - 1)];
        for (int r = 0; r + 1 < rows.Length; r++)
        {
            int l0 = 2 * r, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            strip[6 * r] = l0; strip[6 * r + 1] = r0; strip[6 * r + 2] = r1;
            strip[6 * r + 3] = l0; strip[6 * r + 4] = r1; strip[6 * r + 5] = l1;
        }
        return new Shape { Card = kind == MeshShape.Trunk ? Card.Trunk : Card.Rod, Rows = rows, Pos = new Vector3[2 * rows.Length], Idx = strip };
    }

    private const int BallSides = 6;
    // Toward the eye, mixed into a card's edge normals: the middle of a round part faces the viewer.
    private const float Facing = 0.7f;

    /// <summary>Writes a card's vertices, placed, with its colour (the trunk's darkening toward its hem too).</summary>
    private void WriteCard(in Part p, byte* v)
    {
        var sh = p.Shape;
        int n = sh.Pos.Length;
        Span<Vector3> pos = stackalloc Vector3[n];
        Span<Vector3> nrm = stackalloc Vector3[n];
        PlaceCard(sh.Card == Card.Ball ? null : sh.Rows, p.Model, _eye, pos, nrm);
        uint tint = Pack(p.Color);
        for (int i = 0; i < n; i++)
        {
            uint c = sh.Card == Card.Trunk ? Pack(Tinted(Geometry.TrunkGrime(sh.Rows[i / 2].y), p.Color)) : tint;
            Put(ref v, pos[i], nrm[i], c);
        }
    }

    /// <summary>How many corners the card of a shape has, and its triangles (none for shapes drawn round at any size).</summary>
    public static int[]? CardTriangles(MeshShape kind) => CardOf(kind)?.Idx;

    /// <summary>
    /// The corners of a part's card seen from <paramref name="glEye"/> (window space, its matrix in row-vector
    /// layout): for a rod or trunk two a row across the view, left then right, bottom row first; for a ball
    /// its rim. Normals lean from the eye's direction out to the sides.
    /// </summary>
    public static void PlaceCard(MeshShape kind, in Matrix4x4 glModel, Vector3 glEye, Span<Vector3> pos, Span<Vector3> nrm) =>
        PlaceCard(CardOf(kind)!.Rows is { Length: > 0 } rows ? rows : null, glModel, glEye, pos, nrm);

    private static void PlaceCard((float y, float r)[]? rows, in Matrix4x4 m, Vector3 glEye, Span<Vector3> pos, Span<Vector3> nrm)
    {
        var r1 = new Vector3(m.M11, m.M12, m.M13);
        var r2 = new Vector3(m.M21, m.M22, m.M23);
        var r3 = new Vector3(m.M31, m.M32, m.M33);
        var o = m.Translation;
        var toEye = glEye - o;
        var e = toEye.LengthSquared() > 1e-12f ? Vector3.Normalize(toEye) : Vector3.UnitZ;
        if (rows == null)
        {
            var up = r2 - Vector3.Dot(r2, e) * e;
            var q = up.LengthSquared() > 1e-12f ? Vector3.Normalize(up) : Vector3.UnitY;
            var side = Vector3.Cross(q, e);
            float hp = 0.5f * Reach(side, r1, r2, r3), hq = 0.5f * Reach(q, r1, r2, r3);
            for (int i = 0; i < BallSides; i++)
            {
                float th = MathF.Tau * i / BallSides;
                float c = MathF.Cos(th), s = MathF.Sin(th);
                pos[i] = o + c * hp * side + s * hq * q;
                nrm[i] = c * side + s * q + Facing * e;
            }
            return;
        }
        var across = Vector3.Cross(r2, e);
        var pdir = across.LengthSquared() > 1e-12f ? Vector3.Normalize(across) : Vector3.Normalize(r1);
        // The round cross-section's span across the view.
        float width = MathF.Sqrt(Sq(Vector3.Dot(r1, pdir)) + Sq(Vector3.Dot(r3, pdir)));
        for (int r = 0; r < rows.Length; r++)
        {
            var (y, k) = rows[r];
            var at = o + y * r2;
            var half = k * width * pdir;
            pos[2 * r] = at - half;
            nrm[2 * r] = Facing * e - pdir;
            pos[2 * r + 1] = at + half;
            nrm[2 * r + 1] = Facing * e + pdir;
        }
    }

    private static float Sq(float x) => x * x;

    /// <summary>Half the span, in units of the part's axes, of a unit shape along a direction.</summary>
    private static float Reach(Vector3 d, Vector3 r1, Vector3 r2, Vector3 r3) =>
        MathF.Sqrt(Sq(Vector3.Dot(r1, d)) + Sq(Vector3.Dot(r2, d)) + Sq(Vector3.Dot(r3, d)));

    private static void Put(ref byte* v, Vector3 pos, Vector3 normal, uint colour)
    {
        *(Vector3*)v = pos;
        *(uint*)(v + 12) = PackNormal(normal);
        *(uint*)(v + 16) = colour;
        v += Stride;
    }

    private static uint PackNormal(Vector3 n)
    {
        n *= 127f / MathF.Max(n.Length(), 1e-12f);
        return (uint)(byte)(sbyte)n.X | (uint)(byte)(sbyte)n.Y << 8 | (uint)(byte)(sbyte)n.Z << 16;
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
    private void Write(in Part p, byte* v, uint* ix, int first)
    {
        if (p.Shape.Card != Card.None)
        {
            WriteCard(p, v);
            var cardIdx = p.Shape.Idx;
            for (int i = 0; i < cardIdx.Length; i++) ix[i] = (uint)(first + cardIdx[i]);
            return;
        }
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
            *(uint*)(v + 12) = PackNormal(b.X * c1 + b.Y * c2 + b.Z * c3);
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
