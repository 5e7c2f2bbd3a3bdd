using System.Numerics;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;
using Timer = ZombieSiege.Game.Play.Timer;

namespace ZombieSiege.Game.Scenes;

/// <summary>What the survival build made, for tests.</summary>
public sealed class BuiltSurvival
{
    public BuiltContentLevel Run = null!;
    public GameManager Manager = null!;
    public Survival_Contrller Controller = null!;
    public PlayerRig Player = null!;
    public Timer Timer = null!;
    public BuiltResultPages Results = null!;
}

/// <summary>
/// "survival_mode": an arena that holds the boss point, with the survival controller's easy waves,
/// regular waves and boss templates made from the arena's data. A wave template's copy is a group of
/// hunter spawners and a director that starts spawning as soon as the copy exists.
/// </summary>
public static class SurvivalContent
{
    public static BuiltSurvival Build(Scene scene, ContentLibrary? library = null)
    {
        var e = scene.Engine;
        var lib = library ?? ContentLibrary.Default(e.Log);
        var data = lib.Survival ?? Fallback;
        var place = lib.Place(data.Place) ?? PlaceBuilder.Fallback;
        // The goal is one no kill count reaches, so only the player's death ends the run.
        var run = BuildRun(scene, place, lib.Look(data.Look), data.Grenades);
        var built = new BuiltSurvival { Run = run, Manager = run.Manager, Player = run.Player, Timer = run.Timer, Results = run.Results };
        // No goal in survival: only the kill count shows, and the win page is never reached.
        run.Manager.EnemyCountTxt = null;
        run.Hud.Goal.Text = "";
        run.Manager.PreComplete = null;
        var mark = e.Create("BossGate", run.Place.World);
        mark.Transform.Position = Survival_Contrller.BossPoint with { Y = 0.01f };
        mark.Add(new MeshRenderer { Shape = MeshShape.Cylinder, Size = new Vector3(3f, 0.02f, 3f), Color = new ColorRgba(90, 20, 16) });
        built.Controller = e.Create("Survival").Add(new Survival_Contrller
        {
            easywaves = Templates("EasyWave", data.Easy, run.Place),
            Waves = Templates("Wave", data.Regular, run.Place),
            BossZombies = Bosses(data.Bosses, e.Log),
        });
        return built;
    }

    private static BuiltContentLevel BuildRun(Scene scene, PlaceData place, LookData look, int grenades) =>
        ContentLevelBuilder.BuildRun(scene, place, look, grenades, instructionPage: false, goal: -1, survival: true, rewards: null);

    public static Template[] Templates(string prefix, List<WaveData> waves, BuiltPlace place)
    {
        var list = new Template[waves.Count];
        for (int i = 0; i < waves.Count; i++)
        {
            var wave = waves[i];
            list[i] = new Template(prefix + (i + 1), root => WaveGroup(root, wave, place)) { Tag = "Wave" };
        }
        return list;
    }

    private static void WaveGroup(SceneObject root, WaveData data, BuiltPlace place)
    {
        var director = root.Add(new WaveDirector { removeWhenDone = true });
        var wave = new NpcWave
        {
            countPerSpawner = Math.Max(0, data.Count), spawnInterval = MathF.Max(0.1f, data.Interval),
            delayAfter = 0f, waitForClear = false,
        };
        foreach (var name in data.Spawners)
        {
            if (!place.Data.Spawns.TryGetValue(name, out var at)) { root.Engine.Log.Warn($"content: arena has no spawn point '{name}'"); continue; }
            wave.spawners.Add(ContentLevelBuilder.Spawner(root, "Spawner_" + name, PlaceBuilder.Ground(at, 0.02f), data, place));
        }
        director.waves.Add(wave);
    }

    /// <summary>Boss templates: the kind's figure hunting the player from wherever it is made.</summary>
    public static Template[] Bosses(List<string> kinds, Log log)
    {
        var list = new Template[kinds.Count];
        for (int i = 0; i < kinds.Count; i++)
        {
            var kind = EnemyKinds.Kind(kinds[i], log);
            list[i] = new Template("Boss" + i + "_" + kind.Name, root =>
            {
                NpcTemplates.Build(root, kind);
                if (root.Get<AI>() is { } ai) ai.huntPlayer = true;
            }) { Tag = "Enemy", Layer = PhysicsLayers.Npc };
        }
        return list;
    }

    private static readonly SurvivalData Fallback = new()
    {
        Easy = { new WaveData { Spawners = { "north" }, Count = 3 } },
        Regular = { new WaveData { Spawners = { "north", "east" }, Count = 4 }, new WaveData { Spawners = { "west", "north" }, Count = 4 } },
        Bosses = { "brute", "boss", "boss", "boss" },
    };
}
