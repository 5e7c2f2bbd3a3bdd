using System.Runtime.InteropServices;
using Raylib_cs;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>The window could not be opened; the program says so in one line.</summary>
public sealed class NoWindowException : Exception
{
    public NoWindowException(string message) : base(message) { }
}

/// <summary>The game in a window: devices in, one engine step per frame, then 3D, world UI and screen UI.</summary>
public static partial class WindowHost
{
    public const string Title = "Zombie Siege";
    /// <summary>Longest frame step, seconds: a dragged or stalled window must not make things jump.</summary>
    public const float MaxStep = 0.1f;

    public static void Run(RunSession session)
    {
        var engine = session.Engine;
        // Raylib's own lines stay quiet: what matters is logged through the game's log.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        QuietAlsa.Install();
        bool replay = session.Replay != null;
        var comforts = new ComfortWindow(engine, watchFocus: session.Script == null && !session.Options.Bot && !replay);
        Raylib.SetConfigFlags(comforts.Flags);
        if (DisplayProbe.Problem() is { } problem) throw new NoWindowException(problem + "; --headless runs without one");
        try { Raylib.InitWindow(comforts.Width, comforts.Height, Title); }
        finally { DisplayProbe.Release(); }
        // Closing a window that never opened crashes raylib: leave before the cleanup below.
        if (!Raylib.IsWindowReady())
            throw new NoWindowException("no window could be opened (no OpenGL 3.3 display?); --headless runs without one");
        Raylib.SetWindowMinSize(320, 180);
        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        comforts.Opened();

        var fonts = new FontSet(engine.Log);
        var text = new TextDrawer(fonts);
        var ui = new UiRenderer(engine, text);
        var scene = new SceneRenderer(engine);
        var sound = new SoundPlayer(engine);
        var devices = new DeviceInput();
        // What the player presses while a replay plays goes here, never into the run.
        var viewer = new InputState();
        try
        {
            fonts.Start();
            scene.Load();
            scene.AfterWorld = ui.DrawWorld;
            sound.Open();
            engine.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var stats = new FrameStats();
            var profile = FrameProfile.FromEnvironment();
            if (profile is { Capped: false }) Raylib.SetTargetFPS(0);
            scene.Profile = profile;
            var launcher = new ReplayLauncher();
            var tour = session.Options.Tour is { } names ? new ScreenshotTour(names, session.Options.Screenshot!) : null;
            // A software renderer fills a frame's pixels on its own threads and swapping waits for them: the
            // frame is shown after the next step instead, which runs meanwhile, as a GPU driver queues frames.
            bool pipelined = scene.Software;
            bool pending = false, shown = false;
            void Show()
            {
                if (!pending) return;
                Raylib.EndDrawing();
                pending = false;
                profile?.Mark(FrameProfile.Present);
                if (!shown) session.Say(FirstFrameLine());
                shown = true;
            }
            if (session.Options.Watch) Watch(session, comforts, scene, ui, text, sound, devices, viewer);
            else while (true)
            {
                if (Raylib.WindowShouldClose()) session.StopRequested = true;
                if (!session.BeforeFrame()) break;
                profile?.Begin();
                float dt;
                if (replay)
                {
                    // The recorded devices, screen and frame time; the window only shows them.
                    devices.Read(viewer);
                    viewer.EndFrame();
                    if (!session.NextReplayFrame(out var frame, applyFullscreen: false)) break;
                    // The window changes between frames, never under one being drawn.
                    if (comforts.ChangesWindow(frame.FullscreenToggle)) Show();
                    comforts.BeforeFrame(frame.FullscreenToggle);
                    dt = frame.Dt;
                }
                else
                {
                    devices.Read(engine.Input);
                    if (comforts.ChangesWindow(devices.FullscreenToggle)) Show();
                    comforts.BeforeFrame(devices.FullscreenToggle);
                scene.Brightness = comforts.Brightness;
                scene.HighQuality = comforts.HighQuality;
                    engine.ScreenSize = new System.Numerics.Vector2(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
                    dt = session.Options.Dt ?? Math.Clamp(Raylib.GetFrameTime(), 0f, MaxStep);
                    session.RecordFrame(dt, devices.FullscreenToggle);
                }
                engine.Step(dt);
                profile?.Mark(FrameProfile.Step);
                Show();
                stats.BeginHost();
                sound.Update();
                profile?.Mark(FrameProfile.Sound);
                Raylib.BeginDrawing();
                DrawFrame(engine, scene, ui, profile);
                stats.EndHost();
                pending = true;
                if (pipelined)
                {
                    // Handed over whole now, so its pixels are filled while the next step runs.
                    Rlgl.DrawRenderBatchActive();
                    GlCalls.Flush();
                }
                else Show();
                profile?.End(scene, ui);
                stats.EndFrame();
                if (!session.AfterFrame()) break;
                if (tour != null)
                {
                    Show();
                    if (!tour.AfterFrame(engine, path => Screenshot(engine, scene, ui, path))) break;
                }
                launcher.Poll(session);
            }
            Show();
            launcher.Dispose();
            stats.Report(session.Say);
            profile?.Report(engine.Log);
            if (session.Options.Screenshot is { } shot && tour == null && !session.Options.Watch) Screenshot(engine, scene, ui, shot);
        }
        finally
        {
            engine.Store.Flush();
            sound.Dispose();
            ui.Dispose();
            scene.Dispose();
            text.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Frames per second and what the host's drawing allocates on average: nothing in steady state;
    /// new glyphs, meshes and sounds are built (and counted) the first time they show.
    /// </summary>
    private sealed class FrameStats
    {
        private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
        private long _frames, _hostBytes, _mark, _allocatingFrames;
        // The first frames fill caches (meshes, atlases, sounds); they are left out of the figures.
        private const int Warmup = 30;
        private double _warmEnd;

        public void BeginHost() => _mark = GC.GetAllocatedBytesForCurrentThread();
        public void EndHost()
        {
            if (_frames < Warmup) return;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - _mark;
            _hostBytes += bytes;
            if (bytes > 0) _allocatingFrames++;
        }
        public void EndFrame() { if (++_frames == Warmup) _warmEnd = _clock.Elapsed.TotalSeconds; }
        public long Frames => _frames;

        public void Report(Action<string> say)
        {
            long measured = _frames - Warmup;
            if (measured <= 0) return;
            double seconds = _clock.Elapsed.TotalSeconds - _warmEnd;
            say(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Window: {_frames} frames, {measured / Math.Max(1e-6, seconds):F1} fps; host drawing and sound allocated in {_allocatingFrames} of {measured} frames, {_hostBytes / (double)measured:F0} bytes per frame on average"));
        }
    }

    /// <summary>Start-up time as the player feels it: from the process start to the first frame on screen.</summary>
    private static string FirstFrameLine()
    {
        double ms = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"First frame drawn {ms:F0} ms after launch");
    }

    internal static void DrawFrame(Engine engine, SceneRenderer scene, UiRenderer ui, FrameProfile? profile = null)
    {
        engine.Ui.Layout();
        ui.PrepareText();
        profile?.Mark(FrameProfile.UiLayout);
        // The scene clears after its shadow map: a clear left pending across that pass is filled in full for nothing.
        if (!scene.Draw()) Raylib.ClearBackground(UiRenderer.C(engine.ActiveScene.Look.Clear));
        profile?.Mark(FrameProfile.World);
        ui.DrawScreen();
        if (profile != null)
        {
            // Sent now so the UI's own cost is not counted as presenting.
            Rlgl.DrawRenderBatchActive();
            profile.Mark(FrameProfile.Ui);
        }
    }

    /// <summary>Draws the last state once more and saves it as a PNG (the swapped buffer cannot be read back reliably).</summary>
    private static void Screenshot(Engine engine, SceneRenderer scene, UiRenderer ui, string path, Action? overlay = null)
    {
        Raylib.BeginDrawing();
        DrawFrame(engine, scene, ui);
        overlay?.Invoke();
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
