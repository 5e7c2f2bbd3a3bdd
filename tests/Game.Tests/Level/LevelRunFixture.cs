/*
 * Builds a small scene around one GameManager so that tests can count kills without loading a real
 * level. The constructor resets the static ShooterKit, creates labels, pages and enemies, hands
 * them to the manager and runs one frame. After that a test calls Kill, advances time through H
 * and reads the public fields.
 */
using System.Numerics;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Level;

/// <summary>A bare level run: a GameManager with its labels and pages, and enemies to kill.</summary>
internal sealed class LevelRunFixture
{
    public readonly Harness H;
    public GameManager Manager = null!;
    public UiText Kills = null!, Goal = null!;
    public SceneObject PreComplete = null!, Waves = null!, Page = null!;
    public readonly List<NpcHealth> Enemies = new();

    public LevelRunFixture(int goal, int enemies = 0, bool instructionPage = false, ProgressStore? store = null, int parts = 3)
    {
        // ShooterKit is static and outlives a test, so it is cleared before the new scene is
        // built.
        ShooterKit.Reset();
        H = new Harness(store: store);
        H.Scene("LevelTest", s =>
        {
            var e = s.Engine;
            var canvas = UiKit.Canvas(e, "HUD");
            Kills = UiKit.Label(canvas, "DeadCount", "", Vector2.Zero, new Vector2(100, 40));
            Goal = UiKit.Label(canvas, "EnemyCount", "", Vector2.Zero, new Vector2(100, 40));
            PreComplete = e.Create("PreComplete", active: false);
            Waves = e.Create("Wavemanager1", active: false);
            Page = e.Create("InstructionPage", active: false);
            for (int i = 0; i < enemies; i++) Enemies.Add(Enemy(e, "Enemy" + i, parts));
            // Without an instruction page the manager gets null, yet Page still exists, so a test
            // can check that it stayed hidden.
            Manager = e.Create("GameManager").Add(new GameManager
            {
                Level_EnemyCount = goal, EnemyCountTxt = Goal, DeadCountTxt = Kills, PreComplete = PreComplete,
                Wavemanager1 = Waves, tutorialPage = instructionPage ? Page : null,
            });
        });
        // Tests read labels and pages as soon as the constructor returns, so the manager needs
        // this first frame to set them.
        H.Frame();
    }

    /// <summary>
    /// Stacks the part spheres 0.4 apart: three parts sit at heights 0.4, 0.8 and 1.2. The number
    /// of parts matters, since a kill on a one-part body is not counted.
    /// </summary>
    public static NpcHealth Enemy(Engine e, string name, int parts)
    {
        var root = e.Create(name);
        var rag = root.Add(new Ragdoll { SettleAfter = 0 });
        for (int i = 0; i < parts; i++)
        {
            var p = e.Create("Part" + i, root);
            p.Transform.LocalPosition = new Vector3(0, 0.4f + 0.4f * i, 0);
            rag.Parts.Add(p.Add(new SphereCollider { Radius = 0.15f, Kind = BodyKind.Kinematic }));
        }
        return root.Add(new NpcHealth { hitPoints = 50 });
    }

    /// <summary>
    /// The 1000 damage far exceeds the 50 hit points, so one call kills. The index must be below
    /// the enemy count given to the constructor.
    /// </summary>
    public void Kill(int index) => Enemies[index].ApplyDamage(DamageInfo.ByPlayer(1000, null));
}
