using System.Numerics;
using ZombieSiege.Game;
using ZombieSiege.Game.Tests.Frontend;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Content;

public class ComfortTests
{
    private static Harness OnControlsPage()
    {
        var h = Front.Boot();
        h.Load(SceneNames.Menu).Frame();
        h.Press("Settings_Btn").Frame();
        h.Press("Controls_Btn").Frame(2);
        return h;
    }

    private static string Cell(Harness h, string name) => h.Find(name)!.Transform.Find("Value")!.Owner.Get<UiText>()!.Text;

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
        Assert.True(h.IsActive(Game.ControlsPage.PageName));
        Assert.False(h.IsActive("Settings"));
        h.Press("RebindKey", null);
        h.Frame(3);
        Assert.Equal("press a key", Cell(h, "Key_Fire"));
        h.Engine.Input.Tap(Key.T);
        h.Frame(2);
        Assert.Equal(Key.T, ComfortSettings.Bound(h.Store, PlayerAction.Fire, pad: false));
        Assert.Equal(Key.MouseLeft, ComfortSettings.Bound(h.Store, PlayerAction.CameraToggle, pad: false));
        Assert.Equal("T", Cell(h, "Key_Fire"));

        h.Engine.StartScene(SceneNames.Level(1));
        h.Frame(2);
        var input = h.Get<PlayerInput>();
        h.Engine.Input.SetKey(Key.T, true);
        h.Frame();
        Assert.True(input.Held(PlayerAction.Fire));
        Assert.False(input.Held(PlayerAction.CameraToggle));
        h.Engine.Input.SetKey(Key.T, false);
        // Pads bind only pad buttons; Escape cancels a wait and binds nothing.
        ComfortSettings.Bind(h.Store, PlayerAction.Reload, Key.Escape);
        Assert.Equal(Key.R, ComfortSettings.Bound(h.Store, PlayerAction.Reload, pad: false));
        h.Store.SetString(ComfortSettings.PadPrefix + "Reload", "R");
        Assert.Equal(Key.PadX, ComfortSettings.Bound(h.Store, PlayerAction.Reload, pad: true));
        ComfortSettings.Reset(h.Store);
        Assert.Equal(Key.MouseLeft, ComfortSettings.Bound(h.Store, PlayerAction.Fire, pad: false));
        // The kit's table is shared by the whole process: leave it as shipped.
        ComfortSettings.ApplyBindings(h.Store);
    }

    [Fact]
    public void Look_settings_reach_the_player_and_an_inverted_mouse_looks_the_other_way()
    {
        var h = Level();
        h.Store.SetInt(ComfortSettings.Sensitivity, 200);
        h.Store.SetInt(ComfortSettings.InvertLook, 1);
        h.Store.SetInt(ComfortSettings.FieldOfView, 90);
        h.Store.SetInt(ComfortSettings.MasterVolume, 40);
        h.Load(SceneNames.Level(1)).Frame(2);
        var input = h.Get<PlayerInput>();
        Assert.Equal(0.24f, input.mouseSensitivity, 3);
        Assert.True(input.invertLook);
        Assert.Equal(90f, CameraView.Main(h.Engine)!.FieldOfView);
        Assert.Equal(90f, h.Get<AimDownSights>().baseFieldOfView);
        Assert.Equal(0.4f, h.Engine.Audio.MasterVolume, 3);

        h.Engine.Input.CursorCaptured = true;
        h.Frame(4);
        var look = h.Get<LookControl>();
        float pitch = look.pitch;
        h.Engine.Input.SetAxis(Axis.MouseY, 10f);
        h.Frame();
        Assert.True(look.pitch < pitch, "mouse down looks up when inverted");
    }

    [Theory]
    // a damaged or out-of-range value reads as the nearest allowed or the default
    [InlineData(ComfortSettings.FieldOfView, 500, 100)]
    [InlineData(ComfortSettings.FieldOfView, -3, 55)]
    [InlineData(ComfortSettings.Sensitivity, 0, 10)]
    [InlineData(ComfortSettings.FrameCap, 77, 60)]
    [InlineData(ComfortSettings.MasterVolume, 900, 100)]
    public void Stored_values_out_of_range_fall_back_to_playable_ones(string key, int stored, int read)
    {
        var s = new ProgressStore(null, null);
        s.SetInt(key, stored);
        int v = key switch
        {
            ComfortSettings.FieldOfView => ComfortSettings.GetFieldOfView(s),
            ComfortSettings.Sensitivity => ComfortSettings.GetSensitivity(s),
            ComfortSettings.FrameCap => ComfortSettings.GetFrameCap(s),
            _ => ComfortSettings.GetMasterVolume(s),
        };
        Assert.Equal(read, v);
    }

    [Theory]
    [InlineData("1920x1080", 1920, 1080)]
    [InlineData("banana", 1280, 720)]
    [InlineData("99999x10", 1280, 720)]
    [InlineData("-1920x1080", 1280, 720)]
    public void A_window_size_that_is_not_width_x_height_opens_the_default(string text, int w, int h)
    {
        var s = new ProgressStore(null, null);
        s.SetString(ComfortSettings.Resolution, text);
        Assert.Equal((w, h), ComfortSettings.GetResolution(s));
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
        Assert.Null(h.Find("FpsCounter"));
        ComfortSettings.SetInt(h.Store, ComfortSettings.ShowFps, 1);
        h.Tick(1f);
        Assert.Equal("20", h.Find("FpsCounter/Text")!.Get<UiText>()!.Text);
        h.Engine.StartScene(SceneNames.Level(2));
        h.Frame(2);
        Assert.True(h.IsActive("FpsCounter"));
        ComfortSettings.SetInt(h.Store, ComfortSettings.ShowFps, 0);
        h.Frame();
        Assert.False(h.IsActive("FpsCounter"));
    }
}
