using ZombieSiege.Platform;

namespace ZombieSiege.Platform.Tests.Animation;

/// <summary>Blend weights follow the asked state at a steady pace, always summing to one, however often it changes.</summary>
public class CrossFadeTests
{
    [Theory]
    // states asked in turn, each held this many 1/60 s frames
    [InlineData(new[] { 1 }, 20)]
    [InlineData(new[] { 1, 2, 0, 3 }, 4)]
    [InlineData(new[] { 2, 2, 1, 2 }, 1)]
    public void Weights_sum_to_one_and_never_jump(int[] goals, int frames)
    {
        var fade = new CrossFade(4, 0.15f);
        var last = new float[4];
        last[0] = 1f;
        foreach (int g in goals)
            for (int i = 0; i < frames; i++)
            {
                fade.Step(1f / 60f, g);
                float sum = 0f;
                for (int k = 0; k < 4; k++)
                {
                    sum += fade[k];
                    Assert.InRange(MathF.Abs(fade[k] - last[k]), 0f, 1f / 60f / 0.15f + 1e-4f);
                    last[k] = fade[k];
                }
                Assert.Equal(1f, sum, 4);
            }
    }

    [Fact]
    public void A_change_completes_in_the_fade_time_and_a_reset_is_immediate()
    {
        var fade = new CrossFade(3, 0.15f);
        for (int i = 0; i < 8; i++) fade.Step(1f / 60f, 2);
        Assert.InRange(fade[2], 0.85f, 0.95f);
        fade.Step(1f / 60f, 2);
        Assert.Equal(1f, fade[2]);
        fade.Reset(1);
        Assert.Equal(1f, fade[1]);
        Assert.Equal(0f, fade[2]);
    }
}
