using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>The frame's light stage: the nearest few point lights to the camera light the whole view.</summary>
internal sealed class LightSet
{
    public const int MaxLights = 4;

    /// <summary>Picks from <paramref name="lights"/> (blanking the ones taken) and writes the frame's light for the lit programs.</summary>
    public void Apply(List<(PointLight light, Vector3 pos)> lights, SceneLook look, float brightness, Vector3 camPos, FrameLight frame)
    {
        var pos = frame.LightPos;
        var color = frame.LightColor;
        var scale = Grade.Scale(look);
        int count = 0;
        for (int pick = 0; pick < MaxLights; pick++)
        {
            int best = -1;
            float bestD = float.MaxValue;
            for (int i = 0; i < lights.Count; i++)
            {
                if (lights[i].light == null) continue;
                float d = Vector3.DistanceSquared(lights[i].pos, camPos) - lights[i].light.Range * lights[i].light.Range;
                if (d < bestD) { bestD = d; best = i; }
            }
            if (best < 0) break;
            var (l, p) = lights[best];
            lights[best] = (null!, p);
            var gp = SceneRenderer.Gl(p);
            pos[count * 4] = gp.X; pos[count * 4 + 1] = gp.Y; pos[count * 4 + 2] = gp.Z; pos[count * 4 + 3] = 1f / (l.Range * l.Range);
            frame.Range[count] = l.Range;
            var c = Grade.Rgb(l.Color) * l.Intensity * scale;
            color[count * 4] = c.X; color[count * 4 + 1] = c.Y; color[count * 4 + 2] = c.Z; color[count * 4 + 3] = 1;
            count++;
        }
        // Unused places light nothing, so the shader may run all of them without a branch.
        for (int k = count; k < MaxLights; k++)
        {
            color[k * 4] = color[k * 4 + 1] = color[k * 4 + 2] = 0f;
            pos[k * 4 + 3] = 1f;
        }
        frame.Lights = count;
        frame.Eye = SceneRenderer.Gl(camPos);
        frame.Ambient = Grade.Rgb(look.Ambient) * scale;
        var sun = look.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(look.SunDirection) : -Vector3.UnitY;
        frame.SunDir = SceneRenderer.Gl(sun);
        frame.SunColor = Grade.Rgb(look.SunColor) * scale;
        frame.Lift = Grade.Rgb(look.Lift);
        frame.FogColor = frame.Lift + Grade.Rgb(look.FogColor) * scale;
        frame.Fog = FogFactor(look);
        frame.GammaCurve = 1f - 1f / Grade.GammaOf(look, brightness);
        frame.Stamp++;
    }

    /// <summary>Fog as a factor of the distance d: clamp(d·x + y, 0, 1). No fog starts out of reach, so the shader needs no branch for it.</summary>
    public static Vector2 FogFactor(SceneLook look)
    {
        if (look.FogFar <= 0) return new Vector2(0f, -1f);
        float span = MathF.Max(0.01f, look.FogFar - look.FogNear);
        return new Vector2(1f / span, -look.FogNear / span);
    }
}
