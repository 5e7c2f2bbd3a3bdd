using System.Numerics;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>
/// Poses a low-poly figure every frame from its animator's "AnimState" (0 idle, 1 walk, 2 run,
/// 3 attack) and "Attack" trigger: a stride that follows the ground speed, a breathing idle, and a
/// blow in three beats (wind-up, strike, recovery). At death it hands its limbs to the ragdoll.
/// Angles in degrees; a negative pitch swings a hanging limb forward.
/// </summary>
public sealed class NpcFigure : Component, IReusable
{
    public Transform hips = null!, torso = null!, head = null!, armL = null!, armR = null!, legL = null!, legR = null!;
    public float hunch = 12f;
    public bool reachingArms = true;
    public bool holdsGun;
    /// <summary>Stride length, world units: one leg swing per this much ground covered.</summary>
    public float stride = 0.9f;
    public float hipHeight = 0.95f;
    public Ragdoll? ragdoll;

    private Animator? _anim;
    private NavAgent? _agent;
    private NpcHealth? _health;
    private AI? _ai;
    private float _phase;
    private float _attackStart = float.NegativeInfinity;
    private float _moveBlend, _runBlend;
    private bool _dead;
    private float _seed;
    // Offsets each figure's idle sway; a counter, not the object hash, so runs repeat exactly.
    private static int _figuresMade;

    public override void OnFirstRun()
    {
        _anim = Owner.Get<Animator>();
        _agent = Owner.GetInParent<NavAgent>();
        _health = Owner.GetInParent<NpcHealth>();
        _ai = Owner.GetInParent<AI>();
        _seed = (_figuresMade++ & 1023) * 0.37f;
        if (_health != null) _health.Died += OnDied;
    }

    public override void OnDestroyed()
    {
        if (_health != null) _health.Died -= OnDied;
    }

    public void ResetForReuse()
    {
        hips = torso = head = armL = armR = legL = legR = null!;
        hunch = 12f; reachingArms = true; holdsGun = false; stride = 0.9f; hipHeight = 0.95f; ragdoll = null;
        _anim = null; _agent = null; _health = null; _ai = null;
        _phase = 0f; _attackStart = float.NegativeInfinity; _moveBlend = 0f; _runBlend = 0f; _dead = false; _seed = 0f;
    }

    private void OnDied(NpcHealth h, DamageInfo hit)
    {
        _dead = true;
        if (ragdoll == null) return;
        // The limbs' colliders sleep while the figure lives; the ragdoll needs them awake.
        foreach (var p in ragdoll.Parts) p.Enabled = true;
    }

    public override void OnFrame()
    {
        if (_dead || _anim == null) return;
        float dt = Dt;
        float t = Now + _seed;
        int state = _anim.GetInt(NpcAnim.StateParam);
        if (_anim.ConsumeTrigger(NpcAnim.AttackTrigger)) _attackStart = Now;

        float speed = _agent != null ? new Vector2(_agent.Velocity.X, _agent.Velocity.Z).Length() : 0f;
        bool moving = (state == NpcAnim.Walk || state == NpcAnim.Run) && speed > 0.05f;
        _moveBlend = Approach(_moveBlend, moving ? 1f : 0f, dt * 6f);
        _runBlend = Approach(_runBlend, state == NpcAnim.Run ? 1f : 0f, dt * 5f);
        _phase += speed * dt / MathF.Max(0.1f, stride) * MathF.PI;

        float s = MathF.Sin(_phase);
        float legSwing = (28f + 22f * _runBlend) * _moveBlend;
        float armSwing = (18f + 25f * _runBlend) * _moveBlend;
        float breathe = MathF.Sin(t * 1.7f) * (1f - _moveBlend);
        float bob = MathF.Abs(MathF.Cos(_phase)) * 0.05f * _moveBlend * (1f + _runBlend);

        float torsoPitch = hunch + 10f * _runBlend + breathe * 2f;
        float armBase = holdsGun ? -80f : reachingArms ? -78f + MathF.Sin(t * 2.3f) * 4f : 0f;
        float armL = armBase, armR = armBase;
        if (!holdsGun && !reachingArms) { armL += armSwing * s; armR -= armSwing * s; }
        else if (!holdsGun) { armL += armSwing * 0.35f * s; armR -= armSwing * 0.35f * s; }

        // The blow: wind-up as long as the NPC's own wind-up, a quick strike, an easy recovery.
        float windup = _ai?.delayShootTime ?? 0.35f;
        float since = Now - _attackStart;
        if (state == NpcAnim.Attack || since < windup + 0.6f)
        {
            float up, hitLean;
            if (since < windup) { float k = Ease(since / windup); up = -150f * k + armBase * (1 - k); hitLean = -10f * k; }
            else if (since < windup + 0.12f) { float k = Ease((since - windup) / 0.12f); up = -150f + 110f * k; hitLean = -10f + 32f * k; }
            else { float k = Ease(MathF.Min(1f, (since - windup - 0.12f) / 0.45f)); up = -40f + (armBase + 40f) * k; hitLean = 22f * (1 - k); }
            if (holdsGun) { up = armBase - 6f * MathF.Max(0f, 1f - since * 8f); hitLean = 0f; }
            armL = up;
            armR = up;
            torsoPitch += hitLean;
        }

        hips.LocalPosition = new Vector3(0f, hipHeight + bob - 0.02f * breathe, 0f);
        hips.LocalRotation = Rotation3.Yaw(6f * s * _moveBlend);
        torso.LocalRotation = Rotation3.Euler(torsoPitch, -6f * s * _moveBlend, 0f);
        head.LocalRotation = Rotation3.Euler(-torsoPitch * 0.6f + MathF.Sin(t * 0.9f) * 4f, MathF.Sin(t * 0.6f) * 10f, MathF.Sin(t * 1.3f) * 6f);
        this.armL.LocalRotation = Rotation3.Euler(armL, holdsGun ? 12f : 0f, -6f);
        this.armR.LocalRotation = Rotation3.Euler(armR, holdsGun ? -12f : 0f, 6f);
        legL.LocalRotation = Rotation3.Euler(-legSwing * s, 0f, 0f);
        legR.LocalRotation = Rotation3.Euler(legSwing * s, 0f, 0f);
    }

    private static float Approach(float v, float goal, float step) => MathF.Abs(goal - v) <= step ? goal : v + MathF.Sign(goal - v) * step;
    private static float Ease(float k) { k = Math.Clamp(k, 0f, 1f); return k * k * (3f - 2f * k); }
}
