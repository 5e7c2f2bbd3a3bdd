/*
 * Exercises a simulated ad network whose interstitials, rewarded videos and banners are panels
 * under a TestAds canvas. A shared helper supplies an empty scene and the network; a test then
 * subscribes to an ad's events, calls Load, and moves engine time forward through the harness so
 * that latency and countdowns run out. Results are read from the recorded events, from panels
 * found by path, or from the network's own state. Loads finish as engine time runs, so a frame or
 * tick has to come between Load and a Show that is meant to succeed.
 */
using ZombieSiege.TestKit;

namespace ZombieSiege.Platform.Tests.Services;

public class SimulatedAdNetworkTests
{
    /// <summary>
    /// The engine steps by 0.1 s, and the returned reachability can be changed before a load. By
    /// default a load succeeds after one second, and a null autoClose leaves a shown ad open until
    /// something closes it.
    /// </summary>
    private static (Harness h, SimulatedAdNetwork net, FixedReachability reach) Network(float fill = 1f, float latency = 1f, float? autoClose = null)
    {
        var h = new Harness(registerGame: false, dt: 0.1f).Scene("Empty", _ => { });
        var reach = new FixedReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        var net = SimulatedAdNetwork.Install(h.Engine, new SimulatedAdSettings { Fill = fill, Latency = latency, AutoClose = autoClose }, reach);
        return (h, net, reach);
    }

    [Theory]
    [InlineData(1f, true, null)]
    [InlineData(0f, true, "No fill")]
    [InlineData(1f, false, "Network error: no connection")]
    public void Loads_end_after_the_latency_by_fill_rate_and_connection(float fill, bool online, string? failure)
    {
        var (h, net, reach) = Network(fill);
        reach.Reachability = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        var ad = net.CreateInterstitial("unit");
        var seen = new List<string>();
        ad.Loaded += () => seen.Add("loaded");
        ad.FailedToLoad += m => seen.Add(m);
        ad.Load(new AdRequest());
        // Latency is 1 s, so 0.9 s must bring no event, and 0.2 s more, 1.1 s in total, exactly
        // one. Failures wait as long as successes do.
        h.Tick(0.9f);
        Assert.Empty(seen);
        h.Tick(0.2f);
        Assert.Equal(failure ?? "loaded", Assert.Single(seen));
        Assert.Equal(failure == null, ad.IsLoaded());
    }

    [Fact]
    public void Fill_rate_is_a_seeded_share_of_loads()
    {
        var (h, net, _) = Network(fill: 0.5f, latency: 0f);
        int loaded = 0;
        for (int i = 0; i < 200; i++)
        {
            var ad = net.CreateRewarded("unit");
            ad.Loaded += () => loaded++;
            ad.Load(new AdRequest());
        }
        h.Frame();
        // Half of 200 loads is 100; the 30 allowed either way keep the test independent of the
        // exact seeded sequence.
        Assert.InRange(loaded, 70, 130);
    }

    [Fact]
    public void An_interstitial_shown_before_it_loaded_shows_nothing_and_raises_nothing()
    {
        var (h, net, _) = Network();
        var ad = net.CreateInterstitial("unit");
        int events = 0;
        ad.Opened += _ => events++;
        ad.Closed += () => events++;
        ad.Load(new AdRequest());
        // The 1 s load is still pending here. The 2 s tick lets it finish, which would expose a
        // show that had only been postponed.
        ad.Show();
        h.Tick(2f);
        Assert.False(net.IsFullScreenAdShowing);
        Assert.Equal(0, events);
        Assert.False(net.CloseShownAd());
    }

    [Fact]
    public void A_shown_interstitial_is_a_marked_test_ad_above_every_page_that_survives_scene_loads()
    {
        var (h, net, _) = Network(latency: 0f);
        var ad = net.CreateInterstitial("unit");
        var seen = new List<string>();
        ad.Opened += _ => seen.Add("opened");
        ad.Closed += () => seen.Add("closed");
        ad.Load(new AdRequest());
        h.Frame();
        ad.Show();
        h.Frame();
        Assert.True(h.IsActive("TestAds/TestAd_Interstitial"));
        Assert.Equal("TEST AD", h.Find("TestAds/TestAd_Interstitial/Mark")!.Get<UiText>()!.Text);
        Assert.Equal(SimulatedAdNetwork.CanvasOrder, h.Find("TestAds")!.Get<UiCanvas>()!.Order);
        h.Engine.Scenes.Register("Other", _ => { });
        h.Engine.StartScene("Other");
        // Starting another scene replaces the old one's objects, so a panel that is still active
        // does not belong to the scene.
        Assert.True(h.IsActive("TestAds/TestAd_Interstitial"));
        // Showing uses up the load, even while the ad is still on screen.
        Assert.False(ad.IsLoaded());
        h.Press(SimulatedAdNetwork.CloseButtonName).Frame();
        Assert.Equal(new[] { "opened", "closed" }, seen);
        Assert.False(h.IsActive("TestAds/TestAd_Interstitial"));
    }

    [Fact]
    public void A_rewarded_video_counts_down_to_its_reward_then_waits_to_be_closed()
    {
        var (h, net, _) = Network(latency: 0f);
        var ad = net.CreateRewarded("unit");
        var seen = new List<string>();
        ad.Opening += () => seen.Add("opening");
        ad.UserEarnedReward += r => seen.Add($"reward {r.Amount} {r.Type}");
        ad.Closed += () => seen.Add("closed");
        ad.Load(new AdRequest());
        h.Frame();
        ad.Show();
        h.Frame();
        Assert.Equal("Reward in 5 s", h.Find("TestAds/TestAd_Rewarded/Status")!.Get<UiText>()!.Text);
        // About 2.95 of the 5 seconds remain, and the text must read 3, so a started second counts
        // as a whole one.
        h.Tick(2.05f);
        Assert.Equal("Reward in 3 s", h.Find("TestAds/TestAd_Rewarded/Status")!.Get<UiText>()!.Text);
        h.Tick(3f);
        Assert.Equal(new[] { "opening", "reward 10 coins" }, seen);
        // Earning the reward does not close the video. With no autoClose, even ten more seconds
        // leave it showing until CloseShownAd is called.
        h.Tick(10f);
        Assert.True(net.IsFullScreenAdShowing);
        Assert.True(net.CloseShownAd());
        h.Frame();
        Assert.Equal("closed", seen[^1]);
    }

    [Theory]
    [InlineData("auto close", false)]
    [InlineData("scripted reward", true)]
    public void Headless_runs_complete_videos_without_waiting_for_the_countdown(string why, bool scripted)
    {
        // The scripted case has no autoClose, so only CompleteRewardedAd can end it. The other
        // relies on the 1 s timer, and 1.1 s is well short of the 5 s countdown, yet the reward
        // must still come before the close.
        var (h, net, _) = Network(latency: 0f, autoClose: scripted ? null : 1f);
        var ad = net.CreateRewarded("unit");
        var seen = new List<string>();
        ad.UserEarnedReward += _ => seen.Add("reward");
        ad.Closed += () => seen.Add("closed");
        ad.Load(new AdRequest());
        h.Frame();
        ad.Show();
        h.Frame();
        if (scripted) Assert.True(net.CompleteRewardedAd());
        h.Tick(1.1f);
        Assert.True(new[] { "reward", "closed" }.SequenceEqual(seen), why);
        // Both cases have closed the video by now, so there is nothing left to complete.
        Assert.False(net.CompleteRewardedAd());
    }

    [Fact]
    public void A_video_that_is_not_ready_fails_to_show()
    {
        var (h, net, _) = Network();
        var ad = net.CreateRewarded("unit");
        string? failure = null;
        ad.FailedToShow += m => failure = m;
        ad.Show();
        h.Frame();
        Assert.Equal("Ad is not ready", failure);
    }

    [Fact]
    public void Banners_appear_only_when_loaded_and_shown_and_go_with_destroy()
    {
        var (h, net, _) = Network(latency: 0.5f);
        var banner = net.CreateBanner("unit", AdSize.Banner, AdPosition.Top);
        banner.Load(new AdRequest());
        // Show is called before the 0.5 s load ends. The request is remembered: no panel exists
        // yet, and it appears once the load is done.
        banner.Show();
        Assert.Null(h.Find("TestAds/TestAd_Banner"));
        h.Tick(0.6f);
        var panel = h.Find("TestAds/TestAd_Banner")!;
        Assert.True(panel.ActiveInHierarchy);
        h.Engine.Ui.Layout();
        Assert.Equal((320f, 50f, 0f), (panel.Get<UiBox>()!.Rect.W, panel.Get<UiBox>()!.Rect.H, panel.Get<UiBox>()!.Rect.Y));
        banner.Hide();
        Assert.False(panel.ActiveInHierarchy);
        banner.Destroy();
        h.Frame();
        Assert.True(panel.IsGone);

        var rect = net.CreateBanner("unit", AdSize.MediumRectangle, AdPosition.BottomLeft);
        rect.Load(new AdRequest());
        h.Tick(0.6f);
        // The reverse order of the first banner: the load is finished before Show.
        rect.Show();
        h.Engine.Ui.Layout();
        var r = h.Find("TestAds/TestAd_Rectangle")!.Get<UiBox>()!.Rect;
        // Y grows downwards from the top edge, so a 250 high box at the bottom of a 720 high
        // screen starts at 470.
        Assert.Equal((0f, 720f - 250f, 300f), (r.X, r.Y, r.W));
    }
}
