using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>
/// A gun of the player's weapon set. The one in hand is <see cref="Current"/>: it fires while the
/// trigger is held (at its fire interval, with spread, pellets and recoil), reloads on request
/// (<see cref="doReload"/>) or when empty, and reports its shots for NPC hearing.
/// </summary>
public partial class ActiveWeapon : Component
{
    /// <summary>The weapon in the player's hand.</summary>
    public static ActiveWeapon? Current;

    public GunStats stats = new();
    /// <summary>Rounds in the magazine (for the grenade "weapon": grenades left).</summary>
    public int ammo = -1;
    public int ammoReserve;
    /// <summary>A reload is asked for (the HUD's reload button sets it).</summary>
    public bool doReload;
    public bool reloading;
    /// <summary>Game time the current burst of shooting began (NPCs hear shots for 2 s after it).</summary>
    public float shootStartTime = -100f;
    public float lastShotTime = -100f;
    /// <summary>Game time the weapon was drawn, and seconds until it can fire.</summary>
    public float switchTime;
    public float readyTime;
    /// <summary>Seconds a melee swing holds the gun back (none of our guns swing).</summary>
    public float meleeSwingDelay;
    /// <summary>A thrown item that is counted, not fired.</summary>
    public bool isGrenade;

    public bool silenced => stats.Silenced;
    /// <summary>The weapon asks for a first-person zoom when aimed in third person.</summary>
    public bool scoped => stats.Scoped;
    public bool IsReady => Now > switchTime + readyTime;
    public int shotsFired;

    /// <summary>Where bullets start and point (the main camera).</summary>
    public Transform? aimFrom;
    public SceneObject? model;
    public SceneObject? muzzleFlash;
    public PointLight? muzzleLight;

    public event Action<ActiveWeapon>? Fired;

    private WeaponSet? _set;
    private PlayerInput? _input;
    private PlayerVitals? _vitals;
    private PlayerWalker? _walker;
    private LookControl? _look;
    private HitEffects? _effects;
    private AudioSource? _audio;
    private float _bloom;
    private float _flashUntil;
    private float _reloadStart;
    private ControlScheme? _scheme;
    private AimDownSights? _ads;
    /// <summary>The gun's kick, walk sway and reload pose, put on this object each frame.</summary>
    public readonly GunMotion motion = new();
    /// <summary>Where the last shot's first bullet went: its direction and where it stopped (a hit, or the end of range).</summary>
    public Vector3 lastShotDirection;
    public Vector3 lastShotEnd;

    public override void OnCreated()
    {
        if (ammo < 0) ammo = isGrenade ? 0 : stats.Magazine;
        ammoReserve = stats.Reserve;
        readyTime = stats.ReadyTime;
    }

    public override void OnFirstRun()
    {
        _set = Owner.GetInParent<WeaponSet>();
        _ads = _set?.Owner.Get<AimDownSights>();
        _input = Engine.FindComponent<PlayerInput>();
        _vitals = Engine.FindComponent<PlayerVitals>();
        _walker = Engine.FindComponent<PlayerWalker>();
        _look = Engine.FindComponent<LookControl>();
        _effects = Owner.GetInParent<HitEffects>();
        _audio = Owner.Get<AudioSource>() ?? Owner.Add(new AudioSource { Spatial = 0f });
        aimFrom ??= CameraView.Main(Engine)?.Transform;
        SetFlash(false);
    }

    public override void OnDisabled()
    {
        reloading = false;
        motion.Reset();
        if (!Owner.IsGone) { SetFlash(false); Transform.LocalPosition = Vector3.Zero; Transform.LocalRotation = Quaternion.Identity; }
    }

    public override void OnFrame()
    {
        if (isGrenade || Current != this) return;
        float dt = Dt;
        if (dt <= 0f) return;
        bool alive = _vitals == null || !_vitals.dead;
        if (_flashUntil > 0f && Now >= _flashUntil) { SetFlash(false); _flashUntil = 0f; }
        _bloom = MathF.Max(0f, _bloom - dt * stats.MaxBloom * 2.5f);
        Pose(dt);
        if (!alive) return;

        if (_input != null && _input.Pressed(PlayerAction.Reload)) doReload = true;
        if (doReload)
        {
            doReload = false;
            TryReload();
        }
        if (_input == null || reloading || !IsReady || (_set != null && _set.throwing)) return;
        bool trigger = stats.Automatic ? _input.Held(PlayerAction.Fire) : _input.Pressed(PlayerAction.Fire);
        if (!trigger || Now < lastShotTime + stats.FireInterval) return;
        if (ammo <= 0)
        {
            if (_input.Pressed(PlayerAction.Fire)) _audio?.PlayOneShot("dry_fire", 0.6f);
            TryReload();
            return;
        }
        Fire();
    }

    /// <summary>One shot now: every pellet cast from the eye, recoil, flash, sound.</summary>
    public void Fire()
    {
        if (ammo <= 0) return;
        if (Now - lastShotTime > stats.FireInterval * 1.6f + 0.05f) shootStartTime = Now;
        lastShotTime = Now;
        ammo--;
        shotsFired++;
        var from = aimFrom ?? Transform;
        var origin = from.Position;
        var forward = from.Forward;
        var right = from.Right;
        var up = from.Up;
        bool aimed = _vitals != null && _vitals.zoomed;
        float cone = (aimed ? stats.AimSpread : stats.Spread) + _bloom;
        if (_walker != null && _walker.moving && !aimed) cone += 0.6f;
        if (_walker != null && !_walker.grounded) cone += 2f;
        var physics = PhysicsWorld.Of(Engine);
        var player = _vitals?.Owner;
        for (int p = 0; p < Math.Max(1, stats.Pellets); p++)
        {
            var dir = Spread(forward, right, up, cone);
            var end = origin + dir * stats.Range;
            if (physics != null && physics.Raycast(origin, dir, stats.Range, PhysicsLayers.PlayerShots, out var hit, ignore: player))
            {
                end = hit.Point;
                _effects?.Impact(hit, this, dir);
            }
            if (p == 0) { lastShotDirection = dir; lastShotEnd = end; }
        }
        _bloom = MathF.Min(stats.MaxBloom, _bloom + stats.SpreadPerShot);
        _look?.AddRecoil(stats.RecoilUp * (aimed ? 0.7f : 1f), Engine.Random.Range(-stats.RecoilSide, stats.RecoilSide));
        motion.Shot(Math.Clamp(stats.RecoilUp / 2f, 0.5f, 1.6f) * (aimed ? 0.6f : 1f));
        SetFlash(true);
        _flashUntil = Now + 0.05f;
        _audio?.PlayOneShot(stats.ShotSound, stats.ShotVolume);
        Fired?.Invoke(this);
    }

    /// <summary>Kick, sway and reload motion onto the gun (its muzzle and flash move with it).</summary>
    private void Pose(float dt)
    {
        float speed = _walker != null && _walker.grounded ? _walker.Speed : 0f;
        float aim = _ads?.aimBlend ?? 0f;
        float reload = reloading && stats.ReloadTime > 0f ? (Now - _reloadStart) / stats.ReloadTime : -1f;
        motion.Step(dt, speed, _walker?.walkSpeed ?? 1f, aim, reload, (_scheme ??= ControlScheme.For(Engine)).Motion);
        Transform.LocalPosition = motion.Offset;
        Transform.LocalRotation = Rotation3.Euler(motion.Angles);
    }

    private Vector3 Spread(Vector3 forward, Vector3 right, Vector3 up, float coneDegrees)
    {
        if (coneDegrees <= 0f) return forward;
        var c = Engine.Random.InsideUnitCircle() * MathF.Tan(coneDegrees * Rotation3.Deg2Rad);
        return Vector3.Normalize(forward + right * c.X + up * c.Y);
    }

    public void TryReload()
    {
        if (reloading || isGrenade || ammo >= stats.Magazine || ammoReserve == 0 || !IsLive) return;
        StartRoutine(ReloadSteps(), "Reload");
    }

    private IEnumerator<Wait> ReloadSteps()
    {
        reloading = true;
        _reloadStart = Now;
        _audio?.PlayOneShot("reload", 0.8f);
        yield return Wait.ForSeconds(stats.ReloadTime);
        int need = stats.Magazine - ammo;
        int take = ammoReserve < 0 ? need : Math.Min(need, ammoReserve);
        ammo += take;
        if (ammoReserve > 0) ammoReserve -= take;
        reloading = false;
    }

    private void SetFlash(bool on)
    {
        if (muzzleFlash != null)
        {
            var r = muzzleFlash.Get<MeshRenderer>();
            if (r != null) r.Visible = on;
        }
        if (muzzleLight != null) muzzleLight.Intensity = on ? 2.5f * ControlScheme.For(Engine).Motion : 0f;
    }
}
