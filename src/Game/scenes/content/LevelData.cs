using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

// The level content as the data files spell it: a place (the ground, walls, cover, props, where the
// player starts, the spawn points, routes and watch posts), a look (sky, fog, light), and a level
// that puts a look on a place and fills it with enemies. Units: world units, degrees, seconds.
// Positions written as [x, z] stand on the ground; [x, y, z] are as given.

/// <summary>A box of the level: walls and low cover. Height 0 on a two-number position puts it on the ground.</summary>
public sealed class BlockData
{
    public Vector3 At { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
    public float Yaw { get; set; }
    public ColorRgba? Color { get; set; }
}

/// <summary>A made-up object of the place (tree, car, grave, bed...), drawn and given colliders by its type.</summary>
public sealed class PropData
{
    public string Type { get; set; } = "crate";
    public Vector3 At { get; set; }
    public float Yaw { get; set; }
    public float Scale { get; set; } = 1f;
    public ColorRgba? Color { get; set; }
}

/// <summary>A row of props of one type from one point to another (fences, pews, tree lines, cars in a jam).</summary>
public sealed class PropRowData
{
    public string Type { get; set; } = "crate";
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }
    public int Count { get; set; } = 2;
    public float Yaw { get; set; }
    public float Scale { get; set; } = 1f;
    public ColorRgba? Color { get; set; }
}

public sealed class LampData
{
    public Vector3 At { get; set; }
    public ColorRgba Color { get; set; } = new(255, 200, 140);
    public float Range { get; set; } = 14f;
}

public sealed class PlaceData
{
    public string Name { get; set; } = "";
    public string Title { get; set; } = "";
    public Vector2 Ground { get; set; } = new(60, 60);
    public ColorRgba GroundColor { get; set; } = new(78, 84, 70);
    /// <summary>A second floor colour painted in strips (road markings, furrows, tiles); none when null.</summary>
    public ColorRgba? StripeColor { get; set; }
    /// <summary>Height of the boundary walls; 0 = no boundary walls.</summary>
    public float BoundaryHeight { get; set; } = 4f;
    public ColorRgba WallColor { get; set; } = new(96, 92, 86);
    public ColorRgba CoverColor { get; set; } = new(110, 84, 52);
    /// <summary>What the floor, the walls and the low cover are made of ("asphalt", "brick", "grass", ...).</summary>
    public string? GroundSurface { get; set; }
    public string? WallSurface { get; set; }
    public string? CoverSurface { get; set; }
    /// <summary>Height of a ceiling over the whole place (tunnels, halls); 0 = open sky.</summary>
    public float Ceiling { get; set; }
    public Vector3 PlayerStart { get; set; }
    /// <summary>Yaw the player faces (0 = +Z); career look limits are ±100° around it.</summary>
    public float PlayerYaw { get; set; }
    public List<BlockData> Walls { get; set; } = new();
    public List<BlockData> Cover { get; set; } = new();
    /// <summary>Flat paint on the floor (roads, paths, rugs, puddles): drawn only, nothing collides with it.</summary>
    public List<BlockData> Decals { get; set; } = new();
    /// <summary>Roofs and other shapes overhead: drawn only (a collider there would become the walkable floor).</summary>
    public List<BlockData> Roofs { get; set; } = new();
    public List<PropData> Props { get; set; } = new();
    public List<PropRowData> Rows { get; set; } = new();
    public List<LampData> Lamps { get; set; } = new();
    /// <summary>Spawn points by name.</summary>
    public Dictionary<string, Vector3> Spawns { get; set; } = new();
    /// <summary>Patrol routes by name: waypoints in order.</summary>
    public Dictionary<string, List<Vector3>> Routes { get; set; } = new();
    /// <summary>Where stand-watch groups stand, by name.</summary>
    public Dictionary<string, Vector3> Posts { get; set; } = new();
    /// <summary>Where an ally waits for the player.</summary>
    public Vector3? AllyPost { get; set; }
}

public sealed class LookData
{
    public ColorRgba SkyTop { get; set; } = new(58, 66, 84);
    public ColorRgba SkyBottom { get; set; } = new(150, 140, 124);
    public ColorRgba Fog { get; set; } = new(120, 118, 110);
    public float FogNear { get; set; } = 18f;
    public float FogFar { get; set; } = 90f;
    public ColorRgba Ambient { get; set; } = new(80, 80, 90);
    public ColorRgba Sun { get; set; } = new(255, 228, 196);
    public Vector3 SunDirection { get; set; } = new(-0.5f, -1f, 0.35f);
    /// <summary>Lamps shine at this share of their strength (0 by day, 1 at night).</summary>
    public float LampStrength { get; set; } = 1f;
    /// <summary>Falling rain streaks around the player.</summary>
    public bool Rain { get; set; }
    /// <summary>Colour grade: lit colour times exposure, black lifted to <see cref="Lift"/>, white to <see cref="Gain"/>, then gamma.</summary>
    public float Exposure { get; set; } = 1f;
    public ColorRgba Lift { get; set; } = new(0, 0, 0);
    public ColorRgba Gain { get; set; } = new(255, 255, 255);
    public float Gamma { get; set; } = 1f;
    /// <summary>Share of the sky under cloud and how brightly stars show, 0..1.</summary>
    public float Clouds { get; set; } = 0.4f;
    public float Stars { get; set; }
}

/// <summary>One wave of one or more spawn points: every point makes <see cref="Count"/> enemies of the listed kinds.</summary>
public sealed class WaveData
{
    public List<string> Spawners { get; set; } = new();
    /// <summary>Kinds to draw from, one at random per enemy; repeat a kind to make it likelier.</summary>
    public List<string> Kinds { get; set; } = new() { "walker" };
    public int Count { get; set; } = 1;
    /// <summary>Seconds between two enemies of one spawn point.</summary>
    public float Interval { get; set; } = 2f;
    /// <summary>Seconds of rest after the wave (after it is cleared, unless <see cref="WaitForClear"/> is false).</summary>
    public float After { get; set; } = 4f;
    public bool WaitForClear { get; set; } = true;
    /// <summary>The wave's enemies chase the player wherever he is; else they walk <see cref="Route"/>.</summary>
    public bool Hunt { get; set; } = true;
    public string? Route { get; set; }
}

/// <summary>Enemies placed at the start: patrolling a route or standing watch at a post.</summary>
public sealed class GroupData
{
    public string Kind { get; set; } = "walker";
    public int Count { get; set; } = 1;
    public string? Route { get; set; }
    public string? Post { get; set; }
    /// <summary>Where on the route the first one begins (1-based); the others start one waypoint apart.</summary>
    public int FirstWaypoint { get; set; } = 1;
}

/// <summary>Waves that come in on their own delay, alongside the main waves.</summary>
public sealed class SubWaveData
{
    /// <summary>Seconds after the waves start.</summary>
    public float Delay { get; set; } = 30f;
    public List<WaveData> Waves { get; set; } = new();
}

public sealed class LevelData
{
    public int Number { get; set; }
    public string Place { get; set; } = "";
    public string Look { get; set; } = "";
    public string Title { get; set; } = "";
    /// <summary>The enemy goal: must equal what the groups and waves bring.</summary>
    public int Goal { get; set; }
    public int Grenades { get; set; } = 3;
    public bool InstructionPage { get; set; }
    public bool TutorialHint { get; set; }
    /// <summary>A soldier who fights on the player's side and follows him on the use key.</summary>
    public bool Ally { get; set; }
    public List<GroupData> Patrols { get; set; } = new();
    public List<GroupData> Watch { get; set; } = new();
    public List<WaveData> Waves { get; set; } = new();
    /// <summary>Waves held back and released 15 s after the waves start.</summary>
    public List<WaveData> Held { get; set; } = new();
    public List<SubWaveData> SubWaves { get; set; } = new();
    /// <summary>The main waves start over after the last one, so the level never runs dry (test grounds).</summary>
    public bool Loop { get; set; }

    /// <summary>How many enemies the level can bring: every placed group and every spawn of every wave.</summary>
    public int EnemiesBrought()
    {
        int n = 0;
        foreach (var g in Patrols) n += Math.Max(0, g.Count);
        foreach (var g in Watch) n += Math.Max(0, g.Count);
        n += Brought(Waves);
        n += Brought(Held);
        foreach (var s in SubWaves) n += Brought(s.Waves);
        return n;
    }

    private static int Brought(List<WaveData> waves)
    {
        int n = 0;
        foreach (var w in waves) n += Math.Max(0, w.Count) * w.Spawners.Count;
        return n;
    }
}

/// <summary>The career table: base rewards by level, first entry level 1.</summary>
public sealed class CareerData
{
    public List<int> Rewards { get; set; } = new();
}

/// <summary>The survival arena: a place, a look, and its easy waves, regular waves and bosses.</summary>
public sealed class SurvivalData
{
    public string Place { get; set; } = "";
    public string Look { get; set; } = "";
    public int Grenades { get; set; } = 5;
    public List<WaveData> Easy { get; set; } = new();
    public List<WaveData> Regular { get; set; } = new();
    /// <summary>Boss templates by kind; entries 1 to 3 are the ones the controller spawns.</summary>
    public List<string> Bosses { get; set; } = new();
}
