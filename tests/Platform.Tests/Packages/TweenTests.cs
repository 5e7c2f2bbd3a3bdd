/*
 * Covers Tween's easing curves, the conversion of speed to duration, and the scale tweens on scene
 * objects. Setup gives a scene with one box, and Pop gives the usual arguments: a scale of zero
 * with an elastic ease. Tests start a tween, step the harness at 0.05 s a frame and read
 * LocalScale, while Tween.Of(engine) shows how many tweens still run.
 */
using System.Numerics;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Platform.Tests.Packages;

public class TweenTests
{
    private static (Harness h, SceneObject o) Setup()
    {
        SceneObject? o = null;
        var h = new Harness(registerGame: false, dt: 0.05f).Scene("T", s => o = s.Engine.Create("Box"));
        return (h, o!);
    }

    /// <summary>
    /// With ScaleFrom, a scale of zero is the starting point, so the object grows from nothing back
    /// to its own size.
    /// </summary>
    private static TweenArgs Pop(float delay = 0, float speed = 1f) =>
        new() { scale = Vector3.Zero, delay = delay, speed = speed, easetype = EaseType.easeOutElastic };

    [Theory]
    [InlineData(EaseType.linear)]
    [InlineData(EaseType.easeOutQuad)]
    [InlineData(EaseType.easeOutCubic)]
    [InlineData(EaseType.easeInOutQuad)]
    [InlineData(EaseType.easeOutElastic)]
    public void Every_curve_starts_at_zero_and_ends_exactly_at_one(EaseType type)
    {
        Assert.Equal(0f, Tween.Ease(type, 0f));
        Assert.Equal(1f, Tween.Ease(type, 1f));
        // Input beyond 1 is held at the end value, so a frame that overruns the duration cannot
        // push the object past its target.
        Assert.Equal(1f, Tween.Ease(type, 7f));
    }

    [Fact]
    public void Elastic_ease_out_overshoots_then_settles()
    {
        float max = 0;
        for (int i = 1; i < 100; i++) max = MathF.Max(max, Tween.Ease(EaseType.easeOutElastic, i / 100f));
        Assert.True(max > 1.05f, $"peak {max}");
        // The swing must have died down to within one percent by nine tenths of the time.
        Assert.InRange(Tween.Ease(EaseType.easeOutElastic, 0.9f), 0.99f, 1.01f);
    }

    /// <summary>
    /// A speed of 0.8 lasts 1 / 0.8 = 1.25 s. Zero and NaN have no usable reciprocal and fall back
    /// to one second.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 1.25f)]
    [InlineData(2f, 0.5f)]
    [InlineData(0f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void Speed_becomes_a_duration_of_one_over_speed(float speed, float seconds) =>
        Assert.Equal(seconds, new TweenArgs { speed = speed }.Duration, 3);

    [Fact]
    public void Scale_from_jumps_to_the_given_scale_waits_the_delay_and_returns_to_its_own()
    {
        var (h, o) = Setup();
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        Tween.ScaleFrom(o, Pop(delay: 0.5f, speed: 1f));
        Assert.Equal(Vector3.Zero, o.Transform.LocalScale);
        // 0.45 s is still inside the 0.5 s delay, so the scale holds at zero. The next 1.2 s
        // brings the total to 1.65 s, past delay plus duration, 1.5 s.
        h.Tick(0.45f);
        Assert.Equal(Vector3.Zero, o.Transform.LocalScale);
        h.Tick(1.2f);
        Assert.Equal(new Vector3(2, 2, 2), o.Transform.LocalScale);
        Assert.Equal(0, Tween.Of(h.Engine).RunningCount);
    }

    [Fact]
    public void Scale_to_moves_from_the_current_scale_to_the_target()
    {
        var (h, o) = Setup();
        Tween.ScaleTo(o, new TweenArgs { scale = new Vector3(0.9f, 0.9f, 0), speed = 2f, easetype = EaseType.linear });
        h.Frame(5); // 0.25 s of 0.5 s
        // Halfway along a linear curve from 1 to 0.9, X is 1 - 0.1 * 0.5 = 0.95.
        Assert.Equal(0.95f, o.Transform.LocalScale.X, 3);
        h.Tick(0.3f);
        Assert.Equal(new Vector3(0.9f, 0.9f, 0), o.Transform.LocalScale);
    }

    [Fact]
    public void A_pop_in_interrupted_by_another_does_not_leave_the_object_shrunk()
    {
        var (h, o) = Setup();
        Tween.ScaleFrom(o, Pop());
        h.Frame(3);
        // The second tween starts while the scale is still in motion. It must return to the
        // object's own scale of one, not to the passing value it finds there.
        Tween.ScaleFrom(o, Pop());
        h.Tick(2f);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
    }

    [Fact]
    public void Game_time_tweens_hold_while_paused_and_unscaled_ones_run_on()
    {
        SceneObject? a = null, b = null;
        var h = new Harness(registerGame: false, dt: 0.05f).Scene("T", s => { a = s.Engine.Create("A"); b = s.Engine.Create("B"); });
        Tween.ScaleFrom(a!, Pop());
        var unscaled = Pop();
        unscaled.ignoretimescale = true;
        Tween.ScaleFrom(b!, unscaled);
        // A and B get the same tween except for ignoretimescale, so the stopped clock alone
        // explains why A stays at zero and B finishes.
        h.Engine.Clock.TimeScale = 0;
        h.Tick(2f);
        Assert.Equal(Vector3.Zero, a!.Transform.LocalScale);
        Assert.Equal(Vector3.One, b!.Transform.LocalScale);
    }

    [Fact]
    public void A_destroyed_target_drops_its_tween_and_running_allocates_nothing()
    {
        var (h, o) = Setup();
        var others = new List<SceneObject>();
        for (int i = 0; i < 20; i++) others.Add(h.Engine.Create("O" + i));
        // Tiny frames and a speed of 0.1, which means ten seconds, keep the 20 tweens running
        // throughout the measurement, so what is measured is the running path rather than their
        // completion.
        h.Dt = 0.001f;
        foreach (var x in others) Tween.ScaleFrom(x, Pop(speed: 0.1f));
        h.Frame(5);
        Assert.Equal(0, Allocations.LeastWindow(() => Tween.Of(h.Engine).AfterFrame(h.Engine), callsPerWindow: 2));
        Tween.ScaleFrom(o, Pop());
        o.Destroy();
        h.Frame();
        // The destroyed box's tween is gone after one frame, and the other 20 are untouched.
        Assert.Equal(20, Tween.Of(h.Engine).RunningCount);
    }
}
