using System.Numerics;
using Raylib_cs;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>
/// The sky stage: a screen-filling quad on the far plane, drawn after the opaque world so only the
/// pixels nothing covers are shaded. The gradient runs from the horizon up; clouds drift on a plane
/// overhead and stars show where the look has them, both read from the surface noise tile.
/// </summary>
internal sealed class SkyPass : IDisposable
{
    private Shader _shader;
    private int _top, _bottom, _fwd, _right, _up, _tan, _screen, _clouds, _stars, _time, _exposure, _lift, _gain, _gammaInv, _noise;
    private bool _ready;

    public void Load()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _ready = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        _top = Raylib.GetShaderLocation(_shader, "skyTop");
        _bottom = Raylib.GetShaderLocation(_shader, "skyBottom");
        _fwd = Raylib.GetShaderLocation(_shader, "camFwd");
        _right = Raylib.GetShaderLocation(_shader, "camRight");
        _up = Raylib.GetShaderLocation(_shader, "camUp");
        _tan = Raylib.GetShaderLocation(_shader, "tanHalf");
        _screen = Raylib.GetShaderLocation(_shader, "screen");
        _clouds = Raylib.GetShaderLocation(_shader, "clouds");
        _stars = Raylib.GetShaderLocation(_shader, "stars");
        _time = Raylib.GetShaderLocation(_shader, "time");
        _exposure = Raylib.GetShaderLocation(_shader, "exposure");
        _lift = Raylib.GetShaderLocation(_shader, "lift");
        _gain = Raylib.GetShaderLocation(_shader, "gain");
        _gammaInv = Raylib.GetShaderLocation(_shader, "gammaInv");
        _noise = Raylib.GetShaderLocation(_shader, "noise");
    }

    private static Vector3 Rgb(ColorRgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    /// <param name="view">The camera, for the direction of each pixel.</param>
    /// <param name="time">Game seconds, for the clouds' drift.</param>
    public void Draw(SceneLook look, float brightness, bool detail, in ViewVolume view, Vector2 screen, Texture2D noise, float time)
    {
        var proj = Rlgl.GetMatrixProjection();
        var mv = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        // Low quality keeps the plain gradient of vertex colours: no work per sky pixel.
        bool shaded = _ready && detail;
        if (shaded)
        {
            Raylib.BeginShaderMode(_shader);
            Raylib.SetShaderValue(_shader, _top, Rgb(look.SkyTop), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _bottom, Rgb(look.SkyBottom), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _fwd, SceneRenderer.Gl(view.Fwd), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _right, SceneRenderer.Gl(view.Right), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _up, SceneRenderer.Gl(view.Up), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _tan, new Vector2(view.TanH, view.TanV), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_shader, _screen, screen, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_shader, _clouds, detail ? Math.Clamp(look.Clouds, 0f, 1f) : 0f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_shader, _stars, detail ? Math.Clamp(look.Stars, 0f, 1f) : 0f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_shader, _time, time % 10000f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_shader, _exposure, look.Exposure, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_shader, _lift, Rgb(look.Lift), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _gain, Rgb(look.Gain), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _gammaInv, 1f / Grade.GammaOf(look, brightness), ShaderUniformDataType.Float);
            Raylib.SetShaderValueTexture(_shader, _noise, noise);
        }
        var top = Grade.Apply(look, brightness, look.SkyTop);
        var bottom = Grade.Apply(look, brightness, look.SkyBottom);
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
        if (shaded) Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(mv);
    }

    public void Dispose()
    {
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
    }

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        uniform vec3 skyTop;
        uniform vec3 skyBottom;
        uniform vec3 camFwd;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec2 tanHalf;
        uniform vec2 screen;
        uniform float clouds;
        uniform float stars;
        uniform float time;
        uniform float exposure;
        uniform vec3 lift;
        uniform vec3 gain;
        uniform float gammaInv;
        uniform sampler2D noise;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / screen * 2.0 - 1.0;
            vec3 d = normalize(camFwd + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
            float up = clamp(d.y, 0.0, 1.0);
            vec3 c = mix(skyBottom, skyTop, sqrt(up));
            if (d.y > 0.0)
            {
                // A cloud deck overhead: far parts crowd toward the horizon, where they thin out.
                vec2 uv = d.xz / (d.y + 0.12) * 0.06 + vec2(time * 0.002, time * 0.0007);
                vec4 n = texture(noise, uv);
                // Wisps: a finer read of the same tile tears the edges and shades the bodies of the clouds.
                float wisp = texture(noise, uv * 4.3 + vec2(0.19, 0.53)).g;
                float cover = smoothstep(1.0 - clouds, 1.15 - clouds * 0.6, n.r * 0.62 + n.g * 0.23 + wisp * 0.15);
                vec3 cloud = mix(skyBottom, skyTop, 0.25) * 1.35 + 0.05;
                c = mix(c, cloud * (0.62 + 0.3 * n.g + 0.3 * wisp), cover * smoothstep(0.0, 0.25, d.y) * 0.85);
                if (stars > 0.0)
                {
                    ivec2 cell = ivec2(mod(floor(d.xz / (d.y + 0.4) * 300.0), 256.0));
                    float s = texelFetch(noise, cell, 0).b;
                    c += vec3(0.9, 0.92, 1.0) * stars * 0.8 * step(0.9975, s) * (1.0 - cover) * smoothstep(0.05, 0.3, d.y);
                }
            }
            c = lift + (gain - lift) * (c * exposure);
            c = clamp(c, 0.0, 1.0);
            c += (1.0 - gammaInv) * c * (1.0 - c);
            finalColor = vec4(c, 1.0);
        }
        """;
}

/// <summary>The look's colour grade done on the CPU for what the lit shader does not draw (the sky); the same sums as the shader.</summary>
internal static class Grade
{
    /// <param name="brightness">The player's brightness setting, multiplying every look's gamma.</param>
    public static float GammaOf(SceneLook look, float brightness) => Math.Clamp(look.Gamma * brightness, 0.1f, 5f);

    public static ColorRgba Apply(SceneLook look, float brightness, ColorRgba c)
    {
        float inv = 1f / GammaOf(look, brightness);
        byte One(byte v, byte lift, byte gain)
        {
            float l = lift / 255f, g = gain / 255f;
            float x = l + (g - l) * (v / 255f * look.Exposure);
            x = Math.Clamp(x, 0f, 1f);
            x += (1f - inv) * x * (1f - x);
            return (byte)Math.Clamp(x * 255f + 0.5f, 0f, 255f);
        }
        return new ColorRgba(One(c.R, look.Lift.R, look.Gain.R), One(c.G, look.Lift.G, look.Gain.G), One(c.B, look.Lift.B, look.Gain.B), c.A);
    }
}
