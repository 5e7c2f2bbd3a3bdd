/*
 * Assembles the title scene from a street, a drifting camera, music and a canvas with start,
 * no-internet and loading pages. Build creates StartScript before the buttons, which bind to its
 * methods, and hands it the pages last, once they exist. MenuBackdrop makes the camera and audio
 * objects, and CameraDrift then moves that camera each frame around the pose it had on its first
 * run.
 */
using System.Numerics;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>"StartScene": the street at night behind the title, the start button and the privacy links.</summary>
public static class StartSceneBuilder
{
    public static void Build(Scene scene)
    {
        var e = scene.Engine;
        // Five zombies are scattered from seed 4, and two more stand at fixed spots near the
        // camera, which is at z = -2.
        StreetSet.Build(scene, 80f, 5, 4, new Vector3(3.2f, 0, 8f), new Vector3(-3.4f, 0, 13f));
        MenuBackdrop.Camera(e, new Vector3(0.8f, 1.7f, -2f), new Vector3(0, 1.3f, 30f), drift: 0.4f);
        MenuBackdrop.Music(e);

        var canvas = UiKit.Canvas(e, "Canvas");
        var start = e.Create("StartScript", canvas);
        var script = start.Add(new StartScript());

        var panel = UiKit.Page(canvas, "StartPanel");
        var shade = UiKit.Backdrop(panel, "Shade", new ColorRgba(0, 0, 0, 90));
        // The shade only tints the street and lets pointer input through.
        shade.Get<UiImage>()!.BlocksPointer = false;
        FrontUi.Title(panel, "Title", "ZOMBIE SIEGE", new Vector2(0, -170), 104, new ColorRgba(214, 40, 32));
        FrontUi.Text(panel, "Tagline", "The city fell in one night. Take it back.", new Vector2(0, -80), new Vector2(900, 40), 30, UiTheme.TextDim);
        var startBtn = FrontUi.Button(panel, "Start_Btn", "START", new Vector2(0, 70), new Vector2(380, 100), nameof(StartScript.StartGame), script.StartGame, fontSize: 44);
        startBtn.Owner.Add(new Pulse { Amount = 0.03f, Rate = 0.8f });
        startBtn.Shortcut = Key.Enter;
        FrontUi.Button(panel, "Privacy_Btn", "Privacy Policy", new Vector2(-130, -40), new Vector2(220, 48), nameof(StartScript.OpenPrivacyPolicy), script.OpenPrivacyPolicy, ButtonKind.Ghost, 22, ay: 1f);
        FrontUi.Button(panel, "Terms_Btn", "Terms of Use", new Vector2(130, -40), new Vector2(220, 48), nameof(StartScript.OpenTerms), script.OpenTerms, ButtonKind.Ghost, 22, ay: 1f);

        var (noNet, box) = FrontUi.Modal(canvas, "NoInternetPanel", new Vector2(640, 340));
        FrontUi.Title(box, "Title", "NO INTERNET", new Vector2(0, -100), 48);
        FrontUi.Text(box, "Message", "Connect to the internet to play, then try again.", new Vector2(0, -20), new Vector2(560, 80), 26, UiTheme.TextDim);
        // Retry runs the same StartGame as the START button, so a new attempt takes the same path
        // as the first.
        FrontUi.Button(box, "Retry_Btn", "TRY AGAIN", new Vector2(-130, 100), new Vector2(220, 72), "Retry", script.StartGame);
        FrontUi.Button(box, "Exit_Btn", "EXIT", new Vector2(130, 100), new Vector2(220, 72), nameof(StartScript.Exit), script.Exit, ButtonKind.Secondary);
        noNet.Add(new Set_Tween());

        var loading = FrontUi.LoadingPage(canvas, "LoadingPage");

        script.StartPanel = panel;
        script.NoInternetPanel = noNet;
        script.LoadingPage = loading;
    }
}

/// <summary>Pieces the menu-like scenes share: the slowly drifting camera and the music.</summary>
public static class MenuBackdrop
{
    public static SceneObject Camera(Engine e, Vector3 at, Vector3 lookAt, float drift)
    {
        var cam = e.Create("Main Camera");
        // Set the pose before the drift first runs, since CameraDrift takes the pose it finds then
        // as its centre.
        cam.Transform.Position = at;
        cam.Transform.LookAt(lookAt);
        cam.Add(new CameraView { FieldOfView = 55f, Far = 200f });
        cam.Add(new CameraDrift { Amount = drift });
        return cam;
    }

    /// <summary>The menu music and the button-click source under one audio control.</summary>
    public static audiocontrol Music(Engine e)
    {
        var audio = e.Create("Audio");
        var bgm = e.Create("BgM", audio).Add(new AudioSource { Clip = FrontendSounds.MenuMusic, Loop = true, IsMusic = true, Spatial = 0, PlayWhenEnabled = true, Volume = 1 });
        var click = e.Create("BtnSound", audio).Add(new AudioSource { Clip = FrontendSounds.Click, Spatial = 0, Volume = 1 });
        return audio.Add(new audiocontrol { BgM = bgm, btnsnd = click });
    }
}

/// <summary>A slow sway of the camera so the backdrop feels alive.</summary>
public sealed class CameraDrift : Component
{
    /// <summary>Sway, world units.</summary>
    public float Amount = 0.3f;
    private Vector3 _home;
    private Quaternion _rot;

    /// <summary>
    /// OnFrame computes from this stored pose, so a later move of the camera by other code is
    /// overwritten.
    /// </summary>
    public override void OnFirstRun() { _home = Transform.Position; _rot = Transform.Rotation; }

    public override void OnFrame()
    {
        // Unscaled time keeps the sway independent of the game's time scale.
        float t = Clock.UnscaledTime;
        // Offsets are added to the stored home, not the current position, so nothing accumulates.
        // With Amount = 0.4 the camera moves up to 0.4 sideways and 0.1 vertically, in cycles of
        // about 30 and 19 seconds.
        Transform.Position = _home + new Vector3(MathF.Sin(t * 0.21f) * Amount, MathF.Sin(t * 0.33f) * Amount * 0.25f, 0);
        // Concatenate applies the rest rotation first, then a turn about world Y of at most 0.03
        // radians, about 1.7 degrees.
        Transform.Rotation = Quaternion.Concatenate(_rot, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Sin(t * 0.17f) * 0.03f));
    }
}
