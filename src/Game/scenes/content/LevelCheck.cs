using System.Globalization;
using System.Numerics;
using ZombieSiege.Platform;


namespace ZombieSiege.Game.Scenes;

/// <summary>
/// The rules a level must keep to be played: its place, look and enemy kinds are known, every spawn
/// point, route and post it names is in its place, its goal is what its groups and waves bring, and
/// every point an enemy starts from connects to the player's start. The career's data is held to
/// them by the content tests, a player's own level file when it is listed or opened.
/// </summary>
public static class LevelCheck
{
    /// <summary>How far from a point the nearest walkable cell may lie, world units across and up.</summary>
    public const float ReachAcross = 1.2f, ReachUp = 1f;

    /// <summary>The first problem of the level, or null when it keeps every rule.</summary>
    /// <param name="place">The level's place (shipped or its own file); null when none was found.</param>
    public static string? Check(LevelData level, PlaceData? place, ContentLibrary lib)
    {
        return DataProblem(level, place, lib) ?? ReachProblem(level, place!, lib);
    }

    /// <summary>The rules read from the data alone: names known, goal equal to what the level brings.</summary>
    public static string? DataProblem(LevelData level, PlaceData? place, ContentLibrary lib)
    {
        if (place == null) return $"no place '{level.Place}'";
        if (!lib.Looks.ContainsKey(level.Look)) return $"no look '{level.Look}'";
        foreach (var g in level.Patrols)
        {
            if (Kind(g.Kind) is { } k) return k;
            if (g.Route == null || !place.Routes.ContainsKey(g.Route)) return $"place {place.Name} has no route '{g.Route}'";
        }
        foreach (var g in level.Watch)
        {
            if (Kind(g.Kind) is { } k) return k;
            if (g.Post != null && !place.Posts.ContainsKey(g.Post)) return $"place {place.Name} has no post '{g.Post}'";
        }
        foreach (var w in AllWaves(level))
        {
            foreach (var kind in w.Kinds) if (Kind(kind) is { } k) return k;
            foreach (var s in w.Spawners) if (!place.Spawns.ContainsKey(s)) return $"place {place.Name} has no spawn point '{s}'";
            if (!w.Hunt && w.Route != null && !place.Routes.ContainsKey(w.Route)) return $"place {place.Name} has no route '{w.Route}'";
        }
        int brought = level.EnemiesBrought();
        if (brought == 0) return "brings no enemies";
        if (level.Goal != brought) return $"goal {level.Goal} but its groups and waves bring {brought}";
        return null;
    }

    private static string? Kind(string name) => EnemyKinds.Known(name) ? null : $"no enemy kind '{name}'";

    private static IEnumerable<WaveData> AllWaves(LevelData level)
    {
        foreach (var w in level.Waves) yield return w;
        foreach (var w in level.Held) yield return w;
        foreach (var s in level.SubWaves) foreach (var w in s.Waves) yield return w;
    }

    /// <summary>Builds the place alone in a scratch engine and asks whether every enemy start reaches the player's.</summary>
    public static string? ReachProblem(LevelData level, PlaceData place, ContentLibrary lib)
    {
        var engine = new Engine(1, new ManualWallClock(new DateTime(2000, 1, 1)));
        engine.Scenes.Register("LevelCheck", s => PlaceBuilder.Build(s, place, lib.Look(level.Look)));
        engine.StartScene("LevelCheck");
        var points = new List<(string what, Vector3 at)>();
        foreach (var w in AllWaves(level))
            foreach (var s in w.Spawners) points.Add(("spawn point '" + s + "'", PlaceBuilder.Ground(place.Spawns[s], 0.02f)));
        foreach (var g in level.Patrols)
        {
            var route = place.Routes[g.Route!];
            for (int i = 0; i < route.Count; i++) points.Add(($"waypoint {i + 1} of route '{g.Route}'", PlaceBuilder.Ground(route[i], 0.02f)));
        }
        foreach (var g in level.Watch)
            if (g.Post != null) points.Add(("post '" + g.Post + "'", PlaceBuilder.Ground(place.Posts[g.Post], 0.02f)));
        if (level.Ally && place.AllyPost is { } ally) points.Add(("the ally's post", PlaceBuilder.Ground(ally, 0.02f)));
        return Unreached(NavWorld.For(engine.ActiveScene), PlaceBuilder.Ground(place.PlayerStart, 0.02f), points);
    }

    /// <summary>The first point cut off from <paramref name="playerStart"/> on the scene's navigation grid, or null.</summary>
    public static string? Unreached(NavWorld nav, Vector3 playerStart, IEnumerable<(string what, Vector3 at)> points)
    {
        var grid = nav.Grid;
        int start = grid.NearestWalkable(playerStart, 1f, 1f);
        if (start < 0) return "the player starts off the walkable ground";
        var field = nav.Fields.Get(start, nav.Frame);
        foreach (var (what, at) in points)
        {
            int cell = grid.NearestWalkable(at, ReachAcross, ReachUp);
            if (cell < 0 || field.DistanceAt(cell) == NavField.Unreached)
                return string.Create(CultureInfo.InvariantCulture, $"{what} at ({at.X:0.#}, {at.Z:0.#}) is cut off from the player's start");
        }
        return null;
    }
}
