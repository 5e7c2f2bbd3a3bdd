/*
 * Tests the daily spin: when the free spin is offered, how the countdown runs, what video spins
 * add, and how prizes are paid and shown. TimerCount decides between the free button and the
 * countdown by comparing the wall clock with a time kept in the store, SpinWheel turns, and
 * SpinWheelController pays out. The clock is replaced by one the test moves by hand, so a day
 * passes in one call, while Tick and Until run the frames that animations and pop-ups need.
 */
using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Frontend;

public class SpinWheelTests
{
    /// <summary>
    /// Opens the menu with the daily spin switched on and goes to the spin page. The clock starts a
    /// quarter second past noon by default, so that rounding to whole seconds shows up in the
    /// countdown.
    /// </summary>
    private static (Harness h, ManualWallClock wall, TimerCount timer, SpinWheel wheel) Spin(ProgressStore? store = null, int startMs = 250)
    {
        var wall = new ManualWallClock(Front.Noon.AddMilliseconds(startMs));
        var h = Front.Menu(Front.Remote(("enableDailyRewardSpin", "true")), store, wall);
        h.Press("Spin_Btn").Frame();
        return (h, wall, Front.In<TimerCount>(h), Front.In<SpinWheel>(h));
    }

    [Fact]
    public void A_fresh_install_has_a_free_spin_and_after_it_the_countdown_runs_down_to_the_next_one()
    {
        var (h, wall, timer, wheel) = Spin();
        Assert.True(h.IsActive("SpinBtn"));
        Assert.False(h.IsActive("WatchVidBtn"));
        h.Press("SpinBtn");
        Assert.True(wheel.IsSpinning);
        h.Frame();
        Assert.False(h.IsActive("SpinBtn"));
        Assert.True(h.IsActive("WatchVidBtn"));
        // The next spin is kept in whole seconds, here noon tomorrow. At 12:00:00.250 that leaves
        // 23:59:59.75, shown as 23:59:59. After the advance below 0.25 s are left, shown as 0:0:0,
        // and the last 250 ms reach noon exactly and free the spin.
        Assert.Equal("Free Spin In 23:59:59", timer.timertextz!.Text);
        wall.Advance(new TimeSpan(0, 23, 59, 59, 500));
        h.Frame();
        Assert.Equal("Free Spin In 0:0:0", timer.timertextz.Text);
        wall.Advance(TimeSpan.FromMilliseconds(250));
        h.Frame();
        Assert.True(h.IsActive("SpinBtn"));
        Assert.False(h.IsActive("Countdown"));
    }

    private sealed class RunningClock : IWallClock
    {
        private DateTime _t = Front.Noon;
        // Like a device clock, every reading is a little later than the one before.
        public DateTime Now => _t = _t.AddMilliseconds(1);
    }

    [Fact]
    public void A_fresh_install_offers_the_free_spin_on_a_clock_that_keeps_running()
    {
        var h = Front.Boot(Front.Remote(("enableDailyRewardSpin", "true")));
        // The clock has to be replaced before the menu loads, so this test boots without
        // Front.Menu. Three frames give later readings a chance to turn the offer into a countdown
        // by mistake.
        h.Engine.Wall = new RunningClock();
        h.Load(SceneNames.Menu).Frame().Press("Spin_Btn").Frame(3);
        Assert.True(h.IsActive("SpinBtn"));
        Assert.False(h.IsActive("Countdown"));
    }

    [Fact]
    public void A_clock_moved_back_past_a_day_gives_the_free_spin_instead_of_a_longer_wait()
    {
        var (h, wall, timer, _) = Spin(startMs: 0);
        h.Press("SpinBtn");
        // The next spin is 24 hours ahead, so going back three makes the wait 27. A wait longer
        // than a day can only come from a moved clock, and it frees the spin.
        wall.Advance(TimeSpan.FromHours(-3));
        h.Frame();
        Assert.True(h.IsActive("SpinBtn"));
        Assert.False(timer.timertextz!.Owner.ActiveInHierarchy);
    }

    /// <summary>
    /// The second text has the shape of a date, but its month and hour are out of range, so it must
    /// be refused like plain words.
    /// </summary>
    [Theory]
    [InlineData("not a date")]
    [InlineData("31/31/31 99:99")]
    public void An_unreadable_stored_time_counts_as_now_and_the_next_free_spin_stores_a_readable_one(string stored)
    {
        var store = new ProgressStore(null, null);
        store.SetString(StoreKeys.SpinTimer, stored);
        var (h, wall, _, _) = Spin(store);
        Assert.True(h.IsActive("SpinBtn"));
        h.Press("SpinBtn").Frame();
        Assert.True(SpinTime.TryRead(h.Store.GetString(StoreKeys.SpinTimer), out var next));
        // One second of tolerance covers the fraction lost when the time is stored.
        Assert.Equal(wall.Now.AddHours(24), next, TimeSpan.FromSeconds(1));
    }

    [Fact]
    public void Video_spins_each_grant_a_spin_and_leave_the_free_spin_time_alone()
    {
        var (h, wall, timer, wheel) = Spin();
        h.Press("SpinBtn");
        h.Until(() => !wheel.IsSpinning, 10f);
        // Waits until the first prize's pop-up has run its three seconds, so the cash and the
        // stored time read next are settled.
        h.Tick(3.5f);
        string next = h.Store.GetString(StoreKeys.SpinTimer);
        int cash = h.Store.GetInt(StoreKeys.TotalCash);
        var paid = new List<int>();
        wheel.Stopped += paid.Add;
        // Two rewards arrive back to back while only one spin can run, so the second must be kept
        // and played afterwards; the wait below needs both stops.
        timer.WatchVid_Reward();
        timer.WatchVid_Reward();
        Assert.True(h.IsActive("WatchVidBtn"));
        Assert.False(h.IsActive("SpinBtn2"));
        h.Until(() => paid.Count == 2, 20f);
        Assert.Equal(next, h.Store.GetString(StoreKeys.SpinTimer));
        Assert.True(h.Store.GetInt(StoreKeys.TotalCash) >= cash + 200);
    }

    [Fact]
    public void The_video_button_asks_the_ads_manager_for_a_wheel_video_and_its_reward_spins()
    {
        var (h, _, _, wheel) = Spin();
        h.Press("SpinBtn");
        h.Until(() => !wheel.IsSpinning, 10f);
        var ads = AdsManager.instance!;
        ads.isRewardForDoubleCash = true; // a stale request the wheel video must drop
        h.Press("WatchVidBtn");
        Assert.True(ads.isRewardForSpinWheel);
        Assert.False(ads.isRewardForDoubleCash);
        // Calling the reward handler directly plays the part of a finished video. It uses up the
        // wheel request, so a later reward does not spin again.
        ads.RewardCallBack();
        Assert.False(ads.isRewardForSpinWheel);
        Assert.True(wheel.IsSpinning);
    }

    [Fact]
    public void Prize_ten_pays_exactly_a_thousand_and_says_so()
    {
        var (h, _, _, _) = Spin();
        h.Store.SetInt(StoreKeys.TotalCash, 50);
        var controller = Front.In<SpinWheelController>(h);
        controller.SpinResult10();
        Assert.Equal(1050, h.Store.GetInt(StoreKeys.TotalCash));
        Assert.Equal("1000", controller.Rewarded_Coins!.Text);
        // The total is written with a leading space, and the test holds it to that.
        Assert.Equal(" 1050", controller.TotalCoins!.Text);
        Assert.Contains("10", h.Log.Lines);
        Assert.True(h.IsActive("RewardPanel"));
    }

    [Fact]
    public void A_second_prize_does_not_restart_the_pop_up_timer()
    {
        var (h, _, _, _) = Spin();
        var controller = Front.In<SpinWheelController>(h);
        controller.SpinResult1();
        h.Tick(2f);
        // The pop-up closes three seconds after the first prize. The second comes at 2 s and only
        // changes the amount; at 3.05 s the panel is gone, whereas a restarted timer would keep it
        // open until 5 s.
        controller.SpinResult2();
        Assert.Equal("200", controller.Rewarded_Coins!.Text);
        h.Tick(1.05f);
        Assert.False(h.IsActive("RewardPanel"));
    }

    [Fact]
    public void The_spin_page_opens_by_itself_once_per_run_when_a_free_spin_waits()
    {
        var wall = new ManualWallClock(Front.Noon);
        var h = Front.Menu(Front.Remote(("enableDailyRewardSpin", "true")), wall: wall);
        Assert.False(h.IsActive("SpinPage"));
        // The page opens after a short delay and not with the menu itself, which is why it is
        // still closed one step earlier.
        h.Tick(1.3f);
        Assert.True(h.IsActive("SpinPage"));
        h.Press("Close_Btn");
        // The free spin is still unused here, so only the once-per-run rule keeps the page closed
        // after the reload.
        h.Load(SceneNames.Menu).Tick(2f);
        Assert.False(h.IsActive("SpinPage"));
    }

    [Fact]
    public void With_the_switch_off_the_timer_hides_itself()
    {
        var h = Front.Menu(Front.Remote(("enableDailyRewardSpin", "false")));
        // Waits as long as the test above needs for the page to open, so a page that wrongly
        // opened would be seen.
        h.Tick(1.3f);
        Assert.False(h.IsActive("SpinTimer"));
        Assert.False(h.IsActive("SpinPage"));
    }
}
