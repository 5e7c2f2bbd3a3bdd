/*
 * Checks an Animator's integers and triggers on a bare object, without stepping any frames. Each
 * test gets a new animator from Made, so no parameter carries over.
 */
using ZombieSiege.TestKit;

namespace ZombieSiege.Platform.Tests.Animation;

/// <summary>Parameters read back what was set under the same name, whichever string carries it; a trigger is taken once per firing.</summary>
public class AnimatorParameterTests
{
    private static Animator Made()
    {
        var h = new Harness(registerGame: false);
        h.Scene("anim", _ => { });
        return h.Engine.Create("Rig").Add(new Animator());
    }

    [Fact]
    public void An_integer_reads_back_its_last_value_under_any_string_of_the_same_name()
    {
        var a = Made();
        // The constructor makes a second string object with equal text, so a lookup that compared
        // references would fail here.
        string state = "AnimState", same = new string("AnimState".ToCharArray()), other = "Other";
        Assert.Equal(0, a.GetInt(state));
        a.SetInt(same, 3);
        Assert.Equal(3, a.GetInt(state));
        a.SetInt(other, 9);
        // Setting another name must leave this one alone, also right after it was read.
        Assert.Equal(3, a.GetInt(state));
        Assert.Equal(9, a.GetInt(other));
        a.SetInt(state, 4);
        Assert.Equal(4, a.GetInt(same));
        Assert.Equal(4, a.GetInt(state));
        // Reuse must forget old values: the integer goes from 4 back to 0, as if it had never been
        // set.
        a.ResetForReuse();
        Assert.Equal(0, a.GetInt(state));
    }

    [Fact]
    public void A_trigger_is_taken_once_per_firing_and_a_reset_one_is_not_taken()
    {
        var a = Made();
        Assert.False(a.ConsumeTrigger("Attack"));
        a.SetTrigger("Attack");
        // Two triggers wait at once, and taking Attack must not use up Hit.
        a.SetTrigger("Hit");
        Assert.True(a.ConsumeTrigger("Attack"));
        Assert.False(a.ConsumeTrigger("Attack"));
        Assert.True(a.ConsumeTrigger("Hit"));
        a.SetTrigger("Attack");
        a.ResetTrigger("Attack");
        Assert.False(a.ConsumeTrigger("Attack"));
        a.SetTrigger("Attack");
        a.ResetForReuse();
        Assert.False(a.ConsumeTrigger("Attack"));
    }
}
