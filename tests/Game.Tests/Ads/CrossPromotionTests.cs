/*
 * Covers the promotion of the maker's other apps: which app is offered next, and how each slot
 * shows, records and answers a tap on it. CrossPromotion.Select works on comma-separated lists of
 * clicked, shown and ordered names, and its cases are tested alone. The slot tests then run whole
 * services: remote values name the order and give each app a picture and a link, the scripted web
 * answers the download, and the store keeps the shown and clicked lists. A slot needs frames after
 * it is asked, because the picture arrives later.
 */
using System.Numerics;
using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Services;
using ZombieSiege.Game.Tests.Services;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Tests.Ads;

public class CrossPromotionTests
{
    /// <summary>
    /// An empty app means nothing is offered. A null restart leaves the shown list alone; any other
    /// value is what the shown list starts over with, namely the clicked names. With A clicked and
    /// A, B and C all shown, the list restarts as "A" and B is offered. With B clicked but never
    /// shown, A,B is not used up, so nothing is offered and nothing restarts.
    /// </summary>
    [Theory]
    [InlineData("first run offers the first app", "", "", "A,B,C", null, "A", null)]
    [InlineData("then the next", "", "A", "A,B,C", null, "B", null)]
    [InlineData("then the last", "", "A,B", "A,B,C", null, "C", null)]
    [InlineData("all shown: rotation restarts", "", "A,B,C", "A,B,C", null, "A", "")]
    [InlineData("restart keeps clicked apps out", "A", "A,B,C", "A,B,C", null, "B", "A")]
    [InlineData("clicked apps are skipped", "B", "A", "A,B,C", null, "C", null)]
    [InlineData("clicked but not shown: nothing, no restart", "B", "A", "A,B", null, "", null)]
    [InlineData("a clicked prefix covers longer names", "Zom", "Q", "Zombie2,Zom,Other", null, "Other", null)]
    [InlineData("matching is case-sensitive", "zom", "Q", "Zombie2,Other", null, "Zombie2", null)]
    [InlineData("own name is never a candidate", "", "Q", "Me,A", "Me", "A", null)]
    [InlineData("but the fallback reads the unfiltered list", "", "", "Me,A", "Me", "Me", null)]
    [InlineData("only the own name: nothing", "", "Q", "Me", "Me", "", null)]
    [InlineData("empty order list: nothing", "", "A", "", null, "", null)]
    [InlineData("fallback when everything was clicked: nothing", "A,B", "", "A,B", null, "", null)]
    [InlineData("an empty last entry is dropped: the rotation restarts", "", "A,B", "A,B,", null, "A", "")]
    [InlineData("empty entries anywhere are dropped", "", "A", ",A,,B", null, "B", null)]
    [InlineData("the fallback drops them too", "", "", ",A", null, "A", null)]
    public void Selection(string why, string clicked, string shown, string order, string? own, string app, string? restart)
    {
        // With both lists empty the first entry of the order is taken as it stands, so "Me,A"
        // offers Me although that is the own name. One shown name, even an unknown Q, is enough to
        // bring the filter back and offer A.
        var sel = CrossPromotion.Select(clicked, shown, order, own);
        Assert.True(app == sel.App && restart == sel.RestartShownWith, $"{why}: got {sel}");
    }

    /// <summary>
    /// The result is never an empty array here: removing the only name leaves one empty string, so
    /// callers must treat that entry as no app.
    /// </summary>
    [Fact]
    public void RemoveAppName_keeps_order_and_leaves_one_empty_entry_when_nothing_remains()
    {
        Assert.Equal(new[] { "A", "B" }, CrossPromotion.RemoveAppName(new[] { "A", "Me", "B" }, "Me"));
        Assert.Equal(new[] { "" }, CrossPromotion.RemoveAppName(new[] { "Me" }, "Me"));
    }

    private const string Pic = "http://127.0.0.1:9/c.png";
    private const string Link = "https://store.example/details?id=c";

    /// <summary>
    /// The remote values go in through the constructor, so they are there when the services start.
    /// The picture's reply is added after that but before a test asks for a slot; without it the
    /// download fails.
    /// </summary>
    private static ServiceRig Rig(Action<ScriptedRemoteConfig> remote, bool pictureArrives = true)
    {
        var rig = new ServiceRig(remote: remote).Started(0.5f);
        if (pictureArrives) rig.Web.Replies[Pic] = WebOperation.Done(Pic, picture: ScriptedWeb.Picture());
        return rig;
    }

    /// <summary>
    /// A slot's value is the picture and the link joined by a dollar sign. B gets none, as the
    /// tests using this helper either have B clicked already or stop at A.
    /// </summary>
    private static void BottomBanner(ScriptedRemoteConfig r, string value = Pic + "$" + Link)
    {
        r.Remote["bottomBannerOurApp"] = "true";
        r.Remote["priorBottomBannerApp"] = "A,B,C";
        r.Remote["ABottomBanner"] = value;
        r.Remote["CBottomBanner"] = value;
    }

    [Fact]
    public void Bottom_banner_offers_the_next_app_records_it_and_a_tap_opens_its_link_and_stays()
    {
        var rig = Rig(r => BottomBanner(r));
        // With A shown and B clicked, C is the only name left in A,B,C.
        rig.H.Store.SetString("clickedApps", "B");
        rig.H.Store.SetString("shownBottomBanners", "A");
        var ads = rig.AdsManager;
        ads.ShowOurAppBottomBanner();
        rig.H.Frame();
        Assert.True(ads.ourAdBottomBanner!.Active);
        Assert.NotNull(ads.adButtonBottomBanner!.Get<UiImage>()!.Picture);
        // The new name is added to the end of the stored list, so the next choice can tell what
        // has been offered.
        Assert.Equal("A,C", rig.H.Store.GetString("shownBottomBanners"));
        Assert.Equal(("C", Link), (ads.appNameBottomBan, ads.appLinkBottomBan));

        ads.OurBottomBannerOnClick();
        Assert.Equal(new[] { Link }, rig.Links.Opened);
        // Unlike the top banner and the interstitial, this slot stays up after a tap.
        Assert.True(ads.ourAdBottomBanner.Active);
        Assert.Equal("B,C", rig.H.Store.GetString("clickedApps"));
        Assert.Contains("first StringB", rig.H.Log.Lines);
        Assert.Contains("second StringB,C", rig.H.Log.Lines);
        var tap = Assert.Single(rig.Events("OUR_APPS"));
        Assert.Equal(new AnalyticsParameter("BottomBanner", "Clicked_C"), tap.Parameters[0]);
    }

    [Theory]
    [InlineData("download fails", Pic + "$" + Link, false)]
    [InlineData("value without a link", Pic, true)]
    [InlineData("no value at all", "", true)]
    public void A_slot_that_cannot_show_its_app_is_hidden_and_records_nothing(string why, string value, bool pictureArrives)
    {
        var rig = Rig(r => BottomBanner(r, value), pictureArrives);
        var ads = rig.AdsManager;
        // Switched on first, so that finding it off later proves the slot hid it. Nothing is shown
        // or clicked yet, so A is chosen and its value is the one under test.
        ads.ourAdBottomBanner!.SetActive(true);
        ads.ShowOurAppBottomBanner();
        rig.H.Frame();
        Assert.False(ads.ourAdBottomBanner.Active, why);
        Assert.Equal("", rig.H.Store.GetString("shownBottomBanners"));
        // A value with a link gets as far as one download, which fails. Without a link no download
        // is tried, and a log line names the key.
        if (value.Contains('$')) Assert.Single(rig.Web.Asked);
        else
        {
            Assert.Empty(rig.Web.Asked);
            Assert.Contains(rig.H.Log.Lines, l => l.Contains("ABottomBanner") && l.Contains("hidden"));
        }
    }

    [Fact]
    public void A_slot_whose_switch_is_off_stays_as_the_scene_made_it()
    {
        // The switch is matched by case: "True" replaces the helper's "true" and does not turn the
        // slot on.
        var rig = Rig(r => { BottomBanner(r); r.Remote["bottomBannerOurApp"] = "True"; });
        rig.AdsManager.ShowOurAppBottomBanner();
        rig.H.Frame();
        Assert.Empty(rig.Web.Asked);
        Assert.False(rig.AdsManager.ourAdBottomBanner!.Active);
    }

    [Fact]
    public void Top_banner_waits_two_seconds_shows_only_over_the_menu_and_fetches_once_a_run()
    {
        bool menu = false;
        var rig = Rig(r =>
        {
            r.Remote["bannerOurApp"] = "true";
            r.Remote["priorBannerApp"] = "C";
            r.Remote["CBanner"] = Pic + "$" + Link;
        });
        // The hook reads the local variable at each call, so the test can open the menu later by
        // changing it.
        AdHooks.IsMainMenuActive = () => menu;
        var ads = rig.AdsManager;
        ads.ShowOurAppBanner();
        // Nothing is fetched at 1.9 s; at 2.1 s the wait is over.
        rig.H.Tick(1.9f);
        Assert.Empty(rig.Web.Asked);
        rig.H.Tick(0.2f);
        Assert.Single(rig.Web.Asked);
        // With the menu closed the banner stays hidden, yet the app is fetched and recorded as
        // shown, and the flag is set.
        Assert.False(ads.ourAdBanner!.Active);
        Assert.True(ads.isBannerShowed);
        Assert.Equal("C", rig.H.Store.GetString("shownBanners"));

        // The flag stops this second call, so the number of downloads stays at one.
        ads.ShowOurAppBanner();
        rig.H.Tick(2.5f);
        Assert.Single(rig.Web.Asked);

        // Clearing the flag by hand allows another fetch. C is the only app and already shown, so
        // the rotation restarts and offers it again, this time over an open menu.
        ads.isBannerShowed = false;
        menu = true;
        ads.ShowOurAppBanner();
        rig.H.Tick(2.5f);
        Assert.True(ads.ourAdBanner.Active);
        ads.OurBannerOnClick();
        Assert.False(ads.ourAdBanner.Active);
        Assert.Equal("Clicked_C", rig.Events("OUR_APPS").Single().Parameters[0].Value);
    }

    [Fact]
    public void Interstitial_slot_tap_hides_it_and_the_clicked_app_is_not_offered_again()
    {
        var rig = Rig(r =>
        {
            r.Remote["interstitialOurApp"] = "true";
            r.Remote["priorApp"] = "C,D";
            // The interstitial's value is stored under the bare app name, while the other slots
            // add an ending such as BottomBanner or Icon.
            r.Remote["C"] = Pic + "$" + Link;
        });
        var ads = rig.AdsManager;
        ads.ShowOurAppInterstitial();
        rig.H.Frame();
        Assert.Contains("0000000000 ShowOurInterstitial", rig.H.Log.Lines);
        Assert.True(ads.ourAd!.Active);
        ads.OurInterstitialOnClick();
        Assert.False(ads.ourAd.Active);
        // D needs no remote value, since only the choice of name is asked for here. C is out
        // because the tap recorded it as clicked.
        Assert.Equal("D", ads.getOurApp());
    }

    [Fact]
    public void Icon_skips_this_game_moves_the_complete_page_once_and_records_the_click()
    {
        var rig = Rig(r =>
        {
            r.Remote["iconOurApp"] = "true";
            r.Remote["priorIconApp"] = "ZombieSiege,C";
            r.Remote["CIcon"] = Pic + "$" + Link;
        });
        // A shown name keeps the choice off the unfiltered list, whose first entry is this game
        // itself.
        rig.H.Store.SetString("shownIcons", "X");
        var e = rig.E;
        var panel = e.Create("IconPanel", active: false);
        var button = e.Create("IconButton", panel);
        var complete = e.Create("CompleteObj");
        var icon = e.Create("Icon").Add(new OurAppIconScript
        {
            ourAdIcon = panel, adButtonIcon = button, isLevelComplete = true, completeObj = complete,
        });
        rig.H.Frame(2);
        Assert.Equal("C", icon.appNameIc);
        Assert.True(icon.isOurAppLoaded);
        Assert.True(panel.Active);
        // The page is moved by -230 along x to its new place, and isLevelComplete is cleared so
        // that it happens once.
        Assert.Equal(new Vector3(-230, 0, 0), complete.Transform.LocalPosition);
        Assert.False(icon.isLevelComplete);
        // Put back to zero so that a second move would show; after another frame it must still be
        // there.
        complete.Transform.LocalPosition = Vector3.Zero;
        rig.H.Frame();
        Assert.Equal(Vector3.Zero, complete.Transform.LocalPosition);
        Assert.Equal("X,C", rig.H.Store.GetString("shownIcons"));

        icon.OurIconOnClick();
        Assert.False(panel.Active);
        Assert.Equal("C", rig.H.Store.GetString("clickedApps"));
        Assert.Equal(new AnalyticsParameter("Icon", "Clicked_C"), rig.Events("OUR_APPS").Single().Parameters[0]);
    }

    [Fact]
    public void Thumbnail_failure_hides_its_panel()
    {
        var rig = Rig(r =>
        {
            r.Remote["thumbnailOurApp"] = "true";
            r.Remote["priorThumbIconApp"] = "C";
            r.Remote["CThumbnailIcon"] = Pic + "$" + Link;
        }, pictureArrives: false);
        // Created without active: false, unlike the icon's panel, so finding it off shows that the
        // failed download hid it.
        var panel = rig.E.Create("ThumbPanel");
        rig.E.Create("Thumb").Add(new OurAppThumbnailScript { ourAdIcon = panel });
        rig.H.Frame(2);
        Assert.False(panel.Active);
        Assert.Equal("", rig.H.Store.GetString("shownThumbnailIcons"));
    }

    [Fact]
    public void Empty_entries_of_an_order_list_are_dropped_with_a_log_line()
    {
        var rig = new ServiceRig(remote: r =>
        {
            r.Remote[Constants.OUR_APP_BOTTOM_BANNER] = "true";
            r.Remote[Constants.PRIORBOTTOMBANNERAPP] = "A,B,";
            r.Remote["ABottomBanner"] = Pic + "$" + Link;
            r.Remote["BBottomBanner"] = Pic + "$" + Link;
        }).Started();
        // Both real apps are already shown. If the empty entry after the last comma counted as an
        // app, the list would not be used up and the rotation would not restart at A.
        rig.H.Store.SetString(StoreKeys.ShownBottomBanners, "A,B");
        rig.AdsManager.ShowOurAppBottomBanner();
        // The name is set within the call itself, before a frame runs or a picture arrives.
        Assert.Equal("A", rig.AdsManager.appNameBottomBan);
        Assert.Contains(rig.H.Log.Lines, l => l.Contains(Constants.PRIORBOTTOMBANNERAPP) && l.Contains("empty"));
    }

    [Fact]
    public void The_icon_sits_on_the_level_complete_page_and_the_thumbnail_on_the_main_menu()
    {
        var f = new Results.ResultFixture(level: 2);
        var icon = f.H.Get<OurAppIconScript>();
        Assert.True(icon.isLevelComplete);
        Assert.NotNull(icon.completeObj);
        // A path that begins with the page's own path means the icon sits somewhere beneath that
        // page.
        Assert.StartsWith(f.Complete.Owner.Path, icon.Owner.Path);

        var h = Frontend.Front.Menu();
        var thumb = h.Get<OurAppThumbnailScript>();
        Assert.StartsWith("Canvas/MainMenu", thumb.Owner.Path);
    }
}
