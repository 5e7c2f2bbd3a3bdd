using System.Numerics;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Bot;

/// <summary>Marks a run whose player is automatic; it follows the player into every level scene.</summary>
public sealed class BotSwitch { }

/// <summary>
/// The automatic player: picks the nearest enemy it can see, turns toward it at a human-ish speed,
/// fires when on target, closes in or backs off, reloads, and walks toward enemies it cannot see.
/// It only presses the player's inputs, like a person at the keyboard.
/// </summary>
public sealed class BotPlayer : Component
{
    /// <summary>Degrees per second the bot can turn.</summary>
    public float turnSpeed = 260f;
    public float engageDistance = 9f;
    public float retreatDistance = 3.5f;

    private PlayerInput? _input;
    private LookControl? _look;
    private PlayerWalker? _walker;
    private PlayerVitals? _vitals;
    private WeaponSet? _weapons;
    private Transform? _eye;
    private NpcHealth? _target;
    private bool _targetVisible;
    private float _nextPick;
    private float _sidestepUntil;
    private float _sidestepDir = 1f;
    private bool _triggerHeld;
    private Vector3 _lastPos;
    private float _stuckTime;

    public static void Enable(Engine engine)
    {
        if (engine.Services.Get<BotSwitch>() == null)
        {
            engine.Services.Set(new BotSwitch());
            engine.SceneLoaded += _ => AttachTo(engine);
        }
        AttachTo(engine);
    }

    public static void AttachTo(Engine engine)
    {
        var input = engine.FindComponent<PlayerInput>();
        if (input != null && input.Owner.Get<BotPlayer>() == null) input.Owner.Add(new BotPlayer());
    }

    public override void OnFirstRun()
    {
        _input = Owner.Get<PlayerInput>();
        _walker = Owner.Get<PlayerWalker>();
        _vitals = Owner.Get<PlayerVitals>();
        _look = _walker?.look ?? Engine.FindComponent<LookControl>();
        _weapons = _vitals?.weaponObj?.Get<WeaponSet>() ?? Engine.FindComponent<WeaponSet>();
        _lastPos = Transform.Position;
    }

    public override void OnLateFrame()
    {
        if (_input == null || _look == null) return;
        float dt = Dt;
        var manager = GameManager.instance;
        if (manager?.tutorialPage != null && manager.tutorialPage.ActiveInHierarchy) manager.touchToContinue();
        if (dt <= 0f || (_vitals != null && _vitals.dead)) { _input.ReleaseAll(); return; }
        _eye ??= CameraView.Main(Engine)?.Transform;
        if (_eye == null) return;

        if (Now >= _nextPick || _target == null || _target.IsDead)
        {
            _nextPick = Now + 0.25f;
            Pick();
        }

        var move = Vector2.Zero;
        bool fire = false;
        var gun = _weapons?.current;
        if (_target != null && !_target.IsDead)
        {
            var aim = AimPoint(_target);
            var to = aim - _eye.Position;
            float dist = to.Length();
            var dir = to / MathF.Max(dist, 1e-4f);
            float wantYaw = Rotation3.YawOf(dir);
            float wantPitch = -MathF.Asin(Math.Clamp(dir.Y, -1f, 1f)) * Rotation3.Rad2Deg;
            float dy = Rotation3.Wrap180(wantYaw - _look.yaw);
            float dp = wantPitch - (_look.pitch + _look.recoilY);
            float max = turnSpeed * dt;
            _input.AddLook(new Vector2(Math.Clamp(dy, -max, max), Math.Clamp(dp, -max, max)));
            float error = MathF.Sqrt(dy * dy + dp * dp);
            float tolerance = MathF.Max(1.2f, MathF.Atan2(0.22f, dist) * Rotation3.Rad2Deg);
            fire = _targetVisible && error < tolerance && gun != null && dist < gun.stats.Range;

            float flat = new Vector2(to.X, to.Z).Length();
            if (!_targetVisible || flat > engageDistance) move.Y = 1f;
            else if (flat < retreatDistance) move.Y = -1f;
            if (_targetVisible && flat < engageDistance) move.X = MathF.Sin(Now * 0.9f) * 0.5f;
        }
        else
        {
            // Nothing to fight yet: face forward and wait for the wave.
            _input.AddLook(new Vector2(Math.Clamp(-_look.yaw, -60f * dt, 60f * dt), Math.Clamp(-_look.pitch, -60f * dt, 60f * dt)));
        }

        // Walked into something: step sideways for a moment.
        float moved = Vector3.Distance(Transform.Position, _lastPos);
        _lastPos = Transform.Position;
        if (move.LengthSquared() > 0f && moved < 0.2f * (_walker?.walkSpeed ?? 4f) * dt) _stuckTime += dt; else _stuckTime = 0f;
        if (_stuckTime > 0.4f) { _sidestepUntil = Now + 1.2f; _sidestepDir = -_sidestepDir; _stuckTime = 0f; }
        if (Now < _sidestepUntil) move = new Vector2(_sidestepDir, 0.3f);
        _input.ScriptMove = move;
        _input.SetHeld(PlayerAction.Sprint, _target != null && !_targetVisible && move.Y > 0f);

        if (gun != null)
        {
            if (gun.stats.Automatic) _triggerHeld = fire;
            else _triggerHeld = fire && !_triggerHeld;
            if (gun.ammo == 0 && !gun.reloading) _input.Tap(PlayerAction.Reload);
            else if (!fire && gun.ammo < gun.stats.Magazine / 3 && !_targetVisible && !gun.reloading) _input.Tap(PlayerAction.Reload);
        }
        _input.SetHeld(PlayerAction.Fire, _triggerHeld);
    }

    private void Pick()
    {
        var live = NpcHealth.LiveIn(Engine.ActiveScene);
        var physics = PhysicsWorld.Of(Engine);
        NpcHealth? best = null, bestAny = null;
        float bestD = float.MaxValue, bestAnyD = float.MaxValue;
        var eye = _eye!.Position;
        for (int i = 0; i < live.Count; i++)
        {
            var npc = live[i];
            if (npc.IsDead) continue;
            var aim = AimPoint(npc);
            float d = Vector3.Distance(eye, aim);
            if (d < bestAnyD) { bestAnyD = d; bestAny = npc; }
            if (d >= bestD || physics == null) continue;
            if (physics.Raycast(eye, aim - eye, d + 0.5f, PhysicsLayers.PlayerShots, out var hit, ignore: Owner)
                && hit.Collider.Owner.GetInParent<NpcHealth>() == npc)
            {
                bestD = d;
                best = npc;
            }
        }
        _targetVisible = best != null;
        _target = best ?? bestAny;
    }

    private static Vector3 AimPoint(NpcHealth npc)
    {
        var parts = npc.ragdoll?.Parts;
        if (parts != null && parts.Count > 1) return parts[1].WorldCenter;
        return npc.Transform.Position + Vector3.UnitY * 1.2f;
    }
}
