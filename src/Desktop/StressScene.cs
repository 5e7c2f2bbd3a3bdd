using System.Globalization;
using System.Numerics;
using ZombieSiege.Game;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>
/// For measuring the window under load: with ZOMBIE_SIEGE_STRESS=N set, the scene "render_stress" is
/// the survival arena with N extra hunters spread over rings around the player, all made at once.
/// Players never see it: without the variable the scene does not exist.
/// </summary>
public static class StressScene
{
    public const string Name = "render_stress";
    public const string Variable = "ZOMBIE_SIEGE_STRESS";

    public static void RegisterIfAsked(Engine engine)
    {
        var value = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(value)) return;
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count is < 1 or > 5000)
        {
            engine.Log.Warn($"{Variable}={value} is not a count from 1 to 5000; no stress scene");
            return;
        }
        engine.Scenes.Register(Name, scene => Build(scene, count));
    }

    private static void Build(Scene scene, int count)
    {
        var e = scene.Engine;
        var built = SurvivalContent.Build(scene);
        var kinds = new[] { "walker", "runner", "walker", "brute", "shambler" };
        var crowd = e.Create("StressCrowd");
        var centre = built.Player.Player.Transform.Position;
        for (int i = 0; i < count; i++)
        {
            // Rings 18 to 40 m out, so the crowd takes a while to close in.
            float ring = 18f + 22f * (i % 8) / 7f;
            float angle = i * 2.39996f;
            var at = new Vector3(MathF.Sin(angle) * ring, 0.02f, MathF.Cos(angle) * ring);
            at = Vector3.Clamp(at + centre with { Y = 0 }, new Vector3(-44, 0, -44), new Vector3(44, 1, 44));
            var o = e.Create("StressSpawner" + i.ToString(CultureInfo.InvariantCulture), crowd);
            o.Transform.Position = at;
            var s = o.Add(new NpcSpawnPoint { huntPlayer = true, spread = 0.5f });
            s.templates.Add(EnemyKinds.Template(kinds[i % kinds.Length], e.Log));
        }
        crowd.Add(new SpawnAll());
    }

    private sealed class SpawnAll : Component
    {
        private readonly List<NpcSpawnPoint> _points = new();

        public override void OnFirstRun()
        {
            foreach (var c in Owner.Transform.Children)
                if (c.Owner.Get<NpcSpawnPoint>() is { } p) _points.Add(p);
            foreach (var p in _points) p.Spawn();
            Engine.Log.Info($"Stress: {_points.Count} hunters made");
        }
    }
}
