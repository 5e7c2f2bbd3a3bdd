/*
 * Builds the intro's street, title page, logo, last zombie and sounds, and moves the camera
 * through them. Build prepares a disabled Animator as the flight's clock, and the Continue button
 * calls Introscript.animatorOn. While the animator is live, IntroFlight turns its normalized time
 * into a point on a curve, and the camera comes within reach of two tagged DistanceTriggers on the
 * way. Logo and zombie begin at zero scale, and GrowlWhenShown waits for the zombie to grow.
 * SkipOnce hides the skip button once the loading page is active.
 */
using System.Numerics;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>
/// "intro": the camera flies down the night street; the logo rises over its end and the last zombie
/// steps out as the camera passes the two trigger volumes, then the menu loads.
/// </summary>
public static class IntroSceneBuilder
{
    /// <summary>Seconds the fly-through lasts.</summary>
    public const float FlightSeconds = 13f;

    public static void Build(Scene scene)
    {
        var e = scene.Engine;
        StreetSet.Build(scene, length: 70, zombies: 7, seed: 33);
        // Set after the street is built, so that a fog distance set in there cannot replace it.
        scene.Look.FogFar = 60f;

        // The path ends at z 56, short of the zombie at z 60 and the logo at z 66, so both are
        // still ahead of the camera when it stops.
        var path = new[]
        {
            new Vector3(0.5f, 2.6f, -6f), new Vector3(-1.2f, 2.0f, 12f), new Vector3(1.0f, 1.7f, 30f),
            new Vector3(-0.4f, 1.6f, 46f), new Vector3(0.0f, 1.65f, 56f),
        };
        var cam = e.Create("IntroCamera");
        cam.Transform.Position = path[0];
        cam.Transform.LookAt(path[1] + new Vector3(0, -0.4f, 0));
        cam.Add(new CameraView { FieldOfView = 60f });
        var animator = cam.Add(new Animator());
        animator.Play("Flythrough", FlightSeconds);
        // Play gives the clip its length, and disabling the animator straight after holds the
        // flight while the title page is up.
        animator.Enabled = false;
        cam.Add(new IntroFlight { Path = path, Animator = animator, LookAhead = new Vector3(0, 1.4f, 66f) });
        var intro = cam.Add(new Introscript { val = 3 });

        // The two trigger volumes the camera passes.
        Volume(e, "LogoTrigger", Introscript.CoLogoTag, new Vector3(0, 1.7f, 28f), 4f, cam);
        // Both centres lie near the path at about camera height. With a radius of 4 the camera
        // comes within reach near z 24 and then near z 44; a path moved further than that to the
        // side would miss them.
        Volume(e, "IntroTrigger", Introscript.IntroTrigTag, new Vector3(0, 1.7f, 48f), 4f, cam);

        var zombie = Figures.Zombie(e.Create("FinalZombieRoot"), "FinalZombie", new Vector3(0.2f, 0, 60f), 180, 77);
        // Zero scale hides the zombie while leaving it active, so its components keep running;
        // GrowlWhenShown depends on that to see it grow.
        zombie.Transform.LocalScale = Vector3.Zero;
        zombie.Add(new Shamble { Speed = 0.5f });
        var growl = zombie.Add(new AudioSource { Clip = FrontendSounds.Groan, Spatial = 0.6f, Volume = 1, PlayWhenEnabled = false });
        zombie.Add(new GrowlWhenShown { Source = growl });

        var logo = e.Create("co_logo");
        logo.Transform.Position = new Vector3(0, 5.2f, 66f);
        // The letters and the light are children, so they grow together with this object.
        logo.Transform.LocalScale = Vector3.Zero;
        var letters = e.Create("Letters", logo);
        letters.Add(new MeshRenderer
        {
            Shape = MeshShape.Custom,
            Mesh = BlockText.Build("ZOMBIE SIEGE", 1f, new ColorRgba(230, 40, 30), new ColorRgba(90, 12, 10)),
            Color = ColorRgba.White,
            Unlit = true,
        });
        var glow = e.Create("LogoLight", logo);
        glow.Transform.LocalPosition = new Vector3(0, 0, -6f);
        glow.Add(new PointLight { Color = new ColorRgba(255, 60, 40), Range = 40f, Intensity = 2f });

        // Created inactive with PlayWhenEnabled set, so activating the object is what starts the
        // music.
        var bgm = e.Create("Bgm", active: false);
        bgm.Add(new AudioSource { Clip = FrontendSounds.IntroAmbience, Loop = true, IsMusic = true, Spatial = 0, PlayWhenEnabled = true });
        var audio = e.Create("Audio");
        var click = e.Create("BtnSound", audio).Add(new AudioSource { Clip = FrontendSounds.Click, Spatial = 0 });
        audio.Add(new audiocontrol { btnsnd = click });

        var canvas = UiKit.Canvas(e, "Canvas");
        var tutor = UiKit.Backdrop(canvas, "tutorpage", new ColorRgba(4, 4, 6, 225));
        FrontUi.Title(tutor, "Title", "ZOMBIE SIEGE", new Vector2(0, -210), 88, new ColorRgba(214, 40, 32));
        var story = FrontUi.Text(tutor, "Story", "", new Vector2(0, -40), new Vector2(900, 200), 32);
        story.Owner.Add(new textcheck { Delay = 0.8f });
        var go = FrontUi.Button(tutor, "Continue_Btn", "CONTINUE", new Vector2(0, 170), new Vector2(320, 88), nameof(Introscript.animatorOn), intro.animatorOn, fontSize: 36);
        go.Shortcut = Key.Space;
        go.Owner.Add(new Set_Tween { delay = 1.5f });

        // Sits on the canvas and not on the title page, so it stays available after that page is
        // hidden.
        var skip = FrontUi.Button(canvas, "Skip_Btn", "SKIP ›", new Vector2(-24, -24), new Vector2(150, 56), "Skip", intro.turningOff, ButtonKind.Ghost, 24, 1f, 1f);
        skip.Owner.Add(new SkipOnce { Intro = intro });

        // Made after the title page and the skip button, so it draws over them.
        var loading = FrontUi.LoadingPage(canvas, "loadingpage");

        intro.FinalZombie = zombie;
        intro.loadingpage = loading;
        intro.tutorpage = tutor;
        intro.co_logo = logo;
        intro.Bgm = bgm;
    }

    /// <summary>
    /// Makes an invisible point with a radius. The tag is what tells the two volumes apart, and the
    /// rider is the object whose distance counts.
    /// </summary>
    private static void Volume(Engine e, string name, string tag, Vector3 at, float radius, SceneObject rider)
    {
        var v = e.Create(name);
        v.Tag = tag;
        v.Transform.Position = at;
        v.Add(new DistanceTrigger { Radius = radius, Rider = rider });
    }
}

/// <summary>Moves the intro camera along its path by the animator's clock, looking ahead down the street.</summary>
public sealed class IntroFlight : Component
{
    /// <summary>
    /// Needs at least two points; with fewer, the camera is left where it is.
    /// </summary>
    public Vector3[] Path = Array.Empty<Vector3>();
    public Animator? Animator;
    /// <summary>
    /// The world point the camera looks at when the flight ends.
    /// </summary>
    public Vector3 LookAhead;

    public override void OnLateFrame()
    {
        // Until the animator is live the camera keeps the pose Build gave it.
        if (Animator == null || !Animator.IsLive || Path.Length < 2) return;
        float k = Math.Clamp(Animator.NormalizedTime, 0f, 1f);
        // Smooth start and stop along a Catmull-Rom curve through the points.
        float eased = k * k * (3 - 2 * k);
        // Turns 0..1 into a place among the segments. Five points make four segments: at k 0.25,
        // eased is about 0.156 and f 0.625, which is inside the first; at k 0.5, f is 2, exactly
        // the third point.
        float f = eased * (Path.Length - 1);
        // At the end f is 4, and the cap keeps i at 3 with u at 1. That lands on the last point,
        // where an i of 4 would read past the array.
        int i = Math.Min((int)f, Path.Length - 2);
        float u = f - i;
        // The first and last segments lack an outer neighbour, so the end point is used twice.
        var p0 = Path[Math.Max(0, i - 1)];
        var p1 = Path[i];
        var p2 = Path[i + 1];
        var p3 = Path[Math.Min(Path.Length - 1, i + 2)];
        var pos = CatmullRom(p0, p1, p2, p3, u);
        // A sway of 0.03 units up and down, a little over six cycles in the flight. It uses k and
        // not eased, so the rhythm stays even while the speed changes.
        Transform.Position = pos + new Vector3(0, MathF.Sin(k * 40f) * 0.03f, 0);
        // The view starts on a spot 6 units beyond the next path point and shifts towards
        // LookAhead, which it reaches fully at the end.
        var ahead = Vector3.Lerp(p2 + new Vector3(0, -0.2f, 6f), LookAhead, eased);
        Transform.LookAt(ahead);
    }

    /// <summary>
    /// Gives p1 at t 0 and p2 at t 1; the outer points p0 and p3 only shape the direction in which
    /// the curve leaves and arrives.
    /// </summary>
    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }
}

/// <summary>Skipping ends the intro once; the button then hides.</summary>
public sealed class SkipOnce : Component
{
    public Introscript? Intro;
    public override void OnFrame()
    {
        // Watches the loading page and not the click, so the button also goes when loading starts
        // for another reason. Without an Introscript or a loading page it stays.
        if (Intro?.loadingpage is { ActiveSelf: true }) Owner.SetActive(false);
    }
}

/// <summary>The final zombie groans as it appears.</summary>
public sealed class GrowlWhenShown : Component
{
    public AudioSource? Source;
    /// <summary>
    /// Stays true once set, so the groan plays once in the life of the component.
    /// </summary>
    private bool _done;

    public override void OnFrame()
    {
        // The zombie starts at scale 0; waiting for 0.2 ties the groan to the moment it becomes
        // visible.
        if (_done || Transform.LocalScale.X < 0.2f) return;
        _done = true;
        Source?.Play();
    }
}
