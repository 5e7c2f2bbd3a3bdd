using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Frontend;

/// <summary>
/// The desktop comforts of one run: the settings as loaded and changed, pushed into the input, the
/// sound, a level's view and the frame counter; the window reads <see cref="Current"/> when
/// <see cref="Version"/> moves, and a level pauses when the window loses the focus.
/// </summary>
public sealed class Comforts : IFrameSystem
{
    private readonly Engine _engine;
    private bool _wasFocused = true;
    private SceneObject? _fps;

    private Comforts(Engine engine, DesktopSettings settings)
    {
        _engine = engine;
        Current = settings;
    }

    public DesktopSettings Current { get; private set; }
    /// <summary>Moves on every change.</summary>
    public int Version { get; private set; }
    /// <summary>The window has just lost the focus (the level's pause listens).</summary>
    public event Action<Engine>? FocusLost;

    public static Comforts Attach(Engine engine)
    {
        var c = new Comforts(engine, ComfortSettings.Load(engine.Store, engine.Log));
        engine.Services.Set(c);
        engine.AddSystem(c);
        c.Push();
        return c;
    }

    public static Comforts? Of(Engine engine) => engine.Services.Get<Comforts>();

    /// <summary>The field of view a level camera starts with, degrees.</summary>
    public static float FieldOfViewFor(Engine engine) => Of(engine)?.Current.FieldOfView ?? DesktopSettings.Defaults.FieldOfView;

    /// <summary>Keeps and applies new settings; the same settings again change nothing.</summary>
    public void Set(DesktopSettings settings)
    {
        if (settings == Current) return;
        Current = settings;
        ComfortSettings.Save(_engine.Store, settings);
        Version++;
        Push();
        ApplyView();
    }

    private void Push()
    {
        var scheme = ControlScheme.For(_engine);
        scheme.Bindings = Current.Bindings;
        scheme.LookSensitivity = Current.MouseSensitivity;
        scheme.InvertLook = Current.InvertLook;
        scheme.ToggleAim = Current.ToggleAim;
        scheme.ToggleCrouch = Current.ToggleCrouch;
        scheme.Motion = Current.ReduceMotion ? Accessibility.ReducedMotion : 1f;
        _engine.Audio.MasterVolume = Current.MasterVolume / 100f;
    }

    // A level already running takes a new field of view at once; the search runs only on a change.
    private void ApplyView()
    {
        if (_engine.FindComponent<AimDownSights>() is not { } sights) return;
        sights.baseFieldOfView = Current.FieldOfView;
        if (sights.view != null && sights.aimBlend <= 0f) sights.view.FieldOfView = Current.FieldOfView;
    }

    public void BeforeFrame(Engine engine)
    {
        bool focused = engine.Input.WindowFocused;
        if (_wasFocused && !focused) FocusLost?.Invoke(engine);
        _wasFocused = focused;

        bool show = Current.ShowFps;
        if (show && _fps == null) _fps = FpsCounter.Build(engine);
        if (_fps != null && _fps.ActiveSelf != show) _fps.SetActive(show);
    }

    public void AfterFrame(Engine engine) { }
}

/// <summary>Frames per second over the last half second, in a corner above everything, kept across scenes.</summary>
public sealed class FpsCounter : Component
{
    public const int CanvasOrder = 2000;
    public UiText? Number;
    private float _time;
    private int _frames;

    /// <summary>The figure shown.</summary>
    public int Shown { get; private set; }

    public static SceneObject Build(Engine e)
    {
        var canvas = UiKit.Canvas(e, "FpsCounter", CanvasOrder);
        e.KeepAcrossLoads(canvas);
        var pill = UiKit.Panel(canvas, "Pill", new ColorRgba(0, 0, 0, 150), new Vector2(-100, 6), new Vector2(92, 26), 1f, 0f);
        pill.Get<UiBox>()!.Pivot = new Vector2(1, 0);
        pill.Get<UiImage>()!.BlocksPointer = false;
        pill.Get<UiImage>()!.CornerRadius = 8;
        var number = UiKit.Label(pill, "Number", "0", new Vector2(-44, 0), new Vector2(44, 26), 20, 1f, 0.5f, TextAlign.Right, UiTheme.Good);
        number.Owner.Get<UiBox>()!.Pivot = new Vector2(1, 0.5f);
        number.Shadow = false;
        var caption = UiKit.Label(pill, "Caption", "FPS", new Vector2(-6, 0), new Vector2(36, 26), 16, 1f, 0.5f, TextAlign.Right, UiTheme.TextDim);
        caption.Owner.Get<UiBox>()!.Pivot = new Vector2(1, 0.5f);
        caption.Shadow = false;
        canvas.Add(new FpsCounter { Number = number });
        return canvas;
    }

    public override void OnEnabled() { _time = 0; _frames = 0; }

    public override void OnFrame()
    {
        _time += Clock.UnscaledDt;
        _frames++;
        if (_time < 0.5f) return;
        Shown = (int)MathF.Round(_frames / _time);
        Number?.SetNumber(Shown);
        _time = 0;
        _frames = 0;
    }
}
