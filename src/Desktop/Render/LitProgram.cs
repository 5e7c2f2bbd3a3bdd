using System.Numerics;
using Raylib_cs;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>One compiled lit shader with its uniform places and a material that uses it.</summary>
internal sealed unsafe class LitProgram : IDisposable
{
    private readonly Shader _shader;
    private readonly int _viewPos, _ambient, _sunDir, _sunColor, _lightPos, _lightColor, _lightCount, _fogColor, _fog, _unlit, _surface;
    private readonly Grade.Places _grade;
    private int _lastSurface = -1;
    private int _lastUnlit = -1;
    public Material Material;
    /// <summary>False when the driver refused the code and raylib's plain shader stands in.</summary>
    public bool Compiled { get; }

    /// <param name="paint">Surface patterns built in (high quality) or left out (low).</param>
    public LitProgram(string vertex, bool instanced, bool paint)
    {
        var fragment = paint ? "#version 330\n#define PAINT 1\n" + LitShader.Fragment[(LitShader.Fragment.IndexOf('\n') + 1)..] : LitShader.Fragment;
        _shader = Raylib.LoadShaderFromMemory(vertex, fragment);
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
        _surface = Raylib.GetShaderLocation(_shader, "surface");
        _grade = new Grade.Places(_shader);
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = _shader;
        Material.Maps[0].Color = new Color(255, 255, 255, 255);
    }

    public void SetFrame(SceneLook look, float brightness, Vector3 glCamera, float[] lightPos, float[] lightColor, int lights)
    {
        Raylib.SetShaderValue(_shader, _viewPos, glCamera, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ambient, Grade.Rgb(look.Ambient), ShaderUniformDataType.Vec3);
        var sun = look.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(look.SunDirection) : -Vector3.UnitY;
        Raylib.SetShaderValue(_shader, _sunDir, SceneRenderer.Gl(sun), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _sunColor, Grade.Rgb(look.SunColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogColor, Grade.Rgb(look.FogColor), ShaderUniformDataType.Vec3);
        var fog = look.FogFar > 0 ? new Vector2(look.FogNear, MathF.Max(look.FogNear + 0.01f, look.FogFar)) : Vector2.Zero;
        Raylib.SetShaderValue(_shader, _fog, fog, ShaderUniformDataType.Vec2);
        fixed (float* lp = lightPos) Raylib.SetShaderValueV(_shader, _lightPos, lp, ShaderUniformDataType.Vec4, LightSet.MaxLights);
        fixed (float* lc = lightColor) Raylib.SetShaderValueV(_shader, _lightColor, lc, ShaderUniformDataType.Vec4, LightSet.MaxLights);
        Raylib.SetShaderValue(_shader, _lightCount, lights, ShaderUniformDataType.Int);
        _grade.Set(look, brightness);
    }

    public void ResetUnlit()
    {
        _lastUnlit = -1;
        _lastSurface = -1;
    }

    /// <summary>The surface of the next plain draws (instanced copies bring their own).</summary>
    public void SetSurface(int surface)
    {
        if (surface == _lastSurface || _surface < 0) return;
        Raylib.SetShaderValue(_shader, _surface, surface, ShaderUniformDataType.Int);
        _lastSurface = surface;
    }

    public void SetUnlit(bool unlit)
    {
        int v = unlit ? 1 : 0;
        if (v == _lastUnlit) return;
        Raylib.SetShaderValue(_shader, _unlit, v, ShaderUniformDataType.Int);
        _lastUnlit = v;
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
