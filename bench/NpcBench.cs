using System.Diagnostics;
using System.Numerics;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Game.Sound;
using ZombieSiege.Platform;

namespace ZombieSiege.Bench;

/// <summary>
/// A survival-like arena where N zombies (walkers and runners, hunters all) chase and attack a player
/// who keeps moving: whole frames (navigation, crowd, physics, perception, loops, figures) timed per N,
/// with the path queries and sight rays they ask for; the same crowd standing watch with nobody in
/// reach (the closest-target search alone); a walled pen where the crowd must path round corners, on
/// the shared distance fields and, as the reference, with one A* search per chaser; the path cost of
/// a crowd re-planning to a new goal; and the worst frames after spawning or killing a crowd at once.
/// </summary>
public static class NpcBench
{
    private const float Dt = 1f / 60f;
    private static readonly int[] Counts = { 50, 200, 500, 1000, 2000, 4000, 8000 };
    private static readonly int[] PathCounts = { 50, 200, 500, 1000 };
    private static readonly int[] BurstCounts = { 1000, 4000 };

    private enum Crowd { Hunters, Watchers }

    /// <summary>The player: walks a circle, takes blows without dying.</summary>
    private sealed class BenchPlayer : Component, INpcPlayer
    {
        public CapsuleCollider? capsule;
        public float angle;
        public int hits;
        /// <summary>Out of everyone's reach, far below the floor: the crowd stands watch and finds nobody.</summary>
        public bool away;
        public SceneObject PlayerObject => Owner;
        public Collider? Capsule => capsule;
        public float CapsuleHeight => 1.8f;
        public Transform? LeanPivot => null;
        public Collider? LeanCollider => null;
        public float LeanAmount => 0f;
        public float DropTime => -100f;
        public bool Sprinting => false;
        public bool Crouched => false;
        public bool Prone => false;
        public object? CurrentWeapon => null;
        public float WeaponShootStartTime => -100f;
        public bool WeaponSilenced => false;
        public bool IsDead => false;
        public void TakeNpcHit(float damage, SceneObject attacker, Vector3 point) => hits++;

        public override void OnFrame()
        {
            angle += Dt * 0.3f;
            Transform.Position = away ? new Vector3(0f, -500f, 0f) : new Vector3(MathF.Cos(angle) * 9f, 0f, MathF.Sin(angle) * 9f);
            // Looking the way he walks, as a player does: part of the crowd is behind him.
            Transform.Rotation = Rotation3.Yaw(-angle * 180f / MathF.PI);
        }
    }

    public static BenchReport Run()
    {
        var report = new BenchReport("npc");
        foreach (int n in Counts) Arena(report, n, Crowd.Hunters, shared: true);
        foreach (int n in Counts) Arena(report, n, Crowd.Watchers, shared: true);
        Arena(report, 500, Crowd.Hunters, shared: true, pen: true);
        Arena(report, 500, Crowd.Hunters, shared: false, pen: true);
        foreach (int n in PathCounts) PathCost(report, n);
        foreach (int n in BurstCounts) Burst(report, n);
        foreach (var (alive, kill) in PileCases) Pile(report, alive, kill);
        return report;
    }

    /// <summary>The spawn/kill bursts and the piles of bodies alone: a quick look while working on spawn and death.</summary>
    public static BenchReport RunBursts()
    {
        var report = new BenchReport("bursts");
        foreach (int n in BurstCounts) Burst(report, n);
        foreach (var (alive, kill) in PileCases) Pile(report, alive, kill);
        return report;
    }

    /// <summary>
    /// The same bursts, three times, with the four worst frames after each taken apart: phases, the physics
    /// library's own timings, collections and methods compiled on the main thread during the frame, and the
    /// frame's processor time beside its wall time (a frame much longer on the wall waited for the processor).
    /// </summary>
    public static BenchReport RunBurstProfile()
    {
        var report = new BenchReport("burst-profile");
        foreach (int n in BurstCounts) Burst(report, n, profile: true, rounds: 3);
        return report;
    }

    /// <summary>Each burst five times over in one run: on a busy machine the best and the middle of five say more than one.</summary>
    public static BenchReport RunBurstRounds()
    {
        var report = new BenchReport("burst-rounds");
        foreach (int n in BurstCounts) Burst(report, n, rounds: 5);
        return report;
    }

    private static readonly (int Alive, int Kill)[] PileCases = { (500, 250), (2000, 1000) };

    /// <summary>
    /// Part of a hunting crowd killed in one frame: the frames before it, then the 8 s after it (the
    /// bodies fall, lie, sink and go), so the cost of the pile shows against the crowd's own cost.
    /// </summary>
    private static void Pile(BenchReport report, int alive, int kill)
    {
        var e = Build(alive, true, out _, out _, out _);
        for (int i = 0; i < 60 * 8; i++) { e.Step(Dt); e.Audio.DiscardQueued(); }
        void Frame() { e.Step(Dt); e.Audio.DiscardQueued(); }
        var before = FrameStats.Measure(Frame, frames: 240, warmup: 60);
        var live = NpcHealth.LiveIn(e.ActiveScene);
        var victims = new List<NpcHealth>();
        for (int i = 0; i < live.Count && victims.Count < kill; i++) victims.Add(live[i]);
        var times = new double[60 * 8];
        long t0 = Stopwatch.GetTimestamp();
        foreach (var h in victims) h.ApplyDamage(new DamageInfo { Amount = 1e9f, Force = new Vector3(0f, 2f, 3f) });
        e.Step(Dt);
        e.Audio.DiscardQueued();
        times[0] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        for (int i = 1; i < times.Length; i++)
        {
            long t = Stopwatch.GetTimestamp();
            Frame();
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        double worst = times.Max();
        Array.Sort(times);
        report.Row($"kill {kill} of {alive} at once").Set("zombies", (long)alive)
            .Set("before_median_ms", before.MedianMs)
            .Set("after_median_ms", times[times.Length / 2])
            .Set("after_p99_ms", times[(int)Math.Ceiling(times.Length * 0.99) - 1])
            .Set("worst_frame_ms", worst);
    }

    /// <summary>The hunting crowd alone at 1000, 4000 and 8000: a quick look while working on the crowd's cost.</summary>
    public static BenchReport RunCrowd()
    {
        var report = new BenchReport("crowd");
        foreach (int n in new[] { 1000, 4000, 8000 }) Arena(report, n, Crowd.Hunters, shared: true, profile: true);
        return report;
    }

    private static Engine Build(int n, bool shared, out NavWorld nav, out List<AI> zombies, out BenchPlayer player,
        Crowd crowd = Crowd.Hunters, bool pen = false)
    {
        var e = new Engine(seed: 7);
        GameSounds.Register(e.Audio.Catalog);
        GunCatalog.RegisterSounds(e.Audio.Catalog);
        NavWorld? w = null;
        BenchPlayer? p = null;
        e.Scenes.Register("NpcBench", s =>
        {
            var floor = e.Create("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.Add(new BoxCollider { Size = new Vector3(100, 1, 100) });
            foreach (var (x, z, l) in new[] { (0f, 50f, 100f), (0f, -50f, 100f) })
            {
                var wall = e.Create("Wall");
                wall.Transform.Position = new Vector3(x, 1.5f, z);
                wall.Add(new BoxCollider { Size = new Vector3(l, 3, 1) });
                var wall2 = e.Create("Wall");
                wall2.Transform.Position = new Vector3(z, 1.5f, x);
                wall2.Add(new BoxCollider { Size = new Vector3(1, 3, l) });
            }
            var rnd = new Random(5);
            for (int i = 0; i < 36; i++)
            {
                var crate = e.Create("Crate");
                crate.Layer = PhysicsLayers.Cover;
                float a = (float)rnd.NextDouble() * MathF.Tau, r = 14f + (float)rnd.NextDouble() * 30f;
                crate.Transform.Position = new Vector3(MathF.Cos(a) * r, 0.6f, MathF.Sin(a) * r);
                crate.Transform.Rotation = Rotation3.Yaw((float)rnd.NextDouble() * 90f);
                crate.Add(new BoxCollider { Size = new Vector3(1.5f + (float)rnd.NextDouble() * 3f, 1.2f, 1.2f + (float)rnd.NextDouble() * 2f) });
            }
            // The pen: four walls round the player's circle with a gap in each, so no chaser sees its way in straight.
            if (pen)
                for (int side = 0; side < 4; side++)
                    foreach (float along in new[] { -9f, 9f })
                    {
                        var w = e.Create("PenWall");
                        bool alongX = side < 2;
                        float off = side % 2 == 0 ? 14f : -14f;
                        w.Transform.Position = alongX ? new Vector3(along, 1.5f, off) : new Vector3(off, 1.5f, along);
                        w.Add(new BoxCollider { Size = alongX ? new Vector3(10f, 3f, 0.6f) : new Vector3(0.6f, 3f, 10f) });
                    }
            e.Create(NpcRoster.ObjectName).Add(new NpcRoster());
            var po = e.Create("Player");
            po.Tag = "Player";
            po.Layer = PhysicsLayers.Player;
            var cap = po.Add(new CapsuleCollider { Kind = BodyKind.Kinematic, Height = 1.8f, Radius = 0.35f, Center = new Vector3(0, 0.9f, 0) });
            p = po.Add(new BenchPlayer { capsule = cap, away = crowd == Crowd.Watchers });
            var eye = e.Create("Eye");
            eye.Transform.SetParent(po.Transform, keepWorld: false);
            eye.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
            eye.Add(new CameraView());
            w = NavWorld.For(s);
            w.SharedFields = shared;
            var spawners = new List<NpcSpawnPoint>();
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.Tau / 8f;
                var so = e.Create("Spawner" + i);
                so.Transform.Position = new Vector3(MathF.Cos(a) * 42f, 0, MathF.Sin(a) * 42f);
                var sp = so.Add(new NpcSpawnPoint { huntPlayer = crowd == Crowd.Hunters, spread = 5f });
                sp.templates.Add(NpcTemplates.For(NpcKinds.Walker));
                sp.templates.Add(NpcTemplates.For(NpcKinds.Runner));
                spawners.Add(sp);
            }
            s.SetSystem(spawners);
        });
        e.StartScene("NpcBench");
        e.Step(Dt);
        var sps = e.ActiveScene.System<List<NpcSpawnPoint>>()!;
        zombies = new List<AI>();
        for (int i = 0; i < n; i++) zombies.Add((AI)sps[i % sps.Count].Spawn()!);
        nav = w!;
        player = p!;
        return e;
    }

    private static void Arena(BenchReport report, int n, Crowd crowd, bool shared, bool pen = false, bool profile = false)
    {
        var e = Build(n, shared, out var nav, out var zombies, out var player, crowd, pen);
        var roster = NpcRoster.Find(e)!;
        // Warm-up: the crowd crosses the arena and surrounds the player.
        for (int i = 0; i < 60 * 8; i++) { e.Step(Dt); e.Audio.DiscardQueued(); }
        long paths0 = nav.PathRequests, rays0 = AI.SightRays, floods0 = nav.Fields.Floods, searches0 = nav.Paths.Searches, finds0 = roster.Searches;
        const int frames = 600;
        var audio = new List<AudioEvent>(8192);
        var stats = FrameStats.Measure(() => { e.Step(Dt); audio.Clear(); e.Audio.Drain(audio); }, frames, warmup: 60);
        float seconds = (frames + 60) * Dt;
        int near = 0;
        foreach (var z in zombies) if (Vector3.Distance(z.Transform.Position, player.Transform.Position) < 4f) near++;
        string label = pen ? (shared ? $"pen, {n} zombies, shared fields" : $"pen, {n} zombies, A* each (reference)")
            : crowd == Crowd.Watchers ? $"arena, {n} zombies, watchers only" : $"arena, {n} zombies";
        report.Row(label).Set(stats)
            .Set("zombies", (long)n)
            .Set("per_zombie_us", stats.MedianMs * 1000.0 / n)
            .Set("target_searches_per_s", (roster.Searches - finds0) / seconds)
            .Set("path_queries_per_s", (nav.PathRequests - paths0) / seconds)
            .Set("astar_per_s", (nav.Paths.Searches - searches0) / seconds)
            .Set("floods_per_s", (nav.Fields.Floods - floods0) / seconds)
            .Set("sight_rays_per_s", (AI.SightRays - rays0) / seconds)
            .Set("near_player", (long)near)
            .Set("blows_per_s", player.hits / ((60 * 8 + frames + 60) * Dt));
        if (profile) Profile(report, e, n);
    }

    /// <summary>Where the same crowd's frames go, one row per phase, system, hook type or routine (the timers add a little).</summary>
    private static void Profile(BenchReport report, Engine e, int n)
    {
        const int frames = 300;
        var p = new StepProfile();
        e.Profile = p;
        for (int i = 0; i < frames; i++) { e.Step(Dt); e.Audio.DiscardQueued(); }
        e.Profile = null;
        foreach (var (name, ms, calls) in p.Entries.OrderByDescending(x => x.Ms))
            if (ms / frames >= 0.005)
                report.Row($"profile {n}: {name}").Set("ms_per_frame", ms / frames).Set("calls_per_frame", (double)calls / frames);
    }

    /// <summary>
    /// A crowd of <paramref name="n"/> hunters spawned in one frame, left to run, then all killed in one
    /// frame: the worst frame of each burst (its own frame, which holds the calls, and every frame after
    /// it until the crowd has settled or the bodies are gone), the time of the calls alone, the sums of
    /// the frames (on the wall and in processor time, which a busy machine disturbs less), and the bytes
    /// per spawn and per death over the same frames. The same crowd and a smaller one go through the same
    /// cycle first, so pools and the JIT are warm.
    /// </summary>
    private static void Burst(BenchReport report, int n, bool profile = false, int rounds = 1)
    {
        var e = Build(0, true, out _, out _, out _);
        var sps = e.ActiveScene.System<List<NpcSpawnPoint>>()!;
        // While profiling: each frame's phases, kept for the worst frames of the burst being measured.
        var frames = new List<(int Index, double Ms, double CpuMs, StepProfile Phases, string Gc, string Bodies)>();
        bool measuring = false;
        // One frame; its wall and processor time are added to the burst's sums.
        void Frame(int index, ref BurstTimes times)
        {
            // Profiled through the warm-up too, so the profiling paths are compiled before they are measured.
            if (profile) e.Profile = new StepProfile();
            var gc0 = profile ? GcNow() : default;
            double cpu0 = ThreadCpu.NowMs();
            long t = Stopwatch.GetTimestamp();
            e.Step(Dt);
            e.Audio.DiscardQueued();
            double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds, cpu = ThreadCpu.NowMs() - cpu0;
            times.Worst = Math.Max(times.Worst, index == 0 ? times.Calls + ms : ms);
            times.FramesMs += ms;
            times.FramesCpuMs += cpu;
            if (e.Profile != null && measuring) frames.Add((index, index == 0 ? times.Calls + ms : ms, cpu, e.Profile, GcSince(gc0), Bodies(e)));
            e.Profile = null;
        }
        void Report(string label)
        {
            foreach (var f in frames.OrderByDescending(f => f.Ms).Take(4))
            {
                var top = f.Phases.Entries.Where(x => !x.Name.StartsWith("before: ") && !x.Name.StartsWith("after: ") || x.Ms > 0.3)
                    .OrderByDescending(x => x.Ms).Take(7).Select(x => $"{x.Name} {x.Ms:0.00}/{x.Calls}");
                report.Row($"{label}: frame +{f.Index}").Set("frame_ms", f.Ms).Set("step_cpu_ms", f.CpuMs).Set("gc", f.Gc).Set("phases_ms_calls", string.Join("; ", top))
                    .Set("jitter_ms", string.Join("; ", f.Phases.Entries.Where(x => x.Name.StartsWith("jitter: ") && x.Ms >= 0.1).Select(x => $"{x.Name[8..]} {x.Ms:0.00}")))
                    .Set("bodies", f.Bodies);
            }
            frames.Clear();
        }
        // The burst's calls, its own frame and the frames after it. The bytes count on to the end of
        // those frames (a crowd allocates nothing per frame once settled): routines a spawn starts 0.1 s
        // later and a body's removal are its cost too.
        BurstTimes Run(Action calls, int count, int framesAfter)
        {
            GC.Collect();
            var times = new BurstTimes();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            double cpu0 = ThreadCpu.NowMs();
            long t0 = Stopwatch.GetTimestamp();
            calls();
            times.Calls = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            times.CallsCpu = ThreadCpu.NowMs() - cpu0;
            for (int i = 0; i <= framesAfter; i++) Frame(i, ref times);
            times.BytesEach = (double)(GC.GetAllocatedBytesForCurrentThread() - b0) / Math.Max(1, count);
            return times;
        }
        BurstTimes Spawn(int count) => Run(() => { for (int i = 0; i < count; i++) sps[i % sps.Count].Spawn(); }, count, 120);
        // Until the last body is gone: lying, sinking and removal are the death's cost too.
        BurstTimes KillAll()
        {
            var live = new List<NpcHealth>(NpcHealth.LiveIn(e.ActiveScene));
            return Run(() => { foreach (var h in live) h.ApplyDamage(new DamageInfo { Amount = 1e9f, Force = new Vector3(0f, 2f, 3f) }); },
                live.Count, 60 * 8);
        }
        var settle = new BurstTimes();
        // The whole crowd once and a quarter more, so the pools hold enough of each kind for the crowd
        // measured (its mix of kinds is drawn at random), then small ones until the JIT has settled on
        // the spawn and death paths too: until a whole round compiles (almost) nothing more. Half a
        // second and four rounds were not enough: the first crowd measured then ran partly unoptimised
        // code, its calls twice as slow as the same crowd's next time.
        long warmFrom = Stopwatch.GetTimestamp();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        long fresh = long.MaxValue;
        for (int round = 0; round < 4 || Stopwatch.GetElapsedTime(warmFrom).TotalSeconds < FrameStats.SettleSeconds
            || (fresh > SettledCompiles && round < MaxWarmRounds); round++)
        {
            Spawn(round == 0 ? n + n / 4 : Math.Min(n, 300));
            KillAll();
            // The bodies lie, settle and go before the next crowd comes.
            for (int i = 1; i <= 60 * 2; i++) Frame(i, ref settle);
            // The optimising compiler works behind: give it the time it takes before counting.
            Thread.Sleep(100);
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            fresh = now - compiled;
            compiled = now;
        }
        Thread.Sleep(TimeSpan.FromSeconds(FrameStats.SettleSeconds));
        measuring = true;
        for (int round = 0; round < rounds; round++)
        {
            var spawn = Spawn(n);
            spawn.Into(report.Row($"spawn {n} at once").Set("zombies", (long)n)).Set("alloc_bytes_per_spawn", spawn.BytesEach);
            if (profile) Report($"spawn {n}");
            var kill = KillAll();
            kill.Into(report.Row($"kill {n} at once").Set("zombies", (long)n)).Set("alloc_bytes_per_death", kill.BytesEach);
            if (profile) Report($"kill {n}");
        }
    }

    /// <summary>Methods compiled in a warm-up round under which the JIT counts as settled, and the most rounds waited for it.</summary>
    private const int SettledCompiles = 2, MaxWarmRounds = 24;

    /// <summary>
    /// A burst's times, ms: its worst frame (the first holds the calls), the calls alone on the wall and
    /// in this thread's processor time, and the sums of its frames' wall and processor times.
    /// </summary>
    private struct BurstTimes
    {
        public double Worst, Calls, CallsCpu, FramesMs, FramesCpuMs, BytesEach;

        public readonly BenchRow Into(BenchRow row) => row.Set("worst_frame_ms", Worst).Set("calls_ms", Calls)
            .Set("calls_cpu_ms", CallsCpu).Set("frames_sum_ms", FramesMs).Set("frames_cpu_ms", FramesCpuMs);
    }

    // Bodies in the physics library's world (awake of all) and its islands (awake of all).
    private static string Bodies(Engine e)
    {
        var w = PhysicsWorld.Of(e)?.Jitter;
        if (w == null) return "";
        var d = w.RawData;
        return $"{w.RigidBodies.ActiveCount}/{w.RigidBodies.Count} islands {w.Islands.ActiveCount}/{w.Islands.Count} contacts {d.ActiveContacts.Length}/{d.Contacts.Length} joints {d.ActiveConstraints.Length}+{d.ActiveSmallConstraints.Length}";
    }

    private static (int, int, int, TimeSpan, long, TimeSpan) GcNow() =>
        (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration(),
            System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), System.Runtime.JitInfo.GetCompilationTime(currentThread: true));

    // Collections of each generation during a frame and the time the runtime was paused for them, and
    // methods compiled on this thread (a path run for the first time) with the time that took.
    private static string GcSince((int G0, int G1, int G2, TimeSpan Pause, long Jitted, TimeSpan JitTime) before)
    {
        var now = GcNow();
        string gc = now.Item1 == before.G0 && now.Item2 == before.G1 ? ""
            : $"g0 {now.Item1 - before.G0} g1 {now.Item2 - before.G1} g2 {now.Item3 - before.G2} paused {(now.Item4 - before.Pause).TotalMilliseconds:0.00} ms ";
        string jit = now.Item5 == before.Jitted ? "" : $"jit {now.Item5 - before.Jitted} in {(now.Item6 - before.JitTime).TotalMilliseconds:0.00} ms";
        return gc + jit;
    }

    /// <summary>Every chaser re-plans to the player's new cell, on the shared field and with A* each; per-chaser cost.</summary>
    private static void PathCost(BenchReport report, int n)
    {
        foreach (bool shared in new[] { true, false })
        {
            var e = Build(n, shared, out var nav, out var zombies, out _);
            for (int i = 0; i < 30; i++) e.Step(Dt);
            var agents = new List<NavAgent>();
            foreach (var z in zombies) if (z.agent != null && z.agent.IsOnMesh) agents.Add(z.agent);
            int k = 0;
            var goals = new Vector3[16];
            for (int i = 0; i < goals.Length; i++) goals[i] = new Vector3(MathF.Cos(i * 0.4f) * 6f, 0, MathF.Sin(i * 0.4f) * 6f);
            var stats = FrameStats.Measure(() =>
            {
                var g = goals[k++ % goals.Length];
                for (int i = 0; i < agents.Count; i++) agents[i].SetDestination(g);
            }, frames: 48, warmup: 16);
            report.Row(shared ? $"re-plan, {n} chasers, shared field" : $"re-plan, {n} chasers, A* each (reference)").Set(stats)
                .Set("per_chaser_us", stats.MedianMs * 1000.0 / Math.Max(1, agents.Count));
        }
    }
}
