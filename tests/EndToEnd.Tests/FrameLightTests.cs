using System.Numerics;
using ZombieSiege.Desktop;
using ZombieSiege.Platform;

namespace ZombieSiege.EndToEnd.Tests;

/// <summary>The light a frame hands to the lit shaders: the grade folded into its colours, fog as a factor, the nearest lamps.</summary>
public class FrameLightTests
{
    [Theory]
    [InlineData(10f, 30f, 5f, 0f)]
    [InlineData(10f, 30f, 20f, 0.5f)]
    [InlineData(10f, 30f, 45f, 1f)]
    // No fog: nothing fogs however far.
    [InlineData(10f, 0f, 1e6f, 0f)]
    // Fog that starts and ends at once does not divide by nothing.
    [InlineData(10f, 10f, 11f, 1f)]
    public void Fog_factor_grows_from_its_start_to_full_at_its_end(float near, float far, float distance, float expected)
    {
        var f = LightSet.FogFactor(new SceneLook { FogNear = near, FogFar = far });
        Assert.Equal(expected, Math.Clamp(distance * f.X + f.Y, 0f, 1f), 3);
    }

    [Fact]
    public void Light_colours_come_graded_so_the_shader_adds_only_the_lift()
    {
        var look = new SceneLook
        {
            Ambient = new ColorRgba(100, 50, 0), SunColor = new ColorRgba(200, 200, 200), FogColor = new ColorRgba(0, 255, 128),
            Exposure = 1.2f, Lift = new ColorRgba(20, 0, 40), Gain = new ColorRgba(255, 230, 200), Gamma = 1f,
        };
        var frame = new FrameLight();
        new LightSet().Apply(new List<(PointLight, Vector3)>(), look, 1f, Vector3.Zero, frame);
        // What the grade makes of a white face lit by the ambient alone, and of pure fog.
        var lit = Grade.Apply(look, 1f, look.Ambient);
        var fog = Grade.Apply(look, 1f, look.FogColor);
        AssertRgb(lit, frame.Ambient + frame.Lift);
        AssertRgb(fog, frame.FogColor);
        Assert.Equal(0f, frame.GammaCurve, 4);
    }

    [Fact]
    public void The_nearest_lamps_light_the_frame_and_the_places_left_light_nothing()
    {
        var lights = new List<(PointLight, Vector3)>
        {
            (new PointLight { Range = 5f }, new Vector3(40, 0, 0)),
            (new PointLight { Range = 5f, Intensity = 2f }, new Vector3(3, 0, 0)),
            (new PointLight { Range = 5f }, new Vector3(0, 0, 20)),
        };
        var frame = new FrameLight();
        new LightSet().Apply(lights, new SceneLook(), 1f, Vector3.Zero, frame);
        Assert.Equal(3, frame.Lights);
        // Nearest first; w holds 1 / range².
        Assert.Equal(3f, frame.LightPos[0]);
        Assert.Equal(1f / 25f, frame.LightPos[3], 5);
        Assert.Equal(2f, frame.LightColor[0], 3);
        Assert.Equal(-20f, frame.LightPos[1 * 4 + 2]);
        for (int c = 0; c < 3; c++) Assert.Equal(0f, frame.LightColor[3 * 4 + c]);
    }

    [Theory]
    // A lamp 10 m off with a reach of 6 m: a sphere of 3.9 m misses it, one of 4.1 m meets it.
    [InlineData(3.9f, false)]
    [InlineData(4.1f, true)]
    // Inside the reach, or around the lamp.
    [InlineData(0.01f, false)]
    [InlineData(20f, true)]
    public void A_mesh_gets_the_lamps_only_when_its_bounds_meet_one_of_their_reaches(float radius, bool expected)
    {
        var lights = new List<(PointLight, Vector3)> { (new PointLight { Range = 6f }, new Vector3(10, 0, 0)) };
        var frame = new FrameLight();
        new LightSet().Apply(lights, new SceneLook(), 1f, Vector3.Zero, frame);
        Assert.Equal(expected, frame.Reaches(Vector3.Zero, radius));
        // Near the lamp itself always.
        Assert.True(frame.Reaches(SceneRenderer.Gl(new Vector3(12, 0, 0)), 0.01f));
    }

    [Fact]
    public void Without_lamps_nothing_is_reached_and_places_left_over_from_an_earlier_frame_count_for_nothing()
    {
        var frame = new FrameLight();
        var light = new LightSet();
        light.Apply(new List<(PointLight, Vector3)> { (new PointLight { Range = 50f }, Vector3.Zero) }, new SceneLook(), 1f, Vector3.Zero, frame);
        Assert.True(frame.Reaches(Vector3.Zero, 1f));
        light.Apply(new List<(PointLight, Vector3)>(), new SceneLook(), 1f, Vector3.Zero, frame);
        Assert.False(frame.Reaches(Vector3.Zero, 1f));
    }

    [Theory]
    // Turned and scaled alike on all axes: the cube's corner, half the diagonal.
    [InlineData(0f, 0f, 2f, 2f, 2f, 1f, 1f, 1f, false)]
    [InlineData(30f, 0.3f, 1f, 1f, 1f, 1f, 3f, 0.5f, false)]
    [InlineData(70f, 1.1f, 0.3f, 2.5f, 0.4f, 1f, 3f, 0.5f, false)]
    // Tilted half-way under a parent squashed to a rod: sheared, two axes lie along one line and the
    // longest of them falls short of the corner.
    [InlineData(0f, 0.785f, 1f, 1f, 1f, 0.01f, 0.01f, 1f, true)]
    public void A_shape_s_reach_is_its_farthest_corner_under_any_matrix(float turnDegrees, float tilt, float sx, float sy, float sz,
        float px, float py, float pz, bool pastLongestAxis)
    {
        var m = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateFromYawPitchRoll(turnDegrees * MathF.PI / 180f, tilt, 0f) * Matrix4x4.CreateScale(px, py, pz);
        var a = new Vector3(m.M11, m.M12, m.M13);
        var b = new Vector3(m.M21, m.M22, m.M23);
        var c = new Vector3(m.M31, m.M32, m.M33);
        float farthest = 0f;
        foreach (float x in new[] { -0.5f, 0.5f })
            foreach (float y in new[] { -0.5f, 0.5f })
                foreach (float z in new[] { -0.5f, 0.5f })
                    farthest = MathF.Max(farthest, (x * a + y * b + z * c).Length());
        Assert.Equal(farthest, SceneRenderer.Reach(0.5f, a, b, c), 4);
        Assert.Equal(pastLongestAxis, farthest > 0.8660254f * SceneRenderer.MaxScale(m) + 1e-4f);
    }

    private static void AssertRgb(ColorRgba expected, Vector3 actual)
    {
        Assert.Equal(expected.R / 255f, Math.Clamp(actual.X, 0f, 1f), 2);
        Assert.Equal(expected.G / 255f, Math.Clamp(actual.Y, 0f, 1f), 2);
        Assert.Equal(expected.B / 255f, Math.Clamp(actual.Z, 0f, 1f), 2);
    }
}
