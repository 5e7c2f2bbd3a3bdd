/*
 * Checks the gun's movement on its own and the traces of real shots on the bench range. GunMotion
 * needs no engine: the tests call Shot and Step and read Kick, Offset and Angles. For the traces,
 * WeaponSet supplies a pistol and a rifle, and ShotTrails reports how many cases, tracers and
 * smoke puffs are showing.
 */
using System.Numerics;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Level;

/// <summary>How a gun moves and what a shot leaves behind: kick and return, reload, and pooled cases, tracers and smoke.</summary>
public class GunFeelTests
{
    [Fact]
    public void A_shot_kicks_the_gun_up_and_back_and_it_returns_to_rest_without_overshoot()
    {
        var m = new GunMotion();
        m.Shot(1f);
        float peak = 0f, lowest = 0f;
        bool backAndUp = false;
        for (int i = 0; i < 60; i++)
        {
            // After the time step comes the walking speed. The fourth argument is how far the gun
            // is aimed, and the fifth is the reload's progress from 0 to 1, with -1 for no reload.
            m.Step(1f / 60f, 0f, 4f, 0f, -1f, 1f);
            peak = MathF.Max(peak, m.Kick);
            lowest = MathF.Min(lowest, m.Kick);
            if (m.Kick > 0.3f) backAndUp |= m.Offset.Z < 0f && m.Angles.X < 0f;
        }
        Assert.InRange(peak, 0.4f, 1.2f);
        Assert.True(backAndUp, "the muzzle goes up and the gun back");
        // lowest starts at 0, so this fails if the kick ever swings below rest. The exact zeros
        // after one second also mean the motion has to settle fully and not just fade towards
        // rest.
        Assert.Equal(0f, lowest);
        Assert.Equal(0f, m.Kick);
        Assert.Equal(Vector3.Zero, m.Offset);

        // A long burst builds up but stays bounded.
        for (int i = 0; i < 100; i++) { m.Shot(1.6f); m.Step(1f / 60f, 0f, 4f, 0f, -1f, 1f); }
        Assert.InRange(m.Kick, 0.5f, GunMotion.MaxKick);
    }

    [Fact]
    public void The_gun_sways_with_the_walk_dips_through_a_reload_and_is_back_at_rest_after()
    {
        var m = new GunMotion();
        float swayed = 0f, aimedSway = 0f;
        for (int i = 0; i < 120; i++) { m.Step(1f / 60f, 4f, 4f, 0f, -1f, 1f); swayed = MathF.Max(swayed, MathF.Abs(m.Offset.X)); }
        // Same walk, now fully aimed: the sway must fall below 30 percent of the sway from the
        // hip.
        for (int i = 0; i < 120; i++) { m.Step(1f / 60f, 4f, 4f, 1f, -1f, 1f); aimedSway = MathF.Max(aimedSway, MathF.Abs(m.Offset.X)); }
        Assert.True(swayed > 0.008f, $"walk sway {swayed}");
        Assert.True(aimedSway < swayed * 0.3f, "down the sights the gun keeps almost still");

        var r = new GunMotion();
        r.Step(1f / 60f, 0f, 4f, 0f, 0.5f, 1f);
        Assert.True(r.Offset.Y < -0.05f && r.Angles.Z > 20f, "mid-reload the gun is down and tilted");
        // Progress 1 must give the rest pose by itself, or the gun would jump when the reload
        // ends.
        r.Step(1f / 60f, 0f, 4f, 0f, 1f, 1f);
        Assert.True(r.Offset.Length() < 1e-3f && r.Angles.Length() < 0.01f, "the reload ends where it began");
    }

    [Fact]
    public void Shots_take_cases_tracers_and_smoke_from_bounded_pools_and_allocate_nothing()
    {
        var h = new Harness(seed: 2, dt: 1f / 60f);
        h.Scene("range", s => BenchScenes.Survival(s, 0));
        h.Tick(1f);
        var set = h.Get<WeaponSet>();
        var trails = h.Get<ShotTrails>();
        // Counted before the first shot. The same count after a hundred more shows that shots
        // reuse the pooled objects and create none.
        int pooled = trails.Transform.ChildCount;

        set.SelectWeapon(0);
        h.Tick(1f);
        var pistol = set.current!;
        Assert.False(pistol.stats.Tracer);
        pistol.ammo = 10;
        pistol.Fire();
        h.Frame();
        Assert.Equal(1, trails.CasesShown);
        Assert.Equal(1, trails.SmokeShown);
        Assert.Equal(0, trails.TracersShown);

        set.SelectWeapon(1);
        h.Tick(1f);
        var rifle = set.current!;
        Assert.True(rifle.stats.Tracer);
        void Shot()
        {
            // Refilled before each shot, so the magazine never runs empty during the run.
            rifle.ammo = 30;
            rifle.Fire();
            h.Frame();
            // Queued sounds are dropped so that they don't pile up from shot to shot.
            h.Engine.Audio.DiscardQueued();
        }
        Shot();
        Assert.Equal(1, trails.TracersShown);
        // These shots also bring the pools into steady use before the allocations are measured.
        for (int i = 0; i < 100; i++) Shot();
        Assert.InRange(trails.CasesShown, 1, ShotTrails.CaseCount);
        Assert.InRange(trails.TracersShown, 1, ShotTrails.TracerCount);
        Assert.InRange(trails.SmokeShown, 1, ShotTrails.SmokeCount);
        Assert.Equal(pooled, trails.Transform.ChildCount);
        long perShot = Allocations.PerFrame(Shot, framesPerWindow: 30, windows: 5);
        Assert.True(perShot == 0, $"{perShot} bytes per shot");

        // Everything is gone a little after the last shot.
        h.Tick(1.5f);
        Assert.Equal(0, trails.CasesShown + trails.TracersShown + trails.SmokeShown);
    }
}
