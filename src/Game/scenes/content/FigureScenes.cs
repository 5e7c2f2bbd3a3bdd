using System.Numerics;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>
/// Still scenes for looking at figures up close, reached only with <c>--scene</c> or a screenshot tour.
/// "figure_KIND" lines up four of a kind in front of a fixed camera, standing, walking, running and
/// striking in place; "figure_sever" kills two walkers before a wall, one by a headshot and one by a
/// close shotgun blast to the arm, through the game's own bullet impacts, so the pieces, the spray and
/// the splats on the ground and the wall show as in play.
/// </summary>
public static class FigureScenes
{
    public const string Prefix = "figure_";
    public const string Sever = "figure_sever";
    public const string Shades = "figure_shades";
    public static readonly string[] Kinds = { "walker", "runner", "brute", "boss", "soldier" };

    public static void Register(SceneRegistry scenes)
    {
        foreach (var k in Kinds)
        {
            string kind = k;
            scenes.Register(Prefix + kind, s => LineUp(s, kind));
        }
        scenes.Register(Sever, s => Severing(s));
        scenes.Register(Shades, s => ShadeStage(s));
    }

    private static (Vector3 eye, Vector3 fwd, Vector3 right) Stage(Scene scene)
    {
        var e = scene.Engine;
        var lib = ContentLibrary.Default(e.Log);
        var level = lib.Level(1);
        var place = (level != null ? lib.Place(level.Place) : null) ?? PlaceBuilder.Fallback;
        PlaceBuilder.Build(scene, place, lib.Look(level?.Look ?? "dusk"));
        var cam = e.Create("Camera");
        var eye = PlaceBuilder.Ground(place.PlayerStart, 0f) + new Vector3(0, 1.6f, 0);
        cam.Transform.Position = eye;
        cam.Transform.Rotation = Rotation3.Euler(8f, place.PlayerYaw, 0f);
        cam.Add(new CameraView());
        var fwd = Vector3.Transform(Vector3.UnitZ, Rotation3.Yaw(place.PlayerYaw));
        return (eye, fwd, new Vector3(fwd.Z, 0, -fwd.X));
    }

    private static SceneObject Figure(Engine e, string kind, Vector3 at, float yaw)
    {
        var o = e.Instantiate(EnemyKinds.Template(kind, e.Log), at, Rotation3.Yaw(yaw), null, null);
        if (o.Get<AI>() is { } ai) ai.Enabled = false;
        if (o.Get<NavAgent>() is { } nav) nav.Enabled = false;
        return o;
    }

    public static void LineUp(Scene scene, string kind)
    {
        var e = scene.Engine;
        var (eye, fwd, right) = Stage(scene);
        var k = EnemyKinds.Kind(kind, e.Log);
        float yaw0 = Rotation3.YawOf(-fwd);
        float gap = 1.25f * k.Scale * k.Build;
        int[] states = { NpcAnim.Idle, NpcAnim.Walk, NpcAnim.Run, NpcAnim.Attack };
        for (int i = 0; i < states.Length; i++)
        {
            var at = eye + fwd * (3.4f * k.Scale) + right * ((i - 1.5f) * gap);
            at.Y = eye.Y - 1.58f;
            // Turned a little across the view so the stride shows.
            var o = Figure(e, kind, at, yaw0 + (i - 1.5f) * 40f);
            o.Add(new Poser { state = states[i] });
        }
    }

    public static void Severing(Scene scene)
    {
        var e = scene.Engine;
        var (eye, fwd, right) = Stage(scene);
        float yaw0 = Rotation3.YawOf(-fwd);
        var wallAt = eye + fwd * 5.2f;
        var wall = e.Create("Wall");
        wall.Transform.Position = new Vector3(wallAt.X, eye.Y - 0.1f, wallAt.Z);
        wall.Transform.Rotation = Rotation3.Yaw(Rotation3.YawOf(fwd));
        wall.Add(new BoxCollider { Size = new Vector3(8f, 3f, 0.3f) });
        wall.Add(new MeshRenderer { Shape = MeshShape.Box, Size = new Vector3(8f, 3f, 0.3f), Color = new ColorRgba(170, 160, 145), Surface = Surface.Plaster });
        var a = Figure(e, "walker", eye + fwd * 3.6f - right * 0.7f - new Vector3(0, 1.58f, 0), yaw0 + 10f);
        var b = Figure(e, "walker", eye + fwd * 3.4f + right * 0.8f - new Vector3(0, 1.58f, 0), yaw0 - 15f);
        a.Add(new Poser { state = NpcAnim.Idle });
        b.Add(new Poser { state = NpcAnim.Idle });
        e.Create("Effects").Add(new EffectPool());
        var gun = e.Create("Shooter");
        gun.Transform.Position = eye;
        var rifle = gun.Add(new ActiveWeapon { stats = new GunStats { Name = "Rifle", Damage = 400f, Impact = 60f } });
        var shotgun = gun.Add(new ActiveWeapon { stats = new GunStats { Name = "Shotgun", Damage = 400f, Impact = 90f, Pellets = 9 } });
        rifle.Enabled = false;
        shotgun.Enabled = false;
        var hits = gun.Add(new HitEffects());
        gun.Add(new Shots { hits = hits, shots = { (0.5f, a, "HeadHit", rifle), (0.7f, b, "ArmR", shotgun) } });
    }

    /// <summary>
    /// Seen from up high, a walker sliding across the view and one standing far down the street: the
    /// patches under them, the near one drawn fine and the far one coarse.
    /// </summary>
    public static void ShadeStage(Scene scene)
    {
        var e = scene.Engine;
        var (eye, fwd, right) = Stage(scene);
        float yaw0 = Rotation3.YawOf(-fwd);
        var cam = e.Find("Camera")!;
        cam.Transform.Position = eye + new Vector3(0, 14f, 0);
        cam.Transform.Rotation = Rotation3.Euler(36f, Rotation3.YawOf(fwd), 0f);
        var ground = eye - new Vector3(0, 1.58f, 0);
        var near = Figure(e, "walker", ground + fwd * 14f - right * 2f, yaw0);
        near.Name = "Near";
        near.Add(new Poser { state = NpcAnim.Idle });
        near.Add(new Slide { velocity = right * 1.5f });
        var far = Figure(e, "walker", ground + fwd * 34f - right * 1f, yaw0);
        far.Name = "Far";
        far.Add(new Poser { state = NpcAnim.Idle });
    }

    private sealed class Slide : Component
    {
        public Vector3 velocity;
        public override void OnFrame() => Transform.Position += velocity * Dt;
    }

    /// <summary>Holds a figure in one motion state, its mind and legs switched off, striking every 1.6 s.</summary>
    private sealed class Poser : Component
    {
        public int state;
        private NpcFigure? _figure;
        private float _nextBlow;

        public override void OnFirstRun()
        {
            _figure = Owner.GetInChildren<NpcFigure>();
            if (_figure != null) _figure.Enabled = false;
        }

        public override void OnFrame()
        {
            var f = _figure;
            if (f == null || f.Motion.Dead || !f.Owner.ActiveInHierarchy) return;
            bool blow = state == NpcAnim.Attack && Now >= _nextBlow;
            if (blow) _nextBlow = Now + 1.6f;
            float speed = state == NpcAnim.Walk ? 1.1f : state == NpcAnim.Run ? 4.2f : 0f;
            f.Step(Dt, Now, new FigureInput { State = state, Speed = speed, TargetDistance = float.PositiveInfinity, AttackStarted = blow });
        }
    }

    /// <summary>Fires the shots at the given times: a ray from the eye to the named part, through the game's bullet impacts.</summary>
    private sealed class Shots : Component
    {
        public HitEffects hits = null!;
        public readonly List<(float at, SceneObject target, string part, ActiveWeapon gun)> shots = new();
        private int _next;

        public override void OnFrame()
        {
            var physics = PhysicsWorld.Of(Engine);
            while (_next < shots.Count && Now >= shots[_next].at && physics != null)
            {
                var (_, target, part, gun) = shots[_next++];
                var aim = target.Transform.FindDeep(part)?.Position ?? target.Transform.Position + Vector3.UnitY;
                if (part.StartsWith("Arm", StringComparison.Ordinal)) aim += Vector3.UnitY * -0.25f;
                var from = Transform.Position;
                var dir = Vector3.Normalize(aim - from);
                if (physics.Raycast(from, dir, 20f, (1 << PhysicsLayers.Npc) | PhysicsLayers.Walkable, out var hit)) hits.Impact(hit, gun, dir);
            }
        }
    }
}
