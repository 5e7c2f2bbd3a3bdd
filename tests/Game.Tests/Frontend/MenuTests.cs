/*
 * Drives the main menu through simulated presses and keys and checks the pages, log lines and
 * events that follow. Remote values are handed to Front.Menu up front, because the menu acts on
 * them as it opens. MenuScript.AppVersion is static, so the tests that change it set it back to
 * 1.0.0 as their last step.
 */
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Services;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Frontend;

public class MenuTests
{
    /// <summary>
    /// Versions compare as numbers part by part: 1.10.0 beats 1.9.3 because 10 is more than 9,
    /// though as text it would sort lower. 1.2 does not count as higher than 1.2.0.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2.0", false)]
    [InlineData("1.10.0", "1.9.3", true)]
    [InlineData("1.0.1", "1.0.0", true)]
    [InlineData("1.0.0", "1.0.0", false)]
    [InlineData("", "1.0.0", false)]
    [InlineData("soon", "1.0.0", false)]
    public void The_update_pop_up_shows_only_for_a_higher_remote_version(string remote, string app, bool shown)
    {
        MenuScript.AppVersion = app;
        var h = Front.Menu(Front.Remote(("currentAppVersion", remote)));
        Assert.Equal(shown, h.IsActive("VersionPage"));
        // Only text that cannot be read as a version is logged as skipped; an empty value passes
        // silently.
        Assert.Equal(remote == "soon" ? 1 : 0, h.Log.Lines.Count(l => l.StartsWith("Version check skipped")));
        MenuScript.AppVersion = "1.0.0";
    }

    [Fact]
    public void The_version_check_runs_once_per_run_while_the_pop_ins_replay_on_every_return()
    {
        MenuScript.AppVersion = "1.9.3";
        var h = Front.Menu(Front.Remote(("currentAppVersion", "1.10.0")));
        Assert.True(h.IsActive("VersionPage"));
        h.Press("Later_Btn").Tick(2f);
        Assert.Equal(1, Front.Events(h, "Version_page_close"));
        var settings = h.Find("Canvas/MainMenu/Settings_Btn")!;
        Assert.Equal(1f, settings.Transform.LocalScale.X, 3);

        h.Press("Settings_Btn").Frame().Press("Home_Btn");
        // No frame runs between the press and this check, so the button must drop to zero scale as
        // soon as the page is shown again, or it would flash at full size.
        Assert.Equal(0f, settings.Transform.LocalScale.X);
        Assert.False(h.IsActive("VersionPage"));
        h.Tick(2.5f);
        Assert.Equal(1f, settings.Transform.LocalScale.X, 3);

        // A full reload of the scene must not bring the pop-up back either, although the remote
        // version is still higher.
        h.Load(SceneNames.Menu).Frame();
        Assert.False(h.IsActive("VersionPage"));
        MenuScript.AppVersion = "1.0.0";
    }

    /// <summary>
    /// Only lower-case true turns the button on; TRUE counts as off.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("TRUE", false)]
    public void The_spin_button_follows_the_daily_spin_switch(string value, bool shown)
    {
        var h = Front.Menu(Front.Remote(("enableDailyRewardSpin", value)));
        Assert.Equal(shown, h.IsActive("Spin_Btn"));
    }

    [Fact]
    public void The_back_key_opens_the_exit_page_and_a_second_press_keeps_it_open()
    {
        var h = Front.Menu();
        h.Engine.Input.Tap(Key.Escape);
        h.Frame();
        Assert.True(h.IsActive("ExitPage"));
        // Escape only opens the page and does not toggle it; closing takes the No button.
        h.Engine.Input.Tap(Key.Escape);
        h.Frame();
        Assert.True(h.IsActive("ExitPage"));
        h.Press("No_Btn").Frame();
        Assert.False(h.IsActive("ExitPage"));
        h.Press("Exit_Btn").Frame().Press("Yes_Btn");
        Assert.True(h.Engine.QuitRequested);
    }

    [Fact]
    public void Menu_buttons_lead_to_their_pages_and_count_clicks()
    {
        var h = Front.Menu();
        // Clicks are compared with a count taken here, so whatever opening the menu logged does
        // not matter.
        int clicks = Front.Clicks(h);
        h.Press("Play_Btn").Frame();
        Assert.True(h.IsActive("ModeSelection"));
        Assert.False(h.IsActive("MainMenu"));
        Assert.Contains("play", h.Log.Lines);
        Assert.Equal(clicks + 1, Front.Clicks(h));

        // The first harness has left the main menu, so the More button is tried on a fresh one.
        var m = Front.Menu();
        m.Press("More_Btn");
        Assert.Equal(1, Front.Events(m, "More"));
        Assert.Contains(AppLinks.DeveloperPage, ((LinkOpener)GameServices.Links(m.Engine)).Opened);
    }
}
