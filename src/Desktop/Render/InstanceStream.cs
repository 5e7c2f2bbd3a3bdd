using System.Numerics;
using Raylib_cs;

namespace ZombieSiege.Desktop;

/// <summary>
/// One buffer of per-copy matrices kept for the whole run: each frame it is handed a fresh store once,
/// then every batch writes its copies straight into the next free stretch of it, in drawing order,
/// and draws from there. Without the buffer calls it needs, batches go through raylib's own instanced
/// draw, which makes and drops a buffer every time.
/// </summary>
internal sealed unsafe class InstanceStream : IDisposable
{
    private const int Stride = 64;
    /// <summary>Material maps that may carry a flat texture (colour, then the shadow maps).</summary>
    private const int Maps = 4;
    private uint _vbo;
    private int _capacity, _used;
    // ZOMBIE_SIEGE_PLAIN_INSTANCES=1 draws through raylib only: the picture must come out the same.
    private bool _failed = Environment.GetEnvironmentVariable("ZOMBIE_SIEGE_PLAIN_INSTANCES") == "1";

    /// <summary>Copies drawn through the buffer this frame (the rest went through raylib).</summary>
    public int Streamed { get; private set; }

    private bool Ready => _vbo != 0 && GlCalls.CanMapBuffers;

    /// <summary>Room for this frame's copies; the old store is given up so no draw waits on it.</summary>
    public void BeginFrame(int copies)
    {
        _used = 0;
        Streamed = 0;
        if (_failed || !GlCalls.CanMapBuffers || copies == 0) return;
        int bytes = copies * Stride;
        if (_vbo == 0 || bytes > _capacity)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            _capacity = Math.Max(bytes, Math.Max(_capacity * 2, 4096 * Stride));
            _vbo = Rlgl.LoadVertexBuffer(null, _capacity, true);
            if (_vbo == 0) { _failed = true; return; }
        }
        Rlgl.EnableVertexBuffer(_vbo);
        GlCalls.Orphan(_capacity);
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>Draws <paramref name="count"/> copies of the mesh, <paramref name="items"/> taken in the order of <paramref name="order"/> from <paramref name="first"/> on.</summary>
    public void Draw(Mesh mesh, Material material, Matrix4x4[] items, int[] order, int first, int count)
    {
        if (!Ready || (_used + count) * Stride > _capacity)
        {
            // Raylib's way wants the copies in a row of their own.
            var sorted = Sorted(items, order, first, count);
            Raylib.DrawMeshInstanced(mesh, material, sorted, count);
            return;
        }
        int at = _used * Stride;
        Rlgl.EnableVertexBuffer(_vbo);
        var dst = (Matrix4x4*)GlCalls.MapForWrite(at, count * Stride);
        if (dst == null)
        {
            Rlgl.DisableVertexBuffer();
            _failed = true;
            Raylib.DrawMeshInstanced(mesh, material, Sorted(items, order, first, count), count);
            return;
        }
        // Column by column, as the attribute reads its four vectors.
        for (int k = 0; k < count; k++) dst[k] = Matrix4x4.Transpose(items[order[first + k]]);
        GlCalls.Unmap();
        _used += count;
        Streamed += count;

        BindProgram(material, single: false);
        Rlgl.EnableVertexArray(mesh.VaoId);
        int loc = material.Shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        if (loc >= 0)
        {
            for (uint i = 0; i < 4; i++)
            {
                Rlgl.EnableVertexAttribute((uint)loc + i);
                Rlgl.SetVertexAttribute((uint)loc + i, 4, 0x1406, false, Stride, at + (int)i * 16);
                Rlgl.SetVertexAttributeDivisor((uint)loc + i, 1);
            }
        }
        Rlgl.DisableVertexBuffer();
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        Rlgl.DisableVertexArray();
        UnbindProgram(material);
    }

    /// <summary>
    /// Readies a lit program to draw from buffers of our own: its matrices (a single program's model is
    /// the identity, the vertices come placed), its tint and its textures.
    /// </summary>
    public static void BindProgram(Material material, bool single)
    {
        var shader = material.Shader;
        Rlgl.EnableShader(shader.Id);
        var c = single ? new Color(255, 255, 255, 255) : material.Maps[0].Color;
        var tint = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        int colour = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (colour >= 0) Rlgl.SetUniform(colour, &tint, (int)ShaderUniformDataType.Vec4, 1);
        int mvp = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        if (mvp >= 0) Rlgl.SetUniformMatrix(mvp, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        if (single)
        {
            int model = shader.Locs[(int)ShaderLocationIndex.MatrixModel], normal = shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
            if (model >= 0) Rlgl.SetUniformMatrix(model, Matrix4x4.Identity);
            if (normal >= 0) Rlgl.SetUniformMatrix(normal, Matrix4x4.Identity);
        }
        // Each map with a texture on the unit of its own number, as the shader's map places read them.
        for (int unit = 0; unit < Maps; unit++)
        {
            var texture = material.Maps[unit].Texture.Id;
            if (texture == 0) continue;
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.EnableTexture(texture);
            int place = shader.Locs[(int)ShaderLocationIndex.MapAlbedo + unit];
            int u = unit;
            if (place >= 0) Rlgl.SetUniform(place, &u, (int)ShaderUniformDataType.Int, 1);
        }
    }

    public static void UnbindProgram(Material material)
    {
        for (int unit = 0; unit < Maps; unit++)
        {
            if (material.Maps[unit].Texture.Id == 0) continue;
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
    }

    private Matrix4x4[] _scratch = new Matrix4x4[64];

    private Matrix4x4[] Sorted(Matrix4x4[] items, int[] order, int first, int count)
    {
        if (_scratch.Length < count) _scratch = new Matrix4x4[Math.Max(count, _scratch.Length * 2)];
        for (int k = 0; k < count; k++) _scratch[k] = items[order[first + k]];
        return _scratch;
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
    }
}
