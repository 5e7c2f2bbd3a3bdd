/*
 * Plays a real level scene through the test harness and checks what the pause, result and failure
 * pages do to the rest of the game: the clock, the store, the key bindings and the replay service.
 * PausedLevel brings level 2 to a paused state, and the pause tests then press named buttons or
 * tap Escape, running a frame after each so the scene can react. WatchReplayTests opens the result
 * pages directly by activating their objects, with or without a ReplayWatch registered.
 */
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Results;

public class PauseMenuTests
{
    /// <summary>
    /// The store value is written before the load so the scene starts with it. One second of 0.05 s
    /// frames then runs before PauseBtn, and one more frame lets the pause page open.
    /// </summary>
    private static Harness PausedLevel()
    {
        var h = new Harness(dt: 0.05f);
        h.Store.SetInt(StoreKeys.IsFirst, 1);
        h.Load(SceneNames.Level(2)).Tick(1f);
        h.Get<GameManager>().PauseBtn();
        return h.Frame();
    }

    /// <summary>
    /// The tap is only queued input; the frame after it is what lets the scene act on it.
    /// </summary>
    private static void Escape(Harness h)
    {
        h.Engine.Input.Tap(Key.Escape);
        h.Frame();
    }

    [Theory]
    [InlineData("OpenSettings", "pausePage/Settings")]
    [InlineData("OpenControls", "pausePage/Controls")]
    public void A_page_opened_from_the_pause_menu_replaces_it_and_the_back_key_returns_to_it_still_paused(string opener, string page)
    {
        var h = PausedLevel();
        h.Press(opener).Frame();
        Assert.False(h.IsActive("PauseMenu"));
        Assert.True(h.Engine.Ui.FindButton("Continue") == null, "the menu's buttons are out of reach under the page");
        // Paths are cut from "pausePage" onward, so the parents don't matter. Comparing with a
        // one-element list also proves that the other page is closed.
        Assert.Equal(new[] { page }, h.Engine.ActivePaths().Where(p => p.EndsWith("pausePage/Controls") || p.EndsWith("pausePage/Settings")).Select(p => p[(p.IndexOf("pausePage"))..]));

        // Escape goes back one step at a time: the first returns to the menu with time scale 0,
        // the second closes the pause page and sets it back to 1.
        Escape(h);
        Assert.True(h.IsActive("PauseMenu"));
        Assert.Equal(0f, h.Engine.Clock.TimeScale);
        Escape(h);
        Assert.False(h.IsActive("pausePage"));
        Assert.Equal(1f, h.Engine.Clock.TimeScale);

        // A page left open when the pause page closed is not what the next pause opens on.
        h.Get<GameManager>().PauseBtn();
        h.Frame().Press(opener).Frame();
        // The root is switched off directly, with the inner page still open, so no back step has
        // restored the menu. The next PauseBtn has to do that.
        h.Find("pausePage")!.SetActive(false);
        h.Get<GameManager>().PauseBtn();
        h.Frame();
        Assert.True(h.IsActive("PauseMenu"));
        Assert.DoesNotContain(h.Engine.ActivePaths(), p => p.Contains("pausePage/Settings") || p.Contains("pausePage/Controls"));
    }

    [Fact]
    public void The_pause_menu_shows_the_bindings_in_use_and_quits_to_the_desktop_saving_first()
    {
        var h = PausedLevel();
        var menu = h.Get<PauseMenu>();
        Assert.Equal("Mouse 1", menu.bindingKeys[1].Text);
        Assert.Equal("W A S D", menu.bindingKeys[0].Text);

        h.Find("pausePage")!.SetActive(false);
        var comforts = Comforts.Of(h.Engine)!;
        // Fire gets a new key and a new pad button. Its labels are at index 1, so that entry must
        // turn from "Mouse 1" to "K" once the page is reopened.
        comforts.Set(comforts.Current with { Bindings = comforts.Current.Bindings.With(PlayerAction.Fire, BindColumn.Key, Key.K).With(PlayerAction.Fire, BindColumn.Pad, Key.PadY) });
        h.Get<GameManager>().PauseBtn();
        h.Frame();
        Assert.Equal("K", menu.bindingKeys[1].Text);
        Assert.Equal("Y", menu.bindingPads[1].Text);

        // This write gives the quit something to save; a store that is no longer dirty afterwards
        // shows that the save took place.
        h.Store.SetInt(StoreKeys.TotalCash, 123);
        h.Press("QuitToDesktop");
        Assert.True(h.Engine.QuitRequested);
        Assert.False(h.Store.IsDirty);
    }
}

public class WatchReplayTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_result_and_failure_pages_offer_the_replay_only_when_one_is_kept_and_show_its_notice(bool kept)
    {
        var h = new Harness(dt: 0.05f);
        // Registered before the level loads. When kept is false there is no service, and the
        // button must not be pressable.
        if (kept) h.Engine.Services.Set(new ReplayWatch());
        h.Store.SetInt(StoreKeys.IsFirst, 1);
        h.Load(SceneNames.Level(2)).Frame();
        foreach (var page in new[] { ResultPages.CompletePageName, ResultPages.FailPageName })
        {
            h.Engine.Find(page, includeInactive: true)!.SetActive(true);
            h.Frame();
            Assert.Equal(kept, h.CanPress("WatchReplay"));
            // Closed before the next page opens, so CanPress can't find the button of the previous
            // one.
            h.Engine.Find(page, includeInactive: true)!.SetActive(false);
        }
        if (!kept) return;
        var watch = ReplayWatch.Of(h.Engine)!;
        h.Engine.Find(ResultPages.FailPageName, includeInactive: true)!.SetActive(true);
        h.Frame().Press("WatchReplay");
        Assert.True(watch.Pending);
        watch.Pending = false;
        // The argument fills {0}, which gives the exact text expected in the label.
        watch.Tell(h.Engine, "This replay cannot be played: {0}", "damaged at frame 3");
        h.Frame();
        Assert.Equal("This replay cannot be played: damaged at frame 3", h.Engine.Find("ResultPages/FailPage/ReplayNotice")!.Get<UiText>()!.Text);
        Assert.Contains(h.Engine.ActivePaths(), p => p.EndsWith("FailPage/ReplayNotice"));
        // Nothing in the test closes the page or the notice here, so the notice has to run out by
        // itself within 5.5 s.
        h.Tick(5.5f);
        Assert.DoesNotContain(h.Engine.ActivePaths(), p => p.EndsWith("FailPage/ReplayNotice"));
    }
}
