using System.Numerics;
using Raylib_cs;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>The light of one frame, handed to each lit program the first time it draws in that frame.</summary>
internal sealed class FrameLight
{
    public readonly float[] LightPos = new float[4 * LightSet.MaxLights];
    public readonly float[] LightColor = new float[4 * LightSet.MaxLights];
    public int Lights;
    /// <summary>Each light's range, metres: past it a light adds nothing.</summary>
    public readonly float[] Range = new float[LightSet.MaxLights];

    /// <summary>True when one of the frame's point lights reaches into the sphere (window space).</summary>
    public bool Reaches(Vector3 glCentre, float radius)
    {
        for (int i = 0; i < Lights; i++)
        {
            float dx = LightPos[i * 4] - glCentre.X, dy = LightPos[i * 4 + 1] - glCentre.Y, dz = LightPos[i * 4 + 2] - glCentre.Z;
            float reach = Range[i] + radius;
            if (dx * dx + dy * dy + dz * dz < reach * reach) return true;
        }
        return false;
    }
    /// <summary>Light colours as graded: exposure and gain folded in; the fog colour with the lift too.</summary>
    public Vector3 Eye, Ambient, SunDir, SunColor, FogColor, Lift;
    /// <summary>Fog as a factor of distance: (1 / span, -start / span).</summary>
    public Vector2 Fog;
    /// <summary>1 - 1/gamma: the bend of the cheap gamma curve.</summary>
    public float GammaCurve;
    /// <summary>Window space to the shadow map's texture coordinates and depth, as the window takes matrices.</summary>
    public Matrix4x4 ShadowLookup;
    /// <summary>Where the corner shade lies: its corner (x, z) and 1 / its width; a width of 0 reads nothing.</summary>
    public Vector4 CornerRect;
    /// <summary>Bumped once a frame: a program whose stamp differs sets its uniforms again.</summary>
    public long Stamp;
}

/// <summary>One compiled lit shader (one surface, plain or instanced, lit or not) with its uniform places and a material that uses it.</summary>
internal sealed unsafe class LitProgram : IDisposable
{
    private readonly Shader _shader;
    private readonly int _viewPos, _ambient, _sunDir, _sunColor, _lightPos, _lightColor, _lightCount, _fogColor, _fog, _lift, _gammaCurve, _shadowMat, _cornerRect;
    private readonly bool _unlit;
    private long _stamp = -1;
    public Material Material;
    /// <summary>False when the driver refused the code and raylib's plain shader stands in.</summary>
    public bool Compiled { get; }

    /// <param name="shadow">The shadow map to read, or null for none.</param>
    /// <param name="crowd">The far crowd's program, lit by vertex (the others are ignored but <paramref name="shadow"/>).</param>
    /// <param name="lamps">Whether it adds the point lights.</param>
    public LitProgram(bool instanced, int surface, bool unlit, Texture2D? shadow = null, bool crowd = false, bool lamps = true)
    {
        _unlit = unlit;
        bool shaded = shadow != null && !unlit;
        _shader = crowd ? Raylib.LoadShaderFromMemory(LitShader.CrowdVertex(shaded), LitShader.CrowdFragment)
            : Raylib.LoadShaderFromMemory(LitShader.VertexFor(instanced, shaded), LitShader.Fragment(surface, unlit, shaded, lamps));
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
        _lift = Raylib.GetShaderLocation(_shader, "lift");
        _gammaCurve = Raylib.GetShaderLocation(_shader, "gammaCurve");
        _shadowMat = Raylib.GetShaderLocation(_shader, "shadowMat");
        _cornerRect = Raylib.GetShaderLocation(_shader, "cornerRect");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = _shader;
        Material.Maps[0].Color = new Color(255, 255, 255, 255);
        if (shaded)
        {
            // The material's second and fourth maps are bound to those texture units at each draw.
            _shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(_shader, "shadowMap");
            _shader.Locs[(int)ShaderLocationIndex.MapRoughness] = Raylib.GetShaderLocation(_shader, "cornerMap");
            Material.Shader = _shader;
            Material.Maps[1].Texture = shadow!.Value;

        }
    }

    /// <summary>Makes sure the program holds this frame's light before it draws.</summary>
    public LitProgram For(FrameLight f)
    {
        if (_stamp == f.Stamp || _unlit) return this;
        _stamp = f.Stamp;
        Raylib.SetShaderValue(_shader, _viewPos, f.Eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ambient, f.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _sunDir, f.SunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _sunColor, f.SunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogColor, f.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fog, f.Fog, ShaderUniformDataType.Vec2);
        fixed (float* lp = f.LightPos) Raylib.SetShaderValueV(_shader, _lightPos, lp, ShaderUniformDataType.Vec4, LightSet.MaxLights);
        fixed (float* lc = f.LightColor) Raylib.SetShaderValueV(_shader, _lightColor, lc, ShaderUniformDataType.Vec4, LightSet.MaxLights);
        Raylib.SetShaderValue(_shader, _lightCount, f.Lights, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _lift, f.Lift, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _gammaCurve, f.GammaCurve, ShaderUniformDataType.Float);
        if (_shadowMat >= 0) Raylib.SetShaderValueMatrix(_shader, _shadowMat, f.ShadowLookup);
        if (_cornerRect >= 0) Raylib.SetShaderValue(_shader, _cornerRect, f.CornerRect, ShaderUniformDataType.Vec4);
        return this;
    }

    /// <summary>Points a shadowed program at this frame's map (others ignore it).</summary>
    public void ReadShadow(Texture2D map)
    {
        if (Material.Maps[1].Texture.Id != 0) Material.Maps[1].Texture = map;
    }

    /// <summary>Points a shadowed program at a place's corner shade.</summary>
    public void ReadCorners(Texture2D map)
    {
        if (Material.Maps[1].Texture.Id != 0 && map.Id != 0) Material.Maps[3].Texture = map;
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}

/// <summary>
/// Every lit program: one a surface, plain and instanced, with and without the point lights, reading the shadow map when there is one;
/// the unlit pair; and for low quality a colour-alone pair without shadows that draws every surface.
/// </summary>
internal sealed unsafe class LitPrograms : IDisposable
{
    private static readonly int Surfaces = Enum.GetValues<Surface>().Length;
    private readonly LitProgram[] _single = new LitProgram[Surfaces], _instanced = new LitProgram[Surfaces];
    // The same without the point lights, for what none of the frame's lamps reaches.
    private readonly LitProgram[] _darkSingle = new LitProgram[Surfaces], _darkInstanced = new LitProgram[Surfaces];
    private readonly LitProgram _unlitSingle, _unlitInstanced, _plainSingle, _plainInstanced, _crowd, _plainCrowd;
    public readonly FrameLight Frame = new();
    public bool Painted = true;
    /// <summary>False when the driver refused one of them.</summary>
    public bool Compiled { get; private set; } = true;

    public LitPrograms(Texture2D noise, Texture2D? shadow)
    {
        for (int s = 0; s < Surfaces; s++)
        {
            _single[s] = Made(new LitProgram(instanced: false, s, unlit: false, shadow), noise);
            _instanced[s] = Made(new LitProgram(instanced: true, s, unlit: false, shadow), noise);
            _darkSingle[s] = Made(new LitProgram(instanced: false, s, unlit: false, shadow, lamps: false), noise);
            _darkInstanced[s] = Made(new LitProgram(instanced: true, s, unlit: false, shadow, lamps: false), noise);
        }
        _unlitSingle = Made(new LitProgram(instanced: false, 0, unlit: true), noise);
        _unlitInstanced = Made(new LitProgram(instanced: true, 0, unlit: true), noise);
        _plainSingle = Made(new LitProgram(instanced: false, 0, unlit: false), noise);
        _plainInstanced = Made(new LitProgram(instanced: true, 0, unlit: false), noise);
        _crowd = Made(new LitProgram(instanced: false, 0, unlit: false, shadow, crowd: true), noise);
        _plainCrowd = Made(new LitProgram(instanced: false, 0, unlit: false, crowd: true), noise);
    }

    private LitProgram Made(LitProgram p, Texture2D noise)
    {
        p.Material.Maps[0].Texture = noise;
        // Until a place's corners are baked any plain map stands in: cornerRect's weight of 0 reads nothing from it.
        if (p.Material.Maps[1].Texture.Id != 0) p.Material.Maps[3].Texture = noise;
        if (!p.Compiled) Compiled = false;
        return p;
    }

    /// <param name="lamps">False when none of the frame's point lights reaches what is drawn.</param>
    public LitProgram Single(Surface s, bool unlit, bool lamps = true) => (unlit ? _unlitSingle : !Painted ? _plainSingle : lamps ? _single[Index(s)] : _darkSingle[Index(s)]).For(Frame);
    public LitProgram Instanced(Surface s, bool unlit, bool lamps = true) => (unlit ? _unlitInstanced : !Painted ? _plainInstanced : lamps ? _instanced[Index(s)] : _darkInstanced[Index(s)]).For(Frame);

    /// <summary>The far crowd's program, in shadow where the others are.</summary>
    public LitProgram Crowd => (Painted ? _crowd : _plainCrowd).For(Frame);

    private static int Index(Surface s) => (int)s < Surfaces ? (int)s : 0;

    public void ReadShadow(Texture2D map)
    {
        for (int s = 0; s < Surfaces; s++)
        {
            _single[s].ReadShadow(map);
            _instanced[s].ReadShadow(map);
            _darkSingle[s].ReadShadow(map);
            _darkInstanced[s].ReadShadow(map);
        }
        _crowd.ReadShadow(map);
    }

    public void ReadCorners(Texture2D map, CornerShade corners)
    {
        for (int s = 0; s < Surfaces; s++)
        {
            _single[s].ReadCorners(map);
            _instanced[s].ReadCorners(map);
            _darkSingle[s].ReadCorners(map);
            _darkInstanced[s].ReadCorners(map);
        }
        Frame.CornerRect = map.Id != 0 ? new Vector4(corners.Min.X, corners.Min.Y, 1f / corners.Extent, 1f) : Vector4.Zero;
        Frame.Stamp++;
    }

    /// <summary>
    /// Draws a speck of nothing with every program: a software renderer builds each program's code
    /// for the blend state at its first draw, which would be a hitch the first time a surface shows.
    /// </summary>
    public void WarmUp(Mesh mesh)
    {
        var none = new Matrix4x4();
        var one = new[] { none };
        for (int s = 0; s < Surfaces; s++)
        {
            Raylib.DrawMesh(mesh, _single[s].For(Frame).Material, none);
            Raylib.DrawMeshInstanced(mesh, _instanced[s].For(Frame).Material, one, 1);
            Raylib.DrawMesh(mesh, _darkSingle[s].For(Frame).Material, none);
            Raylib.DrawMeshInstanced(mesh, _darkInstanced[s].For(Frame).Material, one, 1);
        }
        foreach (var p in new[] { _unlitSingle, _plainSingle, _crowd, _plainCrowd }) Raylib.DrawMesh(mesh, p.For(Frame).Material, none);
        foreach (var p in new[] { _unlitInstanced, _plainInstanced }) Raylib.DrawMeshInstanced(mesh, p.For(Frame).Material, one, 1);
    }

    public void Dispose()
    {
        foreach (var p in _single) p.Dispose();
        foreach (var p in _instanced) p.Dispose();
        foreach (var p in _darkSingle) p.Dispose();
        foreach (var p in _darkInstanced) p.Dispose();
        _unlitSingle.Dispose();
        _unlitInstanced.Dispose();
        _plainSingle.Dispose();
        _plainInstanced.Dispose();
        _crowd.Dispose();
        _plainCrowd.Dispose();
    }
}
