/*
 * Builds the launch scene: splash and logo pages on one canvas, the services object, and an
 * InitController that receives all three. Only the splash starts visible; the logo and the
 * services are created inactive and left to the controller. Register merely stores Build under the
 * launch scene's name.
 */
using System.Numerics;
using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Services;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>The first scene: splash, then logo, the launch gate and the (still inactive) services object.</summary>
public static class LaunchScene
{
    public static void Register(SceneRegistry scenes) => scenes.Register(SceneNames.Launch, Build);

    public static void Build(Scene scene)
    {
        var e = scene.Engine;
        // Matches the backdrop's colour, so any area the canvas leaves bare does not stand out.
        scene.Look.Clear = new ColorRgba(6, 6, 8);
        var canvas = UiKit.Canvas(e, "Canvas");
        UiKit.Backdrop(canvas, "Background", new ColorRgba(6, 6, 8));

        var splash = UiKit.Page(canvas, "Splash");
        UiKit.Panel(splash, "BloodBar", UiTheme.AccentDark, new Vector2(0, 10), new Vector2(1280, 8), shape: ImageShape.Rect);
        UiKit.Label(splash, "Title", "ZOMBIE SIEGE", new Vector2(0, -60), new Vector2(1100, 160), 120, color: UiTheme.Accent);
        UiKit.Label(splash, "Tagline", "Hold the line.", new Vector2(0, 80), new Vector2(800, 60), 36, color: UiTheme.TextDim);

        var logo = UiKit.Page(canvas, "Logo", active: false);
        UiKit.Panel(logo, "Mark", UiTheme.Accent, new Vector2(0, -70), new Vector2(140, 140), shape: ImageShape.Circle);
        UiKit.Label(logo, "MarkLetter", "Z", new Vector2(0, -70), new Vector2(140, 140), 96);
        UiKit.Label(logo, "Studio", "ZOMBIE SIEGE STUDIO", new Vector2(0, 60), new Vector2(900, 70), 44);

        // Built before the controller, which takes the finished object as a reference.
        var services = ServicesObject.Build(e, active: false);

        var gate = e.Create("InitController");
        // The interstitialReady check looks up the ad manager at each call, not now, and answers
        // false while there is none.
        gate.Add(new InitController
        {
            servicesObject = services, splashImage = splash, logoImage = logo,
            interstitialReady = () => AdNetworkManager.Inst != null && AdNetworkManager.Inst.IsInterstitialReady(),
        });
        e.Create("NotificationManager").Add(new NotificationManager());
    }
}
