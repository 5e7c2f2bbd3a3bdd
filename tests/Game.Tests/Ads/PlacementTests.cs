/*
 * Checks what each ad placement does under its remote switches: show an interstitial, report it
 * closed at once, or do nothing. Started builds a running rig, forces the switches and begins
 * counting closed events; Call then turns a method name from the test table into the call itself.
 * The other tests follow an ad over time, through closing, reloading, the once-a-run launch ad and
 * banners that load hidden. Tests that need an ad that is missing or not yet requested build their
 * own rig, because Started insists on a loaded one.
 */
using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Tests.Services;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Tests.Ads;

public class PlacementTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the count starts at zero
    /// without a reset.
    /// </summary>
    private int _closedEvents;
    private void Count() => _closedEvents++;

    /// <summary>
    /// Takes switches as "name=value" pairs parted by semicolons:
    /// "showInterstitialOnLaunch=true;showInterstitial=false" forces two values, and an empty
    /// string forces none and leaves the defaults in place.
    /// </summary>
    private ServiceRig Started(string switches)
    {
        var rig = new ServiceRig().Started();
        foreach (var pair in switches.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=');
            rig.Remote.Force(kv[0], kv[1]);
        }
        // With an ad known to be ready, a placement that shows nothing was stopped by its own
        // rules and not by an empty slot.
        Assert.True(AdNetworkManager.Inst!.IsInterstitialReady());
        // Subscribed last, so closed events raised during start-up are not counted.
        AdsManager.OnInterstitialClosedEvent += Count;
        return rig;
    }

    /// <summary>
    /// The table holds names as text, so an unknown one throws here instead of passing as a
    /// placement that stays silent.
    /// </summary>
    private static void Call(AdsManager ads, string op)
    {
        switch (op)
        {
            case "ShowInterstitialOnLaunch": ads.ShowInterstitialOnLaunch(); break;
            case "ShowInterstitial": ads.ShowInterstitial(); break;
            case "ShowInterstitialOnExit": ads.ShowInterstitialOnExit(); break;
            case "ShowInterstitialOnPause": ads.ShowInterstitialOnPause(); break;
            case "ShowInterstitialOnResult": ads.ShowInterstitialOnResult(); break;
            case "ShowInterstitialInGame": ads.ShowInterstitialInGame(); break;
            case "ShowInterstitialOnLevelResult": ads.ShowInterstitialOnLevelResult(); break;
            case "ShowInterstitialOnLevelSelection": ads.ShowInterstitialOnLevelSelection(); break;
            case "ShowRewardInterstitial": ads.ShowRewardInterstitial(); break;
            case "ShowNetworkInterstitial": ads.ShowNetworkInterstitial(); break;
            default: throw new ArgumentException(op);
        }
    }

    /// <summary>
    /// A row gives the call, the forced switches, whether an ad is on screen straight after, and
    /// how many closed events came at once. A blocked placement ends in one of two ways:
    /// ShowInterstitialOnPause with its switch off raises one event, so whoever waits for the close
    /// can go on, while ShowInterstitialInGame raises none. The launch row with two switches shows
    /// that its own switch is not enough when showInterstitial is off.
    /// </summary>
    [Theory]
    [InlineData("ShowInterstitialOnLaunch", "", false, 0)]
    [InlineData("ShowInterstitialOnLaunch", "showInterstitialOnLaunch=true", true, 0)]
    [InlineData("ShowInterstitialOnLaunch", "showInterstitialOnLaunch=true;showInterstitial=false", false, 0)]
    [InlineData("ShowInterstitial", "", true, 0)]
    [InlineData("ShowInterstitial", "showInterstitial=false", false, 1)]
    [InlineData("ShowInterstitialOnExit", "", false, 1)]
    [InlineData("ShowInterstitialOnExit", "exitflaginterstitial=true", true, 0)]
    [InlineData("ShowInterstitialOnPause", "", true, 0)]
    [InlineData("ShowInterstitialOnPause", "interstitialonPause=false", false, 1)]
    [InlineData("ShowInterstitialOnPause", "showInterstitial=false", false, 1)]
    [InlineData("ShowInterstitialOnResult", "", true, 0)]
    [InlineData("ShowInterstitialOnResult", "interstitialOnLevelResult=false", false, 1)]
    [InlineData("ShowInterstitialInGame", "", false, 0)]
    [InlineData("ShowInterstitialInGame", "interstitialingame=true", true, 0)]
    [InlineData("ShowInterstitialOnLevelResult", "interstitialOnLevelResult=false", false, 0)]
    [InlineData("ShowInterstitialOnLevelResult", "", true, 0)]
    [InlineData("ShowInterstitialOnLevelSelection", "interstitialOnLevelSelection=false", false, 0)]
    [InlineData("ShowInterstitialOnLevelSelection", "", true, 0)]
    [InlineData("ShowRewardInterstitial", "showInterstitial=false", false, 0)]
    [InlineData("ShowRewardInterstitial", "", true, 0)]
    [InlineData("ShowNetworkInterstitial", "interstitialGoogle=false", false, 1)]
    [InlineData("ShowNetworkInterstitial", "", true, 0)]
    public void Each_placement_shows_closes_or_stays_silent_by_its_switches(string op, string switches, bool shown, int closedAtOnce)
    {
        var rig = Started(switches);
        Call(rig.AdsManager, op);
        Assert.Equal(closedAtOnce, _closedEvents);
        Assert.Equal(shown, rig.Ads.IsFullScreenAdShowing);
        // A placement that closes at once must also ask for the banner again, so the newest log
        // line about a banner has to be the one for showing it.
        if (closedAtOnce > 0) Assert.Equal("ShowBanner Inside", rig.H.Log.Lines.Last(l => l.Contains("Banner")));
    }

    [Fact]
    public void Closing_a_shown_interstitial_raises_the_event_once_brings_the_banner_back_and_loads_the_next()
    {
        var rig = Started("");
        rig.AdsManager.ShowInterstitialOnResult();
        rig.H.Frame();
        Assert.False(rig.H.IsActive("TestAds/TestAd_Banner"));
        // The event belongs to the close, not to the show, so nothing is counted while the ad is
        // still up.
        Assert.Equal(0, _closedEvents);
        rig.H.Press(SimulatedAdNetwork.CloseButtonName);
        rig.H.Frame();
        Assert.Equal(1, _closedEvents);
        Assert.False(AdNetworkManager.Inst!.IsInterstitialReady());
        Assert.True(rig.H.IsActive("TestAds/TestAd_Banner"));
        // The next ad is requested on close but takes time to load: it is not ready one frame
        // after the close and is ready by 0.6 seconds.
        rig.H.Tick(0.6f);
        Assert.True(AdNetworkManager.Inst.IsInterstitialReady());
        Assert.Equal(new[] { "Loaded", "Opened", "Closed", "Loaded" },
            rig.Events("HandleInterstitial").Select(e => e.Parameters[0].Name));
    }

    [Fact]
    public void The_launch_interstitial_is_asked_for_once_a_run()
    {
        var rig = Started("showInterstitialOnLaunch=true");
        rig.AdsManager.ShowInterstitialOnLaunch();
        Assert.True(rig.AdsManager.isShowedOnLaunch);
        rig.Ads.CloseShownAd();
        // Gives a following interstitial time to load, so that the second call is held back by
        // isShowedOnLaunch and not by a missing ad.
        rig.H.Tick(1f);
        rig.AdsManager.ShowInterstitialOnLaunch();
        Assert.False(rig.Ads.IsFullScreenAdShowing);
    }

    [Fact]
    public void A_launch_call_while_the_switch_is_off_leaves_the_launch_interstitial_to_a_later_call()
    {
        var rig = Started("");
        rig.AdsManager.ShowInterstitialOnLaunch();
        // The flag is set only when the launch ad is really asked for; setting it on a blocked
        // call would use up the one chance of the run.
        Assert.False(rig.AdsManager.isShowedOnLaunch);
        rig.Remote.Force("showInterstitialOnLaunch", "true");
        rig.AdsManager.ShowInterstitialOnLaunch();
        Assert.True(rig.Ads.IsFullScreenAdShowing);
    }

    [Fact]
    public void An_interstitial_asked_for_before_any_request_closes_at_once()
    {
        var rig = new ServiceRig();
        // Half a second without Started leaves the rig at a point where no interstitial has been
        // requested, the case that reports a close at once.
        rig.H.Tick(0.5f);
        AdsManager.OnInterstitialClosedEvent += Count;
        rig.AdsManager.ShowInterstitialOnResult();
        Assert.Equal(1, _closedEvents);
    }

    [Fact]
    public void An_interstitial_that_never_loaded_shows_nothing_and_raises_nothing()
    {
        var rig = new ServiceRig(fill: 0f).Started();
        AdsManager.OnInterstitialClosedEvent += Count;
        // Here a request was made but never filled. Unlike the case with no request at all, the
        // call raises no closed event.
        rig.AdsManager.ShowInterstitial();
        rig.H.Tick(1f);
        Assert.False(rig.Ads.IsFullScreenAdShowing);
        Assert.Equal(0, _closedEvents);
        Assert.Contains(rig.H.Log.Lines, l => l.StartsWith("0000000000 HandleInterstitialFailedToLoad event received with message: "));
    }

    [Fact]
    public void Banners_load_hidden_and_show_only_on_request()
    {
        var rig = new ServiceRig();
        rig.H.Tick(0.5f);
        AdNetworkManager.Inst!.ShowBanner();
        // The second call must reuse the first banner, so the count below stays at one.
        AdNetworkManager.Inst.ShowBanner();
        Assert.Equal(1, rig.Ads.BannersCreated);
        // Long enough for both banners to load, which the log lines at the end confirm; loading
        // alone must not make them visible.
        rig.H.Tick(3f);
        Assert.False(rig.H.IsActive("TestAds/TestAd_Banner"));
        Assert.False(rig.H.IsActive("TestAds/TestAd_Rectangle"));
        rig.AdsManager.ShowBanner();
        rig.Remote.Force("bannerRecGoogle", "true");
        rig.AdsManager.ShowRectangleBanner();
        Assert.True(rig.H.IsActive("TestAds/TestAd_Banner"));
        Assert.True(rig.H.IsActive("TestAds/TestAd_Rectangle"));
        rig.AdsManager.HideBanner();
        rig.AdsManager.HideRectangleBanner();
        Assert.False(rig.H.IsActive("TestAds/TestAd_Banner"));
        Assert.False(rig.H.IsActive("TestAds/TestAd_Rectangle"));
        // These compare whole log lines, so the spelling and the double space are part of what is
        // checked.
        Assert.Contains("HandAdLoded  BAnner evnt recivd", rig.H.Log.Lines);
        Assert.Contains("HandAdLoded Rec Banner evnt recivd", rig.H.Log.Lines);
        Assert.Contains("Adapter: SimulatedNetwork is initialized.", rig.H.Log.Lines);
        Assert.Contains("Adapter: SimulatedMediation not ready.", rig.H.Log.Lines);
    }

    [Fact]
    public void Banner_switch_off_keeps_the_banner_away()
    {
        var rig = Started("bannerGoogle=false");
        rig.AdsManager.ShowBanner();
        Assert.False(rig.H.IsActive("TestAds/TestAd_Banner"));
        Assert.DoesNotContain("ShowBanner Inside", rig.H.Log.Lines);
    }
}
