using System.Numerics;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Npc;

/// <summary>The renderer skips a figure whose bounds are out of view, so no living pose may reach past them.</summary>
public class NpcDrawBoundsTests
{
    [Fact]
    public void Every_kind_stays_inside_its_drawing_bounds_walking_and_striking()
    {
        var h = new Harness(seed: 3);
        h.Scene("arena", s => BenchScenes.Survival(s, 0));
        h.Tick(0.5f);
        var player = CameraView.Main(h.Engine)!.Transform.Position;
        var figures = new List<SceneObject>();
        int n = 0;
        foreach (var k in NpcKinds.Zombies.Append(NpcKinds.Soldier))
        {
            // Close enough to come at the player and strike.
            var at = new Vector3(player.X - 4f + 2f * n++, 0.02f, player.Z + 4f);
            figures.Add(h.Engine.Instantiate(NpcTemplates.For(k), at, Quaternion.Identity, null, null));
        }
        var parts = new List<MeshRenderer>();
        var worst = new Dictionary<string, float>();
        for (int frame = 0; frame < 360; frame++)
        {
            h.Frame();
            foreach (var f in figures)
            {
                var b = f.Get<DrawBounds>();
                Assert.True(b != null && b.Enabled, f.Name + " has no drawing bounds");
                var c = f.Transform.TransformPoint(b!.Center);
                parts.Clear();
                f.GetAllInChildren(parts);
                foreach (var mr in parts)
                {
                    // Half the part's box diagonal: as far as any point of it reaches from its centre.
                    var s = mr.Transform.LossyScale;
                    float reach = Vector3.Distance(mr.Transform.TransformPoint(mr.Offset), c) + (mr.Size * s).Length() / 2f;
                    worst[f.Name] = MathF.Max(worst.GetValueOrDefault(f.Name), reach / b.Radius);
                }
            }
        }
        Assert.True(figures.All(f => f.Get<NpcHealth>()!.hitPoints > 0));
        Assert.All(worst, w => Assert.True(w.Value <= 1f, $"{w.Key} reaches {w.Value:0.00} of its bounds"));
    }
}
