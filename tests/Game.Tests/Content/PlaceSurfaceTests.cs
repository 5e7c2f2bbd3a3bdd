/*
 * Builds each place of the default content library and fails if a mesh under its World object uses
 * the skin or cloth surface.
 */
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Content;

/// <summary>The figures' skin and clothes carry blood stains; nothing a place is built of wears them.</summary>
public class PlaceSurfaceTests
{
    public static TheoryData<string> Places => new(ContentLibrary.Default().Places.Keys.Order());

    [Theory]
    [MemberData(nameof(Places))]
    public void No_part_of_a_place_is_dressed_in_a_figure_s_skin_or_clothes(string name)
    {
        var place = ContentLibrary.Default().Place(name)!;
        var h = new Harness().Scene("surfaces", s => PlaceBuilder.Build(s, place, new LookData()));
        var parts = new List<MeshRenderer>();
        h.Engine.Find("World")!.GetAllInChildren(parts, includeInactive: true);
        // Comparing owner names rather than a count makes a failure list the offending parts;
        // inactive ones were gathered too.
        Assert.Empty(parts.Where(p => p.Surface is Surface.Skin or Surface.Cloth).Select(p => p.Owner.Name));
    }
}
