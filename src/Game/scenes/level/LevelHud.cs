/*
 * Builds the in-level HUD and refreshes it each frame from the player rig and the game manager.
 * The static Build makes the widgets, Attach connects the player, and Bind connects the pause and
 * reload buttons; both should happen before the first frame. OnFrame then polls the rig's state
 * and writes texts, fills, colours and visibility, mostly only where something changed. Hits are
 * the exception: they arrive by event in OnMark, which just stores a time and a flag for OnFrame
 * to draw. NumberTexts supplies the counter strings so that this polling makes little garbage.
 */
using System.Numerics;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>
/// The in-level HUD: kills next to "/" + goal, the clock, ammo, grenades, health, the crosshair with
/// hit markers, the pain flash, the scope, and the pause and reload buttons (mouse or keys). It also
/// holds the mouse for looking while nothing else needs the pointer.
/// </summary>
public sealed partial class LevelHud : Component
{
    public SceneObject Canvas = null!;
    public UiText Kills = null!, Goal = null!, ClockText = null!, Ammo = null!, WeaponName = null!, Health = null!, Status = null!;
    public UiImage HealthFill = null!, PainFlash = null!, Vignette = null!;
    public SceneObject Crosshair = null!, HitMarker = null!, Scope = null!, WaveText = null!;
    public UiButton PauseButton = null!, ReloadButton = null!, GrenadeButton = null!;
    public UiText GrenadeCount = null!;

    /// <summary>
    /// Null until Attach; OnFrame then handles only the pause button and the mouse.
    /// </summary>
    private PlayerRig? _rig;
    private GameManager? _manager;
    /// <summary>
    /// The time, on the same clock as Now, at which the current hit marker ends.
    /// </summary>
    private float _markUntil;
    private bool _markHead;
    /// <summary>
    /// Whether the ticks were coloured in the last frame. It allows one more pass after the time
    /// runs out, to make them transparent again.
    /// </summary>
    private bool _markShown;
    /// <summary>
    /// The weapon whose name is on screen, kept so the name is looked up again only on a switch.
    /// </summary>
    private ActiveWeapon? _shownWeapon;
    /// <summary>
    /// Pages that need the pointer. While one of them is active, pausing is off and the mouse is
    /// released.
    /// </summary>
    private readonly List<SceneObject> _modal = new();

    /// <summary>A hit marker shows for this long, seconds.</summary>
    public bool HitMarkerShown => _markShown;
    public const float MarkTime = 0.15f;

    /// <summary>
    /// Positions are offsets from an anchor, where (0, 0) is the top left and (1, 1) the bottom
    /// right, and y grows downwards. Elements at the right or bottom edge therefore use negative
    /// offsets, with the pivot set to the same corner. The buttons get empty actions here and do
    /// nothing until Attach or Bind gives them real ones.
    /// </summary>
    public static LevelHud Build(Engine e)
    {
        var canvas = UiKit.Canvas(e, "HUD", order: 1);
        var hud = canvas.Add(new LevelHud { Canvas = canvas });

        // Starts with alpha 0 and must not take the pointer, or this full-screen image would
        // swallow clicks even while invisible.
        hud.PainFlash = UiKit.Backdrop(canvas, "PainFlash", new ColorRgba(160, 0, 0, 0)).Get<UiImage>()!;
        hud.PainFlash.BlocksPointer = false;
        // Under the rest of the HUD, so the numbers stay readable through it.
        hud.Vignette = FrontUi.PictureBackdrop(canvas, "Vignette", ScreenFeedback.VignettePicture()).Get<UiImage>()!;
        hud.Vignette.Color = new ColorRgba(255, 255, 255, 0);
        hud.Vignette.BlocksPointer = false;

        // Starts inactive; OnFrame switches it together with the crosshair. The lens is a clear
        // circle with a thick black outline, and the side panels black out what lies beyond it.
        var scope = hud.Scope = e.Create("Scope", canvas, active: false);
        scope.Add(new UiBox().Stretch());
        var lens = UiKit.Panel(scope, "Lens", new ColorRgba(0, 0, 0, 0), Vector2.Zero, new Vector2(640, 640), shape: ImageShape.Circle);
        lens.Get<UiImage>()!.Outline = 10f;
        lens.Get<UiImage>()!.OutlineColor = new ColorRgba(0, 0, 0, 255);
        UiKit.Panel(scope, "Left", new ColorRgba(0, 0, 0, 255), new Vector2(0, 0), new Vector2(330, 720), 0f, 0.5f, ImageShape.Rect).Get<UiBox>()!.Pivot = new Vector2(0, 0.5f);
        UiKit.Panel(scope, "Right", new ColorRgba(0, 0, 0, 255), new Vector2(0, 0), new Vector2(330, 720), 1f, 0.5f, ImageShape.Rect).Get<UiBox>()!.Pivot = new Vector2(1, 0.5f);
        UiKit.Panel(scope, "LineH", new ColorRgba(0, 0, 0, 220), Vector2.Zero, new Vector2(640, 2), shape: ImageShape.Rect);
        UiKit.Panel(scope, "LineV", new ColorRgba(0, 0, 0, 220), Vector2.Zero, new Vector2(2, 640), shape: ImageShape.Rect);

        // The bars must stay direct children with a UiImage, because ApplyComforts recolours them
        // by walking the children.
        var cross = hud.Crosshair = e.Create("Crosshair", canvas);
        cross.Add(new UiBox().Anchor(0.5f, 0.5f));
        var white = new ColorRgba(240, 240, 240, 220);
        foreach (var (n, p, s) in new[] { ("Up", new Vector2(0, -14), new Vector2(2, 10)), ("Down", new Vector2(0, 14), new Vector2(2, 10)),
                                           ("Left", new Vector2(-14, 0), new Vector2(10, 2)), ("Right", new Vector2(14, 0), new Vector2(10, 2)),
                                           ("Dot", Vector2.Zero, new Vector2(2, 2)) })
            UiKit.Panel(cross, n, white, p, s, shape: ImageShape.Rect).Get<UiImage>()!.BlocksPointer = false;
        // The ticks stay active with alpha 0, and OnFrame shows them by colour. It also finds them
        // as direct children.
        var mark = hud.HitMarker = e.Create("HitMarker", canvas);
        mark.Add(new UiBox().Anchor(0.5f, 0.5f));
        foreach (var p in new[] { new Vector2(-9, -9), new Vector2(9, -9), new Vector2(-9, 9), new Vector2(9, 9) })
            UiKit.Panel(mark, "Tick", new ColorRgba(255, 255, 255, 0), p, new Vector2(5, 5), shape: ImageShape.Rect).Get<UiImage>()!.BlocksPointer = false;

        // Top left: kills / goal.
        var killPanel = UiKit.Panel(canvas, "KillPanel", new ColorRgba(0, 0, 0, 120), new Vector2(24, 20), new Vector2(210, 64), 0f, 0f);
        killPanel.Get<UiBox>()!.Pivot = Vector2.Zero;
        UiKit.Label(killPanel, "KillIcon", "KILLS", new Vector2(12, 0), new Vector2(70, 64), 18, 0f, 0.5f, TextAlign.Left, UiTheme.TextDim).Owner.Get<UiBox>()!.Pivot = new Vector2(0, 0.5f);
        // Kills and goal both hang from the panel's right edge. The goal covers the span from 60
        // to 8 units inside it and is left-aligned, while the kills end at 58 and are
        // right-aligned, so the two read as one text such as 7/12 however many digits the kills
        // have.
        hud.Kills = UiKit.Label(killPanel, "DeadCountTxt", "0", new Vector2(-58, 0), new Vector2(70, 60), 40, 1f, 0.5f, TextAlign.Right);
        hud.Kills.Owner.Get<UiBox>()!.Pivot = new Vector2(1, 0.5f);
        hud.Goal = UiKit.Label(killPanel, "EnemyCountTxt", "/0", new Vector2(-8, 4), new Vector2(52, 50), 28, 1f, 0.5f, TextAlign.Left, UiTheme.TextDim);
        hud.Goal.Owner.Get<UiBox>()!.Pivot = new Vector2(1, 0.5f);

        // Top centre: the clock and the wave banner. The clock sits below the 50 px strip the top banner ad takes.
        var clockPanel = UiKit.Panel(canvas, "ClockPanel", new ColorRgba(0, 0, 0, 110), new Vector2(0, 60), new Vector2(140, 48), 0.5f, 0f);
        hud.ClockText = UiKit.Label(clockPanel, "TimerText", "0:00", Vector2.Zero, new Vector2(140, 48), 32);
        var wave = hud.WaveText = e.Create("WaveText", canvas, active: false);
        wave.Add(new UiBox().Anchor(0.5f, 0.3f));
        UiKit.Label(wave, "Text", "NEXT WAVE", Vector2.Zero, new Vector2(600, 80), 56, color: UiTheme.Accent);
        wave.Add(new Self_Die());

        // Bottom left: health.
        var healthPanel = UiKit.Panel(canvas, "HealthPanel", new ColorRgba(0, 0, 0, 120), new Vector2(24, -20), new Vector2(300, 54), 0f, 1f);
        healthPanel.Get<UiBox>()!.Pivot = new Vector2(0, 1);
        var bar = UiKit.Panel(healthPanel, "Bar", new ColorRgba(50, 20, 20, 220), new Vector2(70, 0), new Vector2(210, 18), 0f, 0.5f, ImageShape.Rect);
        bar.Get<UiBox>()!.Pivot = new Vector2(0, 0.5f);
        var fill = UiKit.Panel(bar, "Fill", new ColorRgba(200, 50, 40), Vector2.Zero, Vector2.Zero, shape: ImageShape.Rect);
        // Stretching replaces the zero size given above, so the fill covers the whole bar and
        // FillAmount decides how much of it is drawn.
        fill.Get<UiBox>()!.Stretch();
        hud.HealthFill = fill.Get<UiImage>()!;
        hud.HealthFill.Fill = FillMode.Horizontal;
        hud.Health = UiKit.Label(healthPanel, "HealthText", "100", new Vector2(12, 0), new Vector2(56, 54), 30, 0f, 0.5f, TextAlign.Left);
        hud.Health.Owner.Get<UiBox>()!.Pivot = new Vector2(0, 0.5f);

        // Bottom right: ammo, weapon, reload and grenade buttons.
        var ammoPanel = UiKit.Panel(canvas, "AmmoPanel", new ColorRgba(0, 0, 0, 120), new Vector2(-24, -20), new Vector2(260, 86), 1f, 1f);
        ammoPanel.Get<UiBox>()!.Pivot = new Vector2(1, 1);
        hud.Ammo = UiKit.Label(ammoPanel, "AmmoText", "0", new Vector2(-16, -8), new Vector2(120, 60), 48, 1f, 0.5f, TextAlign.Right);
        hud.Ammo.Owner.Get<UiBox>()!.Pivot = new Vector2(1, 0.5f);
        hud.WeaponName = UiKit.Label(ammoPanel, "WeaponName", "", new Vector2(-16, 26), new Vector2(230, 26), 18, 1f, 0.5f, TextAlign.Right, UiTheme.TextDim);
        hud.WeaponName.Owner.Get<UiBox>()!.Pivot = new Vector2(1, 0.5f);
        hud.Status = UiKit.Label(ammoPanel, "Status", "", new Vector2(16, -8), new Vector2(110, 40), 20, 0f, 0.5f, TextAlign.Left, UiTheme.Gold);
        hud.Status.Owner.Get<UiBox>()!.Pivot = new Vector2(0, 0.5f);

        hud.ReloadButton = UiKit.Button(canvas, "ReloadBtn", "RELOAD", new Vector2(-300, -24), new Vector2(130, 56), "Reload", () => { }, 1f, 1f, new ColorRgba(60, 60, 66, 220), 22);
        hud.ReloadButton.Owner.Get<UiBox>()!.Pivot = new Vector2(1, 1);
        hud.ReloadButton.ClickSound = false;
        hud.GrenadeButton = UiKit.Button(canvas, WeaponSet.GrenadeButtonName, "", new Vector2(-24, -124), new Vector2(86, 86), "ThrowGrenade", () => { }, 1f, 1f, new ColorRgba(70, 84, 56, 220));
        hud.GrenadeButton.Owner.Get<UiBox>()!.Pivot = new Vector2(1, 1);
        hud.GrenadeButton.Owner.Get<UiImage>()!.Shape = ImageShape.Circle;
        UiKit.Label(hud.GrenadeButton.Owner, "Caption", "G", new Vector2(0, -14), new Vector2(80, 30), 18, color: UiTheme.TextDim);
        hud.GrenadeCount = UiKit.Label(hud.GrenadeButton.Owner, "Count", "0", new Vector2(0, 12), new Vector2(80, 40), 34);

        hud.PauseButton = UiKit.Button(canvas, "PauseBtn", "", new Vector2(-24, 20), new Vector2(64, 64), "PauseBtn", () => { }, 1f, 0f, new ColorRgba(40, 40, 46, 220), 30);
        // The pause sign is two bars, not a word.
        var pauseSign = UiKit.Label(hud.PauseButton.Owner, "Text", "", Vector2.Zero, Vector2.Zero, 30);
        pauseSign.Owner.Get<UiBox>()!.Stretch();
        pauseSign.Text = "II";
        pauseSign.IsName = true;
        hud.PauseButton.Owner.Get<UiBox>()!.Pivot = new Vector2(1, 0);
        // Escape goes through the button, so the Interactable flag set in OnFrame is meant to
        // govern the key as well as the mouse.
        hud.PauseButton.Shortcut = Key.Escape;

        // Spoken lines, over the lower middle of the view.
        var sub = UiKit.Panel(canvas, "Subtitle", new ColorRgba(0, 0, 0, 160), new Vector2(0, -150), new Vector2(860, 48), 0.5f, 1f, active: false);
        sub.Get<UiImage>()!.BlocksPointer = false;
        var subLine = UiKit.Label(sub, "Line", "", Vector2.Zero, Vector2.Zero, 26);
        subLine.Owner.Get<UiBox>()!.Stretch(12, 2, 12, 2);
        // The component sits on the canvas and not on the panel, because the panel starts inactive
        // and is switched separately.
        canvas.Add(new Subtitles { panel = sub, line = subLine });
        return hud;
    }

    /// <summary>
    /// Call once per HUD: a second call would subscribe OnMark again and add another ScreenFeedback
    /// and GrenadeCount_Check to the canvas.
    /// </summary>
    public void Attach(PlayerRig rig)
    {
        _rig = rig;
        rig.HitEffects.Marked += OnMark;
        Canvas.Add(new ScreenFeedback { vignette = Vignette, vitals = rig.Vitals, hits = rig.HitEffects, marker = HitMarker.Transform });
        GrenadeButton.Bind("ThrowGrenade", () => rig.WeaponSet.ThrowGrenade());
        Canvas.Add(new GrenadeCount_Check { GrenadeWeapon = rig.Grenades.Owner, thistext = GrenadeCount });
    }

    /// <summary>
    /// Makes the first frame gather the pages, once.
    /// </summary>
    private bool _modalReady;

    /// <summary>
    /// Must run before the first frame, because CollectModal reads the manager then and does not
    /// try again.
    /// </summary>
    public void Bind(GameManager manager)
    {
        _manager = manager;
        PauseButton.Bind("PauseBtn", manager.PauseBtn);
        ReloadButton.Bind("Reload", manager.Reload);
    }

    // The result pages are attached after the HUD is bound: their list is taken once the scene runs.
    private void CollectModal()
    {
        // Set before the null check, so without a manager the list simply stays empty and is not
        // looked for on each frame.
        _modalReady = true;
        if (_manager == null) return;
        foreach (var page in new[] { _manager.pausePage, _manager.tutorialPage })
            if (page != null) _modal.Add(page);
        // The manager adds its own end pages to the same list.
        _manager.CollectEndPages(_modal);
    }

    private void OnMark(HitMark m)
    {
        // The latest hit replaces the one before it, even if that shortens the marker. A kill at
        // 10.0 s would show until 10.3, but a body hit at 10.1 changes it to white, ending at
        // 10.25.
        _markUntil = Now + (m.Kill ? MarkTime * 2f : MarkTime);
        _markHead = m.Head || m.Kill;
    }

    public override void OnFrame()
    {
        // Done here because all the builders have finished by the first frame, including the one
        // that attaches the result pages.
        if (!_modalReady) CollectModal();
        var clock = Engine.Clock;
        bool paused = clock.TimeScale <= 0f;
        bool modal = false;
        foreach (var p in _modal) if (p.ActiveInHierarchy) { modal = true; break; }
        bool dead = _rig != null && _rig.Vitals.dead;
        // Pausing under a result or failure page would freeze the page's own timed steps.
        PauseButton.Interactable = !paused && !modal && !dead;
        // Set on every frame and before the rig check, so the pointer comes free as soon as the
        // game pauses, a page opens, the player dies or the HUD is hidden.
        Engine.Input.CursorCaptured = !paused && !modal && !dead && Canvas.ActiveInHierarchy;
        if (_rig == null) return;

        var gun = _rig.WeaponSet.current;
        if (gun != null)
        {
            // With no current weapon this whole block is skipped, and the last ammo, name and
            // status stay on screen.
            Ammo.Text = NumberTexts.Of(gun.ammo, Numbers);
            if (gun != _shownWeapon) { WeaponName.SetTerm(gun.stats.Name); _shownWeapon = gun; }
            // Reloading is tested first, so an empty weapon being reloaded reads RELOAD... and not
            // EMPTY.
            var status = gun.reloading ? "RELOAD..." : gun.ammo == 0 ? "EMPTY" : "";
            // Compares the term and not the text, since the shown text may be a translation. For
            // an empty status, a text that is already blank also counts as up to date, whatever
            // the term still holds.
            if (Status.Term != status && !(status.Length == 0 && Status.Text.Length == 0))
            {
                if (status.Length == 0) Status.Text = "";
                else Status.SetTerm(status);
            }
        }
        var v = _rig.Vitals;
        // Rounds up so that a player with 0.4 points left reads 1, and 0 does not appear while any
        // health remains.
        Health.Text = NumberTexts.Of((int)MathF.Ceiling(v.hitPoints), Numbers);
        // The lower bound of 1 guards the division when the maximum is zero.
        HealthFill.FillAmount = Math.Clamp(v.hitPoints / MathF.Max(1f, v.maxHitPoints), 0f, 1f);
        var scheme = _scheme ??= ControlScheme.For(Engine);
        // A full flash reaches alpha 110 of 255, so the view stays visible through it. The Motion
        // setting scales it: 0.5 gives 55 and 0 removes the flash.
        PainFlash.Color = new ColorRgba(160, 0, 0, (byte)(Math.Clamp(v.painFlash, 0f, 1f) * 110f * scheme.Motion));
        ApplyComforts();

        bool scoped = _rig.Sights.scopeShown;
        if (Scope.ActiveSelf != scoped) Scope.SetActive(scoped);
        // Crosshair and scope are opposites, so equal values mean the crosshair is in the wrong
        // state. Testing first avoids a SetActive call on each frame.
        if (Crosshair.ActiveSelf == scoped) Crosshair.SetActive(!scoped);
        // The weapon model is hidden behind the scope in the same way, but left alone during a
        // grenade throw so that this line does not undo the throw's own handling of it.
        if (gun?.model != null && gun.model.ActiveSelf == scoped && !_rig.WeaponSet.throwing) gun.model.SetActive(!scoped);

        // Shown by colour, not by activation: switching objects on and off every hit would churn the hooks.
        bool mark = Now < _markUntil;
        // Entered while the marker shows and for one frame more, in which c is transparent and
        // clears the ticks. After that the loop is skipped until the next hit.
        if (mark || _markShown)
        {
            var c = !mark ? new ColorRgba(255, 255, 255, 0) : _markHead ? new ColorRgba(255, 70, 50) : new ColorRgba(255, 255, 255);
            var ticks = HitMarker.Transform;
            for (int i = 0; i < ticks.ChildCount; i++) { var img = ticks.GetChild(i).Owner.Get<UiImage>(); if (img != null) img.Color = c; }
            _markShown = mark;
        }
    }
}

public sealed partial class LevelHud
{
    private ControlScheme? _scheme;
    private NumberStyle? _numbers;
    // The language cannot change during a level, so its style is read once.
    private NumberStyle Numbers => _numbers ??= Engine.Services.Get<Localization>()?.Numbers ?? NumberStyle.Plain;
    /// <summary>
    /// Starts at -1 so that a version counted from zero differs on the first check and the colour
    /// is applied at once.
    /// </summary>
    private int _comfortsShown = -1;
    private Frontend.Comforts? _comforts;

    /// <summary>The crosshair takes the colour the player chose, again whenever the settings move.</summary>
    private void ApplyComforts()
    {
        // While Of returns null the field stays null, so it is asked again next frame and the
        // crosshair keeps its built colour.
        var comforts = _comforts ??= Frontend.Comforts.Of(Engine);
        if (comforts == null || comforts.Version == _comfortsShown) return;
        _comfortsShown = comforts.Version;
        var color = Frontend.Accessibility.Crosshair(comforts.Current.CrosshairColor);
        var parts = Crosshair.Transform;
        for (int i = 0; i < parts.ChildCount; i++) if (parts.GetChild(i).Owner.Get<UiImage>() is { } img) img.Color = color;
    }
}

/// <summary>
/// Texts of numbers: 0 to 999 made once (no language groups them), larger ones kept in a small table
/// by their low bits, so a counter that changes every shot allocates nothing and one that stands at
/// 1000 or more allocates only when it changes.
/// </summary>
public static class NumberTexts
{
    /// <summary>
    /// Filled once when the class is first used and only read afterwards, so threads can share it.
    /// </summary>
    private static readonly string[] Cache = Make(1000);
    /// <summary>
    /// Must stay a power of two, because Of uses Recent - 1 as a bit mask to find the slot.
    /// </summary>
    private const int Recent = 256;
    // One table per thread: tests run engines side by side.
    [ThreadStatic] private static int[]? _recentValue;
    /// <summary>
    /// A null text marks a slot not yet used. Thread-static fields get no initialiser, since it
    /// would run on one thread only; Of creates the arrays when a thread first needs them.
    /// </summary>
    [ThreadStatic] private static string?[]? _recentText;
    [ThreadStatic] private static NumberStyle?[]? _recentStyle;

    private static string[] Make(int n)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }

    public static string Of(int n) => Of(n, NumberStyle.Plain);

    /// <summary>
    /// Looks in the fixed table first, then in this thread's recent table, and formats only when
    /// both miss. Numbers below 1000 ignore the style.
    /// </summary>
    public static string Of(int n, NumberStyle style)
    {
        if (n >= 0 && n < Cache.Length) return Cache[n];
        var values = _recentValue ??= new int[Recent];
        var texts = _recentText ??= new string?[Recent];
        var styles = _recentStyle ??= new NumberStyle?[Recent];
        // Keeps the low eight bits, which also gives a valid index for negative numbers: -1 lands
        // in slot 255. Both 1000 and 1256 land in slot 232, so they push each other out.
        int slot = n & (Recent - 1);
        var text = texts[slot];
        // Number and style must both match, since different numbers share a slot and the same
        // number can look different in another style.
        if (text != null && values[slot] == n && styles[slot] == style) return text;
        text = style.Whole(n);
        // The three arrays describe one entry per slot, so they must be written together.
        values[slot] = n;
        texts[slot] = text;
        styles[slot] = style;
        return text;
    }
}
