/*
 * Follows a won level through its result page: the pay-out, the unlocking of levels, rewarded
 * videos, the reward dialog, and the buttons that leave the page. ResultFixture opens a level, Win
 * brings up the page, and the checks then read labels, stored progress, ad flags and the active
 * scene. Progress lives in a ProgressStore that a case may fill beforehand or hand to a second
 * fixture to play the same level again. Many effects come after a delay, so ticks are chosen to
 * land just before and just after it.
 */
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Game.Services;
using ZombieSiege.Game.Tests.Frontend;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Tests.Results;

public class CompletePageTests
{
    /// <summary>
    /// Takes the base reward table and sets one level's reward. Levels count from 1 and the table
    /// from 0, so level 4 is written at index 3; level must lie within the table.
    /// </summary>
    private static int[] Scores(int level, int value)
    {
        var t = LevelRewards.Base();
        t[level - 1] = value;
        return t;
    }

    /// <summary>
    /// Fills a fresh store with the given integers; a key given twice keeps the later value.
    /// </summary>
    private static ProgressStore Store(params (string key, int value)[] ints)
    {
        var s = new ProgressStore(null, new Log());
        foreach (var (k, v) in ints) s.SetInt(k, v);
        return s;
    }

    [Fact]
    public void First_win_pays_in_full_the_second_half_and_a_double_video_the_other_half()
    {
        var store = Store((StoreKeys.LevelsUnlocked, 4), (StoreKeys.TotalCash, 100));
        // The odd reward shows the rounding: 100 + 3001 = 3101 on the first win, then 3001 / 2 =
        // 1500 with the half dropped.
        var f = new ResultFixture(level: 4, store: store, scores: Scores(4, 3001)).Win();
        Assert.Equal(1, store.GetInt("LevelCompleted_4"));
        Assert.Equal(5, store.GetInt(StoreKeys.LevelsUnlocked));
        Assert.Equal("3001", f.Complete.earnedXP!.Text);
        Assert.Equal(3101, f.Cash);
        Assert.Equal(" 3101", f.Complete.earnedCoins!.Text);
        Assert.Equal("10", f.Complete.zombieskilled_Txt!.Text);
        Assert.Equal(1, f.Events(completePage.LevelComplete));

        // The same store carries over, so this counts as the second win of level 4 and starts from
        // 3101 in cash: 3101 + 1500 = 4601.
        f = new ResultFixture(level: 4, store: store, scores: Scores(4, 3001)).Win();
        Assert.Equal(2, store.GetInt("LevelCompleted_4"));
        Assert.Equal(5, store.GetInt(StoreKeys.LevelsUnlocked));
        Assert.Equal("1500", f.Complete.earnedXP!.Text);
        Assert.Equal(4601, f.Cash);

        // The double-cash video, end to end through the ad network.
        f.H.Press("RewardForEarnDoubeCash");
        Assert.True(f.Ads.isRewardForDoubleCash);
        // The ad appears some frames after the press, so completion is retried until it reports
        // success. The two extra frames let the reward reach the page.
        f.H.Until(() => f.AdsScript.CompleteRewardedAd(), 5f, "rewarded video on screen").Frame(2);
        // The video pays the halved amount again, so the label shows 1500 + 1500 = 3000, not the
        // full 3001, and the cash becomes 4601 + 1500 = 6101.
        Assert.Equal("3000", f.Complete.earnedXP!.Text);
        Assert.Equal(6101, f.Cash);
        Assert.False(f.Ads.isRewardForDoubleCash);
        Assert.False(f.Complete.rewardBtn!.ActiveSelf);
        Assert.True(f.Complete.doubleRewardHint!.ActiveSelf);
        Assert.Equal(" 6101", f.Complete.earnedCoins!.Text);

        // Nothing more is paid on this page, whatever else arrives.
        f.Complete.SetCash();
        // Calling the pay-out again and then waiting three seconds covers both a repeated call and
        // a late one.
        f.H.Tick(3f);
        Assert.Equal(6101, f.Cash);
    }

    /// <summary>
    /// The stored value becomes max(old, won + 1). With 7 open, winning level 3 gives max(7, 4) = 7
    /// and winning level 7 gives max(7, 8) = 8. Winning level 25 stores 26, although no level
    /// follows it.
    /// </summary>
    [Theory]
    [InlineData(7, 3, 7)]   // replaying an old level changes nothing
    [InlineData(7, 7, 8)]   // winning the newest open level opens the next
    [InlineData(0, 1, 2)]   // fresh install
    [InlineData(25, 25, 26)]
    public void Levels_unlocked_follows_the_larger_of_old_value_and_next_level(int unlocked, int won, int expected)
    {
        var store = Store((StoreKeys.LevelsUnlocked, unlocked));
        new ResultFixture(level: won, store: store).Win();
        Assert.Equal(expected, store.GetInt(StoreKeys.LevelsUnlocked));
        Assert.Equal(1, store.GetInt(StoreKeys.LevelCompleted(won)));
    }

    /// <summary>
    /// Career levels run from 1 to 25, so 0 and 26 sit just outside each end and -3 lies further
    /// below.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(26)]
    [InlineData(-3)]
    public void A_level_number_outside_the_career_pays_nothing_and_leaves_the_labels(int level)
    {
        var store = Store((StoreKeys.TotalCash, 500));
        var f = new ResultFixture(level: level, store: store, sceneName: "LevelTest").Win();
        Assert.Equal(500, f.Cash);
        Assert.Equal("0", f.Complete.earnedXP!.Text);
        Assert.Equal("0", f.Complete.zombieskilled_Txt!.Text);
    }

    [Theory]
    [InlineData(int.MaxValue - 100, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void Cash_stays_at_the_largest_integer_instead_of_wrapping(int before, int after)
    {
        // From 100 below the maximum, adding 3000 would wrap to a negative number; the total has
        // to stop at int.MaxValue, and the cash video must leave it there as well.
        var store = Store((StoreKeys.TotalCash, before));
        var f = new ResultFixture(level: 1, store: store, scores: Scores(1, 3000)).Win();
        Assert.Equal(after, f.Cash);
        f.Complete.RewardForEarnCash();
        f.H.Until(() => f.AdsScript.CompleteRewardedAd(), 5f, "rewarded video").Frame(2);
        Assert.Equal(int.MaxValue, f.Cash);
    }

    [Fact]
    public void The_cash_video_pays_1000_once_and_asks_for_a_rating_a_second_later()
    {
        var f = new ResultFixture(level: 2, remote: Front.Remote((Constants.REWARD_DIALOG, "true"))).Win();
        // The dialog opens half a second after the page does, so 0.6 seconds is just past that.
        f.H.Tick(0.6f);
        Assert.True(f.Complete.rewardFrame!.ActiveSelf);
        int before = f.Cash;
        f.H.Press("RewardForEarnCash");
        Assert.True(f.Ads.loadingPanel!.ActiveSelf);
        f.H.Until(() => f.AdsScript.CompleteRewardedAd(), 5f, "rewarded video").Frame(2);
        Assert.Equal(before + 1000, f.Cash);
        Assert.False(f.Complete.rewardFrame.ActiveSelf);
        Assert.True(f.Complete.cashHint!.ActiveSelf);
        Assert.False(f.Ads.loadingPanel.ActiveSelf);
        var rate = RateUsScript.instance!;
        // Straight after the reward the rating panel is still closed; the tick of 1.1 seconds then
        // passes its one-second delay.
        Assert.False(rate.mainPanel!.ActiveSelf);
        f.H.Tick(1.1f);
        Assert.True(rate.mainPanel.ActiveSelf);
        Assert.Equal(before + 1000, f.Cash);
    }

    [Fact]
    public void A_stale_cash_request_does_not_take_the_double_videos_pay_out()
    {
        var f = new ResultFixture(level: 1, scores: Scores(1, 2000)).Win();
        // With both requests pending, the double reward must win: 2000 + 2000 = 4000. Taking the
        // stale cash request instead would pay 1000 and show the cash hint.
        f.Ads.isRewardForCash = true; // an earlier cash video that never loaded
        f.H.Press("RewardForEarnDoubeCash");
        f.H.Until(() => f.AdsScript.CompleteRewardedAd(), 5f, "rewarded video").Frame(2);
        Assert.Equal(4000, f.Cash);
        Assert.False(f.Complete.cashHint!.ActiveSelf);
        Assert.True(f.Complete.doubleRewardHint!.ActiveSelf);
    }

    [Fact]
    public void Without_internet_a_video_is_not_asked_for_and_the_notice_hides_after_a_moment()
    {
        var f = new ResultFixture(level: 2, online: false).Win();
        f.H.Press("RewardForEarnDoubeCash");
        // The request flag stays false, so no reward is left waiting for a later video to claim.
        Assert.False(f.Ads.isRewardForDoubleCash);
        Assert.True(f.Ads.internetObj!.ActiveSelf);
        f.H.Tick(1.6f);
        Assert.False(f.Ads.internetObj.ActiveSelf);
    }

    /// <summary>
    /// The switch needs the exact text "true": a missing value, "false" and the upper-case "TRUE"
    /// all leave the dialog closed.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("false", false)]
    [InlineData("TRUE", false)]
    [InlineData("true", true)]
    public void The_reward_dialog_opens_half_a_second_in_only_when_switched_on(string? value, bool opens)
    {
        var remote = value == null ? null : Front.Remote((Constants.REWARD_DIALOG, value));
        var f = new ResultFixture(level: 3, remote: remote);
        // The page is activated directly, so the half second is measured from here: nothing at
        // 0.4, the outcome at 0.6. The later five seconds show that it neither opens late nor
        // closes by itself.
        f.Complete.Owner.SetActive(true);
        f.H.Tick(0.4f);
        Assert.False(f.Complete.rewardFrame!.ActiveSelf);
        f.H.Tick(0.2f);
        Assert.Equal(opens, f.Complete.rewardFrame.ActiveSelf);
        f.H.Tick(5f);
        Assert.Equal(opens, f.Complete.rewardFrame.ActiveSelf);
        Assert.True(f.Complete.Completepage_!.ActiveSelf);
    }

    /// <summary>
    /// With no remote value the next level loads directly; "false" sends the player to the level
    /// selection, and so does level 25, which has no successor. In those two cases the selected
    /// level stays as it was.
    /// </summary>
    [Theory]
    [InlineData(7, null, "Level8", 8, false)]
    [InlineData(7, "false", SceneNames.Menu, 7, true)]
    [InlineData(25, null, SceneNames.Menu, 25, true)]  // no level after the last one
    [InlineData(24, "true", "Level25", 25, false)]
    public void Next_loads_the_next_level_or_returns_to_the_level_selection(int level, string? direct, string scene, int selected, bool toLevels)
    {
        var store = Store((StoreKeys.SelectedLevel, level));
        var remote = direct == null ? null : Front.Remote((Constants.DIRECTNEXTLEVEL, direct));
        var f = new ResultFixture(level: level, store: store, remote: remote).Win();
        f.H.Press("next");
        Assert.True(f.Complete.loadingPage!.ActiveSelf);
        // The loading page is held for about 1.5 seconds: at 1.4 the target scene is not yet
        // active, at 1.7 it is.
        f.H.Tick(1.4f);
        Assert.NotEqual(scene, f.H.Engine.ActiveScene.Name);
        f.H.Tick(0.3f);
        Assert.Equal(scene, f.H.Engine.ActiveScene.Name);
        Assert.Equal(selected, LevelSelection.selectedLevel);
        // Moving on changes the static selectedLevel but leaves the stored selection at the level
        // just won.
        Assert.Equal(level, store.GetInt(StoreKeys.SelectedLevel));
        if (toLevels)
        {
            // The menu needs a frame after loading before it shows the level selection in place of
            // the main menu.
            f.H.Frame();
            Assert.True(f.H.IsActive("LevelSelection"));
            Assert.False(f.H.IsActive("MainMenu"));
        }
    }

    [Fact]
    public void A_second_press_while_the_next_scene_loads_does_nothing()
    {
        var f = new ResultFixture(level: 7).Win();
        f.H.Press("next");
        // The methods are called directly, so the refusal must come from the page itself and not
        // from a covered or disabled button.
        f.Complete.next();
        f.Complete.Retry();
        f.Complete.Home();
        f.H.UntilScene("Level8", 3f);
        Assert.Equal(8, LevelSelection.selectedLevel);
        // Three more seconds would let a second load, queued by one of the extra calls, replace
        // Level8.
        f.H.Tick(3f);
        Assert.Equal("Level8", f.H.Engine.ActiveScene.Name);
    }

    [Theory]
    [InlineData("Home", false, 0)]   // no interstitial was due: the step is over at once
    [InlineData("Home", true, 1)]    // the interstitial is still on screen
    [InlineData("Retry", false, 0)]
    [InlineData("Retry", true, 1)]
    [InlineData("next", true, 0)]    // goes to the next level directly: never counts
    public void Leaving_counts_a_click_only_while_the_result_interstitial_is_not_over(string button, bool interstitialShown, int clicks)
    {
        var remote = interstitialShown ? Front.Remote((Constants.INTERSTITIAL_ON_LEVEL_RESULT, "true")) : null;
        var f = new ResultFixture(level: 5, remote: remote);
        f.H.Tick(3.5f); // the ads manager has asked for its first interstitial
        f.Win();
        // isAdShowed means the interstitial step is over, not that an ad was seen: it is true at
        // once when none is due and false while one is on screen.
        Assert.Equal(!interstitialShown, f.Complete.isAdShowed);
        f.H.Press(button);
        Assert.Equal(clicks, f.Clicks);
    }

    [Fact]
    public void Closing_the_result_interstitial_ends_the_step()
    {
        var f = new ResultFixture(level: 5, remote: Front.Remote((Constants.INTERSTITIAL_ON_LEVEL_RESULT, "true")));
        f.H.Tick(3.5f);
        f.Win();
        Assert.False(f.Complete.isAdShowed);
        // Closing the ad sets isAdShowed by the next frame, so the press on Home that follows
        // counts no click.
        Assert.True(f.AdsScript.CloseShownAd());
        f.H.Frame();
        Assert.True(f.Complete.isAdShowed);
        f.H.Press("Home");
        Assert.Equal(0, f.Clicks);
    }

    [Fact]
    public void Retry_reloads_the_same_level_after_the_hold()
    {
        var f = new ResultFixture(level: 6).Win();
        f.H.Press("Retry");
        f.H.Tick(1.4f);
        Assert.True(f.Complete.loadingPage!.ActiveInHierarchy);
        f.H.Tick(0.3f);
        // The log holds two loads of Level6: the one that opened the level and the reload.
        Assert.Equal(2, f.H.Log.Count("Scene loaded: Level6"));
        Assert.Equal(6, LevelSelection.selectedLevel);
    }

    [Fact]
    public void The_page_stops_the_clock_shows_headshots_and_counts_the_cash_up()
    {
        var store = Store((StoreKeys.TotalCash, 1000));
        var f = new ResultFixture(level: 1, store: store, scores: Scores(1, 2000));
        // The cash label climbs over one second while the stored total is paid at once, which lets
        // the checks below tell the two apart.
        f.Complete.CountUpSeconds = 1f;
        ShooterKit.HeadshotCounter = 4;
        f.H.Tick(2f);
        f.Win();
        Assert.False(f.Timer.canCount);
        float stopped = f.Timer.runningTimer;
        Assert.Equal("4", f.Complete.headshots_Txt!.Text);
        Assert.Equal(3000, f.Cash);
        // Read in the middle of the climb from 1000 to 3000, so the label must still be below 3000
        // although the store already holds all of it.
        int shown = int.Parse(f.Complete.earnedCoins!.Text.Trim(), System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(shown, 1000, 2999);
        f.H.Tick(1.1f);
        Assert.Equal(" 3000", f.Complete.earnedCoins.Text);
        Assert.Equal("2000", f.Complete.earnedXP!.Text);
        // Compared with the value read just after the win, to show that the level timer stood
        // still while the page was open.
        Assert.Equal(stopped, f.Timer.runningTimer);
    }

    [Fact]
    public void The_cash_counts_up_grouped_the_same_way_on_every_frame()
    {
        var store = Store((StoreKeys.TotalCash, 500));
        var f = new ResultFixture(level: 1, store: store, scores: Scores(1, 125000));
        var loc = f.H.Engine.Services.Get<Localization>()!;
        // German groups thousands with a dot, so a frame formatted in another way would show up as
        // a different text.
        loc.CurrentLanguage = "German";
        f.Complete.CountUpSeconds = 1f;
        f.Win();
        var seen = new HashSet<string>();
        for (int i = 0; i < 30; i++)
        {
            f.H.Frame();
            var text = f.Complete.earnedCoins!.Text;
            seen.Add(text);
            // Removes the dots to recover the number, then formats it again through Localization.
            // The two texts match when the frame used the same grouping and the leading space.
            int value = int.Parse(text.Trim().Replace(".", ""), System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(" " + loc.Number(value), text);
        }
        // More than five different texts prove a gradual climb; a label that jumped to the end
        // would pass the format check on every frame. The end value is 500 + 125000 = 125500.
        Assert.True(seen.Count > 5, "the cash did not count up");
        Assert.Equal(" 125.500", f.Complete.earnedCoins!.Text);
    }
}
