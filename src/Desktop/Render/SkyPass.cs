using System.Numerics;
using Raylib_cs;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>
/// The sky stage: a grid over the far plane, drawn after the opaque world so only the pixels
/// nothing covers are shaded. What varies slowly across the sky (the gradient from the horizon up,
/// where each pixel meets the cloud deck and the stars, how much they fade toward the horizon) is
/// worked out at the grid's corners; a pixel reads the noise tile once for the clouds, once more
/// for stars on looks that have them, and grades the result.
/// </summary>
internal sealed class SkyPass : IDisposable
{
    private const int Columns = 16, Rows = 12;
    private readonly SkyProgram _clouds = new(), _starry = new();
    private Shader _plain;
    private Texture2D _tile;
    private bool _ready;
    /// <summary>Cells of the grid left to the clear in the last frame.</summary>
    public int Skipped { get; private set; }

    /// <param name="noise">The surfaces' noise tile, texels as made: the clouds are drawn from it.</param>
    public void Load(byte[] noise)
    {
        _tile = SurfaceNoise.UploadClouds(SurfaceNoise.Clouds(noise));
        _clouds.Load(Fragment);
        _starry.Load("#version 330\n#define STARS 1\n" + Fragment[(Fragment.IndexOf('\n') + 1)..]);
        _plain = Raylib.LoadShaderFromMemory(Vertex, PlainFragment);
        _ready = _clouds.Ready && _starry.Ready && _plain.Id != 0 && _plain.Id != Rlgl.GetShaderIdDefault();
    }

    /// <param name="view">The camera, for the direction of each corner.</param>
    /// <param name="time">Game seconds, for the clouds' drift.</param>
    /// <param name="skipBelow">Leaves out the cells wholly under the horizon: the frame was cleared to <see cref="BelowColor"/>, which is what they would draw.</param>
    public void Draw(SceneLook look, float brightness, bool detail, in ViewVolume view, Texture2D noise, float time, bool skipBelow)
    {
        var proj = Rlgl.GetMatrixProjection();
        var mv = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        float clouds = Math.Clamp(look.Clouds, 0f, 1f), stars = Math.Clamp(look.Stars, 0f, 1f);
        // Low quality keeps the plain gradient, graded here: no texture read per sky pixel.
        bool shaded = _ready && detail;
        var program = stars > 0f ? _starry : _clouds;
        var drift = new Vector2(time % 10000f * 0.002f, time % 10000f * 0.0007f);
        if (shaded) program.Begin(look, brightness, clouds, stars, drift, noise, _tile);
        else if (_ready) Raylib.BeginShaderMode(_plain);
        var fwd = SceneRenderer.Gl(view.Fwd);
        var right = SceneRenderer.Gl(view.Right);
        var up = SceneRenderer.Gl(view.Up);
        Rlgl.Begin(DrawMode.Quads);
        Skipped = 0;
        for (int j = 0; j < Rows; j++)
            for (int i = 0; i < Columns; i++)
            {
                if (skipBelow && Below(fwd, right, up, view, i, j) && Below(fwd, right, up, view, i + 1, j)
                    && Below(fwd, right, up, view, i, j + 1) && Below(fwd, right, up, view, i + 1, j + 1))
                {
                    Skipped++;
                    continue;
                }
                Corner(look, brightness, shaded, fwd, right, up, view, drift, i, j + 1);
                Corner(look, brightness, shaded, fwd, right, up, view, drift, i, j);
                Corner(look, brightness, shaded, fwd, right, up, view, drift, i + 1, j);
                Corner(look, brightness, shaded, fwd, right, up, view, drift, i + 1, j + 1);
            }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        if (shaded || _ready) Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(mv);
    }

    /// <summary>
    /// The sky under the horizon as both programs draw it: no height, so the bottom colour, no cloud
    /// and no stars, graded. Each cell of the grid is flat, so one whose corners are all under the
    /// horizon draws this colour over every pixel it covers.
    /// </summary>
    public static Color BelowColor(SceneLook look, float brightness) => UiRenderer.C(Grade.Apply(look, brightness, look.SkyBottom));

    /// <summary>Whether a grid corner looks under the horizon (its height clamps to 0).</summary>
    private static bool Below(Vector3 fwd, Vector3 right, Vector3 up, in ViewVolume view, int i, int j)
    {
        float x = i * 2f / Columns - 1f, y = j * 2f / Rows - 1f;
        return fwd.Y + right.Y * (x * view.TanH) + up.Y * (y * view.TanV) <= 0f;
    }

    /// <summary>One grid corner: the gradient colour (alpha: how high above the horizon) and where its ray meets the cloud deck.</summary>
    private static void Corner(SceneLook look, float brightness, bool shaded, Vector3 fwd, Vector3 right, Vector3 up, in ViewVolume view, Vector2 drift, int i, int j)
    {
        float x = i * 2f / Columns - 1f, y = j * 2f / Rows - 1f;
        var d = Vector3.Normalize(fwd + right * (x * view.TanH) + up * (y * view.TanV));
        float rise = Math.Clamp(d.Y, 0f, 1f);
        float t = MathF.Sqrt(rise);
        var c = new ColorRgba(Mix(look.SkyBottom.R, look.SkyTop.R, t), Mix(look.SkyBottom.G, look.SkyTop.G, t), Mix(look.SkyBottom.B, look.SkyTop.B, t), 255);
        if (!shaded) c = Grade.Apply(look, brightness, c);
        // Far parts of the deck crowd toward the horizon.
        var cloud = new Vector2(d.X, d.Z) / (rise + 0.12f) * 0.06f + drift;
        Rlgl.Color4ub(c.R, c.G, c.B, (byte)(rise * 255f + 0.5f));
        Rlgl.TexCoord2f(cloud.X, cloud.Y);
        Rlgl.Vertex3f(x, y, 1f);
    }

    private static byte Mix(byte a, byte b, float t) => (byte)Math.Clamp(a + (b - a) * t + 0.5f, 0f, 255f);

    public void Dispose()
    {
        _clouds.Dispose();
        _starry.Dispose();
        if (_tile.Id != 0) Raylib.UnloadTexture(_tile);
        if (_plain.Id != 0) Raylib.UnloadShader(_plain);
    }

    /// <summary>One compiled sky shader (with or without stars) and its uniform places.</summary>
    private sealed class SkyProgram : IDisposable
    {
        private Shader _shader;
        private int _top, _bottom, _clouds, _stars, _drift, _noise, _tile;
        private Grade.Places _grade;
        public bool Ready { get; private set; }

        public void Load(string fragment)
        {
            _shader = Raylib.LoadShaderFromMemory(Vertex, fragment);
            Ready = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
            _top = Raylib.GetShaderLocation(_shader, "skyTop");
            _bottom = Raylib.GetShaderLocation(_shader, "skyBottom");
            _clouds = Raylib.GetShaderLocation(_shader, "clouds");
            _stars = Raylib.GetShaderLocation(_shader, "stars");
            _drift = Raylib.GetShaderLocation(_shader, "drift");
            _grade = new Grade.Places(_shader);
            _noise = Raylib.GetShaderLocation(_shader, "noise");
            _tile = Raylib.GetShaderLocation(_shader, "cloudTile");
        }

        public void Begin(SceneLook look, float brightness, float clouds, float stars, Vector2 drift, Texture2D noise, Texture2D tile)
        {
            Raylib.BeginShaderMode(_shader);
            Raylib.SetShaderValue(_shader, _top, Grade.Rgb(look.SkyTop), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _bottom, Grade.Rgb(look.SkyBottom), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _clouds, clouds, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_shader, _stars, stars, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_shader, _drift, drift, ShaderUniformDataType.Vec2);
            _grade.Set(look, brightness);
            if (_noise >= 0) Raylib.SetShaderValueTexture(_shader, _noise, noise);
            Raylib.SetShaderValueTexture(_shader, _tile, tile);
        }

        public void Dispose()
        {
            if (_shader.Id != 0) Raylib.UnloadShader(_shader);
        }
    }

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        out vec2 cloudUv;
        void main()
        {
            fragColor = vertexColor;
            cloudUv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = vec4(fragColor.rgb, 1.0); }
        """;

    // A software renderer runs both sides of a branch, so stars are a separate program rather than an if.
    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        in vec2 cloudUv;
        uniform vec3 skyTop;
        uniform vec3 skyBottom;
        uniform float clouds;
        uniform float stars;
        uniform vec2 drift;
        uniform sampler2D noise;
        uniform sampler2D cloudTile;
        out vec4 finalColor;
        """ + "\n" + Grade.Glsl + "\n" + """
        void main()
        {
            vec3 c = fragColor.rgb;
            // How much cloud, and how bright its body (wisps tear the edges and shade the bodies); a
            // two-channel texture reads as grey and alpha.
            vec2 k = texture(cloudTile, cloudUv).ra;
            float cover = smoothstep(1.0 - clouds, 1.15 - clouds * 0.6, k.r);
            vec3 cloud = mix(skyBottom, skyTop, 0.25) * 1.35 + 0.05;
            c = mix(c, cloud * (0.62 + 0.6 * k.g), cover * smoothstep(0.0, 0.25, fragColor.a) * 0.85);
        #ifdef STARS
            // Star cells fixed to the sky: the deck's coordinates without its drift.
            float s = texelFetch(noise, ivec2(floor((cloudUv - drift) * 3200.0)) & 255, 0).b;
            c += vec3(0.9, 0.92, 1.0) * stars * 0.8 * step(0.9975, s) * (1.0 - cover) * smoothstep(0.05, 0.3, fragColor.a);
        #endif
            finalColor = vec4(grade(c), 1.0);
        }
        """;
}

/// <summary>The look's colour grade done on the CPU for what the lit shader does not draw (the sky); the same sums as the shader.</summary>
internal static class Grade
{
    /// <summary>The same grade for a fragment stage: <c>grade(c)</c> and its uniforms, set through <see cref="Places"/>.</summary>
    public const string Glsl = """
        uniform float exposure;
        uniform vec3 lift;
        uniform vec3 gain;
        uniform float gammaInv;
        vec3 grade(vec3 c)
        {
            c = lift + (gain - lift) * (c * exposure);
            // Gamma as a cheap curve through 0 and 1 (a power per pixel costs a software renderer dearly).
            c = clamp(c, 0.0, 1.0);
            return c + (1.0 - gammaInv) * c * (1.0 - c);
        }
        """;

    /// <summary>Where one program keeps the grade's uniforms.</summary>
    public readonly struct Places
    {
        private readonly Shader _shader;
        private readonly int _exposure, _lift, _gain, _gammaInv;

        public Places(Shader shader)
        {
            _shader = shader;
            _exposure = Raylib.GetShaderLocation(shader, "exposure");
            _lift = Raylib.GetShaderLocation(shader, "lift");
            _gain = Raylib.GetShaderLocation(shader, "gain");
            _gammaInv = Raylib.GetShaderLocation(shader, "gammaInv");
        }

        public void Set(SceneLook look, float brightness)
        {
            Raylib.SetShaderValue(_shader, _exposure, look.Exposure, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_shader, _lift, Rgb(look.Lift), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _gain, Rgb(look.Gain), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _gammaInv, 1f / GammaOf(look, brightness), ShaderUniformDataType.Float);
        }
    }

    public static Vector3 Rgb(ColorRgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    /// <summary>The grade's linear part per channel, (gain - lift) · exposure: folded into light colours on the CPU, so the shader adds only the lift.</summary>
    public static Vector3 Scale(SceneLook look) => (Rgb(look.Gain) - Rgb(look.Lift)) * look.Exposure;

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
