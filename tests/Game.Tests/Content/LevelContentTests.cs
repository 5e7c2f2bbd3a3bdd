/*
 * Checks the shipped game content by loading it and by building scenes from it.
 * ContentLibrary.Default supplies the data side; a Harness builds the level or survival scene, and
 * the tests compare what stands in that scene with what the data promises. Reachability is judged
 * on the navigation grid from the player's start, so a spawn point that looks right in the data
 * still fails when its ground is cut off. The two career file tests instead write a small
 * career.json to a temporary folder and load that.
 */
using System.Numerics;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Content;

public class LevelContentTests
{
    public static TheoryData<int> Levels()
    {
        var d = new TheoryData<int>();
        for (int n = 1; n <= SceneNames.CareerLevels; n++) d.Add(n);
        return d;
    }

    [Fact]
    public void Every_data_file_reads_without_a_problem()
    {
        var lib = ContentLibrary.Default();
        Assert.Empty(lib.Problems);
        Assert.Empty(EnemyKinds.Problems);
        Assert.All(lib.Levels, l => Assert.NotNull(l));
        Assert.NotNull(lib.Survival);
        Assert.Contains("npc_arena", lib.Scenes.Keys);
        foreach (var place in lib.Places.Values)
        {
            foreach (var p in place.Props) Assert.True(Props.Known(p.Type), $"{place.Name}: prop type {p.Type}");
            foreach (var r in place.Rows) Assert.True(Props.Known(r.Type), $"{place.Name}: prop type {r.Type}");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_builds_its_goal_is_what_its_waves_bring_and_every_spawner_can_reach_the_player(int n)
    {
        var h = new Harness(dt: 0.1f);
        h.Load(SceneNames.Level(n)).Frame();
        var lib = ContentLibrary.Default();
        var data = lib.Level(n)!;
        // Faults met while building are looked for in the log by their "content:" prefix; changing
        // that prefix would let this pass without checking anything.
        Assert.DoesNotContain(h.Log.Lines, l => l.StartsWith("content:"));
        Assert.Null(LevelCheck.DataProblem(data, lib.Place(data.Place), lib));

        // Counted from the built scene, not the data: placed enemies plus what every director's waves spawn.
        var manager = h.Get<GameManager>();
        var waves = manager.Wavemanager1!;
        var agents = new List<AI>();
        waves.GetAllInChildren(agents, includeInactive: true);
        // Agents of faction 1 do not count toward the goal. Inactive agents were gathered too, so
        // an enemy that is still switched off counts as placed.
        int placed = agents.Count(a => a.factionNum != 1);
        var directors = new List<WaveDirector>();
        waves.GetAllInChildren(directors, includeInactive: true);
        // Each spawner of a wave releases countPerSpawner enemies, so a wave of 3 at 2 spawners
        // adds 6. With 4 placed enemies the goal would then have to be 10.
        int spawned = directors.Sum(d => d.waves.Sum(w => w.countPerSpawner * w.spawners.Count));
        Assert.Equal(data.Goal, manager.Level_EnemyCount);
        Assert.Equal(manager.Level_EnemyCount, placed + spawned);
        // A spawner without templates would have nothing to spawn, and the sum above would not
        // notice, since it only multiplies numbers.
        Assert.All(directors.SelectMany(d => d.waves).SelectMany(w => w.spawners), s => Assert.NotEmpty(s.templates));

        var reward = h.Get<completePage>().BaseReward(n);
        Assert.True(reward > 0, $"level {n} has no base reward");
        Assert.Equal(lib.Reward(n), reward);

        // Every spawner, placed enemy and route waypoint stands on ground the player's start connects to.
        var nav = NavWorld.For(h.Engine.ActiveScene);
        var player = h.Get<PlayerWalker>().Transform.Position;
        var points = new List<(string what, Vector3 at)>();
        var spawners = new List<NpcSpawnPoint>();
        waves.GetAllInChildren(spawners, includeInactive: true);
        points.AddRange(spawners.Select(s => (s.Name, s.Transform.Position)));
        points.AddRange(agents.Select(a => (a.Name, a.Transform.Position)));
        var routes = new List<WaypointRoute>();
        h.Engine.FindComponents(routes, includeInactive: true);
        points.AddRange(routes.SelectMany(r => r.wayPoints).Select(w => ("waypoint " + w!.Owner.Path, w.Position)));
        if (data.Ally) points.Add(("ally", h.Find("Ally")!.Transform.Position));
        Assert.Null(LevelCheck.Unreached(nav, player, points));
    }

    [Fact]
    public void An_ally_is_no_enemy_kill_all_spares_him_and_his_death_is_not_counted()
    {
        var h = new Harness(dt: 0.1f);
        // Level 4 must have an object named Ally, or the lookup below fails. Six seconds of play
        // let enemies be present for KillAll, which the kills > 0 check confirms.
        h.Load(SceneNames.Level(4)).Tick(6f);
        var ally = h.Find("Ally")!.Get<NpcHealth>()!;
        Assert.True(GameCommands.KillAll(h.Engine));
        // KillCounter is static, so its value after KillAll is taken as the baseline, and the
        // ally's later death is compared with that instead of a fixed number.
        int kills = ShooterKit.KillCounter;
        Assert.True(kills > 0);
        Assert.False(ally.IsDead);
        ally.ApplyDamage(ally.hitPoints + 1f);
        Assert.True(ally.IsDead);
        Assert.Equal(kills, ShooterKit.KillCounter);
    }

    [Fact]
    public void A_player_who_wins_each_level_once_affords_gun_2_before_level_5_and_gun_3_before_level_10()
    {
        var lib = ContentLibrary.Default();
        int Sum(int from, int to) => Enumerable.Range(from, to - from + 1).Sum(lib.Reward);
        Assert.True(Sum(1, 4) >= GunCatalog.Gun(2).Price, $"levels 1-4 pay {Sum(1, 4)}");
        // Gun 2 has been paid for by now, so its price comes off before gun 3 is weighed: with
        // prices of 300 and 500, nine levels must pay at least 800.
        Assert.True(Sum(1, 9) - GunCatalog.Gun(2).Price >= GunCatalog.Gun(3).Price, $"levels 1-9 pay {Sum(1, 9)}");
        // Difficulty rises: no level brings fewer enemies than the one before.
        for (int n = 2; n <= SceneNames.CareerLevels; n++)
            Assert.True(lib.Level(n)!.Goal >= lib.Level(n - 1)!.Goal, $"level {n} is easier than level {n - 1}");
    }

    [Fact]
    public void Survival_has_the_boss_point_on_its_ground_three_easy_waves_six_regular_and_four_bosses()
    {
        var h = new Harness(dt: 0.1f);
        h.Load(SceneNames.Survival).Frame();
        var c = h.Get<Survival_Contrller>();
        Assert.True(c.easywaves.Length >= 3);
        Assert.True(c.Waves.Length >= 6);
        Assert.True(c.BossZombies.Length >= 4);
        var nav = NavWorld.For(h.Engine.ActiveScene);
        int start = nav.Grid.NearestWalkable(h.Get<PlayerWalker>().Transform.Position, 1f, 1f);
        var field = nav.Fields.Get(start, nav.Frame);
        int boss = nav.Grid.NearestWalkable(Survival_Contrller.BossPoint, 0.6f, 1f);
        // A negative cell means no walkable ground was found in range; testing it first keeps
        // DistanceAt from being asked about a cell that does not exist.
        Assert.True(boss >= 0 && field.DistanceAt(boss) != NavField.Unreached, "the boss point is cut off");
        foreach (var (name, at) in ContentLibrary.Default().Place("arena")!.Spawns)
        {
            int cell = nav.Grid.NearestWalkable(PlaceBuilder.Ground(at, 0f), 1.2f, 1f);
            Assert.True(cell >= 0 && field.DistanceAt(cell) != NavField.Unreached, $"arena spawn {name} is cut off");
        }
    }
    [Fact]
    public void A_negative_career_reward_pays_nothing_rather_than_taking_cash_and_says_so()
    {
        var dir = Directory.CreateTempSubdirectory("zs-career").FullName;
        try
        {
            // Level n pays n * 100 except level 3, which holds -500. The 400 expected for level 4
            // shows that the bad entry is zeroed in place; dropping it would make level 4 pay 500.
            var rewards = string.Join(", ", Enumerable.Range(1, 25).Select(n => n == 3 ? "-500" : (n * 100).ToString(System.Globalization.CultureInfo.InvariantCulture)));
            File.WriteAllText(Path.Combine(dir, "career.json"), "{ \"rewards\": [" + rewards + "] }");
            var lib = ContentLibrary.Load(dir);
            Assert.Equal(0, lib.Reward(3));
            Assert.Equal(400, lib.Reward(4));
            Assert.Contains(lib.Problems, p => p.StartsWith("career.json: level 3", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }
    [Fact]
    public void A_career_file_with_no_reward_table_pays_nothing_and_says_so()
    {
        var dir = Directory.CreateTempSubdirectory("zs-career").FullName;
        try
        {
            // The key is present but null, so the loader must treat null as an empty table: the
            // problem reads "0 rewards", and looking up level 3 gives 0 instead of failing.
            File.WriteAllText(Path.Combine(dir, "career.json"), "{ \"rewards\": null }");
            var lib = ContentLibrary.Load(dir);
            Assert.Equal(0, lib.Reward(3));
            Assert.Contains(lib.Problems, p => p.StartsWith("career.json: 0 rewards", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }
}
