/*
 * Walks the menu with keys alone and follows where the focus goes and which page is open. Each tap
 * is followed by one frame through the Key helper, because input is handled when a frame runs. The
 * tests guard against focus leaking to a page that is covered or off screen.
 */
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Frontend;

public class NavigationTests
{
    /// <summary>
    /// This method hides the Key enum wherever an expression is expected, so callers in this class
    /// write Platform.Key.
    /// </summary>
    private static void Key(Harness h, Key k)
    {
        h.Engine.Input.Tap(k);
        h.Frame();
    }

    [Fact]
    public void Keys_walk_the_menu_and_stay_inside_a_page_opened_over_it()
    {
        var h = Front.Menu();
        h.Tick(2f);
        Key(h, Platform.Key.Down);
        Assert.NotNull(h.Engine.Ui.Focus);
        h.Press("Exit_Btn").Frame();
        // Alternating Down and Right tries to leave the page in two directions; the path check
        // fails on the first step that escapes.
        for (int i = 0; i < 6; i++)
        {
            Key(h, i % 2 == 0 ? Platform.Key.Down : Platform.Key.Right);
            var focus = h.Engine.Ui.Focus;
            Assert.NotNull(focus);
            Assert.StartsWith("Canvas/ExitPage/", focus!.Owner.Path);
        }
        Key(h, Platform.Key.Enter);
        // Enter presses whichever button has the focus, so either outcome is right: No closes the
        // page, Yes asks to quit.
        Assert.True(!h.IsActive("ExitPage") || h.Engine.QuitRequested);
    }

    [Fact]
    public void The_level_page_off_screen_is_out_of_reach_of_the_keys()
    {
        var h = Front.Boot();
        // Fifteen open levels still belong to the first page, so the second one waits off screen.
        h.Store.SetInt(StoreKeys.LevelsUnlocked, 15);
        MainScript.isCompletePage = true;
        h.Load(SceneNames.Menu).Tick(3f);
        Assert.Equal(0, Front.In<LevelSelection>(h).index);
        var seen = new HashSet<string>();
        foreach (var k in new[] { Platform.Key.Down, Platform.Key.Right, Platform.Key.Right, Platform.Key.Right, Platform.Key.Right, Platform.Key.Right, Platform.Key.Down, Platform.Key.Down, Platform.Key.Right })
        {
            Key(h, k);
            if (h.Engine.Ui.Focus is { } f) seen.Add(f.Owner.Path);
        }
        // Without this, a run in which nothing ever took the focus would pass the next check.
        Assert.NotEmpty(seen);
        Assert.DoesNotContain(seen, p => p.Contains("LevelSetup2"));
    }

    [Fact]
    public void Escape_goes_back_one_page_at_a_time()
    {
        var h = Front.Menu();
        h.Press("Play_Btn").Frame().Press("Career_Btn").Frame();
        Assert.True(h.IsActive("LevelSelection"));
        Key(h, Platform.Key.Escape);
        Assert.True(h.IsActive("MainMenu"));
        Assert.False(h.IsActive("LevelSelection"));
        // One Escape must do one thing: leaving the level page may not also open the exit page of
        // the menu underneath.
        Assert.False(h.IsActive("ExitPage"));
        h.Press("Settings_Btn").Frame();
        Key(h, Platform.Key.Escape);
        Assert.True(h.IsActive("MainMenu"));
        Assert.False(h.IsActive("ExitPage"));
    }
}
