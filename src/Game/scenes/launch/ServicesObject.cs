/*
 * Assembles one root object that carries the service components and has their overlays as
 * children. Build adds remote configuration and analytics, fills an AdsManager with its panels and
 * buttons before adding it, and ends with the rating prompt. LaunchScene asks for the tree
 * inactive, while EnsureForDirectStart makes an active one and keeps it across scene loads.
 * StarPicture draws the two star images the rating prompt needs.
 */
using System.Numerics;
using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Services;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>
/// Builds the persistent services object: remote configuration, ads with their overlays (ad-loading
/// overlay, no-internet notice, cross-promotion panels), analytics and the rating prompt, on a
/// canvas above the pages of every scene.
/// </summary>
public static class ServicesObject
{
    /// <summary>
    /// Build names the root with this and EnsureForDirectStart searches for it, which is how a
    /// second services object is avoided.
    /// </summary>
    public const string Name = "Services";
    /// <summary>Above every page, below the network's test ads.</summary>
    public const int CanvasOrder = 900;

    /// <summary>
    /// A host run started past the first scene (--scene) gets the services object the launch gate
    /// would have made, so remote switches and ads work there too.
    /// </summary>
    public static void EnsureForDirectStart(Engine e, Scene scene)
    {
        // Skipped in the launch scene, which builds its own, without a host, and when the object
        // exists already. Inactive objects count too, since Build can leave the root switched off.
        if (scene.Name == SceneNames.Launch || !GameServices.HasHost(e) || e.Find(Name, includeInactive: true) != null) return;
        e.KeepAcrossLoads(Build(e, active: true));
    }

    /// <summary>
    /// Does not keep the object across scene loads; that is up to the caller.
    /// </summary>
    public static SceneObject Build(Engine e, bool active)
    {
        var root = e.Create(Name, null, active);
        root.Add(new UiBox().Stretch());
        root.Add(new UiCanvas { Order = CanvasOrder });
        root.Add(new RemoteConfigManager());
        root.Add(new AnalyticsManager());

        // Created ahead of its panels because their buttons bind to its methods, and added to the
        // root only when its fields are filled.
        var ads = new AdsManager { APPNAME = "ZombieSiege" };
        ads.loadingPanel = LoadingOverlay(root, ads);
        ads.internetObj = Notice(root, "NoInternet", "No internet connection");

        ads.ourAd = UiKit.Backdrop(root, "OurAd", new ColorRgba(10, 10, 14, 240), active: false);
        ads.adButton = PromoButton(ads.ourAd, "AdButton", new Vector2(0, 0), new Vector2(900, 560), 0.5f, 0.5f, ads.OurInterstitialOnClick);
        // Anchored to the top right corner; the offset of -30, 30 moves it left and down, into the
        // screen.
        UiKit.Button(ads.ourAd, "CloseOurAd", "X", new Vector2(-30, 30), new Vector2(70, 70), "CloseOurAppInterstitial",
            ads.CloseOurAppInterstitial, ax: 1f, ay: 0f, color: UiTheme.PanelLight);

        ads.ourAdBanner = UiKit.Page(root, "OurAdBanner", active: false);
        // Half of the 640 wide banner reaches x 320, and the close button beside it covers 328 to
        // 372. Widening the banner means moving that button.
        ads.adButtonBanner = PromoButton(ads.ourAdBanner, "AdButtonBanner", new Vector2(0, 60), new Vector2(640, 100), 0.5f, 0f, ads.OurBannerOnClick);
        UiKit.Button(ads.ourAdBanner, "CloseOurAdBanner", "X", new Vector2(350, 60), new Vector2(44, 44), "CloseOurAppBanner",
            ads.CloseOurAppBanner, ax: 0.5f, ay: 0f, color: UiTheme.PanelLight, fontSize: 22);

        // An anchor of 1 puts this banner at the bottom edge, where -8 lifts it slightly.
        ads.ourAdBottomBanner = UiKit.Page(root, "OurAdBottomBanner", active: false);
        ads.adButtonBottomBanner = PromoButton(ads.ourAdBottomBanner, "AdButtonBottomBanner", new Vector2(0, -8), new Vector2(640, 100), 0.5f, 1f, ads.OurBottomBannerOnClick);

        root.Add(ads);
        RatingPrompt(root);
        return root;
    }

    /// <summary>
    /// Both messages sit on the same spot, so only one may be active at a time. The failure text is
    /// therefore switched off before the script gets the two objects.
    /// </summary>
    private static SceneObject LoadingOverlay(SceneObject root, AdsManager ads)
    {
        var panel = UiKit.Backdrop(root, "AdLoading", new ColorRgba(8, 8, 12, 220), active: false);
        var loading = UiKit.Label(panel, "LoadingTxt", "Loading video…", Vector2.Zero, new Vector2(800, 80), 44).Owner;
        var failed = UiKit.Label(panel, "LoadFailedTxt", "The video could not be loaded", Vector2.Zero, new Vector2(800, 80), 40, color: UiTheme.Accent).Owner;
        failed.SetActive(false);
        panel.Add(new AdLoadingScript { loadingTxt = loading, loadFailedTxt = failed });
        // The back key gives up the video instead of leaving the screen under it with the request alive.
        panel.Add(new EscapeBack { Action = ads.CancelRewardedVideo });
        return panel;
    }

    private static SceneObject Notice(SceneObject root, string name, string text)
    {
        var panel = UiKit.Panel(root, name, UiTheme.Panel, new Vector2(0, -120), new Vector2(560, 90), 0.5f, 1f, active: false);
        // Lets clicks through to the page below while the notice is up.
        panel.Get<UiImage>()!.BlocksPointer = false;
        UiKit.Label(panel, "Text", text, Vector2.Zero, new Vector2(540, 80), 32);
        return panel;
    }

    /// <summary>
    /// The binding name comes from the object name, so AdButton is bound as AdButtonOnClick.
    /// Renaming the object changes it as well.
    /// </summary>
    private static SceneObject PromoButton(SceneObject parent, string name, Vector2 pos, Vector2 size, float ax, float ay, Action onClick)
    {
        var o = UiKit.Panel(parent, name, UiTheme.PanelLight, pos, size, ax, ay, ImageShape.Rect);
        o.Add(new UiButton()).Bind(name + "OnClick", onClick);
        return o;
    }

    /// <summary>
    /// The script sits on the holder, which stays active, and not on the panels, which start
    /// hidden. It can thus go on running while nothing is shown.
    /// </summary>
    private static void RatingPrompt(SceneObject root)
    {
        var e = root.Engine;
        var holder = e.Create("RateUs", root);
        holder.Add(new UiBox().Stretch());
        // The two callbacks look up their managers when called, so those need not exist while the
        // prompt is being built.
        var rate = new RateUsScript
        {
            star = StarPicture.Make(true), whiteStar = StarPicture.Make(false),
            whileShown = () => AdsManager.instance?.HideRectangleBanner(),
            closed = () => ClickManager.instance.Click(),
        };

        rate.mainPanel = UiKit.Backdrop(holder, "RateMain", new ColorRgba(8, 8, 12, 200), active: false);
        var border = UiKit.Panel(holder, "RateBorder", UiTheme.Panel, Vector2.Zero, new Vector2(720, 420), active: false);
        rate.RateBorderPanel = border;
        UiKit.Label(border, "Title", "Enjoying the game? Rate it!", new Vector2(0, -150), new Vector2(680, 60), 38);
        var stars = new SceneObject[5];
        for (int i = 0; i < stars.Length; i++)
        {
            // Ratings count from 1. Centres run from -240 to 240 in steps of 120, which keeps the
            // five stars centred with 24 between them.
            int k = i + 1;
            var s = UiKit.Panel(border, "Star" + k, ColorRgba.White, new Vector2(-240 + i * 120, -30), new Vector2(96, 96), shape: ImageShape.Rect);
            s.Get<UiImage>()!.Picture = rate.whiteStar;
            s.Add(new UiButton()).Bind("AnimStars", k, rate.AnimStars);
            stars[i] = s;
        }
        rate.starsObjects = stars;
        UiKit.Button(border, "RateSubmit", "Rate", new Vector2(0, 110), new Vector2(260, 76), "ShowSendFeedBackBtn", rate.ShowSendFeedBackBtn);
        var close = UiKit.Button(border, "RateClose", "X", new Vector2(-20, 20), new Vector2(60, 60), "CloseRatePanel", () =>
        {
            rate.CloseBtnAnalytics();
            rate.CloseRatePanel();
        }, ax: 1f, ay: 0f, color: UiTheme.PanelLight);
        rate.closeBtn = close.Owner;
        // Hidden at first; rate.closeBtn is the script's handle for showing it later.
        close.Owner.SetActive(false);

        var feedback = UiKit.Panel(holder, "SendFeedBorder", UiTheme.Panel, Vector2.Zero, new Vector2(720, 460), active: false);
        rate.SendFeedBorderPanel = feedback;
        UiKit.Label(feedback, "Title", "What could be better?", new Vector2(0, -180), new Vector2(680, 60), 36);
        // The options start empty and are handed to the script as an array. Rows end at y 93,
        // above the Send button, which begins at 132; a fifth would overlap it.
        var labels = new UiText[4];
        for (int i = 0; i < labels.Length; i++)
            labels[i] = UiKit.Label(feedback, "Option" + (i + 1), "", new Vector2(0, -100 + i * 56), new Vector2(640, 50), 28);
        rate.options = labels;
        UiKit.Button(feedback, "SendFeedback", "Send", new Vector2(0, 170), new Vector2(260, 76), "FeedbackButton", rate.FeedbackButton);
        holder.Add(rate);
    }
}

/// <summary>Star pictures of the rating prompt, drawn by code.</summary>
public static class StarPicture
{
    /// <summary>
    /// Pixels outside the star stay zero in the new array and so are fully transparent, while those
    /// inside are fully opaque.
    /// </summary>
    public static PictureData Make(bool filled, int size = 64)
    {
        var rgba = new byte[size * size * 4];
        var pts = new Vector2[10];
        // At size 64 the tips lie 30.72 from the centre, 1.28 short of the border, and the notches
        // about 13.8.
        float c = size / 2f, outer = size * 0.48f, inner = outer * 0.45f;
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, towards row 0, and advances by 36. Even points are tips and
            // odd ones notches, which traces the outline in order.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(c + r * MathF.Cos(a), c + r * MathF.Sin(a));
        }
        var fill = filled ? UiTheme.Gold : new ColorRgba(235, 235, 235);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Tests the middle of the pixel, not its corner, so the shape is not shifted by
                // half a pixel.
                if (!Inside(pts, new Vector2(x + 0.5f, y + 0.5f))) continue;
                int o = (y * size + x) * 4;
                rgba[o] = fill.R; rgba[o + 1] = fill.G; rgba[o + 2] = fill.B; rgba[o + 3] = 255;
            }
        return new PictureData(size, size, rgba) { Name = filled ? "star" : "whiteStar" };
    }

    /// <summary>
    /// Even-odd test: counts the edges crossed by a ray from p towards larger x, and an odd count
    /// means inside. j trails i and starts at the last point, which closes the outline.
    /// </summary>
    private static bool Inside(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            // The first test skips horizontal edges, so the division never meets a zero height.
            // Being strict at both ends, it also counts a corner that the ray passes through only
            // once where the outline crosses it.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
