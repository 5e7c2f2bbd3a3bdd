/*
 * Checks that a reward flag on AdsManager does not outlive the video it was raised for, whichever
 * way that video ends: closed early, refused offline, failed to load, replaced by another request,
 * or paid with no result page to call. Ask raises a request through ScreenAds as a screen would,
 * and AnyFlag reads the four flags together. Each test then drives frames or time by hand before
 * it looks. Ad state and screen hooks are reached through statics, so a fixture or rig has to be
 * built before they are touched.
 */
using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Game.Tests.Frontend;
using ZombieSiege.Game.Tests.Results;
using ZombieSiege.Game.Tests.Services;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Tests.Ads;

/// <summary>One pending rewarded video at a time: its flag lives from its request to its pay-out or its end.</summary>
public class PendingRewardTests
{
    private static bool AnyFlag(AdsManager a) => a.isRewardForCash || a.isRewardForDoubleCash || a.isRewardForGun || a.isRewardForSpinWheel;

    private static void Ask(Engine e, string kind)
    {
        switch (kind)
        {
            case "gun": ScreenAds.AskReward(e, RewardKind.Gun, "the video for cash"); break;
            case "spin": ScreenAds.AskReward(e, RewardKind.SpinWheel, "the video spin"); break;
            default: throw new ArgumentException(kind);
        }
    }

    [Fact]
    public void A_weapon_video_closed_early_leaves_nothing_to_pay_on_a_later_double_cash_video()
    {
        var scores = LevelRewards.Base();
        scores[0] = 2000;
        var f = new ResultFixture(level: 1, scores: scores);
        // On the weapon screen: the +500 video is asked for and closed before its reward.
        Ask(f.H.Engine, "gun");
        f.H.Until(() => AdNetworkManager.Inst!.isRewardedAd, 5f, "video loaded");
        ScreenAds.ShowLoadedReward();
        f.H.Frame();
        Assert.True(f.AdsScript.CloseShownAd());
        f.H.Frame();
        Assert.False(AnyFlag(f.Ads));

        f.Win();
        f.H.Press("RewardForEarnDoubeCash");
        f.H.Until(() => f.AdsScript.CompleteRewardedAd(), 5f, "double-cash video").Frame(2);
        // The level's 2000 is paid twice. The cash total matters here because a gun pay-out is
        // logged as Cash_Double too, so the analytics list below can show a second pay-out but not
        // which kind was made.
        Assert.Equal(4000, f.Cash);
        var paid = Front.Analytics(f.H).Recent.Where(ev => ev.Name == "reward_earned").Select(ev => ev.Parameters[0].Value).ToList();
        Assert.Equal(new[] { "Cash_Double" }, paid);
    }

    [Theory]
    [InlineData("gun")]
    [InlineData("spin")]
    public void A_request_refused_offline_leaves_no_flag(string kind)
    {
        var rig = new ServiceRig(online: false).Started();
        Ask(rig.H.Engine, kind);
        Assert.False(AnyFlag(rig.AdsManager));
        Assert.True(rig.H.IsActive(ServicesObject.Name + "/NoInternet"));
    }

    [Theory]
    [InlineData("gun")]
    [InlineData("spin")]
    public void A_video_that_fails_to_load_leaves_no_flag(string kind)
    {
        var rig = new ServiceRig(fill: 0f).Started();
        Ask(rig.H.Engine, kind);
        // The failure arrives after the request, so time has to pass before the flag can be seen
        // to drop.
        rig.H.Tick(1f);
        Assert.False(AdNetworkManager.Inst!.isRewardedAd);
        Assert.False(AnyFlag(rig.AdsManager));
    }

    [Fact]
    public void Asking_for_one_reward_drops_any_other_request()
    {
        var rig = new ServiceRig().Started();
        var ads = rig.AdsManager;
        // Two flags are raised by hand to stand for earlier requests; the gun request must clear
        // both and leave only its own.
        ads.isRewardForCash = ads.isRewardForDoubleCash = true;
        Ask(rig.H.Engine, "gun");
        Assert.True(ads.isRewardForGun);
        Assert.False(ads.isRewardForCash || ads.isRewardForDoubleCash || ads.isRewardForSpinWheel);
    }

    [Fact]
    public void A_double_cash_pay_out_with_no_result_page_logs_no_reward()
    {
        var rig = new ServiceRig().Started(0.5f);
        // The hook is static, so it is cleared here instead of being taken as empty.
        AdHooks.CompletePage = null;
        rig.AdsManager.isRewardForDoubleCash = true;
        rig.AdsManager.RewardCallBack();
        Assert.Empty(rig.Events("reward_earned"));
        Assert.False(rig.AdsManager.isRewardForDoubleCash);
    }
}
