/*
 * Exercises the player's weapons and movement in the real first level instead of a hand-made
 * scene. The Level helper stores the flags, picks the gun, loads the scene and lets it run for a
 * second. Tests then feed PlayerInput as a player would, by look, held action or tap, step the
 * harness and read the result from components such as WeaponSet and PlayerWalker.
 */
using System.Numerics;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Level;

/// <summary>The player's kit inside Level1: guns, grenades, stance and the look limits.</summary>
public class PlayerKitTests
{
    /// <summary>
    /// The store flags and the static gun choice are set before the load, because the scene is
    /// built from them. The choice outlives a test, so it is written on each call. Marking first
    /// play as done keeps the instruction page from holding the level up.
    /// </summary>
    private static Harness Level(int gun = 1, int survival = 0, float dt = 1f / 60f)
    {
        var h = new Harness(dt: dt);
        h.Store.SetInt(StoreKeys.IsFirst, 1);
        h.Store.SetInt(StoreKeys.SurvivalMode, survival);
        Car_Selection.SelectedCar = gun;
        h.Load(SceneNames.Level(1));
        h.Tick(1f);
        return h;
    }

    [Theory]
    [InlineData(0, 100f)]
    [InlineData(1, 150f)]
    public void The_look_turns_only_so_far_in_each_mode(int survival, float limit)
    {
        var h = Level(survival: survival);
        var input = h.Get<PlayerInput>();
        var look = h.Get<LookControl>();
        for (int i = 0; i < 60; i++) { input.AddLook(new Vector2(10f, 0)); h.Frame(); }
        Assert.Equal(limit, look.yaw, 3);
        // Twice as many frames as before, since the look now has to cross the whole range, for
        // example from 100 to -100, and still press against the far limit.
        for (int i = 0; i < 120; i++) { input.AddLook(new Vector2(-10f, 0)); h.Frame(); }
        Assert.Equal(-limit, look.yaw, 3);
    }

    [Theory]
    [InlineData(1, false, 1)]     // pistol: one shot per press
    [InlineData(2, true, 10)]     // rifle: about ten a second held
    public void Guns_fire_at_their_own_pace(int gun, bool automatic, int shotsInASecond)
    {
        var h = Level(gun);
        var w = h.Get<WeaponSet>().current!;
        Assert.Equal(automatic, w.stats.Automatic);
        h.Get<PlayerInput>().SetHeld(PlayerAction.Fire, true);
        h.Tick(1f);
        // One extra shot is allowed, because a held trigger may fit another at the edge of the
        // second.
        Assert.InRange(w.shotsFired, shotsInASecond, shotsInASecond + 1);
        Assert.Equal(w.stats.Magazine - w.shotsFired, w.ammo);
        // The start time must stay at the trigger press. If each shot renewed it, a rifle firing
        // ten times a second would show a gap of only about 0.1.
        Assert.True(h.Now() - w.shootStartTime > 0.9f, "one burst, begun when the trigger went down");
    }

    [Fact]
    public void An_empty_magazine_reloads_and_the_gun_fires_again()
    {
        var h = Level(2);
        var w = h.Get<WeaponSet>().current!;
        h.Get<PlayerInput>().SetHeld(PlayerAction.Fire, true);
        h.Until(() => w.reloading, 5f, "reload");
        Assert.Equal(0, w.ammo);
        // The trigger is still held, so the rifle may fire again in the 0.05 seconds after the
        // reload ends. That is why the check below accepts a magazine up to two rounds short.
        h.Tick(w.stats.ReloadTime + 0.05f);
        Assert.False(w.reloading);
        Assert.True(w.ammo > w.stats.Magazine - 3, $"ammo {w.ammo}");
    }

    [Fact]
    public void A_shotgun_blast_sends_all_its_pellets()
    {
        var h = Level(3);
        var w = h.Get<WeaponSet>().current!;
        int impacts = 0;
        h.Get<EffectPool>();
        var look = h.Get<LookControl>();
        // The look is set and a frame run before the baseline is taken, so that only effects of
        // the shot itself make up the difference.
        look.SetLook(0f, 10f);
        h.Frame();
        int before = h.Get<EffectPool>().VisibleCount;
        h.Get<PlayerInput>().Tap(PlayerAction.Fire);
        h.Frame();
        impacts = h.Get<EffectPool>().VisibleCount - before;
        Assert.Equal(1, w.shotsFired);
        // Equality demands one new visible effect per pellet, so each pellet has to hit something
        // from this view.
        Assert.Equal(GunCatalog.Gun(3).Stats.Pellets, impacts);
    }

    [Theory]
    [InlineData(0, 3, false)]     // career: the button goes after a throw
    [InlineData(1, 3, true)]      // survival: it stays while grenades are left
    [InlineData(1, 1, false)]     // survival, last grenade: it goes
    public void The_grenade_button_goes_after_a_throw_by_the_mode_rule(int survival, int grenades, bool stays)
    {
        var h = Level(survival: survival);
        // The count is set after loading, so it replaces whatever the level handed out. The throw
        // is checked after 0.3 seconds and the button after 0.8.
        h.Get<WeaponSet>().grenadeWeapon!.ammo = grenades;
        Assert.True(h.IsActive(WeaponSet.GrenadeButtonName));
        h.Press(WeaponSet.GrenadeButtonName);
        h.Tick(0.3f);
        Assert.NotNull(h.Find("Grenade"));
        Assert.Equal(grenades - 1, h.Get<WeaponSet>().grenadeWeapon!.ammo);
        h.Tick(0.5f);
        Assert.Equal(stays, h.IsActive(WeaponSet.GrenadeButtonName));
    }

    [Fact]
    public void A_grenade_blows_up_after_its_fuse_and_kills_count_for_the_player()
    {
        var h = Level();
        // Nine seconds give the waves time to put at least three zombies on their feet.
        h.Tick(9f);
        var live = NpcHealth.LiveIn(h.Engine.ActiveScene).ToList();
        var zombies = live.Take(3).ToList();
        Assert.Equal(3, zombies.Count);
        // With thinking and navigation switched off, the zombies stay where the test puts them
        // until the blast.
        foreach (var z in live) { z.Owner.Get<AI>()!.Enabled = false; z.Owner.Get<NavAgent>()!.Enabled = false; }
        // Whoever else is up stands well clear of the blast.
        foreach (var z in live.Skip(3)) z.Transform.Position += new Vector3(0, 0, 40f);
        // A spot on the open street, away from the spawn points.
        var at = new Vector3(5f, 0.3f, -34f);
        // The grenade starts 0.3 above the ground, so this zombie stands right under it. The other
        // two share a spot 1.3 away along the ground (1.2 across, 0.5 forward).
        zombies[0].Transform.Position = at - new Vector3(0, 0.3f, 0);
        foreach (var z in zombies.Skip(1)) z.Transform.Position = at + new Vector3(1.2f, -0.3f, 0.5f);
        // Passing the player as the thrower is what lets the kills count for him below.
        PlayerRig.Grenade(h.Engine, at, Vector3.Zero, h.Find("Player"));
        h.Tick(2f);
        // Everyone alive at two seconds and dead at three places the fuse between the two.
        Assert.All(zombies, z => Assert.False(z.IsDead));
        h.Tick(1f);
        Assert.Null(h.Find("Grenade"));
        Assert.All(zombies, z => Assert.True(z.IsDead));
        Assert.Equal(3, ShooterKit.KillCounter);
    }

    [Fact]
    public void Crouching_lowers_the_eyes_and_a_low_roof_keeps_the_player_down()
    {
        var h = Level();
        var walker = h.Get<PlayerWalker>();
        var input = h.Get<PlayerInput>();
        input.Tap(PlayerAction.Crouch);
        h.Tick(0.5f);
        Assert.True(walker.crouched);
        Assert.Equal(walker.crouchHeight, walker.capsule!.Height, 3);
        Assert.InRange(h.Get<CameraControl>().dampOrg, walker.crouchEyeHeight - 0.05f, walker.crouchEyeHeight + 0.05f);

        var roof = h.Engine.Create("Roof");
        // The slab is 0.2 thick and centred 1.45 above the player's position, so its underside is
        // at 1.35: clear of a crouched capsule, too low for a standing one.
        roof.Transform.Position = walker.Transform.Position + new Vector3(0, 1.45f, 0);
        roof.Add(new BoxCollider { Size = new Vector3(3, 0.2f, 3) });
        h.Frame();
        input.Tap(PlayerAction.Crouch);
        h.Tick(0.3f);
        Assert.True(walker.crouched, "no room to stand");
        roof.Destroy();
        h.Frame();
        // The earlier refused tap must not be remembered: the player stands only when asked again
        // with the roof gone.
        input.Tap(PlayerAction.Crouch);
        h.Tick(0.3f);
        Assert.False(walker.crouched);
        Assert.Equal(walker.standHeight, walker.capsule.Height, 3);
    }

    [Fact]
    public void Leaning_moves_the_pivot_sideways_and_sprinting_stands_it_up()
    {
        var h = Level();
        var walker = h.Get<PlayerWalker>();
        var input = h.Get<PlayerInput>();
        input.SetHeld(PlayerAction.LeanRight, true);
        h.Tick(0.5f);
        Assert.Equal(1f, walker.leanAmt, 3);
        Assert.Equal(walker.leanDistance, walker.leanObj!.Transform.LocalPosition.X, 3);
        input.ScriptMove = new Vector2(0, 1);
        // Lean is still held here, so its return to zero shows that sprinting overrides the key
        // and not that the key was let go.
        input.SetHeld(PlayerAction.Sprint, true);
        h.Tick(0.5f);
        Assert.True(walker.sprinting);
        Assert.Equal(0f, walker.leanAmt, 3);
    }
}

internal static class HarnessTime
{
    /// <summary>
    /// Reads the engine's own clock, which shootStartTime is measured against, and not real time.
    /// </summary>
    public static float Now(this Harness h) => h.Engine.Clock.Time;
}
