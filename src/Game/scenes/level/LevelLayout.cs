using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>A box of the level: position of its centre, size, yaw in degrees, colour, layer.</summary>
public sealed record BlockSpec(Vector3 Center, Vector3 Size, float Yaw = 0f, ColorRgba? Color = null, int Layer = PhysicsLayers.Default, string Tag = "Untagged");

/// <summary>An enemy placed in the level: where, facing, how tough and how it moves.</summary>
public sealed record EnemyPlacement(Vector3 Position, float Yaw = 180f, float HitPoints = 100f, float Speed = 2.0f,
    float Damage = 10f, float Scale = 1f, ColorRgba? Skin = null, bool Stationary = false);

/// <summary>
/// A level as data: ground, walls and cover, where the player starts, the enemies, the goal and the
/// look of the sky. Level scenes are built from these by <see cref="LevelBuilder"/>.
/// </summary>
public sealed record LevelLayout
{
    public string Name { get; init; } = "Level";
    public int EnemyGoal { get; init; }
    public Vector2 GroundSize { get; init; } = new(60, 60);
    public ColorRgba GroundColor { get; init; } = new(78, 84, 70);
    public Vector3 PlayerStart { get; init; }
    /// <summary>Yaw the player faces at the start (0 = +Z); career look limits are ±100° around 0.</summary>
    public float PlayerYaw { get; init; }
    public IReadOnlyList<BlockSpec> Walls { get; init; } = Array.Empty<BlockSpec>();
    public IReadOnlyList<BlockSpec> Cover { get; init; } = Array.Empty<BlockSpec>();
    public IReadOnlyList<EnemyPlacement> Enemies { get; init; } = Array.Empty<EnemyPlacement>();
    /// <summary>Enemies that come later (released 15 s in by a held wave).</summary>
    public IReadOnlyList<EnemyPlacement> LateEnemies { get; init; } = Array.Empty<EnemyPlacement>();
    public int Grenades { get; init; } = 3;
    public bool InstructionPage { get; init; } = true;
    public ColorRgba SkyTop { get; init; } = new(58, 66, 84);
    public ColorRgba SkyBottom { get; init; } = new(150, 140, 124);
    public ColorRgba Fog { get; init; } = new(120, 118, 110);
    public float FogNear { get; init; } = 18f;
    public float FogFar { get; init; } = 90f;
    public ColorRgba Ambient { get; init; } = new(80, 80, 90);
    public ColorRgba Sun { get; init; } = new(255, 228, 196);
    public Vector3 SunDirection { get; init; } = new(-0.5f, -1f, 0.35f);
    /// <summary>Lamps: position and colour.</summary>
    public IReadOnlyList<(Vector3 at, ColorRgba color)> Lamps { get; init; } = Array.Empty<(Vector3, ColorRgba)>();
}
