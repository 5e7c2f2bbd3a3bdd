/*
 * Lays out the pages that end or interrupt a level and connects them to the GameManager. Attach
 * builds the result page first, then the failure page outside survival, because the pre-result and
 * pre-failure handlers need those objects as their targets. Each builder makes its page component
 * early, so that buttons can take its methods as callbacks, and adds it to the page object last,
 * when its fields are filled. The pages made here start inactive; PopIn and FreePointer do their
 * work on the result and failure pages while those show.
 */
using System.Globalization;
using System.Numerics;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;
using Timer = ZombieSiege.Game.Play.Timer;

namespace ZombieSiege.Game.Scenes;

/// <summary>What <see cref="ResultPages.Attach"/> made, for the scene's own wiring and for tests.</summary>
public sealed class BuiltResultPages
{
    /// <summary>
    /// Attach fills these before returning. Only Failure may stay null, and it does so exactly when
    /// survival is true.
    /// </summary>
    public SceneObject Canvas = null!;
    public completePage Complete = null!;
    /// <summary>The failure page; none in the survival scene, whose death opens the result page.</summary>
    public failed_page? Failure;
    public Pause_Page Pause = null!;
    public PreComplete_Hndlr PreComplete = null!;
    public PreFail_Hndlr PreFail = null!;
}

/// <summary>
/// Builds the result, failure and pause pages of a level scene and hooks them to its controller:
/// the pre-result page opens the result page, the pre-failure page the failure page (the result page
/// in survival), the pause page gets its buttons. Page objects the controller already has are used;
/// missing ones are made here. Call it after the controller is made.
/// </summary>
public static class ResultPages
{
    public const string CompletePageName = completePage.PageName;
    public const string FailPageName = failed_page.PageName;
    /// <summary>
    /// Higher than the order of 10 that LevelPages gives its canvas, so the results lie over the
    /// pre-result and pre-failure banners.
    /// </summary>
    public const int CanvasOrder = 20;

    private static readonly ColorRgba RowLine = new(255, 255, 255, 18);

    /// <summary>
    /// Pages the manager lacks are made and also stored back in it, so the manager is changed by
    /// the call. Call it once for each manager: a second call would add another handler to the same
    /// page objects. A null baseRewards keeps the scores from LevelRewards.Base.
    /// </summary>
    public static BuiltResultPages Attach(Engine e, GameManager manager, Timer? timer, audiocontrol? audio = null,
        bool survival = false, IReadOnlyList<int>? baseRewards = null)
    {
        var built = new BuiltResultPages();
        var canvas = built.Canvas = UiKit.Canvas(e, "ResultPages", CanvasOrder);

        // Comes first because both handlers below may point at this page. Its Owner exists only
        // because BuildComplete has already added the component to an object.
        built.Complete = BuildComplete(canvas, timer, audio, survival);
        if (baseRewards != null) built.Complete.SetScores(baseRewards);
        if (!survival) built.Failure = BuildFailure(canvas, audio);

        // A page already on the manager is kept with its look and only gains the handler;
        // otherwise the new banner page is assigned to the manager as well.
        var pre = manager.PreComplete ??= PrePage(canvas, "PreComplete", "LEVEL CLEARED", UiTheme.Good);
        built.PreComplete = pre.Add(new PreComplete_Hndlr { CompletePage = built.Complete.Owner });

        var preFail = manager.prefailPage ??= PrePage(canvas, "prefailPage", "YOU DIED", UiTheme.Accent);
        // The null-forgiving mark holds because Failure was built above in just the case where
        // survival is false.
        built.PreFail = preFail.Add(new PreFail_Hndlr { FailPage = survival ? built.Complete.Owner : built.Failure!.Owner });

        // When made here the pause page is a bare backdrop; BuildPause puts the menu on it or on
        // the manager's own page alike.
        var pause = manager.pausePage ??= UiKit.Backdrop(canvas, "pausePage", active: false);
        built.Pause = BuildPause(pause, audio);
        return built;
    }

    // ---------------- result page ----------------

    private static completePage BuildComplete(SceneObject canvas, Timer? timer, audiocontrol? audio, bool survival)
    {
        // The root stays inactive while it is filled. The page component is made now, since
        // buttons need its methods, but joins the root only near the end.
        var root = UiKit.Backdrop(canvas, CompletePageName, FrontUi.Dim, active: false);
        var page = new completePage { timerScript = timer, audiocontrol = audio };
        page.SetScores(LevelRewards.Base());

        // Positions count from the panel's centre with y growing downward, so -height / 2 is the
        // top edge. Survival is taller to fit its two extra rows of 56 each.
        float height = survival ? 680 : 560;
        var panel = page.Completepage_ = FrontUi.Panel(root, "Completepage_", new Vector2(0, survival ? 10 : -10), new Vector2(760, height));
        // Read once while building, so the title keeps the level that was selected at that moment.
        int n = LevelSelection.selectedLevel;
        page.title = FrontUi.Title(panel, "Title", survival ? "YOU SURVIVED" : "LEVEL CLEARED", new Vector2(0, -height / 2 + (survival ? 50 : 56)), 54, survival ? UiTheme.Gold : UiTheme.Good);
        // The number is passed apart from the phrase and formatted invariantly, so its digits do
        // not depend on the machine's culture.
        if (!survival) FrontUi.TitleTerm(page.title, "LEVEL {0} CLEARED", n.ToString(CultureInfo.InvariantCulture));

        // The running y places each row. In a level it starts at -150 and gives kills -150,
        // headshots -94, reward -38, cash 18 and the video button 84. In survival it starts at
        // -190, and the two time rows push kills to -78 and the button to 156.
        float y = -height / 2 + (survival ? 150 : 130);
        if (survival)
        {
            page.survived_time = Row(panel, "Time", "TIME SURVIVED", "0:00", y, UiTheme.Text); y += 56;
            page.BestSurvivedTime = Row(panel, "Best", "BEST TIME", "0:00", y, UiTheme.Gold);
            // Uses y before it moves on, so the badge sits level with the best-time row. At x 330
            // it straddles the row's right edge, which lies at 320.
            page.Badge = Badge(panel, new Vector2(330, y));
            y += 56;
        }
        page.zombieskilled_Txt = Row(panel, "Kills", "ZOMBIES KILLED", "0", y, UiTheme.Text); y += 56;
        page.headshots_Txt = Row(panel, "Headshots", "HEADSHOTS", "0", y, UiTheme.Text); y += 56;
        page.earnedXP = Row(panel, "Reward", "REWARD", "0", y, UiTheme.Gold); y += 56;
        page.earnedCoins = Row(panel, "Cash", "CASH", " 0", y, UiTheme.Gold);
        FrontUi.Coin(panel, "CashCoin", new Vector2(348, y), 34);
        y += 66;

        if (survival)
        {
            // At -height / 2 + 100 = -240 the strip fits between the title at -290 and the first
            // row at -190. It starts hidden, and outside survival this method leaves the field
            // unset.
            var strip = page.HighestTime_Strip = UiKit.Panel(panel, "HighestTime_Strip", UiTheme.Gold, new Vector2(0, -height / 2 + 100), new Vector2(360, 40), active: false);
            strip.Get<UiImage>()!.BlocksPointer = false;
            var t = UiKit.Label(strip, "Text", "NEW BEST TIME!", Vector2.Zero, new Vector2(340, 38), 28, color: new ColorRgba(50, 30, 6));
            t.Shadow = false;
        }

        page.rewardBtn = FrontUi.Button(panel, "rewardBtn", "WATCH VIDEO: 2X REWARD", new Vector2(0, y), new Vector2(460, 62),
            "RewardForEarnDoubeCash", page.RewardForEarnDoubeCash, ButtonKind.Gold, 26).Owner;
        // Both hints share one spot below the video button and start hidden. Show one at a time,
        // or their texts will overlap.
        page.cashHint = Hint(panel, "cashHint", "+1000 CASH ADDED", new Vector2(0, y + 50));
        page.doubleRewardHint = Hint(panel, "doubleRewardHint", "REWARD DOUBLED!", new Vector2(0, y + 50));

        // The bottom row is measured from the panel's lower edge, not from the running y: 224 in a
        // level, 284 in survival. A new row above must leave room for it.
        float by = height / 2 - 56;
        // A level has three buttons at -230, 0 and 230; survival has no Next, so its two move to
        // -120 and 120 to stay centred.
        FrontUi.Button(panel, "Home_Btn", "HOME", new Vector2(survival ? -120 : -230, by), new Vector2(200, 70), "Home", page.Home, ButtonKind.Secondary);
        var retry = FrontUi.Button(panel, "Retry_Btn", survival ? "PLAY AGAIN" : "RETRY", new Vector2(survival ? 120 : 0, by), new Vector2(survival ? 240 : 200, 70),
            "Retry", page.Retry, ButtonKind.Secondary);
        page.Retrybtn = retry.Owner;
        // Retry starts hidden, and the page keeps the object so that it can be turned on later.
        page.Retrybtn.SetActive(false);
        if (!survival) FrontUi.Button(panel, "Next_Btn", "NEXT", new Vector2(230, by), new Vector2(200, 70), "next", page.next).Shortcut = Key.Enter;

        // Bottom right, beside the panel of either layout.
        WatchReplay(root, new Vector2(510, 320), new Vector2(240, 56), new Vector2(0, -330));
        // Both pop-ups take their callbacks from page and are children of the root, so they
        // disappear with it.
        page.rewardFrame = RewardFrame(root, page);
        page.modePage = ModePage(root, page);
        // The studio's icon beside the results; when it arrives the results panel steps aside for it.
        PromoSlots.Icon(root, new Vector2(-150, 0), 1f, 0.5f, panel);
        page.loadingPage = FrontUi.LoadingPage(root, "loadingPage", inGame: true);
        // Added once the fields above are set, so that the component does not join the object half
        // wired.
        root.Add(page);
        // Only the panel is scaled; the root carries the dimming backdrop, which would leave the
        // screen's edges bare if it shrank.
        root.Add(new PopIn { Target = panel });
        root.Add(new FreePointer());
        return page;
    }

    /// <summary>
    /// Returns the value label, not the row, because that is the text the page rewrites. Caption
    /// and value are anchored to opposite ends, each 24 inside the edge, so longer text grows
    /// toward the middle.
    /// </summary>
    private static UiText Row(SceneObject panel, string name, string caption, string value, float y, ColorRgba valueColor)
    {
        var row = UiKit.Panel(panel, name + "Row", RowLine, new Vector2(0, y), new Vector2(640, 48), shape: ImageShape.Rounded);
        row.Get<UiImage>()!.BlocksPointer = false;
        UiKit.Label(row, "Caption", caption, new Vector2(24, 0), new Vector2(360, 44), 28, ax: 0f, ay: 0.5f, align: TextAlign.Left, color: UiTheme.TextDim);
        return UiKit.Label(row, name, value, new Vector2(-24, 0), new Vector2(300, 44), 32, ax: 1f, ay: 0.5f, align: TextAlign.Right, color: valueColor);
    }

    /// <summary>
    /// Two discs, 64 wide and 50 wide, leave a rim of 7 around the text. The outer object is
    /// returned and starts hidden, so switching it switches the whole badge.
    /// </summary>
    private static SceneObject Badge(SceneObject panel, Vector2 pos)
    {
        var badge = UiKit.Panel(panel, "Badge", UiTheme.Gold, pos, new Vector2(64, 64), shape: ImageShape.Circle, active: false);
        badge.Get<UiImage>()!.BlocksPointer = false;
        var inner = UiKit.Panel(badge, "Ring", new ColorRgba(186, 128, 30), Vector2.Zero, new Vector2(50, 50), shape: ImageShape.Circle);
        inner.Get<UiImage>()!.BlocksPointer = false;
        var t = UiKit.Label(inner, "Text", "BEST", Vector2.Zero, new Vector2(60, 30), 16, color: new ColorRgba(255, 244, 210));
        t.Shadow = false;
        return badge;
    }

    private static SceneObject Hint(SceneObject parent, string name, string text, Vector2 pos)
    {
        var t = UiKit.Label(parent, name, text, pos, new Vector2(600, 40), 28, color: UiTheme.Good);
        // The label is made visible, so it is switched off here; the object is returned because
        // showing it means activating it.
        t.Owner.SetActive(false);
        return t.Owner;
    }

    /// <summary>
    /// Returns the outer frame, which is what gets shown and hidden, while the contents go on the
    /// inner panel. Its double-reward button calls the same method as the gold button on the result
    /// panel, so a change to that method affects both.
    /// </summary>
    private static SceneObject RewardFrame(SceneObject root, completePage page)
    {
        var (frame, panel) = FrontUi.Modal(root, "rewardFrame", new Vector2(640, 420));
        FrontUi.Title(panel, "Title", "BONUS CASH", new Vector2(0, -150), 48, UiTheme.Gold);
        FrontUi.Text(panel, "Body", "Watch a short video for 1000 cash,\nor double the reward of this level.", new Vector2(0, -70), new Vector2(580, 90), 26);
        FrontUi.Button(panel, "CashVideo_Btn", "WATCH: +1000", new Vector2(-150, 40), new Vector2(270, 70), "RewardForEarnCash", page.RewardForEarnCash, ButtonKind.Gold, 26);
        FrontUi.Button(panel, "DoubleVideo_Btn", "WATCH: 2X REWARD", new Vector2(150, 40), new Vector2(270, 70), "RewardForEarnDoubeCash", page.RewardForEarnDoubeCash, ButtonKind.Gold, 24);
        FrontUi.Button(panel, "NoThanks_Btn", "NO THANKS", new Vector2(0, 140), new Vector2(240, 60), "rewardNoThanks", page.rewardNoThanks, ButtonKind.Ghost, 24);
        return frame;
    }

    /// <summary>
    /// Like the reward frame, it returns the outer modal object and puts its contents on the inner
    /// panel.
    /// </summary>
    private static SceneObject ModePage(SceneObject root, completePage page)
    {
        var (mode, panel) = FrontUi.Modal(root, "modePage", new Vector2(620, 320));
        FrontUi.Title(panel, "Title", "SURVIVAL MODE", new Vector2(0, -100), 44, UiTheme.Accent);
        FrontUi.Text(panel, "Body", "Endless waves and a boss every hundred kills.\nHow long can you last?", new Vector2(0, -10), new Vector2(560, 90), 24);
        FrontUi.Button(panel, "CloseMode_Btn", "CLOSE", new Vector2(0, 100), new Vector2(220, 64), "CloseModePage", page.CloseModePage, ButtonKind.Secondary);
        return mode;
    }

    // ---------------- failure, pre-result and pause pages ----------------

    private static failed_page BuildFailure(SceneObject canvas, audiocontrol? audio)
    {
        // Follows the order of the result page: component made, buttons bound to it, component
        // added last. Enter means Retry here, whereas on a level's result page it means Next.
        var root = UiKit.Backdrop(canvas, FailPageName, new ColorRgba(40, 4, 4, 215), active: false);
        var page = new failed_page { audiocontrol = audio };
        var panel = FrontUi.Panel(root, "Panel", Vector2.Zero, new Vector2(640, 400));
        FrontUi.Title(panel, "Title", "MISSION FAILED", new Vector2(0, -120), 58, UiTheme.Accent);
        FrontUi.Text(panel, "Body", "The dead got you this time.\nTry again, and aim for the head.", new Vector2(0, -20), new Vector2(560, 90), 26, UiTheme.TextDim);
        FrontUi.Button(panel, "Home_Btn", "HOME", new Vector2(-130, 120), new Vector2(220, 72), "Home", page.Home, ButtonKind.Secondary);
        FrontUi.Button(panel, "Retry_Btn", "RETRY", new Vector2(130, 120), new Vector2(220, 72), "Retry", page.Retry).Shortcut = Key.Enter;
        WatchReplay(root, new Vector2(0, 250), new Vector2(300, 58), new Vector2(0, 300));
        page.loadingPage = FrontUi.LoadingPage(root, "loadingPage", inGame: true);
        root.Add(page);
        root.Add(new PopIn { Target = panel });
        root.Add(new FreePointer());
        return page;
    }

    /// <summary>The "Watch replay" button below a page's panel, and its notice line.</summary>
    private static void WatchReplay(SceneObject root, Vector2 at, Vector2 size, Vector2 noticeAt)
    {
        // The component comes first because the button needs its method, and it is added to the
        // page only when button and notice are both set. The notice starts as an empty line.
        var watch = new WatchReplayButton();
        watch.button = FrontUi.Button(root, "WatchReplay_Btn", "WATCH REPLAY", at, size, nameof(WatchReplayButton.WatchReplay),
            watch.WatchReplay, ButtonKind.Ghost, 22).Owner;
        watch.notice = FrontUi.Text(root, "ReplayNotice", "", noticeAt, new Vector2(1000, 34), 22, UiTheme.Gold);
        root.Add(watch);
    }

    /// <summary>
    /// Used only when the manager brings no page of its own. The band ignores the pointer, so it
    /// does not swallow clicks meant for what lies beneath.
    /// </summary>
    private static SceneObject PrePage(SceneObject canvas, string name, string text, ColorRgba color)
    {
        var page = UiKit.Page(canvas, name, active: false);
        var band = UiKit.Panel(page, "Band", new ColorRgba(0, 0, 0, 170), new Vector2(0, -60), new Vector2(1280, 130), shape: ImageShape.Rect);
        band.Get<UiImage>()!.BlocksPointer = false;
        UiKit.Label(band, "Text", text, Vector2.Zero, new Vector2(1200, 120), 80, color: color);
        return page;
    }

    private static Pause_Page BuildPause(SceneObject pause, audiocontrol? audio)
    {
        // Two components share the page: Pause_Page takes the game actions, such as continue,
        // restart and home, and PauseMenu the sub-pages, quitting and the bindings table. Both are
        // made first for their callbacks and added at the end.
        var page = new Pause_Page();
        var menu = new PauseMenu();
        var panel = FrontUi.Panel(pause, "PauseMenu", new Vector2(0, 10), new Vector2(1000, 620));
        menu.menuPanel = panel;
        FrontUi.Title(panel, "Title", "PAUSED", new Vector2(0, -255), 60);
        // The left column is centred on -250 and 380 wide, so it runs from -440 to -60 on a panel
        // that reaches from -500 to 500.
        const float lx = -250, w = 380;
        var resume = FrontUi.Button(panel, "Continue_Btn", "CONTINUE", new Vector2(lx, -165), new Vector2(w, 68), "Continue", page.Continue);
        // The back key resumes through the page stack, so a page opened over this menu takes it first.
        panel.Add(new EscapeBack { Button = resume });
        FrontUi.Button(panel, "Restart_Btn", "RESTART", new Vector2(lx, -85), new Vector2(w, 64), "restart", page.restart, ButtonKind.Secondary);

        // The sub-pages hang on the pause page beside the menu panel, not inside it, so the panel
        // can be hidden while one is open. The lookup of "Controls" by name below comes after both
        // builders have run and may find nothing, which is why the list allows null.
        var settings = UiKit.Page(pause, "Settings", active: false);
        SettingsPageBuilder.Build(settings, panel, audio);
        var controls = ControlsPageBuilder.Build(pause, panel).Owner;
        // The settings page's own way to Controls & Display comes back to it; this one to the menu.
        menu.subPages = new SceneObject?[] { settings, controls, pause.Transform.Find("Controls")?.Owner };
        FrontUi.Button(panel, "Settings_Btn", "SETTINGS", new Vector2(lx, -10), new Vector2(w, 64), "OpenSettings", () => menu.Open(settings), ButtonKind.Secondary);
        FrontUi.Button(panel, "Controls_Btn", "CONTROLS & DISPLAY", new Vector2(lx, 65), new Vector2(w, 64), "OpenControls", () => menu.Open(controls), ButtonKind.Secondary, 26);
        // Home and Quit share one row: 184 wide and 98 to either side of the column's centre, they
        // span -440 to -256 and -244 to -60. This leaves a gap of 12 and keeps the outer edges in
        // line with the wide buttons.
        FrontUi.Button(panel, "Home_Btn", "HOME", new Vector2(lx - 98, 140), new Vector2(184, 64), "Home", page.Home, ButtonKind.Secondary);
        FrontUi.Button(panel, "Quit_Btn", "QUIT TO DESKTOP", new Vector2(lx + 98, 140), new Vector2(184, 64), nameof(PauseMenu.QuitToDesktop), menu.QuitToDesktop, ButtonKind.Secondary, 20);
        FrontUi.Button(panel, "MoreGames_Btn", "MORE GAMES", new Vector2(lx, 220), new Vector2(w, 56), "moregames", page.moregames, ButtonKind.Ghost, 24);

        // The bindings in use, read again each time the page opens.
        const float rx = 250;
        FrontUi.Text(panel, "BindingsHeading", "CONTROLS", new Vector2(rx - 120, -165), new Vector2(200, 34), 24, UiTheme.Gold, TextAlign.Left);
        FrontUi.Text(panel, "KeysHeading", "KEYS", new Vector2(rx + 50, -165), new Vector2(150, 34), 20, UiTheme.Gold);
        FrontUi.Text(panel, "PadHeading", "GAMEPAD", new Vector2(rx + 175, -165), new Vector2(120, 34), 20, UiTheme.Gold);
        // The row count comes from PauseMenu.Rows, and the three arrays run parallel to it: index
        // i is the same binding in each. A new entry there gets its texts here without further
        // change.
        int rows = PauseMenu.Rows.Length;
        menu.bindingNames = new UiText[rows];
        menu.bindingKeys = new UiText[rows];
        menu.bindingPads = new UiText[rows];
        for (int i = 0; i < rows; i++)
        {
            // Rows are 34 apart from -125, so the tenth is at 181. An eleventh, at 215, would run
            // into the hint line at 230.
            float y = -125 + i * 34;
            menu.bindingNames[i] = FrontUi.Text(panel, "Binding" + i, "", new Vector2(rx - 120, y), new Vector2(200, 30), 20, align: TextAlign.Left);
            menu.bindingKeys[i] = FrontUi.Text(panel, "BindingKey" + i, "", new Vector2(rx + 50, y), new Vector2(170, 30), 20, UiTheme.TextDim);
            menu.bindingPads[i] = FrontUi.Text(panel, "BindingPad" + i, "", new Vector2(rx + 175, y), new Vector2(120, 30), 20, UiTheme.TextDim);
        }
        FrontUi.Text(panel, "PauseKeys", "Escape or Start pauses and goes back", new Vector2(rx, 230), new Vector2(420, 30), 18, UiTheme.TextDim);

        page.loadingPage = FrontUi.LoadingPage(pause, "loadingPage", inGame: true);
        // Added only now because the menu's arrays and sub-pages, and the loading page, have to be
        // in place first.
        pause.Add(page);
        pause.Add(menu);
        return page;
    }
}
/// <summary>Pops a page's panel in with an elastic scale each time the page shows, on unscaled time.</summary>
public sealed class PopIn : Component
{
    /// <summary>
    /// May be null, in which case the page appears without the animation. Give it the panel rather
    /// than the page's root.
    /// </summary>
    public SceneObject? Target;

    public override void OnEnabled()
    {
        if (Target == null) return;
        // Starts at 0.6 of full size and springs back to the panel's own scale. Ignoring the time
        // scale lets it finish even when game time is slowed or stopped.
        Tween.ScaleFrom(Target, new TweenArgs { scale = new Vector3(0.6f), speed = 2.5f, easetype = EaseType.easeOutElastic, ignoretimescale = true });
    }
}

/// <summary>Keeps the pointer free while its page shows (the level captures it for looking around).</summary>
public sealed class FreePointer : Component
{
    /// <summary>
    /// Written every frame rather than once, so a capture made earlier in the frame does not last.
    /// It never captures the pointer again itself; that is left to the level once the page is gone.
    /// </summary>
    public override void OnLateFrame() => Engine.Input.CursorCaptured = false;
}
