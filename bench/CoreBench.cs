/*
 * Measures what the engine costs per frame under several synthetic loads and adds the results to
 * one report. Each benchmark builds its own engine and scene through SceneOf, passes a Step call
 * to FrameStats.Measure, then divides the median frame by the number of work items to get a unit
 * cost. The hook and routine benchmarks also time the same work in a plain loop, so their rows can
 * be compared directly. Per-item figures include the whole frame, not just the item's own code.
 */
using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Bench;

/// <summary>
/// The engine core per frame: component hooks, routines, delayed calls, finds and the UI pass, each
/// beside a plain loop doing the same work so the engine's own overhead shows as a ratio.
/// </summary>
public static class CoreBench
{
    /// <summary>
    /// Both the object count and the divisor of the per-item figures. Row labels spell out 10k as
    /// text, so they must change with it.
    /// </summary>
    private const int N = 10_000;
    /// <summary>
    /// Game time per step, not wall time: each frame advances the scene by 1/60 s however long it
    /// takes to run.
    /// </summary>
    private const float Dt = 1f / 60f;

    public static BenchReport Run()
    {
        var report = new BenchReport("core");
        FrameHooks(report);
        Routines(report);
        DelayedCalls(report);
        Finds(report);
        Ui(report);
        return report;
    }

    // ---------------- frame hooks ----------------

    private sealed class Spinner : Component
    {
        public int Count;
        public override void OnFrame() => Count++;
        public override void OnLateFrame() => Count++;
    }

    /// <summary>
    /// The build callback fills the scene when the engine runs the registered scene; the fixed seed
    /// keeps the engine's random sequence the same between runs.
    /// </summary>
    private static Engine SceneOf(Action<Engine> build)
    {
        var e = new Engine(seed: 1);
        e.Scenes.Register("Bench", s => build(s.Engine));
        e.StartScene("Bench");
        return e;
    }

    private static void FrameHooks(BenchReport report)
    {
        var empty = SceneOf(_ => { });
        // The floor for the other rows: a step with nothing in the scene.
        report.Row("empty frame").Set(FrameStats.Measure(() => empty.Step(Dt)));

        var spinners = new List<Spinner>(N);
        var e = SceneOf(en =>
        {
            for (int i = 0; i < N; i++) spinners.Add(en.Create("S" + i).Add(new Spinner()));
        });
        var s = FrameStats.Measure(() => e.Step(Dt));
        // A median of 0.5 ms gives 0.5 * 1e6 / 10,000 = 50 ns per component, covering both of its
        // hooks.
        report.Row("frame hooks: 10k components (frame + late)").Set(s).Set("per_component_ns", s.MedianMs * 1e6 / N);

        // The same objects, called straight: what is left is the engine's own share.
        var r = FrameStats.Measure(() =>
        {
            for (int i = 0; i < spinners.Count; i++) spinners[i].OnFrame();
            for (int i = 0; i < spinners.Count; i++) spinners[i].OnLateFrame();
        });
        report.Row("reference: plain loop over the same 10k, virtual calls").Set(r).Set("per_component_ns", r.MedianMs * 1e6 / N);

        // Components that override no hook, so this row shows what their mere presence adds to a
        // frame.
        var idle = SceneOf(en =>
        {
            for (int i = 0; i < N; i++) en.Create("I" + i).Add(new Idle());
        });
        var d = FrameStats.Measure(() => idle.Step(Dt));
        report.Row("10k components without frame hooks").Set(d).Set("per_component_ns", d.MedianMs * 1e6 / N);
    }

    private sealed class Idle : Component { }

    // ---------------- routines ----------------

    private sealed class Looper : Component
    {
        public int Steps;
        /// <summary>
        /// Must be set before the routine starts, because Loop reads it once, when called, to
        /// choose the iterator. Changing it later affects only iterators created afterwards.
        /// </summary>
        public bool Timed;
        public override void OnFirstRun() => StartRoutine(Loop(), "loop");

        public IEnumerator<Wait> Loop() => Timed ? Pass() : EveryFrame();

        private IEnumerator<Wait> EveryFrame()
        {
            while (true)
            {
                Steps++;
                yield return Wait.NextFrame;
            }
        }

        // Like the NPC behaviour loop: one pass every 0.3 s of game time.
        private IEnumerator<Wait> Pass()
        {
            while (true)
            {
                Steps++;
                yield return Wait.ForSeconds(0.3f);
            }
        }
    }

    private static void Routines(BenchReport report)
    {
        var loopers = new List<Looper>(N);
        foreach (bool timed in new[] { false, true })
        {
            // The list is shared by both passes; without clearing, the second would hold 20,000
            // loopers.
            loopers.Clear();
            var e = SceneOf(en =>
            {
                for (int i = 0; i < N; i++) loopers.Add(en.Create("R" + i).Add(new Looper { Timed = timed }));
            });
            e.Step(Dt);
            var s = FrameStats.Measure(() => e.Step(Dt));
            // A routine that had ended would make the frame look cheaper than it is, so a wrong
            // count aborts the run instead of reporting a row.
            if (e.Routines.RunningCount != N) throw new InvalidOperationException("routines stopped");
            // At 1/60 s a step, a 0.3 s wait lasts about 18 frames. Routines started together come
            // due together, so the timed median mostly shows the cost of waiting, while p99 shows
            // the frames that resume them.
            report.Row(timed ? "routines: 10k waiting 0.3 s game time" : "routines: 10k stepping every frame")
                .Set(s).Set("per_routine_ns", s.MedianMs * 1e6 / N);
        }

        // The same iterator code stepped by hand, one MoveNext and one Current each.
        foreach (var l in loopers) l.Timed = false;
        // The list still holds the timed batch from the last pass. With Timed cleared, Loop
        // returns the every-frame iterator, matching the first routine row.
        var its = loopers.Select(l => l.Loop()).ToList();
        Wait last = default;
        var r = FrameStats.Measure(() =>
        {
            for (int i = 0; i < its.Count; i++)
            {
                // Both loops are endless, so the result of MoveNext needs no check.
                its[i].MoveNext();
                last = its[i].Current;
            }
        });
        report.Row("reference: plain loop over the same iterator code").Set(r).Set("per_routine_ns", r.MedianMs * 1e6 / N);
        // Uses the last value read, so the Current reads have a visible consumer.
        GC.KeepAlive(last);
    }

    // ---------------- delayed calls ----------------

    private sealed class Caller : Component
    {
        public int Calls;
        /// <summary>
        /// One delegate serves both calls, so each caller allocates it once.
        /// </summary>
        private Action? _tick;
        public override void OnFirstRun()
        {
            _tick = () => Calls++;
            // Delay and period both equal the step length, which makes the call due every frame.
            CallRepeating("Tick", Dt, Dt, _tick);
            // A long wait that stays pending, as most calls do.
            CallLater("Later", 1e6f, _tick);
        }
    }

    private static void DelayedCalls(BenchReport report)
    {
        var e = SceneOf(en =>
        {
            for (int i = 0; i < N; i++) en.Create("C" + i).Add(new Caller());
        });
        e.Step(Dt);
        var s = FrameStats.Measure(() => e.Step(Dt));
        // Divided by the 10,000 repeating calls only; the cost of keeping the pending ones is
        // included in that figure. Their 1e6 s delay equals 60 million steps, far beyond the run.
        report.Row("delayed calls: 10k repeating every frame + 10k pending").Set(s).Set("per_call_ns", s.MedianMs * 1e6 / N);
    }

    // ---------------- finds ----------------

    private sealed class Finder : Component
    {
        public int Found;
        public override void OnFrame()
        {
            // Ten searches per frame, matching the divisor of per_find_us; change both together.
            for (int i = 0; i < 10; i++)
                if (Engine.FindWithTag("Player") != null) Found++;
        }
    }

    private static void Finds(BenchReport report)
    {
        var e = SceneOf(en =>
        {
            for (int i = 0; i < 999; i++)
            {
                // Each pass makes a parent and a child: 999 * 2, plus the player and the finder,
                // gives the 2000 objects named in the label.
                var o = en.Create("Prop" + i);
                en.Create("Part", o);
            }
            // The only tagged object, created after all 1998 props and parts.
            en.Create("Player").Tag = "Player";
            en.Create("Finder").Add(new Finder());
        });
        var s = FrameStats.Measure(() => e.Step(Dt));
        // Milliseconds to microseconds over ten finds: a 0.2 ms median reads as 20 us each, with
        // the rest of the frame included.
        report.Row("find with tag: 10 a frame over 2000 objects").Set(s).Set("per_find_us", s.MedianMs * 1e3 / 10);
    }

    // ---------------- UI ----------------

    private static void Ui(BenchReport report)
    {
        int clicks = 0;
        var e = SceneOf(en =>
        {
            var canvas = UiKit.Canvas(en, "Canvas");
            var page = UiKit.Page(canvas, "Page");
            for (int i = 0; i < 60; i++)
            {
                // Ten columns by six rows. Item 23 is column 3, row 2, so x = -560 + 360 = -200
                // and y = -300 + 200 = -100.
                var pos = new Vector2(-560 + (i % 10) * 120, -300 + (i / 10) * 100);
                var panel = UiKit.Panel(page, "Panel" + i, UiTheme.Panel, pos, new Vector2(110, 90));
                UiKit.Label(panel, "Name", "Item " + i, new Vector2(0, -20), new Vector2(100, 30), 18);
                UiKit.Button(panel, "Buy" + i, "Buy", new Vector2(0, 25), new Vector2(90, 30), "Buy", () => clicks++);
            }
        });
        e.Step(Dt);
        // Counted after a step, so that the UI has been through a frame before its draw list is
        // read.
        int elements = e.Ui.DrawList.Count;
        // Shared by both passes, so the second continues the sweep where the first stopped.
        int frame = 0;
        foreach (bool clicking in new[] { false, true })
        {
            var s = FrameStats.Measure(() =>
            {
                // The pointer sweeps the grid: hover changes, and with clicks, press and release run too.
                frame++;
                e.Input.PointerPresent = true;
                // Moves 7 across and 3 down per frame, wrapping so that x stays within 40 to 1239
                // and y within 60 to 659.
                e.Input.Pointer = new Vector2(40 + (frame * 7) % 1200, 60 + (frame * 3) % 600);
                // Held for three frames in twenty: down on frames 40, 41 and 42, released on 43.
                // In the pass without clicks the key is set to up each frame.
                e.Input.SetKey(Key.MouseLeft, clicking && frame % 20 < 3);
                e.Step(Dt);
            });
            report.Row(clicking ? $"ui: {elements} elements, pointer sweeping, a click every 20 frames" : $"ui: {elements} elements, layout + pointer sweeping")
                .Set(s).Set("elements", (long)elements);
        }
    }
}
