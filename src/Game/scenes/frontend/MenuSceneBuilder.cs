/*
 * Builds the menu scene: a street with a drifting camera behind a canvas of pages that all start
 * hidden, and MainScript to open the first one. The Build methods follow one pattern: make the
 * page's script, bind its methods to new buttons, fill its fields with the finished objects, then
 * add it to the page. Empty pages are created before their contents because the scripts refer to
 * one another's pages. The spin wheel has three cooperating parts, the wheel, its controller for
 * prizes and a timer that sits under the main menu. GunNotice and PrizeSound act when their
 * pop-ups are enabled.
 */
using System.Globalization;
using System.Numerics;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>
/// "Menu": the street behind a stack of pages. Main menu, mode selection and level selection replace
/// one another; settings replaces the menu; the spin wheel, the update pop-up and the exit
/// confirmation open over it.
/// </summary>
public static class MenuSceneBuilder
{
    public static void Build(Scene scene)
    {
        var e = scene.Engine;
        StreetSet.Build(scene, 80f, 6, 9, new Vector3(-4.2f, 0, 9f), new Vector3(3.6f, 0, 12f), new Vector3(-1.0f, 0, 19f));
        MenuBackdrop.Camera(e, new Vector3(-1.2f, 1.6f, -1f), new Vector3(0.5f, 1.4f, 30f), drift: 0.35f);
        var audio = MenuBackdrop.Music(e);

        var canvas = UiKit.Canvas(e, "Canvas");
        var shade = UiKit.Backdrop(canvas, "Shade", new ColorRgba(0, 0, 0, 110));
        // The shade darkens the street and must not catch the pointer.
        shade.Get<UiImage>()!.BlocksPointer = false;

        // Created early because the page builders below need a reference to it; its place in the
        // drawing order is put right afterwards.
        var loading = FrontUi.LoadingPage(canvas, "Loadingpage");
        // Built hidden like the other pages: MainScript shows the one this load opens on, so the
        // menu page runs its enable steps (banner, version check, spin availability) only when shown.
        var main = UiKit.Page(canvas, "MainMenu", active: false);
        var mode = UiKit.Page(canvas, "ModeSelection", active: false);
        var levels = UiKit.Page(canvas, "LevelSelection", active: false);
        var settings = UiKit.Page(canvas, "Settings", active: false);
        // Loading draws over every page.
        loading.Transform.SetAsLastSibling();

        // The returned script is needed twice more: the update pop-up binds its buttons to it, and
        // the page links are filled in below.
        var menu = BuildMain(main, e);
        var modeSel = BuildMode(mode, levels, loading);
        BuildLevels(levels, main, loading);
        CustomLevelsPageBuilder.Attach(levels, loading);
        SettingsPageBuilder.Build(settings, main, audio);
        var spin = BuildSpin(canvas, main);
        var version = BuildVersion(canvas, menu);
        var exit = BuildExit(canvas);
        // Repeated because the spin, update and exit pages have joined the canvas since the first
        // call and would otherwise draw over the loading page.
        loading.Transform.SetAsLastSibling();

        // The links can be set only now that the pages exist. The script already sits on the main
        // page, but that page is still hidden, so its enable steps have not run without them.
        menu.Menupage = main;
        menu.setingspage = settings;
        menu.spinPage = spin;
        menu.exitPage = exit;
        menu.modeselectionpage = mode;
        menu.VersionPage = version;

        // Comes last because it opens a page, and by then the pages have to be complete.
        var starter = e.Create("MainScript");
        starter.Add(new MainScript { mainMenuPage = main, modeSelectionPage = mode, levelSelectionPage = levels });
    }

    // ---------------- main menu ----------------

    private static MenuScript BuildMain(SceneObject page, Engine e)
    {
        // Made before the buttons, which bind to its methods, and added to the page at the end,
        // when its fields are set.
        var menu = new MenuScript();
        var title = FrontUi.Title(page, "Title", "ZOMBIE SIEGE", new Vector2(0, -210), 112, new ColorRgba(214, 40, 32));
        FrontUi.Text(page, "Tagline", "Hold the streets. Take the city back.", new Vector2(0, -130), new Vector2(800, 40), 28, UiTheme.TextDim);

        var play = FrontUi.Button(page, "Play_Btn", "PLAY", new Vector2(0, 0), new Vector2(400, 104), nameof(MenuScript.Play_Btn), menu.Play_Btn, fontSize: 48);
        play.Owner.Add(new Pulse { Amount = 0.025f, Rate = 0.7f });
        var settingsBtn = FrontUi.Button(page, "Settings_Btn", "SETTINGS", new Vector2(-230, 150), new Vector2(210, 70), nameof(MenuScript.Settings_Btn), menu.Settings_Btn, ButtonKind.Secondary, 26);
        var more = FrontUi.Button(page, "More_Btn", "MORE GAMES", new Vector2(0, 150), new Vector2(210, 70), nameof(MenuScript.More_Btn), menu.More_Btn, ButtonKind.Secondary, 26);
        var exitBtn = FrontUi.Button(page, "Exit_Btn", "EXIT", new Vector2(230, 150), new Vector2(210, 70), nameof(MenuScript.OnClickExitBtn), menu.OnClickExitBtn, ButtonKind.Secondary, 26);

        var spin = FrontUi.Button(page, "Spin_Btn", "DAILY SPIN", new Vector2(-40, 0), new Vector2(230, 84), nameof(MenuScript.Spin_Page), menu.Spin_Page, ButtonKind.Gold, 28, ax: 1f, ay: 0.5f);
        // The offset of −40 is thus measured from the button's right side to the page's right
        // edge.
        spin.Owner.Get<UiBox>()!.Pivot = new Vector2(1f, 0.5f);
        FrontUi.Coin(spin.Owner, "Coin", new Vector2(-10, -30), 44, ax: 0f, ay: 0f);

        CashBadge(page, new Vector2(-30, 28));
        PromoSlots.Thumbnail(page, new Vector2(30, -30), 0f, 1f);
        FrontUi.Text(page, "Version", "v" + MenuScript.AppVersion, new Vector2(-20, -14), new Vector2(200, 30), 20, UiTheme.TextDim, TextAlign.Right, 1f, 1f);

        // The script works with the objects and not with the button components, hence Owner below.
        menu.title = title;
        menu.settingsbtn = settingsBtn.Owner;
        menu.morebtn = more.Owner;
        menu.exitbtn = exitBtn.Owner;
        menu.spinBtn = spin.Owner;
        page.Add(menu);
        return menu;
    }

    /// <summary>The cash counter in the top-right corner.</summary>
    public static void CashBadge(SceneObject page, Vector2 offset)
    {
        // The offset counts from the page's top-right corner, with negative x to the left and
        // positive y down: (-30, 28) is 30 in from the right and 28 below the top.
        var badge = UiKit.Panel(page, "Cash", new ColorRgba(0, 0, 0, 150), offset, new Vector2(230, 56), 1f, 0f);
        badge.Get<UiImage>()!.CornerRadius = 28;
        badge.Get<UiImage>()!.BlocksPointer = false;
        FrontUi.Coin(badge, "Coin", new Vector2(6, 0), 44, 0f, 0.5f);
        var text = FrontUi.Text(badge, "Amount", "0", new Vector2(-18, 0), new Vector2(160, 50), 30, UiTheme.Gold, TextAlign.Right, 1f, 0.5f);
        // The label component gets the text directly and nothing is returned, so a page needs no
        // further wiring to have a counter.
        badge.Add(new CashLabel { Text = text });
    }

    private static SceneObject BuildVersion(SceneObject canvas, MenuScript menu)
    {
        // The modal comes as two objects: the page is what gets shown and hidden, and the panel is
        // the box that holds the contents and carries the tween.
        var (page, panel) = FrontUi.Modal(canvas, "VersionPage", new Vector2(620, 330));
        FrontUi.Title(panel, "Title", "UPDATE AVAILABLE", new Vector2(0, -100), 46);
        FrontUi.Text(panel, "Message", "A new version of the game is out with fixes and new content.", new Vector2(0, -15), new Vector2(540, 80), 26, UiTheme.TextDim);
        FrontUi.Button(panel, "Update_Btn", "UPDATE", new Vector2(-125, 95), new Vector2(220, 72), nameof(MenuScript.VersionPopUpdate), menu.VersionPopUpdate);
        var later = FrontUi.Button(panel, "Later_Btn", "LATER", new Vector2(125, 95), new Vector2(220, 72), nameof(MenuScript.CloseVersionPop), menu.CloseVersionPop, ButtonKind.Secondary);
        panel.Add(new Set_Tween());
        // Escape does the same as the Later button, so both ways of closing go through
        // CloseVersionPop.
        FrontUi.BackOnEscape(page, later);
        return page;
    }

    private static SceneObject BuildExit(SceneObject canvas)
    {
        var (page, panel) = FrontUi.Modal(canvas, "ExitPage", new Vector2(600, 300));
        // Can be added at once, unlike the other scripts here, since no fields have to be filled
        // afterwards.
        var exit = page.Add(new exitpage());
        FrontUi.Title(panel, "Title", "LEAVE THE CITY?", new Vector2(0, -80), 48);
        FrontUi.Text(panel, "Message", "The dead will still be here when you come back.", new Vector2(0, -10), new Vector2(520, 60), 24, UiTheme.TextDim);
        FrontUi.Button(panel, "Yes_Btn", "QUIT", new Vector2(-120, 80), new Vector2(200, 70), nameof(exitpage.Yes), exit.Yes, ButtonKind.Secondary);
        FrontUi.Button(panel, "No_Btn", "STAY", new Vector2(120, 80), new Vector2(200, 70), nameof(exitpage.No), exit.No);
        panel.Add(new Set_Tween());
        return page;
    }

    // ---------------- mode selection ----------------

    private static ModeSelection BuildMode(SceneObject page, SceneObject levels, SceneObject loading)
    {
        var mode = new ModeSelection { LevelSectionPage = levels, Loadingpage = loading };
        FrontUi.Title(page, "Title", "SELECT MODE", new Vector2(0, -250), 72);

        // The 25 is plain text and does not follow SceneNames.CareerLevels, so a change in the
        // number of levels has to be made here as well.
        var career = ModeCard(page, "Career_Btn", "CAREER", "25 levels, one after another", new Vector2(-240, -10), nameof(ModeSelection.CareerMode), mode.CareerMode, FrontUi.Blood);
        var survival = ModeCard(page, "Survival_Btn", "SURVIVAL", "Endless waves. How long can you last?", new Vector2(240, -10), nameof(ModeSelection.SurvivalMode), mode.SurvivalMode, new ColorRgba(90, 60, 140));
        // A child of the survival card added after its texts, so it covers them. The script
        // receives it as Lock to show or hide.
        var lockObj = UiKit.Backdrop(survival.Owner, "Lock", new ColorRgba(0, 0, 0, 170));
        FrontUi.Padlock(lockObj, "Padlock", new Vector2(0, -20), 80);

        var home = FrontUi.Button(page, "Home_Btn", "‹ BACK", new Vector2(30, 30), new Vector2(170, 60), nameof(ModeSelection.BackBtn), mode.BackBtn, ButtonKind.Ghost, 26, 0f, 0f);
        FrontUi.BackOnEscape(page, home);

        var info = FrontUi.Text(page, "Info", "", new Vector2(0, 250), new Vector2(980, 90), 24, UiTheme.TextDim);
        info.Owner.Add(new textcheck { isModelSelection = true, Delay = 0.6f });

        // The pop-up is a child of the mode page, so it disappears with that page.
        var (pop, panel) = FrontUi.Modal(page, "SurvivalPopup", new Vector2(660, 400));
        var info2 = pop.Add(new Load_Info());
        FrontUi.Title(panel, "Title", "SURVIVAL", new Vector2(0, -140), 52, new ColorRgba(170, 130, 240));
        // The 28 seconds, the hundred kills and the 10 cash are fixed words, not values read from
        // the game's rules, and must be kept in step with them by hand.
        FrontUi.Text(panel, "Message",
            "Waves keep coming every 28 seconds and a boss joins after every hundred kills. You earn 10 cash for each second you survive.",
            new Vector2(0, -30), new Vector2(580, 140), 26);
        FrontUi.Button(panel, "Survive_Btn", "START SURVIVAL", new Vector2(-130, 125), new Vector2(260, 72), nameof(ModeSelection.SetSurvival), mode.SetSurvival, fontSize: 26);
        var ok = FrontUi.Button(panel, "Ok_Btn", "NOT NOW", new Vector2(150, 125), new Vector2(200, 72), nameof(Load_Info.Ok_Btn), info2.Ok_Btn, ButtonKind.Secondary, 26);
        panel.Add(new Set_Tween());
        // With the pop-up open, Escape is tied to its Not Now button, apart from the page's own
        // back button.
        FrontUi.BackOnEscape(pop, ok);

        mode.careermodeBtn = career.Owner;
        mode.SurvivalModeBtn = survival.Owner;
        mode.HomeBtn = home.Owner;
        mode.Lock = lockObj;
        mode.PopObj = pop;
        page.Add(mode);
        return mode;
    }

    /// <summary>
    /// The button is made with an empty label and dressed with its own band and texts, so the whole
    /// card is one click area. The op string names the handler that action points to.
    /// </summary>
    private static UiButton ModeCard(SceneObject page, string name, string title, string line, Vector2 pos, string op, Action action, ColorRgba tint)
    {
        var btn = FrontUi.Button(page, name, "", pos, new Vector2(420, 300), op, action, ButtonKind.Secondary);
        var img = btn.Owner.Get<UiImage>()!;
        img.Color = new ColorRgba(24, 26, 30, 235);
        img.CornerRadius = 22;
        var band = UiKit.Panel(btn.Owner, "Band", tint, new Vector2(0, 0), new Vector2(0, 120), 0.5f, 0f);
        // Anchored to both top corners, the band takes its width from the card. The size of −16
        // makes it 404 wide on the 420 card, 8 units in from each side, to match the 8 units from
        // the top.
        band.Get<UiBox>()!.AnchorMin = new Vector2(0, 0);
        band.Get<UiBox>()!.AnchorMax = new Vector2(1, 0);
        band.Get<UiBox>()!.Pivot = new Vector2(0.5f, 0);
        band.Get<UiBox>()!.Size = new Vector2(-16, 120);
        band.Get<UiBox>()!.Position = new Vector2(0, 8);
        // The band lies over part of the button and would otherwise take clicks meant for the
        // card.
        band.Get<UiImage>()!.BlocksPointer = false;
        FrontUi.Title(btn.Owner, "Name", title, new Vector2(0, -82), 56);
        FrontUi.Text(btn.Owner, "Line", line, new Vector2(0, 40), new Vector2(380, 70), 26, UiTheme.Text);
        FrontUi.Text(btn.Owner, "Go", "SELECT ›", new Vector2(0, 108), new Vector2(380, 40), 24, UiTheme.Gold);
        return btn;
    }

    // ---------------- level selection ----------------

    private static void BuildLevels(SceneObject page, SceneObject main, SceneObject loading)
    {
        // Filled in two steps: the pages it already knows here, the rest at the end of the method
        // when the objects exist.
        var sel = new LevelSelection { MenuObj = main, Loadingpage = loading };
        FrontUi.Title(page, "Title", "SELECT LEVEL", new Vector2(0, -270), 68);

        var setup1 = UiKit.Page(page, "LevelSetup1");
        var setup2 = UiKit.Page(page, "LevelSetup2");
        // The second set of levels waits 1600 units to the right, the same place as rightTarget,
        // so just the first set is in view at the start.
        setup2.Get<UiBox>()!.Position = new Vector2(1600, 0);
        // The three targets are empty markers for the places where a set can stand: off to the
        // left, in view and off to the right.
        var left = Target(page, "LeftTarget", -1600);
        var center = Target(page, "centertarget", 0);
        var right = Target(page, "rightTarget", 1600);

        var levels = new SceneObject[SceneNames.CareerLevels];
        var locks = new SceneObject[SceneNames.CareerLevels];
        for (int j = 0; j < SceneNames.CareerLevels; j++)
        {
            int n = j + 1;
            // The first 15 levels fill the first set in three rows of five, and the remaining ones
            // go in the second set, laid out for two rows. More than 25 levels would need a new
            // split and row count.
            bool first = j < 15;
            int slot = first ? j : j - 15;
            int col = slot % 5, row = slot / 5;
            int rows = first ? 3 : 2;
            // Centres the grid on the page, 10 units low. Level 8 has slot 7, column 2 and row 1
            // of 3, which gives (0, 10). Level 16 has slot 0 in a grid of 2 rows, which gives
            // (-340, -65).
            var pos = new Vector2((col - 2) * 170, (row - (rows - 1) / 2f) * 150 + 10);
            var btn = FrontUi.Button(first ? setup1 : setup2, "Level" + n, "", pos, new Vector2(140, 124), nameof(LevelSelection.LevelBtn), () => { }, ButtonKind.Secondary);
            // The button helper wants a handler without arguments, so it got an empty one. That is
            // cleared and replaced by a binding that passes the level number to the shared
            // LevelBtn.
            btn.Bindings.Clear();
            btn.Bind(nameof(LevelSelection.LevelBtn), n, sel.LevelBtn);
            // Level 1 alone starts open, and the lock panel below uses the same test. The two must
            // agree, or a button would look locked and still react, or the reverse.
            btn.Interactable = n == 1;
            var img = btn.Owner.Get<UiImage>()!;
            img.Color = new ColorRgba(40, 36, 36, 240);
            img.CornerRadius = 20;
            FrontUi.Text(btn.Owner, "Number", n.ToString(CultureInfo.InvariantCulture), new Vector2(0, -4), new Vector2(120, 70), 52);
            int gun = LevelSelection.GunNeeded(n);
            // GunNeeded gives 0 for a level without a gun requirement, and such a level gets no
            // label. Otherwise the name comes from the same card the weapon screen shows.
            if (gun != 0) FrontUi.Text(btn.Owner, "Needs", GunCatalog.Get(gun).Name.ToUpperInvariant(), new Vector2(0, -48), new Vector2(130, 24), 15, UiTheme.Gold);
            var lockObj = UiKit.Panel(btn.Owner, "Lock", new ColorRgba(8, 8, 10, 170), Vector2.Zero, Vector2.Zero, active: n != 1);
            lockObj.Get<UiBox>()!.Stretch();
            lockObj.Get<UiImage>()!.CornerRadius = 20;
            // The lock is just a picture; whether the level can be pressed is decided by
            // Interactable.
            lockObj.Get<UiImage>()!.BlocksPointer = false;
            FrontUi.Padlock(lockObj, "Padlock", new Vector2(0, 38), 36);
            // Both arrays are indexed from 0, so level n is at n − 1.
            levels[j] = btn.Owner;
            locks[j] = lockObj;
        }
        // The marker: a gold ring over the newest open level.
        var flash = page.Engine.Create("flashIcon", page);
        var fb = flash.Add(new UiBox());
        // Together with the scale of 0.7 set below, this comes to about 161 by 144 units, roughly
        // 10 more on each side than the 140 by 124 button.
        fb.Size = new Vector2(230, 206);
        // The marker sits off the button's centre by its placement; the ring makes up for it so it frames the button.
        var ring = UiKit.Panel(flash, "Ring", ColorRgba.Clear, new Vector2(-8 / 0.7f, -9 / 0.7f), new Vector2(230, 206));
        var ri = ring.Get<UiImage>()!;
        ri.Outline = 5;
        ri.OutlineColor = UiTheme.Gold;
        ri.CornerRadius = 26;
        // The ring lies over a level button, which has to stay clickable through it.
        ri.BlocksPointer = false;
        ring.Add(new Pulse { Amount = 0.05f, Rate = 1.4f });
        // Starts on level 1. Scale and position are set after the move, so they count from the
        // button and not from the page.
        flash.Transform.SetParent(levels[0].Transform, keepWorld: false);
        flash.Transform.LocalScale = new Vector3(0.7f, 0.7f, 0.7f);
        // This offset is what the ring cancels: its own −8 / 0.7 shrinks by the scale of 0.7 to
        // −8, and likewise −9 for the height. A change to this offset or the scale must be carried
        // over to the ring.
        fb.Position = new Vector2(8, 9);

        var next = FrontUi.Button(page, "Next_Btn", "›", new Vector2(-24, 10), new Vector2(84, 150), nameof(LevelSelection.RightBtn), sel.RightBtn, ButtonKind.Ghost, 72, 1f, 0.5f);
        var prev = FrontUi.Button(page, "Prev_Btn", "‹", new Vector2(24, 10), new Vector2(84, 150), nameof(LevelSelection.LeftBtn), sel.LeftBtn, ButtonKind.Ghost, 72, 0f, 0.5f);
        // The first set is in view at the start, so there is nothing to go back to.
        prev.Owner.SetActive(false);
        var back = FrontUi.Button(page, "Back_Btn", "‹ BACK", new Vector2(30, 30), new Vector2(170, 60), nameof(LevelSelection.Backbtn), sel.Backbtn, ButtonKind.Ghost, 26, 0f, 0f);
        FrontUi.BackOnEscape(page, back);
        CashBadge(page, new Vector2(-30, 28));

        var (gunPage, panel) = FrontUi.Modal(page, "gunPage", new Vector2(660, 360));
        FrontUi.Title(panel, "Title", "A BETTER GUN IS NEEDED", new Vector2(0, -120), 42);
        var msg = FrontUi.Text(panel, "Message", "", new Vector2(0, -20), new Vector2(580, 110), 27);
        // On the page itself, so the text is worked out when the notice is shown.
        gunPage.Add(new GunNotice { Message = msg });
        FrontUi.Button(panel, "Weapons_Btn", "GO TO WEAPONS", new Vector2(0, 110), new Vector2(320, 76), nameof(LevelSelection.HideGunpage), sel.HideGunpage, ButtonKind.Gold, 28);
        panel.Add(new Set_Tween());
        // Escape merely hides the notice, while the button above runs HideGunpage.
        gunPage.Add(new EscapeBack { Action = () => gunPage.SetActive(false) });

        sel.Levels = levels;
        sel.LevelLocks = locks;
        sel.flashIcon = flash;
        sel.LevelSetup1 = setup1;
        sel.LevelSetup2 = setup2;
        sel.LeftTarget = left;
        sel.centertarget = center;
        sel.rightTarget = right;
        sel.nextbtn = next.Owner;
        sel.prevbtn = prev.Owner;
        sel.gunPage = gunPage;
        // The page is still hidden here, and the script has its arrays, markers and buttons before
        // it is first shown.
        page.Add(sel);
    }

    /// <summary>
    /// An object with a box of no size: it shows nothing and just holds a position that can be read
    /// from the layout.
    /// </summary>
    private static SceneObject Target(SceneObject page, string name, float x)
    {
        var o = page.Engine.Create(name, page);
        o.Add(new UiBox { Size = Vector2.Zero, Position = new Vector2(x, 0) });
        return o;
    }

    // ---------------- settings ----------------

    // ---------------- spin wheel ----------------

    private static SceneObject BuildSpin(SceneObject canvas, SceneObject main)
    {
        var e = canvas.Engine;
        var page = UiKit.Backdrop(canvas, "SpinPage", new ColorRgba(6, 6, 10, 215), active: false);
        // The controller and the timer are made first because the sectors take the controller's
        // handlers and the Close button takes the timer's method.
        var controller = new SpinWheelController();
        var timer = new TimerCount { mainobj = page };

        // The wheel: a painted picture that turns, its prize labels riding on it, the pointer on top.
        var wheelObj = e.Create("Wheel", page);
        var wb = wheelObj.Add(new UiBox { Position = new Vector2(-190, 20), Size = new Vector2(470, 470) });
        // Made before the face and larger than it, 540 against 470, so it shows as a halo around
        // the wheel.
        var glow = UiKit.Panel(wheelObj, "Glow", new ColorRgba(242, 190, 60, 40), Vector2.Zero, new Vector2(540, 540), shape: ImageShape.Circle);
        glow.Get<UiImage>()!.BlocksPointer = false;
        glow.Add(new Pulse { Amount = 0.03f, Rate = 0.5f });
        var face = UiKit.Panel(wheelObj, "Face", ColorRgba.White, Vector2.Zero, Vector2.Zero, shape: ImageShape.Rect);
        face.Get<UiBox>()!.Stretch();
        var faceImg = face.Get<UiImage>()!;
        faceImg.BlocksPointer = false;
        var wheel = wheelObj.Add(new SpinWheel { SpinDuration = 4.6f, Turns = 6 });
        // The weights add up to 100, so they read as percentages: taken as shares, 22 in 100 spins
        // give 100 cash, 2 give 1000, and the average prize is 370.
        float[] weights = { 22, 18, 15, 12, 10, 8, 6, 4, 3, 2 };
        var colors = new[] { new ColorRgba(150, 26, 22), new ColorRgba(44, 46, 52) };
        // Handler i has to pay the amount on sector i, so the order of this list is tied to the
        // order of the sectors, and it needs at least ten entries.
        var handlers = controller.Handlers;
        for (int i = 0; i < 10; i++)
            wheel.Sectors.Add(new WheelSector
            {
                Label = ((i + 1) * 100).ToString(CultureInfo.InvariantCulture),
                Weight = weights[i],
                Color = i == 9 ? new ColorRgba(214, 160, 40) : colors[i % 2],
                Handler = handlers[i],
            });
        // The labels start at the wheel's centre; WheelView gets them with a radius to place them
        // by.
        var labels = new UiText[10];
        for (int i = 0; i < 10; i++)
        {
            labels[i] = FrontUi.Text(wheelObj, "Prize" + (i + 1), wheel.Sectors[i].Label, Vector2.Zero, new Vector2(110, 40), i == 9 ? 30 : 28,
                i == 9 ? new ColorRgba(50, 30, 8) : UiTheme.Text);
        }
        // The amounts again as numbers, by the same formula as the sector labels. Sectors,
        // handlers, labels and prizes are matched by index, so a change to one of them has to be
        // made in all four.
        var prizes = new int[10];
        for (int i = 0; i < 10; i++) prizes[i] = (i + 1) * 100;
        wheelObj.Add(new WheelView { Wheel = wheel, Face = faceImg, Labels = labels, Prizes = prizes, LabelRadius = 0.66f });
        // Hub and pointer come after the face and labels so that they draw over them. Both hang on
        // the wheel object and not on the face.
        var hub = UiKit.Panel(wheelObj, "Hub", new ColorRgba(30, 28, 26), Vector2.Zero, new Vector2(84, 84), shape: ImageShape.Circle);
        hub.Get<UiImage>()!.Outline = 4;
        hub.Get<UiImage>()!.OutlineColor = UiTheme.Gold;
        FrontUi.Coin(hub, "Coin", Vector2.Zero, 46);
        var pointer = UiKit.Panel(wheelObj, "Pointer", UiTheme.Gold, new Vector2(0, -12), new Vector2(30, 64), 0.5f, 0f);
        pointer.Get<UiImage>()!.Outline = 3;
        pointer.Get<UiImage>()!.OutlineColor = new ColorRgba(90, 50, 10);
        pointer.Get<UiImage>()!.CornerRadius = 12;
        UiKit.Panel(pointer, "Tip", new ColorRgba(120, 20, 16), new Vector2(0, 16), new Vector2(12, 12), shape: ImageShape.Circle);

        // The side panel: title, cash, the spin buttons and the countdown.
        var side = FrontUi.Panel(page, "Side", new Vector2(350, 20), new Vector2(440, 500));
        FrontUi.Title(side, "Title", "DAILY SPIN", new Vector2(0, -190), 56, UiTheme.Gold);
        FrontUi.Text(side, "Line", "A free spin every 24 hours.\nWin up to 1000 cash!", new Vector2(0, -115), new Vector2(400, 70), 23, UiTheme.TextDim);
        var cashRow = UiKit.Panel(side, "CashRow", new ColorRgba(0, 0, 0, 140), new Vector2(0, -40), new Vector2(260, 58));
        cashRow.Get<UiImage>()!.CornerRadius = 29;
        FrontUi.Coin(cashRow, "Coin", new Vector2(8, 0), 44, 0f, 0.5f);
        var total = FrontUi.Text(cashRow, "TotalCoins", "", new Vector2(-20, 0), new Vector2(190, 50), 30, UiTheme.Gold, TextAlign.Right, 1f, 0.5f);

        var spinBtn = FrontUi.Button(side, "SpinBtn", "SPIN FREE", new Vector2(0, 70), new Vector2(320, 90), nameof(SpinWheel.StartSpinning), wheel.StartSpinning, ButtonKind.Gold, 36);
        spinBtn.Owner.Add(new Pulse { Amount = 0.04f, Rate = 1f });
        // Shares its place with the free spin button but calls another method, so it starts hidden
        // and the two should not be visible at once.
        var spinBtn2 = FrontUi.Button(side, "SpinBtn2", "SPIN", new Vector2(0, 70), new Vector2(320, 90), nameof(SpinWheel.StartSpinning2), wheel.StartSpinning2, ButtonKind.Gold, 36);
        spinBtn2.Owner.SetActive(false);
        // The countdown and the video button start hidden; the timer gets both, along with the two
        // spin buttons.
        var countdown = FrontUi.Text(side, "Countdown", "", new Vector2(0, 40), new Vector2(400, 40), 26, UiTheme.Text);
        countdown.Owner.SetActive(false);
        var watch = FrontUi.Button(side, "WatchVidBtn", "WATCH A VIDEO TO SPIN", new Vector2(0, 115), new Vector2(360, 76), nameof(SpinWheel.StartSpinningFreeAds), wheel.StartSpinningFreeAds, fontSize: 26);
        watch.Owner.SetActive(false);
        // Closing goes through the timer, which holds this page as mainobj, and Escape is bound to
        // the same button.
        var close = FrontUi.Button(side, "Close_Btn", "CLOSE", new Vector2(0, 205), new Vector2(220, 60), nameof(TimerCount.disableSpin), timer.disableSpin, ButtonKind.Secondary, 24);
        FrontUi.BackOnEscape(page, close);

        // The prize pop-up.
        var reward = UiKit.Backdrop(page, "RewardPanel", new ColorRgba(0, 0, 0, 120), active: false);
        var content = FrontUi.Panel(reward, "Content", new Vector2(0, 0), new Vector2(480, 300));
        content.Get<UiImage>()!.OutlineColor = UiTheme.Gold;
        content.Get<UiImage>()!.Outline = 3;
        FrontUi.Title(content, "Title", "YOU WON", new Vector2(0, -90), 52, UiTheme.Gold);
        FrontUi.Coin(content, "Coin", new Vector2(-95, 20), 70);
        var won = FrontUi.Text(content, "Rewarded_Coins", "", new Vector2(40, 20), new Vector2(220, 80), 64, UiTheme.Gold);
        FrontUi.Text(content, "Line", "cash added", new Vector2(0, 100), new Vector2(300, 36), 24, UiTheme.TextDim);
        reward.Add(new rewardPanel());
        reward.Add(new PrizeSound());

        // The timer sits under the main menu and not on the spin page, so it can run while the
        // spin page is closed. It needs the main menu to be active.
        var timerObj = e.Create("SpinTimer", main);
        timer.timertextz = countdown;
        timer.WatchVidBtn = watch.Owner;
        timer.SpinBtn = spinBtn.Owner;
        timer.SpinBtn2 = spinBtn2.Owner;
        timerObj.Add(timer);

        // The controller has to have these before the page is first opened; the page is still
        // hidden when the controller is added to it.
        controller.rewardpanel = reward;
        controller.Rewarded_Coins = won;
        controller.TotalCoins = total;
        page.Add(controller);
        return page;
    }
}

/// <summary>Fills the gun notice with the level's gun.</summary>
public sealed class GunNotice : Component
{
    public UiText? Message;

    /// <summary>
    /// Runs as the notice is shown, so LevelSelection's static gunTounlock and selectedLevel have
    /// to be set before the page is activated. Changing them while it is open does not update the
    /// text.
    /// </summary>
    public override void OnEnabled()
    {
        if (Message == null) return;
        // A value of 0 means no gun is recorded, and gun 2 is named instead. GunCatalog.Get clamps
        // other numbers into the table, so the lookup stays in range.
        var gun = GunCatalog.Get(LevelSelection.gunTounlock == 0 ? 2 : LevelSelection.gunTounlock);
        var loc = Engine.Services.Get<Localization>();
        // The English sentence is itself the term, so editing it also changes the key that
        // translations are found by. The gun's name is translated separately and falls back to its
        // plain name when there is no Localization or no translation.
        Message.SetTerm("Level {0} needs the {1}. Unlock it on the weapon screen, then come back.",
            LevelSelection.selectedLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), loc?.GetTranslation(gun.Name) ?? gun.Name);
    }
}

/// <summary>Plays the prize jingle when the pop-up shows.</summary>
public sealed class PrizeSound : Component
{
    /// <summary>
    /// Goes through the shared audiocontrol and needs no sound source on the pop-up; it plays again
    /// on each showing, at volume 0.9.
    /// </summary>
    public override void OnEnabled() => audiocontrol.PlayEffect(Engine, FrontendSounds.Prize, 0.9f);
}
