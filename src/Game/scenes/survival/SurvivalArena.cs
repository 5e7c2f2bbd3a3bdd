/*
 * Holds the fixed data from which SurvivalScene.Build makes the survival level. The layout gives
 * the ground, blocks, lamps, look and player start, while each inner array of the wave tables
 * becomes one template. Positions in those groups are offsets: the scene adds the position of the
 * copied group's root to them. The tables are filled once, when the type is initialized, by the
 * Ring and Boss helpers.
 */
using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Game;

/// <summary>
/// The survival arena as data: a walled square yard, cover, the player's start, and the wave and boss
/// groups the survival controller copies. Bosses come in at the fixed point (30, 0.5, 37).
/// </summary>
public static class SurvivalArena
{
    /// <summary>
    /// Block positions are centres, so a block stands on the ground when its Y is half its height,
    /// as with 2.5 for a wall 5 high. The outer walls are centred 48 from the middle and 1 thick,
    /// which puts their inner faces at 47.5. Blocks without a colour get one from
    /// SurvivalScene.Build, and cover with layer 0 goes to the Cover layer there.
    /// </summary>
    public static readonly LevelLayout Layout = new()
    {
        Name = SceneNames.Survival,
        GroundSize = new Vector2(96, 96),
        GroundColor = new ColorRgba(70, 72, 64),
        PlayerStart = new Vector3(0, 0.02f, -8),
        PlayerYaw = 0f,
        InstructionPage = false,
        Grenades = 5,
        SkyTop = new ColorRgba(36, 30, 44),
        SkyBottom = new ColorRgba(140, 96, 80),
        Fog = new ColorRgba(96, 78, 74),
        FogNear = 20f,
        FogFar = 95f,
        Ambient = new ColorRgba(70, 64, 78),
        Sun = new ColorRgba(255, 190, 150),
        SunDirection = new Vector3(0.4f, -0.8f, 0.5f),
        Walls = new BlockSpec[]
        {
            new(new Vector3(0, 2.5f, 48), new Vector3(96, 5, 1)),
            new(new Vector3(0, 2.5f, -48), new Vector3(96, 5, 1)),
            new(new Vector3(48, 2.5f, 0), new Vector3(1, 5, 96)),
            new(new Vector3(-48, 2.5f, 0), new Vector3(1, 5, 96)),
            new(new Vector3(-22, 1.5f, 18), new Vector3(12, 3, 0.8f), 25f, new ColorRgba(110, 100, 90)),
            new(new Vector3(24, 1.5f, -16), new Vector3(12, 3, 0.8f), -30f, new ColorRgba(110, 100, 90)),
        },
        Cover = new BlockSpec[]
        {
            new(new Vector3(-6, 0.6f, 4), new Vector3(1.2f, 1.2f, 1.2f), 15f),
            new(new Vector3(7, 0.6f, 6), new Vector3(1.2f, 1.2f, 2.4f), -10f),
            new(new Vector3(0, 0.5f, 14), new Vector3(8, 1.0f, 0.5f), 0f, new ColorRgba(120, 118, 112)),
            new(new Vector3(-14, 0.6f, -6), new Vector3(1.2f, 1.2f, 1.2f), 40f),
            new(new Vector3(14, 0.6f, 20), new Vector3(2.4f, 1.2f, 1.2f), 5f),
            new(new Vector3(-10, 0.5f, -20), new Vector3(6, 1.0f, 0.5f), 90f, new ColorRgba(120, 118, 112)),
        },
        Lamps = new (Vector3, ColorRgba)[]
        {
            (new Vector3(-12, 5f, -12), new ColorRgba(255, 190, 130)),
            (new Vector3(12, 5f, 10), new ColorRgba(255, 190, 130)),
            (new Vector3(0, 5f, 30), new ColorRgba(255, 160, 110)),
        },
    };

    /// <summary>
    /// Must stay above Bosses: static fields are initialized in the order they are written, and
    /// Boss reads this one while that table is being filled.
    /// </summary>
    private static readonly ColorRgba BossSkin = new(132, 70, 60);

    /// <summary>Opening groups: a few slow zombies.</summary>
    public static readonly EnemySpec[][] EasyWaves =
    {
        Ring(3, 26f, 0f, speed: 1.1f),
        Ring(4, 30f, 40f, speed: 1.1f),
        Ring(3, 24f, -60f, speed: 1.2f),
    };

    /// <summary>Regular groups, one copied every 28 s.</summary>
    public static readonly EnemySpec[][] RegularWaves =
    {
        Ring(5, 32f, 0f),
        Ring(6, 34f, 60f, speed: 1.6f),
        Ring(6, 30f, 120f, hitPoints: 130f),
        Ring(7, 36f, 180f, speed: 1.5f),
        Ring(5, 28f, 240f, speed: 1.9f, hitPoints: 90f),
        Ring(8, 38f, 300f, speed: 1.4f),
    };

    /// <summary>Boss groups; entry 0 is never copied (a pick of 0 brings no boss).</summary>
    public static readonly EnemySpec[][] Bosses =
    {
        Array.Empty<EnemySpec>(),
        new[] { Boss(900f, 1.5f, 1.2f) },
        new[] { Boss(1200f, 1.65f, 1.0f) },
        new[] { Boss(700f, 1.4f, 1.6f) },
    };

    /// <summary>
    /// The zero offset puts the boss exactly where its group is placed, so the entry point is
    /// decided by whoever copies the group.
    /// </summary>
    private static EnemySpec Boss(float hp, float scale, float speed) =>
        new(Vector3.Zero, HitPoints: hp, Speed: speed, Damage: 18f, Scale: scale, Skin: BossSkin);

    /// <summary>n zombies spread over an arc around the arena centre, starting at the given bearing.</summary>
    private static EnemySpec[] Ring(int n, float radius, float startDeg, float speed = 1.4f, float hitPoints = 100f)
    {
        var list = new EnemySpec[n];
        for (int i = 0; i < n; i++)
        {
            // The arc is always 70 degrees with a zombie at both ends, hence n - 1 gaps: Ring(3,
            // 26f, 0f) gives 0, 35 and 70 degrees. Math.Max matters for n = 1, where 70f / 0 is
            // infinity and multiplying it by i = 0 would make the angle NaN.
            float a = (startDeg + i * (70f / Math.Max(1, n - 1))) * MathF.PI / 180f;
            // Sine goes to X and cosine to Z, so bearing 0 lies on +Z and 90 on +X; the first
            // zombie of Ring(3, 26f, 0f) stands at (0, 0.02, 26).
            var at = new Vector3(MathF.Sin(a) * radius, 0.02f, MathF.Cos(a) * radius);
            // The whole group shares one yaw, taken from the starting bearing and not from each
            // zombie's own: Ring(4, 30f, 40f) spans bearings 40 to 110, yet all four get 220.
            list[i] = new EnemySpec(at, Yaw: startDeg + 180f, HitPoints: hitPoints, Speed: speed);
        }
        return list;
    }
}
