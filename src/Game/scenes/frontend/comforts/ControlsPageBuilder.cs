/*
 * Builds a tabbed options page and hands its widgets to a ControlsPage component, which reacts to
 * them at run time. Build lays out the panel, three tab buttons, one section per tab and the
 * key-capture cover, then adds the component and opens the display tab. The row helpers Switch,
 * Stepper and Slider each serve one Comfort value and store their widgets in the page's arrays at
 * that value's number; ControlsSection does the same for each listed action. Value captions start
 * empty here, so their text has to come from the page. Attach wraps Build and adds the button that
 * swaps the settings page for this one.
 */
using System.Numerics;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>
/// The "Controls & Display" page, a sibling of the settings page that replaces it, and the settings
/// page's button that opens it. Two tabs: view, sound and display rows (switches and steppers with
/// sliders), and the bindings list in two columns.
/// </summary>
public static class ControlsPageBuilder
{
    /// <summary>
    /// Rows are 560 wide around their centre. The label covers -280 to -50, and the controls begin
    /// at -30 and end at 280, so a wider label soon runs into them.
    /// </summary>
    private const float RowLabelWidth = 230;

    /// <summary>Builds the page next to <paramref name="settingsPage"/> and its opener in <paramref name="settingsPanel"/>.</summary>
    public static ControlsPage Attach(SceneObject settingsPage, SceneObject settingsPanel, Vector2 openerAt, Vector2 openerSize)
    {
        // The new page hangs beside the settings page because the opener switches that page off,
        // and a child would disappear with it.
        var page = Build(settingsPage.Parent ?? settingsPage, settingsPage);
        FrontUi.Button(settingsPanel, "Controls_Btn", "CONTROLS & DISPLAY", openerAt, openerSize, "OpenControls", () =>
        {
            // Build adds the component to the root page object, so page.Owner is the whole page.
            // It starts inactive, and this click shows it.
            settingsPage.SetActive(false);
            page.Owner.SetActive(true);
        }, ButtonKind.Secondary, 24);
        return page;
    }

    /// <summary>
    /// A null settingsPage is accepted, as it is only stored on the component here. The page stays
    /// inactive until a caller activates its owner.
    /// </summary>
    public static ControlsPage Build(SceneObject parent, SceneObject? settingsPage)
    {
        var e = parent.Engine;
        var root = UiKit.Page(parent, "Controls", active: false);
        // Created before the widgets because their callbacks bind to its methods, but added to the
        // root only once they exist.
        var page = new ControlsPage { settingsPage = settingsPage };
        var panel = FrontUi.Panel(root, "Panel", Vector2.Zero, new Vector2(1220, 680));

        FrontUi.Title(panel, "Title", "CONTROLS & DISPLAY", new Vector2(-300, -290), 40);
        // Positions are centres, so the three tabs cover 105 to 275, 280 to 450 and 454 to 600.
        // The panel ends at 610, which leaves no room for a fourth without narrowing these.
        page.displayTab = FrontUi.Button(panel, "DisplayTab_Btn", "VIEW & DISPLAY", new Vector2(190, -290), new Vector2(170, 50),
            nameof(ControlsPage.ShowDisplay), page.ShowDisplay, ButtonKind.Secondary, 17);
        page.controlsTab = FrontUi.Button(panel, "ControlsTab_Btn", "KEYS & GAMEPAD", new Vector2(365, -290), new Vector2(170, 50),
            nameof(ControlsPage.ShowControls), page.ShowControls, ButtonKind.Secondary, 17);
        page.accessTab = FrontUi.Button(panel, "AccessTab_Btn", "ACCESSIBILITY", new Vector2(527, -290), new Vector2(146, 50),
            nameof(ControlsPage.ShowAccess), page.ShowAccess, ButtonKind.Secondary, 17);
        Rule(panel, -252);

        // The three sections overlap in the same area. The second and third are built inactive, so
        // only the display section is visible at first.
        page.displaySection = DisplaySection(panel, page);
        page.controlsSection = ControlsSection(panel, page);
        page.accessSection = AccessSection(panel, page);

        FrontUi.Button(panel, "Reset_Btn", "RESET TO DEFAULTS", new Vector2(-430, 295), new Vector2(300, 54),
            nameof(ControlsPage.ResetToDefaults), page.ResetToDefaults, ButtonKind.Secondary, 22);
        var back = FrontUi.Button(panel, "Back_Btn", "BACK", new Vector2(460, 295), new Vector2(240, 54), nameof(ControlsPage.Back), page.Back, fontSize: 26);
        FrontUi.BackOnEscape(root, back);

        // The wait for a key covers the page; its back handler swallows Escape and B so they never leave it.
        var (cover, box) = FrontUi.Modal(root, "Capture", new Vector2(760, 210));
        cover.Add(new EscapeBack());
        page.capturePage = cover;
        page.captureText = FrontUi.Text(box, "Prompt", "", new Vector2(0, -30), new Vector2(700, 80), 30);
        FrontUi.Text(box, "Hint", "Escape cancels (Start on a gamepad)", new Vector2(0, 50), new Vector2(700, 36), 22, UiTheme.TextDim);

        // Added after the sections, tabs and capture widgets are assigned, so whatever the
        // component runs on being added finds them in place. ShowDisplay needs them too.
        root.Add(page);
        page.ShowDisplay();
        return page;
    }

    private static void Rule(SceneObject panel, float y)
    {
        var line = UiKit.Panel(panel, "Rule", new ColorRgba(255, 255, 255, 30), new Vector2(0, y), new Vector2(1160, 2), shape: ImageShape.Rect);
        // The line is decoration, so it must not catch clicks meant for what lies around it.
        line.Get<UiImage>()!.BlocksPointer = false;
    }

    // ---------------- view, sound and display ----------------

    private static SceneObject DisplaySection(SceneObject panel, ControlsPage page)
    {
        var s = UiKit.Page(panel, "DisplaySection");
        Heading(s, "ViewHeading", "VIEW & SOUND", new Vector2(-295, -215));
        Heading(s, "DisplayHeading", "DISPLAY", new Vector2(295, -215));
        // Column centres. With rows 560 wide the left column covers -575 to -15 and the right one
        // 15 to 575, a gap of 30.
        const float l = -295, r = 295;
        // The slider ends come from DesktopSettings, so a limit changed there moves the slider
        // with it.
        Slider(s, page, Comfort.MouseSensitivity, "Mouse sensitivity", new Vector2(l, -150), DesktopSettings.MinSensitivity, DesktopSettings.MaxSensitivity);
        Switch(s, page, Comfort.InvertLook, "Invert look", new Vector2(l, -90));
        Slider(s, page, Comfort.FieldOfView, "Field of view", new Vector2(l, -30), DesktopSettings.MinFieldOfView, DesktopSettings.MaxFieldOfView);
        Slider(s, page, Comfort.MasterVolume, "Master volume", new Vector2(l, 30), 0, 100);
        Switch(s, page, Comfort.ShowFps, "Show FPS", new Vector2(l, 90));
        Switch(s, page, Comfort.Fullscreen, "Fullscreen", new Vector2(r, -150));
        Stepper(s, page, Comfort.Resolution, "Window size", new Vector2(r, -80));
        Stepper(s, page, Comfort.FrameCap, "Frame cap", new Vector2(r, -10));
        Switch(s, page, Comfort.VSync, "Vertical sync", new Vector2(r, 60));
        Switch(s, page, Comfort.AntiAliasing, "Smooth edges *", new Vector2(r, 130));
        // The vector places a row, not the order of calls: this one and the damage numbers
        // continue the left column below Show FPS. Left rows are 60 apart, right rows 70.
        Slider(s, page, Comfort.Brightness, "Brightness", new Vector2(l, 150), DesktopSettings.MinBrightness, DesktopSettings.MaxBrightness);
        Stepper(s, page, Comfort.Quality, "Quality", new Vector2(r, 200));
        Switch(s, page, Comfort.DamageNumbers, "Damage numbers", new Vector2(l, 210));
        FrontUi.Text(s, "Hint", "* at the next start. F11 or Alt+Enter switches fullscreen at any time.", new Vector2(20, 295), new Vector2(480, 50), 18, UiTheme.TextDim);
        return s;
    }

    /// <summary>
    /// Uses the same column centres as the display section, with rows 70 apart. It is built
    /// inactive because the display tab is the one opened first.
    /// </summary>
    private static SceneObject AccessSection(SceneObject panel, ControlsPage page)
    {
        var s = UiKit.Page(panel, "AccessSection", active: false);
        Heading(s, "SeeingHeading", "SEEING", new Vector2(-295, -215));
        Heading(s, "HandlingHeading", "HANDLING", new Vector2(295, -215));
        const float l = -295, r = 295;
        Stepper(s, page, Comfort.CrosshairColor, "Crosshair colour", new Vector2(l, -150));
        Stepper(s, page, Comfort.HealthColors, "Health boards", new Vector2(l, -80));
        Switch(s, page, Comfort.ReduceMotion, "Less shake & flashes", new Vector2(l, -10));
        Switch(s, page, Comfort.ToggleAim, "Aim", new Vector2(r, -150));
        Switch(s, page, Comfort.ToggleCrouch, "Crouch", new Vector2(r, -80));
        Switch(s, page, Comfort.Subtitles, "Subtitles", new Vector2(l, 60));
        FrontUi.Text(s, "Hint", "Colour choices after the first stay apart for red-, green- and blue-weak sight. Toggle: one press aims or crouches until the next.",
            new Vector2(20, 295), new Vector2(560, 50), 16, UiTheme.TextDim);
        return s;
    }

    /// <summary>
    /// As wide as a row and centred on the same x, so its left-aligned text starts exactly above
    /// the row labels.
    /// </summary>
    private static void Heading(SceneObject parent, string name, string text, Vector2 at) =>
        FrontUi.Text(parent, name, text, at, new Vector2(560, 36), 22, UiTheme.Gold, TextAlign.Left);

    /// <summary>
    /// Turns the row's centre into the label's centre: -280 + 230 / 2 = -165. In the left column
    /// that gives -460, with the left edge at -575.
    /// </summary>
    private static void RowLabel(SceneObject parent, Comfort c, string text, Vector2 at) =>
        FrontUi.Text(parent, c + "Label", text, at + new Vector2(-280 + RowLabelWidth / 2, 0), new Vector2(RowLabelWidth, 50), 24, align: TextAlign.Left);

    /// <summary>
    /// One wide button acts as the switch and covers the same span as a stepper's two arrows. Its
    /// image and caption are kept so the page can update both after a toggle.
    /// </summary>
    private static void Switch(SceneObject parent, ControlsPage page, Comfort c, string label, Vector2 at)
    {
        RowLabel(parent, c, label, at);
        var btn = FrontUi.Button(parent, c + "_Btn", "", at + new Vector2(125, 0), new Vector2(310, 50), "Toggle" + c, () => page.Toggle(c), ButtonKind.Secondary);
        page.switches[(int)c] = btn.Owner.Get<UiImage>();
        page.values[(int)c] = Caption(btn, 24);
    }

    /// <summary>
    /// Arrows cover -30 to 16 and 234 to 280, with the value text between them from 20 to 230. A
    /// nonzero textY shifts only that text, which Slider uses to make room for its bar.
    /// </summary>
    private static void Stepper(SceneObject parent, ControlsPage page, Comfort c, string label, Vector2 at, float textY = 0)
    {
        RowLabel(parent, c, label, at);
        FrontUi.Button(parent, c + "Down_Btn", "‹", at + new Vector2(-7, 0), new Vector2(46, 50), c + "Down", () => page.Step(c, -1), ButtonKind.Secondary, 36);
        FrontUi.Button(parent, c + "Up_Btn", "›", at + new Vector2(257, 0), new Vector2(46, 50), c + "Up", () => page.Step(c, 1), ButtonKind.Secondary, 36);
        page.values[(int)c] = FrontUi.Text(parent, c + "Value", "", at + new Vector2(125, textY), new Vector2(210, 30), 24);
    }

    /// <summary>
    /// A stepper with a bar beneath the value, so the same setting can be stepped or dragged.
    /// Raised by 11, the text covers -26 to 4 vertically, and the bar follows from 7 to 21.
    /// </summary>
    private static void Slider(SceneObject parent, ControlsPage page, Comfort c, string label, Vector2 at, float min, float max)
    {
        Stepper(parent, page, c, label, at, textY: -11);
        var o = parent.Engine.Create(c + "Slider", parent);
        var box = o.Add(new UiBox());
        box.Position = at + new Vector2(125, 14);
        box.Size = new Vector2(190, 14);
        var slider = o.Add(new UiSlider { Min = min, Max = max, Back = new ColorRgba(40, 42, 48, 230), FillColor = FrontUi.Blood });
        // Subscribed after Min and Max are set, so setting up the range cannot report a change to
        // the page.
        slider.Changed += v => page.SliderChanged(c, v);
        page.sliders[(int)c] = slider;
    }

    /// <summary>
    /// The label is created with no size because Stretch then fits it to the button, whatever size
    /// that has.
    /// </summary>
    private static UiText Caption(UiButton btn, float size)
    {
        var t = UiKit.Label(btn.Owner, "Text", "", Vector2.Zero, Vector2.Zero, size);
        t.Owner.Get<UiBox>()!.Stretch(8, 0, 8, 0);
        return t;
    }

    // ---------------- bindings ----------------

    private static SceneObject ControlsSection(SceneObject panel, ControlsPage page)
    {
        var s = UiKit.Page(panel, "ControlsSection", active: false);
        var list = BindingNames.Listed;
        // Rounds up so an odd count puts the extra row on the left: 15 actions give 8 and 7. An
        // empty list gives 0, but the row loop, which divides by it, then never runs.
        int perColumn = (list.Length + 1) / 2;
        for (int col = 0; col < 2; col++)
        {
            float cx = col == 0 ? -295 : 295;
            FrontUi.Text(s, "ActionHeading" + col, "ACTION", new Vector2(cx - 170, -220), new Vector2(220, 30), 20, UiTheme.Gold, TextAlign.Left);
            FrontUi.Text(s, "KeyHeading" + col, "KEY / MOUSE", new Vector2(cx + 25, -220), new Vector2(160, 30), 20, UiTheme.Gold);
            FrontUi.Text(s, "PadHeading" + col, "GAMEPAD", new Vector2(cx + 195, -220), new Vector2(160, 30), 20, UiTheme.Gold);
        }
        for (int i = 0; i < list.Length; i++)
        {
            // Declared inside the loop, so each pair of callbacks captures its own action.
            var a = list[i];
            float cx = i < perColumn ? -295 : 295;
            // The remainder restarts the second column at the top: with 8 per column, row 8 is
            // back at -182. A pitch of 38 for entries 34 high leaves 4 between them.
            float y = -182 + (i % perColumn) * 38;
            FrontUi.Text(s, a + "Name", BindingNames.Action(a), new Vector2(cx - 170, y), new Vector2(220, 34), 22, align: TextAlign.Left);
            var key = FrontUi.Button(s, "Key_" + a, "", new Vector2(cx + 25, y), new Vector2(160, 34), "RebindKey",
                () => page.BeginRebind(a, BindColumn.Key), ButtonKind.Ghost);
            var pad = FrontUi.Button(s, "Pad_" + a, "", new Vector2(cx + 195, y), new Vector2(160, 34), "RebindPad",
                () => page.BeginRebind(a, BindColumn.Pad), ButtonKind.Ghost);
            // Indexed by the action's number, not by the row, so the page finds an entry by action
            // however the list is ordered.
            page.keyButtons[(int)a] = key;
            page.padButtons[(int)a] = pad;
            page.keyTexts[(int)a] = Caption(key, 20);
            page.padTexts[(int)a] = Caption(pad, 20);
        }
        FrontUi.Text(s, "Hint", "Press an entry, then the new key. A key in use swaps over.",
            new Vector2(20, 295), new Vector2(480, 50), 18, UiTheme.TextDim);
        return s;
    }
}
