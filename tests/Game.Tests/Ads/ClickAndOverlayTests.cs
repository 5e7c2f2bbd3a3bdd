/*
 * Covers two parts of the ad code: the click counter that asks for an interstitial at every nth
 * press, and the loading overlay that gives up after a minute. The click tests go through Rig,
 * which starts the services, forces the frequency and counts closed events in _asked. ClickManager
 * and the closed event are reached through static members, so a rig must be started before Click
 * is called. The overlay test drives its own rig frame by frame.
 */
using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Game.Tests.Services;

namespace ZombieSiege.Game.Tests.Ads;

public class ClickAndOverlayTests
{
    /// <summary>
    /// Raised by the handler Rig adds. xUnit makes a new instance of the class for each case, so it
    /// starts at 0.
    /// </summary>
    private int _asked;

    /// <summary>
    /// A null frequency forces nothing, which leaves the value the services start with.
    /// </summary>
    private ServiceRig Rig(string? frequency)
    {
        var rig = new ServiceRig().Started(0.5f);
        if (frequency != null) rig.Remote.Force("interstitial_ad_frequency", frequency);
        // With the master switch off every ask comes straight back as a closed event: easy to count.
        rig.Remote.Force("showInterstitial", "false");
        AdsManager.OnInterstitialClosedEvent += () => _asked++;
        return rig;
    }

    /// <summary>
    /// askedAt lists the presses that asked, counts the counter after each press. With 3, presses
    /// one and two leave 1 and 2; the third asks and leaves 0. Missing, zero, negative, broken or
    /// non-numeric values act as 3.
    /// </summary>
    [Theory]
    [InlineData("1", 3, "1,2,3", "0,0,0")]
    [InlineData("3", 7, "3,6", "1,2,0,1,2,0,1")]
    [InlineData(null, 4, "3", "1,2,0,1")]
    [InlineData("0", 3, "3", "1,2,0")]
    [InlineData("-2", 3, "3", "1,2,0")]
    [InlineData("2.5", 3, "3", "1,2,0")]
    [InlineData("often", 3, "3", "1,2,0")]
    public void Every_nth_press_asks_for_an_interstitial(string? frequency, int presses, string askedAt, string counts)
    {
        Rig(frequency);
        var asked = new List<int>();
        var after = new List<int>();
        for (int i = 1; i <= presses; i++)
        {
            int before = _asked;
            ClickManager.instance.Click();
            if (_asked > before) asked.Add(i);
            after.Add(ClickManager.clicked);
        }
        Assert.Equal(askedAt, string.Join(",", asked));
        Assert.Equal(counts, string.Join(",", after));
    }

    [Fact]
    public void Bad_frequencies_fall_back_to_3_with_a_log_line_and_presses_are_logged()
    {
        var rig = Rig("0");
        ClickManager.instance.Click();
        Assert.Contains(rig.H.Log.Lines, l => l.Contains("interstitial_ad_frequency") && l.Contains("\"0\""));
        Assert.Contains("3_1", rig.H.Log.Lines);
    }

    [Fact]
    public void Lowering_the_frequency_below_the_count_resets_it_at_the_next_press()
    {
        var rig = Rig("5");
        for (int i = 0; i < 4; i++) ClickManager.instance.Click();
        Assert.Equal(0, _asked);
        // The fifth press brings the count to 5, past the new frequency of 2, so it goes back to 0
        // without asking.
        rig.Remote.Force("interstitial_ad_frequency", "2");
        ClickManager.instance.Click();
        Assert.Equal(0, _asked);          // 5 is not a multiple of 2
        Assert.Equal(0, ClickManager.clicked);
        rig.Remote.Force("interstitial_ad_frequency", "3");
        // These two presses leave the count at 2, short of 3, so the press under a frequency of 1
        // is the one that asks.
        for (int i = 0; i < 2; i++) ClickManager.instance.Click();
        rig.Remote.Force("interstitial_ad_frequency", "1");
        ClickManager.instance.Click();    // 3 is a multiple of 1
        Assert.Equal(1, _asked);
    }

    [Fact]
    public void The_click_counter_is_kept_across_scene_loads()
    {
        var rig = Rig("3");
        ClickManager.instance.Click();
        var first = ClickManager.instance;
        rig.H.Engine.StartScene(SceneNames.StartScene);
        Assert.Same(first, ClickManager.instance);
        Assert.Equal(1, ClickManager.clicked);
    }

    [Fact]
    public void The_loading_overlay_gives_up_after_60_seconds_with_half_a_second_of_failure_text()
    {
        // A frame time that adds up exactly, so "more than 60 s" falls on a known frame.
        var rig = new ServiceRig(dt: 0.25f).Started();
        rig.AdsManager.ShowBanner();
        var panel = rig.AdsManager.loadingPanel!;
        panel.SetActive(true);
        Assert.False(rig.H.IsActive("TestAds/TestAd_Banner"));
        // 240 frames of 0.25 s make exactly 60 s, which is not yet more than 60, so the loading
        // text is still up. The next frame swaps the texts, and two more make the half second.
        rig.H.Tick(60f);
        Assert.True(rig.H.IsActive(ServicesObject.Name + "/AdLoading/LoadingTxt"));
        rig.H.Frame();
        Assert.False(rig.H.IsActive(ServicesObject.Name + "/AdLoading/LoadingTxt"));
        Assert.True(rig.H.IsActive(ServicesObject.Name + "/AdLoading/LoadFailedTxt"));
        rig.H.Frame();
        Assert.True(panel.Active);
        rig.H.Frame();
        Assert.False(panel.Active);
        // Switching the panel on again must start it afresh: timer at 0 and the loading text back.
        panel.SetActive(true);
        var script = panel.Get<AdLoadingScript>()!;
        Assert.True(script.canStart);
        Assert.Equal(0f, script.timer);
        Assert.True(rig.H.IsActive(ServicesObject.Name + "/AdLoading/LoadingTxt"));
    }
}
