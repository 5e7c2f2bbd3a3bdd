/*
 * Checks the side effects of opening and closing the result, failure and pause pages: analytics
 * parameters, click counts, banners, listener volume and the rating prompt. Each test builds a
 * ResultFixture, often through WithBanners, which turns the rectangle banner on and waits for it
 * to load. Several tests first put the state wrong by hand, such as hiding a banner or a panel, so
 * that the call under test must be what restores it. Timed steps are checked just before and just
 * after they are due.
 */
using ZombieSiege.Game.Core;
using ZombieSiege.Game;
using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Services;
using ZombieSiege.Game.Tests.Frontend;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Tests.Results;

/// <summary>Small steps of the result, failure and pause pages that a player or the analytics would notice.</summary>
public class ResultPinTests
{
    private const string Rect = "TestAds/TestAd_Rectangle";
    private const string Banner = "TestAds/TestAd_Banner";

    private static ResultFixture WithBanners(int level = 3, bool survival = false, params (string key, string value)[] more)
    {
        // The banner switch is added to the values the test passes, so a test lists just its own
        // settings.
        var remote = Front.Remote(more.Append((Constants.BANNER_REC_NETWORK_A, "true")).ToArray());
        var f = new ResultFixture(level: level, survival: survival, remote: remote);
        f.H.Tick(4f); // the banners have loaded
        return f;
    }

    [Theory]
    [InlineData(false, 6, "Level_6", "Mode_Normal")]
    [InlineData(true, 9, "Level_9", "Mode_Survival")]
    public void Level_complete_names_the_level_and_the_mode(bool survival, int level, string levelValue, string mode)
    {
        var f = new ResultFixture(level: level, survival: survival);
        f.OpenAt(30f);
        var ev = Front.Analytics(f.H).Recent.Single(e => e.Name == completePage.LevelComplete);
        // The level parameter is found by its value, not its name. Single fails if it is missing
        // or sent twice.
        Assert.Equal(levelValue, ev.Parameters.Single(p => p.Value.StartsWith("Level_")).Value);
        Assert.Equal(new AnalyticsParameter("Mode", mode), ev.Parameters.Single(p => p.Name == "Mode"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void No_thanks_closes_the_dialog_counts_a_click_and_asks_for_a_rating_a_second_later_unless_rated(int rated, bool asks)
    {
        var f = WithBanners(more: new[] { (Constants.REWARD_DIALOG, "true"), (Constants.RATING_FREQUENCY, "2") });
        f.H.Store.SetInt(StoreKeys.Rated, rated);
        RateUsScript.rated = 2; // the prompt's turn: its request count wraps back to 1 when asked
        f.Complete.Owner.SetActive(true);
        // The reward dialog is checked after 0.6 s rather than on the first frame.
        f.H.Tick(0.6f);
        Assert.True(f.Complete.rewardFrame!.ActiveSelf);
        // The page panel is hidden by hand so that seeing it active below proves that
        // rewardNoThanks brought it back.
        f.Complete.Completepage_!.SetActive(false);
        f.Complete.rewardNoThanks();
        f.H.Frame();
        Assert.False(f.Complete.rewardFrame.ActiveSelf);
        Assert.True(f.Complete.Completepage_.ActiveSelf);
        Assert.Equal(1, f.Clicks);
        Assert.True(f.H.IsActive(Rect));
        // One frame of 0.05 s has already run, so this checks at about 0.95 s, before the prompt
        // is due. The next 0.2 s takes it to about 1.15 s, past the one second delay.
        f.H.Tick(0.9f);
        Assert.False(RateUsScript.instance!.mainPanel!.ActiveSelf);
        f.H.Tick(0.2f);
        Assert.Equal(asks, RateUsScript.instance.mainPanel.ActiveSelf);
        // A player who rated is not even asked: the prompt's request count stands still.
        Assert.Equal(asks ? 1 : 2, RateUsScript.rated);
    }

    [Fact]
    public void Closing_the_mode_panel_brings_the_rectangle_banner_back_and_counts_a_click()
    {
        var f = WithBanners();
        f.Complete.Owner.SetActive(true);
        f.H.Frame();
        // The banner is hidden and the mode panel opened by hand, so the checks below measure what
        // CloseModePage does.
        f.Ads.HideRectangleBanner();
        f.Complete.modePage!.SetActive(true);
        f.Complete.CloseModePage();
        f.H.Frame();
        Assert.False(f.Complete.modePage.ActiveSelf);
        Assert.True(f.H.IsActive(Rect));
        Assert.Equal(1, f.Clicks);
    }

    [Theory]
    [InlineData("complete")]
    [InlineData("failure")]
    public void A_result_page_that_closes_gives_the_listener_its_full_volume_back(string page)
    {
        var f = new ResultFixture(level: 3);
        var owner = page == "complete" ? f.Complete.Owner : f.Pages.Failure!.Owner;
        owner.SetActive(true);
        f.H.Frame();
        // Any value other than 1 would do; it makes the reset visible. No frame runs after the
        // page is switched off, so the volume must be restored during the deactivation itself.
        f.H.Engine.Audio.ListenerVolume = 0.25f;
        owner.SetActive(false);
        Assert.Equal(1f, f.H.Engine.Audio.ListenerVolume);
    }

    [Theory]
    [InlineData("failure")]
    [InlineData("pause")]
    public void After_its_interstitial_the_failure_or_pause_page_shows_both_banners(string page)
    {
        // The fixture turns both interstitials off by default, so they are turned on here for the
        // page to start with an ad.
        var f = WithBanners(more: new[] { (Constants.INTERSTITIAL_ON_LEVEL_RESULT, "true"), (Constants.INTERSTITIAL_ON_PAUSE, "true") });
        if (page == "failure") f.Pages.Failure!.Owner.SetActive(true);
        else f.Manager.PauseBtn();
        f.H.Frame();
        Assert.False(f.H.IsActive(Rect));
        // A true result means that an ad really was on screen. The rectangle must be down until it
        // closes and return on the next frame.
        Assert.True(f.AdsScript.CloseShownAd());
        f.H.Frame();
        Assert.True(f.H.IsActive(Rect));
        Assert.True(f.H.IsActive(Banner));
    }
}
