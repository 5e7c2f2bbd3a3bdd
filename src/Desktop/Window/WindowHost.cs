using Raylib_cs;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>The game in a window: devices in, one engine step per frame, then 3D, world UI and screen UI.</summary>
public static class WindowHost
{
    public const string Title = "Zombie Siege";
    /// <summary>Longest frame step, seconds: a dragged or stalled window must not make things jump.</summary>
    public const float MaxStep = 0.1f;

    public static void Run(RunSession session)
    {
        var engine = session.Engine;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("no window could be opened (is a display available? --headless runs without one)");
        Raylib.SetWindowMinSize(320, 180);
        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Math.Max(60, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor())));

        var fonts = new FontSet(engine.Log);
        var text = new TextDrawer(fonts);
        var ui = new UiRenderer(engine, text);
        var scene = new SceneRenderer(engine);
        var sound = new SoundPlayer(engine);
        var devices = new DeviceInput();
        try
        {
            fonts.Start();
            scene.Load();
            sound.Open();
            engine.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            while (true)
            {
                if (Raylib.WindowShouldClose()) session.StopRequested = true;
                if (!session.BeforeFrame()) break;
                devices.Read(engine.Input);
                if (devices.FullscreenToggle) Raylib.ToggleBorderlessWindowed();
                engine.ScreenSize = new System.Numerics.Vector2(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
                float dt = session.Options.Dt ?? Math.Clamp(Raylib.GetFrameTime(), 0f, MaxStep);
                engine.Step(dt);
                sound.Update();
                Raylib.BeginDrawing();
                DrawFrame(engine, scene, ui);
                Raylib.EndDrawing();
                if (!session.AfterFrame()) break;
            }
            if (session.Options.Screenshot is { } shot) Screenshot(engine, scene, ui, shot);
        }
        finally
        {
            engine.Store.Flush();
            sound.Dispose();
            ui.Dispose();
            scene.Dispose();
            fonts.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static void DrawFrame(Engine engine, SceneRenderer scene, UiRenderer ui)
    {
        Raylib.ClearBackground(UiRenderer.C(engine.ActiveScene.Look.Clear));
        engine.Ui.Layout();
        ui.PrepareText();
        if (scene.Draw() && CameraView.Main(engine) is { } cam) ui.DrawWorld(cam, scene.Camera);
        ui.DrawScreen();
    }

    /// <summary>Draws the last state once more and saves it as a PNG (the swapped buffer cannot be read back reliably).</summary>
    private static void Screenshot(Engine engine, SceneRenderer scene, UiRenderer ui, string path)
    {
        Raylib.BeginDrawing();
        DrawFrame(engine, scene, ui);
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(img, full)) engine.Log.Error($"Screenshot could not be written to {full}");
            else engine.Log.Info($"Screenshot written to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"Screenshot could not be written ({e.Message})");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
