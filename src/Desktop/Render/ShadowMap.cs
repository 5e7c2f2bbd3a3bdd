using System.Numerics;
using Raylib_cs;

namespace ZombieSiege.Desktop;

/// <summary>
/// The sun's shadow map: depth seen from the sun over the square of <see cref="ShadowFit"/>, of the
/// place, its props and the figures near the player. It is drawn again only when something calls
/// for it: the square stepped, figures moved (every third frame while there are any), or now and
/// then for props that moved. One map, so a shaded pixel reads once (a software renderer pays
/// dearly for each filtered read); round shapes cast with their coarsest meshes.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    /// <summary>Frames the still map may stand before it is drawn again anyway (props that fell or were pushed).</summary>
    private const int StillFrames = 90;
    private const int Size = ShadowFit.Texels;

    private sealed class Batch
    {
        public Mesh Mesh;
        public int Count, Start;
    }

    // Every caster in one store as it came, then put in a row batch by batch to draw: the store grows
    // to the most casters a map has held, not batch by batch as figures come near.
    private Matrix4x4[] _items = new Matrix4x4[1024], _sorted = new Matrix4x4[1024];
    private Batch[] _of = new Batch[1024];
    private int _count;

    // Room for the meshes a place casts with, so one coming into the square for the first time seldom grows them.
    private readonly Dictionary<uint, Batch> _still = new(64), _live = new(64);
    private readonly List<Batch> _stillList = new(64), _liveList = new(64);
    // Made ahead: a mesh coming into the square for the first time takes one instead of allocating.
    private readonly Stack<Batch> _spare = new(Enumerable.Range(0, 64).Select(_ => new Batch()));
    // Two of each map: a frame draws into the back ones and reads the front ones, drawn the frame
    // before. A software renderer would otherwise wait, mid-frame, for a map to be filled before it
    // could go on with the pixels that read it.
    private readonly uint[] _fbo = new uint[2], _depth = new uint[2];
    private int _front;
    private bool _drawn;
    private ShadowFit _drawnFit;
    private Shader _single, _instanced;
    private Material _singleMat, _instancedMat;
    private (int, int, int) _stillKey = (int.MinValue, 0, 0);
    private Vector3 _stillSun, _sunNow;
    private long _stillAt = long.MinValue;
    private bool _hadFigures;
    private int _liveCount;

    public bool Ready { get; private set; }
    /// <summary>This frame's square (valid after <see cref="Begin"/>).</summary>
    public ShadowFit Fit { get; private set; }
    /// <summary>The square of the maps the shaders read this frame.</summary>
    public ShadowFit ReadFit { get; private set; }
    /// <summary>The figures' shade is drawn every this many frames: a lag of 50 ms no one sees under a walking figure.</summary>
    private const int FigureFrames = 3;
    /// <summary>True when the figures are due this frame (every third one); the rest follows if any are cast (<see cref="Redraws"/>).</summary>
    public bool WantsLive { get; private set; }
    /// <summary>True when the map is drawn again this frame, so the still casters are worth handing in (asked after the figures).</summary>
    public bool Redraws => _stillDue || (WantsLive && (_liveCount > 0 || _hadFigures));
    private bool _stillDue;
    /// <summary>Figures farther than this from the eye cast no shade (their contact patch still shows), metres.</summary>
    public const float LiveRange = 22f;
    /// <summary>Figure parts no bigger than this cast nothing, metres.</summary>
    public const float SmallPart = 0.16f;
    /// <summary>The depth the lit shaders read, as a texture.</summary>
    public Texture2D Texture => Depth(_depth[_front]);

    private static Texture2D Depth(uint id) => new() { Id = id, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };

    public void Load()
    {
        if (!GlCalls.HasShadowCalls) return;
        _single = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _instanced = Raylib.LoadShaderFromMemory(InstancedVertex, Fragment);
        if (!Ok(_single) || !Ok(_instanced)) return;
        _instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_instanced, "instanceTransform");
        _singleMat = Raylib.LoadMaterialDefault();
        _singleMat.Shader = _single;
        _instancedMat = Raylib.LoadMaterialDefault();
        _instancedMat.Shader = _instanced;
        for (int i = 0; i < 2; i++)
        {
            if (!MakeTarget(out _fbo[i], out _depth[i])) return;
            GlCalls.MakeShadowSampler(_depth[i]);
        }
        Ready = true;
    }

    private static bool Ok(Shader s) => s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault();

    private static bool MakeTarget(out uint fbo, out uint depth)
    {
        fbo = Rlgl.LoadFramebuffer();
        depth = Rlgl.LoadTextureDepth(Size, Size, false);
        if (fbo == 0 || depth == 0) return false;
        GlCalls.BindDepthOnly(fbo);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        // A new texture holds anything: cleared, it shades nothing until something is drawn in it.
        if (complete)
        {
            GlCalls.BindDepthOnly(fbo);
            GlCalls.ClearDepth();
        }
        Rlgl.DisableFramebuffer();
        return complete;
    }

    /// <summary>
    /// Brings forward the map drawn last frame and fits the square for this one; the figures come
    /// next through <see cref="Cast"/>, then the still casters if <see cref="Redraws"/>. True when
    /// the map the shaders read changed.
    /// </summary>
    public bool Begin(Vector3 glEye, Vector3 glLook, Vector3 glSun, long frame)
    {
        bool changed = _drawn;
        if (_drawn) { _front ^= 1; ReadFit = _drawnFit; }
        _drawn = false;
        Fit = ShadowFit.Of(glEye, glLook, glSun);
        _sunNow = glSun;
        _stillDue = Fit.Key != _stillKey || glSun != _stillSun || frame - _stillAt >= StillFrames;
        WantsLive = _stillDue || frame % FigureFrames == 0;
        _liveCount = 0;
        return changed;
    }

    /// <summary>Room for this many casters, made at once.</summary>
    public void Reserve(int casters)
    {
        if (casters <= _items.Length) return;
        int size = Math.Max(casters, 2 * _items.Length);
        Array.Resize(ref _items, size);
        Array.Resize(ref _of, size);
        _sorted = new Matrix4x4[size];
    }

    /// <param name="glModel">The caster's matrix as the window takes it.</param>
    /// <param name="live">A figure (handed in first). Otherwise still, drawn only when <see cref="Redraws"/>.</param>
    public void Cast(Mesh mesh, in Matrix4x4 glModel, bool live)
    {
        if (live ? !WantsLive : !Redraws) return;
        var (map, list) = live ? (_live, _liveList) : (_still, _stillList);
        if (!map.TryGetValue(mesh.VaoId, out var b))
        {
            b = _spare.Count > 0 ? _spare.Pop() : new Batch();
            b.Mesh = mesh;
            map[mesh.VaoId] = b;
            list.Add(b);
        }
        if (_count == _items.Length) Reserve(_count + 1);
        b.Count++;
        _of[_count] = b;
        _items[_count++] = glModel;
        b.Mesh = mesh;
        if (live) _liveCount++;
    }

    /// <summary>Draws the back map when due; the window's own target and matrices are as they were after.</summary>
    public void End(GpuFeed feed, long frame)
    {
        if (!Redraws)
        {
            for (int i = 0; i < _liveList.Count; i++) _liveList[i].Count = 0;
            Array.Clear(_of, 0, _count);
            _count = 0;
            return;
        }
        Place(_stillList, Place(_liveList, 0));
        for (int k = 0; k < _count; k++)
        {
            var b = _of[k];
            _sorted[b.Start + b.Count++] = _items[k];
        }
        Array.Clear(_of, 0, _count);
        _count = 0;
        Rlgl.DrawRenderBatchActive();
        var proj = Rlgl.GetMatrixProjection();
        var view = Rlgl.GetMatrixModelview();
        int width = Rlgl.GetFramebufferWidth(), height = Rlgl.GetFramebufferHeight();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Fit.Clip()));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthTest();
        // Slanted faces would shade themselves at the map's coarse depth steps (acne) without a push back.
        GlCalls.DepthOffset(true, 2f, 4f);
        GlCalls.BindDepthOnly(_fbo[_front ^ 1]);
        GlCalls.ClearDepth();
        DrawAll(_stillList, feed);
        DrawAll(_liveList, feed);
        _drawn = true;
        _hadFigures = _liveCount > 0;
        _stillKey = Fit.Key;
        _stillSun = _sunNow;
        _stillAt = frame;
        GlCalls.DepthOffset(false);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.EnableColorBlend();
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
        _drawnFit = Fit;
    }

    /// <summary>Where each batch's casters go in the row, from <paramref name="start"/> on; their counts start again as they are put there.</summary>
    private static int Place(List<Batch> list, int start)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            b.Start = start;
            start += b.Count;
            b.Count = 0;
        }
        return start;
    }

    private void DrawAll(List<Batch> list, GpuFeed feed)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.Count == 0) continue;
            if (b.Count < 3)
                for (int k = 0; k < b.Count; k++) Raylib.DrawMesh(b.Mesh, _singleMat, _sorted[b.Start + k]);
            else fixed (Matrix4x4* row = &_sorted[b.Start]) Raylib.DrawMeshInstanced(b.Mesh, _instancedMat, row, b.Count);
            feed.Sent(b.Count < 3 ? b.Count : 1, (long)b.Mesh.VertexCount * b.Count);
            b.Count = 0;
        }
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        // A framebuffer takes its depth texture with it.
        foreach (var fbo in _fbo) if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
        if (Ok(_single)) Raylib.UnloadShader(_single);
        if (Ok(_instanced)) Raylib.UnloadShader(_instanced);
        Ready = false;
    }

    internal const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        // One fixed place for every instanced program: raylib leaves it switched on in the mesh, and a
        // place another program reads as a colour or normal would feed it stale copies.
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0));
        }
        """;

    internal const string Fragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
