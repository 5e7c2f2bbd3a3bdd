using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Game;

/// <summary>What the survival build made, for tests.</summary>
public sealed class BuiltSurvival
{
    public GameManager Manager = null!;
    public Survival_Contrller Controller = null!;
    public PlayerRig Player = null!;
    public Timer Timer = null!;
    public BuiltResultPages Results = null!;
}

/// <summary>
/// The "survival_mode" scene: the arena, the player, the HUD without a goal, the survival controller
/// with its wave and boss groups, and the result page opened by the player's death.
/// </summary>
public static class SurvivalScene
{
    public static void Register(SceneRegistry scenes) => scenes.Register(SceneNames.Survival, s => Build(s));

    public static BuiltSurvival Build(Scene scene)
    {
        var e = scene.Engine;
        var layout = SurvivalArena.Layout;
        KitSounds.Register(e.Audio.Catalog);
        EnemyFigure.RegisterSounds(e.Audio.Catalog);
        LevelBuilder.ApplyLook(scene, layout);
        var built = new BuiltSurvival();

        var world = e.Create("World");
        LevelBuilder.Ground(world, layout.GroundSize, layout.GroundColor);
        foreach (var w in layout.Walls) LevelBuilder.Block(world, "Wall", w with { Color = w.Color ?? new ColorRgba(96, 92, 86) });
        foreach (var c in layout.Cover) LevelBuilder.Block(world, "Cover", c with { Color = c.Color ?? new ColorRgba(110, 84, 52), Layer = c.Layer == 0 ? PhysicsLayers.Cover : c.Layer });
        foreach (var (at, color) in layout.Lamps) LevelBuilder.Lamp(world, at, color);
        var bossMark = e.Create("BossGate", world);
        bossMark.Transform.Position = Survival_Contrller.BossPoint with { Y = 0.01f };
        bossMark.Add(new MeshRenderer { Shape = MeshShape.Cylinder, Size = new Vector3(3f, 0.02f, 3f), Color = new ColorRgba(90, 20, 16) });

        e.Create("Effects").Add(new EffectPool());

        var hud = LevelHud.Build(e);
        var pages = LevelPages.Build(e, instructionPage: false);
        built.Player = PlayerRig.Build(e, layout.PlayerStart, layout.PlayerYaw, layout.Grenades, hud.Canvas);
        hud.Attach(built.Player);
        // No goal in survival: only the kill count shows.
        hud.Goal.Text = "";

        // The level controller's own waves stay empty; the survival controller brings the groups.
        var waves = e.Create("Wavemanager1", active: false);
        waves.Tag = "Wave";

        built.Timer = e.Create("Timer").Add(new Timer { timerText = hud.ClockText });
        built.Manager = e.Create("GameManager").Add(new GameManager
        {
            Wavemanager1 = waves, WaveText = hud.WaveText, DeadCountTxt = hud.Kills,
            prefailPage = pages.PreFailure, pausePage = pages.Pause,
            // Kills only count up from 0: a goal below 0 is never met, so the win rule never ends the run.
            Level_EnemyCount = -1,
        });
        hud.Bind(built.Manager);
        pages.Bind(built.Manager);
        built.Results = ResultPages.Attach(e, built.Manager, built.Timer, e.FindComponent<audiocontrol>(includeInactive: true), survival: true);
        // The pre-result page of a win is never shown here.
        built.Manager.PreComplete = null;

        built.Controller = e.Create("Survival_Contrller").Add(new Survival_Contrller
        {
            easywaves = Groups("EasyWave", SurvivalArena.EasyWaves),
            Waves = Groups("Wave", SurvivalArena.RegularWaves),
            BossZombies = Groups("Boss", SurvivalArena.Bosses),
        });
        e.Create("GameAnalytics").Add(new GameAnalytics { isSurvival = true });
        return built;
    }

    /// <summary>One template per group: a "Wave" object whose zombies stand where the group says.</summary>
    private static Template[] Groups(string prefix, EnemySpec[][] groups)
    {
        var list = new Template[groups.Length];
        for (int g = 0; g < groups.Length; g++)
        {
            var specs = groups[g];
            list[g] = new Template(prefix + g, root =>
            {
                var origin = root.Transform.Position;
                int n = 0;
                foreach (var spec in specs)
                    EnemyFigure.Build(root.Engine, root, "Zombie" + (++n), spec with { Position = origin + spec.Position });
            }) { Tag = "Wave" };
        }
        return list;
    }
}
