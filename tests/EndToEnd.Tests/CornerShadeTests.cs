using System.Numerics;
using ZombieSiege.Desktop;

namespace ZombieSiege.EndToEnd.Tests;

/// <summary>The corner shade baked from what stands on the floor: darkest in corners, a band along walls, nothing in the open.</summary>
public class CornerShadeTests
{
    // Two walls meeting in an L at the origin: one along x (z from 0 to 0.4), one along z (x from 0 to 0.4).
    private static CornerShade L()
    {
        var c = new CornerShade();
        Assert.True(c.Bake(new[]
        {
            new CornerShade.Footprint(new Vector2(5f, 0.2f), new Vector2(5f, 0), new Vector2(0, 0.2f), false),
            new CornerShade.Footprint(new Vector2(0.2f, 5f), new Vector2(0.2f, 0), new Vector2(0, 5f), false),
        }));
        return c;
    }

    [Fact]
    public void The_corner_is_darker_than_the_foot_of_a_wall_which_is_darker_than_the_open_floor()
    {
        var c = L();
        float corner = c.At(new Vector2(0.5f, 0.5f));
        float foot = c.At(new Vector2(5f, 0.5f));
        float near = c.At(new Vector2(5f, 0.9f));
        float open = c.At(new Vector2(5f, 4f));
        Assert.True(corner > foot + 0.1f, $"corner {corner} vs foot {foot}");
        Assert.True(foot > near, $"foot {foot} vs a little farther {near}");
        Assert.True(near > open, $"a little farther {near} vs open {open}");
        Assert.Equal(0f, open);
        // Under a wall the floor is shut in wholly (no face shows there).
        Assert.Equal(1f, c.At(new Vector2(5f, 0.2f)));
    }

    [Fact]
    public void A_wall_met_only_at_the_far_end_of_the_reach_shuts_in_a_little()
    {
        var c = L();
        // 0.6 m from the wall's face only the last step of the reach meets it, in a narrow fan of directions.
        float far = c.At(new Vector2(5f, 1.0f));
        Assert.InRange(far, 0.01f, 0.1f);
    }

    [Fact]
    public void A_turned_or_round_footprint_shades_around_its_own_outline()
    {
        var c = new CornerShade();
        var along = Vector2.Normalize(new Vector2(1, 1));
        var across = new Vector2(-along.Y, along.X);
        Assert.True(c.Bake(new[]
        {
            // A 4 m by 0.4 m wall turned 45°, and a pillar 1 m across.
            new CornerShade.Footprint(Vector2.Zero, along * 2f, across * 0.2f, false),
            new CornerShade.Footprint(new Vector2(8f, 0f), new Vector2(0.5f, 0), new Vector2(0, 0.5f), true),
        }));
        Assert.Equal(1f, c.At(along * 1.5f));
        Assert.True(c.At(along * 1.5f + across * 0.4f) > 0.1f);
        // The box's corner along its turned axes is not part of it: 0.45 m across is past its 0.2.
        Assert.True(c.At(along * 1.5f + across * 0.45f) < 1f);
        Assert.Equal(1f, c.At(new Vector2(8f, 0.3f)));
        // A round footprint leaves its bounding square's corner open.
        Assert.True(c.At(new Vector2(8.45f, 0.45f)) < 1f);
    }

    [Fact]
    public void Nothing_on_the_floor_bakes_no_map()
    {
        Assert.False(new CornerShade().Bake(Array.Empty<CornerShade.Footprint>()));
    }
}
