using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Game;

/// <summary>
/// Puts the comfort settings into the running game: the player's look (sensitivity, invert), the
/// field of view and the bindings each time a scene loads or a setting changes, the master volume,
/// the frames-per-second counter, and the pause when the window loses focus during a level.
/// </summary>
public sealed class ComfortSystem : IFrameSystem
{
    private readonly Engine _engine;
    private int _applied = -1;
    private Scene? _scene;
    private bool _wasFocused = true;
    private FpsCounter? _fps;

    private ComfortSystem(Engine engine) { _engine = engine; }

    public static void Install(Engine engine)
    {
        var system = new ComfortSystem(engine);
        engine.AddSystem(system);
        engine.SceneLoaded += _ => system._applied = -1;
    }

    public void BeforeFrame(Engine engine)
    {
        if (_applied != ComfortSettings.Version || _scene != engine.ActiveScene)
        {
            _scene = engine.ActiveScene;
            _applied = ComfortSettings.Version;
            Apply(engine);
        }
        bool focused = engine.Input.WindowFocused;
        if (_wasFocused && !focused) PauseLevel(engine);
        _wasFocused = focused;
    }

    public void AfterFrame(Engine engine) { }

    private void Apply(Engine e)
    {
        var s = e.Store;
        ComfortSettings.ApplyBindings(s);
        e.Audio.MasterVolume = ComfortSettings.GetMasterVolume(s) / 100f;
        var input = e.FindComponent<PlayerInput>(includeInactive: true);
        if (input != null)
        {
            input.mouseSensitivity = ComfortSettings.BaseMouseFactor * ComfortSettings.GetSensitivity(s) / 100f;
            input.invertLook = ComfortSettings.GetInvertLook(s);
        }
        float fov = ComfortSettings.GetFieldOfView(s);
        var sights = e.FindComponent<AimDownSights>(includeInactive: true);
        if (sights != null)
        {
            sights.baseFieldOfView = fov;
            var view = CameraView.Main(e) ?? e.FindComponent<CameraView>(includeInactive: true);
            if (view != null && sights.aimBlend <= 0f) view.FieldOfView = fov;
        }
        bool show = ComfortSettings.GetShowFps(s);
        if (show && (_fps == null || _fps.Owner.IsGone)) _fps = FpsCounter.Create(e);
        _fps?.Owner.SetActive(show);
    }

    /// <summary>A level in play (not paused, no result page) pauses as if its pause button were pressed.</summary>
    private static void PauseLevel(Engine e)
    {
        var m = GameManager.instance;
        if (m == null || m.Owner.IsGone || m.pausePage == null || m.pausePage.ActiveInHierarchy) return;
        if (e.Clock.TimeScale <= 0f || e.Find(ResultPages.CompletePageName) != null || e.Find(ResultPages.FailPageName) != null) return;
        if (m.PreComplete is { ActiveInHierarchy: true } || m.prefailPage is { ActiveInHierarchy: true }) return;
        m.PauseBtn();
    }
}

/// <summary>Frames per second in the top corner, counted over half-second spans of real time.</summary>
public sealed class FpsCounter : Component
{
    public UiText? text;
    private float _span;
    private int _frames;

    public static FpsCounter Create(Engine e)
    {
        var o = e.Create("FpsCounter");
        e.KeepAcrossLoads(o);
        o.Add(new UiBox().Stretch());
        o.Add(new UiCanvas { Order = 100 });
        var label = UiKit.Label(o, "Text", "", new Vector2(-70, 8), new Vector2(120, 30), 20, 1f, 0f, TextAlign.Right, UiTheme.Good);
        label.Owner.Get<UiBox>()!.Pivot = new Vector2(1, 0);
        return o.Add(new FpsCounter { text = label });
    }

    public override void OnFrame()
    {
        _span += Engine.Clock.UnscaledDt;
        _frames++;
        if (_span < 0.5f) return;
        text?.SetNumber((int)MathF.Round(_frames / _span));
        _span = 0f;
        _frames = 0;
    }
}
