/*
 * Steps an Animator frame by frame and compares its clip time with a running expectation after
 * each change of speed, length, scale or activity.
 */
using ZombieSiege.TestKit;

namespace ZombieSiege.Platform.Tests.Animation;

/// <summary>A clip's time moves with scaled game time while its animator is live, at its speed, over its length.</summary>
public class AnimatorClipTimeTests
{
    [Fact]
    public void Clip_time_follows_speed_length_time_scale_and_stands_while_the_animator_is_not_live()
    {
        var h = new Harness(registerGame: false, dt: 0.1f);
        h.Scene("clip", _ => { });
        var o = h.Engine.Create("Rig");
        var a = o.Add(new Animator());
        a.Play("Fly", length: 2f);
        float want = 0f;
        // Adds to want across calls, so an error in one stage also shows in later ones. Past one
        // full length the expected time keeps growing and does not wrap.
        void Frames(int n, float perFrame) { h.Frame(n); want += n * perFrame; Assert.Equal(want, a.NormalizedTime, 4); }

        Frames(5, 0.1f / 2f);
        a.Speed = 3f;
        Frames(4, 0.3f / 2f);
        a.ClipLength = 0.5f;
        Frames(2, 0.3f / 0.5f);
        a.Enabled = false;
        Frames(6, 0f);
        a.Enabled = true;
        h.Engine.Clock.TimeScale = 0.5f;
        Frames(4, 0.15f / 0.5f);
        o.SetActive(false);
        Frames(3, 0f);
        o.SetActive(true);
        Frames(1, 0.15f / 0.5f);

        a.Play("Land", length: 1f);
        // Play restarts the clip but keeps speed 3 and scale 0.5, so a frame adds 0.1 × 3 × 0.5 /
        // 1 = 0.15.
        want = 0f;
        Frames(2, 0.15f);
        a.NormalizedTime = 0.25f;
        want = 0.25f;
        Frames(2, 0.15f);
    }
}
