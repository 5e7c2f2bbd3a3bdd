/*
 * Pins front-end behaviour by driving scenes through Front.Boot or Front.Menu, pressing buttons or
 * calling page scripts, and then reading object visibility, the log, analytics events and opened
 * links. Several tests first put the screen into the opposite state, so that a pass shows the step
 * itself caused the change. AdsManager.instance is static, so it is read after booting.
 */
using ZombieSiege.Game.Core;
using ZombieSiege.Game;
using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Game.Services;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Frontend;

/// <summary>Front-end and level-start steps a player or the analytics would notice.</summary>
public class FrontPinTests
{
    private const string Rect = "TestAds/TestAd_Rectangle";

    [Theory]
    [InlineData("true", true)]
    [InlineData(null, false)]
    public void A_level_start_hides_the_bottom_promotion_shows_the_banner_and_asks_for_the_in_game_interstitial(string? inGame, bool interstitial)
    {
        // A null value means no override at all, so this case falls back to the manager's default
        // for the key and expects no interstitial.
        var remote = inGame == null ? null : Front.Remote((Constants.INTERSTITIAL_IN_GAME, inGame));
        var h = Front.Boot(remote).Tick(4f); // the ads have loaded
        var ads = AdsManager.instance!;
        // Start with the promotion up and the banner hidden, so the level start has to change
        // both.
        ads.ourAdBottomBanner!.SetActive(true);
        ads.HideBanner();
        h.Store.SetInt(StoreKeys.IsFirst, 1);
        h.Load(SceneNames.Level(2)).Frame(2);
        Assert.False(ads.ourAdBottomBanner.ActiveSelf);
        Assert.Equal(interstitial, h.IsActive("TestAds/TestAd_Interstitial"));
        if (!interstitial) Assert.True(h.IsActive("TestAds/TestAd_Banner"));
    }

    [Theory]
    [InlineData(true, "")]
    [InlineData(false, "A")]
    public void A_loading_page_shows_the_rectangle_banner_and_on_closing_brings_the_bottom_promotion_back_outside_a_level(bool inGame, string offered)
    {
        var h = Front.Boot(Front.Remote((Constants.BANNER_REC_NETWORK_A, "true"), (Constants.OUR_APP_BOTTOM_BANNER, "true"),
            (Constants.PRIORBOTTOMBANNERAPP, "A"), ("ABottomBanner", "http://127.0.0.1:9/a.png$https://store.example/a"))).Tick(4f);
        var ads = AdsManager.instance!;
        ads.ourAdBottomBanner!.SetActive(true);
        SceneObject page = null!;
        h.Scene("LoadingTest", s => page = FrontUi.LoadingPage(UiKit.Canvas(s.Engine, "Canvas"), "Loading", inGame));
        h.Frame();
        // The first opening only sets the scene: the page is closed, the offered app name cleared
        // and the promotion shown, so the reopening and closing that follow are measured from a
        // known state.
        page.SetActive(false);
        ads.appNameBottomBan = "";
        ads.ourAdBottomBanner.SetActive(true);
        page.SetActive(true);
        h.Frame();
        Assert.False(ads.ourAdBottomBanner.ActiveSelf);
        Assert.True(h.IsActive(Rect));
        page.SetActive(false);
        h.Frame();
        Assert.False(h.IsActive(Rect));
        // Closing outside a level picks the promotion again, giving "A" from the remote priority;
        // inside a level the cleared name stays empty.
        Assert.Equal(offered, ads.appNameBottomBan);
    }

    [Fact]
    public void Each_way_into_the_menu_asks_for_the_launch_interstitial_once()
    {
        var on = Front.Remote((Constants.INTERSTITIAL_ONLAUNCH, "true"));
        // Second launch: the start button goes straight to the menu and asks.
        var h = Front.Boot(on);
        h.Store.SetString(StoreKeys.Intro, "true");
        h.Load(SceneNames.StartScene).Frame().Press("Start_Btn").Frame();
        Assert.Equal(SceneNames.Menu, h.Engine.ActiveScene.Name);
        Assert.True(AdsManager.instance!.isShowedOnLaunch);

        // First launch: the start button leaves it to the intro, whose end asks.
        h = Front.Boot(on);
        // This boot does not share the earlier store, so Intro is unset and the start button leads
        // to the intro.
        h.Load(SceneNames.StartScene).Frame().Press("Start_Btn").Frame();
        Assert.Equal(SceneNames.Intro, h.Engine.ActiveScene.Name);
        Assert.False(AdsManager.instance!.isShowedOnLaunch);
        // Calls the end of the intro directly instead of playing it through.
        Front.In<Introscript>(h).loadingScreen();
        Assert.True(AdsManager.instance.isShowedOnLaunch);
    }

    [Fact]
    public void No_on_the_exit_page_hides_it_and_a_later_interstitial_close_brings_no_banner_back()
    {
        var h = Front.Menu(Front.Remote((Constants.BANNER_REC_NETWORK_A, "true")));
        h.Tick(4f);
        var exit = Front.In<exitpage>(h);
        exit.Owner.SetActive(true);
        h.Frame();
        Assert.True(h.IsActive(Rect));
        exit.No();
        h.Frame();
        Assert.False(exit.Owner.ActiveSelf);
        Assert.False(h.IsActive(Rect));
        // The interstitial's closing is raised after No to show that the hidden exit page no
        // longer reacts and the rectangle stays away.
        AdsManager.RaiseInterstitialClosed();
        h.Frame();
        Assert.False(h.IsActive(Rect));
    }

    [Fact]
    public void The_second_exit_confirmation_logs_its_quit_and_its_no_reloads_the_menu()
    {
        var h = Front.Menu();
        var script = h.Engine.Create("Exit2").Add(new ExitScript());
        script.exitNo();
        h.Frame();
        // Two loads: one from Front.Menu and one from exitNo.
        Assert.Equal(2, Front.Loads(h, SceneNames.Menu));
        script = h.Engine.Create("Exit2").Add(new ExitScript());
        script.exitYes();
        Assert.True(h.Engine.QuitRequested);
        Assert.Contains(Front.Analytics(h).Recent, e => e.Name == "Quit_Click");
    }

    [Fact]
    public void Update_on_the_version_pop_up_opens_the_games_store_page()
    {
        // A remote version this high makes the version page open with the menu, as the next line
        // confirms.
        var h = Front.Menu(Front.Remote((Constants.CURRENT_VERSION, "99.0.0")));
        Assert.True(h.IsActive("VersionPage"));
        h.Press("Update_Btn").Frame();
        var links = (LinkOpener)GameServices.Links(h.Engine);
        Assert.Equal(new[] { AppLinks.StoreDetailsPrefix + AppLinks.AppIdentifier }, links.Opened);
        Assert.Equal(1, Front.Events(h, "Version_page_Update"));
        Assert.False(h.IsActive("VersionPage"));
    }

    [Fact]
    public void A_level_button_counts_a_click_and_the_weapon_screen_comes_a_second_later()
    {
        var h = Front.Boot();
        MainScript.isCompletePage = true;
        h.Load(SceneNames.Menu).Frame();
        h.Press("LevelBtn", 1);
        Assert.Equal(1, Front.Clicks(h));
        // Checks at 0.9 s and then 1.2 s after the press bracket the one-second delay: still the
        // menu, then the weapon screen.
        h.Tick(0.9f);
        Assert.Equal(SceneNames.Menu, h.Engine.ActiveScene.Name);
        h.Tick(0.3f);
        Assert.Equal(SceneNames.GunSelection, h.Engine.ActiveScene.Name);
    }
}
