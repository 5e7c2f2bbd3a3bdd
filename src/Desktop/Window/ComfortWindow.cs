using Raylib_cs;
using ZombieSiege.Game;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>
/// The window side of the comfort settings: size, fullscreen, frame cap and vertical sync follow the
/// stored values whenever they change; anti-aliasing is chosen when the window opens (it needs a new
/// drawing context, so a change shows after a restart).
/// </summary>
public sealed class ComfortWindow
{
    private int _version = int.MinValue;
    private bool _fullscreen, _vsync;
    private int _cap = -1, _width, _height;

    public static ConfigFlags OpeningFlags(ProgressStore s)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (ComfortSettings.GetAntiAliasing(s)) flags |= ConfigFlags.Msaa4xHint;
        if (ComfortSettings.GetVSync(s)) flags |= ConfigFlags.VSyncHint;
        return flags;
    }

    public static (int width, int height) OpeningSize(ProgressStore s) => ComfortSettings.GetResolution(s);

    /// <summary>Called once the window is open, then every frame; does work only when a setting moved.</summary>
    public void Update(Engine engine, bool fullscreenKey)
    {
        var s = engine.Store;
        // The fullscreen key changes the setting too, so the page and the next start agree.
        if (fullscreenKey) ComfortSettings.SetInt(s, ComfortSettings.Fullscreen, _fullscreen ? 0 : 1);
        if (_version == ComfortSettings.Version) return;
        _version = ComfortSettings.Version;

        var (w, h) = ComfortSettings.GetResolution(s);
        bool full = ComfortSettings.GetFullscreen(s);
        if (!full && !_fullscreen && (w != _width || h != _height))
        {
            if (_width != 0) Raylib.SetWindowSize(w, h);
            _width = w;
            _height = h;
        }
        if (full != _fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
            _fullscreen = full;
            if (!full) { Raylib.SetWindowSize(w, h); _width = w; _height = h; }
        }
        bool vsync = ComfortSettings.GetVSync(s);
        if (vsync != _vsync)
        {
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _vsync = vsync;
        }
        int cap = ComfortSettings.GetFrameCap(s);
        if (cap != _cap)
        {
            Raylib.SetTargetFPS(cap);
            _cap = cap;
        }
    }

    /// <summary>What the window was opened with, so the first update changes only what differs.</summary>
    public void Opened(ProgressStore s, int width, int height)
    {
        _width = width;
        _height = height;
        _vsync = ComfortSettings.GetVSync(s);
    }
}
