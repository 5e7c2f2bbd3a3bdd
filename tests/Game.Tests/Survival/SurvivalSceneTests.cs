/*
 * Plays the real survival scene, booted through Front, to check how a run ends. Death must lead to
 * the complete page with the time paid out, while kill counts must not trigger the win rule of
 * normal levels.
 */
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Game.Services;
using ZombieSiege.Game.Tests.Frontend;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Survival;

public class SurvivalSceneTests
{
    private static Harness Arena()
    {
        // Turns off the interstitial on level results, so that no ad comes between death and the
        // page.
        var h = Front.Boot(Front.Remote((Constants.INTERSTITIAL_ON_LEVEL_RESULT, "false")), dt: 0.1f);
        h.Load(SceneNames.Survival).Frame();
        return h;
    }

    private static List<SceneObject> Waves(Harness h)
    {
        var list = new List<SceneObject>();
        h.Engine.FindAllWithTag("Wave", list);
        return list;
    }

    [Fact]
    public void The_players_death_ends_the_run_on_the_result_page_paying_the_time()
    {
        var h = Arena();
        h.Tick(20f);
        Assert.Contains(Waves(h), w => w.Name.StartsWith("EasyWave"));
        h.Get<PlayerVitals>().Die();
        // The page is still hidden 5.9 s after death and visible at 6.2 s.
        h.Tick(5.9f);
        Assert.False(h.IsActive(ResultPages.CompletePageName));
        h.Tick(0.3f);
        Assert.True(h.IsActive(ResultPages.CompletePageName));
        Assert.Null(h.Find(ResultPages.FailPageName));

        int best = h.Store.GetInt(StoreKeys.PreviousTime);
        // About 20 s alive plus 6 s of delay gives 26, with a second of tolerance. Cash is ten per
        // second, so 26 pays 260.
        Assert.InRange(best, 25, 27);
        Assert.Equal(10 * best, h.Store.GetInt(StoreKeys.TotalCash));
        Assert.Equal(h.Store.GetString(StoreKeys.PreviousMinutes) + ":" + h.Store.GetString(StoreKeys.PreviousSeconds),
            h.Get<completePage>().BestSurvivedTime!.Text);
        Assert.Empty(Waves(h));
        Assert.False(h.Engine.Input.CursorCaptured);
    }

    [Fact]
    public void No_kill_count_ends_a_survival_run_through_the_win_rule()
    {
        var h = Arena();
        var manager = GameManager.instance!;
        foreach (var k in new[] { 0, 1, 12, 100, int.MaxValue })
        {
            ShooterKit.KillCounter = k;
            manager.Call_CompletePage();
        }
        // Direct calls are covered above; this leaves a count standing while the game runs its own
        // checks.
        ShooterKit.KillCounter = 3;
        h.Tick(10f);
        Assert.False(h.IsActive(ResultPages.CompletePageName));
        Assert.False(h.Log.Contains("deadcount and enemycounts are equal"));
        Assert.Equal(1, h.Store.GetInt(StoreKeys.SurvivalMode));
        Assert.Equal("", h.Get<LevelHud>().Goal.Text);
    }
}
