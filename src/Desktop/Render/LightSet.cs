using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>The frame's light stage: the nearest few point lights to the camera light the whole view.</summary>
internal sealed class LightSet
{
    public const int MaxLights = 4;
    private readonly float[] _pos = new float[4 * MaxLights];
    private readonly float[] _color = new float[4 * MaxLights];

    /// <summary>Picks from <paramref name="lights"/> (blanking the ones taken) and hands the frame's light to both programs.</summary>
    public void Apply(List<(PointLight light, Vector3 pos)> lights, SceneLook look, float brightness, Vector3 camPos, LitProgram single, LitProgram instanced)
    {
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
            _pos[count * 4] = gp.X; _pos[count * 4 + 1] = gp.Y; _pos[count * 4 + 2] = gp.Z; _pos[count * 4 + 3] = l.Range;
            var c = new Vector3(l.Color.R / 255f, l.Color.G / 255f, l.Color.B / 255f) * l.Intensity;
            _color[count * 4] = c.X; _color[count * 4 + 1] = c.Y; _color[count * 4 + 2] = c.Z; _color[count * 4 + 3] = 1;
            count++;
        }
        var gcam = SceneRenderer.Gl(camPos);
        single.SetFrame(look, brightness, gcam, _pos, _color, count);
        instanced.SetFrame(look, brightness, gcam, _pos, _color, count);
    }
}
