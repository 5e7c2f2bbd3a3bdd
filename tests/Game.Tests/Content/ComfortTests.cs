/*
 * Follows comfort settings the way a player meets them: changed on the controls page, loaded from
 * a store, or switched during a level. OnControlsPage walks through the menu by its buttons, while
 * Level only prepares a harness and leaves the test to load a scene. The tests then read the live
 * components, so they cover the path from the setting to its effect, including window focus and
 * the frame counter across scenes.
 */
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Tests.Frontend;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Content;

public class ComfortTests
{
    /// <summary>
    /// A frame runs after each press so that the next page is up before its button is looked for.
    /// </summary>
    private static Harness OnControlsPage()
    {
        var h = Front.Boot();
        h.Load(SceneNames.Menu).Frame();
        h.Press("Settings_Btn").Frame();
        h.Press("Controls_Btn").Frame(2);
        return h;
    }

    private static string Cell(Harness h, string name) => h.Find(name)!.Child("Text")!.Get<UiText>()!.Text;

    /// <summary>
    /// The step of 0.05 s matters to the frame counter test, which expects 20 frames a second.
    /// </summary>
    private static Harness Level(ProgressStore? store = null)
    {
        var h = new Harness(dt: 0.05f, store: store);
        h.Store.SetInt(StoreKeys.IsFirst, 1);
        return h;
    }

    [Fact]
    public void A_key_taken_by_another_action_swaps_and_the_level_obeys_the_new_key()
    {
        var h = OnControlsPage();
        Assert.True(h.IsActive("Controls"));
        Assert.False(h.IsActive("Settings"));
        h.Press("ControlsTab_Btn").Frame();
        // Pressing the cell starts a capture that waits for a key, and the caption must name the
        // action being bound.
        h.Press("Key_Fire");
        h.Frame(3);
        Assert.Contains("FIRE", h.Get<ControlsPage>().captureText!.Text);
        h.Engine.Input.Tap(Key.T);
        h.Frame(2);
        var bindings = Comforts.Of(h.Engine)!.Current.Bindings;
        // T belonged to CameraToggle and the left mouse button to Fire. Giving T to Fire hands the
        // button to CameraToggle, so neither action is left without a key.
        Assert.Equal(Key.T, bindings.KeyOf(PlayerAction.Fire));
        Assert.Equal(Key.MouseLeft, bindings.KeyOf(PlayerAction.CameraToggle));
        Assert.Equal("T", Cell(h, "Key_Fire"));

        h.Engine.StartScene(SceneNames.Level(1));
        h.Frame(2);
        var input = h.Get<PlayerInput>();
        h.Engine.Input.SetKey(Key.T, true);
        h.Frame();
        Assert.True(input.Held(PlayerAction.Fire));
        // T must have left its old action as well, or one key would do two things.
        Assert.False(input.Held(PlayerAction.CameraToggle));
        h.Engine.Input.SetKey(Key.T, false);
        // Escape is never bound; defaults come back with a reset.
        var settings = Comforts.Of(h.Engine)!.Current;
        // A refused key returns the very same settings object, not an equal copy.
        Assert.Same(settings, settings.Rebind(PlayerAction.Reload, BindColumn.Key, Key.Escape));
        Comforts.Of(h.Engine)!.Set(DesktopSettings.Defaults);
        Assert.Equal(Key.MouseLeft, ControlScheme.For(h.Engine).Bindings.KeyOf(PlayerAction.Fire));
    }

    [Fact]
    public void Look_settings_reach_the_player_and_an_inverted_mouse_looks_the_other_way()
    {
        // The store is filled before the harness is built, as a saved profile would be.
        var store = new ProgressStore(null, null);
        store.SetString(ComfortSettings.MouseSensitivity, "2");
        store.SetInt(ComfortSettings.InvertLook, 1);
        store.SetInt(ComfortSettings.FieldOfView, 90);
        store.SetInt(ComfortSettings.MasterVolume, 40);
        var h = Level(store);
        h.Load(SceneNames.Level(1)).Frame(2);
        var scheme = ControlScheme.For(h.Engine);
        Assert.Equal(2f, scheme.LookSensitivity, 3);
        Assert.True(scheme.InvertLook);
        Assert.Equal(90f, CameraView.Main(h.Engine)!.FieldOfView);
        // AimDownSights holds its own base field of view, so it could differ from the camera's and
        // is checked separately.
        Assert.Equal(90f, h.Get<AimDownSights>().baseFieldOfView);
        Assert.Equal(0.4f, h.Engine.Audio.MasterVolume, 3);

        h.Engine.Input.CursorCaptured = true;
        h.Frame(4);
        var look = h.Get<LookControl>();
        // Without inversion a positive MouseY raises pitch, so here the same movement must lower
        // it.
        float pitch = look.pitch;
        h.Engine.Input.SetAxis(Axis.MouseY, 10f);
        h.Frame();
        Assert.True(look.pitch < pitch, "mouse down looks up when inverted");

        // A new field of view reaches the running level at once.
        var c = Comforts.Of(h.Engine)!;
        c.Set(c.Current with { FieldOfView = 76 });
        h.Frame();
        Assert.Equal(76f, CameraView.Main(h.Engine)!.FieldOfView);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_a_level_in_play_but_not_a_paused_or_finished_one()
    {
        var h = Level();
        h.Load(SceneNames.Level(2)).Tick(1f);
        var manager = h.Get<GameManager>();
        h.Engine.Input.WindowFocused = false;
        h.Frame();
        Assert.True(manager.pausePage!.ActiveSelf);
        Assert.Equal(0f, h.Engine.Clock.TimeScale);
        // Coming back does not resume by itself; the player presses continue.
        h.Engine.Input.WindowFocused = true;
        h.Frame(3);
        Assert.Equal(0f, h.Engine.Clock.TimeScale);

        h.Press("Continue").Frame();
        Assert.Equal(1f, h.Engine.Clock.TimeScale);
        // Showing this page directly puts the level in its finished state without playing to a
        // loss. The time scale must then stay at 1, and the pause page must stay hidden.
        manager.prefailPage!.SetActive(true);
        h.Engine.Input.WindowFocused = false;
        h.Frame();
        Assert.False(manager.pausePage.ActiveSelf);
        Assert.Equal(1f, h.Engine.Clock.TimeScale);
    }

    [Fact]
    public void The_frame_counter_shows_only_when_asked_and_follows_the_player_across_scenes()
    {
        var h = Level();
        h.Load(SceneNames.Level(1)).Frame(2);
        // The counter object does not exist until it is first asked for; once built and switched
        // off, it is merely inactive, as the end of the test checks.
        Assert.Null(h.Find("FpsCounter"));
        var c = Comforts.Of(h.Engine)!;
        c.Set(c.Current with { ShowFps = true });
        h.Tick(1f);
        // One frame takes 0.05 s, and 1 / 0.05 = 20.
        Assert.Equal("20", h.Find("FpsCounter/Pill/Number")!.Get<UiText>()!.Text);
        h.Engine.StartScene(SceneNames.Level(2));
        h.Frame(2);
        Assert.True(h.IsActive("FpsCounter"));
        c.Set(c.Current with { ShowFps = false });
        h.Frame();
        Assert.False(h.IsActive("FpsCounter"));
    }
}
