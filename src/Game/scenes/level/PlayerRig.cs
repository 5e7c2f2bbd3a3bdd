/*
 * Builds the player, its cameras and its guns in code and hands back the references to them in one
 * PlayerRig. Build works from the player outward to the lean pivot, hidden body, camera rig,
 * camera and weapons, since later components take earlier ones as fields; links that point the
 * other way are filled in once their target exists. GunModel.Build makes one hidden object for
 * each catalogue gun, while grenades have their own weapon slot. A throw goes through the
 * makeGrenade callback to Grenade, and GrenadeLaunch then makes sure that the ball has its speed.
 */
using System.Numerics;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>
/// The player and the camera rig:
/// Player (capsule, input, walker, vitals) with its lean pivot and third-person body;
/// CameraRig (look, view bob) → MainCamera (camera control) → Weapons (weapon set, sights, sway,
/// hit effects) → one object per gun, the grenades last.
/// </summary>
public sealed class PlayerRig
{
    /// <summary>
    /// Build sets these fields, down to Grenades, before it returns; a PlayerRig made with new
    /// alone holds only nulls.
    /// </summary>
    public SceneObject Player = null!, Rig = null!, Camera = null!, Weapons = null!;
    public PlayerInput Input = null!;
    public PlayerWalker Walker = null!;
    public PlayerVitals Vitals = null!;
    public LookControl Look = null!;
    public WeaponSet WeaponSet = null!;
    public CameraControl CameraControl = null!;
    public AimDownSights Sights = null!;
    public HitEffects HitEffects = null!;
    public ActiveWeapon Grenades = null!;

    /// <summary>The hand grenade: counted, thrown with G.</summary>
    public static readonly GunStats GrenadeStats = new() { Name = "Grenade", Magazine = 3, Damage = 0f };

    /// <summary>
    /// Expects start at foot level and yaw in degrees, and adds everything to the engine at once.
    /// The grenades argument is the count carried, separate from the magazine size in GrenadeStats.
    /// A null hudCanvas is passed on to PlayerVitals as it is.
    /// </summary>
    public static PlayerRig Build(Engine e, Vector3 start, float yaw, int grenades, SceneObject? hudCanvas)
    {
        var r = new PlayerRig();
        var p = r.Player = e.Create("Player");
        p.Tag = "Player";
        p.Layer = PhysicsLayers.Player;
        p.Transform.Position = start;
        p.Transform.Rotation = Rotation3.Yaw(yaw);
        // Centre 0.9 is half of height 1.8, so the capsule's bottom sits at the object's origin
        // and start is where the feet stand. Change the height and the centre must follow.
        var capsule = p.Add(new CharacterCapsule { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        r.Input = p.Add(new PlayerInput());
        r.Vitals = p.Add(new PlayerVitals { hudCanvas = hudCanvas });
        r.Walker = p.Add(new PlayerWalker { capsule = capsule });
        p.Add(new OriginShift());
        p.Add(new AudioSource { Spatial = 0f });

        var lean = e.Create("LeanPivot", p);
        lean.Layer = PhysicsLayers.Player;
        lean.Transform.LocalPosition = new Vector3(0, 1.52f, 0);
        r.Walker.leanObj = lean;
        r.Walker.leanCol = lean.Add(new SphereCollider { Radius = 0.2f, Kind = BodyKind.Kinematic });

        // The body starts hidden, and PlayerBody sits on the player rather than on the model, so
        // it does not go inactive along with it.
        var body = e.Create("Body", p, active: false);
        BodyModel(body);
        body.Add(new ContactShade());
        var playerBody = p.Add(new PlayerBody { model = body });

        var rig = r.Rig = e.Create("CameraRig");
        // The rig is not a child of the player, so it needs a world position of its own: start
        // raised by the walker's standing eye height. The walker must therefore exist by now.
        rig.Transform.Position = start + new Vector3(0, r.Walker.standEyeHeight, 0);
        r.Look = rig.Add(new LookControl { input = r.Input, vitals = r.Vitals });
        // The same yaw turned the player above; giving it to the look as well makes body and view
        // start out facing one way.
        r.Look.SetLook(yaw, 0f);
        r.Walker.look = r.Look;
        rig.Add(new ViewAnim { walker = r.Walker });

        var cam = r.Camera = e.Create("MainCamera", rig);
        // Read once and given to both the camera and the sights, so that aiming has the camera's
        // real field of view as its base.
        float fov = Comforts.FieldOfViewFor(e);
        cam.Add(new CameraView { FieldOfView = fov });
        cam.Add(new Animator());
        cam.Add(new ScreenShake());
        r.CameraControl = cam.Add(new CameraControl
        {
            playerObj = p, offset = new Vector2(-0.55f, 0.55f), clipMask = PhysicsLayers.CameraClip,
            tempLerpPos = start,
        });

        var w = r.Weapons = e.Create("Weapons", cam);
        // Vitals and the body were made before the weapons object, so their links to it can only
        // be filled in here.
        r.Vitals.weaponObj = w;
        playerBody.viewModel = w;
        r.WeaponSet = w.Add(new WeaponSet());
        r.Sights = w.Add(new AimDownSights { input = r.Input, vitals = r.Vitals, walker = r.Walker, look = r.Look, baseFieldOfView = fov });
        w.Add(new WeaponSway { look = r.Look, input = r.Input });
        r.HitEffects = w.Add(new HitEffects());
        e.Create("DamageNumbers").Add(new DamageNumbers { hits = r.HitEffects });
        w.Add(new AudioSource { Spatial = 0f });
        // Cases, tracers and smoke live in the world, not in the hand that fired them.
        var trails = e.Create("ShotTrails").Add(new ShotTrails());
        var guns = GunCatalog.Guns;
        for (int i = 0; i < guns.Count; i++)
        {
            // Numbers start at 1 while the list starts at 0: guns[0] becomes "Gun1_..." and lands
            // at weapons[0]. The weapon set thus keeps the catalogue's order.
            var gun = GunModel.Build(e, w, guns[i], i + 1);
            gun.aimFrom = cam.Transform;
            r.WeaponSet.weapons.Add(gun);
            trails.Watch(gun);
        }
        // Grenades stay out of the weapons list and are reached through grenadeWeapon, so code
        // that walks the list meets only guns.
        var nades = e.Create("Grenades", w, active: false);
        r.Grenades = nades.Add(new ActiveWeapon { stats = GrenadeStats, isGrenade = true, ammo = grenades });
        r.WeaponSet.grenadeWeapon = r.Grenades;
        // The callback holds on to the engine and the player, so the weapon set needs to supply
        // only place and velocity; its own set argument is not used.
        r.WeaponSet.makeGrenade = (set, at, velocity) => Grenade(e, at, velocity, r.Player);
        return r;
    }

    /// <summary>A thrown grenade: a small ball that bounces, with a fuse.</summary>
    public static SceneObject Grenade(Engine e, Vector3 at, Vector3 velocity, SceneObject? thrower)
    {
        var g = e.Create("Grenade");
        g.Layer = PhysicsLayers.Projectile;
        g.Transform.Position = at;
        var ball = g.Add(new SphereCollider { Radius = 0.09f, Kind = BodyKind.Dynamic, Mass = 0.4f, Restitution = 0.3f, Friction = 0.8f, AngularDamping = 0.3f });
        // Size is the full width, so 0.18 matches the collider's radius of 0.09. Change both
        // together or the ball will seem to sink or float.
        g.Add(new MeshRenderer { Shape = MeshShape.Sphere, Size = new Vector3(0.18f), Color = new ColorRgba(52, 64, 40) });
        var pin = e.Create("Pin", g);
        pin.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        pin.Add(new MeshRenderer { Shape = MeshShape.Cylinder, Size = new Vector3(0.04f, 0.05f, 0.04f), Color = new ColorRgba(150, 150, 150) });
        g.Add(new Explosive { thrower = thrower, fromPlayer = true });
        g.Add(new GrenadeObject { fuseTimeAmt = 2.5f });
        // Set here and again through GrenadeLaunch, which acts only if the collider still reads
        // zero on its first run.
        ball.Velocity = velocity;
        g.Add(new GrenadeLaunch { velocity = velocity });
        return g;
    }

    private static void BodyModel(SceneObject body)
    {
        var e = body.Engine;
        var cloth = new ColorRgba(60, 70, 58);
        void Part(string name, Vector3 at, MeshShape shape, Vector3 size, ColorRgba c)
        {
            var o = e.Create(name, body);
            o.Transform.LocalPosition = at;
            o.Add(new MeshRenderer { Shape = shape, Size = size, Color = c });
        }
        // Heights are measured from the feet: legs span 0 to 0.9, the torso 0.85 to 1.45, and the
        // helmet tops out at 1.79, just inside the 1.8 capsule.
        Part("Torso", new Vector3(0, 1.15f, 0), MeshShape.Box, new Vector3(0.5f, 0.6f, 0.28f), cloth);
        Part("Head", new Vector3(0, 1.62f, 0), MeshShape.Sphere, new Vector3(0.26f), new ColorRgba(200, 160, 130));
        Part("Helmet", new Vector3(0, 1.7f, 0), MeshShape.Sphere, new Vector3(0.29f, 0.18f, 0.29f), new ColorRgba(50, 58, 44));
        Part("LegL", new Vector3(-0.13f, 0.45f, 0), MeshShape.Box, new Vector3(0.18f, 0.9f, 0.2f), new ColorRgba(44, 48, 40));
        Part("LegR", new Vector3(0.13f, 0.45f, 0), MeshShape.Box, new Vector3(0.18f, 0.9f, 0.2f), new ColorRgba(44, 48, 40));
        Part("ArmL", new Vector3(-0.33f, 1.12f, 0.1f), MeshShape.Box, new Vector3(0.14f, 0.55f, 0.14f), cloth);
        Part("ArmR", new Vector3(0.33f, 1.12f, 0.1f), MeshShape.Box, new Vector3(0.14f, 0.55f, 0.14f), cloth);
    }
}

/// <summary>Gives a grenade its throw velocity once its body exists (the body is made when the object goes live).</summary>
public sealed class GrenadeLaunch : Component
{
    public Vector3 velocity;
    public override void OnFirstRun()
    {
        var c = Owner.Get<Collider>();
        // A ball that already moves keeps its velocity, so a bounce before this point is not
        // overwritten. Without a collider nothing happens.
        if (c != null && c.Velocity == Vector3.Zero) c.Velocity = velocity;
    }
}

/// <summary>Procedural first-person gun models.</summary>
public static class GunModel
{
    public static ActiveWeapon Build(Engine e, SceneObject weapons, GunData data, int number)
    {
        var gun = data.Stats;
        var o = e.Create("Gun" + number + "_" + gun.Name.Replace(' ', '_'), weapons, active: false);
        var model = e.Create("Model", o);
        // The weapon screen's model of the same gun, turned to point ahead and sized for the view.
        float scale = data.Model.ViewScale, tip = data.Model.MuzzleTip;
        var shape = GunModels.Build(model, data, number);
        shape.Transform.LocalRotation = Rotation3.Yaw(-90f);
        // Multiplied, not assigned, to keep any scale the model builder has already set.
        shape.Transform.LocalScale *= scale;
        var parts = new List<MeshRenderer>();
        // The gun object was created inactive, so inactive parts are asked for too; each one found
        // must carry the ViewModel flag.
        shape.GetAllInChildren(parts, includeInactive: true);
        foreach (var p in parts) p.ViewModel = true;

        var muzzle = e.Create("Muzzle", o);
        // The muzzle hangs on the gun object, not on the scaled shape, so the scale is applied by
        // hand. With scale 0.7 and tip 1, it sits at height 0.045 and 0.72 ahead.
        muzzle.Transform.LocalPosition = new Vector3(0, 0.045f * scale / 0.7f, tip * scale + 0.02f);
        muzzle.Transform.LocalEuler = new Vector3(90, 0, 0);
        // The cone starts invisible and the light at zero intensity; both go to ActiveWeapon
        // below. Silenced guns get a thinner cone and a smaller burst.
        muzzle.Add(new MeshRenderer { Shape = MeshShape.Cone, Size = new Vector3(gun.Silenced ? 0.04f : 0.1f, 0.16f, gun.Silenced ? 0.04f : 0.1f), Color = new ColorRgba(255, 210, 120), Unlit = true, ViewModel = true, Visible = false });
        MuzzleBurst.Dress(muzzle, gun.Silenced ? 0.4f : 1f);
        var light = muzzle.Add(new PointLight { Color = new ColorRgba(255, 190, 110), Range = 7f, Intensity = 0f });
        o.Add(new AudioSource { Spatial = 0f });
        return o.Add(new ActiveWeapon { stats = gun, model = model, muzzleFlash = muzzle, muzzleLight = light });
    }
}
