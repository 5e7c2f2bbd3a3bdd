using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>
/// An NPC's attack: melee blows or shots at its agent's target, at most one volley per
/// <see cref="fireInterval"/>, each volley a burst of <see cref="burstShots"/>. Shots are rays that hit
/// whatever stands in the way; blows land when the target is within <see cref="range"/>.
/// Damage reaches the player through his kit and NPCs through their health.
/// </summary>
public sealed class NpcWeapon : Component, IReusable
{
    public bool melee = true;
    /// <summary>Hit points taken per blow or shot.</summary>
    public float damage = 10f;
    /// <summary>Reach of a blow, or longest shot, world units.</summary>
    public float range = 2f;
    /// <summary>Shortest time between two volleys, seconds.</summary>
    public float fireInterval = 0.5f;
    public int burstShots = 1;
    /// <summary>Seconds between the shots of a burst.</summary>
    public float burstInterval = 0.12f;
    /// <summary>Random error of a shot, degrees.</summary>
    public float spread = 3f;
    /// <summary>Shots per magazine; 0: never reloads.</summary>
    public int magazine;
    public float reloadTime = 2f;
    /// <summary>Layers a shot can hit.</summary>
    public int shotMask = PhysicsLayers.NpcSight;
    public string? fireSnd;
    public float fireVol = 0.8f;
    /// <summary>Push of a blow or shot on a body part, kg·m/s.</summary>
    public float force = 4f;

    private NpcAgent? _agent;
    private AudioSource? _audio;
    private float _lastFire = float.NegativeInfinity;
    private float _reloadUntil = float.NegativeInfinity;
    private int _ammo;
    private readonly List<RayHit> _hits = new();

    public bool IsReloading => Now < _reloadUntil;
    public int ShotsFired { get; private set; }
    public int HitsLanded { get; private set; }
    /// <summary>Each blow or shot, with where it went (figures swing, flash and sound on it).</summary>
    public event Action<NpcWeapon, Vector3>? Fired;

    public override void OnCreated()
    {
        _agent = Owner.Get<NpcAgent>();
        _ammo = magazine;
        if (fireSnd != null)
        {
            // A copy used again keeps its source, renewed with the copy's other components.
            _audio ??= Owner.Add(new AudioSource());
            _audio.Spatial = 1f;
            _audio.MaxDistance = 30f;
            _audio.Volume = fireVol;
        }
    }

    public void ResetForReuse()
    {
        melee = true; damage = 10f; range = 2f; fireInterval = 0.5f; burstShots = 1; burstInterval = 0.12f; spread = 3f;
        magazine = 0; reloadTime = 2f; shotMask = PhysicsLayers.NpcSight; fireSnd = null; fireVol = 0.8f; force = 4f;
        _agent = null;
        _lastFire = float.NegativeInfinity; _reloadUntil = float.NegativeInfinity; _ammo = 0;
        _hits.Clear();
        ShotsFired = 0; HitsLanded = 0; Fired = null;
    }

    /// <summary>One volley at the agent's target now, unless reloading or too soon after the last.</summary>
    public void Fire()
    {
        if (!IsLive || IsReloading || Now < _lastFire + fireInterval) return;
        _lastFire = Now;
        if (burstShots <= 1) { FireOne(); return; }
        StartRoutine((_bursts ??= new(() => new BurstSteps(this))).Take(), "Burst");
    }

    private StepsPool<BurstSteps>? _bursts;

    // The shots of one volley, burstInterval apart, until the burst is out or the magazine runs dry.
    private sealed class BurstSteps(NpcWeapon w) : RoutineSteps
    {
        private int _shot;

        protected override bool Step()
        {
            // State 1: back from the wait after a shot.
            _shot = State == 0 ? 0 : _shot + 1;
            for (; _shot < w.burstShots && !w.IsReloading; _shot++)
            {
                w.FireOne();
                if (_shot + 1 < w.burstShots) return Yield(Wait.ForSeconds(w.burstInterval), 1);
            }
            return End();
        }
    }

    private void FireOne()
    {
        var a = _agent ??= Owner.Get<NpcAgent>();
        var t = a?.target;
        if (a == null || t == null) return;
        ShotsFired++;
        var origin = Transform.Position + Transform.Up * a.eyeHeight;
        var aim = t.Position + t.Up * a.targetEyeHeight;
        if (_audio != null && fireSnd != null) { _audio.Clip = fireSnd; _audio.Volume = fireVol; _audio.Play(); }
        if (magazine > 0 && --_ammo <= 0) { _ammo = magazine; _reloadUntil = Now + reloadTime; }
        if (melee)
        {
            var flat = aim - origin;
            flat.Y = 0;
            Fired?.Invoke(this, aim);
            // A blow reaches the player's capsule surface, not his centre.
            float radius = t.Owner.GetInParent<INpcPlayer>()?.Capsule is CapsuleCollider c ? c.Radius : 0f;
            if (flat.Length() <= range + radius + 0.05f) Deliver(a, t.Owner, aim, Vector3.Normalize(aim - origin + new Vector3(0, 1e-4f, 0)));
            return;
        }
        var dir = aim - origin;
        if (dir.LengthSquared() < 1e-8f) return;
        dir = Vector3.Normalize(dir);
        if (spread > 0f)
        {
            var jitter = Engine.Random.InsideUnitSphere() * MathF.Tan(spread * Rotation3.Deg2Rad);
            dir = Vector3.Normalize(dir + jitter);
        }
        var world = PhysicsWorld.Of(Engine);
        Vector3 end = origin + dir * range;
        if (world != null && world.Raycast(origin, dir, range, shotMask, out var hit, ignore: Owner))
        {
            end = hit.Point;
            Deliver(a, hit.Object, hit.Point, dir, hit.Collider);
        }
        Fired?.Invoke(this, end);
    }

    private void Deliver(NpcAgent a, SceneObject victim, Vector3 point, Vector3 dir, Collider? part = null)
    {
        var player = victim.GetInParent<INpcPlayer>();
        if (player != null)
        {
            if (player.IsDead) return;
            HitsLanded++;
            player.TakeNpcHit(damage, Owner, point);
            return;
        }
        var health = victim.GetInParent<NpcHealth>();
        if (health == null || health.Owner == Owner) return;
        HitsLanded++;
        health.ApplyDamage(new DamageInfo { Amount = damage, Attacker = Owner, Point = point, Force = dir * force, HitCollider = part });
    }
}
