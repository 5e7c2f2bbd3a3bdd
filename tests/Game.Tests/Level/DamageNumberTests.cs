/*
 * Fires one real shot at a walker on the bench range and checks the damage number it leaves. The
 * display option is switched through Comforts before the shot, and DamageNumbers then tells how
 * many numbers are up and what the newest says.
 */
using System.Numerics;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Level;

/// <summary>Floating damage numbers: only with the display option on, one per blast on one enemy, gone after a moment.</summary>
public class DamageNumberTests
{
    [Theory]
    [InlineData(false, 0, false)]
    [InlineData(true, 0, true)]
    [InlineData(true, 2, true)]
    public void A_hit_shows_its_damage_only_with_the_option_on(bool option, int slot, bool shown)
    {
        var h = new Harness(seed: 5);
        h.Scene("range", s => BenchScenes.Survival(s, 0));
        h.Tick(1f);
        var comforts = Comforts.Of(h.Engine)!;
        Assert.False(comforts.Current.DamageNumbers);
        comforts.Set(comforts.Current with { DamageNumbers = option });
        // The fallback of -1 would show up if the option had been changed in memory but not
        // written to the store.
        if (option) Assert.Equal(1, h.Store.GetInt(ComfortSettings.DamageNumbers, -1));
        var set = h.Get<WeaponSet>();
        set.SelectWeapon(slot);
        h.Tick(1f);
        var cam = CameraView.Main(h.Engine)!;
        var ahead = cam.Transform.Forward;
        // The view direction loses its height, so the walker stands on the ground ahead, turned to
        // face the player.
        var at = cam.Transform.Position + new Vector3(ahead.X, 0, ahead.Z) * 4f;
        at.Y = 0.02f;
        var zombie = h.Engine.Instantiate(EnemyKinds.Template("walker"), at, Rotation3.Yaw(Rotation3.YawOf(-ahead)), null, null);
        h.Frame();
        var health = zombie.Get<NpcHealth>()!;
        float before = health.hitPoints;
        // Aim at the chest.
        var look = h.Get<LookControl>();
        var chest = at + new Vector3(0, 1.2f, 0) - cam.Transform.Position;
        // Positive pitch looks down: a chest 0.4 below the eye and 4 away gives about 5.7 degrees.
        look.SetLook(Rotation3.YawOf(chest), -MathF.Atan2(chest.Y, new Vector2(chest.X, chest.Z).Length()) * Rotation3.Rad2Deg);
        h.Frame();
        var gun = set.current!;
        gun.ammo = 5;
        gun.Fire();
        Assert.True(health.hitPoints < before, "the shot hit");
        var numbers = h.Get<DamageNumbers>();
        Assert.Equal(shown ? 1 : 0, numbers.Shown);
        if (shown)
        {
            // Damage beyond the last hit point isn't counted, and fractions round up. Taking off
            // 0.01 first keeps float noise from adding a point: 12.001 gives 12, not 13.
            int dealt = (int)MathF.Ceiling(before - MathF.Max(0f, health.hitPoints) - 0.01f);
            Assert.Equal(dealt.ToString(), numbers.Newest);
        }
        h.Tick(DamageNumbers.Life + 0.2f);
        Assert.Equal(0, numbers.Shown);
    }
}
