using System.Numerics;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>
/// Scenes for measuring, reached only with <c>--scene</c>: level 25 at its busiest (every enemy its
/// waves can bring alive at once, hunting the player) and the survival arena with 200 to 2000 live zombies.
/// The player cannot die in them, so the picture stays busy for as long as the measurement runs.
/// </summary>
public static class BenchScenes
{
    public const string Level25Busy = "bench_level25";
    public const string Survival200 = "bench_survival200";
    public const string SurvivalBoss = "bench_survival_boss";
    /// <summary>Crowd sizes of the survival arena scenes, named "bench_survivalN".</summary>
    public static readonly int[] SurvivalCrowds = { 200, 500, 1000, 2000 };

    public static string SurvivalOf(int zombies) => "bench_survival" + zombies.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static void Register(SceneRegistry scenes)
    {
        scenes.Register(Level25Busy, s => Level25(s));
        foreach (int n in SurvivalCrowds) scenes.Register(SurvivalOf(n), s => Survival(s, n));
        scenes.Register(SurvivalBoss, s => Boss(s));
    }

    public static int Level25(Scene scene)
    {
        var e = scene.Engine;
        var built = ContentLevelBuilder.BuildCareer(scene, SceneNames.CareerLevels);
        var data = built.Data!;
        // The placed groups come out at once; the directors stay still, their enemies are made here instead.
        foreach (var d in built.Directors) d.Enabled = false;
        built.Manager.Wavemanager1 = null;
        built.Waves.SetActive(true);
        int n = built.Placed.Count;
        var place = built.Place.Data;
        var all = new List<WaveData>(data.Waves);
        all.AddRange(data.Held);
        foreach (var s in data.SubWaves) all.AddRange(s.Waves);
        foreach (var w in all)
            foreach (var name in w.Spawners)
                for (int i = 0; i < w.Count; i++)
                {
                    var at = PlaceBuilder.Ground(place.Spawns[name], 0.02f) + Spread(e, 2.5f);
                    Hunter(e, EnemyKinds.Template(w.Kinds[(i + n) % w.Kinds.Count], e.Log), at);
                    n++;
                }
        Immortal(built.Player);
        return n;
    }

    public static int Survival(Scene scene, int count)
    {
        var e = scene.Engine;
        var built = SurvivalContent.Build(scene);
        var lib = ContentLibrary.Default(e.Log);
        var data = lib.Survival!;
        var spawns = new List<Vector3>(built.Run.Place.Data.Spawns.Values);
        var kinds = new List<string>();
        foreach (var w in data.Regular) kinds.AddRange(w.Kinds);
        for (int i = 0; i < count; i++)
        {
            var at = PlaceBuilder.Ground(spawns[i % spawns.Count], 0.02f) + Spread(e, 4f);
            Hunter(e, EnemyKinds.Template(kinds[i % kinds.Count], e.Log), at);
        }
        Immortal(built.Player);
        return count;
    }

    /// <summary>The survival arena the moment a boss climbs out, the player facing the boss point.</summary>
    public static void Boss(Scene scene)
    {
        var built = SurvivalContent.Build(scene);
        var c = built.Controller;
        for (int i = 0; i < 8 && c.randomNum1 is < 1 or > 3; i++) c.BossZobies_Handlr();
        var to = Survival_Contrller.BossPoint - built.Player.Player.Transform.Position;
        built.Player.Look.SetLook(Rotation3.YawOf(to), -4f);
        Immortal(built.Player);
    }

    private static Vector3 Spread(Engine e, float r)
    {
        var p = e.Random.InsideUnitCircle() * r;
        return new Vector3(p.X, 0f, p.Y);
    }

    private static void Hunter(Engine e, Template t, Vector3 at) =>
        e.Instantiate(t, at, Quaternion.Identity, null, o => { if (o.Get<AI>() is { } ai) ai.huntPlayer = true; });

    private static void Immortal(PlayerRig player)
    {
        player.Vitals.maxHitPoints = 1000f;
        player.Vitals.hitPoints = 1000f;
        player.Player.Add(new Refill());
    }

    /// <summary>Tops the player's health up every frame: a crowd cannot take 1000 points in one.</summary>
    private sealed class Refill : Component
    {
        private PlayerVitals? _v;
        public override void OnFirstRun() => _v = Owner.Get<PlayerVitals>();
        public override void OnLateFrame() { if (_v != null && !_v.dead) _v.hitPoints = _v.maxHitPoints; }
    }
}
