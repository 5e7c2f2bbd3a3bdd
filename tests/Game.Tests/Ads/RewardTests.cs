/*
 * Checks how a rewarded video turns into a pay-out, from the flag a screen raises to the cash, the
 * screen callback and the analytics event. The first tests set flags by hand and call
 * RewardCallBack directly, with probes in AdHooks recording which screen is called. The later ones
 * run the whole path: AskForCashVideo raises the flag and the overlay and requests the video,
 * ShowWhenLoaded waits for it and puts it on screen, and the test then lets it finish, closes it
 * early or makes it fail. Cash is read back from the store under "totalcash".
 */
using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Game.Tests.Services;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Tests.Ads;

public class RewardTests
{
    private sealed class CompletePageProbe : ILevelCompleteRewards
    {
        public readonly List<string> Calls = new();
        public void rewardEarnedCash() => Calls.Add("rewardEarnedCash");
        /// <summary>
        /// Records the flag's value at the moment of the call, which proves that the double-cash
        /// flag is still up while SetCash runs and is cleared only later.
        /// </summary>
        public void SetCash() => Calls.Add("SetCash:" + AdsManager.instance!.isRewardForDoubleCash);
        public void rewardEarnedDoubleCash() => Calls.Add("rewardEarnedDoubleCash");
    }

    /// <summary>
    /// Stands in for two screens at once. The "weapon." prefix keeps its rewardEarnedCash apart
    /// from the method of the same name on the complete page probe.
    /// </summary>
    private sealed class ScreenProbe : IWeaponScreenRewards, ISpinWheelRewards
    {
        public readonly List<string> Calls = new();
        public void rewardEarnedCash() => Calls.Add("weapon.rewardEarnedCash");
        public void WatchVid_Reward() => Calls.Add("WatchVid_Reward");
    }

    /// <summary>
    /// A row gives the raised flag, the cash added, the callbacks expected in order and the
    /// analytics value, with null for no event. "double" adds no cash by itself because the probe's
    /// SetCash only records, and "gun" adds 500 but is logged as Cash_Double.
    /// </summary>
    [Theory]
    [InlineData("cash", 1000, "rewardEarnedCash", "Cash_1000")]
    [InlineData("double", 0, "SetCash:True,rewardEarnedDoubleCash", "Cash_Double")]
    [InlineData("gun", 500, "weapon.rewardEarnedCash", "Cash_Double")]
    [InlineData("spin", 0, "WatchVid_Reward", null)]
    [InlineData("", 0, "", null)]
    public void RewardCallBack_pays_by_the_first_flag_and_calls_its_screen_back(string flag, int cash, string calls, string? analytics)
    {
        var rig = new ServiceRig().Started(0.5f);
        var page = new CompletePageProbe();
        var screen = new ScreenProbe();
        AdHooks.CompletePage = page;
        AdHooks.WeaponScreen = screen;
        AdHooks.SpinTimer = screen;
        var ads = rig.AdsManager;
        // A starting balance other than zero shows that the reward is added and does not replace
        // what was there: the cash row ends at 1250.
        rig.H.Store.SetInt("totalcash", 250);
        ads.isRewardForCash = flag == "cash";
        ads.isRewardForDoubleCash = flag == "double";
        ads.isRewardForGun = flag == "gun";
        ads.isRewardForSpinWheel = flag == "spin";

        ads.RewardCallBack();
        ads.RewardCallBack(); // the closed handler's second call finds nothing left to pay

        Assert.Equal(250 + cash, rig.H.Store.GetInt("totalcash"));
        Assert.Equal(calls, string.Join(",", page.Calls.Concat(screen.Calls)));
        Assert.False(ads.isRewardForCash || ads.isRewardForDoubleCash || ads.isRewardForGun || ads.isRewardForSpinWheel);
        var events = rig.Events("reward_earned").ToList();
        // Assert.Single also proves that the second RewardCallBack logged nothing.
        if (analytics == null) Assert.Empty(events);
        else Assert.Equal(("Cash", analytics), (Assert.Single(events).Parameters[0].Name, events[0].Parameters[0].Value));
    }

    [Fact]
    public void A_spin_reward_without_a_timer_only_clears_its_flag()
    {
        var rig = new ServiceRig().Started(0.5f);
        rig.AdsManager.isRewardForSpinWheel = true;
        rig.AdsManager.isRewardForCash = true;
        rig.AdsManager.RewardCallBack();
        Assert.False(rig.AdsManager.isRewardForSpinWheel);
        // One call deals with one flag. Spin is looked at before cash, so the cash request stays
        // pending and its 1000 is not paid by this call.
        Assert.True(rig.AdsManager.isRewardForCash);
        Assert.Equal(0, rig.H.Store.GetInt("totalcash"));
    }

    [Fact]
    public void Cash_rewards_saturate_instead_of_wrapping()
    {
        var rig = new ServiceRig().Started(0.5f);
        // Adding 1000 to a balance 10 below the limit would wrap to a negative number in plain int
        // arithmetic; the pay-out must stop at int.MaxValue.
        rig.H.Store.SetInt("totalcash", int.MaxValue - 10);
        rig.AdsManager.isRewardForCash = true;
        rig.AdsManager.RewardCallBack();
        Assert.Equal(int.MaxValue, rig.H.Store.GetInt("totalcash"));
    }

    /// <summary>The screen side of a rewarded video: flag, overlay, ask, then show once loaded.</summary>
    private static ServiceRig AskForCashVideo(bool online = true, float fill = 1f)
    {
        var rig = new ServiceRig(online: online, fill: fill).Started();
        var ads = rig.AdsManager;
        // The flag and overlay go up before ShowReward, because a refusal inside that call has to
        // find them in order to take them down again.
        ads.isRewardForCash = true;
        ads.loadingPanel!.SetActive(true);
        ads.ShowReward();
        return rig;
    }

    /// <summary>
    /// Plays the screen's second half. The ready mark is lowered by hand after showing, and the
    /// closing frame lets the ad appear before a test looks at it.
    /// </summary>
    private static void ShowWhenLoaded(ServiceRig rig)
    {
        rig.H.Until(() => AdNetworkManager.Inst!.isRewardedAd, 5, "rewarded ad loaded");
        AdNetworkManager.Inst!.ShowRewardedAd();
        AdNetworkManager.Inst.isRewardedAd = false;
        rig.AdsManager.loadingPanel!.SetActive(false);
        rig.H.Frame();
    }

    [Fact]
    public void A_watched_video_pays_1000_once_hides_the_overlay_and_brings_the_banner_back()
    {
        var rig = AskForCashVideo();
        // The banner goes away when the video is asked for, not when it is shown.
        Assert.False(rig.H.IsActive("TestAds/TestAd_Banner"));
        ShowWhenLoaded(rig);
        Assert.True(rig.H.IsActive("TestAds/TestAd_Rewarded"));
        // The reward is paid while the video is still open, so the cash is checked both before and
        // after the close button; the same 1000 twice means that closing paid nothing more.
        rig.H.Tick(5.1f);
        Assert.Equal(1000, rig.H.Store.GetInt("totalcash"));
        Assert.Contains("0000000000 HandleRewardedAdRewarded event received for 10 coins", rig.H.Log.Lines);
        rig.H.Press(SimulatedAdNetwork.CloseButtonName).Frame();
        Assert.Equal(1000, rig.H.Store.GetInt("totalcash"));
        Assert.False(rig.H.IsActive("TestAds/TestAd_Rewarded"));
        Assert.True(rig.H.IsActive("TestAds/TestAd_Banner"));
        Assert.False(AdNetworkManager.Inst!.isRewarded);
    }

    [Fact]
    public void A_video_closed_before_its_reward_pays_nothing_and_brings_the_banner_back()
    {
        var rig = AskForCashVideo();
        ShowWhenLoaded(rig);
        // Two seconds is short of the point where the reward is earned, so this close counts as
        // giving up.
        rig.H.Tick(2f);
        Assert.True(rig.Ads.CloseShownAd());
        rig.H.Frame();
        Assert.Equal(0, rig.H.Store.GetInt("totalcash"));
        Assert.False(rig.H.IsActive(ServicesObject.Name + "/AdLoading"));
        Assert.True(rig.H.IsActive("TestAds/TestAd_Banner"));
        Assert.Contains("0000000000 HandleRewardedAdClosed event received", rig.H.Log.Lines);
    }

    [Fact]
    public void Headless_auto_close_completes_the_video_with_its_reward()
    {
        var rig = new ServiceRig(autoClose: 1f).Started();
        rig.AdsManager.isRewardForGun = true;
        rig.AdsManager.ShowReward();
        ShowWhenLoaded(rig);
        // Just past the one-second auto close, which must grant the reward before it ends the
        // video; the 500 is the gun pay-out.
        rig.H.Tick(1.2f);
        Assert.False(rig.Ads.IsFullScreenAdShowing);
        Assert.Equal(500, rig.H.Store.GetInt("totalcash"));
    }

    [Fact]
    public void Without_internet_no_video_is_asked_for_and_the_notice_shows_for_a_second()
    {
        var rig = AskForCashVideo(online: false);
        Assert.False(rig.H.IsActive(ServicesObject.Name + "/AdLoading"));
        Assert.True(rig.H.IsActive(ServicesObject.Name + "/NoInternet"));
        // No ad object exists, so the request was stopped before it reached the network.
        Assert.Null(AdNetworkManager.Inst!.rewardedAd);
        rig.H.Tick(1.05f);
        Assert.False(rig.H.IsActive(ServicesObject.Name + "/NoInternet"));
        Assert.True(rig.AdsManager.CheckInternet() == false);
    }

    [Fact]
    public void A_video_that_fails_to_load_drops_its_request_and_the_overlay_gives_up_by_itself()
    {
        var rig = AskForCashVideo(fill: 0f);
        rig.H.Tick(1f);
        Assert.False(AdNetworkManager.Inst!.isRewardedAd);
        Assert.False(rig.AdsManager.isRewardForCash);
        // A failed load clears the flag but does not take the overlay down with it: one second
        // later it is still up.
        Assert.True(rig.H.IsActive(ServicesObject.Name + "/AdLoading"));
    }

    [Fact]
    public void A_video_that_fails_to_show_cancels_cash_requests_and_hides_the_overlay()
    {
        var rig = AskForCashVideo();
        rig.H.Until(() => AdNetworkManager.Inst!.isRewardedAd, 5);
        rig.AdsManager.isRewardForDoubleCash = true;
        AdNetworkManager.Inst!.rewardedAd!.Show();
        rig.Ads.CloseShownAd();
        rig.H.Frame();
        // The ad was used up by the first Show and its close, which makes this second Show a
        // simple way to force a failure to show.
        AdNetworkManager.Inst.rewardedAd.Show(); // already used: the network refuses it
        rig.H.Frame();
        Assert.False(rig.AdsManager.isRewardForCash);
        Assert.False(rig.AdsManager.isRewardForDoubleCash);
        Assert.False(rig.H.IsActive(ServicesObject.Name + "/AdLoading"));
        Assert.Contains(rig.H.Log.Lines, l => l.StartsWith("0000000000 HandleRewardedAdFailedToShow event received with message: "));
    }
}
