using System.Numerics;
using Raylib_cs;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>
/// Two see-through layers over the whole screen (a plain wash, then a picture over it, as the hurt
/// flash and the vignette) blended in one pass: each full-screen blend costs a software renderer
/// as much as shading a frame's sky, and the two sums fold into one premultiplied colour.
/// </summary>
internal sealed class ScreenTint : IDisposable
{
    private Shader _shader;
    private int _under;
    public bool Ready { get; private set; }

    public void Load()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        Ready = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        if (Ready) _under = Raylib.GetShaderLocation(_shader, "under");
    }

    /// <summary>Whether a box is one whole-screen layer and nothing else: an unclipped rectangle image, no outline, no text or control.</summary>
    public static bool IsLayer(UiBox box, Vector2 screen, bool picture, out UiImage image)
    {
        image = null!;
        var o = box.Owner;
        if (o.Get<UiImage>() is not { IsLive: true } img || img.Color.A == 0) return false;
        if ((img.Picture != null) != picture || img.Fill != FillMode.None || img.Shape != ImageShape.Rect) return false;
        if (img.Outline > 0 && img.OutlineColor.A > 0) return false;
        if (o.Get<UiButton>() is { IsLive: true } || o.Get<UiText>() is { IsLive: true } || o.Get<UiToggle>() is { IsLive: true }
            || o.Get<UiSlider>() is { IsLive: true } || o.Get<UiDropdown>() is { IsLive: true }) return false;
        if (!Covers(box.Rect, screen) || !Covers(box.Clip, screen)) return false;
        image = img;
        return true;
    }

    private static bool Covers(ScreenRect r, Vector2 screen) => r.X <= 0 && r.Y <= 0 && r.Right >= screen.X && r.Bottom >= screen.Y;

    /// <summary>Draws the wash of colour <paramref name="under"/> and the picture over it, tinted, stretched over <paramref name="dest"/>.</summary>
    public void Draw(Color under, Texture2D picture, Rectangle dest, Color tint)
    {
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _under, new Vector4(under.R, under.G, under.B, under.A) / 255f, ShaderUniformDataType.Vec4);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, picture.Height), dest, Vector2.Zero, 0f, tint);
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (Ready) Raylib.UnloadShader(_shader);
        Ready = false;
    }

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 uv;
        out vec4 tint;
        void main()
        {
            uv = vertexTexCoord;
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The wash over the frame, then the picture over that: frame · (1 - a₁)(1 - a₂) + wash · a₁(1 - a₂) + picture · a₂.
    private const string Fragment = """
        #version 330
        in vec2 uv;
        in vec4 tint;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 under;
        out vec4 finalColor;
        void main()
        {
            vec4 top = texture(texture0, uv) * tint * colDiffuse;
            finalColor = vec4(under.rgb * (under.a * (1.0 - top.a)) + top.rgb * top.a, 1.0 - (1.0 - under.a) * (1.0 - top.a));
        }
        """;
}
