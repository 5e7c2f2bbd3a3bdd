/*
 * Checks that head hits on two enemies count as one headshot when they come close together and as
 * two when they don't. HitEffects.Impact is called with hand-made ray hits, so no aiming is
 * involved. The counter is static, so ShooterKit.Reset has to run first.
 */
using System.Numerics;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Level;

public class HeadshotTests
{
    /// <summary>
    /// The limit lies between these gaps, which are two and six frames of 0.05 s.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1)]
    [InlineData(0.3f, 2)]
    public void Head_hits_close_together_count_once(float gap, int expected)
    {
        ShooterKit.Reset();
        HitEffects effects = null!;
        ActiveWeapon gun = null!;
        NpcHealth a = null!, b = null!;
        var h = new Harness(dt: 0.05f).Scene("heads", s =>
        {
            var e = s.Engine;
            effects = e.Create("Weapons").Add(new HitEffects());
            gun = e.Create("Gun").Add(new ActiveWeapon { stats = GunCatalog.Gun(1).Stats with { Damage = 1f } });
            a = LevelRunFixture.Enemy(e, "A", 3);
            b = LevelRunFixture.Enemy(e, "B", 3);
        });
        h.Frame();
        // The tag is set by hand here, on the last ragdoll part, which Head picks out.
        Head(a).Owner.Tag = "head";
        Head(b).Owner.Tag = "head";
        effects.Impact(new RayHit { Collider = Head(a), Point = Vector3.Zero, Normal = Vector3.UnitY }, gun, Vector3.UnitZ);
        h.Tick(gap);
        effects.Impact(new RayHit { Collider = Head(b), Point = Vector3.Zero, Normal = Vector3.UnitY }, gun, Vector3.UnitZ);
        Assert.Equal(expected, ShooterKit.HeadshotCounter);
        Assert.True(a.hitPoints < 50f, "the hit still hurts");
    }

    private static Collider Head(NpcHealth npc) => npc.ragdoll!.Parts[^1];
}
