/*
 * Describes the first level as plain data and ties it to the scene registry. Layout holds the
 * positions, sizes, colours and enemy figures, and creating it makes no scene objects. When the
 * callback given in Register runs, LevelBuilder.Build reads Layout and makes the real world from
 * it, so placement and balance are changed here and construction in the builder.
 */
using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Game;

/// <summary>The first career level: a walled yard at dusk with crates and low walls; twelve zombies.</summary>
public static class Level1
{
    /// <summary>
    /// One shared instance serves each build of this level, so treat it as read-only. EnemyGoal is
    /// written by hand to match the twelve entries in Enemies: the builder passes it on without
    /// counting the list, so change both together. Cover centres sit at half the block's height to
    /// rest on the ground at y = 0, as with the 1.2 high crates at y = 0.6.
    /// </summary>
    public static readonly LevelLayout Layout = new()
    {
        Name = "Level1",
        EnemyGoal = 12,
        GroundSize = new Vector2(64, 64),
        PlayerStart = new Vector3(0, 0.02f, -22),
        PlayerYaw = 0f,
        Walls = new BlockSpec[]
        {
            new(new Vector3(0, 2, 32), new Vector3(64, 4, 1)),
            new(new Vector3(0, 2, -32), new Vector3(64, 4, 1)),
            new(new Vector3(32, 2, 0), new Vector3(1, 4, 64)),
            new(new Vector3(-32, 2, 0), new Vector3(1, 4, 64)),
            new(new Vector3(-14, 1.5f, 10), new Vector3(10, 3, 0.8f), 15f, new ColorRgba(110, 100, 90)),
            new(new Vector3(15, 1.5f, 14), new Vector3(8, 3, 0.8f), -20f, new ColorRgba(110, 100, 90)),
        },
        Cover = new BlockSpec[]
        {
            new(new Vector3(-4, 0.6f, -12), new Vector3(1.2f, 1.2f, 1.2f), 20f),
            new(new Vector3(5, 0.6f, -10), new Vector3(1.2f, 1.2f, 1.2f), -10f),
            new(new Vector3(5.9f, 0.45f, -9.2f), new Vector3(0.9f, 0.9f, 0.9f), 35f),
            new(new Vector3(0, 0.5f, -4), new Vector3(6, 1.0f, 0.5f), 0f, new ColorRgba(120, 118, 112)),
            new(new Vector3(-9, 0.6f, 2), new Vector3(1.2f, 1.2f, 1.2f), 5f),
            new(new Vector3(10, 0.6f, 4), new Vector3(1.2f, 1.2f, 2.4f), 0f),
            new(new Vector3(-2, 0.6f, 16), new Vector3(1.2f, 1.2f, 1.2f), 40f),
            new(new Vector3(3, 0.5f, 22), new Vector3(7, 1.0f, 0.5f), 0f, new ColorRgba(120, 118, 112)),
        },
        Enemies = new EnemySpec[]
        {
            new(new Vector3(-6, 0.02f, 6), Stationary: true),
            new(new Vector3(4, 0.02f, 8)),
            new(new Vector3(12, 0.02f, 10), Speed: 1.6f),
            new(new Vector3(-12, 0.02f, 16)),
            new(new Vector3(0, 0.02f, 12), HitPoints: 140f, Speed: 1.5f, Scale: 1.15f, Skin: new ColorRgba(120, 110, 80)),
            new(new Vector3(8, 0.02f, 20), Stationary: true),
            new(new Vector3(-4, 0.02f, 24)),
            new(new Vector3(16, 0.02f, 26), Speed: 2.6f),
            new(new Vector3(-20, 0.02f, 26), Speed: 1.6f),
            new(new Vector3(20, 0.02f, 28), Speed: 1.6f),
            new(new Vector3(0, 0.02f, 29), Speed: 2.0f),
            new(new Vector3(-10, 0.02f, 29), HitPoints: 160f, Speed: 1.2f, Scale: 1.2f, Skin: new ColorRgba(96, 110, 120)),
        },
        Lamps = new (Vector3, ColorRgba)[]
        {
            (new Vector3(-8, 4.5f, -16), new ColorRgba(255, 200, 140)),
            (new Vector3(9, 4.5f, 0), new ColorRgba(255, 200, 140)),
            (new Vector3(-10, 4.5f, 20), new ColorRgba(255, 170, 120)),
        },
    };

    /// <summary>
    /// The lambda puts off the build until it is called with a scene, so registering a level
    /// creates nothing yet.
    /// </summary>
    public static void Register(SceneRegistry scenes) => scenes.Register(SceneNames.Level(1), s => LevelBuilder.Build(s, Layout));
}
