/*
 * Runs whole fights for 25 s at 30 frames per second and measures, on every frame, how near each
 * melee attacker stands to the player. The smallest gap over the run is kept with the attacker's
 * name and frame, so a failure says who came too close and when.
 */
using System.Numerics;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Npc;

/// <summary>Melee attackers stop at their reach from the player's capsule surface, so no head ends up in the lens.</summary>
public class MeleeReachTests
{
    [Theory]
    [InlineData(BenchScenes.Survival200)]   // a crowd of every zombie, runners included
    [InlineData(BenchScenes.SurvivalBoss)]  // the boss
    public void An_attacking_zombie_never_comes_closer_than_its_stand_off_plus_the_capsule(string scene)
    {
        var h = new Harness(dt: 1f / 30f);
        h.Store.SetInt(StoreKeys.IsFirst, 1);
        Car_Selection.SelectedCar = 1;
        h.Load(scene);
        h.Frame();
        var vitals = h.Get<PlayerVitals>();
        var player = h.Get<PlayerWalker>();
        float radius = player.capsule!.Radius;
        int attacks = 0;
        string closest = "";
        float worst = float.MaxValue;
        for (int frame = 0; frame < 30 * 25; frame++)
        {
            vitals.hitPoints = vitals.maxHitPoints; // he stands and takes it
            h.Frame();
            var p = player.Transform.Position;
            foreach (var npc in NpcHealth.LiveIn(h.Engine.ActiveScene))
            {
                var ai = npc.Owner.Get<AI>();
                if (ai == null || ai.target == null || ai.NpcWeaponComponent is not { melee: true } || ai.TargetRadius <= 0f) continue;
                var d = ai.Transform.Position - p;
                // The gap is measured on the ground plane only, and is negative inside the limit.
                // If reach and radius added up to 1.6 m, an attacker 1.5 m away would give -0.1
                // and fail, as only 0.05 m is tolerated.
                float gap = new Vector2(d.X, d.Z).Length() - (AI.StandOff * ai.shootRange + radius);
                // This counts frames with an attacker that has already struck, not blows; it only
                // proves that the distance was tested in real attacks.
                if (ai.NpcWeaponComponent.ShotsFired > 0) attacks++;
                if (gap < worst) { worst = gap; closest = $"{npc.Owner.Name} at frame {frame}"; }
            }
        }
        Assert.True(attacks > 0, "zombies reached him and attacked");
        Assert.True(worst > -0.05f, $"{closest} came {-worst:0.00} m inside its reach");
    }
}
