/*
 * Checks that Flicker varies a light's strength and colour within limits, and that the harness
 * seed alone decides how, by recording two seconds of frames.
 */
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Content;

public class FlickerTests
{
    private static List<(float intensity, byte g, byte b)> Burn(int seed)
    {
        PointLight light = null!;
        // The game is not registered, so the scene holds little besides the light and its flicker.
        var h = new Harness(seed, registerGame: false, dt: 1f / 30f).Scene("fire", s =>
        {
            var o = s.Engine.Create("Flame");
            light = o.Add(new PointLight { Color = new ColorRgba(255, 150, 60), Range = 9f, Intensity = 1.4f });
            o.Add(new Flicker { light = true });
        });
        var seen = new List<(float, byte, byte)>();
        for (int i = 0; i < 60; i++)
        {
            h.Frame();
            seen.Add((light.Intensity, light.Color.G, light.Color.B));
        }
        return seen;
    }

    [Fact]
    public void A_fire_light_wavers_in_strength_and_colour_and_wavers_the_same_way_in_a_run_of_the_same_seed()
    {
        var a = Burn(7);
        // The comparison is exact, so a random source outside the seed would break it.
        Assert.Equal(a, Burn(7));
        Assert.True(a.Select(x => x.intensity).Distinct().Count() > 20, "the strength holds still");
        Assert.True(a.Select(x => x.g).Distinct().Count() > 5, "the colour holds still");
        // The limits are 0.3 either side of the starting 1.4; green below gets 35 either side of
        // 150.
        Assert.All(a, x => Assert.InRange(x.intensity, 1.1f, 1.7f));
        // Red stays, the warmth shifts round the fire's own colour.
        Assert.All(a, x => Assert.InRange(x.g, 115, 185));
    }
}
