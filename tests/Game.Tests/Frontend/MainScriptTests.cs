/*
 * Checks which menu page a load opens, as chosen by the static flags isFromSurvival and
 * isCompletePage. One test uses a bare canvas with three page objects, the other the game's own
 * menu scene. The flags are static and outlive a scene, so each test sets both before loading, and
 * the load has to clear them.
 */
using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Frontend;

public class MainScriptTests
{
    private static Harness MenuFixture()
    {
        var h = new Harness(registerGame: false);
        h.Engine.Scenes.Register("MenuFixture", s =>
        {
            var e = s.Engine;
            var canvas = e.Create("Canvas");
            var main = e.Create("MainMenu", canvas);
            var mode = e.Create("ModeSelection", canvas, active: false);
            var level = e.Create("LevelSelection", canvas, active: false);
            // Only MainMenu starts active, so the rows that expect another page prove that the
            // script really switched.
            e.Create("MainScript").Add(new MainScript
            {
                mainMenuPage = main, modeSelectionPage = mode, levelSelectionPage = level,
            });
        });
        return h;
    }

    /// <summary>
    /// With both flags set, the survival flag wins and the mode page opens.
    /// </summary>
    [Theory]
    [InlineData(true, true, "ModeSelection")]
    [InlineData(true, false, "ModeSelection")]
    [InlineData(false, true, "LevelSelection")]
    [InlineData(false, false, "MainMenu")]
    public void Menu_shows_exactly_one_page_chosen_by_the_flags_and_clears_them(bool fromSurvival, bool completePage, string shown)
    {
        var h = MenuFixture();
        MainScript.isFromSurvival = fromSurvival;
        MainScript.isCompletePage = completePage;
        h.Load("MenuFixture").Frame();

        var pages = new[] { "MainMenu", "ModeSelection", "LevelSelection" };
        Assert.Equal(new[] { shown }, pages.Where(p => h.IsActive("Canvas/" + p)));
        Assert.False(MainScript.isFromSurvival);
        Assert.False(MainScript.isCompletePage);

        // A second load with untouched flags must fall back to the main menu, which shows that the
        // first choice does not stick.
        h.Load("MenuFixture").Frame();
        Assert.Equal(new[] { "MainMenu" }, pages.Where(p => h.IsActive("Canvas/" + p)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_menu_load_that_opens_another_page_runs_none_of_the_main_menus_enable_steps(bool fromSurvival)
    {
        // These remote values would open both the spin page and the version pop-up if the main
        // menu were enabled even briefly, so their absence below is meaningful.
        var h = Front.Boot(Front.Remote(("enableDailyRewardSpin", "true"), ("currentAppVersion", "9.0.0")));
        MainScript.isFromSurvival = fromSurvival;
        MainScript.isCompletePage = !fromSurvival;
        h.Load(SceneNames.Menu).Tick(2f);
        Assert.Null(MenuScript.insti);
        Assert.False(AdsManager.isVersionShowed);
        Assert.False(h.IsActive("VersionPage"));
        Assert.False(h.IsActive("SpinPage"));
        Assert.False(AdsManager.isDailyRewardShowed);
    }
}
