using System.Numerics;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Level;

/// <summary>Blasts and wounds shake the view (blasts by their distance), less for a player who asked for calmer pictures, and it settles.</summary>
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

    private static (Harness h, PlayerVitals vitals, ScreenShake shake) Level1()
    {
        var h = new Harness(seed: 3);
        h.Store.SetInt(StoreKeys.IsFirst, 1);
        Car_Selection.SelectedCar = 1;
        h.Load(SceneNames.Level(1));
        h.Tick(0.5f);
        return (h, h.Get<PlayerVitals>(), ScreenShake.Of(h.Engine)!);
    }

    [Theory]
    // blow, health before it (of 100), motion share kept → shake at least / at most
    [InlineData(8f, 100f, 1f, 0.3f, 0.5f)]    // a walker's blow at full health
    [InlineData(8f, 20f, 1f, 0.45f, 0.7f)]    // the same blow near the end
    [InlineData(30f, 100f, 1f, 0.6f, 0.9f)]   // a brute's blow
    [InlineData(8f, 100f, 0.2f, 0.06f, 0.1f)] // calmer pictures
    [InlineData(0f, 100f, 1f, 0f, 0f)]
    public void A_wound_jolts_the_view_harder_as_health_falls_and_it_settles_quickly(float blow, float before, float motion, float least, float most)
    {
        var (h, vitals, shake) = Level1();
        ControlScheme.For(h.Engine).Motion = motion;
        vitals.hitPoints = before;
        vitals.ApplyDamage(blow);
        Assert.InRange(shake.Amount, least, most);
        // Blows in a row hold the jolt; they do not wind it up into a spin.
        for (int i = 0; i < 5; i++) { vitals.hitPoints = before; vitals.ApplyDamage(blow); }
        Assert.InRange(shake.Amount, 0f, most);
        h.Tick(0.6f);
        Assert.Equal(0f, shake.Amount);
    }

    [Fact]
    public void The_death_screen_does_not_shake()
    {
        var (h, vitals, shake) = Level1();
        vitals.hitPoints = 30f;
        vitals.ApplyDamage(20f);
        Assert.True(shake.Amount > 0.3f);
        vitals.ApplyDamage(20f);
        Assert.True(vitals.dead);
        Assert.Equal(0f, shake.Amount);
        vitals.ApplyDamage(20f);
        // Nor does a blast that goes off after the fall (a second barrel of a chain).
        shake.Blast(shake.Transform.Position + new Vector3(1f, 0f, 0f), 4f);
        h.Frame();
        Assert.Equal(0f, shake.Amount);
        Assert.Equal(Vector3.Zero, shake.Angles);
    }
}
