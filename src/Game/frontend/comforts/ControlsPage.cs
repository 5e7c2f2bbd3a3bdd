using System.Globalization;
using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Game;

/// <summary>
/// The controls and display page reached from the settings: look, view, volume, window and frame
/// pacing on the left, the key and gamepad bindings on the right. A binding cell waits for the next
/// key or pad button (Escape cancels). Every control is a button, so the page works from the
/// keyboard and the gamepad as well as the mouse.
/// </summary>
public sealed class ControlsPage : Component
{
    public const string PageName = "ControlsPage";

    public SceneObject? backPage;

    private readonly List<(UiText text, Func<string> value)> _rows = new();
    private readonly List<(UiText text, PlayerAction action, bool pad)> _cells = new();
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private (UiText text, PlayerAction action, bool pad)? _waiting;
    private long _waitFrom;
    private int _shown = -1;

    /// <summary>Builds the page (hidden) on the canvas and a button on <paramref name="from"/> that opens it.</summary>
    public static ControlsPage Build(SceneObject canvas, SceneObject settingsPage, SceneObject buttonParent, Vector2 buttonAt)
    {
        var e = canvas.Engine;
        var page = UiKit.Backdrop(canvas, PageName, FrontUi.Dim, active: false);
        var c = page.Add(new ControlsPage { backPage = settingsPage });
        FrontUi.Button(buttonParent, "Controls_Btn", "CONTROLS", buttonAt, new Vector2(220, 64), "OpenControls", () =>
        {
            settingsPage.SetActive(false);
            page.SetActive(true);
        }, ButtonKind.Secondary, 26);

        var panel = FrontUi.Panel(page, "Panel", new Vector2(0, 0), new Vector2(1220, 680));
        FrontUi.Title(panel, "Title", "CONTROLS & DISPLAY", new Vector2(0, -300), 46);
        var s = e.Store;
        float y = -230;
        void Step(string name, string label, Func<string> value, Action less, Action more)
        {
            FrontUi.Text(panel, name + "Label", label, new Vector2(-440, y), new Vector2(300, 40), 22, align: TextAlign.Left);
            FrontUi.Button(panel, name + "Less", "‹", new Vector2(-210, y), new Vector2(44, 40), name + "Less", less, ButtonKind.Secondary, 28);
            var t = FrontUi.Text(panel, name + "Value", "", new Vector2(-125, y), new Vector2(120, 40), 22, UiTheme.Gold);
            FrontUi.Button(panel, name + "More", "›", new Vector2(-40, y), new Vector2(44, 40), name + "More", more, ButtonKind.Secondary, 28);
            c._rows.Add((t, value));
            y += 48;
        }
        void Flag(string name, string label, string key, string? note = null)
        {
            FrontUi.Text(panel, name + "Label", label, new Vector2(-440, y), new Vector2(300, 40), 22, align: TextAlign.Left);
            var b = FrontUi.Button(panel, name + "_Btn", "", new Vector2(-125, y), new Vector2(212, 40), "Toggle" + name,
                () => ComfortSettings.SetInt(s, key, s.GetInt(key, 0) == 1 ? 0 : 1), ButtonKind.Secondary, 22);
            var t = FrontUi.Text(b.Owner, "Value", "", Vector2.Zero, new Vector2(200, 40), 22);
            c._rows.Add((t, () => (s.GetInt(key, 0) == 1 ? "ON" : "OFF") + (note ?? "")));
            y += 48;
        }
        string Pct(int v) => v.ToString(CultureInfo.InvariantCulture) + " %";
        Step("Sensitivity", "Mouse sensitivity", () => Pct(ComfortSettings.GetSensitivity(s)),
            () => ComfortSettings.SetInt(s, ComfortSettings.Sensitivity, Math.Max(ComfortSettings.SensitivityMin, ComfortSettings.GetSensitivity(s) - 10)),
            () => ComfortSettings.SetInt(s, ComfortSettings.Sensitivity, Math.Min(ComfortSettings.SensitivityMax, ComfortSettings.GetSensitivity(s) + 10)));
        Flag("Invert", "Invert look", ComfortSettings.InvertLook);
        Step("Fov", "Field of view", () => ComfortSettings.GetFieldOfView(s).ToString(CultureInfo.InvariantCulture) + "°",
            () => ComfortSettings.SetInt(s, ComfortSettings.FieldOfView, Math.Max(ComfortSettings.FovMin, ComfortSettings.GetFieldOfView(s) - 5)),
            () => ComfortSettings.SetInt(s, ComfortSettings.FieldOfView, Math.Min(ComfortSettings.FovMax, ComfortSettings.GetFieldOfView(s) + 5)));
        Step("Volume", "Master volume", () => Pct(ComfortSettings.GetMasterVolume(s)),
            () => ComfortSettings.SetInt(s, ComfortSettings.MasterVolume, Math.Max(0, ComfortSettings.GetMasterVolume(s) - 10)),
            () => ComfortSettings.SetInt(s, ComfortSettings.MasterVolume, Math.Min(100, ComfortSettings.GetMasterVolume(s) + 10)));
        Flag("Fullscreen", "Fullscreen", ComfortSettings.Fullscreen);
        Step("Resolution", "Window size", () => ComfortSettings.GetResolution(s) is var (w, h) ? w.ToString(CultureInfo.InvariantCulture) + "×" + h.ToString(CultureInfo.InvariantCulture) : "",
            () => Cycle(s, ComfortSettings.Resolution, ComfortSettings.Resolutions, -1), () => Cycle(s, ComfortSettings.Resolution, ComfortSettings.Resolutions, 1));
        Step("FrameCap", "Frame cap", () => ComfortSettings.GetFrameCap(s) is var f && f == 0 ? "none" : f.ToString(CultureInfo.InvariantCulture) + " fps",
            () => CycleCap(s, -1), () => CycleCap(s, 1));
        Flag("VSync", "Vertical sync", ComfortSettings.VSync);
        Flag("AntiAliasing", "Smooth edges", ComfortSettings.AntiAliasing, " (restart)");
        Flag("ShowFps", "Show frame rate", ComfortSettings.ShowFps);

        // ---- bindings ----
        FrontUi.Text(panel, "ActionHead", "ACTION", new Vector2(140, -236), new Vector2(220, 34), 20, UiTheme.TextDim, TextAlign.Left);
        FrontUi.Text(panel, "KeyHead", "KEY / MOUSE", new Vector2(350, -236), new Vector2(170, 34), 20, UiTheme.TextDim);
        FrontUi.Text(panel, "PadHead", "GAMEPAD", new Vector2(520, -236), new Vector2(150, 34), 20, UiTheme.TextDim);
        float by = -200;
        void Fixed(string label, string key, string pad)
        {
            FrontUi.Text(panel, "Fixed" + label, label, new Vector2(140, by), new Vector2(220, 30), 19, align: TextAlign.Left);
            FrontUi.Text(panel, "FixedKey" + label, key, new Vector2(350, by), new Vector2(170, 30), 19, UiTheme.TextDim);
            FrontUi.Text(panel, "FixedPad" + label, pad, new Vector2(520, by), new Vector2(150, 30), 19, UiTheme.TextDim);
            by += 32;
        }
        Fixed("Move", "W A S D", "Left stick");
        Fixed("Look", "Mouse", "Right stick");
        Fixed("Pause / back", "Esc", "Pad Start");
        foreach (var (action, label) in ComfortSettings.Rebindable)
        {
            FrontUi.Text(panel, "Action" + action, label, new Vector2(140, by), new Vector2(220, 30), 19, align: TextAlign.Left);
            foreach (bool pad in new[] { false, true })
            {
                var a = action;
                bool p = pad;
                var b = FrontUi.Button(panel, (pad ? "Pad_" : "Key_") + action, "", new Vector2(pad ? 520 : 350, by), new Vector2(pad ? 150 : 170, 29),
                    "Rebind", () => { }, ButtonKind.Ghost, 18);
                var t = FrontUi.Text(b.Owner, "Value", "", Vector2.Zero, new Vector2(pad ? 150 : 170, 29), 18);
                b.Bindings.Clear();
                b.Bind(pad ? "RebindPad" : "RebindKey", () => c.StartRebind(t, a, p));
                c._cells.Add((t, a, p));
            }
            by += 32;
        }

        FrontUi.Button(panel, "Reset_Btn", "DEFAULTS", new Vector2(-400, 280), new Vector2(220, 60), "ResetComforts", () => ComfortSettings.Reset(s), ButtonKind.Secondary, 24);
        var done = FrontUi.Button(panel, "Done_Btn", "DONE", new Vector2(-150, 280), new Vector2(220, 60), "CloseControls", c.Close, fontSize: 26);
        FrontUi.BackOnEscape(page, done);
        return c;
    }

    private static void Cycle(ProgressStore s, string key, string[] options, int step)
    {
        var (w, h) = ComfortSettings.GetResolution(s);
        int i = Array.IndexOf(options, w.ToString(CultureInfo.InvariantCulture) + "x" + h.ToString(CultureInfo.InvariantCulture));
        i = ((i < 0 ? 0 : i + step) % options.Length + options.Length) % options.Length;
        ComfortSettings.SetString(s, key, options[i]);
    }

    private static void CycleCap(ProgressStore s, int step)
    {
        var caps = ComfortSettings.FrameCaps;
        int i = Array.IndexOf(caps, ComfortSettings.GetFrameCap(s));
        ComfortSettings.SetInt(s, ComfortSettings.FrameCap, caps[((i + step) % caps.Length + caps.Length) % caps.Length]);
    }

    public void Close()
    {
        _waiting = null;
        Owner.SetActive(false);
        backPage?.SetActive(true);
    }

    public void StartRebind(UiText cell, PlayerAction action, bool pad)
    {
        _waiting = (cell, action, pad);
        _waitFrom = Engine.Clock.FrameCount;
        cell.Text = pad ? "press a button" : "press a key";
    }

    public override void OnEnabled() => _shown = -1;

    public override void OnFrame()
    {
        if (_waiting is { } w && Engine.Clock.FrameCount > _waitFrom) Listen(w);
        if (_shown == ComfortSettings.Version || _waiting != null) return;
        _shown = ComfortSettings.Version;
        var s = Engine.Store;
        foreach (var (text, value) in _rows) text.Text = value();
        foreach (var (text, action, pad) in _cells) text.Text = ComfortSettings.KeyName(ComfortSettings.Bound(s, action, pad));
    }

    private void Listen((UiText text, PlayerAction action, bool pad) w)
    {
        var input = Engine.Input;
        if (input.WentDown(Key.Escape) || input.WentDown(Key.PadStart)) { _waiting = null; _shown = -1; return; }
        foreach (var k in AllKeys)
        {
            if (k == Key.None || ComfortSettings.IsPad(k) != w.pad || !input.WentDown(k)) continue;
            _waiting = null;
            ComfortSettings.Bind(Engine.Store, w.action, k);
            _shown = -1;
            return;
        }
    }
}
