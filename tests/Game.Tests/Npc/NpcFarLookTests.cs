using System.Numerics;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Tests.Npc;

/// <summary>Far away a figure is drawn with a few coarse parts that must still read as the same figure.</summary>
public class NpcFarLookTests
{
    [Fact]
    public void Each_limb_of_the_far_look_spans_its_near_limbs_in_their_colours()
    {
        var f = new NpcFixture(seed: 4);
        foreach (var k in NpcKinds.Zombies.Append(NpcKinds.Soldier))
        {
            var root = f.E.Create("Npc" + k.Name);
            NpcTemplates.Build(root, k);
            var rig = root.GetInChildren<NpcFigure>()!.rig;
            Assert.True(root.Get<DrawBounds>()!.FarBelow > 0, k.Name);
            var all = new List<MeshRenderer>();
            root.GetAllInChildren(all);
            // Hips, trunk and head in both looks, a rod for each arm and leg in the far one.
            Assert.Equal(new[] { rig.HipsR, rig.TorsoR, rig.HeadR }.OrderBy(r => r.Owner.Name), all.Where(r => r.Set == FigureSet.Both && r.Owner.Name != "Gun").OrderBy(r => r.Owner.Name));
            var far = all.Where(r => r.Set == FigureSet.Far).ToList();
            Assert.Equal(4, far.Count);
            for (int i = 0; i < 2; i++)
            {
                Check(far, rig.Arm[i], rig.ArmR[i], rig.HandR[i]);
                Check(far, rig.Leg[i], rig.LegR[i], rig.FootR[i]);
            }
        }
    }

    // The rod hangs from the limb's top joint, reaches as low as the limb's last part and wears its top part's colours.
    private static void Check(List<MeshRenderer> far, Transform top, MeshRenderer upper, MeshRenderer end)
    {
        var rod = far.Single(r => r.Transform.Parent == top);
        Assert.Equal((upper.Color, upper.Surface), (rod.Color, rod.Surface));
        float reach = Vector3.Distance(top.Position, rod.Transform.TransformPoint(rod.Offset)) + rod.Size.Y / 2f;
        float limb = Vector3.Distance(top.Position, end.Transform.TransformPoint(end.Offset)) + end.Size.Y / 2f;
        Assert.InRange(reach, limb * 0.85f, limb * 1.15f);
    }
}
