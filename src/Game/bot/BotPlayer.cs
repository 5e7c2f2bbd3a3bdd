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
    /// <summary>An unseen enemy nearer than this is waited for, not gone after.</summary>
    public float holdDistance = 12f;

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
    private NavWorld? _nav;
    private readonly Vector3[] _corners = new Vector3[64];
    private int _cornerCount, _corner;
    private float _nextPlan;
    private Vector3 _plannedGoal;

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
            var toward = flat > 1e-4f ? new Vector3(to.X, 0, to.Z) / flat : Vector3.Zero;
            var wish = Vector3.Zero;
            // One that hunts him, or one out of sight but near, is coming: wait for it rather than walk into it.
            bool coming = _target.Owner.Get<NpcAgent>() is { huntPlayer: true } || (!_targetVisible && flat < holdDistance);
            if (!_targetVisible && coming) wish = Vector3.Zero;
            else if (!_targetVisible || flat > engageDistance) wish = PathDirection(_target.Transform.Position);
            else if (flat < retreatDistance) wish = Retreat(-toward);
            if (_targetVisible && flat < engageDistance) wish += new Vector3(toward.Z, 0, -toward.X) * (MathF.Sin(Now * 0.9f) * 0.5f);
            move = ToInput(wish);
        }
        else
        {
            // Nothing to fight yet: face forward and wait for the wave.
            _input.AddLook(new Vector2(Math.Clamp(-_look.yaw, -60f * dt, 60f * dt), Math.Clamp(-_look.pitch, -60f * dt, 60f * dt)));
        }

        // Walked into something: step sideways for a moment.
        WatchForWedge(move, dt);
        float moved = Vector3.Distance(Transform.Position, _lastPos);
        _lastPos = Transform.Position;
        if (move.LengthSquared() > 0f && moved < 0.2f * (_walker?.walkSpeed ?? 4f) * dt) _stuckTime += dt; else _stuckTime = 0f;
        if (_stuckTime > 0.4f)
        {
            // Held up (a prop, a corner, a body): step aside, hop, and plan the way anew.
            _sidestepUntil = Now + 0.7f;
            _sidestepDir = -_sidestepDir;
            _stuckTime = 0f;
            _nextPlan = 0f;
            _input.Tap(PlayerAction.Jump);
        }
        if (Now < _sidestepUntil && move.LengthSquared() > 0f)
        {
            var fwd = Flat(Transform.Forward);
            var right = new Vector3(fwd.Z, 0, -fwd.X);
            var wish = right * move.X + fwd * move.Y;
            move = ToInput(new Vector3(wish.Z, 0, -wish.X) * _sidestepDir - wish * 0.3f);
        }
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

    /// <summary>Seconds of wanting to move without leaving a small circle that count as wedged.</summary>
    public const float WedgeSeconds = 5f;
    /// <summary>Radius of that circle, world units.</summary>
    private const float WedgeRadius = 0.3f;
    private Vector3 _anchor;
    private float _anchoredFor;
    private bool _wedgeLogged;

    /// <summary>Logs once when every way out has failed for <see cref="WedgeSeconds"/>: the one sign of a wedge a long run can count.</summary>
    private void WatchForWedge(Vector2 move, float dt)
    {
        var p = Transform.Position;
        var d = p - _anchor;
        d.Y = 0;
        if (move.LengthSquared() < 0.01f || d.LengthSquared() > WedgeRadius * WedgeRadius)
        {
            _anchor = p;
            _anchoredFor = 0f;
            return;
        }
        _anchoredFor += dt;
        if (_anchoredFor < WedgeSeconds || _wedgeLogged) return;
        _wedgeLogged = true;
        Log(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"bot: wedged at ({p.X:0.0}, {p.Z:0.0}) for {WedgeSeconds:0} s"));
    }

    /// <summary>Which way to walk, flat and unit length, to follow the navigation grid's path to <paramref name="goal"/>.</summary>
    private Vector3 PathDirection(Vector3 goal)
    {
        var pos = Transform.Position;
        var nav = _nav ??= NavWorld.For(Owner.Scene);
        var grid = nav.Grid;
        if (Now >= _nextPlan || _corner >= _cornerCount || Vector3.DistanceSquared(goal, _plannedGoal) > 4f)
        {
            _nextPlan = Now + 0.5f;
            _plannedGoal = goal;
            _cornerCount = 0;
            _corner = 0;
            int from = grid.CellAt(pos);
            if (!grid.IsWalkable(from)) from = grid.NearestWalkable(pos, 1.5f, 2f);
            int to = grid.CellAt(goal);
            if (!grid.IsWalkable(to)) to = grid.NearestWalkable(goal, 2f, 2f);
            if (from >= 0 && to >= 0) _cornerCount = nav.Paths.FindPath(pos, from, goal, to, _corners, out _);
        }
        while (_corner < _cornerCount - 1 && Flat(_corners[_corner] - pos).LengthSquared() < 0.36f) _corner++;
        var aim = _corner < _cornerCount ? _corners[_corner] : goal;
        var d = new Vector3(aim.X - pos.X, 0, aim.Z - pos.Z);
        if (d.LengthSquared() < 1e-6f) d = new Vector3(goal.X - pos.X, 0, goal.Z - pos.Z);
        return d.LengthSquared() < 1e-6f ? Vector3.Zero : Vector3.Normalize(d);
    }

    /// <summary>Backs off the way given, or the nearest way round it with room behind: never into a corner.</summary>
    private Vector3 Retreat(Vector3 away)
    {
        var physics = PhysicsWorld.Of(Engine);
        if (physics == null) return away;
        var from = Transform.Position + Vector3.UnitY * 0.9f;
        for (int i = 0; i < RetreatTurns.Length; i++)
        {
            var d = Vector3.Transform(away, Rotation3.Yaw(RetreatTurns[i]));
            if (!physics.Raycast(from, d, 3f, PhysicsLayers.Walkable, out _, ignore: Owner)) return d;
        }
        return Vector3.Zero;
    }

    /// <summary>Turns from straight back tried in order, degrees.</summary>
    private static readonly float[] RetreatTurns = { 0f, 35f, -35f, 70f, -70f, 105f, -105f };

    /// <summary>A flat world direction as the strafe and forward keys of the way the player faces.</summary>
    private Vector2 ToInput(Vector3 wish)
    {
        var fwd = Flat(Transform.Forward);
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        var m = new Vector2(Vector3.Dot(wish, right), Vector3.Dot(wish, fwd));
        float l = m.Length();
        return l > 1f ? m / l : m;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        float l = v.Length();
        return l > 1e-6f ? v / l : Vector3.UnitZ;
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
            // Allies are no enemy of his, unless he has turned one against him.
            if (npc.Agent is { } agent && !NpcFactions.EngagesPlayer(agent.factionNum, agent.playerAttacked)) continue;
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
