/*
 * Checks the level clock and the page shown when time runs out. The clock tests build a small
 * scene through `Clock`, with one `Timer` writing to one label, then run frames and compare the
 * label with the timer's own fields. The page test stops time by hand and checks that either way
 * out starts it again.
 */
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;
using Timer = ZombieSiege.Game.Play.Timer;

namespace ZombieSiege.Game.Tests.Level;

public class TimerTests
{
    [Theory]
    [InlineData(75.3f, "1", "15")]
    [InlineData(65.7f, "1", "05")]
    [InlineData(600.2f, "10", "00")]
    [InlineData(9.6f, "0", "09")]
    [InlineData(59.7f, "0", "59")]
    public void The_clock_shows_minutes_and_two_digit_seconds(float time, string minutes, string seconds)
    {
        Assert.Equal((minutes, seconds), Timer.Texts(time));
        // The clock counts up, so it starts 0.05 s early and three frames of 0.02 s carry it just
        // past the wanted time: 75.25 becomes about 75.31, still "1:15".
        var (h, timer, text) = Clock(time - 0.05f);
        h.Frame(3);
        Assert.Equal(minutes + ":" + seconds, text.Text);
        Assert.Equal(minutes, timer.Minits);
        Assert.Equal(seconds, timer.Seconds);
    }

    [Fact]
    public void A_negative_start_shows_zeros_and_stays_stopped()
    {
        var (h, timer, text) = Clock(-3f);
        h.Tick(2f);
        // A stopped negative start has its own three-part text, unlike the "0:00" shape of a
        // running clock.
        Assert.Equal("00:00:00", text.Text);
        Assert.Equal(0f, timer.runningTimer);
        Assert.False(timer.canCount);
    }

    [Fact]
    public void The_clock_stands_still_while_paused_and_stops_when_told()
    {
        var (h, timer, text) = Clock(0f);
        h.Tick(10f);
        h.Engine.Clock.TimeScale = 0f;
        h.Tick(30f);
        Assert.Equal("0:10", text.Text);
        h.Engine.Clock.TimeScale = 1f;
        timer.canCount = false;
        h.Tick(5f);
        // The paused 30 s and the 5 s after `canCount` is cleared must add nothing; the 0.05 s
        // margin covers only the frame rounding of the first 10 s.
        Assert.InRange(timer.runningTimer, 10f, 10.05f);
        Assert.Equal("0:10", text.Text);
    }

    private static (Harness, Timer, UiText) Clock(float start)
    {
        Timer timer = null!;
        UiText text = null!;
        var h = new Harness(dt: 0.02f).Scene("clock", s =>
        {
            var canvas = UiKit.Canvas(s.Engine, "HUD");
            text = UiKit.Label(canvas, "Clock", "", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 40));
            timer = s.Engine.Create("Timer").Add(new Timer { runningTimer = start, timerText = text });
        });
        return (h, timer, text);
    }

    [Fact]
    public void The_out_of_time_page_resumes_or_closes_and_always_restores_time()
    {
        SceneObject page = null!;
        var h = new Harness().Scene("t", s =>
        {
            page = s.Engine.Create("OutOfTime");
            page.Add(new OutOfTime_Page());
            s.Engine.Create("Crate").Add(new BoxCollider());
        });
        var p = OutOfTime_Page.instance!;
        var physics = PhysicsWorld.Of(h.Engine)!;
        physics.AutoSimulation = false;
        h.Engine.Clock.TimeScale = 0f;
        p.rewardAded();
        Assert.True(h.Log.Contains("Retry"));
        Assert.Equal(1f, h.Engine.Clock.TimeScale);
        Assert.True(physics.AutoSimulation);
        Assert.False(page.ActiveSelf);

        // The reward call hid the page, so it is shown again and time stopped anew before the
        // second way out is tried.
        page.SetActive(true);
        h.Engine.Clock.TimeScale = 0f;
        p.CloseBtn();
        Assert.True(h.Log.Contains("closebtn"));
        Assert.Equal(1f, h.Engine.Clock.TimeScale);
        Assert.False(page.ActiveSelf);
    }
}
