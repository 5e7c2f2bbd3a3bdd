/*
 * Covers the pages around a level's end: pause, the short pre-result and pre-failure pages,
 * failure, and how they exclude one another. ResultFixture supplies the manager, pages and ads,
 * and the cases press buttons or switch pages on and then advance time. Opening the pause page
 * sets the clock's time scale to 0 and leaving it restores 1, so several checks read that scale
 * along with the active page. Log counts show how many scenes were loaded and how many
 * interstitials were opened.
 */
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Services;
using ZombieSiege.Game.Tests.Frontend;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Results;

public class PageTests
{
    [Fact]
    public void Pausing_after_the_last_kill_holds_the_pre_result_page_until_play_resumes()
    {
        var f = new ResultFixture(level: 3);
        ShooterKit.KillCounter = 10;
        f.Manager.Call_CompletePage();
        // One second of the roughly two-second wait passes before the pause. The 60 seconds that
        // follow run at time scale 0 and must not use up the rest.
        f.H.Tick(1f);
        f.Manager.PauseBtn();
        Assert.True(f.Manager.pausePage!.ActiveSelf);
        Assert.Equal(0f, f.H.Engine.Clock.TimeScale);
        f.H.Tick(60f);
        Assert.False(f.Manager.PreComplete!.ActiveSelf);

        f.H.Press("Continue");
        Assert.Equal(1f, f.H.Engine.Clock.TimeScale);
        Assert.False(f.Manager.pausePage.ActiveSelf);
        // The second half of the wait is left after resuming: closed at 0.9 seconds, open at 1.1.
        f.H.Tick(0.9f);
        Assert.False(f.Manager.PreComplete.ActiveSelf);
        f.H.Tick(0.2f);
        Assert.True(f.Manager.PreComplete.ActiveSelf);
        // The pre-result page stays for about six seconds before the result page replaces it.
        f.H.Tick(5.8f);
        Assert.False(f.Complete.Owner.ActiveSelf);
        f.H.Tick(0.3f);
        Assert.True(f.Complete.Owner.ActiveSelf);
        Assert.False(f.Manager.PreComplete.ActiveSelf);
    }

    [Fact]
    public void Death_at_ten_minutes_opens_the_failure_page_six_seconds_later_and_logs_it_once()
    {
        var store = new ProgressStore(null, new Log());
        store.SetInt(StoreKeys.TotalCash, 700);
        var f = new ResultFixture(level: 12, store: store, dt: 0.5f);
        f.Wave.SetActive(true);
        // Half-second steps reach ten minutes in about 1200 frames. The step is then cut to 0.05
        // so that the six-second delay can be measured closely.
        f.H.Until(() => f.H.Time >= 600f, 700f);
        f.H.Dt = 0.05f;
        float death = f.H.Time;
        // Switching on the pre-failure page is what starts the countdown here; no player has to
        // die.
        f.Manager.prefailPage!.SetActive(true);
        f.H.Frame();
        Assert.True(f.Manager.prefailPage.ActiveSelf);
        f.H.Until(() => f.Pages.Failure!.Owner.ActiveSelf, 10f, "failure page");
        Assert.InRange(f.H.Time - death, 5.95f, 6.1f);
        Assert.False(f.Manager.prefailPage.ActiveSelf);
        Assert.False(f.Wave.ActiveSelf);
        // Ten more seconds give a repeated failure event the chance to appear before the log is
        // checked for exactly one.
        f.H.Tick(10f);

        var failed = Front.Analytics(f.H).Recent.Where(e => e.Name == failed_page.LevelFailed).ToList();
        var only = Assert.Single(failed);
        Assert.Equal("Level_12", Assert.Single(only.Parameters).Value);
        Assert.Equal(700, f.Cash);
        Assert.False(f.Complete.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData("Retry", "Level12")]
    [InlineData("Home", SceneNames.Menu)]
    public void The_failure_page_loads_after_one_second_counting_no_click_and_changing_no_progress(string button, string scene)
    {
        var f = new ResultFixture(level: 12);
        f.Pages.Failure!.Owner.SetActive(true);
        f.H.Frame();
        // The clock is stopped by hand to show that the button starts it again; the delayed load
        // could not pass otherwise.
        f.H.Engine.Clock.TimeScale = 0f;
        f.H.Press(button);
        Assert.Equal(1f, f.H.Engine.Clock.TimeScale);
        Assert.True(f.Pages.Failure.loadingPage!.ActiveSelf);
        f.H.Tick(0.9f);
        // A count of 1 is the level's first load, so at 0.9 seconds the Retry case has not
        // reloaded yet.
        Assert.Equal(1, f.H.Log.Count("Scene loaded: Level12"));
        f.H.Tick(0.3f);
        Assert.Equal(scene, f.H.Engine.ActiveScene.Name);
        Assert.Equal(0, f.Clicks);
        Assert.Equal(0, f.H.Store.GetInt(StoreKeys.LevelCompleted(12)));
        Assert.Equal(0, f.Cash);
    }

    /// <summary>
    /// Both buttons act without a hold, so three frames are enough for the load. Restart shows the
    /// loading overlay and Home does not.
    /// </summary>
    [Theory]
    [InlineData("Home", SceneNames.Menu, 1, false)]
    [InlineData("restart", "Level3", 1, true)]
    public void Leaving_the_pause_page_restores_time_counts_one_click_and_loads_at_once(string button, string scene, int clicks, bool overlay)
    {
        var f = new ResultFixture(level: 3);
        f.Manager.PauseBtn();
        f.H.Frame();
        f.H.Press(button);
        Assert.Equal(1f, f.H.Engine.Clock.TimeScale);
        Assert.Equal(clicks, f.Clicks);
        Assert.Equal(overlay, f.Pages.Pause.loadingPage!.ActiveSelf);
        f.H.Frame(3);
        Assert.Equal(scene, f.H.Engine.ActiveScene.Name);
        // Restart loads Level3 a second time, while Home leaves the first load as the only one.
        Assert.Equal(scene == "Level3" ? 2 : 1, f.H.Log.Count("Scene loaded: Level3"));
    }

    [Fact]
    public void More_games_opens_the_studio_page_and_counts_a_click()
    {
        var f = new ResultFixture(level: 3);
        f.Manager.PauseBtn();
        f.H.Frame();
        f.H.Press("moregames");
        var links = (LinkOpener)GameServices.Links(f.H.Engine);
        Assert.Equal(AppLinks.DeveloperPage, Assert.Single(links.Opened));
        Assert.Equal(1, f.Clicks);
        // Opening the link must not resume the level: the pause page stays up and time stays
        // stopped.
        Assert.True(f.Manager.pausePage!.ActiveSelf);
        Assert.Equal(0f, f.H.Engine.Clock.TimeScale);
    }

    [Fact]
    public void Escape_resumes_a_paused_level()
    {
        var f = new ResultFixture(level: 3);
        f.Manager.PauseBtn();
        f.H.Frame();
        f.H.Engine.Input.Tap(Key.Escape);
        f.H.Frame();
        Assert.False(f.Manager.pausePage!.ActiveSelf);
        Assert.Equal(1f, f.H.Engine.Clock.TimeScale);
    }

    [Fact]
    public void A_hidden_result_page_no_longer_hears_interstitials_close()
    {
        var f = new ResultFixture(level: 3, remote: Front.Remote((Constants.INTERSTITIAL_ON_LEVEL_RESULT, "true")));
        f.H.Tick(3.5f);
        f.Complete.Owner.SetActive(true);
        f.H.Frame();
        Assert.False(f.Complete.isAdShowed);
        f.Complete.Owner.SetActive(false);
        // Raised while the page is inactive, so isAdShowed must stay false. The same call after
        // the page is shown again sets it, which proves that it listens once more.
        f.Ads.OnInterstitialClosed();
        Assert.False(f.Complete.isAdShowed);
        f.Complete.Owner.SetActive(true);
        f.Ads.OnInterstitialClosed();
        Assert.True(f.Complete.isAdShowed);
    }

    /// <summary>
    /// Adds a player with vitals to the running engine, for cases that need one to die.
    /// </summary>
    private static PlayerVitals Player(ResultFixture f) => f.H.Engine.Create("Player").Add(new PlayerVitals());

    [Theory]
    [InlineData("escape")]
    [InlineData("focus")]
    public void No_pause_opens_under_the_result_page(string how)
    {
        var f = new ResultFixture(level: 1, remote: Front.Remote((Constants.INTERSTITIAL_ON_PAUSE, "true"))).Win();
        Assert.True(f.Complete.Owner.ActiveSelf);
        // Taken after the win, so interstitials opened earlier do not count as a result of the
        // refused pause.
        int asked = f.H.Log.Count("HandleInterstitialOpened");
        if (how == "escape") f.H.Engine.Input.Tap(Key.Escape);
        else Assert.False(FocusPause.TryPause(f.H.Engine));
        f.H.Frame();
        f.Manager.PauseBtn(); // the button itself refuses too
        f.H.Frame();
        Assert.False(f.Manager.pausePage!.ActiveSelf);
        Assert.Equal(1f, f.H.Engine.Clock.TimeScale);
        Assert.Equal(asked, f.H.Log.Count("HandleInterstitialOpened"));
    }

    [Theory]
    [InlineData("failure")]
    [InlineData("outoftime")]
    public void No_pause_opens_under_the_failure_or_out_of_time_page(string page)
    {
        var f = new ResultFixture(level: 1);
        // The failure page is already part of the fixture and is switched on; the out-of-time page
        // is created for this case.
        if (page == "failure") f.Pages.Failure!.Owner.SetActive(true);
        else f.H.Engine.Create("OutOfTime").Add(new OutOfTime_Page());
        f.H.Frame();
        f.Manager.PauseBtn();
        Assert.False(f.Manager.pausePage!.ActiveSelf);
        Assert.Equal(1f, f.H.Engine.Clock.TimeScale);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_without_asking_for_an_interstitial()
    {
        var f = new ResultFixture(level: 1, remote: Front.Remote((Constants.INTERSTITIAL_ON_PAUSE, "true")));
        // Waiting for the ad matters: without one loaded, an unchanged count would prove nothing
        // about the focus pause.
        f.H.Tick(4f); // the interstitial has loaded
        int before = f.H.Log.Count("HandleInterstitialOpened");
        Assert.True(FocusPause.TryPause(f.H.Engine));
        f.H.Frame(3);
        Assert.True(f.Manager.pausePage!.ActiveSelf);
        Assert.Equal(before, f.H.Log.Count("HandleInterstitialOpened"));
        f.H.Press("Continue");
        // The same remote setting and a loaded ad now give exactly one more opening, so the
        // difference lies in how the pause began.
        f.Manager.PauseBtn(); // the pause button still asks
        f.H.Frame(3);
        Assert.Equal(before + 1, f.H.Log.Count("HandleInterstitialOpened"));
    }

    [Fact]
    public void A_death_after_the_winning_kill_leaves_only_the_result_page()
    {
        var f = new ResultFixture(level: 1);
        var player = Player(f);
        f.H.Frame();
        // Sets the kill count to the level's enemy count, then starts the completion wait by hand.
        ShooterKit.KillCounter = f.Manager.Level_EnemyCount;
        f.Manager.Call_CompletePage();
        f.H.Tick(1f);
        player.Die();
        // The failure page would follow a death after about six seconds, so eight more seconds
        // past the result page would reveal it.
        f.H.Until(() => f.Complete.Owner.ActiveSelf, 10f, "result page").Tick(8f);
        Assert.False(f.Manager.prefailPage!.ActiveSelf);
        Assert.False(f.Pages.Failure!.Owner.ActiveSelf);
        Assert.Equal(0, f.Events(failed_page.LevelFailed));
        Assert.Equal(1, f.Events(completePage.LevelComplete));
    }
}

/// <summary>
/// Guards the result page against garbage created on each frame while it is simply being shown.
/// </summary>
public class ResultSteadyStateTests
{
    [Fact]
    public void An_open_result_page_with_its_reward_dialog_allocates_nothing_per_frame()
    {
        var f = new ResultFixture(level: 2, remote: Front.Remote((Constants.REWARD_DIALOG, "true")));
        f.Complete.CountUpSeconds = 1f;
        f.Win();
        // Three seconds let the one-second cash climb finish and the dialog open, so the measured
        // frames contain none of that one-time work.
        f.H.Tick(3f);
        Assert.True(f.Complete.rewardFrame!.ActiveSelf);
        Assert.Equal(0, Allocations.PerFrame(() => f.H.Frame()));
    }
}
