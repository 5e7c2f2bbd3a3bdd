using System.Numerics;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>
/// The NPC test ground: a walled yard with cover, a walker patrolling a route, zombies standing
/// watch, hunter waves from two spawners once the waves start, a brute and a boss, and an allied
/// soldier (faction 1) who follows or stays when the player uses him.
/// </summary>
public static class NpcArena
{
    public const string SceneName = "npc_arena";

    public static readonly LevelLayout Layout = new()
    {
        Name = SceneName,
        EnemyGoal = 30,
        GroundSize = new Vector2(70, 70),
        GroundColor = new ColorRgba(72, 78, 64),
        PlayerStart = new Vector3(0, 0, -26),
        InstructionPage = false,
        Walls = new BlockSpec[]
        {
            new(new Vector3(0, 2, 35), new Vector3(70, 4, 1)),
            new(new Vector3(0, 2, -35), new Vector3(70, 4, 1)),
            new(new Vector3(35, 2, 0), new Vector3(1, 4, 70)),
            new(new Vector3(-35, 2, 0), new Vector3(1, 4, 70)),
            new(new Vector3(-12, 1.5f, 4), new Vector3(14, 3, 0.8f)),
            new(new Vector3(14, 1.5f, 10), new Vector3(0.8f, 3, 12)),
        },
        Cover = new BlockSpec[]
        {
            new(new Vector3(-4, 0.6f, -14), new Vector3(3, 1.2f, 1.2f), 10),
            new(new Vector3(6, 0.6f, -10), new Vector3(2, 1.2f, 2), 35),
            new(new Vector3(-20, 0.6f, -8), new Vector3(2.4f, 1.2f, 1.4f), -20),
            new(new Vector3(20, 0.6f, -18), new Vector3(1.5f, 1.2f, 3f), 0),
            new(new Vector3(2, 0.75f, 18), new Vector3(4, 1.5f, 1.2f), 0),
            new(new Vector3(-24, 0.6f, 20), new Vector3(2, 1.2f, 2), 45),
        },
        Lamps = new[]
        {
            (new Vector3(-8, 4.5f, -20), new ColorRgba(255, 210, 150)),
            (new Vector3(10, 4.5f, 4), new ColorRgba(255, 190, 140)),
            (new Vector3(-20, 4.5f, 24), new ColorRgba(200, 220, 255)),
        },
    };

    public static void Register(SceneRegistry scenes) => scenes.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        var e = scene.Engine;
        var built = LevelBuilder.Build(scene, Layout);
        built.Player.Player.Add(new NpcUseAction());
        e.Create(NpcRoster.ObjectName).Add(new NpcRoster());

        // A walker on patrol along the far side, back and forth.
        var route = e.Create("PatrolRoute").Add(new WaypointRoute());
        foreach (var p in new[] { new Vector3(-26, 0, 28), new Vector3(-6, 0, 26), new Vector3(12, 0, 28), new Vector3(26, 0, 20) })
        {
            var w = e.Create("Waypoint", route.Owner);
            w.Transform.Position = p;
            route.wayPoints.Add(w.Transform);
        }
        Place(e, NpcKinds.Walker, new Vector3(-26, 0, 24), 90f, ai => { ai.waypointGroup = route; ai.walkSpeed = 1.2f; });

        // Zombies standing watch: one behind the wall, one by the crate, a brute by the far wall.
        Place(e, NpcKinds.Walker, new Vector3(-12, 0, 8), 160f, ai => ai.standWatch = true);
        Place(e, NpcKinds.Runner, new Vector3(7, 0, -6), 200f, ai => ai.standWatch = true);
        Place(e, NpcKinds.Brute, new Vector3(22, 0, 10), 250f, ai => ai.standWatch = true);
        Place(e, NpcKinds.Boss, new Vector3(0, 0, 30), 180f, ai => { ai.standWatch = true; ai.attackRange = 20f; });

        // The ally starts next to the player; use him (the use key) to make him follow or stay.
        Place(e, NpcKinds.Soldier, new Vector3(2.5f, 0, -25), 0f, ai => ai.followPlayer = false);

        // Hunter waves once the level's wave start comes.
        var director = built.Waves.Add(new WaveDirector { loop = true });
        var hunters = new NpcWave { countPerSpawner = 3, spawnInterval = 1.5f, delayAfter = 6f };
        foreach (var (at, kind) in new[] { (new Vector3(-30, 0, 30), NpcKinds.Runner), (new Vector3(30, 0, 30), NpcKinds.Walker) })
        {
            var so = e.Create("HunterSpawner");
            so.Transform.Position = at;
            var sp = so.Add(new NpcSpawnPoint { huntPlayer = true, spread = 2f });
            sp.templates.Add(NpcTemplates.For(kind));
            sp.templates.Add(NpcTemplates.For(NpcKinds.Walker));
            hunters.spawners.Add(sp);
        }
        director.waves.Add(hunters);
    }

    /// <summary>An NPC of the kind at the place, with its own settings.</summary>
    public static AI Place(Engine e, NpcKind kind, Vector3 at, float yaw, Action<AI>? setup = null)
    {
        AI? ai = null;
        e.Instantiate(NpcTemplates.For(kind), at, Rotation3.Yaw(yaw), null, o =>
        {
            ai = o.Get<AI>();
            if (ai != null) setup?.Invoke(ai);
        });
        return ai!;
    }
}
