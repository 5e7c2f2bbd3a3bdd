/*
 * Measures weapon cost in two parts that share Crowd for their rows of capsules. Rays builds
 * ray-only scenes through RayField and passes one set of directions to four variants timed by
 * Time, so their rates compare like with like. Firing instead steps the real first level with the
 * trigger held and hands the frame times to FrameStats. Run calls both parts in turn, and they add
 * rows to the one report it returns. Random seeds are fixed, so directions repeat between runs.
 */
using System.Diagnostics;
using System.Numerics;
using ZombieSiege.Game.Core;
using ZombieSiege.Game;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;

namespace ZombieSiege.Bench;

/// <summary>
/// The player's weapon against a crowd: ray casts per second into a level with 500 enemy colliders
/// (ours through the layer mask and caster filter; the same with the enemies kept in the Jitter2 tree,
/// and that tree bare; a plain loop over every collider as the reference), then whole frames of Level1 with the rifle held on full auto: with the
/// level's own live enemies, with 500 bare capsules (colliders without behaviour) added, and into walls.
/// </summary>
public static class WeaponsBench
{
    private const float Dt = 1f / 60f;

    public static BenchReport Run()
    {
        var report = new BenchReport("weapons");
        Rays(report);
        Firing(report, 0);
        Firing(report, 500);
        Firing(report, 0, targets: false);
        return report;
    }

    /// <summary>
    /// Lays capsules out in a near-square grid in front of the origin, 1.6 apart. For 500, side is
    /// 23 (the root is 22.4), so x runs from -18.4 to 16.8 and z from 8 to 41.6. Centres sit at
    /// 0.9, half the height, so the feet touch the floor at y 0. Rays later looks these objects up
    /// by their "Enemy" names.
    /// </summary>
    private static void Crowd(Engine e, int count)
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            var o = e.Create("Enemy" + i);
            o.Layer = PhysicsLayers.Npc;
            o.Transform.Position = new Vector3((i % side - side / 2f) * 1.6f, 0.9f, 8f + (i / side) * 1.6f);
            o.Add(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Kind = BodyKind.Kinematic });
        }
    }

    private const int Colliders = 500;

    /// <summary>The floor and the crowd; <paramref name="inTree"/> keeps the moving capsules in the library's tree as before the grid.</summary>
    private static Engine RayField(bool inTree)
    {
        var e = new Engine(seed: 3);
        e.Scenes.Register("Rays", s =>
        {
            // Set before Crowd adds the capsules, so they enter the world under the chosen
            // setting.
            PhysicsWorld.For(s).KinematicInTree = inTree;
            var floor = s.Engine.Create("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.Add(new BoxCollider { Size = new Vector3(200, 1, 200) });
            Crowd(s.Engine, Colliders);
        });
        e.StartScene("Rays");
        e.Step(Dt);
        return e;
    }

    private static void Rays(BenchReport report)
    {
        const int Rays = 200_000;
        var e = RayField(inTree: false);
        var physics = PhysicsWorld.Of(e)!;
        var shooter = e.Create("Shooter");
        var eye = new Vector3(0, 1.6f, 0);
        var rng = new Random(5);
        // The length is a power of two, so i & 4095 wraps the loop index without a division.
        var dirs = new Vector3[4096];
        for (int i = 0; i < dirs.Length; i++)
            dirs[i] = Vector3.Normalize(new Vector3((float)(rng.NextDouble() - 0.5) * 1.6f, (float)(rng.NextDouble() - 0.6) * 0.3f, 1f));

        int hits = 0;
        // Warm-up casts also raise hits, so the callback zeroes it before timing; hit_fraction
        // then covers the 200,000 measured casts alone.
        var ours = Time(Rays, i => { if (physics.Raycast(eye, dirs[i & 4095], 120f, PhysicsLayers.PlayerShots, out _, ignore: shooter)) hits++; }, out long oursBytes, () => hits = 0);
        report.Row("ray cast, 500 enemy colliders (mask + caster filter)").Set("rays_per_s", Rays / ours).Set("alloc_bytes_per_ray", (double)oursBytes / Rays).Set("hit_fraction", hits / (double)Rays);

        var old = PhysicsWorld.Of(RayField(inTree: true))!;
        var oldShooter = old.Engine.Create("Shooter");
        var inTree = Time(Rays, i => { if (old.Raycast(eye, dirs[i & 4095], 120f, PhysicsLayers.PlayerShots, out _, ignore: oldShooter)) hits++; }, out _, () => hits = 0);
        report.Row("ray cast, 500 enemy colliders in the Jitter2 tree (mask + caster filter)").Set("rays_per_s", Rays / inTree).Set("hit_fraction", hits / (double)Rays);

        // Uses the tree of the second field, which was built with the capsules in it, and passes
        // null filters.
        var tree = old.Jitter.DynamicTree;
        var jo = new Jitter2.LinearMath.JVector(eye.X, eye.Y, eye.Z);
        var bare = Time(Rays, i =>
        {
            var d = dirs[i & 4095];
            tree.RayCast(jo, new Jitter2.LinearMath.JVector(d.X, d.Y, d.Z), 120f, null, null, out _, out _, out _);
        }, out _);
        report.Row("reference: bare Jitter2 tree ray cast").Set("rays_per_s", Rays / bare);

        // Every collider tested in turn (a capsule as its axis segment), no tree.
        var centers = new Vector3[Colliders];
        for (int i = 0; i < Colliders; i++) centers[i] = e.Find("Enemy" + i, true)!.Transform.Position;
        // Runs a tenth of the casts, 20,000, because each one visits 500 capsules; the rate below
        // divides by that smaller number.
        var brute = Time(Rays / 10, i =>
        {
            var d = dirs[i & 4095];
            float best = 120f;
            for (int k = 0; k < centers.Length; k++)
            {
                var to = centers[k] - eye;
                // Distance along the ray to the point nearest the capsule's centre. Capsules
                // behind the eye, or no nearer than the best hit so far, are skipped.
                float t = Vector3.Dot(to, d);
                if (t <= 0f || t >= best) continue;
                var p = eye + d * t;
                // The axis segment reaches 0.6 either side of the centre: half the height, 0.9,
                // less the radius, 0.3. A hit needs a horizontal distance below 0.3 (0.09 squared)
                // and a height within 0.3 of the segment.
                float dy = Math.Clamp(p.Y, centers[k].Y - 0.6f, centers[k].Y + 0.6f);
                if (Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(centers[k].X, centers[k].Z)) < 0.09f && MathF.Abs(p.Y - dy) < 0.3f) best = t;
            }
        }, out _);
        report.Row("reference: plain loop over 500 colliders").Set("rays_per_s", Rays / 10 / brute);
    }

    /// <summary>
    /// Returns the seconds taken by n calls of body, after a warm-up that keeps its compilation out
    /// of the figure. Bytes counts allocations of the calling thread only, so body must do its work
    /// on this thread.
    /// </summary>
    private static double Time(int n, Action<int> body, out long bytes, Action? afterWarmUp = null)
    {
        int k = 0;
        FrameStats.WarmUp(() => body(k++ & 0xFFFF), 2000);
        afterWarmUp?.Invoke();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < n; i++) body(i);
        double s = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        return s;
    }

    /// <summary>
    /// Starts the level, lets it run 600 steps (ten game seconds), then measures with fire held.
    /// The store value and car are set before StartScene, so the scene starts with them in place.
    /// </summary>
    private static void Firing(BenchReport report, int extra, bool targets = true)
    {
        var e = new Engine(seed: 4);
        GameSetup.Register(e);
        e.Store.SetInt(StoreKeys.IsFirst, 1);
        Car_Selection.SelectedCar = 2;
        e.StartScene(SceneNames.Level(1));
        if (extra > 0) Crowd(e, extra);
        for (int i = 0; i < 600; i++) e.Step(Dt);
        // The zombies soak every bullet so the frames measured are steady firing, not deaths.
        foreach (var npc in NpcHealth.LiveIn(e.ActiveScene)) npc.hitPoints = 1e9f;
        var input = e.FindComponent<PlayerInput>()!;
        var look = e.FindComponent<LookControl>()!;
        input.SetHeld(PlayerAction.Fire, true);
        // The list is copied first because deactivating owners may change the live set while it is
        // being walked.
        if (!targets) foreach (var npc in NpcHealth.LiveIn(e.ActiveScene).ToList()) npc.Owner.SetActive(false);
        var gun = e.FindComponent<WeaponSet>()!.current!;
        // Starting value for the difference taken after measuring, since the counter belongs to
        // the gun and keeps running.
        int shots0 = gun.shotsFired;
        int alive = targets ? NpcHealth.LiveIn(e.ActiveScene).Count : 0;
        var stats = FrameStats.Measure(() =>
        {
            // Clears recoil before each step so it cannot build up and carry the aim away, and
            // refills the magazine below five rounds so the firing does not run dry.
            look.recoilY = 0f;
            if (gun.ammo < 5) gun.ammo = gun.stats.Magazine;
            e.Step(Dt);
            // Nothing here plays the queued sound requests, so they are dropped each frame instead
            // of piling up.
            e.Audio.DiscardQueued();
        }, frames: 900, warmup: 240);
        int shots = gun.shotsFired - shots0;
        string label = !targets ? "Level1 frame, rifle on full auto into walls, no enemies"
            : extra > 0 ? $"Level1 frame, rifle on full auto, {alive} live enemies + {extra} bare enemy capsules"
            : $"Level1 frame, rifle on full auto, {alive} live enemies";
        report.Row(label).Set(stats).Set("shots", (long)shots).Set("live_enemies", (long)alive).Set("bare_capsules", (long)extra);
    }
}
