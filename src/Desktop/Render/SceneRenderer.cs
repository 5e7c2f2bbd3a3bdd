using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>
/// Draws the 3D view of the active scene (and kept objects) from the main camera: sky, world meshes
/// with sun, ambient, the nearest point lights and fog, then the view-model meshes over a cleared
/// depth buffer. One walk of the hierarchy a frame composes the world matrices; nothing allocates.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    public const int MaxLights = 4;
    /// <summary>Fewer copies of a mesh than this are drawn one by one.</summary>
    private const int MinInstances = 3;

    private readonly Engine _engine;
    private readonly Meshes _meshes = new();
    private readonly List<(MeshRenderer mr, Matrix4x4 world)> _world = new();
    private readonly List<(MeshRenderer mr, Matrix4x4 world)> _view = new();
    private readonly List<(PointLight light, Vector3 pos)> _lights = new();
    private readonly float[] _lightPos = new float[4 * MaxLights];
    private readonly float[] _lightColor = new float[4 * MaxLights];
    private LitProgram _single = null!, _instanced = null!;
    private readonly Dictionary<(uint vao, bool unlit, bool twoSided), Batch> _batches = new();
    private readonly List<Batch> _batchList = new();
    private readonly List<(MeshRenderer mr, Matrix4x4 model, Mesh mesh, bool twoSided)> _blended = new();
    private long _frame;
    private bool _ready, _software;
    private long _sinceHandOver;
    /// <summary>Vertices sent between hand-overs to a software renderer (measured: fewer costs more per hand-over, more leaves its threads idle).</summary>
    private const long HandOverVertices = 1500;
    /// <summary>Frames a batch may sit unused before it is let go: shapes come and go with the view, and remaking one allocates.</summary>
    private const int BatchIdleFrames = 18000;

    /// <summary>Opaque meshes of one GPU mesh drawn together; each matrix carries its colour in its spare row.</summary>
    private sealed class Batch
    {
        public Mesh Mesh;
        public bool Unlit, TwoSided;
        public Matrix4x4[] Items = new Matrix4x4[16];
        /// <summary>Drawing order of the items: nearest first, so the depth test spares the shading of what they hide.</summary>
        public float[] Keys = new float[16];
        public int Count;
        public float Nearest;
        public long LastUsed;
    }
    private Camera3D _camera;
    private View _frustum;

    /// <summary>What the camera sees, for skipping meshes wholly outside it.</summary>
    private struct View
    {
        public Vector3 Pos, Fwd, Right, Up;
        public float Near, Far, TanH, TanV, NormH, NormV;
        /// <summary>Pixels per world unit at one unit in front of the eye.</summary>
        public float Focal;

        /// <summary>About how many pixels a sphere of that radius covers from its centre to its edge.</summary>
        public readonly float PixelRadius(Vector3 c, float r) => r * Focal / MathF.Max(Vector3.Distance(c, Pos), Near);

        public readonly bool Sees(Vector3 c, float r)
        {
            var d = c - Pos;
            float z = Vector3.Dot(d, Fwd);
            if (z < Near - r || z > Far + r) return false;
            float x = Vector3.Dot(d, Right), y = Vector3.Dot(d, Up);
            // Distance outside each side plane (x = ±z·tan), measured along the plane's normal.
            if ((MathF.Abs(x) - z * TanH) * NormH > r) return false;
            if ((MathF.Abs(y) - z * TanV) * NormV > r) return false;
            return true;
        }
    }

    /// <summary>Meshes drawn and skipped in the last frame.</summary>
    public int Drawn { get; private set; }
    public int Culled { get; private set; }
    /// <summary>GPU draws and vertices sent in the last frame's 3D pass.</summary>
    public int DrawCalls { get; private set; }
    public long Vertices { get; private set; }

    public SceneRenderer(Engine engine) { _engine = engine; }

    /// <summary>Drawn after the world meshes, in the 3D pass (world-space UI).</summary>
    public Action<CameraView>? AfterWorld { get; set; }

    /// <summary>Our left-handed point in the window's right-handed space.</summary>
    public static Vector3 Gl(Vector3 p) => new(p.X, p.Y, -p.Z);

    public void Load()
    {
        _single = new LitProgram(LitShader.Vertex, instanced: false);
        _instanced = new LitProgram(LitShader.InstancedVertex, instanced: true);
        if (!_single.Compiled || !_instanced.Compiled)
            _engine.Log.Error("The lit shader did not compile; meshes are drawn without light and fog");
        _software = GlCalls.IsSoftware(GlCalls.RendererName());
        // Made now rather than the first time each size shows, which would be a hitch in play.
        foreach (var shape in new[] { MeshShape.Box, MeshShape.Sphere, MeshShape.Cylinder, MeshShape.Cone, MeshShape.Plane })
            for (int d = 0; d < Meshes.Details; d++) _meshes.Shape(shape, d);
        _ready = true;
    }

    /// <summary>Draws the 3D pass; false when there is no main camera (the caller clears to the scene colour).</summary>
    public bool Draw()
    {
        var cam = CameraView.Main(_engine);
        if (cam == null || !_ready) return false;
        var look = _engine.ActiveScene.Look;
        var screen = _engine.ScreenSize;

        var t = cam.Transform;
        var pos = t.Position;
        _camera = new Camera3D
        {
            Position = Gl(pos),
            Target = Gl(pos + t.Forward),
            Up = Gl(t.Up),
            FovY = Math.Clamp(cam.FieldOfView, 1f, 170f),
            Projection = CameraProjection.Perspective,
        };
        Collect();
        SetFrameUniforms(look, pos);

        float near = MathF.Max(0.001f, cam.Near), far = MathF.Max(near + 0.01f, cam.Far);
        var proj = Raymath.MatrixPerspective(_camera.FovY * MathF.PI / 180f, screen.X / MathF.Max(1f, screen.Y), near, far);
        float tanV = MathF.Tan(_camera.FovY * MathF.PI / 360f), tanH = tanV * screen.X / MathF.Max(1f, screen.Y);
        _frustum = new View
        {
            Pos = pos, Fwd = t.Forward, Right = t.Right, Up = t.Up, Near = near, Far = far,
            TanH = tanH, TanV = tanV, NormH = 1f / MathF.Sqrt(1 + tanH * tanH), NormV = 1f / MathF.Sqrt(1 + tanV * tanV),
            Focal = screen.Y / 2f / tanV,
        };
        Drawn = Culled = DrawCalls = 0;
        Vertices = 0;
        _single.ResetUnlit();
        _frame++;
        Raylib.BeginMode3D(_camera);
        Rlgl.SetMatrixProjection(proj);
        Rlgl.DisableBackfaceCulling();
        // Opaque meshes go in batches by GPU mesh; see-through ones after them, in hierarchy order.
        for (int i = 0; i < _world.Count; i++)
        {
            var mr = _world[i].mr;
            if (!Resolve(mr, _world[i].world, cull: true, out var mesh, out var model, out var key, out var twoSided)) continue;
            if (mr.Color.A == 255) Add(mesh, mr, model, key, twoSided);
            else _blended.Add((mr, model, mesh, twoSided));
        }
        // Blending reads back every pixel it writes: opaque work goes without it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        FlushBatches();
        Rlgl.DisableBackfaceCulling();
        // The sky after the opaque world, behind it: only the pixels nothing covers are filled.
        Sky(look);
        Rlgl.EnableColorBlend();
        for (int i = 0; i < _blended.Count; i++) DrawSingle(_blended[i].mr, _blended[i].model, _blended[i].mesh, _blended[i].twoSided);
        _blended.Clear();
        Rlgl.DisableBackfaceCulling();
        AfterWorld?.Invoke(cam);
        HandOver();
        if (_view.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            GlCalls.ClearDepth();
            Rlgl.DisableColorBlend();
            for (int i = 0; i < _view.Count; i++)
                if (_view[i].mr.Color.A == 255 && Resolve(_view[i].mr, _view[i].world, cull: false, out var mesh, out var model, out _, out var twoSided))
                    DrawSingle(_view[i].mr, model, mesh, twoSided);
            Rlgl.EnableColorBlend();
            for (int i = 0; i < _view.Count; i++)
                if (_view[i].mr.Color.A < 255 && Resolve(_view[i].mr, _view[i].world, cull: false, out var mesh, out var model, out _, out var twoSided))
                    DrawSingle(_view[i].mr, model, mesh, twoSided);
        }
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        _meshes.EndFrame();
        if (_frame % 600 == 0) PruneBatches();
        return true;
    }

    /// <summary>A screen-filling gradient on the far plane: the depth test keeps it behind everything drawn.</summary>
    private static void Sky(SceneLook look)
    {
        var proj = Rlgl.GetMatrixProjection();
        var view = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        var top = look.SkyTop;
        var bottom = look.SkyBottom;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(-1f, 1f, 1f);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, 255);
        Rlgl.Vertex3f(-1f, -1f, 1f);
        Rlgl.Vertex3f(1f, -1f, 1f);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(1f, 1f, 1f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
    }

    private void Collect()
    {
        _world.Clear();
        _view.Clear();
        _lights.Clear();
        var roots = _engine.ActiveScene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], Matrix4x4.Identity);
        var kept = _engine.KeptObjects;
        for (int i = 0; i < kept.Count; i++) Walk(kept[i], Matrix4x4.Identity);
    }

    private void Walk(SceneObject o, in Matrix4x4 parent)
    {
        if (!o.ActiveSelf || o.IsGone) return;
        var t = o.Transform;
        var world = LocalMatrix(t) * parent;
        var comps = o.AllComponents;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer mr when mr.IsLive && mr.Visible:
                    (mr.ViewModel ? _view : _world).Add((mr, world));
                    break;
                case PointLight pl when pl.IsLive && pl.Intensity > 0 && pl.Range > 0:
                    _lights.Add((pl, world.Translation));
                    break;
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].Owner, world);
    }

    /// <summary>Scale, then rotation, then translation, written out: one product a node instead of three.</summary>
    public static Matrix4x4 LocalMatrix(ZombieSiege.Platform.Transform t)
    {
        var m = Matrix4x4.CreateFromQuaternion(t.LocalRotation);
        var s = t.LocalScale;
        m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
        m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
        m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
        m.Translation = t.LocalPosition;
        return m;
    }

    private void SetFrameUniforms(SceneLook look, Vector3 camPos)
    {
        // The nearest few lights to the camera light the whole view.
        int count = 0;
        for (int pick = 0; pick < MaxLights; pick++)
        {
            int best = -1;
            float bestD = float.MaxValue;
            for (int i = 0; i < _lights.Count; i++)
            {
                if (_lights[i].light == null) continue;
                float d = Vector3.DistanceSquared(_lights[i].pos, camPos) - _lights[i].light.Range * _lights[i].light.Range;
                if (d < bestD) { bestD = d; best = i; }
            }
            if (best < 0) break;
            var (l, p) = _lights[best];
            _lights[best] = (null!, p);
            var gp = Gl(p);
            _lightPos[count * 4] = gp.X; _lightPos[count * 4 + 1] = gp.Y; _lightPos[count * 4 + 2] = gp.Z; _lightPos[count * 4 + 3] = l.Range;
            var c = Rgb(l.Color) * l.Intensity;
            _lightColor[count * 4] = c.X; _lightColor[count * 4 + 1] = c.Y; _lightColor[count * 4 + 2] = c.Z; _lightColor[count * 4 + 3] = 1;
            count++;
        }
        _single.SetFrame(look, Gl(camPos), _lightPos, _lightColor, count);
        _instanced.SetFrame(look, Gl(camPos), _lightPos, _lightColor, count);
    }

    private static Vector3 Rgb(ColorRgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    /// <summary>
    /// The GPU mesh and model matrix (our space) of a renderer; false when it has nothing to draw or is
    /// out of view. Round shapes in view get fewer sides the smaller they show on screen.
    /// </summary>
    private bool Resolve(MeshRenderer mr, in Matrix4x4 world, bool cull, out Mesh mesh, out Matrix4x4 model, out float depthKey, out bool twoSided)
    {
        depthKey = 0f;
        twoSided = true;
        Matrix4x4 shape;
        var s = mr.Size;
        // Bounds in the shape's own units: primitives fill the unit cube around the origin.
        var center = Vector3.Zero;
        float radius = 0.8660254f, ratio = 1f;
        model = default;
        mesh = default;
        switch (mr.Shape)
        {
            case MeshShape.Custom:
                if (mr.Mesh == null || !_meshes.TryCustom(mr.Mesh, out mesh, out center, out radius)) return false;
                shape = Matrix4x4.CreateScale(s);
                break;
            case MeshShape.Capsule:
                float d = MathF.Abs(s.X) < 1e-6f ? 1e-6f : s.X;
                ratio = s.Y / d;
                float h = Meshes.CapsuleHeight(ratio);
                shape = Matrix4x4.CreateScale(d, d, d);
                radius = MathF.Sqrt(0.5f + h * h / 4f);
                break;
            case MeshShape.Plane:
                shape = Matrix4x4.CreateScale(s.X, 1f, s.Z);
                break;
            default:
                shape = Matrix4x4.CreateScale(s);
                break;
        }
        model = shape * Matrix4x4.CreateTranslation(mr.Offset) * world;
        // Our primitives face outward and may lose their back faces; a custom mesh, a plane and a
        // mirrored transform (which turns the winding over) are drawn from both sides.
        twoSided = mr.Shape is MeshShape.Custom or MeshShape.Plane || Determinant3(model) < 0f;
        int detail = 0;
        if (cull)
        {
            float scale = MathF.Sqrt(MathF.Max(new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
                MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));
            var c = Vector3.Transform(center, model);
            if (!_frustum.Sees(c, radius * scale)) { Culled++; return false; }
            // Ordered by where they end: small near things first, big grounds and walls after them.
            depthKey = Vector3.Distance(c, _frustum.Pos) + radius * scale;
            // Round primitives are half a unit across their sides.
            if (mr.Shape is MeshShape.Sphere or MeshShape.Capsule or MeshShape.Cylinder or MeshShape.Cone)
                detail = Meshes.DetailFor(_frustum.PixelRadius(c, 0.5f * scale));
        }
        if (mr.Shape == MeshShape.Capsule) mesh = _meshes.Capsule(ratio, detail);
        else if (mr.Shape != MeshShape.Custom) mesh = _meshes.Shape(mr.Shape, detail);
        Drawn++;
        return true;
    }

    private static float Determinant3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    private static void SetCulling(bool twoSided)
    {
        if (twoSided) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
    }

    private void DrawSingle(MeshRenderer mr, in Matrix4x4 model, Mesh mesh, bool twoSided)
    {
        SetCulling(twoSided);
        _single.Material.Maps[0].Color = UiRenderer.C(mr.Color);
        _single.SetUnlit(mr.Unlit);
        Raylib.DrawMesh(mesh, _single.Material, ToGl(model));
        Sent(1, mesh.VertexCount);
    }

    /// <summary>
    /// Counts what went to the GPU. A software renderer shades only once its queue is handed over, so
    /// it gets the queue every so often: its threads fill pixels while this one prepares the rest.
    /// </summary>
    private void Sent(int calls, long vertices)
    {
        DrawCalls += calls;
        Vertices += vertices;
        if (!_software) return;
        _sinceHandOver += vertices;
        if (_sinceHandOver >= HandOverVertices) HandOver();
    }

    private void HandOver()
    {
        if (!_software) return;
        GlCalls.Flush();
        _sinceHandOver = 0;
    }

    private void Add(Mesh mesh, MeshRenderer mr, in Matrix4x4 model, float depthKey, bool twoSided)
    {
        var key = (mesh.VaoId, mr.Unlit, twoSided);
        if (!_batches.TryGetValue(key, out var b))
        {
            b = new Batch { Mesh = mesh, Unlit = mr.Unlit, TwoSided = twoSided };
            _batches[key] = b;
            _batchList.Add(b);
        }
        if (b.Count == b.Items.Length)
        {
            Array.Resize(ref b.Items, b.Count * 2);
            Array.Resize(ref b.Keys, b.Count * 2);
        }
        var m = ToGl(model);
        var c = mr.Color;
        // The bottom row of an affine matrix is (0, 0, 0, 1): the instanced shader reads the colour there.
        m.M41 = c.R / 255f; m.M42 = c.G / 255f; m.M43 = c.B / 255f; m.M44 = c.A / 255f;
        if (b.Count == 0 || depthKey < b.Nearest) b.Nearest = depthKey;
        b.Keys[b.Count] = depthKey;
        b.Items[b.Count++] = m;
        b.Mesh = mesh;
        b.LastUsed = _frame;
    }

    private void FlushBatches()
    {
        // Batches nearest first too (a short list: insertion sort, no allocation).
        for (int i = 1; i < _batchList.Count; i++)
        {
            var b = _batchList[i];
            float k = b.Count > 0 ? b.Nearest : float.MaxValue;
            int j = i - 1;
            while (j >= 0 && (_batchList[j].Count > 0 ? _batchList[j].Nearest : float.MaxValue) > k) { _batchList[j + 1] = _batchList[j]; j--; }
            _batchList[j + 1] = b;
        }
        for (int i = 0; i < _batchList.Count; i++)
        {
            var b = _batchList[i];
            if (b.Count == 0) continue;
            if (b.Count > 1) Array.Sort(b.Keys, b.Items, 0, b.Count);
            SetCulling(b.TwoSided);
            if (b.Count < MinInstances)
            {
                // A lone mesh is cheaper drawn plainly than through an instance buffer.
                _single.SetUnlit(b.Unlit);
                for (int k = 0; k < b.Count; k++)
                {
                    var m = b.Items[k];
                    _single.Material.Maps[0].Color = new Color((byte)(m.M41 * 255f + 0.5f), (byte)(m.M42 * 255f + 0.5f), (byte)(m.M43 * 255f + 0.5f), (byte)255);
                    m.M41 = 0; m.M42 = 0; m.M43 = 0; m.M44 = 1;
                    Raylib.DrawMesh(b.Mesh, _single.Material, m);
                }
                Sent(b.Count, (long)b.Mesh.VertexCount * b.Count);
            }
            else
            {
                _instanced.SetUnlit(b.Unlit);
                Raylib.DrawMeshInstanced(b.Mesh, _instanced.Material, b.Items, b.Count);
                Sent(1, (long)b.Mesh.VertexCount * b.Count);
            }
            b.Count = 0;
        }
    }

    private void PruneBatches()
    {
        for (int i = _batchList.Count - 1; i >= 0; i--)
        {
            var b = _batchList[i];
            if (_frame - b.LastUsed < BatchIdleFrames) continue;
            _batches.Remove((b.Mesh.VaoId, b.Unlit, b.TwoSided));
            _batchList.RemoveAt(i);
        }
    }

    /// <summary>
    /// Our row-vector, left-handed matrix as the window's: mirror Z on both sides (flips the signs of
    /// the entries that mix Z with another axis), then transpose to the column-vector layout.
    /// </summary>
    public static Matrix4x4 ToGl(in Matrix4x4 m)
    {
        var g = m;
        g.M13 = -g.M13; g.M23 = -g.M23; g.M43 = -g.M43;
        g.M31 = -g.M31; g.M32 = -g.M32; g.M34 = -g.M34;
        return Matrix4x4.Transpose(g);
    }

    public void Dispose()
    {
        if (!_ready) return;
        _meshes.Dispose();
        _single.Dispose();
        _instanced.Dispose();
        _ready = false;
    }
}

/// <summary>One compiled lit shader with its uniform places and a material that uses it.</summary>
internal sealed unsafe class LitProgram : IDisposable
{
    private readonly Shader _shader;
    private readonly int _viewPos, _ambient, _sunDir, _sunColor, _lightPos, _lightColor, _lightCount, _fogColor, _fog, _unlit;
    private int _lastUnlit = -1;
    public Material Material;
    /// <summary>False when the driver refused the code and raylib's plain shader stands in.</summary>
    public bool Compiled { get; }

    public LitProgram(string vertex, bool instanced)
    {
        _shader = Raylib.LoadShaderFromMemory(vertex, LitShader.Fragment);
        Compiled = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        // Raylib feeds per-instance matrices to the attribute at the model-matrix slot.
        if (instanced) _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _viewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _ambient = Raylib.GetShaderLocation(_shader, "ambient");
        _sunDir = Raylib.GetShaderLocation(_shader, "sunDir");
        _sunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _lightPos = Raylib.GetShaderLocation(_shader, "lightPos");
        _lightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _lightCount = Raylib.GetShaderLocation(_shader, "lightCount");
        _fogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _fog = Raylib.GetShaderLocation(_shader, "fog");
        _unlit = Raylib.GetShaderLocation(_shader, "unlit");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = _shader;
        Material.Maps[0].Color = new Color(255, 255, 255, 255);
    }

    private static Vector3 Rgb(ColorRgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void SetFrame(SceneLook look, Vector3 glCamera, float[] lightPos, float[] lightColor, int lights)
    {
        Raylib.SetShaderValue(_shader, _viewPos, glCamera, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ambient, Rgb(look.Ambient), ShaderUniformDataType.Vec3);
        var sun = look.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(look.SunDirection) : -Vector3.UnitY;
        Raylib.SetShaderValue(_shader, _sunDir, SceneRenderer.Gl(sun), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _sunColor, Rgb(look.SunColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogColor, Rgb(look.FogColor), ShaderUniformDataType.Vec3);
        var fog = look.FogFar > 0 ? new Vector2(look.FogNear, MathF.Max(look.FogNear + 0.01f, look.FogFar)) : Vector2.Zero;
        Raylib.SetShaderValue(_shader, _fog, fog, ShaderUniformDataType.Vec2);
        fixed (float* lp = lightPos) Raylib.SetShaderValueV(_shader, _lightPos, lp, ShaderUniformDataType.Vec4, SceneRenderer.MaxLights);
        fixed (float* lc = lightColor) Raylib.SetShaderValueV(_shader, _lightColor, lc, ShaderUniformDataType.Vec4, SceneRenderer.MaxLights);
        Raylib.SetShaderValue(_shader, _lightCount, lights, ShaderUniformDataType.Int);
    }

    public void ResetUnlit() => _lastUnlit = -1;

    public void SetUnlit(bool unlit)
    {
        int v = unlit ? 1 : 0;
        if (v == _lastUnlit) return;
        Raylib.SetShaderValue(_shader, _unlit, v, ShaderUniformDataType.Int);
        _lastUnlit = v;
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}

/// <summary>The lit shader: ambient and sun, up to four point lights, linear fog, vertex colours.</summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The same for many copies in one draw: each instance matrix brings its colour in its bottom row.</summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            mat4 m = instanceTransform;
            vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            fragPos = vec3(m * vec4(vertexPosition, 1.0));
            // The cofactors turn normals as the inverse transpose does, up to a scale the fragment
            // stage normalises away, for a fraction of an inverse's cost per vertex.
            mat3 a = mat3(m);
            fragNormal = mat3(cross(a[1], a[2]), cross(a[2], a[0]), cross(a[0], a[1])) * vertexNormal;
            fragColor = vertexColor * tint;
            gl_Position = mvp * vec4(fragPos, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec4 lightPos[4];
        uniform vec4 lightColor[4];
        uniform int lightCount;
        uniform vec3 fogColor;
        uniform vec2 fog;
        uniform int unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * colDiffuse;
            if (unlit == 1) { finalColor = base; return; }
            vec3 toEye = viewPos - fragPos;
            vec3 n = normalize(fragNormal);
            // Two-sided: the side facing the eye is lit.
            if (dot(n, toEye) < 0.0) n = -n;
            vec3 light = ambient + sunColor * max(dot(n, -sunDir), 0.0);
            for (int i = 0; i < 4; i++)
            {
                if (i >= lightCount) break;
                vec3 l = lightPos[i].xyz - fragPos;
                float dist = length(l);
                float att = clamp(1.0 - dist / lightPos[i].w, 0.0, 1.0);
                light += lightColor[i].rgb * att * att * max(dot(n, l / max(dist, 0.0001)), 0.0);
            }
            vec3 c = base.rgb * light;
            if (fog.y > 0.0)
            {
                float f = clamp((length(toEye) - fog.x) / (fog.y - fog.x), 0.0, 1.0);
                c = mix(c, fogColor, f);
            }
            finalColor = vec4(c, base.a);
        }
        """;
}
