using System.Numerics;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Content;

/// <summary>Paint on the ground: bright decals are worn road paint, dark ones patches of the ground itself, and lane lines lie on the road.</summary>
public class RoadPaintTests
{
    public static TheoryData<string> Places => new(ContentLibrary.Default().Places.Keys.Order());

    [Theory]
    [MemberData(nameof(Places))]
    public void Bright_decals_are_road_paint_and_dark_ones_keep_the_ground_they_lie_on(string name)
    {
        var lib = ContentLibrary.Default();
        var place = lib.Place(name)!;
        var h = new Harness().Scene("paint", s => PlaceBuilder.Build(s, place, new LookData()));
        var ground = h.Engine.Find("World/Ground")!;
        var groundSurface = ground.Get<MeshRenderer>()!.Surface;
        int decals = 0;
        foreach (var child in ground.Transform.Children)
        {
            if (child.Owner.Name != "Decal") continue;
            decals++;
            var mr = child.Owner.Get<MeshRenderer>()!;
            bool bright = 0.299f * mr.Color.R + 0.587f * mr.Color.G + 0.114f * mr.Color.B >= PlaceSurfaces.PaintLuma;
            bool line = MathF.Min(mr.Size.X, mr.Size.Z) <= PlaceSurfaces.PaintWidth;
            Assert.Equal(bright && line ? Surface.Marking : groundSurface, mr.Surface);
        }
        Assert.Equal(place.Decals.Count, decals);
    }

    [Theory]
    // A centre dash of the street is paint; the hospital's pale floor runs and the kerbs are floor.
    [InlineData("streets", 0f, -30f, Surface.Marking)]
    [InlineData("streets", -12.5f, 0f, Surface.Asphalt)]
    [InlineData("hospital", 0f, -23f, Surface.Tiles)]
    [InlineData("warehouse", -3.4f, 0f, Surface.Marking)]
    public void A_decal_is_paint_or_floor_by_its_brightness_and_width(string name, float x, float z, Surface expected)
    {
        var place = ContentLibrary.Default().Place(name)!;
        var h = new Harness().Scene("paint", s => PlaceBuilder.Build(s, place, new LookData()));
        var decal = h.Engine.Find("World/Ground")!.Transform.Children.Select(c => c.Owner)
            .Single(o => o.Name == "Decal" && MathF.Abs(o.Transform.Position.X - x) < 0.01f && MathF.Abs(o.Transform.Position.Z - z) < 0.01f);
        Assert.Equal(expected, decal.Get<MeshRenderer>()!.Surface);
    }

    [Fact]
    public void The_street_has_lane_lines_on_the_road_clear_of_the_kerbs_and_walls()
    {
        var place = ContentLibrary.Default().Place("streets")!;
        var paint = place.Decals.Where(d => 0.299f * (d.Color?.R ?? 0) + 0.587f * (d.Color?.G ?? 0) + 0.114f * (d.Color?.B ?? 0) >= PlaceSurfaces.PaintLuma
            && MathF.Min(d.Size.X, d.Size.Z) <= PlaceSurfaces.PaintWidth).ToList();
        // A dashed centre line and an edge line each side, running along the street (z).
        Assert.True(paint.Count(d => MathF.Abs(d.At.X) < 0.01f && d.Size.Z > d.Size.X) >= 4, "centre dashes");
        Assert.Contains(paint, d => d.At.X < -5 && d.Size.Z > 40);
        Assert.Contains(paint, d => d.At.X > 5 && d.Size.Z > 40);
        // The kerbs are the dark strips along the sides; paint stays on the road between them, off every wall.
        var kerbs = place.Decals.Where(d => !paint.Contains(d) && d.Size.Z > 40).ToList();
        float road = kerbs.Min(k => MathF.Abs(k.At.X) - k.Size.X / 2);
        foreach (var d in paint)
        {
            Assert.True(MathF.Abs(d.At.X) + d.Size.X / 2 <= road, $"paint at {d.At} crosses a kerb");
            Assert.True(MathF.Abs(d.At.Z) + d.Size.Z / 2 <= place.Ground.Y / 2, $"paint at {d.At} runs off the ground");
            foreach (var w in place.Walls)
                Assert.False(Overlap(d.At, d.Size, w.At, w.Size), $"paint at {d.At} lies under the wall at {w.At}");
        }
    }

    private static bool Overlap(Vector3 a, Vector3 sa, Vector3 b, Vector3 sb) =>
        MathF.Abs(a.X - b.X) * 2 < sa.X + sb.X && MathF.Abs(a.Z - b.Z) * 2 < sa.Z + sb.Z;
}
