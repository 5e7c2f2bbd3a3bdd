/*
 * Shows the desktop settings as rows and a bindings list, and turns each click, slider move or
 * captured key into a new immutable DesktopSettings record. Every edit goes through Comforts.Set,
 * which stores and applies it and raises its version. OnFrame compares that version with the one
 * last drawn and calls Refresh when they differ, so edit methods need not touch the widgets. A
 * rebind runs across frames: BeginRebind opens the wait, Listen polls for a press, EndRebind
 * stores it, and a later OnFrame closes the overlay and gives focus back.
 */
using System.Globalization;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Frontend;

/// <summary>A row of the display-and-sound tab.</summary>
public enum Comfort
{
    /// <summary>
    /// The numeric value of a row is its index in values, sliders and switches, and Refresh casts
    /// the index back, so the members must stay contiguous from zero.
    /// </summary>
    MouseSensitivity, InvertLook, FieldOfView, MasterVolume, ShowFps, Fullscreen, Resolution, FrameCap, VSync, AntiAliasing,
    CrosshairColor, HealthColors, ToggleAim, ToggleCrouch, ReduceMotion, Brightness, Quality, Subtitles, DamageNumbers,
}

/// <summary>
/// The "Controls & Display" page beside the settings page: steppers and switches for the desktop
/// comforts, and the bindings list, where pressing an entry waits for the next key or button.
/// </summary>
public sealed class ControlsPage : Component
{
    /// <summary>A rebind that hears nothing gives up after this long, unscaled seconds.</summary>
    public const float CaptureTimeout = 8f;

    public SceneObject? settingsPage;
    public SceneObject? displaySection, controlsSection, accessSection;
    public UiButton? displayTab, controlsTab, accessTab;
    /// <summary>Covers the page while a rebind waits; its own back handler keeps Escape and B from leaving the page.</summary>
    public SceneObject? capturePage;
    public UiText? captureText;

    /// <summary>
    /// These three arrays are indexed by (int)Comfort. A null entry means the row has no such
    /// widget, and Refresh skips it.
    /// </summary>
    public readonly UiText?[] values = new UiText?[Enum.GetValues<Comfort>().Length];
    public readonly UiSlider?[] sliders = new UiSlider?[Enum.GetValues<Comfort>().Length];
    public readonly UiImage?[] switches = new UiImage?[Enum.GetValues<Comfort>().Length];
    /// <summary>
    /// This array and the three after it are indexed by (int)PlayerAction, one entry per action for
    /// each column.
    /// </summary>
    public readonly UiText?[] keyTexts = new UiText?[ControlBindings.ActionCount];
    public readonly UiText?[] padTexts = new UiText?[ControlBindings.ActionCount];
    public readonly UiButton?[] keyButtons = new UiButton?[ControlBindings.ActionCount];
    public readonly UiButton?[] padButtons = new UiButton?[ControlBindings.ActionCount];

    /// <summary>
    /// Kept once because Enum.GetValues builds a new array on each call and Listen walks the list
    /// on every frame of a wait.
    /// </summary>
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private Comforts? _comforts;
    /// <summary>
    /// Settings version last drawn. Versions start at 0 and only rise, so -1 matches none of them.
    /// </summary>
    private int _shownVersion = -1;
    /// <summary>
    /// True while Refresh writes the widgets, so that SliderChanged ignores events caused by the
    /// page itself.
    /// </summary>
    private bool _refreshing;

    /// <summary>
    /// Non-null exactly while a rebind waits; it also blocks Back and a second BeginRebind.
    /// </summary>
    private PlayerAction? _capAction;
    private BindColumn _capColumn;
    /// <summary>
    /// Frame in which the wait began; presses count only from a later frame.
    /// </summary>
    private long _capFrame;
    private float _capUntil;
    /// <summary>
    /// Set when a wait ends and consumed by the next OnFrame, which hides the overlay.
    /// </summary>
    private bool _closeCapture;
    private UiButton? _returnFocus;

    /// <summary>The rebind waiting for a key, if any.</summary>
    public PlayerAction? Capturing => _capAction;
    public bool ShowingControls => controlsSection is { ActiveSelf: true };

    /// <summary>
    /// Looked up on first use and then cached. If no Comforts is registered with the engine, Attach
    /// loads the settings and registers one, so the page also works alone.
    /// </summary>
    private Comforts Settings => _comforts ??= Comforts.Of(Engine) ?? Comforts.Attach(Engine);

    public override void OnEnabled()
    {
        _shownVersion = -1;
        // Draws at once, so changes made while the page was off are visible from the start.
        Refresh();
    }

    /// <summary>
    /// Leaving the page drops a pending rebind without changing the binding. The overlay is hidden
    /// here and the close flag cleared, so nothing of the old wait carries over when the page is
    /// enabled again.
    /// </summary>
    public override void OnDisabled()
    {
        _capAction = null;
        _closeCapture = false;
        capturePage?.SetActive(false);
    }

    public override void OnFrame()
    {
        if (_closeCapture)
        {
            // Closed a frame late, so the key that ended the wait cannot also press the page's back.
            _closeCapture = false;
            capturePage?.SetActive(false);
            // Focus goes back to the entry that opened the wait, provided that button still
            // exists.
            if (_returnFocus != null && _returnFocus.IsLive) Engine.Ui.Focus = _returnFocus;
            return;
        }
        // While a rebind waits, only the listener runs; redrawing resumes after the overlay has
        // closed.
        if (_capAction != null) { Listen(); return; }
        if (Settings.Version != _shownVersion) Refresh();
    }

    // ---------------- display and sound ----------------

    public void Step(Comfort c, int direction) => Settings.Set(Stepped(Settings.Current, c, direction));

    /// <summary>
    /// The direction matters only to numbers and lists; on and off rows flip whichever way they are
    /// stepped.
    /// </summary>
    public void Toggle(Comfort c) => Step(c, 1);

    public void ShowDisplay() => ShowTab(0);
    public void ShowControls() => ShowTab(1);
    public void ShowAccess() => ShowTab(2);

    public void ResetToDefaults()
    {
        // Replaces the whole record, key and gamepad bindings included. The redraw follows from
        // the version change in OnFrame.
        Settings.Set(DesktopSettings.Defaults);
        Log("Settings: desktop comforts reset to defaults");
    }

    public void Back()
    {
        // During a wait, a back press belongs to the capture, which Listen ends itself.
        if (_capAction != null) return;
        settingsPage?.SetActive(true);
        Owner.SetActive(false);
    }

    private void ShowTab(int tab)
    {
        displaySection?.SetActive(tab == 0);
        controlsSection?.SetActive(tab == 1);
        accessSection?.SetActive(tab == 2);
        Tint(displayTab, tab == 0);
        Tint(controlsTab, tab == 1);
        Tint(accessTab, tab == 2);
    }

    private static void Tint(UiButton? tab, bool on)
    {
        var img = tab?.Owner.Get<UiImage>();
        if (img != null) img.Color = on ? UiTheme.Accent : new ColorRgba(58, 62, 70);
    }

    /// <summary>One step of a row: toggles flip, numbers move by their step, lists move to the next entry.</summary>
    public static DesktopSettings Stepped(DesktopSettings s, Comfort c, int direction)
    {
        // Only the sign counts, so a direction of 3 still moves one step. Sensitivity is stepped
        // in whole tenths, 1.0 becoming round(10 + 1) / 10 = 1.1, which keeps float error from
        // piling up. Volume and brightness land on multiples of 5: 73 stepped up gives 78 / 5 * 5
        // = 75.
        int d = Math.Sign(direction);
        return c switch
        {
            Comfort.MouseSensitivity => s with
            {
                MouseSensitivity = Math.Clamp(MathF.Round(s.MouseSensitivity * 10f + d) / 10f, DesktopSettings.MinSensitivity, DesktopSettings.MaxSensitivity),
            },
            Comfort.FieldOfView => s with { FieldOfView = Math.Clamp(s.FieldOfView + 2 * d, DesktopSettings.MinFieldOfView, DesktopSettings.MaxFieldOfView) },
            Comfort.MasterVolume => s with { MasterVolume = Math.Clamp((s.MasterVolume + 5 * d) / 5 * 5, 0, 100) },
            Comfort.InvertLook => s with { InvertLook = !s.InvertLook },
            Comfort.ShowFps => s with { ShowFps = !s.ShowFps },
            Comfort.Fullscreen => s with { Fullscreen = !s.Fullscreen },
            Comfort.VSync => s with { VSync = !s.VSync },
            Comfort.AntiAliasing => s with { AntiAliasing = !s.AntiAliasing },
            Comfort.Resolution => s with
            {
                Resolution = StepList(DesktopSettings.Resolutions, r => (long)r.Width * r.Height, (long)s.Resolution.Width * s.Resolution.Height, d),
            },
            Comfort.FrameCap => s with { FrameCap = StepList(DesktopSettings.FrameCaps, CapOrder, CapOrder(s.FrameCap), d) },
            Comfort.CrosshairColor => s with { CrosshairColor = Wrap(s.CrosshairColor + d, Accessibility.CrosshairColors.Length) },
            Comfort.HealthColors => s with { HealthColors = Wrap(s.HealthColors + d, Accessibility.HealthColors.Length) },
            Comfort.ToggleAim => s with { ToggleAim = !s.ToggleAim },
            Comfort.ToggleCrouch => s with { ToggleCrouch = !s.ToggleCrouch },
            Comfort.ReduceMotion => s with { ReduceMotion = !s.ReduceMotion },
            Comfort.Subtitles => s with { Subtitles = !s.Subtitles },
            Comfort.DamageNumbers => s with { DamageNumbers = !s.DamageNumbers },
            Comfort.Brightness => s with { Brightness = Math.Clamp((s.Brightness + 5 * d) / 5 * 5, DesktopSettings.MinBrightness, DesktopSettings.MaxBrightness) },
            Comfort.Quality => s with { Quality = Math.Clamp(s.Quality + d, DesktopSettings.QualityLow, DesktopSettings.QualityHigh) },
            _ => s,
        };
    }

    /// <summary>
    /// The remainder of a negative number is negative in C#, hence the added n: with n = 4, -1
    /// gives (-1 + 4) % 4 = 3, the last entry.
    /// </summary>
    private static int Wrap(int i, int n) => ((i % n) + n) % n;

    // "No cap" comes after every cap.
    private static long CapOrder(int cap) => cap == DesktopSettings.CapNone ? long.MaxValue : cap;

    /// <summary>The entry after (or before) the one nearest to the value.</summary>
    private static T StepList<T>(T[] list, Func<T, long> measure, long value, int d)
    {
        // The current value need not be in the list. A frame cap of 100 is nearest to 90 (gap 10,
        // against 20 for 120), so a step up gives 120 and a step down 60. On equal gaps the
        // earlier entry wins, and the ends clamp instead of wrapping.
        int at = 0;
        long bestGap = long.MaxValue;
        for (int i = 0; i < list.Length; i++)
        {
            long m = measure(list[i]);
            // Subtracting the smaller from the larger cannot overflow for non-negative measures,
            // even when one is the long.MaxValue that stands for no cap.
            long gap = m > value ? m - value : value - m;
            if (gap < bestGap) { bestGap = gap; at = i; }
        }
        return list[Math.Clamp(at + d, 0, list.Length - 1)];
    }

    public void SliderChanged(Comfort c, float v)
    {
        if (_refreshing) return;
        var s = Settings.Current;
        // Slider positions are rounded to what the setting can hold: tenths for sensitivity, whole
        // numbers for the rest, so volume can be set to 73 here though steps move by 5. A drag
        // that rounds to the current value yields an equal record, which Set ignores.
        Settings.Set(c switch
        {
            Comfort.MouseSensitivity => s with { MouseSensitivity = Math.Clamp(MathF.Round(v * 10f) / 10f, DesktopSettings.MinSensitivity, DesktopSettings.MaxSensitivity) },
            Comfort.FieldOfView => s with { FieldOfView = Math.Clamp((int)MathF.Round(v), DesktopSettings.MinFieldOfView, DesktopSettings.MaxFieldOfView) },
            Comfort.MasterVolume => s with { MasterVolume = Math.Clamp((int)MathF.Round(v), 0, 100) },
            Comfort.Brightness => s with { Brightness = Math.Clamp((int)MathF.Round(v), DesktopSettings.MinBrightness, DesktopSettings.MaxBrightness) },
            _ => s,
        });
    }

    /// <summary>Rebuilds the shown values; runs only when the settings changed.</summary>
    public void Refresh()
    {
        var s = Settings.Current;
        _shownVersion = Settings.Version;
        _refreshing = true;
        try
        {
            for (int i = 0; i < values.Length; i++)
            {
                var c = (Comfort)i;
                if (values[i] is { } t)
                {
                    // The number is passed apart from the phrase, so one term with a placeholder
                    // serves every cap; no cap goes through ValueText as plain words.
                    if (c == Comfort.FrameCap && s.FrameCap != DesktopSettings.CapNone) t.SetTerm("{0} fps", s.FrameCap.ToString(CultureInfo.InvariantCulture));
                    else t.SetWords(ValueText(s, c));
                }
                // Moves the handle without raising a change, since the value came from the
                // settings.
                if (sliders[i] is { } sl) sl.Set(SliderValue(s, c), notify: false);
                if (switches[i] is { } img) img.Color = SwitchOn(s, c) ? UiTheme.Good : new ColorRgba(58, 62, 70);
            }
            for (int i = 0; i < ControlBindings.ActionCount; i++)
            {
                var a = (PlayerAction)i;
                // Keys are named as their caps are printed, in every language.
                if (keyTexts[i] is { } k) { k.Text = BindingNames.Key(s.Bindings.KeyOf(a)); k.IsName = true; }
                if (padTexts[i] is { } p) { p.Text = BindingNames.Key(s.Bindings.PadOf(a)); p.IsName = true; }
            }
        }
        finally { _refreshing = false; }
    }

    /// <summary>
    /// The colour indices are clamped before the lookup, so a stored index outside the list shows
    /// the nearest end entry instead of throwing.
    /// </summary>
    public static string ValueText(DesktopSettings s, Comfort c) => c switch
    {
        Comfort.MouseSensitivity => s.MouseSensitivity.ToString("0.0", CultureInfo.InvariantCulture) + "×",
        Comfort.FieldOfView => s.FieldOfView.ToString(CultureInfo.InvariantCulture) + "°",
        Comfort.MasterVolume => s.MasterVolume.ToString(CultureInfo.InvariantCulture) + "%",
        Comfort.Brightness => s.Brightness.ToString(CultureInfo.InvariantCulture) + "%",
        Comfort.Quality => s.Quality == DesktopSettings.QualityLow ? "Low" : "High",
        Comfort.Resolution => s.Resolution.Width.ToString(CultureInfo.InvariantCulture) + " × " + s.Resolution.Height.ToString(CultureInfo.InvariantCulture),
        Comfort.FrameCap => s.FrameCap switch
        {
            DesktopSettings.CapNone => "No limit",
            var n => n.ToString(CultureInfo.InvariantCulture) + " fps",
        },
        Comfort.CrosshairColor => Accessibility.CrosshairColors[Math.Clamp(s.CrosshairColor, 0, Accessibility.CrosshairColors.Length - 1)].name,
        Comfort.HealthColors => Accessibility.HealthColors[Math.Clamp(s.HealthColors, 0, Accessibility.HealthColors.Length - 1)].name,
        Comfort.ToggleAim => s.ToggleAim ? "Toggle" : "Hold",
        Comfort.ToggleCrouch => s.ToggleCrouch ? "Toggle" : "Hold",
        _ => SwitchOn(s, c) ? "ON" : "OFF",
    };

    /// <summary>
    /// Also decides the switch colour for the aim and crouch rows, whose text reads Toggle or Hold
    /// instead of ON or OFF.
    /// </summary>
    private static bool SwitchOn(DesktopSettings s, Comfort c) => c switch
    {
        Comfort.InvertLook => s.InvertLook,
        Comfort.ShowFps => s.ShowFps,
        Comfort.Fullscreen => s.Fullscreen,
        Comfort.VSync => s.VSync,
        Comfort.AntiAliasing => s.AntiAliasing,
        Comfort.ToggleAim => s.ToggleAim,
        Comfort.ToggleCrouch => s.ToggleCrouch,
        Comfort.ReduceMotion => s.ReduceMotion,
        Comfort.Subtitles => s.Subtitles,
        Comfort.DamageNumbers => s.DamageNumbers,
        _ => false,
    };

    private static float SliderValue(DesktopSettings s, Comfort c) => c switch
    {
        Comfort.MouseSensitivity => s.MouseSensitivity,
        Comfort.FieldOfView => s.FieldOfView,
        Comfort.MasterVolume => s.MasterVolume,
        Comfort.Brightness => s.Brightness,
        _ => 0,
    };

    // ---------------- bindings ----------------

    /// <summary>Waits for the next key (or gamepad button) for the action's entry.</summary>
    public void BeginRebind(PlayerAction action, BindColumn column)
    {
        if (_capAction != null) return;
        _capAction = action;
        _capColumn = column;
        _capFrame = Clock.FrameCount;
        // Unscaled time keeps the timeout running when the game's time scale is zero.
        _capUntil = Clock.UnscaledTime + CaptureTimeout;
        _returnFocus = (column == BindColumn.Key ? keyButtons : padButtons)[(int)action];
        if (captureText != null)
        {
            var name = BindingNames.Action(action);
            var loc = Engine.Services.Get<Localization>();
            // The action name is translated first and then upper-cased by the language's own
            // rules; without a Localization service the untranslated name and the invariant
            // culture are used.
            captureText.SetTerm(column == BindColumn.Key ? "Press a key or mouse button for {0}" : "Press a gamepad button for {0}",
                (loc?.GetTranslation(name) ?? name).ToUpper(loc?.Culture ?? CultureInfo.InvariantCulture));
        }
        capturePage?.SetActive(true);
    }

    private void Listen()
    {
        // The press that opened the wait is not the answer.
        if (Clock.FrameCount <= _capFrame) return;
        var input = Engine.Input;
        // Cancelling is tested before the key scan, so Escape and the pad's start button end the
        // wait in either column and the old binding stays.
        if (input.WentDown(Key.Escape) || input.WentDown(Key.PadStart) || Clock.UnscaledTime >= _capUntil)
        {
            EndRebind(null);
            return;
        }
        foreach (var k in AllKeys)
        {
            // A reserved key, such as F11 in the key column or a pad button pressed for it, is
            // passed over and the wait goes on. If several keys go down in one frame, the first in
            // AllKeys wins.
            if (k == Key.None || !input.WentDown(k) || DesktopSettings.Reserved(_capColumn, k)) continue;
            EndRebind(k);
            return;
        }
    }

    /// <summary>
    /// Needs a waiting rebind, as it reads the action before clearing it. A null key means
    /// cancelled or timed out and leaves the settings alone.
    /// </summary>
    private void EndRebind(Key? key)
    {
        var action = _capAction!.Value;
        _capAction = null;
        _closeCapture = true;
        if (key is { } k)
        {
            // Rebind swaps on a clash: if this action had E and the pressed Q belonged to another,
            // that other action now gets E.
            Settings.Set(Settings.Current.Rebind(action, _capColumn, k));
            // Redraws now, since the next OnFrame only closes the overlay and returns before its
            // version check.
            Refresh();
        }
    }
}
