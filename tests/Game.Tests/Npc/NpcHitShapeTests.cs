using System.Numerics;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Tests.Npc;

/// <summary>A shot straight at a standing figure's face meets its head, one at its chest its body, for every kind.</summary>
public class NpcHitShapeTests
{
    [Theory]
    // kind, height of the shot as a share of the kind's size → tag of what it meets
    [InlineData("Walker", 1.58f, "head")]
    [InlineData("Walker", 1.7f, "head")]
    [InlineData("Walker", 1.2f, "Enemy")]
    [InlineData("Runner", 1.62f, "head")]
    [InlineData("Brute", 1.62f, "head")]
    [InlineData("Boss", 1.62f, "head")]
    [InlineData("Boss", 0.9f, "Enemy")]
    [InlineData("Soldier", 1.62f, "head")]
    public void A_shot_at_the_face_meets_the_head(string kind, float share, string tag)
    {
        var k = NpcKinds.Zombies.Append(NpcKinds.Soldier).First(x => x.Name == kind);
        var f = new NpcFixture();
        var root = f.E.Instantiate(NpcTemplates.For(k), new Vector3(0, 0, 6), Rotation3.Yaw(180f), null, null);
        root.Get<AI>()!.Enabled = false;
        f.H.Frame();
        var from = new Vector3(0, share * k.Scale, 0);
        Assert.True(PhysicsWorld.Of(f.E)!.Raycast(from, Vector3.UnitZ, 20f, PhysicsLayers.PlayerShots, out var hit));
        Assert.Equal(tag, hit.Collider.Tag);
    }
}
