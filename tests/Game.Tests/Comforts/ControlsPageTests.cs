/*
 * Drives the menu's Controls page the way a player would, with button presses and key taps, and
 * checks what is shown, stored and applied. Open walks to the page through Settings, Key taps one
 * key and runs a frame, and Shown and Current read the result back. The layout tests then check
 * that the entries fit several screen sizes and that the arrow keys reach the bindings in order.
 */
using System.Numerics;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Tests.Frontend;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.DesktopComforts;

public class ControlsPageTests
{
    /// <summary>
    /// Runs a frame after each press so that the next page is up before its button is pressed. The
    /// asserts make a broken route fail here and not later in a test.
    /// </summary>
    private static Harness Open(bool controlsTab = false)
    {
        var h = Front.Menu();
        h.Press("Settings_Btn").Frame().Press("Controls_Btn").Frame();
        Assert.True(h.IsActive("Controls"));
        Assert.False(h.IsActive("Settings"));
        if (controlsTab) h.Press("ControlsTab_Btn").Frame();
        return h;
    }

    /// <summary>
    /// This method hides the enum's short name in expressions, which is why the tests write
    /// Platform.Key.F.
    /// </summary>
    private static void Key(Harness h, Key k)
    {
        h.Engine.Input.Tap(k);
        h.Frame();
    }

    private static string Shown(Harness h, string button) => h.Find(button)!.Child("Text")!.Get<UiText>()!.Text;
    /// <summary>
    /// Looks the settings up again on each call, so a test compares the state after a change and
    /// not an earlier snapshot.
    /// </summary>
    private static DesktopSettings Current(Harness h) => Comforts.Of(h.Engine)!.Current;

    [Theory]
    // row, direction → value shown after one step from the defaults
    [InlineData(Comfort.MouseSensitivity, 1, "1.1×")]
    [InlineData(Comfort.FieldOfView, -1, "66°")]
    [InlineData(Comfort.MasterVolume, 1, "100%")]
    [InlineData(Comfort.MasterVolume, -1, "95%")]
    [InlineData(Comfort.Resolution, -1, "1280 × 720")]
    [InlineData(Comfort.Resolution, 1, "1366 × 768")]
    [InlineData(Comfort.FrameCap, -1, "30 fps")]
    [InlineData(Comfort.FrameCap, 1, "90 fps")]
    [InlineData(Comfort.InvertLook, 1, "ON")]
    [InlineData(Comfort.VSync, 1, "ON")]
    [InlineData(Comfort.Brightness, 1, "105%")]
    [InlineData(Comfort.Quality, -1, "Low")]
    [InlineData(Comfort.Quality, 1, "High")]
    public void A_step_moves_a_row_within_its_range(Comfort row, int direction, string shown)
    {
        // Needs no running game: Stepped returns the changed settings and ValueText formats them.
        // Master volume shows the limit: a step up from 100% stays there, a step down gives 95%.
        Assert.Equal(shown, ControlsPage.ValueText(ControlsPage.Stepped(DesktopSettings.Defaults, row, direction), row));
    }

    [Fact]
    public void The_steppers_and_switches_apply_at_once_and_reset_brings_the_defaults_back()
    {
        var h = Open();
        h.Press("MasterVolumeDown_Btn").Frame();
        // One press must reach four places: the audio as a fraction, the store as a whole
        // percentage, the label and the slider.
        Assert.Equal(0.95f, h.Engine.Audio.MasterVolume);
        Assert.Equal(95, h.Store.GetInt(ComfortSettings.MasterVolume));
        Assert.Equal("95%", h.Find("MasterVolumeValue")!.Get<UiText>()!.Text);
        Assert.Equal(95f, h.Find("MasterVolumeSlider")!.Get<UiSlider>()!.Value);

        // Setting the slider's value applies the setting at once, without a frame; 101.4 is stored
        // as the whole number 101.
        h.Find("FieldOfViewSlider")!.Get<UiSlider>()!.Value = 101.4f;
        Assert.Equal(101, Current(h).FieldOfView);

        h.Press("ShowFps_Btn").Frame(15);
        Assert.True(h.IsActive("FpsCounter"));
        // The counter shows frames per second: 20 means 0.05 s a frame.
        Assert.Equal("20", h.Find("FpsCounter/Pill/Number")!.Get<UiText>()!.Text);
        // Loading a scene must not lose the counter, since the choice belongs to the settings and
        // not to the page.
        h.Load(SceneNames.Menu).Frame(2);
        Assert.True(h.IsActive("FpsCounter"));

        // The reload closed the page, so the route has to be walked again before Reset can be
        // pressed.
        h.Press("Settings_Btn").Frame().Press("Controls_Btn").Frame().Press("Reset_Btn").Frame(2);
        Assert.Equal(DesktopSettings.Defaults, Current(h));
        Assert.Equal(1f, h.Engine.Audio.MasterVolume);
        Assert.False(h.IsActive("FpsCounter"));
        Assert.Equal("100%", h.Find("MasterVolumeValue")!.Get<UiText>()!.Text);
    }

    [Fact]
    public void Pressing_an_entry_waits_for_the_next_key_and_a_used_key_swaps_over()
    {
        var h = Open(controlsTab: true);
        Assert.Equal("R", Shown(h, "Key_Reload"));
        // Opened from the keyboard: the Enter that pressed the entry is not taken as the new key.
        h.Engine.Ui.Focus = h.Find("Key_Reload")!.Get<UiButton>();
        // Enter reaches the entry through the focus and starts the wait. Reload must still be on R
        // afterwards, or the opening key was captured too.
        Key(h, Platform.Key.Enter);
        Assert.Equal(PlayerAction.Reload, h.Get<ControlsPage>().Capturing);
        Assert.True(h.IsActive("Capture"));
        Assert.Equal(Platform.Key.R, Current(h).Bindings.KeyOf(PlayerAction.Reload));

        // F is Use's key: Use takes R.
        Key(h, Platform.Key.F);
        h.Frame();
        Assert.False(h.IsActive("Capture"));
        Assert.Equal("F", Shown(h, "Key_Reload"));
        // Swapping leaves neither action without a key and no key on two actions. Both sides must
        // be stored, or a restart would bring the clash back.
        Assert.Equal("R", Shown(h, "Key_Use"));
        Assert.Equal("F", h.Store.GetString("bind.Reload.key"));
        Assert.Equal("R", h.Store.GetString("bind.Use.key"));
        // Focus returns to the entry, so a keyboard player can go on from there.
        Assert.Same(h.Find("Key_Reload")!.Get<UiButton>(), h.Engine.Ui.Focus);
    }

    [Fact]
    public void Escape_cancels_a_wait_without_leaving_the_page_and_B_is_a_button_there()
    {
        var h = Open(controlsTab: true);
        h.Press("Key_Jump").Frame();
        Key(h, Platform.Key.Escape);
        // A further frame shows that the Escape which ended the wait does not also close the page.
        h.Frame();
        Assert.Null(h.Get<ControlsPage>().Capturing);
        Assert.Equal(ControlBindings.Defaults, Current(h).Bindings);
        Assert.True(h.IsActive("Controls"));
        Assert.False(h.IsActive("Capture"));

        // B means "back" on the page but is an ordinary button while a gamepad entry waits.
        h.Press("Pad_Jump").Frame();
        Key(h, Platform.Key.PadB);
        h.Frame();
        Assert.True(h.IsActive("Controls"));
        Assert.Equal(Platform.Key.PadB, Current(h).Bindings.PadOf(PlayerAction.Jump));
        // The swap holds for the gamepad too: Jump takes B from Crouch, and Crouch gets Jump's A.
        Assert.Equal(Platform.Key.PadA, Current(h).Bindings.PadOf(PlayerAction.Crouch));

        // Start cancels from the gamepad, even for a keyboard entry.
        h.Press("Key_Use").Frame();
        Key(h, Platform.Key.PadStart);
        h.Frame();
        Assert.Null(h.Get<ControlsPage>().Capturing);
        Assert.Equal(Platform.Key.F, Current(h).Bindings.KeyOf(PlayerAction.Use));

        // A gamepad entry takes no keyboard key, and a wait that hears nothing gives up.
        h.Press("Pad_Reload").Frame();
        Key(h, Platform.Key.K);
        // The wait goes on after K: a key from the wrong device is ignored and does not cancel.
        Assert.Equal(PlayerAction.Reload, h.Get<ControlsPage>().Capturing);
        // Half a second past the timeout, so that the result does not hang on the exact frame.
        h.Tick(ControlsPage.CaptureTimeout + 0.5f);
        Assert.Null(h.Get<ControlsPage>().Capturing);
        Assert.Equal(Platform.Key.PadX, Current(h).Bindings.PadOf(PlayerAction.Reload));

        // With no wait running, the same key now means back.
        Key(h, Platform.Key.Escape);
        Assert.True(h.IsActive("Settings"));
        Assert.False(h.IsActive("Controls"));
    }

    public static IEnumerable<object[]> Sizes()
    {
        // Two tabs times four sizes give eight cases, with a 4:3 screen and an ultrawide one among
        // them.
        foreach (var tab in new[] { false, true })
            foreach (var (w, hgt) in new[] { (1280, 720), (1920, 1080), (800, 600), (2560, 1080) })
                yield return new object[] { tab, w, hgt };
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_entry_is_on_screen_readable_and_clear_of_the_others(bool controlsTab, int width, int height)
    {
        var h = Open(controlsTab);
        h.Engine.ScreenSize = new Vector2(width, height);
        h.Frame();
        // The page was laid out at the old size; this makes the rectangles below belong to the new
        // one.
        h.Engine.Ui.Layout();
        var boxes = new List<UiBox>();
        foreach (var box in h.Engine.Ui.DrawList)
            if (box.Owner.Get<UiButton>() is { IsLive: true } && box.Owner.Path.StartsWith("Canvas/Controls/")) boxes.Add(box);
        // Guards the loops below, which would pass without checking anything if no button were
        // found.
        Assert.True(boxes.Count > 10);
        foreach (var b in boxes)
        {
            var r = b.Rect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= width && r.Bottom <= height, $"{b.Owner.Path} at {r} is off a {width}×{height} screen");
            // The limit grows with the screen: 18 pixels at a height of 600, 32.4 at 1080.
            Assert.True(r.H >= 0.03f * height, $"{b.Owner.Path} is too small to read");
        }
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                // Two boxes overlap only if the shared area is more than half a pixel both wide
                // and high, so touching edges pass.
                var o = boxes[i].Rect.Intersect(boxes[j].Rect);
                Assert.True(o.W <= 0.5f || o.H <= 0.5f, $"{boxes[i].Owner.Path} overlaps {boxes[j].Owner.Path}");
            }
    }

    [Fact]
    public void The_arrow_keys_walk_down_each_column_of_the_bindings_and_across()
    {
        var h = Open(controlsTab: true);
        var list = BindingNames.Listed;
        // Rounds up, so an odd list puts the extra entry in the first column: 13 entries would
        // split into 7 and 6.
        int perColumn = (list.Length + 1) / 2;
        string Focused() => h.Engine.Ui.Focus?.Owner.Name ?? "none";

        h.Engine.Ui.Focus = h.Find("Key_" + list[0])!.Get<UiButton>();
        for (int i = 1; i < perColumn; i++)
        {
            Key(h, Platform.Key.Down);
            Assert.Equal("Key_" + list[i], Focused());
        }
        h.Engine.Ui.Focus = h.Find("Key_" + list[0])!.Get<UiButton>();
        // A row runs from the key to its gamepad button and on to the second column, so two steps
        // right from the first entry land on list[perColumn], the top of that column.
        Key(h, Platform.Key.Right);
        Assert.Equal("Pad_" + list[0], Focused());
        Key(h, Platform.Key.Right);
        Assert.Equal("Key_" + list[perColumn], Focused());
        for (int i = perColumn + 1; i < list.Length; i++)
        {
            Key(h, Platform.Key.Down);
            Assert.Equal("Key_" + list[i], Focused());
        }
    }
}
