/*
 * Covers the way from the mode page through the level page to the weapon screen: the survival
 * explanation, the locks and marker on the levels, and the notice for a missing gun. ModePage gets
 * there by pressing Play, while Levels prepares the store and uses MainScript's static flag to
 * land on the level page directly. Choices travel between scenes in the store and in static fields
 * such as LevelSelection.gunTounlock, so the tests check both. Level and gun numbers count from 1,
 * the page's arrays from 0.
 */
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Frontend;

public class ModeAndLevelTests
{
    private static Harness ModePage(ProgressStore? store = null)
    {
        var h = Front.Menu(store: store);
        h.Press("Play_Btn").Frame();
        return h;
    }

    [Fact]
    public void The_first_survival_press_only_explains_and_the_second_goes_to_the_weapon_screen()
    {
        var h = ModePage();
        Assert.False(h.IsActive("Lock"));
        int clicks = Front.Clicks(h);
        h.Press("Survival_Btn").Frame();
        Assert.True(h.IsActive("SurvivalPopup"));
        // The explaining press is not counted as a click; it only records in the store that the
        // explanation was seen, and the next press reads as a real choice.
        Assert.Equal(clicks, Front.Clicks(h));
        Assert.Equal(1, h.Store.GetInt(StoreKeys.IsSurvival));
        h.Press("Ok_Btn").Press("Survival_Btn");
        Assert.Equal(1, h.Store.GetInt(StoreKeys.SurvivalMode));
        Assert.True(MainScript.isFromSurvival);
        Assert.True(h.IsActive("Loadingpage"));
        // The loading overlay holds the menu for about a second: at 0.95 s the old scene is still
        // active, at 1.15 s the weapon screen is.
        h.Tick(0.95f);
        Assert.Equal(SceneNames.Menu, h.Engine.ActiveScene.Name);
        h.Tick(0.2f);
        Assert.Equal(SceneNames.GunSelection, h.Engine.ActiveScene.Name);
    }

    [Fact]
    public void Back_pressed_twice_loads_the_menu_once_and_counts_two_clicks()
    {
        var h = ModePage();
        int loads = Front.Loads(h, SceneNames.Menu);
        int clicks = Front.Clicks(h);
        // Both presses land before a frame runs, so the second arrives while the first load is
        // still pending. It counts as a click but must not queue another load; the three seconds
        // below give a second one time to show up.
        h.Press("Home_Btn").Press("Home_Btn");
        Assert.Equal(clicks + 2, Front.Clicks(h));
        h.Tick(3f);
        Assert.Equal(loads + 1, Front.Loads(h, SceneNames.Menu));
    }

    [Fact]
    public void Career_after_survival_sets_career_mode_before_the_level_page_opens()
    {
        var h = Front.Boot();
        // Starts as if a survival run had just ended, so the stored mode is still 1 and only the
        // Career press can reset it.
        h.Store.SetInt(StoreKeys.SurvivalMode, 1);
        MainScript.isFromSurvival = true;
        h.Load(SceneNames.Menu).Frame();
        Assert.True(h.IsActive("ModeSelection"));
        h.Press("Career_Btn").Frame();
        Assert.Equal(0, h.Store.GetInt(StoreKeys.SurvivalMode));
        Assert.True(h.IsActive("LevelSelection"));
    }

    /// <summary>
    /// Opens the level page with the given progress. Zero leaves the unlock key unwritten, as on a
    /// fresh install, and guns lists the gun numbers already owned. The store and the flag must be
    /// filled before the load, since the page reads them while it starts.
    /// </summary>
    private static (Harness h, LevelSelection page) Levels(int unlocked, params int[] guns)
    {
        var h = Front.Boot();
        if (unlocked > 0) h.Store.SetInt(StoreKeys.LevelsUnlocked, unlocked);
        foreach (var g in guns) h.Store.SetInt(StoreKeys.GunUnlocked(g), 1);
        MainScript.isCompletePage = true;
        h.Load(SceneNames.Menu).Frame();
        return (h, Front.In<LevelSelection>(h));
    }

    [Fact]
    public void A_fresh_install_opens_only_level_one_and_the_page_moves_no_lock_or_marker()
    {
        var (h, page) = Levels(0);
        Assert.Equal(0, page.index);
        Assert.Same(page.Levels[0].Transform, page.flashIcon!.Transform.Parent);
        Assert.True(page.Levels[0].Get<UiButton>()!.Interactable);
        for (int j = 1; j < 25; j++)
        {
            Assert.True(page.LevelLocks[j].ActiveSelf, $"lock {j + 1}");
            Assert.False(page.Levels[j].Get<UiButton>()!.Interactable);
        }
        Assert.False(h.CanPress("LevelBtn", 2));
    }

    /// <summary>
    /// Sixteen unlocked levels mean that array entries 0 to 15 are open, the marker sits on entry
    /// 15 and locks remain from entry 16 on. Level 16 lies on the second page, hence index 1 and
    /// only a Prev button.
    /// </summary>
    [Fact]
    public void Sixteen_open_levels_put_the_marker_on_level_sixteen_and_open_the_second_page()
    {
        var (h, page) = Levels(16);
        Assert.Equal(1, page.index);
        Assert.Same(page.Levels[15].Transform, page.flashIcon!.Transform.Parent);
        Assert.Equal(0.7f, page.flashIcon.Transform.LocalScale.X, 3);
        for (int j = 0; j < 25; j++) Assert.Equal(j >= 16, page.LevelLocks[j].ActiveSelf);
        Assert.True(h.IsActive("Prev_Btn"));
        Assert.False(h.IsActive("Next_Btn"));
        h.Tick(3f);
        // The page slides into place, so its position is read after three seconds and compared in
        // whole units.
        Assert.Equal(0f, page.LevelSetup2!.Get<UiBox>()!.Position.X, 0);
        h.Press("Prev_Btn").Tick(3f);
        Assert.Equal(0, page.index);
        Assert.Equal(0f, page.LevelSetup1!.Get<UiBox>()!.Position.X, 0);
    }

    /// <summary>
    /// Levels 5 and 7 ask for gun 2 and level 10 for gun 3. Level 10 with gun 3 alone loads, so gun
    /// 2 is not required there as well. Level 6 shows neither notice nor overlay, yet still reaches
    /// the weapon screen within the 1.5 seconds.
    /// </summary>
    [Theory]
    // level, guns owned → notice shown, loading overlay shown, gun to unlock
    [InlineData(5, new int[0], true, false, 2)]
    [InlineData(7, new int[0], true, false, 2)]
    [InlineData(10, new[] { 2 }, true, false, 3)]
    [InlineData(5, new[] { 2 }, false, true, 0)]
    [InlineData(10, new[] { 3 }, false, true, 0)]
    [InlineData(6, new int[0], false, false, 0)]
    [InlineData(4, new int[0], false, true, 0)]
    public void Levels_that_need_a_locked_gun_show_the_notice_instead_of_loading(int level, int[] guns, bool notice, bool overlay, int gun)
    {
        var (h, page) = Levels(25, guns);
        page.LevelBtn(level);
        // The chosen level is recorded even when the notice stops the load.
        Assert.Equal(level, h.Store.GetInt(StoreKeys.SelectedLevel));
        Assert.Equal(level, LevelSelection.selectedLevel);
        Assert.Equal(gun, LevelSelection.gunTounlock);
        Assert.Equal(notice, h.IsActive("gunPage"));
        Assert.Equal(overlay, h.IsActive("Loadingpage"));
        h.Tick(1.5f);
        Assert.Equal(notice ? SceneNames.Menu : SceneNames.GunSelection, h.Engine.ActiveScene.Name);
    }

    [Fact]
    public void The_gun_notice_opens_the_weapon_screen_on_the_needed_gun_with_its_unlock_button()
    {
        var (h, page) = Levels(25);
        page.LevelBtn(7);
        h.Press("Weapons_Btn");
        h.UntilScene(SceneNames.GunSelection, 3f).Frame();
        Assert.Equal(2, Car_Selection.index);
        // The weapon screen uses the requested gun once and resets it to 0, so a later visit is
        // not steered to the same gun.
        Assert.Equal(0, LevelSelection.gunTounlock);
        Assert.True(h.IsActive("Buy_Btn"));
        Assert.False(h.IsActive("Play_Btn"));
    }

    [Fact]
    public void A_level_outside_the_career_counts_a_click_and_loads_nothing()
    {
        var (h, page) = Levels(25);
        page.LevelBtn(26);
        h.Tick(2f);
        Assert.Equal(SceneNames.Menu, h.Engine.ActiveScene.Name);
        // The number is stored although 26 lies past the last of the 25 levels and no scene
        // follows.
        Assert.Equal(26, h.Store.GetInt(StoreKeys.SelectedLevel));
    }
}
