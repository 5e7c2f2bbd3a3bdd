/*
 * Sets up the weapon screen in code: a dark room with a lit stand, the gun models on a swaying
 * turntable, and a canvas with cards, price, buttons and short notices. Build makes the
 * Car_Selection script first, because the buttons take its methods as handlers, then fills its
 * fields from the finished objects and adds it to the scene last. Models, cards, prices and price
 * texts are arrays in the order of GunCatalog, so index k − 1 means gun k in all of them. Details
 * and Stat turn a GunCard into a hidden panel with rating bars, and GunSway moves the turntable,
 * which carries the models with it.
 */
using System.Globalization;
using System.Numerics;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>"GunSelection": the gun turning on a lit stand in a dark armoury, with its card, price and buttons around it.</summary>
public static class GunSelectionSceneBuilder
{
    public static void Build(Scene scene)
    {
        var e = scene.Engine;
        var look = scene.Look;
        look.SkyTop = new ColorRgba(12, 12, 16);
        look.SkyBottom = new ColorRgba(30, 22, 24);
        look.FogColor = new ColorRgba(16, 14, 18);
        // The camera stands at z −3.1 and the wall's near face is at z 4.9, about 8 units away, so
        // the wall and racks lie just past the start of the fog while the gun stays clear of it.
        look.FogNear = 6f;
        look.FogFar = 24f;
        look.Ambient = new ColorRgba(50, 50, 60);
        look.SunColor = new ColorRgba(120, 120, 140);
        look.Clear = new ColorRgba(12, 12, 16);

        var room = e.Create("Armoury");
        StreetSet.Box(room, "Floor", new Vector3(0, -0.05f, 2), new Vector3(20, 0.1f, 20), new ColorRgba(36, 34, 34));
        StreetSet.Box(room, "Wall", new Vector3(0, 3, 5), new Vector3(20, 6, 0.2f), new ColorRgba(44, 40, 40));
        for (int i = -3; i <= 3; i++)
        {
            // The middle place stays empty so that nothing stands right behind the gun; crates and
            // racks end up at x ±2.4, ±4.8 and ±7.2.
            if (i == 0) continue;
            StreetSet.Box(room, "Crate", new Vector3(i * 2.4f, 0.4f, 4.2f), new Vector3(1.2f, 0.8f, 1f), new ColorRgba(70, 58, 40));
            StreetSet.Box(room, "Rack", new Vector3(i * 2.4f, 2.2f, 4.85f), new Vector3(1.8f, 0.08f, 0.2f), new ColorRgba(60, 60, 64));
        }
        var stand = e.Create("Stand", room);
        stand.Add(new MeshRenderer { Shape = MeshShape.Cylinder, Size = new Vector3(1.2f, 0.4f, 1.2f), Color = new ColorRgba(44, 46, 52) });
        // Half of the 0.4 height, so the stand rests on the floor, whose top is at y 0. The glow
        // ring is 0.04 wider than the stand and shows as a band around it.
        stand.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        var ringObj = Figures.Part(stand, "Glow", MeshShape.Cylinder, new Vector3(0, 0.17f, 0), new Vector3(1.24f, 0.03f, 1.24f), new ColorRgba(160, 30, 24), unlit: true);
        Figures.Part(stand, "Top", MeshShape.Cylinder, new Vector3(0, 0.2f, 0), new Vector3(1.1f, 0.03f, 1.1f), new ColorRgba(70, 72, 80));
        var spot = e.Create("Spot", room);
        spot.Transform.LocalPosition = new Vector3(0.3f, 2.2f, -1.4f);
        spot.Add(new PointLight { Color = new ColorRgba(255, 244, 226), Range = 6f, Intensity = 1.8f });
        var rim = e.Create("Rim", room);
        rim.Transform.LocalPosition = new Vector3(1.6f, 1.3f, 1.0f);
        rim.Add(new PointLight { Color = new ColorRgba(255, 70, 50), Range = 5f, Intensity = 1.3f });

        var cam = e.Create("Main Camera");
        cam.Transform.Position = new Vector3(-0.55f, 1.5f, -3.1f);
        // Position and target share x −0.55, so the view runs straight along z and the gun at x 0
        // sits off centre, which leaves room for the cards at the left edge.
        cam.Transform.LookAt(new Vector3(-0.55f, 0.62f, 0));
        cam.Add(new CameraView { FieldOfView = 42f });

        var turntable = e.Create("Turntable", room);
        // GunSway writes this position again on its frames with the same base height of 0.78, so a
        // new height has to be set in both places.
        turntable.Transform.LocalPosition = new Vector3(0, 0.78f, 0);
        turntable.Transform.LocalScale = new Vector3(1.35f, 1.35f, 1.35f);
        turntable.Add(new GunSway());
        int guns = GunCatalog.Count;
        var models = new SceneObject[guns];
        for (int g = 1; g <= guns; g++)
        {
            models[g - 1] = GunModels.Build(turntable, g);
            // All models are built up front and hidden. Nothing in this builder shows one; that is
            // left to the script that receives them below.
            models[g - 1].SetActive(false);
        }

        MenuBackdrop.Music(e);

        var canvas = UiKit.Canvas(e, "Canvas");
        // Made before the interface because the buttons need its methods, but not yet part of the
        // scene: its fields are still empty.
        var sel = new Car_Selection();
        var ui = UiKit.Page(canvas, "GunScreen");
        var top = UiKit.Panel(ui, "TopBar", new ColorRgba(0, 0, 0, 150), Vector2.Zero, new Vector2(0, 96), 0.5f, 0f, ImageShape.Rect);
        // The anchors span the whole top edge, so the width of 0 given above means no difference
        // from the page's width, and the bar follows any screen width at a height of 96.
        top.Get<UiBox>()!.AnchorMin = new Vector2(0, 0);
        top.Get<UiBox>()!.AnchorMax = new Vector2(1, 0);
        top.Get<UiBox>()!.Pivot = new Vector2(0.5f, 0);
        // The bar is decoration; it lets the pointer through to what lies beneath.
        top.Get<UiImage>()!.BlocksPointer = false;
        FrontUi.Title(ui, "Title", "CHOOSE YOUR GUN", new Vector2(0, -312), 46);
        var back = FrontUi.Button(ui, "Back_Btn", "‹ BACK", new Vector2(24, 18), new Vector2(170, 60), nameof(Car_Selection.BackBtn), sel.BackBtn, ButtonKind.Ghost, 26, 0f, 0f);
        FrontUi.BackOnEscape(ui, back);

        var cashBadge = UiKit.Panel(ui, "Cash", new ColorRgba(0, 0, 0, 170), new Vector2(-24, 20), new Vector2(240, 56), 1f, 0f);
        cashBadge.Get<UiImage>()!.CornerRadius = 28;
        FrontUi.Coin(cashBadge, "Coin", new Vector2(6, 0), 44, 0f, 0.5f);
        var cashText = FrontUi.Text(cashBadge, "Totalcash", "0", new Vector2(-18, 0), new Vector2(170, 50), 30, UiTheme.Gold, TextAlign.Right, 1f, 0.5f);
        var video = FrontUi.Button(ui, "Video_Btn", "WATCH VIDEO  +500", new Vector2(-24, -24), new Vector2(290, 64), nameof(Car_Selection.ShowReward), sel.ShowReward, ButtonKind.Gold, 22, 1f, 1f);
        FrontUi.Coin(video.Owner, "Coin", new Vector2(-12, -12), 36, 0f, 0f);

        var info = FrontUi.Text(ui, "Info", "", new Vector2(0, -250), new Vector2(900, 40), 23, UiTheme.TextDim);
        info.Owner.Add(new textcheck { isLevelSelection = true, Delay = 0.5f });

        var details = new SceneObject[guns];
        // One hidden card for each gun, in the same order as the models.
        for (int g = 1; g <= guns; g++) details[g - 1] = Details(ui, GunCatalog.Get(g), guns);

        var prev = FrontUi.Button(ui, "Prev_Btn", "‹", new Vector2(-250, 250), new Vector2(90, 90), nameof(Car_Selection.Prev_Btn), sel.Prev_Btn, ButtonKind.Ghost, 64);
        var next = FrontUi.Button(ui, "Next_Btn", "›", new Vector2(250, 250), new Vector2(90, 90), nameof(Car_Selection.Next_Btn), sel.Next_Btn, ButtonKind.Ghost, 64);
        prev.Shortcut = Key.A;
        next.Shortcut = Key.D;
        var play = FrontUi.Button(ui, "Play_Btn", "PLAY", new Vector2(0, 250), new Vector2(340, 92), nameof(Car_Selection.play_BTn), sel.play_BTn, fontSize: 44);
        // Takes the same place and size as Play, so the two must not be shown together; the script
        // gets both objects to choose between them.
        var buy = FrontUi.Button(ui, "Buy_Btn", "", new Vector2(0, 250), new Vector2(340, 92), nameof(Car_Selection.Buy_BTn), sel.Buy_BTn, ButtonKind.Gold);
        FrontUi.Text(buy.Owner, "Caption", "UNLOCK", new Vector2(0, -18), new Vector2(300, 36), 26, new ColorRgba(60, 36, 10));
        FrontUi.Coin(buy.Owner, "Coin", new Vector2(-70, 20), 30);
        var price = FrontUi.Text(buy.Owner, "Car_Price", "", new Vector2(20, 20), new Vector2(200, 40), 32, new ColorRgba(40, 24, 6));
        price.Shadow = false;

        var hint = FrontUi.Button(ui, "Notify_Btn", "A NEW GUN IS IN REACH  ›", new Vector2(-24, 60), new Vector2(330, 64), nameof(Car_Selection.UnlockCarBtn), sel.UnlockCarBtn, ButtonKind.Gold, 22, 1f, 0.5f);
        // With the pivot on the right edge, the offset of −24 is the gap between the button's
        // right side and the page's.
        hint.Owner.Get<UiBox>()!.Pivot = new Vector2(1, 0.5f);
        var hintPulse = hint.Owner;
        hint.Owner.Add(new Pulse { Amount = 0.04f, Rate = 1.3f });
        hint.Owner.SetActive(false);

        var notEnough = Toast(ui, "NotEnoughCash", "NOT ENOUGH CASH", FrontUi.Blood);
        var cashHint = Toast(ui, "CashHint", "+500 CASH ADDED", UiTheme.Good);
        var loading = FrontUi.LoadingPage(canvas, "LoadingPage");

        // Gives null past the end of the list, so content with fewer than six guns still builds:
        // with four guns, Car5, Car6, details5 and details6 are null.
        SceneObject? At(SceneObject[] list, int i) => i < list.Length ? list[i] : null;
        sel.Car1 = At(models, 0); sel.Car2 = At(models, 1); sel.Car3 = At(models, 2); sel.Car4 = At(models, 3); sel.Car5 = At(models, 4); sel.Car6 = At(models, 5);
        sel.details1 = At(details, 0); sel.details2 = At(details, 1); sel.details3 = At(details, 2);
        sel.details4 = At(details, 3); sel.details5 = At(details, 4); sel.details6 = At(details, 5);
        // The script has six named fields, and further guns go in these arrays. With eight guns
        // they hold indexes 6 and 7, which are guns 7 and 8; with six or fewer they are empty.
        sel.moreModels = models.Length > 6 ? models[6..] : Array.Empty<SceneObject?>();
        sel.moreDetails = details.Length > 6 ? details[6..] : Array.Empty<SceneObject?>();
        // Read from the same gun table as the models, so the numbers and the texts set below keep
        // the same order.
        sel.prices = GunCatalog.Prices();
        sel.Prev_btn = prev.Owner;
        sel.Next_btn = next.Owner;
        sel.BuyBtn = buy.Owner;
        sel.PlayBtn = play.Owner;
        sel.Car_Price = price;
        sel.cars_price = GunCatalog.PriceTexts();
        sel.Totalcash = cashText;
        sel.notifiy = hintPulse;
        sel.notEnoughCash = notEnough;
        sel.cashHint = cashHint;
        sel.LoadingPage = loading;
        sel.effects = ringObj;
        // Added last, when the references above are filled in, so the script does not enter the
        // scene half wired.
        var holder = e.Create("Car_Selection", canvas);
        holder.Add(sel);
    }

    /// <summary>Turns the gun to and fro so it shows its side most of the time.</summary>
    private sealed class GunSway : Component
    {
        public override void OnFrame()
        {
            // Unscaled time keeps the gun moving even when game time is slowed or stopped.
            float t = Clock.UnscaledTime;
            // The yaw swings 35° either way around −15°, so from −50° to 20°, in about nine
            // seconds a cycle. Roll and height use other rates, so the motion does not visibly
            // repeat in step.
            Transform.LocalEuler = new Vector3(0, 35f * MathF.Sin(t * 0.7f) - 15f, 4f * MathF.Sin(t * 0.9f));
            Transform.LocalPosition = new Vector3(0, 0.78f + 0.03f * MathF.Sin(t * 1.3f), 0);
        }
    }

    /// <summary>
    /// Returns the card hidden. The guns argument is just the total for the "GUN 2 / 6" line; the
    /// ratings come ready scaled to 0..1 in the GunCard.
    /// </summary>
    internal static SceneObject Details(SceneObject ui, GunCard gun, int guns)
    {
        var panel = FrontUi.Panel(ui, "details" + gun.Number, new Vector2(40, 10), new Vector2(360, 400), active: false);
        var box = panel.Get<UiBox>()!;
        // Moves the panel to the middle of the left edge; the position set next replaces the one
        // passed when the panel was made.
        box.Anchor(0f, 0.5f);
        box.Position = new Vector2(36, 10);
        FrontUi.Text(panel, "Number", "", new Vector2(0, -160), new Vector2(320, 30), 20, UiTheme.TextDim)
            .SetTerm("GUN {0} / {1}", gun.Number.ToString(CultureInfo.InvariantCulture), guns.ToString(CultureInfo.InvariantCulture));
        FrontUi.Text(panel, "Name", gun.Name.ToUpperInvariant(), new Vector2(0, -122), new Vector2(330, 50), 36, UiTheme.Text);
        var line = FrontUi.Text(panel, "Line", gun.Line, new Vector2(0, -62), new Vector2(320, 64), 21, UiTheme.TextDim);
        // A gun the language files do not know yet shows its English line.
        if (ui.Engine.Services.Get<Localization>()?.HasTerm(Localization.English, gun.LineTerm) == true) line.SetTerm(gun.LineTerm);
        // The rows stand 52 units apart, and the last argument is the row's centre.
        Stat(panel, "DAMAGE", gun.Damage, 10);
        Stat(panel, "FIRE RATE", gun.FireRate, 62);
        Stat(panel, "ACCURACY", gun.Accuracy, 114);
        Stat(panel, "MAGAZINE", gun.Magazine, 166);
        return panel;
    }

    /// <summary>
    /// Draws one rating as a label 14 units above y and a bar 10 units below it. The label text
    /// also names the objects, so labels should differ within a panel.
    /// </summary>
    private static void Stat(SceneObject panel, string label, float value, float y)
    {
        FrontUi.Text(panel, label, label, new Vector2(-80, y - 14), new Vector2(160, 26), 18, UiTheme.TextDim, TextAlign.Left);
        var track = UiKit.Panel(panel, label + "Track", new ColorRgba(255, 255, 255, 30), new Vector2(0, y + 10), new Vector2(300, 12));
        track.Get<UiImage>()!.CornerRadius = 6;
        track.Get<UiImage>()!.BlocksPointer = false;
        var fill = UiKit.Panel(track, "Fill", FrontUi.Blood, Vector2.Zero, Vector2.Zero);
        // The fill covers the whole track, and FillAmount decides how much of it is drawn, so its
        // own size can be zero.
        fill.Get<UiBox>()!.Stretch();
        var img = fill.Get<UiImage>()!;
        img.CornerRadius = 6;
        img.Fill = FillMode.Horizontal;
        // The floor of 0.05 leaves a 15 unit sliver on the 300 unit track. Accuracy really can be
        // 0, when a gun's spread is 6 or more and its aimed spread 4.5 or more.
        img.FillAmount = Math.Clamp(value, 0.05f, 1f);
        img.BlocksPointer = false;
    }

    /// <summary>
    /// Builds a notice hidden. Both notices use the same spot, so they would cover each other if
    /// shown together. A corner radius of 35 is half the height and gives round ends.
    /// </summary>
    private static SceneObject Toast(SceneObject ui, string name, string text, ColorRgba color)
    {
        var t = UiKit.Panel(ui, name, color, new Vector2(0, 150), new Vector2(420, 70), active: false);
        t.Get<UiImage>()!.CornerRadius = 35;
        t.Get<UiImage>()!.BlocksPointer = false;
        FrontUi.Text(t, "Text", text, Vector2.Zero, new Vector2(400, 60), 30);
        t.Add(new Set_Tween());
        return t;
    }
}
