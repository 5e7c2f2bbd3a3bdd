/*
 * Follows the way from the start screen through the intro to the menu. Each launch test boots with
 * chosen remote switches, network state or stored progress, presses the buttons, and checks which
 * scene is active afterwards. The stored Intro value decides a later start: it is set once the
 * intro scene has opened, and a start that finds it goes straight to the menu. Timed steps are
 * checked by advancing the harness clock.
 */
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Services;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Frontend;

public class LaunchTests
{
    [Theory]
    // skipIntro, nointernetExit, online, intro already played → scene after start, no-internet panel shown
    [InlineData("false", "true", true, false, "intro", false)]
    [InlineData("true", "true", true, false, "Menu", false)]
    [InlineData("false", "true", false, false, "StartScene", true)]
    [InlineData("false", "false", false, false, "intro", false)]
    [InlineData("false", "true", true, true, "Menu", false)]
    public void Start_button_follows_the_intro_and_internet_switches(string skipIntro, string noInternetExit, bool online,
        bool introPlayed, string expected, bool noInternetPanel)
    {
        var h = Front.Boot(Front.Remote(("skipIntro", skipIntro), ("nointernetExit", noInternetExit)), online);
        if (introPlayed) h.Store.SetString(StoreKeys.Intro, "true");
        h.Load(SceneNames.StartScene).Frame();
        Assert.True(h.IsActive("StartPanel"));
        Assert.Equal(1, h.Store.GetInt(StoreKeys.IsStart));
        h.Press("Start_Btn").Frame();
        Assert.Equal(expected, h.Engine.ActiveScene.Name);
        Assert.Equal(noInternetPanel, h.IsActive("NoInternetPanel"));
        // Skipping the intro by remote switch must not mark it as played: that row ends in the
        // menu with the key still empty, while the already-played row keeps "true".
        if (expected == "Menu") Assert.Equal(introPlayed ? "true" : "", h.Store.GetString(StoreKeys.Intro));
    }

    [Fact]
    public void Trying_again_after_the_network_returns_starts_the_game()
    {
        var h = Front.Boot(online: false).Load(SceneNames.StartScene).Frame();
        h.Press("Start_Btn").Frame();
        Assert.True(h.IsActive("NoInternetPanel"));
        ((FixedReachability)h.Engine.Services.Get<IReachability>()!).Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        // The network changed within the same session, so Retry must ask reachability again and
        // not reuse the earlier answer.
        h.Press("Retry_Btn").Frame();
        Assert.Equal(SceneNames.Intro, h.Engine.ActiveScene.Name);
    }

    [Fact]
    public void The_intro_pops_the_zombie_at_its_trigger_and_reaches_the_menu_val_plus_two_seconds_later()
    {
        var h = Front.Boot().Load(SceneNames.Intro).Frame();
        Assert.Equal("true", h.Store.GetString(StoreKeys.Intro));
        var intro = Front.In<Introscript>(h);
        h.Tick(2f);
        Assert.Equal(0f, intro.FinalZombie!.Transform.LocalScale.X);
        h.Press("Continue_Btn");
        Assert.False(h.IsActive("tutorpage"));
        Assert.True(h.IsActive("Bgm"));
        h.Until(() => intro.co_logo!.Transform.LocalScale.X > 0.1f, 20f, "logo pop-in");
        h.Until(() => intro.IsCallPending(nameof(Introscript.turningOff)), 20f, "zombie trigger");
        // A pending turningOff marks the trigger, so the delay is timed from here. With val at 3
        // the menu must come 5 to 5.3 s later; the 0.3 s margin allows for whole 0.05 s frames.
        float triggered = h.Time;
        h.Until(() => intro.FinalZombie!.Transform.LocalScale.X > 0.7f, 5f, "zombie pop-in");
        h.UntilScene(SceneNames.Menu, 10f);
        Assert.InRange(h.Time - triggered, intro.val + 2f, intro.val + 2.3f);
    }

    [Fact]
    public void An_intro_left_at_once_counts_as_played_and_the_next_start_goes_to_the_menu()
    {
        // Both boots share this store, the second standing for a restart. One frame of the intro
        // is enough to record it as played.
        var store = new ProgressStore(null, null);
        Front.Boot(store: store).Load(SceneNames.Intro).Frame();
        var next = Front.Boot(store: store).Load(SceneNames.StartScene).Frame();
        next.Press("Start_Btn").Frame();
        Assert.Equal(SceneNames.Menu, next.Engine.ActiveScene.Name);
    }

    [Fact]
    public void Only_the_two_intro_tags_do_anything_and_privacy_and_terms_open_the_same_page()
    {
        var h = Front.Boot().Load(SceneNames.Intro).Frame();
        var intro = Front.In<Introscript>(h);
        var stranger = h.Engine.Create("Stranger");
        stranger.Tag = "Player";
        intro.OnTriggerEntered(stranger);
        // Ten seconds give a wrong reaction time to show: a tag that is not one of the two must
        // neither pop the logo nor change the scene.
        h.Tick(10f);
        Assert.Equal(SceneNames.Intro, h.Engine.ActiveScene.Name);
        Assert.Equal(0f, intro.co_logo!.Transform.LocalScale.X);

        var s = Front.Boot().Load(SceneNames.StartScene).Frame();
        s.Press("Privacy_Btn").Press("Terms_Btn");
        var links = (LinkOpener)GameServices.Links(s.Engine);
        Assert.Equal(2, links.Opened.Count);
        Assert.Equal(links.Opened[0], links.Opened[1]);
    }

    [Fact]
    public void The_logo_screen_loads_the_menu_after_ten_seconds()
    {
        var h = Front.Boot();
        h.Scene("Logo", s => s.Engine.Create("Logo").Add(new LogoScript())).Frame();
        // With the 0.05 s frame before it this reaches about 9.95 s, and the next step passes ten,
        // so the delay is held to a fraction of a second.
        h.Tick(9.9f);
        Assert.Equal("Logo", h.Engine.ActiveScene.Name);
        h.Tick(0.2f);
        Assert.Equal(SceneNames.Menu, h.Engine.ActiveScene.Name);
    }
}
