using ZombieSiege.Game.Core;
using ZombieSiege.Game;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;

namespace ZombieSiege.Bench;

/// <summary>
/// Frames per second of the real window at 1280×720 under Xvfb: level 25 at its busiest (all 60 of its
/// enemies alive and hunting), the survival arena with 200, 500, 1000 and 2000 live zombies, and the plain first level as
/// a reference; each with the default frame cap (60) and with no cap, which shows the headroom. With
/// ZS_BENCH_REFERENCE set to another build's zombie-siege.dll, that build runs each case right after ours.
/// </summary>
public static class RenderBench
{
    private const int Seconds = 12;

    public static BenchReport Run()
    {
        var report = new BenchReport("render");
        var cases = new List<(string label, string scene)> { ("level25_busiest", BenchScenes.Level25Busy) };
        foreach (int n in BenchScenes.SurvivalCrowds) cases.Add(($"survival_{n}_zombies", BenchScenes.SurvivalOf(n)));
        cases.Add(("level1_start", SceneNames.Level(1)));
        var reference = WindowRuns.Reference();
        foreach (var (label, scene) in cases)
            foreach (bool capped in new[] { true, false })
            {
                var store = capped ? null : new Dictionary<string, int> { [ComfortSettings.FrameCap] = 0 };
                var args = new[] { "--scene", scene, "--seconds", Seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) };
                var r = WindowRuns.Run(args, store);
                var row = report.Row(label + (capped ? "" : "_uncapped")).Set("frame_cap", capped ? 60 : 0);
                if (r.Ran) row.Set("fps", r.Fps).Set("target_fps", 60);
                else row.Set("skipped", r.Why);
                if (reference == null) continue;
                // The reference build right after ours, on the same case: the machine's load is shared by both.
                var rr = WindowRuns.Run(args, store, program: reference);
                if (rr.Ran) row.Set("reference_fps", rr.Fps);
                if (r.Ran && rr.Ran && rr.Fps > 0) row.Set("fps_vs_reference", r.Fps / rr.Fps);
            }
        return report;
    }
}

/// <summary>
/// Start-up and loading: launch to the first drawn frame of the real window (three launches), and the
/// time each level scene takes to build and take its first frame, headless, first load and repeat loads.
/// </summary>
public static class StartupBench
{
    public static BenchReport Run()
    {
        var report = new BenchReport("startup");
        var firsts = new List<double>();
        string? why = null;
        for (int i = 0; i < 3; i++)
        {
            var r = WindowRuns.Run(new[] { "--frames", "2" });
            if (r.Ran) firsts.Add(r.FirstFrameMs); else why = r.Why;
        }
        var launch = report.Row("launch_to_first_frame");
        if (firsts.Count > 0) { firsts.Sort(); launch.Set("median_ms", firsts[firsts.Count / 2]).Set("max_ms", firsts[^1]); }
        else launch.Set("skipped", why ?? "no run");

        var scenes = Enumerable.Range(1, SceneNames.CareerLevels).Select(SceneNames.Level).Append(SceneNames.Survival).ToList();
        foreach (var name in scenes)
        {
            double cold = Load(name);
            var warm = new List<double>();
            for (int i = 0; i < 5; i++) warm.Add(Load(name));
            warm.Sort();
            report.Row("load_" + name).Set("first_ms", cold).Set("median_ms", warm[2]);
        }
        return report;
    }

    /// <summary>A fresh engine loads the scene and steps one frame: build, navigation bake, first hooks.</summary>
    private static double Load(string scene)
    {
        var engine = new ZombieSiege.Platform.Engine(1, new ZombieSiege.Platform.ManualWallClock(new DateTime(2026, 12, 23, 12, 0, 0)));
        GameSetup.Register(engine);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        engine.StartScene(scene);
        engine.Step(1f / 60f);
        return sw.Elapsed.TotalMilliseconds;
    }
}
