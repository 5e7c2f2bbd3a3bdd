/*
 * Checks how the result page settles a survival run: the cash paid for the time, the stored best
 * time and the labels. Each test builds a survival ResultFixture, and those that look at stored
 * records pass in their own ProgressStore so they can seed it or read it back. OpenAt then stops
 * the clock at a chosen time and opens the page, which pays and saves as it opens.
 */
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;
using Timer = ZombieSiege.Game.Play.Timer;

namespace ZombieSiege.Game.Tests.Results;

public class SurvivalResultTests
{
    /// <summary>
    /// Pay and record both use whole seconds. 125.4 s counts as 125 and pays 1250; it beats a best
    /// of 124 but not one of 125. 59.99 s counts as 59 and pays 590, and 0.5 s counts as 0, which
    /// pays nothing and sets no record.
    /// </summary>
    [Theory]
    [InlineData(125.4f, 124, 1250, true, 125, "2:05")]
    [InlineData(125.4f, 125, 1250, false, 125, "2:05")]   // 125 is not less than 125
    [InlineData(59.99f, 0, 590, true, 59, "0:59")]
    [InlineData(0.5f, 0, 0, false, 0, ":")]               // nothing stored yet, nothing to show
    public void Survival_pays_ten_a_second_and_keeps_the_best_time(float seconds, int best, int pay, bool record, int storedBest, string bestLabel)
    {
        var store = new ProgressStore(null, new Log());
        store.SetInt(StoreKeys.TotalCash, 40);
        // For a best of 0 the keys stay unwritten, like a player's first run, and the label is
        // left with just its colon.
        if (best > 0)
        {
            store.SetInt(StoreKeys.PreviousTime, best);
            var (m, s) = Timer.Texts(best);
            store.SetString(StoreKeys.PreviousMinutes, m);
            store.SetString(StoreKeys.PreviousSeconds, s);
        }
        var f = new ResultFixture(level: 9, survival: true, store: store);
        ShooterKit.KillCounter = 37;
        f.H.Frame();
        f.OpenAt(seconds);
        var page = f.Complete;

        // The store began with 40, so this shows that the pay is added to the balance and doesn't
        // replace it: 40 + 1250 = 1290 in the first row.
        Assert.Equal(40 + pay, f.Cash);
        Assert.Equal(pay.ToString(), page.earnedXP!.Text);
        Assert.Equal(record, page.HighestTime_Strip!.ActiveSelf);
        Assert.Equal(record, page.Badge!.ActiveSelf);
        Assert.Equal(storedBest, store.GetInt(StoreKeys.PreviousTime));
        Assert.Equal(bestLabel, page.BestSurvivedTime!.Text);
        // The label is compared with the page's own minute and second texts, so it must show this
        // run's time even when the best time differs.
        Assert.Equal(page.minute + ":" + page.secondz, page.survived_time!.Text);
        Assert.Equal("37", page.zombieskilled_Txt!.Text);
        // Survival never counts a career win.
        Assert.Equal(0, store.GetInt(StoreKeys.LevelCompleted(9)));
        Assert.Equal(0, store.GetInt(StoreKeys.LevelsUnlocked));
        Assert.False(f.Wave.ActiveSelf);
    }

    [Fact]
    public void A_new_record_stores_the_texts_the_clock_showed()
    {
        var store = new ProgressStore(null, new Log());
        // 609.7 s becomes 609, which is 10 minutes and 9 seconds. The seconds are stored padded,
        // as "09".
        var f = new ResultFixture(survival: true, store: store).OpenAt(609.7f);
        Assert.Equal(609, store.GetInt(StoreKeys.PreviousTime));
        Assert.Equal("10", store.GetString(StoreKeys.PreviousMinutes));
        Assert.Equal("09", store.GetString(StoreKeys.PreviousSeconds));
        Assert.Equal("10:09", f.Complete.BestSurvivedTime!.Text);
        Assert.Equal(1, f.Events(completePage.LevelComplete));
    }

    [Fact]
    public void A_double_video_after_a_survival_run_pays_the_time_reward_again()
    {
        var f = new ResultFixture(survival: true).OpenAt(30.2f);
        Assert.Equal(300, f.Cash);
        f.Complete.RewardForEarnDoubeCash();
        // CompleteRewardedAd is tried again until it returns true, since the video may not be
        // showing yet. Two more frames let the reward reach the store and the label.
        f.H.Until(() => f.AdsScript.CompleteRewardedAd(), 5f, "rewarded video").Frame(2);
        // 30 whole seconds pay 300 on opening, and the video adds the same 300 again.
        Assert.Equal(600, f.Cash);
        Assert.Equal("600", f.Complete.earnedXP!.Text);
    }
}
