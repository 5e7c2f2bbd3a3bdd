/*
 * Turns a LevelLayout into scene objects and returns the main ones in a BuiltLevel. Build works in
 * order of need: sounds and look, world geometry, HUD and pages, the player, the enemies, and last
 * the timer and GameManager, which take references to what came before. The HUD and pages must
 * exist before the manager and are bound to it afterwards, because each side refers to the other.
 * Ground, Block and Lamp keep no state and attach what they make to the parent they are given.
 */
using System.Numerics;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;
using Timer = ZombieSiege.Game.Play.Timer;

namespace ZombieSiege.Game.Scenes;

/// <summary>What a level build made, for the scene's own extra wiring and for tests.</summary>
public sealed class BuiltLevel
{
    /// <summary>
    /// These fields start as null despite their types and are filled step by step in Build, so read
    /// them only from the object Build returns.
    /// </summary>
    public GameManager Manager = null!;
    public PlayerRig Player = null!;
    public LevelHud Hud = null!;
    public LevelPages Pages = null!;
    public SceneObject Waves = null!;
    public Timer Timer = null!;
    public BuiltResultPages Results = null!;
    /// <summary>
    /// Holds the health of the first group and then of the late group, in the order they were
    /// numbered.
    /// </summary>
    public readonly List<NpcHealth> Enemies = new();
}

/// <summary>
/// Builds a level scene from a <see cref="LevelLayout"/>: environment, player rig, enemies in a held
/// wave group, the HUD, the pages and the level controller. Each piece is a public builder so other
/// scenes (survival, the NPC arena) can take what they need.
/// </summary>
public static class LevelBuilder
{
    public static BuiltLevel Build(Scene scene, LevelLayout layout)
    {
        var e = scene.Engine;
        KitSounds.Register(e.Audio.Catalog);
        EnemyFigure.RegisterSounds(e.Audio.Catalog);
        ApplyLook(scene, layout);
        var built = new BuiltLevel();

        var world = e.Create("World");
        Ground(world, layout.GroundSize, layout.GroundColor);
        // The copy made by "with" fills in a missing colour without writing to the layout, which
        // later builds read again.
        foreach (var w in layout.Walls) Block(world, "Wall", w with { Color = w.Color ?? new ColorRgba(96, 92, 86) });
        // Layer 0 counts as unset here and becomes the Cover layer, so a cover block cannot ask
        // for layer 0 itself. Walls keep whatever layer their spec has.
        foreach (var c in layout.Cover) Block(world, "Cover", c with { Color = c.Color ?? new ColorRgba(110, 84, 52), Layer = c.Layer == 0 ? PhysicsLayers.Cover : c.Layer });
        foreach (var (at, color) in layout.Lamps) Lamp(world, at, color);

        e.Create("Effects").Add(new EffectPool());

        var hud = LevelHud.Build(e);
        var pages = LevelPages.Build(e, layout.InstructionPage);
        // The rig needs the HUD's canvas and the HUD needs the rig, so the canvas is built first,
        // then the rig, and Attach closes the loop.
        built.Player = PlayerRig.Build(e, layout.PlayerStart, layout.PlayerYaw, layout.Grenades, hud.Canvas);
        hud.Attach(built.Player);
        built.Hud = hud;
        built.Pages = pages;

        // The group is created inactive, so the enemies built under it are held back until
        // something activates it. The manager receives it below as Wavemanager1.
        var waves = e.Create("Wavemanager1", active: false);
        waves.Tag = "Wave";
        // The counter runs on into the late group, which keeps names unique: after twelve first
        // enemies the late ones start at Zombie13.
        int n = 0;
        foreach (var enemy in layout.Enemies) built.Enemies.Add(EnemyFigure.Build(e, waves, "Zombie" + (++n), enemy));
        if (layout.LateEnemies.Count > 0)
        {
            // A child of the first group with its own inactive flag, so activating the first group
            // alone does not release it. Wave1_Script, on the parent, holds the reference.
            var late = e.Create("Wave1_Hold", waves, active: false);
            late.Tag = "Wave";
            foreach (var enemy in layout.LateEnemies) built.Enemies.Add(EnemyFigure.Build(e, late, "Zombie" + (++n), enemy));
            waves.Add(new Wave1_Script { Wave1_Hold = late });
        }
        built.Waves = waves;

        built.Timer = e.Create("Timer").Add(new Timer { timerText = hud.ClockText });
        built.Manager = e.Create("GameManager").Add(new GameManager
        {
            Wavemanager1 = waves, WaveText = hud.WaveText, tutorialPage = pages.Instruction,
            EnemyCountTxt = hud.Goal, DeadCountTxt = hud.Kills, PreComplete = pages.PreComplete,
            prefailPage = pages.PreFailure, pausePage = pages.Pause, Level_EnemyCount = layout.EnemyGoal,
        });
        hud.Bind(built.Manager);
        pages.Bind(built.Manager);
        // Comes after both Bind calls. The HUD copes because it gathers its list of pages on its
        // first frame, not when bound. The audio lookup also accepts an inactive object.
        built.Results = ResultPages.Attach(e, built.Manager, built.Timer, e.FindComponent<audiocontrol>(includeInactive: true));
        return built;
    }

    public static void ApplyLook(Scene scene, LevelLayout layout)
    {
        var look = scene.Look;
        look.SkyTop = layout.SkyTop;
        look.SkyBottom = layout.SkyBottom;
        look.FogColor = layout.Fog;
        look.FogNear = layout.FogNear;
        look.FogFar = layout.FogFar;
        look.Ambient = layout.Ambient;
        look.SunColor = layout.Sun;
        // Stored at unit length, so the layout may give any length but not zero: a zero vector
        // would normalise to NaN.
        look.SunDirection = Vector3.Normalize(layout.SunDirection);
    }

    public static SceneObject Ground(SceneObject parent, Vector2 size, ColorRgba color)
    {
        var g = parent.Engine.Create("Ground", parent);
        // The slab is 1 thick, so a centre at -0.5 puts its top face at y = 0, the height the rest
        // of the layout is measured from.
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.Add(new BoxCollider { Size = new Vector3(size.X, 1f, size.Y) });
        g.Add(new MeshRenderer { Shape = MeshShape.Box, Size = new Vector3(size.X, 1f, size.Y), Color = color });
        // A few darker patches break up the plain floor.
        var rng = new Random(7);
        // The fixed seed repeats the same patches on each build, as long as the order of the draws
        // stays the same. Centres stay within 45% of the size either way, or 28.8 for a 64 wide
        // ground. At local height 0.505 a 0.01 thick patch rises just above the floor and does not
        // flicker against it.
        for (int i = 0; i < 14; i++)
        {
            var p = parent.Engine.Create("Patch", g);
            p.Transform.LocalPosition = new Vector3((float)(rng.NextDouble() - 0.5) * size.X * 0.9f, 0.505f, (float)(rng.NextDouble() - 0.5) * size.Y * 0.9f);
            p.Transform.LocalEuler = new Vector3(0, (float)rng.NextDouble() * 90f, 0);
            float s = 2f + (float)rng.NextDouble() * 5f;
            p.Add(new MeshRenderer { Shape = MeshShape.Box, Size = new Vector3(s, 0.01f, s * 0.7f), Color = Shade(color, 0.8f + (float)rng.NextDouble() * 0.12f) });
        }
        return g;
    }

    public static SceneObject Block(SceneObject parent, string name, BlockSpec b)
    {
        var o = parent.Engine.Create(name, parent);
        o.Layer = b.Layer;
        o.Tag = b.Tag;
        o.Transform.Position = b.Center;
        o.Transform.Rotation = Rotation3.Yaw(b.Yaw);
        o.Add(new BoxCollider { Size = b.Size });
        // Gray only serves direct callers, since Build has already filled the colour in.
        var color = b.Color ?? ColorRgba.Gray;
        o.Add(new MeshRenderer { Shape = MeshShape.Box, Size = b.Size, Color = color });
        // A cap strip on top so edges read against the sky.
        var cap = parent.Engine.Create("Cap", o);
        // The cap is 0.06 thick, so lifting it 0.03 past half the height rests it on the block: a
        // 4 high wall gets it at 2.03. It has no collider, so physics meets only the block.
        cap.Transform.LocalPosition = new Vector3(0, b.Size.Y / 2f + 0.03f, 0);
        cap.Add(new MeshRenderer { Shape = MeshShape.Box, Size = new Vector3(b.Size.X + 0.06f, 0.06f, b.Size.Z + 0.06f), Color = Shade(color, 0.75f) });
        return o;
    }

    public static SceneObject Lamp(SceneObject parent, Vector3 at, ColorRgba color)
    {
        var e = parent.Engine;
        var pole = e.Create("Lamp", parent);
        // The pole stands on the ground and at.Y becomes its height. Mesh and collider are shifted
        // up by half of that, since both are centred on their own middle.
        pole.Transform.Position = new Vector3(at.X, 0, at.Z);
        pole.Add(new MeshRenderer { Shape = MeshShape.Cylinder, Size = new Vector3(0.12f, at.Y, 0.12f), Offset = new Vector3(0, at.Y / 2f, 0), Color = new ColorRgba(40, 40, 44) });
        pole.Add(new BoxCollider { Size = new Vector3(0.15f, at.Y, 0.15f), Center = new Vector3(0, at.Y / 2f, 0) });
        var bulb = e.Create("Bulb", pole);
        bulb.Transform.LocalPosition = new Vector3(0, at.Y, 0);
        bulb.Add(new MeshRenderer { Shape = MeshShape.Sphere, Size = new Vector3(0.35f), Color = color, Unlit = true });
        bulb.Add(new PointLight { Color = color, Range = 14f, Intensity = 1.2f });
        return pole;
    }

    /// <summary>
    /// Clamping before the cast keeps factors above 1 from wrapping round the byte: 200 at 1.5
    /// gives 255, not 44. Fractions are cut off and alpha is left alone.
    /// </summary>
    public static ColorRgba Shade(ColorRgba c, float f) =>
        new((byte)Math.Clamp(c.R * f, 0, 255), (byte)Math.Clamp(c.G * f, 0, 255), (byte)Math.Clamp(c.B * f, 0, 255), c.A);
}
