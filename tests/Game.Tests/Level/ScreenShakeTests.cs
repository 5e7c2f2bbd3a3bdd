using System.Numerics;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Level;

/// <summary>Blasts shake the view by their distance, less for a player who asked for calmer pictures, and it settles.</summary>
public class ScreenShakeTests
{
    [Theory]
    // blast distance (m), motion share kept → shake at least / at most
    [InlineData(2f, 1f, 0.7f, 1f)]
    [InlineData(12f, 1f, 0.2f, 0.6f)]
    [InlineData(40f, 1f, 0f, 0f)]
    [InlineData(2f, 0.2f, 0.1f, 0.25f)]
    public void A_blast_shakes_the_view_by_its_distance_and_the_setting(float distance, float motion, float least, float most)
    {
        var h = new Harness(seed: 3);
        h.Scene("range", s => BenchScenes.Survival(s, 0));
        h.Tick(1f);
        ControlScheme.For(h.Engine).Motion = motion;
        var cam = CameraView.Main(h.Engine)!;
        var shake = ScreenShake.Of(h.Engine)!;
        var at = cam.Transform.Position + cam.Transform.Forward * distance;
        var g = h.Engine.Create("Barrel");
        g.Transform.Position = at;
        var bomb = g.Add(new Explosive { damage = 0f, radius = 6f });
        h.Frame();
        bomb.Explode();
        Assert.InRange(shake.Amount, least, most);

        var calm = cam.Transform.Rotation;
        float turned = 0f;
        for (int i = 0; i < 10; i++) { h.Frame(); turned = MathF.Max(turned, Rotation3.Angle(calm, cam.Transform.Rotation)); }
        if (most > 0f) Assert.True(turned > 0.01f, $"the view turned {turned}°");
        Assert.True(turned <= ScreenShake.MaxDegrees * 2f, $"the view turned {turned}°");
        h.Tick(1.5f);
        Assert.Equal(0f, shake.Amount);
        Assert.Equal(Vector3.Zero, shake.Angles);
    }
}
