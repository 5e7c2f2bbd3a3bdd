using Raylib_cs;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>
/// Puts the desktop comforts on the window: its size, fullscreen, vertical sync and frame cap, each
/// applied when the setting changes (a window the player resized by hand is left as it is), smooth
/// edges when the window opens (the drawing context is made then), and the window's focus reported
/// back so a level can pause.
/// </summary>
internal sealed class ComfortWindow
{
    private readonly Engine _engine;
    private readonly Comforts? _comforts;
    private readonly bool _watchFocus;
    private DesktopSettings? _applied;

    /// <param name="watchFocus">Off for scripted and automatic runs, which play on whatever the focus does.</param>
    public ComfortWindow(Engine engine, bool watchFocus)
    {
        _engine = engine;
        _comforts = Comforts.Of(engine);
        _watchFocus = watchFocus;
    }

    private DesktopSettings Settings => _comforts?.Current ?? DesktopSettings.Defaults;

    /// <summary>Window flags to set before the window opens.</summary>
    public ConfigFlags Flags => ConfigFlags.ResizableWindow | (Settings.VSync ? ConfigFlags.VSyncHint : 0) | (Settings.AntiAliasing ? ConfigFlags.Msaa4xHint : 0);
    public int Width => Settings.Resolution.Width;
    /// <summary>The brightness setting as a factor on every look's gamma.</summary>
    public float Brightness => Settings.Brightness / 100f;
    /// <summary>Surfaces painted with their patterns, clouds and stars; off draws plain colours.</summary>
    public bool HighQuality => Settings.Quality >= DesktopSettings.QualityHigh;
    public int Height => Settings.Resolution.Height;

    /// <summary>Right after the window opened.</summary>
    public void Opened()
    {
        var s = Settings;
        FrameCap(s);
        if (s.Fullscreen) Raylib.ToggleBorderlessWindowed();
        _applied = s;
    }

    /// <summary>Whether <see cref="BeforeFrame"/> will change the window this time (the fullscreen key, changed settings).</summary>
    public bool ChangesWindow(bool fullscreenKey) => fullscreenKey || (_applied != null && !ReferenceEquals(Settings, _applied));

    /// <summary>Before each frame: the fullscreen key, changed settings, the focus.</summary>
    public void BeforeFrame(bool fullscreenKey)
    {
        if (fullscreenKey)
        {
            if (_comforts != null) _comforts.Set(_comforts.Current with { Fullscreen = !_comforts.Current.Fullscreen });
            else Raylib.ToggleBorderlessWindowed();
        }
        var s = Settings;
        if (_applied != null && !ReferenceEquals(s, _applied))
        {
            if (s.VSync != _applied.VSync)
            {
                if (s.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
                else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
            if (s.FrameCap != _applied.FrameCap) FrameCap(s);
            bool borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            if (s.Fullscreen != borderless) Raylib.ToggleBorderlessWindowed();
            if (!s.Fullscreen && s.Resolution != _applied.Resolution)
            {
                int m = Raylib.GetCurrentMonitor();
                Raylib.SetWindowSize(Math.Min(s.Resolution.Width, Math.Max(640, Raylib.GetMonitorWidth(m))),
                                     Math.Min(s.Resolution.Height, Math.Max(360, Raylib.GetMonitorHeight(m))));
            }
            _applied = s;
        }
        if (_watchFocus) _engine.Input.WindowFocused = Raylib.IsWindowFocused();
    }

    // Raylib's 0 is no cap, as ours.
    private static void FrameCap(DesktopSettings s) => Raylib.SetTargetFPS(s.FrameCap);
}
