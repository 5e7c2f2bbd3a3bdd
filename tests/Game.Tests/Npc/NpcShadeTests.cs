/*
 * Builds each zombie kind and the soldier from its template and checks that the contact shade sits
 * on the root object, with a diameter in proportion to the kind's scale.
 */
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Tests.Npc;

public class NpcShadeTests
{
    [Fact]
    public void Every_kind_of_figure_stands_in_a_patch_of_shade_as_wide_as_its_build()
    {
        var f = new NpcFixture();
        var kinds = NpcKinds.Zombies.Append(NpcKinds.Soldier).ToArray();
        foreach (var k in kinds)
        {
            var root = f.E.Create("Npc" + k.Name);
            NpcTemplates.Build(root, k);
            var shade = root.Get<ContactShade>();
            Assert.True(shade != null, k.Name + " has no shade under it");
            // On the figure itself: where its feet are, whatever pose its limbs take.
            Assert.Same(root, shade!.Owner);
            // The bounds grow with the build: scale 1 allows 0.9 to 1.4, scale 2 allows 1.8 to
            // 2.8.
            Assert.InRange(shade.Diameter, 0.9f * k.Scale, 1.4f * k.Scale);
        }
    }
}
