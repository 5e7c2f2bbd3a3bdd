using System.Text.Json;
using ZombieSiege.Desktop;
using ZombieSiege.Game;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;

namespace ZombieSiege.EndToEnd.Tests;

// The recording runs in this process and its game keeps static selection state: nothing else may run beside it.
[CollectionDefinition(nameof(ReplayTests), DisableParallelization = true)]
public sealed class ReplayCollection;

/// <summary>A replay plays a run again to the same end; one that cannot is refused in one line.</summary>
[Collection(nameof(ReplayTests))]
public class ReplayTests
{
    private static readonly string[] Compared = { "scene", "time", "counters", "store", "active" };

    /// <summary>
    /// Records a run here the way the window does: a script, keys and the mouse held and moved as a player
    /// would, and frame times that change from frame to frame. Returns the number of frames stepped.
    /// </summary>
    private static long Record(TempDir dir, string replay, string dump, int frames)
    {
        GameSetup.ResetStatics();
        var script = dir.Write("play.txt", "wait 1\npress touchToContinue\nwait 3\nhold MouseLeft 2\nwait 6\nkill-all\n");
        var o = CommandLine.Parse(new[] { "--headless", "--data-dir", dir.File("data" + frames), "--scene", "Level1", "--seed", "5",
            "--script", script, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--record", replay, "--dump", dump });
        var session = RunSession.Start(o, TextWriter.Null);
        var e = session.Engine;
        var rng = new Random(3);
        while (session.BeforeFrame())
        {
            long f = session.Frames;
            e.Input.SetKey(Key.W, f % 90 < 50);
            e.Input.SetKey(Key.D, f % 70 > 40);
            e.Input.SetKey(Key.LeftShift, f % 200 < 30);
            // The back key pauses the level for a hundred frames: game time tells whether the replay pressed it.
            e.Input.SetKey(Key.Escape, f is 300 or 301 or 400 or 401);
            e.Input.SetAxis(Axis.MouseX, (float)(rng.NextDouble() * 6 - 3));
            e.Input.SetAxis(Axis.MouseY, f % 50 < 5 ? 1.5f : 0f);
            e.Input.Pointer = new System.Numerics.Vector2(600 + f % 7, 300);
            e.Input.PointerPresent = f % 300 > 10;
            float dt = 1f / 60f + (float)rng.NextDouble() * 0.03f;
            session.RecordFrame(dt, fullscreenToggle: false);
            e.Step(dt);
            if (!session.AfterFrame()) break;
        }
        long stepped = session.Frames;
        Assert.Equal(0, session.Finish(TextWriter.Null));
        return stepped;
    }

    private static void AssertSameEnd(string a, string b)
    {
        using var da = JsonDocument.Parse(File.ReadAllText(a));
        using var db = JsonDocument.Parse(File.ReadAllText(b));
        foreach (var part in Compared)
            Assert.True(da.RootElement.GetProperty(part).GetRawText() == db.RootElement.GetProperty(part).GetRawText(),
                $"{part} differs:\n{da.RootElement.GetProperty(part).GetRawText()}\n---\n{db.RootElement.GetProperty(part).GetRawText()}");
    }

    [Fact]
    public void A_run_of_scripted_input_and_changing_frame_times_replays_headless_to_an_identical_dump_and_a_cut_one_to_its_last_whole_frame()
    {
        using var dir = new TempDir();
        var replay = dir.File("run.replay");
        long frames = Record(dir, replay, dir.File("a.json"), 700);
        Assert.Equal(700, frames);

        var r = GameProcess.Run(new[] { "--headless", "--replay", replay, "--dump", dir.File("b.json") });
        Assert.True(r.ExitCode == 0, r.Err + r.Out);
        Assert.Contains("Replay: played 700 frames to the end", r.Out);
        AssertSameEnd(dir.File("a.json"), dir.File("b.json"));
        using (var a = JsonDocument.Parse(File.ReadAllText(dir.File("a.json"))))
            Assert.True(a.RootElement.GetProperty("counters").GetProperty("KillCounter").GetInt32() > 0, "the run fought nothing");
        // The player's own save was never the replay's: its folder is as the recording left it.
        Assert.False(Directory.Exists(dir.File("data700/replays")));

        // A run that died mid-frame: its file ends inside frame 500. Played, it ends as a run of 499 frames does.
        var bytes = File.ReadAllBytes(replay);
        var contents = ReplayFile.Read(bytes);
        int end = FrameEnd(bytes, 499);
        File.WriteAllBytes(dir.File("cut.replay"), bytes[..(end + 3)]);
        Record(dir, dir.File("short.replay"), dir.File("short.json"), 499);
        r = GameProcess.Run(new[] { "--headless", "--replay", dir.File("cut.replay"), "--dump", dir.File("cut.json") });
        Assert.True(r.ExitCode == 0, r.Err + r.Out);
        Assert.Contains("Replay: its last frame was cut short; playing its 499 whole frames", r.Out);
        AssertSameEnd(dir.File("short.json"), dir.File("cut.json"));
        Assert.Equal(700, contents.Frames.Count);
    }

    /// <summary>Where frame <paramref name="n"/> ends in the file: the shortest prefix that still reads n frames.</summary>
    private static int FrameEnd(byte[] bytes, int n)
    {
        int lo = 0, hi = bytes.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            int count;
            try { count = ReplayFile.Read(bytes[..mid]).Frames.Count; } catch (ReplayException) { count = 0; }
            if (count >= n) hi = mid; else lo = mid + 1;
        }
        return lo;
    }

    public static TheoryData<string, string> Refused() => new()
    {
        { "other-version", "recorded by version 0.9.0+00000000, this is version " },
        { "garbage", "not a replay file" },
        { "flipped", "damaged at frame 3" },
        { "header", "damaged: its header does not match its check" },
        { "missing", "no such file" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Another_versions_replay_and_a_damaged_one_are_refused_in_one_line_with_exit_2(string kind, string message)
    {
        using var dir = new TempDir();
        var path = dir.File(kind + ".replay");
        var header = new ReplayHeader { Version = kind == "other-version" ? "0.9.0+00000000" : ReplayFile.BuildVersion, Seed = 1, Scene = "Menu", Headless = true };
        using (var w = new ReplayFile.Writer(header, new[] { File.Create(path) }))
        {
            var input = new InputState();
            for (int i = 0; i < 10; i++) w.Write(ReplayFrame.Capture(input, 1f / 60f, new System.Numerics.Vector2(1280, 720), false), input);
        }
        var bytes = File.ReadAllBytes(path);
        switch (kind)
        {
            case "garbage": File.WriteAllText(path, "this is no replay at all"); break;
            case "flipped":
                // The third frame's time step, in the middle of the file.
                int third = FrameEnd(bytes, 2);
                bytes[third + 3] ^= 0x40;
                File.WriteAllBytes(path, bytes);
                break;
            case "header": bytes[20] ^= 0x01; File.WriteAllBytes(path, bytes); break;
            case "missing": File.Delete(path); break;
        }
        var r = GameProcess.Run(new[] { "--headless", "--replay", path, "--data-dir", dir.File("data") });
        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"zombie-siege: replay {path}: {message}", line);
        Assert.DoesNotContain("Scene loaded", r.Out);
    }

    [Theory]
    [InlineData(0, 0.25f, 1, 4)]   // a quarter speed: one recorded frame every fourth window frame
    [InlineData(2, 1f, 1, 1)]
    [InlineData(4, 4f, 4, 1)]      // four times: four recorded frames a window frame
    public void The_viewer_plays_recorded_frames_at_the_chosen_speed(int key, float speed, int perFrame, int everyNth)
    {
        var v = new ReplayViewer();
        var keys = new InputState();
        keys.Tap(Key.Num1 + key);
        v.Update(keys, 1f / 60f, null);
        Assert.Equal(speed, v.Speed);
        var steps = Enumerable.Range(0, 8).Select(_ => v.Steps(1f / 60f, _ => 1f / 60f - 1e-6f)).ToArray();
        Assert.Equal(8 / everyNth * perFrame, steps.Sum());
        var pause = new InputState();
        pause.SetKey(Key.Space, true);
        v.Update(pause, 1f / 60f, null);
        pause.EndFrame();
        // Held on: one press, one pause.
        v.Update(pause, 1f / 60f, null);
        Assert.True(v.Paused);
        Assert.Equal(0, v.Steps(1f, _ => 1f / 60f));
    }

    [Fact]
    public void A_slow_window_plays_a_bounded_number_of_frames_and_carries_no_debt()
    {
        var v = new ReplayViewer();
        Assert.Equal(ReplayViewer.MaxStepsPerFrame, v.Steps(0.1f, _ => 0.001f));
        // What it could not play that frame is dropped, not played in a burst later.
        Assert.Equal(0, v.Steps(0f, _ => 0.001f));
    }

    [Fact]
    public void Recording_a_frame_allocates_nothing()
    {
        var header = new ReplayHeader { Version = ReplayFile.BuildVersion };
        using var w = new ReplayFile.Writer(header, new[] { Stream.Null });
        var input = new InputState();
        long n = 0;
        long bytes = ZombieSiege.TestKit.Allocations.PerFrame(() =>
        {
            n++;
            input.SetKey(Key.W, n % 3 == 0);
            input.SetAxis(Axis.MouseX, n % 5);
            w.Write(ReplayFrame.Capture(input, 1f / 60f + n % 7 * 0.001f, new System.Numerics.Vector2(1280, 720), false), input);
        });
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void The_free_camera_starts_at_the_runs_eye_flies_with_the_viewers_keys_and_leaves_the_run_alone()
    {
        var e = new Engine(1);
        e.Scenes.Register("View", _ => { });
        e.StartScene("View");
        var eye = e.Create("Eye").Transform;
        eye.Position = new System.Numerics.Vector3(1, 2, 3);
        var v = new ReplayViewer();
        var keys = new InputState();
        keys.Tap(Key.F);
        v.Update(keys, 1f / 60f, eye);
        Assert.Equal(eye.Position, v.Free!.Value.Position);
        var hold = new InputState();
        hold.SetKey(Key.W, true);
        for (int i = 0; i < 30; i++) v.Update(hold, 1f / 30f, eye);
        // A second's flight at 8 units a second along the eye's forward (+Z here).
        Assert.InRange(v.Free!.Value.Position.Z - 3f, 7.5f, 8.5f);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), eye.Position);
        var off = new InputState();
        off.Tap(Key.F);
        v.Update(off, 1f / 60f, eye);
        Assert.Null(v.Free);
    }
}
