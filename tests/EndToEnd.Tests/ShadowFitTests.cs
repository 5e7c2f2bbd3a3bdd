/*
 * Checks ShadowFit, which turns the player's eye, his look and the sun's direction into the square
 * a shadow map covers. Each test builds a fit with ShadowFit.Of and then puts known world points
 * through ToMap, Lookup, Clip or Covers. Map coordinates run from 0 to 1 across the square and in
 * depth, and Inside is the shared test for a point that lies well within them.
 */
using System.Numerics;
using ZombieSiege.Desktop;

namespace ZombieSiege.EndToEnd.Tests;

/// <summary>The square the sun's shadow map covers: around the player and ahead of him, steady while he moves a little.</summary>
public class ShadowFitTests
{
    public static TheoryData<Vector3> Suns => new()
    {
        new Vector3(-0.4f, -1f, 0.3f),
        // Straight down, low along the ground's z, and none at all (taken as straight down).
        new Vector3(0f, -1f, 0f),
        new Vector3(0.1f, -0.3f, 1f),
        Vector3.Zero,
    };

    [Theory]
    [MemberData(nameof(Suns))]
    public void The_square_holds_the_ground_around_the_player_and_ahead_more_than_behind(Vector3 sun)
    {
        var eye = new Vector3(13f, 1.7f, -42f);
        // The look dips a little below level. Distances are measured along flat, the same look
        // with its height removed and made unit length again.
        var look = Vector3.Normalize(new Vector3(1f, -0.1f, 1f));
        var fit = ShadowFit.Of(eye, look, sun);
        var flat = Vector3.Normalize(new Vector3(look.X, 0, look.Z));
        var feet = eye with { Y = 0 };
        Assert.True(Inside(fit.ToMap(feet)), "under the player");
        Assert.True(Inside(fit.ToMap(feet + flat * 25f)), "25 m ahead");
        Assert.True(Inside(fit.ToMap(feet + flat * 25f + new Vector3(0, 12f, 0))), "a roof 25 m ahead");
        Assert.False(Inside(fit.ToMap(feet - flat * 25f)), "25 m behind");
        // The light's axes stay square, whatever the sun.
        Assert.Equal(0f, Vector3.Dot(fit.Right, fit.Up), 4);
        Assert.Equal(0f, Vector3.Dot(fit.Right, fit.Fwd), 4);
        Assert.Equal(1f, fit.Up.Length(), 4);
    }

    [Fact]
    public void The_square_stays_put_for_small_steps_and_moves_by_whole_texels()
    {
        var sun = new Vector3(-0.4f, -1f, 0.3f);
        var look = Vector3.UnitZ;
        var eye = new Vector3(0.3f, 1.7f, 0.2f);
        var a = ShadowFit.Of(eye, look, sun);
        // A step of 0.2 m along both ground axes must give the same Key, while the 9 m and 6 m
        // step below must change it.
        Assert.Equal(a.Key, ShadowFit.Of(eye + new Vector3(0.2f, 0, 0.2f), look, sun).Key);
        var b = ShadowFit.Of(eye + new Vector3(9f, 0, -6f), look, sun);
        Assert.NotEqual(a.Key, b.Key);
        // A still point keeps its place within a texel when the square moves: its shadow does not swim.
        var p = new Vector3(4.37f, 0.5f, 7.91f);
        // The part of a texel left over at map coordinate m: 812.25 texels gives 0.25. If the
        // square moved by a broken number of texels, this part would differ between the two fits.
        float Within(float m) => m * ShadowFit.Texels - MathF.Floor(m * ShadowFit.Texels);
        var pa = a.ToMap(p);
        var pb = b.ToMap(p);
        Assert.Equal(Within(pa.X), Within(pb.X), 2);
        Assert.Equal(Within(pa.Y), Within(pb.Y), 2);
    }

    [Fact]
    public void The_lookup_the_shaders_take_agrees_with_the_map_and_the_clip_space_the_casters_are_drawn_in()
    {
        var fit = ShadowFit.Of(new Vector3(5f, 1.7f, 5f), Vector3.UnitX, new Vector3(0.8f, -0.35f, 0.4f));
        foreach (var p in new[] { new Vector3(5f, 0f, 5f), new Vector3(20f, 8f, -3f), new Vector3(-7f, 0.2f, 11f) })
        {
            var m = fit.ToMap(p);
            var looked = Vector4.Transform(new Vector4(p, 1f), fit.Lookup());
            Assert.Equal(m.X, looked.X, 4);
            Assert.Equal(m.Y, looked.Y, 4);
            Assert.Equal(m.Z, looked.Z, 4);
            var clip = Vector4.Transform(new Vector4(p, 1f), fit.Clip());
            // Map 0 to 1 becomes clip -1 to 1, so 0.5 lands on 0. W stays 1, so no perspective
            // divide alters the result.
            Assert.Equal(m.X * 2 - 1, clip.X, 4);
            Assert.Equal(1f, clip.W, 4);
        }
        // Deeper is farther along the sun's rays.
        var near = fit.ToMap(new Vector3(5f, 10f, 5f));
        var far = fit.ToMap(new Vector3(5f, 10f, 5f) + fit.Fwd * 3f);
        Assert.True(far.Z > near.Z);
    }

    [Fact]
    public void A_caster_beside_the_square_still_counts_when_it_reaches_in()
    {
        var fit = ShadowFit.Of(Vector3.Zero, Vector3.UnitZ, new Vector3(0, -1, 0));
        // Centre is measured along the light's own axes, so the point is rebuilt from them. It
        // lies 1 m past the right edge: a radius of 0.5 stops short, a radius of 2 reaches in.
        var edge = fit.Right * (fit.Centre.X + ShadowFit.Side / 2 + 1f) + fit.Up * fit.Centre.Y + fit.Fwd * fit.Centre.Z;
        Assert.False(fit.Covers(edge, 0.5f));
        Assert.True(fit.Covers(edge, 2f));
    }

    private static bool Inside(Vector3 m) => m.X is > 0.05f and < 0.95f && m.Y is > 0.05f and < 0.95f && m.Z is > 0f and < 1f;
}
