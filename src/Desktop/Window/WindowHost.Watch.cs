using Raylib_cs;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

public static partial class WindowHost
{
    /// <summary>
    /// A replay watched in the window: recorded frames at their own time steps, as many a window frame as
    /// the chosen speed asks (none while paused), the picture from the run's camera or a free one, and a
    /// caption with the controls. At the end the last frame stays until the viewer leaves.
    /// </summary>
    private static void Watch(RunSession session, ComfortWindow comforts, SceneRenderer scene, UiRenderer ui, TextDrawer text,
        SoundPlayer sound, DeviceInput devices, InputState viewer)
    {
        var engine = session.Engine;
        var watch = new ReplayViewer();
        Func<int, float> nextDt = session.PeekReplayDt;
        long shown = 0;
        while (!Raylib.WindowShouldClose() && !session.StopRequested && !(session.Options.WatchFrames is { } most && shown >= most))
        {
            shown++;
            devices.Read(viewer);
            float real = Raylib.GetFrameTime();
            watch.Update(viewer, real, CameraView.Main(engine)?.Transform);
            // The viewer's keys are read once a frame: a press counts on its own frame only.
            viewer.EndFrame();
            if (watch.Leave) break;
            int steps = watch.Steps(real, nextDt);
            for (int i = 0; i < steps; i++)
            {
                if (!session.BeforeFrame() || !session.NextReplayFrame(out var frame, applyFullscreen: false)) { watch.Ended = true; break; }
                comforts.BeforeFrame(frame.FullscreenToggle);
                engine.Step(frame.Dt);
                if (!session.AfterFrame()) { watch.Ended = true; break; }
            }
            if (session.PeekReplayDt(0) < 0f) watch.Ended = true;
            sound.Update();
            scene.Free = watch.Free;
            Raylib.BeginDrawing();
            DrawFrame(engine, scene, ui);
            Caption(engine, text, watch);
            Raylib.EndDrawing();
            text.EndFrame();
        }
        if (session.Options.Screenshot is { } shot) Screenshot(engine, scene, ui, shot, () => Caption(engine, text, watch));
        scene.Free = null;
    }

    private static void Caption(Engine engine, TextDrawer text, ReplayViewer watch)
    {
        Rlgl.DrawRenderBatchActive();
        var size = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // A band across the top, over the strip a banner ad takes, clear of the HUD's corners.
        float x = 250, w = MathF.Max(200, size.X - 500);
        Raylib.DrawRectangle((int)x, 0, (int)w, 54, new Color(0, 0, 0, 170));
        var loc = engine.Services.Get<Localization>();
        text.Draw(watch.Caption(loc), new ScreenRect(x + 12, 2, w - 24, 28), 22, new Color(242, 190, 60, 255), TextAlign.Center, false, true);
        text.Draw(loc?.GetTranslation(ReplayViewer.Help) ?? ReplayViewer.Help, new ScreenRect(x + 12, 29, w - 24, 22), 15, new Color(200, 200, 200, 255), TextAlign.Center, false, true);
    }
}
