/*
 * Runs the game through Harness and checks that comfort settings take effect in play: look speed
 * and inversion, rebound keys, the pause on lost focus, and the key names shown in prompts. Rig
 * builds a bare scene with just the input and look components, while Level loads the whole first
 * level. Tests change settings through Comforts, put raw state on h.Engine.Input, and run frames
 * before they read results, since a change shows only once a frame has run.
 */
using System.Numerics;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.DesktopComforts;

public class PlayTests
{
    /// <summary>
    /// The scene callback fills both variables, so they hold real components once Scene returns.
    /// Four frames run with the cursor captured, so a test takes its baseline from a rig that has
    /// already started.
    /// </summary>
    private static (Harness h, PlayerInput input, LookControl look) Rig()
    {
        PlayerInput input = null!;
        LookControl look = null!;
        var h = new Harness().Scene("LookTest", s =>
        {
            input = s.Engine.Create("Player").Add(new PlayerInput());
            look = s.Engine.Create("Rig").Add(new LookControl { input = input });
        });
        h.Engine.Input.CursorCaptured = true;
        h.Frame(4);
        return (h, input, look);
    }

    /// <summary>
    /// Ten pixels at sensitivity 1 turn the look by 1.2, so the expected size is 10 × 0.12 ×
    /// sensitivity: 2.5 gives 3 and 0.5 gives 0.6. Inversion flips the sign of pitch and leaves yaw
    /// as it was.
    /// </summary>
    [Theory]
    // sensitivity, invert → yaw and pitch after the mouse moves 10 px right and 10 px down
    [InlineData(1f, false, 1.2f, 1.2f)]
    [InlineData(2.5f, false, 3f, 3f)]
    [InlineData(0.5f, true, 0.6f, -0.6f)]
    public void Sensitivity_and_invert_reach_the_look(float sensitivity, bool invert, float yaw, float pitch)
    {
        var (h, _, look) = Rig();
        var c = Comforts.Of(h.Engine)!;
        c.Set(c.Current with { MouseSensitivity = sensitivity, InvertLook = invert });
        float yaw0 = look.yaw, pitch0 = look.pitch;
        h.Engine.Input.SetAxis(Axis.MouseX, 10);
        h.Engine.Input.SetAxis(Axis.MouseY, 10);
        h.Frame();
        Assert.Equal(yaw, look.yaw - yaw0, 3);
        Assert.Equal(pitch, look.pitch - pitch0, 3);
    }

    [Fact]
    public void Play_reads_the_rebound_keys_and_the_old_ones_stop_working()
    {
        var (h, input, _) = Rig();
        var c = Comforts.Of(h.Engine)!;
        // Each Rebind returns new settings, so the calls chain, and the engine sees nothing until
        // Set.
        c.Set(c.Current.Rebind(PlayerAction.Jump, BindColumn.Key, Key.J).Rebind(PlayerAction.MoveForward, BindColumn.Key, Key.Up));
        h.Engine.Input.SetKey(Key.J, true);
        h.Engine.Input.SetKey(Key.Up, true);
        h.Frame();
        Assert.True(input.Held(PlayerAction.Jump));
        Assert.Equal(1f, input.Move.Y);
        // The new keys go up before the old ones go down; otherwise J would keep Jump held and
        // hide the answer.
        h.Engine.Input.SetKey(Key.J, false);
        h.Engine.Input.SetKey(Key.Up, false);
        h.Engine.Input.SetKey(Key.Space, true);
        h.Engine.Input.SetKey(Key.W, true);
        h.Frame();
        Assert.False(input.Held(PlayerAction.Jump));
        Assert.Equal(Vector2.Zero, input.Move);
    }

    /// <summary>
    /// SelectedCar is static and outlives the harness, so it is set here and not left to whatever
    /// ran before.
    /// </summary>
    private static Harness Level()
    {
        var h = new Harness(dt: 1f / 30f);
        h.Store.SetInt(StoreKeys.IsFirst, 1);
        Car_Selection.SelectedCar = 1;
        h.Load(SceneNames.Level(1)).Frame(10);
        return h;
    }

    [Fact]
    public void Losing_focus_pauses_a_running_level_once_and_it_stays_paused()
    {
        var h = Level();
        Assert.Equal(1f, h.Engine.Clock.TimeScale);
        h.Engine.Input.WindowFocused = false;
        h.Frame();
        Assert.Equal(0f, h.Engine.Clock.TimeScale);
        Assert.True(h.Get<GameManager>().pausePage!.ActiveInHierarchy);
        // The count of one catches a pause repeated on each unfocused frame.
        Assert.Equal(1, h.Log.Count("Paused: the window lost focus"));
        h.Engine.Input.WindowFocused = true;
        h.Frame(3);
        Assert.Equal(0f, h.Engine.Clock.TimeScale);
    }

    [Fact]
    public void Losing_focus_leaves_a_dead_players_level_and_the_menu_alone()
    {
        var h = Level();
        // PlayerDie must report success, or the focus loss would be tried on a living player.
        Assert.True(GameCommands.PlayerDie(h.Engine));
        h.Frame();
        h.Engine.Input.WindowFocused = false;
        h.Frame();
        Assert.Equal(1f, h.Engine.Clock.TimeScale);
        Assert.False(h.Get<GameManager>().pausePage!.ActiveInHierarchy);

        // Focus returns first, so the menu meets a fresh loss of focus.
        h.Engine.Input.WindowFocused = true;
        h.Load(SceneNames.Menu).Frame(3);
        h.Engine.Input.WindowFocused = false;
        h.Frame();
        Assert.Equal(1f, h.Engine.Clock.TimeScale);
        Assert.Equal(0, h.Log.Count("Paused: the window lost focus"));
    }
}

public class BindingPromptTests
{
    [Fact]
    public void The_instruction_page_and_the_tutorial_hint_name_the_keys_the_player_bound()
    {
        var h = new Harness(dt: 0.05f);
        var c = Comforts.Of(h.Engine)!;
        // Bindings change before the level loads, so its texts are built from them. Only forward
        // moves, hence "ARROW UP A S D".
        c.Set(c.Current with { Bindings = c.Current.Bindings.With(PlayerAction.Reload, BindColumn.Key, Key.K).With(PlayerAction.MoveForward, BindColumn.Key, Key.Up) });
        h.Load(SceneNames.Level(1)).Frame(2);
        var all = new List<UiText>();
        // Inactive objects are included because a page may be hidden at this moment.
        h.Engine.FindComponents(all, includeInactive: true);
        var texts = all.Where(t => t.Owner.Path.Contains("InstructionPage") || t.Owner.Path.Contains("TutorialHint"))
            .Select(t => t.Text).ToList();
        Assert.True(texts.Any(t => t.Contains("RELOAD  K")), string.Join(" | ", texts));
        Assert.Contains(texts, t => t.Contains("MOVE  ARROW UP A S D"));
        Assert.Contains(texts, t => t.StartsWith("K reloads"));
        Assert.DoesNotContain(texts, t => t.Contains("RELOAD  R") || t.Contains("W A S D") || t.StartsWith("R reloads"));
    }
}
