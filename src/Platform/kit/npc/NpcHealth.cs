using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>
/// An NPC's hit points and death. The first fall to 0 clamps the points to 0 and fires <see cref="Died"/>;
/// an enemy with more than one ragdoll body part whose ragdoll is not active yet then falls as a
/// ragdoll, adds 1 to <see cref="ShooterKit.KillCounter"/> and asks the level for its win test.
/// Hits at 0 or below are ignored, so a kill is counted once however many bullets arrive.
/// </summary>
public class NpcHealth : Component, IReusable
{
    /// <summary>Current hit points.</summary>
    public float hitPoints = 100f;
    /// <summary>Damage factor of a hit on a part tagged "head".</summary>
    public float headshotMultiplier = 2.5f;
    /// <summary>The figure's ragdoll (found on the object when not set).</summary>
    public Ragdoll? ragdoll;

    /// <summary>Hit points when the NPC came to life (the 65 % rule and health bars read it).</summary>
    public float initialHitPoints { get; private set; }
    public bool IsDead => hitPoints <= 0f;
    /// <summary>Game time of the last hit that landed while alive.</summary>
    public float lastHitTime { get; private set; } = float.NegativeInfinity;
    public DamageInfo lastHit { get; private set; }

    /// <summary>Every hit that lands while alive (after the points are lowered).</summary>
    public event Action<NpcHealth, DamageInfo>? Hit;
    /// <summary>Fires once, at the first fall to 0.</summary>
    public event Action<NpcHealth, DamageInfo>? Died;

    /// <summary>Damage factor of the player's hits while he stands behind a calm NPC that has not noticed him.</summary>
    public float backStabMultiplier = 2f;
    /// <summary>Below this share of the initial hit points a hit turns the NPC on its attacker.</summary>
    public const float ReactBelow = 0.65f;

    public int RagdollBodyPartCount => ragdoll?.BodyPartCount ?? 0;
    public NpcAgent? Agent => _agent;

    private NpcAgent? _agent;
    // Place in the scene's list of live NPC health, -1 when not listed.
    internal int ListIndex = -1;

    public override void OnCreated()
    {
        ragdoll ??= Owner.Get<Ragdoll>();
        _agent = Owner.Get<NpcAgent>();
        initialHitPoints = hitPoints;
    }

    public virtual void ResetForReuse()
    {
        hitPoints = 100f; headshotMultiplier = 2.5f; ragdoll = null; initialHitPoints = 0f;
        lastHitTime = float.NegativeInfinity; lastHit = default; Hit = null; Died = null; backStabMultiplier = 2f;
        _agent = null; ListIndex = -1;
    }

    public override void OnEnabled() => NpcHealthList.For(Owner.Scene).Add(this);
    public override void OnDisabled() => NpcHealthList.For(Owner.Scene).Remove(this);

    public void ApplyDamage(float amount) => ApplyDamage(DamageInfo.Simple(amount));

    public void ApplyDamage(float amount, SceneObject? attacker, bool fromPlayer) =>
        ApplyDamage(new DamageInfo { Amount = amount, Attacker = attacker, FromPlayer = fromPlayer });

    public virtual void ApplyDamage(DamageInfo hit)
    {
        if (hitPoints <= 0f || !float.IsFinite(hit.Amount)) return;
        var a = _agent;
        if (a != null)
        {
            if (hit.FromPlayer && a.playerIsBehind) hit.Amount *= backStabMultiplier;
            a.attackedTime = Now;
            if (hitPoints < ReactBelow * initialHitPoints) TurnOnAttacker(a, hit);
        }
        hitPoints -= hit.Amount;
        lastHitTime = Now;
        lastHit = hit;
        Hit?.Invoke(this, hit);
        if (hitPoints > 0f) return;
        hitPoints = 0f;
        Die(hit);
    }

    /// <summary>A hurt NPC (not a hunter, not yet turned) engages whoever hit it: the player, or an NPC of another faction.</summary>
    private static void TurnOnAttacker(NpcAgent a, in DamageInfo hit)
    {
        if (a.damaged || a.huntPlayer || hit.Attacker == null || hit.IsExplosion) return;
        if (hit.FromPlayer)
        {
            if (a.ignoreFriendlyFire) return;
            a.AimAtPlayerBody();
            if (a.target == null) a.target = hit.Attacker.Transform;
            a.playerAttacked = true;
            a.TargetAIComponent = null;
            a.damaged = true;
            return;
        }
        var other = hit.Attacker.GetInParent<NpcAgent>();
        if (other == null || other == a || other.factionNum == a.factionNum) return;
        a.target = other.Transform;
        a.TargetAIComponent = other;
        a.targetEyeHeight = other.eyeHeight;
        a.damaged = true;
    }

    protected virtual void Die(DamageInfo hit)
    {
        try { Died?.Invoke(this, hit); }
        catch (Exception e) { Engine.Log.Error($"death of {Name} failed: {e.Message}"); }
        var a = _agent;
        if (a != null)
        {
            a.NpcRosterComponent?.Remove(a);
            if (a.spawned) a.NpcSpawnPointComponent?.NpcDied(a);
            if (a.agent != null) { a.agent.IsStopped = true; a.agent.Enabled = false; }
            a.StopAllRoutines();
            try { a.OnKilled(); }
            catch (Exception e) { Engine.Log.Error($"death of {Name} failed: {e.Message}"); }
        }
        // The body lies a while, then sinks away and is removed.
        var yard = CorpseYard.For(Owner.Scene);
        if (ragdoll != null && ragdoll.BodyPartCount > 1 && !ragdoll.IsActive)
        {
            // With the yard full, the body falls at the yard's next step, and only if it is still one of
            // those that lie by then: a crowd killed at once does not build thousands of ragdolls that
            // would be let go of in the next frame.
            var severed = hit.Severs ? ragdoll.PartNear(hit.HitCollider, hit.Point) : null;
            yard.Add(Owner, ragdoll, hit.Force, hit.HitCollider, severed);
            // A fallen ally (faction 1, the player's side) is no enemy killed.
            if (a != null && a.factionNum == 1) return;
            ShooterKit.KillCounter++;
            ShooterKit.LevelRun?.Call_CompletePage();
        }
        else yard.Add(Owner, ragdoll);
    }

    /// <summary>The live NPCs of a scene that can still be hurt.</summary>
    public static IReadOnlyList<NpcHealth> LiveIn(Scene scene) => NpcHealthList.For(scene).Items;
}

/// <summary>The NPC health components live in one scene (the bot, kill-all and the benchmarks walk it).</summary>
internal sealed class NpcHealthList
{
    public readonly List<NpcHealth> Items = new();

    public static NpcHealthList For(Scene scene)
    {
        var l = scene.System<NpcHealthList>();
        if (l == null) { l = new NpcHealthList(); scene.SetSystem(l); }
        return l;
    }

    // Index-based, as the roster: a death in a crowd of thousands costs what it costs in a crowd of ten.
    public void Add(NpcHealth h) => SlotList.Add(Items, h, ref h.ListIndex);
    public void Remove(NpcHealth h) => SlotList.Remove(Items, h, ref h.ListIndex, static (m, i) => m.ListIndex = i);
}
