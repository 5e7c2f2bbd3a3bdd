/*
 * Fires hits into an EffectPool standing in a small scene and checks what it leaves behind. Each
 * test gets a fresh floor, wall and pool from Yard, calls Splat, Spray or Spawn, and moves time on
 * with Tick or Frame. Results are read from the pool's counters, or from the child objects under
 * its transform where height or scale matters.
 */
using System.Numerics;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Platform.Tests.Kit;

/// <summary>Blood sprays in drops that arc down, and leaves splats on the ground and on a wall behind the hit, which fade; there are never more than the pool holds.</summary>
public class BloodSplatTests
{
    private static (Harness h, EffectPool pool) Yard()
    {
        EffectPool pool = null!;
        var h = new Harness(registerGame: false).Scene("t", s =>
        {
            // The box is 1 high and centred at -0.5, so the ground surface lies at y = 0.
            var floor = s.Engine.Create("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.Add(new BoxCollider { Size = new Vector3(40, 1, 40) });
            var wall = s.Engine.Create("Wall");
            // Centred at z = 2 and 0.4 thick, the wall's near face is at z = 1.8, within reach of
            // a hit at the origin.
            wall.Transform.Position = new Vector3(0, 2f, 2f);
            wall.Add(new BoxCollider { Size = new Vector3(10, 4, 0.4f) });
            pool = s.Engine.Create("Effects").Add(new EffectPool { decals = 8, decalLife = 10f });
        });
        h.Frame();
        return (h, pool);
    }

    [Theory]
    // shot direction → splats: ground only, or ground and the wall it heads for
    [InlineData(0f, 0f, -1f, 1)]  // away from the wall
    [InlineData(0f, 0f, 1f, 2)]   // toward the wall 1.8 m behind
    [InlineData(0f, -1f, 0f, 1)]  // straight down
    public void A_hit_splats_the_ground_and_a_wall_close_behind(float x, float y, float z, int splats)
    {
        var (h, pool) = Yard();
        pool.Splat(new Vector3(0, 1.2f, 0), Vector3.Normalize(new Vector3(x, y, z)));
        Assert.Equal(splats, pool.SplatCount);
    }

    [Fact]
    public void Splats_fade_away_and_the_pool_never_holds_more_than_its_size()
    {
        var (h, pool) = Yard();
        // Twenty hits that all head for the wall ask for far more than the eight decals the pool
        // was given.
        for (int i = 0; i < 20; i++) pool.Splat(new Vector3(i * 0.5f - 5f, 1.2f, 0), Vector3.UnitZ);
        Assert.Equal(8, pool.SplatCount);
        // Half of the 10 s decalLife: nothing may have gone yet. The next 5.5 s bring the age to
        // 10.5 s, past the end.
        h.Tick(5f);
        Assert.Equal(8, pool.SplatCount);
        h.Tick(5.5f);
        Assert.Equal(0, pool.SplatCount);
    }

    [Fact]
    public void A_spray_flies_up_and_falls_back_and_is_gone_within_a_second()
    {
        var (h, pool) = Yard();
        var from = new Vector3(0, 1.5f, 0);
        pool.Spray(from, Vector3.UnitY, 12, 3.5f);
        Assert.Equal(12, pool.VisibleCount);
        var drops = pool.Owner.Transform;
        // Starting from opposite extremes, both height checks fail if no drop is ever seen.
        float highest = float.MinValue, lowest = float.MaxValue;
        for (int f = 0; f < 60; f++)
        {
            h.Frame();
            for (int i = 0; i < drops.ChildCount; i++)
            {
                var c = drops.GetChild(i);
                // The name is tested first, so a child without a MeshRenderer is skipped before
                // the renderer is dereferenced.
                if (c.Owner.Name.StartsWith("Effect") && c.Owner.Get<MeshRenderer>()!.Visible)
                {
                    highest = MathF.Max(highest, c.Position.Y);
                    lowest = MathF.Min(lowest, c.Position.Y);
                }
            }
        }
        Assert.True(highest > from.Y + 0.3f, $"drops rose to {highest:0.00}");
        Assert.True(lowest < from.Y - 0.3f, $"drops fell to {lowest:0.00}");
        Assert.Equal(0, pool.VisibleCount);
    }
    [Theory]
    [InlineData(EffectKind.Blast)]
    [InlineData(EffectKind.Puff)]
    public void An_effect_in_a_slot_a_drop_had_swells_and_drifts_up_rather_than_falling(EffectKind kind)
    {
        var (h, pool) = Yard();
        // Every slot has been a falling drop once.
        pool.Spray(new Vector3(0, 1.5f, 0), Vector3.UnitY, pool.size, 3f);
        h.Tick(1f);
        // With nothing left visible, the only effect the loop below can find is the one spawned
        // next.
        Assert.Equal(0, pool.VisibleCount);
        var from = new Vector3(0, 1f, -3f);
        pool.Spawn(kind, from, Vector3.UnitY);
        h.Tick(0.3f);
        Transform? shown = null;
        var all = pool.Owner.Transform;
        for (int i = 0; i < all.ChildCount; i++)
            if (all.GetChild(i).Owner.Name.StartsWith("Effect") && all.GetChild(i).Owner.Get<MeshRenderer>()!.Visible) shown = all.GetChild(i);
        Assert.NotNull(shown);
        // Downward speed left over from the slot's drop would put it below its start.
        Assert.True(shown!.Position.Y > from.Y, $"at {shown.Position.Y:0.00}");
        Assert.True(shown.LocalScale.X > 0.15f, $"scale {shown.LocalScale.X:0.000}");
    }
}
