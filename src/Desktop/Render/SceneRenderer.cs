using System.Numerics;
using Raylib_cs;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>
/// Draws the 3D view of the active scene (and kept objects) from the main camera, in stages: the walk
/// of the hierarchy (<see cref="SceneWalk"/>), the frame's light (<see cref="LightSet"/>), opaque
/// batches (<see cref="MeshBatches"/>), the sky (<see cref="SkyPass"/>), the shade under figures
/// (<see cref="ContactShades"/>), see-through meshes, world-space
/// UI, then the view-model meshes over a cleared depth buffer. Nothing allocates.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private readonly Engine _engine;
    private readonly Meshes _meshes = new();
    private readonly SceneWalk _walk = new();
    private readonly LightSet _lightSet = new();
    private readonly MeshBatches _batches = new();
    private readonly FarCrowd _crowd = new();
    private readonly GpuFeed _feed = new();
    private readonly ContactShades _shades = new();
    private readonly ShadowMap _shadow = new();
    private readonly DepthProgram _depthOnly = new();
    private readonly CornerShade _corners = new();
    private readonly List<CornerShade.Footprint> _feet = new();
    private Texture2D _cornerMap;
    private Scene? _cornersFor;
    private readonly List<(MeshRenderer mr, Matrix4x4 model, Mesh mesh, bool twoSided, bool lamps)> _blended = new();
    /// <summary>Whether one of the frame's point lights reaches the bounds of what <see cref="Resolve"/> placed last (true when it did not cull).</summary>
    private bool _lampsReach;
    // ZOMBIE_SIEGE_FULL_WORK=1 does the work the picture can do without: every lamp on every mesh, the
    // world shaded behind the gun, the floor in the shadow map, a pass for each whole-screen layer. It must look the same.
    internal static readonly bool FullWork = Environment.GetEnvironmentVariable("ZOMBIE_SIEGE_FULL_WORK") == "1";
    private LitPrograms _programs = null!;
    private long _frame;
    private bool _ready;
    private Camera3D _camera;
    private Texture2D _noise;
    private readonly SkyPass _sky = new();
    private ViewVolume _volume;

    /// <summary>Meshes drawn and skipped in the last frame.</summary>
    public int Drawn { get; private set; }
    public int Culled { get; private set; }
    /// <summary>Meshes drawn without the point lights in the last frame: none of the lamps reached them.</summary>
    public int LampFree { get; private set; }
    /// <summary>GPU draws and vertices sent in the last frame's 3D pass.</summary>
    public int DrawCalls => _feed.DrawCalls;
    public long Vertices => _feed.Vertices;
    /// <summary>Cells of the sky left to the frame's clear in the last frame.</summary>
    public int SkyLeft => _sky.Skipped;
    /// <summary>True when the window draws on the processor (known once loaded).</summary>
    public bool Software => _feed.Software;

    public SceneRenderer(Engine engine) { _engine = engine; }

    /// <summary>The player's brightness setting: multiplies every look's gamma (1 = as the look is made).</summary>
    public float Brightness { get; set; } = 1f;
    /// <summary>Surfaces painted with their patterns, clouds and stars; off draws plain colours, which costs a software renderer less.</summary>
    public bool HighQuality { get; set; } = true;

    /// <summary>Drawn after the world meshes, in the 3D pass (world-space UI).</summary>
    public Action<CameraView>? AfterWorld { get; set; }
    /// <summary>Told where each stage of the pass ends, when frames are profiled.</summary>
    public FrameProfile? Profile { get; set; }
    /// <summary>A camera of the viewer's own (watching a replay): drawn from there, the run's own camera untouched.</summary>
    public FreeView? Free { get; set; }

    /// <summary>Our left-handed point in the window's right-handed space.</summary>
    public static Vector3 Gl(Vector3 p) => new(p.X, p.Y, -p.Z);

    public void Load()
    {
        _feed.Software = GlCalls.IsSoftware(GlCalls.RendererName());
        var noise = SurfaceNoise.Make();
        _noise = SurfaceNoise.Upload(noise);
        _shadow.Load();
        _depthOnly.Load();
        if (!_shadow.Ready) _engine.Log.Info("No shadow map on this renderer: the sun casts no shadows");
        _programs = new LitPrograms(_noise, _shadow.Ready ? _shadow.Texture : null);
        if (!_programs.Compiled)
            _engine.Log.Error("The lit shader did not compile; meshes are drawn without light and fog");
        _sky.Load(noise);
        // Made now rather than the first time each size shows, which would be a hitch in play.
        _meshes.Shade();
        foreach (var shape in new[] { MeshShape.Box, MeshShape.Sphere, MeshShape.Cylinder, MeshShape.Cone, MeshShape.Plane, MeshShape.Limb, MeshShape.Trunk })
            for (int d = 0; d < Meshes.Details; d++) _meshes.Shape(shape, d);
        _crowd.Prepare();
        _ready = true;
    }

    /// <summary>Clears the frame and draws the 3D pass; false when there is no main camera and nothing was done (the caller clears to the scene colour).</summary>
    public bool Draw()
    {
        var cam = CameraView.Main(_engine);
        if (cam == null || !_ready) return false;
        var look = _engine.ActiveScene.Look;
        var screen = _engine.ScreenSize;

        var t = cam.Transform;
        var free = Free;
        // Figures pose for the view drawn: a free replay view sees what the camera does not.
        ViewCone.Of(_engine).Free = free is { } fv ? (fv.Position, fv.Forward) : null;
        var pos = free?.Position ?? t.Position;
        var fwd = free?.Forward ?? t.Forward;
        var up = free?.Up ?? t.Up;
        _camera = new Camera3D
        {
            Position = Gl(pos),
            Target = Gl(pos + fwd),
            Up = Gl(up),
            FovY = Math.Clamp(cam.FieldOfView, 1f, 170f),
            Projection = CameraProjection.Perspective,
        };
        float near = MathF.Max(0.001f, cam.Near), far = MathF.Max(near + 0.01f, cam.Far);
        var proj = Raymath.MatrixPerspective(_camera.FovY * MathF.PI / 180f, screen.X / MathF.Max(1f, screen.Y), near, far);
        _volume = free is { } f ? ViewVolume.Of(f.Position, f.Forward, Vector3.Normalize(Vector3.Cross(f.Up, f.Forward)), f.Up, _camera.FovY, near, far, screen)
            : ViewVolume.Of(t, _camera.FovY, near, far, screen);
        _walk.Collect(_engine, _volume);
        _batches.Reserve(_walk.MeshRoom);
        _crowd.Reserve(_walk.MeshRoom);
        _shades.Reserve(_walk.ShadeRoom);
        _shadow.Reserve(_walk.MeshRoom);
        _programs.Painted = HighQuality;
        _lightSet.Apply(_walk.Lights, look, Brightness, pos, _programs.Frame);
        Profile?.Mark(FrameProfile.Walk);

        Drawn = Culled = LampFree = 0;
        _feed.BeginFrame();
        _frame++;
        if (HighQuality && _shadow.Ready)
        {
            if (_cornersFor != _engine.ActiveScene) BakeCorners();
            CastShadows(pos, fwd, look);
        }
        Profile?.Mark(FrameProfile.Shadow, _feed.Vertices);
        // Nothing is drawn yet: the sky's cells under the horizon are left to this clear.
        Raylib.ClearBackground(FullWork ? UiRenderer.C(look.Clear) : SkyPass.BelowColor(look, Brightness));
        Raylib.BeginMode3D(_camera);
        Rlgl.SetMatrixProjection(proj);
        Rlgl.DisableBackfaceCulling();
        if (free == null && !FullWork) PrimeViewModels();
        // Opaque meshes go in batches by GPU mesh; see-through ones after them, in hierarchy order.
        var world = _walk.World;
        for (int i = 0; i < world.Count; i++)
        {
            var mr = world[i].mr;
            if (!Resolve(mr, _walk.WorldOf(world[i].node), cull: true, out var mesh, out var model, out var key, out var twoSided)) continue;
            Queue(mr, mesh, model, key, twoSided);
        }
        var farParts = _walk.Far;
        bool crowd = _crowd.Ready;
        _crowd.Begin(Gl(pos));
        for (int i = 0; i < farParts.Count; i++)
        {
            var mr = farParts[i].mr;
            if (crowd && FarCrowd.Takes(mr))
            {
                if (PlaceFar(mr, _walk.WorldOf(farParts[i].node), out var placed, out float pixels)) _crowd.Add(mr, pixels, placed);
                continue;
            }
            if (!Resolve(mr, _walk.WorldOf(farParts[i].node), cull: true, out var mesh, out var model, out var key, out var twoSided)) continue;
            Queue(mr, mesh, model, key, twoSided);
        }
        Profile?.Mark(FrameProfile.Resolve, _feed.Vertices);
        // Blending reads back every pixel it writes: opaque work goes without it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        _batches.Flush(_programs, _feed);
        Profile?.Mark(FrameProfile.Opaque, _feed.Vertices);
        // After the near world, whose depth spares the shading of the crowd behind it.
        _crowd.Flush(_programs, _feed);
        if (_frame == 1) _programs.WarmUp(_meshes.Shape(MeshShape.Box));
        Profile?.Mark(FrameProfile.Crowd, _feed.Vertices);
        Rlgl.DisableBackfaceCulling();
        _sky.Draw(look, Brightness, HighQuality, _volume, _noise, _engine.Clock.Time, skipBelow: !FullWork);
        Rlgl.EnableColorBlend();
        if (_frame == 1) _programs.WarmUp(_meshes.Shape(MeshShape.Box));
        _shades.Draw(_walk.Shades, look, pos, _volume, _meshes.Shade(), _meshes.Shade(coarse: true), _programs, _feed);
        for (int i = 0; i < _blended.Count; i++) DrawSingle(_blended[i].mr, _blended[i].model, _blended[i].mesh, _blended[i].twoSided, _blended[i].lamps);
        _blended.Clear();
        Rlgl.DisableBackfaceCulling();
        Profile?.Mark(FrameProfile.Sky, _feed.Vertices);
        AfterWorld?.Invoke(cam);
        _feed.HandOver();
        Profile?.Mark(FrameProfile.WorldUi);
        // The gun in hand belongs to the run's eye, not to a camera flying about.
        if (free == null) DrawViewModels();
        Profile?.Mark(FrameProfile.Gun, _feed.Vertices);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        _meshes.EndFrame();
        if (_frame % 600 == 0) _batches.Prune(_frame);
        return true;
    }

    /// <summary>The gun in hand: over a cleared depth buffer so the world never cuts into it, opaque parts first.</summary>
    private void DrawViewModels()
    {
        var view = _walk.View;
        if (view.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        GlCalls.ClearDepth();
        Rlgl.DisableColorBlend();
        for (int i = 0; i < view.Count; i++)
            if (view[i].mr.Color.A == 255 && Resolve(view[i].mr, _walk.WorldOf(view[i].node), cull: false, out var mesh, out var model, out _, out var twoSided))
                DrawSingle(view[i].mr, model, mesh, twoSided);
        Rlgl.EnableColorBlend();
        for (int i = 0; i < view.Count; i++)
            if (view[i].mr.Color.A < 255 && Resolve(view[i].mr, _walk.WorldOf(view[i].node), cull: false, out var mesh, out var model, out _, out var twoSided))
                DrawSingle(view[i].mr, model, mesh, twoSided);
    }

    /// <summary>Opaque meshes into their batches, see-through ones kept for after them.</summary>
    private void Queue(MeshRenderer mr, Mesh mesh, in Matrix4x4 model, float key, bool twoSided)
    {
        if (!_lampsReach) LampFree++;
        if (mr.Color.A == 255) _batches.Add(mesh, mr, model, key, twoSided, _lampsReach, _frame);
        else _blended.Add((mr, model, mesh, twoSided, _lampsReach));
    }

    /// <summary>Gun parts smaller than this, metres, are left out of its depth: sights and pins hide little and each draw costs this thread.</summary>
    private const float PrimeSize = 0.1f;

    /// <summary>
    /// The gun in hand's depth before the world: the world behind it fails the depth test instead of
    /// being shaded and then covered. Its picture is drawn at the end as before, so nothing shows of this.
    /// </summary>
    private void PrimeViewModels()
    {
        var view = _walk.View;
        if (view.Count == 0 || !_depthOnly.Ready) return;
        Rlgl.DrawRenderBatchActive();
        GlCalls.ColorWrites(false);
        for (int i = 0; i < view.Count; i++)
            if (view[i].mr.Color.A == 255 && Resolve(view[i].mr, _walk.WorldOf(view[i].node), cull: false, out var mesh, out var model, out _, out var twoSided)
                && MaxScale(model) >= PrimeSize)
            {
                SetCulling(twoSided);
                Raylib.DrawMesh(mesh, _depthOnly.Material, ToGl(model));
                _feed.Sent(1, mesh.VertexCount);
            }
        Rlgl.DrawRenderBatchActive();
        GlCalls.ColorWrites(true);
        Rlgl.DisableBackfaceCulling();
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

    /// <summary>
    /// The GPU mesh and model matrix (our space) of a renderer; false when it has nothing to draw or is
    /// out of view. Round shapes in view get fewer sides the smaller they show on screen.
    /// </summary>
    private bool Resolve(MeshRenderer mr, in Matrix4x4 world, bool cull, out Mesh mesh, out Matrix4x4 model, out float depthKey, out bool twoSided) =>
        Resolve(mr, world, cull, out mesh, out model, out depthKey, out twoSided, out float _);

    /// <param name="pixels">How many pixels a round shape shows from its axis to its side (culled ones only; 0 for the rest).</param>
    private bool Resolve(MeshRenderer mr, in Matrix4x4 world, bool cull, out Mesh mesh, out Matrix4x4 model, out float depthKey, out bool twoSided, out float pixels)
    {
        depthKey = 0f;
        pixels = 0f;
        twoSided = true;
        _lampsReach = true;
        model = default;
        mesh = default;
        var s = mr.Size;
        // Bounds in the shape's own units: primitives fill the unit cube around the origin.
        var center = Vector3.Zero;
        float radius = 0.8660254f, ratio = 1f;
        Vector3 scale;
        var shape = mr.Shape;
        switch (shape)
        {
            case MeshShape.Custom:
                if (mr.Mesh == null || !_meshes.TryCustom(mr.Mesh, out mesh, out center, out radius)) return false;
                scale = s;
                break;
            case MeshShape.Capsule:
                float d = MathF.Abs(s.X) < 1e-6f ? 1e-6f : s.X;
                ratio = s.Y / d;
                float h = Meshes.CapsuleHeight(ratio);
                scale = new Vector3(d);
                radius = MathF.Sqrt(0.5f + h * h / 4f);
                break;
            case MeshShape.Plane:
                scale = new Vector3(s.X, 1f, s.Z);
                break;
            default:
                scale = s;
                break;
        }
        // The shape's scale, then its offset, then the world: each axis row of the world scaled.
        var r1 = new Vector3(world.M11, world.M12, world.M13);
        var r2 = new Vector3(world.M21, world.M22, world.M23);
        var r3 = new Vector3(world.M31, world.M32, world.M33);
        var origin = Vector3.Transform(mr.Offset, world);
        int detail = 0;
        if (cull)
        {
            float size = MathF.Sqrt(MathF.Max(scale.X * scale.X * r1.LengthSquared(),
                MathF.Max(scale.Y * scale.Y * r2.LengthSquared(), scale.Z * scale.Z * r3.LengthSquared())));
            var c = origin + center.X * scale.X * r1 + center.Y * scale.Y * r2 + center.Z * scale.Z * r3;
            if (!_volume.Sees(c, radius * size)) { Culled++; return false; }
            if (mr.Tiny && _volume.PixelRadius(c, radius * size) < TinyPixels) { Culled++; return false; }
            // Ordered by where they end: small near things first, big grounds and walls after them.
            depthKey = Vector3.Distance(c, _volume.Pos) + radius * size;
            _lampsReach = FullWork || LampsReach(Gl(c), shape is MeshShape.Custom or MeshShape.Capsule ? radius : 0.5f, size, scale.X * r1, scale.Y * r2, scale.Z * r3);
            // Round primitives are half a unit across their sides.
            if (shape is MeshShape.Capsule || Meshes.IsRound(shape))
            {
                pixels = _volume.PixelRadius(c, 0.5f * (shape is MeshShape.Limb or MeshShape.Trunk ? AcrossSize(scale, r1, r3) : size));
                detail = Meshes.DetailFor(pixels);
            }
        }
        r1 *= scale.X; r2 *= scale.Y; r3 *= scale.Z;
        model = new Matrix4x4(r1.X, r1.Y, r1.Z, 0f, r2.X, r2.Y, r2.Z, 0f, r3.X, r3.Y, r3.Z, 0f, origin.X, origin.Y, origin.Z, 1f);
        // Our primitives face outward and may lose their back faces; a custom mesh, a plane and a
        // mirrored transform (which turns the winding over) are drawn from both sides.
        twoSided = shape is MeshShape.Custom or MeshShape.Plane || Vector3.Dot(Vector3.Cross(r1, r2), r3) < 0f;
        if (shape == MeshShape.Capsule) mesh = _meshes.Capsule(ratio, detail);
        else if (shape != MeshShape.Custom) mesh = _meshes.Shape(shape, detail);
        Drawn++;
        return true;
    }

    /// <summary>
    /// <see cref="Resolve"/> for a part the far crowd draws (a box or round primitive): its matrix and how
    /// many pixels it shows, without the GPU mesh, drawing order, lamp reach and sidedness the crowd has no use for.
    /// </summary>
    private bool PlaceFar(MeshRenderer mr, in Matrix4x4 world, out Matrix4x4 model, out float pixels)
    {
        model = default;
        pixels = 0f;
        var scale = mr.Size;
        var r1 = new Vector3(world.M11, world.M12, world.M13);
        var r2 = new Vector3(world.M21, world.M22, world.M23);
        var r3 = new Vector3(world.M31, world.M32, world.M33);
        var c = Vector3.Transform(mr.Offset, world);
        float size = MathF.Sqrt(MathF.Max(scale.X * scale.X * r1.LengthSquared(),
            MathF.Max(scale.Y * scale.Y * r2.LengthSquared(), scale.Z * scale.Z * r3.LengthSquared())));
        const float radius = 0.8660254f;
        if (!_volume.Sees(c, radius * size)) { Culled++; return false; }
        if (mr.Tiny && _volume.PixelRadius(c, radius * size) < TinyPixels) { Culled++; return false; }
        var shape = mr.Shape;
        if (Meshes.IsRound(shape)) pixels = _volume.PixelRadius(c, 0.5f * (shape is MeshShape.Limb or MeshShape.Trunk ? AcrossSize(scale, r1, r3) : size));
        r1 *= scale.X; r2 *= scale.Y; r3 *= scale.Z;
        model = new Matrix4x4(r1.X, r1.Y, r1.Z, 0f, r2.X, r2.Y, r2.Z, 0f, r3.X, r3.Y, r3.Z, 0f, c.X, c.Y, c.Z, 1f);
        Drawn++;
        return true;
    }

    /// <summary>Whether a lamp reaches a shape; the farthest corner reaches at least the longest axis's end, which settles most without working the corner out.</summary>
    private bool LampsReach(Vector3 glCentre, float half, float longestAxis, Vector3 a, Vector3 b, Vector3 c)
    {
        var frame = _programs.Frame;
        if (frame.Lights == 0) return false;
        return frame.Reaches(glCentre, half * longestAxis) || frame.Reaches(glCentre, Reach(half, a, b, c));
    }

    /// <summary>
    /// How far from its centre a shape held in a cube of that half-width (its own units) reaches under the
    /// axes given: the farthest corner. Exact where the longest axis is not, under a sheared matrix
    /// (a turned joint under a stretched parent), so a lamp is never left out of a part it lights.
    /// </summary>
    public static float Reach(float half, Vector3 a, Vector3 b, Vector3 c) => half * MathF.Sqrt(MathF.Max(
        MathF.Max((a + b + c).LengthSquared(), (a + b - c).LengthSquared()), MathF.Max((a - b + c).LengthSquared(), (a - b - c).LengthSquared())));

    // How wide a lathed shape shows: its round cross-section lies across its X and Z axes, whatever its length.
    private static float AcrossSize(Vector3 scale, Vector3 r1, Vector3 r3) =>
        MathF.Sqrt(MathF.Max(scale.X * scale.X * r1.LengthSquared(), scale.Z * scale.Z * r3.LengthSquared()));

    /// <summary>Casters whose top is lower than this, metres, can shade nothing a lit face looks up from (each looks 5 cm out along its normal).</summary>
    private const float FloorLevel = 0.05f;

    /// <summary>Tiny parts that would cover less than this many pixels from centre to edge are not drawn.</summary>
    private const float TinyPixels = 1.2f;

    /// <summary>Bakes the corner shade of a scene the first time it is drawn, from what stands on its floor.</summary>
    private void BakeCorners()
    {
        _cornersFor = _engine.ActiveScene;
        _feet.Clear();
        var world = _walk.World;
        int drawn = Drawn;
        for (int i = 0; i < world.Count; i++)
        {
            var mr = world[i].mr;
            if (mr.Unlit || !mr.CastsShadow || mr.Color.A < 255 || mr.Surface is Surface.Skin or Surface.Cloth or Surface.Marking) continue;
            if (mr.Shape is MeshShape.Custom or MeshShape.Plane) continue;
            if (!Resolve(mr, _walk.WorldOf(world[i].node), cull: false, out _, out var model, out _, out _)) continue;
            // Only what stands on the floor: the ground itself and what hangs above it are left out.
            float halfHeight = HalfHeight(model);
            if (model.M42 - halfHeight > 0.3f || model.M42 + halfHeight < 0.35f) continue;
            var centre = new Vector2(model.M41, -model.M43);
            _feet.Add(new CornerShade.Footprint(centre, new Vector2(model.M11, -model.M13) * 0.5f, new Vector2(model.M31, -model.M33) * 0.5f,
                mr.Shape is not MeshShape.Box));
        }
        Drawn = drawn;
        if (_cornerMap.Id != 0) Raylib.UnloadTexture(_cornerMap);
        _cornerMap = default;
        if (_corners.Bake(_feet)) _cornerMap = SurfaceNoise.UploadGrey(_corners.Closed, _corners.Size);
        _programs.ReadCorners(_cornerMap, _corners);
    }

    /// <summary>Half the height a unit cube spans under the matrix.</summary>
    private static float HalfHeight(in Matrix4x4 m) => 0.5f * (MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32));

    /// <summary>The longest of a matrix's three axes.</summary>
    public static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    /// <summary>Hands the shadow map what throws shade into its square: the figures near the player, then the rest when it is drawn again.</summary>
    private void CastShadows(Vector3 eye, Vector3 look, SceneLook sceneLook)
    {
        var sun = sceneLook.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(sceneLook.SunDirection) : -Vector3.UnitY;
        if (_shadow.Begin(Gl(eye), Gl(look), Gl(sun), _frame)) _programs.ReadShadow(_shadow.Texture);
        int drawn = Drawn;
        if (_shadow.WantsLive) Cast(figures: true, Gl(eye));
        if (_shadow.Redraws) Cast(figures: false, Gl(eye));
        // Casters are not what the view drew.
        Drawn = drawn;
        _shadow.End(_feed, _frame);
        _programs.Frame.ShadowLookup = Matrix4x4.Transpose(_shadow.ReadFit.Lookup());
    }

    private void Cast(bool figures, Vector3 glEye)
    {
        Cast(_walk.World, figures, glEye);
        // A far look shows inside the figures' range too, on a small window or with a big figure.
        if (figures) Cast(_walk.Far, figures, glEye);
    }

    private void Cast(List<(MeshRenderer mr, int node)> world, bool figures, Vector3 glEye)
    {
        var fit = _shadow.Fit;
        for (int i = 0; i < world.Count; i++)
        {
            var mr = world[i].mr;
            bool live = mr.Surface is Surface.Skin or Surface.Cloth;
            if (live != figures || mr.Unlit || !mr.CastsShadow || mr.Color.A < 255) continue;
            ref readonly var w = ref _walk.WorldOf(world[i].node);
            // Figures' parts are small: where they stand tells whether they can shade the square.
            if (live && (Vector3.DistanceSquared(Gl(w.Translation), glEye) > ShadowMap.LiveRange * ShadowMap.LiveRange || !fit.Covers(Gl(w.Translation), 2f))) continue;
            if (!Resolve(mr, w, cull: false, out var mesh, out var model, out _, out var twoSided)) continue;
            // The floor and the paint on it: nothing lies below them to take their shade, and the floor fills the whole map.
            if (!live && !FullWork && model.M42 + HalfHeight(model) < FloorLevel) continue;
            // Hands, feet and jaws throw specks no one sees under a moving figure: the map's vertex work is saved.
            if (live && MaxScale(model) < ShadowMap.SmallPart) continue;
            // Bounds of the unit shape (custom meshes are let through: the map clips them).
            if (!live && mr.Shape != MeshShape.Custom && !fit.Covers(Gl(model.Translation), 0.8660254f * MaxScale(model))) continue;
            // Shade needs no round outline: the coarsest meshes cast it.
            if (mr.Shape == MeshShape.Capsule) mesh = _meshes.Capsule(mr.Size.Y / MathF.Max(1e-6f, MathF.Abs(mr.Size.X)), Meshes.Details - 1);
            else if (Meshes.IsRound(mr.Shape)) mesh = _meshes.Shape(mr.Shape, Meshes.Details - 1);
            _shadow.Cast(mesh, ToGl(model), live);
        }
    }


    public static void SetCulling(bool twoSided)
    {
        if (twoSided) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
    }

    private void DrawSingle(MeshRenderer mr, in Matrix4x4 model, Mesh mesh, bool twoSided, bool lamps = true)
    {
        SetCulling(twoSided);
        var program = _programs.Single(mr.Surface, mr.Unlit, lamps);
        program.Material.Maps[0].Color = UiRenderer.C(mr.Color);
        Raylib.DrawMesh(mesh, program.Material, ToGl(model));
        _feed.Sent(1, mesh.VertexCount);
    }

    /// <summary>
    /// Our row-vector, left-handed matrix as the window's: mirror Z on both sides (flips the signs of
    /// the entries that mix Z with another axis), then transpose to the column-vector layout.
    /// </summary>
    public static Matrix4x4 ToGl(in Matrix4x4 m) => Matrix4x4.Transpose(MirrorZ(m));

    /// <summary>The same in row-vector layout: a point of the window's space times it lands where the window draws it.</summary>
    public static Matrix4x4 MirrorZ(in Matrix4x4 m)
    {
        var g = m;
        g.M13 = -g.M13; g.M23 = -g.M23; g.M43 = -g.M43;
        g.M31 = -g.M31; g.M32 = -g.M32; g.M34 = -g.M34;
        return g;
    }

    public void Dispose()
    {
        if (!_ready) return;
        _meshes.Dispose();
        _batches.Dispose();
        _crowd.Dispose();
        _shades.Dispose();
        Raylib.UnloadTexture(_noise);
        _sky.Dispose();
        _programs.Dispose();
        _shadow.Dispose();
        _depthOnly.Dispose();
        if (_cornerMap.Id != 0) Raylib.UnloadTexture(_cornerMap);
        _ready = false;
    }
}
