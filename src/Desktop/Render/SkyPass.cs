using System.Numerics;
using Raylib_cs;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>The sky stage: a screen-filling gradient on the far plane, drawn after the opaque world so only the pixels nothing covers are filled.</summary>
internal static class SkyPass
{
    public static void Draw(SceneLook look, float brightness)
    {
        var proj = Rlgl.GetMatrixProjection();
        var view = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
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
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
    }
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
